using System.Text.Json.Nodes;
using Spotters.Engine.Input;
using Spotters.Game.Ads;
using Spotters.Game.VrelMonetizationAds;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Ads;

namespace Spotters.PlayTests.Ads;

/// <summary>A waterfall over the simulated networks, each failing its own way, in the real game.</summary>
[Collection(PlayCollection.Name)]
public sealed class NetworkWaterfallPlayTests
{
    // In the configuration's order: a network that never starts, one that never fills, one whose ad is not playable
    // at its show, then the one that plays, and the floor networks below.
    private static readonly (string Net, string Entry)[] Waterfall =
    [
        ("vungle", "vungle#30#rv_vg#3"),
        ("ironsource", "ironsource#25#rv_is#3"),
        ("mintegral", "mintegral#20#rv_mt#3"),
        ("tapjoy", "tapjoy#15#rv_tj#3"),
        ("unity", "unity#4#rv_u_floor#3"),
        ("chartboost", "chartboost#2#rv_cb_1#2"),
    ];

    [Fact]
    public void A_waterfall_past_a_network_that_never_starts_one_that_never_fills_and_one_not_playable_ends_in_a_rewarded_video_from_the_next()
    {
        var settings = new SimAdSettings();
        settings.For("vungle").InitSucceeds = false;
        settings.For("ironsource").Placements.FillRate = 0;
        settings.For("mintegral").Placements.NotPlayableRate = 1;
        var before = SimAdPlatform.DefaultSettings;
        SimAdPlatform.DefaultSettings = settings;
        try
        {
            using var play = new PlayTest(remoteConfig: Configure);
            play.StartUp();
            var builder = VrelAdTurkBuilder.Instance;
            play.RunUntil(() => builder.GetAdTurk(VrelMonetizationAdsPlatform.tapjoy)!.CanShowMonetizationAds(VrelMonetizationAdsFormat.video, "rv_tj")
                && builder.GetAdTurk(VrelMonetizationAdsPlatform.mintegral)!.CanShowMonetizationAds(VrelMonetizationAdsFormat.video, "rv_mt"), "tapjoy and mintegral to fill", 30);
            var platform = SimAdPlatform.For(play.World);

            // Vungle never reported its start, so its entry waits in its queue; IronSource answered with no fill.
            Assert.False(builder.GetAdTurk(VrelMonetizationAdsPlatform.vungle)!.IsPlatformInitialized);
            Assert.Equal(0, platform.Network("vungle").LoadCount);
            Assert.True(platform.Network("ironsource").LoadCount >= 1);
            Assert.False(builder.GetAdTurk(VrelMonetizationAdsPlatform.ironsource)!.CanShowMonetizationAds(VrelMonetizationAdsFormat.video, "rv_is"));

            // The top ad is Mintegral's; it fails to start, and the game hears of it at once.
            var results = new List<string>();
            var service = VideoAdsService.Instance;
            void Watch() => service.ShowVideo((r, p, _, id) => results.Add($"{r} {p} {id}"), null, AdPlaceName.freecoin, null);
            Watch();
            play.RunUntil(() => results.Count == 1, "the failed start to reach the game", 30);
            Assert.Equal("AD_FAILED mintegral rv_mt", results[0]);
            Assert.False(platform.CoversApp);
            Assert.False(service.IsInAd);

            // The next show is Tapjoy's, played to its reward and closed by its button.
            Watch();
            play.RunFrames(2);
            Assert.Equal("tapjoy", platform.Showing?.Network.Name);
            play.RunUntil(() => platform.Showing!.Rewarded, "the countdown to end", 30);
            var close = SimAdPlatform.Layout(play.World.Screen.Width, play.World.Screen.Height).Close.Center;
            play.World.Input.SetPointer(close);
            play.World.Input.SetButton(PointerButton.Primary, true);
            play.RunFrames(1);
            play.World.Input.SetButton(PointerButton.Primary, false);
            play.RunFrames(1);
            play.RunUntil(() => results.Count == 2, "the close to reach the game", 30);
            Assert.Equal("AD_SUCCESS tapjoy rv_tj", results[1]);
            Assert.False(platform.CoversApp);
        }
        finally
        {
            SimAdPlatform.DefaultSettings = before;
        }
    }

    private static void Configure(JsonObject config)
    {
        var waterFall = config["video_config"]!["water_fall"]!.AsObject();
        var sdks = new JsonObject();
        foreach (var (net, _) in Waterfall)
        {
            sdks[net] = new JsonObject
            {
                ["app_id"] = "sim-" + net,
                ["api_key"] = "sim-" + net + "-key",
                ["max_concurrent_placement_number"] = 1,
                ["id_max_load_time"] = 20,
                ["id_failure_retry_interval"] = 600,
            };
        }

        waterFall["sdk_config"] = sdks;
        waterFall["placement_config"] = new JsonObject { ["global"] = new JsonArray([.. Waterfall.Select(w => (JsonNode)JsonValue.Create(w.Entry))]), ["negative"] = new JsonArray() };
    }
}
