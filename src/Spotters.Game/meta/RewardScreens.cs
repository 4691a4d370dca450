using Spotters.Game.Meta.LeaderBoard.Season;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta;

/// <summary>Registers the dialogs that hand out rewards: the reward dialog, the reward box and the season's result and new-season dialogs.</summary>
public static class RewardScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UIRewardDialog, UIRewardDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIVrelBoxDialog, UIVrelBoxDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UILeaderBoardRewardDialog, UILeaderBoardRewardDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UINewLeadboardDialog, UINewLeadboardDialog.BuildTemplate);
    }
}
