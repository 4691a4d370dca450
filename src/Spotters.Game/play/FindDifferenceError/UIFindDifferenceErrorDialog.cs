/*
 * Handles the player's choice after too many wrong taps. OnInit shows the price and attaches the
 * two button handlers. Paying goes through the scoreboard service: success leaves the dialog,
 * failure opens the shop and keeps the dialog in place for another try. Ending the level reports
 * the reason, ends the game and closes the play screen. Both exits go through Leave, which sets
 * the inherited Leaving flag, plays the close state and closes after a delay; the handlers and the
 * cover and reveal steps check that flag first.
 */
using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.FindDifferenceError;

/// <summary>
/// Follows the ninth counted wrong tap: pay coins to go on (the shop when they are short) or end the level, which
/// is then lost. The opponents keep finding while it is open.
/// </summary>
public sealed class UIFindDifferenceErrorDialog : LevelPopupDialog
{
    public const string OpenAnimState = "FindDifferenceErrorOpenAnim";
    public const string CloseAnimState = "FindDifferenceErrorCloseAnim";
    public const float OpenAnimTime = 0.33f;
    public const float CloseDelay = 0.6f;
    public const string ShopFrom = "warning";
    public const string AnswerPay = "pay_coins";
    public const string AnswerQuit = "quit";
    public const string FailureReasonWarningLimit = "warning_limit";

    public Text? _priceText;
    public UIButtonPro? _payButton;
    public UIButtonPro? _endButton;
    public Animator? _animator;
    public int payCoinsNum;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The opener may pass the price as an int; anything else, null included, falls back to the
        // scoreboard's fixed price.
        payCoinsNum = userData is int price ? price : ScoreboardService.PAY_COINS_CONTINUE_GAME;
        if (_priceText is not null)
            _priceText.text = payCoinsNum.ToString(CultureInfo.InvariantCulture);
        SetButtons(OnPayButtonClicked, OnEndGameButtonClicked);
        WrongTapTracking.ShowWarningNotice();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Drops the handlers, so a recycled dialog's buttons hold no callbacks until the next
        // OnInit.
        SetButtons(null, null);
    }

    /// <summary>
    /// Another dialog on top, such as the shop, makes this one pop out of sight without closing;
    /// OnReveal pops it back in. While it is leaving, the close state is already running and must
    /// not be started again or undone.
    /// </summary>
    public override void OnCover()
    {
        base.OnCover();
        if (!Leaving)
            _animator?.PlayAnimationState(CloseAnimState);
    }

    public override void OnReveal()
    {
        base.OnReveal();
        if (!Leaving)
            _animator?.PlayAnimationState(OpenAnimState);
    }

    public void OnPayButtonClicked()
    {
        // The buttons stay on screen for the 0.6 seconds of the close state; without this check a
        // second tap in that time would pay twice.
        if (Leaving)
            return;
        // Sent before the payment is tried, so the answer counts even when the coins are short,
        // and a new attempt after the shop sends it again.
        EventTrack(AnswerPay);
        if (!ScoreboardService.Instance.PayToContinueGame())
        {
            // Leaving is still false here, so both buttons go on working once the shop has closed.
            DialogUtil.TryOpenShopDialog(ShopFrom);
            return;
        }

        Leave();
    }

    public void OnEndGameButtonClicked()
    {
        if (Leaving)
            return;
        EventTrack(AnswerQuit);
        TrackService.Instance.FailureReason(FailureReasonWarningLimit);
        GameService.Instance.PlayerEndGame();
        // Has to come before the play screen is closed: with Leaving set, the base class ignores
        // that event and the close state can run to its end instead of being cut off by an
        // immediate Close.
        Leave();
        UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
    }

    private static void EventTrack(string answer) =>
        QovEventTrackHelper.Get(QovEventNameConstant.Answer3rdWarning)
            .Answer3rdWarning(CompetitionService.Instance.CompetitionInfo, answer)
            .WithPictureState()
            .Send();

    /// <summary>Plays the close state and closes when it has run; the buttons no longer answer.</summary>
    private void Leave()
    {
        Leaving = true;
        _animator?.PlayAnimationState(CloseAnimState);
        StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CloseDelay);
        Close();
    }

    private void SetButtons(Action? pay, Action? end)
    {
        if (_payButton is not null)
            _payButton.onClick = pay;
        if (_endButton is not null)
            _endButton.onClick = end;
    }
}
