/*
 * Measures one cold start of the game for a chosen backend and prints the timings to the console.
 * The public entry points differ only in the backend they pass; the shared path prepares the
 * content folder, then starts a server, builds a world, opens the window and runs the game until
 * the watch component asks it to quit. That component records its timestamps from inside the game
 * loop, and they are read only after the loop has returned. Order matters: the addresses and the
 * world's services are set before the app is installed, and the world is disposed before the
 * server.
 */
using System.Diagnostics;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Raylib;
using Spotters.Game;
using Spotters.Game.App;
using Spotters.Game.Backend;
using Spotters.Game.Models;
using Spotters.Game.Services;
using Spotters.Game.Tracking;
using Spotters.Server;

namespace Spotters.Benchmarks;

/// <summary>
/// A new player's cold start in the window against the local server, as the desktop app runs it: process start to
/// the first frame shown, first frame to the end of start-up, and the process's peak memory. The server's pictures
/// are built once beforehand (the app builds them at its first run) and the data folder is fresh every run.
/// </summary>
internal static class StartupBench
{
    /// <summary>
    /// The first figure counts from process start and the peak covers the process's whole life, so
    /// with more than one run the later results would include the earlier runs.
    /// </summary>
    private const int Runs = 1;

    private enum Backend
    {
        Local,
        Offline,
        Refusing,
    }

    public static void Window() => Window(Backend.Local);

    /// <summary>No server at all: start-up goes on with what the device holds.</summary>
    public static void WindowOffline() => Window(Backend.Offline);

    /// <summary>A server address that refuses every connection.</summary>
    public static void WindowRefusing() => Window(Backend.Refusing);

    private static void Window(Backend backend)
    {
        var settingsPath = Path.Combine(AppContext.BaseDirectory, "settings", ServerSettings.FileName);
        var settings = ServerSettings.Load(settingsPath);
        var contentDir = Path.Combine(Path.GetTempPath(), "spotters-bench", "content");
        // This happens before any run takes its own timestamps, but its time still counts in
        // "process start to first frame".
        GameWindow.PrepareContent(contentDir, settings);
        for (var run = 0; run < Runs; run++)
            Once(settingsPath, settings, contentDir, backend);
    }

    private static void Once(string settingsPath, ServerSettings settings, string contentDir, Backend backend)
    {
        var root = Path.Combine(Path.GetTempPath(), "spotters-bench", "startup-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(root, "device");
        Directory.CreateDirectory(dataDir);
        var begun = DateTime.UtcNow;
        // The server is started for every backend, so the start-up cost stays comparable; only the
        // address handed to the game differs.
        var server = LocalServer.StartAsync(new LocalServerOptions { DataDir = Path.Combine(root, "server"), Settings = settings, ContentDir = contentDir, EnableTestHooks = false })
            .GetAwaiter().GetResult();
        try
        {
            // A null address means offline: the backend settings are left alone, Offline becomes
            // true and the content root stays null.
            var address = backend switch
            {
                Backend.Local => server.BaseAddress,
                Backend.Refusing => "http://127.0.0.1:9",
                _ => null,
            };
            if (address is not null)
            {
                BackendSettings.Load(settingsPath).Apply(address);
                AppConfig.ProductionDomain = AppConfig.DevDomain = address + "/";
            }

            TrackingSettings.Load(settingsPath, address);

            using var world = new World(new SystemTimeSource(), new SeededRandom(1)).MakeCurrent().MakeDefault();
            world.DataFolder = new DataFolder(dataDir);
            world.Preferences = new Preferences(world.DataFolder.PathOf("preferences.json"));
            world.Http = new HttpService(world.Dispatcher);
            SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
            var serverUp = DateTime.UtcNow;
            var host = new RaylibHost(new WindowOptions { Frames = 3000 });
            host.Open(world);
            var windowOpen = DateTime.UtcNow;
            SpottersApp.Install(world, new GameLaunchOptions { Offline = address is null, ContentServerRoot = address is null ? null : address + "/" });
            var watch = new GameObject("StartupWatch").AddComponent<StartupWatch>();
            world.DontDestroyOnLoad(watch.gameObject);
            host.Run(world);
            // Cleared once the loop has ended, so that the blocking server disposal below does not
            // post continuations to a context that is no longer pumped.
            SynchronizationContext.SetSynchronizationContext(null);

            var process = Process.GetCurrentProcess();
            process.Refresh();
            // StartTime is local time while the watch's stamps are UTC, hence the conversion.
            var firstFrame = watch.FirstFrameUtc - process.StartTime.ToUniversalTime();
            Console.WriteLine($"[startup] process start to first frame: {firstFrame.TotalMilliseconds:F0} ms (server started in {(serverUp - begun).TotalMilliseconds:F0} ms, window opened in {(windowOpen - serverUp).TotalMilliseconds:F0} ms, then {(watch.FirstFrameUtc - windowOpen).TotalMilliseconds:F0} ms to the first frame)");
            // If the run ended before set-up did, FinishedUtc is still its default and the time is
            // meaningless, so read it together with the finished flag.
            Console.WriteLine($"[startup] {backend}: first frame to end of start-up: {(watch.FinishedUtc - watch.FirstFrameUtc).TotalMilliseconds:F0} ms ({watch.Frames} frames, finished: {watch.Finished})");
            Console.WriteLine($"[startup] peak working set: {process.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Notes the first frame and the frame start-up finishes on, then ends the run.</summary>
    private sealed class StartupWatch : Behaviour
    {
        public DateTime FirstFrameUtc { get; private set; }

        public DateTime FinishedUtc { get; private set; }

        public bool Finished { get; private set; }

        public int Frames { get; private set; }

        protected override void Update()
        {
            Frames++;
            if (Frames == 1)
                FirstFrameUtc = DateTime.UtcNow;
            // Finished acts as a latch: an update arriving after the quit request still counts a
            // frame but cannot move FinishedUtc.
            if (Finished || !GameService.HasInstance || !GameService.Instance.IsSetupFinished)
                return;
            Finished = true;
            FinishedUtc = DateTime.UtcNow;
            World.RequestQuit();
        }
    }
}
