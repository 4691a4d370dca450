/*
 * Checks the title and size that ChapterBgItem.Init gives a chapter's map strip.
 */
using Spotters.Engine.Hosting;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.Map;

namespace Spotters.Game.Tests.Meta;

public sealed class ChapterBgItemTests
{
    /// <summary>
    /// The widths follow 170 per level, plus 40 for odd chapters: 15 levels give 2590 in chapter 3
    /// and 2550 in chapter 2.
    /// </summary>
    [Theory]
    [InlineData(1, 15, 2590f)]
    [InlineData(3, 15, 2590f)]
    [InlineData(3, 1, 210f)]
    [InlineData(2, 15, 2550f)]
    [InlineData(4, 10, 1700f)]
    public void A_chapter_strip_is_titled_by_its_chapter_and_as_wide_as_its_levels(int chapter, int levels, float width)
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var item = ChapterBgItem.Build(canvas.rectTransform, chapter);
        // Taken before Init, to show that Init changes the width and leaves the height alone.
        var height = item._bgRectTransform!.sizeDelta.Y;
        item.Init(chapter, levels);
        Assert.Equal($"Chapter {chapter}", item._chapterTitle!.text);
        Assert.Equal(width, item._bgRectTransform.sizeDelta.X, 3);
        Assert.Equal(height, item._bgRectTransform.sizeDelta.Y);
    }
}
