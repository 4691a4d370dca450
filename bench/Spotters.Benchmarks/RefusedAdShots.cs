using Spotters.Game.Ads;
using Spotters.Game.Meta.Shop;
using Spotters.Game.UI.Dialogs;
using Spotters.Sdk.Ads;

namespace Spotters.Benchmarks;

/// <summary>
/// `refused-ad-shots &lt;folder&gt; [network]`: the embedded server's video waterfall made that network's alone
/// (AppLovin by default), its ads unplayable at their show; the shop's free-coin button pressed before a video is in:
/// the loading dialog over the shop, then the shop again with the tip once the refused show has closed it.
/// </summary>
internal static class RefusedAdShots
{
    public static int Run(string folder, string? network)
    {
        network ??= "applovin";
        var configName = network is "fb_an" ? "facebook" : network;
        return PlayScreenBench.Shots(folder, d => Script(d, network), serverReady: server => server.RemoteConfig.UseVideoNetworks(configName));
    }

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d, string network)
    {
        foreach (var y in d.MapOnTop())
            yield return y;
        SimAdPlatform.For(d.World).Network(network).Settings.Placements.NotPlayableRate = 1;
        DialogUtil.TryOpenShopDialog("icon");
        foreach (var y in d.Seconds(1))
            yield return y;
        var shop = (UIShopDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog)!;
        var ads = VideoAdsService.Instance;
        Console.WriteLine($"[refused-ad-shots] {network}: a video showable when pressed: {ads.CanShowVideoAd(AdPlaceName.freecoin, false)}");
        shop.VideoItem!.OnAdsButtonClicked();

        // Shot while it waits for the video to come in; the refusal follows the hand-over.
        foreach (var y in d.Wait(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILoadingAdDialog) is not null, "the loading dialog", 5))
            yield return y;
        var dialog = (UILoadingAdDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UILoadingAdDialog)!;
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot($"refused-{network}-1-loading-dialog.png"))
            yield return y;
        foreach (var y in d.Wait(() => dialog.IsShowing || dialog.isClosed, "the video to be handed over", 10))
            yield return y;
        var handedOver = d.World.Time.Time;
        foreach (var y in d.Wait(() => dialog.isClosed, "the refused show to close the loading dialog", 15))
            yield return y;
        Console.WriteLine($"[refused-ad-shots] {network}: the loading dialog closed {d.World.Time.Time - handedOver:0.00} game s after the hand-over");
        foreach (var y in d.Seconds(0.4))
            yield return y;
        foreach (var y in d.Shot($"refused-{network}-2-closed-with-the-tip.png"))
            yield return y;
    }
}
