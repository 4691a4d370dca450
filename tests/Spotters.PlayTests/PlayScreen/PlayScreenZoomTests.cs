/*
 * Checks that a zoom made by pinching can be fully undone with the wheel, on both pictures at
 * once. The test pinches with the right button, pans with the left, then turns the wheel out
 * further than needed and checks scale, position and bounds. ScreenOf turns a picture point into a
 * screen point, and the two drag helpers feed pointer and button states frame by frame.
 */
using System.Numerics;
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>Zooming the real play screen's pictures with the desktop's right-button pinch, a pan and the wheel.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenZoomTests
{
    /// <summary>
    /// The pinch leaves an uneven scale and the pan an uneven position, so the way back to the
    /// whole picture cannot come from simply reversing wheel steps.
    /// </summary>
    [Fact]
    public void AfterAPinchAndAPanTheWheelZoomsBackOutToTheWholePicture()
    {
        using var play = new PlayTest();
        play.Launch();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var picture = screen.DifferenceItem!;
        var zoom = screen.DifferenceScaleScrollRect!;

        // A right-button drag away from where it went down spreads the two fingers: the pictures zoom in.
        var centre = ScreenOf(play, picture, new Vector2(-60, 40));
        RightDrag(play, centre, centre + new Vector2(70, 0), frames: 12);
        var pinched = zoom.ContentScale;
        Assert.InRange(pinched, 1.05f, 2.99f);
        // The scale must lie between wheel steps. With a step of 0.25 and a pinch to 1.37, say,
        // wheel steps give 1.12 and then 0.87, never 1, so only a clamp can end at exactly 1.
        Assert.NotEqual(pinched, MathF.Round(pinched / ScaleScrollRect.WheelStep) * ScaleScrollRect.WheelStep);

        // A left-button drag pans both pictures.
        var before = zoom.content!.anchoredPosition;
        LeftDrag(play, centre, centre + new Vector2(-90, 60), frames: 10);
        Assert.NotEqual(before, zoom.content.anchoredPosition);

        // However far the wheel turns out, both pictures end at scale 1, centred: the whole picture shows.
        PlayScreenTests.Wheel(play, picture, new Vector2(150, -120), -12);
        play.RunFrames(5);
        // The wheel turned over one picture only; the other has to follow it.
        foreach (var view in new[] { zoom, screen.BaseScaleScrollRect! })
        {
            Assert.Equal(1f, view.ContentScale);
            Assert.Equal(Vector2.Zero, view.content!.anchoredPosition);
            view.GetBounds(out var shown, out var box);
            // Half a unit of slack on each side absorbs rounding in the computed bounds.
            Assert.True(box.xMin >= shown.xMin - 0.5f && box.xMax <= shown.xMax + 0.5f && box.yMin >= shown.yMin - 0.5f && box.yMax <= shown.yMax + 0.5f,
                $"picture {box} outside the view {shown}");
        }
    }

    private static Vector2 ScreenOf(PlayTest play, DifferenceItem picture, Vector2 point)
    {
        play.World.MakeCurrent();
        UIRoot.For(play.World).ForceRebuildLayout();
        return UIRoot.For(play.World).Camera.WorldToScreenPoint(picture.RectTransform.TransformPoint(new Vector3(point, 0)));
    }

    /// <summary>The desktop's pinch: the right button held and dragged, fed through the window's touch emulation.</summary>
    private static void RightDrag(PlayTest play, Vector2 from, Vector2 to, int frames)
    {
        var camera = UIRoot.For(play.World).Camera;
        var input = play.World.Input;
        // A fresh emulator for each drag, so no press point is carried over from an earlier
        // gesture.
        var emulator = new DesktopTouchEmulator();
        // Runs frames + 2 passes: with 12, passes 0 to 12 hold the button along the path, and pass
        // 13 releases it at the end point, where Math.Min keeps the pointer.
        for (var i = 0; i <= frames + 1; i++)
        {
            var at = Vector2.Lerp(from, to, Math.Min(i, frames) / (float)frames);
            input.SetPointer(camera.ScreenToRenderer(at));
            input.SetButton(PointerButton.Secondary, i <= frames);
            // Must follow the pointer and button updates and precede the frame, so that the frame
            // sees touches made from this pass's state.
            emulator.Update(input);
            play.RunFrames(1);
        }

        // Leaves no emulated finger down for the input that follows.
        input.SetTouches([]);
        play.RunFrames(1);
    }

    private static void LeftDrag(PlayTest play, Vector2 from, Vector2 to, int frames)
    {
        var camera = UIRoot.For(play.World).Camera;
        var input = play.World.Input;
        // Same timing as the right drag, without the emulator: the extra last pass lifts the
        // button at the end point.
        for (var i = 0; i <= frames + 1; i++)
        {
            var at = Vector2.Lerp(from, to, Math.Min(i, frames) / (float)frames);
            input.SetPointer(camera.ScreenToRenderer(at));
            input.SetButton(PointerButton.Primary, i <= frames);
            play.RunFrames(1);
        }
    }
}
