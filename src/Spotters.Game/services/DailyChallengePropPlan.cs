using Spotters.Engine;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Services;

/// <summary>
/// How the day's daily-challenge pieces are spread over the pictures the player will play, and hidden under the
/// differences of one picture. Pure: the callers hand in the counts, the ranges and the random source.
/// </summary>
public static class DailyChallengePropPlan
{
    /// <summary>
    /// The fewest pictures, from <paramref name="startImageNum"/> (at least 1) on, whose largest loads hold
    /// <paramref name="propAmount"/> pieces; once the content runs out (<paramref name="availableImageNum"/>) one
    /// picture past its end.
    /// </summary>
    public static int ImageNumFor(int propAmount, int startImageNum, int availableImageNum, Func<int, IReadOnlyList<int>> differenceCounts, Func<int, DailyChallengePropRandomRangeSetting.PropRandomRange> range)
    {
        ArgumentNullException.ThrowIfNull(differenceCounts);
        ArgumentNullException.ThrowIfNull(range);
        var m = Math.Max(startImageNum, 1);
        while (m <= availableImageNum && SumOfMax(differenceCounts(m), 0, range) < propAmount)
            m++;
        return m;
    }

    /// <summary>
    /// Deals <paramref name="propAmount"/> pieces over the pictures of <paramref name="differencePointsNum"/>, in
    /// order, into <paramref name="result"/>; answers the pieces dealt. A picture draws from its range, raised while
    /// the pictures after it could not hold the rest; a range raised to its top is taken as it is, so the deal ends.
    /// </summary>
    public static int Deal(int propAmount, IReadOnlyList<int> differencePointsNum, Func<int, DailyChallengePropRandomRangeSetting.PropRandomRange> range, IRandomSource random, List<int> result)
    {
        ArgumentNullException.ThrowIfNull(differencePointsNum);
        ArgumentNullException.ThrowIfNull(range);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        var p = Math.Max(propAmount, 0);
        var assigned = 0;
        for (var i = 0; i < differencePointsNum.Count; i++)
        {
            var r = range(differencePointsNum[i]);
            var later = SumOfMax(differencePointsNum, i + 1, range);
            for (var c = 0; ; c++)
            {
                var lower = Math.Min(c + r.RangeMin, r.RangeMax);
                var x = Math.Clamp(random.Range(lower, r.RangeMax + 1), 0, Math.Max(p - assigned, 0));
                var rest = p - assigned - x;
                if (later > rest || (later < rest && lower >= r.RangeMax))
                {
                    result.Add(x);
                    assigned += x;
                    break;
                }

                if (later == rest)
                {
                    result.Add(x);
                    assigned += x;
                    for (var j = i + 1; j < differencePointsNum.Count; j++)
                    {
                        var max = range(differencePointsNum[j]).RangeMax;
                        result.Add(max);
                        assigned += max;
                    }

                    return assigned;
                }
            }
        }

        return assigned;
    }

    /// <summary>
    /// Hides <paramref name="propIds"/> under distinct differences of <paramref name="listA"/> drawn at random, at most
    /// one piece per difference; the map pairs them in draw order.
    /// </summary>
    public static void Place(IReadOnlyList<int> listA, IReadOnlyList<int> propIds, IRandomSource random, Dictionary<int, int> map)
    {
        ArgumentNullException.ThrowIfNull(listA);
        ArgumentNullException.ThrowIfNull(propIds);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(map);
        map.Clear();
        var k = Math.Min(propIds.Count, listA.Distinct().Count());
        var chosen = new List<int>(k);
        while (chosen.Count < k)
        {
            var id = listA[random.Range(0, listA.Count)];
            if (!chosen.Contains(id))
                chosen.Add(id);
        }

        for (var i = 0; i < k; i++)
            map[chosen[i]] = propIds[i];
    }

    private static int SumOfMax(IReadOnlyList<int> counts, int from, Func<int, DailyChallengePropRandomRangeSetting.PropRandomRange> range)
    {
        var sum = 0;
        for (var i = from; i < counts.Count; i++)
            sum += range(counts[i]).RangeMax;
        return sum;
    }
}
