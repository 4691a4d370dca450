/*
 * Checks that the robots' scores, the player's rank, the season's payout and the saved season hold
 * up while the game runs, quits, is killed and starts again. Each test owns a PlayTest and reaches
 * the season through LeaderBoardService.Instance, which is looked up on each read. Tests that
 * cross a restart keep the earlier season object, or figures copied from it, and compare them with
 * what the next start loads. IsWholeSteps judges the robots' catch-up gains, and FarCulture
 * supplies the formatting for the season file test.
 */
using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>The weekly season played through the real game headless, on the harness's clocks.</summary>
[Collection(PlayCollection.Name)]
public sealed class LeaderBoardPlayTests
{
    private static LeaderBoardService Board => LeaderBoardService.Instance;

    /// <summary>
    /// Usable only while the main dialog exists: a null from the lookup is suppressed here and
    /// would surface at the caller's first member access.
    /// </summary>
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    /// <summary>Whether <paramref name="gain"/> is some number of equal steps of 312 to 468 points.</summary>
    private static bool IsWholeSteps(int gain)
    {
        // No gain counts as zero steps. Without this the loop would run from 1 to 0, try nothing
        // and answer false.
        if (gain == 0)
            return true;
        // n is a candidate number of steps, bounded by the largest and smallest step; Math.Max
        // keeps it from being a zero divisor. A gain of 800 tries 1 and 2, and 800 / 2 = 400 fits.
        // A gain of 1000 tries 2 and 3: 500 is too large a step and 3 leaves a remainder, so the
        // answer is false.
        for (var n = Math.Max(1, gain / LeaderBoardRobot.ScoreStepMax); n <= gain / LeaderBoardRobot.ScoreStepMin; n++)
        {
            // The maximum itself is excluded: a gain of 467 passes as one step, while 468 tries
            // only n = 1 and fails.
            if (gain % n == 0 && gain / n is >= LeaderBoardRobot.ScoreStepMin and < LeaderBoardRobot.ScoreStepMax)
                return true;
        }

        return false;
    }

    /// <summary>Dates day first with dots, a 12-hour clock, another minus sign (the test host has no culture data).</summary>
    private static CultureInfo FarCulture()
    {
        // InvariantCulture is read-only, so the changes go to a clone, which is writable and
        // leaves the shared instance alone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.DateSeparator = ".";
        culture.DateTimeFormat.TimeSeparator = "-";
        culture.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        culture.DateTimeFormat.LongTimePattern = "hh-mm-ss tt";
        culture.NumberFormat.NegativeSign = "~";
        return culture;
    }

