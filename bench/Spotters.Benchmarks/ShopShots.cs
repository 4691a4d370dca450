using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Game.Ads;
using Spotters.Game.Meta.Shop;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.Sdk.Ads;

namespace Spotters.Benchmarks;

/// <summary>
/// `shop-shots &lt;folder&gt;`: the main screen's free-coin button over the map, the coin shop with six and with three
/// packs, the free-coin row in its four states (video, claim, waiting out the cool-down, the day's claims used up), a
/// claim's coins on their way to the counter, and the ad started from the shop.
/// </summary>
internal static class ShopShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.ReturningPlayer(11))
            yield return y;
        var game = GameService.Instance;
        var user = game.UserData!;
        user.Coins = 240;
        UnlockService.Instance.CheckUnlock();
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
        var bonus = VrelConfigCache.Instance.RemoteConfig.bonus_config;
        var served = bonus.buy_coins!.ToList();
        var record = user.VideoAdsRewardCoinData;
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("shop-01-map-free-coin-button.png"))
            yield return y;

        // Six packs, no free coins: two lines of three.
        bonus.shop_video_reward.enable = false;
        bonus.buy_coins = [.. served, new CoinIAP { type = 6, product_id = "spotters.coins.10000", reward_coins = 10000, price = 39.99, extra_percent = "150%" }];
        foreach (var y in OpenShop(d, "shop-02-six-packs.png"))
            yield return y;

        // Three packs: one line.
        bonus.buy_coins = served.Take(3).ToList();
        foreach (var y in OpenShop(d, "shop-03-three-packs.png"))
            yield return y;

        // The served configuration: the free-coin row first, then five packs.
        bonus.shop_video_reward.enable = true;
        bonus.buy_coins = served;
        foreach (var y in d.Wait(() => VideoAdsService.Instance.IsVideoExtremeReady(AdPlaceName.freecoin, false), "a video to load", 60))
            yield return y;
        foreach (var y in OpenShop(d, "shop-04-free-coins-video.png", close: false))
            yield return y;
        var shop = (UIShopDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog)!;
        var row = shop.VideoItem!;

        record.CanClaimReward = true;
        row.RefreshItem();
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("shop-05-free-coins-claim.png"))
            yield return y;

        row.OnClaimButtonClicked();
        foreach (var y in d.Seconds(0.75))
            yield return y;
        foreach (var y in d.Shot("shop-06-claim-coins-flying.png"))
            yield return y;
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("shop-07-free-coins-cool-down.png"))
            yield return y;

        record.CDEndTime = 0;
        record.ClaimTimesToday = bonus.shop_video_reward.claim_times_limit;
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("shop-08-free-coins-no-times.png"))
            yield return y;

        // Back to a video: the ads button starts the simulated network's ad over the shop.
        record.ClaimTimesToday = 0;
        foreach (var y in d.Seconds(1.2))
            yield return y;
        var platform = SimAdPlatform.For(d.World);
        var under = new ShotsUnderTheAd(d, platform);
        d.World.AddPlatformLayer(under);
        row.OnAdsButtonClicked();
        foreach (var y in d.Wait(() => under.Done, "the ad to run and close", 60))
            yield return y;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("shop-10-after-the-ad.png"))
            yield return y;

        // A pack's button asks the desktop store's sheet; once it delivers, the coins fly from the row.
        foreach (var y in d.Wait(() => VrelIAPController.Instance.IsInitializeSuccess, "the store to start", 30))
            yield return y;
        shop.Items[3].OnBuyButtonClicked();
        var store = ((DesktopStore)VrelIAPController.Instance.Store).Sim!;
        foreach (var y in d.Wait(() => store.Sheet is not null, "the purchase sheet", 10))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("shop-11-sheet-over-the-shop.png"))
            yield return y;
        var coins = user.Coins;
        store.Sheet!.Choose(true);
        foreach (var y in d.Wait(() => user.Coins > coins, "the store's answer", 10))
            yield return y;
        foreach (var y in d.Seconds(0.35))
            yield return y;
        foreach (var y in d.Shot("shop-12-bought-coins-flying.png"))
            yield return y;
    }

    private static IEnumerable<object?> OpenShop(PlayScreenBench.Driver d, string shot, bool close = true)
    {
        DialogUtil.TryOpenShopDialog("icon");
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot(shot))
            yield return y;
        if (!close)
            yield break;
        var shop = (UIShopDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog)!;
        shop._closeButton!.onClick!.Invoke();
        foreach (var y in d.Wait(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog) is null, "the shop to close", 5))
            yield return y;
    }

    /// <summary>The game stands still under the ad: this layer takes the shot mid-ad and closes it at its end.</summary>
    private sealed class ShotsUnderTheAd(ScriptDriver driver, SimAdPlatform platform) : IPlatformLayer
    {
        private int _step;

        public bool Done { get; private set; }

        public bool CoversApp => false;

        public void Tick(World world)
        {
            if (platform.Showing is not { } show)
            {
                if (_step == 2)
                    Done = true;
                return;
            }

            if (_step == 0 && show.Elapsed > 2.5)
            {
                driver.ShotNow("shop-09-ad-from-the-shop.png");
                _step = 1;
            }
            else if (_step == 1 && show.Rewarded)
            {
                _step = 2;
                platform.CloseAd();
            }
        }

        public void Render(World world, IRenderer renderer)
        {
        }
    }
}
