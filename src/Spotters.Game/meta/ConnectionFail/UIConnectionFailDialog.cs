/*
 * Takes a notice through four stages: BuildTemplate makes the object tree, OnInit fits it to the
 * view model, DelayAddEvent wires the buttons, and DelayClose plays the fade and calls Close. The
 * retry button, the close mark and the background all leave through DelayClose, where _closing
 * lets only the first one pass. OnInit resets the flags and OnRecycle drops the handlers, so an
 * instance can be opened again. TrackShown keeps the retry count in _retryTimes, and a later retry
 * click reports the same number.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.ConnectionFail;

/// <summary>
/// The connection-failure notice: its message, a retry button and a tap-anywhere close area as its view model asks,
/// both live half a second after opening. A picture's failure counts a retry and tracks it. It retries nothing
/// itself; the opener watches its closed flag or <see cref="DialogBase.onClosed"/>.
/// </summary>
public sealed class UIConnectionFailDialog : DialogBase
{
    public const float WireDelay = 0.5f;
    public const string CloseAnimState = "UIConnectionFailDialogCloseAnim";
    /// <summary>
    /// Both the length of the close clip and the wait in DelayClose, so the dialog closes as the
    /// fade reaches zero.
    /// </summary>
    public const float CloseDelay = 0.54f;
    public const string CloseButtonName = "CloseButton";
    public const string RetryButtonName = "RetryButton";
    public const string CloseMarkName = "CloseMark";
    public const string CloseHintName = "CloseHint";
    public const string CloseHint = "Tap anywhere to close";

    public NonDrawingGraphic? _closeButton;
    public UIButtonPro? _retryButton;
    public Animator? _animator;
    public Text? _contentTMP;

    /// <summary>What shows that the background closes the notice: a close mark and a line saying so.</summary>
    public UIButtonPro? _closeMark;
    public Text? _closeHint;
    public UIConnectionFailViewModel? _viewModel;
    /// <summary>
    /// Written only in TrackShown, so a fresh dialog opened for another kind of failure reports 0
    /// with a retry click.
    /// </summary>
    public int _retryTimes;

    /// <summary>
    /// Set by DelayClose and also read by the retry handler: a retry tap during the fade is neither
    /// recorded nor reported.
    /// </summary>
    private bool _closing;

    public UIConnectionFailViewModel? ViewModel => _viewModel;

    /// <summary>True once the player chose to retry (rather than just close).</summary>
    public bool RetryChosen { get; private set; }

    /// <summary>
    /// DelayClose plays this dialog's own clip before it calls Close, so the base class's close
    /// animation is switched off.
    /// </summary>
    public UIConnectionFailDialog() => _playCloseAnim = false;

    /// <summary>
    /// User data of another type, or null, leaves _viewModel null; the notice then opens with empty
    /// text, no retry button and the close controls shown.
    /// </summary>
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _viewModel = userData as UIConnectionFailViewModel;
        _closing = false;
        RetryChosen = false;
        _contentTMP?.text = _viewModel?.Content ?? string.Empty;
        _retryButton?.gameObject.SetActive(_viewModel?.ShowRetryButton ?? false);
        // Defaults to true because without a view model the retry button is hidden, and these
        // controls are then the only way out.
        var closes = _viewModel?.ShowMaskButton ?? true;
        _closeButton?.gameObject.SetActive(closes);
        _closeMark?.gameObject.SetActive(closes);
        _closeHint?.gameObject.SetActive(closes);
        // A null view model compares unequal here, which is what lets TrackShown read _viewModel
        // without a check.
        if (_viewModel?.ConnectionFailType == ConnectionFailType.ImageDownloadFail)
            TrackShown();
        StartCoroutine(DelayAddEvent());
    }

    /// <summary>
    /// Handlers left over from one opening would answer taps at once in the next, before
    /// DelayAddEvent has waited out WireDelay.
    /// </summary>
    public override void OnRecycle()
    {
        base.OnRecycle();
        _retryButton?.onClick = null;
        _closeButton?.onClick = null;
        _closeMark?.onClick = null;
    }

    private void TrackShown()
    {
        var competition = CompetitionService.Instance;
        // Called before retry_times is read, so both tracking calls below report the count as this
        // call leaves it. Without competition info the count is 0.
        competition.ShowRetryDialog();
        _retryTimes = competition.CompetitionInfo?.retry_times ?? 0;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowRetryPage).ShowRetryPage(competition.CompetitionInfo, _viewModel!.RetryReason, ImageInPlay).Send();
        TrackService.Instance.ShowRetryPage(_retryTimes);
    }

    // Without a game running (a tool or a test opening the dialog alone) there is no picture and no record.
    private static GameService? Game => GameService.HasInstance ? GameService.Instance : null;

    /// <summary>
    /// 0 stands for no picture: no game, no current round image, or no level.
    /// </summary>
    private static int ImageInPlay => Game?.CurLevelRoundImageInfo?.ImageId ?? 0;

    /// <summary>Taps in the first half second do nothing.</summary>
    public IEnumerator DelayAddEvent()
    {
        yield return new WaitForSeconds(WireDelay);
        _retryButton?.onClick = OnRetryButtonClicked;
        // This handler is passed an argument that it ignores; the close mark's handler takes none.
        _closeButton?.onClick = _ => StartCoroutine(DelayClose());
        _closeMark?.onClick = () => StartCoroutine(DelayClose());
    }

    private void OnRetryButtonClicked()
    {
        // Only tests the flag. DelayClose sets it, so setting it here as well would make
        // DelayClose stop at its own check and the dialog would stay open.
        if (_closing)
            return;
        // Set before the close starts, so an opener that looks once the dialog has closed can tell
        // a retry from a plain close.
        RetryChosen = true;
        var reason = _viewModel?.RetryReason;
        // Read once, so the event and the user data below name the same picture.
        var image = ImageInPlay;
        QovEventTrackHelper.Get(QovEventNameConstant.ClickRetryButton)
            .ClickRetryButton(CompetitionService.Instance.CompetitionInfo, reason, _retryTimes, image).Send();
        TrackService.Instance.ClickRetryPage(_retryTimes);
        // Remembers the picture and reason of the last retry click with the user's tracking data;
        // skipped when there is no game or no user data. A null reason is stored as an empty
        // string.
        if (Game?.UserData?.QovEventData is { } tracking)
        {
            tracking.LastClickRetryImageId = image;
            tracking.LastClickRetryReason = reason ?? string.Empty;
        }

        StartCoroutine(DelayClose());
    }

    /// <summary>The close animation, then the dialog closes; a second tap while it plays changes nothing.</summary>
    public IEnumerator DelayClose()
    {
        if (_closing)
            yield break;
        _closing = true;
        // Without an animator the wait below still runs, so the dialog closes after the same 0.54
        // seconds.
        _animator?.PlayAnimationState(CloseAnimState);
        yield return new WaitForSeconds(CloseDelay);
        Close();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIConnectionFailDialog>(parent, DialogID.DialogID_UIConnectionFailDialog);
        var content = DialogTemplate.ContentOf(dialog);
        // Made before the panel and stretched over the content, so the panel and its buttons come
        // after it in the tree.
        var mask = UIFactory.Element(CloseButtonName, content).Stretch();
        dialog._closeButton = mask.gameObject.AddComponent<NonDrawingGraphic>();
        var panel = DialogTemplate.Panel(content, new Vector2(900, 480));
        var icon = UIFactory.Image("WifiIcon", panel.rectTransform, DialogArt.Load("Assets/GameResources/Art/Icons/icon_wrong.png"));
        icon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(120, 120));
        // The icon and the labels take no taps, so they cannot get in the way of the controls
        // around them.
        icon.raycastTarget = false;
        dialog._contentTMP = UIFactory.Label("Content", panel.rectTransform, string.Empty, 44, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        dialog._contentTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 50), new Vector2(780, 180));
        dialog._contentTMP.raycastTarget = false;
        dialog._retryButton = DialogTemplate.Button(panel.rectTransform, RetryButtonName, "Retry", new Vector2(360, 110));
        dialog._retryButton.rectTransform.anchoredPosition = new Vector2(0, -105);
        dialog._closeMark = DialogTemplate.Button(panel.rectTransform, CloseMarkName, "X", new Vector2(90, 90), "Assets/GameResources/Art/Buttons/button_round_red_normal.png");
        dialog._closeMark.rectTransform.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(90, 90));
        dialog._closeHint = UIFactory.Label(CloseHintName, panel.rectTransform, CloseHint, 30, TextAlignment.MiddleCenter, new Color(0.55f, 0.45f, 0.4f));
        dialog._closeHint.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(780, 40));
        dialog._closeHint.raycastTarget = false;
        var animator = content.Add<Animator>();
        // The content fades from 1 to 0 and shrinks to 0.85 within CloseDelay. DelayClose finds
        // the clip by CloseAnimState, so the name must stay the same in both places.
        animator.AddState(new AnimationClip(CloseAnimState, CloseDelay)
            .Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, CloseDelay, 0))
            .Track(string.Empty, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1, CloseDelay, 0.85f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
