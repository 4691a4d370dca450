/*
 * Takes screenshots of one ad network's formats in the running game. Run limits the server's video
 * waterfall to that network and hands a script to PlayScreenBench. The script waits for the map,
 * plays a rewarded video, then adds an interstitial or a banner for the networks that have such a
 * step, and ends with the map again. Configure feeds a hand-written waterfall to the interstitial
 * and banner helpers, which must happen before waiting for their ads.
 */
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;

namespace Spotters.Benchmarks;

/// <summary>
/// `ad-network-shots &lt;folder&gt; &lt;network&gt;`: the embedded server's video waterfall made that network's alone
/// (as the console's adnet does), then one rewarded video through it over the map, shot under the ad; AppLovin
/// also shows an interstitial, Google Mobile Ads a banner. AdColony starts only with interstitials configured too,
/// so for it the script configures them.
/// </summary>
internal static class AdNetworkShots
{
    public static int Run(string folder, string network)
    {
        // Only the server's configuration uses the other name; the script, its file names and its
        // log lines keep the one given.
        var configName = network is "fb_an" ? "facebook" : network;
        return PlayScreenBench.Shots(folder, d => Script(d, network), serverReady: server => server.RemoteConfig.UseVideoNetworks(configName));
    }

    /// <summary>
    /// An iterator that moves on only when the driver asks for the next step. The driver's waits
    /// are iterators too, so each is passed on with a foreach; calling one without looping over it
    /// would do nothing.
    /// </summary>
    private static IEnumerator<object?> Script(PlayScreenBench.Driver d, string network)
    {
        foreach (var y in d.MapOnTop())
            yield return y;
        if (network is "adcolony")
            Configure(VrelInterstitialHelper.Instance, "adcolony", """{"app_id": "sim-adcolony-app"}""", "adcolony#5#in_ac_1");

        var platform = SimAdPlatform.For(d.World);
        var video = VrelVideoAdHelper.Instance;
        foreach (var y in d.Wait(() => video.IsVideoExtremeReady("shots"), "a video to load", 60))
            yield return y;
        var under = new ShotUnderTheAd(d, platform, $"{network}-1-rewarded-video.png", 1.6, show => show.Duration + 0.3);
        // The layer goes in before the video starts because the game, and this script with it,
        // stands still under an ad. The layer is what keeps running and takes the shot.
        d.World.AddPlatformLayer(under);
        video.PlayVideo("shots");
        foreach (var y in d.Wait(() => under.Done, "the video to run and close", 60))
            yield return y;
        Console.WriteLine($"[ad-network-shots] {network}: video shown by {under.Shown?.Network.Name}");

        // This step and the banner step both number their shot 2, but a run has one network, so
        // they cannot clash. Other networks go from shot 1 to shot 3.
        if (network is "applovin")
        {
            var inter = VrelInterstitialHelper.Instance;
            Configure(inter, "applovin", """{"app_id": "sim-applovin-sdk-key"}""", "applovin#5#in_al_1");
            foreach (var y in d.Wait(() => inter.IsInterstitialReady("shots"), "an interstitial to load", 60))
                yield return y;
            var underInter = new ShotUnderTheAd(d, platform, $"{network}-2-interstitial.png", 1.6, show => show.Duration + 0.3);
            d.World.AddPlatformLayer(underInter);
            inter.ShowInterstitial("shots");
            foreach (var y in d.Wait(() => underInter.Done, "the interstitial to run and close", 60))
                yield return y;
        }

        if (network is "admob")
        {
            var banner = VrelBannerAdHelper.Instance;
            Configure(banner, "admob", """{"app_id": "sim-admob-app"}""", "admob#5#bn_am_1");
            foreach (var y in d.Wait(() => banner.IsBannerReady("shots"), "a banner to load", 60))
                yield return y;
            banner.ShowBanner("shots", VrelMonetizationBannerPosition.Bottom);
            foreach (var y in d.Seconds(1.5))
                yield return y;
            foreach (var y in d.Shot($"{network}-2-banner.png"))
                yield return y;
            Console.WriteLine($"[ad-network-shots] {network}: banner {platform.Banner?.Network.Name} {platform.Banner?.PlacementId}");
        }

        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot($"{network}-3-map-after.png"))
            yield return y;
    }

    /// <summary>
    /// Starts a helper on a waterfall of one SDK and one global entry, through the same JSON type
    /// and converter a full configuration would need.
    /// </summary>
    private static void Configure<T>(VrelAdFacade<T> facade, string sdkName, string sdk, string entry)
        where T : class, new()
    {
        // The sdk text is pasted in as a JSON object, while the name and the entry are put in
        // quotes unescaped, so they must hold no quotes or backslashes. The banner call gives
        // sdk_config {"admob": {"app_id": "sim-admob-app"}} and global ["admob#5#bn_am_1"].
        var text = "{\"water_fall\": {\"sdk_config\": {\"" + sdkName + "\": " + sdk + "}, \"placement_config\": {\"global\": [\"" + entry + "\"], \"negative\": []}}}";
        var config = VrelJson.Deserialize<VrelTestAnalysisAdsConfig>(text);
        facade.StartWithConfigure(VrelMonetizationAdsConfigConverter.Convert(config, 0));
    }
}
