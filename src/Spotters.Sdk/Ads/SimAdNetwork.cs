using Spotters.Engine;

namespace Spotters.Sdk.Ads;

/// <summary>
/// One simulated ad network: it starts after a delay (and may fail to), loads per placement after a delay with a
/// fill rate (or never answers), answers whether an ad is ready, and shows it in the window. Every outcome is drawn
/// from the network's own seeded random source when the call is made, so a run repeats under the same seed. Calls
/// come on the main thread; the events are raised on the worker thread.
/// </summary>
public sealed class SimAdNetwork
{
    private readonly SimAdPlatform _platform;
    private readonly SeededRandom _random;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly List<(string Id, string? Payload)> _beforeInit = [];
    private bool _started;
    private bool _initDone;
    private volatile bool _initialized;

    internal SimAdNetwork(SimAdPlatform platform, string name, SimAdNetworkSettings settings, int seed)
    {
        _platform = platform;
        Name = name;
        Settings = settings;
        _random = new SeededRandom(unchecked(seed * 31 + (int)SimAdPlatform.Fnv(name)));
    }

    public string Name { get; }

    /// <summary>Live settings: the debug console changes them for the loads and shows that follow.</summary>
    public SimAdNetworkSettings Settings { get; }

    public bool IsInitialized => _initialized;

    public event Action<bool, string?>? Initialized;

    public event Action<string>? Loaded;

    public event Action<string, string>? LoadFailed;

    public event Action<string>? Started;

    public event Action<string, string>? ShowFailed;

    public event Action<string>? Clicked;

    public event Action<string>? Rewarded;

    /// <summary>The ad closed; completed when it ran to its reward.</summary>
    public event Action<string, bool>? Closed;

    /// <summary>Loads asked so far, per placement (tests read it).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Starts the network once; <paramref name="placementIds"/> are those a session cache may hold.</summary>
    public void Init(string appId, IEnumerable<string>? placementIds = null)
    {
        if (_started)
            return;
        _started = true;
        var ok = Settings.InitSucceeds && !string.IsNullOrEmpty(appId);
        var ids = placementIds?.ToArray() ?? [];
        _platform.Schedule(Settings.InitDelay, () =>
        {
            (string Id, string? Payload)[] waiting;
            lock (_lock)
            {
                waiting = [.. _beforeInit];
                _beforeInit.Clear();
                if (ok && Settings.ReadyBeforeInit)
                    _ready.UnionWith(ids.Where(i => !string.IsNullOrEmpty(i)));
                _initialized = ok;
                _initDone = true;
            }

            Initialized?.Invoke(ok, ok ? null : "initialization failed");
            foreach (var (id, _) in waiting)
            {
                if (!ok)
                    LoadFailed?.Invoke(id, "not initialized");
            }

            // Loads asked while the start ran go out now, on the main thread like any other.
            if (ok && waiting.Length > 0)
                _platform.World.Dispatcher.Post(() => { foreach (var (id, payload) in waiting) Load(id, payload); });
        });
    }

    /// <summary>Asks for an ad; the answer comes as Loaded or LoadFailed, or never.</summary>
    public void Load(string placementId, string? payload = null)
    {
        LoadCount++;

        // A start in progress keeps the load for its end, as the networks' SDKs do; without a start it fails.
        lock (_lock)
        {
            if (_started && !_initDone)
            {
                _beforeInit.Add((placementId, payload));
                return;
            }
        }

        if (!_initialized)
        {
            _platform.Schedule(0, () => LoadFailed?.Invoke(placementId, "not initialized"));
            return;
        }

        var p = Settings.For(placementId);
        if (Chance(p.NeverAnswersRate))
            return;
        var fills = Chance(p.FillRate);
        _platform.Schedule(p.FillDelay, () =>
        {
            if (!fills)
            {
                LoadFailed?.Invoke(placementId, "no fill");
                return;
            }

            lock (_lock)
                _ready.Add(placementId);
            Loaded?.Invoke(placementId);
        });
    }

    public bool IsReady(string placementId)
    {
        lock (_lock)
            return _ready.Contains(placementId);
    }

    /// <summary>Shows the ready ad of the placement full-screen; it is used up by the show.</summary>
    public void Show(string placementId)
    {
        bool had;
        lock (_lock)
            had = _ready.Remove(placementId);
        if (!had)
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "not ready"));
            return;
        }

        var p = Settings.For(placementId);
        if (Chance(p.NotPlayableRate))
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "not playable"));
            return;
        }

        if (Chance(p.ShowFailRate))
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "show failed"));
            return;
        }

        _platform.OpenAd(this, placementId);
    }

    private bool Chance(double rate) => rate >= 1 || (rate > 0 && _random.NextDouble() < rate);

    internal void RaiseStarted(string id) => Started?.Invoke(id);

    internal void RaiseShowFailed(string id, string error) => _platform.OnWorker(() => ShowFailed?.Invoke(id, error));

    internal void RaiseClicked(string id) => Clicked?.Invoke(id);

    internal void RaiseRewarded(string id) => Rewarded?.Invoke(id);

    internal void RaiseClosed(string id, bool completed) => Closed?.Invoke(id, completed);
}
