namespace Spotters.Game.Play.Scoreboard;

/// <summary>One character's score records of the level, in the order added, with their running total.</summary>
public sealed class PlayerScoreboardInfo
{
    // Sized for a whole level, so a find never grows the list during play.
    private readonly List<ScoreboardInfo> _curLevelPlayerScoreboardInfos = new(128);
    private readonly int _playerId;
    private int _playerScore;

    public PlayerScoreboardInfo(int playerId)
    {
        _playerId = playerId;
    }

    public int PlayerId => _playerId;

    /// <summary>The sum of every record's points.</summary>
    public int Score => _playerScore;

    public IReadOnlyList<ScoreboardInfo> ScoreboardInfos => _curLevelPlayerScoreboardInfos;

    public void AddScoreboardInfo(ScoreboardInfo info)
    {
        _curLevelPlayerScoreboardInfos.Add(info);
        _playerScore += info.ScoreNumber;
    }

    public int GetScore(int levelId, int roundIndex, ScoreType scoreType)
    {
        var sum = 0;
        foreach (var r in _curLevelPlayerScoreboardInfos)
        {
            if (r.LevelId == levelId && r.LevelRoundIndex == roundIndex && r.ScoreType == scoreType)
                sum += r.ScoreNumber;
        }

        return sum;
    }

    public int GetDifferenceFoundScore(int levelId, int roundIndex) => GetScore(levelId, roundIndex, ScoreType.SINGLE_DIFFERENCE_POINT_SCORE);

    public int GetDifferenceBonusScore(int levelId, int roundIndex) => GetScore(levelId, roundIndex, ScoreType.FIRST_FIND_DIFFERENCE_POINT_SCORE);

    public int GetPictureBonusScore(int levelId, int roundIndex) => GetScore(levelId, roundIndex, ScoreType.FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE);

    public int GetFirstBonusScore(int levelId, int roundIndex) => GetScore(levelId, roundIndex, ScoreType.FIRST_FINISH_LEVEL_ROUND_SCORE);

    /// <summary>The round score: every kind but the level win, in that round.</summary>
    public int GetLevelRoundTotalScore(int levelId, int roundIndex)
    {
        var sum = 0;
        foreach (var r in _curLevelPlayerScoreboardInfos)
        {
            if (r.LevelId == levelId && r.LevelRoundIndex == roundIndex && r.ScoreType != ScoreType.LEVEL_WIN_SCORE)
                sum += r.ScoreNumber;
        }

        return sum;
    }

    public int GetFirstFinishedLevelWinScore(int levelId)
    {
        var sum = 0;
        foreach (var r in _curLevelPlayerScoreboardInfos)
        {
            if (r.LevelId == levelId && r.ScoreType == ScoreType.LEVEL_WIN_SCORE)
                sum += r.ScoreNumber;
        }

        return sum;
    }

    /// <summary>The level score: every record of the level.</summary>
    public int GetLevelTotalScore(int levelId)
    {
        var sum = 0;
        foreach (var r in _curLevelPlayerScoreboardInfos)
        {
            if (r.LevelId == levelId)
                sum += r.ScoreNumber;
        }

        return sum;
    }
}
