/*
 * Puts the play screen in states where its picture is not simply there: no server on a new
 * install, a bundle gone from the cache when it is due, and a level left while a picture closes.
 * The later tests drive a knockout level of two pictures through LevelScript, whose ClearPicture
 * finishes the current picture and so starts the change to the next. Disturbances are timed
 * against that change, by a tracked event or a short run, and then the tests check that play goes
 * on or ends cleanly.
 */
using Spotters.Engine.Platform;
using Spotters.Game.App;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>The real play screen where the picture it needs is late, gone, or its level is left mid-change.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenMendTests
{
    /// <summary>
    /// With the offline backend the first picture has to be one that AssetServer counts as a guide
    /// image. It must show within ten seconds and report its start once, with no loading time.
    /// </summary>
    [Fact]
    public void AnOfflineNewInstallShowsTheGuidedPictureWithoutEverHavingAPictureKey()
    {
        using var play = new PlayTest(BackendKind.Offline) { LaunchOptions = new GameLaunchOptions() };
        play.StartUp(maxGameSeconds: 15);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        // Being offline can bring up the connection notice, so it is closed before the test waits
        // for the target card and the picture.
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIConnectionFailDialog);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the guided picture to show", 10);

        Assert.True(string.IsNullOrEmpty(AssetServer.Instance.DQJ_OIU_ZXE_MTUKWEJGF));
        Assert.True(AssetServer.IsGuideImage(play.Game.CurLevelRoundImageInfo!.ImageId));
        var start = Assert.Single(play.Sent(QovEventNameConstant.StartPlayPicture));
        Assert.Equal(0, start.loading_time);
    }

    /// <summary>
    /// Runs through the whole slow download: eviction, spinner, notice, retry, and the picture's
    /// return. The bundle is kept in memory so that the same picture can be handed back at the end.
    /// </summary>
    [Fact]
    public void ANextPictureGoneFromTheCacheRaisesTheSlowNoticeWhoseRetryIsTappedAndPlaysOnOnceItIsBack()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelMendTests.TwoPictureKnockout().LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        // The opponents are frozen before the first picture is played, so that the level moves on
        // by what the script does for the player.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show", 60);

        // The moment the next picture is due, its bundle is dropped from the cache, as an eviction would.
        AssetBundle? evicted = null;
        var assets = AssetServer.Instance;
        // Acts once, on the start event of the picture with index 1, the second one. A set evicted
        // both blocks a second run and ends the wait below. The content must be rebuilt into a new
        // bundle before Unload, since it is read from the old one.
        void Evict(QovBehaviorEventModel e)
        {
            if (evicted is not null || !string.Equals(e.event_name, QovEventNameConstant.StartPlayPicture, StringComparison.Ordinal) || play.Game.CurLevelRoundImageInfo!.ImageIndex != 1)
                return;
            var id = play.Game.CurLevelRoundImageInfo.ImageId;
            var bundle = assets.GetImageAssetBundleFromCache(id)!;
            evicted = AssetBundle.LoadFromMemory(AssetBundle.Build(bundle.AssetNames.Select(n => KeyValuePair.Create(n, bundle.LoadBytes(n)!))));
            bundle.Unload();
        }

        // Subscribed before the picture is cleared, so the event cannot be missed. The finally
        // block removes the handler even if the wait fails, as the service is reached through a
        // shared instance.
        TrackService.Instance.BehaviorEventTracked += Evict;
        try
        {
            level.ClearPicture();
            play.RunUntil(() => evicted is not null, "the next picture to be due", 10);
        }
        finally
        {
            TrackService.Instance.BehaviorEventTracked -= Evict;
        }

        // Kept because the check after the bundle's return compares by reference: the screen must
        // end up showing this very slot.
        var next = play.Game.CurLevelRoundImageInfo!;
        Assert.True(screen.CutScenePanel!.IsLoading);
        Assert.False(screen.CutScenePanel.IsInCutSceneAnim);

        // The spinner counts towards the slow-download notice although no cut-scene animation runs; once.
        play.Run(UIPlayScreenDialog.DownloadWatchdogSeconds - 1);
        Assert.Null(UIManager.Instance.GetDialog(DialogID.DialogID_UIConnectionFailDialog));
        play.Run(1.5);
        var notice = Assert.IsType<UIConnectionFailDialog>(UIManager.Instance.GetDialog(DialogID.DialogID_UIConnectionFailDialog));
        Assert.Equal("linstall_slow", notice.ViewModel!.RetryReason);

        // As a player reads it and answers it: its text, then its own retry button once it is live.
        Assert.Equal(DialogUtil.DownloadConnectionFailViewModelInstallSlow.Content, notice._contentTMP!.text);
        // The retry button takes taps only after this delay, so an earlier tap would be lost and
        // the notice would stay.
        play.Run(UIConnectionFailDialog.WireDelay);
        play.Tap(UIConnectionFailDialog.RetryButtonName);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIConnectionFailDialog) is null, "the notice to close", 2);
        Assert.True(notice.RetryChosen);

        // The bundle comes back: the screen shows it without being asked again, and the picture plays on.
        assets.CacheImageAssetBundle(next.ImageId, evicted!);
        play.RunUntil(() => ReferenceEquals(screen.BaseDifferenceItem!.ImageInfo, next), "the next picture to show", 5);
        Assert.False(screen.CutScenePanel.IsLoading);
        play.Run(1);
        // Copied because the tap changes the live list: its first entry would then be another
        // point, and the check would say nothing about the tapped one.
        var unfound = play.Game.PlayerCurImageComplementaryList!.ListA.ToList();
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, unfound[0]);
        Assert.DoesNotContain(unfound[0], play.Game.PlayerCurImageComplementaryList!.ListA);
    }

    /// <summary>
    /// Leaves the level in the middle of the closing animation, by ending it (true) or by quitting
    /// it (false). Both ways must give the same result: no screen, no current level, no picture
    /// counted and no error logged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuittingOrEndingWhileAPictureClosesLeavesTheScreenAndTheLevelWithoutAnError(bool end)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelMendTests.TwoPictureKnockout().LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show", 60);
        // Read before the picture is cleared. An unchanged total at the end shows that the
        // interrupted change did not count the picture.
        var pictures = play.User.TotalPictureNum;

        level.ClearPicture();
        // Half a second puts the level inside the closing, and the check makes sure of it. If the
        // closing were already over, the rest of the test would prove nothing.
        play.Run(0.5);
        Assert.True(screen.CutScenePanel!.IsClosingPicture);

        // As the error dialog's end and the quit dialog's quit do: the level is left, then the screen closes.
        if (end)
            play.Game.PlayerEndGame();
        else
            play.Game.PlayerQuitGame();
        UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
        // Gives whatever the closing had still scheduled time to run against the closed screen and
        // the ended level, so that an error there reaches the log.
        play.Run(5);

        Assert.Null(UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog));
        Assert.Null(play.Game.CurLevelInfo);
        Assert.Equal(pictures, play.User.TotalPictureNum);
        Assert.DoesNotContain(play.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
