/*
 * Gives a slot one random hardest point plus the easiest ones, using the base class to cap the
 * count, list points by difficulty and skip repeats.
 */
using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>One random point of the hardest difficulty, then the easiest points upwards, in picture order.</summary>
public sealed class SpecialLevelRoundImageDifficultStragety : LevelRoundImageDifficultyStragetyBase
{
    public override void GetLevelRoundImageDifferencePoints(ImageInfo imageInfo, int differencePointNum, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(differencePoints);
        ArgumentNullException.ThrowIfNull(random);
        differencePoints.Clear();
        var n = PlayableCount(imageInfo, differencePointNum);
        if (n == imageInfo.DifferencePointCount)
        {
            AddAllPoint(imageInfo, differencePoints);
            return;
        }

        // A request of zero or less ends here; otherwise the hardest pick below would still add a
        // point.
        if (n <= 0)
            return;
        var hardest = GetDifferencePoints(imageInfo, imageInfo.MaxDifficulty);
        differencePoints.Add(hardest[random.Range(0, hardest.Count)]);
        // With difficulties 1, 2, 2, 5 and n = 3, the 5 is already chosen, so the walk adds the 1
        // and the first 2.
        for (var d = imageInfo.MinDifficulty; d <= imageInfo.MaxDifficulty && differencePoints.Count < n; d++)
        {
            foreach (var id in GetDifferencePoints(imageInfo, d))
            {
                if (differencePoints.Count >= n)
                    break;
                AddDistinct(differencePoints, id);
            }
        }
    }
}
