using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>
/// A share of the hardest points, a share of the easiest and the rest from the middle difficulties outwards. The
/// shares are single-precision products: 0.3f x 10 is exactly 3, where doubles would round it up to 4.
/// </summary>
public sealed class ThreeStopsLevelRoundImageDifficultyStragety(float topDifficultyPercent, float bottomDifficultyPercent) : LevelRoundImageDifficultyStragetyBase
{
    public const int MiddleDifficulty = 3;
    public const int LowestMiddleDifficulty = 1;
    public const int HighestMiddleDifficulty = 5;

    private readonly float _topDifficultyPercent = topDifficultyPercent;
    private readonly float _bottomDifficultyPercent = bottomDifficultyPercent;

    public float TopDifficultyPercent => _topDifficultyPercent;

    public float BottomDifficultyPercent => _bottomDifficultyPercent;

    /// <summary>The top, bottom and middle counts for <paramref name="n"/> points.</summary>
    public (int Top, int Bottom, int Middle) Split(int n)
    {
        float topProduct = n * _topDifficultyPercent;
        float bottomProduct = n * _bottomDifficultyPercent;
        var top = Math.Clamp((int)MathF.Ceiling(topProduct), 0, n);
        var bottom = Math.Clamp((int)MathF.Floor(bottomProduct), 0, n - top);
        return (top, bottom, n - top - bottom);
    }

    public override void GetLevelRoundImageDifferencePoints(ImageInfo imageInfo, int differencePointNum, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(differencePoints);
        differencePoints.Clear();
        var n = PlayableCount(imageInfo, differencePointNum);
        if (n == imageInfo.DifferencePointCount)
        {
            AddAllPoint(imageInfo, differencePoints);
            return;
        }

        var (top, bottom, middle) = Split(n);
        if (top > 0)
            AddTopLevelPoint(imageInfo, imageInfo.MaxDifficulty, top, differencePoints, random);
        if (bottom > 0 && differencePoints.Count < n)
            AddBottomLevelPoint(imageInfo, imageInfo.MinDifficulty, differencePoints.Count + bottom, differencePoints, random);
        if (middle > 0 && differencePoints.Count < n)
            AddMiddleLevelPoint(imageInfo, MiddleDifficulty, MiddleDifficulty, differencePoints.Count + middle, differencePoints, random);

        // Points outside the middle window are only reached by the walks; take them rather than fall short.
        FillInPictureOrder(imageInfo, n, differencePoints);
    }

    /// <summary>From <paramref name="level"/> down to the easiest difficulty until the set holds <paramref name="differencePointNum"/>.</summary>
    public static void AddTopLevelPoint(ImageInfo imageInfo, int level, int differencePointNum, List<int> differencePoints, IRandomSource random) =>
        Walk(imageInfo, level, -1, differencePointNum, differencePoints, random);

    /// <summary>From <paramref name="level"/> up to the hardest difficulty until the set holds <paramref name="differencePointNum"/>.</summary>
    public static void AddBottomLevelPoint(ImageInfo imageInfo, int level, int differencePointNum, List<int> differencePoints, IRandomSource random) =>
        Walk(imageInfo, level, 1, differencePointNum, differencePoints, random);

    /// <summary>The window of difficulties widens by one on each side from its start to 1..5.</summary>
    public static void AddMiddleLevelPoint(ImageInfo imageInfo, int leftLevel, int rightLevel, int differencePointNum, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        ArgumentNullException.ThrowIfNull(differencePoints);
        while (true)
        {
            var candidates = GetDifferencePoints(imageInfo, leftLevel, rightLevel);
            if (TakeCandidates(candidates, differencePointNum, differencePoints, random))
                return;
            if (leftLevel <= LowestMiddleDifficulty && rightLevel >= HighestMiddleDifficulty)
                return;
            leftLevel = Math.Max(LowestMiddleDifficulty, leftLevel - 1);
            rightLevel = Math.Min(HighestMiddleDifficulty, rightLevel + 1);
        }
    }

    private static void Walk(ImageInfo imageInfo, int level, int step, int target, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        ArgumentNullException.ThrowIfNull(differencePoints);
        var min = imageInfo.MinDifficulty;
        var max = imageInfo.MaxDifficulty;
        for (var d = level; differencePoints.Count < target && d >= min && d <= max; d += step)
        {
            if (TakeCandidates(GetDifferencePoints(imageInfo, d), target, differencePoints, random))
                return;
        }
    }
}
