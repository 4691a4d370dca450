/*
 * Checks that a platform layer covering the app freezes the game: clock, behaviour updates,
 * routines and posted work all stand still while the layer goes on ticking and rendering. The test
 * takes counts after two ordinary frames, runs thirty covered ones, then uncovers the app and
 * expects everything to go on from where it stopped.
 */
using System.Collections;
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tests;

public sealed class PlatformLayerTests
{
    [Fact]
    public void While_a_layer_covers_the_app_no_game_time_passes_and_nothing_of_the_game_runs_but_the_layer()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("a").AddComponent<Probe>();
        var routineSteps = 0;
        host.World.Routines.Run(Count());
        var queued = 0;
        var layer = new Layer();
        host.World.AddPlatformLayer(layer);
        host.RunFrames(2);
        var updates = probe.Journal.Count(j => string.Equals(j, "p.Update", StringComparison.Ordinal));
        var time = host.World.Time.Time;
        var steps = routineSteps;

        layer.CoversApp = true;
        // Posted while covered, this work must be held back, not dropped: it runs in the first
        // uncovered frame.
        host.World.Dispatcher.Post(() => queued++);
        host.RunFrames(30);
        Assert.Equal(time, host.World.Time.Time);
        Assert.Equal(updates, probe.Journal.Count(j => string.Equals(j, "p.Update", StringComparison.Ordinal)));
        Assert.Equal(steps, routineSteps);
        Assert.Equal(0, queued);
        // Two frames before covering and thirty during it: the layer misses none.
        Assert.Equal(32, layer.Ticks);
        Assert.Equal(32, layer.Renders);

        layer.CoversApp = false;
        host.RunFrame();
        Assert.True(host.World.Time.Time > time);
        Assert.Equal(1, queued);
        // One step for one frame: the routine does not catch up on the covered frames.
        Assert.Equal(steps + 1, routineSteps);

        IEnumerator Count()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    private sealed class Layer : IPlatformLayer
    {
        public bool CoversApp { get; set; }

        public int Ticks { get; private set; }

        public int Renders { get; private set; }

        public void Tick(World world) => Ticks++;

        public void Render(World world, IRenderer renderer) => Renders++;
    }
}
