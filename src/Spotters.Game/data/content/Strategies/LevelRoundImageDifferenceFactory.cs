/*
 * Maps a difficulty level to one shared strategy object and runs it for a picture.
 * GetLevelRoundImageDifferencePoints reads the level and the wanted count from the slot's record,
 * GetStragety selects the strategy, and that strategy writes into the caller's list. The
 * strategies are created once and reused by later calls, so they must not keep state from one call
 * to the next.
 */
using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>The point strategy of each difficulty level; any level outside 1..6 plays random points.</summary>
public static class LevelRoundImageDifferenceFactory
{
    private static readonly ThreeStopsLevelRoundImageDifficultyStragety s_level1 = new(0f, 1f);
    private static readonly ThreeStopsLevelRoundImageDifficultyStragety s_level2 = new(0f, 0.5f);
    private static readonly ThreeStopsLevelRoundImageDifficultyStragety s_level3 = new(0f, 0.4f);
    /// <summary>
    /// For five points, 0.1 gives a top count of 1 (0.5 rounded up) and 0.4 a bottom count of 2,
    /// which leaves 2 for the middle.
    /// </summary>
    private static readonly ThreeStopsLevelRoundImageDifficultyStragety s_level4 = new(0.1f, 0.4f);
    private static readonly ThreeStopsLevelRoundImageDifficultyStragety s_level5 = new(0.3f, 0.3f);
    private static readonly SpecialLevelRoundImageDifficultStragety s_special = new();
    private static readonly LevelRoundImageDifficultyStragetyRandom s_random = new();

    public static ILevelRoundImageDifficultyStragety GetStragety(LevelRoundDifficultyLevel difficultLevel) => difficultLevel switch
    {
        LevelRoundDifficultyLevel.Level_1 => s_level1,
        LevelRoundDifficultyLevel.Level_2 => s_level2,
        LevelRoundDifficultyLevel.Level_3 => s_level3,
        LevelRoundDifficultyLevel.Level_4 => s_level4,
        LevelRoundDifficultyLevel.Level_5 => s_level5,
        LevelRoundDifficultyLevel.Level_6 => s_special,
        _ => s_random,
    };

    public static void GetLevelRoundImageDifferencePoints(LevelRoundImageInfo levelRoundImageInfo, ImageInfo imageInfo, List<int> differencePoints, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(levelRoundImageInfo);
        GetStragety(levelRoundImageInfo.DifficultLevel)
            .GetLevelRoundImageDifferencePoints(imageInfo, levelRoundImageInfo.DifferencePointNum, differencePoints, random);
    }
}
