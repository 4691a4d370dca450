/*
 * Counts down the seconds of a timed challenge picture and turns low time into label effects,
 * sounds and finally the time-end dialog. InitCountdown prepares the label and listens for
 * penalties, StartTimedPicture sets the clock going, UpdateCountdown takes off one second at a
 * time, and RecycleCountdown undoes the subscription. CheckTimeChallengeCountDown is the run flag
 * that covering, pausing, clearing a picture and running out of time switch off. Two one-shot
 * switches, for 30 s and 10 s, keep each warning from repeating until the time has risen above its
 * mark again. Penalties and returned time change the same counter, so they maintain these switches
 * as well.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The timed challenge's countdown: the seconds left for the picture, a pulse at 30 s, a red blinking timer and a
/// tick every second from 10 s, penalties for misses, and the time-end dialog at 0. It stands still while a dialog
/// covers the screen, while the app is in the background and while the window has lost the focus.
/// </summary>
public sealed partial class UIPlayScreenDialog
{
    public const string TimeNormalColorHtml = "#77321AFF";
    public const string TimeWarningColorHtml = "#E60000FF";

    public static readonly Color TimeNormalColor = Html(TimeNormalColorHtml);
    public static readonly Color TimeWarningColor = Html(TimeWarningColorHtml);

    /// <summary>
    /// Text that cannot be parsed gives white instead of an error.
    /// </summary>
    private static Color Html(string html) => ColorUtility.TryParseHtmlString(html, out var color) ? color : Color.White;

    public Text? _timedChallengeCountdownTimeTMP;

    /// <summary>
    /// Whole seconds left; the ticks and penalties hold it at 0 or above.
    /// </summary>
    private int _timeChallengeCountDownTime;
    /// <summary>
    /// Time gathered towards the next whole second. It keeps its value while the clock stands
    /// still, so a stop after 0.6 s leaves 0.4 s to run.
    /// </summary>
    private float _checkTimeChallengeCountDownInterval;
    /// <summary>
    /// Set once the first picture has started. Until then cover, reveal, pause, resume and
    /// ResetCheckTimedChallenge leave the run flag alone, so none of them can start the clock
    /// early.
    /// </summary>
    private bool _timedChallengeImageInited;
    /// <summary>
    /// True means armed: the warning is still to come. It goes false when the warning fires and
    /// true again only with more than 10 s left, or more than 30 s for the switch below.
    /// </summary>
    private bool _tenCountDownAudioSwitch = true;
    private bool _thirtyCountDownAudioSwitch = true;
    private Routine? _tenSecondCountDownAudioTask;
    private Tween? _timeColorTweener;
    /// <summary>
    /// Remembers that the penalty handler was added, so that recycling removes it without depending
    /// on the level type at that moment.
    /// </summary>
    private bool _registerTimedChallengeEvent;

    /// <summary>The countdown is running.</summary>
    public bool CheckTimeChallengeCountDown { get; set; }

    public int TimeChallengeCountDownTime => _timeChallengeCountDownTime;

    public bool TenCountDownArmed => _tenCountDownAudioSwitch;

    public bool ThirtyCountDownArmed => _thirtyCountDownAudioSwitch;

    public bool IsTimeBlinking => _timeColorTweener is { IsActive: true };

    public string CountdownText => _timedChallengeCountdownTimeTMP?.text ?? string.Empty;

    private bool IsTimed => _curLevelType == LevelType.TimedChallenge;

    private void InitCountdown()
    {
        // Fills in the time but does not start the clock; that waits for StartTimedPicture.
        _timeChallengeCountDownTime = GameService.Instance.CurTimedChallengeLevelTime;
        RefreshCountDownTime(_timeChallengeCountDownTime);
        _timedChallengeCountdownTimeTMP?.gameObject.SetActive(IsTimed);
        if (IsTimed)
        {
            Play.Scoreboard.ScoreboardService.Instance.onPlayerFailTapSubtractTime += OnPlayerFailTapSubtractTime;
            _registerTimedChallengeEvent = true;
        }
    }

    private void RecycleCountdown()
    {
        if (_registerTimedChallengeEvent)
            Play.Scoreboard.ScoreboardService.Instance.onPlayerFailTapSubtractTime -= OnPlayerFailTapSubtractTime;
        _registerTimedChallengeEvent = false;
        // The blink has the dialog as its target and the pulses have the label, so both need
        // stopping here.
        _timeColorTweener?.Kill();
        _timedChallengeCountdownTimeTMP?.KillTweens();
    }

    /// <summary>Counting starts on a shown picture with the picture's full time.</summary>
    private void StartTimedPicture()
    {
        _timeChallengeCountDownTime = GameService.Instance.CurTimedChallengeLevelTime;
        RefreshCountDownTime(_timeChallengeCountDownTime);
        CheckTimeChallengeCountDown = true;
        _timedChallengeImageInited = true;
    }

    public void ResetCheckTimedChallenge(bool continueCheck)
    {
        if (_timedChallengeImageInited)
            CheckTimeChallengeCountDown = continueCheck;
    }

    public void RefreshCountDownTime(int seconds)
    {
        // "mm:ss" as TimeUtils.GetDateTimeWithMMSS writes it, formatted into the label's own buffer: a new second
        // makes no string.
        var t = TimeSpan.FromSeconds(seconds);
        // Example: 95 seconds are 1 minute and 35 seconds and show as 01:35.
        _timedChallengeCountdownTimeTMP?.SetText($"{Math.Abs(t.Minutes):D2}:{Math.Abs(t.Seconds):D2}");
    }

    private void UpdateCountdown(float elapseSeconds)
    {
        // The window in the background or without the focus stops the clock, as a covering dialog does.
        if (!IsTimed || !CheckTimeChallengeCountDown || World.IsPaused || !World.HasFocus)
            return;
        _checkTimeChallengeCountDownInterval += elapseSeconds;
        if (_checkTimeChallengeCountDownInterval < 1f)
            return;
        // One call takes off at most one second, however long the frame was, and the gathered time
        // then starts again from 0. With frames of 0.4 s the tick comes on the third one, at 1.2
        // s.
        _timeChallengeCountDownTime = Math.Max(_timeChallengeCountDownTime - 1, 0);
        RefreshCountDownTime(_timeChallengeCountDownTime);
        _checkTimeChallengeCountDownInterval = 0;
        var audio = UIConfigService.Instance.AudioSettings;
        // The 30 s warning goes first and the 10 s one is looked at only once it is spent. From 31
        // the next tick gives 30 and pulses; ticks 29 to 11 leave at the return below; tick 10
        // starts the blink and the ticking sound.
        if (_thirtyCountDownAudioSwitch && _timeChallengeCountDownTime <= 30)
        {
            _thirtyCountDownAudioSwitch = false;
            PulseLabel();
            AudioService.Instance.PlayOneShot(audio.TimedChallengeThirtySecondCountDown, audio.TimedChallengeThirtySecondCountDownVolumeScale);
        }
        else if (_tenCountDownAudioSwitch)
        {
            // Leaving here skips the check for 0 further down, which cannot apply with more than
            // 10 s left.
            if (_timeChallengeCountDownTime > 10)
                return;
            _tenCountDownAudioSwitch = false;
            PlayTenSecondColorAnim();
            // Time given back can arm this warning a second time, so an earlier ticking routine is
            // stopped before a new one starts.
            _tenSecondCountDownAudioTask?.Stop();
            _tenSecondCountDownAudioTask = World.Routines.Run(TenSecondCountDownAudio(_timeChallengeCountDownTime));
        }

        if (_timeChallengeCountDownTime <= 0)
            TimeUp();
    }

    private void TimeUp()
    {
        CheckTimeChallengeCountDown = false;
        ResetTimeColor();
        // Both a tick and a penalty can end the time, so the dialog is opened only if it is not
        // there yet.
        if (UIManager.Instance.GetDialog(DialogID.DialogID_UILimitChallengeTimeEndDialog) is null)
            UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILimitChallengeTimeEndDialog, null);
    }

    private void PulseLabel()
    {
        if (_timedChallengeCountdownTimeTMP is not { } label)
            return;
        // Ends a pulse still running on the label, so two do not fight over its scale. The four
        // steps last 44/60 s together, less than the second until the next tick.
        label.KillTweens();
        Tweens.Sequence()
            .Append(label.transform.TweenScale(1.3f, 1f / 12f))
            .Append(label.transform.TweenScale(0.9f, 13f / 60f))
            .Append(label.transform.TweenScale(1.3f, 13f / 60f))
            .Append(label.transform.TweenScale(1f, 13f / 60f))
            .SetTarget(label);
    }

    private void PlayTenSecondColorAnim()
    {
        // Kills the former blink first, since it loops without end and its reference is about to
        // be overwritten.
        ResetTimeColor();
        if (_timedChallengeCountdownTimeTMP is not { } label)
            return;
        // The two steps add up to one second, one blink per tick. The target is the dialog and not
        // the label, so the KillTweens calls on the label made by the pulses are not aimed at the
        // blink.
        _timeColorTweener = Tweens.Sequence()
            .Append(label.TweenColor(TimeWarningColor, 1f / 6f).SetEase(Ease.Linear))
            .Append(label.TweenColor(TimeNormalColor, 5f / 6f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void ResetTimeColor()
    {
        _timeColorTweener?.Kill();
        _timeColorTweener = null;
        if (_timedChallengeCountdownTimeTMP is not null)
            _timedChallengeCountdownTimeTMP.color = TimeNormalColor;
    }

    /// <summary>Ticks from <paramref name="t"/> down to the zero tick, a second apart; it runs on after the screen closes.</summary>
    private static IEnumerator TenSecondCountDownAudio(int t)
    {
        var audio = UIConfigService.Instance.AudioSettings;
        // Started with 10 it plays ten ticks, for 10 down to 1, and the zero sound ten seconds
        // after the first.
        while (t >= 0)
        {
            if (t > 0)
                AudioService.Instance.PlayOneShot(audio.TimedChallengeTenSecondCountDown, audio.TimedChallengeTenSecondCountDownVolumeScale);
            else
                AudioService.Instance.PlayOneShot(audio.TimedChallengeTenSecondZeroCountDown, audio.TimedChallengeTenSecondZeroCountDownVolumeScale);
            t--;
            yield return new WaitForSeconds(1f);
        }
    }

    private void OnPlayerFailTapSubtractTime() =>
        SubtractTime(VrelConfigCache.Instance.RemoteConfig.misc_config.timed_challenge_config.fail_tap_subtract_time);

    /// <summary>A time penalty of <paramref name="seconds"/>; reaching 0 opens the time-end dialog at once.</summary>
    public void SubtractTime(int seconds)
    {
        // The event below reports the full penalty even where less time was left; the cut to 0
        // comes after it.
        _timeChallengeCountDownTime -= seconds;
        var game = GameService.Instance;
        QovEventTrackHelper.Get(QovEventNameConstant.DeductChallengeTime)
            .DeductChallengeTime(game.CurLevelRoundImageInfo?.ImageId ?? 0, Play.Competition.CompetitionService.Instance.CompetitionInfo, seconds)
            .WithPicturePoints().WithTimedChallengeId(game.UserData?.TimedChallengeData.TodayId ?? 0).WithTimedChallengeLevelId(game.CurLevelId).Send();
        _timeChallengeCountDownTime = Math.Max(_timeChallengeCountDownTime, 0);
        // Spends the 30 s warning without its pulse, so the next tick can go straight to the 10 s
        // one. Example: 32 less 25 leaves 7, and the next tick, at 6, starts the blink and counts
        // the sound from 6.
        if (_timeChallengeCountDownTime <= 30)
            _thirtyCountDownAudioSwitch = false;
        if (_timeChallengeCountDownTime <= 0)
        {
            // The routine keeps its own count and would go on ticking after the time is gone.
            _tenSecondCountDownAudioTask?.Stop();
            ResetTimeColor();
        }

        // Fixed here for the callback, which writes this penalty's result to the label 0.2 s
        // later, when the label is at its largest.
        var shown = _timeChallengeCountDownTime;
        if (_timedChallengeCountdownTimeTMP is { } label)
        {
            label.KillTweens();
            // A pulse killed halfway leaves the label enlarged or shrunk, so the scale is put back
            // before the new one begins.
            label.transform.localScale = Vector3.One;
            Tweens.Sequence()
                .AppendInterval(0.1f)
                .Append(label.transform.TweenScale(1.4f, 0.1f).SetEase(Ease.Linear))
                .AppendCallback(() => RefreshCountDownTime(shown))
                .Append(label.transform.TweenScale(1f, 0.1f).SetEase(Ease.Linear))
                .SetTarget(label);
        }

        if (_timeChallengeCountDownTime <= 0)
            TimeUp();
    }

    /// <summary>Time given back by the time-end dialog; counting goes on whatever covers the screen.</summary>
    public void AddTime(int seconds)
    {
        // The returned time begins with a full second.
        _checkTimeChallengeCountDownInterval = 0;
        _timeChallengeCountDownTime += seconds;
        if (_timeChallengeCountDownTime > 10)
            ResetTimeColor();
        RefreshCountDownTime(_timeChallengeCountDownTime);
        CheckTimeChallengeCountDown = true;
        // Only warnings that lie ahead again are armed: from 0, 20 s returned arm the 10 s warning
        // but not the 30 s one, while 60 s arm both.
        if (_timeChallengeCountDownTime > 10)
            _tenCountDownAudioSwitch = true;
        if (_timeChallengeCountDownTime > 30)
            _thirtyCountDownAudioSwitch = true;
    }

    /// <summary>
    /// Arms the warning if its mark is still ahead; with 10 s or less left it changes nothing.
    /// </summary>
    public void CheckTenCountDownAudio()
    {
        if (_timeChallengeCountDownTime > 10)
            _tenCountDownAudioSwitch = true;
    }

    public void CheckThirtyCountDownAudio()
    {
        if (_timeChallengeCountDownTime > 30)
            _thirtyCountDownAudioSwitch = true;
    }

    /// <summary>The picture is cleared: the clock stops until the next picture.</summary>
    private void StopCountdownForClearedPicture()
    {
        CheckTimeChallengeCountDown = false;
        // The ticking runs as a routine of its own and does not look at the run flag, so clearing
        // the flag would not silence it.
        _tenSecondCountDownAudioTask?.Stop();
        ResetTimeColor();
    }

    public override void OnCover()
    {
        base.OnCover();
        if (_timedChallengeImageInited)
            CheckTimeChallengeCountDown = false;
    }

    public override void OnReveal()
    {
        base.OnReveal();
        // The clock goes on only when this screen is the last in the dialog list, that is, when no
        // other dialog follows it.
        if (_timedChallengeImageInited && !IsUnderAnotherDialog)
            CheckTimeChallengeCountDown = true;
    }

    // A close reveals every dialog left open, so a reveal alone does not mean the player sees the pictures again.
    private bool IsUnderAnotherDialog
    {
        get
        {
            var dialogs = UIManager.Instance.Dialogs;
            // With an empty list nothing counts as lying above the screen.
            return dialogs.Count > 0 && !ReferenceEquals(dialogs[^1], this);
        }
    }

    public override void OnPause()
    {
        base.OnPause();
        if (_timedChallengeImageInited)
            CheckTimeChallengeCountDown = false;
    }

    public override void OnResume()
    {
        base.OnResume();
        // Coming back to the app with a dialog still open must leave the clock stopped, hence the
        // same check as on a reveal.
        if (_timedChallengeImageInited && !IsUnderAnotherDialog)
            CheckTimeChallengeCountDown = true;
    }

    private static Text CreateCountdownLabel(RectTransform parent)
    {
        var label = UIFactory.Label("TimeTMP", parent, "00:00", 64, Engine.Typography.TextAlignment.MiddleCenter, TimeNormalColor);
        // The label only shows the time and must not catch taps.
        label.raycastTarget = false;
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -115), new Vector2(300, 70));
        return label;
    }

    internal static void AddCountdown(UIPlayScreenDialog dialog, RectTransform leftColumn) =>
        dialog._timedChallengeCountdownTimeTMP = CreateCountdownLabel(leftColumn);
}
