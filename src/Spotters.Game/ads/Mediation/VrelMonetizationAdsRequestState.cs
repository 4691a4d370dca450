/*
 * Tracks, per ad format, network and placement id, whether a load may start and how often loads
 * have failed. OnBeginRequest puts a placement into Requesting, OnFinishRequest moves it on to
 * Idle, CalmDown or Disable, and OnPlayFailed puts it into BlackList. No timer runs: State itself
 * ends a calm-down whose wait is over, at the moment it is asked. Changes to a single placement go
 * through Read, an edit and Store. Failure limits come from the configuration last given to Config
 * or from the constants, concurrency limits from the network's adapter.
 */
using System.Globalization;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The record of one placement's loads.</summary>
public sealed class VrelMonetizationAdsRequestItem
{
    public VrelMonetizationAdsFormat adsFormat;
    /// <summary>
    /// Filled in by OnBeginRequest together with the format and the id. A record first stored by
    /// another call keeps the enum default here, as its place comes from the dictionary key and not
    /// from these fields.
    /// </summary>
    public VrelMonetizationAdsPlatform platform;
    public string? placementId;
    public PlacementIDState requestState;
    public VrelMonetizationAdsRequestOpportunity requestOpportunity;
    public VrelMonetizationAdsLoadType loadType;
    public double price;

    /// <summary>UTC seconds of the last failure. Double: in single precision today's clock moves in 128-s steps.</summary>
    public double lastFailTime;
    /// <summary>
    /// Failures in a row: a success sets this back to 0 but does not lower totalFailTimes.
    /// </summary>
    public int continuousFailedTimes;
    public int totalFailTimes;
}

/// <summary>Per placement: its state, failure counters and last failure; per network the limits from the configuration.</summary>
public sealed class VrelMonetizationAdsRequestState
{
    public const int mDefaultFailRetryInterval = 90;
    public const int mDefaultMaxContinousFailTimes = 5;
    public const int mDefaultMaxTotalFailTimes = 15;
    public const int _DefaultLoadTimeOut = 60;

    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationSDKModels?> mSDKsConfig = [];
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<string, VrelMonetizationAdsRequestItem>> mStates = [];

    // Records in the order they were first stored (the bid list is read in that order).
    private readonly Dictionary<VrelMonetizationAdsFormat, List<VrelMonetizationAdsRequestItem>> _storeOrder = [];
    private readonly Func<VrelMonetizationAdsPlatform, VrelAdTurk?> _adapters;
    private readonly Func<long> _utcSeconds;

    public VrelMonetizationAdsRequestState(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null, Func<long>? utcSeconds = null)
    {
        _adapters = adapters ?? VrelAdTurkBuilder.Instance.GetAdTurk;
        _utcSeconds = utcSeconds ?? VrelMonetizationAdsTimeUtils.GetCurrentUTSeconds;
    }

