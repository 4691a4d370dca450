/*
 * Plays one rewarded video per named network and saves a picture under each ad. Script feeds
 * Config's generated mediation settings to the ad service, waits until each network has its video
 * loaded, then plays them in turn, each with its own screenshot layer. The name given on the
 * command line ties it together: it picks the network, forms the placement id and labels the file.
 */
using Spotters.Game.Ads;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;

namespace Spotters.Benchmarks;

/// <summary>
/// `network-ad-shots &lt;folder&gt; [net ...]`: one rewarded video through each named network (by default IronSource,
/// Vungle, Tapjoy and Mintegral) over the main screen. The mediation is configured again with one capped entry per
/// network, the highest cpm first, so each show goes to the next network; a shot is taken under each ad.
/// </summary>
internal static class NetworkAdShots
{
    private static readonly string[] DefaultNetworks = ["ironsource", "vungle", "tapjoy", "mintegral"];

    public static int Run(string folder, string[] networks) => PlayScreenBench.Shots(folder, d => Script(d, networks.Length > 0 ? networks : DefaultNetworks));

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d, string[] networks)
    {
        foreach (var y in d.MapOnTop())
            yield return y;

        VideoAdsService.Instance.StartVideo(Config(networks));
        var builder = VrelAdTurkBuilder.Instance;
        // The id must match the "shot_" placement written by Config. A name that can't be parsed
        // gives no turk and counts as not ready, so it holds up the whole wait.
        foreach (var y in d.Wait(() => networks.All(n => Turk(builder, n) is { } t && t.CanShowMonetizationAds(VrelMonetizationAdsFormat.video, "shot_" + n)), "every network's video to load", 60))
            yield return y;

        var platform = SimAdPlatform.For(d.World);
        var video = VrelVideoAdHelper.Instance;
        for (var i = 0; i < networks.Length; i++)
        {
            var shots = new ShotUnderTheAd(d, platform, $"{i + 1:00}-ad-through-{networks[i]}.png", 2.2, _ => 2.6);
            // The layer goes in before the video starts, so it is there when the ad opens, and
            // comes out afterwards so that the next round has just its own.
            d.World.AddPlatformLayer(shots);
            video.PlayVideo("shots");
            foreach (var y in d.Wait(() => shots.Done, "the ad to show and close", 60))
                yield return y;
            d.World.RemovePlatformLayer(shots);
            // Prints the network that really showed the ad, which can differ from the one in the
            // file name.
            Console.WriteLine($"[network-ad-shots] {networks[i]}: shown by {shots.Shown?.Network.Name}");
            foreach (var y in d.Seconds(6))
                yield return y;
        }
    }

    private static VrelAdTurk? Turk(VrelAdTurkBuilder builder, string name) =>
        VrelMonetizationAdsConfigConverter.TryParsePlatform(name, out var p) ? builder.GetAdTurk(p) : null;

    private static VrelTestAnalysisAdsConfig Config(string[] networks)
    {
        // Only the SDK key is renamed for fb_an; its ids and its placement entry keep the given
        // name.
        var sdks = string.Join(",", networks.Select(n =>
            $"\"{(string.Equals(n, "fb_an", StringComparison.Ordinal) ? "facebook" : n)}\": {{\"app_id\": \"sim-{n}\", \"api_key\": \"sim-{n}-key\", \"max_concurrent_placement_number\": 1, \"id_max_load_time\": 20}}"));
        // The second field falls by ten per position, which sets the order of the shows:
        // ironsource#90#shot_ironsource#1, then vungle#80#shot_vungle#1.
        var entries = string.Join(",", networks.Select((n, i) => $"\"{n}#{90 - (i * 10)}#shot_{n}#1\""));
        var text = "{\"water_fall\": {\"management_config\": {\"cap_reset_interval\": 3600}, \"sdk_config\": {" + sdks
            + "}, \"placement_config\": {\"global\": [" + entries + "]}}}";
        return VrelJson.Deserialize<VrelTestAnalysisAdsConfig>(text)!;
    }
}
