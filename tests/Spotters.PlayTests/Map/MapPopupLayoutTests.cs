/*
 * Opens the map's chest detail box and level popup in three window shapes and checks where their
 * texts and pictures land. The test puts star counts and opened chests straight into the player's
 * data, shows each popup, and passes its transform to PopupLayout.AssertFits, which rebuilds the
 * layout before it measures. Positions are compared in renderer pixels through the UI camera,
 * while a text's wanted size is compared with its rect in the text's own units. A failure names
 * the chest or level and the window size.
 */
using System.Globalization;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Chapter;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>The map's popups at the largest numbers the content gives, in windows of several shapes: every text
/// inside its box, every box inside its popup, every popup inside the window.</summary>
[Collection(PlayCollection.Name)]
public sealed class MapPopupLayoutTests
{
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void EveryChestAndLevelPopupKeepsItsTextsInTheirBoxesAndItselfInsideTheWindow(int width, int height)
    {
        using var play = new PlayTest();
        play.Launch();
        play.World.Screen.Width = width;
        play.World.Screen.Height = height;
        new LevelScript(play).OnTheMap();
        var camera = UIRoot.For(play.World).Camera;
        var panel = Main.ChapterChestPanel!;
        var detail = panel._chestDetailContent!;
        var chest = play.User.ChapterData.GetChapterChestData(1);
        var levels = DataManager.Instance.LevelInfos.Values.ToList();
        // Three stars for each level of the chapter with the most levels: 20 levels would give 60.
        var mostStars = levels.GroupBy(l => l.Chapter).Max(g => g.Count()) * 3;

        // The chapter's stars rise past each chest's need to the most a chapter can hold; chests open as the game opens them.
        foreach (var stars in new[] { 0, 6, 9, 15, 27, mostStars })
        {
            // The counts must rise, because nothing here closes a chest again: going from 27 back
            // to 6 could leave a chest open that the title check expects closed.
            chest.ChapterStar = stars;
            for (var i = 0; i < 3; i++)
            {
                if (DataManager.Instance.GetChapterBoxInfo(1, i)!.BoxNeedStar <= stars)
                    chest.OpenChest(i);
            }

            panel.RefreshChest();
            for (var i = 0; i < 3; i++)
            {
                var need = DataManager.Instance.GetChapterBoxInfo(1, i)!.BoxNeedStar;
                // One detail box serves all three chests, so each tap switches its content, and
                // 0.3 seconds pass before it is measured.
                play.Tap(panel._mapChestItems[i]._chestItemClickButton!.rectTransform).Run(0.3);
                var what = string.Create(CultureInfo.InvariantCulture, $"chest {i} at {stars} stars in {width}x{height}");
                Assert.True(detail.IsShown, what);
                // Progress is not capped at the need: 27 stars against a need of 6 must read
                // "27/6", so the widest text comes from the highest count.
                Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{stars}/{need}"), detail.ProgressText);
                Assert.Equal(stars >= need ? ChestDetailContent.OpenedTitle : ChestDetailContent.ClosedTitle, detail._titleText!.text);
                PopupLayout.AssertFits((RectTransform)detail.transform, camera, what);
            }
        }

        // Every level's popup, with the map scrolled to its button as a press on it would find it.
        var popup = Main.LevelInfoItem!;
        var map = Main.MainLevelPanel!;
        foreach (var level in levels)
        {
            var item = map.GetLevelItem(level.LevelID)!;
            map.ScrollLevelItemImmediately(item);
            play.RunFrames(1);
            // Called directly rather than by a press, so levels the player cannot enter yet are
            // measured too.
            popup.ShowLevelInfo(item, level.LevelID);
            play.RunFrames(1);
            PopupLayout.AssertFits((RectTransform)popup.transform, camera, string.Create(CultureInfo.InvariantCulture, $"level {level.LevelID} in {width}x{height}"));
        }
    }
}

/// <summary>Checks that a popup's texts fit their boxes and the popup fits the window.</summary>
public static class PopupLayout
{
    private const float Slack = 1f;

    /// <summary>Where the text's glyphs are drawn, in renderer pixels.</summary>
    private static RectF GlyphBox(Text text, UICamera camera)
    {
        // The layout's bounds are local to the text, so they go through its world matrix and then
        // the camera's. Two opposite corners are enough only while the text is not tilted.
        var b = text.layout.Bounds;
        var m = text.rectTransform.worldMatrix2D * camera.WorldToRenderer;
        var p0 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.xMin, b.yMin), m);
        var p1 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.xMax, b.yMax), m);
        // The mapping may flip an axis, so the smaller coordinate becomes the origin: corners at y
        // 690 and 670 give a box at 670 with height 20.
        return new RectF(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
    }

    /// <summary>
    /// The popup must be showing when this is called, since inactive children are not collected and
    /// would go unchecked.
    /// </summary>
    public static void AssertFits(RectTransform popup, UICamera camera, string what)
    {
        UIRoot.For(popup.World).ForceRebuildLayout();
        var box = camera.RendererBounds(popup);
        Assert.True(box.X >= -Slack && box.Y >= -Slack && box.Right <= camera.ScreenWidth + Slack && box.Bottom <= camera.ScreenHeight + Slack,
            $"{what}: the popup {box} leaves the {camera.ScreenWidth}x{camera.ScreenHeight} window");
        var texts = new List<Text>();
        popup.gameObject.GetComponentsInChildren(texts, includeInactive: false);
        var images = new List<Image>();
        popup.gameObject.GetComponentsInChildren(images, includeInactive: false);
        images.RemoveAll(i => ReferenceEquals(i.rectTransform, popup) || i.sprite is null || !i.enabled);
        var order = new Dictionary<Spotters.Engine.Transform, int>();
        // Numbers the tree parent first, then each child with its whole subtree, to stand for
        // drawing order: popup 0, first child 1, that child's child 2, second child 3.
        void Number(Spotters.Engine.Transform t)
        {
            order[t] = order.Count;
            foreach (var child in t.Children)
                Number(child);
        }

        Number(popup);
        foreach (var text in texts.Where(t => t.text.Length > 0))
        {
            var own = text.rectTransform.rect;
            Assert.True(text.preferredWidth <= own.width + Slack && text.preferredHeight <= own.height + Slack,
                $"{what}: \"{text.text}\" needs {text.preferredWidth:F0}x{text.preferredHeight:F0}, its box is {own.width:F0}x{own.height:F0}");
            var at = camera.RendererBounds(text.rectTransform);
            Assert.True(at.X >= box.X - Slack && at.Y >= box.Y - Slack && at.Right <= box.Right + Slack && at.Bottom <= box.Bottom + Slack,
                $"{what}: \"{text.text}\" at {at} sticks out of its popup {box}");

            // Nothing drawn after a text (an icon, a badge) may cover its glyphs; what is drawn before is its background.
            var glyphs = GlyphBox(text, camera);
            foreach (var image in images.Where(i => order[i.rectTransform] > order[text.rectTransform]))
            {
                var pic = camera.RendererBounds(image.rectTransform);
                // Boxes meet only if they overlap by more than the slack on both axes. With glyphs
                // ending at x 100, a picture starting at 99.5 passes, while one starting at 98
                // counts if the heights overlap too.
                var meets = pic.X < glyphs.Right - Slack && glyphs.X < pic.Right - Slack && pic.Y < glyphs.Bottom - Slack && glyphs.Y < pic.Bottom - Slack;
                Assert.False(meets, $"{what}: the picture {image.gameObject.name} at {pic} covers \"{text.text}\" at {glyphs}");
            }
        }
    }
}
