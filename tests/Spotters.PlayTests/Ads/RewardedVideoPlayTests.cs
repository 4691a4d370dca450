/*
 * Drives the rewarded video helper through the real game, once along the full path from load to
 * reward and once along a waterfall whose first choice hangs. The first test notes the game's
 * state when the ad covers the app, compares it hundreds of frames later, then closes the ad with
 * the pointer and expects one rewarded finish notice. The second swaps the simulator's static
 * default settings before the app starts and puts them back in a finally block, because later
 * tests in the process read the same field.
 */
using Spotters.Engine.Input;
using Spotters.Game.Play.Competition;
using Spotters.Game.VrelMonetizationAds;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.PlayScreen;
using Spotters.Sdk.Ads;

namespace Spotters.PlayTests.Ads;

/// <summary>The rewarded video on the simulated networks of the embedded server's configuration, in the real game.</summary>
[Collection(PlayCollection.Name)]
public sealed class RewardedVideoPlayTests
{
    [Fact]
    public void A_video_is_loaded_shown_over_a_level_and_rewarded_while_the_game_stands_still()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var video = VrelVideoAdHelper.Instance;
        var finishes = new List<string>();
        // The handler flattens each notice to one string ending in the reward flag, which is what
        // the check for " True" relies on.
        video.SetVideoDidFinishHandler((p, key, id, reward) => finishes.Add($"{p} {id} {reward}"));
        play.RunUntil(() => video.IsVideoExtremeReady("test"), "a video to load", 60);

        var platform = SimAdPlatform.For(play.World);
        video.PlayVideo("test");
        play.RunFrames(1);
        Assert.True(platform.CoversApp);
        var gameTime = play.World.Time.Time;
        // ToArray takes the robots' scores now; a lazy query would be evaluated at the comparison
        // and would match itself whatever the robots had done.
        var robots = CompetitionService.Instance.CurLevelRobots.Select(r => r.HasFindDifferencePointNum).ToArray();
        // 480 frames run under the ad. Equal game time and equal robot scores afterwards show that
        // the level did not go on behind it.
        play.RunFrames(60 * 8);
        Assert.Equal(gameTime, play.World.Time.Time);
        Assert.Equal(robots, CompetitionService.Instance.CurLevelRobots.Select(r => r.HasFindDifferencePointNum));
        Assert.True(play.World.IsPaused);
        Assert.Empty(finishes);

        // The reward is earned before the close button is pressed, so the finish notice carries
        // True.
        play.RunUntil(() => platform.Showing!.Rewarded, "the countdown to end", 30);
        var close = SimAdPlatform.Layout(play.World.Screen.Width, play.World.Screen.Height).Close.Center;
        play.World.Input.SetPointer(close);
        play.World.Input.SetButton(PointerButton.Primary, true);
        play.RunFrames(1);
        play.World.Input.SetButton(PointerButton.Primary, false);
        play.RunFrames(1);
        play.RunUntil(() => finishes.Count > 0, "the close to reach the game", 5);
        Assert.False(platform.CoversApp);
        Assert.False(play.World.IsPaused);
        Assert.Single(finishes);
        Assert.EndsWith(" True", finishes[0], StringComparison.Ordinal);
        Assert.Same(screen, Game.UI.Dialogs.UIManager.Instance.GetDialog(Game.UI.Dialogs.DialogID.DialgoID_UIPlayScreenDialog));
        play.RunFrames(2);
        Assert.True(play.World.Time.Time > gameTime);
    }

    [Fact]
    public void An_entry_that_never_answers_times_out_and_the_next_entry_of_the_waterfall_fills()
    {
        // Unity loads one at a time here; its top placement never answers and chartboost never fills, nor do the
        // networks that bid.
        var settings = new SimAdSettings();
        var u = settings.For("unity");
        u.Placements.FillDelay = 1;
        // The top placement gets settings of its own and hangs, while the network's other
        // placements keep the one-second fill delay set above.
        u.ByPlacement["rv_u_hi"] = new SimAdPlacementSettings { NeverAnswersRate = 1 };
        settings.For("chartboost").Placements.FillRate = 0;
        settings.For("tapjoy").Placements.FillRate = 0;
        settings.For("mintegral").Placements.FillRate = 0;
        var before = SimAdPlatform.DefaultSettings;
        SimAdPlatform.DefaultSettings = settings;
        try
        {
            // With one placement allowed at a time, the hanging entry holds the only slot, and the
            // next entry can start only after the first has timed out.
            using var play = new PlayTest(remoteConfig: c =>
                c["video_config"]!["water_fall"]!["sdk_config"]!["unity"]!["max_concurrent_placement_number"] = 1);
            play.StartUp();
            var video = VrelVideoAdHelper.Instance;
            // Still nothing after 15 s shows that the slot really was blocked. The floor entry
            // must then fill within the next 10 s.
            play.Run(15);
            Assert.False(video.IsVideoReady("test"));
            play.RunUntil(() => video.IsVideoReady("test"), "the floor entry to fill", 10);
            Assert.Equal("rv_u_floor", video.GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey.global)!.placementId);
        }
        finally
        {
            SimAdPlatform.DefaultSettings = before;
        }
    }
}
