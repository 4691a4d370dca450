using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>Random points of any difficulty, added to what the set already holds.</summary>
public sealed class LevelRoundImageDifficultyStragetyRandom : ILevelRoundImageDifficultyStragety
{
    public float TopDifficultyPercent => 0;

    public float BottomDifficultyPercent => 0;

    public void GetLevelRoundImageDifferencePoints(ImageInfo imageInfo, int differencePointNum, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(imageInfo);
        ArgumentNullException.ThrowIfNull(differencePoints);
        ArgumentNullException.ThrowIfNull(random);
        var n = LevelRoundImageDifficultyStragetyBase.PlayableCount(imageInfo, differencePointNum);
        if (imageInfo.PointInfos is null)
            return;

        // Drawn among the picture's own ids not yet chosen, so odd ids and large counts still end.
        var left = imageInfo.PointInfos.Keys.Where(id => !differencePoints.Contains(id)).ToList();
        while (differencePoints.Count < n && left.Count > 0)
        {
            var i = random.Range(0, left.Count);
            differencePoints.Add(left[i]);
            left.RemoveAt(i);
        }
    }
}
