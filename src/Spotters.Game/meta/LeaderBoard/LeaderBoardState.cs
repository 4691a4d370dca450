/*
 * Names the stages of a leaderboard season, numbered explicitly from 0 to 4.
 */
namespace Spotters.Game.Meta.LeaderBoard;

public enum LeaderBoardState
{
    None = 0,
    Waiting = 1,
    Ongoing = 2,
    ReadyToClaim = 3,
    HasClaim = 4,
}
