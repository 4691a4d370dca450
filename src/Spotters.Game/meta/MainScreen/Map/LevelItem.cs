/*
 * Shows a level's progress on the map and turns presses into a popup, a hop or a game start. Build
 * creates the visuals, and Init must follow to bind the level and the callbacks, as the level ID
 * is 0 until then. The look is derived from the current user data whenever RefreshLevel or
 * ResetStar runs, so callers refresh after progress changes. The hit area forwards pointer events
 * to the item, which passes them to the callbacks given to Init.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>One level's button on the map: trophy, number plate, three star slots and the anchors of the popup and the player marker.</summary>
public sealed class LevelItem : Behaviour
{
    public const string NamePrefix = "LevelItem";
    public const string ArtFolder = "Assets/GameResources/Art/";
    /// <summary>
    /// Used both for the current level and for one waiting for its unlock animation, so the two
    /// trophies look alike.
    /// </summary>
    public static readonly Color CurrentTrophyColor = new(1f, 1f, 1f, 0.7f);

    public Image? _icon;
    public Image? _levelBg;
    public Text? _levelNumText;
    public RectTransform? _starParent;
    public Image[] _stars = [];
    public Image[] _starBgs = [];
    public UIButtonPro? _enterButton;
    public RectTransform? _levelInfoItemContainer;
    public RectTransform? _levelPlayerInfoItemContainer;

    /// <summary>
    /// Both callbacks stay null until Init, and pointer events do nothing while they are.
    /// </summary>
    private Action<LevelItem, int>? _onShowLevelInfo;
    private Action? _onHideLevelInfo;

    public LevelInfo? Info { get; private set; }

    public int LevelId => Info?.LevelID ?? 0;

    public RectTransform RectTransform => (RectTransform)transform;

    public static string NameOf(int levelId) => NamePrefix + levelId.ToString(CultureInfo.InvariantCulture);

    public void Init(LevelInfo levelInfo, Action<LevelItem, int>? onShowLevelInfo, Action? onHideLevlInfo)
    {
        // Info comes first because ResetStar and RefreshLevel below look up the user's data by the
        // LevelId it supplies.
        Info = levelInfo;
        if (_icon is not null)
        {
            _icon.sprite = Art(levelInfo.LevelType == LevelType.Championship ? "Trophies/SmallTrophy1.png"
                : levelInfo.LevelRoundCount == 3 ? "Trophies/SmallTrophy2.png" : "Trophies/SmallTrophy3.png");
            _icon.SetNativeSize();
        }

        // This has to follow SetNativeSize, since the layout reads the trophy's height.
        LayoutItem();
        ResetStar();
        _levelNumText?.text = levelInfo.LevelID.ToString(CultureInfo.InvariantCulture);
        _onShowLevelInfo = onShowLevelInfo;
        _onHideLevelInfo = onHideLevlInfo;
        _enterButton?.onClick = OnEnterLevelButtonClicked;
        RefreshLevel();
    }

    private void LayoutItem()
    {
        if (_icon is null || _levelBg is null)
            return;
        // The trophy stands 30 above the plate's centre and the stars 8.3 above the trophy. With
        // the plate at -40 and a trophy 100 high, the trophy's centre is at -40 + 50 + 30 = 40 and
        // the stars are at 40 + 50 + 8.3 = 98.3.
        var half = new Vector2(0, _icon.rectTransform.sizeDelta.Y / 2);
        _icon.rectTransform.anchoredPosition = _levelBg.rectTransform.anchoredPosition + half + new Vector2(0, 30);
        _starParent?.anchoredPosition = _icon.rectTransform.anchoredPosition + half + new Vector2(0, 8.3f);
    }

    /// <summary>
    /// Fetched on each access, so a replaced user is noticed. Without a user, a level shows as
    /// locked with no stars.
    /// </summary>
    private static UserData? User => GameService.Instance.UserData;

    public void RefreshLevel()
    {
        var passed = User?.HasPassed(LevelId) ?? false;
        // Comparing a missing user's null with an int gives false, so no level counts as current
        // then.
        var current = User?.CurLevelId == LevelId;
        if (_icon is not null)
        {
            _icon.gameObject.SetActive(current || passed);
            _icon.color = current ? CurrentTrophyColor : Color.White;
        }

        _starParent?.gameObject.SetActive(current || passed);
        // Passed wins over current for the plate, whereas the trophy's colour follows current
        // alone. A level that is both has the passed plate and a faded trophy.
        SetPlate(passed ? "Map/PassLevelSprite.png" : current ? "Map/CurLevelSprite.png" : "Map/level_plate_locked.png");
    }

    /// <summary>The next level's look before its unlock plays: a faded trophy, its stars and a locked plate.</summary>
    public void RefreshLevelWaitUnlockState()
    {
        // No flag records this look, so the next RefreshLevel replaces it with the one the user
        // data gives.
        if (_icon is not null)
        {
            _icon.gameObject.SetActive(true);
            _icon.color = CurrentTrophyColor;
        }

        _starParent?.gameObject.SetActive(true);
        SetPlate("Map/level_plate_locked.png");
    }

    private void SetPlate(string art)
    {
        if (_levelBg is null)
            return;
        _levelBg.sprite = Art(art);
        // Plate sprites may differ in size, so the image is resized with each change. LayoutItem
        // uses only the plate's position and stays valid.
        _levelBg.SetNativeSize();
    }

    public void ResetStar() => ResetStar(User?.PlayerLevelData.GetLevelData(LevelId).StarNum ?? 0);

    public void ResetStar(int starNum)
    {
        // A count above the number of slots leaves the stars as they are. Otherwise slots below
        // the count light up: 2 lights slots 0 and 1 and turns slot 2 off.
        if (starNum > _stars.Length)
            return;
        for (var i = 0; i < _stars.Length; i++)
        {
            _stars[i].gameObject.SetActive(i < starNum);
            if (i < _starBgs.Length)
                _starBgs[i].sprite = Art(i < starNum ? "Stars/LevelItemStarBg1.png" : "Stars/LevelItemStarBg2.png");
        }
    }

    /// <summary>How many star slots show a star.</summary>
    public int ShownStars => _stars.Count(s => s.gameObject.activeSelf);

    public void PlayUnlockAnim() => Punch(1.25f);

    public void PlayPassAnim() => Punch(1.15f);

    public void PlayJumpAnim()
    {
        this.KillTweens(true);
        var rt = RectTransform;
        // Read only after running tweens are ended, because this is the height the jump returns
        // to.
        var y = rt.anchoredPosition.Y;
        Tweens.Sequence()
            .Append(rt.TweenAnchorPosY(y + 40, 0.15f).SetEase(Ease.OutQuad))
            .Append(rt.TweenAnchorPosY(y, 0.15f).SetEase(Ease.InQuad))
            .SetTarget(this);
    }

    /// <summary>
    /// Scales up and back in a sixth of a second each. It ends at scale 1, so the button's resting
    /// scale must be 1.
    /// </summary>
    private void Punch(float scale)
    {
        this.KillTweens(true);
        Tweens.Sequence()
            .Append(transform.TweenScale(scale, 1f / 6))
            .Append(transform.TweenScale(1f, 1f / 6))
            .SetTarget(this);
    }

    /// <summary>
    /// Without an anchor, the button's own position is used, as in the lookups below.
    /// </summary>
    public Vector3 GetLevelInfoWorldPos() => (_levelInfoItemContainer ?? transform).position;

    public Vector3 GetLevelPlayerInfoItemWorldPos() => (_levelPlayerInfoItemContainer ?? transform).position;

    /// <summary>
    /// Adds the anchor's offset to the button's position, giving a point in the space the button is
    /// placed in: a button at (500, 20) with the anchor at (0, -150) gives (500, -130).
    /// </summary>
    public Vector2 GetLevelPlayerInfoItemAnchoredPos() => (_levelPlayerInfoItemContainer?.anchoredPosition ?? Vector2.Zero) + RectTransform.anchoredPosition;

    public Vector3 GetFlyExpBeginPos() => (_icon?.transform ?? transform).position;

    /// <summary>
    /// An index outside the slots gives the button's position instead of throwing.
    /// </summary>
    public Vector3 GetStarWorldPos(int starIndex) => starIndex >= 0 && starIndex < _stars.Length ? _stars[starIndex].transform.position : transform.position;

    /// <summary>A press shows the popup of a level that can be entered.</summary>
    public void ShowLevelInfo()
    {
        // The comparison with true also turns away a missing user.
        if (User?.CanEnterLevel(LevelId) == true)
            _onShowLevelInfo?.Invoke(this, LevelId);
    }

    public void HideLevelInfo() => _onHideLevelInfo?.Invoke();

    public void OnEnterLevelButtonClicked()
    {
        if (User is not { } user)
            return;
        // A level with all three stars only hops and is not started again; with 0 to 2 stars the
        // game starts.
        if (user.PlayerLevelData.GetLevelData(LevelId).StarNum > 2)
        {
            PlayJumpAnim();
            return;
        }

        GameService.Instance.StartGame(LevelId, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, true);
    }

    /// <summary>
    /// Takes a path relative to ArtFolder; the level popup loads its icons through it too.
    /// </summary>
    internal static Sprite? Art(string relative) => DialogArt.Load(ArtFolder + relative);

    /// <summary>The button's template: plate, number, trophy, star slots, hit area and anchors.</summary>
    public static LevelItem Build(Transform parent, int levelId)
    {
        var rt = UIFactory.Element(NameOf(levelId), parent);
        // Anchored to the middle of the parent's left edge, so the button's x is counted from
        // there.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(150, 150);
        var item = rt.Add<LevelItem>();
        item._levelBg = UIFactory.Image("LevelBg", rt, Art("Map/CurLevelSprite.png"));
        item._levelBg.rectTransform.anchoredPosition = new Vector2(0, -40);
        item._levelBg.raycastTarget = false;
        item._levelNumText = UIFactory.Label("LevelNum", item._levelBg.rectTransform, string.Empty, 40, TextAlignment.MiddleCenter, Color.White);
        item._levelNumText.rectTransform.Stretch();
        item._icon = UIFactory.Image("Icon", rt, Art("Trophies/SmallTrophy3.png"));
        item._icon.raycastTarget = false;
        item._starParent = UIFactory.Element("Stars", rt);
        item._starParent.sizeDelta = new Vector2(150, 44);
        var stars = new List<Image>();
        var bgs = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            var bg = UIFactory.Image("StarBg" + i, item._starParent, Art("Stars/LevelItemStarBg2.png"));
            // The slots are centred 44 apart with the middle one raised by 8: (-44, 0), (0, 8) and
            // (44, 0).
            bg.rectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * 44, i == 1 ? 8 : 0), new Vector2(42, 42));
            bg.raycastTarget = false;
            // Each star is a child of its background, so hiding the star leaves the empty slot
            // visible.
            var star = UIFactory.Image("Star" + i, bg.rectTransform, Art("Stars/level_star.png"));
            star.rectTransform.Stretch();
            star.raycastTarget = false;
            bgs.Add(bg);
            stars.Add(star);
        }

        item._stars = [.. stars];
        item._starBgs = [.. bgs];
        var hit = UIFactory.Element("HitArea", rt).Stretch();
        var button = hit.Add<UIButtonPro>();
        // The button is invisible but still covers the whole item as its press area, and its tween
        // target is the item, not this clear image.
        button.color = Color.Clear;
        button.tweenTarget = rt;
        // Placed on the same object as the button, so both receive the pointer events of that
        // area.
        hit.Add<LevelItemHitArea>().Item = item;
        item._enterButton = button;
        item._levelInfoItemContainer = UIFactory.Element("LevelInfoAnchor", rt);
        // The popup opens to the right of the button, while the player marker's anchor lies 150
        // below it.
        item._levelInfoItemContainer.anchoredPosition = new Vector2(300, 20);
        item._levelPlayerInfoItemContainer = UIFactory.Element("PlayerInfoAnchor", rt);
        item._levelPlayerInfoItemContainer.anchoredPosition = new Vector2(0, -150);
        return item;
    }
}

/// <summary>The button's hit area: a press shows the level's popup, leaving it hides the popup.</summary>
public sealed class LevelItemHitArea : UIBehaviour, IPointerDownHandler, IPointerExitHandler
{
    /// <summary>
    /// Assigned by Build; while it is null, the pointer handlers do nothing.
    /// </summary>
    public LevelItem? Item { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Item?.ShowLevelInfo();

    public void OnPointerExit(PointerEventData eventData) => Item?.HideLevelInfo();
}
