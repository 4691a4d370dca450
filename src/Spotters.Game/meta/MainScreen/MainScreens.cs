/*
 * Links four dialog IDs to the methods that build their templates; the builders are handed over as
 * delegates, not called here, so Register has to run before one of these dialogs is looked up by
 * its ID.
 */
using Spotters.Game.Meta.DailyBonus;
using Spotters.Game.Meta.DailyChallenge;
using Spotters.Game.Meta.Menu;
using Spotters.Game.Meta.PassAllLevel;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>The template builders of the dialogs around the main screen.</summary>
public static class MainScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UIMenuDialog, UIMenuDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIPassAllLevelDialog, UIPassAllLevelDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIDailyBonusDialog, UIDailyBonusDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIDailyChallengeDialog, UIDailyChallengeDialog.BuildTemplate);
    }
}
