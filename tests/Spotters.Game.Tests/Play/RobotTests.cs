/*
 * Plays robot opponents against a clock that moves only when a test sets it, so minutes of play
 * take no real waiting. Round builds the level data, and Make creates a robot and hands it the
 * shared _clock and a seeded random source. BeginFindDifference plans the next find and its due
 * time; RunUntil then jumps to each due time and calls OnUpdate, which makes the attempt. Tests
 * watch progress through the robot's events and its list of points left.
 */
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Play;

[Collection(DataStoreCollection.Name)]
public sealed class RobotTests : IDisposable
{
    /// <summary>
    /// Used only by being created and disposed: its constructor loads the content and the ten-point
    /// pictures 2001 to 2005 that the rounds name by id.
    /// </summary>
    private readonly PlayWorld _world = new();
    private readonly TestClock _clock = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A one-round level of the given pictures (pool ids), each slot of <paramref name="points"/> points.</summary>
    private static LevelRoundInfo Round(int points, LevelRoundDifficultyLevel difficulty, params int[] imageIds)
    {
        // The amount must cover all pictures of the round, because a robot's progress is measured
        // against it: two pictures of five points make 10.
        var round = new LevelRoundInfo { RoundIndex = 1, LevelRoundDifferencePointAmount = points * imageIds.Length };
        foreach (var id in imageIds)
            round.LevelRoundImageInfos.Add(new LevelRoundImageInfo { ImageId = id, ConfiguredImageId = id, DifferencePointNum = points, DifficultLevel = difficulty });
        return round;
    }

    /// <summary>
    /// Clock and random source are set before the caller starts the robot, so its plans follow the
    /// test's time and the same seed repeats the same run.
    /// </summary>
    private RobotBase Make(RobotType kind, LevelRoundInfo round, int seed = 1)
    {
        var robot = RobotFactory.GetRobotInstance(kind, round, new CharacterData(5, "R", -1, string.Empty));
        robot.Clock = _clock;
        robot.Random = new SeededRandom(seed);
        return robot;
    }

    /// <summary>Jumps to each due time and ticks, until the robot stops working or <paramref name="until"/> holds.</summary>
    private void RunUntil(RobotBase robot, Func<bool> until, int maxAttempts = 10_000)
    {
        // The attempt limit ends the loop quietly, so a caller has to assert the state it was
        // waiting for.
        for (var i = 0; i < maxAttempts && !until() && robot.CurRobotState == RobotStateEnum.Work; i++)
        {
            // An infinite due time means that no further find is planned; jumping there would
            // leave the clock at infinity.
            if (double.IsPositiveInfinity(robot.NextDifferenceFindedTime))
                return;
            // The maximum keeps time from running backwards when the due time has already passed.
            _clock.RealtimeSinceStartup = Math.Max(_clock.RealtimeSinceStartup, robot.NextDifferenceFindedTime);
            robot.OnUpdate(0, 0);
        }
    }

