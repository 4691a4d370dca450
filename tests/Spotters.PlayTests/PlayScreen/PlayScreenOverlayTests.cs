/*
 * Checks elements that lie over or beside the pictures: the results' dimming mask, the hint
 * bubble, the tutorial arrows and the picture reveal. They are placed apart from the pictures, so
 * a wide window or a zoom could leave them behind. Each test brings the screen into such a state
 * and then compares positions in window pixels, taken from the UI camera, with a small tolerance.
 */
using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>What the real play screen draws over and under: the free-hint bubble, the tutorial arrow, dimming and overlays.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenOverlayTests
{
    /// <summary>
    /// Needs two cleared pictures: the first leads to the bubble, and the second ends the level
    /// while the bubble is still up. Only then do the bubble and the results' mask exist at the
    /// same time.
    /// </summary>
    [Fact]
    public void InAWideWindowTheLevelResultsDimTheWholeWindowAndTheFreeHintBubbleUnderIt()
    {
        using var play = new PlayTest();
        play.Launch();
        play.World.Screen.Width = 2400;
        play.World.Screen.Height = 1080;
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var level = new Level.LevelScript(play);
        level.ClearPicture();
        play.RunUntil(() => screen.GuidePanel!.IsFreePromptGuideShowing, "the free hint's bubble", 30);

        // The player finishes the picture without the hint: the level's results come over the screen.
        level.ClearPicture();
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) is not null, "the level results", 30);
        // Lets the results settle for a second before the mask is measured.
        play.Run(1);
        Assert.Equal(PlayScreenAdaptiveMode.Mode_2, screen.AdaptiveMode);
        var results = UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog)!;
        // The mask may miss each window edge by half a pixel at most. A mask sized for a 16:9 area
        // would cover only 1920 of the 2400 pixels and fail.
        var box = UIRoot.For(play.World).Camera.RendererBounds(results.MaskImage!.rectTransform);
        Assert.True(box.X <= 0.5f && box.Y <= 0.5f && box.Right >= 2399.5f && box.Bottom >= 1079.5f, $"the mask {box} leaves part of the 2400x1080 window undimmed; camera {UIRoot.For(play.World).Camera.ScreenWidth}x{UIRoot.For(play.World).Camera.ScreenHeight} size {results.MaskImage.rectTransform.sizeDelta} scale {results.MaskImage.rectTransform.lossyScale}");

        // The bubble, still up in the right column outside the 16:9 area, lies inside the dimmed box, on a screen below.
        var bubble = UIRoot.For(play.World).Camera.RendererBounds(screen.GuidePanel!._freePromptGuide!);
        // 1600 * 0.9 is 1440, so the bubble must start in the right two fifths of the 2400 pixel
        // window, and it must still be showing for the comparison with the mask to mean anything.
        Assert.True(screen.GuidePanel.IsFreePromptGuideShowing && bubble.X > 1600 * 0.9f, $"the bubble at {bubble}");
        Assert.True(bubble.X >= box.X && bubble.Right <= box.Right && bubble.Y >= box.Y && bubble.Bottom <= box.Bottom);
        // Dialogs are listed from the bottom up, so the smaller index of the play screen puts it,
        // and the bubble with it, under the results.
        var dialogs = UIManager.Instance.Dialogs.ToList();
        Assert.True(dialogs.IndexOf(screen) < dialogs.IndexOf(results));
    }

    /// <summary>
    /// The arrow has to follow the difference's centre and also its growing size, so the test
    /// measures the space between the arrow and the difference's edge, not its centre.
    /// </summary>
    [Fact]
    public void TheTutorialArrowStaysBesideItsDifferenceWhenThePictureIsZoomed()
    {
        using var play = new PlayTest();
        play.Launch();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        play.RunUntil(() => screen.GuidePanel!.IsDifferenceArrowShowing, "the tutorial arrow");
        var guide = screen.GuidePanel!;
        var id = guide.CurGuidePoint!.ID;
        var camera = UIRoot.For(play.World).Camera;

        // Three notches about a spot far from the difference: the difference moves and grows on the screen.
        var info = play.Game.CurPlayerImageInfo!.GetImageDifferencePointInfo(id)!;
        // The difference's position mirrored through the picture's origin: for one at (300, -120)
        // the wheel turns at (-300, 120). Zooming about that spot pushes the difference away from
        // it, so an arrow that stayed put would be caught.
        var far = -(info.Pos + info.Offset);
        PlayScreenTests.Wheel(play, screen.DifferenceItem!, far, 3);
        play.RunFrames(2);
        Assert.True(screen.DifferenceScaleScrollRect!.ContentScale > 1.5f);

        // Each picture has its own arrow, and both are checked although the wheel turned over only
        // one, so the two pictures must zoom together.
        foreach (var (arrow, picture) in new[] { (guide._differencePromptArrow1!, screen.BaseDifferenceItem!), (guide._differencePromptArrow2!, screen.DifferenceItem!) })
        {
            var item = picture.GetDifferenceItem(id)!;
            var at = camera.WorldToScreenPoint(item.GetDifferenceGuidePointPos(id));
            var arrowAt = camera.WorldToScreenPoint(arrow.transform.position);
            // Half the item's width as it appears on the screen: the distance between its centre
            // and a point half a width to the right, both converted to pixels, so the zoom is
            // included.
            var half = camera.WorldToScreenPoint(item.transform.TransformPoint(new System.Numerics.Vector3(item.Size.X / 2, 0, 0))).X - camera.WorldToScreenPoint(item.transform.position).X;
            // The absolute value allows the arrow on either side. An arrow 200 pixels from the
            // point with a half width of 120 leaves a gap of 80, inside the allowed 39 to 101 at a
            // scale of 1.
            var gap = MathF.Abs(arrowAt.X - at.X) - half;
            Assert.Equal(at.Y, arrowAt.Y, 1f);
            Assert.InRange(gap, (70 - 31) * camera.ScaleFactor, (70 + 31) * camera.ScaleFactor);
        }
    }

    /// <summary>
    /// Runs at 16:9 and in a wide window, where the middle area may stand elsewhere. The reveal
    /// must share that area's centre and width, or the next picture would appear beside the place
    /// where it is then played.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void ThePictureRevealLiesOverThePicturesWhereverTheLayoutPutThem(int width, int height)
    {
        using var play = new PlayTest();
        play.Launch();
        play.World.Screen.Width = width;
        play.World.Screen.Height = height;
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show");
        // The rebuild makes both boxes come from the finished layout. Centres are compared, not
        // corners, and of the sizes only the width.
        UIRoot.For(play.World).ForceRebuildLayout();
        var camera = UIRoot.For(play.World).Camera;
        var reveal = camera.RendererBounds(screen.CutScenePanel!._cutSceneStep2Trans!);
        var pictures = camera.RendererBounds(screen._middleContentRectTransform!);
        Assert.Equal(pictures.X + (pictures.Width / 2), reveal.X + (reveal.Width / 2), 1f);
        Assert.Equal(pictures.Y + (pictures.Height / 2), reveal.Y + (reveal.Height / 2), 1f);
        Assert.Equal(pictures.Width, reveal.Width, 1f);
    }
}
