/*
 * Maps a RobotType value to a newly built robot class and stamps the value on it. The RobotBase
 * constructor reads the round's first picture and takes its clock and random source from
 * World.Current, so the round needs at least one picture and the world must exist before the call.
 * The robot comes back idle and ignores OnUpdate until BeginFindDifference or ChangeLevelRound
 * puts it to work.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.Play.Robot;

public static class RobotFactory
{
    /// <summary>The opponent of a kind; kind 1 and any unknown value give a balance opponent keeping the value passed.</summary>
    public static RobotBase GetRobotInstance(RobotType robotType, LevelRoundInfo levelRoundInfo, CharacterData characterData)
    {
        // A new kind needs its own arm here: without one it falls to the default and plays as
        // BalanceRobot without any error, as None and MAX do.
        RobotBase robot = robotType switch
        {
            RobotType.BalanceStupid => new BalanceStupidRobot(levelRoundInfo, characterData),
            RobotType.AdvanceBalance => new AdvanceBalanceRobot(levelRoundInfo, characterData),
            RobotType.AdvanceBalanceStupid => new AdvanceBalanceStupidRobot(levelRoundInfo, characterData),
            RobotType.Prefast => new PrefastRobot(levelRoundInfo, characterData),
            RobotType.PrefastStupid => new PrefastStupidRobot(levelRoundInfo, characterData),
            RobotType.Latefast => new LatefastRobot(levelRoundInfo, characterData),
            RobotType.LatefastStupid => new LatefastStupidRobot(levelRoundInfo, characterData),
            RobotType.FollowUp => new FollowUpRobot(levelRoundInfo, characterData),
            RobotType.FollowUpStupid => new FollowUpStupidRobot(levelRoundInfo, characterData),
            RobotType.FollowUpPro => new FollowUpProRobot(levelRoundInfo, characterData),
            RobotType.FollowUpProStupid => new FollowUpProStupidRobot(levelRoundInfo, characterData),
            RobotType.LateCatchUp => new LateCatchUpRobot(levelRoundInfo, characterData),
            RobotType.LateCatchUpStupid => new LateCatchUpStupidRobot(levelRoundInfo, characterData),
            RobotType.LateCatchUpPro => new LateCatchUpProRobot(levelRoundInfo, characterData),
            RobotType.LateCatchUpProStupid => new LateCatchUpProStupidRobot(levelRoundInfo, characterData),
            RobotType.PreviousLeading => new PreviousLeadingRobot(levelRoundInfo, characterData),
            RobotType.PreviousLeadingStupid => new PreviousLeadingStupidRobot(levelRoundInfo, characterData),
            RobotType.PreviousLeadingPro => new PreviousLeadingProRobot(levelRoundInfo, characterData),
            RobotType.PreviousLeadingProStupid => new PreviousLeadingProStupidRobot(levelRoundInfo, characterData),
            _ => new BalanceRobot(levelRoundInfo, characterData),
        };
        // Set after construction, so constructors can't rely on it. Behaviour comes from the
        // class, not this value: passing 21 gives a BalanceRobot whose RobotType still reads 21.
        robot.RobotType = robotType;
        return robot;
    }
}
