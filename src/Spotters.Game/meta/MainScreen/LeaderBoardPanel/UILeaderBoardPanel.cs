/*
 * Runs the main screen's leaderboard panel over the view list held by the leaderboard service.
 * Init hooks up the service's events and gives the list RenderRow, which fills each recycled row
 * by index; OnRecycle undoes the subscriptions. Update writes the countdown once a minute and
 * fades the floating buttons out when scrolling rests. A rank change runs RankChangeAnim, in which
 * a floating copy stands in for the player's row while the list scrolls beneath it. The service
 * hands over a completion for that move, and the panel calls it once however the move ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.Social;
using Spotters.Game.QovEventSystem;
using Spotters.Game.UI;

namespace Spotters.Game.Meta.MainScreen.LeaderBoardPanel;

/// <summary>
/// The main screen's leaderboard: the recycled list of the season's entries, the time left, the reward tiers, the
/// top and me buttons, and the player's row travelling to its new place after a level changed the rank.
/// </summary>
public sealed class UILeaderBoardPanel : Behaviour
{
    public const string PanelName = "LeaderBoardPanel";
    public const string ListName = "LeaderBoardList";
    public const string TopButtonName = "LeaderBoardTopButton";
    public const string MeButtonName = "LeaderBoardMeButton";
    public const string RewardButtonName = "LeaderBoardRewardButton";
    public const string AnimItemName = "LeaderBoardAnimItem";
    public const string CountdownFormat = "{0} d {1} h {2} m";
    public const string ClickFrom = "rank";
    public const float ScrollSeconds = 1f;
    public const float ButtonFadeSeconds = 0.1f;
    /// <summary>
    /// How long the list must go without a scroll report before both buttons fade out.
    /// </summary>
    public const float ButtonIdleSeconds = 0.05f;
    public const float CountdownPeriod = 60f;
    /// <summary>
    /// Equals the animation's first three steps, 2/15 + 3/15 + 8/15 s, so the list comes to rest
    /// just as the floating row starts its last swell. Change them together.
    /// </summary>
    public const float RankScrollSeconds = 13f / 15f;

    /// <summary>
    /// Parsed once and shared, so writing the countdown does not parse the format again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_countdown = System.Text.CompositeFormat.Parse(CountdownFormat);

    public Text? _countdownTMP;
    public UIButtonPro? _rewardButton;
    public RecyclingListView? _list;
    public UIButtonPro? _topButton;
    public CanvasGroup? _topButtonGroup;
    public UIButtonPro? _meButton;
    public CanvasGroup? _meButtonGroup;
    public UILeaderBoardRewardPanel? _rewardPanel;
    public UILeaderBoardItem? _animItem;

    /// <summary>
    /// 0 stands for no earlier position, so a report that follows it is recorded without choosing a
    /// direction.
    /// </summary>
    private float _lastScrollY;
    private double _lastButtonRefreshTime;
    private FloatingButton? _top;
    private FloatingButton? _me;
    private Tween? _scroll;
    private float _countdownAccumulator;
    private Routine? _rankAnim;
    /// <summary>
    /// The call still owed to the service for a running move. It is cleared before it is invoked,
    /// so it cannot run twice.
    /// </summary>
    private Action? _rankAnimCompletion;
    /// <summary>
    /// Read by RenderRow. Changing it has no visible effect until the list is refreshed.
    /// </summary>
    private bool _hideSelfRow;
    private bool _initialized;
    /// <summary>
    /// The user object subscribed to, kept so that OnRecycle unsubscribes from that same object
    /// even if the current user has been replaced since.
    /// </summary>
    private UserData? _headUser;

    public bool IsInitialized => _initialized;

    public bool IsTopButtonShown => _top?.IsShown ?? false;

    public bool IsMeButtonShown => _me?.IsShown ?? false;

    public bool IsRankAnimating => _rankAnim is not null;

    /// <summary>The floating copy of the player's row while the rank animation runs.</summary>
    public UILeaderBoardItem? AnimItem => _animItem;

    public string CountdownText => _countdownTMP?.text ?? string.Empty;

    private static LeaderBoardService Service => LeaderBoardService.Instance;

    // A hidden panel (a player in the guided start) asks for no pictures nobody sees.
    private bool CanDownloadHeads => Service.DownloadFacebookHeadEnable && gameObject.activeInHierarchy;

    /// <summary>
    /// Read from the service at each use. An index is good only for the list as it stands, so look
    /// it up again after anything that may reorder it.
    /// </summary>
    private static List<LeaderBoardPlayerData> View => Service.LeaderBoardViewPlayerDatas;

    /// <summary>Set-up, once: the buttons, the list, the subscriptions. A later call refreshes.</summary>
    public void Init()
    {
        if (_initialized)
        {
            RefreshPanel();
            return;
        }

        _initialized = true;
        _top = new FloatingButton(_topButton, _topButtonGroup);
        _me = new FloatingButton(_meButton, _meButtonGroup);
        // Brings the buttons to invisible and not hit-testable, the state FloatingButton takes as
        // its start; without it the first Fade(false) would be ignored as no change.
        _top.Reset();
        _me.Reset();
        _rewardPanel?.gameObject.SetActive(false);
        _rewardButton?.onClick = ToggleRewardPanel;
        RefreshPanel();
        _animItem?.gameObject.SetActive(false);

        var service = Service;
        // Each subscription from here to the player's picture event needs its counterpart in
        // OnRecycle, or a panel set up again would handle events twice.
        service.onLeaderBoardViewForceRefreshEvent += OnViewRefresh;
        service.onSelfPlayerRankChanged += OnSelfPlayerRankChanged;
        service.onLeaderBoardCreatedEvent += RefreshCountdown;
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnHeadDownloaded;
        _headUser = UserDataAccess.Current;
        _headUser?.OnPlayerHeadChanged += OnPlayerHeadChanged;

        _topButton?.onClick = OnTopButtonClicked;
        _meButton?.onClick = OnMeButtonClicked;
        if (_list is { } list)
        {
            list.renderItem = RenderRow;
            // Rows filled during a drag are told not to download, so a fast drag starts no fetch
            // for each row that passes.
            list.onBeginDragEvent = () => Service.DownloadFacebookHeadEnable = false;
            list.onEndDragEvent = () => Service.DownloadFacebookHeadEnable = true;
            list.SetOnlyValueChangedListener(OnScrollValueChanged);
        }
    }

    /// <summary>The list bound to the service's view list again, the countdown written, the next refresh on the minute.</summary>
    public void RefreshPanel()
    {
        BindList();
        RefreshCountdown();
        // Starts the minute part-way so that updates fall when the text changes: with 2 min 15 s
        // left it becomes 60 - 15 = 45, and the next write comes 15 s later, at 2 min. With no odd
        // seconds it starts at 60 and the next Update writes.
        if (Service.IsExistLocalLeaderBoard())
            _countdownAccumulator = CountdownPeriod - Service.GetLeaderBoardRemainingTime().Seconds;
    }

    /// <summary>Scrolls at once so that the player's row is in view.</summary>
    public void LocateSelfPlayer() => JumpTo(SelfIndex());

    public void HideLeaderBoardPanel() => gameObject.SetActive(false);

    /// <summary>Shows the panel; rows drawn while it was hidden fetch their pictures now.</summary>
    public void ShowLeaderBoardPanel()
    {
        // Must come before the pictures are refreshed, because CanDownloadHeads is false while the
        // panel is inactive.
        gameObject.SetActive(true);
        RefreshVisibleHeads();
    }

    public void CloseRewardPanel() => _rewardPanel?.Hide();

    /// <summary>Fills the floating row with an entry.</summary>
    public void RefreshAnimItemView(LeaderBoardPlayerData entry) => _animItem?.RefreshItem(entry, false);

    public void OnRecycle()
    {
        // Comes before the test, so a move that is still running hands back its completion while
        // the panel is being put away.
        StopRankAnim();
        if (!_initialized)
            return;
        // Allows a later Init to set everything up again. The click and list callbacks need no
        // removal, since Init assigns them and so replaces the old ones.
        _initialized = false;
        var service = Service;
        service.onLeaderBoardViewForceRefreshEvent -= OnViewRefresh;
        service.onSelfPlayerRankChanged -= OnSelfPlayerRankChanged;
        service.onLeaderBoardCreatedEvent -= RefreshCountdown;
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
        _headUser?.OnPlayerHeadChanged -= OnPlayerHeadChanged;
        _headUser = null;
    }

    /// <summary>The countdown text: days, hours and minutes left, a last minute shown as 1 m; nothing once it is over.</summary>
    public static string? CountdownTextOf(TimeSpan left) =>
        CountdownOf(left) is var (days, hours, minutes) ? string.Format(CultureInfo.InvariantCulture, s_countdown, days, hours, minutes) : null;

    /// <summary>Shows <see cref="CountdownTextOf"/> on <paramref name="label"/>, formatted into the label's own
    /// buffer (a new minute makes no string); false, and the label left as it was, once the season is over.</summary>
    public static bool ShowCountdown(Text? label, TimeSpan left)
    {
        // The pattern fails on null, which is how CountdownOf reports that no time is left.
        if (CountdownOf(left) is not var (days, hours, minutes))
            return false;
        label?.SetText(s_countdown, days, hours, minutes);
        return true;
    }

    private static (int Days, int Hours, int Minutes)? CountdownOf(TimeSpan left)
    {
        if (left.TotalMilliseconds <= 0)
            return null;
        // Whole minutes, rounded down: 1 day, 3 hours and 59 min 59 s give (1, 3, 59).
        var minutes = left.Minutes;
        // Only the last minute is rounded up, so 45 s left reads 1 m and not 0 m. Under one second
        // the seconds part is 0 and the minutes stay 0.
        if (left < TimeSpan.FromMinutes(1) && left.Seconds > 0)
            minutes += 1;
        return (left.Days, left.Hours, minutes);
    }

    /// <summary>The list moved: towards the top shows the top button, towards the bottom the me button.</summary>
    public void OnScrollValueChanged(Vector2 position)
    {
        var y = position.Y;
        // A larger y means nearer the top: going from 0.50 to 0.52 gives 1. An unchanged y counts
        // as downwards.
        if (_lastScrollY != 0)
            RefreshButtons(y > _lastScrollY ? 1 : -1);
        _lastScrollY = y;
    }

    protected override void Update()
    {
        if (!_initialized)
            return;
        _countdownAccumulator += World.Time.DeltaTime;
        if (_countdownAccumulator >= CountdownPeriod)
        {
            // Starts a full period again. RefreshPanel is what lines the period up with the
            // season's clock.
            _countdownAccumulator = 0;
            RefreshCountdown();
        }

        // Each directional scroll report renews the time, so this passes only once the reports
        // stop. It then runs every frame, which is harmless because Fade ignores a direction it
        // already has.
        if (World.Time.RealtimeSinceStartup - _lastButtonRefreshTime > ButtonIdleSeconds)
        {
            _top?.Fade(false);
            _me?.Fade(false);
        }
    }

    /// <summary>
    /// Hiding the panel in the middle of a move ends it here, so the service still gets its
    /// completion.
    /// </summary>
    protected override void OnDisable() => StopRankAnim();

    private void RefreshButtons(int direction)
    {
        _lastButtonRefreshTime = World.Time.RealtimeSinceStartup;
        // The two calls are opposites, so one button fades in while the other fades out.
        _top?.Fade(direction > 0);
        _me?.Fade(direction < 0);
    }

    private void OnTopButtonClicked()
    {
        QovEventTrackHelper.Get(QovEventNameConstant.ClickLeaderButton).ClickLeaderButton(ClickFrom).Send();
        ScrollTo(0, ScrollSeconds);
    }

    private void OnMeButtonClicked()
    {
        QovEventTrackHelper.Get(QovEventNameConstant.ClickMeButton).ClickMeButton(ClickFrom).Send();
        // If the player has no entry, SelfIndex gives 0 and the button leads to the top.
        ScrollTo(SelfIndex(), ScrollSeconds);
    }

    private void ToggleRewardPanel()
    {
        if (_rewardPanel is not { } panel)
            return;
        if (panel.gameObject.activeSelf)
            panel.Hide();
        else
            panel.Show();
    }

    private void RefreshCountdown()
    {
        // Without a leaderboard, or once the season is over, the label keeps its last text.
        if (Service.IsExistLocalLeaderBoard())
            ShowCountdown(_countdownTMP, Service.GetLeaderBoardRemainingTime());
    }

    private void OnViewRefresh() => BindList();

    private void BindList()
    {
        if (_list is not { } list)
            return;
        // The count goes in before Refresh, so that the rows are laid out for the list's present
        // length.
        list.itemCount = View.Count;
        list.Refresh();
    }

    private void RenderRow(GameObject row, int index)
    {
        var view = View;
        // The view list can become shorter than the count the list was last bound with, so an
        // index past the end is skipped.
        if (index >= view.Count || row.GetComponent<UILeaderBoardItem>() is not { } item)
            return;
        var entry = view[index];
        item.RefreshItem(entry, CanDownloadHeads, gameObject.activeInHierarchy);
        // Hides the content and not the row, which keeps an empty slot under the floating copy. It
        // is set on each fill, because a recycled row may have been hidden for an earlier entry.
        item.Content?.gameObject.SetActive(!(_hideSelfRow && entry.IsSelfPlayer));
    }

    private int SelfIndex()
    {
        var view = View;
        for (var i = 0; i < view.Count; i++)
        {
            if (view[i].IsSelfPlayer)
                return i;
        }

        // No entry of the player's own: the first row stands in, which is also a valid target for
        // an empty list because OffsetOf clamps.
        return 0;
    }

    /// <summary>The content offset that puts row <paramref name="index"/> in the middle of the view, within the list's
    /// ends. Worked out from the rows, not the content's rectangle, which a list just re-bound has not resized yet.</summary>
    private float OffsetOf(int index)
    {
        if (_list is not { } list)
            return 0;
        // Example with rows of 92, no spacing, a view of 478 and 100 rows: row 10 gives 920 - 193
        // = 727, row 1 gives -101 and is raised to 0, and row 99 gives 8915 and is cut to the end,
        // 8722.
        var step = list.rowHeight + list.spacing;
        var view = list.viewRect.rect.height;
        // A list shorter than the view would give a negative end; it is raised to 0, as Clamp
        // throws when its upper bound is below the lower.
        var end = MathF.Max(0, (list.itemCount * step) - list.spacing - view);
        return Math.Clamp((index * step) - ((view - list.rowHeight) / 2), 0, end);
    }

    private void JumpTo(int index)
    {
        if (_list is not { } list || list.content is null)
            return;
        // A tween still running would write its own offset over this one in the next frame, and so
        // would movement left over from a drag.
        KillScroll();
        list.StopMovement();
        SetOffset(list, OffsetOf(index));

        // The rows follow now, not at the list's next late update: the move looks for the player's row next frame.
        list.Refresh();
    }

    private void ScrollTo(int index, float seconds)
    {
        if (_list is not { } list || list.content is null)
            return;
        KillScroll();
        list.StopMovement();
        var content = list.content;
        // The target offset is worked out once, at the call, so rows added or removed during the
        // scroll do not shift it. The tween is kept in a field so that KillScroll can end it.
        _scroll = Tweens.To(() => content.anchoredPosition.Y, y => SetOffset(list, y), OffsetOf(index), seconds)
            .SetEase(Ease.OutCubic).SetTarget(this);
    }

    /// <summary>
    /// Keeps the horizontal offset. The content must exist, which both callers test first.
    /// </summary>
    private static void SetOffset(RecyclingListView list, float y) => list.content!.anchoredPosition = new Vector2(list.content.anchoredPosition.X, y);

    private void KillScroll()
    {
        _scroll?.Kill();
        _scroll = null;
    }

    private UILeaderBoardItem? VisibleRowOf(LeaderBoardPlayerData entry)
    {
        if (_list is not { } list)
            return null;
        // Both ends are included, and a row in the range may be missing, hence the null tests in
        // the loops over it.
        var (first, last) = list.VisibleRange;
        for (var i = first; i <= last; i++)
        {
            // Matches the entry object itself, so a row still holding an older object for the same
            // player is not found.
            if (list.GetRow(i)?.GetComponent<UILeaderBoardItem>() is { } item && ReferenceEquals(item.Data, entry))
                return item;
        }

        return null;
    }

    private void OnHeadDownloaded(int userId, string snsId, ITexture head)
    {
        if (_list is not { } list)
            return;
        var (first, last) = list.VisibleRange;
        for (var i = first; i <= last; i++)
        {
            // Rows are matched by player ID, and the first match ends the search. A player who is
            // out of view is passed over; the row asks for the picture when it is filled with that
            // entry.
            if (list.GetRow(i)?.GetComponent<UILeaderBoardItem>() is { Data.ID: var id } item && id == userId)
            {
                item.RefreshFBHead(head);
                return;
            }
        }
    }

    private void OnPlayerHeadChanged(int headId)
    {
        // The new number is not passed on, because RefreshHead reads the player's present picture
        // from the user data. Nothing happens when the row is out of view.
        if (Service.LeaderBoardData?.SelfLeaderBoardPlayerData is { } self && VisibleRowOf(self) is { } row)
            row.RefreshHead(CanDownloadHeads);
    }

    private void RefreshVisibleHeads()
    {
        if (_list is not { } list)
            return;
        var (first, last) = list.VisibleRange;
        for (var i = first; i <= last; i++)
            list.GetRow(i)?.GetComponent<UILeaderBoardItem>()?.RefreshHead(CanDownloadHeads);
    }

    private void OnSelfPlayerRankChanged(LeaderBoardPlayerData self, LeaderBoardPlayerData exchanged, Action completion)
    {
        // Ends an earlier move first, which runs its completion before the field takes the new
        // one.
        StopRankAnim();

        // A panel that cannot show the move lets the service finish at once, so the robots do not stay paused.
        if (!gameObject.activeInHierarchy)
        {
            completion();
            return;
        }

        // Stored before the coroutine starts, so whichever way the move ends finds it.
        _rankAnimCompletion = completion;
        _rankAnim = StartCoroutine(RankChangeAnim(self, exchanged));
    }

    /// <summary>Ends a running rank animation; its completion runs all the same.</summary>
    private void StopRankAnim()
    {
        if (_rankAnim is { } running)
        {
            _rankAnim = null;
            StopCoroutine(running);
        }

        // Runs even when no move is under way, so it also stops a scroll begun by the top or me
        // button.
        KillScroll();
        if (_animItem is { } anim)
        {
            // The tweens go first; one still alive would overwrite the scale set next.
            anim.Content?.KillTweens();
            anim.Content?.localScale = Vector3.One;
            anim.gameObject.SetActive(false);
        }

        if (_hideSelfRow)
        {
            // Cleared before the refresh, since RenderRow reads it to decide whether the player's
            // row shows.
            _hideSelfRow = false;
            _list?.Refresh();
        }

        if (_rankAnimCompletion is { } completion)
        {
            // Emptied before the call, so code reached from the completion that comes back here
            // finds nothing left to run.
            _rankAnimCompletion = null;
            completion();
            // The service may already be gone when the panel is disabled during shutdown, so it is
            // touched only while it exists.
            if (LeaderBoardService.HasInstance)
                Service.DownloadFacebookHeadEnable = true;
        }
    }

    private IEnumerator RankChangeAnim(LeaderBoardPlayerData self, LeaderBoardPlayerData exchanged)
    {
        var service = Service;
        service.DownloadFacebookHeadEnable = false;
        // Starts from the player's present place. An entry missing from the view gives index -1,
        // which clamps to the top; the row search after the pause then fails and the move is
        // finished.
        JumpTo(View.IndexOf(self));
        yield return null;

        var row = VisibleRowOf(self);
        // Without a row to copy there is nothing to animate, but the completion must still run, so
        // this leaves through FinishRankAnim.
        if (row is null || _animItem is not { Content: { } scaled } anim || _list?.content is not { } content)
        {
            FinishRankAnim();
            yield break;
        }

        anim.RefreshItem(self, false);
        anim.Content!.localScale = Vector3.One;
        // Adding the scroll offset turns the row's place in the content into its place in the
        // list's frame: a row at -920 with the content at 727 gives -193, where the copy must lie
        // to cover it.
        var rowTop = ((RectTransform)row.transform).anchoredPosition.Y + content.anchoredPosition.Y;
        ((RectTransform)anim.transform).anchoredPosition = new Vector2(0, rowTop);
        anim.gameObject.SetActive(true);
        anim.transform.SetAsLastSibling();
        // Set once the copy is visible, so that the copy takes over the row's place within one
        // frame and the player does not appear twice.
        _hideSelfRow = true;
        _list.Refresh();
        // The copy stays where it is while the list moves to the place of the exchanged entry,
        // which makes the player's row seem to travel.
        ScrollTo(View.IndexOf(exchanged), RankScrollSeconds);

        // The steps take 2/15, 3/15, 8/15, 1.5/15, 1.5/15 and 1/15 s, 17/15 or about 1.13 s in
        // all. The self tag is off from the end of the first step until the last.
        yield return Scale(scaled, 0.9f, 2f / 15f);
        anim.RefreshSelfTagActive(false);
        yield return Scale(scaled, 1.2f, 0.2f);
        yield return new WaitForSeconds(8f / 15f);
        yield return Scale(scaled, 1.4f, 0.1f);
        yield return Scale(scaled, 0.9f, 0.1f);
        anim.RefreshSelfTagActive(true);
        yield return Scale(scaled, 1f, 1f / 15f);
        FinishRankAnim();
    }

    private static WaitForSeconds Scale(RectTransform target, float to, float seconds)
    {
        // The tween runs by itself; the returned wait has the same length, so yielding it holds
        // the next step back until this one is due to end.
        target.TweenScale(to, seconds);
        return new WaitForSeconds(seconds);
    }

    private void FinishRankAnim()
    {
        _rankAnim = null;
        _animItem?.gameObject.SetActive(false);
        // Must be false before the list refresh below, or the player's row would stay hidden.
        _hideSelfRow = false;
        KillScroll();
        var completion = _rankAnimCompletion;
        _rankAnimCompletion = null;
        completion?.Invoke();
        // Comes after the completion, so the player's index is taken from whatever order the view
        // list has by then.
        JumpTo(SelfIndex());
        _list?.Refresh();
        RefreshVisibleHeads();
        Service.DownloadFacebookHeadEnable = true;
    }

    /// <summary>The panel at the screen's bottom-left corner: header with the countdown and the tiers button, the list,
    /// the floating buttons and the tiers popup beside it.</summary>
    public static UILeaderBoardPanel Build(RectTransform parent)
    {
        var size = new Vector2(560, 600);
        var back = UIFactory.Panel(PanelName, parent, MainScreenArt.Load("Panels/LeftContentBgSprite_1.png", new Vector4(60)), size);
        var rt = back.rectTransform;
        rt.Place(Vector2.Zero, new Vector2(24, 24), size);
        var panel = rt.Add<UILeaderBoardPanel>();

        // The frame's art is see-through; the list reads better over a solid backing.
        var backing = UIFactory.Image("Backing", rt, null, new Color(0.13f, 0.33f, 0.66f, 0.82f));
        backing.rectTransform.Stretch();
        backing.rectTransform.sizeDelta = new Vector2(-16, -16);
        backing.raycastTarget = false;

        var icon = UIFactory.Image("LeaderBoardIcon", rt, MainScreenArt.Load("Icons/icon_leaderboard.png"));
        icon.rectTransform.Place(new Vector2(0, 1), new Vector2(22, -14), new Vector2(72, 72));
        icon.raycastTarget = false;
        var title = UIFactory.Label("LeaderBoardTitle", rt, "Weekly", 34, TextAlignment.MiddleLeft, Color.White);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(102, -12), new Vector2(220, 44));
        title.raycastTarget = false;
        panel._countdownTMP = UIFactory.Label("LeaderBoardCountdown", rt, string.Empty, 26, TextAlignment.MiddleLeft, new Color(1f, 0.9f, 0.45f));
        panel._countdownTMP.rectTransform.Place(new Vector2(0, 1), new Vector2(102, -54), new Vector2(260, 34));
        panel._countdownTMP.raycastTarget = false;
        var reward = MainScreenArt.RoundButton(rt, RewardButtonName, "Icons/icon_gift.png", string.Empty, "Buttons/button_round_orange_normal.png");
        reward.rectTransform.Place(Vector2.One, new Vector2(-18, -10), new Vector2(80, 85));
        panel._rewardButton = reward;

        var list = UIFactory.ScrollView<RecyclingListView>(ListName, rt, Vector2.Zero);
        list.rectTransform.anchorMin = Vector2.Zero;
        list.rectTransform.anchorMax = Vector2.One;
        list.rectTransform.offsetMin = new Vector2(16, 18);
        // With the insets above, the list gets 560 - 32 = 528 by 600 - 122 = 478 units; the 104 at
        // the top leaves room for the header.
        list.rectTransform.offsetMax = new Vector2(-16, -104);
        list.horizontal = false;
        // Must agree with the template's height, because OffsetOf works out positions from this
        // value and not from the rows.
        list.rowHeight = UILeaderBoardItem.RowHeight;
        var template = UILeaderBoardItem.Build(list.rectTransform, UILeaderBoardItem.RowName);
        template.gameObject.SetActive(false);
        list.rowTemplate = (RectTransform)template.transform;
        panel._list = list;

        // A child of the list and not of its scrolling content, so it stays put while the rows
        // move.
        var anim = UILeaderBoardItem.Build(list.rectTransform, AnimItemName);
        var animRt = (RectTransform)anim.transform;
        // Anchored and pivoted at the top edge, so its y counts from the top of the list, as
        // RankChangeAnim's position does.
        animRt.anchorMin = new Vector2(0, 1);
        animRt.anchorMax = new Vector2(1, 1);
        animRt.pivot = new Vector2(0.5f, 1);
        animRt.sizeDelta = new Vector2(0, UILeaderBoardItem.RowHeight);
        anim.gameObject.SetActive(false);
        panel._animItem = anim;

        (panel._topButton, panel._topButtonGroup) = FloatingButton(list.rectTransform, TopButtonName, "Top", new Vector2(-8, -8), Vector2.One, -MathF.PI / 2);
        (panel._meButton, panel._meButtonGroup) = FloatingButton(list.rectTransform, MeButtonName, "Me", new Vector2(-8, 8), new Vector2(1, 0), MathF.PI / 2);

        panel._rewardPanel = UILeaderBoardRewardPanel.Build(parent, rt);
        return panel;
    }

    /// <summary>
    /// Makes the button and the canvas group whose alpha the fade drives. A turn of -90 degrees
    /// points the left-facing arrow up and +90 points it down; only the icon is turned, so the
    /// caption stays level.
    /// </summary>
    private static (UIButtonPro, CanvasGroup) FloatingButton(RectTransform parent, string name, string caption, Vector2 position, Vector2 anchor, float turn)
    {
        var button = MainScreenArt.RoundButton(parent, name, "Icons/icon_back.png", string.Empty, "Buttons/button_round_blue_normal.png");
        button.rectTransform.Place(anchor, position, new Vector2(84, 88));

        // The back arrow turned to point up the list or down it.
        button.transform.Find("Icon")?.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        var label = UIFactory.Label("Label", button.rectTransform, caption, 26, TextAlignment.MiddleCenter, Color.White);
        label.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(84, 30));
        label.raycastTarget = false;
        return (button, button.rectTransform.Add<CanvasGroup>());
    }
}
