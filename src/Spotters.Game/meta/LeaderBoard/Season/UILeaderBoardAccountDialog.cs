/*
 * Puts the rank and the reward number handed to Init into two labels and binds the close button.
 */
using System.Globalization;
using Spotters.Engine.UI;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.LeaderBoard.Season;

/// <summary>A plain rank-and-reward notice; no dialog id opens it.</summary>
public sealed class UILeaderBoardAccountDialog : DialogBase
{
    public Text? _rankTMP;
    public Text? _rewardNumTMP;
    public UIButtonPro? _closeButton;

    public void Init(int rank, int rewardNum)
    {
        _rankTMP?.text = "Your Rank:" + rank.ToString(CultureInfo.InvariantCulture);
        _rewardNumTMP?.text = "RewardNum:" + rewardNum.ToString(CultureInfo.InvariantCulture);
        // Assignment replaces the earlier handler, so a repeated Init still closes once per click.
        _closeButton?.onClick = Close;
    }
}
