/*
 * Walks one play screen through its interrupting dialogs in a single run and takes a picture at
 * each chosen moment. The steps depend on each other: ten missed taps build up the two warnings
 * and then the error, and the coin balance set before each payment decides how the error reacts.
 * Waits on dialog or animator state fix the starting point, and short delays after them pick the
 * moment within an animation.
 */
using Spotters.Game.Play.ConfirmQuit;
using Spotters.Game.Play.FindDifferenceError;
using Spotters.Game.Play.FindDifferenceWarning;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `level-dialog-shots &lt;folder&gt;`: the guided level in the window with its wrong-tap warning counting down, the
/// error as it opens, steps back for the shop and leaves after paying, and the quit confirmation popping in.
/// </summary>
internal static class LevelDialogShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    /// <summary>
    /// Each helper returns its own sequence of frames, so it must be looped over and yielded again;
    /// calling it without the loop would run none of its steps.
    /// </summary>
    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;
        foreach (var y in d.Seconds(1))
            yield return y;
        PlayScreenBench.Driver.OpenPlayScreen(game);
        foreach (var y in d.Seconds(0.5))
            yield return y;
        manager.CloseDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog);
        var screen = (UIPlayScreenDialog)manager.GetDialog(DialogID.DialgoID_UIPlayScreenDialog)!;
        // Both conditions matter, since the picture can be shown while the cut scene still covers
        // it.
        foreach (var y in d.Wait(() => screen.IsImageShown && !screen.CutScenePanel!.IsShown, "the first picture"))
            yield return y;
        screen.GuidePanel!.EndDifferencePointGuide(true);

        // Four misses in a row: the first of a run never counts, the next three bring the warning.
        var board = ScoreboardService.Instance;
        for (var i = 0; i < 4; i++)
            board.PlayerFailTap();
        // Fetched with no frame in between, so this relies on the fourth miss opening the warning
        // synchronously.
        var warning = manager.GetDialog<UIFindDifferenceWarningDialog>()!;
        foreach (var y in d.Wait(() => warning.ShownDigit == 3, "the digit 3"))
            yield return y;
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("01-warning-countdown-3.png"))
            yield return y;
        // Waiting for the close state, not a fixed time, ties the next picture to the animation:
        // it is taken a quarter of a second into closing.
        foreach (var y in d.Wait(() => warning._animator!.IsInState(UIFindDifferenceWarningDialog.CloseAnimState), "the warning's close state"))
            yield return y;
        foreach (var y in d.Seconds(0.25))
            yield return y;
        foreach (var y in d.Shot("02-warning-closing.png"))
            yield return y;
        // A closed dialog is no longer returned by the manager, so null marks the end of the
        // closing animation. The next misses start only after that.
        foreach (var y in d.Wait(() => manager.GetDialog<UIFindDifferenceWarningDialog>() is null, "the warning to close"))
            yield return y;

        // Three more warn with none left; three after that bring the error.
        for (var i = 0; i < 3; i++)
            board.PlayerFailTap();
        foreach (var y in d.Wait(() => manager.GetDialog<UIFindDifferenceWarningDialog>() is null, "the second warning to close"))
            yield return y;
        for (var i = 0; i < 3; i++)
            board.PlayerFailTap();
        var error = manager.GetDialog<UIFindDifferenceErrorDialog>()!;
        // Caught 0.12 seconds in, while still opening; the next picture follows after a further
        // 0.6 seconds, when it has settled.
        foreach (var y in d.Seconds(0.12))
            yield return y;
        foreach (var y in d.Shot("03-error-opening.png"))
            yield return y;
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("04-error.png"))
            yield return y;

        // Short of coins: the shop covers the error, which plays its close state.
        game.UserData!.Coins = 9;
        // Nine coins do not cover the price, so this press leads to the shop and the error dialog
        // stays alive underneath.
        error.OnPayButtonClicked();
        foreach (var y in d.Seconds(0.2))
            yield return y;
        foreach (var y in d.Shot("05-error-covered-by-shop.png"))
            yield return y;
        manager.CloseTopDialog();
        // The same error instance returns to its open state once the shop is gone, which is why
        // the reference is reused for the second payment.
        foreach (var y in d.Wait(() => error._animator!.IsInState(UIFindDifferenceErrorDialog.OpenAnimState), "the error to come back"))
            yield return y;
        foreach (var y in d.Seconds(0.4))
            yield return y;
        // Enough coins this time, so the same button closes the error instead of opening the shop.
        game.UserData.Coins = 100;
        error.OnPayButtonClicked();
        foreach (var y in d.Seconds(0.25))
            yield return y;
        foreach (var y in d.Shot("06-error-paid-closing.png"))
            yield return y;
        foreach (var y in d.Wait(() => manager.GetDialog<UIFindDifferenceErrorDialog>() is null, "the error to close"))
            yield return y;

        // A find, then the quit confirmation with the round's score.
        var slot = game.CurLevelRoundImageInfo!;
        // Takes the first entry of the current picture's difference list, so the score shown in
        // the quit dialog includes a find.
        game.PlayerFindDifference(slot.ImageId, game.PlayerCurImageComplementaryList!.ListA[0], true);
        foreach (var y in d.Seconds(1))
            yield return y;
        manager.ShowDialogSync(DialogID.DialogID_UIConfirmQuitDialog, null);
        foreach (var y in d.Seconds(0.04))
            yield return y;
        foreach (var y in d.Shot("07-quit-opening.png"))
            yield return y;
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("08-quit.png"))
            yield return y;
        manager.GetDialog<UIConfirmQuitDialog>()!.Close();
    }
}
