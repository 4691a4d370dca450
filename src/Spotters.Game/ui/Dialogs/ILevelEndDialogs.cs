using System.Numerics;

namespace Spotters.Game.UI.Dialogs;

/// <summary>The reward dialog as the level-end sequence waits on it after a player level-up.</summary>
public interface ILevelUpRewardDialog
{
    /// <summary>Raised when the player claims and the close animation of a level-up reward begins.</summary>
    bool LevelUpCloseAnimBegin { get; }

    /// <summary>Where the coins fly from.</summary>
    Vector3 CoinRewardIconPosition { get; }
}

/// <summary>The reward-box dialog of a chapter chest as the level-end sequence drives it.</summary>
public interface IRewardBoxDialog
{
    void Init(int chapterBoxId, int coinNum);

    /// <summary>Raised when the player claims.</summary>
    bool CloseAnimBegin { get; }

    Vector3 CoinRewardIconPosition { get; }

    Vector3 KeyRewardIconPosition { get; }
}

/// <summary>The timed level's success dialog: the frames at which the play screen fades and the transition starts.</summary>
public interface ITimedChallengeExcellentDialog
{
    bool IsPlayScreenAlphaExitFrameTrigger { get; }

    bool IsCutSceneFrameTrigger { get; }
}
