/*
 * Checks VideoAdsService and the loading dialog together: a video that plays and pays, no video at
 * all, and a video refused at its show. Each test launches the game, gets to the map and opens the
 * dialog directly with a model whose callbacks count or record the outcome. The failure cases run
 * inside VideoTestAds.With, which sets the simulated networks before the app launches.
 * VideoTestAds also counts toasts and presses the ad's close button, and the other video tests
 * share it.
 */
using Spotters.Game.Ads;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelMonetizationAds;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Sdk.Ads;

namespace Spotters.PlayTests.Ads;

/// <summary>The game's door to videos and the dialog that waits for one, on the simulated networks.</summary>
[Collection(PlayCollection.Name)]
public sealed class VideoServiceAndLoadingDialogTests
{
    private static VideoAdsService Ads => VideoAdsService.Instance;

    [Fact]
    public void TheLoadingDialogShowsAVideoOnceOneIsReadyAndRelaysItsReward()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        // Waiting here means the dialog finds a video at its first look, which the two-frame check
        // below depends on.
        play.RunUntil(() => Ads.CanShowVideoAd(AdPlaceName.freecoin, false), "a video to load", 60);
        var (successes, fails, willPlays) = (0, 0, 0);
        var model = new UILoadnigAdModel { adPlaceName = AdPlaceName.freecoin, onSuccessful = () => successes++, onFails = () => fails++, onVideoWillPlay = () => willPlays++ };
        var dialog = UIManager.Instance.ShowDialogSync<UILoadingAdDialog>(DialogID.DialogID_UILoadingAdDialog, model)!;
        var platform = SimAdPlatform.For(play.World);

        // Showable already: the show goes out after the first frame.
        play.RunFrames(2);
        Assert.True(dialog.IsShowing);
        play.RunUntil(() => platform.CoversApp, "the video to show", 10);
        Assert.True(Ads.IsInAd);
        Assert.False(dialog.isClosed);

        // The game stands still under the ad; its notices reach the game once it is closed.
        play.RunUntil(() => platform.Showing!.Rewarded, "the ad's end", 60);
        VideoTestAds.TapClose(play);
        play.RunUntil(() => dialog.isClosed, "the dialog to close", 3);
        // One success, no failure and one will-play notice: the dialog reports a single outcome
        // for a single show.
        Assert.Equal((1, 0, 1), (successes, fails, willPlays));
        Assert.Single(play.Sent("watch_video"));
        Assert.False(Ads.IsInAd);
        var complete = Assert.Single(play.Sent("complete_video"));
        Assert.Equal("freecoin", complete.place);

        // A second finish notice of the same show finds its callback gone: only the event goes again.
        var calls = 0;
        // This calls the service without the dialog, and the finish notices are then raised by
        // hand, so the test decides how often they arrive.
        Ads.ShowVideo((_, _, _, _) => calls++, null, AdPlaceName.freecoin, null);
        Ads.VideoDidFinishHandler(VrelMonetizationAdsPlatform.unity, "global", "p", true);
        Ads.VideoDidFinishHandler(VrelMonetizationAdsPlatform.unity, "global", "p", true);
        Assert.Equal(1, calls);
        // One event came from the dialog's show and two from the notices raised by hand, which
        // makes three, though the callback ran only once.
        Assert.Equal(3, play.Sent("complete_video").Count);

