using System.Runtime;

namespace Spotters.Desktop;

/// <summary>
/// Most of a start's time on the main thread is the JIT compiling the game's code as it first runs. Each run records
/// which methods it compiled into the data folder; the next run compiles them ahead on a worker while the window
/// opens, so a returning player's start-up mostly finds its code ready.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Only the copy holding the data folder may call this: the profile is rewritten when the run ends.</summary>
    public static void Start(string dataDir)
    {
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
    }
}
