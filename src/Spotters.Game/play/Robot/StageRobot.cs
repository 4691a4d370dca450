using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.Play.Robot;

/// <summary>
/// Two stages: a share of the points of round 0's first picture in a share of the finish time, the rest in the
/// rest. The stage counts are fixed at creation; a count of 0 leaves the opponent silent in that stage.
/// </summary>
public abstract class StageRobot : TimeRobot
{
    public const float TimeFactorRandomUpper = 1.2f;
    public const float TimeFactorRandomLower = 0.8f;

    private readonly float _earlierStageTimeRatio;
    private readonly int _earlierStageDifferenceNum;
    private readonly int _lateStageDifferenceNum;

    protected StageRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData, float earlierStageTimeRatio, int earlierStageDifferenceNum)
        : base(levelRoundInfo, characterData)
    {
        _earlierStageTimeRatio = earlierStageTimeRatio;
        _earlierStageDifferenceNum = earlierStageDifferenceNum;
        _lateStageDifferenceNum = levelRoundInfo.LevelRoundImageInfos[0].DifferencePointNum - earlierStageDifferenceNum;
    }

    public int EarlierStageDifferenceNum => _earlierStageDifferenceNum;

    public int LateStageDifferenceNum => _lateStageDifferenceNum;

    /// <summary>The round started no longer ago than the early share of the finish time.</summary>
    public bool IsInEarlierStage() => Now - FindDifferenceBeginTime <= _earlierStageTimeRatio * FinishTime;

    protected override double GetNextDifferencePointFindedTime()
    {
        var early = IsInEarlierStage();
        var count = early ? _earlierStageDifferenceNum : _lateStageDifferenceNum;
        if (count <= 0)
            return double.PositiveInfinity;
        var share = early ? _earlierStageTimeRatio : 1f - _earlierStageTimeRatio;
        return Now + (Random.Range(TimeFactorRandomLower, TimeFactorRandomUpper) * FinishTime * share / count);
    }
}

/// <summary>70% of the points in the first 40% of the finish time.</summary>
public class PrefastRobot : StageRobot
{
    public const float EarlierStageTimeRatio = 0.4f;
    public const float EarlierStageDifferenceNumRatio = 0.7f;

    public PrefastRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, EarlierStageTimeRatio, (int)MathF.Ceiling(levelRoundInfo.LevelRoundImageInfos[0].DifferencePointNum * EarlierStageDifferenceNumRatio))
    {
    }
}

public sealed class PrefastStupidRobot : PrefastRobot
{
    public PrefastStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>30% of the points in the first 60% of the finish time.</summary>
public class LatefastRobot : StageRobot
{
    public const float EarlierStageTimeRatio = 0.6f;
    public const float EarlierStageDifferenceNumRatio = 0.3f;

    public LatefastRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, EarlierStageTimeRatio, (int)MathF.Floor(levelRoundInfo.LevelRoundImageInfos[0].DifferencePointNum * EarlierStageDifferenceNumRatio))
    {
    }
}

public sealed class LatefastStupidRobot : LatefastRobot
{
    public LatefastStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}
