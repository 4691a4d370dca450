using System.Collections;
using Spotters.Engine;
using Spotters.Game.Meta.LeaderBoard;

namespace Spotters.Game.Services;

/// <summary>
/// What start-up asks of the screens. No dialog opens yet: a dialog that did not open counts as closed, so every
/// wait on one ends at once.
/// </summary>
public sealed partial class GameService
{
    /// <summary>The dialog on top; 0 when none is open.</summary>
    private static int TopDialogId => 0;

    private static bool IsPlayScreenOpen => false;

    private static bool IsDailyChallengeDialogOpen => false;

    private static void OpenMainDialog()
    {
    }

    private static void InitLeaderBoardPanel()
    {
    }

    private static void RefreshLeaderBoardPanel()
    {
    }

    private static void LocateSelfPlayer()
    {
    }

    private static void ResetMainCamera()
    {
    }

    private static void ReInitPropOffsets()
    {
    }

    private static void ClearCoinOffset(int offsetId) => Log.Info($"[GameService] coin offset {offsetId} cleared");

    private static object? OpenDialog(int dialogId, object? userData)
    {
        Log.Info($"[GameService] dialog {dialogId} is not available yet");
        return null;
    }

    private static IEnumerator OpenAndWaitClosed(int dialogId, object? userData, Action<object?>? onClosed = null)
    {
        var dialog = OpenDialog(dialogId, userData);
        yield return new WaitUntil(() => dialog is null);
        onClosed?.Invoke(dialog);
    }

    private static bool GotoTimedChallenge(object? dialog) => false;

    private static void OnAnyDialogClosed(Action<int> handler)
    {
    }

    private static void OnDailyChallengeDialogClosed(Action handler)
    {
    }

    private static IEnumerator ShowSeasonReward(LeaderBoardPlayerData self, int offsetId)
    {
        yield return OpenAndWaitClosed(DialogID_UIRewardDialog, (self, offsetId));
    }

    private IEnumerator ShowConnectionNotice()
    {
        yield return OpenAndWaitClosed(DialogID_UIConnectionFailDialog, Launch.Offline);
    }
}
