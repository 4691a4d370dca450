/*
 * Plays on the levels and tables that ship with the game, and on the server's once they arrive.
 * One test wins a level offline and follows the coins of the level-up and the chest, one removes a
 * chest's reward row and restores it, and one lets the server return after a failed start and
 * watches the map grow. LevelScript plays the levels and collects their results; the tests compare
 * those with the player's record, the dialogs dismissed and the map on screen.
 */
using Spotters.Game.App;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Startup;

/// <summary>A first run on what ships with the game: its rewards are paid, and the server's levels join the map once they come.</summary>
[Collection(PlayCollection.Name)]
public sealed class ShippedContentTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the dialog of the current run; it is usable only
    /// while the main dialog exists.
    /// </summary>
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    [Fact]
    public void AFirstRunWithoutTheServerPaysTheLevelUpAndTheFirstChestOfALevelWonFromTheMap()
    {
        using var play = new PlayTest(BackendKind.Offline) { LaunchOptions = new GameLaunchOptions() };
        play.Launch().RunUntil(() => play.Game.UserData is not null, "the record");
        var level = new LevelScript(play);
        // Cleared before start-up ends, so the game stops at the map instead of entering the
        // guided level.
        play.User.GuideData.IsGuideUser = false;
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        play.StartUp(maxGameSeconds: 15);
        Assert.True(play.Game.StartedOnFallback);
        Assert.Empty(DataManager.Instance.MissingRewards());
        play.Run(UIConnectionFailDialog.WireDelay).Tap(UIConnectionFailDialog.CloseMarkName).Run(1);

        // Level 1 behind the player, one star short of the first chest and a hair short of the next player level.
        var user = play.User;
        user.PassLevel(1);
        var chest = user.ChapterData.GetChapterChestData(1);
        var first = DataManager.Instance.GetChapterBoxInfo(1, 0)!;
        // Any win that earns at least one star now reaches the chest's threshold, and any
        // experience at all reaches the next player level, so one win sets off both rewards.
        chest.ChapterStar = first.BoxNeedStar - 1;
        user.PlayerExp = DataManager.Instance.GetUserLevelInfo(user.PlayerLevel)!.LevelUpExp - 1;
        var coins = user.Coins;

        // Must be set before the tap, because the tap itself starts the level with its opponents.
        CompetitionService.Instance.ForcedRobotType = RobotType.BalanceStupid;
        play.Tap(LevelItem.NameOf(2));
        play.RunUntil(() => play.Game.CurLevelInfo?.LevelID == 2, "level 2 to start", 10);
        level.PlayLevelOnScreen();
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        var run = level.FinishLevelEnd(tapContinue: false);

        Assert.True(data.LevelUp);
        Assert.True(data.LevelUpRewardCoinNum > 0, "the level-up paid nothing");
        Assert.Equal(first.BoxId, data.ChapterBoxId);
        Assert.True(data.ChapterBoxRewardCoinNum > 0, "the chest paid nothing");
        // Chest 0 is the chapter's first; opening it also gives the chapter its first key.
        Assert.Equal((true, 1), (chest.IsOpened(0), chest.ChapterKey));
        Assert.Contains(DialogID.DialogID_UIRewardDialog, run.Dismissed);
        Assert.Contains(DialogID.DialogID_UIVrelBoxDialog, run.Dismissed);
        // An exact sum: a reward paid twice, or coins from anywhere else, would break it.
        Assert.Equal(coins + data.LevelUpRewardCoinNum + data.ChapterBoxRewardCoinNum, user.Coins);
    }

    [Fact]
    public void AChestWhoseRewardCannotBePaidStaysClosedAndOpensAtTheNextWinOnceItCan()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap().ReachLevel(2);
        var user = play.User;
        var chest = user.ChapterData.GetChapterChestData(1);
        var first = DataManager.Instance.GetChapterBoxInfo(1, 0)!;
        chest.ChapterStar = first.BoxNeedStar - 1;
        // Takes the chest's reward row out of the loaded tables; the returned true confirms the
        // row was there, without which the test would prove nothing.
        Assert.True(DataManager.Instance.ForgetRewardInfo(first.RewardId));

        level.Enter(2, RobotType.BalanceStupid).PlayLevelOnScreen();
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        // The stars are counted although the chest stays shut, so they are not lost and a later
        // win can still open it.
        Assert.True(chest.ChapterStar >= first.BoxNeedStar);
        Assert.False(chest.IsOpened(0), "a chest that paid nothing was opened");
        // A box id of 0 in the result means that no chest was opened by this win.
        Assert.Equal((0, 0), (data.ChapterBoxId, chest.ChapterKey));
        Assert.DoesNotContain(DialogID.DialogID_UIVrelBoxDialog, level.FinishLevelEnd(tapContinue: false).Dismissed);

        // The tables are read again with the row; the next win in the chapter opens the chest and pays it.
        DataManager.Instance.ApplyLateDownloads(AssetServer.Instance.GetDownloadedConfigTexts(), user.FinishImageIdList);
        // Results are cleared after this, so that Assert.Single sees the second win alone.
        level.Results.Clear();
        var coins = user.Coins;
        // The same level is won again: the star threshold is already met, so only the restored row
        // makes the difference.
        level.Enter(2, RobotType.BalanceStupid).PlayLevelOnScreen();
        data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        Assert.Equal((first.BoxId, 1), (data.ChapterBoxId, chest.ChapterKey));
        Assert.Contains(DialogID.DialogID_UIVrelBoxDialog, level.FinishLevelEnd(tapContinue: false).Dismissed);
        // Whether this second win also brings a level-up is left open, so its coins are added only
        // if it did.
        Assert.Equal(coins + data.ChapterBoxRewardCoinNum + (data.LevelUp ? data.LevelUpRewardCoinNum : 0), user.Coins);
        Assert.True(data.ChapterBoxRewardCoinNum > 0);
    }

    /// <summary>
    /// With true the player taps Retry; with false the notice is just closed and the game has to
    /// reach the server by itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAStartWithoutTheServerTheMapGrowsToItsLevelsInTheSameRunAndPlayGoesOnPastTheShippedOnes(bool tapRetry)
    {
        // The server runs, but each hooked route answers 503, so the game starts on its shipped
        // content and can recover later in the same run.
        using var play = new PlayTest { LaunchOptions = new GameLaunchOptions() };
        foreach (var route in TestHooks.Routes)
            play.Server.Hooks.SetFault(route, new Fault(FaultKind.Status, 503));
        play.Launch().RunUntil(() => play.Game.UserData is not null, "the record");
        play.User.GuideData.IsGuideUser = false;
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        play.StartUp(maxGameSeconds: 15);
        Assert.True(play.Game.StartedOnFallback);
        var map = Main.MainLevelPanel!;
        Assert.Equal(DataManager.GuideLevelCount, map.LevelItems.Count);
        // Passing all the shipped levels makes level 6 the next one, which only the server's
        // tables hold.
        for (var l = 1; l <= DataManager.GuideLevelCount; l++)
            play.User.PassLevel(l);

        // Closed, the notice comes back when Play asks for level 6, which is not on the device.
        play.Run(UIConnectionFailDialog.WireDelay).Tap(UIConnectionFailDialog.CloseMarkName).Run(1);
        Assert.Null(play.Game.ConnectionNotice);
        play.Tap(UIMainDialog.PlayButtonName).Run(1);
        Assert.Null(play.Game.CurLevelInfo);
        Assert.Equal(GameService.NoServerNotice, play.Game.ConnectionNotice?.ViewModel?.Content);

        // The server is back; the player taps Retry, or only closes the notice and waits.
        play.Server.Hooks.ClearFaults();
        play.Tap(tapRetry ? UIConnectionFailDialog.RetryButtonName : UIConnectionFailDialog.CloseMarkName);
        // A tap on Retry must bring the levels within 5 game seconds; without it the game gets 20
        // for its own next attempt.
        play.RunUntil(() => map.LevelItems.Count > DataManager.GuideLevelCount, "the map to grow", tapRetry ? 5 : 20);
        play.Run(1);
        Assert.Null(play.Game.ConnectionNotice);

        var levels = DataManager.Instance.LevelInfos.Keys.Order().ToList();
        // Level numbers must run from 1 without a gap, and the next check wants the map's items in
        // that same order.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels);
        Assert.Equal(levels, map.LevelItems.Select(i => i.LevelId));
        Assert.All(Enumerable.Range(1, DataManager.Instance.MaxChapter), c => Assert.NotNull(map.GetChapterKeyItem(c)));
        // Range takes a start and a count: with three chapters it gives 2 and 3. Chapter 1 has no
        // cloud.
        Assert.Equal(Enumerable.Range(2, DataManager.Instance.MaxChapter - 1), Main.CloudPanel!.Clouds.Keys.Order());
        Assert.Empty(DataManager.Instance.MissingRewards());
        Assert.NotEmpty(DataManager.Instance.AllImageIdList);

        // Play now goes on to level 6, its button on the map where the marker stands.
        Assert.Equal(6, play.User.CurLevelId);
        var six = map.GetLevelItem(6)!;
        Assert.Equal(six.GetLevelPlayerInfoItemAnchoredPos(), Main.LevelPlayerInfoItem!.RectTransform.anchoredPosition);
        LevelScript.UseServerPictures(DataManager.Instance.GetLevelInfo(6)!);
        play.Tap(UIMainDialog.PlayButtonName);
        play.RunUntil(() => play.Game.CurLevelInfo?.LevelID == 6, "level 6 to start", 5);
    }
}
