/*
 * Plays levels from entry to their end and checks scores, stars, experience, coins, cool-down and
 * sent events. It covers the guided first level, knockouts lost and won, a championship bracket,
 * the counting of wrong taps, and timed levels. A LevelScript drives the player and sets opponents
 * racing or frozen, which makes the outcome predictable; it also collects map level ends in
 * Results and timed ones in TimedEnds. Expected values are mostly worked out from the level's own
 * data, such as its number of points, and from balances read before play.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Level;

[Collection(PlayCollection.Name)]
public sealed class LevelPlayTests
{
    /// <summary>All experience ever gained: the thresholds of the levels passed plus the experience within the level.</summary>
    private static int TotalExp(UserData user) =>
        Enumerable.Range(1, user.PlayerLevel - 1).Sum(l => DataManager.Instance.GetUserLevelInfo(l)?.LevelUpExp ?? 0) + user.PlayerExp;

    /// <summary>
    /// Follows a new player from the first start to the map. The player clears everything first, so
    /// each kind of bonus is earned and the total can be checked part by part.
    /// </summary>
    [Fact]
    public void TheGuidedLevelOneIsWonFromItsEntryWithEveryBonusStarsAndExperience()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play);
        // Starting up leads straight into level 1, so this test neither goes to the map nor calls
        // Enter.
        play.StartUp();
        Assert.Equal(1, play.Game.CurLevelId);
        var user = play.User;
        // PlayerExp alone may drop at a level-up, so the total is compared. With a threshold of
        // 100, going from 90 in level 1 to 20 in level 2 is 90 to 120, a gain of 30.
        var exp = TotalExp(user);
        var coins = user.Coins;

        level.WaitPicture();
        var first = play.Game.CurLevelRoundImageInfo!;
        Assert.True(AssetServer.IsGuideImage(first.ImageId));
        Assert.Empty(play.Game.PropDistributeList);
        var hint = play.Game.GetRandomPromptDifferencePoint(true, "find_diff");
        Assert.NotNull(hint);
        // ListA holds the points still to be found and ListB those found, so a useful hint has to
        // come from ListA.
        Assert.Contains(hint.ID, play.Game.PlayerCurImageComplementaryList!.ListA);
        // The hint is free on a guide picture: the balance stays the same and no coin event is
        // sent.
        Assert.Equal(coins, user.Coins);
        Assert.Empty(play.Sent("use_coin_tips"));
        Assert.Equal(0, play.Game.GetPropIdInDifferencePoint(hint.ID));

        // A tap for another picture changes nothing.
        play.Game.PlayerFindDifference(first.ImageId + 1, play.Game.PlayerCurImageComplementaryList!.ListA[0], true);
        Assert.Empty(play.Game.PlayerCurImageComplementaryList.ListB);

        level.ClearRound();

        // The second picture is shipped too: it loaded nothing, so it reports no loading time.
        Assert.Equal(0, Assert.Single(play.Sent("start_play_picture")).loading_time);
        var data = Assert.Single(level.Results);
        var round = play.Game.CurLevelInfo!.GetLevelRoundInfo(0);
        var points = round.LevelRoundImageInfos.Sum(s => s.DifferencePointNum);
        var player = level.Player;
        Assert.True(data.Result!.SelfPlayerWin);
        // The parts are points found, an equal bonus for them, 5 for each picture, 35 for the
        // round and 250 for the level's first win. Two pictures of five points each would give 10
        // + 10 + 10 + 35 + 250 = 315.
        Assert.Equal((points, points, 5 * round.LevelRoundImageInfos.Count, 35, 250), (
            player.GetDifferenceFoundScore(1, 0), player.GetDifferenceBonusScore(1, 0), player.GetPictureBonusScore(1, 0),
            player.GetFirstBonusScore(1, 0), player.GetFirstFinishedLevelWinScore(1)));
        var score = player.GetLevelTotalScore(1);
        Assert.Equal((2 * points) + (5 * round.LevelRoundImageInfos.Count) + 35 + 250, score);
        // The indices start at 0 and name the stars gained by this win; here that is all three, as
        // none was held before.
        Assert.Equal([0, 1, 2], data.StarIndexArray!);
        Assert.Equal(3, user.PlayerLevelData.GetLevelData(1).StarNum);
        // The level's whole score is credited as experience, one for one.
        Assert.Equal(exp + score, TotalExp(user));
        Assert.True(user.HasPassed(1));
        Assert.False(user.GuideData.IsGuideUser);
        Assert.Equal(2, user.CurLevelId);
        Assert.Equal(GameMode.MAP_VIEW_MODE, user.GameMode);
        Assert.Single(play.Sent("unlock_level"));
        // One event for each point found and one for each picture completed; the tap for another
        // picture and the hint must add none.
        Assert.Equal(points, play.Sent("find_right_diff").Count);
        Assert.Equal(2, play.Sent("complete_picture").Count);
    }

    /// <summary>
    /// The test clears nothing for the player, so the opponents, working at their own pace, decide
    /// round 0.
    /// </summary>
    [Fact]
    public void AKnockoutAgainstFasterBalanceOpponentsIsLostInRoundZeroWithTheCoolDown()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 3);
        level.ReachLevel(knockout.LevelID).Enter(knockout.LevelID, RobotType.Balance).WaitPicture();
        Assert.All(level.Competition.CurLevelRobots, r => Assert.IsType<BalanceRobot>(r));

        level.RunUntilLevelEnd();

        var data = Assert.Single(level.Results);
        // The loss comes in the first of three rounds and ends the level there, with no star list
        // at all.
        Assert.Equal(0, data.LevelRoundIndex);
        Assert.False(data.Result!.SelfPlayerWin);
        Assert.Null(data.StarIndexArray);
        var user = play.User;
        Assert.True(user.InCD);
        // The cool-down records its cause, and failing a level has another reason code than
        // quitting one.
        Assert.Equal((GameConstant.CD_REASON_FAIL_LEVEL, 12), (user.CDReason, user.CDMinutes));
        Assert.False(user.HasPassed(knockout.LevelID));
        var fail = Assert.Single(play.Sent("fail_level"));
        Assert.Equal("fail_game", fail.fail_reason);

        // Retry: the lost level skips the rewards, and during the cool-down it opens the cool-down wait instead.
        var run = level.FinishLevelEnd(tapContinue: true);
        Assert.DoesNotContain(run.States, s => s is >= 5 and <= 17);
        Assert.False(UIManager.Instance.GetDialog<Spotters.Game.Meta.MainScreen.UIMainDialog>(DialogID.DialogID_UIMainDialog)!.IsCovered);
        Assert.Equal(GameMode.CD_TIME_MODE, user.GameMode);
        var wait = UIManager.Instance.GetDialog(DialogID.DialogID_UICDWaitDialog);
        Assert.NotNull(wait);
        Assert.Equal(GameMode.CD_TIME_MODE, user.GameMode);
    }

    /// <summary>
    /// The player clears each of three rounds and loses one opponent after each of the first two.
    /// The stars and chest are prepared so that this win meets a threshold exactly.
    /// </summary>
    [Fact]
    public void AKnockoutAgainstSlowerBalanceOpponentsEliminatesOneARoundAndIsWon()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 3);
        var user = play.User;
        var exp = TotalExp(user);

        // One star kept from an earlier try, and the chapter two stars short of its second chest (the first still shut).
        user.PlayerLevelData.GetLevelData(knockout.LevelID).StarNum = 1;
        var boxes = DataManager.Instance.GetChapterBoxs(knockout.Chapter)!.ChapterBoxInfos;
        var chest = user.ChapterData.GetChapterChestData(knockout.Chapter);
        // This win adds two new stars, so the count lands exactly on the second chest's need: if
        // that is 20, it goes from 18 to 20.
        chest.ChapterStar = boxes[1].BoxNeedStar - 2;
        level.Enter(knockout.LevelID, RobotType.Balance);
        var group = level.Competition.PlayerCompetitionGroup!;
        // The player and three opponents, one more than there are rounds, so that one opponent is
        // left for the last round.
        Assert.Equal(4, group.Characters.Count);

        for (var round = 0; round < 3; round++)
        {
            level.ClearRound();
            // The third clear ends the level, so there is no next round to move to.
            if (round < 2)
            {
                Assert.Empty(level.Results);
                level.NextRound();
                // Active characters minus the player: 3 - 0 - 1 = 2 opponents remain after round
                // 0, and 3 - 1 - 1 = 1 after round 1.
                Assert.Equal(3 - round - 1, group.Characters.Count(c => !c.Obsolete) - 1);
            }
        }

        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        Assert.Equal(2, data.LevelRoundIndex);
        // Star 0 was already held, so only the other two count as gained.
        Assert.Equal([1, 2], data.StarIndexArray!);
        Assert.Equal(boxes[1].BoxNeedStar, chest.ChapterStar);
        // The star count now meets both thresholds, yet the win opens only the first chest; the
        // second stays shut.
        Assert.Equal((boxes[0].BoxId, 1, true, false), (data.ChapterBoxId, data.GetChapterKeyIndex, chest.IsOpened(0), chest.IsOpened(1)));
        Assert.True(data.ChapterBoxRewardCoinNum > 0);
        Assert.True(user.HasPassed(knockout.LevelID));
        Assert.False(user.InCD);
        Assert.Equal(exp + level.Player.GetLevelTotalScore(knockout.LevelID), TotalExp(user));
        Assert.Equal(250, level.Player.GetFirstFinishedLevelWinScore(knockout.LevelID));
        Assert.Equal(GameMode.MAP_VIEW_MODE, user.GameMode);
    }

    /// <summary>
    /// Follows an eight-player bracket to the end: groups 0 to 3 play round 0, 4 and 5 play round
    /// 1, and 6 is the final. One opponent outside the player's group races and the others are
    /// frozen, so the winner of each group is known beforehand.
    /// </summary>
    [Fact]
    public void AChampionshipBreaksTiesForTheLaterSeatAndBuildsTheBracketWhileOtherGroupsTakeBonuses()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var championship = LevelScript.FindLevel(LevelType.Championship, 3);
        level.Enter(championship.LevelID, RobotType.Balance);
        var groups = level.Competition.CurLevelCompetitionGroups;
        // The racer sits in group 1 while the player is in group 0, so its clear takes the bonuses
        // without deciding the player's round.
        var racer = (RobotBase)groups[1].Characters[0];
        foreach (var robot in level.Competition.CurLevelRobots)
        {
            if (robot == racer)
                level.Race(robot);
            else
                level.Freeze(robot);
        }

        // Round 0: an opponent of another group clears the picture and the round first; the player plays on.
        level.WaitPicture();
        var slot = play.Game.CurLevelRoundImageInfo!;
        play.RunUntil(() => racer.CurRobotState == RobotStateEnum.Stop, "the other group's opponent to clear the round");
        var racerBoard = level.Scoreboard.GetPlayerScoreboardInfo(racer.CharacterData.CharacterId)!;
        // For a picture of five points this is 10 for finds and their bonus, 5 for the picture and
        // 35 for the round, 50 in all.
        Assert.Equal((2 * slot.DifferencePointNum) + 5 + 35, racerBoard.Score);
        // Only the racer is done: no result, no round scoreboard, and the player's picture is
        // still playable.
        Assert.Empty(level.Results);
        Assert.Null(UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog));
        Assert.True(play.Game.IsCurImageAssetReady);
        level.ClearPicture();
        // The racer was first, so the player gets the plain points and no bonus: 5 for five
        // points, against the racer's 50.
        Assert.Equal(slot.DifferencePointNum, level.Player.GetLevelRoundTotalScore(championship.LevelID, 0));

        // Groups 2 and 3 sat at 0 to 0: their later seats took the tie-break point and go on.
        Assert.Equal(1, groups[2].Characters[1].CharacterData.LevelScore);
        // The tie-break point is an ordinary scoreboard row, and the only one this frozen opponent
        // has.
        Assert.Equal(ScoreType.SINGLE_DIFFERENCE_POINT_SCORE, level.Scoreboard.GetPlayerScoreboardInfo(groups[2].Characters[1].CharacterData.CharacterId)!.ScoreboardInfos.Single().ScoreType);
        // The racer now shares the player's group and has to stand still for the player to win
        // round 1.
        level.Freeze(racer);
        level.NextRound();
        // Winners pair up in group order: those of 0 and 1 form group 4, those of 2 and 3 form
        // group 5, with the lower group's winner in the first seat.
        Assert.Equal([groups[0].Characters[0], racer], groups[4].Characters);
        Assert.Equal([groups[2].Characters[1], groups[3].Characters[1]], groups[5].Characters);
        Assert.Same(groups[4], level.Competition.PlayerCompetitionGroup);

        level.ClearRound().NextRound();
        // Group 5 held two frozen opponents, so the later seat goes on again; that is the one who
        // came from group 3.
        Assert.Equal([groups[0].Characters[0], groups[3].Characters[1]], groups[6].Characters);
        Assert.Same(groups[6], level.Competition.PlayerCompetitionGroup);

        level.ClearRound();
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        Assert.True(play.User.HasPassed(championship.LevelID));

        // The board was laid out for eight players.
        Assert.NotNull(level.Scoreboard.GetPlayerPointOperatingRecordInfo(7));
        // Indices run from 0 to 7 for eight players; the first index past them gives null.
        Assert.Null(level.Scoreboard.GetPlayerPointOperatingRecordInfo(8));
    }

    /// <summary>
    /// Moves the calendar by hand to set the time between wrong taps, then follows the count
    /// through warning, rewind, error and payment.
    /// </summary>
    [Fact]
    public void WrongTapsOnTheUtcClockWarnRewindAndErrAndPayingTakesTenCoins()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 1).LevelID, RobotType.BalanceStupid).WaitPicture();
        // A hint costs 10 coins: with 9 nothing is shown or spent.
        play.User.Coins = 9;
        Assert.Null(play.Game.GetRandomPromptDifferencePoint(true, "find_diff"));
        Assert.Equal(9, play.User.Coins);
        play.User.Coins = 10;
        Assert.NotNull(play.Game.GetRandomPromptDifferencePoint(true, "find_diff"));
        Assert.Equal(0, play.User.Coins);
        Assert.Single(play.Sent("use_coin_tips"));

        var board = level.Scoreboard;
        var warnings = new List<int>();
        var errors = new List<int>();
        // Subscribed before the first miss, so the lists hold the whole sequence of events in
        // order.
        board.onPlayerTapWarning += warnings.Add;
        board.onPlayerTapError += errors.Add;
        // The clock moves before the tap, so the argument is the gap since the previous miss.
        void Miss(double secondsLater)
        {
            play.Host.TimeSource.ShiftCalendar(TimeSpan.FromSeconds(secondsLater));
            board.PlayerFailTap();
        }

        // After a gap of 121 seconds the count is still 0, while the misses 60 seconds apart that
        // follow add up to a warning. Only misses close enough together accumulate.
        Miss(0);
        Miss(121);
        Assert.Equal(0, board.TotalFailTapCount);
        Miss(60);
        Miss(60);
        Miss(60);
        Miss(60);
        Assert.Equal([1], warnings);

        // A correct find rewinds to the warned three.
        var slot = play.Game.CurLevelRoundImageInfo!;
        play.Game.PlayerFindDifference(slot.ImageId, play.Game.PlayerCurImageComplementaryList!.ListA[0], true);
        Assert.Equal(3, board.TotalFailTapCount);
        // Six misses on top of the rewound 3 make 9, and by then a second warning and one error
        // have been raised.
        for (var i = 0; i < 6; i++)
            Miss(10);
        Assert.Equal([1, 0], warnings);
        Assert.Equal([10], errors);

        // One coin short, the payment is refused and the count stays at 9. With exactly 10 coins
        // it succeeds, leaving no coins and a count of 0.
        play.User.Coins = 9;
        Assert.False(board.PayToContinueGame());
        Assert.Equal(9, board.TotalFailTapCount);
        play.User.Coins = 10;
        Assert.True(board.PayToContinueGame());
        Assert.Equal((0, 0), (play.User.Coins, board.TotalFailTapCount));
        Assert.Contains(play.Sent("use_coins"), e => string.Equals(e.change_reason, "warning", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays today's first timed level picture by picture with three misses on each, and checks
    /// that winning it leaves the map progress alone.
    /// </summary>
    [Fact]
    public void ATimedLevelGivesEachPictureItsTimeTakesTimeOffEveryThirdMissAndEndsOnTheMap()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        // Has to come before the next line, which reads TimedChallengeInfo and its levels as not
        // null.
        user.TimedChallengeData.InitToday();
        var timed = user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0];
        // Kept to show at the end that a timed win does not advance the player's place on the map.
        var mapLevel = user.CurLevelId;
        play.Game.StartTimedChallenge(timed.LevelID);
        Assert.True(play.Game.IsTimedChallengeLevel);
        Assert.NotNull(UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog));
        var penalties = 0;
        level.Scoreboard.onPlayerFailTapSubtractTime += () => penalties++;
        var times = Spotters.Game.VrelClient.VrelConfigCache.Instance.RemoteConfig.misc_config.timed_challenge_config;

        // The price list is replaced in the shared configuration, so the old one is kept and put
        // back after the hints are counted.
        var prices = times.use_notice_cost_coins;
        times.use_notice_cost_coins = [5, 10, 20];
        var slots = timed.LevelRoundInfos[0].LevelRoundImageInfos;
        for (var i = 0; i < slots.Count; i++)
        {
            level.WaitPicture();
            if (i == 0)
            {
                // Hints in a timed level follow the price list, its last price past its end, and none is free.
                user.Coins = 100;
                var spent = new List<int>();
                // Five hints run past the three prices and cost 5 + 10 + 20 + 20 + 20 = 75, so the
                // 100 coins cover them all.
                for (var h = 0; h < 5; h++)
                {
                    var before = user.Coins;
                    Assert.NotNull(play.Game.GetRandomPromptDifferencePoint(true, "tm_level_find_diff"));
                    spent.Add(before - user.Coins);
                }

                Assert.Equal([5, 10, 20, 20, 20], spent);
                times.use_notice_cost_coins = prices;
            }

            // The time is set anew for each picture from its number of points, not once for the
            // whole level.
            Assert.Equal(times.GetLevelTime(slots[i].DifferencePointNum), play.Game.CurTimedChallengeLevelTime);
            // Array elements are evaluated from left to right, so these are three misses in a row,
            // and only the third reports a penalty.
            Assert.Equal([false, false, true], new[] { level.Scoreboard.PlayerFailTap(), level.Scoreboard.PlayerFailTap(), level.Scoreboard.PlayerFailTap() });
            level.ClearPicture();
        }

        // The play screen's picture transition runs before the level ends.
        play.RunUntil(() => level.TimedEnds.Count > 0, "the timed level to end", 30);
        // Three misses on each picture give one penalty each: four pictures would make 12 misses
        // and 4 penalties.
        Assert.Equal(slots.Count, penalties);
        Assert.Equal([true], level.TimedEnds);
        Assert.Equal(GameMode.MAP_VIEW_MODE, user.GameMode);
        Assert.True(user.TimedChallengeData.TimedChallengeProgressData.HasPassed(timed.LevelID));
        Assert.Equal(mapLevel, user.CurLevelId);
        Assert.Single(play.Sent("unlock_timed_level"));
        // A timed end is reported through TimedEnds only and must not also appear as a map level
        // result.
        Assert.Empty(level.Results);
    }

    [Fact]
    public void ATimedLevelWhoseTimeRunsOutIsLostAndStillEndsOnTheMap()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        var timed = level.StartTodaysTimedLevel();
        level.WaitPicture();

        // Ends the level as lost directly, without letting the clock run down.
        play.Game.EndTimedChallengeGameLevel(false);

        // No frames run after the call, so a loss has to end at once, while the win above waits
        // for the picture transition.
        Assert.Equal([false], level.TimedEnds);
        Assert.Single(play.Sent("fail_timed_level"));
        Assert.Equal(GameMode.MAP_VIEW_MODE, user.GameMode);
        Assert.False(user.FirstImageReady);
        Assert.False(user.TimedChallengeData.TimedChallengeProgressData.HasPassed(timed.LevelID));
    }
}
