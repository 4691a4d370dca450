/*
 * Checks real-time bidding for rewarded videos, from the auction through the cache to the screen.
 * One test scripts a Mintegral bid above the waterfall and follows it until the video is rewarded
 * and the next auction has begun; the other uses the unmodified configuration and checks who joins
 * the auction. The scripted prices go into the static SimBiddingKit.DefaultSettings, which has to
 * be set before the PlayTest is created and is restored afterwards.
 */
using System.Text.Json.Nodes;
using BiddingKit;
using Spotters.Engine.Input;
using Spotters.Game.Ads;
using Spotters.Game.VrelMonetizationAds;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Ads;
using Spotters.Sdk.Bidding;

namespace Spotters.PlayTests.Ads;

/// <summary>Real-time bidding beside the embedded server's waterfall, on the simulated bidding kit, in the real game.</summary>
[Collection(PlayCollection.Name)]
public sealed class BiddingPlayTests
{
    /// <summary>
    /// Used both in the configuration and in the assertions, so the placement that was bid on is
    /// the one expected to load and show.
    /// </summary>
    private const string BidUnit = "rv_mt_bid";

    [Fact]
    public void A_rewarded_video_won_by_a_bid_above_the_waterfall_is_loaded_by_its_payload_shown_and_rewarded()
    {
        var kitBefore = SimBiddingKit.DefaultSettings;
        var bidding = new SimBiddingSettings();
        bidding.For("mintegral").Delay = 1;
        bidding.For("mintegral").ScriptedPrices.Enqueue(40); // above every entry of the waterfall (12.5 at most)
        SimBiddingKit.DefaultSettings = bidding;
        try
        {
            using var play = new PlayTest(remoteConfig: WithMintegralBidding);
            play.StartUp();
            var dispatcher = VrelMonetizationAdsManager.Instance.WorkDispatcher;
            var cache = dispatcher.MonetizationCache;
            // The pattern is false for null as well, so the wait simply goes on while the cache is
            // empty or topped by a waterfall ad.
            play.RunUntil(() => cache.GetTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)
                is { platform: VrelMonetizationAdsPlatform.mintegral }, "the won bid to load", 30);
            var top = cache.GetTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)!;
            Assert.Equal((BidUnit, 40.0, VrelMonetizationAdsLoadType.Bidding), (top.placementId, top.cpm, top.AdsLoadType));
            // Held from before the show, so that the end of the test can tell this auction from
            // its successor.
            var first = dispatcher.Bidding.AuctionOf(VrelMonetizationAdsFormat.video)!;
            Assert.Equal(BiddingKitAuction.AuctionState.Completed, first.GetAuctionState());
            var platform = SimAdPlatform.For(play.World);
            Assert.Equal(1, platform.Network("mintegral").LoadCount); // the bid's load only: Mintegral is not in the waterfall

            var results = new List<string>();
            VideoAdsService.Instance.ShowVideo((r, p, _, id) => results.Add($"{r} {p} {id}"), null, AdPlaceName.freecoin, null);
            play.RunFrames(2);
            Assert.Equal("mintegral", platform.Showing?.Network.Name);

            play.RunUntil(() => platform.Showing!.Rewarded, "the countdown to end", 30);
            // The close button's position depends on the screen size, so it is computed from the
            // layout for the current screen.
            var close = SimAdPlatform.Layout(play.World.Screen.Width, play.World.Screen.Height).Close.Center;
            play.World.Input.SetPointer(close);
            // Press and release are set in separate frames, so that the game sees a full click.
            play.World.Input.SetButton(PointerButton.Primary, true);
            play.RunFrames(1);
            play.World.Input.SetButton(PointerButton.Primary, false);
            play.RunFrames(1);
            play.RunUntil(() => results.Count == 1, "the close to reach the game", 5);
            Assert.Equal("AD_SUCCESS mintegral " + BidUnit, results[0]);
            Assert.False(platform.CoversApp);

            // Its start, heard once the game ran again, reported the winner and began the next auction.
            Assert.True(first.IsDisposed);
            Assert.NotSame(first, dispatcher.Bidding.AuctionOf(VrelMonetizationAdsFormat.video));
        }
        finally
        {
            SimBiddingKit.DefaultSettings = kitBefore;
        }
    }

    [Fact]
    public void With_the_shipped_configuration_Tapjoy_and_Mintegral_join_the_video_auctions_with_their_tokens_once_started()
    {
        // No configuration callback is passed, so the server's own bidding section stays in force.
        using var play = new PlayTest();
        play.StartUp();
        var bidding = VrelMonetizationAdsManager.Instance.WorkDispatcher.Bidding;
        // Before the first auction exists the left side is null, which does not equal Completed,
        // so the wait continues.
        play.RunUntil(() => bidding.AuctionOf(VrelMonetizationAdsFormat.video)?.GetAuctionState() == BiddingKitAuction.AuctionState.Completed,
            "the first auction to complete", 30);
        // Waited for separately, because a completed first auction does not show that both
        // networks have joined.
        play.RunUntil(() => bidding.BidderOf(VrelMonetizationAdsFormat.video)!.GetBidders().Count == 2, "both bidders to start", 30);

        // In the order the networks started; each with its token and its bidding placement.
        var bidders = bidding.BidderOf(VrelMonetizationAdsFormat.video)!.GetBidders().OrderBy(b => b.Platform).ToList();
        // The list was sorted by the enum's value, so these checks do not depend on which network
        // started first.
        Assert.Equal([Bidder.BidderPlatform.TAPJOY_BIDDER, Bidder.BidderPlatform.MINTEGRAL], bidders.Select(b => b.Platform));
        Assert.All(bidders, b => Assert.False(string.IsNullOrEmpty(b.BidToken)));
        Assert.Equal(["rv_tj_bid", "rv_mt_bid"], bidders.Select(b => b.PlacementId));
    }

    /// <summary>
    /// Makes Mintegral the only bidder and leaves the waterfall itself untouched, so a Mintegral
    /// video can come only from a won bid.
    /// </summary>
    private static void WithMintegralBidding(JsonObject config)
    {
        var video = config["video_config"]!.AsObject();
        // Replaces any bidding section already there. The waterfall entries are cloned because the
        // original array still belongs to water_fall, and a JsonNode cannot have two parents.
        video["bidding"] = new JsonObject
        {
            ["sdk_config"] = new JsonObject
            {
                ["mintegral"] = new JsonObject { ["app_id"] = "sim-mintegral", ["api_key"] = "sim-mintegral-key", ["placement_id"] = BidUnit },
            },
            ["waterfall_entries"] = video["water_fall"]!["placement_config"]!["global"]!.DeepClone(),
        };
    }
}
