/*
 * Loads the game's tables from shipped files and downloaded texts and checks what DataManager
 * offers afterwards. A test hands altered shipped tables, downloads or both to a RecordWorld, then
 * reads the look-ups and the list of failed tables. Downloads are laid over the shipped rows, and
 * for levels a stored copy serves when no usable download exists. A table that breaks a rule is
 * refused as a whole while the others still load. Look-ups, random picks and the reading of
 * picture records are covered as well.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Record;

/// <summary>
/// The shared collection name keeps xUnit from running this class in parallel with the others that
/// use it.
/// </summary>
[Collection(DataStoreCollection.Name)]
public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// The names are followed by a second line that holds no data, so rows start on the third. In a
    /// slot such as [0:103:5:3] the second number names a fixed picture, and 0 leaves the slot
    /// open.
    /// </summary>
    private const string LevelHeader = "ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group\nd\n";

    private readonly RecordWorld _world = new();

    private DataManager Data => _world.Data;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Levels_and_chapters_resolve_in_table_order()
    {
        Assert.Equal([1, 2, 3, 4, 5, 6], Data.LevelInfos.Keys);
        Assert.Equal(2, Data.MaxChapter);
        Assert.Equal([1, 2, 3], Data.ChapterLevelInfoDic[1].Select(l => l.LevelID));
        Assert.True(Data.IsChapterLastLevel(1, 3));
        Assert.True(Data.IsChapterLastLevel(2, 6));
        Assert.False(Data.IsChapterLastLevel(2, 4));
        Assert.False(Data.IsChapterLastLevel(9, 6));
        // The argument need not be an existing level: -3 has a level after it, while 40 lies
        // beyond the last one.
        Assert.Equal((true, false, false, true), (Data.HasNextLevel(5), Data.HasNextLevel(6), Data.HasNextLevel(40), Data.HasNextLevel(-3)));
        Assert.Equal((false, true, true, false), (DataManager.IsGuideLevel(0), DataManager.IsGuideLevel(1), DataManager.IsGuideLevel(5), DataManager.IsGuideLevel(6)));
        Assert.Equal([0.25f, 0.75f], Data.RobotInfos.Values.Select(r => r.RandomWeight));
        Assert.Equal([500, 100], Data.RankRewards.Select(r => r.reward_coin_num));
        Assert.Empty(Data.FailedTables);
    }

    [Fact]
    public void A_downloaded_row_replaces_its_guide_row_in_place_and_its_fixed_pictures_stay_listed()
    {
        using var world = new RecordWorld(downloads: new DownloadedConfigTexts { LevelInfo = LevelHeader + "9,9,2,1,[2:0:5:3],,,1\n1,1,1,2,[0:103:5:3],,,1" });

        // The download lists level 9 first, yet level 1 keeps the front place it had as a shipped
        // guide row.
        Assert.Equal([1, 9], world.Data.LevelInfos.Keys);
        Assert.Equal(LevelType.Championship, world.Data.GetLevelInfo(1)!.LevelType);
        // The chapter list must hold the replaced object too; otherwise the two look-ups would
        // show different versions of level 1.
        Assert.Same(world.Data.GetLevelInfo(1), world.Data.ChapterLevelInfoDic[1][0]);
        // Pictures 101 and 102 belonged to the replaced row. They stay listed beside 103, so they
        // remain marked as fixed pictures.
        Assert.Equal([101, 102, 103], world.Data.LevelImagesIdList);
    }

    [Fact]
    public void Without_a_fresh_level_table_the_stored_copy_serves_and_without_either_only_the_guide()
    {
        // The stored copy is added to the guide level in the same way as a fresh download.
        using (var stored = new RecordWorld(downloads: new DownloadedConfigTexts { StoredLevelInfo = LevelHeader + "2,2,1,1,[2:0:5:3],,,1" }))
            Assert.Equal([1, 2], stored.Data.LevelInfos.Keys);

        using var none = new RecordWorld(downloads: DownloadedConfigTexts.None);
        Assert.Equal([1], none.Data.LevelInfos.Keys);

        // The rewards ship with the game: a run without the server pays every one the shipped tables name.
        Assert.Equal("1:1:1", none.Data.GetRewardInfo(201)!.RewardInfoStr);
        Assert.Equal("1:1:99", none.Data.DailyChallengeRewardInfo.RewardInfoStr);
        Assert.Empty(none.Data.MissingRewards());
        none.Data.ResolverAllImageIdList();
        // Without a server there are no pictures to choose from, and a null argument must give an
        // empty pool, not an exception.
        none.Data.ResolverNotFinishedImageIdList(null);
        Assert.Empty(none.Data.NotFinishedIdList);
    }

    [Fact]
    public void A_downloaded_reward_table_adds_to_and_replaces_the_shipped_rows_and_a_row_named_but_in_neither_is_reported()
    {
        // Takes three rewards out of the shipped table: 213 comes back through the download, 212
        // stays missing, and 9999 is the daily challenge's chest.
        var shippedIds = TestContent.RewardIds().Where(id => id is not (9999 or 212 or 213)).ToList();
        using var world = new RecordWorld(
            shipped => shipped["RewardInfo.csv"] = TestContent.RewardTable(shippedIds),
            new DownloadedConfigTexts { RewardInfo = "ID,reward_ID,reward_info\nd\n1,201,1:1:50\n2,213,1:1:77" });

        Assert.Equal("1:1:50", world.Data.GetRewardInfo(201)!.RewardInfoStr);
        Assert.Equal("1:1:77", world.Data.GetRewardInfo(213)!.RewardInfoStr);
        Assert.Equal("1:1:2", world.Data.GetRewardInfo(202)!.RewardInfoStr);
        // Reward 212 is reported once for each row that names it, so each place to correct is
        // listed. 213 is absent because the download supplies it.
        Assert.Equal(["ChapterBox.csv: row 2 names reward 212, which is not in the reward table", "ChapterBox.csv: row 5 names reward 212, which is not in the reward table"], world.Data.MissingRewards());

        // Without a row 9999 the daily challenge's chest is the empty reward, not nothing.
        Assert.NotNull(world.Data.DailyChallengeRewardInfo);
        Assert.Null(world.Data.DailyChallengeRewardInfo.RewardInfoStr);
    }

    [Fact]
    public void A_broken_table_is_skipped_and_the_others_load()
    {
        // The empty levelup_exp cannot be read as a number, and this one bad cell is enough to
        // drop the table.
        using var world = new RecordWorld(shipped => shipped["UserLevel.csv"] = "ID,user_level,levelup_exp,reward_ID\nd\n1,1,,201");

        Assert.Equal(["Assets/GameResources/CSV/Main/UserLevel.csv"], world.Data.FailedTables);
        Assert.Null(world.Data.GetUserLevelInfo(1));
        Assert.NotNull(world.Data.GetDailyBonusConfig(7));
        Assert.Equal(6, world.Data.LevelInfos.Count);
    }

    [Fact]
    public void A_level_table_beyond_the_maps_four_chapters_is_refused_and_the_stored_copy_serves()
    {
        using var world = new RecordWorld(downloads: new DownloadedConfigTexts
        {
            LevelInfo = LevelHeader + "2,2,1,1,[2:0:5:3],,,1\n3,3,5,1,[2:0:5:3],,,1",
            StoredLevelInfo = LevelHeader + "2,2,4,1,[2:0:5:3],,,1",
        });

        Assert.Equal(["levelinfo"], world.Data.FailedTables);
        Assert.Equal([1, 2], world.Data.LevelInfos.Keys);
        // Chapter 4 is the highest one accepted, and it comes from the stored row.
        Assert.Equal(4, world.Data.MaxChapter);

        // Chapter 0 lies below the allowed range. A failure of the stored copy is listed under its
        // own name, and the guide level is what remains.
        using var none = new RecordWorld(downloads: new DownloadedConfigTexts { StoredLevelInfo = LevelHeader + "2,2,0,1,[2:0:5:3],,,1" });
        Assert.Equal(["levelinfo (stored)"], none.Data.FailedTables);
        Assert.Equal([1], none.Data.LevelInfos.Keys);
    }

    [Fact]
    public void Chests_that_do_not_need_more_stars_one_after_another_are_refused()
    {
        // The second and third chests both ask for 15 stars. Equal values are refused, because
        // each chest must need more than the one before.
        using var world = new RecordWorld(shipped => shipped["ChapterBox.csv"] = "chapter,ID,box_ID,box_star,reward_ID\nd\n1,1,1,5,101\n1,2,2,15,102\n1,3,3,15,103");

        Assert.Equal(["Assets/GameResources/CSV/Main/ChapterBox.csv"], world.Data.FailedTables);
        Assert.Null(world.Data.GetChapterBoxs(1));
    }

    [Fact]
    public void A_daily_bonus_table_without_each_of_its_seven_days_is_refused()
    {
        // There are seven rows, but day 8 stands where day 7 should be, so counting the rows would
        // not be enough.
        using var world = new RecordWorld(shipped => shipped["Daily_Bonus.csv"] = "times,reward_ID\nd\n1,401\n2,402\n3,403\n4,404\n5,405\n6,406\n8,408");

        Assert.Equal(["Assets/GameResources/CSV/Main/Daily_Bonus.csv"], world.Data.FailedTables);
        Assert.False(world.Data.IsDailyBonusTableComplete);
        Assert.Null(world.Data.GetDailyBonusConfig(1));
    }

    [Fact]
    public void Look_ups_of_unknown_ids_answer_nothing_instead_of_failing()
    {
        Assert.Null(Data.GetRewardInfo(1));
        Assert.Null(Data.GetDailyChallengeConfig(8));
        Assert.Null(Data.GetChapterBoxs(9));
        Assert.Null(Data.GetChapterBoxInfo(1, 3));
        Assert.NotNull(Data.GetChapterBoxInfo(1, 2));
        Assert.Null(Data.GetLeaderBoardRobotConfig(9));
        // Names are the exception among these look-ups: an unknown id gives an empty string, not
        // null.
        Assert.Equal(string.Empty, Data.GetRobotName(9));
        Assert.Null(Data.GetTimedChallengeReward(7));
        Assert.Null(Data.GetDifficultImageList(8));
    }

    [Fact]
    public void Random_identities_and_names_stop_at_what_exists()
    {
        var ids = new HashSet<int>();

        Data.GetRandomRobotUserInfo(ids, 3);
        Assert.Equal(3, ids.Count);
        Assert.All(ids, id => Assert.InRange(id, 1, 4));
        // Ten are asked for but four exist. The call has to stop at four and cannot wait for the
        // set to reach ten.
        Data.GetRandomRobotUserInfo(ids, 10);
        Assert.Equal([1, 2, 3, 4], ids.Order());
        Data.GetRandomRobotNameId(ids, 7);
        // The set held 1 to 4 before this call, and 4 is gone now, so the call starts by clearing
        // it.
        Assert.Equal([1, 2, 3], ids.Order());
        Assert.InRange(Data.GetRandomRobotNameId(), 1, 3);
    }

    [Fact]
    public void Following_difference_counts_run_across_levels_and_pad_with_ten()
    {
        List<int>? counts = null;

        Data.GetFollowLevelDifferencePointAssignImageNum(ref counts, 6, 6);
        // The first argument is the number of entries and the second the level to start from.
        // Level 6 is the last and has four slots, which leaves two entries to pad with 10.
        Assert.Equal([5, 5, 5, 5, 10, 10], counts);

        Data.GetFollowLevelDifferencePointAssignImageNum(ref counts, 5, 3);
        // Level 3 gives two entries, level 4 two more and level 5 the last one. The old list is
        // replaced, not extended.
        Assert.Equal([5, 5, 5, 5, 5], counts);
    }

    [Fact]
    public void The_other_difficulties_list_is_built_once_per_difficulty()
    {
        var others = Data.GetOtherDifficultImageList(2);

        Assert.Equal([1001, 1002, 1009, 1010, 1011], others);
        // The same list is handed out on each call, so a caller that changes it would change it
        // for the next one.
        Assert.Same(others, Data.GetOtherDifficultImageList(2));
    }

    [Fact]
    public void Picture_records_are_read_with_their_bounds_checked()
    {
        var points = new List<(string, string, string, string)>
        {
            ("1", "1.5|-2", "3", "15|1.2|0.8|1|5|2|-3"),
            (string.Empty, string.Empty, string.Empty, string.Empty),
            ("4", "0|0", "2", "0|1|1|0|0|0|0"),
        };
        var bytes = TestContent.Record(2001, 3, points);

        // The record carries its own id, 2001, and is refused when a different one is expected.
        Assert.False(Data.AddImageInfoConfig(bytes, 2002));
        // Five bytes short, the record must be answered with false and not with an exception.
        Assert.False(Data.AddImageInfoConfig(bytes[..^5]));
        Assert.True(Data.AddImageInfoConfig(bytes, 2001));
        var picture = Data.GetImageInfo(2001)!;
        Assert.Equal([1, 4], picture.PointInfos!.Keys);
        var first = picture.PointInfos[1];
        // In the last text the first number, 15, becomes the angle and the final pair, 2 and -3,
        // the offset.
        Assert.Equal((1.5f, -2f, 3, 15, ImageDifferenceNoticeType.Ellips, DifferencePointType.Color, 2f, -3f), (first.Pos.X, first.Pos.Y, first.Diffcult, first.Angle, first.ImageDifferenceNoticeType, first.DifferencePointType, first.Offset.X, first.Offset.Y));
        Assert.Equal(ImageLayout.Vertical, picture.ImageLayout);

        var guide = Data.GetImageInfo(101);
        Assert.True(Data.AddImageInfoConfig(TestContent.Record(101, 3, points)));
        // Adding a picture that is already loaded succeeds but keeps the first version: still five
        // points, where the new record has two.
        Assert.Same(guide, Data.GetImageInfo(101));
        Assert.Equal(5, guide!.DifferencePointCount);

        var endless = TestContent.Record(2003, 3, points);
        // Damages one byte of a record built like the accepted one. Both this array and the short
        // hand-made one must be refused without an exception.
        endless[12] = 0xFF;
        Assert.False(Data.AddImageInfoConfig([0, 0, 0, 9, 1, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]));
        Assert.False(Data.AddImageInfoConfig(endless));
    }
}
