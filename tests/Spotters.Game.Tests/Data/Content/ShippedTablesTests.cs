/*
 * Checks that ShippedTables.Load turns the small CSV fixtures into tables and carries on when a
 * table can't be read. The loader takes a lookup from path to text, here a dictionary's
 * GetValueOrDefault, so a removed key reaches it as null. One test loads the fixtures untouched;
 * the other spoils one, removes another and reads the outcome from FailedTables and the captured
 * log.
 */
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Content;

public sealed class ShippedTablesTests
{
    [Fact]
    public void Every_shipped_table_loads()
    {
        var tables = ShippedTables.Load(CsvFixtures.Shipped().GetValueOrDefault);

        Assert.Empty(tables.FailedTables);
        Assert.Equal(3, tables.GuideLevels!.Count);
        Assert.Equal(2, tables.GuideImages!.Count);
        Assert.Equal(3, tables.RobotNames!.Count);
        Assert.NotNull(tables.TimedChallengeRewards);
    }

    [Fact]
    public void One_bad_table_is_logged_and_skipped_and_the_others_load()
    {
        var files = CsvFixtures.Shipped();
        files[GameAssetPathConst.UserLevelInfoCSVPath] = "ID,user_level,levelup_exp,reward_ID\nd\n1,1,300,201\n2,2";
        files.Remove(GameAssetPathConst.RankRewardCSVPath);
        using var log = new LogCapture();

        var tables = ShippedTables.Load(files.GetValueOrDefault);

        Assert.Null(tables.UserLevels);
        Assert.Null(tables.RankRewards);
        Assert.Equal([GameAssetPathConst.UserLevelInfoCSVPath, GameAssetPathConst.RankRewardCSVPath], tables.FailedTables);
        Assert.Contains(log.Lines, l => l.Contains("UserLevel.csv line 4", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("rank_reward.csv is missing", StringComparison.Ordinal));
        // The ten tables listed are those left untouched, so a null among them would mean that one
        // failure had spread.
        Assert.Equal(11 - 1, new object?[] { tables.GuideLevels, tables.GuideImages, tables.ChapterBoxes, tables.RankRobots, tables.RobotNames, tables.RobotGroups, tables.DailyChallenges, tables.DailyBonuses, tables.LeaderBoardUsers, tables.TimedChallengeRewards }.Count(t => t is not null));
    }
}
