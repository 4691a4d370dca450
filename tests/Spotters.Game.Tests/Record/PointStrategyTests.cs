/*
 * Checks how difference points are picked from a picture for a round's difficulty level. The
 * factory turns a level number into a strategy, and the strategy fills a list supplied by the
 * caller with point ids. Table cases pin how a count is split into shares, hand-built pictures pin
 * which points are taken and in what order, and a generated check covers counts, duplicates and
 * foreign ids. The fixed pictures go through Choose, which draws from one seeded source shared by
 * the class, so where several points are equally difficult the assertions accept whichever is
 * drawn.
 */
using CsCheck;
using Spotters.Engine;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Tests.Record;

/// <summary>The difference-point strategies; they keep no state, so these tests need no shared world.</summary>
public sealed class PointStrategyTests
{
    private static readonly IRandomSource s_random = new SeededRandom(3);

    /// <summary>
    /// The middle share is what the other two leave. For level 5 and n = 7, 0.3 x 7 = 2.1 gives a
    /// top of 3 and a bottom of 2, so 7 - 3 - 2 = 2 remain for the middle.
    /// </summary>
    public static TheoryData<int, int, int, int, int> ShareCases => new()
    {
        // level, n, top, bottom, middle
        { 1, 4, 0, 4, 0 },
        { 1, 7, 0, 7, 0 },
        { 2, 5, 0, 2, 3 },
        { 2, 10, 0, 5, 5 },
        { 3, 5, 0, 2, 3 },
        { 3, 7, 0, 2, 5 },
        { 3, 10, 0, 4, 6 },
        { 4, 1, 1, 0, 0 },
        { 4, 7, 1, 2, 4 },
        { 4, 10, 1, 4, 5 },
        { 5, 1, 1, 0, 0 },
        { 5, 7, 3, 2, 2 },

        // 0.3f x 10 is exactly 3 in single precision; in doubles it would round up to 4.
        { 5, 10, 3, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void Three_stops_shares_round_the_top_up_and_the_bottom_down_in_single_precision(int level, int n, int top, int bottom, int middle)
    {
        // The cast is a check too: a factory that returned another strategy type for levels 1 to 5
        // would fail here before the split is compared.
        var strategy = (ThreeStopsLevelRoundImageDifficultyStragety)LevelRoundImageDifferenceFactory.GetStragety((LevelRoundDifficultyLevel)level);

        Assert.Equal((top, bottom, middle), strategy.Split(n));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void Levels_outside_one_to_six_play_random_points(int level) =>
        Assert.IsType<LevelRoundImageDifficultyStragetyRandom>(LevelRoundImageDifferenceFactory.GetStragety((LevelRoundDifficultyLevel)level));

    [Fact]
    public void Level_1_takes_the_easiest_first_and_tops_up_from_the_next_difficulty()
    {
        // Ids follow argument position after the picture id, so 2, 4 and 6 have difficulty 1. The
        // fourth pick has to move up to difficulty 2, which is point 1 or 5.
        var picture = TestContent.Picture(1, 2, 1, 3, 1, 2, 1);

        var points = Choose(picture, LevelRoundDifficultyLevel.Level_1, 4);

        Assert.Equal([2, 4, 6], points.Take(3));
        Assert.Contains(points[3], new[] { 1, 5 });
    }

    [Fact]
    public void Level_5_takes_the_hardest_then_the_easiest_then_the_middle()
    {
        // Seven points at level 5 split into 3, 2 and 2. The top share takes both fives and one of
        // the two fours, the bottom takes both ones, and the middle takes two of the three points
        // with difficulty 3.
        var picture = TestContent.Picture(1, 5, 5, 4, 1, 1, 3, 3, 2, 4, 3);

        var points = Choose(picture, LevelRoundDifficultyLevel.Level_5, 7);

        Assert.Equal([1, 2], points.Take(2).Order());
        Assert.Contains(points[2], new[] { 3, 9 });
        Assert.Equal([4, 5], points.Skip(3).Take(2).Order());
        Assert.All(points.Skip(5), p => Assert.Equal(3, picture.PointInfos![p].Diffcult));
    }

    [Fact]
    public void Level_6_takes_one_of_the_hardest_then_the_easiest_in_picture_order()
    {
        // The single hardest point is 4, so nothing here depends on the draw and the list is
        // compared unsorted.
        var picture = TestContent.Picture(1, 1, 1, 2, 5);

        Assert.Equal([4, 1, 2], Choose(picture, LevelRoundDifficultyLevel.Level_6, 3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(0)]
    public void Asking_for_every_point_or_more_takes_them_all(int level)
    {
        var picture = TestContent.Picture(1, 4, 2, 2, 5, 1);

        Assert.Equal([1, 2, 3, 4, 5], Choose(picture, (LevelRoundDifficultyLevel)level, 5).Order());
        Assert.Equal([1, 2, 3, 4, 5], Choose(picture, (LevelRoundDifficultyLevel)level, 9).Order());
    }

    [Fact]
    public void The_middle_window_stops_at_one_to_five_and_the_rest_comes_in_picture_order()
    {
        // Half of four goes to the bottom, points 1 and 2. The middle finds just point 3 inside
        // its window, and point 4 completes the count because it is the first one left, although
        // its difficulty of 7 is outside.
        var picture = TestContent.Picture(1, 1, 1, 3, 7, 7, 7);

        var points = Choose(picture, LevelRoundDifficultyLevel.Level_2, 4);

        Assert.Equal([1, 2, 3, 4], points.Order());
    }

    [Fact]
    public void Random_points_come_from_the_picture_even_when_its_ids_are_not_one_to_n()
    {
        var picture = new ImageInfo { ImageID = 9 };
        foreach (var id in new[] { 12, 40, 7 })
            picture.PointInfos![id] = new ImageDifferencePointInfo { ID = id, Diffcult = 2 };

        Assert.Equal([7, 12, 40], Choose(picture, (LevelRoundDifficultyLevel)9, 3).Order());
    }

    [Fact]
    public void Every_strategy_ends_with_exactly_the_points_asked_for_capped_at_the_picture()
    {
        // Drawn ids may repeat and then overwrite one another in the picture, so the expected
        // count must come from DifferencePointCount and not from the array length. Negative counts
        // clamp to 0.
        var gen = Gen.Select(
            Gen.Int[0, 12].SelectMany(count => Gen.Select(Gen.Int[-1, 7].Array[count], Gen.Int[1, 60].Array[count])),
            Gen.Int[-2, 14],
            Gen.Int[-1, 8],
            Gen.Int[0, 1000]);
        gen.Sample(
            (point, n, level, seed) =>
            {
                var (difficulties, ids) = point;
                var picture = new ImageInfo { ImageID = 1 };
                for (var i = 0; i < ids.Length; i++)
                    picture.PointInfos![ids[i]] = new ImageDifferencePointInfo { ID = ids[i], Diffcult = difficulties[i] };
                var points = new List<int>();

                LevelRoundImageDifferenceFactory.GetStragety((LevelRoundDifficultyLevel)level)
                    .GetLevelRoundImageDifferencePoints(picture, n, points, new SeededRandom(seed));

                Assert.Equal(Math.Clamp(n, 0, picture.DifferencePointCount), points.Count);
                Assert.Equal(points.Count, points.Distinct().Count());
                Assert.All(points, p => Assert.True(picture.PointInfos!.ContainsKey(p)));
            },
            iter: 5000);
    }

    private static List<int> Choose(ImageInfo picture, LevelRoundDifficultyLevel level, int n)
    {
        var points = new List<int>();
        LevelRoundImageDifferenceFactory.GetStragety(level).GetLevelRoundImageDifferencePoints(picture, n, points, s_random);
        return points;
    }
}
