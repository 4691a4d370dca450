/*
 * Checks how pictures are chosen for a level's slots from the pool of those the player has not
 * finished. A test builds the pool, marks pictures as finished, asks DataManager for one picture
 * per slot, and may pass the picks to EnterLevel, which joins them with the fixed pictures. The
 * check for enough pictures writes a practical difficulty into each slot, and the picks follow
 * that value. The last tests cover the difference points drawn for the picture a slot shows.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Record;

/// <summary>
/// xUnit does not run this class at the same time as others of the same collection.
/// </summary>
[Collection(DataStoreCollection.Name)]
public sealed class PicturePoolTests : IDisposable
{
    private readonly RecordWorld _world = new();

    private DataManager Data => _world.Data;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lists the slots in round order, so the result lines up with the expected arrays and with the
    /// picked ids.
    /// </summary>
    private static List<int> Practical(LevelInfo level) =>
        [.. level.LevelRoundInfos.SelectMany(r => r.LevelRoundImageInfos).Select(s => s.PracticalImageDifficult)];

    /// <summary>
    /// Updates both the user's finished list and the pool built earlier, because the two are
    /// separate lists and must agree.
    /// </summary>
    private void Finish(params int[] ids)
    {
        foreach (var id in ids)
        {
            _world.User.FinishImageIdList.Add(id);
            Data.RemoveNotFinishedImage(id);
        }
    }

    [Fact]
    public void The_pool_leaves_out_used_and_fixed_pictures_and_groups_by_difficulty()
    {
        _world.User.FinishImageIdList.Add(1004);
        _world.BuildPool();

        Assert.Equal([1001, 1002, 1003, 1005, 1006, 1007, 1008, 1009, 1010, 1011], Data.NotFinishedIdList);
        Assert.Equal([0, 1, 2, 3], Data.NotFinishedDifficultIdList!.Keys.Order());
        // Key 0 holds the pictures of all difficulties, here 11 minus the finished 1004. Removing
        // a picture must therefore reach two groups.
        Assert.Equal(10, Data.NotFinishedDifficultIdList[0].Count);
        Finish(1001);
        Assert.Equal([1002], Data.NotFinishedDifficultIdList[1]);
        Assert.Equal(9, Data.NotFinishedDifficultIdList[0].Count);
    }

    /// <summary>
    /// The pool has 1001 and 1002 as easy, 1003 to 1008 as middle and 1009 to 1011 as hard. With
    /// both easy ones used, level 5 turns from 1, 1, 2, 2 into four middle slots. Level 4 fails
    /// with only 1008 left in the middle, although easy and hard pictures remain, so those do not
    /// stand in for middle ones. A failed check leaves the slots at 0.
    /// </summary>
    public static TheoryData<int, int[], bool, int[]> CheckCases => new()
    {
        // level, pictures used before, passes, practical difficulty per slot
        { 2, [], true, [2] },
        { 3, [], true, [1, 3] },
        { 5, [], true, [1, 1, 2, 2] },
        { 6, [], true, [3, 3, 3, 2] },
        { 5, [1001, 1002], true, [2, 2, 2, 2] },
        { 6, [1009, 1010, 1011, 1003, 1004, 1005, 1006, 1007], false, [0, 0, 0, 0] },
        { 4, [1003, 1004, 1005, 1006, 1007], false, [0, 0] },
    };

    [Theory]
    [MemberData(nameof(CheckCases))]
    public void A_shortage_of_easy_or_hard_pictures_is_made_up_with_middle_ones(int levelId, int[] used, bool passes, int[] practical)
    {
        _world.BuildPool();
        Finish(used);
        var level = Data.GetLevelInfo(levelId)!;

        // The call also sets the practical difficulties, so it must come before they are read.
        Assert.Equal(passes, Data.CheckNotFinishedImageEnough(level));
        Assert.Equal(practical, Practical(level));
    }

    [Fact]
    public void A_pool_too_small_starts_over_and_the_level_picks_by_fresh_difficulties()
    {
        _world.BuildPool();
        // Three pictures remain, 1001, 1002 and 1008, which is too few for the four slots of level
        // 6.
        Finish(1009, 1010, 1011, 1003, 1004, 1005, 1006, 1007);
        var level = Data.GetLevelInfo(6)!;

        var picked = Data.GetRandomNoFinishedImageId(level);

        // Starting over drops the eight used ids but keeps 101 and 102 as finished, since those
        // are fixed pictures of a level.
        Assert.Equal([101, 102], _world.User.FinishImageIdList);
        Assert.Equal([3, 3, 3, 2], Practical(level));
        Assert.Equal([3, 3, 3, 2], picked.Select(TestContent.DifficultyOf));
        Assert.Equal(4, picked.Distinct().Count());
        _world.User.FinishImageIdList.Add(1001);
        // The restarted finished list must be a copy. If it were the same list, adding 1001 would
        // make it a fixed picture too.
        Assert.Equal([101, 102], Data.LevelImagesIdList);
    }

    [Fact]
    public void Every_slot_gets_one_entry_so_positions_stay_aligned_when_no_picture_is_left()
    {
        using var world = new RecordWorld(downloads: new DownloadedConfigTexts
        {
            LevelInfo = "ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group\nd\n2,2,1,1,[2:0:5:3]#[2:1009:5:3]#[2:0:5:3],,,1",
            ImageIdList = string.Empty,
        });
        world.BuildPool();
        var level = world.Data.GetLevelInfo(2)!;

        var picked = world.Data.GetRandomNoFinishedImageId(level);
        level.EnterLevel(picked, force: false);

        // Empty slots get 0 instead of being left out. A shorter list would shift later picks into
        // the wrong slots.
        Assert.Equal([0, 0, 0], picked);
        Assert.Equal([0, 1009, 0], level.AllImageIdList);
    }

    [Fact]
    public void A_fixed_picture_is_kept_until_the_player_has_finished_it()
    {
        _world.BuildPool();
        var level = Data.GetLevelInfo(1)!;

        level.EnterLevel(Data.GetRandomNoFinishedImageId(level), force: false);
        Assert.Equal([101, 102], level.AllImageIdList);

        _world.User.FinishImageIdList.Add(101);
        var picked = Data.GetRandomNoFinishedImageId(level);
        level.EnterLevel(picked, force: false);
        // Picture 101 is finished, so its slot takes the pick at the same position, while 102 is
        // unfinished and stays.
        Assert.Equal([picked[0], 102], level.AllImageIdList);
        Assert.InRange(picked[0], 1001, 1011);

        level.EnterLevel([5555, 0], force: true);
        // With force the given ids go in as they are, even an unknown 5555 and a 0 over a fixed
        // picture.
        Assert.Equal([5555, 0], level.AllImageIdList);
        level.EnterLevel(null, force: false);
        // A null list puts the configured pictures back, including the finished 101.
        Assert.Equal([101, 102], level.AllImageIdList);
    }

    [Fact]
    public void Preferred_pictures_come_first_within_the_slot_difficulty()
    {
        Data.PriorityImageSource = id => id == 2 ? [1009, 1005, 1004] : null;
        _world.BuildPool();
        var level = Data.GetLevelInfo(2)!;

        // 1009 leads the preferred list but is hard, and the slot of level 2 asks for middle, so
        // 1005 is next in line.
        Assert.Equal([1005], Data.GetRandomNoFinishedImageId(level));
        Finish(1005);
        Assert.Equal([1004], Data.GetRandomNoFinishedImageId(level));
    }

    [Fact]
    public void A_re_entered_level_whose_slot_shows_another_picture_plays_that_picture_points()
    {
        Assert.True(Data.AddImageInfoConfig(Record(1003, 1), 1003));
        Assert.True(Data.AddImageInfoConfig(Record(1004, 11), 1004));
        var slot = Data.GetLevelInfo(2)!.GetLevelRoundImageInfo(0, 0);
        slot.DifferencePointNum = 3;

        Data.GetLevelInfo(2)!.EnterLevel([1003], force: false);
        var first = Data.GetImageRandomDifferencePointInfos(slot, reRandom: false);
        // Without reRandom the drawn points are kept, so repeated calls during play agree on what
        // is hidden.
        Assert.Same(first, Data.GetImageRandomDifferencePointInfos(slot, reRandom: false));

        Data.GetLevelInfo(2)!.EnterLevel([1004], force: false);
        var second = Data.GetImageRandomDifferencePointInfos(slot, reRandom: false);

        Assert.All(first, p => Assert.InRange(p, 1, 5));
        Assert.Equal(3, second.Count);
        // The two records use separate id ranges, so points kept from picture 1003 would show up
        // here as ids 1 to 5.
        Assert.All(second, p => Assert.InRange(p, 11, 15));
        Assert.All(second, p => Assert.NotNull(Data.GetImageInfo(slot)!.GetImageDifferencePointInfo(p)));
    }

    [Fact]
    public void A_slot_whose_picture_is_not_loaded_plays_no_points_until_it_is()
    {
        var slot = Data.GetLevelInfo(2)!.GetLevelRoundImageInfo(0, 0);
        slot.ImageId = 1006;

        Assert.Empty(Data.GetImageRandomDifferencePointInfos(slot, reRandom: false));
        Data.AddImageInfoConfig(TestContent.PoolRecord(1006), 1006);
        // The empty answer from before must not be remembered, or the slot would stay without
        // points after loading.
        Assert.Equal(5, Data.GetImageRandomDifferencePointInfos(slot, reRandom: false).Count);
    }

    [Fact]
    public void Every_downloaded_level_can_pick_and_play_its_pictures()
    {
        // The pictures must be loaded first, since a slot whose picture is missing plays no points
        // and the count below would fail.
        TestContent.AddPoolPictures(Data);
        _world.BuildPool();
        for (var round = 0; round < 3; round++)
        {
            // Guide levels are 1 to 5, so level 6 is the one played. Its first pass takes three
            // hard and one middle picture, and its second four middle ones. The third finds three
            // pictures left and has to start the pool over.
            foreach (var level in Data.LevelInfos.Values.Where(l => !DataManager.IsGuideLevel(l.LevelID)))
            {
                level.EnterLevel(Data.GetRandomNoFinishedImageId(level), force: false);
                Assert.DoesNotContain(0, level.AllImageIdList);
                Assert.Equal(level.AllImageIdList.Count, level.AllImageIdList.Distinct().Count());
                foreach (var slot in level.LevelRoundInfos.SelectMany(r => r.LevelRoundImageInfos))
                    Assert.Equal(slot.DifferencePointNum, Data.GetImageRandomDifferencePointInfos(slot, false).Count);
                Finish([.. level.AllImageIdList]);
            }
        }
    }

    /// <summary>
    /// Makes five points with consecutive ids from firstPointId and difficulties 1 to 5 once each:
    /// ids 11 to 15 get 2, 3, 4, 5 and 1. The invariant culture keeps the number texts the same on
    /// any machine.
    /// </summary>
    private static byte[] Record(int id, int firstPointId) =>
        TestContent.Record(id, 2, [.. Enumerable.Range(firstPointId, 5).Select(p => (p.ToString(System.Globalization.CultureInfo.InvariantCulture), "1|1", ((p % 5) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "0|1|1|1|0|0|0"))]);
}
