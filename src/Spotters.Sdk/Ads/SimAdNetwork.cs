using Spotters.Engine;

namespace Spotters.Sdk.Ads;

/// <summary>What a simulated network shows: the full-screen kinds cover the app, the banner sits at its foot.</summary>
public enum SimAdFormat
{
    RewardedVideo,
    Interstitial,
    Banner,
    OfferWall,
}

/// <summary>
/// One simulated ad network: it starts after a delay (and may fail to), loads per placement after a delay with a
/// fill rate (or never answers), by id or by an auction winner's payload, answers whether an ad is ready, and
/// shows it in the window as a rewarded video, an interstitial, a banner or an offer wall. Every outcome is drawn
/// from the network's own seeded random source when the call is made, so a run repeats under the same seed. Calls
/// come on the main thread; the events are raised on the worker thread.
/// </summary>
public sealed class SimAdNetwork
{
    private readonly SimAdPlatform _platform;
    private readonly SeededRandom _random;

    // Ready ads by placement: the payload they were loaded with (null for a plain load) and their load sequence.
    private readonly Dictionary<string, ReadyAd> _ready = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly List<(string Id, string? Payload)> _beforeInit = [];
    private readonly List<(string Id, string? Payload)> _loadLog = [];
    private readonly int _seed;
    private long _loadSeq;
    private bool _started;
    private bool _initDone;
    private volatile bool _initialized;

    internal SimAdNetwork(SimAdPlatform platform, string name, SimAdNetworkSettings settings, int seed)
    {
        _platform = platform;
        Name = name;
        Settings = settings;
        _seed = seed;
        _random = new SeededRandom(unchecked(seed * 31 + (int)SimAdPlatform.Fnv(name)));
    }

    public string Name { get; }

    /// <summary>The name the ad's overlay shows; the network's own SDK surface sets it.</summary>
    public string DisplayName
    {
        get => _displayName ?? Name.ToUpperInvariant();
        set => _displayName = value;
    }

    private string? _displayName;

    /// <summary>Live settings: the debug console changes them for the loads and shows that follow.</summary>
    public SimAdNetworkSettings Settings { get; }

    public bool IsInitialized => _initialized;

    /// <summary>The app id the network was started with (empty before a start).</summary>
    public string AppId { get; private set; } = string.Empty;

    public event Action<bool, string?>? Initialized;

    public event Action<string>? Loaded;

    public event Action<string, string>? LoadFailed;

    /// <summary>A ready ad ran past its lifetime and can no longer be shown.</summary>
    public event Action<string>? Expired;

    /// <summary>The ad is on screen (for a banner: displayed).</summary>
    public event Action<string>? Started;

    public event Action<string, string>? ShowFailed;

    public event Action<string>? Clicked;

    /// <summary>The user came back from a banner's click.</summary>
    public event Action<string>? ClickFinished;

    public event Action<string>? Rewarded;

    /// <summary>The full-screen ad closed; completed when it ran its whole time.</summary>
    public event Action<string, bool>? Closed;

    /// <summary>The ad's screen was torn down without a close.</summary>
    public event Action<string>? ActivityDestroyed;

    /// <summary>The app hid the banner.</summary>
    public event Action<string>? BannerHidden;

    /// <summary>Loads asked so far (tests read it).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Every load asked, with the payload of a bid load, in order.</summary>
    public IReadOnlyList<(string Id, string? Payload)> LoadLog
    {
        get
        {
            lock (_lock)
                return [.. _loadLog];
        }
    }

    /// <summary>
    /// The token the network gives an auction: known only once the network started, the same under the same seed.
    /// </summary>
    public string? BidToken => _initialized ? $"sim-{Name}-{(uint)unchecked(_seed * 7919 + (int)SimAdPlatform.Fnv(Name + AppId)):x8}" : null;

