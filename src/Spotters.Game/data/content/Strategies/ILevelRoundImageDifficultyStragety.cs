using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>Chooses which of a picture's differences a slot plays.</summary>
public interface ILevelRoundImageDifficultyStragety
{
    /// <summary>
    /// Fills <paramref name="differencePoints"/> (distinct point ids, in the order chosen) until it holds
    /// <paramref name="differencePointNum"/> ids, or every point of the picture when it has fewer.
    /// </summary>
    void GetLevelRoundImageDifferencePoints(ImageInfo imageInfo, int differencePointNum, List<int> differencePoints, IRandomSource random);
}
