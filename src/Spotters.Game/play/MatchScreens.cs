using Spotters.Game.Play.ConfirmQuit;
using Spotters.Game.Play.FinalEliminationLoading;
using Spotters.Game.Play.FindDifferenceError;
using Spotters.Game.Play.FindDifferenceWarning;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play;

/// <summary>Registers the screens around play: who you meet, how the rounds and the level went, and the
/// wrong-tap and quit pop-ups of a level.</summary>
public static class MatchScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, FinalEliminationLevelLoadingTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UILevelRoundScoreboardDialog, LevelRoundScoreboardTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UILevelScoreboardDialog, LevelScoreboardTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIFindDifferenceWarningDialog, FindDifferenceWarningTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIFindDifferenceErrorDialog, FindDifferenceErrorTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIConfirmQuitDialog, ConfirmQuitTemplate.Build);
    }
}
