/*
 * Walks the running game through the daily bonus and the daily challenge and takes ten pictures on
 * the way. Run passes Script to PlayScreenBench.Shots; Script sets up the player's data, opens
 * dialogs through UIManager, calls their handlers directly, and yields while the driver lets time
 * pass or takes a shot. The steps build on one another: props added early count towards the later
 * layouts, so reordering them changes the pictures. The last part moves to the next day and enters
 * a level, with CloseStandIns clearing what opens before the picture.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.DailyBonus;
using Spotters.Game.Meta.DailyChallenge;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `daily-shots &lt;folder&gt;`: the daily features in the window against the local server: the map with the Daily
/// button, the bonus before and during its claim, the daily challenge in its three layouts, and the play screen's
/// panel open over a picture with a prop's pop-up.
/// </summary>
internal static class DailyShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        // A returning player past level 11 with day 5 of the challenge open: two of its three props begun.
        foreach (var y in d.ReturningPlayer(11))
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;
        var user = game.UserData!;
        user.Coins = 480;
        // The day is set before CheckUnlock and InitToday, and today's data is read only after
        // them, because the code below relies on that lookup not being null.
        user.DailyChallengeData.LastDailyChallengeDayId = 5;
        UnlockService.Instance.CheckUnlock();
        user.DailyChallengeData.InitToday(user.LastStoreLocalTimestamp);
        var today = user.DailyChallengeData.GetDailyChallengeToDayData()!;
        today.AddProp(1, 1);
        today.AddProp(3, 1);
        manager.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("daily-01-map-daily-button.png"))
            yield return y;

        var bonus = (UIDailyBonusDialog)manager.ShowDialogSync(DialogID.DialogID_UIDailyBonusDialog, null)!;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("daily-02-bonus-before.png"))
            yield return y;
        // Runs the button's handler without a pointer click. The shot 0.75 s later has to fall
        // within the claim, before the dialog closes, which is what the wait after the shot looks
        // for.
        bonus._claimButton!.onClick!.Invoke();
        foreach (var y in d.Seconds(0.75))
            yield return y;
        foreach (var y in d.Shot("daily-03-bonus-coins-flying.png"))
            yield return y;
        foreach (var y in d.Wait(() => bonus.isClosed, "the bonus to close"))
            yield return y;
        foreach (var y in d.Seconds(0.6))
            yield return y;

        var challenge = (UIDailyChallengeDialog)manager.ShowDialogSync(DialogID.DialogID_UIDailyChallengeDialog, null)!;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("daily-04-challenge-collecting.png"))
            yield return y;
        challenge.CloseDialog();
        foreach (var y in d.Seconds(1))
            yield return y;

        // Added while the dialog is closed, so it opens on the new counts. With the two earlier
        // calls the amounts passed come to two of each prop: 1 + 1, 0 + 2 and 1 + 1.
        today.AddProp(1, 1);
        today.AddProp(2, 2);
        today.AddProp(3, 1);
        challenge = (UIDailyChallengeDialog)manager.ShowDialogSync(DialogID.DialogID_UIDailyChallengeDialog, null)!;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("daily-05-challenge-ready.png"))
            yield return y;
        challenge.OnClaimButtonClicked();
        foreach (var y in d.Seconds(0.7))
            yield return y;
        foreach (var y in d.Shot("daily-06-challenge-claiming.png"))
            yield return y;
        foreach (var y in d.Wait(() => challenge.isClosed, "the challenge to close"))
            yield return y;
        foreach (var y in d.Seconds(0.6))
            yield return y;
        // Opened once more to show the state after the claim, so the claiming dialog has to be
        // closed by now.
        challenge = (UIDailyChallengeDialog)manager.ShowDialogSync(DialogID.DialogID_UIDailyChallengeDialog, null)!;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("daily-07-challenge-claimed.png"))
            yield return y;
        challenge.CloseDialog();
        foreach (var y in d.Seconds(1))
            yield return y;

        // The next day's challenge, begun, over a level's picture.
        game.DailyChallengeStrideDay();
        // Fetched again because the day has moved on; the data held in today was read for the day
        // before.
        var next = user.DailyChallengeData.GetDailyChallengeToDayData()!;
        next.AddProp(2, 1);
        foreach (var y in d.Shot("daily-08-map-red-point.png"))
            yield return y;
        // Takes the first final elimination level numbered 11 or lower, in line with the progress
        // given to the player at the start. First throws if the configuration holds none.
        var level = DataManager.Instance.LevelInfos.Values.First(l => l.LevelType == LevelType.FinalElimination && l.LevelID <= 11);
        game.StartGame(level.LevelID, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, false);
        // CloseStandIns runs on every poll for its side effect, and its constant true lets the
        // test go on to the play screen. The type pattern is also false for a missing dialog, so
        // the wait covers the time before the screen exists.
        foreach (var y in d.Wait(() => CloseStandIns() && manager.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is UIPlayScreenDialog { IsImageShown: true }, "the level's picture", 120))
            yield return y;
        foreach (var y in d.Seconds(1.5))
            yield return y;
        var screen = (UIPlayScreenDialog)manager.GetDialog(DialogID.DialgoID_UIPlayScreenDialog)!;
        var panel = screen.DailyChallengePanel!;
        panel.OnDailyChallengeButtonClicked();
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("daily-09-panel-open.png"))
            yield return y;
        panel.CloseContent();
        foreach (var y in d.Seconds(0.5))
            yield return y;
        // The prop goes into the data first, then the pop-up is played for the same prop 2. With
        // the one added before the level started, the amounts passed for it come to two.
        next.AddProp(2, 1);
        panel.PlayGetPropAnim(2);
        foreach (var y in d.Seconds(1.3))
            yield return y;
        foreach (var y in d.Shot("daily-10-panel-get-prop.png"))
            yield return y;
        foreach (var y in d.Seconds(2))
            yield return y;
    }

    /// <summary>Closes the match screens and stand-ins before the level's first picture.</summary>
    private static bool CloseStandIns()
    {
        var manager = UIManager.Instance;
        // Spares the play screen, the main dialog and the two level loading dialogs. At most the
        // top dialog is closed per call, so a stack of them is cleared over successive polls.
        if (manager.GetTopDialog() is { } top && top is not UIPlayScreenDialog && top.DialogId != DialogID.DialogID_UIMainDialog
            && top.DialogId is not (DialogID.DialogID_UIFinalEliminationLevelLoadingDialog or DialogID.DialogID_UIChampionshipLevelLoadingDialog))
        {
            top.Close();
        }

        return true;
    }
}