        // Opened with nothing to show for, it closes at once.
        var empty = UIManager.Instance.ShowDialogSync<UILoadingAdDialog>(DialogID.DialogID_UILoadingAdDialog, null)!;
        play.RunFrames(2);
        Assert.True(empty.isClosed);
    }

    [Fact]
    public void WithoutAVideoTheLoadingDialogGivesUpAfterItsLastCheckAtFiveSecondsWithTheTip()
    {
        // With every network that could serve a video at a fill rate of zero, the dialog has
        // nothing to show and can only wait.
        var settings = new SimAdSettings();
        settings.For("unity").Placements.FillRate = 0;
        settings.For("chartboost").Placements.FillRate = 0;
        settings.For("tapjoy").Placements.FillRate = 0; // the networks that bid
        settings.For("mintegral").Placements.FillRate = 0;
        VideoTestAds.With(settings, () =>
        {
            using var play = new PlayTest();
            play.Launch();
            new LevelScript(play).OnTheMap();
            var fails = 0;
            // Counting starts before the dialog opens, so its tip cannot be missed.
            var tips = VideoTestAds.CountTips();
            var dialog = UIManager.Instance.ShowDialogSync<UILoadingAdDialog>(DialogID.DialogID_UILoadingAdDialog,
                new UILoadnigAdModel { adPlaceName = AdPlaceName.cd, onFails = () => fails++ })!;
            // 4.9 s lands just before the last check at five seconds and the further 0.3 s takes
            // the clock to 5.2 s, just past it. The pair pins the moment from both sides.
            play.Run(4.9);
            Assert.False(dialog.isClosed);
            play.Run(0.3);
            Assert.True(dialog.isClosed);
            Assert.Equal(1, fails);
            Assert.Equal(1, tips());
        });
    }

    [Fact]
    public void AShowRefusedAtTheLastMomentFailsItsCallerEndsTheAdAndClosesTheLoadingDialog()
    {
        var settings = new SimAdSettings();
        // Fill rates stay as they are, so videos still load and the failure comes only when one is
        // asked to play.
        settings.For("unity").Placements.NotPlayableRate = 1;
        settings.For("chartboost").Placements.NotPlayableRate = 1;
        settings.For("tapjoy").Placements.NotPlayableRate = 1; // a won bid must not serve it either
        settings.For("mintegral").Placements.NotPlayableRate = 1;
        VideoTestAds.With(settings, () =>
        {
            using var play = new PlayTest();
            play.Launch();
            new LevelScript(play).OnTheMap();
            play.RunUntil(() => Ads.CanShowVideoAd(AdPlaceName.cd, false), "a video to load", 60);
            var tips = VideoTestAds.CountTips();
            // Both callbacks write to one list, so a success, a second failure or a mix of the two
            // would all break the single-item comparison.
            var results = new List<AdResult>();
            var dialog = UIManager.Instance.ShowDialogSync<UILoadingAdDialog>(DialogID.DialogID_UILoadingAdDialog,
                new UILoadnigAdModel { adPlaceName = AdPlaceName.cd, onFails = () => results.Add(AdResult.AD_FAILED), onSuccessful = () => results.Add(AdResult.AD_SUCCESS) })!;
            play.RunUntil(() => dialog.isClosed, "the refused show to close the dialog", 10);
            Assert.Equal([AdResult.AD_FAILED], results);
            Assert.Equal(1, tips());
            Assert.False(Ads.IsInAd);
            // A place left behind here would mean that the service still takes the refused show
            // for a running one.
            Assert.Null(Ads.CurrentShowingPlace);
        });
    }
}

/// <summary>
/// Helpers shared by the tests that play videos. With must wrap the creation and launch of the
/// PlayTest, while CountTips and TapClose need the app to be running already.
/// </summary>
internal static class VideoTestAds
{
    /// <summary>Runs <paramref name="body"/> with the simulated networks set as given, then puts the defaults back.</summary>
    public static void With(SimAdSettings settings, Action body)
    {
        // The defaults are static and outlive the test, so the finally block restores them even
        // when an assertion in the body throws.
        var before = SimAdPlatform.DefaultSettings;
        SimAdPlatform.DefaultSettings = settings;
        try
        {
            body();
        }
        finally
        {
            SimAdPlatform.DefaultSettings = before;
        }
    }

    /// <summary>Counts the toasts that open from now on.</summary>
    public static Func<int> CountTips()
    {
        // The returned function reads this captured variable, so each call gives the count up to
        // that moment, not the count when CountTips was called.
        var count = 0;
        UIManager.Instance.OnDialogOpened += d =>
        {
            if (d.DialogId == DialogID.DialogID_UICommonTipsDialog)
                count++;
        };
        return () => count;
    }

    /// <summary>Taps the full-screen ad's close button.</summary>
    public static void TapClose(PlayTest play)
    {
        // The ad's layout is computed from the current screen size, so the tap hits the button at
        // any resolution.
        var close = SimAdPlatform.Layout(play.World.Screen.Width, play.World.Screen.Height).Close.Center;
        play.World.Input.SetPointer(close);
        // Press and release fall in separate frames, so that the game sees the button go down and
        // then up.
        play.World.Input.SetButton(Spotters.Engine.Input.PointerButton.Primary, true);
        play.RunFrames(1);
        play.World.Input.SetButton(Spotters.Engine.Input.PointerButton.Primary, false);
        play.RunFrames(1);
    }
}
