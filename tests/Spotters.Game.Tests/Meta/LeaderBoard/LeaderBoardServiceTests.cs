/*
 * Exercises the leaderboard service as a whole: building a season of the player and 1999 robots,
 * ranking it, showing a rank change, ending the season, paying the reward, and saving and
 * reloading the file. Tests run on a LeaderBoardWorld, whose clock and frames they move by hand,
 * and mostly begin with NewSeason. A season goes from creation through score changes and rank
 * refreshes to accounting and then the claim. The service and DataStore are reached through static
 * instances, so the class shares the DataStore collection and does not run in parallel with it.
 */
using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Meta.LeaderBoard;

[Collection(DataStoreCollection.Name)]
public sealed class LeaderBoardServiceTests : IDisposable
{
    private readonly LeaderBoardWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Initializes the service before creating the season, and returns with LeaderBoardData filled,
    /// so callers may use it without running a frame.
    /// </summary>
    private LeaderBoardService NewSeason()
    {
        var service = _world.Service;
        service.InitLeaderBoardService();
        service.CreateLeaderBoard();
        return service;
    }

    /// <summary>
    /// The shares are of 1999 robots, the player being the 2000th entry. 0.5 gives 999.5, so 1000;
    /// 0.3 gives 599.7, so 600; the last group takes the remaining 399. With weights 0.7, 0.7 and
    /// 0.1 the second group wants 1400 but only 599 are left, and the third gets none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.3f, 0.2f }, new[] { 1000, 600, 399 })]
    [InlineData(new[] { 1f }, new[] { 1999 })]
    [InlineData(new[] { 0.25f, 0.75f }, new[] { 500, 1499 })]
    [InlineData(new[] { 0.7f, 0.7f, 0.1f }, new[] { 1400, 599, 0 })] // a table whose counts overrun gives the rest
    public void EveryGroupButTheLastTakesItsRoundedUpShareAndTheLastTheRest(float[] weights, int[] counts)
    {
        var groups = weights.Select((w, i) => new LeaderBoardRobotInfo { RobotActiveLevel = i + 1, RandomWeight = w });
        Assert.Equal(counts, LeaderBoardService.GroupCounts(groups).Select(g => g.Count));
    }

    /// <summary>
    /// Up to rank 150 the list is one unbroken run, at least 100 long and reaching 51 places below
    /// the player: 60 gives 111. From 151 on it is the top hundred plus 50 places on either side,
    /// 101 to 201, cut off at the last entry, as rank 2000 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 100, 0, 0)]
    [InlineData(60, 1, 111, 0, 0)]
    [InlineData(150, 1, 201, 0, 0)]
    [InlineData(151, 1, 100, 101, 201)]
    [InlineData(1000, 1, 100, 950, 1050)]
    [InlineData(2000, 1, 100, 1950, 2000)]
    public void TheViewListHoldsTheTopHundredAndAWindowAroundThePlayer(int playerRank, int topFrom, int topTo, int windowFrom, int windowTo)
    {
        var ranked = Enumerable.Range(1, 2000).Select(r => new LeaderBoardPlayerData { ID = r - 1, Rank = r }).ToList();
        var view = new List<LeaderBoardPlayerData>();
        LeaderBoardService.BuildViewList(ranked, playerRank, view);
        var expected = Enumerable.Range(topFrom, topTo - topFrom + 1);
        if (windowFrom > 0)
            expected = expected.Concat(Enumerable.Range(windowFrom, windowTo - windowFrom + 1));
        Assert.Equal(expected, view.Select(e => e.Rank));
    }

