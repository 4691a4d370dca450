/*
 * Checks how ContentTableReaders turns parsed CSV tables into levels, pictures, robots, rewards
 * and challenges. Tests parse a text, inline or from CsvFixtures, through CSVLoader, hand the
 * table to a reader and compare the values. Where a table breaks a rule, the reader or the loader
 * must throw a CsvFormatException that carries the table name and the line.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Content;

public sealed class ContentTableReaderTests
{
    private static CSVTable Table(string text, string name = "t.csv") => CSVLoader.Parse(text, name);

    [Fact]
    public void A_round_field_gives_one_slot_per_item()
    {
        // Items are split at # and may stand in square or round brackets. The four numbers are
        // image difficulty, image id, difference points and difficulty level; ImageIndex is the
        // item's position. The points add up to 5 + 6 = 11.
        var round = ContentTableReaders.ParseRound("[2:0:5:3]#(1:10123:6:1)", 1, "round1_info");

        Assert.Equal(11, round.LevelRoundDifferencePointAmount);
        var (a, b) = (round.LevelRoundImageInfos[0], round.LevelRoundImageInfos[1]);
        Assert.Equal((2, 0, 5, LevelRoundDifficultyLevel.Level_3, 0), (a.ImageDifficult, a.ConfiguredImageId, a.DifferencePointNum, a.DifficultLevel, a.ImageIndex));
        Assert.Equal((1, 10123, 6, LevelRoundDifficultyLevel.Level_1, 1), (b.ImageDifficult, b.ConfiguredImageId, b.DifferencePointNum, b.DifficultLevel, b.ImageIndex));
        var configured = new List<int>();
        ContentTableReaders.CollectConfiguredImageIds([new LevelInfo { LevelRoundInfos = [round] }], configured);
        // The first item has image id 0, which means no configured picture, so only 10123 is
        // collected.
        Assert.Equal([10123], configured);
    }

    [Fact]
    public void Levels_read_their_rounds_and_a_later_table_replaces_rows_in_place()
    {
        var levels = new Dictionary<int, LevelInfo>();
        ContentTableReaders.MergeLevels(levels, ContentTableReaders.ReadLevelInfos(Table(CsvFixtures.GuideLevelInfo)));
        // Rows are merged by the level column, not by ID: the row with ID 9 replaces level 2 where
        // it stands, and level 4 is new and goes to the end. That gives the key order 1, 2, 3, 4.
        var download = "ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group\nd\n9,2,1,1,[0:0:7:5],,,3\n10,4,1,1,[1:0:5:1],,,3";
        ContentTableReaders.MergeLevels(levels, ContentTableReaders.ReadLevelInfos(Table(download)));

        Assert.Equal([1, 2, 3, 4], levels.Keys);
        Assert.Equal(9, levels[2].ID);
        Assert.Equal(3, levels[3].LevelRoundCount);
        Assert.Equal(4, levels[3].PlayerNum);
        Assert.Equal(LevelType.Championship, levels[3].LevelType);
        Assert.Equal(20, levels[3].LevelDifferencePointAmount);
        Assert.Equal(4, levels[3].LevelImageAmount);
        // Unlike CollectConfiguredImageIds, this list keeps zeros, one entry for each of the
        // level's four pictures.
        Assert.Equal([0, 0, 0, 0], levels[3].AllImageIdList);
    }

    [Fact]
    public void Guide_pictures_read_their_points_in_heading_order()
    {
        var pictures = ContentTableReaders.ReadImageInfos(Table(CsvFixtures.GuideImageInfo));

        var first = pictures[10122];
        Assert.Equal(ImageLayout.Horizonal, first.ImageLayout);
        Assert.Equal([1, 2], first.PointInfos!.Keys);
        var p = first.GetImageDifferencePointInfo(2)!;
        Assert.Equal(new System.Numerics.Vector2(-100, 80.25f), p.Pos);
        Assert.Equal((15, 1.5f, 0.8f, ImageDifferenceNoticeType.Rectangle, DifferencePointType.Delete), (p.Angle, p.SizeScaleX, p.SizeScaleY, p.ImageDifferenceNoticeType, p.DifferencePointType));
        Assert.Equal(new System.Numerics.Vector2(4, -6), p.Offset);
        Assert.Equal((2, 4), (first.MinDifficulty, first.MaxDifficulty));
        Assert.Equal(ImageLayout.Vertical, pictures[10123].ImageLayout);
        // This picture has data for point 2 only. The point keeps its number and is not moved up
        // to 1.
        Assert.Equal([2], pictures[10123].PointInfos!.Keys);
        // A point number the picture lacks gives null, not an exception.
        Assert.Null(first.GetImageDifferencePointInfo(9));
    }

    [Fact]
    public void Robot_groups_band_their_weights_by_ascending_kind()
    {
        var group = ContentTableReaders.ReadRobotGroups(Table(CsvFixtures.RobotGroup))[1];

        Assert.Equal([1, 3], group.RobotWeightDic.Keys);
        // The bands lie end to end, each starting at the Max before it: kind 1 has weight 2 and
        // covers 0 to 2, kind 3 has weight 5 and covers 2 to 7. TotalWeight is thus the last Max.
        Assert.Equal((0f, 2f), (group.RobotWeightDic[1].Min, group.RobotWeightDic[1].Max));
        Assert.Equal((2f, 7f), (group.RobotWeightDic[3].Min, group.RobotWeightDic[3].Max));
        Assert.Equal(7f, group.TotalWeight);
    }

    [Fact]
    public void Daily_challenge_rows_of_one_day_merge_and_unequal_lists_set_no_props()
    {
        var days = ContentTableReaders.ReadDailyChallenges(Table(CsvFixtures.DailyChallenge));

        Assert.Equal(5, days[1].PropAmount);
        Assert.Equal(2, days[1].GetChallengeData(2).PropNum);
        // A prop the day does not have still gives a result, with PropId 0.
        Assert.Equal(0, days[1].GetChallengeData(9).PropId);
        Assert.Equal(303, days[2].RewardID);
        Assert.Equal(6, days[2].PropAmount);
        Assert.Equal([1], days[2].ChallengeDatas!.Select(c => c.PropId));
        // The list is null here, not empty, so code that walks it must check first.
        Assert.Null(days[3].ChallengeDatas);
    }

    [Fact]
    public void Timed_challenges_make_one_level_per_level_column()
    {
        // The level number is taken from the heading, so level12_info makes level 12 and not level
        // 2. The note column matches no level heading and is passed over.
        var table = Table("ID,level1_info,level12_info,note\nd\n1,[1:0:5:1],[2:0:6:2],x\n2,[1:0:5:1],[3:0:8:3],y");

        var challenge = ContentTableReaders.ReadTimedChallenges(table)[2];

        Assert.Equal([1, 12], challenge.LevelInfos!.Select(l => l.LevelID));
        var level = challenge.GetLevelInfo(12)!;
        // The table has no chapter column, and a timed level then gets chapter -1, where an
        // ordinary level would read 0.
        Assert.Equal((LevelType.TimedChallenge, -1, 0), (level.LevelType, level.Chapter, level.LevelRoundInfos[0].RoundIndex));
        Assert.Null(challenge.GetLevelInfo(5));
    }

    [Fact]
    public void The_other_tables_read_their_keys()
    {
        var robots = ContentTableReaders.ReadRankRobots(Table(CsvFixtures.RankRobot));
        Assert.Equal((0.25f, 0.75f), (robots[1].RandomWeight, robots[2].RandomWeight));
        Assert.Equal((30, 120, 300, 1800), (robots[2].ActiveTimeBegin, robots[2].ActiveTimeEnd, robots[2].InactiveTimeBegin, robots[2].InactiveTimeEnd));
        Assert.Equal(3, ContentTableReaders.ReadChapterBoxes(Table(CsvFixtures.ChapterBox))[2].ChapterBoxInfos.Count);
        Assert.Equal(450, ContentTableReaders.ReadUserLevels(Table(CsvFixtures.UserLevel))[2].LevelUpExp);
        Assert.Equal("Chloé", ContentTableReaders.ReadRobotNames(Table(CsvFixtures.RobotName))[3]);
        Assert.Equal([500, 200, 50], ContentTableReaders.ReadRankRewards(Table(CsvFixtures.RankReward)).Select(r => r.reward_coin_num));
        Assert.Equal(407, ContentTableReaders.ReadDailyBonuses(Table(CsvFixtures.DailyBonus))[7].RewardID);
        Assert.Equal("Sam", ContentTableReaders.ReadLeaderBoardUsers(Table(CsvFixtures.FacebookUserInfo))[2].UserName);
        Assert.Equal(602, ContentTableReaders.ReadTimedChallengeRewards(Table(CsvFixtures.LimitChallengeReward))[2].StorageRewardID);
        // With no columns for the boxes themselves, the row yields no entry at all.
        Assert.Empty(ContentTableReaders.ReadChapterBoxes(Table("ID,box_ID\nd\n1,1")));
        // The entry is found by reward_ID, not by ID, and the reward text is kept as written.
        Assert.Equal("1:1:50", ContentTableReaders.ReadRewardInfos(Table("ID,reward_ID,reward_info\nd\n1,9999,1:1:50"))[9999].RewardInfoStr);
    }

    [Fact]
    public void The_picture_id_list_skips_lines_that_are_not_ids()
    {
        // The 0, the word and the empty line are dropped, and the blanks around 7 and the carriage
        // return are tolerated. Order and the repeated 10138 are kept.
        Assert.Equal([10138, 10140, 10138, 7], ContentTableReaders.ReadImageIdList("10138\n0\nabc\n10140\r\n\n10138\n 7 "));
    }

    [Fact]
    public void A_comma_decimal_splits_the_cell_and_only_the_point_form_is_a_decimal()
    {
        // There is no quoting, so the first row has seven fields under six headings:
        // refresh_Probability takes the 0, and the 5 is an extra field that is ignored.
        var robots = ContentTableReaders.ReadRankRobots(Table("ID,robot_type,active_time,Inactive_time,weight,refresh_Probability\nd\n1,1,1-2,3-4,2,0,5\n2,2,1-2,3-4,2,0.5"));

        Assert.Equal(0f, robots[1].RefreshProbability);
        Assert.Equal(0.5f, robots[2].RefreshProbability);
        // Given the comma form directly, the parser must throw; a parse that allowed group
        // separators would read it as 5.
        Assert.Throws<FormatException>(() => CsvValues.ParseFloat("0,5", "weight"));
    }

    [Fact]
    public void Absent_columns_read_zero()
    {
        // ID, chapter and robot_group are missing as columns, which reads as 0. An empty cell in a
        // column that exists is a different case: BrokenTables expects an empty user_level to
        // fail.
        var level = ContentTableReaders.ReadLevelInfos(Table("level,round1_info\nd\n4,[0:0:5:1]"))[0];

        Assert.Equal((4, 0, 0, 0), (level.LevelID, level.ID, level.Chapter, level.RobotGroupID));
    }

    public static TheoryData<string, string, int> BrokenTables() => new()
    {
        { "empty integer cell", "ID,user_level,levelup_exp,reward_ID\nd\n1,1,300,201\n2,,450,202", 4 },
        { "comma decimal inside a point", "imageID,different_1_point,different_2_ID\nd\n1,0|1,5|1|1|0|0|0,2", 3 },
        { "repeated key", "ID,user_level,levelup_exp,reward_ID\nd\n1,1,300,201\n2,1,450,202", 4 },
        { "round item of three numbers", "ID,level,round1_info\nd\n1,1,[0:0:5]", 3 },
        { "point text of six values", "imageID,different_1_point\nd\n1,0|1|1|1|0|0", 3 },
        { "non-numeric integer", "times,reward_ID\nd\nseven,1", 3 },
        { "empty timed level", "ID,level3_info\nd\n1,", 3 },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_breaks_a_rule_names_its_line(string why, string text, int line)
    {
        // Parsing happens inside the delegate too, so a rule may be broken in the loader or in the
        // reader.
        var e = Assert.Throws<CsvFormatException>(() =>
        {
            var table = Table(text, "Bad.csv");
            // Picks the reader by its telling heading, and the first match wins. Whole headings
            // are compared, so level3_info does not count as level and falls through to the timed
            // challenges. The cast to object gives the branches a common type.
            _ = table.Headers.Contains("robot_type", StringComparer.Ordinal) ? ContentTableReaders.ReadRankRobots(table) :
                table.Headers.Contains("user_level", StringComparer.Ordinal) ? ContentTableReaders.ReadUserLevels(table) :
                table.Headers.Contains("level", StringComparer.Ordinal) ? ContentTableReaders.ReadLevelInfos(table) :
                table.Headers.Contains("imageID", StringComparer.Ordinal) ? ContentTableReaders.ReadImageInfos(table) :
                table.Headers.Contains("times", StringComparer.Ordinal) ? ContentTableReaders.ReadDailyBonuses(table) :
                (object)ContentTableReaders.ReadTimedChallenges(table);
        });

        // Assert.True is used because its message can carry the reason for the case.
        Assert.True(e.Line == line, $"{why}: line {e.Line}, expected {line}");
        Assert.Equal("Bad.csv", e.Table);
    }
}
