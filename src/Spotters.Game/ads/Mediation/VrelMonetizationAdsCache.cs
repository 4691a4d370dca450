/*
 * Holds loaded ads until they are shown, limits how often a placement shows, and remembers the ad
 * on display. CacheReadyMonetizationAds stores an ad unless its key is taken or its placement is
 * capped; the Take methods remove one through TakeByKey, while the Get methods only look. Each
 * change to the ads is followed by SortPriority, which keeps the sorted key list equal to the
 * dictionary's keys. Caps are filled by Config, counted down by OnShowMonetizationAds and refilled
 * inside IsCapReached once the interval has passed. VrelMonetizationAdsShowState is separate: it
 * shares no data with the cache.
 */
using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Game.QovEventSystem;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>Loaded ads per format, best cpm first, and the frequency caps per placement. Main thread only.</summary>
public sealed class VrelMonetizationAdsCache
{
    /// <summary>
    /// In seconds, as the clock it is compared with: half an hour. Used until Config gives an
    /// interval of at least 1.
    /// </summary>
    public const int DefaultCapResetInterval = 1800;

    /// <summary>
    /// The inner dictionaries are made in the constructor and must be emptied, not replaced: the
    /// comparers in _byCpm captured them and would go on reading the old ones.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<string, VrelMonetizationAdsAdCacheItem>> mCachedAds = [];
    /// <summary>
    /// Holds the same keys as mCachedAds, best cpm first. Code that changes the ads without calling
    /// SortPriority leaves a key here whose ad is gone, and GetTheTopMonetizationAds would throw on
    /// it.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, List<string>> _CacheKeysPriority = [];
    /// <summary>
    /// Shows left, by CapKey. Each slot also carries its placement id, so that IsCapReached can
    /// compare ids without taking keys apart.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<string, CapSlot>> caps = [];
    /// <summary>
    /// Kept after Config because each later refill reads the caps from these models again.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, List<VrelMonetizationAdsPlacementModel>> _waterFallPlacementModels = [];
    private readonly IVrelMonetizationAdsTracking _tracking;
    private readonly Func<double> _unscaledNow;
    /// <summary>
    /// Indexed by the format's number, so the format values must run from 0 without gaps.
    /// </summary>
    private readonly Comparison<string>[] _byCpm = new Comparison<string>[VrelMonetizationAdsFormats.All.Length];
    private int mCapResetInterval = DefaultCapResetInterval;
    private double mLastResetCapTime;

    /// <summary>
    /// Both arguments have defaults: the shared tracking and the real time since startup, which is
    /// read at each call. Passing a clock lets a caller move through cap intervals at will.
    /// </summary>
    public VrelMonetizationAdsCache(IVrelMonetizationAdsTracking? tracking = null, Func<double>? unscaledNow = null)
    {
        _tracking = tracking ?? VrelMonetizationAdsTracking.Shared;
        _unscaledNow = unscaledNow ?? (static () => World.Current.Time.RealtimeSinceStartup);
        // Fills all tables for every known format, which is why the other methods index them
        // without checking. A format outside the list would throw there.
        foreach (var f in VrelMonetizationAdsFormats.All)
        {
            var ads = new Dictionary<string, VrelMonetizationAdsAdCacheItem>(StringComparer.Ordinal);
            mCachedAds[f] = ads;
            _CacheKeysPriority[f] = [];
            caps[f] = new Dictionary<string, CapSlot>(StringComparer.Ordinal);
            _waterFallPlacementModels[f] = [];

            // Made once per format: a lambda per sort would allocate on every store and take.
            _byCpm[(int)f] = (a, b) => ads[b].cpm.CompareTo(ads[a].cpm);
        }
    }

    public int CapResetInterval => mCapResetInterval;

