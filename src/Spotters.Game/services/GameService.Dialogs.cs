using System.Collections;
using Spotters.Engine;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Services;

/// <summary>What start-up asks of the screens, through the dialog manager.</summary>
public sealed partial class GameService
{
    public const string StartUpRetryReason = "start_up";
    public const string OfflineNotice = "You are offline.\nPlaying with the levels on this device.";
    public const string NoServerNotice = "No answer from the server.\nPlaying with the levels on this device.";

    private static UIManager Dialogs => UIManager.Instance;

    /// <summary>The dialog on top; 0 when none is open.</summary>
    private static int TopDialogId => (int)(Dialogs.GetTopDialog()?.DialogId ?? DialogID.DialogID_Invaild);

    private static bool IsPlayScreenOpen => Dialogs.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null;

    private static bool IsDailyChallengeDialogOpen => Dialogs.GetDialog(DialogID.DialogID_UIDailyChallengeDialog) is not null;

    private static UIMainDialog? MainDialog => Dialogs.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog);

    /// <summary>The connection notice start-up showed, while it is open.</summary>
    public UIConnectionFailDialog? ConnectionNotice { get; private set; }

    private void OpenMainDialog()
    {
        var main = Dialogs.ShowDialogSync<UIMainDialog>(DialogID.DialogID_UIMainDialog);
        if (IsGuideUser)
            main?.LeaderBoardPanel?.HideLeaderBoardPanel();
    }

    private static void InitLeaderBoardPanel() => MainDialog?.InitLeaderBoardPanel();

    private static void RefreshLeaderBoardPanel() => MainDialog?.RefreshLeaderBoardPanel();

    private static void LocateSelfPlayer() => MainDialog?.LeaderBoardPanel?.LocateSelfPlayer();

    private static void ResetMainCamera() => Dialogs.ResetMainCamera();

    private static void ReInitPropOffsets() => PropOffsetService.Instance.ReInitService();

    private static void ClearCoinOffset(int offsetId) => PropOffsetService.Instance.ClearPropOffset(offsetId);

    private static DialogBase? OpenDialog(int dialogId, object? userData) => Dialogs.ShowDialogSync((DialogID)dialogId, userData);

    /// <summary>Opens a dialog and waits until it has closed; a dialog that did not open counts as closed.</summary>
    private static IEnumerator OpenAndWaitClosed(int dialogId, object? userData, Action<DialogBase?>? onClosed = null)
    {
        var dialog = OpenDialog(dialogId, userData);
        yield return new WaitUntil(() => dialog is null || dialog.isClosed);
        onClosed?.Invoke(dialog);
    }

    /// <summary>The notice's answer; a notice without the choice never sends the player on.</summary>
    private static bool GotoTimedChallenge(DialogBase? dialog) => dialog is INewTimedChallengeDialog { GotoTimedChallenge: true };

    private static void OnAnyDialogClosed(Action<int> handler) => Dialogs.OnDialogClosed += id => handler((int)id);

    private static void OnDailyChallengeDialogClosed(Action handler)
    {
        if (Dialogs.GetDialog(DialogID.DialogID_UIDailyChallengeDialog) is not { } dialog)
            return;
        DialogBase.OnClosedDelegate? once = null;
        once = _ =>
        {
            dialog.onClosed -= once;
            handler();
        };
        dialog.onClosed += once;
    }

    /// <summary>The season reward: the reward dialog, then the coins fly from its coin icon to the counter.</summary>
    private static IEnumerator ShowSeasonReward(LeaderBoardPlayerData self, int offsetId)
    {
        var dialog = OpenDialog(DialogID_UIRewardDialog, new Meta.Reward.RewardViewData(self, offsetId));
        var reward = dialog as ISeasonRewardDialog;
        var from = reward?.CoinRewardIconPosition ?? default;
        yield return new WaitUntil(() => dialog is null || dialog.isClosed || reward is { LeaderBoardCloseAnimBegin: true });
        MainDialog?.PlayAddCoinAnim(self.RewardCoinNum, from);
    }

    /// <summary>
    /// Tells the player that start-up went on without the server; start-up does not wait for the answer. A retry
    /// signs in again and restarts the configuration update when it gave up.
    /// </summary>
    private void ShowConnectionNotice()
    {
        var offline = Launch.Offline;
        var notice = Dialogs.ShowDialogSync<UIConnectionFailDialog>(DialogID.DialogID_UIConnectionFailDialog, new UIConnectionFailViewModel
        {
            ShowRetryButton = !offline,
            ShowMaskButton = true,
            Content = offline ? OfflineNotice : NoServerNotice,
            RetryReason = StartUpRetryReason,
        });
        ConnectionNotice = notice;
        if (notice is null)
            return;
        DialogBase.OnClosedDelegate? closed = null;
        closed = _ =>
        {
            notice.onClosed -= closed;
            ConnectionNotice = null;
            if (notice.RetryChosen)
                RetryServer();
        };
        notice.onClosed += closed;
    }

    /// <summary>
    /// The player asked for a level this device does not have yet: the start-up notice shows again with its retry,
    /// unless it is open already. Nothing when start-up had the server's files.
    /// </summary>
    public void OfferConnectionRetry()
    {
        if (_startedOnFallback && !_configFilesComplete && ConnectionNotice is null)
            ShowConnectionNotice();
    }

    private void RetryServer()
    {
        Log.Info("[GameService] retrying the server");
        if (!finishedLogin)
            Login();
        var assets = AssetServer.Instance;
        if (!assets.AssetUpdateFinished && !assets.AssetUpdateRunning)
            assets.AssetUpdate();
        else
            assets.RetryNow();
    }
}
