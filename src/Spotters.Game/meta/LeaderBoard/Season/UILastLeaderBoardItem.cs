/*
 * Builds and fills one entry of a finished season, either as a list row or as a podium place.
 * BuildRow and BuildPodium create the objects and store them in the same fields, but a podium
 * leaves the row's background, score and reward boxes and titles null, so the code that fills them
 * checks for null. RefreshItem keeps the entry in Data, writes its texts and colours, and ends in
 * RefreshHead, which chooses the picture from Data. RefreshFBHead replaces that picture later
 * without touching the rest.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

using ImageType = Spotters.Engine.UI.ImageType;

namespace Spotters.Game.Meta.LeaderBoard.Season;

/// <summary>A row of a settled season: rank, picture, name, score and the coins won; a podium row shows the score
/// under a star.</summary>
public sealed class UILastLeaderBoardItem : Behaviour
{
    public const string RowName = "LastLeaderBoardItem";
    /// <summary>
    /// UILeaderBoardRewardDialog gives this to the list as its rowHeight too, and its scroll target
    /// is computed from that, so the row and the list must keep one height.
    /// </summary>
    public const float RowHeight = 96f;
    public const string FirstPodiumScoreFormat = "<size=160%><sprite=3></size> <voffset=0.1em>{0}</voffset>";
    /// <summary>
    /// Used for the podium ranks other than 1: a score of 1250 at rank 2 becomes a star at 170%
    /// size followed by a slightly raised 1250.
    /// </summary>
    public const string PodiumScoreFormat = "<size=170%><sprite=3></size> <voffset=0.13em>{0}</voffset>";

    private static readonly System.Text.CompositeFormat s_first = System.Text.CompositeFormat.Parse(FirstPodiumScoreFormat);
    private static readonly System.Text.CompositeFormat s_podium = System.Text.CompositeFormat.Parse(PodiumScoreFormat);

    public RawImage? _headImage;
    public Image? _bgImage;
    public Image? _rankBgImage;
    public Image? _scoreBgImage;
    public Image? _rewardBgImage;
    public Text? _scoreTMP;
    public Text? _rewardNumTMP;
    public Text? _rankTMP;
    public Text? _nameTMP;
    public Text? _scoreTitleTMP;
    public Text? _rewardTitleTMP;
    public RectTransform? _loadingHead;
    /// <summary>
    /// Set by BuildPodium before the first refresh; it selects the star text and keeps the podium
    /// labels' own materials.
    /// </summary>
    public bool _isPodium;

    /// <summary>
    /// Null until the first RefreshItem. A reused row gets a new entry here, so a downloaded
    /// picture is matched against Data.ID at the time it arrives.
    /// </summary>
    public LeaderBoardPlayerData? Data { get; private set; }

    public bool IsLoadingHead => _loadingHead is { gameObject.activeSelf: true };

    public string ScoreText => _scoreTMP?.text ?? string.Empty;

    public string RewardText => _rewardNumTMP?.text ?? string.Empty;

    public string NameText => _nameTMP?.text ?? string.Empty;

    /// <summary>
    /// Sets what depends on the entry in the own and the other case alike, because a row may have
    /// shown somebody else before. A null entry throws before Data changes.
    /// </summary>
    public void RefreshItem(LeaderBoardPlayerData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Data = entry;
        var own = entry.IsSelfPlayer;
        var config = UIConfigService.Instance;
        Sprite(_bgImage, own ? "leaderboard_self_player_bg" : "leaderboard_other_player_bg");
        Sprite(_rankBgImage, own ? "leaderboard_self_player_rank_bg" : "leaderboard_other_player_rank_bg");
        if (_rewardBgImage is not null)
        {
            Sprite(_scoreBgImage, own ? "leaderboard_self_player_score_bg" : "leaderboard_other_player_score_bg");
            Sprite(_rewardBgImage, own ? "leaderboard_self_player_score_bg" : "leaderboard_other_player_score_bg");
        }

        // Colours only the name and the two titles; score, reward and rank labels are told apart
        // by material below, in rows only.
        var color = own ? config.ColorSetting.SelfPlayerLeaderBoardScoreColor : config.ColorSetting.OtherPlayerLeaderBoardScoreColor;
        _nameTMP?.color = color;
        _scoreTitleTMP?.color = color;
        _rewardTitleTMP?.color = color;
        if (!_isPodium)
        {
            var material = own ? config.MaterialSetting.LeaderBoardSelfPlayerTMP : config.MaterialSetting.LeaderBoardOtherPlayerTMP;
            _rewardNumTMP?.SetMaterial(material);
            _scoreTMP?.SetMaterial(material);
            _rankTMP?.SetMaterial(material);
        }

        _rankTMP?.text = entry.Rank.ToString(CultureInfo.InvariantCulture);
        _scoreTMP?.text = _isPodium
            ? string.Format(CultureInfo.InvariantCulture, entry.Rank == 1 ? s_first : s_podium, entry.PlayerViewScore)
            : entry.PlayerViewScore.ToString(CultureInfo.InvariantCulture);
        _rewardNumTMP?.text = entry.RewardCoinNum.ToString(CultureInfo.InvariantCulture);
        _nameTMP?.text = GameService.Instance.GetUserName(entry.ID, own);
        RefreshHead();
    }

    public void RefreshHead()
    {
        if (Data is not { } entry)
            return;
        var user = GameService.Instance.UserData;
        // The player's ids come from the user data, anybody else's from the entry and the stored
        // user info. Either source can be missing: the SNS id is then null, and a missing user
        // gives head 0.
        var snsId = entry.IsSelfPlayer ? user?.FaceBookSnsId : DataManager.Instance.GetLeaderBoardUserInfo(entry.ID)?.SnsId;
        var headId = entry.IsSelfPlayer ? user?.PlayerHeadId ?? 0 : entry.HeadId;
        DialogUtil.RefreshLeaderBoardHead(entry, _headImage, snsId, headId, out var loading, true);
        if (loading)
        {
            // A built-in avatar fills the picture during loading. LoadPlayerHead runs the callback
            // before it returns, so the row cannot have been given another entry meanwhile. The
            // player gets avatar 0 here, and a negative HeadId is raised to 0, so -1 loads avatar
            // 0 too; an id without an avatar yields null and leaves the picture alone.
            LeaderBoardService.Instance.LoadPlayerHead(Math.Max(0, entry.IsSelfPlayer ? 0 : entry.HeadId), head =>
            {
                if (head is not null && _headImage is not null)
                    _headImage.texture = head;
            });
        }

        // With no SNS id there is no picture to wait for, so the spinner stays hidden even when
        // loading is true.
        _loadingHead?.gameObject.SetActive(loading && !string.IsNullOrEmpty(snsId));
    }

    /// <summary>A reported picture, set when both it and the row's picture exist.</summary>
    public void RefreshFBHead(ITexture? head)
    {
        if (head is null || _headImage is null)
            return;
        _headImage.texture = head;
        _loadingHead?.gameObject.SetActive(false);
    }

    private static void Sprite(Image? image, string key)
    {
        if (image is not null)
            image.sprite = DialogArt.Load(UIConfigService.Instance.CommonSpriteSetting.GetSprite(key).Path, new Vector4(40));
    }

    public static UILastLeaderBoardItem BuildRow(Transform parent)
    {
        var rt = UIFactory.Element(RowName, parent);
        rt.sizeDelta = new Vector2(0, RowHeight);
        var item = rt.Add<UILastLeaderBoardItem>();
        var ink = Color.White;
        item._bgImage = UIFactory.Image("Bg", rt);
        item._bgImage.type = ImageType.Sliced;
        item._bgImage.rectTransform.Stretch();
        // Set after Stretch, so the size counts relative to the row: 8 less each way, which makes
        // the background 88 high in a row of 96.
        item._bgImage.rectTransform.sizeDelta = new Vector2(-8, -8);
        item._bgImage.raycastTarget = false;
        item._rankBgImage = UIFactory.Image("RankBg", rt);
        item._rankBgImage.type = ImageType.Sliced;
        item._rankBgImage.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(70, 70));
        item._rankBgImage.raycastTarget = false;
        item._rankTMP = UIFactory.Label("RankText", item._rankBgImage.rectTransform, string.Empty, 30, TextAlignment.MiddleCenter, ink);
        item._rankTMP.rectTransform.Stretch();
        (item._headImage, item._loadingHead) = Head(rt, new Vector2(0, 0.5f), new Vector2(96, 0), 74);
        item._nameTMP = UIFactory.Label("NameText", rt, string.Empty, 24, TextAlignment.MiddleLeft, ink);
        // Names are shown literally, so markup typed into one cannot change its size or colour.
        item._nameTMP.richText = false;
        item._nameTMP.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(178, 0), new Vector2(160, 50));
        item._scoreBgImage = UIFactory.Image("ScoreBg", rt);
        item._scoreBgImage.type = ImageType.Sliced;
        // Score and reward boxes hang from the right edge. Their offsets differ by 166 and each is
        // 140 wide, which leaves 26 between them; the titles repeat the same horizontal offsets
        // and widths to stay in line with their boxes.
        item._scoreBgImage.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-190, -8), new Vector2(140, 50));
        item._scoreTMP = UIFactory.Label("ScoreText", item._scoreBgImage.rectTransform, string.Empty, 28, TextAlignment.MiddleCenter, ink);
        item._scoreTMP.rectTransform.Stretch();
        item._scoreTitleTMP = UIFactory.Label("ScoreTitle", rt, "Score", 20, TextAlignment.MiddleCenter, ink);
        item._scoreTitleTMP.rectTransform.Place(new Vector2(1, 1), new Vector2(-190, -2), new Vector2(140, 26));
        item._rewardBgImage = UIFactory.Image("RewardBg", rt);
        item._rewardBgImage.type = ImageType.Sliced;
        item._rewardBgImage.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, -8), new Vector2(140, 50));
        item._rewardNumTMP = UIFactory.Label("RewardText", item._rewardBgImage.rectTransform, string.Empty, 28, TextAlignment.MiddleCenter, ink);
        item._rewardNumTMP.rectTransform.Stretch();
        item._rewardTitleTMP = UIFactory.Label("RewardTitle", rt, "Reward", 20, TextAlignment.MiddleCenter, ink);
        item._rewardTitleTMP.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -2), new Vector2(140, 26));
        NoHits(rt);
        return item;
    }

    /// <summary>A podium place: the picture over the name, the score under a star and the coins won.</summary>
    public static UILastLeaderBoardItem BuildPodium(RectTransform parent, string name, Vector2 at, float headSize, Sprite? trophy)
    {
        var rt = UIFactory.Element(name, parent);
        rt.Place(new Vector2(0.5f, 1), at, new Vector2(260, 330));
        var item = rt.Add<UILastLeaderBoardItem>();
        item._isPodium = true;
        var ink = Color.White;
        var badge = UIFactory.Image("Trophy", rt, trophy);
        badge.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(70, 70));
        (item._headImage, item._loadingHead) = Head(rt, new Vector2(0.5f, 1), new Vector2(0, -60), headSize);
        item._rankBgImage = UIFactory.Image("RankBg", rt);
        item._rankBgImage.type = ImageType.Sliced;
        // Follows the picture's left edge: with a head size of 150 the offset is -75 + 6 = -69.
        item._rankBgImage.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-(headSize / 2) + 6, -56), new Vector2(52, 52));
        item._rankTMP = UIFactory.Label("RankText", item._rankBgImage.rectTransform, string.Empty, 28, TextAlignment.MiddleCenter, ink);
        item._rankTMP.rectTransform.Stretch();
        item._nameTMP = UIFactory.Label("NameText", rt, string.Empty, 26, TextAlignment.MiddleCenter, ink);
        item._nameTMP.richText = false;
        // The lines below the picture move with its size. At 150 the picture runs from -60 to
        // -210, the name starts at -220, the score at -260 and the coins near -303.
        item._nameTMP.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70 - headSize), new Vector2(250, 36));
        item._scoreTMP = UIFactory.Label("ScoreText", rt, string.Empty, 26, TextAlignment.MiddleCenter, new Color(0.85f, 0.45f, 0.05f));
        // The sprite tag in the podium formats needs this table; row scores are plain numbers and
        // go without.
        item._scoreTMP.spriteTable = DialogArt.LoadTextSprites();
        item._scoreTMP.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110 - headSize), new Vector2(250, 44));
        var coin = UIFactory.Image("RewardCoin", rt, DialogArt.Load("Assets/GameResources/Art/Coins/icon_coin.png"));
        coin.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-50, -154 - headSize), new Vector2(34, 34));
        item._rewardNumTMP = UIFactory.Label("RewardText", rt, string.Empty, 28, TextAlignment.MiddleLeft, new Color(0.35f, 0.2f, 0.1f));
        item._rewardNumTMP.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(45, -152 - headSize), new Vector2(120, 38));
        NoHits(rt);
        return item;
    }

    /// <summary>
    /// Keeps rows and podium places from catching pointer input. The builders call it last, because
    /// it reaches only graphics that already exist; the spinner is inactive by then, so inactive
    /// children are asked for too.
    /// </summary>
    private static void NoHits(RectTransform rt)
    {
        var graphics = new List<Graphic>();
        rt.gameObject.GetComponentsInChildren(graphics, true);
        foreach (var graphic in graphics)
            graphic.raycastTarget = false;
    }

    /// <summary>
    /// Picture and spinner are children of the frame, the spinner last so that it draws over the
    /// picture. Both scale with the frame: 150 gives a picture of 126 and a spinner of 75. The
    /// spinner starts hidden, and RefreshHead decides when it shows.
    /// </summary>
    private static (RawImage, RectTransform) Head(RectTransform parent, Vector2 anchor, Vector2 at, float size)
    {
        var frame = UIFactory.Image("HeadFrame", parent, DialogArt.Load("Assets/GameResources/Art/Avatars/avatar_frame.png"));
        frame.rectTransform.Place(anchor, at, new Vector2(size, size));
        var head = UIFactory.RawImage("Head", frame.rectTransform, null);
        head.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.84f, size * 0.84f));
        var spinner = UIFactory.Image("LoadingHead", frame.rectTransform, DialogArt.Load("Assets/GameResources/Art/Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        spinner.gameObject.SetActive(false);
        return (head, spinner.rectTransform);
    }
}
