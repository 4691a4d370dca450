using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>What the point strategies share: the points of given difficulties in picture order and random picks among them.</summary>
public abstract class LevelRoundImageDifficultyStragetyBase : ILevelRoundImageDifficultyStragety
{
    public abstract void GetLevelRoundImageDifferencePoints(ImageInfo imageInfo, int differencePointNum, List<int> differencePoints, IRandomSource random);

    /// <summary>How many points a slot can play: the asked number, capped at what the picture has.</summary>
    public static int PlayableCount(ImageInfo imageInfo, int differencePointNum)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        return Math.Clamp(differencePointNum, 0, imageInfo.DifferencePointCount);
    }

    public static void AddAllPoint(ImageInfo imageInfo, List<int> differencePoints)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        ArgumentNullException.ThrowIfNull(differencePoints);
        if (imageInfo.PointInfos is null)
            return;
        foreach (var id in imageInfo.PointInfos.Keys)
            AddDistinct(differencePoints, id);
    }

    /// <summary>The ids of the points of that difficulty, in picture order.</summary>
    public static List<int> GetDifferencePoints(ImageInfo imageInfo, int difficultLevel) =>
        GetDifferencePoints(imageInfo, difficultLevel, difficultLevel);

    /// <summary>The ids of the points of either difficulty, in picture order.</summary>
    public static List<int> GetDifferencePoints(ImageInfo imageInfo, int difficultLevel1, int difficultLevel2)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        var ids = new List<int>();
        if (imageInfo.PointInfos is null)
            return ids;
        foreach (var (id, point) in imageInfo.PointInfos)
        {
            if (point.Diffcult == difficultLevel1 || point.Diffcult == difficultLevel2)
                ids.Add(id);
        }

        return ids;
    }

    /// <summary>
    /// Adds the candidates not yet chosen: all of them when they do not exceed what is still needed, else random
    /// ones until <paramref name="target"/> is reached. True when the target is reached.
    /// </summary>
    protected static bool TakeCandidates(List<int> candidates, int target, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(differencePoints);
        ArgumentNullException.ThrowIfNull(random);
        candidates.RemoveAll(differencePoints.Contains);
        var needed = target - differencePoints.Count;
        if (candidates.Count > needed)
        {
            // Drawn from the ones left, so each draw adds a point and the loop ends.
            while (differencePoints.Count < target)
            {
                var i = random.Range(0, candidates.Count);
                differencePoints.Add(candidates[i]);
                candidates.RemoveAt(i);
            }
        }
        else
        {
            differencePoints.AddRange(candidates);
        }

        return differencePoints.Count >= target;
    }

    /// <summary>Tops the choice up with the picture's remaining points, in picture order.</summary>
    protected static void FillInPictureOrder(ImageInfo imageInfo, int target, List<int> differencePoints)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        ArgumentNullException.ThrowIfNull(differencePoints);
        if (imageInfo.PointInfos is null)
            return;
        foreach (var id in imageInfo.PointInfos.Keys)
        {
            if (differencePoints.Count >= target)
                return;
            AddDistinct(differencePoints, id);
        }
    }

    protected static void AddDistinct(List<int> differencePoints, int id)
    {
        ArgumentNullException.ThrowIfNull(differencePoints);
        if (!differencePoints.Contains(id))
            differencePoints.Add(id);
    }
}
