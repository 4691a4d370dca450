/*
 * Checks how missing pieces are dealt over pictures, how many pictures a plan needs and under
 * which differences pieces are placed. Deal and ImageNumFor both take their limits for a picture
 * from the Range function here, so a picture of 10 differences holds at most 5 pieces. The random
 * steps run on seeded sources, which makes a failure repeatable.
 */
using Spotters.Engine;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Services;

public sealed class DailyChallengePropPlanTests
{
    // A picture of n differences carries 1 to n/2 pieces.
    private static DailyChallengePropRandomRangeSetting.PropRandomRange Range(int n) => new() { DifferencePointNum = n, RangeMin = 1, RangeMax = n / 2 };

    public static TheoryData<int, int[], int[]?> DealCases => new()
    {
        // pieces still missing, difference counts of the pictures, exact deal (null: only the totals are checked)
        { 10, [10, 10], [5, 5] },            // exactly the capacity: every picture its maximum
        { 0, [10, 10, 10], [0, 0, 0] },      // nothing missing
        { -3, [10, 10], [0, 0] },            // more owned than needed must not throw
        { 25, [10, 10], [5, 5] },            // more than the pictures hold: the deal still ends
        { 6, [10, 10, 10, 10], null },
        { 3, [6, 6, 6, 6, 6, 6], null },
    };

    [Theory]
    [MemberData(nameof(DealCases))]
    public void The_deal_ends_never_overloads_a_picture_and_places_what_fits(int missing, int[] counts, int[]? exact)
    {
        // The split depends on the random source, so the rules are checked over fifty seeds and
        // not on one lucky deal.
        for (var seed = 0; seed < 50; seed++)
        {
            var result = new List<int>();
            var dealt = DailyChallengePropPlan.Deal(missing, counts, Range, new SeededRandom(seed), result);
            Assert.Equal(counts.Length, result.Count);
            Assert.Equal(result.Sum(), dealt);
            // The lower bound is 0 and not RangeMin, since a picture may get no piece at all.
            Assert.All(result.Zip(counts), pair => Assert.InRange(pair.First, 0, pair.Second / 2));
            // With 25 missing and two pictures of 10, the clamp gives 10; with -3 missing it gives
            // 0.
            Assert.Equal(Math.Clamp(missing, 0, counts.Sum(c => c / 2)), dealt);
            if (exact is not null)
                Assert.Equal(exact, result);
        }
    }

    [Fact]
    public void The_plan_covers_the_fewest_pictures_that_hold_the_pieces_or_runs_past_the_content()
    {
        IReadOnlyList<int> Counts(int m) => [.. Enumerable.Repeat(10, m)];
        // Two pictures hold 10 pieces and three hold 15, so 12 pieces need 3. The second argument
        // acts as a lower bound, which lifts the next answer to 4.
        Assert.Equal(3, DailyChallengePropPlan.ImageNumFor(12, 1, 20, Counts, Range));
        Assert.Equal(4, DailyChallengePropPlan.ImageNumFor(12, 4, 20, Counts, Range));
        Assert.Equal(1, DailyChallengePropPlan.ImageNumFor(12, -2, 0, Counts, Range));
        // 100 pieces would need 20 pictures but there is content for 2, so the answer is 3, one
        // past the content.
        Assert.Equal(3, DailyChallengePropPlan.ImageNumFor(100, 1, 2, Counts, Range));
    }

    [Fact]
    public void Pieces_go_under_distinct_differences_and_never_more_than_there_are()
    {
        var map = new Dictionary<int, int>();
        DailyChallengePropPlan.Place([4, 8, 15], [7, 7, 9, 9, 9], new SeededRandom(2), map);
        Assert.Equal([4, 8, 15], map.Keys.Order());
        // Five pieces meet three differences: the first three pieces are placed and the last two
        // 9s are left out.
        Assert.Equal([7, 7, 9], map.Values);
        // The same map is passed again on purpose. Place has to empty it first, or the earlier
        // entries would still be counted.
        DailyChallengePropPlan.Place([4, 8, 15, 16], [3], new SeededRandom(2), map);
        Assert.Single(map);
        DailyChallengePropPlan.Place([], [3], new SeededRandom(2), map);
        Assert.Empty(map);
    }
}