    /// <summary>
    /// Network and placement id together identify a cached ad: applovin with "12" gives
    /// "applovin_12", and a null id gives "applovin_".
    /// </summary>
    public static string CacheKey(VrelMonetizationAdsPlatform platform, string? placementId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", platform, placementId);

    /// <summary>
    /// Finer than CacheKey, since the same placement id may have its own cap under several
    /// placement keys: "video_global_applovin_12" is one slot.
    /// </summary>
    public static string CapKey(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform, string? placementId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", format, key, platform, placementId);

    /// <summary>
    /// An interval below 1 leaves the present one in force, and a null list counts as empty. The
    /// caps are filled at once, so a new configuration also starts a new interval.
    /// </summary>
    public void Config(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsPlacementModel>? waterFallPlacementModels, int capRestInterval)
    {
        if (capRestInterval >= 1)
            mCapResetInterval = capRestInterval;
        _waterFallPlacementModels[adsFormat] = waterFallPlacementModels ?? [];
        RefillCaps(adsFormat);
    }

    /// <summary>
    /// Puts the configured slots back to their full cap and restarts the interval. Slots the models
    /// do not name are not touched, and if two entries share a key, the later one sets the cap.
    /// </summary>
    private void RefillCaps(VrelMonetizationAdsFormat adsFormat)
    {
        mLastResetCapTime = _unscaledNow();
        var table = caps[adsFormat];
        foreach (var model in _waterFallPlacementModels[adsFormat])
        {
            if (model?.placementIdModels is null)
                continue;
            foreach (var entry in model.placementIdModels)
            {
                if (entry is not null)
                    table[CapKey(adsFormat, model.placementKey, entry.platform, entry.placementId)] = new CapSlot(entry.placementId, entry.cap);
            }
        }
    }

    /// <summary>
    /// Capped when every configured placement with this id has no show left. Ids are matched whole: matching them as
    /// parts of the key let a placement "12" count the shows left of "123".
    /// </summary>
    public bool IsCapReached(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        // Without an id no slot can be matched, so the placement counts as not capped and the
        // problem is logged.
        if (string.IsNullOrEmpty(placementId))
        {
            VrelAdDebug.LogStrategyError(adsFormat, string.Format(CultureInfo.InvariantCulture,
                "{0} about to confirm {1} cap reached , but the placement id is empty", adsFormat, platform));
            return false;
        }

        // There is no timer: the refill happens at the first check after the interval. With 1800
        // and a last refill at second 100, a check at 1899 still uses the old counts and one at
        // 1900 refills first.
        if (_unscaledNow() - mLastResetCapTime >= mCapResetInterval)
            RefillCaps(adsFormat);
        // Stays false when no slot has this id, so an unconfigured placement is not capped. Slots
        // with 0 and 2 shows left give false, and two slots with 0 give true.
        var any = false;
        foreach (var slot in caps[adsFormat].Values)
        {
            if (!string.Equals(slot.PlacementId, placementId, StringComparison.Ordinal))
                continue;
            any = true;
            if (slot.Left >= 1)
                return false;
        }

        return any;
    }

    /// <summary>
    /// Stores a loaded ad. An ad won in an auction is filed under its bid's placement id and ranked
    /// by its bid's price, in place of the entry's own id and cpm.
    /// </summary>
    public void CacheReadyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
        var network = waterFallEntry.platform;
        var id = waterFallEntry.placementId;
        var cpm = waterFallEntry.cpm;
        var loadType = VrelMonetizationAdsLoadType.WaterFall;
        if (waterFallEntry.Bid is { } bid)
        {
            id = bid.PlacementId ?? string.Empty;
            cpm = bid.Price;
            loadType = VrelMonetizationAdsLoadType.Bidding;
        }

        var key = CacheKey(network, id);
        // An ad without a placement id is still kept, under a key such as
        // "applovin__missed_placement", so at most one per network is held. Lookups by placement
        // id miss it; taking the top ad or any ad can reach it.
        if (string.IsNullOrEmpty(id))
        {
            VrelAdDebug.LogStrategyError(adsFormat, string.Format(CultureInfo.InvariantCulture, "about to cache {0} ad, but the placement id is empty", network));
            key = string.Format(CultureInfo.InvariantCulture, "{0}_missed_placement", key);
        }

        var ads = mCachedAds[adsFormat];
        // A second ad for the same key is dropped and the first stays, whatever their prices.
        if (ads.ContainsKey(key) || IsCapReached(adsFormat, VrelMonetizationAdsPlacementKey.global, network, id))
            return;
        // A fill is reported here only when the cache goes from empty to filled. Storing A and B
        // reports one fill; taking A reports a request and a fill, because B remains; taking B
        // reports a request alone, and the next store reports a fill again.
        if (ads.Count == 0)
            _tracking.TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum.mediation_fill, adsFormat);
        // Must come before SortPriority, whose comparer looks up both keys in this dictionary.
        ads[key] = new VrelMonetizationAdsAdCacheItem { adFormat = adsFormat, platform = network, AdsLoadType = loadType, cpm = cpm, placementId = id };
        SortPriority(adsFormat);
    }

