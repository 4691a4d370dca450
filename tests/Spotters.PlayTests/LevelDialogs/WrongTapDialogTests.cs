using Spotters.Game.Data.Content;
using Spotters.Game.Play.FindDifferenceError;
using Spotters.Game.Play.FindDifferenceWarning;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.LevelDialogs;

/// <summary>Misses tapped on the real play screen bring up the warning twice, then the error; paying or ending decides.</summary>
[Collection(PlayCollection.Name)]
public sealed class WrongTapDialogTests
{
    [Fact]
    public void MissesWarnTwiceWithACountdownThenErrAndPayingGoesOnOnceTheShopHasBeenVisited()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = InLevel(play, level);
        var opened = new Dictionary<DialogBase, double>();
        UIManager.Instance.OnDialogOpened += d => opened[d] = play.GameSeconds;
        var opponent = (RobotBase)level.Competition.CurLevelRobots[0];
        var opponentBoard = level.Scoreboard.GetPlayerScoreboardInfo(opponent.CharacterData.CharacterId)!;

        // The first miss of a run never counts: the third counted one is the fourth tap.
        Miss(play, screen, 3);
        Assert.Null(Warning);
        Miss(play, screen, 1);
        var warning = Warning!;
        Assert.Equal(DialogID.DialogID_UIFindDifferenceWarningDialog, play.TopDialog);
        Assert.Equal("(Warnings remaining:1)", warning._warningsText!.text);

        // A tap while the warning shows lands on its mask; the opponents keep finding meanwhile.
        var misses = screen.FindErrorPanel!.MissCount;
        Miss(play, screen, 1);
        Assert.Equal(misses, screen.FindErrorPanel.MissCount);
        level.Race(opponent);
        var timeline = CountDown(play, warning, opened[warning], 1f / 60);
        Assert.True(opponentBoard.Score > 0, "the opponents stood still while the warning was open");
        level.Freeze(opponent);
        AssertCountdown(timeline, 1f / 60);

        // Under coarse frames the digits still come in order and the dialog still closes by itself.
        Miss(play, screen, 3);
        warning = Warning!;
        Assert.Equal("(Warnings remaining:0)", warning._warningsText!.text);
        AssertCountdown(CountDown(play, warning, opened[warning], 0.1f), 0.1f);

        Miss(play, screen, 3);
        var error = Error!;
        Assert.Equal(DialogID.DialogID_UIFindDifferenceErrorDialog, play.TopDialog);
        Assert.Equal("10", error._priceText!.text);
        Assert.Equal(3, play.Sent("show_warning_notice").Count);
        Assert.Equal(3, play.User.UmengEventData.ShowWarningPageTimes);

        // Nine coins are not enough: the shop opens over the error, which steps back until the shop has gone.
        play.User.Coins = 9;
        play.Tap(FindDifferenceErrorTemplate.PayButtonName);
        var shop = play.TopDialog!.Value;
        Assert.Contains(shop, new[] { DialogID.DialogID_UIShopDialog, DialogID.DialogID_UIConnectionFailDialog });
        Assert.Same(error, Error);
        Assert.Equal((9, 9), (play.User.Coins, level.Scoreboard.TotalFailTapCount));
        Assert.True(error._animator!.IsInState(UIFindDifferenceErrorDialog.CloseAnimState));
        play.Dismiss(shop);
        Assert.True(error._animator.IsInState(UIFindDifferenceErrorDialog.OpenAnimState));

