namespace Spotters.Game.Play.Robot;

/// <summary>The opponent kinds; the even ones ("stupid") never take the round's last point.</summary>
public enum RobotType
{
    None = 0,
    Balance = 1,
    BalanceStupid = 2,
    AdvanceBalance = 3,
    AdvanceBalanceStupid = 4,
    Prefast = 5,
    PrefastStupid = 6,
    Latefast = 7,
    LatefastStupid = 8,
    FollowUp = 9,
    FollowUpStupid = 10,
    FollowUpPro = 11,
    FollowUpProStupid = 12,
    LateCatchUp = 13,
    LateCatchUpStupid = 14,
    LateCatchUpPro = 15,
    LateCatchUpProStupid = 16,
    PreviousLeading = 17,
    PreviousLeadingStupid = 18,
    PreviousLeadingPro = 19,
    PreviousLeadingProStupid = 20,
    MAX = 21,
}

public enum RobotStateEnum
{
    /// <summary>Never set.</summary>
    None = 0,

    /// <summary>Not attempting: created, round ended, or between two pictures.</summary>
    Idle = 1,

    /// <summary>Attempting on the current picture.</summary>
    Work = 2,

    /// <summary>Never set.</summary>
    FindLasted = 3,

    /// <summary>Done for this round.</summary>
    Stop = 4,
}

/// <summary>The check an opponent passes before it may take the last point of the round's last picture.</summary>
public delegate bool CheckFindDifferenceSuccessfulDelegate();

/// <summary>An opponent's find, cleared picture or cleared round: the opponent, the picture and the point.</summary>
public delegate void RobotFindEventHandler(RobotBase robot, int imageId, int pointId);
