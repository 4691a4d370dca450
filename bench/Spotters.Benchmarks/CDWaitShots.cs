/*
 * Stages the ad loading dialog and two cool-down waits in the running game and takes a picture of
 * each. Run gives Script to PlayScreenBench.Shots as an iterator, and Script hands on what the
 * driver's waits and shots yield. The main screen has to be alone on top first, since the later
 * steps enter levels through it.
 */
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>`cd-shots &lt;folder&gt;`: the ad loading dialog, and the cool-down wait with its video skip and with its
/// coin skip.</summary>
internal static class CDWaitShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var user = GameService.Instance.UserData!;
        user.GuideData.IsGuideUser = false;
        foreach (var y in d.Wait(() =>
        {
            // The condition does work as it is polled: it closes open dialogs other than the main
            // one, over a copy of the list in case closing changes it, then tests whether the main
            // dialog is on top.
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

        var main = (UIMainDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIMainDialog)!;

        // Before the first video has loaded the loading dialog waits; under a shown ad the game (and this script) stand still.
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILoadingAdDialog, new Spotters.Game.Ads.UILoadnigAdModel { adPlaceName = Spotters.Game.Ads.AdPlaceName.cd });
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("cd-01-loading-dialog.png"))
            yield return y;
        foreach (var y in d.Wait(() => UIManager.Instance.GetTopDialog() is UIMainDialog, "the loading dialog to end", 30))
            yield return y;
        user.EnterCD("fail_level");
        main.TryEnterLevel("play_direct");
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("cd-02-video-skip.png"))
            yield return y;
        // The wait dialog has to be open here, or the lookup gives null and the call throws.
        // Closing it clears the way for the second attempt.
        UIManager.Instance.GetDialog(DialogID.DialogID_UICDWaitDialog)!.Close();
        foreach (var y in d.Seconds(1))
            yield return y;
        // Set before the second cool-down and level attempt, so the wait dialog opens with five
        // skips already counted for today.
        user.VideoAdsSkipCdData.SkipCDTimesToday = 5;
        user.EnterCD("quit_game");
        main.TryEnterLevel("play_direct");
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("cd-03-coin-skip.png"))
            yield return y;
    }
}