        // Coins bought in the shop pay on the second try; the level goes on with a fresh count.
        play.User.Coins = 10;
        play.RunFrames(30);
        play.Tap(FindDifferenceErrorTemplate.PayButtonName);
        Assert.Equal((0, 0), (play.User.Coins, level.Scoreboard.TotalFailTapCount));
        play.RunUntil(() => Error is null, "the error to close", UIFindDifferenceErrorDialog.CloseDelay + 0.1);
        Assert.Equal(["pay_coins", "pay_coins"], play.Sent("answer_3rd_warning").Select(e => e.answer));
        Assert.Contains(play.Sent("use_coins"), e => string.Equals(e.change_reason, "warning", StringComparison.Ordinal));
        Assert.Same(screen, UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog));
        Assert.Equal(GameMode.PLAYING_MODE, play.User.GameMode);
        Miss(play, screen, 1);
        Assert.Equal(1, level.Scoreboard.TotalFailTapCount);
    }

    [Fact]
    public void EndingFromTheErrorClosesThePlayScreenAtOnceAndLosesTheLevelWithTheCoolDown()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = InLevel(play, level);
        var failures = play.Counted("failure_reason").Count;
        for (var warnings = 0; warnings < 2; warnings++)
        {
            Miss(play, screen, warnings == 0 ? 4 : 3);
            play.RunUntil(() => Warning is null, "the warning to close", 6);
        }

        Miss(play, screen, 3);
        var error = Error!;

        play.Tap(FindDifferenceErrorTemplate.EndButtonName);

        Assert.True(screen.isClosed);
        Assert.False(error.isClosed);
        var user = play.User;
        Assert.True(user.InCD);
        Assert.Equal((GameConstant.CD_REASON_FAIL_LEVEL, GameMode.CD_TIME_MODE, 0), (user.CDReason, user.GameMode, play.Game.CurLevelId));
        Assert.Equal("3_warning", Assert.Single(play.Sent("fail_level")).fail_reason);
        Assert.Equal("quit", Assert.Single(play.Sent("answer_3rd_warning")).answer);
        Assert.Equal("warning_limit", play.Counted("failure_reason").Skip(failures).Single().Values.Values.Single());
        play.RunUntil(() => Error is null && UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is null, "the error and the play screen to close", UIFindDifferenceErrorDialog.CloseDelay + 1);
        Assert.Empty(level.Results);
    }

    private static UIFindDifferenceWarningDialog? Warning => UIManager.Instance.GetDialog<UIFindDifferenceWarningDialog>();

    private static UIFindDifferenceErrorDialog? Error => UIManager.Instance.GetDialog<UIFindDifferenceErrorDialog>();

    /// <summary>A one-round knockout against still opponents, on its first picture.</summary>
    internal static UIPlayScreenDialog InLevel(PlayTest play, LevelScript level)
    {
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 1).LevelID, RobotType.BalanceStupid);
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is not null, "the target card");
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        return screen;
    }

    /// <summary>Taps a spot of the picture that holds no difference, <paramref name="taps"/> times.</summary>
    internal static void Miss(PlayTest play, UIPlayScreenDialog screen, int taps)
    {
        for (var i = 0; i < taps; i++)
            PlayScreenTests.TapPicturePoint(play, screen.BaseDifferenceItem!, PlayScreenTests.MissPoint(play));
    }

    /// <summary>Runs frames of <paramref name="delta"/> until the warning has closed: the game time since its opening of each
    /// change of digit.</summary>
    private static List<(double At, int? Digit)> CountDown(PlayTest play, UIFindDifferenceWarningDialog warning, double start, float delta)
    {
        var timeline = new List<(double At, int? Digit)> { (0, null) };
        while (UIManager.Instance.Dialogs.Contains(warning))
        {
            Assert.True(play.GameSeconds - start < 10, "the warning did not close by itself");
            play.RunFrames(1, delta);
            var digit = warning.ShownDigit;
            if (UIManager.Instance.Dialogs.Contains(warning) && digit != timeline[^1].Digit)
                timeline.Add((play.GameSeconds - start, digit));
        }

        timeline.Add((play.GameSeconds - start, -1));
        return timeline;
    }

    /// <summary>3, 2, 1 and 0 about a second apart from 0.5 s, then closed at 4.54 s; each wait may end up to a frame late.</summary>
    private static void AssertCountdown(List<(double At, int? Digit)> timeline, float delta)
    {
        int?[] digits = [null, 3, null, 2, null, 1, null, 0, null, -1];
        double[] due = [0, 0.5, 1.02, 1.5, 2.02, 2.5, 3.02, 3.5, 4.0, 4.54];
        Assert.Equal(digits, timeline.Select(t => t.Digit));
        for (var i = 0; i < due.Length; i++)
            Assert.InRange(timeline[i].At, due[i] - delta - 1e-3, due[i] + ((i + 1) * delta) + 1e-3);
    }
}
