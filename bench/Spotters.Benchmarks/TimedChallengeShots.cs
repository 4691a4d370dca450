/*
 * Plays a fixed walk through the timed challenge inside the running game and saves ten numbered
 * pictures on the way. Run hands Script to the play-screen bench, whose driver steps it. Script
 * presses buttons by calling the dialogs' click handlers, then yields through the driver's waits
 * until the game has caught up. PassLevel opens a level from the map and FinishOpenLevel completes
 * whichever level is already open. The order matters throughout, since each step relies on the
 * dialog and the progress left by the one before.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.TimedChallenge;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `timed-shots &lt;folder&gt;`: the timed challenge in the window: the entry button, the invitation, the map, a level
/// passed and its success dialog counting, the marker mid-hop, time running out with both continues, the warning
/// before giving up, and the pot claimed into the coin box.
/// </summary>
internal static class TimedChallengeShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    /// <summary>
    /// The cast gives null when the lookup finds nothing or finds a dialog of another type, so
    /// callers can use one pattern to test both presence and state.
    /// </summary>
    private static T? Get<T>(DialogID id)
        where T : DialogBase => UIManager.Instance.GetDialog(id) as T;

    /// <summary>
    /// Looked up afresh on each read, so a wait condition using it notices the dialog opening or
    /// closing between polls.
    /// </summary>
    private static UIPlayScreenDialog? Screen => Get<UIPlayScreenDialog>(DialogID.DialgoID_UIPlayScreenDialog);

    private static UITimedChallengeMapDialog? Map => Get<UITimedChallengeMapDialog>(DialogID.DialogID_UITimedChallengeMapDialog);

    /// <summary>
    /// An iterator method cannot yield a whole sequence at once, so each driver call is looped over
    /// and its items passed on one by one. Skipping such a loop would skip the wait or the picture,
    /// because the driver's sequence does its work only while it is enumerated.
    /// </summary>
    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = GameService.Instance;
        var user = game.UserData!;
        // Fixes the guide flag, the coin count and the unlock before the day's challenge is
        // initialised and the entry button refreshed, so the walk starts from these values
        // whatever the user data held.
        user.GuideData.IsGuideUser = false;
        user.Coins = 240;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        // The condition also acts: each poll closes whatever is open except the main dialog, so a
        // popup that appears late is closed on a later poll. ToList takes a copy, which lets Close
        // change the dialog collection during the loop.
        foreach (var y in d.Wait(() =>
        {
            foreach (var dialog in UIManager.Instance.Dialogs.ToList())
            {
                if (dialog is { isClosed: false, DialogId: not DialogID.DialogID_UIMainDialog })
                    dialog.Close();
            }

            return UIManager.Instance.GetTopDialog() is UIMainDialog;
        }, "the main screen alone"))
        {
            yield return y;
        }

        Get<UIMainDialog>(DialogID.DialogID_UIMainDialog)!._timedChallengeEnterButton!.RefreshCountDownState();
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("timed-01-entry-button.png"))
            yield return y;

        var invitation = UIManager.Instance.ShowDialogSync<UINewTimedChallengeDialog>(DialogID.DialogID_UINewTimedChallengeDialog, true)!;
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("timed-02-invitation.png"))
            yield return y;
        invitation.OnGoButtonClicked();
        foreach (var y in d.Wait(() => Map is { } && UIManager.Instance.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, "the map"))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("timed-03-map.png"))
            yield return y;

        // Level 1 passed: the success dialog counts its coins in, then the marker hops on.
        foreach (var y in PassLevel(d, game))
            yield return y;
        foreach (var y in d.Wait(() => Get<UILimitChallengeExcellentDialog>(DialogID.DialogID_UILimitChallengeExcellentDialog) is { IsPlayScreenAlphaExitFrameTrigger: false }, "the success dialog"))
            yield return y;
        foreach (var y in d.Seconds(1.6))
            yield return y;
        foreach (var y in d.Shot("timed-04-excellent.png"))
            yield return y;
        // Held in a local so that both hop waits watch the same map instance. The first wait
        // catches the hop starting; without it, the second could succeed before the marker had
        // moved.
        var map = Map!;
        foreach (var y in d.Wait(() => map.IsHopping, "the hop"))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("timed-05-marker-mid-hop.png"))
            yield return y;
        foreach (var y in d.Wait(() => !map.IsHopping, "the hop's end"))
            yield return y;

        // Level 2 runs out of time: both continues offered, then the warning before giving up; coins buy time.
        map.OnPlayButtonClicked();
        foreach (var y in d.Wait(() => Screen is { IsImageShown: true, CheckTimeChallengeCountDown: true }, "level 2's picture"))
            yield return y;
        // Takes away exactly the time that is left, so the countdown runs out at once and the
        // level need not be waited through.
        Screen!.SubtractTime(Screen.TimeChallengeCountDownTime);
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("timed-06-time-end.png"))
            yield return y;
        // The same dialog instance serves both steps: its close button brings up the warning, and
        // the coin continue is then pressed on it.
        var end = Get<UILimitChallengeTimeEndDialog>(DialogID.DialogID_UILimitChallengeTimeEndDialog)!;
        end.OnCloseButtonClicked();
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("timed-07-give-up-warning.png"))
            yield return y;
        end.OnCostCoinContinueButtonClicked();
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("timed-08-time-added.png"))
            yield return y;
        // Level 2 is still open after the added time, so it is finished directly; PassLevel would
        // press Play on the map again.
        foreach (var y in FinishOpenLevel(d, game))
            yield return y;

        // The remaining levels, then the pot.
        while (user.TimedChallengeData.TimedChallengeState == TimedChallengeState.Ongoing)
        {
            foreach (var y in d.Wait(() => Map is { IsHopping: false, IsPlayShown: true } && Screen is null && UIManager.Instance.GetTopDialog() is UITimedChallengeMapDialog, "the map's Play"))
                yield return y;
            foreach (var y in PassLevel(d, game))
                yield return y;
        }

        foreach (var y in d.Wait(() => Map is { IsClaimShown: true, IsHopping: false } && Screen is null && UIManager.Instance.GetTopDialog() is UITimedChallengeMapDialog, "the claim"))
            yield return y;
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("timed-09-map-claim.png"))
            yield return y;
        Map!.OnClaimButtonClicked();
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("timed-10-coin-box.png"))
            yield return y;
    }

    /// <summary>
    /// Needs the map to be open, as Map is dereferenced without a check.
    /// </summary>
    private static IEnumerable<object?> PassLevel(PlayScreenBench.Driver d, GameService game)
    {
        Map!.OnPlayButtonClicked();
        foreach (var y in FinishOpenLevel(d, game))
            yield return y;
    }

    private static IEnumerable<object?> FinishOpenLevel(PlayScreenBench.Driver d, GameService game)
    {
        // Read before anything is solved, so success means the count has risen above this value:
        // starting from 1, the wait ends at 2 or more.
        var state = game.UserData!.TimedChallengeData.TimedChallengeProgressData.PassLevelNum;
        foreach (var y in d.Wait(() =>
        {
            // Differences are found only once the image asset, its slot and the picture are ready
            // and the cut-scene panel exists and is hidden. The call may repeat on later polls
            // until the pass count moves.
            if (Screen is { } screen && game.IsCurImageAssetReady && game.CurLevelRoundImageInfo is { } slot && screen.IsImageShown && screen.CutScenePanel?.IsShown == false)
                game.PlayerFindAllDifference(slot.ImageId);
            return game.UserData!.TimedChallengeData.TimedChallengeProgressData.PassLevelNum > state;
        }, "the level to be passed"))
        {
            yield return y;
        }
    }
}
