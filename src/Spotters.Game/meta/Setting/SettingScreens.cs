/*
 * Ties three dialog ids to the static BuildTemplate methods of their dialogs; the methods are
 * handed over as delegates and not run by this code.
 */
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.Setting;

/// <summary>Registers the settings, profile and name dialogs.</summary>
public static class SettingScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UISettingDialog, UISettingDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIEditProfileDialog, UIEditProfileDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIEditPlayerNameDialog, UIEditPlayerNameDialog.BuildTemplate);
    }
}
