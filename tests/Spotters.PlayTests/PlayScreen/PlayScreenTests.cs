/*
 * Plays the guided first level and the timed challenge on the play screen with simulated taps,
 * wheel turns and time, and checks what the screen shows against the game's own data. Each test
 * owns one PlayTest: it launches the game, enters a level, and calls OpenPlayScreen before it
 * reads a panel. Taps start as picture coordinates and pass through the picture's transform and
 * the camera, so layout and zoom take part in every hit. Time moves only when a test runs frames
 * or seconds, so the order of runs and assertions matters. The static helpers are shared with the
 * zoom and panel tests.
 */
using System.Numerics;
using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>The guided first level played on the real play screen with taps, as a new player plays it.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenTests
{
    /// <summary>
    /// One continuous playthrough: each stage starts from the state the stage before it left, so
    /// the blocks cannot be reordered or run alone.
    /// </summary>
    [Fact]
    public void ANewPlayerFollowsTheArrowsUsesTheFreeHintMissesAndWinsLevelOneByTapping()
    {
        using var play = new PlayTest();
        var ended = new List<LevelLastRoundCallbackData>();
        play.Launch();
        // Subscribed before StartUp so that no end of a last round is missed. The list is both the
        // loop's stop signal and the source of the final result.
        play.Game.onLevelLastRoundFinished += (data, _) => ended.Add(data);
        play.StartUp();
        Assert.Equal(1, play.Game.CurLevelId);
        var screen = OpenPlayScreen(play);

        // The first picture waits for the target card.
        play.Run(1);
        Assert.False(screen.IsImageShown);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        // Both conditions are needed: the picture can count as shown while the cut scene still
        // lies over it, and a tap then would not reach the picture.
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        // Read before the hint is used, so the later comparison proves that the hint was free.
        var coins = play.User.Coins;

        // Picture 0: each arrow points at the next difference of the tutorial's order; a miss draws a cross.
        var slot = play.Game.CurLevelRoundImageInfo!;
        Assert.True(AssetServer.IsGuideImage(slot.ImageId));
        // One miss on each picture: both feed the same panel, hence two misses and two crosses
        // below.
        TapPicturePoint(play, screen.BaseDifferenceItem!, MissPoint(play));
        TapPicturePoint(play, screen.DifferenceItem!, MissPoint(play));
        Assert.Equal((2, 2), (screen.FindErrorPanel!.MissCount, screen.FindErrorPanel.FailTaps!.BusyCount));
        // Runs just past a cross's life. BusyCount falls to 0 while Count stays 2, so spent
        // crosses are kept in the pool rather than removed.
        play.Run(FindErrorPanel.FailTapLife + 0.1);
        Assert.Equal((0, 2), (screen.FindErrorPanel.FailTaps.BusyCount, screen.FindErrorPanel.FailTaps.Count));
        var order = new List<int>();
        // Finding the last difference either empties the list or moves the game on to another
        // picture object, and either one ends the loop. The reference check keeps the arrows of
        // the next picture out of the recorded order.
        while (play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false } list && ReferenceEquals(play.Game.CurLevelRoundImageInfo, slot))
        {
            // The arrow has to be waited for on each pass, because CurGuidePoint is read right
            // after it and decides where to tap.
            play.RunUntil(() => screen.GuidePanel!.IsDifferenceArrowShowing, "the tutorial arrow");
            var pointed = screen.GuidePanel!.CurGuidePoint!.ID;
            order.Add(pointed);
            Assert.True(screen.BaseDifferenceItem!.GetDifferenceItem(pointed)!.IsPrompting);
            TapPoint(play, screen.BaseDifferenceItem!, pointed);
            // The list was captured before the tap, so this also shows that a find removes the
            // point from that same list. The tap was on the base picture; the next line checks
            // that the other picture is marked too.
            Assert.DoesNotContain(pointed, list.ListA);
            Assert.True(screen.DifferenceItem!.GetDifferenceItem(pointed)!.IsFound);
        }

        // Where keeps the guide list's own order, so this compares order and not just content.
        // With a guide list of 4, 1, 3, taps on 4 then 3 pass, while 3 then 4 fail because the
        // filter still yields 4, 3.
        Assert.Equal(GuidePanel.DifferencePointGuideList.Where(order.Contains), order);

        // Picture 1: the free hint costs nothing and outlines an unfound difference on both pictures.
        play.RunUntil(() => !ReferenceEquals(play.Game.CurLevelRoundImageInfo, slot) && screen.GuidePanel!.IsFreePromptGuideShowing, "the free hint's bubble", 30);
        Assert.True(screen.PromptPanel!.IsFree);
        play.Tap("PromptButton");
        // Kept in a local because finding the hinted difference sets CurPrompt back to null.
        var hinted = screen.PromptPanel.CurPrompt!;
        Assert.Equal(coins, play.User.Coins);
        Assert.False(screen.GuidePanel!.IsFreePromptGuideShowing);
        Assert.True(screen.DifferenceItem!.GetDifferenceItem(hinted.ID)!.IsPrompting);
        TapPoint(play, screen.DifferenceItem!, hinted.ID);
        Assert.Null(screen.PromptPanel.CurPrompt);

        // Two wheel notches over a difference of the modified picture zoom both pictures about it; a tap there still finds it.
        var target = play.Game.PlayerCurImageComplementaryList!.ListA[0];
        var info = play.Game.CurPlayerImageInfo!.GetImageDifferencePointInfo(target)!;
        // Pos + Offset is the same centre that TapPoint aims at, so the wheel turns exactly over
        // the difference.
        Wheel(play, screen.DifferenceItem!, info.Pos + info.Offset, 2);
        var zoomed = screen.DifferenceScaleScrollRect!;
        // Each notch adds one WheelStep to the scale instead of multiplying it, so two notches
        // from 1 give 1 + 2 steps.
        Assert.Equal(1f + (2 * ScaleScrollRect.WheelStep), zoomed.ContentScale, 3);
        Assert.Equal(zoomed.ContentScale, screen.BaseScaleScrollRect!.ContentScale);
        Assert.True(System.Numerics.Vector2.Distance(zoomed.content!.anchoredPosition, screen.BaseScaleScrollRect.content!.anchoredPosition) < 0.01f);
        // A zoom about the picture's centre would leave the content at zero; the shift shows that
        // the zoom follows the pointer.
        Assert.NotEqual(System.Numerics.Vector2.Zero, zoomed.content.anchoredPosition);
        TapPoint(play, screen.BaseDifferenceItem!, target);
        Assert.DoesNotContain(target, play.Game.PlayerCurImageComplementaryList.ListA);
        // The same point and the opposite count must undo the zoom exactly, with no leftover
        // shift.
        Wheel(play, screen.DifferenceItem!, info.Pos + info.Offset, -2);
        Assert.Equal((1f, System.Numerics.Vector2.Zero), (zoomed.ContentScale, zoomed.content.anchoredPosition));
        // Clears what is left, always the first open point, and each tap must remove exactly one.
        // No tap follows the loop, so the level has to end by itself in the wait below.
        while (ended.Count == 0 && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false } left)
        {
            var count = left.ListACount;
            TapPoint(play, screen.BaseDifferenceItem!, left.ListA[0]);
            Assert.Equal(count - 1, left.ListACount);
        }

        play.RunUntil(() => ended.Count > 0, "the level to end", 30);
        Assert.True(ended[0].Result!.SelfPlayerWin);
        Assert.True(play.User.GuideData.DifferenceGuideFinished && play.User.GuideData.FreePromptGuideFinished);
    }

    /// <summary>The level's loading screen (or the timed level's start) opens the play screen.</summary>
    internal static UIPlayScreenDialog OpenPlayScreen(PlayTest play)
    {
        // The type test in the condition is what makes the cast and the null-forgiving operator on
        // the next line hold.
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is UIPlayScreenDialog, "the play screen to open", 60);
        return (UIPlayScreenDialog)UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog)!;
    }

    /// <summary>Taps the centre of a difference's click area, computed from the picture record, not from the screen's objects.</summary>
    internal static void TapPoint(PlayTest play, DifferenceItem picture, int pointId)
    {
        var info = play.Game.CurPlayerImageInfo!.GetImageDifferencePointInfo(pointId)!;
        TapPicturePoint(play, picture, info.Pos + info.Offset);
        // Callers assert on the find straight after, so the tap gets two frames to take effect.
        play.RunFrames(2);
    }

    /// <summary>Taps a point of a picture in picture coordinates (origin at its centre, y up).</summary>
    internal static void TapPicturePoint(PlayTest play, DifferenceItem picture, Vector2 point)
    {
        play.World.MakeCurrent();
        // The transform is read outside the normal frame, so pending layout is applied first;
        // otherwise the tap could land where the picture used to be.
        UIRoot.For(play.World).ForceRebuildLayout();
        var world = picture.RectTransform.TransformPoint(new Vector3(point, 0));
        play.TapScreen(UIRoot.For(play.World).Camera.WorldToScreenPoint(world));
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> over a point of a picture.</summary>
    internal static void Wheel(PlayTest play, DifferenceItem picture, Vector2 point, int notches)
    {
        play.World.MakeCurrent();
        var camera = UIRoot.For(play.World).Camera;
        // Worked out once, before the first notch: the pointer rests on one screen spot while the
        // picture grows or shrinks beneath it.
        var screen = camera.WorldToScreenPoint(picture.RectTransform.TransformPoint(new Vector3(point, 0)));
        // One notch a frame, so each is handled as a step of its own: -2 gives two frames of -1,
        // and 0 does nothing.
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            play.World.Input.SetPointer(camera.ScreenToRenderer(screen));
            play.World.Input.AddWheel(Math.Sign(notches));
            play.RunFrames(1);
        }
    }

    /// <summary>A point of the current picture that lies on no difference.</summary>
    internal static Vector2 MissPoint(PlayTest play)
    {
        // Takes in differences already found as well, so the spot stays clear of them all and is
        // the same on every call for one picture.
        var points = play.Game.CurPlayerImageInfo!.PointInfos!.Values;
        // Scans a 20-unit grid row by row from the bottom left corner, (-300, -400), and returns
        // the first point more than 160 units from every difference's centre.
        for (var y = -400; y <= 400; y += 20)
        {
            for (var x = -300; x <= 300; x += 20)
            {
                var p = new Vector2(x, y);
                if (points.All(d => Vector2.Distance(p, d.Pos + d.Offset) > 160))
                    return p;
            }
        }

        // Failing here is clearer than returning a point that might hit a difference and upset a
        // miss count later.
        throw new InvalidOperationException("no free spot on the picture");
    }
}

