/*
 * Shows one leaderboard entry as a row and rewrites only the parts that differ from what it last
 * showed. RefreshItem compares the entry object, the rank and the score with the remembered ones,
 * and for a new entry goes on to RefreshHead, which picks between a social picture and a built-in
 * avatar. Pictures may arrive later through ShowFallbackHead or RefreshFBHead. Build creates the
 * row both for the list and for the floating copy in the rank animation, which is why everything
 * visible hangs under Content.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

using ImageType = Spotters.Engine.UI.ImageType;

namespace Spotters.Game.Meta.MainScreen.LeaderBoardPanel;

/// <summary>One row of the leaderboard list: rank (an icon for the first three), picture, name and score, in the
/// player's own colours on the player's row.</summary>
public sealed class UILeaderBoardItem : Behaviour
{
    public const string RowName = "LeaderBoardItem";
    public const float RowHeight = 92f;
    public const float NameFontSize = 22f;
    public const float CutNameFontSize = 18f;
    /// <summary>
    /// These are keys looked up in the sprite settings by SetSprite, not file paths.
    /// </summary>
    public const string SelfBg = "leaderboard_self_player_bg";
    public const string OtherBg = "leaderboard_other_player_bg";
    public const string SelfRankBg = "leaderboard_self_player_rank_bg";
    public const string OtherRankBg = "leaderboard_other_player_rank_bg";
    public const string SelfScoreBg = "leaderboard_self_player_score_bg";
    public const string OtherScoreBg = "leaderboard_other_player_score_bg";

    public RectTransform? Content;
    public Image? _bgImage;
    public Image? _rankBgImage;
    public Image? _scoreBgImage;
    public RawImage? _headImage;
    public RectTransform? _selfTag;
    public Text? _rankTMP;
    public Text? _nameTMP;
    public Text? _scoreTMP;
    public Text? _scoreTitleTMP;
    public RectTransform? _topThreeGroup;
    public RectTransform? _otherRankGroup;
    public Image? _topThreeIcon;
    public Text? _topThreeRankTMP;
    public RectTransform? _loadingHead;

    /// <summary>
    /// With the score below, remembers what the labels show. An entry object can change its rank or
    /// score in place, which comparing references alone would miss.
    /// </summary>
    private int _shownRank = -1;
    private int _shownScore = -1;

    public LeaderBoardPlayerData? Data { get; private set; }

    public bool IsLoadingHead => _loadingHead is { gameObject.activeSelf: true };

    public string NameText => _nameTMP?.text ?? string.Empty;

    public string ScoreText => _scoreTMP?.text ?? string.Empty;

    /// <summary>
    /// RefreshItem writes the same text into both labels, so a rank of 0 or below, whose visible
    /// group is the ordinary one, still reads correctly here. Without data it returns whatever the
    /// top-three label holds.
    /// </summary>
    public string RankText => (Data?.Rank ?? 0) <= 3 ? _topThreeRankTMP?.text ?? string.Empty : _rankTMP?.text ?? string.Empty;

    public bool ShowsTopThreeIcon => _topThreeGroup is { gameObject.activeSelf: true };

    /// <summary>Fills the row from <paramref name="entry"/>; <paramref name="downloadHead"/> lets a missing picture be
    /// fetched, and without <paramref name="askHead"/> (a hidden list) the row shows its built-in avatar and asks nothing.</summary>
    public void RefreshItem(LeaderBoardPlayerData entry, bool downloadHead, bool askHead = true)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Compared by reference: a new object for the same player counts as a change and redraws
        // everything, while a new name on the same object is not redrawn until Clear has run.
        var changed = !ReferenceEquals(Data, entry);
        Data = entry;
        var self = entry.IsSelfPlayer;
        var rank = entry.Rank;
        // Ranks 1 to 3 use the icon group. Rank 0, a negative rank and 4 upwards use the plain
        // one.
        var top = rank is >= 1 and <= 3;
        var config = UIConfigService.Instance;
        if (changed || rank != _shownRank)
        {
            _shownRank = rank;
            _topThreeGroup?.gameObject.SetActive(top);
            _otherRankGroup?.gameObject.SetActive(!top);
            var rankText = rank.ToString(CultureInfo.InvariantCulture);
            _rankTMP?.text = rankText;
            _topThreeRankTMP?.text = rankText;
            // When the settings give no icon for the rank, the sprite from before stays.
            if (top && _topThreeIcon is not null && config.CommonSpriteSetting.GetTopThreeRankIcon(rank) is { } icon)
                _topThreeIcon.sprite = DialogArt.Load(icon.Path);
            // Asked for with whatever rank the entry has, including one whose icon group has just
            // been hidden.
            _topThreeRankTMP?.SetMaterial(config.MaterialSetting.GetLeaderBoardTopThreeRankTMPMat(rank));
        }

        if (changed)
        {
            _nameTMP?.text = GameService.Instance.GetUserName(entry.ID, self);
            // Measures the text, so it must follow the assignment of the name.
            FitName();
            _selfTag?.gameObject.SetActive(self);
            var colors = config.ColorSetting;
            var color = self ? colors.SelfPlayerLeaderBoardScoreColor : colors.OtherPlayerLeaderBoardScoreColor;
            _nameTMP?.color = color;
            _scoreTitleTMP?.color = color;
            var material = self ? config.MaterialSetting.LeaderBoardSelfPlayerTMP : config.MaterialSetting.LeaderBoardOtherPlayerTMP;
            _rankTMP?.SetMaterial(material);
            _scoreTMP?.SetMaterial(material);
            SetSprite(_bgImage, self ? SelfBg : OtherBg);
            SetSprite(_rankBgImage, self ? SelfRankBg : OtherRankBg);
            SetSprite(_scoreBgImage, self ? SelfScoreBg : OtherScoreBg);
        }

        // Checked apart from the entry, so a score that rises on the same object updates just this
        // label.
        var score = entry.PlayerViewScore;
        if (changed || score != _shownScore)
        {
            _shownScore = score;
            _scoreTMP?.SetText($"{score}");
        }

        // The picture is requested only for a new entry. Redrawing the same entry while scrolling
        // starts no request; a caller that wants one calls RefreshHead itself.
        if (changed)
            RefreshHead(downloadHead, askHead);
    }

    /// <summary>The row's picture: the player's avatar, or the robot's profile picture through the social service;
    /// until one is at hand the built-in avatar of the entry shows, with the loading mark while a picture may come.</summary>
    public void RefreshHead(bool downloadHead, bool askHead = true)
    {
        if (Data is not { } entry)
            return;
        if (!askHead)
        {
            // The player's picture number comes from the user data, a robot's from its entry. A
            // negative number is raised to 0 before the load.
            LeaderBoardService.Instance.LoadPlayerHead(Math.Max(0, entry.IsSelfPlayer ? GameService.Instance.UserData?.PlayerHeadId ?? 0 : entry.HeadId), ShowFallbackHead);
            _loadingHead?.gameObject.SetActive(false);
            return;
        }

        var user = GameService.Instance.UserData;
        string? snsId;
        int headId;
        // The player's social id and picture number come from the user data. For others the social
        // id is looked up in the content data by entry ID, and a missing record leaves it null.
        if (entry.IsSelfPlayer)
        {
            snsId = user?.FaceBookSnsId;
            headId = user?.PlayerHeadId ?? 0;
        }
        else
        {
            snsId = DataManager.Instance.GetLeaderBoardUserInfo(entry.ID)?.SnsId;
            headId = entry.HeadId;
        }

        DialogUtil.RefreshLeaderBoardHead(entry, _headImage, snsId, headId, out var loading, downloadHead);
        // While the real picture is pending a built-in avatar fills the gap: number 0 for the
        // player, the entry's own number for a robot.
        if (loading)
            LeaderBoardService.Instance.LoadPlayerHead(Math.Max(0, entry.IsSelfPlayer ? 0 : entry.HeadId), ShowFallbackHead);
        // The mark needs both a pending load and a social id. A row without an id shows its avatar
        // with no mark, since no social picture can arrive for it.
        _loadingHead?.gameObject.SetActive(loading && !string.IsNullOrEmpty(snsId));
    }

    /// <summary>A downloaded picture for this row's entry.</summary>
    public void RefreshFBHead(ITexture head)
    {
        // Does not check whose picture this is; the caller has to match the row to the player
        // first. A null picture leaves both the present one and the loading mark alone.
        if (_headImage is null || head is null)
            return;
        _headImage.texture = head;
        _loadingHead?.gameObject.SetActive(false);
    }

    /// <summary>
    /// True shows the tag only on the player's row, while false hides it on any row. The rank
    /// animation uses this to take the tag off for a while.
    /// </summary>
    public void RefreshSelfTagActive(bool active) => _selfTag?.gameObject.SetActive(active && Data is { IsSelfPlayer: true });

    /// <summary>Forgets what the row shows, so the next fill writes everything again.</summary>
    public void Clear()
    {
        // Changes nothing on screen. With Data null the next entry counts as new, so RefreshItem
        // writes all parts and asks for the picture again.
        Data = null;
        _shownRank = -1;
        _shownScore = -1;
    }

    private void ShowFallbackHead(ITexture? head)
    {
        // A load that yields nothing keeps the picture the row already has.
        if (head is not null && _headImage is not null)
            _headImage.texture = head;
    }

    /// <summary>A name too long for the row at the usual size is shown smaller.</summary>
    private void FitName()
    {
        if (_nameTMP is not { } name)
            return;
        // Goes back to the usual size first, because rows are reused: a short name after a long
        // one would otherwise stay small, and the width below would be measured at the wrong size.
        name.fontSize = NameFontSize;
        var width = name.rectTransform.rect.width;
        // A width of 0 means there is no room to compare with yet, so the usual size stays.
        if (width > 0 && name.preferredWidth > width)
            name.fontSize = CutNameFontSize;
    }

    private static void SetSprite(Image? image, string key)
    {
        if (image is not null)
            image.sprite = DialogArt.Load(UIConfigService.Instance.CommonSpriteSetting.GetSprite(key).Path, new Vector4(40));
    }

    /// <summary>The row template: a content holder (the part the rank animation scales) over the row's area.</summary>
    public static UILeaderBoardItem Build(Transform parent, string name = RowName)
    {
        var rt = UIFactory.Element(name, parent);
        // Only the height is set here. The width depends on the anchors the row gets from its list
        // or, for the floating copy, from the panel.
        rt.sizeDelta = new Vector2(0, RowHeight);
        var item = rt.Add<UILeaderBoardItem>();
        // The panel moves the outer element and scales or hides this inner one, so a hidden or
        // swelling row still keeps its slot in the list.
        var content = UIFactory.Element("Content", rt).Stretch();
        item.Content = content;
        var ink = Color.White;

        item._bgImage = UIFactory.Image("Bg", content);
        item._bgImage.type = ImageType.Sliced;
        item._bgImage.rectTransform.Stretch();
        // Set after Stretch, this makes the background 8 units smaller than the row each way,
        // which leaves a gap between neighbouring rows.
        item._bgImage.rectTransform.sizeDelta = new Vector2(-8, -8);
        item._bgImage.raycastTarget = false;

        item._otherRankGroup = UIFactory.Element("OtherRank", content);
        item._otherRankGroup.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(68, 68));
        item._rankBgImage = UIFactory.Image("RankBg", item._otherRankGroup);
        item._rankBgImage.type = ImageType.Sliced;
        item._rankBgImage.rectTransform.Stretch();
        item._rankBgImage.raycastTarget = false;
        item._rankTMP = UIFactory.Label("RankText", item._otherRankGroup, string.Empty, 30, TextAlignment.MiddleCenter, ink);
        item._rankTMP.rectTransform.Stretch();
        item._rankTMP.raycastTarget = false;

        // Occupies nearly the same spot as the plain rank group, so only one of the two may be
        // active; RefreshItem switches them.
        item._topThreeGroup = UIFactory.Element("TopThree", content);
        item._topThreeGroup.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(72, 72));
        item._topThreeIcon = UIFactory.Image("TopThreeIcon", item._topThreeGroup);
        item._topThreeIcon.rectTransform.Stretch();
        item._topThreeIcon.raycastTarget = false;
        item._topThreeRankTMP = UIFactory.Label("TopThreeRankText", item._topThreeGroup, string.Empty, 30, TextAlignment.MiddleCenter, ink);
        item._topThreeRankTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 4), new Vector2(60, 40));
        item._topThreeRankTMP.raycastTarget = false;

        var frame = UIFactory.Image("HeadFrame", content, DialogArt.Load("Assets/GameResources/Art/Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(72, 72));
        frame.raycastTarget = false;
        item._headImage = UIFactory.RawImage("Head", frame.rectTransform, null);
        item._headImage.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        item._headImage.raycastTarget = false;
        // Added after the picture under the same frame, so the mark lies on top of it.
        var spinner = UIFactory.Image("LoadingHead", frame.rectTransform, DialogArt.Load("Assets/GameResources/Art/Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        spinner.raycastTarget = false;
        item._loadingHead = spinner.rectTransform;
        // Stays off until RefreshHead finds a picture pending.
        spinner.gameObject.SetActive(false);

        item._nameTMP = UIFactory.Label("NameText", content, string.Empty, NameFontSize, TextAlignment.MiddleLeft, ink);
        item._nameTMP.rectTransform.anchorMin = new Vector2(0, 0);
        item._nameTMP.rectTransform.anchorMax = new Vector2(1, 1);
        // The left inset of 172 clears the avatar frame, which ends at 90 + 72 = 162, and the
        // right inset of 150 clears the score box, which takes 14 + 132 = 146. A row 528 wide
        // leaves 206 for the name, the width FitName compares with.
        item._nameTMP.rectTransform.offsetMin = new Vector2(172, 8);
        item._nameTMP.rectTransform.offsetMax = new Vector2(-150, -8);
        // Player names are shown literally, so markup typed into a name has no effect on the
        // label.
        item._nameTMP.richText = false;
        item._nameTMP.raycastTarget = false;

        var tag = UIFactory.Label("SelfTag", content, "You", 20, TextAlignment.MiddleCenter, new Color(1f, 0.45f, 0.1f));
        tag.rectTransform.Place(new Vector2(0, 1), new Vector2(96, -2), new Vector2(60, 24));
        tag.raycastTarget = false;
        item._selfTag = tag.rectTransform;

        item._scoreBgImage = UIFactory.Image("ScoreBg", content);
        item._scoreBgImage.type = ImageType.Sliced;
        item._scoreBgImage.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, -6), new Vector2(132, 50));
        item._scoreBgImage.raycastTarget = false;
        item._scoreTMP = UIFactory.Label("ScoreText", item._scoreBgImage.rectTransform, string.Empty, 28, TextAlignment.MiddleCenter, ink);
        item._scoreTMP.rectTransform.Stretch();
        item._scoreTMP.raycastTarget = false;
        item._scoreTitleTMP = UIFactory.Label("ScoreTitle", content, "Score", 18, TextAlignment.MiddleCenter, ink);
        item._scoreTitleTMP.rectTransform.Place(new Vector2(1, 1), new Vector2(-14, -2), new Vector2(132, 24));
        item._scoreTitleTMP.raycastTarget = false;
        return item;
    }
}
