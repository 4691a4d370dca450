using Spotters.Content.Formats;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using Spotters.Game;
using Spotters.Game.App;
using Spotters.Game.Backend;
using Spotters.Game.Meta.Social;
using Spotters.Game.Models;
using Spotters.Game.Tracking;
using Spotters.Server;

namespace Spotters.Benchmarks;

/// <summary>The real game in the window against the local server, a fresh install, driven by a script.</summary>
internal static class GameWindow
{
    /// <summary>The window's size: `--size WxH` on the command line (1280x720 by default; give xvfb-run a screen as big).</summary>
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    /// <summary>
    /// The returning player's content tree, built when missing, with the leaderboard accounts' faces drawn ahead: a
    /// run that had to draw them has the drawing library in its process and says so.
    /// </summary>
    public static void PrepareContent(string contentDir, ServerSettings settings)
    {
        ContentBuilder.BuildServerContent(contentDir, new ContentKeys(settings.PictureKey, settings.NameKey));
        using var faces = new Spotters.Server.Content.FaceStore(contentDir);
        if (faces.Complete)
            return;
        Console.Error.WriteLine("[content] drawing the faces ahead (this run's memory holds the drawing library)");
        faces.DrawAhead();
        faces.Finished.GetAwaiter().GetResult();
    }