    /// <summary>
    /// A null id formats as empty text, so null and "" share one record. The network is part of the
    /// key, so the same id on two networks has two records.
    /// </summary>
    public static string StateKey(VrelMonetizationAdsPlatform platform, string? placementId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", platform, placementId);

    public void Config(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationSDKModels? sdks)
    {
        // Only a new format gets empty maps. A second Config for the same format swaps the limits
        // and keeps records and counters, so loads under way still find their record in
        // OnFinishRequest.
        if (!mStates.ContainsKey(format))
        {
            mStates[format] = new Dictionary<string, VrelMonetizationAdsRequestItem>(StringComparer.Ordinal);
            _storeOrder[format] = [];
        }

        mSDKsConfig[format] = sdks;
    }

    /// <summary>
    /// A miss gives a fresh record that is in neither collection: edits to it are lost unless Store
    /// follows. A hit gives the stored object itself, so an edit shows at once.
    /// </summary>
    private VrelMonetizationAdsRequestItem Read(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id) =>
        mStates.TryGetValue(format, out var map) && map.TryGetValue(StateKey(platform, id), out var item) ? item : new VrelMonetizationAdsRequestItem();

    private void Store(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id, VrelMonetizationAdsRequestItem item)
    {
        // Lets a load be recorded before the format is configured; with null as configuration the
        // default limits hold until Config is called.
        if (!mStates.TryGetValue(format, out var map))
            Config(format, null);
        map = mStates[format];
        var key = StateKey(platform, id);
        // Appended only on the key's first store. Callers pass the object Read gave them, so map
        // and list share one instance; storing a different object under a known key would leave
        // the old one in the list.
        if (!map.ContainsKey(key))
            _storeOrder[format].Add(item);
        map[key] = item;
    }

    public PlacementIDState State(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id)
    {
        var item = Read(format, platform, id);
        if (item.requestState != PlacementIDState.CalmDown)
            return item.requestState;
        // With the default 90 s, a failure at second 1000 keeps CalmDown up to 1089 and gives Idle
        // from 1090. The failure counters stay, so a further failure continues the run. The
        // counting methods read the raw field and see CalmDown until this has been called.
        if (_utcSeconds() - item.lastFailTime >= GetFailedRetryInterval(format, platform))
        {
            item.requestState = PlacementIDState.Idle;
            Store(format, platform, id, item);
            return PlacementIDState.Idle;
        }

        return PlacementIDState.CalmDown;
    }

    /// <summary>The record as stored, or null (for tests and logs).</summary>
    public VrelMonetizationAdsRequestItem? Peek(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id) =>
        mStates.TryGetValue(format, out var map) ? map.GetValueOrDefault(StateKey(platform, id)) : null;

    /// <summary>
    /// Sets Requesting whatever the state was, so whether a load may start must be asked through
    /// State beforehand. Counters and last failure carry over from earlier loads.
    /// </summary>
    public void OnBeginRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id, VrelMonetizationAdsLoadType loadType, double price)
    {
        var item = Read(format, platform, id);
        item.adsFormat = format;
        item.platform = platform;
        item.placementId = id;
        item.loadType = loadType;
        item.price = price;
        item.requestState = PlacementIDState.Requesting;
        Store(format, platform, id, item);
    }

