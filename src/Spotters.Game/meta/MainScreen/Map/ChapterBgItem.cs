/*
 * Shows a chapter's title over a faint strip and is set up in two steps. Build lays out the strip
 * at the width of one level with an empty title, then Init writes the title and widens the strip
 * to fit the level count. Build uses the chapter ID only for the object's name, so Init must be
 * given the same ID again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>A chapter's background strip with its title, as wide as the chapter's levels. The map does not place one.</summary>
public sealed class ChapterBgItem : Behaviour
{
    public const string TitleFormat = "Chapter {0}";
    /// <summary>
    /// Parsed once and shared, so the format string is not parsed again for each title.
    /// </summary>
    private static readonly CompositeFormat s_title = CompositeFormat.Parse(TitleFormat);

    public Text? _chapterTitle;
    public RectTransform? _bgRectTransform;

    public void Init(int chapterId, int levelNum)
    {
        _chapterTitle?.text = string.Format(CultureInfo.InvariantCulture, s_title, chapterId);
        // Only the width changes and the height stays. Ten levels give 190 + 1500 + 50 = 1740 in
        // chapter 1, and 1700 in chapter 2.
        if (_bgRectTransform is { } bg)
            bg.sizeDelta = bg.sizeDelta with { X = StripWidth(chapterId, levelNum) };
    }

    /// <summary>Chapters 1 and 3 lay their levels with a half gap less and a margin; the others 170 a level.</summary>
    public static float StripWidth(int chapterId, int levelNum) => chapterId is 1 or 3
        ? ((levelNum - 0.5f) * 20) + (levelNum * 150) + 50
        : levelNum * 170;

    public static ChapterBgItem Build(Transform parent, int chapterId)
    {
        var rt = UIFactory.Element("ChapterBgItem" + chapterId.ToString(CultureInfo.InvariantCulture), parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        // With anchor and pivot on the left edge, the strip grows to the right and its start stays
        // in place.
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(170, 600);
        var item = rt.Add<ChapterBgItem>();
        var bg = UIFactory.Image("Bg", rt, null, new Color(1f, 1f, 1f, 0.08f));
        bg.raycastTarget = false;
        bg.rectTransform.anchorMin = bg.rectTransform.anchorMax = new Vector2(0, 0.5f);
        bg.rectTransform.pivot = new Vector2(0, 0.5f);
        bg.rectTransform.sizeDelta = rt.sizeDelta;
        item._bgRectTransform = bg.rectTransform;
        item._chapterTitle = UIFactory.Label("ChapterTitle", rt, string.Empty, 40, TextAlignment.MiddleLeft, Color.White);
        item._chapterTitle.rectTransform.Place(new Vector2(0, 1), new Vector2(180, -40), new Vector2(360, 60));
        return item;
    }
}
