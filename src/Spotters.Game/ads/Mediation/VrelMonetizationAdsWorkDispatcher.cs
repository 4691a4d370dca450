/*
 * Turns ad events into the next load or show, with one configuration and one strategy kept per ad
 * format. OnInitializationConfig has to store a model before a format can walk or show; until then
 * a walk only logs a warning. StartRequest begins a walk, in which the strategy picks candidates
 * and the builder's adapters load them. OnRequestBegin and OnRequestFinished record loads in the
 * shared request state and cache, and a finished load starts another walk or a delayed retry.
 * Auction results reach an adapter without the strategy. A show takes items out of the cache, and
 * its failure, close or destruction starts a new walk.
 */
using Spotters.Engine.Platform;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// Carries out the manager's decisions: the waterfall walks, the retry rules after a load, the choice of the ad to
/// show, and the hand-over of the configuration to the strategy, cache, request state, bidding and adapters.
/// Main thread only.
/// </summary>
public sealed class VrelMonetizationAdsWorkDispatcher
{
    /// <summary>
    /// The constructor puts null under each known format, so null means "not configured yet";
    /// readers use GetValueOrDefault, which treats a missing key the same way.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel?> _mMonetizationAdsConfig = [];
    private readonly VrelMonetizationAdsRequestState mRequestState;
    private readonly VrelMonetizationAdsCache _monetizationCache;
    private readonly VrelMonetizationAdsShowState _showState = new();
    private readonly VrelMonetizationAdsBidding _adsBidding;
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsRequestAbstractStrategy> mRequestStrategy = [];
    /// <summary>
    /// StartRequest tests only whether the key is present, so the entry itself marks that the
    /// format has been started once.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, bool> mISFirstRequest = [];
    private readonly VrelAdTurkBuilder _builder;
    private readonly IVrelMonetizationAdsTracking _tracking;
    private readonly Func<Preferences?>? _preferences;

    public VrelMonetizationAdsWorkDispatcher()
        : this(null, null, null)
    {
    }

    public VrelMonetizationAdsWorkDispatcher(VrelAdTurkBuilder? builder, IVrelMonetizationAdsTracking? tracking, VrelMonetizationAdsBidding? bidding,
        Func<long>? utcSeconds = null, Func<double>? unscaledNow = null, Func<Preferences?>? preferences = null)
    {
        // The builder and tracking have to be settled first, because the lines below read them. A
        // bidding created here shares this builder, so it and the walks look adapters up in the
        // same place.
        _builder = builder ?? VrelAdTurkBuilder.Instance;
        _tracking = tracking ?? VrelMonetizationAdsTracking.Shared;
        _adsBidding = bidding ?? new VrelMonetizationAdsBidding(_builder);
        _preferences = preferences;
        mRequestState = new VrelMonetizationAdsRequestState(_builder.GetAdTurk, utcSeconds);
        _monetizationCache = new VrelMonetizationAdsCache(_tracking, unscaledNow);
        foreach (var f in VrelMonetizationAdsFormats.All)
            _mMonetizationAdsConfig[f] = null;
    }

    /// <summary>The strategy each configuration installs; the configuration order unless settings choose another.</summary>
    public static VrelMonetizationAdsStrategyKind StrategyKind { get; set; } = VrelMonetizationAdsStrategyKind.ByConfigOrder;

    /// <summary>The strategy this dispatcher installs at each configuration.</summary>
    public VrelMonetizationAdsStrategyKind Strategy { get; set; } = StrategyKind;

    /// <summary>Runs a walk after some seconds of game time; the ad layer's control object by default.</summary>
    public Action<float, Action>? DelayCall { get; set; }

    /// <summary>Whether strategies listen to the application's pause (the game's do; a bare test has no control object).</summary>
    public bool ListenToPause { get; set; } = true;

    public VrelMonetizationAdsRequestState RequestState => mRequestState;

    public VrelMonetizationAdsCache MonetizationCache => _monetizationCache;

    public VrelMonetizationAdsShowState ShowState => _showState;

    public VrelAdTurkBuilder Builder => _builder;

    public VrelMonetizationAdsBidding Bidding => _adsBidding;

    /// <summary>
    /// Null until OnInitializationConfig has run for the format. A strategy alone doesn't mean the
    /// format is usable, since one is installed for a null model too.
    /// </summary>
    public VrelMonetizationAdsRequestAbstractStrategy? StrategyOf(VrelMonetizationAdsFormat format) => mRequestStrategy.GetValueOrDefault(format);

