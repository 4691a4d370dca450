using Spotters.Game.Play.Competition;

namespace Spotters.Game.Services;

/// <summary>The result of a finished knockout or championship level, handed to the level-end sequence.</summary>
public sealed class LevelLastRoundCallbackData
{
    public int CurLevelId;

    /// <summary>The round that ended the level, 0-based.</summary>
    public int LevelRoundIndex;

    /// <summary>0-based indices of the stars newly earned, ascending; empty when none; null for a lost level.</summary>
    public int[]? StarIndexArray;
    public bool LevelUp;
    public CompetitionResult? Result;
    public int LevelUpRewardCoinNum;
    public int ChapterBoxRewardCoinNum;
    public int ChapterBoxId;

    /// <summary>1-based position of the opened chest in its chapter; 0 when none.</summary>
    public int GetChapterKeyIndex;
}
