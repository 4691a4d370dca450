/*
 * Runs the whole game against simulated ad networks and checks which network's rewarded video
 * reaches the screen. One test rewrites the remote configuration with EveryNetwork and makes four
 * networks fail in different ways; the other changes the running server's waterfall through
 * console commands. Both put their settings in the static SimAdPlatform.DefaultSettings before
 * they create the PlayTest, and put the old value back in a finally block so that later tests do
 * not inherit it.
 */
using System.Text.Json.Nodes;
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelMonetizationAds;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Ads;

namespace Spotters.PlayTests.Ads;

/// <summary>The waterfall over the networks the local server's configuration names, in the real game.</summary>
[Collection(PlayCollection.Name)]
public sealed class AdNetworksPlayTests
{
    /// <summary>The video waterfall of every network the server's file describes, first placement each, in the file's order.</summary>
    private static void EveryNetwork(JsonObject config)
    {
        // Both containers replace the server's own nodes as a whole, so a network absent from
        // sim_video_networks has neither an SDK entry nor a placement afterwards.
        var sdks = new JsonObject();
        var entries = new JsonArray();
        foreach (var (name, node) in config["sim_video_networks"]!.AsObject())
        {
            // A JsonNode can have only one parent, so adding the node without cloning it would
            // throw.
            sdks[name] = node!["sdk"]!.DeepClone();
            entries.Add(node["placements"]![0]!.DeepClone());
        }

        // Waterfall only: an auction's winner could take the top of the cache.
        config["video_config"]!.AsObject().Remove("bidding");
        var waterFall = config["video_config"]!["water_fall"]!.AsObject();
        waterFall["sdk_config"] = sdks;
        waterFall["placement_config"] = new JsonObject { ["global"] = entries, ["negative"] = new JsonArray() };
    }

