using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Benchmarks;

/// <summary>
/// `mainscreen-shots &lt;folder&gt;`: the main screen in the window as a new player sees it: the map at chapter 1 with
/// its chests, a chest's popup, the reward box closed and opened, its coins and key in flight, the level-up reward,
/// the map at chapter 2 once chapter 1's chests are open, and chapter 3's cloud before, while and after it blows away.
/// </summary>
internal static class MainScreenShots
{
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = GameService.Instance;
        foreach (var y in d.Seconds(1))
            yield return y;

        // The guided level is left; the player has won levels 1 to 3 and opened chapter 1's first chest.
        if (game.CurLevelInfo is not null)
            game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
        foreach (var id in new[] { DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, DialogID.DialogID_UIChampionshipLevelLoadingDialog, DialogID.DialgoID_UIPlayScreenDialog })
            UIManager.Instance.CloseDialog(id);
        foreach (var y in d.Wait(() => UIManager.Instance.GetTopDialog()?.DialogId == DialogID.DialogID_UIMainDialog, "the map on top", 10))
            yield return y;
        var user = game.UserData!;
        user.GuideData.IsGuideUser = false;
        Win(user, 1, 3);
        Win(user, 2, 3);
        Win(user, 3, 2);
        user.ChapterData.GetChapterChestData(1).OpenChest(0);
        foreach (var y in Reopen(d))
            yield return y;
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("01-map-chapter1.png"))
            yield return y;

        Main.ChapterChestPanel!._mapChestItems[1].OnChestItemClicked();
        foreach (var y in d.Seconds(0.4))
            yield return y;
        foreach (var y in d.Shot("02-chest-popup.png"))
            yield return y;
        Main.ChapterChestPanel.HideChestDetail();

        // The chest of a level's end: closed, opened, then its coins and key fly to the map.
        var box = UIManager.Instance.ShowDialogSync<UIVrelBoxDialog>(DialogID.DialogID_UIVrelBoxDialog)!;
        var boxInfo = DataManager.Instance.GetChapterBoxInfo(1, 1)!;
        box.Init(boxInfo.BoxId, 50);
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("03-reward-box.png"))
            yield return y;
        box._animator!.SetTrigger(UIVrelBoxDialog.OpenTrigger);
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("04-chest-opened.png"))
            yield return y;
        var coinFrom = box.CoinRewardIconTrans!.position;
        var keyFrom = box.KeyRewardIconTrans!.position;
        box.OnClaimButtonClicked();
        user.ChapterData.GetChapterChestData(1).OpenChest(1);
        Main.PlayAddCoinAnim(50, coinFrom);
        var key = d.World.Routines.Run(Main.PlayGetKeyAnim(3, keyFrom, 2));
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("05-coins-and-key-flying.png"))
            yield return y;
        foreach (var y in d.Wait(() => key.IsDone, "the key to land", 5))
            yield return y;
        foreach (var y in d.Seconds(1.2))
            yield return y;

        // A new player level pays its coins through the reward dialog.
        user.Coins += 100;
        var offset = PropOffsetService.Instance.AddPropOffset(Prop.Coins, -100);
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIRewardDialog, new RewardViewData(3, 100, offset));
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("06-level-up-reward.png"))
            yield return y;
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIRewardDialog);
        foreach (var y in d.Seconds(0.6))
            yield return y;

        // Chapter 1 done: its three chests open and chapter 2 unlocked; the next start shows chapter 2.
        for (var id = 4; id <= DataManager.Instance.LevelInfos.Values.Where(l => l.Chapter == 1).Max(l => l.LevelID); id++)
            Win(user, id, 2);
        var chest = user.ChapterData.GetChapterChestData(1);
        chest.OpenChest(2);
        user.ChapterData.MaxUnlockChapterId = 2;
        var first = DataManager.Instance.LevelInfos.Values.First(l => l.Chapter == 2).LevelID;
        Win(user, first, 3);
        Win(user, first + 1, 1);
        foreach (var y in Reopen(d))
            yield return y;
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("07-map-chapter2.png"))
            yield return y;

        // Chapter 2's third key: its cloud blurs and blows away.
        var map = Main.MainLevelPanel!;
        map.ScrollLevelItemImmediately(map.GetLevelItem(DataManager.Instance.LevelInfos.Values.First(l => l.Chapter == 3).LevelID + 2)!);
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("08-cloud-over-chapter3.png"))
            yield return y;
        var cloud = d.World.Routines.Run(Main.CloudPanel!.PlayUnlockChapterAnim(3));
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("09-cloud-leaving.png"))
            yield return y;
        foreach (var y in d.Wait(() => cloud.IsDone, "the cloud to go", 5))
            yield return y;
        foreach (var y in d.Shot("10-cloud-gone.png"))
            yield return y;
    }

    private static void Win(Spotters.Game.Data.Store.UserData user, int levelId, int stars)
    {
        user.PassLevel(levelId);
        user.SaveLevelStar(levelId, stars);
    }

    /// <summary>The main screen built again from the record, as at the next start.</summary>
    private static IEnumerable<object?> Reopen(PlayScreenBench.Driver d)
    {
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIMainDialog);
        foreach (var y in d.Wait(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIMainDialog) is null, "the map to close", 5))
            yield return y;
        UIManager.Instance.ShowDialogSync<UIMainDialog>(DialogID.DialogID_UIMainDialog);
    }
}
