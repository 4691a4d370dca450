/*
 * Drives the timed challenge entry: whether it shows, which countdown it carries and whether the
 * claim tag is lit. Build creates the parts; Init wires the tap, sets the first state and
 * subscribes to state changes, plus unlocks while the feature is still locked. A state change runs
 * RefreshCountDownState, which chooses between the running and the next-challenge label, then
 * updates tag and time. Update only rewrites the time, about once a minute. OnRecycle releases
 * both subscriptions and OnDestroy reuses it.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>
/// The timed challenge's button: shown while today's challenge exists and the feature is unlocked, with the time
/// left in the day (or, once the day's challenge is over, the time to the next one) and a tag when the pot can be
/// claimed. A tap opens the challenge's map behind the cut scene.
/// </summary>
public sealed class TimedChallengeEnterButton : Behaviour
{
    public const string ButtonName = "TimedChallengeEnterButton";
    public const string MapFrom = "icon";
    public const float CountDownRefreshSeconds = 60f;

    public static readonly Vector2 SuccessfulPos = new(-91, -281.9f);
    public static readonly Vector2 DefaultPos = new(-91, -220.6f);

    public Text? _nextChallengeTMP;
    public Transform? _nextChallengeTrans;
    public Text? _countDownTimeTMP;
    public Transform? _canClaimTag;
    public UIButtonPro? _enterButton;
    /// <summary>
    /// True while OnUnlocked is attached to the unlock service, which tells OnRecycle whether there
    /// is anything to detach.
    /// </summary>
    public bool _registerUnlockEvent;
    /// <summary>
    /// True once today's challenge is claimed or failed. RefreshCountDownTime uses it to pick the
    /// label to write.
    /// </summary>
    public bool _timedChallengeEnd;
    /// <summary>
    /// Seconds gathered since Update last rewrote the countdown.
    /// </summary>
    public float _refreshIntervalTime;

    /// <summary>
    /// Set in Init; until then RefreshCanClaimTag cannot move the entry.
    /// </summary>
    private RectTransform? _rectTransform;
    /// <summary>
    /// The challenge data whose event is held, so OnRecycle detaches from that object whatever
    /// UserData offers by then.
    /// </summary>
    private TimedChallengeData? _subscribed;

    private static TimedChallengeData? Timed => GameService.Instance.UserData?.TimedChallengeData;

    public bool IsShown => _enterButton is { } b && b.gameObject.activeSelf;

    public void Init()
    {
        _rectTransform = (RectTransform)transform;
        _enterButton?.onClick = OnEnterButtonClick;
        RefreshActive();
        var timed = Timed;
        // Only an enabled but locked challenge needs the unlock event. In the other cases the end
        // state can be worked out at once.
        if (timed is { TimedChallengeEnable: true } && !UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge))
        {
            UnlockService.Instance.OnUnlocked -= OnUnlocked;
            UnlockService.Instance.OnUnlocked += OnUnlocked;
            _registerUnlockEvent = true;
        }
        else
        {
            RefreshCountDownState();
        }

        // The locked path has not refreshed the tag and time yet, so both are set here for either
        // path.
        RefreshCanClaimTag();
        RefreshCountDownTime();
        if (timed is not null)
        {
            _subscribed = timed;
            timed.onTimedChallengeStateChanged += RefreshCountDownState;
        }
    }

    public void OnRecycle()
    {
        if (_registerUnlockEvent)
            UnlockService.Instance.OnUnlocked -= OnUnlocked;
        _registerUnlockEvent = false;
        if (_subscribed is not null)
            _subscribed.onTimedChallengeStateChanged -= RefreshCountDownState;
        _subscribed = null;
    }

    public void RefreshActive()
    {
        var show = Timed is { TimedChallengeEnable: true } && UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge);
        _enterButton?.gameObject.SetActive(show);
        // The icon event goes out only while its flag on QovEventData is unset. The flag lives
        // with the user's data, so rebuilding this button does not send it again.
        if (!show || GameService.Instance.UserData?.QovEventData is not { } qov || qov.ShowTimedChallengeUnlockEnter)
            return;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowTimedChallengeIcon).ShowTimedChallengeIcon().WithDaySurplusTime().Send();
        qov.ShowTimedChallengeUnlockEnter = true;
    }

    public void RefreshCountDownState()
    {
        RefreshActive();
        // With no challenge data the state is null, which matches neither value and counts as not
        // ended.
        _timedChallengeEnd = Timed?.TimedChallengeState is TimedChallengeState.Claimed or TimedChallengeState.Fail;
        // The two labels exclude each other: the next-challenge block shows after the end, the
        // plain countdown before it.
        _nextChallengeTrans?.gameObject.SetActive(_timedChallengeEnd);
        _countDownTimeTMP?.gameObject.SetActive(!_timedChallengeEnd);
        RefreshCanClaimTag();
        // Must come after the flag is set, because the flag decides which label receives the time.
        RefreshCountDownTime();
    }

    public void RefreshCanClaimTag()
    {
        var successful = Timed?.TimedChallengeState == TimedChallengeState.Successful;
        // A claimable pot moves the entry 61.3 units lower, from -220.6 to -281.9; any other state
        // moves it back.
        _rectTransform?.anchoredPosition = successful ? SuccessfulPos : DefaultPos;
        _canClaimTag?.gameObject.SetActive(successful);
    }

    /// <summary>
    /// Both labels show the same span, the time left in the local day: the end of this challenge is
    /// also the start of the next.
    /// </summary>
    public void RefreshCountDownTime() =>
        ShowDayCountdown(_timedChallengeEnd ? _nextChallengeTMP : _countDownTimeTMP, TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds));

    /// <summary>"{h} h {m} m" of the time left, counting a started last minute as one; "0 h 0 m" when none is left.</summary>
    public static string DayCountdownText(TimeSpan left)
    {
        var (hours, minutes) = DayCountdownOf(left);
        return string.Create(CultureInfo.InvariantCulture, $"{hours} h {minutes} m");
    }

    /// <summary>Shows <see cref="DayCountdownText"/> on <paramref name="label"/>, formatted into the label's own buffer: a new minute makes no string.</summary>
    public static void ShowDayCountdown(Text? label, TimeSpan left)
    {
        var (hours, minutes) = DayCountdownOf(left);
        label?.SetText($"{hours} h {minutes} m");
    }

    /// <summary>
    /// Hours come from the total, so 25 hours would read 25 and not 1. Minutes are cut, not
    /// rounded: 5 h 42 m 30 s gives (5, 42). Under one minute, any whole second counts as a minute,
    /// so 40 s gives (0, 1), while 0.4 s has no whole second and gives (0, 0).
    /// </summary>
    private static (int Hours, int Minutes) DayCountdownOf(TimeSpan left) =>
        left <= TimeSpan.Zero ? (0, 0) : ((int)left.TotalHours, left.Minutes + (left.TotalMinutes < 1 && left.Seconds > 0 ? 1 : 0));

    public void OnUnlocked(UnlockType type)
    {
        if (type != UnlockType.TimedChallenge || Timed is not { TimedChallengeEnable: true })
            return;
        RefreshActive();
        RefreshCountDownTime();
    }

    public void OnEnterButtonClick()
    {
        // Taps count only while the challenge is running or its pot is waiting. Missing data, a
        // claimed pot or a failed challenge end here, before the click event is sent.
        if (Timed?.TimedChallengeState is not (TimedChallengeState.Ongoing or TimedChallengeState.Successful))
            return;
        QovEventTrackHelper.Get(QovEventNameConstant.ClickTimedChallengeIcon).ClickTimedChallengeIcon().WithDaySurplusTime().Send();
        DialogUtil.ShowDialogWithCutScene(DialogID.DialogID_UITimedChallengeMapDialog, MapFrom);
    }

    protected override void Update()
    {
        _refreshIntervalTime += World.Time.DeltaTime;
        if (_refreshIntervalTime < CountDownRefreshSeconds)
            return;
        // Starts again from zero and drops the excess, so two timed refreshes lie at least 60
        // seconds apart. The refresh methods called from elsewhere leave this timer alone.
        _refreshIntervalTime = 0;
        RefreshCountDownTime();
    }

    protected override void OnDestroy() => OnRecycle();

    public static TimedChallengeEnterButton Build(RectTransform parent)
    {
        // The empty caption makes RoundButton skip its own label, and the countdown label below
        // takes the same place and size.
        var (entry, button) = MainScreenArt.Entry<TimedChallengeEnterButton>(parent, ButtonName, "Icons/icon_timed_challenge.png", string.Empty, DefaultPos,
            "Buttons/button_round_red_normal.png");
        entry._enterButton = button;
        entry._countDownTimeTMP = UIFactory.Label("CountDownTime", button.rectTransform, string.Empty, 26, TextAlignment.MiddleCenter, Color.White);
        entry._countDownTimeTMP.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(220, 36));
        entry._countDownTimeTMP.raycastTarget = false;
        var next = UIFactory.Element("NextChallenge", button.rectTransform);
        next.Place(new Vector2(0.5f, 0), new Vector2(0, -66), new Vector2(240, 72));
        UIFactory.Label("NextChallengeCaption", next, "Next in", 24, TextAlignment.MiddleCenter, Color.White).rectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(240, 34));
        entry._nextChallengeTMP = UIFactory.Label("NextChallengeTime", next, string.Empty, 26, TextAlignment.MiddleCenter, Color.White);
        entry._nextChallengeTMP.rectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(240, 36));
        entry._nextChallengeTrans = next;
        // Hidden until RefreshCountDownState finds the challenge over.
        next.gameObject.SetActive(false);
        var tag = UIFactory.Image("CanClaimTag", button.rectTransform, MainScreenArt.Load("Panels/badge_green.png"));
        tag.rectTransform.Place(new Vector2(1, 1), new Vector2(4, 4), new Vector2(40, 40));
        tag.raycastTarget = false;
        entry._canClaimTag = tag.rectTransform;
        // Starts hidden; RefreshCanClaimTag lights it in the Successful state.
        tag.gameObject.SetActive(false);
        return entry;
    }
}