    /// <summary>
    /// On false the model is null although its type says otherwise, so it may be read only after a
    /// true result. Each miss writes a warning to the log.
    /// </summary>
    private bool IsConfigured(VrelMonetizationAdsFormat format, out VrelMonetizationAdsInitializationModel model)
    {
        model = _mMonetizationAdsConfig.GetValueOrDefault(format)!;
        if (model is not null)
            return true;
        VrelAdDebug.LogStrategyError(format, "No " + format + " Config");
        return false;
    }

    /// <summary>
    /// The strategy is installed before the null check: a null model still leaves a strategy
    /// behind, but IsConfigured then keeps walks and shows from running. A later call for the same
    /// format replaces both the strategy and the model.
    /// </summary>
    public void OnInitializationConfig(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel? model,
        IVrelMonetizationAdsManager monetizationAdsDelegate, IVrelMonetizationAdsBiddingCallback biddingCallback)
    {
        var strategy = VrelMonetizationAdsStrategies.Create(Strategy, _builder.GetAdTurk, _tracking, _preferences);
        if (ListenToPause)
            VrelMonetizationControl.Instance.ApplicationPauseEvent += strategy.OnApplicationPause;
        mRequestStrategy[adsFormat] = strategy;
        _mMonetizationAdsConfig[adsFormat] = model;
        if (model is null)
        {
            VrelAdDebug.LogStrategyError(adsFormat, "No " + adsFormat + " Config");
            return;
        }

        // Cache and request state are configured only when the waterfall has both its placements
        // and its networks. Without them the strategy, bidding and builder below still receive the
        // model. A missing management_config gives a cap reset interval of 0.
        if (model.WaterFall is { placementModels: not null, SDKs: not null } wf)
        {
            _monetizationCache.Config(adsFormat, wf.placementModels, wf.management_config?.cap_reset_interval ?? 0);
            mRequestState.Config(adsFormat, wf.SDKs);
        }

        // The strategy is given the very objects this dispatcher writes to, so what the handlers
        // record later is visible to it. It comes after the cache and request state have taken
        // their own settings.
        strategy.ConfigComponents(adsFormat, model, mRequestState, _monetizationCache, _showState);

        // The bidding hands its networks their bidding settings first, so the waterfall's replace them and its
        // entries make the id set.
        _adsBidding.Config(adsFormat, model.Bidding, monetizationAdsDelegate, biddingCallback);
        _builder.PrepareTurks(adsFormat, model.WaterFall, monetizationAdsDelegate);
    }

    /// <summary>
    /// The walk checks the configuration itself, so for an unconfigured format it only logs, while
    /// the bidding is asked to start either way.
    /// </summary>
    public void StartRequest(VrelMonetizationAdsFormat adsFormat)
    {
        // Only the first start of a format passes this mark to the cache; later calls go straight
        // to the walk and the bid.
        if (!mISFirstRequest.ContainsKey(adsFormat))
        {
            mISFirstRequest[adsFormat] = true;
            _monetizationCache.mMarkMediationRequest(adsFormat, false);
        }

        RequestMonetizationAds(adsFormat, VrelMonetizationAdsRequestOpportunity.StartRequest, null, false);
        _adsBidding.StartBid(adsFormat);
    }

