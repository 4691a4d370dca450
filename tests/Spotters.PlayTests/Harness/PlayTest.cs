using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.Json.Nodes;
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Engine.Platform;
using Spotters.Engine.UI;
using Spotters.Game;
using Spotters.Game.App;
using Spotters.Game.Backend;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.Meta.Social;
using Spotters.Game.Models;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.Tracking;
using Spotters.Game.UI.Dialogs;
using Spotters.Sdk.Ads;
using Spotters.Sdk.Analytics;
using Spotters.Sdk.Social;
using Spotters.Sdk.Store;
using Spotters.Server;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Harness;

/// <summary>
/// One device playing the real game headless against the local server on loopback (real HTTP, SQLite, generated
/// content). The device keeps its data folder across runs of the app; its clock and the server's move only when
/// the test moves them (a frame is <see cref="Step"/> seconds; a quit-and-restart can let time pass in between).
/// Tests read as scripts: <c>StartUp()</c>, <c>RunUntil(...)</c>, <c>Tap("x")</c>, <c>Quit()</c>, <c>Later(...)</c>.
/// </summary>
public sealed class PlayTest : IDisposable
{
    /// <summary>Monday 9 March 2026, 09:00 UTC; the device's local time is an hour ahead.</summary>
    public static readonly DateTime DefaultStartUtc = new(2026, 3, 9, 9, 0, 0, DateTimeKind.Utc);

    public static readonly TimeSpan DefaultLocalOffset = TimeSpan.FromHours(1);

    // Real time a script may spend waiting for the server before it counts as hung; no assertion reads it.
    private static readonly TimeSpan NetworkPatience = TimeSpan.FromSeconds(60);

    private readonly string _root;
    private readonly LogLines _log = new();
    private readonly List<QovBehaviorEventModel> _events = [];
    private LocalServer? _server;
    private HeadlessHost? _host;
    private DateTime _deviceUtc;
    private Action<JsonObject>? _remoteConfig;

