using System.Runtime;
using Spotters.Engine;
using Spotters.Engine.Hosting;

namespace Spotters.PlayTests.Harness;

/// <summary>Bytes the main thread allocates in each of a run of frames; counts bytes, not time, so no machine is too slow for it.</summary>
public static class FrameAllocations
{
    /// <summary>Collections run in the foreground meanwhile (see <see cref="OverTime"/>).</summary>
    public static long[] Measure(HeadlessHost host, int frames)
    {
        var bytes = new long[frames];
        host.World.MakeCurrent();
        InForeground(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        return bytes;
    }

    /// <summary>
    /// Bytes the main thread allocates in the frames of <paramref name="seconds"/> of driven game time, with each
    /// allocating frame's game time; workers finish their queued jobs before each frame, as in the harness's runs.
    /// Collections run in the foreground meanwhile: a background collection retires the thread's allocation
    /// context mid-frame and the runtime then counts its unused rest (up to 8 KB) as allocated by the thread, a
    /// frame of "garbage" that no code made.
    /// </summary>
    /// <param name="excused">Given a frame's number (<see cref="HeadlessHost.FramesRun"/> before it ran), whether an event in
    /// it may allocate; asked after the frame ran. Its bytes are left out.</param>
    public static (long Total, List<(double At, long Bytes)> Allocating) OverTime(PlayTest play, double seconds, Func<long, bool>? excused = null)
    {
        var host = play.Host;
        var frames = (int)Math.Ceiling(seconds / host.Step);
        var at = new double[frames];
        var bytes = new long[frames];
        var start = host.TimeSource.MonotonicSeconds;
        host.World.MakeCurrent();
        InForeground(() => Run(host, frames, at, bytes, start, excused));

        return (bytes.Sum(), [.. Enumerable.Range(0, frames).Where(i => bytes[i] != 0).Select(i => (at[i], bytes[i]))]);
    }

    private static void Run(HeadlessHost host, int frames, double[] at, long[] bytes, double start, Func<long, bool>? excused, Action<int>? input = null, string? apart = null, long[]? apartBytes = null)
    {
        for (var i = 0; i < frames; i++)
        {
            // The drain is the harness's (it copies its list); only the frame is the game's.
            Assert.True(host.World.DrainBackgroundWork(TimeSpan.FromSeconds(60)), "a worker job did not finish");
            input?.Invoke(i);
            var frame = host.FramesRun;
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (excused?.Invoke(frame) == true)
                bytes[i] = 0;
            at[i] = host.TimeSource.MonotonicSeconds - start;
            if (apart is not null && bytes[i] != 0)
            {
                // The probe's clock is the byte count: a section's length is what was allocated inside it.
                FrameProbe.BeginFrame();
                foreach (var (name, _, inside) in FrameProbe.LastFrameSections)
                {
                    if (string.Equals(name, apart, StringComparison.Ordinal))
                        apartBytes![i] += (long)inside;
                }

                bytes[i] -= apartBytes![i];
            }
        }
    }

    /// <summary>
    /// Like <see cref="OverTime"/>, with <paramref name="input"/> given each frame's index before it runs (taps set
    /// there are the player's, not the harness's), and the bytes allocated inside the frame probe's sections named
    /// <paramref name="apart"/> counted apart from the rest (sections of that name do not nest).
    /// </summary>
    public static (long Others, long Apart, List<(double At, long Bytes)> Allocating) Playing(PlayTest play, double seconds, Action<int> input, string apart)
    {
        var host = play.Host;
        var frames = (int)Math.Ceiling(seconds / host.Step);
        var at = new double[frames];
        var bytes = new long[frames];
        var apartBytes = new long[frames];
        var start = host.TimeSource.MonotonicSeconds;
        host.World.MakeCurrent();
        FrameProbe.Use(GC.GetAllocatedBytesForCurrentThread, 1000, thresholdMs: 1);
        try
        {
            InForeground(() => Run(host, frames, at, bytes, start, null, input, apart, apartBytes));
        }
        finally
        {
            FrameProbe.Use(null);
        }

        return (bytes.Sum(), apartBytes.Sum(), [.. Enumerable.Range(0, frames).Where(i => bytes[i] != 0).Select(i => (at[i], bytes[i]))]);
    }

    /// <summary>Bytes the main thread allocates in <paramref name="action"/>, collections in the foreground (see <see cref="OverTime"/>).</summary>
    public static long During(Action action)
    {
        var bytes = 0L;
        InForeground(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        return bytes;
    }

    /// <summary>Runs <paramref name="measured"/> with collections in the foreground (see <see cref="OverTime"/>).</summary>
    private static void InForeground(Action measured)
    {
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try
        {
            measured();
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
    }

    public static string Describe(long total, List<(double At, long Bytes)> allocating) =>
        $"{total} bytes in {allocating.Count} frames; first: " + string.Join(", ", allocating.Take(30).Select(p => $"{p.At:F2} s: {p.Bytes} B"));

    /// <summary>The frames that allocated, for a failure message.</summary>
    public static string Describe(long[] bytes)
    {
        var allocating = bytes.Select((b, i) => (b, i)).Where(p => p.b != 0).ToList();
        return $"{allocating.Count} of {bytes.Length} frames allocated {bytes.Sum()} bytes; first: "
            + string.Join(", ", allocating.Take(12).Select(p => $"frame {p.i}: {p.b} B"));
    }
}
