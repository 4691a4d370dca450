using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// The real main screen in the window against the local server, for eyes: a returning player on level 7 with the
/// features of the first levels open, its level popup, and the start menu, pass-all, connection-failure and cut-scene
/// dialogs above it. `mainpanel-shots &lt;folder&gt;` writes one PNG per state.
/// </summary>
internal static class MainPanelShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.LeaveStartUp())
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;

        // A returning player: six levels won, coins and experience, the first features open.
        var user = game.UserData!;
        int[] stars = [3, 3, 2, 3, 1, 2];
        for (var level = 1; level <= stars.Length; level++)
        {
            user.PassLevel(level);
            user.SaveLevelStar(level, stars[level - 1]);
        }

        user.CurLevelId = stars.Length + 1;
        user.Coins = 480;
        user.AddExp(900, out _, out _);
        UnlockService.Instance.CheckUnlock();
        UnlockService.Instance.UnlockTimedChallenge(15);
        user.TimedChallengeData.InitToday();
        manager.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("01-main.png"))
            yield return y;

        var main = manager.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;
        main.OnPlayerInfoButtonClicked();
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("02-level-popup.png"))
            yield return y;
        main._playerInfoItem?.Hide();

        foreach (var (id, name, wait) in new[]
        {
            (DialogID.DialogID_UIMenuDialog, "03-menu.png", 0.8),
            (DialogID.DialogID_UIPassAllLevelDialog, "04-pass-all.png", 1.2),
        })
        {
            var dialog = manager.ShowDialogSync(id, null);
            foreach (var y in d.Seconds(wait))
                yield return y;
            foreach (var y in d.Shot(name))
                yield return y;
            dialog?.Close();
            foreach (var y in d.Seconds(0.8))
                yield return y;
        }

        var fail = DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelError);
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("05-connection-fail.png"))
            yield return y;
        fail?.Close();
        foreach (var y in d.Seconds(0.8))
            yield return y;

        DialogUtil.PlayCutScene(null, null, null);
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("06-cut-scene.png"))
            yield return y;
        foreach (var y in d.Seconds(1.5))
            yield return y;
    }
}
