namespace Spotters.Engine;

/// <summary>
/// Gives memory freed in a burst (start-up, a level's set-up) back to the system. Steady play and the idle map
/// allocate nothing, so no collection would otherwise come to free a burst's garbage, and the C allocator keeps the
/// pages of freed blocks until asked. Costs the calling frame a millisecond or two: the collection runs in the
/// background.
/// </summary>
public static class MemoryRelease
{
    private static int s_releases;

    /// <summary>Hands the native heap's free pages back to the system; set by the platform layer (none by default).</summary>
    public static Action? TrimNativeHeap { get; set; }

    /// <summary>How many times <see cref="AfterBurst"/> ran (tests).</summary>
    public static int Releases => Volatile.Read(ref s_releases);

    /// <summary>Call once a burst's memory is dropped, at a moment when nothing is loading.</summary>
    public static void AfterBurst()
    {
        Interlocked.Increment(ref s_releases);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        TrimNativeHeap?.Invoke();
    }
}
