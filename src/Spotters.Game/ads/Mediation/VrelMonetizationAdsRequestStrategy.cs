/*
 * Picks the waterfall entries that should be loaded next for a format, and keeps the ids of the
 * best placed fills across runs through the preferences. ConfigComponents has to run first: it
 * hands over the request state, cache and show state and builds the lookup tables.
 * OrderedRequestCandidates then reads the configured entries, filters them through CanRequest,
 * trims them to one entry or to each network's budget, and reports the result to tracking;
 * starting the loads is left to the caller. The last-fill ids are looked up in memory, then in the
 * preferences, then in the configuration, and are written back on pause.
 */
using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// Decides which entries a walk loads. The base keeps the per-format tables built from the configuration, the
/// floor and position queries, and the placements that filled last (saved when the application pauses).
/// </summary>
public abstract class VrelMonetizationAdsRequestAbstractStrategy
{
    /// <summary>
    /// One set for all formats: each ConfigComponents call replaces these three references, so
    /// after calls for several formats the last set passed serves them all.
    /// </summary>
    private VrelMonetizationAdsRequestState? mRequestState;
    private VrelMonetizationAdsCache? _mMonetizationCache;
    private VrelMonetizationAdsShowState? _showState;
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel> _mMonetizationAdsConfig = [];
    /// <summary>
    /// A list of pairs and not a dictionary, so that networks keep the order in which they first
    /// appear in the configuration. Within a network the first entry is the top and the last one
    /// the floor.
    /// </summary>
    protected readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<VrelMonetizationAdsPlacementKey, List<KeyValuePair<VrelMonetizationAdsPlatform, List<VrelMonetizationAdsWaterFallEntry>>>>> _platformPlacementIds = [];
    protected readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<VrelMonetizationAdsPlacementKey, List<VrelMonetizationAdsWaterFallEntry>>> _placementIds = [];
    /// <summary>
    /// A missing network means not looked up yet; a stored null means looked up and nothing found.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<VrelMonetizationAdsPlacementKey, Dictionary<VrelMonetizationAdsPlatform, string?>>> _platformTopFillPlacementId = [];
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<VrelMonetizationAdsPlacementKey, string?>> _topFillPlacementId = [];

    protected VrelMonetizationAdsRequestAbstractStrategy(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
        IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null)
    {
        Adapters = adapters ?? VrelAdTurkBuilder.Instance.GetAdTurk;
        Tracking = tracking ?? VrelMonetizationAdsTracking.Shared;
        // Asked anew at each use, since there may be no current world at that moment; null then
        // means that nothing is read or written.
        PreferencesStore = preferences ?? (static () => World.HasCurrent ? World.Current.Preferences : null);
    }

    protected Func<VrelMonetizationAdsPlatform, VrelAdTurk?> Adapters { get; }

    protected IVrelMonetizationAdsTracking Tracking { get; }

    protected Func<Preferences?> PreferencesStore { get; }

    /// <summary>
    /// Throws until ConfigComponents has run, which shows a wrong call order at once instead of a
    /// null reference further on. The next two properties do the same.
    /// </summary>
    public VrelMonetizationAdsRequestState RequestState => mRequestState ?? throw new InvalidOperationException("strategy not configured");

    public VrelMonetizationAdsCache MonetizationCache => _mMonetizationCache ?? throw new InvalidOperationException("strategy not configured");

    public VrelMonetizationAdsShowState ShowState => _showState ?? throw new InvalidOperationException("strategy not configured");

    public IReadOnlyDictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel> MonetizationAdsConfig => _mMonetizationAdsConfig;

