using System.Runtime.InteropServices;

namespace Spotters.Engine.Raylib;

/// <summary>
/// The C allocator's settings for a process that decodes whole pictures on several threads (raylib's decoder, the
/// GL driver's copies, the server's drawing). By default glibc gives each such thread an arena of its own and, once
/// a big block has been freed, raises the size from which blocks are mapped apart, so every later picture lands in
/// an arena and its pages stay with the process after the free: tens of MB per level that come back only by chance.
/// Linux only; elsewhere, and where the calls are missing, nothing changes.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks from this size are mapped on their own and go back to the system when freed.</summary>
    public const int MapFromBytes = 256 * 1024;

    /// <summary>At most this many arenas for all threads.</summary>
    public const int Arenas = 2;

    // mallopt's parameters (malloc.h).
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Call first thing in Main, before the threads that decode start.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        MemoryRelease.TrimNativeHeap ??= () => Trim();
        try
        {
            return MallOpt(ArenaMax, Arenas) == 1 & MallOpt(MmapThreshold, MapFromBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such settings): its own defaults stand.
            return false;
        }
    }

    /// <summary>Hands the C heap's free pages back to the system (glibc's malloc_trim); false where it cannot.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            // 1 when pages went back, 0 when there were none to give: both ran.
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
