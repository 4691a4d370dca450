/*
 * Invites the player into today's timed challenge, with one wording for the day's first showing
 * and another for a challenge left unfinished. OnInit reads which case applies from userData, and
 * that flag then picks the button label, the tracking events and the source string given to the
 * map dialog. Either button sends a closing event before it closes the dialog, and Go also opens
 * the map. While the dialog is up, OnUpdate redraws the time left at a fixed interval.
 * BuildTemplate builds the object and fills the fields the instance methods work on.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The invitation to today's timed challenge: Go opens its map, close leaves it for later.</summary>
public sealed class UINewTimedChallengeDialog : DialogBase, INewTimedChallengeDialog
{
    public const string GoButtonName = "NewTimedGoButton";
    public const string CloseButtonName = "NewTimedCloseButton";
    public const string FirstLabel = "Let's Go";
    public const string ContinueLabel = "Continue";
    /// <summary>
    /// Handed to the map dialog as its user data by OnGoButtonClicked, so the receiver can tell
    /// which version of the invitation led there.
    /// </summary>
    public const string FromFirst = "open_popup";
    public const string FromUncompleted = "uncomplete_popup";
    /// <summary>
    /// Measured in the elapseSeconds that OnUpdate adds up, not in wall-clock time.
    /// </summary>
    public const float CountDownRefreshSeconds = 60f;

    public Text? _descTMP;
    public UIButtonPro? _goButton;
    public UIButtonPro? _closeButton;
    public Text? _countDownTimeTMP;
    public Text? _buttonTMP;

    /// <summary>
    /// Set only in OnInit and read until the dialog goes away, so the show event, the close event
    /// and the map's source string agree on the case.
    /// </summary>
    private bool _firstOpenToday;
    private float _refreshCountDownIntervalTime;

    /// <summary>
    /// True once Go has been pressed. It keeps that value through closing, and the next OnInit sets
    /// it back to false.
    /// </summary>
    public bool GotoTimedChallenge { get; private set; }

    public string ButtonLabel => _buttonTMP?.text ?? string.Empty;

    public string CountdownText => _countDownTimeTMP?.text ?? string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Only a boxed true counts as the first opening; null, false or an object of another type
        // selects the "Continue" version.
        _firstOpenToday = userData is true;
        // State left by an earlier showing is cleared here, because OnInit can run again on an
        // instance that has been recycled.
        GotoTimedChallenge = false;
        _refreshCountDownIntervalTime = 0;
        _buttonTMP?.text = _firstOpenToday ? FirstLabel : ContinueLabel;
        // Drawn at once, since OnUpdate would otherwise leave the label unset for the first 60
        // seconds.
        RefreshCountDownTime();
        // Plain assignment replaces an earlier handler, so repeated initialisation cannot stack up
        // several calls for one click.
        _closeButton?.onClick = OnCloseButtonClicked;
        _goButton?.onClick = OnGoButtonClicked;
        var timed = GameService.Instance.UserData?.TimedChallengeData;
        if (_firstOpenToday)
        {
            QovEventTrackHelper.Get(QovEventNameConstant.ShowOpenTimedChallenge).ShowOpenTimedChallenge()
                .WithDaySurplusTime().WithTimedChallengeId(timed?.TodayId ?? 0).Send();
        }
        else
        {
            // The unfinished case also reports the coins in the progress data and the number of
            // levels passed. If user data or challenge data is null, the null-conditional chain
            // makes these numbers and the id 0, and the event is still sent.
            QovEventTrackHelper.Get(QovEventNameConstant.ShowUncompletedTimedChallenge)
                .ShowUncompletedTimedChallenge(timed?.TimedChallengeProgressData.PiggyRankCoinNum ?? 0)
                .WithTimedChallengeId(timed?.TodayId ?? 0).WithDaySurplusTime()
                .WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0).Send();
        }
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _closeButton?.onClick = null;
        _goButton?.onClick = null;
    }

    /// <summary>
    /// Must run before Close in both button handlers. It picks the event that pairs with the one
    /// OnInit sent, using the same flag.
    /// </summary>
    public void QovCloseDialogEventTrack()
    {
        var timed = GameService.Instance.UserData?.TimedChallengeData;
        // The level count belongs to the second branch only, while the challenge id is added to
        // whichever model was chosen.
        var model = _firstOpenToday
            ? QovEventTrackHelper.Get(QovEventNameConstant.CloseOpenTimedChallenge).CloseOpenTimedChallenge()
            : QovEventTrackHelper.Get(QovEventNameConstant.CloseUncompletedTimedChallenge).CloseUncompletedTimedChallenge()
                .WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0);
        model.WithTimedChallengeId(timed?.TodayId ?? 0).Send();
    }

    public void OnCloseButtonClicked()
    {
        // A further click after closing would otherwise send the closing event twice.
        if (isClosed)
            return;
        QovCloseDialogEventTrack();
        Close();
    }

    public void OnGoButtonClicked()
    {
        if (isClosed)
            return;
        QovCloseDialogEventTrack();
        // Set before Close, so code that runs during closing already sees that the player chose to
        // go.
        GotoTimedChallenge = true;
        Close();
        DialogUtil.ShowDialogWithCutScene(DialogID.DialogID_UITimedChallengeMapDialog, _firstOpenToday ? FromFirst : FromUncompleted);
    }

    /// <summary>
    /// Works the remaining time out afresh from the current local time on each call, so late or
    /// uneven ticks do not build up an error in the text shown.
    /// </summary>
    public void RefreshCountDownTime() =>
        TimedChallengeEnterButton.ShowDayCountdown(_countDownTimeTMP, TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds));

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        _refreshCountDownIntervalTime += elapseSeconds;
        if (_refreshCountDownIntervalTime < CountDownRefreshSeconds)
            return;
        // The overshoot is dropped rather than carried over: 59.98 s plus a 0.05 s frame reaches
        // 60.03, triggers a refresh, and counting restarts from 0.
        _refreshCountDownIntervalTime = 0;
        RefreshCountDownTime();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UINewTimedChallengeDialog>(parent, DialogID.DialogID_UINewTimedChallengeDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(960, 760)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "Timed Challenge", 60, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(800, 90));
        var piggy = UIFactory.Image("Piggy", panel, DialogArt.Load("Assets/GameResources/Art/Coins/piggy_bank_full.png"));
        piggy.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(240, 240));
        // The picture is decoration and is kept out of pointer hit tests.
        piggy.raycastTarget = false;
        dialog._descTMP = UIFactory.Label("Desc", panel, "Beat today's levels against the clock. Every level fills the piggy bank; pass them all to take it home!",
            34, TextAlignment.MiddleCenter, brown);
        dialog._descTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -60), new Vector2(820, 130));
        dialog._descTMP.raycastTarget = false;
        var clock = UIFactory.Image("ClockIcon", panel, DialogArt.Load("Assets/GameResources/Art/Icons/icon_clock.png"));
        clock.rectTransform.Place(new Vector2(0.5f), new Vector2(-130, -165), new Vector2(52, 52));
        clock.raycastTarget = false;
        // Starts empty because the text depends on the time of showing; RefreshCountDownTime fills
        // it in.
        dialog._countDownTimeTMP = UIFactory.Label("CountDown", panel, string.Empty, 40, TextAlignment.MiddleLeft, brown);
        dialog._countDownTimeTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(40, -165), new Vector2(260, 56));
        dialog._goButton = DialogTemplate.Button(panel, GoButtonName, FirstLabel, new Vector2(380, 120));
        dialog._goButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(380, 120));
        // Relies on DialogTemplate.Button naming its text child "Label". If that name changes,
        // Find gives null and building the template throws here.
        dialog._buttonTMP = dialog._goButton.transform.Find("Label")!.gameObject.GetComponent<Text>();
        dialog._closeButton = MainScreenArt.RoundButton(panel, CloseButtonName, "Icons/icon_close.png", string.Empty, "Buttons/button_round_red_normal.png");
        dialog._closeButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
        return dialog.gameObject;
    }
}
