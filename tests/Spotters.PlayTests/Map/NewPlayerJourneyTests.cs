/*
 * Plays through a player's progress on the map and checks that stars, keys, coins, chests, clouds
 * and the player's marker agree with the stored data. LevelScript enters and finishes levels and
 * reports the dialogs it dismissed, which the tests use to tell which rewards were shown. The
 * first test plays levels 1 to 5 in a row, comparing totals before and after each level on the
 * map. The other two jump ahead by writing progress directly, one to relaunch on a later chapter
 * and one to win the level that opens a chapter's last chest.
 */
using System.Numerics;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.Map;

/// <summary>A new player's first levels: the guided one, then levels 2 to 5 entered from their buttons on the map.</summary>
[Collection(PlayCollection.Name)]
public sealed class NewPlayerJourneyTests
{
    /// <summary>
    /// Looked up at each use, so after a quit and relaunch it answers the new session's dialog and
    /// not one kept from before.
    /// </summary>
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    private static MainLevelPanel Map => Main.MainLevelPanel!;

    [Fact]
    public void ANewPlayerWinsTheGuidedLevelThenLevelsTwoToFiveFromTheMap()
    {
        using var play = new PlayTest();
        play.Launch();
        // OnTheMap is not called here, because this player's start-up must lead into the guided
        // level and its play screen.
        var level = new LevelScript(play);
        play.StartUp();
        var user = play.User;
        var chest = user.ChapterData.GetChapterChestData(1);
        var firstChest = DataManager.Instance.GetChapterBoxInfo(1, 0)!;
        var dismissed = new List<DialogID>();

        // The guided level, tapped on its pictures.
        var screen = PlayScreenTests.OpenPlayScreen(play);
        // Each pass waits for a shown picture with a difference left, then taps the first one in
        // the list. The wait also ends on a result, since the level may finish between taps.
        while (level.Results.Count == 0)
        {
            level.RunUntilDismissing(() => level.Results.Count > 0 || (screen.IsImageShown && screen.CutScenePanel!.IsShown == false
                && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false }), "a picture to play");
            if (play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false } left && level.Results.Count == 0)
                PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, left.ListA[0]);
        }

        dismissed.AddRange(level.FinishLevelEnd(tapContinue: false).Dismissed);
        AssertOnTheMapAt(play, 2);
        Assert.Equal(3, Map.GetLevelItem(1)!.ShownStars);

        for (var id = 2; id <= 5; id++)
        {
            // These are read before every level because the checks below compare what one level
            // added, not running totals.
            var coins = user.Coins;
            var exp = TotalExp(user);
            var playerLevel = user.PlayerLevel;
            var stars = chest.ChapterStar;
            var keys = chest.ChapterKey;
            LevelScript.UseServerPictures(DataManager.Instance.GetLevelInfo(id)!);
            level.Competition.ForcedRobotType = RobotType.BalanceStupid;
            // Cleared so that Assert.Single below sees this level's result alone.
            level.Results.Clear();

            // The player taps the level's button on the map and wins it.
            play.Tap(LevelItem.NameOf(id));
            play.RunUntil(() => play.Game.CurLevelInfo?.LevelID == id, $"level {id} to start", 10);
            level.PlayLevelOnScreen();
            var data = Assert.Single(level.Results);
            Assert.True(data.Result!.SelfPlayerWin, $"level {id} is won");
            var run = level.FinishLevelEnd(tapContinue: false);
            dismissed.AddRange(run.Dismissed);

            // The map scrolled on to the next level and the marker hopped there.
            AssertOnTheMapAt(play, id + 1);
            var gained = user.PlayerLevelData.GetLevelData(id).StarNum;
            Assert.Equal(gained, Map.GetLevelItem(id)!.ShownStars);
            // The level is won for the first time, so all its stars are new to the chapter: 3
            // gained on top of 6 must give 9.
            Assert.Equal(stars + gained, chest.ChapterStar);
            Assert.True(TotalExp(user) > exp, $"experience after level {id}");

            // A chest opens when the chapter's stars meet its need; it pays its coins and gives its key.
            var chestCoins = 0;
            if (chest.ChapterKey > keys)
            {
                // One level gives at most one key, and the result must name that same key: from 0
                // keys, both pairs have to be (1, 1).
                Assert.Equal((keys + 1, data.GetChapterKeyIndex), (chest.ChapterKey, chest.ChapterKey));
                Assert.Contains(DialogID.DialogID_UIVrelBoxDialog, run.Dismissed);
                chestCoins = data.ChapterBoxRewardCoinNum;
                // Keys count from 1 and chest items from 0, so key 1 belongs to item 0.
                Assert.True(Main.ChapterChestPanel!._mapChestItems[chest.ChapterKey - 1].ShowsOpen);
                Assert.Equal(chest.ChapterKey, Map.GetChapterKeyItem(1)!.ShownKeys);
            }

            var levelUpCoins = user.PlayerLevel > playerLevel ? data.LevelUpRewardCoinNum : 0;
            Assert.Equal(user.PlayerLevel > playerLevel, run.Dismissed.Contains(DialogID.DialogID_UIRewardDialog));
            // The daily bonus unlocked by level 4 is claimed as it closes.
            var bonusCoins = run.Dismissed.Contains(DialogID.DialogID_UIDailyBonusDialog) ? Spotters.Game.Data.Store.DailyCheckData.GetRewardItemByRoundTime(1)!.CoinAmount : 0;
            // The balance must match to the coin: a payment from any source other than chest,
            // level-up or daily bonus fails here.
            Assert.Equal(coins + chestCoins + levelUpCoins + bonusCoins, user.Coins);
            Assert.True(Main._FlyCoinEnd);
        }

        // Chapter 1's first chest opened once its stars were met, and said so with the reward box.
        Assert.True(chest.ChapterStar >= firstChest.BoxNeedStar);
        Assert.True(chest.IsOpened(0));
        Assert.Single(play.Sent("show_open_box"), e => e.box_id == firstChest.BoxId);
        Assert.True(user.PlayerLevel > 1);
        // The strip's content moves left as the map advances, so a negative X means it has
        // scrolled.
        Assert.True(Map._levelItemsScrollRect!.content!.anchoredPosition.X < 0, "the map has left its start for level 6");
    }

    [Fact]
    public void AReturningPlayerOnALaterChapterStartsWithTheMapCentredOnItAndItsCloudGone()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        // Takes the first chapter 2 level listed and goes three ids on, which relies on the
        // chapter's ids being consecutive.
        var two = DataManager.Instance.LevelInfos.Values.First(l => l.Chapter == 2).LevelID + 3;
        level.ReachLevel(two);
        play.User.ChapterData.MaxUnlockChapterId = 2;
        // Progress has to survive the quit, so what follows checks a map built from stored data.
        play.Quit().Later(TimeSpan.FromMinutes(1)).Launch();
        level.RunUntilDismissing(() => play.Game.IsSetupFinished && play.TopDialog == DialogID.DialogID_UIMainDialog, "start-up");
        play.RunFrames(3);

        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        var item = Map.GetLevelItem(two)!;
        Assert.Equal(Map.GetMoveTargetX(item.transform), Map._levelItemsScrollRect!.content!.anchoredPosition.X);
        Assert.Equal(2, Map.CurCenterChapterId);
        Assert.Equal(2, Main.ChapterChestPanel!.CurChapterIndex);
        Assert.Equal(item.GetLevelPlayerInfoItemAnchoredPos(), Main.LevelPlayerInfoItem!.RectTransform.anchoredPosition);
        // Clouds are keyed by the chapter they cover; with chapter 2 unlocked, only those of 3 and
        // 4 may remain.
        Assert.Equal([3, 4], Main.CloudPanel!.Clouds.Keys.Order());
        var roadblock = Map.GetChapterKeyItem(1)!;
        Assert.True(roadblock._unlock!.gameObject.activeSelf);
        Assert.False(roadblock._lock!.gameObject.activeSelf);
    }

    [Fact]
    public void WinningTheLevelThatOpensAChaptersThirdChestUnlocksTheNextChapterAndBlowsItsCloudAway()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        // A knockout of a single round, so one win settles the level.
        var last = DataManager.Instance.LevelInfos.Values.Last(l => l.Chapter == 1 && l.LevelType == LevelType.FinalElimination && l.LevelRoundCount == 1).LevelID;
        level.ReachLevel(last);
        var chest = user.ChapterData.GetChapterChestData(1);
        // With chests 0 and 1 already open, the next to open is the third, whose key completes the
        // chapter.
        chest.OpenChest(0);
        chest.OpenChest(1);
        // Three stars short, so only a three-star win reaches the need: with a need of 27, it
        // starts at 24.
        chest.ChapterStar = DataManager.Instance.GetChapterBoxInfo(1, 2)!.BoxNeedStar - 3;
        // Checked before the level, so that the cloud found gone afterwards was removed by the
        // win.
        Assert.True(Main.CloudPanel!.Clouds[2].gameObject.activeSelf);

        level.Enter(last, RobotType.BalanceStupid).PlayLevelOnScreen();
        var data = Assert.Single(level.Results);
        Assert.Equal(3, data.GetChapterKeyIndex);
        var run = level.FinishLevelEnd(tapContinue: false);

        Assert.Contains(DialogID.DialogID_UIVrelBoxDialog, run.Dismissed);
        Assert.Equal(2, user.ChapterData.MaxUnlockChapterId);
        Assert.Equal(3, Map.GetChapterKeyItem(1)!.ShownKeys);
        Assert.False(Main.CloudPanel.Clouds[2].gameObject.activeSelf);
        Assert.True(Main.CloudPanel.Clouds[3].gameObject.activeSelf);
        Assert.Single(play.Sent("unlock_chapter"));
        Assert.True(user.ChapterData.GetChapterChestData(1).ChapterUnlock);
    }

    /// <summary>
    /// Waits for the map to be on top and uncovered, then checks that the stored current level, the
    /// marker, the scroll position and the button's sprite all point to the same level.
    /// </summary>
    private static void AssertOnTheMapAt(PlayTest play, int currentLevel)
    {
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog && !Main.IsCovered, "the map, uncovered", 30);
        Assert.Equal(currentLevel, play.User.CurLevelId);
        var next = Map.GetLevelItem(currentLevel)!;
        Assert.True(Vector2.Distance(next.GetLevelPlayerInfoItemAnchoredPos(), Main.LevelPlayerInfoItem!.RectTransform.anchoredPosition) < 0.01f);
        Assert.Equal(Map.GetMoveTargetX(next.transform), Map._levelItemsScrollRect!.content!.anchoredPosition.X, 1f);
        Assert.Equal("CurLevelSprite", next._levelBg!.sprite!.Name);
    }

    /// <summary>
    /// PlayerExp counts only within the current player level, so it can drop on a level-up; adding
    /// the cost of each level passed gives a total that can be compared. At level 3 with 40, after
    /// costs of 100 and 150, it is 290. At level 1 the range is empty and PlayerExp stands alone.
    /// </summary>
    private static int TotalExp(UserData user) =>
        Enumerable.Range(1, user.PlayerLevel - 1).Sum(l => DataManager.Instance.GetUserLevelInfo(l)?.LevelUpExp ?? 0) + user.PlayerExp;
}
