/*
 * Shows the result of a season whose ranks and coins are already worked out; it only reads them.
 * BuildTemplate creates the objects and stores them in the fields, and OnInit fills these at each
 * opening: it reports the showing, writes the player's own result, fills the podium and hands the
 * remaining rewarded entries to the list through _rows. Scrolling fades the Top and Me buttons in
 * and out, and OnUpdate hides them after a pause. While open, the dialog listens for downloaded
 * pictures; OnRecycle ends that and stops a running scroll.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.LeaderBoardPanel;
using Spotters.Game.Meta.Social;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.LeaderBoard.Season;

/// <summary>A settled season: the first three on a podium, the other rewarded entries in a list, and the player's own
/// result. The settlement waits for it to close before paying.</summary>
public sealed class UILeaderBoardRewardDialog : DialogBase
{
    public const string CloseButtonName = "CloseButton";
    public const string ListName = "ResultList";
    public const string TopButtonName = "ResultTopButton";
    public const string MeButtonName = "ResultMeButton";
    public const string RewardFormat = "Rank {0} Reward {1}";
    public const string NoRewardText = "You did not win any prize this time. Good luck in the new tournament!";
    public const string ClickFrom = "page";
    /// <summary>
    /// The podium takes ranks 1 to 3, so the list's first row is rank 4 at the earliest.
    /// </summary>
    public const int ListFromRank = 4;

    private static readonly System.Text.CompositeFormat s_reward = System.Text.CompositeFormat.Parse(RewardFormat);

    public UIButtonPro? _closeButton;
    public UILastLeaderBoardItem? _rank1;
    public UILastLeaderBoardItem? _rank2;
    public UILastLeaderBoardItem? _rank3;
    public RecyclingListView? _list;
    public Text? _resultTMP;
    public RawImage? _selfHead;
    public RectTransform? _selfLoading;
    public Text? _selfScoreTMP;
    public UIButtonPro? _topButton;
    public CanvasGroup? _topButtonGroup;
    public UIButtonPro? _meButton;
    public CanvasGroup? _meButtonGroup;

    /// <summary>
    /// Replaced at each opening. The list's itemCount, RenderRow and the Me button's search all go
    /// by its indexes, so a change needs a new itemCount and a Refresh.
    /// </summary>
    private List<LeaderBoardPlayerData> _rows = [];
    private bool _selfInList;
    /// <summary>
    /// The last reported position; 0 stands for none yet.
    /// </summary>
    private float _lastScrollY;
    private double _lastButtonRefreshTime;
    private FloatingButton? _top;
    private FloatingButton? _me;
    private Tween? _scroll;

    public string ResultText => _resultTMP?.text ?? string.Empty;

    public bool SelfInList => _selfInList;

    public IReadOnlyList<LeaderBoardPlayerData> Rows => _rows;

    public UILastLeaderBoardItem?[] Podium => [_rank1, _rank2, _rank3];

    public bool IsMeButtonShown => _me?.IsShown ?? false;

    /// <summary>
    /// Can run again on the same instance, so the button wrappers are made once and only reset, and
    /// what the last showing left behind is overwritten.
    /// </summary>
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _top ??= new FloatingButton(_topButton, _topButtonGroup);
        _me ??= new FloatingButton(_meButton, _meButtonGroup);
        _top.Reset();
        _me.Reset();
        _lastScrollY = 0;

        var season = LeaderBoardService.Instance.LeaderBoardData;
        var self = season?.GetSelfPlayerLeaderBoardData();
        // Without a player entry the report carries rank -1, score -1 and 0 coins, while the
        // screen shows score 0 and the no-prize text.
        var (rank, score, coins) = self is null ? (-1, -1, 0) : (self.Rank, self.PlayerScore, self.RewardCoinNum);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowRankResult).ShowRankResult(rank, score, coins).Send();
        if (GameService.Instance.UserData is { } user)
        {
            user.UmengEventData.ShowLeaderBoardRewardTimes += 1;
            TrackService.Instance.ShowLeaderBoardReward(user.UmengEventData.ShowLeaderBoardRewardTimes);
        }

        RefreshSelfHead();
        _selfScoreTMP?.text = (self?.PlayerViewScore ?? 0).ToString(CultureInfo.InvariantCulture);
        // Rank 5 with 300 coins reads "Rank 5 Reward 300"; 0 coins or no entry gives NoRewardText.
        _resultTMP?.text = self is { RewardCoinNum: not 0 } ? string.Format(CultureInfo.InvariantCulture, s_reward, rank, coins) : NoRewardText;

        // Index 0 goes to _rank1, and so on. Three nulls take the place of a missing season, so
        // the loop hides the podium places instead of failing.
        var top = season?.GetTopThreeLeaderBoardPlayerData() ?? new LeaderBoardPlayerData?[3];
        UILastLeaderBoardItem?[] podium = [_rank1, _rank2, _rank3];
        for (var i = 0; i < 3; i++)
        {
            podium[i]?.gameObject.SetActive(top[i] is not null);
            if (top[i] is { } entry)
                podium[i]?.RefreshItem(entry);
        }

        _rows = season?.GetLeaderBoardPlayerDataWithReward(ListFromRank) ?? [];
        if (_list is { } list)
        {
            list.renderItem = RenderRow;
            list.itemCount = _rows.Count;
            list.Refresh();
            list.SetOnlyValueChangedListener(OnScrollValueChanged);
        }

        _selfInList = self is { RewardCoinNum: > 0 };
        _closeButton?.onClick = Close;
        _topButton?.onClick = OnTopButtonClicked;
        _meButton?.onClick = OnMeButtonClicked;
        // Removing first keeps a single subscription if OnInit runs twice without OnRecycle;
        // removing a handler that is not there does nothing.
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnHeadDownloaded;
    }

    /// <summary>
    /// The event belongs to a singleton, so without the removal a recycled dialog would go on being
    /// called, and a running tween would go on moving its list.
    /// </summary>
    public override void OnRecycle()
    {
        base.OnRecycle();
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
        _top?.Reset();
        _me?.Reset();
        _scroll?.Kill();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (World.Time.RealtimeSinceStartup - _lastButtonRefreshTime > UILeaderBoardPanel.ButtonIdleSeconds)
        {
            _top?.Fade(false);
            _me?.Fade(false);
        }
    }

    /// <summary>
    /// A rising y shows Top and hides Me, a falling or equal one the reverse: from 0.5 to 0.6 Top
    /// fades in, from 0.6 to 0.4 Me does. Me is left alone for a player without coins. When the
    /// last position is 0 the report is only recorded, so the first one after opening fades neither
    /// button.
    /// </summary>
    public void OnScrollValueChanged(Vector2 position)
    {
        var y = position.Y;
        if (_lastScrollY != 0)
        {
            _lastButtonRefreshTime = World.Time.RealtimeSinceStartup;
            var up = y > _lastScrollY;
            _top?.Fade(up);
            if (_selfInList)
                _me?.Fade(!up);
        }

        _lastScrollY = y;
    }

    private void RenderRow(GameObject row, int index)
    {
        if (index < _rows.Count && row.GetComponent<UILastLeaderBoardItem>() is { } item)
            item.RefreshItem(_rows[index]);
    }

    private void RefreshSelfHead()
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        DialogUtil.RefreshHead(_selfHead, user.PlayerHeadId, 0, user.FaceBookSnsId, out var loading);
        _selfLoading?.gameObject.SetActive(loading);
    }

    /// <summary>
    /// Only visible rows are searched, both ends of the range included, up to the first match; a
    /// row scrolled in later picks its picture in RefreshItem.
    /// </summary>
    private void OnHeadDownloaded(int userId, string snsId, ITexture head)
    {
        if (_list is { } list)
        {
            var (first, last) = list.VisibleRange;
            for (var i = first; i <= last; i++)
            {
                if (list.GetRow(i)?.GetComponent<UILastLeaderBoardItem>() is { Data.ID: var id } item && id == userId)
                {
                    item.RefreshFBHead(head);
                    break;
                }
            }
        }

        // Podium places are not list rows and are checked apart; one that was never filled has
        // null Data and does not match.
        foreach (var podium in new[] { _rank1, _rank2, _rank3 })
        {
            if (podium is { Data.ID: var id } && id == userId)
                podium.RefreshFBHead(head);
        }

        // The player's own picture is recognised by SNS id, not by user id, and is chosen again
        // through RefreshSelfHead instead of taking the texture from the event.
        if (GameService.Instance.UserData is { } user && string.Equals(user.FaceBookSnsId, snsId, StringComparison.Ordinal))
            RefreshSelfHead();
    }

    private void OnTopButtonClicked()
    {
        QovEventTrackHelper.Get(QovEventNameConstant.ClickLeaderButton).ClickLeaderButton(ClickFrom).Send();
        ScrollTo(0);
    }

    private void OnMeButtonClicked()
    {
        QovEventTrackHelper.Get(QovEventNameConstant.ClickMeButton).ClickMeButton(ClickFrom).Send();
        // A row index, not a rank: with each rank from 4 on rewarded, rank 12 is index 8. A player
        // who is not among the rows gives -1, and the list stays where it is.
        var index = _rows.FindIndex(e => e.IsSelfPlayer);
        if (index >= 0)
            ScrollTo(index);
    }

    /// <summary>
    /// Moves the content in one second from where it is now. The earlier tween and any remaining
    /// scroll movement are stopped first, or they would pull against the new one.
    /// </summary>
    private void ScrollTo(int index)
    {
        if (_list is not { content: { } content } list)
            return;
        _scroll?.Kill();
        list.StopMovement();
        // Index 8 with rows of 96 and no spacing gives 768.
        var y = index * (list.rowHeight + list.spacing);
        _scroll = Tweens.To(() => content.anchoredPosition.Y, v => list.MoveContentTo(new Vector2(content.anchoredPosition.X, v)), y, 1f)
            .SetEase(Ease.OutCubic).SetTarget(this);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILeaderBoardRewardDialog>(parent, DialogID.DialogID_UILeaderBoardRewardDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1500, 1000)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        const string art = "Assets/GameResources/Art/";

        DialogTemplate.Ribbon(panel, 760);
        var title = UIFactory.Label("Title", panel, "Weekly results", 56, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 15), new Vector2(700, 90));

        var podium = UIFactory.Element("Podium", panel);
        podium.Place(new Vector2(0, 1), new Vector2(40, -110), new Vector2(720, 470));
        // Rank 2 gives Assets/GameResources/Art/Trophies/Rank2Sprite.png.
        Sprite? Trophy(int rank) => DialogArt.Load(art + $"Trophies/Rank{rank.ToString(CultureInfo.InvariantCulture)}Sprite.png");
        // First place stands highest, in the middle; second and third sit 240 to either side, 50
        // and 70 lower, with smaller pictures.
        dialog._rank1 = UILastLeaderBoardItem.BuildPodium(podium, "Rank1", new Vector2(0, 0), 150, Trophy(1));
        dialog._rank2 = UILastLeaderBoardItem.BuildPodium(podium, "Rank2", new Vector2(-240, -50), 120, Trophy(2));
        dialog._rank3 = UILastLeaderBoardItem.BuildPodium(podium, "Rank3", new Vector2(240, -70), 110, Trophy(3));

        var list = UIFactory.ScrollView<RecyclingListView>(ListName, panel, new Vector2(680, 740));
        list.rectTransform.Place(new Vector2(1, 1), new Vector2(-40, -120), new Vector2(680, 740));
        list.horizontal = false;
        list.rowHeight = UILastLeaderBoardItem.RowHeight;
        var listBack = UIFactory.Image("ListBack", list.rectTransform, null, new Color(0, 0, 0, 0.12f));
        listBack.rectTransform.Stretch();
        listBack.raycastTarget = false;
        // Moved to the start of the sibling order so that it draws behind the rest of the list.
        listBack.transform.SetAsFirstSibling();
        var row = UILastLeaderBoardItem.BuildRow(list.rectTransform);
        row.gameObject.SetActive(false);
        list.rowTemplate = (RectTransform)row.transform;
        dialog._list = list;
        (dialog._topButton, dialog._topButtonGroup) = Floating(list.rectTransform, TopButtonName, "Top", Vector2.One, new Vector2(-8, -8));
        (dialog._meButton, dialog._meButtonGroup) = Floating(list.rectTransform, MeButtonName, "Me", new Vector2(1, 0), new Vector2(-8, 8));

        var mine = UIFactory.Element("SelfResult", panel);
        mine.Place(new Vector2(0, 0), new Vector2(40, 150), new Vector2(720, 220));
        var frame = UIFactory.Image("HeadFrame", mine, DialogArt.Load(art + "Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, 150));
        dialog._selfHead = UIFactory.RawImage("SelfHead", frame.rectTransform, null);
        // 126 is 84% of the 150 frame, the same share the rows and podium places use.
        dialog._selfHead.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(126, 126));
        var spinner = UIFactory.Image("LoadingHead", frame.rectTransform, DialogArt.Load(art + "Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        spinner.gameObject.SetActive(false);
        dialog._selfLoading = spinner.rectTransform;
        dialog._resultTMP = UIFactory.Label("ResultText", mine, string.Empty, 40, TextAlignment.MiddleLeft, brown);
        // NoRewardText is too long for one line of this width.
        dialog._resultTMP.wrap = true;
        dialog._resultTMP.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, 30), new Vector2(540, 130));
        var scoreLabel = UIFactory.Label("SelfScoreLabel", mine, "Score", 32, TextAlignment.MiddleLeft, brown);
        scoreLabel.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, -60), new Vector2(120, 50));
        dialog._selfScoreTMP = UIFactory.Label("SelfScoreText", mine, string.Empty, 36, TextAlignment.MiddleLeft, brown);
        dialog._selfScoreTMP.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, -60), new Vector2(300, 50));

        dialog._closeButton = DialogTemplate.Button(panel, CloseButtonName, "OK", new Vector2(320, 110));
        dialog._closeButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-340, 30), new Vector2(320, 110));
        return dialog.gameObject;
    }

    /// <summary>
    /// The parent passed in is the list itself, not its content, so the button keeps its corner
    /// while the rows scroll. The CanvasGroup goes to FloatingButton together with the button.
    /// </summary>
    private static (UIButtonPro, CanvasGroup) Floating(RectTransform parent, string name, string caption, Vector2 anchor, Vector2 at)
    {
        var button = DialogTemplate.Button(parent, name, caption, new Vector2(110, 70), DialogArt.ButtonBlue);
        button.rectTransform.Place(anchor, at, new Vector2(110, 70));
        return (button, button.rectTransform.Add<CanvasGroup>());
    }
}
