/*
 * Holds one scoring event as an immutable value, the points and where they were earned, for
 * PlayerScoreboardInfo to sum and filter. Level-win and tie-break records belong to no picture and
 * carry 0 as image and point id.
 */
using System.Globalization;

namespace Spotters.Game.Play.Scoreboard;

/// <summary>One score record of a character in a level.</summary>
public readonly record struct ScoreboardInfo(
    ScoreType ScoreType,
    int ScoreNumber,
    int LevelId,
    int LevelRoundIndex,
    int LevelImageId,
    int DifferencePointId,
    int PlayerId)
{
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "PlayerId={0} LevelId={1} LevelRoundIndex={2} LevelImageId={3} DifferencePointId={4} ScoreNumber={5} ScoreType={6}",
        PlayerId,
        LevelId,
        LevelRoundIndex,
        LevelImageId,
        DifferencePointId,
        ScoreNumber,
        ScoreType);
}
