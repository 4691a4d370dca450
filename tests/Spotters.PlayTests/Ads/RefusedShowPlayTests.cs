/*
 * Plays the free-coin video flow once per listed ad network, with the simulated network told to
 * refuse every show, and checks that the loading dialog goes away while the shop stays open. Only
 * edits the remote configuration that the local server hands out, leaving one network in the
 * waterfall, and VideoTestAds.With swaps the simulator's settings around the whole script. Both
 * must point at the same network, though its two names can differ: facebook in the configuration
 * is fb_an in the simulator.
 */
using System.Text.Json.Nodes;
using Spotters.Game.Ads;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.Shop;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Sdk.Ads;

namespace Spotters.PlayTests.Ads;

/// <summary>A network that refuses the show it was asked for must not leave the player under the loading dialog.</summary>
[Collection(PlayCollection.Name)]
public sealed class RefusedShowPlayTests
{
    /// <summary>The video waterfall of one network the server's file describes (by its name there), waterfall only.</summary>
    private static Action<JsonObject> Only(string entry) => config =>
    {
        var node = config["sim_video_networks"]![entry]!;
        // With bidding gone, the waterfall is the one source of videos left in video_config, so no
        // bidder can win the show.
        config["video_config"]!.AsObject().Remove("bidding");
        var waterFall = config["video_config"]!["water_fall"]!.AsObject();
        // Assigning a whole new object drops the other networks' entries. A JsonNode can have only
        // one parent, so inserting the node without DeepClone would throw.
        waterFall["sdk_config"] = new JsonObject { [entry] = node["sdk"]!.DeepClone() };
        waterFall["placement_config"] = new JsonObject { ["global"] = node["placements"]!.DeepClone(), ["negative"] = new JsonArray() };
    };

    [Theory]
    [InlineData("chartboost", "chartboost")]
    [InlineData("facebook", "fb_an")]
    [InlineData("applovin", "applovin")]
    public void The_free_coin_video_refused_at_its_show_closes_the_loading_dialog_with_the_tip(string entry, string network)
    {
        var settings = new SimAdSettings();
        settings.For(network).Placements.NotPlayableRate = 1;
        VideoTestAds.With(settings, () =>
        {
            using var play = new PlayTest(remoteConfig: Only(entry));
            play.Launch();
            new LevelScript(play).OnTheMap();

            // Pressed before any video is in: the loading dialog waits for one, which then fails at its show.
            Assert.False(VideoAdsService.Instance.CanShowVideoAd(AdPlaceName.freecoin, false));
            play.Tap(CoinPanel.AddCoinButtonName);
            play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog) is UIShopDialog { CloseBound: true }, "the shop to open", 3);
            var tips = VideoTestAds.CountTips();
            play.Tap(ShopVideoCoinItem.AdsButtonName);
            play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILoadingAdDialog) is not null, "the loading dialog", 2);
            var dialog = (UILoadingAdDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UILoadingAdDialog)!;
            // Seeing IsShowing first proves that a video arrived and was handed over, so the close
            // that follows comes from the refusal and not from the dialog giving up for want of a
            // video.
            play.RunUntil(() => dialog.IsShowing, "the video to be handed over", 6);
            play.RunUntil(() => dialog.isClosed, "the refused show to close the loading dialog", 10);

            Assert.Equal(1, tips());
            Assert.False(SimAdPlatform.For(play.World).CoversApp);
            Assert.False(VideoAdsService.Instance.IsInAd);
            Assert.Equal(DialogID.DialogID_UIShopDialog, UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog)?.DialogId);
        });
    }
}
