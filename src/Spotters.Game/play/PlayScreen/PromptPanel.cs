/*
 * Runs the play screen's hint button and the guides that draw the player to it. PromptPanel takes
 * a press, checks the price, gets a difference from GameService and marks it on both pictures.
 * GuidePanel keeps one GuideState at a time, and its Update shows the difference arrows once their
 * delay is over and keeps them beside the marked spot. The two reach each other through the
 * UIPlayScreenDialog given to Init, so Init must come first: a press ends the hint guides, and the
 * difference guide marks its point through ShowPromptNotice.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The hint button: for its price it outlines one unfound difference on both pictures until it is found.</summary>
public sealed class PromptPanel : Behaviour
{
    public const string FreeText = "Free";

    public UIButtonPro? _promptButton;
    public Text? _prompCostText;
    public Text? _freePromptText;

    /// <summary>
    /// The marked item on each picture, kept so that HidePromptAnim can stop both; either is null
    /// when its picture has no item for the point.
    /// </summary>
    private DifferencePointItem? _promptNoticeRect1;
    private DifferencePointItem? _promptNoticeRect2;
    private UIPlayScreenDialog? _uiPlayScreenDialog;

    /// <summary>
    /// While this is set, presses of the button are ignored. ShowPromptNotice sets it, and finding
    /// the point or HidePromptAnim clears it.
    /// </summary>
    public ImageDifferencePointInfo? CurPrompt { get; private set; }

    /// <summary>
    /// Read from the label itself, so it follows whatever RefreshCost last showed.
    /// </summary>
    public bool IsFree => _freePromptText?.gameObject.activeSelf == true;

    public void Init(UIPlayScreenDialog dialog)
    {
        _uiPlayScreenDialog = dialog;
        RefreshCost(false);
        RefreshCostNum();
        if (_promptButton is not null)
            _promptButton.onClick = OnPromptButtonClicked;
    }

    public void OnRecycle()
    {
        if (_promptButton is not null)
            _promptButton.onClick = null;
    }

    /// <summary>
    /// The two labels sit in the same place, so they are switched together and one shows at a time.
    /// </summary>
    public void RefreshCost(bool free)
    {
        _freePromptText?.gameObject.SetActive(free);
        _prompCostText?.gameObject.SetActive(!free);
    }

    public void RefreshCostNum()
    {
        var game = GameService.Instance;
        // In a timed challenge the price is asked for afresh, elsewhere it is the constant; the
        // press handler picks its price in the same way, so the two must be changed together.
        var price = game.IsTimedChallengeLevel ? game.GetNextPromptNoticeCostNum() : GameConstant.PROMPT_COST_COIN;
        if (_prompCostText is not null)
            _prompCostText.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPromptButtonClicked()
    {
        // One hint at a time: a press does nothing while a marked point is still unfound, or
        // before Init has given the panel its dialog.
        if (CurPrompt is not null || _uiPlayScreenDialog?.GuidePanel is not { } guide)
            return;
        var game = GameService.Instance;
        if (game.UserData is not { } user)
            return;
        // Sent before the price is checked, so a press that ends in the shop is counted too.
        QovEventTrackHelper.Get(QovEventNameConstant.ClickCoinTips).ClickCoinTips(CompetitionService.Instance.CompetitionInfo)
            .WithRace().WithChallengeWay(game.ChallengeWay).Send();
        var timed = game.IsTimedChallengeLevel;
        // A hint is free when all four tests fail: the free guide has not triggered yet, the level
        // is not timed, the player is a guide user, and that user's free hint guide is unfinished.
        // The same player in a timed challenge pays.
        var paid = guide.FreePromptGuideHasTriggered || timed || !user.GuideData.IsGuideUser || user.GuideData.FreePromptGuideFinished;
        if (paid)
        {
            var price = timed ? game.GetNextPromptNoticeCostNum() : GameConstant.PROMPT_COST_COIN;
            if (!user.CanAfford(Data.Store.UserData.Currency.Coins, price))
            {
                // With too few coins the press ends at the shop, and any guide on screen stays as
                // it was.
                DialogUtil.TryOpenShopDialog(timed ? "tm_level_find_diff" : "find_diff");
                return;
            }
        }

        // Worked out before the guides are ended below, because EndPromptGuide clears
        // IsPromptGuideShowing and the reason would then be lost.
        var reason = guide.IsPromptGuideShowing ? "slitht_guide" : timed ? "tm_level_find_diff" : "find_diff";
        // With no point to hint at, the guides are left standing and the price is not refreshed.
        if (game.GetRandomPromptDifferencePoint(!paid, reason) is not { } point)
            return;
        // This clears the state only if it is Prompt, so a FreePrompt state survives for the next
        // call, which needs it to record the free hint as used.
        guide.EndPromptGuide(true, "use_coin_tips");
        guide.EndFreePromptGuide();
        CompetitionService.Instance.CompetitionInfoPictureUseTips();
        ShowPromptNotice(point);
        // Done after the hint is given, since a timed challenge may ask a different price for the
        // next one.
        RefreshCostNum();
    }

    /// <summary>Outlines <paramref name="point"/> on both pictures with the pulsing notice; the zoom is reset first.</summary>
    public void ShowPromptNotice(ImageDifferencePointInfo point)
    {
        if (_uiPlayScreenDialog is not { } dialog)
            return;
        dialog.ResetDifferenceItems();
        CurPrompt = point;
        _promptNoticeRect1 = dialog.BaseDifferenceItem?.GetDifferenceItem(point.ID);
        _promptNoticeRect2 = dialog.DifferenceItem?.GetDifferenceItem(point.ID);
        // The first picture's item gives the size for both outlines, so they match; without that
        // item the size is zero.
        var size = _promptNoticeRect1?.Size ?? Vector2.Zero;
        Prompt(_promptNoticeRect1, point, size, _pulse1 ??= new PromptPulse());
        Prompt(_promptNoticeRect2, point, size, _pulse2 ??= new PromptPulse());
    }

    // One kept pulse for each picture's prompted item, made by the screen in play (a template's would be shared by
    // its copies).
    private PromptPulse? _pulse1;
    private PromptPulse? _pulse2;

    private static void Prompt(DifferencePointItem? item, ImageDifferencePointInfo point, Vector2 size, PromptPulse pulse)
    {
        if (item is null)
            return;
        item.RefreshView(point, size.X, size.Y, true);
        item.SetAsLastSibling();
        item.PlayPromptAnim(pulse);
    }

    /// <summary>
    /// Also forgets the hinted point, which lets the button be pressed again. The two item fields
    /// stay set until the next ShowPromptNotice replaces them.
    /// </summary>
    public void HidePromptAnim()
    {
        _promptNoticeRect1?.HidePrompt();
        _promptNoticeRect2?.HidePrompt();
        CurPrompt = null;
    }

    /// <summary>The hinted point is forgotten once found; its found state replaces the pulse.</summary>
    public void OnPlayerFindDifference(int differenceId)
    {
        // Finding another difference leaves the hint in place: with point 4 hinted, a find of 2
        // changes nothing here, and the button stays blocked until 4 is found or the hint is
        // hidden.
        if (CurPrompt is null || CurPrompt.ID == differenceId)
            CurPrompt = null;
    }

    /// <summary>
    /// Builds the button, its icon and both labels, but connects no click; that waits for Init,
    /// which also replaces the "10" written here with the current price.
    /// </summary>
    public static PromptPanel Create(RectTransform parent)
    {
        var rt = UIFactory.Element("PromptPanel", parent);
        rt.Place(new Vector2(1f, 0f), new Vector2(-110, 150), new Vector2(170, 170));
        var panel = rt.Add<PromptPanel>();
        var button = DialogTemplate.Button(rt, "PromptButton", string.Empty, new Vector2(170, 170), "Assets/GameResources/Art/Buttons/button_round_orange_normal.png");
        button.GetComponent<RectTransform>()!.Stretch();
        var icon = UIFactory.Image("Icon", button.GetComponent<RectTransform>()!, PlayScreenArt.Hint);
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 18), new Vector2(90, 90));
        panel._promptButton = button;
        panel._prompCostText = UIFactory.Label("Cost", rt, "10", 40, TextAlignment.MiddleCenter, Color.White);
        panel._prompCostText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -50), new Vector2(150, 50));
        panel._freePromptText = UIFactory.Label("Free", rt, FreeText, 40, TextAlignment.MiddleCenter, new Color(1f, 0.95f, 0.3f));
        panel._freePromptText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -50), new Vector2(150, 50));
        // The labels lie over the button, so they must not take the pointer, or presses on the
        // text would miss it.
        panel._prompCostText.raycastTarget = panel._freePromptText.raycastTarget = false;
        panel._freePromptText.gameObject.SetActive(false);
        return panel;
    }
}

/// <summary>
/// The guided first level's tutorial (arrows at differences on its first picture, one free hint on its second) and
/// the slight guide of later levels (an arrow at the hint button when an opponent is ahead).
/// </summary>
public sealed class GuidePanel : Behaviour
{
    public const float ARROW_MOVE_DISTANCE = 30f;
    public const float ARROW_MOVE_TWEEN_TIME = 0.6f;
    /// <summary>
    /// Seconds before the difference arrows appear, counted from entering the picture and again
    /// from each find that leaves a point to guide to.
    /// </summary>
    public const float DifferenceGuideDelay = 2f;

    public enum GuideState
    {
        None = 0,
        Difference = 1,
        FreePrompt = 2,
        Prompt = 3,
    }

    public Image? _promptGuideArrow;
    public Image? _differencePromptArrow1;
    public Image? _differencePromptArrow2;
    public RectTransform? _freePromptGuide;

    /// <summary>
    /// The same list is used to ask whether the guide goes on after a find and which point it shows
    /// next, so the two answers come from one set of IDs.
    /// </summary>
    private static readonly List<int> s_differencePointGuideList = [3, 4, 1, 5, 2];

    private UIPlayScreenDialog? _dialog;
    private ImageDifferencePointInfo? _curGuidePointInfo;
    /// <summary>
    /// A deadline in real time since startup that Update compares with the clock; it has meaning
    /// only in the Difference state.
    /// </summary>
    private double _differenceGuideCheckTime;
    /// <summary>
    /// Zero means the hint arrow has not been shown in any round yet, and the once-a-round test in
    /// TryShowPromptGuide skips it.
    /// </summary>
    private int _promptGuideShowRoundIndex;
    private Tween? _arrow1;
    private Tween? _arrow2;
    private Tween? _freeArrow;
    private Tween? _promptArrow;
    private Tween? _promptArrowScale;
    /// <summary>
    /// Null while the arrow is down, otherwise the matching kept aim below; Follow does nothing for
    /// a null one.
    /// </summary>
    private ArrowAim? _aim1;
    private ArrowAim? _aim2;
    private readonly ArrowAim _keptAim1 = new();
    private readonly ArrowAim _keptAim2 = new();

    // Between the difference's edge and the arrow's centre.
    private const float ArrowGap = 70f;
    /// <summary>
    /// In milliseconds; EndPromptGuide subtracts it from the current time to report how long the
    /// guide showed.
    /// </summary>
    private long _promptGuideShowTime;

    /// <summary>The arrow's place from the hint button's centre, and its height before it stretches to full.</summary>
    public static readonly Vector2 PromptArrowOffset = new(-6, 130);
    public const float PromptArrowShortScale = 0.9f;

    public RectTransform? _promptButton;

    public static IReadOnlyList<int> DifferencePointGuideList => s_differencePointGuideList;

    public GuideState CurGuideState { get; private set; }

    public bool IsPromptGuideShowing { get; private set; }

    /// <summary>
    /// Set when the free hint guide ends, and nothing in this class clears it; from then on
    /// PromptPanel charges for hints.
    /// </summary>
    public bool FreePromptGuideHasTriggered { get; private set; }

    public ImageDifferencePointInfo? CurGuidePoint => _curGuidePointInfo;

    /// <summary>
    /// The first arrow stands for the pair, as both are placed and hidden together.
    /// </summary>
    public bool IsDifferenceArrowShowing => _differencePromptArrow1?.gameObject.activeSelf == true;

    public bool IsFreePromptGuideShowing => _freePromptGuide?.gameObject.activeSelf == true;

    public void Init(UIPlayScreenDialog dialog) => _dialog = dialog;

    /// <summary>
    /// The hint guide ends without an event here. The state is cleared last because
    /// EndFreePromptGuide acts on it.
    /// </summary>
    public void HideAllGuide()
    {
        EndPromptGuide(false, string.Empty);
        EndDifferencePointGuide(true);
        EndFreePromptGuide();
        CurGuideState = GuideState.None;
    }

    /// <summary>
    /// The tutorial belongs to round 1 of level 1: the picture with index 0 gets the difference
    /// arrows and the one with index 1 the free hint, each until the user's data marks it finished.
    /// </summary>
    public void EnterLevelRoundImage(LevelRoundImageInfo slot, int levelId, int roundIndex)
    {
        if (levelId != 1 || roundIndex != 1 || !enabled || GameService.Instance.UserData is not { } user)
            return;
        if (slot.ImageIndex == 0 && !user.GuideData.DifferenceGuideFinished)
        {
            CurGuideState = GuideState.Difference;
            // This only sets the deadline; Update shows the arrows when it has passed.
            _differenceGuideCheckTime = World.Time.RealtimeSinceStartup + DifferenceGuideDelay;
        }
        else if (slot.ImageIndex == 1 && !user.GuideData.FreePromptGuideFinished)
        {
            ShowFreePromptGuide();
        }
    }

    /// <summary>
    /// Marks the guide of the finished picture as done, so EnterLevelRoundImage does not start it
    /// again. The free hint's flag also makes later hints paid.
    /// </summary>
    public void FinishLevelRoundImage(LevelRoundImageInfo slot, int levelId, int roundIndex)
    {
        if (levelId != 1 || roundIndex != 1 || GameService.Instance.UserData is not { } user)
            return;
        if (slot.ImageIndex == 1)
            user.GuideData.FreePromptGuideFinished = true;
        else if (slot.ImageIndex == 0)
            user.GuideData.DifferenceGuideFinished = true;
    }

    public void OnPlayerFindDifference(int imageId, int differenceId)
    {
        if (CurGuideState != GuideState.Difference)
            return;
        // If the guided point itself was found, its found state replaces the pulse, so the pulse
        // is not hidden. With point 3 guided and 1 found instead, the pulse on 3 is taken away.
        EndDifferencePointGuide(_curGuidePointInfo is not null && _curGuidePointInfo.ID != differenceId);
        // While a point is left the delay starts over and the state stays, so Update brings the
        // arrows back; with none left the guide is over.
        if (GameService.Instance.GetGuideRandomPromptDifferencePoint(s_differencePointGuideList) is not null)
            _differenceGuideCheckTime = World.Time.RealtimeSinceStartup + DifferenceGuideDelay;
        else
            CurGuideState = GuideState.None;
    }

    /// <summary>After an opponent's find: the arrow at the hint button when an opponent is a picture ahead with more than 4 finds.</summary>
    public void TryShowPromptGuide()
    {
        var game = GameService.Instance;
        var roundIndex = game.CurLevelRoundInfo?.RoundIndex ?? 0;
        // Level 1 has its own tutorial and is left out. The last test allows the arrow once a
        // round, and a round index of 0 is never blocked by it.
        if (!enabled || game.CurLevelId <= 1 || IsPromptGuideShowing || (_promptGuideShowRoundIndex != 0 && _promptGuideShowRoundIndex == roundIndex))
            return;
        var mine = game.CurLevelRoundImageInfo?.ImageIndex ?? 0;
        if (CompetitionService.Instance.PlayerCompetitionGroup is not { } group)
            return;
        // By index: a foreach over the read-only list boxed its enumerator at every opponent's find.
        var characters = group.Characters;
        for (var i = 0; i < characters.Count; i++)
        {
            // Both tests must hold for one robot: with the player on picture 1, a robot on picture
            // 2 with 5 finds brings the arrow, one with 4 finds does not. The first match is
            // enough.
            if (characters[i] is Robot.RobotBase robot && !robot.Obsolete && robot.CurLevelRoundImageInfo.ImageIndex > mine && robot.HasFindDifferencePointNum > 4)
            {
                _promptGuideShowRoundIndex = roundIndex;
                ShowPromptGuide();
                return;
            }
        }
    }

    /// <summary>The slight guide: the arrow at the hint button, the player's panel marker, and its event.</summary>
    public void ShowPromptGuide()
    {
        var game = GameService.Instance;
        CurGuideState = GuideState.Prompt;
        _promptGuideShowRoundIndex = game.CurLevelRoundInfo?.RoundIndex ?? 0;
        if (_promptGuideArrow is { } arrow)
        {
            // The old tweens loop without end, so they are stopped before the place and scale are
            // reset; left running they would go on writing over the new values.
            _promptArrow?.Kill();
            _promptArrowScale?.Kill();
            var rt = arrow.rectTransform;
            // Back to the resting place first, because the bob's end is counted from here: the
            // arrow moves between 130 and 160 units above the button's centre.
            rt.anchoredPosition = PromptButtonCentre + PromptArrowOffset;
            rt.localRotation = Quaternion.Identity;
            rt.localScale = new Vector3(1, PromptArrowShortScale, 1);

            // Our hint button stands at the column's foot, so the arrow points down at it from above and bobs up.
            _promptArrow = rt.TweenAnchorPosY(rt.anchoredPosition.Y + ARROW_MOVE_DISTANCE, ARROW_MOVE_TWEEN_TIME)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetTarget(rt);
            // Takes the same time as the bob, so the arrow is at full height when it is at the
            // top.
            _promptArrowScale = rt.transform.TweenScale(Vector3.One, ARROW_MOVE_TWEEN_TIME)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetTarget(rt);
        }

        _dialog?.PlayerLevelDifferencePanel?.ShowPromptGuideTrans();
        _promptGuideArrow?.gameObject.SetActive(true);
        IsPromptGuideShowing = true;
        var competition = CompetitionService.Instance;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowSlightGuide).ShowSlightGuide(competition.CompetitionInfo)
            .WithPicturePoints().WithRobotImageId(competition.GetRobotImageId()).WithRobotDiffsNotfound(competition.GetRobotDiffsNotfound()).Send();
        _promptGuideShowTime = TimeUtils.GetTimestamp();
    }

    /// <summary>Ends the slight guide; with <paramref name="eventTrack"/> a showing guide reports why and how long it showed.</summary>
    public void EndPromptGuide(bool eventTrack, string removeReason)
    {
        var showing = IsPromptGuideShowing;
        if (showing && eventTrack)
        {
            var competition = CompetitionService.Instance;
            // Whole seconds, with the rest dropped: 2900 ms is reported as 2. A clock set back
            // while the arrow showed gives 0, not a negative time.
            var seconds = Math.Max(0, (TimeUtils.GetTimestamp() - _promptGuideShowTime) / 1000);
            QovEventTrackHelper.Get(QovEventNameConstant.RemoveSlightGuide).RemoveSlightGuide(competition.CompetitionInfo, removeReason, seconds)
                .WithPicturePoints().WithRobotImageId(competition.GetRobotImageId()).WithRobotDiffsNotfound(competition.GetRobotDiffsNotfound()).Send();
        }

        if (showing)
            _dialog?.PlayerLevelDifferencePanel?.HidePromptGuideTrans();
        // Other guides keep their state, since this also runs at a hint press during the free hint
        // guide.
        if (CurGuideState == GuideState.Prompt)
            CurGuideState = GuideState.None;
        HidePromptArrow();
    }

    /// <summary>When the slight guide showed last (UTC milliseconds).</summary>
    public long PromptGuideShowTime => _promptGuideShowTime;

    // The centre of the hint button in the arrow's parent (both hang from the same column and anchor).
    private Vector2 PromptButtonCentre =>
        _promptButton is { } button ? button.anchoredPosition + new Vector2((0.5f - button.pivot.X) * button.rect.width, (0.5f - button.pivot.Y) * button.rect.height) : Vector2.Zero;

    /// <summary>
    /// Picks the next point and marks it on both pictures with an arrow beside each. When there is
    /// no point the state stays as it is, so Update asks again.
    /// </summary>
    public void ShowDifferencePointGuide()
    {
        if (_dialog is not { } dialog || GameService.Instance.GetGuideRandomPromptDifferencePoint(s_differencePointGuideList) is not { } point)
            return;
        _curGuidePointInfo = point;
        // Called before the arrows are placed because it resets the zoom. It also sets CurPrompt,
        // so the hint button ignores presses while the guided point is marked.
        dialog.PromptPanel?.ShowPromptNotice(point);
        // For these IDs the arrow stands to the right of the difference and slides left towards
        // it; for the others it is the mirror image.
        var left = point.ID is 2 or 4 or 5;
        _aim1 = PlaceArrow(_differencePromptArrow1, dialog.BaseDifferenceItem, point.ID, left, _keptAim1, ref _arrow1);
        _aim2 = PlaceArrow(_differencePromptArrow2, dialog.DifferenceItem, point.ID, left, _keptAim2, ref _arrow2);
    }

    public void EndDifferencePointGuide(bool hidePromptAnim)
    {
        _aim1 = null;
        _aim2 = null;
        // Paused and not killed, so PlaceArrow can replay the same tween for the next point.
        _arrow1?.Pause();
        _arrow2?.Pause();
        _differencePromptArrow1?.gameObject.SetActive(false);
        _differencePromptArrow2?.gameObject.SetActive(false);
        // Without a guided point the pulse may belong to a hint the player asked for, so it is
        // left alone.
        if (hidePromptAnim && _curGuidePointInfo is not null)
            _dialog?.PromptPanel?.HidePromptAnim();
        _curGuidePointInfo = null;
    }

    public void ShowFreePromptGuide()
    {
        CurGuideState = GuideState.FreePrompt;
        if (_freePromptGuide is not null)
        {
            _freePromptGuide.gameObject.SetActive(true);
            // The earlier slide is stopped first, or two endless tweens would move the same
            // bubble.
            _freeArrow?.Kill();
            _freeArrow = Slide(_freePromptGuide, -ARROW_MOVE_DISTANCE);
        }

        _dialog?.PromptPanel?.RefreshCost(true);
        GameService.Instance.QovNewerLooseFunnel("show_tip_guide");
    }

    public void EndFreePromptGuide()
    {
        // Every hint that is given comes through here, so the flag, the price label and the funnel
        // step are kept to the case where the free hint guide was really on. The bubble is hidden
        // either way.
        if (CurGuideState == GuideState.FreePrompt)
        {
            FreePromptGuideHasTriggered = true;
            _dialog?.PromptPanel?.RefreshCost(false);
            GameService.Instance.QovNewerLooseFunnel("use_tip");
            CurGuideState = GuideState.None;
        }

        _freeArrow?.Kill();
        _freePromptGuide?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The test on the arrow keeps a guide that is already up from being placed again each
        // frame, which would restart its slide.
        if (CurGuideState == GuideState.Difference && !IsDifferenceArrowShowing && World.Time.RealtimeSinceStartup >= _differenceGuideCheckTime)
            ShowDifferencePointGuide();

        // A zoomed or panned picture moves its difference: the arrows go with it.
        if (IsDifferenceArrowShowing)
        {
            Follow(_differencePromptArrow1, _aim1);
            Follow(_differencePromptArrow2, _aim2);
        }
    }

    private void HidePromptArrow()
    {
        IsPromptGuideShowing = false;
        _promptArrow?.Kill();
        _promptArrowScale?.Kill();
        _promptGuideArrow?.gameObject.SetActive(false);
    }

    /// <summary>Where an arrow points and how far its slide has taken it; one kept for each arrow.</summary>
    private sealed class ArrowAim
    {
        /// <summary>
        /// Empty until PlaceArrow fills it; Follow is handed an aim only after that.
        /// </summary>
        public DifferencePointItem Item { get; set; } = null!;

        public int PointId { get; set; }

        public bool FromRight { get; set; }

        /// <summary>
        /// Written by the looping tween and read by Follow, which adds it to the arrow's place; the
        /// tween never moves the arrow itself.
        /// </summary>
        public float Slide { get; set; }
    }

    /// <summary>Points an arrow at the guide anchor of <paramref name="pointId"/>; mirrored arrows slide the other way.
    /// The aim and the slide are the arrow's own, kept: new ones made about 370 B each time an arrow showed.</summary>
    private static ArrowAim? PlaceArrow(Image? arrow, DifferenceItem? picture, int pointId, bool slideLeft, ArrowAim aim, ref Tween? slide)
    {
        // Paused before the checks, so an arrow that cannot be placed does not keep a slide
        // running; the null result then makes Follow skip it.
        slide?.Pause();
        if (arrow is null || picture?.GetDifferenceItem(pointId) is not { } item)
            return null;
        (aim.Item, aim.PointId, aim.FromRight, aim.Slide) = (item, pointId, slideLeft, 0f);

        // The arrow art points down: a quarter turn either way points it at the difference from its side.
        arrow.transform.localScale = Vector3.One;
        // A turn of -90 degrees makes the downward arrow point left, for one standing on the
        // right; +90 makes it point right.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slideLeft ? -MathF.PI / 2 : MathF.PI / 2);
        arrow.gameObject.SetActive(true);
        var distance = slideLeft ? -ARROW_MOVE_DISTANCE : ARROW_MOVE_DISTANCE;
        if (slide is Tweener<float> { IsActive: true } kept)
        {
            // The kept tween may last have served the other side, so its end is set again, to -30
            // or 30, before it starts over.
            kept.ChangeEndValue(distance).Replay();
        }
        else
        {
            slide = SlideOf(arrow, aim, distance);
        }

        // Puts the arrow in place at once, without waiting for the next Update.
        Follow(arrow, aim);
        return aim;
    }

    // Apart from the placing: its closures capture the aim, and C# would make them at every placing.
    private static Tweener<float> SlideOf(Image arrow, ArrowAim aim, float distance) =>
        Tweens.To(() => aim.Slide, v => aim.Slide = v, distance, ARROW_MOVE_TWEEN_TIME)
            .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetTarget(arrow.rectTransform);

    /// <summary>The arrow beside its difference as the picture shows it now: the item's half width as zoomed, 70 units
    /// more, and the slide.</summary>
    private static void Follow(Image? arrow, ArrowAim? aim)
    {
        if (arrow is null || aim is null || aim.Item.IsDestroyed)
            return;
        var item = aim.Item.transform;
        var anchor = aim.Item.GetDifferenceGuidePointPos(aim.PointId);
        // The difference of two transformed points keeps the picture's zoom but drops its
        // position, which leaves half the item's width in world space.
        var half = item.TransformPoint(new Vector3(aim.Item.Size.X / 2, 0, 0)) - item.TransformPoint(Vector3.Zero);
        arrow.transform.position = aim.FromRight ? anchor + half : anchor - half;
        var side = aim.FromRight ? ArrowGap : -ArrowGap;
        // Adding is right here because the line above has just set the position afresh, so nothing
        // builds up from frame to frame. On the right side the gap runs from 70 down to 40 as the
        // slide goes from 0 to -30.
        arrow.rectTransform.anchoredPosition += new Vector2(side + aim.Slide, 0);
    }

    /// <summary>
    /// The end is relative to where the element stands now, so its place must be set before this is
    /// called.
    /// </summary>
    private static Tweener<float> Slide(RectTransform rt, float distance) =>
        rt.TweenAnchorPosX(rt.anchoredPosition.X + distance, ARROW_MOVE_TWEEN_TIME).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetTarget(rt);

    /// <summary>
    /// Builds the arrows and the bubble, all hidden. The hint arrow and the bubble take the lower
    /// right corner as their anchor so that offsets can be added to the hint button's own anchored
    /// position.
    /// </summary>
    public static GuidePanel Create(RectTransform parent, RectTransform promptButton)
    {
        var rt = UIFactory.Element("GuidePanel", parent).Stretch();
        var panel = rt.Add<GuidePanel>();
        panel._differencePromptArrow1 = Arrow("DifferencePromptArrow1", rt);
        panel._differencePromptArrow2 = Arrow("DifferencePromptArrow2", rt);
        panel._promptGuideArrow = Arrow("PromptGuideArrow", rt);
        panel._promptGuideArrow.rectTransform.anchorMin = panel._promptGuideArrow.rectTransform.anchorMax = new Vector2(1f, 0f);
        // A starting place only; ShowPromptGuide moves the arrow above the button each time it
        // shows.
        panel._promptGuideArrow.rectTransform.anchoredPosition = promptButton.anchoredPosition + new Vector2(-150, 0);
        panel._promptButton = promptButton;
        var bubble = UIFactory.Panel("FreePromptGuide", rt, DialogArt.Load(DialogArt.PanelToast, DialogArt.PanelToastBorder), new Vector2(330, 110));
        bubble.raycastTarget = false;
        bubble.rectTransform.anchorMin = bubble.rectTransform.anchorMax = new Vector2(1f, 0f);
        bubble.rectTransform.anchoredPosition = promptButton.anchoredPosition + new Vector2(-290, 0);
        var text = UIFactory.Label("Text", bubble.rectTransform, "Free hint!", 40, TextAlignment.MiddleCenter, Color.White);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        panel._freePromptGuide = bubble.rectTransform;
        bubble.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// An arrow takes no pointer input, so a tap on it can reach the picture beneath. It starts
    /// inactive because the showing properties read that flag.
    /// </summary>
    private static Image Arrow(string name, RectTransform parent)
    {
        var arrow = UIFactory.Image(name, parent, PlayScreenArt.Arrow);
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(110, 90));
        arrow.gameObject.SetActive(false);
        return arrow;
    }
}
