using System.Diagnostics;
using Spotters.AssetPacker;
using Spotters.Engine;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;
using RL = Raylib_cs.Raylib;

namespace Spotters.Benchmarks;

/// <summary>
/// Time to load every shipped asset through the bundles, as the build packs them, with no loose file in reach:
/// the manifests read (off the main thread, frame by frame), then every asset of the manifest, synchronously as the
/// game loads them, and again through the asynchronous path. Headless (textures recorded, not decoded) and, with
/// "bundles-window", in a hidden window where every texture is decoded and uploaded.
/// </summary>
internal static class BundleBench
{
    private const int Warmup = 3;
    private const int Runs = 15;

    public static void Headless() => Measure("bundles", new RecordingRenderer());

    public static void Window()
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"[bundles-window] cannot open a window: {why}");
            return;
        }

        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(WindowRender.Width, WindowRender.Height, "bundles");
        try
        {
            using var renderer = new RaylibRenderer();
            Measure("bundles-window", renderer);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void Measure(string name, IGraphicsDevice graphics)
    {
        var root = AssetManagerOptions.FindProjectRoot() ?? throw new InvalidOperationException("no Assets/GameResources above the program");
        var folder = Directory.CreateTempSubdirectory("spotters-bundles-").FullName;
        try
        {
            var packWatch = Stopwatch.StartNew();
            var packed = AssetPack.Pack(root, folder);
            Console.WriteLine($"[{name}] packed {packed.Assets} assets into {packed.Bundles} bundles, {packed.Bytes / 1024.0 / 1024.0:F1} MiB, in {packWatch.Elapsed.TotalMilliseconds:F0} ms");

            var sync = new List<(double Init, double Load)>();
            var async = new List<(double All, double LongestFrame)>();
            for (var i = 0; i < Warmup + Runs; i++)
            {
                var (init, load, count, _) = Run(graphics, folder, asynchronous: false);
                var (_, all, _, longestFrame) = Run(graphics, folder, asynchronous: true);
                if (i < Warmup)
                    continue;
                if (count != packed.Assets)
                    throw new InvalidOperationException($"loaded {count} of {packed.Assets} assets");
                sync.Add((init, load));
                async.Add((all, longestFrame));
            }

            static double Median(IEnumerable<double> values)
            {
                var sorted = values.Order().ToList();
                return sorted[sorted.Count / 2];
            }

            Console.WriteLine($"[{name}] {packed.Assets} assets, median of {Runs} runs: manifests {Median(sync.Select(s => s.Init)):F1} ms + every asset {Median(sync.Select(s => s.Load)):F1} ms = {Median(sync.Select(s => s.Init + s.Load)):F1} ms (min {sync.Min(s => s.Init + s.Load):F1} ms)");
            Console.WriteLine($"[{name}] the same through the asynchronous path (3 bundles in flight), manifests included: median {Median(async.Select(a => a.All)):F1} ms, longest frame {Median(async.Select(a => a.LongestFrame)):F1} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One cold start: a new world and asset manager; the times of the manifests and of every asset, how many
    /// loaded, and the longest frame while the asynchronous loads ran (the hitch a player would see).
    /// </summary>
    private static (double Init, double Load, int Count, double LongestFrame) Run(IGraphicsDevice graphics, string folder, bool asynchronous)
    {
        var time = new ManualTimeSource();
        using var world = new World(time) { Graphics = graphics }.MakeCurrent();
        var manager = AssetManager.Instance;
        manager.Configure(new AssetManagerOptions { ProjectRoot = null, BundleFolder = folder, UpdateFolder = Path.Combine(folder, "no-update") });
        var watch = Stopwatch.StartNew();
        var ready = false;
        string? error = null;
        manager.Initialize(() => ready = true, e => error = e);
        Tick(world, time, () => ready || error is not null);
        if (!ready)
            throw new InvalidOperationException(error);
        var init = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        var paths = manager.ManifestPaths.Where(p => !p.EndsWith(".prefab", StringComparison.Ordinal)).ToList();
        var handles = paths.Select(p => asynchronous ? manager.LoadAsync(p, AssetPack.LoadTypeOf(p)) : manager.Load(p, AssetPack.LoadTypeOf(p))).ToList();
        var longestFrame = asynchronous ? Tick(world, time, () => handles.All(h => h.isDone)) : 0;
        var load = watch.Elapsed.TotalMilliseconds;
        var count = handles.Count(h => h.asset is not null);
        foreach (var handle in handles)
            manager.Unload(handle);
        world.Tick();
        return (init, load, count, longestFrame);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds; the milliseconds of the longest.</summary>
    private static double Tick(World world, ManualTimeSource time, Func<bool> until)
    {
        var deadline = Stopwatch.StartNew();
        var longest = 0.0;
        while (!until())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("the bundles did not open");
            time.Advance(1.0 / 60);
            var frame = Stopwatch.GetTimestamp();
            world.Tick();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(frame).TotalMilliseconds);
        }

        return longest;
    }
}
