/*
 * Builds and drives the play screen's daily challenge widget: a button with a progress bar, a
 * fold-out list and a get-prop pop-up. Create lays out the elements and fills the fields, Init
 * then checks that the feature is on, hooks up the handlers and makes the panel live, and
 * OnRecycle undoes that, on destruction too. After Init two flows run side by side: taps on the
 * button or the cover open and close the list through _contentActiveSelf, while PlayGetPropAnim
 * runs one timed routine, tracked by _playGetPropAnimTask and _isGetPropAnimProgressPlaying. Both
 * take the day's numbers from Today instead of keeping their own counts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.DailyChallenge;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The play screen's daily challenge: the button found props fly to, with the day's collected count under it; a tap
/// folds out today's entries and the time left, and a tap anywhere else folds them away and still reaches the picture.
/// Each prop that lands shows a short pop-up counting it in; props landing meanwhile are counted by the same pop-up.
/// </summary>
public sealed class DailyChallengePanel : Behaviour
{
    public const string PanelName = "DailyChallengePanel";
    public const string ButtonName = "DailyChallengeButton";
    public const string PanelButtonName = "DailyChallengePanelButton";
    public const string ContentName = "DailyChallengeContent";
    public const string GetPropPanelName = "GetPropPanel";
    public const string ButtonAnim = "DailyChallengeButtonAnim";
    public const string ShowAnim = "DailyChallengePanelShowAnim";
    public const string CloseAnim = "DailyChallengePanelCloseAnim";
    public const string GetPropCloseAnim = "GetPropPanelCloseAnim";
    public const string InnerFrom = "inner";
    public const float CountDownInterval = 60f;
    /// <summary>
    /// Shared by the list's holder and the pop-up, so both open at the same side of the button;
    /// Init then scales the holder's x for the screen's shape.
    /// </summary>
    public const float ContentX = -340f;
    /// <summary>
    /// The distance between the right edges of the bar's two numbers, since both labels pivot on
    /// their right edge.
    /// </summary>
    public const float TextGap = 40f;
    public const float CoverSize = 20000f;
    public const float RowHeight = 120f;

    public UIButtonPro? _dailyChallengeButton;
    public NonDrawingGraphic? _dailyChallengePanelButton;
    public RectTransform? _dailyChallengeContent;
    public Text? _countDownTimeTMP;
    public UIDailyChallengeItem[] _dailyChallengeItems = [];
    public ProgressBar? _propProgressBar;
    public Text? _propProgressBarLTMP;
    public Text? _propProgressBarRTMP;
    public RectTransform? _contentRectTransform;
    public Animator? _animator;
    public Animator? _getPropAnimPanel;
    public UIDailyChallengeItem? _getPropAnimItem;
    public RectTransform? _dailyChallengeEffect;
    public RectTransform? _getPropLightCircle;
    public Animator? _dailyChallengeButtonAnimator;
    /// <summary>
    /// Seconds counted towards the next refresh of the time left; Update sets it back to zero when
    /// it reaches CountDownInterval.
    /// </summary>
    public float _refreshCountDownIntervalTime;
    /// <summary>
    /// True from the end of a successful Init until OnRecycle. While it is false, Update and
    /// PlayGetPropAnim do nothing and OnRecycle leaves the service's event alone.
    /// </summary>
    public bool _inited;
    /// <summary>
    /// Whether the list is meant to be open, not whether its object is active: on closing it turns
    /// false at once, while the close clip keeps the content visible for another 0.2 s.
    /// </summary>
    public bool _contentActiveSelf;

    /// <summary>
    /// Null means that no pop-up is under way, which is what lets PlayGetPropAnim start one. The
    /// routine clears it as its last step and OnRecycle clears it after stopping the routine.
    /// </summary>
    private Routine? _playGetPropAnimTask;
    private bool _isGetPropAnimProgressPlaying;

    /// <summary>Where a prop found on a difference flies to.</summary>
    public Transform DailyChallengeFlyPropTargetTrans => _dailyChallengeButton?.transform ?? transform;

    public bool IsContentOpen => _contentActiveSelf;

    public bool IsGetPropShown => _getPropAnimPanel is { } p && p.gameObject.activeSelf;

    /// <summary>
    /// True from the moment a prop lands, so about 0.52 s before IsGetPropShown, as the button and
    /// the bar react first.
    /// </summary>
    public bool IsGetPropRoutineRunning => _playGetPropAnimTask is not null;

    /// <summary>The pop-up has reached its count: props landing now are counted in at once.</summary>
    public bool IsCountingProp => _isGetPropAnimProgressPlaying;

    public bool CatchesTaps => _dailyChallengePanelButton is { raycastTarget: true };

    public string LeftText => _propProgressBarLTMP?.text ?? string.Empty;

    public string RightText => _propProgressBarRTMP?.text ?? string.Empty;

    public string CountDownText => _countDownTimeTMP?.text ?? string.Empty;

    public float BarProgress => _propProgressBar?.progress ?? 0f;

    public UIDailyChallengeItem? GetPropItem => _getPropAnimItem;

    public IReadOnlyList<UIDailyChallengeItem> Items => _dailyChallengeItems;

    /// <summary>
    /// Looked up afresh at each use and null when a link in the chain is null, so callers test it
    /// before they rely on it.
    /// </summary>
    private static DailyChallengeDayData? Today => GameService.Instance.UserData?.DailyChallengeData?.GetDailyChallengeToDayData();

    /// <summary>The factor on the content's x: the screen's height-to-width against 16:9, to two places, plus 0.02.</summary>
    public static float ContentScale(int width, int height)
    {
        // A screen without a usable size gets the factor that an exact 16:9 screen gets, which
        // also avoids dividing by zero.
        if (width <= 0 || height <= 0)
            return 1.02f;
        // Widening to double before multiplying keeps large sizes from overflowing an int. For
        // 2340 x 1080 the ratio is 0.8205, cut to 0.82 and raised to 0.84, which moves the content
        // from x -340 to -285.6. For 2048 x 1536 it is 1.3333, giving 1.35 and x -459.
        var ratio = (double)height * 1920 / ((double)width * 1080);
        return (float)((Math.Truncate(ratio * 100) / 100) + 0.02);
    }

    public void Init()
    {
        // A routine stopped by OnRecycle doesn't get to hide its pop-up, so it is hidden here,
        // ahead of the early return below.
        _getPropAnimPanel?.gameObject.SetActive(false);
        if (_contentRectTransform is { } rt)
        {
            var f = ContentScale(World.Screen.Width, World.Screen.Height);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X * f, rt.anchoredPosition.Y);
        }

        var game = GameService.Instance;
        // With the feature off, still locked or without data for today, the whole object is hidden
        // and no handler is attached. _inited is not set on this path, so a new or recycled panel
        // stays idle.
        if (!game.DailyChallengeEnable || !UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge) || Today is null)
        {
            gameObject.SetActive(false);
            return;
        }

        gameObject.SetActive(true);
        _dailyChallengePanelButton?.raycastTarget = false;
        _refreshCountDownIntervalTime = TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds).Seconds;
        RefreshCountDownTime();
        _dailyChallengeContent?.gameObject.SetActive(false);
        _contentActiveSelf = false;
        _dailyChallengeButton?.onClick = OnDailyChallengeButtonClicked;
        _dailyChallengePanelButton?.onClick = OnDailyChallengePanelButtonClicked;
        RefreshContent();
        RefreshPropProgress(false);
        // Removing a handler that isn't attached does nothing, so this pair leaves a single
        // subscription even when Init runs twice without OnRecycle between.
        game.onPlayerOwnedPropNumChanged -= OnPlayerOwnedPropNumChanged;
        game.onPlayerOwnedPropNumChanged += OnPlayerOwnedPropNumChanged;
        _inited = true;
    }

    /// <summary>
    /// May be called repeatedly and on a panel that never got through Init: the _inited test keeps
    /// it from reaching for the service then, and the other steps do no harm when repeated.
    /// </summary>
    public void OnRecycle()
    {
        if (_inited)
            GameService.Instance.onPlayerOwnedPropNumChanged -= OnPlayerOwnedPropNumChanged;
        _inited = false;
        _dailyChallengeButton?.onClick = null;
        _dailyChallengePanelButton?.onClick = null;
        // The routine runs on World.Routines and not on this behaviour, so it has to be stopped by
        // hand.
        _playGetPropAnimTask?.Stop();
        _playGetPropAnimTask = null;
        _isGetPropAnimProgressPlaying = false;
    }

    protected override void OnDestroy() => OnRecycle();

    protected override void Update()
    {
        if (!_inited)
            return;
        _refreshCountDownIntervalTime += World.Time.DeltaTime;
        if (_refreshCountDownIntervalTime < CountDownInterval)
            return;
        // Starting again from zero drops any overshoot, so one very long frame causes a single
        // refresh and not several.
        _refreshCountDownIntervalTime = 0;
        RefreshCountDownTime();
    }

    public void RefreshCountDownTime() =>
        UIDailyChallengeDialog.ShowCountDown(_countDownTimeTMP, TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds));

    /// <summary>
    /// Brings the rows in line with today's entries; Init, a change in owned props and opening the
    /// list all come through here. Without data for today the rows stay as they are.
    /// </summary>
    public void RefreshContent()
    {
        if (Today is not { } today)
            return;
        var entries = today.DailyChallengeConfig?.ChallengeDatas ?? [];
        // The returned array replaces the field, so the loop below works on whatever rows come
        // back for this entry count. The spacing, 130, is the one Create uses for its rows.
        _dailyChallengeItems = UIDailyChallengeDialog.EnsureRows(_dailyChallengeItems, entries.Count, null, RowHeight + 10);
        for (var i = 0; i < _dailyChallengeItems.Length; i++)
        {
            var row = _dailyChallengeItems[i];
            // Rows beyond the day's entries are hidden and kept, ready for a day with more of
            // them.
            row.gameObject.SetActive(i < entries.Count);
            if (i < entries.Count)
                row.Init(entries[i], UIDailyChallengeItem.IsEnabled(today, entries, i));
        }
    }

    /// <summary>The bar at the day's collected share, its two numbers centred as a pair.</summary>
    public void RefreshPropProgress(bool withAnim)
    {
        if (Today is not { } today)
            return;
        var amount = today.DailyChallengeConfig?.PropAmount ?? 0;
        // The cast comes before the division, as whole numbers would give 0 for every unfinished
        // day: 3 of 12 gives 0.25. A day without an amount shows an empty bar instead of dividing
        // by zero.
        _propProgressBar?.SetProgress(amount > 0 ? (float)today.OwnPropNum / amount : 0f, withAnim);
        SetBarTexts(today.OwnPropNum, amount);
    }

    private void SetBarTexts(int own, int amount)
    {
        if (_propProgressBarLTMP is not { } left || _propProgressBarRTMP is not { } right)
            return;
        left.text = own.ToString(CultureInfo.InvariantCulture);
        right.text = "/" + amount.ToString(CultureInfo.InvariantCulture);
        // The widths depend on the text, so they are read after both texts are set.
        var wL = left.preferredWidth;
        var wR = right.preferredWidth;
        // The left end of both numbers taken as one run centred on zero. As the labels pivot on
        // their right edge, x is where a number ends: with widths 16 and 40, c is -28, the own
        // count ends at -12 and the amount at 28.
        var c = -(wL + wR) / 2;
        left.rectTransform.anchoredPosition = new Vector2(c + wL, left.rectTransform.anchoredPosition.Y);
        right.rectTransform.anchoredPosition = new Vector2(c + wL + TextGap, right.rectTransform.anchoredPosition.Y);
    }

    /// <summary>
    /// Only the rows follow the owned count at once. The bar and its numbers are left to
    /// PlayGetPropAnim, so that they move when the prop reaches the button.
    /// </summary>
    public void OnPlayerOwnedPropNumChanged() => RefreshContent();

    public void OnDailyChallengeButtonClicked()
    {
        // The flag flips first and then decides the branch, so the button both opens and closes
        // the list. The events below are sent on opening only.
        _contentActiveSelf = !_contentActiveSelf;
        if (_contentActiveSelf)
        {
            RefreshContent();
            RefreshCountDownTime();
            QovEventTrackHelper.Get(QovEventNameConstant.ClickDailytaskButton).ClickDailytaskButton(InnerFrom).Send();
            var challenge = GameService.Instance.UserData?.DailyChallengeData;
            var finish = string.Create(CultureInfo.InvariantCulture, $"{challenge?.DailyChallengeChestProgressNum ?? 0}/{DailyChallengeData.DailyChallengeChestAmount}");
            QovEventTrackHelper.Get(QovEventNameConstant.ShowDailytask).ShowDailytask(InnerFrom, finish).WithDailytaskProgress(Today).Send();
            ShowContent();
        }
        else
        {
            CloseContent();
        }
    }

    /// <summary>
    /// Leaves _contentActiveSelf to the caller, which must set it first: with the flag still false
    /// the cover would catch taps and its handler would ignore them.
    /// </summary>
    public void ShowContent()
    {
        _dailyChallengeContent?.gameObject.SetActive(true);
        _dailyChallengePanelButton?.raycastTarget = true;
        _animator?.Play(ShowAnim);
    }

    /// <summary>
    /// Doesn't deactivate the content, as that would cut the fold short. The close clip keeps it
    /// active for its 0.2 s and then passes to the "Hidden" state, which turns it off.
    /// </summary>
    public void CloseContent()
    {
        _dailyChallengePanelButton?.raycastTarget = false;
        _animator?.Play(CloseAnim);
    }

    /// <summary>A tap outside the open content folds it away and goes on to whatever lies under it (the picture).</summary>
    public void OnDailyChallengePanelButtonClicked(PointerEventData eventData)
    {
        if (!_contentActiveSelf)
            return;
        _contentActiveSelf = false;
        // Closing comes before passing the tap on, because it turns off the cover's raycastTarget
        // and so takes the cover out of the event's way.
        CloseContent();
        EventSystemUtils.PassEvent(eventData, ExecuteEvents.pointerClickHandler);
    }

    /// <summary>A prop has landed on the button: a pop-up counts it in, or the running one counts it when it can.</summary>
    public void PlayGetPropAnim(int propId)
    {
        if (!_inited || Today is null)
            return;
        if (_playGetPropAnimTask is null)
        {
            _playGetPropAnimTask = World.Routines.Run(PlayGetPropAnimRoutine(propId));
            return;
        }

        // A prop that lands before the counting phase is not handled here. The routine reads the
        // owned count again when that phase starts, so another prop of the same id still shows in
        // the row.
        if (!_isGetPropAnimProgressPlaying || Today is not { } today)
            return;
        var need = today.DailyChallengeConfig?.GetChallengeData(propId).PropNum ?? 0;
        var owned = UIDailyChallengeItem.Owned(propId);
        _getPropAnimItem?.SetProgress(owned, need, true);
        var amount = today.DailyChallengeConfig?.PropAmount ?? 0;
        _propProgressBar?.SetProgress(amount > 0 ? (float)today.OwnPropNum / amount : 0f, true);
    }

    /// <summary>
    /// The steps, in seconds from the landing: the button pops and the bar moves at 0, the numbers
    /// change at 0.25, the pop-up appears at 0.52 and counts at 0.97. It is gone at about 1.98, or
    /// 2.82 when the entry is complete. The amount and the entry are fixed at the start, while the
    /// counts are read again after the waits.
    /// </summary>
    private IEnumerator PlayGetPropAnimRoutine(int propId)
    {
        var today = Today;
        var config = today?.DailyChallengeConfig;
        var amount = config?.PropAmount ?? 0;
        var entry = config?.GetChallengeData(propId) ?? default;
        _dailyChallengeButtonAnimator?.Play(ButtonAnim);
        _propProgressBar?.SetProgress(amount > 0 ? (float)(today?.OwnPropNum ?? 0) / amount : 0f, true);
        yield return new WaitForSeconds(0.25f);
        // The panel may be destroyed during a wait, so the routine makes sure it still exists
        // before touching its elements again.
        if (!this.Alive())
            yield break;
        SetBarTexts(Today?.OwnPropNum ?? 0, amount);
        yield return new WaitForSeconds(0.2666667f);
        if (!this.Alive())
            yield break;
        var owned = UIDailyChallengeItem.Owned(propId);
        if (_getPropAnimItem is { } row)
        {
            row.Init(entry, true);
            // The row starts one short of the owned count so that the step up can be animated
            // later: with 3 owned it shows 2 and then moves to 3. The lower bound keeps a count of
            // 0 from becoming -1.
            row.SetProgress(Math.Max(owned - 1, 0), entry.PropNum, false);
        }

        _getPropAnimPanel?.gameObject.SetActive(true);
        // The close clip ends at alpha 0, so without this state, which puts alpha back to 1, the
        // next pop-up would be invisible.
        _getPropAnimPanel?.Play("Shown");
        yield return new WaitForSeconds(0.45f);
        if (!this.Alive())
            yield break;
        // From here PlayGetPropAnim updates the row itself. The count is read again just below to
        // take in props that landed during the waits.
        _isGetPropAnimProgressPlaying = true;
        owned = UIDailyChallengeItem.Owned(propId);
        _getPropAnimItem?.SetProgress(owned, entry.PropNum, true);
        // A complete entry holds the pop-up for a second 0.83 s, which gives the burst and the tag
        // time to play.
        if (owned >= entry.PropNum)
        {
            _dailyChallengeEffect?.gameObject.SetActive(true);
            _getPropAnimItem?.PlaySuccTagTransAnim(0.3333333f);
            yield return new WaitForSeconds(0.8333333f);
        }

        yield return new WaitForSeconds(0.8333333f);
        if (!this.Alive())
            yield break;
        _getPropAnimPanel?.Play(GetPropCloseAnim);
        // Equal to the length of the close clip built in Create, so change the two together; a
        // shorter wait would cut the fade off.
        yield return new WaitForSeconds(0.1666667f);
        if (!this.Alive())
            yield break;
        _dailyChallengeEffect?.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.0166667f);
        if (!this.Alive())
            yield break;
        _getPropAnimPanel?.gameObject.SetActive(false);
        _isGetPropAnimProgressPlaying = false;
        // Left set, this would make PlayGetPropAnim treat the finished run as still going, and no
        // further pop-up would start.
        _playGetPropAnimTask = null;
    }

    /// <summary>
    /// Builds the elements and fills the fields but attaches no handlers and reads no player data;
    /// the panel stays idle until Init is called. The names given here matter, as the animation
    /// tracks find their targets by them.
    /// </summary>
    public static DailyChallengePanel Create(RectTransform parent)
    {
        const string art = "Assets/GameResources/Art/";
        var rt = UIFactory.Element(PanelName, parent);
        rt.Place(new Vector2(0.5f), new Vector2(PlayScreenTemplate.RightInnerX, 40), new Vector2(150, 150));
        var panel = rt.Add<DailyChallengePanel>();
        var ink = new Color(0.35f, 0.2f, 0.1f);

        // The cover reaches past every edge of the screen; it catches taps only while the content is open.
        var cover = UIFactory.Element(PanelButtonName, rt);
        cover.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(CoverSize, CoverSize));
        panel._dailyChallengePanelButton = cover.Add<NonDrawingGraphic>();
        panel._dailyChallengePanelButton.raycastTarget = false;

        var holder = UIFactory.Element("ContentHolder", rt);
        holder.Place(new Vector2(0.5f), new Vector2(ContentX, 0), new Vector2(560, 560));
        panel._contentRectTransform = holder;
        var contentImage = UIFactory.Image(ContentName, holder, DialogArt.Load(art + "Panels/panel_popup.png", new Vector4(52)));
        contentImage.type = Engine.UI.ImageType.Sliced;
        contentImage.rectTransform.Stretch();
        contentImage.rectTransform.Add<CanvasGroup>();
        panel._dailyChallengeContent = contentImage.rectTransform;

        // Folded until the player opens it; the pop-up too shows only while a prop is counted in.
        contentImage.gameObject.SetActive(false);
        var title = UIFactory.Label("Title", contentImage.rectTransform, "Daily Challenge", 40, TextAlignment.MiddleCenter, ink);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(500, 56));
        panel._countDownTimeTMP = UIFactory.Label("CountDownTime", contentImage.rectTransform, string.Empty, 32, TextAlignment.MiddleCenter, ink);
        panel._countDownTimeTMP.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(500, 50));
        // Three rows to begin with, at y -100, -230 and -360; RefreshContent fills them and fits
        // their number to the day.
        panel._dailyChallengeItems = [.. Enumerable.Range(0, 3).Select(i =>
            UIDailyChallengeItem.Build(contentImage.rectTransform, "ChallengeItem" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, -100 - (i * (RowHeight + 10))), new Vector2(500, RowHeight), false, false))];

        // The animator sits on the holder, which stays active, because its clips switch the
        // content below it on and off.
        var animator = holder.Add<Animator>();
        animator.AddState(new AnimationClip(ShowAnim, 0.25f)
            .Track(ContentName, AnimatedProperty.Active, AnimationCurve.Constant(0, 0.25f, 1))
            .Track(ContentName, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 0.6f, 0.25f, 1f))
            .Track(ContentName, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 0.2f, 1)));
        animator.AddState(new AnimationClip(CloseAnim, 0.2f)
            .Track(ContentName, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, 0.2f, 0.6f))
            .Track(ContentName, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, 0.2f, 0))
            .Track(ContentName, AnimatedProperty.Active, AnimationCurve.Constant(0, 0.2f, 1)));
        // Leads from the finished close clip to the state that deactivates the content; without it
        // the folded content would stay active at alpha 0.
        animator.AddExitTransition(CloseAnim, "Hidden");
        animator.AddState(new AnimationClip("Hidden", 0.1f).Track(ContentName, AnimatedProperty.Active, AnimationCurve.Constant(0, 0.1f, 0)));
        panel._animator = animator;

        // The get-prop pop-up, beside the button.
        var popup = UIFactory.Image(GetPropPanelName, rt, DialogArt.Load(art + "Panels/panel_popup.png", new Vector4(52)));
        popup.type = Engine.UI.ImageType.Sliced;
        // A child of the panel and not of the holder, so opening or closing the list doesn't
        // affect it, nor does Init's scaling of the holder's x.
        popup.rectTransform.Place(new Vector2(0.5f), new Vector2(ContentX, 0), new Vector2(540, 170));
        popup.raycastTarget = false;
        popup.rectTransform.Add<CanvasGroup>();
        popup.gameObject.SetActive(false);
        panel._getPropAnimItem = UIDailyChallengeItem.Build(popup.rectTransform, "GetPropItem", new Vector2(0, -20), new Vector2(500, 130), false, true);
        var popupAnimator = popup.rectTransform.Add<Animator>();
        popupAnimator.AddState(new AnimationClip(GetPropCloseAnim, 0.1666667f)
            .Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, 0.1666667f, 0)));
        popupAnimator.AddState(new AnimationClip("Shown", 0.1f).Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Constant(0, 0.1f, 1)));
        // Set outright so that the pop-up rests in its opaque state and not in the fade, which is
        // added first.
        popupAnimator.defaultState = "Shown";
        panel._getPropAnimPanel = popupAnimator;
        var effect = UIFactory.Image("DailyChallengeEffect", popup.rectTransform, DialogArt.Load(art + "Particles/particle_burst.png"));
        effect.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(200, 200));
        effect.raycastTarget = false;
        effect.gameObject.SetActive(false);
        panel._dailyChallengeEffect = effect.rectTransform;

        // Made after the cover so that it lies above it. Under the cover, a tap on the button with
        // the list open would close the list and then be passed on to the button, which would open
        // it again.
        var buttonRt = UIFactory.Element(ButtonName, rt);
        buttonRt.Place(new Vector2(0.5f), new Vector2(0, 20), new Vector2(120, 120));
        var button = buttonRt.Add<UIButtonPro>();
        var plate = UIFactory.Image("Image", buttonRt, DialogArt.Load(art + "Buttons/button_round_orange_normal.png"));
        plate.rectTransform.Stretch();
        plate.raycastTarget = false;
        button.graphicImage = plate;
        button.TweenGraphicImage.Add(plate);
        var icon = UIFactory.Image("Icon", buttonRt, DialogArt.Load(art + "Icons/icon_daily_challenge.png"));
        icon.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 4), new Vector2(76, 76));
        icon.raycastTarget = false;
        panel._dailyChallengeButton = button;
        var buttonAnimator = buttonRt.Add<Animator>();
        buttonAnimator.AddState(new AnimationClip(ButtonAnim, 0.3f)
            .Track("Icon", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.12f, 1.3f), (0.3f, 1f))));
        panel._dailyChallengeButtonAnimator = buttonAnimator;

        panel._propProgressBar = UIDailyChallengeItem.Bar(rt, "PropProgressBar", new Vector2(0.5f), new Vector2(0, -62), new Vector2(140, 40), "progress_bar_fill_green.png");
        panel._propProgressBarLTMP = UIFactory.Label("PropProgressL", panel._propProgressBar.transform, "0", 28, TextAlignment.MiddleRight, Color.White);
        panel._propProgressBarLTMP.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(60, 36));
        // SetBarTexts counts on this right-edge pivot, here and on the other label, when it works
        // out where the numbers end.
        panel._propProgressBarLTMP.rectTransform.pivot = new Vector2(1, 0.5f);
        panel._propProgressBarRTMP = UIFactory.Label("PropProgressR", panel._propProgressBar.transform, "/0", 28, TextAlignment.MiddleRight, Color.White);
        panel._propProgressBarRTMP.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(60, 36));
        panel._propProgressBarRTMP.rectTransform.pivot = new Vector2(1, 0.5f);
        return panel;
    }
}
