namespace Spotters.Game.Play.Scoreboard;

/// <summary>The kind of one score record.</summary>
public enum ScoreType
{
    SINGLE_DIFFERENCE_POINT_SCORE = 1,
    FIRST_FIND_DIFFERENCE_POINT_SCORE = 2,
    FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE = 3,
    FIRST_FINISH_LEVEL_ROUND_SCORE = 4,
    LEVEL_WIN_SCORE = 5,

    /// <summary>Declared only; no record of this kind is made.</summary>
    LEVEL_AFTER_TREATMENT = 6,
}
