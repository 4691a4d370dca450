/*
 * Draws one chest of a chapter and passes taps on it to the chest panel. Build makes the picture
 * pair, the bar, the label and the tap area, and RefreshItem must run afterwards, because it
 * stores the indexes and box info that the open state and the tap handler read. Stars and opened
 * state come from the user data at each refresh; nothing here listens for changes, so a caller
 * refreshes the item when they change.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Chapter;

/// <summary>One chest of the chest panel: closed or opened, with the chapter's stars against the stars it needs.</summary>
public sealed class MapChestItem : Behaviour
{
    public const string NamePrefix = "MapChest";
    public const string ArtFolder = "Assets/GameResources/Art/";

    public Text? _starProgressText;
    public ProgressBar? _starProgress;
    public RectTransform? _chestCloseState;
    public RectTransform? _chestOpenState;
    public NonDrawingGraphic? _chestItemClickButton;
    public ChapterChestPanel? _chapterChestPanel;
    public RectTransform? _chestDetailContainer;

    private ChapterBoxInfo? _chapterBoxInfo;
    private int _chapterStar;
    private int _chestIndex;
    private int _chapterIndex;

    public ChapterBoxInfo? BoxInfo => _chapterBoxInfo;

    /// <summary>
    /// Uses the zero-based index as it stands, so the first chest is "MapChest0", while its art
    /// files count from 1.
    /// </summary>
    public static string NameOf(int chestIndex) => NamePrefix + chestIndex.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => _chestItemClickButton?.onClick = _ => OnChestItemClicked();

    public void OnChestItemClicked()
    {
        // Until RefreshItem has found box info a tap does nothing. The detail opens at the
        // container 150 units below the chest, or at the chest itself when there is no container.
        if (_chapterBoxInfo is { } info)
            _chapterChestPanel?.ShowChestDetail(info, _chapterStar, _chestIndex, (_chestDetailContainer ?? transform).position);
    }

    public void RefreshItem(int chapterIndex, int chestIndex, bool progressAnim)
    {
        _chapterIndex = chapterIndex;
        _chestIndex = chestIndex;
        _chapterBoxInfo = DataManager.Instance.GetChapterBoxInfo(chapterIndex, chestIndex);
        // Without user data the chest counts as having 0 stars.
        _chapterStar = GameService.Instance.UserData?.ChapterData.GetChapterChestData(chapterIndex).ChapterStar ?? 0;
        // Reads the two index fields, so it has to come after they are assigned above.
        RefreshChestOpenState();
        var need = _chapterBoxInfo?.BoxNeedStar ?? 0;
        // The text caps the stars at the need: 25 stars for a chest that needs 20 read as 20 of
        // 20.
        _starProgressText?.text = ChapterChestPanel.Fraction(Math.Min(_chapterStar, need), need);
        // A need of 0, which is also what missing box info gives, fills the bar and avoids a
        // division by zero. The cast keeps the fraction: 3 of 4 stars give 0.75, where
        // whole-number division would give 0. The ratio is not capped here, so 25 of 20 passes
        // 1.25.
        _starProgress?.SetProgress(need <= 0 ? 1f : (float)_chapterStar / need, progressAnim);
    }

    public void RefreshChestOpenState()
    {
        // Without user data the chest shows as closed. Exactly one of the two pictures is active
        // afterwards.
        var open = GameService.Instance.UserData?.IsOpenedChapterChest(_chapterIndex, _chestIndex) ?? false;
        _chestCloseState?.gameObject.SetActive(!open);
        _chestOpenState?.gameObject.SetActive(open);
    }

    /// <summary>Shows the opened picture.</summary>
    public bool ShowsOpen => _chestOpenState?.gameObject.activeSelf ?? false;

    public string ProgressText => _starProgressText?.text ?? string.Empty;

    internal static Sprite? Art(string relative) => DialogArt.Load(ArtFolder + relative);

    internal static ProgressBar Bar(RectTransform parent, Vector2 position, Vector2 size)
    {
        var back = UIFactory.Image("StarProgress", parent, DialogArt.Load(ArtFolder + "Panels/progress_bar_bg.png", new Vector4(12, 12, 12, 12)));
        back.type = Spotters.Engine.UI.ImageType.Sliced;
        back.rectTransform.Place(new Vector2(0.5f), position, size);
        back.raycastTarget = false;
        var fill = UIFactory.Image("Fill", back.rectTransform, DialogArt.Load(ArtFolder + "Panels/progress_bar_fill_gold.png", new Vector4(10, 10, 10, 10)));
        fill.type = Spotters.Engine.UI.ImageType.Sliced;
        // The fill is 6 units smaller each way and starts 3 from the left, so a 150 by 34 bar
        // holds a 144 by 28 fill with an even margin.
        fill.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(3, 0), size - new Vector2(6, 6));
        fill.raycastTarget = false;
        var bar = back.rectTransform.Add<ProgressBar>();
        bar.progressBar = fill;
        return bar;
    }

    public static MapChestItem Build(RectTransform panelRect, ChapterChestPanel panel, int chestIndex)
    {
        var rt = UIFactory.Element(NameOf(chestIndex), panelRect);
        // Chest 1 sits in the middle: indexes 0, 1 and 2 land at x = -175, 0 and 175, which leaves
        // 5 units between chests 170 wide.
        rt.Place(new Vector2(0.5f), new Vector2((chestIndex - 1) * 175, 10), new Vector2(170, 190));
        var item = rt.Add<MapChestItem>();
        item._chapterChestPanel = panel;
        var n = (chestIndex + 1).ToString(CultureInfo.InvariantCulture);
        var closed = UIFactory.Image("ChestClose", rt, Art("Chests/chest_" + n + "_closed.png"));
        closed.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 25), new Vector2(120, 120));
        closed.raycastTarget = false;
        item._chestCloseState = closed.rectTransform;
        var open = UIFactory.Image("ChestOpen", rt, Art("Chests/chest_" + n + "_open.png"));
        open.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 25), new Vector2(120, 120));
        open.raycastTarget = false;
        item._chestOpenState = open.rectTransform;
        item._starProgress = Bar(rt, new Vector2(0, -62), new Vector2(150, 34));
        item._starProgressText = UIFactory.Label("StarProgressText", rt, string.Empty, 26, TextAlignment.MiddleCenter, Color.White);
        item._starProgressText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -62), new Vector2(150, 34));
        item._chestDetailContainer = UIFactory.Element("ChestDetailContainer", rt);
        item._chestDetailContainer.anchoredPosition = new Vector2(0, -150);
        // The pictures and the bar's images take no hits, so this stretched, undrawn area is what
        // receives taps for the whole item.
        var hit = UIFactory.Element("ChestHitArea", rt).Stretch();
        item._chestItemClickButton = hit.Add<NonDrawingGraphic>();
        return item;
    }
}