    /// <summary>
    /// Counts one show. A configured cap of 2 goes to 1, then 0, and further shows take it below
    /// zero, which still reads as none left. A key without a slot gets one that stands at 998 after
    /// this show.
    /// </summary>
    public void OnShowMonetizationAds(VrelMonetizationAdsFormat adFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform, string placementId)
    {
        var table = caps[adFormat];
        var key = CapKey(adFormat, placementKey, platform, placementId);
        table[key] = table.TryGetValue(key, out var slot) ? slot with { Left = slot.Left - 1 } : new CapSlot(placementId, 999 - 1);
    }

    public VrelMonetizationAdsAdCacheItem? TakeTheTopMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var keys = _CacheKeysPriority[adsFormat];
        return keys.Count == 0 ? null : TakeByKey(adsFormat, keys[0]);
    }

    public VrelMonetizationAdsAdCacheItem? TakeTheTopPlatformMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform)
    {
        var name = platform.ToString();
        // Keys are in order of cpm, so the first match is the network's best ad.
        foreach (var key in _CacheKeysPriority[adsFormat])
        {
            // TakeByKey rebuilds the list being looped over; returning at once keeps the loop from
            // going on, which would throw.
            if (key.Contains(name, StringComparison.Ordinal))
                return TakeByKey(adsFormat, key);
        }

        return null;
    }

    public VrelMonetizationAdsAdCacheItem? TakeMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, VrelMonetizationAdsPlacementKey placementKey)
    {
        var key = CacheKey(platform, placementId);
        // Checked first because TakeByKey reports a mediation request even if it finds nothing to
        // remove.
        return mCachedAds[adsFormat].ContainsKey(key) ? TakeByKey(adsFormat, key) : null;
    }

    public VrelMonetizationAdsAdCacheItem? TakeAnyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        // Takes the first key the dictionary yields, which need not be the best cpm. The loop ends
        // with the removal, so it never continues over the changed dictionary.
        foreach (var key in mCachedAds[adsFormat].Keys)
            return TakeByKey(adsFormat, key);
        return null;
    }

    /// <summary>
    /// The way out for all Take methods. The ad is removed before the request is marked, so the
    /// fill check there sees only what is left for the next show.
    /// </summary>
    private VrelMonetizationAdsAdCacheItem? TakeByKey(VrelMonetizationAdsFormat adsFormat, string key)
    {
        mCachedAds[adsFormat].Remove(key, out var item);
        SortPriority(adsFormat);
        mMarkMediationRequest(adsFormat, true);
        return item;
    }

    public VrelMonetizationAdsAdCacheItem? GetTheTopMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var keys = _CacheKeysPriority[adsFormat];
        return keys.Count == 0 ? null : mCachedAds[adsFormat][keys[0]];
    }

    /// <summary>
    /// Strictly above: a top ad at 5.0 does not beat a cpm of 5.0. An empty cache answers false for
    /// any cpm.
    /// </summary>
    public bool HasTopCacheAdsUponThisCpm(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, double cpm) =>
        GetTheTopMonetizationAds(adsFormat, placementKey) is { } top && top.cpm > cpm;

    public bool HasCache(VrelMonetizationAdsFormat adsFormat) => mCachedAds[adsFormat].Count > 0;

    public int GetCacheCount(VrelMonetizationAdsFormat adsFormat) => mCachedAds[adsFormat].Count;

    /// <summary>
    /// Ads are held per format and not per placement key, so the answer is the same for all keys of
    /// a format.
    /// </summary>
    public bool HasCacheAtPlacementKey(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey) => HasCache(adsFormat);

    public int GetCachedCountInPlatform(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform)
    {
        var n = 0;
        foreach (var item in mCachedAds[adsFormat].Values)
        {
            if (item.platform == platform)
                n++;
        }

        return n;
    }

    public bool HasCacheAtPlatform(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) => GetCachedCountInPlatform(adsFormat, platform) > 0;

    public bool HasCacheAtPlacementId(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId) =>
        mCachedAds[adsFormat].ContainsKey(CacheKey(platform, placementId));

    /// <summary>
    /// A new list, so the caller may take ads from the cache while looping over it.
    /// </summary>
    public List<VrelMonetizationAdsAdCacheItem> GetCacheItems(VrelMonetizationAdsFormat adsFormat) => [.. mCachedAds[adsFormat].Values];

    public List<VrelMonetizationAdsAdCacheItem> GetCacheItemsByPlatform(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        mCachedAds[adsFormat].Values.Where(i => i.platform == platform).ToList();

    /// <summary>The cached keys, best first (for logs and tests).</summary>
    public IReadOnlyList<string> PriorityKeys(VrelMonetizationAdsFormat adsFormat) => _CacheKeysPriority[adsFormat];

    /// <summary>
    /// Reports a request and, if asked to check, a fill when the format still has an ad. TakeByKey
    /// calls it after each removal.
    /// </summary>
    public void mMarkMediationRequest(VrelMonetizationAdsFormat adsFormat, bool CheckFill)
    {
        _tracking.TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum.mediation_request, adsFormat);
        if (CheckFill && HasCache(adsFormat))
            _tracking.TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum.mediation_fill, adsFormat);
    }

    /// <summary>
    /// Empties the dictionary in place, because the format's comparer holds on to it, then sorts so
    /// that the key list is emptied too. Nothing is reported to tracking.
    /// </summary>
    public void ClearCache(VrelMonetizationAdsFormat adsFormat)
    {
        mCachedAds[adsFormat].Clear();
        SortPriority(adsFormat);
    }

    public void ClearCap(VrelMonetizationAdsFormat adsFormat)
    {
        foreach (var table in caps.Values)
            table.Clear();
    }

    public VrelMonetizationAdsAdCacheItem? GetMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, VrelMonetizationAdsPlacementKey placementKey) =>
        mCachedAds[adsFormat].GetValueOrDefault(CacheKey(platform, placementId));

    public VrelMonetizationAdsAdCacheItem? GetAnyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        foreach (var item in mCachedAds[adsFormat].Values)
            return item;
        return null;
    }

    public string LogCacheStatus(VrelMonetizationAdsFormat adsFormat, string scenario) => string.Join(",", mCachedAds[adsFormat].Keys);

    public string LogCapsStatus(VrelMonetizationAdsFormat adsFormat, string scenario)
    {
        var sb = new StringBuilder();
        // Shortens the key to its last five characters: "video_global_applovin_12" with 3 shows
        // left is written as "[~in_12:3]".
        foreach (var (key, slot) in caps[adsFormat])
            sb.Append(CultureInfo.InvariantCulture, $"[~{(key.Length > 5 ? key[^5..] : key)}:{slot.Left}]").Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Rebuilds the key list from the dictionary and sorts it by falling cpm. The same list object
    /// is refilled, so one obtained from PriorityKeys follows later changes. Ads with equal cpm
    /// have no fixed order, as List.Sort is not stable.
    /// </summary>
    private void SortPriority(VrelMonetizationAdsFormat adsFormat)
    {
        var keys = _CacheKeysPriority[adsFormat];
        keys.Clear();
        keys.AddRange(mCachedAds[adsFormat].Keys);
        keys.Sort(_byCpm[(int)adsFormat]);
    }

    /// <summary>
    /// A value type that cannot be changed in place: counting a show makes a copy with the new
    /// number, which must be written back to the table.
    /// </summary>
    private readonly record struct CapSlot(string PlacementId, int Left);
}

