using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Server;
using Spotters.Server.Hooks;

namespace Spotters.Benchmarks;

/// <summary>
/// `map-shots &lt;folder&gt;`: a start while the server answers nothing: the notice over the map of the shipped levels,
/// then the server back, Retry, and the map grown to the server's levels, with an opened chest's popup at the left
/// edge and a level's popup. `map-shots-offline &lt;folder&gt;`: the offline notice over the map.
/// </summary>
internal static class MapShots
{
    private static LocalServer? s_server;

    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script, offline: false, server =>
    {
        s_server = server;
        foreach (var route in TestHooks.Routes)
            server.Hooks.SetFault(route, new Fault(FaultKind.Status, 503));
    });

    public static int Offline(string folder) => PlayScreenBench.Shots(folder, OfflineScript, offline: true);

    private static IEnumerable<object?> OnTheMap(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up", 60))
            yield return y;
        var game = GameService.Instance;
        foreach (var y in d.Seconds(1))
            yield return y;

        // The guided level that start-up entered is left, so the notice shows over the map.
        if (game.CurLevelInfo is not null)
            game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
        foreach (var id in new[] { DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, DialogID.DialogID_UIChampionshipLevelLoadingDialog, DialogID.DialgoID_UIPlayScreenDialog })
            UIManager.Instance.CloseDialog(id);
        game.UserData!.GuideData.IsGuideUser = false;
        foreach (var y in d.Seconds(1))
            yield return y;
    }

    private static IEnumerator<object?> OfflineScript(PlayScreenBench.Driver d)
    {
        foreach (var y in OnTheMap(d))
            yield return y;
        foreach (var y in d.Shot("11-offline-notice.png"))
            yield return y;
    }

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in OnTheMap(d))
            yield return y;
        var game = GameService.Instance;
        foreach (var y in d.Shot("12-no-server-notice.png"))
            yield return y;

        // The server comes back; the player taps Retry.
        s_server!.Hooks.ClearFaults();
        var notice = game.ConnectionNotice!;
        notice._retryButton!.onClick!();
        var map = Main.MainLevelPanel!;
        foreach (var y in d.Wait(() => map.LevelItems.Count > DataManager.GuideLevelCount, "the map to grow", 30))
            yield return y;
        var user = game.UserData!;
        for (var l = 1; l <= 4; l++)
        {
            user.PassLevel(l);
            user.SaveLevelStar(l, 3);
        }

        user.PassLevel(5);
        user.SaveLevelStar(5, 1);
        foreach (var l in map.LevelItems)
        {
            l.RefreshLevel();
            l.ResetStar();
        }

        Main.RefreshPlayerInfoItemPos();
        map.ScrollLevelItemImmediately(map.GetLevelItem(9)!);
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("13-map-grown-after-retry.png"))
            yield return y;

        // Chapter 1's first chest, open with more stars than it needed, its popup at the screen's left edge.
        var chest = user.ChapterData.GetChapterChestData(1);
        chest.ChapterStar = 13;
        chest.OpenChest(0);
        Main.ChapterChestPanel!.RefreshChest();
        Main.ChapterChestPanel.RefreshChapterChestOpenState();
        Main.ChapterChestPanel._mapChestItems[0].OnChestItemClicked();
        foreach (var y in d.Seconds(0.4))
            yield return y;
        foreach (var y in d.Shot("14-open-chest-popup.png"))
            yield return y;
        Main.ChapterChestPanel.HideChestDetail();

        // The last level's popup, the map at its right end.
        var last = map.GetLevelItem(map.LevelItems.Count)!;
        map.ScrollLevelItemImmediately(last);
        foreach (var y in d.Seconds(0.5))
            yield return y;
        Main.LevelInfoItem!.ShowLevelInfo(last, last.LevelId);
        foreach (var y in d.Seconds(0.4))
            yield return y;
        foreach (var y in d.Shot("15-last-level-popup.png"))
            yield return y;
        Main.LevelInfoItem.HideLevelInfo();

        // A knockout level of the server's content: its match screen, bound through its binding list, seats the cards.
        var knockout = DataManager.Instance.LevelInfos.Values.First(l => l.LevelType == LevelType.FinalElimination && l.LevelRoundCount == 3);
        game.StartGame(knockout.LevelID, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, false);
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("16-knockout-loading.png"))
            yield return y;
    }
}