    [Fact]
    public void ANewSeasonHoldsTheGroupsRobotsWhoScoreWhileTheGameRunsAndCatchUpAfterADayClosed()
    {
        using var play = new PlayTest();
        play.StartUp();
        var season = Board.LeaderBoardData!;
        var entries = season.LeaderBoardPlayerDatas;
        // Sorted IDs equal to 0 to 1999 prove the size of the group and that no ID is missing or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 2000), entries.Select(e => e.ID).Order());
        var expected = LeaderBoardService.GroupCounts(DataManager.Instance.RobotInfos.Values).ToDictionary(g => g.Group.RobotActiveLevel, g => g.Count);
        // Both sides are sorted by level, because a dictionary promises no order and the
        // comparison goes item by item.
        Assert.Equal(expected.OrderBy(p => p.Key), entries.Where(e => !e.IsSelfPlayer).GroupBy(e => e.RobotActiveLevel).ToDictionary(g => g.Key, g => g.Count()).OrderBy(p => p.Key));

        // Twenty minutes on the map (frames of 2 s): robots step at most once per 10 minutes while active (plus one at a
        // phase end).
        var start = entries.ToDictionary(e => e.ID, e => e.PlayerScore);
        play.Step = 2f;
        play.Run(20 * 60);
        // The 2 s frames serve the long wait only; the restart below runs on the default step
        // again.
        play.Step = Spotters.Engine.Hosting.HeadlessHost.DefaultStep;
        var gains = entries.Where(e => !e.IsSelfPlayer).Select(e => e.PlayerScore - start[e.ID]).ToList();
        Assert.True(gains.Count(g => g > 0) > 100, $"only {gains.Count(g => g > 0)} robots scored in twenty minutes");
        // The ceiling is four steps of 468, or 1872 points. The lower bound also catches a robot
        // that lost points.
        Assert.All(gains, g => Assert.InRange(g, 0, 4 * 468));

        // A day closed: at the next start every robot gained whole steps of one drawn size, and the list is ranked by
        // the scores it was saved with until the next re-ranking.
        var order = entries.OrderByDescending(e => e.PlayerScore).ThenBy(e => e.ID).Select((e, i) => (e.ID, Rank: i + 1)).ToDictionary(p => p.ID, p => p.Rank);
        // Scores are copied as numbers, so they stay as they were at the quit. The expected rank
        // is worked out from them here, highest score first and the lower ID first on a tie,
        // instead of being read from the entries.
        var saved = entries.ToDictionary(e => e.ID, e => (e.PlayerScore, Rank: order[e.ID]));
        play.Quit().Later(TimeSpan.FromDays(1));
        play.StartUp();
        var loaded = Board.LeaderBoardData!;
        // A different object shows that the season was not simply kept in memory, so the checks
        // below really test what a start brings back.
        Assert.NotSame(season, loaded);
        Assert.All(loaded.LeaderBoardPlayerDatas, e => Assert.Equal(saved[e.ID].Rank, e.Rank));
        var caught = loaded.LeaderBoardPlayerDatas.Where(e => !e.IsSelfPlayer).Select(e => e.PlayerScore - saved[e.ID].PlayerScore).ToList();
        // A day's catch-up may reach 146 steps of 468, or 68328 points, and has to divide into
        // equal steps of an allowed size.
        Assert.All(caught, g => Assert.True(g >= 0 && g <= 146 * 468 && IsWholeSteps(g), $"a catch-up of {g} points"));
        Assert.True(caught.Count(g => g > 0) > 1000, $"only {caught.Count(g => g > 0)} robots caught up with a day");
    }

    [Fact]
    public void WonLevelsAddTheirScoreAndLiftThePlayersRankThroughThePanelsAnimation()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        level.ReachLevel(knockout.LevelID);
        // The panel has to be open for the move to be animated; with a hidden panel a rank change
        // ends at once.
        Main.LeaderBoardPanel!.ShowLeaderBoardPanel();
        var self = Board.LeaderBoardData!.SelfLeaderBoardPlayerData!;
        var rank = self.Rank;
        var score = self.PlayerScore;
        var animated = false;
        // Subscribed after the launch and just before the wins, so a rank change during start-up
        // cannot set the flag.
        Board.onSelfPlayerRankChanged += (_, _, _) => animated = true;

        for (var won = 0; won < 2; won++)
        {
            // Read again each time round, because winning a level moves the current level on.
            var id = play.User.CurLevelId;
            level.Enter(id, RobotType.BalanceStupid);
            level.PlayLevelOnScreen();
            level.FinishLevelEnd(tapContinue: false);
            // The level's end may leave the rank still moving, and the next level must not begin
            // in the middle of that.
            play.RunUntil(() => !Board.IsShowingRankChange, "the rank change to end", 10);
            level.Results.Clear();
        }

