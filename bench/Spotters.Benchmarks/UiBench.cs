/*
 * Measures UI cost without a window and prints one line per benchmark. LayoutAndHitTest forces a
 * layout and a raycast over a large grid by hand, while DrawListHeadless lets the host run whole
 * frames of the play-screen tree. Both warm up before the clock starts and divide the total by the
 * number of rounds or frames, so the results are averages.
 */
using System.Diagnostics;
using System.Numerics;
using Spotters.Engine.Hosting;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Benchmarks;

/// <summary>Headless UI costs: layout plus a hit-test of 2,000 elements; the draw-list build of the play-screen
/// tree and its allocations per steady frame.</summary>
internal static class UiBench
{
    public static void LayoutAndHitTest()
    {
        using var host = new HeadlessHost { RenderFrames = false };
        var canvas = UIFactory.Canvas("Bench");
        var grid = UIFactory.Element("Grid", canvas.rectTransform).Stretch();
        var layout = grid.Add<GridLayoutGroup>();
        layout.cellSize = new Vector2(40, 20);
        layout.constraint = GridConstraint.FixedColumnCount;
        // With 50 columns, the 2,000 elements fill 40 rows.
        layout.constraintCount = 50;
        for (var i = 0; i < 2_000; i++)
            UIFactory.Element("e" + i, grid).Add<Image>();
        var root = UIRoot.For(host.World);
        var hits = new List<RaycastResult>();
        host.RunFrames(5);
        const int rounds = 2_000;
        var start = Stopwatch.GetTimestamp();
        for (var r = 0; r < rounds; r++)
        {
            // Move the grid so every round lays out and re-transforms every element.
            layout.padding = new Padding(r % 2, 0, 0, 0);
            root.ForceRebuildLayout();
            // The probe's x sweeps from 300 to 699 and then repeats, so rounds do not all test one
            // point. The list is reused, and the count printed afterwards is the one left by the
            // last round.
            root.RaycastAll(new Vector2(300 + (r % 400), 200), hits);
        }

        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / rounds;
        Console.WriteLine($"[ui-layout] 2,000 elements: layout + hit-test {ms:F3} ms per round ({hits.Count} hits)");
    }

    public static void DrawListHeadless()
    {
        using var host = new HeadlessHost();
        UiScenes.PlayScreen(host.Renderer, Font.FromFile(UiScenes.TestFont));
        // These frames run before both baselines are read, which keeps first-time work out of the
        // per-frame figures.
        host.RunFrames(120);
        // Counts this thread's allocations only; anything allocated on another thread is not in
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        const int frames = 600;
        host.RunFrames(frames);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"[ui-draw] play-screen tree headless: {host.Renderer.UiItems.Count} items, frame (tick + layout + draw list) {ms:F3} ms, {bytes:F0} bytes allocated per frame");
    }
}
