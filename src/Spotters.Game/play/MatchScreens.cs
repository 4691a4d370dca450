using Spotters.Game.Play.FinalEliminationLoading;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play;

/// <summary>Registers the screens around play: who you meet, and how the rounds and the level went.</summary>
public static class MatchScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, FinalEliminationLevelLoadingTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UILevelRoundScoreboardDialog, LevelRoundScoreboardTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UILevelScoreboardDialog, LevelScoreboardTemplate.Build);
        PlayScreen.PlayScreenEffectTemplates.Register();
    }
}
