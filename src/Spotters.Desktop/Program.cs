/*
 * Runs the desktop game from command line to exit code. Main checks the options, claims the data
 * folder, applies the settings and starts the backend on a worker. With a window, RunWindow shows
 * the loading picture while that task runs; headless, Main waits for the backend first and
 * RunHeadless then runs the requested frames. Both paths install the game only once Finish has
 * handed over a backend, and dispose of that backend before the data folder is released.
 */
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Engine.Raylib;
using Spotters.Game;
using Spotters.Game.App;

namespace Spotters.Desktop;

/// <summary>
/// Exit codes: 0 for a completed run, an early quit or --help, 2 for a bad command line, 3 when no
/// window can be opened, 4 when the settings or the backend fail, 5 when the data folder cannot be
/// used and 6 when another copy holds it.
/// </summary>
internal static class Program
{
    private const string AppFolderName = "Spotters";
    private const float FirstBuildConfigWaitSeconds = 60f;

    /// <summary>
    /// Owned and disposed by Main; kept here so that either run method can attach its world.
    /// </summary>
    private static QuitSignals? s_signals;

    private static int Main(string[] args)
    {
        NativeHeap.Configure();
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"spotters: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        // Comes before the signal handlers, which log a warning when one cannot be registered.
        Log.AddSink(new ConsoleLogSink());
        using var signals = QuitSignals.Install();
        s_signals = signals;
        var dataDir = options.DataDir ?? DataFolder.DefaultRoot(AppFolderName);
        // Held until Main returns, so it must be taken before anything below touches the folder.
        using var dataLock = DataFolderLock.TryAcquire(dataDir, out var claim, out var problem);
        if (dataLock is null)
        {
            Console.Error.WriteLine(claim == DataFolderClaim.InUse
                ? $"spotters: another copy of the game is using the data folder {dataDir}"
                : $"spotters: cannot use the data folder {dataDir} ({problem})");
            return claim == DataFolderClaim.InUse ? 6 : 5;
        }

        // Held alone now: what a killed write left half-done is ours to clear.
        AtomicFile.RemoveStaleTemporaries(dataDir);
        StartupProfile.Start(dataDir);
        CrashLog.Install(dataDir);
        if (!options.Headless && !RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"spotters: cannot open a window ({why}); use --headless --frames N to run without one");
            return 3;
        }

        AppSettings settings;
        try
        {
            // The backend and server sections are parsed on first use, so a fault in them surfaces
            // in the backend task and is reported by Finish, not here.
            settings = AppSettings.Load(AppSettings.DefaultPath);
            settings.ApplyToGame();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"spotters: the settings file {AppSettings.DefaultPath} cannot be used ({e.Message})");
            return 4;
        }

        // The embedded server starts on a worker while the window opens and shows the loading picture.
        var backendStart = Task.Run(() => BackendConnection.OpenAsync(options, dataDir, settings));
        if (!options.Headless)
            return RunWindow(options, dataDir, backendStart);
        if (Finish(backendStart) is not { } backend)
            return 4;
        try
        {
            return RunHeadless(options, dataDir, LaunchOptions(backend));
        }
        finally
        {
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The started backend, or null once its failure is reported.</summary>
    private static BackendConnection? Finish(Task<BackendConnection> start)
    {
        try
        {
            // GetResult rethrows the task's own exception, where Wait or Result would wrap it in
            // an AggregateException that the filter below would not match.
            return start.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"spotters: the backend could not start ({e.Message}); use --offline to play without one");
            return null;
        }
    }

    private static GameLaunchOptions LaunchOptions(BackendConnection backend) => new()
    {
        Offline = backend.Address is null,
        ContentServerRoot = backend.Address is { } address ? address + "/" : null,

        // The first run's pictures are being drawn; the configuration waits for them rather than for nothing.
        ConfigWaitSeconds = backend.FirstContentBuild ? FirstBuildConfigWaitSeconds : GameLaunchOptions.DefaultConfigWaitSeconds,
    };

    private static int RunHeadless(DesktopOptions options, string dataDir, GameLaunchOptions launch)
    {
        using var host = new HeadlessHost(dataDir: dataDir);
        host.World.MakeDefault();
        s_signals?.Attach(host.World);
        host.World.Http = new HttpService(host.World.Dispatcher);
        SpottersApp.Install(host.World, launch);
        host.RunFrames(options.Frames);
        host.Quit(TimeSpan.FromSeconds(5));
        host.World.Preferences?.Save();
        Console.WriteLine($"ran {host.FramesRun} frames headless");
        return 0;
    }

    private static int RunWindow(DesktopOptions options, string dataDir, Task<BackendConnection> backendStart)
    {
        using var world = new World(new SystemTimeSource(), new SeededRandom(Environment.TickCount)).MakeCurrent().MakeDefault();
        world.DataFolder = new DataFolder(dataDir);
        world.Preferences = new Preferences(world.DataFolder.PathOf("preferences.json"));
        world.Http = new HttpService(world.Dispatcher);
        s_signals?.Attach(world);
        // Awaits made on this thread now resume through the world's queue. The backend task was
        // started on a worker without this context, so Finish can block this thread below without
        // holding it up.
        SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
        var figures = options.StartupFigures ? new StartupFigures() : null;

        var host = new RaylibHost(new WindowOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
        host.Open(world);

        // The loading picture at once, and again each frame until the backend answers.
        var open = true;
        using (var first = new FirstFrame(host.Renderer!))
        {
            open = host.Present(first.Draw);
            figures?.FirstFrame();
            // Ends when the window closes, the backend task completes or fails, or a signal asks
            // to quit.
            while (open && !backendStart.IsCompleted && !world.QuitRequested)
                open = host.Present(first.Draw);
            open &= !world.QuitRequested;
        }

        // Waits even after the window was closed, because a server still starting has to be up
        // before it can be disposed of.
        var backend = Finish(backendStart);
        figures?.BackendUp();
        try
        {
            if (!open || backend is null)
            {
                // The game was never installed and host.Run is not reached, so the window is
                // closed here.
                host.Close(world);
                return backend is null ? 4 : 0;
            }

            SpottersApp.Install(world, LaunchOptions(backend));
            figures?.Watch(world);
            try
            {
                host.Run(world);
            }
            finally
            {
                // Nothing drains the frame queue any more; later awaits must not wait for it.
                SynchronizationContext.SetSynchronizationContext(null);
            }

            world.Preferences.Save();
            return 0;
        }
        finally
        {
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
