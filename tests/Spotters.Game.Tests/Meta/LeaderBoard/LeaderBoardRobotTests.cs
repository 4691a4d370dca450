/*
 * Follows a single leaderboard robot through its life: catching up on time spent away, switching
 * between active and inactive phases, stepping its score once a second at most, and drawing its
 * starting score. Each test scripts the random draws in the order the robot asks for them and
 * moves a hand-held clock, so each gain can be worked out exactly. OnInit comes first and does the
 * catch-up; OnUpdate then acts on whatever has fallen due. Changing the order of draws in the
 * robot breaks these scripts.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Meta.LeaderBoard;

[Collection(DataStoreCollection.Name)]
public sealed class LeaderBoardRobotTests
{
    private static readonly DateTime Start = new(2026, 3, 9, 10, 0, 0);
    /// <summary>
    /// Milliseconds, as are the phase ends and step times compared with it; the group's bounds are
    /// in seconds.
    /// </summary>
    private long _now = TimeUtils.GetTimestamp(Start);

    private static LeaderBoardRobotInfo Group(int a0 = 600, int a1 = 1200, int i0 = 3600, int i1 = 7200, float refresh = 0.5f) =>
        new() { RobotActiveLevel = 1, ActiveTimeBegin = a0, ActiveTimeEnd = a1, InactiveTimeBegin = i0, InactiveTimeEnd = i1, RefreshProbability = refresh };

    /// <summary>
    /// The lambda reads the field at each call, so a later Pass also moves time for robots already
    /// built.
    /// </summary>
    private LeaderBoardRobot Robot(ScriptedRandom random) => new(random, () => _now);

    private void Pass(TimeSpan span) => _now += (long)span.TotalMilliseconds;

    /// <summary>
    /// The draws are the active gap, the inactive gap, then the points of one step. With 1500 s
    /// away and a 600 s gap, 2.5 rounds up to 3 steps, 3 x 400 = 1200; rounding halves to even
    /// would give 800. When no step results, the score stays at 1000 whatever the third draw.
    /// </summary>
    [Theory]
    //        state,      lastActive before now (s), phase end after now (s), draws..., expected gain
    [InlineData(LeaderBoardRobotState.Active, 1500, 3000, new[] { 600, 30000, 400 }, 1200)] // round(2.5) = 3 steps of one draw
    [InlineData(LeaderBoardRobotState.Active, 1100, 3000, new[] { 600, 30000, 400 }, 800)] // round(1.83) = 2
    [InlineData(LeaderBoardRobotState.Inactive, 1500, 3000, new[] { 600, 30000 }, 0)] // 1500 s of a 30000 s gap: no step
    [InlineData(LeaderBoardRobotState.Active, 0, 3000, new[] { 600, 30000, 400 }, 0)] // no absence
    public void ARestoredRobotCatchesUpWithinItsPhaseAsOneDrawnStepTimesTheSteps(LeaderBoardRobotState state, int awaySeconds, int phaseLeftSeconds, int[] draws, int gain)
    {
        var entry = new LeaderBoardPlayerData { ID = 5, PlayerScore = 1000, PlayerState = state, NextActiveRangeChangeTimestamp = _now + (phaseLeftSeconds * 1000L) };
        var robot = Robot(new ScriptedRandom().Ints(draws));
        robot.OnInit(entry, Group(), TimeUtils.TimestampToDateTime(_now - (awaySeconds * 1000L)));
        Assert.Equal(1000 + gain, entry.PlayerScore);
    }

    [Fact]
    public void AfterDaysAwayTheCatchUpCountsThePhaseEndAndTheWholeCyclesThenTheFirstTickStepsAndChangesPhase()
    {
        // Active with 3600 s of phase left when the game closed, away two days; gaps 600 s / 30000 s, phases 1000 s / 4000 s.
        var last = _now;
        var entry = new LeaderBoardPlayerData { ID = 5, PlayerState = LeaderBoardRobotState.Active, NextActiveRangeChangeTimestamp = last + 3_600_000 };
        Pass(TimeSpan.FromDays(2));
        // In order: active gap, inactive gap, active phase length, inactive phase length, points
        // per step. The lengths must equal the fixed bounds given to the group below, or
        // ScriptedRandom fails the draw.
        var random = new ScriptedRandom().Ints(600, 30000, 1000, 4000, 400);
        var robot = Robot(random);
        robot.OnInit(entry, Group(a0: 1000, a1: 1000, i0: 4000, i1: 4000, refresh: 1), TimeUtils.TimestampToDateTime(last));

        // ceil(3600/600) = 6, then (1000/600 + 4000/30000) x (172800 - 3600) / 5000 = 60.9 -> 61 steps, all of one 400 draw.
        Assert.Equal(67 * 400, entry.PlayerScore);
        Assert.Equal(LeaderBoardRobotState.Active, entry.PlayerState);
        Assert.True(robot.NextStepTime <= _now, "a step time capped at the passed phase end");

        // The first script is used up by now. 312 becomes the points of the tick's step, and 0.5
        // is within the chance of 1, so the new phase is active; further integer draws fall back
        // to the low end of their range.
        random.Ints(312).Floats(0.5f);
        robot.OnUpdate(1f, 1f);
        Assert.Equal((67 * 400) + 312, entry.PlayerScore);
        Assert.True(entry.NextActiveRangeChangeTimestamp > _now, "the first tick starts a new phase");
    }

    [Fact]
    public void TheCatchUpOfTwoZeroPhasesCountsNoCyclesAndAHugeCatchUpStopsAtTheLargestScore()
    {
        var last = _now;
        var zero = new LeaderBoardPlayerData { ID = 1, PlayerState = LeaderBoardRobotState.Active, NextActiveRangeChangeTimestamp = last + 600_000 };
        Pass(TimeSpan.FromDays(30));
        // The 600 s left in the phase hold one 600 s gap, hence one step of 400. The cycle part
        // would divide by a total length of 0 + 0, so it has to count as nothing.
        Robot(new ScriptedRandom().Ints(600, 30000, 0, 0, 400)).OnInit(zero, Group(0, 0, 0, 0), TimeUtils.TimestampToDateTime(last));
        Assert.Equal(400, zero.PlayerScore);

        // Starting 10 below the limit, even one step of 468 would overflow an int, and thirty days
        // of one-second phases add many more.
        var rich = new LeaderBoardPlayerData { ID = 2, PlayerScore = int.MaxValue - 10, PlayerState = LeaderBoardRobotState.Active, NextActiveRangeChangeTimestamp = last + 600_000 };
        Robot(new ScriptedRandom().Ints(600, 30000, 1, 1, 468)).OnInit(rich, Group(1, 1, 1, 1), TimeUtils.TimestampToDateTime(last));
        Assert.Equal(int.MaxValue, rich.PlayerScore);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, LeaderBoardRobotState.Active)] // the float equal to the chance still gives an active phase
    [InlineData(0.51f, 0.5f, LeaderBoardRobotState.Inactive)]
    [InlineData(0.01f, 0f, LeaderBoardRobotState.Inactive)]
    [InlineData(1f, 1f, LeaderBoardRobotState.Active)]
    public void ARestoredRobotPicksItsNextPhaseByItsGroupsChance(float drawn, float refresh, LeaderBoardRobotState expected)
    {
        // A phase end already set marks the robot as restored. It lies 1 s ahead, so the 2 s
        // passed below put it behind the clock, and a 1 s update is enough to reach the check.
        var entry = new LeaderBoardPlayerData { ID = 3, PlayerState = LeaderBoardRobotState.Inactive, NextActiveRangeChangeTimestamp = _now + 1000 };
        var robot = Robot(new ScriptedRandom().Floats(drawn));
        robot.OnInit(entry, Group(refresh: refresh), DateTime.MinValue);
        Pass(TimeSpan.FromSeconds(2));
        robot.OnUpdate(1f, 1f);
        Assert.Equal(expected, entry.PlayerState);
    }

    [Fact]
    public void ANewRobotTogglesItsPhaseWhateverItsGroupsChance()
    {
        var entry = new LeaderBoardPlayerData { ID = 3, PlayerState = LeaderBoardRobotState.Active };
        // With a chance of 1, a float of 0 would pick an active phase again if the chance were
        // asked. Turning inactive therefore shows that a robot without a saved phase end simply
        // alternates.
        var robot = Robot(new ScriptedRandom().Ints(600).Floats(0f, 0f));
        robot.OnInit(entry, Group(a0: 600, a1: 600, refresh: 1f), DateTime.MinValue);
        Assert.Equal(_now + 600_000, entry.NextActiveRangeChangeTimestamp);
        Pass(TimeSpan.FromSeconds(601));
        robot.OnUpdate(1f, 1f);
        Assert.Equal(LeaderBoardRobotState.Inactive, entry.PlayerState);
        // Three hours exceed the longest inactive phase of 7200 s, so the phase is over whatever
        // length was drawn.
        Pass(TimeSpan.FromHours(3));
        robot.OnUpdate(1f, 1f);
        Assert.Equal(LeaderBoardRobotState.Active, entry.PlayerState);
    }

    [Fact]
    public void ARobotChecksAtMostOnceASecondAndStepsAtMostOnceACheck()
    {
        var entry = new LeaderBoardPlayerData { ID = 4, PlayerState = LeaderBoardRobotState.Active };
        // The first draw is the phase length, 1200 s, and the second the gap to the first step,
        // 600 s.
        var random = new ScriptedRandom().Ints(1200, 600);
        var robot = Robot(random);
        robot.OnInit(entry, Group(a0: 1200, a1: 1200), DateTime.MinValue);
        Assert.Equal(_now + 600_000, robot.NextStepTime);

        // An hour late, frames of 0.4 s: the check falls on the third frame (the accumulator is reset, not reduced).
        Pass(TimeSpan.FromMinutes(19));
        // 400 is the points of the due step and 600 the gap to the next one.
        random.Ints(400, 600);
        robot.OnUpdate(0.4f, 0.4f);
        robot.OnUpdate(0.4f, 0.4f);
        Assert.Equal(0, entry.PlayerScore);
        robot.OnUpdate(0.4f, 0.4f);
        Assert.Equal(400, entry.PlayerScore);
        robot.OnUpdate(0.4f, 0.4f);
        // 0.4 + 0.7 passes one second and brings a second check, but the next step is not due yet,
        // so the score stays at 400.
        robot.OnUpdate(0.7f, 0.7f);
        Assert.Equal(400, entry.PlayerScore);
    }

    [Fact]
    public void ARobotOfAGroupWithNoPhaseBoundsNeverGrows()
    {
        // With all bounds zero the robot has no phase to live in; it ends up disabled, and neither
        // three days nor five ticks give it a point.
        var entry = new LeaderBoardPlayerData { ID = 4 };
        var robot = Robot(new ScriptedRandom());
        robot.OnInit(entry, Group(0, 0, 0, 0), DateTime.MinValue);
        Pass(TimeSpan.FromDays(3));
        for (var i = 0; i < 5; i++)
            robot.OnUpdate(1f, 1f);
        Assert.False(robot.Enabled);
        Assert.Equal(0, entry.PlayerScore);
    }

    /// <summary>
    /// Drawn in the order step, multiple, percent, and multiplied: 400 x 2 x 95% = 760. A multiple
    /// of 0 gives a start at zero whatever the other draws.
    /// </summary>
    [Theory]
    [InlineData(312, 0, 95, 0)]
    [InlineData(400, 2, 95, 760)]
    [InlineData(468, 4, 105, 1966)] // 1965.6 rounds up
    [InlineData(313, 1, 100, 313)]
    public void ANewSeasonsRobotStartsAtNoneOrAFewStepsWorthGiveOrTakeFivePercent(int step, int multiple, int percent, int expected) =>
        Assert.Equal(expected, LeaderBoardRobot.GetRobotBaseScore(new ScriptedRandom().Ints(step, multiple, percent)));
}