/// <summary>The ad being shown, per format.</summary>
public sealed class VrelMonetizationAdsShowState
{
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsAdCacheItem?> _isShowingAdsItem = [];

    /// <summary>
    /// Gives each format an entry from the start, so asking for the ad on display before the first
    /// show returns null instead of throwing.
    /// </summary>
    public VrelMonetizationAdsShowState()
    {
        foreach (var f in VrelMonetizationAdsFormats.All)
            _isShowingAdsItem[f] = null;
    }

    /// <summary>
    /// Set before the ad has really started; a failed start is undone by MonetizationAdsWillStart.
    /// Passing null clears the format.
    /// </summary>
    public void BeginToShowMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsAdCacheItem? itemToPlay) => _isShowingAdsItem[adsFormat] = itemToPlay;

    public void MonetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error)
    {
        // Only a start with an error clears the ad. After a good start it stays recorded until it
        // is closed or destroyed.
        if (!string.IsNullOrEmpty(error))
            _isShowingAdsItem[adsFormat] = null;
    }

    public void MonetizationAdsClose(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, bool receivedReward) =>
        _isShowingAdsItem[adsFormat] = null;

    /// <summary>
    /// Clears the format as closing does, so an ad destroyed without a close does not stay recorded
    /// as on display. Clearing twice does no harm.
    /// </summary>
    public void MonetizationAdsDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? message) =>
        _isShowingAdsItem[adsFormat] = null;

    public VrelMonetizationAdsAdCacheItem? GetIsShowingMonetizationAds(VrelMonetizationAdsFormat adsFormat) => _isShowingAdsItem[adsFormat];
}