    /// <param name="offline">Runs with no server at all, as `--offline` does.</param>
    /// <param name="serverReady">Called with the server (its test hooks on) before the game starts, to set faults.</param>
    /// <param name="newInstall">The server starts with no pictures and draws them while the game runs, as a new install's does.</param>
    public static int Run<TDriver>(string title, Action<TDriver> setUp, bool offline = false, Action<LocalServer>? serverReady = null, bool newInstall = false)
        where TDriver : ScriptDriver, new()
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"cannot open a window: {why}");
            return 3;
        }

        var settingsPath = Path.Combine(AppContext.BaseDirectory, "settings", ServerSettings.FileName);
        var settings = ServerSettings.Load(settingsPath);
        var root = Path.Combine(Path.GetTempPath(), "spotters-bench", "window-" + Guid.NewGuid().ToString("N"));
        string? contentDir = null;
        if (!newInstall)
        {
            contentDir = Path.Combine(Path.GetTempPath(), "spotters-bench", "content");
            PrepareContent(contentDir, settings);
        }

        var dataDir = Path.Combine(root, "device");
        Directory.CreateDirectory(dataDir);

        // SPOTTERS_BENCH_DEVICE=<folder>: the device starts with a copy of that data folder (a returning player's).
        if (Environment.GetEnvironmentVariable("SPOTTERS_BENCH_DEVICE") is { Length: > 0 } device && Directory.Exists(device))
        {
            foreach (var file in Directory.EnumerateFiles(device, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(dataDir, Path.GetRelativePath(device, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        var server = LocalServer.StartAsync(new LocalServerOptions { DataDir = Path.Combine(root, "server"), Settings = settings, ContentDir = contentDir, EnableTestHooks = serverReady is not null, BuildContentAtStart = newInstall })
            .GetAwaiter().GetResult();
        try
        {
            serverReady?.Invoke(server);
            var address = server.BaseAddress;
            BackendSettings.Load(settingsPath).Apply(address);
            AppConfig.ProductionDomain = AppConfig.DevDomain = address + "/";
            TrackingSettings.Load(settingsPath, address);
            SocialSettings.Load(settingsPath).Apply(address);
            Spotters.Sdk.Store.SimStoreSettings.Current = Spotters.Sdk.Store.SimStoreSettings.Load(settingsPath);
            using var world = new World(new SystemTimeSource(), new SeededRandom(1)).MakeCurrent().MakeDefault();
            world.DataFolder = new DataFolder(dataDir);
            world.Preferences = new Preferences(world.DataFolder.PathOf("preferences.json"));
            world.Http = new HttpService(world.Dispatcher);
            SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
            var host = new RaylibHost(new WindowOptions { Width = Width, Height = Height, Title = title, Frames = 20000 });
            host.Open(world);
            SpottersApp.Install(world, new GameLaunchOptions
            {
                Offline = offline,
                ContentServerRoot = offline ? null : address + "/",
                ConfigWaitSeconds = newInstall ? 60 : GameLaunchOptions.DefaultConfigWaitSeconds,
            });
            var driver = new GameObject("BenchDriver").AddComponent<TDriver>();
            world.DontDestroyOnLoad(driver.gameObject);
            setUp(driver);
            var draw = new WorldRenderer();
            host.Render = (w, r) =>
            {
                draw.Render(w, r);
                driver.AfterRender();
            };
            try
            {
                while (host.Frame(world))
                {
                    if (driver.Steady && driver.MeasureWith is { } measure)
                    {
                        driver.MeasureWith = null;
                        measure(host, world);
                        driver.Steady = false;
                    }
                }
            }
            finally
            {
                host.Close(world);
            }

            SynchronizationContext.SetSynchronizationContext(null);
            return driver.Failure is null ? 0 : 1;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();

            // A new install's drawn pictures are hundreds of MB; nothing reads them again.
            if (newInstall)
                Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>Plays a script frame by frame; the window renders between its steps.</summary>
internal abstract class ScriptDriver : Behaviour
{
    private IEnumerator<object?>? _script;
    private string? _pendingShot;

    public string? ShotsFolder { get; set; }

    /// <summary>Runs the side-by-side frames once the play is steady.</summary>
    public Action<RaylibHost, World>? MeasureWith { get; set; }

    /// <summary>Set while the script waits for the measurement.</summary>
    public bool Steady { get; set; }

    public string? Failure { get; private set; }

    protected override void Update()
    {
        _script ??= Script();
        try
        {
            if (!_script.MoveNext())
                World.RequestQuit();
        }
        catch (Exception e)
        {
            Failure = e.ToString();
            Console.Error.WriteLine($"[{GetType().Name}] {e}");
            World.RequestQuit();
        }
    }

    public void AfterRender()
    {
        if (_pendingShot is not null)
        {
            RaylibRenderer.SaveScreenshot(_pendingShot);
            Console.WriteLine($"[shot] {_pendingShot}");
            _pendingShot = null;
        }
    }

    internal IEnumerable<object?> Wait(Func<bool> condition, string what, double seconds = 120)
    {
        var end = World.Time.RealtimeSinceStartup + seconds;
        while (!condition())
        {
            if (World.Time.RealtimeSinceStartup > end)
                throw new TimeoutException("waited for " + what);
            yield return null;
        }
    }

    internal IEnumerable<object?> Seconds(double seconds) => Wait(() => false, string.Empty, seconds).Catch();

    /// <summary>Start-up over, the guided level left and every dialog closed: the map a shot script starts from.</summary>
    internal IEnumerable<object?> LeaveStartUp()
    {
        foreach (var y in Wait(() => Spotters.Game.Services.GameService.HasInstance && Spotters.Game.Services.GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = Spotters.Game.Services.GameService.Instance;
        if (game.CurLevelInfo is not null)
            game.CancelEnterGame(Spotters.Game.Data.Content.GameConstant.FROM_QUICK_PLAY);
        foreach (var y in Seconds(1))
            yield return y;
        Spotters.Game.UI.Dialogs.UIManager.Instance.CloseAllDialog();
        foreach (var y in Seconds(1))
            yield return y;
        game.UserData!.GuideData.IsGuideUser = false;
    }

    /// <summary>Start-up over, the guided level and its loading dialogs left, and the map on top: where the ad and
    /// store shot scripts start.</summary>
    internal IEnumerable<object?> MapOnTop()
    {
        foreach (var y in Wait(() => Spotters.Game.Services.GameService.HasInstance && Spotters.Game.Services.GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = Spotters.Game.Services.GameService.Instance;
        if (game.CurLevelInfo is not null)
            game.CancelEnterGame(Spotters.Game.Data.Content.GameConstant.FROM_QUICK_PLAY);
        foreach (var id in new[] { Spotters.Game.UI.Dialogs.DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, Spotters.Game.UI.Dialogs.DialogID.DialogID_UIChampionshipLevelLoadingDialog, Spotters.Game.UI.Dialogs.DialogID.DialgoID_UIPlayScreenDialog })
            Spotters.Game.UI.Dialogs.UIManager.Instance.CloseDialog(id);
        foreach (var y in Wait(() => Spotters.Game.UI.Dialogs.UIManager.Instance.GetTopDialog()?.DialogId == Spotters.Game.UI.Dialogs.DialogID.DialogID_UIMainDialog, "the map on top", 10))
            yield return y;
    }

    /// <summary><see cref="LeaveStartUp"/>, then a returning player who won levels 1 to <paramref name="levels"/> with
    /// three stars and plays the next.</summary>
    internal IEnumerable<object?> ReturningPlayer(int levels)
    {
        foreach (var y in LeaveStartUp())
            yield return y;
        var user = Spotters.Game.Services.GameService.Instance.UserData!;
        for (var level = 1; level <= levels; level++)
        {
            user.PassLevel(level);
            user.SaveLevelStar(level, 3);
        }

        user.CurLevelId = levels + 1;
    }

    /// <summary>A shot of the next drawn frame, from outside the script (the script stands still under a platform layer).</summary>
    internal void ShotNow(string name)
    {
        if (ShotsFolder is not null)
            _pendingShot = Path.Combine(ShotsFolder, name);
    }

    internal IEnumerable<object?> Shot(string name)
    {
        if (ShotsFolder is null)
            yield break;
        yield return null;
        _pendingShot = Path.Combine(ShotsFolder, name);
        yield return null;
        yield return null;
    }

    protected abstract IEnumerator<object?> Script();

    /// <summary>Hands the frames to the measurement and waits until it is done.</summary>
    protected IEnumerable<object?> Measure()
    {
        Steady = MeasureWith is not null;
        while (Steady)
            yield return null;
    }
}

internal static class EnumerableWaits
{
    /// <summary>A wait that ends on its time-out instead of failing.</summary>
    public static IEnumerable<object?> Catch(this IEnumerable<object?> wait)
    {
        using var e = wait.GetEnumerator();
        while (true)
        {
            try
            {
                if (!e.MoveNext())
                    yield break;
            }
            catch (TimeoutException)
            {
                yield break;
            }

            yield return e.Current;
        }
    }
}
