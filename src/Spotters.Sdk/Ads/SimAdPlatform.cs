using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Sdk.Ads;

/// <summary>
/// The simulated ad networks of one world: their timers (real time, so they run on while an ad covers the game),
/// the worker thread their callbacks arrive on, and the full-screen ad. While the ad shows the platform pauses the
/// app and the game's frames stand still, as a phone does when an ad covers the app.
/// </summary>
public sealed class SimAdPlatform : IPlatformLayer
{
    private static readonly ConditionalWeakTable<World, SimAdPlatform> s_platforms = new();

    private readonly World _world;
    private readonly Dictionary<string, SimAdNetwork> _networks = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Timer> _timers = [];
    private readonly List<Timer> _due = [];
    private long _timerSeq;

    // Callbacks of this world handed to the worker and not yet run; guarded by _inFlightLock.
    private readonly object _inFlightLock = new();
    private int _inFlight;
    private AdShow? _show;
    private BannerShow? _banner;

    private SimAdPlatform(World world, SimAdSettings settings)
    {
        _world = world;
        Settings = settings;
        world.AddPlatformLayer(this);
    }

    /// <summary>The world's platform, made with <paramref name="settings"/> (or the defaults) on first use.</summary>
    public static SimAdPlatform For(World world, SimAdSettings? settings = null)
    {
        lock (s_platforms)
        {
            if (!s_platforms.TryGetValue(world, out var platform))
            {
                platform = new SimAdPlatform(world, settings ?? DefaultSettings ?? new SimAdSettings());
                s_platforms.Add(world, platform);
            }

            return platform;
        }
    }

    /// <summary>What a new platform starts with; the program sets it from the settings file.</summary>
    public static SimAdSettings? DefaultSettings { get; set; }

    public SimAdSettings Settings { get; }

    public World World => _world;

    /// <summary>
    /// For a host that drives time and runs frames as fast as it can: each notice handed to the worker is waited for
    /// (on the worker still) before the game goes on, so how fast that thread runs never decides what a frame sees.
    /// </summary>
    public bool SettleNotices { get; set; }

    private static readonly TimeSpan SettlePatience = TimeSpan.FromSeconds(10);

    /// <summary>The network of that name, made on first use with its settings.</summary>
    public SimAdNetwork Network(string name)
    {
        if (!_networks.TryGetValue(name, out var network))
            _networks[name] = network = new SimAdNetwork(this, name, Settings.For(name), Settings.Seed);
        return network;
    }

    public IEnumerable<SimAdNetwork> Networks => _networks.Values;

    public bool CoversApp => _show is not null;

    /// <summary>The banner at the foot of the window, or null.</summary>
    public BannerShow? Banner => _banner;

    /// <summary>The ad on screen, or null.</summary>
    public AdShow? Showing => _show;

    // ---- Timers and the worker.
    internal void Schedule(double delaySeconds, Action callback)
    {
        // Also from the network thread (a fill arms its ad's expiry): the list is shared with the frame's tick.
        lock (_timers)
            _timers.Add(new Timer(_world.Time.RealtimeSinceStartup + Math.Max(0, delaySeconds), _timerSeq++, callback));
    }