    /// <summary>Starts the network once; <paramref name="placementIds"/> are those a session cache may hold.</summary>
    public void Init(string appId, IEnumerable<string>? placementIds = null)
    {
        if (_started)
            return;
        _started = true;
        AppId = appId ?? string.Empty;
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
                {
                    foreach (var id in ids.Where(i => !string.IsNullOrEmpty(i)))
                        _ready[id] = new ReadyAd(null, ++_loadSeq);
                }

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
                _platform.World.Dispatcher.Post(() => { foreach (var (id, payload) in waiting) Request(id, payload); });
        });
    }

    /// <summary>
    /// Asks for an ad, by placement id or (with <paramref name="payload"/>) for an auction's winner; the answer
    /// comes as Loaded or LoadFailed, or never. A bid load without a payload fails.
    /// </summary>
    public void Load(string placementId, string? payload = null)
    {
        LoadCount++;
        lock (_lock)
        {
            _loadLog.Add((placementId, payload));

            // A start in progress keeps the load for its end, as the networks' SDKs do; without a start it fails.
            if (_started && !_initDone)
            {
                _beforeInit.Add((placementId, payload));
                return;
            }
        }

        Request(placementId, payload);
    }

    private void Request(string placementId, string? payload)
    {
        if (!_initialized)
        {
            _platform.Schedule(0, () => LoadFailed?.Invoke(placementId, "not initialized"));
            return;
        }

        if (payload is not null && string.IsNullOrWhiteSpace(payload))
        {
            _platform.Schedule(0, () => LoadFailed?.Invoke(placementId, "invalid bid payload"));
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

            long seq;
            lock (_lock)
                _ready[placementId] = new ReadyAd(payload, seq = ++_loadSeq);
            if (p.ExpiresAfter > 0)
                _platform.Schedule(p.ExpiresAfter, () => Expire(placementId, seq));
            Loaded?.Invoke(placementId);
        });
    }

    private void Expire(string placementId, long seq)
    {
        lock (_lock)
        {
            if (!_ready.TryGetValue(placementId, out var ad) || ad.Seq != seq)
                return;
            _ready.Remove(placementId);
        }

        Expired?.Invoke(placementId);
    }

    public bool IsReady(string placementId)
    {
        lock (_lock)
            return _ready.ContainsKey(placementId);
    }

    /// <summary>Whether the ready ad of the placement came from a bid load.</summary>
    public bool IsReadyFromBid(string placementId)
    {
        lock (_lock)
            return _ready.TryGetValue(placementId, out var ad) && ad.Payload is not null;
    }

    /// <summary>Whether the network's offer wall can open (it needs no load).</summary>
    public bool IsOfferWallAvailable => _initialized && Settings.OfferWallAvailable;

    /// <summary>Shows the ready ad of the placement full-screen; it is used up by the show.</summary>
    public void Show(string placementId, SimAdFormat format = SimAdFormat.RewardedVideo)
    {
        if (format == SimAdFormat.Banner)
        {
            ShowBanner(placementId);
            return;
        }

        bool had;
        lock (_lock)
            had = _ready.Remove(placementId);
        if (!had)
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "not ready"));
            return;
        }

        if (ShowFails(placementId))
            return;
        _platform.OpenAd(this, placementId, format);
    }

    /// <summary>Opens the offer wall, which needs no load.</summary>
    public void ShowOfferWall(string placementId)
    {
        if (!IsOfferWallAvailable)
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "offer wall not available"));
            return;
        }

        if (!ShowFails(placementId))
            _platform.OpenAd(this, placementId, SimAdFormat.OfferWall);
    }

    /// <summary>Puts the loaded banner of the placement at the foot of the window; it stays loaded.</summary>
    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId))
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "not ready"));
            return;
        }

        if (!ShowFails(placementId))
            _platform.OpenBanner(this, placementId);
    }

    /// <summary>Takes the banner away; destroyed, it must be loaded again before it shows again.</summary>
    public void HideBanner(string placementId, bool destroy)
    {
        if (destroy)
        {
            lock (_lock)
                _ready.Remove(placementId);
        }

        _platform.CloseBanner(this, placementId);
    }

    private bool ShowFails(string placementId)
    {
        var p = Settings.For(placementId);
        if (Chance(p.NotPlayableRate))
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "not playable"));
            return true;
        }

        if (Chance(p.ShowFailRate))
        {
            _platform.OnWorker(() => ShowFailed?.Invoke(placementId, "show failed"));
            return true;
        }

        return false;
    }

    private bool Chance(double rate) => rate >= 1 || (rate > 0 && _random.NextDouble() < rate);

    internal void RaiseStarted(string id) => Started?.Invoke(id);

    internal void RaiseShowFailed(string id, string error) => _platform.OnWorker(() => ShowFailed?.Invoke(id, error));

    internal void RaiseClicked(string id) => Clicked?.Invoke(id);

    internal void RaiseClickFinished(string id) => ClickFinished?.Invoke(id);

    internal void RaiseRewarded(string id) => Rewarded?.Invoke(id);

    internal void RaiseClosed(string id, bool completed) => Closed?.Invoke(id, completed);

    internal void RaiseActivityDestroyed(string id) => ActivityDestroyed?.Invoke(id);

    internal void RaiseBannerHidden(string id) => BannerHidden?.Invoke(id);

    /// <summary>A banner on screen loads anew, as banners refresh.</summary>
    internal void RaiseRefreshed(string id) => Loaded?.Invoke(id);

    private readonly record struct ReadyAd(string? Payload, long Seq);
}
