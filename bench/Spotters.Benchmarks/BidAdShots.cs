using Spotters.Game.Ads;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;
using Spotters.Sdk.Bidding;

namespace Spotters.Benchmarks;

/// <summary>
/// `bid-ad-shots &lt;folder&gt;`: a rewarded video won by a bid over the main screen. The mediation is configured again
/// with one waterfall entry and Mintegral bidding beside it; Mintegral's bids are above the waterfall, so the ad shown
/// is one loaded by a bid's payload (the start-up auction's, which fills first). A shot is taken under the ad; the
/// auction's lines go to the console.
/// </summary>
internal static class BidAdShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        // The shipped configuration bids at start-up too, and a running auction is not started again: the price is
        // set before it, for that auction and the one after the configuration below.
        var kit = SimBiddingKit.For(d.World);
        kit.Settings.For("mintegral").ScriptedPrices.Enqueue(40);
        kit.Settings.For("mintegral").ScriptedPrices.Enqueue(40);
        foreach (var y in d.MapOnTop())
            yield return y;

        VideoAdsService.Instance.StartVideo(Config());
        var dispatcher = VrelMonetizationAdsManager.Instance.WorkDispatcher;
        var cache = dispatcher.MonetizationCache;
        foreach (var y in d.Wait(() => cache.GetTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)
            is { AdsLoadType: VrelMonetizationAdsLoadType.Bidding }, "the won bid to load", 60))
            yield return y;
        var top = cache.GetTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)!;
        Console.WriteLine($"[bid-ad-shots] top ready ad: {top.platform} {top.placementId} cpm {top.cpm} by {top.AdsLoadType}");

        var platform = SimAdPlatform.For(d.World);
        var shots = new ShotUnderTheAd(d, platform, "01-ad-won-by-a-bid.png", 2.2, _ => 2.6);
        d.World.AddPlatformLayer(shots);
        VrelVideoAdHelper.Instance.PlayVideo("shots");
        foreach (var y in d.Wait(() => shots.Done, "the ad to show and close", 60))
            yield return y;
        d.World.RemovePlatformLayer(shots);
        Console.WriteLine($"[bid-ad-shots] shown by {shots.Shown?.Network.Name} {shots.Shown?.PlacementId}; the kit was asked {kit.BidsAsked} bid(s)");
        foreach (var y in d.Seconds(1))
            yield return y;
    }

    private static VrelTestAnalysisAdsConfig Config()
    {
        const string text = """
            {"water_fall": {"management_config": {"cap_reset_interval": 3600},
              "sdk_config": {"unity": {"app_id": "sim-unity", "max_concurrent_placement_number": 1, "id_max_load_time": 20}},
              "placement_config": {"global": ["unity#12.5#shot_u#3"]}},
             "bidding": {"sdk_config": {"mintegral": {"app_id": "sim-mintegral", "api_key": "sim-mintegral-key", "placement_id": "shot_bid"}},
              "waterfall_entries": ["unity#12.5#shot_u#3"]}}
            """;
        return VrelJson.Deserialize<VrelTestAnalysisAdsConfig>(text)!;
    }
}
