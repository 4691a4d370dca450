using System.Numerics;

namespace Spotters.Game.UI.Dialogs;

/// <summary>The timed-challenge notice as the game service reads it once closed.</summary>
public interface INewTimedChallengeDialog
{
    /// <summary>The player chose to go to the timed challenge.</summary>
    bool GotoTimedChallenge { get; }
}

/// <summary>The reward dialog as the season settlement waits on it.</summary>
public interface ISeasonRewardDialog
{
    /// <summary>Raised when the close animation of a season reward begins.</summary>
    bool LeaderBoardCloseAnimBegin { get; }

    /// <summary>Where the coins fly from.</summary>
    Vector3 CoinRewardIconPosition { get; }
}
