using Spotters.Game.Data.Content;
using Spotters.Game.Play.ConfirmQuit;
using Spotters.Game.Play.FindDifferenceError;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.LevelDialogs;

/// <summary>The quit confirmation over the real play screen, opened by its id and from the in-level settings menu.</summary>
[Collection(PlayCollection.Name)]
public sealed class ConfirmQuitTests
{
    [Fact]
    public void TheQuitConfirmationShowsTheRoundScoreContinueKeepsPlayingAndQuitLeavesWithTheCoolDown()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = WrongTapDialogTests.InLevel(play, level);
        var levelId = play.Game.CurLevelId;

        // Before the round's first find the score is 0; Continue leaves the level as it was.
        var quit = Open(play);
        Assert.Equal("<voffset=0.1em><sprite=3></voffset> 0", quit.m_TMP_StarNum!.text);
        Assert.NotNull(quit.m_TMP_StarNum.spriteTable?[3]);
        play.Tap(ConfirmQuitTemplate.ContinueButtonName);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIConfirmQuitDialog) is null, "the confirmation to close", 2);
        Assert.Equal((levelId, GameMode.PLAYING_MODE, false), (play.Game.CurLevelId, play.User.GameMode, screen.isClosed));

        // One find is worth its point and the first-finder bonus; this time the player leaves through the settings menu.
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, play.Game.PlayerCurImageComplementaryList!.ListA[0]);
        play.Tap("SettingButton").Run(SettingPanel.FoldTime).Tap("ExitLevelButton").RunFrames(30);
        quit = UIManager.Instance.GetDialog<UIConfirmQuitDialog>()!;
        Assert.Equal(DialogID.DialogID_UIConfirmQuitDialog, play.TopDialog);
        Assert.Equal("<voffset=0.1em><sprite=3></voffset> 2", quit.m_TMP_StarNum!.text);

        play.Tap(ConfirmQuitTemplate.QuitButtonName);

        Assert.True(screen.isClosed && quit.isClosed);
        var user = play.User;
        Assert.True(user.InCD);
        Assert.Equal((GameConstant.CD_REASON_QUIT_GAME, 12, GameMode.CD_TIME_MODE, 0), (user.CDReason, user.CDMinutes, user.GameMode, play.Game.CurLevelId));
        Assert.Single(play.Sent("quit_game"));
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the play screen and the confirmation to close", 2);
    }

    [Fact]
    public void PopUpsOfALevelLeaveWithItsPlayScreenWithoutActingOnIt()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        WrongTapDialogTests.InLevel(play, level);
        var quit = Open(play);
        var error = UIManager.Instance.ShowDialogSync<UIFindDifferenceErrorDialog>(DialogID.DialogID_UIFindDifferenceErrorDialog, 10)!;
        var coins = play.User.Coins;

        // Whatever ends the level closes its screen; what was open over it must not pay, quit or end afterwards.
        UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is null, "the play screen to close", 2);

        Assert.True(quit.isClosed && error.isClosed);
        Assert.Equal(coins, play.User.Coins);
        Assert.False(play.User.InCD);
        Assert.Empty(play.Sent("quit_game"));
        Assert.Empty(play.Sent("answer_3rd_warning"));
    }

    private static UIConfirmQuitDialog Open(PlayTest play)
    {
        var quit = UIManager.Instance.ShowDialogSync<UIConfirmQuitDialog>(DialogID.DialogID_UIConfirmQuitDialog)!;
        Assert.NotNull(quit);
        play.RunFrames(30);
        return quit;
    }
}