    public PlayTest(BackendKind backend = BackendKind.Local, DateTime? startUtc = null, TimeSpan? localOffset = null, Action<JsonObject>? remoteConfig = null)
    {
        _remoteConfig = remoteConfig;
        Log.AddSink(_log);
        Backend = backend;
        _deviceUtc = startUtc ?? DefaultStartUtc;
        LocalOffset = localOffset ?? DefaultLocalOffset;
        _root = Path.Combine(Path.GetTempPath(), "spotters-tests", "play-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(_root, "device");
        Directory.CreateDirectory(DataDir);
        Clock = new PlayClock(() => DeviceUtc);
        Address = backend switch
        {
            BackendKind.Local or BackendKind.Silent => StartServer(),
            BackendKind.Refusing => RefusingAddress(),
            _ => null,
        };
        if (backend == BackendKind.Silent)
            Silence();
        WaitForNetwork = backend != BackendKind.Silent;
    }

    public BackendKind Backend { get; }

    /// <summary>The device's data folder, kept across runs of the app.</summary>
    public string DataDir { get; }

    /// <summary>The backend and content server's base address; null offline.</summary>
    public string? Address { get; private set; }

    public LocalServer Server => _server ?? throw new InvalidOperationException("no local server in this test");

    public PlayClock Clock { get; }

    public TimeSpan LocalOffset { get; set; }

    /// <summary>Game seconds per frame.</summary>
    public float Step { get; set; } = HeadlessHost.DefaultStep;

    /// <summary>
    /// While a request is on the wire and nothing is queued for the main thread, wait for the reply instead of
    /// running frames, so a reply's latency costs no game time. Off for a server that never answers. (Worker jobs
    /// are always waited for.)
    /// </summary>
    public bool WaitForNetwork { get; set; }

    /// <summary>What the social SDK does with a login in the next run: the Connect sheet (ask) or an answer of its own.</summary>
    public SocialLoginMode SocialLogin { get; set; } = SocialLoginMode.Ask;

    /// <summary>Changes the simulated store's settings (the file's) for the next run: its knobs and catalogue.</summary>
    public Action<SimStoreSettings>? StoreSettings { get; set; }

    /// <summary>Options of the next run; <see cref="GameLaunchOptions.Offline"/> and the addresses are filled in.</summary>
    public GameLaunchOptions LaunchOptions { get; set; } = new() { ConfigWaitSeconds = 600 };

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("the app is not running; Launch() first");

    public World World => Host.World;

    public bool IsRunning => _host is not null;

    /// <summary>The device's UTC clock: the run's clock while the app runs, else where the last run left it.</summary>
    public DateTime DeviceUtc => _host?.TimeSource.UtcNow ?? _deviceUtc;

    public GameService Game
    {
        get
        {
            World.MakeCurrent();
            return GameService.Instance;
        }
    }

    public UserData User => Game.UserData ?? throw new InvalidOperationException("no player record yet");

    /// <summary>The behaviour events tracking let through in the run in progress (or the last one), in order.</summary>
    public IReadOnlyList<QovBehaviorEventModel> Events => _events;

    public int FramesRun { get; private set; }

    /// <summary>Game seconds since the run in progress started.</summary>
    public double GameSeconds => Host.TimeSource.MonotonicSeconds;

    /// <summary>The dialogs open, bottom to top.</summary>
    public IReadOnlyList<DialogID> Dialogs => [.. UIManager.Instance.Dialogs.Select(d => d.DialogId)];

    /// <summary>The dialog on top; none when no dialog is open.</summary>
    public DialogID? TopDialog => UIManager.Instance.GetTopDialog()?.DialogId;

    /// <summary>What the game logged during this test (errors always; the rest while its logger is on).</summary>
    public IReadOnlyList<string> LogLines => _log.Lines;

    /// <summary>Starts the app on the device, as a player opening it.</summary>
    public PlayTest Launch()
    {
        if (_host is not null)
            throw new InvalidOperationException("the app is already running");
        var host = new HeadlessHost(Step, startUtc: _deviceUtc, dataDir: DataDir) { RenderFrames = false };
        _events.Clear();
        TrackService.Instance.BehaviorEventTracked -= _events.Add;
        TrackService.Instance.BehaviorEventTracked += _events.Add;
        host.TimeSource.LocalOffset = LocalOffset;
        host.World.Http = new HttpService(host.World.Dispatcher);
        _host = host;
        if (Address is not null)
        {
            BackendSettings.Load(SharedContent.SettingsPath).Apply(Address);
            AppConfig.ProductionDomain = AppConfig.DevDomain = Address + "/";
        }

        TrackingSettings.Load(SharedContent.SettingsPath, Address);
        var social = SocialSettings.Load(SharedContent.SettingsPath) with { LoginMode = SocialLogin };
        if (Address is null)
            SocialSettings.Current = social with { GraphAddress = string.Empty };
        else
            social.Apply(Address);
        var store = SimStoreSettings.Load(SharedContent.SettingsPath);
        StoreSettings?.Invoke(store);
        SimStoreSettings.Current = store;
        var options = LaunchOptions;
        SpottersApp.Install(host.World, new GameLaunchOptions
        {
            Offline = Address is null,
            ContentServerRoot = Address is null ? null : Address + "/",
            ConfigWaitSeconds = options.ConfigWaitSeconds,
            AppVersion = options.AppVersion,
        });

        // Frames run as fast as they can here: the ad networks' notices must not race them.
        SimAdPlatform.For(host.World).SettleNotices = true;
        return this;
    }

    /// <summary>Launches and runs until start-up has run its last step.</summary>
    public PlayTest StartUp(double maxGameSeconds = 120)
    {
        if (_host is null)
            Launch();
        return RunUntil(() => Game.IsSetupFinished, "start-up to finish", maxGameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxGameSeconds"/>.</summary>
    public PlayTest RunUntil(Func<bool> condition, string what, double maxGameSeconds = 120)
    {
        var host = Host;
        var start = host.TimeSource.MonotonicSeconds;
        var waiting = new Stopwatch();
        while (true)
        {
            host.World.MakeCurrent();
            if (condition())
                return this;
            if (host.TimeSource.MonotonicSeconds - start > maxGameSeconds)
                Assert.Fail($"waited {maxGameSeconds} game seconds for {what} (start-up step {GameService.Instance.SetupStep}); last errors:\n"
                    + string.Join('\n', _log.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).TakeLast(5)));
            if (WaitForNetwork && host.World.Dispatcher.AwaitedCount > 0 && host.World.Dispatcher.PendingCount == 0)
            {
                waiting.Start();
                if (waiting.Elapsed > NetworkPatience)
                    Assert.Fail($"the server did not answer while waiting for {what}");
                Thread.Yield();
                continue;
            }

            waiting.Reset();
            Frame(host);
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of game time (replies to requests in flight arrive without costing time).</summary>
    public PlayTest Run(double seconds)
    {
        var end = Host.TimeSource.MonotonicSeconds + seconds - (Step / 2);
        return RunUntil(() => Host.TimeSource.MonotonicSeconds >= end, $"{seconds} s to pass", seconds + 1);
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public PlayTest RunFrames(int frames, float? delta = null)
    {
        var host = Host;
        var old = host.Step;
        host.Step = delta ?? Step;
        try
        {
            for (var i = 0; i < frames; i++)
            {
                host.World.MakeCurrent();
                Frame(host);
            }
        }
        finally
        {
            host.Step = old;
        }

        return this;
    }

    /// <summary>The app goes to the background and comes back <paramref name="away"/> later.</summary>
    public PlayTest Background(TimeSpan away)
    {
        World.MakeCurrent();
        Host.Pause();
        Host.TimeSource.ShiftCalendar(away);
        Host.Resume();
        return this;
    }

    /// <summary>The player closes the app: pause, quit notices and the save drain, as the window does.</summary>
    public PlayTest Quit()
    {
        var host = Host;
        host.World.MakeCurrent();
        Assert.True(host.Quit(TimeSpan.FromSeconds(10)), "queued saves did not finish at quit");
        host.World.Preferences?.Save();
        End();
        return this;
    }

    /// <summary>The process dies: nothing more runs, nothing is drained or saved.</summary>
    public PlayTest Kill()
    {
        End();
        return this;
    }

    /// <summary>Time passes on the device (and the server) while the app is not running.</summary>
    public PlayTest Later(TimeSpan span)
    {
        if (_host is not null)
            throw new InvalidOperationException("quit or kill the app first");
        _deviceUtc += span;
        return this;
    }

    /// <summary>The behaviour events of one name this run, in order.</summary>
    public IReadOnlyList<QovBehaviorEventModel> Sent(string name) => [.. _events.Where(e => string.Equals(e.event_name, name, StringComparison.Ordinal))];

    /// <summary>The counter events of one name the analytics service received (over the test's runs), in order.</summary>
    public IReadOnlyList<AnalyticsRecord> Counted(string name) =>
        [.. TrackService.Instance.Umeng.Log.Records.Where(r => string.Equals(r.Name, name, StringComparison.Ordinal))];

    /// <summary>How many requests of a route group the local server has seen (test hooks' request log).</summary>
    public int Requests(string route) => Server.Hooks.RequestLog.Count(r => string.Equals(r.Route, route, StringComparison.Ordinal));

    /// <summary>Waits until <paramref name="id"/> is on top, taps its close area and waits until it has closed.</summary>
    public PlayTest Dismiss(DialogID id)
    {
        RunUntil(() => TopDialog == id, $"dialog {id} on top");
        var dialog = UIManager.Instance.GetTopDialog()!;

        // A stand-in closes on a tap; a reward dialog takes its claim (and a chest its tap to open first) once its
        // buttons are live.
        for (var tries = 0; UIManager.Instance.Dialogs.Contains(dialog); tries++)
        {
            var area = s_dismissAreas.Select(name => FindUnder(dialog.transform, name)).OfType<RectTransform>().FirstOrDefault()
                ?? throw new InvalidOperationException($"{id} has no close area");
            if (tries > 40)
                Assert.Fail($"dialog {id} did not close");
            TapScreen(UIRoot.For(World).Camera.ScreenCenterOf(area));
            Run(0.25);
        }

        return this;
    }

    private static readonly string[] s_dismissAreas =
        [PlaceholderDialog.TapAreaName, UIRewardDialog.ClaimButtonName, UIVrelBoxDialog.ClaimButtonName, UIVrelBoxDialog.TapToOpenButtonName,
            Spotters.Game.Meta.PassAllLevel.UIPassAllLevelDialog.CloseButtonName, Spotters.Game.Meta.TimedChallenge.UINewTimedChallengeDialog.CloseButtonName,
            Spotters.Game.Meta.Setting.UISettingDialog.CloseButtonName, Spotters.Game.Meta.Setting.UIEditProfileDialog.CloseButtonName,
            Spotters.Game.Meta.Setting.UIEditPlayerNameDialog.CloseButtonName, Spotters.Game.Meta.DailyBonus.UIDailyBonusDialog.CloseButtonName,
            Spotters.Game.Meta.DailyChallenge.UIDailyChallengeDialog.CloseButtonName, Spotters.Game.Meta.Shop.UIShopDialog.CloseButtonName];

    /// <summary>
    /// The server is restarted with another remote configuration (between runs of the app); its address changes,
    /// its users and the device's data stay.
    /// </summary>
    public PlayTest EditRemoteConfig(Action<JsonObject> edit)
    {
        if (_host is not null)
            throw new InvalidOperationException("quit or kill the app first");
        _remoteConfig = edit;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Address = StartServer();
        return this;
    }

    /// <summary>Taps the centre of the active element named <paramref name="name"/>.</summary>
    public PlayTest Tap(string name)
    {
        var element = Element(name);
        return TapScreen(UIRoot.For(World).Camera.ScreenCenterOf(element));
    }

    /// <summary>Taps the centre of <paramref name="element"/> (for names more than one screen uses).</summary>
    public PlayTest Tap(RectTransform element)
    {
        World.MakeCurrent();
        UIRoot.For(World).ForceRebuildLayout();
        return TapScreen(UIRoot.For(World).Camera.ScreenCenterOf(element));
    }

    /// <summary>Types <paramref name="text"/> in one frame, as the keyboard's character events would.</summary>
    public PlayTest Type(string text)
    {
        World.Input.AddText(text);
        return RunFrames(1);
    }

    /// <summary>One press of a key in one frame.</summary>
    public PlayTest PressKey(int key)
    {
        World.Input.PressKey(key);
        return RunFrames(1);
    }

    /// <summary>Taps the point of a picture element given in its own pixels from its top-left corner.</summary>
    public PlayTest TapPicture(string pictureName, Vector2 pixel, Vector2 pictureSize)
    {
        var element = Element(pictureName);
        var rect = element.rect;
        var local = new Vector2(rect.xMin + (pixel.X / pictureSize.X * rect.width), rect.yMax - (pixel.Y / pictureSize.Y * rect.height));
        return TapScreen(UIRoot.For(World).Camera.WorldToScreenPoint(element.TransformPoint(new Vector3(local, 0))));
    }

    /// <summary>The active element named <paramref name="name"/>; fails the test when none shows.</summary>
    public RectTransform Element(string name)
    {
        World.MakeCurrent();
        UIRoot.For(World).ForceRebuildLayout();
        var go = World.Find(name);
        Assert.True(go is not null, $"no active element named \"{name}\"");
        return go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{name}\" is not a screen element");
    }

    public void Dispose()
    {
        End();
        TrackService.Instance.BehaviorEventTracked -= _events.Add;
        Log.RemoveSink(_log);
        if (_server is not null)
            _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A worker of a killed run may still hold a file for a moment; the temp folder is cleaned by the system.
        }
    }

    /// <summary>One frame, once the workers' queued loads and saves are done: their cost is no game time.</summary>
    private void Frame(HeadlessHost host)
    {
        Assert.True(host.World.DrainBackgroundWork(NetworkPatience), "a worker job did not finish");
        host.RunFrame();
        FramesRun++;
        FrameRan?.Invoke();
    }

    /// <summary>Raised after every frame the test runs (a test that watches what each frame drew).</summary>
    public event Action? FrameRan;

    /// <summary>A tap at a point of the screen (design space of the UI camera, y up).</summary>
    public PlayTest TapScreen(Vector2 screen)
    {
        var camera = UIRoot.For(World).Camera;
        var window = camera.ScreenToRenderer(screen);
        var input = World.Input;
        input.SetPointer(window);
        input.SetButton(PointerButton.Primary, true);
        RunFrames(1);
        input.SetPointer(window);
        input.SetButton(PointerButton.Primary, false);
        RunFrames(1);
        return this;
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames
    /// and releases there (screen points, y up).</summary>
    public PlayTest Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        var camera = UIRoot.For(World).Camera;
        var input = World.Input;
        input.SetPointer(camera.ScreenToRenderer(from));
        input.SetButton(PointerButton.Primary, true);
        RunFrames(1);
        for (var i = 1; i <= steps; i++)
        {
            input.SetPointer(camera.ScreenToRenderer(Vector2.Lerp(from, to, (float)i / steps)));
            RunFrames(1);
        }

        input.SetButton(PointerButton.Primary, false);
        RunFrames(1);
        return this;
    }

    private void End()
    {
        if (_host is null)
            return;
        _deviceUtc = _host.TimeSource.UtcNow;
        _host.World.Http?.Dispose();
        _host.Dispose();
        _host = null;
    }

    private static Transform? FindUnder(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.gameObject.name, name, StringComparison.Ordinal) && child.gameObject.activeInHierarchy)
                return child;
            if (FindUnder(child, name) is { } found)
                return found;
        }

        return null;
    }

    private string StartServer()
    {
        SharedContent.Ensure();
        var serverDir = Path.Combine(_root, "server");
        Directory.CreateDirectory(serverDir);
        if (_remoteConfig is { } edit)
        {
            var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Backend", "remote_config.json")))!.AsObject();
            edit(config);
            File.WriteAllText(Path.Combine(serverDir, "remote_config.json"), config.ToJsonString());
        }

        _server = LocalServer.StartAsync(new LocalServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(_root, "server"),
            Settings = SharedContent.Settings,
            ContentDir = SharedContent.Root,
            ContentPictureLimit = SharedContent.Pictures,
            Clock = Clock,
        }).GetAwaiter().GetResult();
        return _server.BaseAddress;
    }

    private void Silence()
    {
        foreach (var route in TestHooks.Routes)
            Server.Hooks.SetFault(route, new Fault(FaultKind.Delay, DelayMs: (int)TimeSpan.FromMinutes(10).TotalMilliseconds));
    }

    private static string RefusingAddress()
    {
        // A port that was just free and is closed again: connections to it are refused.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }
}

/// <summary>Keeps the log lines of one test.</summary>
public sealed class LogLines : ILogSink
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
            _lines.Add($"{level}: {message}");
    }
}
