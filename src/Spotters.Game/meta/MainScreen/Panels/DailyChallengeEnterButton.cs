/*
 * Shows the daily challenge entry on the main screen and keeps its red point in step with today's
 * record. Build creates the holder, button, caption plate and badge; Init sets visibility and
 * attaches two listeners, one for feature unlocks and one for the reward of today's record. Update
 * compares the record it listens to with the current one and moves the listener when they differ.
 * OnRecycle detaches both and also serves as the destroy step.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>The daily challenge's button on the main screen: shown once the feature is switched on and unlocked;
/// its red point stays until today's reward has been received.</summary>
public sealed class DailyChallengeEnterButton : Behaviour
{
    public const string ButtonName = "DailyChallengeEnterButton";
    public const string From = "outer";

    public UIButtonPro? _button;
    public Transform? _redPointTrans;
    /// <summary>
    /// True while RefreshRedPoint is attached to the event of _today. ListenToToday checks it to
    /// avoid attaching twice, and OnRecycle checks it before detaching.
    /// </summary>
    public bool registerRewardReceivedListener;

    /// <summary>
    /// The record being listened to, kept so the handler can be removed from it after the current
    /// record has changed.
    /// </summary>
    private DailyChallengeDayData? _today;

    public void Init()
    {
        RefreshRedPoint();
        _button?.onClick = OnButtonClicked;
        _button?.gameObject.SetActive(GameService.Instance.DailyChallengeEnable && UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge));
        // Removing before adding keeps a single handler when Init runs more than once; removing a
        // handler that is not attached does nothing.
        UnlockService.Instance.OnUnlocked -= OnUnlock;
        UnlockService.Instance.OnUnlocked += OnUnlock;
        ListenToToday();
    }

    /// <summary>
    /// Reads the child button, not the holder this component sits on: hiding the button leaves the
    /// component's own object active, so Update goes on running.
    /// </summary>
    public bool IsShown => _button is { } b && b.gameObject.activeSelf;

    public void OnRecycle()
    {
        UnlockService.Instance.OnUnlocked -= OnUnlock;
        if (registerRewardReceivedListener && _today is not null)
            _today.onDailyChallengeRewardReceived -= RefreshRedPoint;
        registerRewardReceivedListener = false;
        _today = null;
    }

    public void RefreshRedPoint()
    {
        var today = Today;
        // The point hides only when there is no record or when the challenge is both won and paid
        // out. A won challenge with its reward still waiting keeps it lit.
        _redPointTrans?.gameObject.SetActive(today is not null && !(today.ChallengeSucc && today.RewardReceived));
    }

    public void OnUnlock(UnlockType type)
    {
        // The feature switch is checked again here, since an unlock alone must not reveal a
        // disabled feature.
        if (type != UnlockType.DailyChallenge || !GameService.Instance.DailyChallengeEnable)
            return;
        _button?.gameObject.SetActive(true);
        RefreshRedPoint();
        ListenToToday();
    }

    public void OnButtonClicked()
    {
        QovEventTrackHelper.Get(QovEventNameConstant.ClickDailytaskButton).ClickDailytaskButton(From).Send();
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIDailyChallengeDialog, null);
    }

    private static DailyChallengeDayData? Today => GameService.Instance.UserData?.DailyChallengeData?.GetDailyChallengeToDayData();

    // The main screen lives through day changes: a new day's record gets the red point and the listener too.
    protected override void Update()
    {
        // Works only while a listener is held, and goes on only when the current record is a
        // different object from the one listened to; on an ordinary frame it ends here.
        if (!registerRewardReceivedListener || Today is not { } today || ReferenceEquals(today, _today))
            return;
        if (_today is not null)
            _today.onDailyChallengeRewardReceived -= RefreshRedPoint;
        // Has to be cleared before ListenToToday, which returns at once while it is set and would
        // leave the new record without a listener.
        registerRewardReceivedListener = false;
        ListenToToday();
        RefreshRedPoint();
    }

    private void ListenToToday()
    {
        if (registerRewardReceivedListener || Today is not { } today)
            return;
        _today = today;
        today.onDailyChallengeRewardReceived += RefreshRedPoint;
        registerRewardReceivedListener = true;
    }

    /// <summary>
    /// Running the teardown again after an earlier OnRecycle is harmless: the flag and record are
    /// already cleared.
    /// </summary>
    protected override void OnDestroy() => OnRecycle();

    public const string RedPointName = "RedPoint";
    public const string CaptionPlateName = "CaptionPlate";

    public static DailyChallengeEnterButton Build(RectTransform parent, Vector2 anchoredPosition)
    {
        var (entry, button) = MainScreenArt.Entry<DailyChallengeEnterButton>(parent, ButtonName, "Icons/icon_daily_challenge.png", "Daily", anchoredPosition,
            "Buttons/button_round_orange_normal.png");
        entry._button = button;

        // The caption sits over the scrolling map: a plate of its own keeps it clear of the level plates passing under it.
        if (button.rectTransform.Find("Caption") is RectTransform caption)
        {
            var plate = UIFactory.Image(CaptionPlateName, button.rectTransform, MainScreenArt.Load("Panels/panel_toast.png", new Vector4(40)), new Color(0.12f, 0.08f, 0.25f, 0.85f));
            plate.type = ImageType.Sliced;
            plate.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(104, 40));
            plate.raycastTarget = false;
            // The plate was added after the caption, so the caption moves to the end of the
            // siblings to be drawn over it.
            caption.SetAsLastSibling();
        }

        // The red point: the badge at its own proportions, with a mark in it.
        var red = UIFactory.Image(RedPointName, button.rectTransform, MainScreenArt.Load("Panels/badge_red.png"));
        red.rectTransform.Place(new Vector2(1, 1), new Vector2(-2, -2), new Vector2(52, 30));
        red.preserveAspect = true;
        red.raycastTarget = false;
        var mark = UIFactory.Label("Mark", red.rectTransform, "!", 28, TextAlignment.MiddleCenter, Color.White);
        mark.rectTransform.Stretch();
        mark.raycastTarget = false;
        entry._redPointTrans = red.rectTransform;
        return entry;
    }
}
