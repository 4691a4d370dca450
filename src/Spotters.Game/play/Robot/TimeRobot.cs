/*
 * Paces computer opponents by deriving the time of their next find from a finish time for the
 * whole picture. TimeRobot draws that finish time on construction and again on a change of
 * picture, when it also calls ResetRobotData so a subclass can renew what it stored. BalanceRobot
 * stores one interval per picture, while AdvanceBalanceRobot works out a new wait on each request.
 * The two sealed variants keep their parent's pacing and only switch
 * LastDifferencePointCheckSwitcher off.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.Play.Robot;

/// <summary>An opponent paced on a finish time per picture.</summary>
public abstract class TimeRobot : RobotBase
{
    public const float FinishTimeFactorLower = 0.9f;
    public const float FinishTimeFactorUpper = 1.1f;
    public const float BaseFinishTime = 40f;
    public const float FinishTimePerStep = 20f;
    public const int PlainPointNum = 5;

    protected TimeRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
        // Reads CurLevelRoundImageInfo, so the base constructor must have made the first picture
        // available. ResetRobotData is not called here; a subclass that stores derived values
        // calls it in its own constructor.
        ResetFinishedTime();
    }

    /// <summary>Seconds this opponent needs for its current picture.</summary>
    public float FinishTime { get; private set; }

    /// <summary>The finish time before the random factor, for a picture of <paramref name="pointNum"/> points.</summary>
    public static float BaseFinishTimeOf(int pointNum, LevelRoundDifficultyLevel difficultLevel) =>
        BaseFinishTime + (FinishTimePerStep * (Math.Max(pointNum - PlainPointNum, 0) + Math.Max((int)difficultLevel - 1, 0)));

    /// <summary>
    /// For 7 points at difficulty value 3 the base is 40 + 20 * (2 + 2) = 120 seconds, so the draw
    /// lands between 108 and 132.
    /// </summary>
    protected void ResetFinishedTime() =>
        FinishTime = Random.Range(FinishTimeFactorLower, FinishTimeFactorUpper)
            * BaseFinishTimeOf(CurLevelRoundImageInfo.DifferencePointNum, CurLevelRoundImageInfo.DifficultLevel);

    protected virtual void ResetRobotData()
    {
    }

    protected override void ChangeToNextImage()
    {
        // The base call goes first because both resets must see the new picture, and the finish
        // time is drawn before ResetRobotData divides it.
        base.ChangeToNextImage();
        ResetFinishedTime();
        ResetRobotData();
    }

    /// <summary>
    /// 40 seconds over 5 points gives 8 seconds each; the floor of 1 avoids a division by zero for
    /// a picture without points.
    /// </summary>
    protected float PerPointTime() => FinishTime / Math.Max(CurLevelRoundImageInfo.DifferencePointNum, 1);
}

/// <summary>Waits a fixed share of the finish time per point, so it clears a picture in about its finish time.</summary>
public class BalanceRobot : TimeRobot
{
    public BalanceRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
        ResetRobotData();
    }

    public float FindDifferenceInterval { get; private set; }

    protected sealed override void ResetRobotData() => FindDifferenceInterval = PerPointTime();

    protected override double GetNextDifferencePointFindedTime() => Now + FindDifferenceInterval;
}

public sealed class BalanceStupidRobot : BalanceRobot
{
    public BalanceStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>The balance share with a fresh random factor per wait.</summary>
public class AdvanceBalanceRobot : TimeRobot
{
    public const float TimeFactorRandomUpper = 1.2f;
    public const float TimeFactorRandomLower = 0.8f;

    public AdvanceBalanceRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
    }

    public float GetRandomTimeFactor() => Random.Range(TimeFactorRandomLower, TimeFactorRandomUpper);

    /// <summary>
    /// At 8 seconds per point the wait falls between 6.4 and 9.6 seconds.
    /// </summary>
    protected override double GetNextDifferencePointFindedTime() => Now + (PerPointTime() * GetRandomTimeFactor());
}

public sealed class AdvanceBalanceStupidRobot : AdvanceBalanceRobot
{
    public AdvanceBalanceStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}
