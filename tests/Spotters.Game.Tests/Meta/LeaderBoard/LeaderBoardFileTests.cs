/*
 * Guards the saved form of a leaderboard season: member names and order, date format, defaults for
 * absent members, and the lists derived from the entries after a load. Most checks serialize or
 * parse directly, while the culture test goes through the service and its file in a
 * LeaderBoardWorld. xUnit builds a new instance, and so a new world, for each test and disposes it
 * afterwards. The shared collection keeps these tests from running in parallel with others that
 * use the DataStore singleton.
 */
using System.Globalization;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Meta.LeaderBoard;

[Collection(DataStoreCollection.Name)]
public sealed class LeaderBoardFileTests : IDisposable
{
    private readonly LeaderBoardWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheRecordWritesItsMembersInOrderAndLeavesTheViewMembersOut()
    {
        Assert.Equal(["LastStoreTimestamp", "LeaderBoardPlayerDatas", "LastActiveTime", "BeginTime", "EndTime", "Rewards", "LeaderBoardState"], LeaderBoardData.GsonSchema.MemberNames);
        // PlayerViewScore and PlayerEventTrackRank are given values here so that their absence
        // from the JSON below proves they are left out, not merely zero.
        var entry = new LeaderBoardPlayerData { ID = 3, Rank = 9, PlayerScore = 77, PlayerViewScore = 5, PlayerEventTrackRank = 4, PlayerState = LeaderBoardRobotState.Inactive };
        Assert.Equal(
            "{\"ID\":3,\"RobotActiveLevel\":0,\"Rank\":9,\"HeadId\":0,\"PlayerNameId\":0,\"PlayerScore\":77,\"PlayerState\":1,\"RewardCoinNum\":0,\"NextActiveRangeChangeTimestamp\":0}",
            GsonSerializer.Serialize(entry));
        // Only EndTime is set, so the other two dates show how an unset DateTime is written, and
        // the enum shows up as a number.
        var season = new LeaderBoardData { EndTime = new DateTime(2024, 12, 31, 23, 59, 30) };
        season.Rewards.Add(new LeaderBoardReward { RankRangeBegin = 1, RankRangeEnd = 3, RewardCoinNum = 50 });
        Assert.Equal(
            "{\"LastStoreTimestamp\":0,\"LeaderBoardPlayerDatas\":[],\"LastActiveTime\":\"01/01/0001 00:00:00\",\"BeginTime\":\"01/01/0001 00:00:00\",\"EndTime\":\"12/31/2024 23:59:30\","
            + "\"Rewards\":[{\"RankRangeBegin\":1,\"RankRangeEnd\":3,\"RewardCoinNum\":50}],\"LeaderBoardState\":0}",
            GsonSerializer.Serialize(season));
    }

    [Fact]
    public void TheSeasonFileReadsBackTheSameClockValuesUnderAnotherCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Set before the service is touched, so that creating, saving and reading all run
            // under the odd culture. The finally block puts the old one back, or later tests on
            // this thread would format with it.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = FarCulture();
            var service = _world.Service;
            service.InitLeaderBoardService();
            service.CreateLeaderBoard();
            var season = service.LeaderBoardData!;
            season.EndTime = new DateTime(2024, 12, 31, 23, 59, 30);
            season.LastActiveTime = new DateTime(2024, 12, 30, 8, 0, 0);
            service.SaveLeaderBoardData();

            // ReadFile drains the background work first, so the save above has reached the disk
            // before it is read.
            var read = _world.ReadFile();
            Assert.Equal((season.BeginTime, new DateTime(2024, 12, 31, 23, 59, 30), new DateTime(2024, 12, 30, 8, 0, 0)), (read.BeginTime, read.EndTime, read.LastActiveTime));
            Assert.Equal(season.LeaderBoardPlayerDatas.Select(e => (e.ID, e.Rank, e.PlayerScore, e.PlayerState, e.NextActiveRangeChangeTimestamp)),
                read.LeaderBoardPlayerDatas.Select(e => (e.ID, e.Rank, e.PlayerScore, e.PlayerState, e.NextActiveRangeChangeTimestamp)));
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = previous;
        }
    }

    /// <summary>A culture whose dates read day first with dots and a 12-hour clock (the test host runs without culture data).</summary>
    internal static CultureInfo FarCulture()
    {
        // InvariantCulture is read-only; the clone can be changed without touching the shared
        // instance.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var dates = culture.DateTimeFormat;
        dates.DateSeparator = ".";
        dates.TimeSeparator = "-";
        dates.ShortDatePattern = "dd.MM.yyyy";
        dates.LongTimePattern = "hh-mm-ss tt";
        dates.AMDesignator = "vorm.";
        dates.PMDesignator = "nachm.";
        culture.NumberFormat.NegativeSign = "~";
        return culture;
    }

    [Fact]
    public void MissingMembersTakeTheirDefaultsAndUnknownOnesAreSkipped()
    {
        // "Extra" and "Later" match no member; the second holds an array, so skipping has to pass
        // over a whole nested value.
        var read = GsonSerializer.Deserialize<LeaderBoardData>("{\"LeaderBoardPlayerDatas\":[{\"ID\":4,\"Extra\":1}],\"Later\":[1]}");
        Assert.Empty(read.Rewards);
        Assert.Equal(LeaderBoardState.None, read.LeaderBoardState);
        Assert.Equal(DateTime.MinValue, read.EndTime);
        Assert.Equal((4, 0, LeaderBoardRobotState.Active), (read.LeaderBoardPlayerDatas[0].ID, read.LeaderBoardPlayerDatas[0].PlayerScore, read.LeaderBoardPlayerDatas[0].PlayerState));
        // The player is the entry with ID 0, and the file has only ID 4. Once such an entry is
        // added the property finds it, so an earlier null result must not be remembered.
        Assert.Null(read.SelfLeaderBoardPlayerData);
        read.LeaderBoardPlayerDatas.Add(new LeaderBoardPlayerData { ID = 0 });
        Assert.NotNull(read.SelfLeaderBoardPlayerData);
    }

    [Fact]
    public void TheRewardedListFromRankFourHoldsTheRewardedRanksAfterTheTopThreeAndIsKept()
    {
        var season = new LeaderBoardData();
        // Ranks 1 to 10 carry coins, so a list starting at rank 4 holds 4 to 10, seven entries.
        for (var rank = 1; rank <= 20; rank++)
            season.LeaderBoardPlayerDatas.Add(new LeaderBoardPlayerData { ID = rank - 1, Rank = rank, RewardCoinNum = rank <= 10 ? 100 : 0 });
        var list = season.GetLeaderBoardPlayerDataWithReward(4);
        Assert.Equal(Enumerable.Range(4, 7), list.Select(e => e.Rank));
        // Called without a rank, the method hands back the list built by the call before, the same
        // instance.
        Assert.Same(list, season.GetLeaderBoardPlayerDataWithReward());
        Assert.Equal([1, 2, 3], season.GetTopThreeLeaderBoardPlayerData().Select(e => e!.Rank));

        // A separate season is needed because the first one has already kept its list.
        var topOnly = new LeaderBoardData();
        for (var rank = 1; rank <= 5; rank++)
            topOnly.LeaderBoardPlayerDatas.Add(new LeaderBoardPlayerData { ID = rank - 1, Rank = rank, RewardCoinNum = rank <= 3 ? 100 : 0 });
        Assert.Empty(topOnly.GetLeaderBoardPlayerDataWithReward(4));
    }
}