/// <summary>The timed challenge's countdown on the real play screen.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenCountdownTests
{
    [Fact]
    public void TheCountdownStandsStillUnfocusedCoveredOrInTheBackgroundBlinksFromTenAndMissesRunItOut()
    {
        using var play = new PlayTest();
        play.Launch();
        new Level.LevelScript(play).OnTheMap();
        var user = play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        // Fills today's challenge, whose first level is read on the next line, so it has to come
        // before the start.
        user.TimedChallengeData.InitToday();
        var timed = user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0];
        play.Game.StartTimedChallenge(timed.LevelID);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        play.RunUntil(() => screen.CheckTimeChallengeCountDown, "the countdown to start");
        var total = play.Game.CurTimedChallengeLevelTime;
        Assert.Equal(Spotters.Game.Helper.Time.TimeUtils.GetDateTimeWithMMSS(TimeSpan.FromSeconds(total)), screen.CountdownText);
        Assert.False(screen.LevelStarPanel!.gameObject.activeSelf);
        Assert.False(screen.SettingPanel!.gameObject.activeSelf);

        // The clock drops in whole seconds: 2.5 s takes off 2. Stopping half way between two ticks
        // keeps the check away from a tick's edge.
        play.Run(2.5);
        var left = screen.TimeChallengeCountDownTime;
        Assert.Equal(total - 2, left);
        // Three interruptions follow, each 3 s long, so a clock that kept running would visibly
        // differ from the value in left.
        play.World.HasFocus = false;
        play.Run(3);
        Assert.Equal(left, screen.TimeChallengeCountDownTime);
        play.World.HasFocus = true;
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UISettingDialog, null);
        play.Run(3);
        Assert.Equal(left, screen.TimeChallengeCountDownTime);
        UIManager.Instance.CloseDialog(DialogID.DialogID_UISettingDialog);
        play.Host.Pause();
        play.Run(3);
        play.Host.Resume();
        // Read only after Resume, so time spent in the background must not be taken off on return
        // either.
        Assert.Equal(left, screen.TimeChallengeCountDownTime);

        // The limit grows with the level's own time, as nearly the whole countdown has to run
        // here.
        play.RunUntil(() => screen.TimeChallengeCountDownTime == 10, "ten seconds left", total + 30);
        Assert.Equal(("00:10", false, false, true), (screen.CountdownText, screen.ThirtyCountDownArmed, screen.TenCountDownArmed, screen.IsTimeBlinking));

        // Every third miss takes time off; one that reaches 0 opens the time-end dialog at once.
        for (var i = 0; i < 3; i++)
            PlayScreenTests.TapPicturePoint(play, screen.BaseDifferenceItem!, PlayScreenTests.MissPoint(play));
        play.RunFrames(2);
        // About ten seconds were left and the third miss takes off enough to end them; the clock
        // stops at 0 and does not go negative.
        Assert.Equal(0, screen.TimeChallengeCountDownTime);
        Assert.False(screen.CheckTimeChallengeCountDown);
        Assert.NotNull(UIManager.Instance.GetDialog(DialogID.DialogID_UILimitChallengeTimeEndDialog));
        Assert.Equal(1, screen.FindErrorPanel!.SubtractTimes!.BusyCount);
        // Three misses must send exactly one deduction; Single fails on none as well as on two.
        var deduct = Assert.Single(play.Sent(Spotters.Game.QovEventSystem.QovEventNameConstant.DeductChallengeTime));
        Assert.Equal(Spotters.Game.VrelClient.VrelConfigCache.Instance.RemoteConfig.misc_config.timed_challenge_config.fail_tap_subtract_time, deduct.deduct_time);
    }

    [Fact]
    public void TheCountdownRestartsOnlyOnceNothingCoversThePlayScreen()
    {
        using var play = new PlayTest();
        play.Launch();
        new Level.LevelScript(play).OnTheMap();
        var user = play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        play.Game.StartTimedChallenge(user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0].LevelID);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => screen.CheckTimeChallengeCountDown, "the countdown to start", 10);

        // A dialog over the screen, a tip over that dialog: the tip's close reveals both, the dialog still covers.
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UISettingDialog, null);
        // Taken once the dialog already covers the screen, so any later change means that the
        // clock ran while covered.
        var left = screen.TimeChallengeCountDownTime;
        Spotters.Game.UI.Dialogs.DialogUtil.ShowTips("Saved");
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UICommonTipsDialog) is null, "the tip to go", 5);
        play.Run(3);
        Assert.Equal(left, screen.TimeChallengeCountDownTime);
        Assert.False(screen.CheckTimeChallengeCountDown);

        // The player closes the dialog with its own tap area: the countdown runs on.
        play.Dismiss(DialogID.DialogID_UISettingDialog);
        Assert.True(screen.CheckTimeChallengeCountDown);
        play.Run(2.5);
        // Only a drop is checked, not its size, because the part of a second used up before the
        // dialog opened is not known here.
        Assert.True(screen.TimeChallengeCountDownTime < left);
    }
}
