using Spotters.Engine.Hosting;

namespace Spotters.PlayTests.Harness;

/// <summary>Bytes the main thread allocates in each of a run of frames; counts bytes, not time, so no machine is too slow for it.</summary>
public static class FrameAllocations
{
    public static long[] Measure(HeadlessHost host, int frames)
    {
        var bytes = new long[frames];
        host.World.MakeCurrent();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return bytes;
    }

    /// <summary>The frames that allocated, for a failure message.</summary>
    public static string Describe(long[] bytes)
    {
        var allocating = bytes.Select((b, i) => (b, i)).Where(p => p.b != 0).ToList();
        return $"{allocating.Count} of {bytes.Length} frames allocated {bytes.Sum()} bytes; first: "
            + string.Join(", ", allocating.Take(12).Select(p => $"frame {p.i}: {p.b} B"));
    }
}