    /// <summary>Saves the last-fill ids when the application pauses (and only then).</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause)
            SaveTopFillPlacementIdToScore();
    }

    public virtual void ConfigComponents(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationModel model, VrelMonetizationAdsRequestState requestState,
        VrelMonetizationAdsCache cache, VrelMonetizationAdsShowState showState)
    {
        _mMonetizationAdsConfig[format] = model;
        mRequestState = requestState;
        _mMonetizationCache = cache;
        _showState = showState;
        // Built fresh and put in place at the end, so configuring a format again replaces its
        // tables. Last-fill ids held only in memory go with the old ones, and the next read starts
        // from the preferences.
        var perNetwork = new Dictionary<VrelMonetizationAdsPlacementKey, List<KeyValuePair<VrelMonetizationAdsPlatform, List<VrelMonetizationAdsWaterFallEntry>>>>();
        var whole = new Dictionary<VrelMonetizationAdsPlacementKey, List<VrelMonetizationAdsWaterFallEntry>>();
        var platformTop = new Dictionary<VrelMonetizationAdsPlacementKey, Dictionary<VrelMonetizationAdsPlatform, string?>>();
        var top = new Dictionary<VrelMonetizationAdsPlacementKey, string?>();
        foreach (var key in Enum.GetValues<VrelMonetizationAdsPlacementKey>())
        {
            // Enum values without a configured placement get an empty list too, so each key is
            // present in the tables of a configured format.
            var list = model.WaterFall?.GetPlacementModel(key)?.placementIdModels ?? [];
            var groups = new List<KeyValuePair<VrelMonetizationAdsPlatform, List<VrelMonetizationAdsWaterFallEntry>>>();
            foreach (var e in list)
            {
                // Entries A1, B1, A2 become A: [A1, A2] and B: [B1]; the order is kept both among
                // the networks and inside each.
                var at = groups.FindIndex(g => g.Key == e.platform);
                if (at < 0)
                    groups.Add(new(e.platform, [e]));
                else
                    groups[at].Value.Add(e);
            }

            perNetwork[key] = groups;
            // This is the list taken from the model, not a copy, while the groups are separate
            // lists: an entry added to it later would not reach the groups.
            whole[key] = list;
            platformTop[key] = [];
            top[key] = null;
        }

        _platformPlacementIds[format] = perNetwork;
        _placementIds[format] = whole;
        _platformTopFillPlacementId[format] = platformTop;
        _topFillPlacementId[format] = top;
    }

    public abstract List<VrelMonetizationAdsWaterFallEntry> OrderedRequestCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity,
        VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry? preferred);

    public abstract bool CanRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry);

    /// <summary>
    /// 0 also comes back when no model is found, so it does not prove that the placement is
    /// configured.
    /// </summary>
    public virtual int GetPlacementIdOrder(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, string? id) =>
        _mMonetizationAdsConfig.GetValueOrDefault(format)?.WaterFall?.GetPlacementModel(key)?.GetPlacementIdModelByPlacementId(id)?.placementOrder ?? 0;

    /// <summary>
    /// Null covers both an unconfigured format and a network without entries under this key.
    /// Callers test the result with patterns that fail on null and on an empty list alike.
    /// </summary>
    protected List<VrelMonetizationAdsWaterFallEntry>? NetworkEntries(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform)
    {
        if (!_platformPlacementIds.TryGetValue(format, out var byKey) || !byKey.TryGetValue(key, out var groups))
            return null;
        foreach (var (p, list) in groups)
        {
            if (p == platform)
                return list;
        }

        return null;
    }

    protected List<VrelMonetizationAdsWaterFallEntry> WholeList(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key) =>
        _placementIds.TryGetValue(format, out var byKey) && byKey.TryGetValue(key, out var list) ? list : [];

    public virtual bool IsPlatformHighPriorityPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform, string? id) =>
        NetworkEntries(format, key, platform) is [var first, ..] && string.Equals(first.placementId, id, StringComparison.Ordinal);

    /// <summary>
    /// With a single entry on the network, the same id is both the top and the floor.
    /// </summary>
    public virtual bool IsPlatformFloorPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform, string? id) =>
        NetworkEntries(format, key, platform) is [.., var last] && string.Equals(last.placementId, id, StringComparison.Ordinal);

    // ---- Remembered last-fill placements.
    private int FirstLoadIndex(VrelMonetizationAdsFormat format, int n)
    {
        var percent = _mMonetizationAdsConfig.GetValueOrDefault(format)?.WaterFall?.management_config?.first_load_percent ?? 0;
        // Index 0 is the top and fractions are cut off: 50 percent of 5 entries gives 0.5 * 4 = 2,
        // of 4 entries 1.5 and so 1. The clamp keeps percentages outside 0 to 100 within the list.
        // n must be at least 1, as Math.Clamp throws when its maximum is below its minimum; both
        // callers check the count first.
        return Math.Clamp((int)(percent / 100f * (n - 1)), 0, n - 1);
    }

    public string? GetLastFillTopPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform)
    {
        if (!_platformTopFillPlacementId.TryGetValue(format, out var byKey) || !byKey.TryGetValue(key, out var remembered))
            return null;
        // A remembered null counts as a hit, so a network with nothing saved and no entries is
        // looked up once per configuration.
        if (remembered.TryGetValue(platform, out var id))
            return id;
        id = PreferencesStore()?.GetString(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_last_fill_position", format, key, platform));
        // Nothing saved, or no preferences at hand: start from the configured point in the
        // network's own list.
        if (string.IsNullOrEmpty(id) && NetworkEntries(format, key, platform) is { Count: > 0 } list)
            id = list[FirstLoadIndex(format, list.Count)].placementId;
        // The fallback is remembered like a real fill, so the next save on pause writes it too.
        remembered[platform] = id;
        return id;
    }

    public string? GetLastFillTopPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key)
    {
        if (!_topFillPlacementId.TryGetValue(format, out var byKey))
            return null;
        // The table is filled with null at configuration, so here, unlike in the version per
        // network, an empty value means not known yet and the lookup is tried again.
        if (byKey.TryGetValue(key, out var id) && !string.IsNullOrEmpty(id))
            return id;
        id = PreferencesStore()?.GetString(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_last_fill_position", format, key));
        var list = WholeList(format, key);
        if (string.IsNullOrEmpty(id) && list.Count > 0)
            id = list[FirstLoadIndex(format, list.Count)].placementId;
        byKey[key] = id;
        return id;
    }

    private static int PositionIn(List<VrelMonetizationAdsWaterFallEntry> list, string? id) =>
        list.FindIndex(e => string.Equals(e.placementId, id, StringComparison.Ordinal));

    /// <summary>
    /// Compares the best placed ad now in the cache with the remembered one, so a new ad has to be
    /// in the cache before this call to count; with none cached nothing changes.
    /// </summary>
    public void TryToUpdateLastFillTopPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform, string? id)
    {
        if (NetworkEntries(format, key, platform) is not { Count: > 0 } list)
            return;
        var loaded = MonetizationCache.GetCacheItemsByPlatform(format, platform);
        if (loaded.Count == 0)
            return;

        // An id that is not in the list comes first (position -1).
        var top = loaded.OrderBy(i => PositionIn(list, i.placementId)).First().placementId;
        var last = GetLastFillTopPlacementId(format, key, platform);
        var lastAt = PositionIn(list, last);
        // A lower index is higher up. In [a, b, c] with c remembered, cached b and c give b, 1 <
        // 2, and b is stored; with b remembered and only c cached, 2 < 1 fails and b stays. A
        // remembered id that is no longer in the list has -1 and gives way to whatever is cached.
        if (lastAt < 0 || PositionIn(list, top) < lastAt)
            _platformTopFillPlacementId[format][key][platform] = top;
    }

    public void TryToUpdateLastFillTopPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, string? id)
    {
        var list = WholeList(format, key);
        var loaded = MonetizationCache.GetCacheItems(format);
        if (loaded.Count == 0)
            return;
        var top = loaded.OrderBy(i => PositionIn(list, i.placementId)).First().placementId;
        var lastAt = PositionIn(list, GetLastFillTopPlacementId(format, key));
        // The same position test over the whole waterfall, across networks. The write needs the
        // format's table, so ConfigComponents must have run for a format before ads of it are
        // cached.
        if (lastAt < 0 || PositionIn(list, top) < lastAt)
            _topFillPlacementId[format][key] = id;
    }

    /// <summary>
    /// The preference names are built from the enum names and must match those in the two getters:
    /// renaming an enum member or changing the pattern on one side makes saved ids unreachable.
    /// </summary>
    public void SaveTopFillPlacementIdToScore()
    {
        var prefs = PreferencesStore();
        if (prefs is null)
            return;
        foreach (var (format, byKey) in _platformTopFillPlacementId)
        {
            foreach (var (key, byNetwork) in byKey)
            {
                foreach (var (platform, id) in byNetwork)
                {
                    // Networks whose lookup found nothing hold null and are skipped, which leaves
                    // a value saved earlier in place.
                    if (!string.IsNullOrEmpty(id))
                        prefs.SetString(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_last_fill_position", format, key, platform), id);
                }
            }
        }

        // An overall id never set is not written: readers take an empty text as absent anyway.
        foreach (var (format, byKey) in _topFillPlacementId)
        {
            foreach (var (key, id) in byKey)
            {
                if (!string.IsNullOrEmpty(id))
                    prefs.SetString(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_last_fill_position", format, key), id);
            }
        }
    }

    // ---- Shared by the strategies.

    /// <summary>State Idle (which ends an expired calm-down), nothing cached there, cap left, the adapter accepts.</summary>
    protected bool CanRequestCommon(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry)
    {
        // Asks State rather than the raw record, because State is what turns an expired calm-down
        // into Idle. Requesting fails this test too, so a placement is not loaded twice at once.
        if (RequestState.State(format, entry.platform, entry.placementId) != PlacementIDState.Idle)
            return false;
        if (MonetizationCache.HasCacheAtPlacementId(format, entry.platform, entry.placementId))
            return false;
        if (MonetizationCache.IsCapReached(format, key, entry.platform, entry.placementId))
            return false;
        // A network without an adapter is refused here, whatever fallback limits the request state
        // gives it.
        return Adapters(entry.platform) is { } turk && turk.CanExplicitLoadMonetizationAds(format, entry);
    }

    /// <summary>"[net-~last5]," per entry; sent also for an empty list.</summary>
    protected void SendScan(VrelMonetizationAdsFormat format, List<VrelMonetizationAdsWaterFallEntry> result)
    {
        var sb = new StringBuilder();
        foreach (var e in result)
        {
            var id = e.placementId ?? string.Empty;
            // An id ending in 12345 on network N gives "[N-~12345],". Shorter ids go in whole, a
            // null id leaves the part after the tilde empty, and the comma after the last entry
            // stays.
            sb.Append('[').Append(e.platform.ToString()).Append("-~").Append(id.Length > 5 ? id[^5..] : id).Append("],");
        }

        Tracking.TrackScan(format, sb.ToString());
    }

    /// <summary>
    /// Reads the model at each call, while WholeList reads the tables, and gives null rather than
    /// an empty list when nothing is configured.
    /// </summary>
    protected List<VrelMonetizationAdsWaterFallEntry>? PlacementEntries(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key) =>
        _mMonetizationAdsConfig.GetValueOrDefault(format)?.WaterFall?.GetPlacementModel(key)?.placementIdModels;

    /// <summary>Nothing while an ad of the format shows, is cached or loads; else the first entry that may load.</summary>
    protected List<VrelMonetizationAdsWaterFallEntry> CatchTheSingleTopPlacement(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, List<VrelMonetizationAdsWaterFallEntry> entries)
    {
        var result = new List<VrelMonetizationAdsWaterFallEntry>(1);
        // Counted over the whole format, not per network: one ad loading anywhere blocks a second.
        // Failed placements are not Requesting, so after a failure the next call can move on to a
        // later entry while the failed one calms down.
        if (ShowState.GetIsShowingMonetizationAds(format) is not null ||
            MonetizationCache.GetCacheCount(format) + RequestState.GetCountsWithRequestState(format, PlacementIDState.Requesting) > 0)
            return result;
        foreach (var e in entries)
        {
            if (CanRequest(format, key, e))
            {
                result.Add(e);
                break;
            }
        }

        return result;
    }
}

/// <summary>
/// The strategy in use: entries in configuration order that may load, each network taking as many as its budget of
/// concurrent loads allows; banners take a single entry.
/// </summary>
public sealed class VrelMonetizationAdsRequestStrategyByConfigOrder : VrelMonetizationAdsRequestAbstractStrategy
{
    /// <summary>
    /// Scratch lists reused between calls. CatchConcurrentIdFromEveryPlatform clears them first and
    /// returns a list of its own, so a result stays valid after the next call. Two calls running at
    /// the same time would mix their entries.
    /// </summary>
    private readonly List<VrelMonetizationAdsWaterFallEntry> _candidates = [];
    private readonly List<VrelMonetizationAdsPlatform> _networks = [];

    public VrelMonetizationAdsRequestStrategyByConfigOrder(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
        IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null)
        : base(adapters, tracking, preferences)
    {
    }

    public override List<VrelMonetizationAdsWaterFallEntry> OrderedRequestCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity,
        VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry? preferred)
    {
        var entries = PlacementEntries(format, key);
        // Returns before SendScan, so tracking hears nothing when no entries are configured, while
        // configured entries that are all refused still send an empty scan.
        if (entries is null || entries.Count == 0)
            return [];
        var result = format == VrelMonetizationAdsFormat.banner
            ? CatchTheSingleTopPlacement(format, key, entries)
            : CatchConcurrentIdFromEveryPlatform(format, key, entries);
        SendScan(format, result);
        return result;
    }

    public override bool CanRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry) =>
        CanRequestCommon(format, key, entry);

    /// <summary>
    /// Works in two passes: first the loadable entries and their networks, then the budget of each
    /// network. The result is grouped by network, in the order of each one's first loadable entry:
    /// A1, B1, A2 with room for all gives A1, A2, B1.
    /// </summary>
    private List<VrelMonetizationAdsWaterFallEntry> CatchConcurrentIdFromEveryPlatform(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key,
        List<VrelMonetizationAdsWaterFallEntry> entries)
    {
        _candidates.Clear();
        _networks.Clear();
        foreach (var e in entries)
        {
            if (!CanRequest(format, key, e))
                continue;
            _candidates.Add(e);
            if (!_networks.Contains(e.platform))
                _networks.Add(e.platform);
        }

        var result = new List<VrelMonetizationAdsWaterFallEntry>();
        foreach (var network in _networks)
        {
            var cached = MonetizationCache.GetCachedCountInPlatform(format, network);
            var requesting = RequestState.GetCountsWithPlatformAndState(format, network, PlacementIDState.Requesting);
            var maxReq = RequestState.getMaxRequestConcurrentPlacementNumber(format, network);
            var maxConc = RequestState.getMaxConcurrentPlacementNumber(format, network);
            // Cached ads use up room for concurrent ads but not for requests. With maxReq 2,
            // maxConc 3, one requesting and one cached, this is min(1, 1) = 1. A limit already
            // exceeded gives a negative budget, which takes nothing; long keeps extreme limits
            // from wrapping.
            var budget = Math.Min((long)maxReq - requesting, (long)maxConc - requesting - cached);
            foreach (var c in _candidates)
            {
                if (budget < 1)
                    break;
                if (c.platform != network)
                    continue;
                result.Add(c);
                // Counted down here because picking an entry does not change the request state; it
                // becomes Requesting only when OnBeginRequest is called for it.
                budget--;
            }
        }

        return result;
    }
}
