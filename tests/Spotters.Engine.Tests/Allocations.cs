using System.Runtime;

namespace Spotters.Engine.Tests;

/// <summary>
/// Bytes the calling thread allocates in an action, collections in the foreground meanwhile: a background collection
/// retires the thread's allocation context and the runtime then counts its unused rest (up to 8 KB) as allocated,
/// bytes no code made.
/// </summary>
internal static class Allocations
{
    public static long During(Action action)
    {
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
    }
}