    [Fact]
    public void ANewSeasonHoldsThePlayerAndTheRobotsOfEachGroupRankedAndEndsWithinItsWindow()
    {
        _world.Clock.Utc = new DateTime(2026, 3, 9, 10, 0, 0, DateTimeKind.Utc); // a Monday
        var service = NewSeason();
        var season = service.LeaderBoardData!;
        var entries = season.LeaderBoardPlayerDatas;

        Assert.Equal(Enumerable.Range(0, 2000), entries.Select(e => e.ID).Order());
        Assert.Equal(Enumerable.Range(1, 2000), entries.Select(e => e.Rank));
        // Strictly below zero means no two neighbours compare as equal, so the order is the same
        // after each sort.
        Assert.True(entries.Zip(entries.Skip(1)).All(p => LeaderBoardPlayerData.LeaderBoardPlayerDataSortFunc(p.First, p.Second) < 0));
        // The small content's two groups get 500 and 1499, the split of weights 0.25 and 0.75 in
        // the theory above.
        Assert.Equal([500, 1499], entries.Where(e => !e.IsSelfPlayer).GroupBy(e => e.RobotActiveLevel).OrderBy(g => g.Key).Select(g => g.Count()));
        // The bound is the largest start: 468 x 4 x 105 / 100 is 1965 in whole numbers, plus 1
        // because 1965.6 rounds up to 1966.
        Assert.All(entries.Where(e => !e.IsSelfPlayer), e => Assert.InRange(e.PlayerScore, 0, 468 * 4 * 105 / 100 + 1));
        Assert.Equal(LeaderBoardState.Ongoing, season.LeaderBoardState);
        Assert.Equal([(1, 1, 500), (2, 10, 100)], season.Rewards.Select(r => (r.RankRangeBegin, r.RankRangeEnd, r.RewardCoinNum)));
        Assert.True(service.FinishedLoadLeaderBoardData && service.IsRunning);

        // The end time is drawn, so one season could land inside the window by luck. The window
        // runs from 6 days 1 h 1 min to 6 days 23 h 59 min after the clock's time.
        for (var i = 0; i < 50; i++)
        {
            service.CreateLeaderBoard();
            Assert.InRange(service.LeaderBoardData!.EndTime, new DateTime(2026, 3, 15, 11, 1, 0), new DateTime(2026, 3, 16, 9, 59, 0));
        }
    }

    [Fact]
    public void EqualScoresRankThePlayerFirstThenTheLowerId()
    {
        var service = NewSeason();
        var entries = service.LeaderBoardData!.LeaderBoardPlayerDatas;
        // Three entries tie at 900 and the rest at 10, so both ties are settled by ID, and the
        // player, with ID 0, leads.
        foreach (var entry in entries)
            entry.PlayerScore = entry.ID is 0 or 7 or 3 ? 900 : 10;
        service.RefreshLeaderBoardRank(false, "unlock_level");
        Assert.Equal([0, 3, 7, 1, 2, 4], entries.Take(6).Select(e => e.ID));
    }

    [Fact]
    public void ARankChangeWithNobodyListeningEndsAtOnceAndTheRobotsMoveAgain()
    {
        var service = NewSeason();
        var self = service.LeaderBoardData!.SelfLeaderBoardPlayerData!;
        var before = self.Rank;
        // New robots start at 1966 points at most, so this score is sure to take rank 1.
        service.AddPlayerScore(100_000);
        // Turned off by hand so that finding it on again shows the refresh itself ended the rank
        // change, there being no listener to call the completion.
        service.RobotUpdateEnable = false;
        service.RefreshLeaderBoardRank(false, "unlock_level");

        Assert.Equal(1, self.Rank);
        Assert.True(before > 1);
        Assert.True(service.RobotUpdateEnable);
        Assert.False(service.IsShowingRankChange);
        Assert.Equal(100, service.LeaderBoardViewPlayerDatas.Count);
        Assert.Same(self, service.LeaderBoardData.LeaderBoardPlayerDatas[0]);
    }

    [Fact]
    public void ARankChangeShowsThePlayerAtTheOldPlaceUntilItsCompletionRunsOnce()
    {
        var service = NewSeason();
        var season = service.LeaderBoardData!;
        var self = season.SelfLeaderBoardPlayerData!;
        var old = self.Rank;
        (LeaderBoardPlayerData Exchanged, Action Done)? shown = null;
        // The listener only stores the completion, which holds the change open so the state in
        // between can be checked.
        service.onSelfPlayerRankChanged += (_, exchanged, done) => shown = (exchanged, done);
        service.AddPlayerScore(100_000);
        service.RefreshLeaderBoardRank(true, "quit_game");

        var (exchanged, done) = shown!.Value;
        Assert.Equal((old, 1), (self.Rank, exchanged.Rank));
        // While the change is on show, the player and the entry now holding the old place stand
        // swapped in both list position and Rank. The view then holds all 2000 entries and the
        // robots stand still, so nothing shifts under the animation.
        Assert.Same(self, season.LeaderBoardPlayerDatas[old - 1]);
        Assert.Equal(2000, service.LeaderBoardViewPlayerDatas.Count);
        Assert.False(service.RobotUpdateEnable);
        // Reports must already give the new rank, although self.Rank still reads the old one.
        Assert.Equal(1, service.PlayerRankAndScore()!.Value.Rank);

        done();
        // A second call must do nothing; repeating the swap would put the player back at the old
        // place.
        done();
        Assert.Equal((1, old), (self.Rank, exchanged.Rank));
        Assert.Same(self, season.LeaderBoardPlayerDatas[0]);
        Assert.Same(exchanged, season.LeaderBoardPlayerDatas[old - 1]);
        Assert.True(service.RobotUpdateEnable);
        Assert.Equal(0, self.PlayerEventTrackRank);
    }