    /// <summary>Runs the callback on the worker thread; the world counts it as awaited work until it ran.</summary>
    internal void OnWorker(Action callback)
    {
        var dispatcher = _world.Dispatcher;
        dispatcher.BeginAwaited();
        lock (_inFlightLock)
            _inFlight++;
        SimAdWorker.Enqueue(() =>
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[SimAds] callback");
            }
            finally
            {
                dispatcher.PostAwaited(static () => { });
                lock (_inFlightLock)
                {
                    if (--_inFlight == 0)
                        Monitor.PulseAll(_inFlightLock);
                }
            }
        });

        // Bounded: a listener stuck on the network's thread must not hang the game. On the worker itself the
        // callback in progress counts as in flight, and the main thread's wait covers what it hands on.
        if (SettleNotices && !SimAdWorker.IsWorkerThread && !Drain(SettlePatience))
            Log.Warning("[SimAds] a notice was not heard within 10 s; the game goes on");
    }

    /// <summary>Waits at most <paramref name="budget"/> (real time) until every callback handed to the worker ran.</summary>
    public bool Drain(TimeSpan budget)
    {
        // On the worker itself the callback in progress is one of them: waiting would never end.
        if (SimAdWorker.IsWorkerThread)
            return true;
        var deadline = Environment.TickCount64 + (long)budget.TotalMilliseconds;
        lock (_inFlightLock)
        {
            while (_inFlight > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_inFlightLock, (int)Math.Min(left, int.MaxValue)))
                    return _inFlight == 0;
            }
        }

        return true;
    }

    public void Tick(World world)
    {
        var now = world.Time.RealtimeSinceStartup;
        lock (_timers)
        {
            _due.Clear();
            for (var i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].Due <= now)
                {
                    _due.Add(_timers[i]);
                    _timers.RemoveAt(i);
                }
            }

            if (_due.Count > 1)
                _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        }

        // Outside the lock: a callback arms timers of its own, and a settling host waits for it here. Only this
        // thread touches the due list.
        foreach (var t in _due)
            OnWorker(t.Callback);

        if (_show is { } show)
            TickShow(world, show);
        else if (_banner is { } banner)
            TickBanner(world, banner);
    }

    // ---- The ad on screen.
    internal void OpenAd(SimAdNetwork network, string placementId, SimAdFormat format = SimAdFormat.RewardedVideo)
    {
        if (CoversApp)
        {
            network.RaiseShowFailed(placementId, "another ad is showing");
            return;
        }

        _show = new AdShow(network, placementId, format == SimAdFormat.RewardedVideo ? Settings.AdSeconds : Settings.InterstitialSeconds, format);
        _world.SetPaused(true);
        _world.Audio.SetPaused(true);
        var id = placementId;
        OnWorker(() => network.RaiseStarted(id));
    }

    private void TickShow(World world, AdShow show)
    {
        show.Elapsed += world.Time.UnscaledDeltaTime;
        if (!show.Rewarded && show.Elapsed >= show.Duration)
        {
            // Only a rewarded video earns a reward; the other kinds only count as watched through.
            show.Rewarded = true;
            if (show.Format == SimAdFormat.RewardedVideo)
                OnWorker(() => show.Network.RaiseRewarded(show.PlacementId));
        }

        var input = world.Input;
        if (!input.WasReleased(PointerButton.Primary))
            return;
        var layout = Layout(world.Screen.Width, world.Screen.Height);
        var p = input.PointerPosition;
        if (layout.Close.Contains(p))
            CloseAd();
        else if (layout.ClickArea.Contains(p))
        {
            show.Clicks++;
            OnWorker(() => show.Network.RaiseClicked(show.PlacementId));
        }
    }

    /// <summary>
    /// The system tears the ad's screen down (the app sent away and back): no close notice, only the network's
    /// activity-destroyed notice, and the game resumes.
    /// </summary>
    public void DestroyAdActivity()
    {
        if (_show is not { } show)
            return;
        _show = null;
        OnWorker(() => show.Network.RaiseActivityDestroyed(show.PlacementId));
        _world.Audio.SetPaused(false);
        _world.SetPaused(false);
    }

    /// <summary>
    /// The close button: early, no reward. The close notice reaches the network's listeners before the game
    /// resumes, as a phone's SDK reports the close while the app comes back, so a routine that waits for that
    /// notice counts from the resume.
    /// </summary>
    public void CloseAd()
    {
        if (_show is not { } show)
            return;
        _show = null;
        var completed = show.Rewarded;

        // Not disposed: after a time-out the worker still sets it.
        var delivered = new ManualResetEventSlim();
        OnWorker(() =>
        {
            try
            {
                show.Network.RaiseClosed(show.PlacementId, completed);
            }
            finally
            {
                delivered.Set();
            }
        });

        // Bounded: a listener stuck on the network's thread must not hang the game.
        if (!SimAdWorker.IsWorkerThread && !delivered.Wait(TimeSpan.FromSeconds(2)))
            Log.Warning("[SimAds] the close notice was not heard within 2 s; the game resumes anyway");

        _world.Audio.SetPaused(false);
        _world.SetPaused(false);
    }

    // ---- The banner at the window's foot: it does not cover the app.
    internal void OpenBanner(SimAdNetwork network, string placementId)
    {
        if (_banner is { } old && ReferenceEquals(old.Network, network) && string.Equals(old.PlacementId, placementId, StringComparison.Ordinal))
            return;
        if (_banner is not null)
        {
            network.RaiseShowFailed(placementId, "another banner is showing");
            return;
        }

        var banner = _banner = new BannerShow(network, placementId, network.Settings.For(placementId).BannerRefresh);
        OnWorker(() => network.RaiseStarted(banner.PlacementId));
    }

    internal void CloseBanner(SimAdNetwork network, string placementId)
    {
        if (_banner is not { } banner || !ReferenceEquals(banner.Network, network) || !string.Equals(banner.PlacementId, placementId, StringComparison.Ordinal))
            return;
        _banner = null;
        OnWorker(() => network.RaiseBannerHidden(placementId));
    }

    private void TickBanner(World world, BannerShow banner)
    {
        banner.Elapsed += world.Time.UnscaledDeltaTime;
        if (banner.Refresh > 0 && banner.Elapsed >= banner.NextRefresh)
        {
            banner.NextRefresh += banner.Refresh;
            OnWorker(() => banner.Network.RaiseRefreshed(banner.PlacementId));
        }

        if (!world.Input.WasReleased(PointerButton.Primary))
            return;
        if (!BannerRect(world.Screen.Width, world.Screen.Height).Contains(world.Input.PointerPosition))
            return;

        // The landing page opens and the user comes back at once: the click flow ends with the click.
        banner.Clicks++;
        OnWorker(() =>
        {
            banner.Network.RaiseClicked(banner.PlacementId);
            banner.Network.RaiseClickFinished(banner.PlacementId);
        });
    }

    /// <summary>Where the banner sits: bottom centre, 50 points high.</summary>
    public static RectF BannerRect(int width, int height)
    {
        var s = Math.Max(0.5f, height / 720f);
        var w = Math.Min(width, 640 * s);
        return new RectF((width - w) / 2, height - (50 * s), w, 50 * s);
    }

    public readonly record struct AdLayout(RectF Close, RectF ClickArea, Vector2 Countdown);

    /// <summary>Where the ad's parts sit, in window pixels (y down).</summary>
    public static AdLayout Layout(int width, int height)
    {
        var s = Math.Max(0.5f, height / 720f);
        var close = new RectF(width - (76 * s), 20 * s, 56 * s, 56 * s);
        var click = new RectF(width * 0.14f, height * 0.22f, width * 0.72f, height * 0.56f);
        return new AdLayout(close, click, new Vector2(28 * s, 30 * s));
    }

    public void Render(World world, IRenderer renderer)
    {
        if (_show is null && _banner is { } banner)
            RenderBanner(world, renderer, banner);
        if (_show is not { } show)
            return;
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        var s = Math.Max(0.5f, h / 720f);
        var layout = Layout(w, h);
        renderer.DrawRect(new RectF(0, 0, w, h), new Color(0.05f, 0.06f, 0.1f, 0.97f));
        var hue = Hue(show.Network.Name);
        var area = layout.ClickArea;
        renderer.DrawRect(area, hue);
        renderer.DrawRect(new RectF(area.X, area.Y + (area.Height * 0.72f), area.Width, area.Height * 0.28f), new Color(1f, 1f, 1f, 0.16f));
        renderer.DrawText(null, "SPONSORED  -  " + show.Network.DisplayName, new Vector2(area.X + (24 * s), area.Y + (24 * s)), 26 * s, Color.White);
        renderer.DrawText(null, KindText(show.Format), new Vector2(area.X + (24 * s), area.Y + (60 * s)), 22 * s, new Color(1f, 1f, 1f, 0.8f));
        var headline = show.Format == SimAdFormat.OfferWall ? "Complete offers, earn coins" : "Spotters Deluxe Puzzle Pack";
        renderer.DrawText(null, headline, new Vector2(area.X + (24 * s), area.Y + (area.Height * 0.36f)), 44 * s, Color.White);
        renderer.DrawText(null, "Tap here to learn more", new Vector2(area.X + (24 * s), area.Y + (area.Height * 0.8f)), 30 * s, Color.White);
        var left = (int)Math.Ceiling(Math.Max(0, show.Duration - show.Elapsed));
        var countdown = show.Format != SimAdFormat.RewardedVideo
            ? (show.Rewarded ? "Close the ad" : $"Ad ends in {left} s")
            : show.Rewarded ? "Reward earned - close the ad" : $"Reward in {left} s";
        renderer.DrawText(null, countdown, layout.Countdown, 30 * s, show.Rewarded ? new Color(0.5f, 1f, 0.55f, 1f) : Color.White);

        // The time bar under the countdown.
        var bar = new RectF(layout.Countdown.X, layout.Countdown.Y + (42 * s), w * 0.3f, 8 * s);
        renderer.DrawRect(bar, new Color(1f, 1f, 1f, 0.2f));
        var done = (float)Math.Clamp(show.Elapsed / show.Duration, 0, 1);
        renderer.DrawRect(bar with { Width = bar.Width * done }, new Color(1f, 0.8f, 0.2f, 1f));
        var close = layout.Close;
        renderer.DrawRect(close, new Color(1f, 1f, 1f, show.Rewarded ? 0.95f : 0.55f));
        renderer.DrawText(null, "X", new Vector2(close.X + (close.Width * 0.3f), close.Y + (close.Height * 0.16f)), 40 * s, new Color(0.1f, 0.1f, 0.12f, 1f));
    }

    private static string KindText(SimAdFormat format) => format switch
    {
        SimAdFormat.Interstitial => "INTERSTITIAL",
        SimAdFormat.OfferWall => "OFFER WALL",
        SimAdFormat.Banner => "BANNER",
        _ => "REWARDED VIDEO",
    };

    private static void RenderBanner(World world, IRenderer renderer, BannerShow banner)
    {
        var s = Math.Max(0.5f, world.Screen.Height / 720f);
        var r = BannerRect(world.Screen.Width, world.Screen.Height);
        renderer.DrawRect(r, Hue(banner.Network.Name));
        renderer.DrawRect(r with { Width = 86 * s }, new Color(1f, 1f, 1f, 0.2f));
        renderer.DrawText(null, "AD", new Vector2(r.X + (24 * s), r.Y + (12 * s)), 24 * s, Color.White);
        renderer.DrawText(null, banner.Network.DisplayName, new Vector2(r.X + (100 * s), r.Y + (6 * s)), 18 * s, Color.White);
        renderer.DrawText(null, "Spotters Deluxe Puzzle Pack", new Vector2(r.X + (100 * s), r.Y + (27 * s)), 18 * s, new Color(1f, 1f, 1f, 0.85f));
    }

    private static Color Hue(string name) => (Fnv(name) % 4) switch
    {
        0 => new Color(0.85f, 0.3f, 0.35f, 1f),
        1 => new Color(0.2f, 0.55f, 0.9f, 1f),
        2 => new Color(0.3f, 0.7f, 0.4f, 1f),
        _ => new Color(0.75f, 0.45f, 0.9f, 1f),
    };

    /// <summary>A hash that is the same in every run (string hashes are not).</summary>
    internal static uint Fnv(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
            h = (h ^ char.ToLowerInvariant(c)) * 16777619u;
        return h;
    }

    private readonly record struct Timer(double Due, long Seq, Action Callback);

    /// <summary>One ad on screen.</summary>
    public sealed class AdShow(SimAdNetwork network, string placementId, double duration, SimAdFormat format = SimAdFormat.RewardedVideo)
    {
        public SimAdNetwork Network { get; } = network;

        public SimAdFormat Format { get; } = format;

        public string PlacementId { get; } = placementId;

        public double Duration { get; } = duration;

        /// <summary>Real seconds shown so far.</summary>
        public double Elapsed { get; internal set; }

        public bool Rewarded { get; internal set; }

        public int Clicks { get; internal set; }

        public double SecondsLeft => Math.Max(0, Duration - Elapsed);
    }
}

/// <summary>The banner on screen.</summary>
public sealed class BannerShow(SimAdNetwork network, string placementId, double refresh)
{
    public SimAdNetwork Network { get; } = network;

    public string PlacementId { get; } = placementId;

    public double Refresh { get; } = refresh;

    internal double NextRefresh { get; set; } = refresh;

    /// <summary>Real seconds shown so far.</summary>
    public double Elapsed { get; internal set; }

    public int Clicks { get; internal set; }
}

/// <summary>The thread the networks' callbacks arrive on, shared by every world of the process, in posting order.</summary>
internal static class SimAdWorker
{
    private static readonly BlockingCollection<Action> s_queue = [];
    private static readonly Lazy<Thread> s_thread = new(() =>
    {
        var t = new Thread(static () =>
        {
            foreach (var action in s_queue.GetConsumingEnumerable())
                action();
        })
        { IsBackground = true, Name = "SimAdNetworks" };
        t.Start();
        return t;
    });

    public static bool IsWorkerThread => s_thread.IsValueCreated && ReferenceEquals(Thread.CurrentThread, s_thread.Value);

    public static void Enqueue(Action action)
    {
        _ = s_thread.Value;
        s_queue.Add(action);
    }
}
