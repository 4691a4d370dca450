/*
 * Shows a warning that runs by itself and needs no tap. Init, to be called once the dialog is
 * open, fills in the texts and starts the CountDown coroutine, which shows and hides the digit in
 * turn, lowers countTime and finally closes the dialog. countTime is both the loop's counter and
 * the number on show. OnRecycle stops the coroutine and the digit's tweens, so neither goes on in
 * a recycled dialog.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.FindDifferenceWarning;

/// <summary>
/// Tells the player after the third and the sixth counted wrong tap how many warnings are left, counts down from
/// three and closes itself. The level and the opponents go on meanwhile.
/// </summary>
public sealed class UIFindDifferenceWarningDialog : LevelPopupDialog, IFindDifferenceWarningDialog
{
    public const string WarningsTextFormat = "(Warnings remaining:{0})";
    /// <summary>
    /// Parsed once, so the format text is not parsed again for each warning.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_format = System.Text.CompositeFormat.Parse(WarningsTextFormat);
    public const string CloseAnimState = "FindDifferenceWarningDialogCloseAnim";
    public const float StartDelay = 0.5f;
    /// <summary>
    /// Together with DigitHiddenTime this makes one second, so each digit but the last takes a full
    /// second.
    /// </summary>
    public const float DigitShowTime = 0.52f;
    public const float LastDigitShowTime = 0.5f;
    public const float DigitHiddenTime = 0.48f;
    public const float DigitEndScale = 0.8f;
    public const float CloseAnimTime = 0.54f;

    public Text? _countDownText;
    public Text? _warningsText;
    public Animator? _animator;
    public int countTime;

    private Routine? _countDown;

    /// <summary>The digit on show; null while it is hidden.</summary>
    public int? ShownDigit => _countDownText is { gameObject.activeSelf: true } ? countTime : null;

    public override void OnRecycle()
    {
        base.OnRecycle();
        _countDown?.Stop();
        _countDown = null;
        _countDownText?.transform.KillTweens();
    }

    public void Init(int countdown, int warningsLeft)
    {
        countTime = countdown;
        if (_countDownText is not null)
        {
            _countDownText.gameObject.SetActive(false);
            _countDownText.SetText($"{countTime}");
        }

        if (_warningsText is not null)
            _warningsText.text = string.Format(CultureInfo.InvariantCulture, s_format, warningsLeft);
        // A second Init must not leave the first count-down running, or both would lower countTime
        // and the digits would skip.
        _countDown?.Stop();
        _countDown = StartCoroutine(CountDown());
        WrongTapTracking.ShowWarningNotice();
    }

    /// <summary>
    /// From 3 the digits are 3, 2, 1, 0. The first appears after 0.5 seconds, the 0 at 3.5; it is
    /// hidden at 4.0 and the dialog closes at about 4.54.
    /// </summary>
    private IEnumerator CountDown()
    {
        yield return new WaitForSeconds(StartDelay);
        while (true)
        {
            ShowDigit();
            // Zero is shown too and ends the loop; a start at or below zero shows that one number
            // and closes.
            if (countTime <= 0)
            {
                yield return new WaitForSeconds(LastDigitShowTime);
                break;
            }

            yield return new WaitForSeconds(DigitShowTime);
            HideDigit();
            yield return new WaitForSeconds(DigitHiddenTime);
            countTime--;
        }

        HideDigit();
        // Set before the close state starts, so the play screen closing in the meantime does not
        // cut it short.
        Leaving = true;
        _animator?.PlayAnimationState(CloseAnimState);
        yield return new WaitForSeconds(CloseAnimTime);
        Close();
    }

    private void ShowDigit()
    {
        if (_countDownText is null)
            return;
        _countDownText.SetText($"{countTime}");
        _countDownText.gameObject.SetActive(true);
        var digit = _countDownText.transform;
        // The old tween has to go before the scale is reset, or it could go on writing to the
        // scale.
        digit.KillTweens();
        digit.localScale = Vector3.One;
        digit.TweenScale(DigitEndScale, DigitShowTime);
    }

    private void HideDigit()
    {
        if (_countDownText is null)
            return;
        // The last digit is shown for 0.5 seconds while its tween takes 0.52, so a tween can still
        // be running here.
        _countDownText.transform.KillTweens();
        _countDownText.gameObject.SetActive(false);
    }
}