    [Fact]
    public void TheEndIsRaisedOncePerSeasonWithTheRankAndNoCoins()
    {
        var service = NewSeason();
        var ends = new List<(int, int)>();
        service.onLeaderBoardEndEvent += (rank, coins) => ends.Add((rank, coins));
        _world.Host.RunFrames(3);
        Assert.Empty(ends);
        // One second past the end. Five frames follow, so an event raised on each frame would show
        // up as more than one pair.
        _world.Clock.Utc = service.LeaderBoardData!.EndTime.AddSeconds(1);
        _world.Host.RunFrames(5);
        Assert.Equal([(service.LeaderBoardData.SelfLeaderBoardPlayerData!.Rank, 0)], ends);
        Assert.True(service.IsLeaderBoardEnd());
    }

    [Fact]
    public void TheClaimPaysTheTierOfTheRankAndMarksTheFileClaimedAtOnce()
    {
        // The order matters: the refresh gives the player rank 1, accounting writes each entry's
        // coins from its rank, and only then does the claim have an amount to pay, 1000 + 500 =
        // 1500. Ranks 10 and 11 sit on either side of the last tier's edge.
        var service = NewSeason();
        service.AddPlayerScore(100_000);
        service.RefreshLeaderBoardRank(false, "unlock_level");
        _world.Records.User.Coins = 1000;
        service.AccountLeaderBoard();
        Assert.Equal(500, service.LeaderBoardData!.SelfLeaderBoardPlayerData!.RewardCoinNum);
        Assert.Equal(100, service.LeaderBoardData.GetLeaderBoardPlayerData(10)!.RewardCoinNum);
        Assert.Equal(0, service.LeaderBoardData.GetLeaderBoardPlayerData(11)!.RewardCoinNum);

        service.ClaimReward();
        Assert.Equal(1500, _world.Records.User.Coins);
        // Read from the file, not from memory: a claim kept only in memory could be paid again
        // after a restart.
        Assert.Equal(LeaderBoardState.HasClaim, _world.ReadFile().LeaderBoardState);
    }

    [Fact]
    public void TheServicesFramesCheckEachLiveRobotOnceASecondAndADisabledOneNever()
    {
        // The gates the service steps for all its robots must be each robot's own: with every step due, a second of
        // frames moves every live robot once, and not the one turned off.
        var service = NewSeason();
        var robots = service.Robots;
        var off = robots.First(r => r.Enabled);
        // Turned off before the clock jumps, so it too has a step due and only the flag holds it
        // back.
        off.Enabled = false;
        // Two days make the steps of all robots due, so a robot that stands still was not checked.
        _world.Clock.Advance(TimeSpan.FromDays(2));
        int[] Scores() => [.. robots.Select(r => r.LeaderBoardPlayerData!.PlayerScore)];
        var before = Scores();

        // 50 frames stay short of the one-second gate, so nothing may move although steps are due;
        // the next 15 carry it across.
        _world.Host.RunFrames(50);
        Assert.Equal(before, Scores());

        _world.Host.RunFrames(15);
        var after = Scores();
        var moved = robots.Select((r, i) => after[i] != before[i]).ToList();
        Assert.Equal(robots.Select(r => r.Enabled), moved);
        // Guards against the comparison above passing because hardly any robot was enabled.
        Assert.True(moved.Count(m => m) > 1000, $"only {moved.Count(m => m)} robots moved");
        Assert.False(moved[robots.ToList().IndexOf(off)]);
    }

