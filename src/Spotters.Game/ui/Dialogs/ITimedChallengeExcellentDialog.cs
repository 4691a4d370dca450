namespace Spotters.Game.UI.Dialogs;

/// <summary>The timed level's success dialog: the frames at which the play screen fades and the transition starts.</summary>
public interface ITimedChallengeExcellentDialog
{
    bool IsPlayScreenAlphaExitFrameTrigger { get; }

    bool IsCutSceneFrameTrigger { get; }
}