    /// <summary>A waterfall walk: the strategy's candidates, each to its network's adapter in order.</summary>
    public void RequestMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsRequestOpportunity scenario,
        VrelMonetizationAdsWaterFallEntry? preferredIdModel, bool resetRequestStateIfCannotLoadAnyPlacement)
    {
        // Handlers that end in a walk rely on this check, so a format needs both a non-null model
        // and a strategy before any adapter is asked.
        if (!IsConfigured(adsFormat, out _) || !mRequestStrategy.TryGetValue(adsFormat, out var strategy))
            return;
        // The strategy decides which entries are tried and in what order, here for the global
        // placement key. The loop hands over each candidate without looking at a load result, and
        // skips a platform that has no adapter. An empty list sends nothing.
        var candidates = strategy.OrderedRequestCandidates(adsFormat, scenario, VrelMonetizationAdsPlacementKey.global, preferredIdModel);
        foreach (var entry in candidates)
            _builder.GetAdTurk(entry.platform)?.LoadMonetizationAds(adsFormat, entry);
    }

    /// <summary>An auction result is loaded at once, without asking the strategy.</summary>
    public void RequestMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry preferredIdModel) =>
        _builder.GetAdTurk(preferredIdModel.platform)?.LoadMonetizationAds(adsFormat, preferredIdModel);

    /// <summary>
    /// An auction changes nothing here until it completes; OnAuctionCompleted does the work.
    /// </summary>
    public void OnAuctionBegin(VrelMonetizationAdsFormat adsFormat)
    {
    }

    /// <summary>
    /// Only the first entry is considered, so the caller's order decides the winner. A null or
    /// empty list does nothing.
    /// </summary>
    public void OnAuctionCompleted(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsWaterFallEntry>? waterFallEntries)
    {
        if (waterFallEntries is not [var first, ..])
            return;
        // The bid's price counts when there is a bid, otherwise the entry's cpm: with no bid and a
        // cpm of 1.2 the price is 1.2. A price of 0 or less is not loaded, nor is one for which
        // the cache reports a top ad already.
        var price = first.Bid?.Price ?? first.cpm;
        if (price > 0 && !_monetizationCache.HasTopCacheAdsUponThisCpm(adsFormat, VrelMonetizationAdsPlacementKey.global, price))
            RequestMonetizationAds(adsFormat, first);
    }

    public void OnRequestBegin(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry entry)
    {
        if (!IsConfigured(adsFormat, out _))
            return;
        // A bid is recorded under its own placement id and price, a waterfall entry under its
        // configured id and cpm, and the load type keeps the two apart.
        if (entry.Bid is { } bid)
            mRequestState.OnBeginRequest(adsFormat, entry.platform, bid.PlacementId, VrelMonetizationAdsLoadType.Bidding, bid.Price);
        else
            mRequestState.OnBeginRequest(adsFormat, entry.platform, entry.placementId, VrelMonetizationAdsLoadType.WaterFall, entry.cpm);
        // The bidding is told of waterfall loads as well as its own.
        _adsBidding.OnBeginRequest(adsFormat, entry);
    }

    /// <summary>
    /// The order matters: the request is closed in the request state first, then the cache and
    /// strategy learn of the fill, and only then does a new walk start, so that walk sees the
    /// finished state.
    /// </summary>
    public void OnRequestFinished(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsWaterFallEntry entry, bool success, string? msg)
    {
        if (!IsConfigured(adsFormat, out _) || !mRequestStrategy.TryGetValue(adsFormat, out var strategy))
            return;
        mRequestState.OnFinishRequest(adsFormat, entry.platform, entry.placementId, success, msg);
        if (success)
        {
            _monetizationCache.CacheReadyMonetizationAds(adsFormat, entry);
            // The fill is reported twice, once together with its platform and once by placement id
            // alone.
            strategy.TryToUpdateLastFillTopPlacementId(adsFormat, placementKey, entry.platform, entry.placementId);
            strategy.TryToUpdateLastFillTopPlacementId(adsFormat, placementKey, entry.placementId);
            // A fill doesn't end the requests: the strategy is asked again with the filled entry
            // as the preferred one, and may answer with no candidates.
            RequestMonetizationAds(adsFormat, VrelMonetizationAdsRequestOpportunity.RequestSuccess, entry, false);
            return;
        }

        // The opportunity recorded for the failed placement picks the branch. One recorded as
        // RequestSuccess or UpRequestRetry is tried again as UpRequestRetry, and one recorded as
        // DownRequestRetry, or which the strategy calls a platform floor, as DownRequestRetry.
        // Both wait for the retry interval. Any other failure walks on at once as RequestFail.
        var recorded = mRequestState.GetRequestOpportunity(adsFormat, entry.platform, entry.placementId);
        if (recorded is VrelMonetizationAdsRequestOpportunity.RequestSuccess or VrelMonetizationAdsRequestOpportunity.UpRequestRetry)
            RetryRequest(adsFormat, entry.platform, entry.placementId, VrelMonetizationAdsRequestOpportunity.UpRequestRetry, entry);
        else if (recorded == VrelMonetizationAdsRequestOpportunity.DownRequestRetry || strategy.IsPlatformFloorPlacementId(adsFormat, placementKey, entry.platform, entry.placementId))
            RetryRequest(adsFormat, entry.platform, entry.placementId, VrelMonetizationAdsRequestOpportunity.DownRequestRetry, entry);
        else
            RequestMonetizationAds(adsFormat, VrelMonetizationAdsRequestOpportunity.RequestFail, entry, false);
    }

    /// <summary>A walk after the network's retry interval of game time; it cannot be cancelled.</summary>
    public void RetryRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId,
        VrelMonetizationAdsRequestOpportunity requestOpportunity, VrelMonetizationAdsWaterFallEntry preferredIdModel)
    {
        // The interval is read now, but the walk looks up model and strategy when it runs, so a
        // configuration installed during the wait is the one it uses.
        var delay = mRequestState.GetFailedRetryInterval(adsFormat, platform);
        void Walk() => RequestMonetizationAds(adsFormat, requestOpportunity, preferredIdModel, false);
        // A DelayCall takes over the timing completely; without one the control object runs the
        // wait as a coroutine.
        if (DelayCall is { } call)
        {
            call(delay, Walk);
        }
        else
        {
            var control = VrelMonetizationControl.Instance;
            control.StartCoroutine(control.DelayToInvokeDo(Walk, delay));
        }
    }

    /// <summary>The adapter that accepted the show, or null when no cached ad could be shown.</summary>
    public VrelAdTurk? ShowMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform)
    {
        // A format without a model returns null before the cache or the show state is touched.
        if (!IsConfigured(adsFormat, out _))
            return null;
        // Each pass takes one item out of the cache, so the search moves on by itself. With A and
        // B cached and A refused by its adapter, the first pass drops A and the second offers B.
        while (true)
        {
            // The value count means "any platform" here; a real platform limits the search to its
            // own ads.
            var item = platform == VrelMonetizationAdsPlatform.count
                ? _monetizationCache.TakeTheTopMonetizationAds(adsFormat, placementKey)
                : _monetizationCache.TakeTheTopPlatformMonetizationAds(adsFormat, placementKey, platform);
            // The show state is told on each pass, even with a null item, so it also hears that
            // the cache had nothing to show.
            _showState.BeginToShowMonetizationAds(adsFormat, item);
            if (item is null)
                return null;
            var turk = _builder.GetAdTurk(item.platform);
            if (turk is null)
                return null;
            if (turk.CanShowMonetizationAds(adsFormat, item.placementId))
            {
                // The cache is told before the adapter shows, so anything the adapter raises
                // during its call comes after the show has been counted.
                _monetizationCache.OnShowMonetizationAds(adsFormat, placementKey, item.platform, item.placementId);
                turk.ShowMonetizationAds(adsFormat, item.placementId);
                return turk;
            }

            // The item has left the cache already: it is simply dropped.
        }
    }

    /// <summary>
    /// A null or empty error means the ad started, and no walk begins yet; that waits for
    /// OnMonetizationAdsClose. Any other text is a failed play, which is recorded before the walk
    /// that looks for a replacement.
    /// </summary>
    public void OnMonetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry entry, string? error)
    {
        if (!IsConfigured(adsFormat, out _))
            return;
        _showState.MonetizationAdsWillStart(adsFormat, entry.platform, entry.placementId, error);
        _adsBidding.MonetizationAdsWillStart(adsFormat, entry);
        if (!string.IsNullOrEmpty(error))
        {
            mRequestState.OnPlayFailed(adsFormat, entry.platform, entry.placementId);
            RequestMonetizationAds(adsFormat, VrelMonetizationAdsRequestOpportunity.AdShow, entry, false);
        }
    }

    /// <summary>
    /// The walk follows whether or not the reward was earned; receivedReward goes only to the show
    /// state.
    /// </summary>
    public void OnMonetizationAdsClose(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry entry, bool receivedReward)
    {
        if (!IsConfigured(adsFormat, out _))
            return;
        _showState.MonetizationAdsClose(adsFormat, entry.platform, entry.placementId, receivedReward);
        RequestMonetizationAds(adsFormat, VrelMonetizationAdsRequestOpportunity.AdShow, entry, false);
    }

    /// <summary>
    /// The show state is updated without a configuration check; the walk makes its own check
    /// afterwards.
    /// </summary>
    public void OnMonetizationAdsDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry entry, string? message)
    {
        _showState.MonetizationAdsDestroy(adsFormat, entry.platform, entry.placementId, message);
        RequestMonetizationAds(adsFormat, VrelMonetizationAdsRequestOpportunity.AdShow, entry, false);
    }

    /// <summary>
    /// This only asks the adapter of the ad now showing, and does nothing when none is showing. The
    /// show state is left alone here; OnMonetizationAdsDestroy updates it.
    /// </summary>
    public void DestroyMonetizationAds(VrelMonetizationAdsFormat adsFormat, string? message)
    {
        if (!IsConfigured(adsFormat, out _))
            return;
        if (_showState.GetIsShowingMonetizationAds(adsFormat) is { } item && _builder.GetAdTurk(item.platform) is { } turk)
            turk.DestroyMonetizationAds(adsFormat, item.placementId, message);
    }

    public VrelMonetizationAdsAdCacheItem? GetIsShowingMonetizationAds(VrelMonetizationAdsFormat adsFormat) => _showState.GetIsShowingMonetizationAds(adsFormat);

    /// <summary>
    /// Without a cached ad the answer is null even if bids are in progress, because a bid can only
    /// replace a cached top ad.
    /// </summary>
    public VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        if (!IsConfigured(adsFormat, out _))
            return null;
        var top = _monetizationCache.GetTheTopMonetizationAds(adsFormat, placementKey);
        if (top is null)
            return null;
        var bids = mRequestState.GetBidRequestingItems(adsFormat);
        if (bids.Count == 0)
            return top;
        // Only the first bid in the list is compared, and a tie goes to the bid: 3.0 against a
        // cached cpm of 3.0 returns the bid, 2.9 returns the cached ad. The bid comes back as a
        // newly built item that was not taken from the cache.
        var bid = bids[0];
        return bid.price >= top.cpm
            ? new VrelMonetizationAdsAdCacheItem { adFormat = adsFormat, platform = bid.platform, AdsLoadType = bid.loadType, cpm = bid.price, placementId = bid.placementId ?? string.Empty }
            : top;
    }

    /// <summary>
    /// Returns -1 when the format has no model or no strategy, and unlike IsConfigured logs
    /// nothing.
    /// </summary>
    public int GetPlacementIdOrder(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, string? placementId) =>
        _mMonetizationAdsConfig.GetValueOrDefault(adsFormat) is not null && mRequestStrategy.TryGetValue(adsFormat, out var s)
            ? s.GetPlacementIdOrder(adsFormat, placementKey, placementId)
            : -1;

    public VrelMonetizationAdsInitializationModel? GetMonetizationInitializationConfig(VrelMonetizationAdsFormat adsFormat) => _mMonetizationAdsConfig.GetValueOrDefault(adsFormat);

    public void DidInitialize(VrelMonetizationAdsPlatform platform) => _adsBidding.DidInitialize(platform);

    /// <summary>
    /// Configured order wins over price: with ids A, B and C listed and only B and C cached, B is
    /// taken whatever C's cpm. Null comes back at once when the format has no waterfall model for
    /// the placement key.
    /// </summary>
    public VrelMonetizationAdsAdCacheItem? mTakeCachedItemOutWithRespectingConfigOrder(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var model = _mMonetizationAdsConfig.GetValueOrDefault(adsFormat)?.WaterFall?.GetPlacementModel(placementKey);
        if (model is null)
            return null;
        foreach (var e in model.placementIdModels)
        {
            if (_monetizationCache.HasCacheAtPlacementId(adsFormat, e.platform, e.placementId))
                return _monetizationCache.TakeMonetizationAds(adsFormat, e.platform, e.placementId, placementKey);
        }

        // Reached when none of the listed ids has a cached ad, so the cache may hand out any other
        // it holds for the key.
        return _monetizationCache.TakeAnyMonetizationAds(adsFormat, placementKey);
    }

    /// <summary>Each network's SDK version, or why there is none (the debug view shows it).</summary>
    public Dictionary<VrelMonetizationAdsPlatform, string> ShowMediationDebugger()
    {
        var versions = new Dictionary<VrelMonetizationAdsPlatform, string>();
        foreach (var p in Enum.GetValues<VrelMonetizationAdsPlatform>())
        {
            // The value count is left out, as it names no single network. The same text covers a
            // missing adapter and an adapter that returns a null version.
            if (p != VrelMonetizationAdsPlatform.count)
                versions[p] = _builder.GetAdTurk(p)?.GetSdkVersion() ?? "don't support the platform";
        }

        return versions;
    }
}
