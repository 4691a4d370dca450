namespace Spotters.Engine;

/// <summary>
/// Gives the C heap's free pages back to the system once a burst (start-up, a level's set-up) has freed its blocks:
/// the allocator keeps them otherwise, and steady play frees nothing that would make it give them back. About a
/// millisecond. The GC heap is left alone: a collection here paused the frame for tens of milliseconds and, with
/// decoded pictures off the GC heap and a small young generation, gave back nothing measurable.
/// </summary>
public static class MemoryRelease
{
    private static int s_releases;

    /// <summary>Hands the native heap's free pages back to the system; set by the platform layer (none by default).</summary>
    public static Action? TrimNativeHeap { get; set; }

    /// <summary>How many times <see cref="AfterBurst"/> ran.</summary>
    public static int Releases => Volatile.Read(ref s_releases);

    /// <summary>Call once a burst's memory is dropped, at a moment when nothing is loading.</summary>
    public static void AfterBurst()
    {
        Interlocked.Increment(ref s_releases);
        TrimNativeHeap?.Invoke();
    }
}
