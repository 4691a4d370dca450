/*
 * Each frame RobotBase.OnUpdate waits until the planned time, then calls
 * CheckFindDifferenceSuccessful here to decide the attempt. Success takes the targeted point,
 * while failure draws a new target and a full new wait from GetNextDifferencePointFindedTime. The
 * probability is worked out at the moment of the attempt, so it follows PlayerSchedule, which has
 * to be kept current from outside. The sealed kinds add no logic: they pick a wait range, a
 * probability pair and a comparison, and the stupid ones also clear
 * LastDifferencePointCheckSwitcher.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.Play.Robot;

/// <summary>
/// Waits a random few seconds and succeeds with a probability that depends on the player's progress: the follow-up
/// kinds compare their own progress with the player's, the others the player's with 70% of the round.
/// </summary>
public abstract class IntelligentRobot : RobotBase
{
    /// <summary>
    /// Share of the round, from 0 to 1, at which the player's progress switches the probability;
    /// exactly 0.7 already counts as reached.
    /// </summary>
    public const float RobotFindScheduleSection = 0.7f;

    public static readonly Vector2 TimeRange1 = new(10f, 15f);
    public static readonly Vector2 TimeRange2 = new(5f, 10f);
    public static readonly Vector2 FindProbability1 = new(0.8f, 0.2f);
    public static readonly Vector2 FindProbability2 = new(0.3f, 0.8f);
    public static readonly Vector2 FindProbability3 = new(0.9f, 0.3f);

    protected IntelligentRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData, Vector2 timeRange, Vector2 findProbability, bool comparePlayerFindSchedule)
        : base(levelRoundInfo, characterData)
    {
        TimeRange = timeRange;
        FindProbability = findProbability;
        ComparePlayerFindSchedule = comparePlayerFindSchedule;
    }

    /// <summary>Seconds of the wait before each attempt, drawn uniformly between x and y.</summary>
    public Vector2 TimeRange { get; }

    /// <summary>The success probability while the condition holds (x) and otherwise (y).</summary>
    public Vector2 FindProbability { get; }

    public bool ComparePlayerFindSchedule { get; }

    /// <summary>The probability the next attempt succeeds with, after the base check.</summary>
    public float CurrentFindProbability()
    {
        // Both comparisons are strict, so a tie takes Y: with FindProbability1, robot 0.3 against
        // player 0.5 gives 0.8, but 0.5 against 0.5, or 0 against 0 at the start, gives 0.2.
        var ahead = ComparePlayerFindSchedule ? RobotSchedule < PlayerSchedule : PlayerSchedule < RobotFindScheduleSection;
        return ahead ? FindProbability.X : FindProbability.Y;
    }

    /// <summary>
    /// Returns an absolute time on the same clock OnUpdate compares with, not a duration.
    /// </summary>
    protected override double GetNextDifferencePointFindedTime() => Now + Random.Range(TimeRange.X, TimeRange.Y);

    protected override bool CheckFindDifferenceSuccessful()
    {
        // A refusal by the last-point check ends the attempt before a random number is drawn; it
        // costs the robot another full wait, like a missed roll.
        if (!base.CheckFindDifferenceSuccessful())
            return false;
        // Drawn once and kept, so the logged value is the one that decides.
        var v = Random.Value;
        var p = CurrentFindProbability();
        if (Log.Enabled)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CheckFindDifferenceSuccessful]_robotSchedule={0} PlayerSchedule={1} {2} {3}", RobotSchedule, PlayerSchedule, v, p));
        return v <= p;
    }
}

/// <summary>
/// Waits average 12.5 s, so a find takes about 15.6 s (12.5 / 0.8) while behind the player and 62.5
/// s (12.5 / 0.2) when level or ahead.
/// </summary>
public sealed class FollowUpRobot : IntelligentRobot
{
    public FollowUpRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange1, FindProbability1, comparePlayerFindSchedule: true)
    {
    }
}

public sealed class FollowUpStupidRobot : IntelligentRobot
{
    public FollowUpStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange1, FindProbability1, comparePlayerFindSchedule: true)
    {
        // With this off, RobotBase stops the robot once one point is left on the last picture, so
        // it never reports the round finished.
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>
/// Waits average 7.5 s, giving about 9.4 s per find while behind and 37.5 s otherwise.
/// </summary>
public sealed class FollowUpProRobot : IntelligentRobot
{
    public FollowUpProRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange2, FindProbability1, comparePlayerFindSchedule: true)
    {
    }
}

public sealed class FollowUpProStupidRobot : IntelligentRobot
{
    public FollowUpProStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange2, FindProbability1, comparePlayerFindSchedule: true)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>
/// Slow until the player reaches 70% of the round, about 41.7 s per find (12.5 / 0.3), then about
/// 15.6 s.
/// </summary>
public sealed class LateCatchUpRobot : IntelligentRobot
{
    public LateCatchUpRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange1, FindProbability2, comparePlayerFindSchedule: false)
    {
    }
}

public sealed class LateCatchUpStupidRobot : IntelligentRobot
{
    public LateCatchUpStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange1, FindProbability2, comparePlayerFindSchedule: false)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>
/// The shorter waits give about 25 s per find before the player's 70% mark and 9.4 s from there on.
/// </summary>
public sealed class LateCatchUpProRobot : IntelligentRobot
{
    public LateCatchUpProRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange2, FindProbability2, comparePlayerFindSchedule: false)
    {
    }
}

public sealed class LateCatchUpProStupidRobot : IntelligentRobot
{
    public LateCatchUpProStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange2, FindProbability2, comparePlayerFindSchedule: false)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>
/// The reverse of the late catch-up: about 13.9 s per find (12.5 / 0.9) until the player reaches
/// 70%, then 41.7 s.
/// </summary>
public sealed class PreviousLeadingRobot : IntelligentRobot
{
    public PreviousLeadingRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange1, FindProbability3, comparePlayerFindSchedule: false)
    {
    }
}

public sealed class PreviousLeadingStupidRobot : IntelligentRobot
{
    public PreviousLeadingStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange1, FindProbability3, comparePlayerFindSchedule: false)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}

/// <summary>
/// About 8.3 s per find before the player's 70% mark and 25 s after it.
/// </summary>
public sealed class PreviousLeadingProRobot : IntelligentRobot
{
    public PreviousLeadingProRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange2, FindProbability3, comparePlayerFindSchedule: false)
    {
    }
}

public sealed class PreviousLeadingProStupidRobot : IntelligentRobot
{
    public PreviousLeadingProStupidRobot(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(levelRoundInfo, characterData, TimeRange2, FindProbability3, comparePlayerFindSchedule: false)
    {
        LastDifferencePointCheckSwitcher = false;
    }
}
