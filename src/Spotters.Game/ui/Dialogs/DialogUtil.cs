using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Meta.CutScene;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.Shop;
using Spotters.Game.Meta.Social;
using Spotters.Game.Services;

namespace Spotters.Game.UI.Dialogs;

/// <summary>Opens the dialogs many parts of the game share, and fills avatar pictures. Main thread only.</summary>
public static class DialogUtil
{
    public const int WarningCountdown = 3;
    public const int NoHead = -1;

    public static readonly UIConnectionFailViewModel shopConnectionFailViewModel = new()
    {
        ShowRetryButton = false,
        ShowMaskButton = true,
        Content = "Connection failed. Try again later.",
        ConnectionFailType = ConnectionFailType.ShopFail,
        RetryReason = null,
    };

    public static readonly UIConnectionFailViewModel DownloadConnectionFailViewModelError = new()
    {
        ShowRetryButton = true,
        ShowMaskButton = false,
        Content = "Connection failed. Please try again.",
        ConnectionFailType = ConnectionFailType.ImageDownloadFail,
        RetryReason = "error",
    };

    public static readonly UIConnectionFailViewModel DownloadConnectionFailViewModelInstallSlow = new()
    {
        ShowRetryButton = true,
        ShowMaskButton = false,
        Content = "Connection failed. Please try again.",
        ConnectionFailType = ConnectionFailType.ImageDownloadFail,
        RetryReason = "linstall_slow",
    };

    private static readonly Queue<(Action? Begin, Action? Midfield, Action? End)> s_waitingCutScenes = new();
    private static UIConnectionFailDialog? _failDialog;
    private static UICutSceneDialog? _cutScene;

    private static UIManager Manager => UIManager.Instance;

    /// <summary>Opens the wrong-tap warning and starts its countdown with the warnings left.</summary>
    public static void ShowUIFindDifferenceWarningDialog(int warningsLeft)
    {
        var dialog = Manager.ShowDialogSync(DialogID.DialogID_UIFindDifferenceWarningDialog, null);
        if (dialog is IFindDifferenceWarningDialog warning)
            warning.Init(WarningCountdown, warningsLeft);
    }

    /// <summary>Opens the wrong-tap error with the coins it asks to go on.</summary>
    public static void ShowUIFindDifferenceErrorDialog(int coinPrice) =>
        Manager.ShowDialogSync(DialogID.DialogID_UIFindDifferenceErrorDialog, coinPrice);

    /// <summary>Opens the connection-failure dialog unless the one opened before still exists, and returns the live one.</summary>
    public static UIConnectionFailDialog? ShowAssetBundleDownloadFailDialog(UIConnectionFailViewModel viewModel)
    {
        if (_failDialog.Alive() && ReferenceEquals(_failDialog.World, World.Current))
            return _failDialog;
        _failDialog = Manager.ShowDialogSync<UIConnectionFailDialog>(DialogID.DialogID_UIConnectionFailDialog, viewModel);
        return _failDialog;
    }

    /// <summary>The shop, or the connection-failure notice when no coin-pack list has been fetched.</summary>
    public static void TryOpenShopDialog(string from)
    {
        if (ShopService.Instance.CoinIaps is null)
            Manager.ShowDialogSync(DialogID.DialogID_UIConnectionFailDialog, shopConnectionFailViewModel);
        else
            Manager.ShowDialogSync(DialogID.DialogID_UIShopDialog, new UIShopViewModel { From = from });
    }

    /// <summary>A toast with <paramref name="text"/>; every call opens one of its own.</summary>
    public static void ShowTips(string text) => Manager.ShowDialogSync(DialogID.DialogID_UICommonTipsDialog, text);

    /// <summary>Plays the transition and opens <paramref name="id"/> with <paramref name="userData"/> at its midpoint.</summary>
    public static void ShowDialogWithCutScene(DialogID id, object? userData) =>
        PlayCutScene(null, () => Manager.ShowDialogSync(id, userData), null);

    /// <summary>Plays the transition; one asked for while another runs starts when that one has ended.</summary>
    public static void PlayCutScene(Action? beginCallback, Action? midfieldCallback, Action? endCallback)
    {
        if (_cutScene.Alive() && ReferenceEquals(_cutScene.World, World.Current) && !_cutScene.isClosed)
        {
            s_waitingCutScenes.Enqueue((beginCallback, midfieldCallback, endCallback));
            return;
        }

        var cutScene = Manager.ShowDialogSync<UICutSceneDialog>(DialogID.DialogID_UICutSceneDialog);
        if (cutScene is null)
        {
            _cutScene = null;
            beginCallback?.Invoke();
            midfieldCallback?.Invoke();
            endCallback?.Invoke();
            PlayNextCutScene();
            return;
        }

        _cutScene = cutScene;
        cutScene.PlayCutSceneAnim(beginCallback, midfieldCallback, () =>
        {
            endCallback?.Invoke();
            PlayNextCutScene();
        });
    }

    private static void PlayNextCutScene()
    {
        if (s_waitingCutScenes.TryDequeue(out var next))
            PlayCutScene(next.Begin, next.Midfield, next.End);
    }

    /// <summary>Shows the player's own built-in avatar, or another entry's social picture; <paramref name="loadingHead"/>
    /// tells the caller to wait for the picture's download event.</summary>
    public static void RefreshLeaderBoardHead(LeaderBoardPlayerData playerData, RawImage? image, string? snsId, int headId, out bool loadingHead,
        bool downloadWhenLocalNoHead)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        loadingHead = false;
        if (headId != NoHead && playerData.IsSelfPlayer)
        {
            LeaderBoardService.Instance.LoadPlayerHead(headId, head =>
            {
                if (head is not null && image.Alive())
                    image.texture = head;
            });
            return;
        }

        var social = FacebookService.Instance.GetFBHead(playerData.ID, snsId, downloadWhenLocalNoHead, false);
        if (social is null)
            loadingHead = true;
        else if (image.Alive())
            image.texture = social;
    }

    /// <summary>Shows a built-in avatar (a missing one as an empty picture), or the user's social picture.</summary>
    public static void RefreshHead(RawImage? image, int headId, int userId, string? snsId, out bool loadingHead)
    {
        loadingHead = false;
        if (image is null)
            return;
        if (headId != NoHead)
        {
            LeaderBoardService.Instance.LoadPlayerHead(headId, head =>
            {
                if (image.Alive())
                    image.texture = head;
            });
            return;
        }

        var social = FacebookService.Instance.GetFBHead(userId, snsId, true, false);
        if (social is null)
            loadingHead = true;
        else if (image.Alive())
            image.texture = social;
    }

    /// <summary>Forgets the kept connection-failure and cut-scene dialogs and the waiting cut scenes (a new world, or a test).</summary>
    internal static void Reset()
    {
        _failDialog = null;
        _cutScene = null;
        s_waitingCutScenes.Clear();
    }
}

/// <summary>What the wrong-tap warning dialog offers its opener: the countdown and the warnings left. The warning
/// dialog's class implements it.</summary>
public interface IFindDifferenceWarningDialog
{
    void Init(int countdown, int warningsLeft);
}
