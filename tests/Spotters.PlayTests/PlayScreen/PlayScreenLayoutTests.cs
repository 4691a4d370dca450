/*
 * Checks where the play screen puts its columns and pictures for different window sizes, and that
 * taps still reach the differences there. Each test calls Launch first, because the window's size
 * is set on the launched world, and sets that size before the screen is opened. Positions are read
 * as pixel boxes from the UI camera after a forced layout rebuild, and are compared with about a
 * pixel of tolerance. Two tests then play on with a tap, which proves that drawing and hit testing
 * agree on the new layout.
 */
using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>The play screen laid out for the window it opens in, then played there with taps.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenLayoutTests
{
    /// <summary>
    /// The ratio is 16:9 divided by the window's own aspect, at most 1: 2560x1080 gives 1.778 /
    /// 2.370 = 0.75, and the narrower 1024x768 stays at 1. The mode does not follow from the aspect
    /// alone, as 1600x720 and 2400x1080 share the ratio 0.8 but not the mode.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, PlayScreenAdaptiveMode.Mode_1, 1f)]
    [InlineData(1024, 768, PlayScreenAdaptiveMode.Mode_1, 1f)]
    [InlineData(1600, 720, PlayScreenAdaptiveMode.Mode_1, 0.8f)]
    [InlineData(2400, 1080, PlayScreenAdaptiveMode.Mode_2, 0.8f)]
    [InlineData(2560, 1080, PlayScreenAdaptiveMode.Mode_2, 0.75f)]
    public void TheColumnsFitTheWindowAndTapsStillFindDifferences(int width, int height, PlayScreenAdaptiveMode mode, float ratio)
    {
        using var play = new PlayTest();
        play.Launch();
        play.World.Screen.Width = width;
        play.World.Screen.Height = height;
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        Assert.Equal((mode, ratio), (screen.AdaptiveMode, screen.AdaptiveRatio));

        // Without the rebuild the boxes could come from a layout that is not yet up to date. All
        // of them are in window pixels, so they can be compared with width and height.
        UIRoot.For(play.World).ForceRebuildLayout();
        var camera = UIRoot.For(play.World).Camera;
        var left = camera.RendererBounds((RectTransform)screen._fightLevelPlayerContent!.Find("Bg")!);
        var middle = camera.RendererBounds(screen._middleContentRectTransform!);
        var right = camera.RendererBounds((RectTransform)screen._rightContentRectTransform!.Find("Bg")!);
        // Two parents up from each picture item is the frame around the picture, which is what
        // must stay in the window and clear of the columns.
        var baseFrame = camera.RendererBounds((RectTransform)screen._leftBaseDifferenceItem!.transform.parent!.parent!);
        var frame = camera.RendererBounds((RectTransform)screen._rightDifferenceItem!.transform.parent!.parent!);
        const float px = 1f;
        // One pixel of slack on each side absorbs rounding. The overlap check below has none: a
        // column may touch a picture's frame but not enter it.
        foreach (var box in new[] { left, right, baseFrame, frame })
            Assert.True(box.X >= -px && box.Right <= width + px && box.Y >= -px && box.Bottom <= height + px, $"{box} leaves the {width}x{height} window");
        Assert.True(left.Right <= baseFrame.X && frame.Right <= right.X, $"the columns {left} and {right} overlap the pictures {baseFrame} {frame}");
        if (mode == PlayScreenAdaptiveMode.Mode_2)
        {
            // The columns close up to the pictures' area, 60 units off, and the three stand centred in the window.
            var gap = 60 * camera.ScaleFactor;
            // The 60 units are layout units, so the camera's scale turns them into pixels first.
            // Equal margins at the left and right edges then show that the three columns are
            // centred as a group.
            Assert.Equal(gap, middle.X - left.Right, 1f);
            Assert.Equal(gap, right.X - middle.Right, 1f);
            Assert.Equal(left.X, width - right.Right, 1f);
        }

        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var list = play.Game.PlayerCurImageComplementaryList!;
        // The last unfound point is tapped on the second picture. Its removal from the list shows
        // that the tap was mapped to the right spot in this layout.
        var point = list.ListA[^1];
        PlayScreenTests.TapPoint(play, screen.DifferenceItem!, point);
        Assert.DoesNotContain(point, list.ListA);
        // Also taps a control in a side column, then waits for the panel's fold time before asking
        // whether it is open.
        play.Tap(screen.SettingPanel!._settingButton!.rectTransform).Run(SettingPanel.FoldTime);
        Assert.True(screen.SettingPanel.IsOpen);
    }

    /// <summary>
    /// Guards against a layout that builds on its previous result instead of the template: any
    /// shift left over from the wide window would show in the comparison after the return.
    /// </summary>
    [Fact]
    public void TheLayoutFollowsTheWindowWhenItIsResizedToWideAndBackTo16By9()
    {
        using var play = new PlayTest();
        play.Launch();
        play.World.Screen.Width = 1280;
        play.World.Screen.Height = 720;
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        // Taken before the first resize, as the reference for the boxes measured at the end.
        var template = Boxes(play, screen);

        play.World.Screen.Width = 2400;
        play.World.Screen.Height = 1080;
        // The screen notices the new size while frames run, not when the two values are set, so
        // frames must pass before the mode is read.
        play.RunFrames(2);
        Assert.Equal((PlayScreenAdaptiveMode.Mode_2, 0.8f), (screen.AdaptiveMode, screen.AdaptiveRatio));

        // Back to 16:9: the template's layout again, every column where it stood at the start, none cut off.
        play.World.Screen.Width = 1280;
        play.World.Screen.Height = 720;
        play.RunFrames(2);
        Assert.Equal((PlayScreenAdaptiveMode.Mode_1, 1f), (screen.AdaptiveMode, screen.AdaptiveRatio));
        var again = Boxes(play, screen);
        // Both arrays come from Boxes in the same order, so equal indexes are the same element.
        // Position and size may differ by a pixel, and the right edge may reach 1281 in the 1280
        // window.
        for (var i = 0; i < template.Length; i++)
        {
            Assert.Equal(template[i].X, again[i].X, 1f);
            Assert.Equal(template[i].Y, again[i].Y, 1f);
            Assert.Equal(template[i].Width, again[i].Width, 1f);
            Assert.Equal(template[i].Height, again[i].Height, 1f);
            Assert.True(again[i].X >= -1 && again[i].Right <= 1281, $"{again[i]} leaves the window");
        }

        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var list = play.Game.PlayerCurImageComplementaryList!;
        var point = list.ListA[^1];
        // The tap after two resizes shows that the hit areas came back with the picture and not
        // only its drawing.
        PlayScreenTests.TapPoint(play, screen.DifferenceItem!, point);
        Assert.DoesNotContain(point, list.ListA);
    }

    private static Spotters.Engine.Rendering.RectF[] Boxes(PlayTest play, UIPlayScreenDialog screen)
    {
        // Rebuilds the layout before measuring, so callers need not do it themselves. The order of
        // the boxes must stay fixed, as callers compare two results index by index.
        UIRoot.For(play.World).ForceRebuildLayout();
        var camera = UIRoot.For(play.World).Camera;
        return
        [
            camera.RendererBounds((RectTransform)screen._fightLevelPlayerContent!.Find("Bg")!),
            camera.RendererBounds(screen._middleContentRectTransform!),
            camera.RendererBounds((RectTransform)screen._rightContentRectTransform!.Find("Bg")!),
            camera.RendererBounds((RectTransform)screen._fightLevelPlayerContent!.Find("Content/LevelDifferencePanels")!),
        ];
    }

    /// <summary>
    /// The timed challenge shows a column of its own in place of the level's player column. Here
    /// the middle must keep the template's X, and only the challenge's column moves in.
    /// </summary>
    [Fact]
    public void AWideTimedChallengeMovesOnlyItsOwnColumnUpToThePictures()
    {
        using var play = new PlayTest();
        play.Launch();
        play.World.Screen.Width = 2560;
        play.World.Screen.Height = 1080;
        new Level.LevelScript(play).OnTheMap();
        var user = play.User;
        // The feature is unlocked and today's data set up before a level is picked from it,
        // because the line that starts the challenge reads the first entry of that data.
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        play.Game.StartTimedChallenge(user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0].LevelID);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        Assert.Equal(PlayScreenAdaptiveMode.Mode_2, screen.AdaptiveMode);
        Assert.False(screen._fightLevelPlayerContent!.gameObject.activeSelf);
        Assert.True(screen._timedChallengePlayerContent!.gameObject.activeSelf);

        // Its column closes up to the pictures' area, which stays where the template has it.
        UIRoot.For(play.World).ForceRebuildLayout();
        var camera = UIRoot.For(play.World).Camera;
        var column = camera.RendererBounds((RectTransform)screen._timedChallengePlayerContent.Find("Bg")!);
        var middle = camera.RendererBounds(screen._middleContentRectTransform!);
        // The gap is the same 60 units as in an ordinary level, measured from the column's right
        // edge to the middle's left edge.
        Assert.Equal(60 * camera.ScaleFactor, middle.X - column.Right, 1f);
        Assert.Equal(PlayScreenTemplate.MiddleX, screen._middleContentRectTransform!.anchoredPosition.X);
        // The player's difference panel must hang under the challenge's parent. Under the level's
        // column, which is inactive here, it would not be seen.
        Assert.Same(screen._timedChallengeLevelDifferencePanelsParent, screen.PlayerLevelDifferencePanel!.transform.parent);
        Assert.True(screen._timedChallengeCountdownTimeTMP!.gameObject.activeInHierarchy);
    }
}
