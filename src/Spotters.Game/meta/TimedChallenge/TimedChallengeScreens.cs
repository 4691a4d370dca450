/*
 * Hands the dialog registry one template builder for each timed challenge dialog, keyed by its
 * dialog ID, and then lets the info dialog register its models.
 */
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The template builders of the timed challenge's dialogs.</summary>
public static class TimedChallengeScreens
{
    public static void Register()
    {
        // The builders are passed as delegates, so nothing is built at this point. Each ID must
        // match the one its BuildTemplate gives to DialogTemplate.Create.
        DialogTemplates.Register(DialogID.DialogID_UITimedChallengeMapDialog, UITimedChallengeMapDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UINewTimedChallengeDialog, UINewTimedChallengeDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UITimedChallengeInfoDialog, UITimedChallengeInfoDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UILimitChallengeTimeEndDialog, UILimitChallengeTimeEndDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UILimitChallengeLostDialog, UILimitChallengeLostDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UILimitChallengeExcellentDialog, UILimitChallengeExcellentDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UILimitChallengeCoinBoxDialog, UILimitChallengeCoinBoxDialog.BuildTemplate);
        UITimedChallengeInfoDialog.RegisterModels();
    }
}