    [Fact]
    public void Over_every_network_a_failed_start_no_fill_no_answer_and_an_ad_gone_unplayable_end_in_a_rewarded_video_from_the_next()
    {
        var settings = new SimAdSettings { AdSeconds = 5 };
        foreach (var n in new[] { "unity", "chartboost", "applovin", "fb_an", "admob" })
            settings.For(n).Placements.FillDelay = 1;
        // Unity never finishes its start, Chartboost answers with no fill, AppLovin never answers,
        // and the fb_an ad fills but is lost after 3. Only admob is left without a fault.
        settings.For("unity").InitSucceeds = false;
        settings.For("chartboost").Placements.FillRate = 0;
        settings.For("applovin").Placements.NeverAnswersRate = 1;
        settings.For("fb_an").Placements.ExpiresAfter = 3;
        var before = SimAdPlatform.DefaultSettings;
        SimAdPlatform.DefaultSettings = settings;
        try
        {
            // Declared inside the try, so the game is disposed before the finally block restores
            // the default settings.
            using var play = new PlayTest(remoteConfig: EveryNetwork);
            play.StartUp();
            var platform = SimAdPlatform.For(play.World);
            var video = VrelVideoAdHelper.Instance;
            var finishes = new List<string>();
            video.SetVideoDidFinishHandler((p, _, id, reward) => finishes.Add($"{p} {id} {reward}"));
            // Audience Network and AdMob fill on their own worker threads in either order; the dearer one tops the cache.
            play.RunUntil(() => video.GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey.global)?.placementId is "rv_fb_1", "the Audience Network video to top the cache", 30);

            // Every network with an SDK was asked; the stubs never are, AdColony never starts with video alone.
            var asked = platform.Networks.Where(n => n.LoadCount > 0).Select(n => n.Name).ToArray();
            // Subset takes the larger set first: the five names must all be in asked, which may
            // hold others too. That is why adcolony gets a check of its own.
            Assert.Subset(asked.ToHashSet(), new HashSet<string> { "admob", "applovin", "chartboost", "fb_an", "unity" });
            Assert.DoesNotContain("adcolony", asked);
            Assert.False(platform.Network("unity").IsInitialized);
            Assert.False(platform.Network("adcolony").IsInitialized);

            // This waits on the network's own state, not on the game's cache, so PlayVideo below
            // is called when the ad that topped the cache can no longer play.
            play.RunUntil(() => !platform.Network("fb_an").IsReady("rv_fb_1"), "the Audience Network ad to expire in its cache", 30);
            video.PlayVideo("test");
            play.RunFrames(1);
            Assert.True(platform.CoversApp);
            Assert.Equal("admob", platform.Showing!.Network.Name);
            play.RunUntil(() => platform.Showing!.Rewarded, "the countdown to end", 30);
            VideoTestAds.TapClose(play);
            play.RunUntil(() => finishes.Count > 0, "the close to reach the game", 5);
            // Exactly one finish is expected, so the expired Audience Network ad must not have
            // reported one of its own.
            Assert.Equal(["admob rv_am_1 True"], finishes);
        }
        finally
        {
            SimAdPlatform.DefaultSettings = before;
        }
    }

    [Fact]
    public void The_console_switches_the_embedded_servers_waterfall_to_one_network_and_the_videos_that_follow_are_that_networks()
    {
        var before = SimAdPlatform.DefaultSettings;
        // Up to six videos play in turn below, so the countdowns add up to 12 seconds at most.
        SimAdPlatform.DefaultSettings = new SimAdSettings { AdSeconds = 2 };
        try
        {
            using var play = new PlayTest(remoteConfig: c => c["video_config"]!.AsObject().Remove("bidding"));
            play.StartUp();
            // Hands the console command this server's own method, so it has to come before the
            // first adnet call.
            AdNetworkSwitch.Link(play.World, play.Server.RemoteConfig.UseVideoNetworks);
            Assert.StartsWith("unknown network \"nope\"", GMMoudle.Call("adnet nope"), StringComparison.Ordinal);
            // An entry reads network, price, placement and an optional last number, separated by
            // hashes; the second entry here has no last number.
            Assert.Equal("video waterfall: applovin#10#rv_al_1#3 applovin#5#rv_al_2", GMMoudle.Call("adnet applovin"));
            // The reply is only text, so the configuration the server now holds is checked as
            // well. The hash in "unity#" limits the next check to waterfall entries.
            Assert.Contains("applovin#10#rv_al_1#3", play.Server.RemoteConfig.Json, StringComparison.Ordinal);
            Assert.DoesNotContain("unity#", play.Server.RemoteConfig.Json, StringComparison.Ordinal);

            // Ads of the old waterfall still in flight may show first; then only the new network's follow.
            var platform = SimAdPlatform.For(play.World);
            var video = VrelVideoAdHelper.Instance;
            var shown = new List<string>();
            var finishes = 0;
            video.SetVideoDidFinishHandler((_, _, _, _) => finishes++);
            // Stops at the first applovin video. If an old unity ad shows first, shown becomes
            // unity, applovin and the loop ends after two passes with finishes at 2.
            for (var i = 0; i < 6 && !shown.Contains("applovin"); i++)
            {
                play.RunUntil(() => video.IsVideoExtremeReady("test"), "a video to load", 30);
                video.PlayVideo("test");
                play.RunFrames(1);
                shown.Add(platform.Showing!.Network.Name);
                play.RunUntil(() => platform.Showing!.Rewarded, "the countdown to end", 30);
                VideoTestAds.TapClose(play);
                play.RunUntil(() => finishes == i + 1, "the close to reach the game", 5);
            }

            // Fails if all six passes went by without applovin, because the last name is then
            // another network's.
            Assert.Equal("applovin", shown[^1]);
            Assert.Equal("video waterfall: unity#12.5#rv_u_hi#3 chartboost#8#rv_cb_1#2 unity#4#rv_u_floor", GMMoudle.Call("adnet default"));
        }
        finally
        {
            SimAdPlatform.DefaultSettings = before;
        }
    }
}