    public void OnFinishRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id, bool success, string? message)
    {
        if (string.IsNullOrEmpty(id))
            return;
        var item = Read(format, platform, id);
        if (success)
        {
            item.requestState = PlacementIDState.Idle;
            item.lastFailTime = 0;
            item.continuousFailedTimes = 0;
        }
        else
        {
            item.continuousFailedTimes++;
            item.totalFailTimes++;
            item.lastFailTime = _utcSeconds();
            // The counters are raised first so that the current failure counts. With the defaults,
            // failures 1 to 4 in a row give CalmDown and the fifth gives Disable. Successes in
            // between restart that run but not the total, so the fifteenth failure overall
            // disables as well.
            item.requestState = item.continuousFailedTimes >= getMaxContinoursFailTimes(format, platform) || item.totalFailTimes >= getMaxTotalFailTimes(format, platform)
                ? PlacementIDState.Disable
                : PlacementIDState.CalmDown;
        }

        Store(format, platform, id, item);
    }

    /// <summary>
    /// BlackList has no waiting time: State hands it back unchanged, so the placement stays out
    /// until ResetState or a new begin or finish call sets another state.
    /// </summary>
    public void OnPlayFailed(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id)
    {
        var item = Read(format, platform, id);
        item.requestState = PlacementIDState.BlackList;
        Store(format, platform, id, item);
    }

    public void MarkRequestOpportunity(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id, VrelMonetizationAdsRequestOpportunity opportunity)
    {
        var item = Read(format, platform, id);
        item.requestOpportunity = opportunity;
        Store(format, platform, id, item);
    }

    public VrelMonetizationAdsRequestOpportunity GetRequestOpportunity(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? id) =>
        Read(format, platform, id).requestOpportunity;

    public int GetCountsWithRequestState(VrelMonetizationAdsFormat format, PlacementIDState state)
    {
        if (!mStates.TryGetValue(format, out var map))
            return 0;
        var n = 0;
        foreach (var item in map.Values)
        {
            if (item.requestState == state)
                n++;
        }

        return n;
    }

    public int GetCountsWithPlatformAndState(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, PlacementIDState state)
    {
        if (!mStates.TryGetValue(format, out var map))
            return 0;
        var n = 0;
        foreach (var item in map.Values)
        {
            if (item.requestState == state && item.platform == platform)
                n++;
        }

        return n;
    }

    /// <summary>
    /// Returns -1 for a format that has no map yet, which can be told from 0, no bid under way. The
    /// sibling counts give 0 in both cases.
    /// </summary>
    public int GetCountsWithBiddingRequesting(VrelMonetizationAdsFormat format)
    {
        if (!mStates.TryGetValue(format, out var map))
            return -1;
        var n = 0;
        foreach (var item in map.Values)
        {
            if (item.requestState == PlacementIDState.Requesting && item.loadType == VrelMonetizationAdsLoadType.Bidding)
                n++;
        }

        return n;
    }

    /// <summary>
    /// Ordered by first store, not by the start of the current load: a placement stored first stays
    /// ahead even when its present bid began later. The list is new, its items are the live
    /// records.
    /// </summary>
    public List<VrelMonetizationAdsRequestItem> GetBidRequestingItems(VrelMonetizationAdsFormat format) =>
        _storeOrder.TryGetValue(format, out var list)
            ? list.Where(i => i.requestState == PlacementIDState.Requesting && i.loadType == VrelMonetizationAdsLoadType.Bidding).ToList()
            : [];

    private VrelMonetizationAdsInitializationSDK? Sdk(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        mSDKsConfig.GetValueOrDefault(format)?.GetSDKConfig(platform);

    /// <summary>
    /// The pattern accepts only a configured value above 0. A missing configuration and a value of
    /// 0 or below fall back to the constant, so 0 cannot switch the wait off. The three limits
    /// below work the same way.
    /// </summary>
    public int GetFailedRetryInterval(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        Sdk(format, platform)?.id_failure_retry_interval is > 0 and var v ? v : mDefaultFailRetryInterval;

    public int getMaxContinoursFailTimes(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        Sdk(format, platform)?.id_max_continous_failure_count is > 0 and var v ? v : mDefaultMaxContinousFailTimes;

    public int getMaxTotalFailTimes(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        Sdk(format, platform)?.id_max_failure_count is > 0 and var v ? v : mDefaultMaxTotalFailTimes;

    public int getLoadTimeOut(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        Sdk(format, platform)?.id_max_load_time is > 0 and var v ? v : _DefaultLoadTimeOut;

    /// <summary>
    /// The adapter sets this limit, not the configuration. A network without an adapter gets 1 here
    /// and int.MaxValue, in effect no limit, for requests.
    /// </summary>
    public int getMaxConcurrentPlacementNumber(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        _adapters(platform)?.GetMaxConcurrentNumber(format) ?? 1;

    public int getMaxRequestConcurrentPlacementNumber(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform) =>
        _adapters(platform)?.GetMaxRequestConcurrentNumber(format) ?? int.MaxValue;

    /// <summary>
    /// Gives the room left, not a yes or no: limit 3 and count 1 give 2, and 0 or less means the
    /// limit is reached.
    /// </summary>
    public int IsMaxConcurrentReached(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, int count) =>
        getMaxConcurrentPlacementNumber(format, platform) - count;

    public int IsMaxRequestConcurrentReached(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, int count) =>
        getMaxRequestConcurrentPlacementNumber(format, platform) - count;

    /// <summary>
    /// Takes the first bid in store order without comparing prices; -1 means that no bid is under
    /// way.
    /// </summary>
    public double GetTheTopBidRequestingPrice(VrelMonetizationAdsFormat format) =>
        GetBidRequestingItems(format) is [var first, ..] ? first.price : -1;

    public void ResetState(VrelMonetizationAdsFormat format)
    {
        if (!mStates.TryGetValue(format, out var map))
            return;
        foreach (var item in map.Values)
        {
            // A running load keeps its state, since its OnFinishRequest is still to come and the
            // Requesting counts must include it. The failure counters are kept: with the default
            // limit, five failures in a row and then a reset, a sixth failure leads straight back
            // to Disable.
            if (item.requestState != PlacementIDState.Requesting)
                item.requestState = PlacementIDState.Idle;
        }
    }

    public string LogRequestState(VrelMonetizationAdsFormat format)
    {
        if (!mStates.TryGetValue(format, out var map))
            return string.Empty;
        var parts = new List<string>();
        foreach (var (key, item) in map)
        {
            // Short keys go in whole, because the range would throw on fewer than five characters.
            var tail = key.Length > 5 ? key[^5..] : key;
            parts.Add(string.Format(CultureInfo.InvariantCulture, "[~{0}:{1}][~{0}:{2}][~{0}:{3}][~{0}:{4}]", tail, item.requestState,
                item.continuousFailedTimes, item.totalFailTimes, item.lastFailTime));
        }

        return string.Join(",", parts);
    }
}