        Assert.True(self.PlayerScore > score);
        Assert.True(self.Rank < rank, $"rank {rank} became {self.Rank}");
        Assert.True(animated);
        Assert.True(Board.RobotUpdateEnable);
        // Ranks count from 1 and the list from 0, so the player of rank r sits at index r - 1.
        Assert.Same(self, Board.LeaderBoardData.LeaderBoardPlayerDatas[self.Rank - 1]);
        Assert.Contains(self, Board.LeaderBoardViewPlayerDatas);
        Assert.False(Main.LeaderBoardPanel!.IsRankAnimating);
    }

    [Fact]
    public void ASeasonEndingDuringALevelIsPaidOnceAfterTheLevelAndANewOneStarts()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        level.ReachLevel(knockout.LevelID);
        var season = Board.LeaderBoardData!;
        // Lifts the player far up the list, so that the season has a reward to pay at the end.
        Board.AddPlayerScore(1_000_000);
        level.Enter(knockout.LevelID, RobotType.BalanceStupid);
        // The end is set five seconds ahead on the device clock; the six-second run below carries
        // the level past it.
        season.EndTime = play.DeviceUtc.AddSeconds(5);
        level.RunUntilDismissing(() => LevelScript.PlayScreen is { IsImageShown: true }, "the first picture");
        play.Run(6);
        // With the end passed in mid-level, the season has stopped but is neither claimed nor
        // replaced yet.
        Assert.False(Board.IsRunning);
        Assert.Same(season, Board.LeaderBoardData);
        Assert.NotEqual(LeaderBoardState.HasClaim, season.LeaderBoardState);

        level.PlayLevelOnScreen();
        var coins = play.User.Coins;
        var run = level.FinishLevelEnd(tapContinue: true);
        Assert.Contains(DialogID.DialogID_UILeaderBoardRewardDialog, run.Dismissed);
        Assert.Equal(LeaderBoardState.HasClaim, season.LeaderBoardState);
        var reward = season.SelfLeaderBoardPlayerData!.RewardCoinNum;
        Assert.True(reward > 0);
        // This is the check for paying once: the coin comparison below is only a lower bound and
        // would let a second payment through.
        Assert.Single(play.Sent("get_coins"), e => string.Equals(e.change_reason, LeaderBoardService.RankRewardReason, StringComparison.Ordinal));
        Assert.NotSame(season, Board.LeaderBoardData);
        Assert.True(Board.IsRunning);
        // At least, not exactly, so other coins gained while the level ends do not matter.
        Assert.True(play.User.Coins >= coins + reward);
    }

    [Fact]
    public void AKillRightAfterTheClaimPaysTheSeasonOnceAtTheNextStart()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.User.GuideData.IsGuideUser = false;
        // Quitting with this flag set and the guide flag cleared leads to a cool-down at the next
        // start, as MainMapPlayTests shows; clearing it keeps that out of the way here.
        play.User.FirstImageReady = false;
        Board.AddPlayerScore(1_000_000);
        var coins = play.User.Coins;
        // Eight days outlast the weekly season, so the next launch finds it over.
        play.Quit().Later(TimeSpan.FromDays(8));

        play.Launch();
        play.Dismiss(DialogID.DialogID_UILeaderBoardRewardDialog);
        // Held in a local, so the wait below keeps watching the ended season even if the service
        // moves on to another.
        var season = Board.LeaderBoardData!;
        play.RunUntil(() => season.LeaderBoardState == LeaderBoardState.HasClaim, "the reward to be paid", 5);
        var paid = play.User.Coins;
        Assert.Equal(coins + season.SelfLeaderBoardPlayerData!.RewardCoinNum, paid);

        // The process dies once the claim's writes are on disk, before the new season is written.
        Assert.True(play.World.DrainBackgroundWork(TimeSpan.FromSeconds(10)));
        play.Kill();

        play.Launch();
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        play.StartUp();
        // A second payment of the same season would leave more coins than were counted before the
        // kill.
        Assert.Equal(paid, play.User.Coins);
        Assert.Equal(LeaderBoardState.Ongoing, Board.LeaderBoardData!.LeaderBoardState);
        Assert.False(Board.IsLeaderBoardEnd());
    }

    [Fact]
    public void TheSeasonFileReadsBackUnderAnotherCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Set before the game starts, so the season is both written and read under this
            // culture.
            CultureInfo.CurrentCulture = FarCulture();
            using var play = new PlayTest();
            play.StartUp();
            var season = Board.LeaderBoardData!;
            // Copied as values before the restart, to be compared with the times read back from
            // the file.
            var times = (season.BeginTime, season.EndTime);
            play.Run(2);
            play.Quit().Later(TimeSpan.FromHours(2));
            play.StartUp();
            var loaded = Board.LeaderBoardData!;
            Assert.NotSame(season, loaded);
            Assert.Equal(times, (loaded.BeginTime, loaded.EndTime));
            // The clock moved two hours while the game was closed; taking them off gives the day
            // of the quit. Comparing dates alone leaves the seconds of running out of it.
            Assert.Equal(play.DeviceUtc.AddHours(-2).Date, loaded.LastActiveTime.Date);
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into whatever runs on it
            // next.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