    [Fact]
    public void ASavedSeasonLoadsWithItsRanksAndTheRobotsCatchUpOnlyAfterwards()
    {
        var service = NewSeason();
        var season = service.LeaderBoardData!;
        // The catch-up counts from this saved time, so it is set to the clock before the save; the
        // day added later is then the whole absence.
        season.LastActiveTime = _world.Clock.Utc;
        service.SaveLeaderBoardData();
        var saved = season.LeaderBoardPlayerDatas.Select(e => (e.ID, e.Rank, e.PlayerScore)).ToList();
        _world.Clock.Advance(TimeSpan.FromDays(1));

        var loaded = _world.Reload().LeaderBoardData!;
        Assert.NotSame(season, loaded);
        // Ranks must match the saved ones even though scores have grown: the catch-up adds points
        // without sorting the list again.
        Assert.Equal(saved.Select(s => (s.ID, s.Rank)), loaded.LeaderBoardPlayerDatas.Select(e => (e.ID, e.Rank)));
        var grew = loaded.LeaderBoardPlayerDatas.Zip(saved).Count(p => p.First.PlayerScore > p.Second.PlayerScore);
        Assert.True(grew > 1000, $"only {grew} robots caught up with a day");
        Assert.All(loaded.LeaderBoardPlayerDatas.Zip(saved), p => Assert.True(p.First.PlayerScore >= p.Second.PlayerScore));
    }

    /// <summary>
    /// Each entry breaks one saved season: 1999 entries instead of 2000, or a full count with the
    /// player's ID 0 replaced by 2000 or by a second 5. The comma in the search text keeps it to
    /// the ID of exactly 0.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadFiles => new()
    {
        { "one entry short", json => DropEntry(json, 1999) },
        { "no player entry", json => json.Replace("{\"ID\":0,", "{\"ID\":2000,", StringComparison.Ordinal) },
        { "an id twice", json => json.Replace("{\"ID\":0,", "{\"ID\":5,", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAWholeSeasonIsRefusedAndTheLoadStillFinishes(string what, Func<string, string> spoil)
    {
        var service = NewSeason();
        // Lets the season's own background work finish first, so that no late write lands on top
        // of the spoilt file saved below.
        _world.Drain();
        var json = GsonSerializer.Serialize(service.LeaderBoardData!);
        DataStore.Instance.SetStoreDirty(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, true);
        DataStore.Instance.Save(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, GsonSerializer.Deserialize<LeaderBoardData>(spoil(json)), null);

        // Reload itself asserts that loading finished, so a refused file must still complete the
        // load.
        var reloaded = _world.Reload();
        Assert.False(reloaded.IsExistLocalLeaderBoard(), what);
    }

    [Fact]
    public void AnUnreadableFileOrARobotOfAGroupNoLongerInTheTableStillLetsStartUpOn()
    {
        File.WriteAllText(_world.FilePath, "not a season");
        Assert.False(_world.Reload().IsExistLocalLeaderBoard());

        var service = NewSeason();
        // Level 42 belongs to no group of the table, yet the season must be accepted and its
        // robots stay enabled.
        foreach (var entry in service.LeaderBoardData!.LeaderBoardPlayerDatas.Where(e => !e.IsSelfPlayer))
            entry.RobotActiveLevel = 42;
        service.SaveLeaderBoardData();
        var reloaded = _world.Reload();
        Assert.True(reloaded.IsExistLocalLeaderBoard());
        Assert.All(reloaded.Robots, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void TheRankEveryEventReportsIsReadWithoutSortingOrAllocating()
    {
        var service = NewSeason();
        var self = service.LeaderBoardData!.SelfLeaderBoardPlayerData!;
        Assert.Equal((self.Rank, 0), service.PlayerRankAndScore());
        // The calls before the first reading let one-time allocations happen outside the measured
        // loop. The counter covers only this thread, so background work does not disturb it.
        _ = service.PlayerRankAndScore();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            _ = service.PlayerRankAndScore();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Cuts out one entry with the comma before it, so the array stays valid JSON. The entry must
    /// exist and not be the first, and the search for the closing brace relies on entries having no
    /// nested objects.
    /// </summary>
    private static string DropEntry(string json, int id)
    {
        var marker = string.Create(CultureInfo.InvariantCulture, $",{{\"ID\":{id},");
        var start = json.IndexOf(marker, StringComparison.Ordinal);
        var end = json.IndexOf('}', start + 1);
        return json.Remove(start, end - start + 1);
    }
}
