/*
 * Translates a simulated network's notices, which carry a zone name, into events that carry ad
 * objects. Configure comes first, then RequestInterstitialAd creates an ad in _pending, the Loaded
 * notice moves it to _loaded and raises the event with it, and ShowAd enters it in _shown until
 * Closed takes it out. Take and Find do these lookups, and a notice with no matching ad is mostly
 * dropped without an event. Each map is guarded by its own lock, and events are raised with no
 * lock held.
 */
namespace Spotters.Sdk.Ads;

/// <summary>
/// AdColony as its plug-in speaks: configured once with the app id and every zone, then one ad object per zone
/// request, shown by the object; its notices name the ad object (or, for failures and rewards, the zone).
/// </summary>
public sealed class SimAdColony
{
    private readonly SimAdNetwork _network;
    private readonly Dictionary<string, InterstitialAd> _pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InterstitialAd> _shown = new(StringComparer.Ordinal);
    private string[] _zones = [];

    public SimAdColony(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "ADCOLONY";
        // Success lists a Zone for each configured id, failure an empty list, so a listener tells
        // the two apart by the count.
        network.Initialized += (ok, _) => OnConfigurationCompleted?.Invoke(ok ? [.. _zones.Select(z => new Zone(z))] : []);
        network.Loaded += zone =>
        {
            // Taking the ad out of _pending means one request is answered once; a second Loaded
            // for the zone finds nothing.
            if (Take(_pending, zone) is { } ad)
                OnRequestInterstitial?.Invoke(ad);
        };
        network.LoadFailed += (zone, _) =>
        {
            if (Take(_pending, zone) is not null)
                OnRequestInterstitialFailedWithZone?.Invoke(zone);
        };
        network.Expired += zone =>
        {
            if (Find(zone) is { } ad)
            {
                // Set before the event, so that listeners already see the ad as expired.
                ad.Expired = true;
                OnExpiring?.Invoke(ad);
            }
        };
        network.Started += zone =>
        {
            if (Find(_shown, zone) is { } ad)
                OnOpened?.Invoke(ad);
        };
        network.Clicked += zone =>
        {
            if (Find(_shown, zone) is { } ad)
            {
                OnClicked?.Invoke(ad);
                OnLeftApplication?.Invoke(ad);
            }
        };
        // Needs no ad object: the zone goes out with a fixed reward of 1 "coins", even if nothing
        // is recorded as shown.
        network.Rewarded += zone => OnRewardGranted?.Invoke(zone, true, "coins", 1);
        network.Closed += (zone, _) =>
        {
            if (Take(_shown, zone) is { } ad)
                OnClosed?.Invoke(ad);
        };
    }

    public event Action<List<Zone>>? OnConfigurationCompleted;

    public event Action<InterstitialAd>? OnRequestInterstitial;

    public event Action<string>? OnRequestInterstitialFailedWithZone;

    public event Action<InterstitialAd>? OnOpened;

    public event Action<InterstitialAd>? OnClicked;

    public event Action<InterstitialAd>? OnClosed;

    public event Action<InterstitialAd>? OnExpiring;

    /// <summary>Zone, success, reward name, amount.</summary>
    public event Action<string, bool, string, int>? OnRewardGranted;

    public event Action<InterstitialAd>? OnLeftApplication;

    public string Version => "sim-4.1";

    public AppOptions? Options { get; private set; }

    /// <summary>Zones the network's dashboard sets up as interstitial ones; the others play as rewarded videos.</summary>
    public HashSet<string> InterstitialZones { get; } = new(StringComparer.Ordinal);

    public void Configure(string appId, AppOptions options, string[] zoneIds)
    {
        Options = options;
        // Stored before Init, because the Initialized handler builds its list from this field and
        // may run before Init returns.
        _zones = [.. zoneIds];
        _network.Init(appId, zoneIds);
    }

    public void RequestInterstitialAd(string zoneId, AdOptions? options)
    {
        // Registered before the load starts, or a quick Loaded notice would find no ad and be
        // dropped. A second request for a zone still pending replaces the first ad object.
        lock (_pending)
            _pending[zoneId] = new InterstitialAd(zoneId);
        _network.Load(zoneId);
    }

    public void ShowAd(InterstitialAd ad)
    {
        // Recorded before the show for the same reason: Started, Clicked and Closed look the ad up
        // here.
        lock (_shown)
            _shown[ad.ZoneId] = ad;
        _network.Show(ad.ZoneId, InterstitialZones.Contains(ad.ZoneId) ? SimAdFormat.Interstitial : SimAdFormat.RewardedVideo);
    }

    /// <summary>
    /// The ad on show wins over a loaded one of the same zone.
    /// </summary>
    private InterstitialAd? Find(string zone) => Find(_shown, zone) ?? LoadedAd(zone);

    // A loaded ad that has not been shown: the network keeps it by zone until then.
    private InterstitialAd? LoadedAd(string zone)
    {
        lock (_loaded)
            return _loaded.GetValueOrDefault(zone);
    }

    private readonly Dictionary<string, InterstitialAd> _loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// Removes and returns the zone's ad, or null if the map has none, and keeps _loaded in step.
    /// For zone "a", taking from _pending puts the ad in _loaded; taking from _shown clears the "a"
    /// entry there. The two locks are held one after the other, never nested, so they cannot
    /// deadlock.
    /// </summary>
    private InterstitialAd? Take(Dictionary<string, InterstitialAd> map, string zone)
    {
        InterstitialAd? ad;
        lock (map)
        {
            if (!map.Remove(zone, out ad))
                return null;
        }

        if (ReferenceEquals(map, _pending))
        {
            lock (_loaded)
                _loaded[zone] = ad;
        }
        else
        {
            lock (_loaded)
                _loaded.Remove(zone);
        }

        return ad;
    }

    private static InterstitialAd? Find(Dictionary<string, InterstitialAd> map, string zone)
    {
        lock (map)
            return map.GetValueOrDefault(zone);
    }

    public sealed class Zone(string identifier)
    {
        public string Identifier { get; } = identifier;
    }

    public sealed class AppOptions
    {
        public bool DisableLogging { get; init; }

        public string AdOrientation { get; init; } = "all";

        public bool TestModeEnabled { get; init; }

        public bool GdprRequired { get; init; }
    }

    public sealed class AdOptions
    {
        public bool ShowPrePopup { get; init; }

        public bool ShowPostPopup { get; init; }
    }

    /// <summary>One loaded ad of a zone.</summary>
    public sealed class InterstitialAd(string zoneId)
    {
        public string ZoneId { get; } = zoneId;

        /// <summary>
        /// Volatile, so that a thread reading Expired sees a change made by the thread that
        /// delivers the network's notice.
        /// </summary>
        private volatile bool _expired;

        public bool Expired
        {
            get => _expired;
            internal set => _expired = value;
        }
    }
}
