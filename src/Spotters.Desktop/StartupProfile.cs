using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Spotters.Desktop;

/// <summary>
/// The build precompiles the game's own code (Precompile.targets); what a start still leaves to the JIT is mostly
/// framework generics instantiated over the game's types, and it used to be all of it. Each run records which methods
/// it compiled (or loaded precompiled) into the data folder; the next run prepares them ahead on a worker while the
/// window opens, so a returning player's start-up mostly finds its code ready. A first run has no record: a
/// low-priority worker prepares the screens of a level ahead instead (a new player's guided level starts right after
/// start-up), so the match and play screens do not stall their first frames. The JSON records start-up reads are
/// learnt ahead on another worker (<see cref="Game.App.JsonAhead"/>).
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    // The code of a level's screens: the match screens, the play screen and what runs under them.
    private static readonly string[] s_aheadOnFirstRun = ["Spotters.Game.Play", "Spotters.Engine.UI", "Spotters.Engine.Tweening"];

    /// <summary>Only the copy holding the data folder may call this: the profile is rewritten when the run ends.</summary>
    public static void Start(string dataDir)
    {
        var returning = File.Exists(Path.Combine(dataDir, FileName));
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
        Game.App.JsonAhead.Start();
        if (!returning)
            CompileAhead([typeof(Game.SpottersApp).Assembly, typeof(Engine.World).Assembly], s_aheadOnFirstRun);
    }

    /// <summary>Compiles every plain method of the types in <paramref name="namespaces"/> on a background thread.</summary>
    internal static Thread CompileAhead(Assembly[] assemblies, string[] namespaces)
    {
        var thread = new Thread(() =>
        {
            foreach (var assembly in assemblies)
            {
                foreach (var type in assembly.GetTypes())
                {
                    if (type.ContainsGenericParameters || type.Namespace is not { } ns || !Array.Exists(namespaces, n => ns.StartsWith(n, StringComparison.Ordinal)))
                        continue;
                    foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                        Prepare(method);
                    foreach (var ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                        Prepare(ctor);
                }
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "compile ahead",
        };
        thread.Start();
        return thread;
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException)
        {
            // A method the runtime cannot compile on its own (an unusual signature) compiles when it first runs.
        }
    }
}
