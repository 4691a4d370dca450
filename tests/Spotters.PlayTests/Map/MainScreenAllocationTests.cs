using System.Numerics;
using System.Runtime.CompilerServices;
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>
/// A drawn frame of the main screen while the player drags the map and it glides to rest allocates nothing; only
/// events may: the press and the release, a drag beginning or ending, the pointer passing onto another button, and
/// another chapter centred (with the second after it, while the chest panel swaps its chests).
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class MainScreenAllocationTests
{
    private const int SweepFrames = 120;
    private const int FramesAfterAChapterChange = 90;
    private const long EventFrame = -1;

    [Fact]
    public void DraggingTheMapBackAndForthAndLettingItGlideAllocatesNothingBetweenItsEvents()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen on top");
        var panel = UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!.MainLevelPanel!;
        var chapterChanged = new StrongBox<bool>();
        panel.onCenterChapterChanged += _ => chapterChanged.Value = true;
        play.Host.RenderFrames = true;

        // The first sweep sizes pools and lists; the second is measured.
        Sweep(play, panel, chapterChanged);
        var startX = panel._levelItemsScrollRect!.content!.anchoredPosition.X;
        var frames = Sweep(play, panel, chapterChanged);
        Assert.NotEqual(startX, panel._levelItemsScrollRect.content.anchoredPosition.X);
        Assert.True(frames.Count(b => b != EventFrame) > frames.Length / 2, "most measured frames held an event");
        var between = frames.Select(b => Math.Max(b, 0)).ToArray();
        Assert.True(between.Sum() == 0, FrameAllocations.Describe(between));
    }

    /// <summary>
    /// Presses at the map's centre, drags a third of the screen left and back over many frames, flings, lets go and
    /// runs the glide out. Returns each frame's bytes, <see cref="EventFrame"/> for frames with an event.
    /// </summary>
    private static long[] Sweep(PlayTest play, MainLevelPanel panel, StrongBox<bool> chapterChanged)
    {
        var map = panel._levelItemsScrollRect!;
        var camera = UIRoot.For(play.World).Camera;
        var centre = camera.ScreenToRenderer(camera.ScreenCenterOf((RectTransform)map.transform));
        var input = play.World.Input;
        var pointer = UIRoot.For(play.World).EventSystem.PrimaryPointer;
        var bytes = new List<long>(1024);
        var sinceChapterChange = int.MaxValue;
        void Frame(bool pressOrRelease = false)
        {
            var dragging = map.isDragging;
            var hovered = pointer.pointerEnter;
            chapterChanged.Value = false;
            var spent = FrameAllocations.Measure(play.Host, 1)[0];
            sinceChapterChange = chapterChanged.Value ? 0 : sinceChapterChange == int.MaxValue ? int.MaxValue : sinceChapterChange + 1;
            var isEvent = pressOrRelease || dragging != map.isDragging || !ReferenceEquals(hovered, pointer.pointerEnter)
                || sinceChapterChange <= FramesAfterAChapterChange;
            bytes.Add(isEvent ? EventFrame : spent);
        }

        input.SetPointer(centre);
        input.SetButton(PointerButton.Primary, true);
        Frame(pressOrRelease: true);
        for (var i = 0; i <= 2 * SweepFrames; i++)
        {
            var t = i <= SweepFrames ? i : (2 * SweepFrames) - i;
            input.SetPointer(centre - new Vector2(t * 4f, 0));
            Frame();
        }

        for (var i = 1; i <= 10; i++)
        {
            input.SetPointer(centre - new Vector2(i * 30f, 0));
            Frame();
        }

        input.SetButton(PointerButton.Primary, false);
        Frame(pressOrRelease: true);
        for (var i = 0; i < 180; i++)
            Frame();
        return [.. bytes];
    }
}
