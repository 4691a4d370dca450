/*
 * Fills a headless world with spinning components and endless routines, runs it unmeasured for a
 * while, then times each further frame on its own. Run goes through it in order: populate, warm
 * up, measure, print. None of the routine bodies returns, so the load does not thin out between
 * the first measured frame and the last.
 */
using System.Collections;
using System.Diagnostics;
using Spotters.Engine;
using Spotters.Engine.Hosting;

namespace Spotters.Benchmarks;

/// <summary>Headless frame cost with a busy world: 2,000 updating components and 5,000 live routines.</summary>
internal static class FrameBench
{
    private const int Components = 2_000;
    private const int Routines = 5_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3_000;

    public static void Run()
    {
        using var host = new HeadlessHost { RenderFrames = false };
        var world = host.World;
        for (var i = 0; i < Components; i++)
        {
            var go = new GameObject("c" + i);
            go.AddComponent<Spinner>();
        }

        for (var i = 0; i < Routines; i++)
        {
            // A realistic mix: most routines poll each frame, some wait on time or a condition.
            IEnumerator body = (i % 4) switch
            {
                0 => Waiter(0.5f),
                1 => Poller(world),
                _ => EveryFrame(),
            };
            // The switch gives 1,250 Waiters, 1,250 Pollers and 2,500 EveryFrame bodies out of
            // 5,000.
            world.Routines.Run(body);
        }

        host.RunFrames(WarmupFrames);
        var times = new double[MeasuredFrames];
        // Read after the times array exists, so that array is not charged to the frames. This
        // counter covers the current thread alone; the collection count is process-wide.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"[frame] {Components} components, {world.Routines.ActiveCount} routines, {MeasuredFrames} frames");
        // The ascending sort turns indexes into percentiles: of 3,000 frames, p50 is element 1,500
        // and p95 element 2,850.
        Console.WriteLine($"[frame] mean {times.Average():F3} ms, p50 {times[MeasuredFrames / 2]:F3} ms, p95 {times[(int)(MeasuredFrames * 0.95)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"[frame] allocated {allocated / (double)MeasuredFrames:F1} bytes per frame; gen0 collections {GC.CollectionCount(0) - gcBefore}");
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    private static IEnumerator Waiter(float seconds)
    {
        var wait = new WaitForSeconds(seconds);
        while (true)
            yield return wait;
    }

    private static IEnumerator Poller(World world)
    {
        var until = new WaitUntil(() => world.Time.FrameCount % 30 == 0);
        while (true)
        {
            yield return until;
            // The condition holds throughout a frame whose count divides by 30, so this step keeps
            // two waits from following each other directly.
            yield return null;
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += World.Time.DeltaTime * 90f;
    }
}
