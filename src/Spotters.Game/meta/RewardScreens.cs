using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta;

/// <summary>Registers the dialogs that hand out rewards: the reward dialog and the reward box.</summary>
public static class RewardScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UIRewardDialog, UIRewardDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIVrelBoxDialog, UIVrelBoxDialog.BuildTemplate);
    }
}