    /// <summary>
    /// Each Stupid kind shares its partner's wait rule and probabilities and differs in leaving the
    /// last point. The Pro kinds shorten the wait from 10-15 to 5-10 seconds. The probabilities are
    /// checked only for robots that are an IntelligentRobot.
    /// </summary>
    public static TheoryData<RobotType, string, bool, float, float> Kinds => new()
    {
        // kind, wait rule, takes the last point, success probability while behind / ahead (or below / above 70%)
        { RobotType.Balance, "balance", true, 1, 1 },
        { RobotType.BalanceStupid, "balance", false, 1, 1 },
        { RobotType.AdvanceBalance, "advance", true, 1, 1 },
        { RobotType.AdvanceBalanceStupid, "advance", false, 1, 1 },
        { RobotType.Prefast, "prefast", true, 1, 1 },
        { RobotType.PrefastStupid, "prefast", false, 1, 1 },
        { RobotType.Latefast, "latefast", true, 1, 1 },
        { RobotType.LatefastStupid, "latefast", false, 1, 1 },
        { RobotType.FollowUp, "10-15", true, 0.8f, 0.2f },
        { RobotType.FollowUpStupid, "10-15", false, 0.8f, 0.2f },
        { RobotType.FollowUpPro, "5-10", true, 0.8f, 0.2f },
        { RobotType.FollowUpProStupid, "5-10", false, 0.8f, 0.2f },
        { RobotType.LateCatchUp, "10-15", true, 0.3f, 0.8f },
        { RobotType.LateCatchUpStupid, "10-15", false, 0.3f, 0.8f },
        { RobotType.LateCatchUpPro, "5-10", true, 0.3f, 0.8f },
        { RobotType.LateCatchUpProStupid, "5-10", false, 0.3f, 0.8f },
        { RobotType.PreviousLeading, "10-15", true, 0.9f, 0.3f },
        { RobotType.PreviousLeadingStupid, "10-15", false, 0.9f, 0.3f },
        { RobotType.PreviousLeadingPro, "5-10", true, 0.9f, 0.3f },
        { RobotType.PreviousLeadingProStupid, "5-10", false, 0.9f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_waits_and_succeeds_by_its_rule(RobotType kind, string wait, bool takesLast, float pBehind, float pAhead)
    {
        var round = Round(10, LevelRoundDifficultyLevel.Level_1, 2001);
        var robot = Make(kind, round, seed: (int)kind);
        Assert.Equal(kind, robot.RobotType);
        Assert.Equal(takesLast, robot.LastDifferencePointCheckSwitcher);
        robot.BeginFindDifference();
        var begin = robot.FindDifferenceBeginTime;
        var first = robot.NextDifferenceFindedTime - begin;
        // Only a TimeRobot has a finish time; for the others the 0 is not used, since their wait
        // is a plain range in seconds.
        var finish = (robot as TimeRobot)?.FinishTime ?? 0f;
        const float eps = 1e-3f;
        switch (wait)
        {
            case "balance":
                // Ten points at Level_1 have a mean finish time of 140 s, and a single robot may
                // differ by a tenth: 126 to 154 s.
                Assert.InRange(finish, 0.9f * 140, 1.1f * 140);
                Assert.Equal(finish / 10, first, eps);
                Assert.Equal(finish / 10, ((BalanceRobot)robot).FindDifferenceInterval, eps);
                break;
            case "advance":
                // The even pace varies by a fifth: with a finish time of 140 s a point takes 14 s
                // on average, so the first find falls between 11.2 and 16.8 s.
                Assert.InRange(first, (0.8f * finish / 10) - eps, (1.2f * finish / 10) + eps);
                break;
            case "prefast":
                // 7 early points in the first 40% of the finish time, 3 late ones in the rest.
                Assert.Equal((7, 3), (((StageRobot)robot).EarlierStageDifferenceNum, ((StageRobot)robot).LateStageDifferenceNum));
                // With 140 s, seven points share 0.4 * 140 = 56 s, which is 8 s each and 6.4 to
                // 9.6 s with the variation.
                Assert.InRange(first, (0.8f * 0.4f * finish / 7) - eps, (1.2f * 0.4f * finish / 7) + eps);
                break;
            case "latefast":
                Assert.Equal((3, 7), (((StageRobot)robot).EarlierStageDifferenceNum, ((StageRobot)robot).LateStageDifferenceNum));
                // The mirror case: three points share the first 60%. With 140 s that is 84 / 3 =
                // 28 s each, or 22.4 to 33.6 s.
                Assert.InRange(first, (0.8f * 0.6f * finish / 3) - eps, (1.2f * 0.6f * finish / 3) + eps);
                break;
            case "10-15":
                Assert.InRange(first, 10, 15);
                break;
            case "5-10":
                Assert.InRange(first, 5, 10);
                break;
        }

        if (robot is IntelligentRobot smart)
        {
            // The condition holds (behind the player, or the player below 70%) ...
            smart.PlayerSchedule = smart.ComparePlayerFindSchedule ? 0.5f : 0.1f;
            Assert.Equal(pBehind, smart.CurrentFindProbability());
            Assert.InRange(SuccessRate(smart), pBehind - 0.05f, pBehind + 0.05f);

            // ... and then it does not.
            smart.PlayerSchedule = smart.ComparePlayerFindSchedule ? 0f : 0.7f;
            Assert.Equal(pAhead, smart.CurrentFindProbability());
            Assert.InRange(SuccessRate(smart), pAhead - 0.05f, pAhead + 0.05f);
        }

        // Played to the end of its one picture, a kind that leaves the last point stops before it.
        var rounds = 0;
        robot.onRobotFinishedLevelRound += (_, _, _) => rounds++;
        // The condition never holds, so the robot plays until it stops by itself.
        RunUntil(robot, () => false);
        Assert.Equal(RobotStateEnum.Stop, robot.CurRobotState);
        // A kind that leaves the last point stops with one left and does not report the round as
        // finished.
        Assert.Equal((takesLast ? 0 : 1, takesLast ? 1 : 0), (robot.SurplusDifferencePointIDList.Count, rounds));
    }

    /// <summary>The share of 2000 attempts that find a point; every attempt is on a fresh picture of ten points.</summary>
    private float SuccessRate(IntelligentRobot robot)
    {
        var found = 0;
        robot.onRobotFindDifference += Count;
        for (var i = 0; i < 2000; i++)
        {
            // Starting again plans a new attempt, whose due time the clock is then set to, so each
            // pass makes one attempt.
            robot.BeginFindDifference();
            var before = found;
            _clock.RealtimeSinceStartup = robot.NextDifferenceFindedTime;
            robot.OnUpdate(0, 0);
            if (found > before)
                robot.ChangeLevelRound(robot.CurLevelRoundInfo);
        }

        robot.onRobotFindDifference -= Count;
        return found / 2000f;

        void Count(RobotBase r, int image, int point) => found++;
    }

    [Theory]
    [InlineData(RobotType.Balance, 5, LevelRoundDifficultyLevel.Level_1)]
    [InlineData(RobotType.Balance, 8, LevelRoundDifficultyLevel.Level_3)]
    [InlineData(RobotType.AdvanceBalance, 10, LevelRoundDifficultyLevel.Level_2)]
    [InlineData(RobotType.BalanceStupid, 10, LevelRoundDifficultyLevel.Level_4)]
    public void Over_many_seeded_levels_the_mean_finish_time_meets_the_formula(RobotType kind, int points, LevelRoundDifficultyLevel difficulty)
    {
        // Base 40 s, plus 20 s for each point above five and each difficulty step above one. Eight
        // points at difficulty value 3 give 40 + 20 * (3 + 2) = 140.
        var expected = 40 + (20 * (Math.Max(points - 5, 0) + Math.Max((int)difficulty - 1, 0)));
        var times = new List<double>();
        for (var seed = 1; seed <= 400; seed++)
        {
            // Two neighbouring pictures, wrapping after 2005. The second one keeps the first from
            // being the end of the round, so BalanceStupid, which leaves the round's last point,
            // can still clear the first.
            var level = Round(points, difficulty, 2001 + (seed % 5), 2001 + ((seed + 1) % 5));
            var robot = Make(kind, level, seed);
            // Each run starts at its own time; only the difference from begin is recorded, so the
            // offset has no effect on the mean.
            _clock.RealtimeSinceStartup = seed * 1000.0;
            robot.BeginFindDifference();
            var begin = _clock.RealtimeSinceStartup;
            var done = false;
            // The first cleared picture ends the run, so the time measured is that of one picture
            // and not of the whole round.
            robot.onRobotFinishedImage += (_, _, _) => done = true;
            RunUntil(robot, () => done);
            Assert.True(done);
            times.Add(_clock.RealtimeSinceStartup - begin);
        }

        // Single runs vary by far more than 5%; only the mean of 400 is held to this band.
        Assert.InRange(times.Average(), expected * 0.95, expected * 1.05);
        Assert.InRange(expected, 40, 200);
    }

    [Fact]
    public void Opponents_move_through_the_pictures_and_the_last_point_waits_for_the_players_picture()
    {
        var round = Round(5, LevelRoundDifficultyLevel.Level_1, 1003, 1004);
        var robot = Make(RobotType.Balance, round);
        var shown = false;
        // While this returns false the last point of the round cannot be found. The first
        // picture's last point is not held back, as the cleared 1003 shows.
        robot.LastPointCheckFindDifferenceSuccessfulFun = () => shown;
        var cleared = new List<int>();
        robot.onRobotFinishedImage += (_, image, _) => cleared.Add(image);
        robot.BeginFindDifference();
        RunUntil(robot, () => robot.CurLevelRoundImageIndex == 1 && robot.SurplusDifferencePointIDList.Count == 1);
        Assert.Equal([1003], cleared);
        Assert.Equal(9, robot.CurLevelRoundHasFindDifferencePointNum);
        // Five points of the first picture and four of the second are found: 9 of 10.
        Assert.Equal(0.9f, robot.RobotSchedule, 1e-6f);
        // Twenty due attempts in a row must all fail on the held point, and the robot must keep
        // planning new ones.
        for (var i = 0; i < 20; i++)
        {
            _clock.RealtimeSinceStartup = robot.NextDifferenceFindedTime;
            robot.OnUpdate(0, 0);
        }

        Assert.Single(robot.SurplusDifferencePointIDList);
        // Once the check passes, the very next attempt finds the point, clears the picture and
        // stops the robot.
        shown = true;
        _clock.RealtimeSinceStartup = robot.NextDifferenceFindedTime;
        robot.OnUpdate(0, 0);
        Assert.Equal([1003, 1004], cleared);
        Assert.Equal(RobotStateEnum.Stop, robot.CurRobotState);
    }

    [Fact]
    public void A_round_change_refills_only_the_points_not_yet_found()
    {
        var round = Round(5, LevelRoundDifficultyLevel.Level_1, 1003);
        var robot = Make(RobotType.Balance, round);
        // The round is set without BeginFindDifference, as when a round starts before its first
        // picture has arrived for the player; the robot then plans from its first update.
        robot.ChangeLevelRound(round);
        var finds = new List<int>();
        robot.onRobotFindDifference += (_, _, point) => finds.Add(point);
        _clock.RealtimeSinceStartup = 1;
        robot.OnUpdate(0, 0);          // the first frame plans
        RunUntil(robot, () => finds.Count == 2);

        // The player's first picture of the round arrives: the two points stay found.
        robot.BeginFindDifference();
        Assert.Equal(3, robot.SurplusDifferencePointIDList.Count);
        RunUntil(robot, () => false);
        Assert.Equal(5, finds.Distinct().Count());
        // Five finds with five distinct points mean that none was found twice after the second
        // start.
        Assert.Equal(5, finds.Count);
        Assert.Equal(1f, robot.RobotSchedule);
    }

    [Fact]
    public void A_round_change_in_the_middle_of_a_picture_finds_each_point_of_the_new_round_once()
    {
        var robot = Make(RobotType.Balance, Round(5, LevelRoundDifficultyLevel.Level_1, 1003));
        robot.BeginFindDifference();
        RunUntil(robot, () => robot.SurplusDifferencePointIDList.Count == 3);

        // The round ends with three points of its picture left; the next round plays the same pool picture.
        robot.ChangeLevelRound(Round(5, LevelRoundDifficultyLevel.Level_1, 1003));
        // The new round starts with exactly its own five points: the three left over are neither
        // kept in place of them nor added to make eight.
        Assert.Equal(5, robot.SurplusDifferencePointIDList.Distinct().Count());
        Assert.Equal(5, robot.SurplusDifferencePointIDList.Count);
        var finds = new List<int>();
        robot.onRobotFindDifference += (_, _, point) => finds.Add(point);
        // The new round is planned by an update, so one tick is needed before RunUntil can follow
        // its due times.
        _clock.RealtimeSinceStartup += 1;
        robot.OnUpdate(0, 0);
        RunUntil(robot, () => false);
        Assert.Equal(5, finds.Count);
        Assert.Equal(5, finds.Distinct().Count());
    }

    [Fact]
    public void A_stage_with_no_points_leaves_the_opponent_silent()
    {
        var round = Round(3, LevelRoundDifficultyLevel.Level_1, 1003);
        var robot = (StageRobot)Make(RobotType.Latefast, round);
        // Ten points split into 3 and 7 for this kind, but three points split into 0 and 3, which
        // leaves the early stage empty.
        Assert.Equal((0, 3), (robot.EarlierStageDifferenceNum, robot.LateStageDifferenceNum));
        robot.BeginFindDifference();
        // With no early point there is no first due time, and the late stage is not started by the
        // passing of time either: 10,000 s later all three points remain.
        Assert.True(double.IsPositiveInfinity(robot.NextDifferenceFindedTime));
        _clock.RealtimeSinceStartup += 10_000;
        robot.OnUpdate(0, 0);
        Assert.Equal(3, robot.SurplusDifferencePointIDList.Count);
    }

    [Fact]
    public void Targets_are_mostly_the_easiest_left_and_fall_back_to_all_when_one_difficulty_remains()
    {
        var round = Round(5, LevelRoundDifficultyLevel.Level_1, 1003);
        var easiest = 0;
        for (var seed = 0; seed < 1000; seed++)
        {
            var robot = Make(RobotType.Balance, round, seed);
            robot.BeginFindDifference();
            // Only the first target of each seed is read, before any update, when all five points
            // are still open.
            if (robot.NextFindDifferenceId == 1)
                easiest++;
        }

        // Pool pictures carry points 1..5 of difficulties 1..5: point 1 is the easiest.
        Assert.InRange(easiest, 760, 840);

        var last = Make(RobotType.Balance, round, 3);
        last.BeginFindDifference();
        // With one point left there is just one difficulty, so the choice between easiest and
        // harder points has nothing to separate and must still return that point.
        RunUntil(last, () => last.SurplusDifferencePointIDList.Count == 1);
        Assert.Contains(last.NextFindDifferenceId, last.SurplusDifferencePointIDList);
    }

    /// <summary>
    /// The values lie just outside the known kinds 1 to 20, one on each side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void An_unknown_kind_is_a_balance_opponent_keeping_its_value(int value)
    {
        var robot = Make((RobotType)value, Round(5, LevelRoundDifficultyLevel.Level_1, 1003));
        Assert.IsType<BalanceRobot>(robot);
        Assert.Equal(value, (int)robot.RobotType);
    }
}
