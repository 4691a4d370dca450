namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>A robot's activity phase: short steps while active, long ones while inactive.</summary>
public enum LeaderBoardRobotState
{
    Active = 0,
    Inactive = 1,
    Max = 2,
}
