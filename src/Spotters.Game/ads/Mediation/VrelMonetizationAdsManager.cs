/*
 * Steers ads between the game's callers, the work dispatcher and the network adapters.
 * ConfigMonetizationAds saves and completes a model and passes it on, StartRequest begins loading,
 * and ShowMonetizationAds asks the dispatcher for an ad to show. The dispatcher receives the
 * manager itself as callback, so loads, shows and auction results return through the
 * monetizationAds methods, which log, track, tell the dispatcher and raise events as each case
 * needs. These paths share per-format dictionaries for status, playing flag, start time and place,
 * without locks.
 */
using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// The centre of the mediation: per format a load status and a show guard; configuration, requests and shows go
/// to the work dispatcher; the adapters' notices become the facades' five events and the tracker's records.
/// Main thread only.
/// </summary>
public sealed class VrelMonetizationAdsManager : Singleton<VrelMonetizationAdsManager>, IVrelMonetizationAdsManager, IVrelMonetizationAdsBiddingCallback
{
    public const string Version = "beta4.4.2.0";
    public const string local_saved_config_key = "vrel_monetization_ads_local_saved_config_key";
    public const string PercentageKey = "vrel_ad_internal_event_percentage";
    public const string StateKey = "vrel_ad_internal_event_state_key";
    /// <summary>
    /// Game seconds after the last accepted show from which a standing playing flag no longer
    /// blocks a new one.
    /// </summary>
    public const double ShowGuardSeconds = 5.0;

    /// <summary>This world's instance.</summary>
    public static new VrelMonetizationAdsManager Instance => PerWorld<VrelMonetizationAdsManager>.Get(static () => new VrelMonetizationAdsManager());

    /// <summary>
    /// The constructor enters each format of VrelMonetizationAdsFormats.All, which is why the code
    /// indexes it directly. A new format missing from All would throw here.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsStatus> monetizationAdsStatus = [];
    private readonly VrelMonetizationAdsWorkDispatcher mWorkDispatcher;
    /// <summary>
    /// Raised just before a show is dispatched; lowered on close, on a failed start, when no ad is
    /// found, or by the next show once the guard time is over. A missing entry means not playing.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, bool> mIsPlaying = [];
    private readonly Dictionary<VrelMonetizationAdsFormat, double> mLastBeginPlayingTime = [];
    /// <summary>
    /// The place of the latest accepted call to show. Adapter notices carry no place, so impression
    /// and click records take it from here.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, string?> mPlace = [];
    private readonly Dictionary<VrelMonetizationAdsPlatform, int> mPlatformsFillCount = [];
    private readonly IVrelMonetizationAdsTracking _tracking;
    private readonly Func<Preferences?> _preferences;
    private readonly Func<double> _gameTime;
    private readonly Func<int> _draw;
    private SeededRandom? _ownRandom;
    private bool mIsFirstConfigMonetizationAds = true;
    /// <summary>
    /// Lets the sampling be decided once per instance, whichever format is configured first.
    /// </summary>
    private bool _hasConfigAdInternalEventPercentage;
    /// <summary>
    /// Counts fills since this instance was made, over the formats together; it is not saved.
    /// </summary>
    private int mTotalFillCount;

    /// <summary>
    /// The chained constructor runs first, so the fields are set before the body connects the
    /// shared dispatcher and coordinator. The other constructor leaves their queues alone.
    /// </summary>
    public VrelMonetizationAdsManager()
        : this(new VrelMonetizationAdsWorkDispatcher(), null)
    {
        // The drain of the adapters' callbacks must exist before a network thread posts.
        VrelUnityAdsMainThreadDispatcher.Instance.Active();
        VrelUnityAdsMainThreadDispatcher.Instance.Queue = VrelAdTurkBuilder.Instance.MainThreadQueue;
        UnityAdSDKInitializtionCoordinator.Instance.Queue = VrelAdTurkBuilder.Instance.MainThreadQueue;
    }

    /// <param name="draw">The sampling draw, a whole number 0..99; by default from a source of the ad layer's own,
    /// seeded from the injected clock, so the draw leaves the game's random sequence (opponents, pictures) as it was.</param>
    public VrelMonetizationAdsManager(VrelMonetizationAdsWorkDispatcher dispatcher, IVrelMonetizationAdsTracking? tracking,
        Func<Preferences?>? preferences = null, Func<double>? gameTime = null, Func<int>? draw = null)
    {
        mWorkDispatcher = dispatcher;
        _tracking = tracking ?? VrelMonetizationAdsTracking.Shared;
        // Looked up at each call, not once here, so the manager follows the current world. Without
        // a world it gives null, and saving is skipped. The default clock below does need a
        // current world.
        _preferences = preferences ?? (static () => World.HasCurrent ? World.Current.Preferences : null);
        _gameTime = gameTime ?? (static () => World.Current.Time.Time);
        // The generator is made at the first draw and then reused. The unchecked cast keeps the
        // low 32 bits of the milliseconds, since a seed needs no more and the full value does not
        // fit an int.
        _draw = draw ?? (() => (_ownRandom ??= new SeededRandom(unchecked((int)VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds()))).Range(0, 100));
        foreach (var f in VrelMonetizationAdsFormats.All)
            monetizationAdsStatus[f] = VrelMonetizationAdsStatus.NotInitialize;
    }

    /// <summary>
    /// Raised at each recomputation, also when the status stays the same, so handlers must bear
    /// repeats.
    /// </summary>
    public event Action<VrelMonetizationAdsFormat, VrelMonetizationAdsPlacementKey, VrelMonetizationAdsStatus>? MonetizationAdsDidUpdateStatus;

    /// <summary>
    /// The last argument is the error; null or empty means the ad starts. When no ad can be shown
    /// the event still comes, with platform count and id "dummy", so handlers must look at the
    /// error first.
    /// </summary>
    public event Action<VrelMonetizationAdsFormat, VrelMonetizationAdsPlatform, VrelMonetizationAdsPlacementKey, string, string?>? MonetizationAdsWillStartPlaying;

    public event Action<VrelMonetizationAdsFormat, VrelMonetizationAdsPlatform, VrelMonetizationAdsPlacementKey, string>? MonetizationAdsDidImpression;

    public event Action<VrelMonetizationAdsFormat, VrelMonetizationAdsPlatform, VrelMonetizationAdsPlacementKey, string>? MonetizationAdsDidClick;

    /// <summary>
    /// The final argument tells whether the reward was earned.
    /// </summary>
    public event Action<VrelMonetizationAdsFormat, VrelMonetizationAdsPlatform, VrelMonetizationAdsPlacementKey, string, bool>? MonetizationAdsDidFinished;

    public VrelMonetizationAdsWorkDispatcher WorkDispatcher => mWorkDispatcher;

    public int TotalFillCount => mTotalFillCount;

    public int PlatformFillCount(VrelMonetizationAdsPlatform platform) => mPlatformsFillCount.GetValueOrDefault(platform);

    public bool IsPlaying(VrelMonetizationAdsFormat format) => mIsPlaying.GetValueOrDefault(format);

    /// <summary>
    /// The format's name is part of the key: video gives
    /// "video_vrel_monetization_ads_local_saved_config_key". Renaming an enum member would lose
    /// sight of the saved text.
    /// </summary>
    public static string SavedConfigKey(VrelMonetizationAdsFormat format) => format + "_" + local_saved_config_key;

    // ---- Configuration.
    public void ConfigMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel? model)
    {
        // The tracker gets the version before the launch event below is sent.
        _tracking.ConfigSDKVersion(Version);
        if (model is not null)
            Prepare(adsFormat, model);
        // Comes after Prepare, because the dispatcher gets the same object and should find user
        // ids and orders in it. A null model is passed on as well. The manager serves as both the
        // adapters' and the auction's callback.
        mWorkDispatcher.OnInitializationConfig(adsFormat, model, this, this);
        if (mIsFirstConfigMonetizationAds)
        {
            // Lowered before the tracker is called, so a configuration started from within that
            // call could not send the launch event twice.
            mIsFirstConfigMonetizationAds = false;
            _tracking.TrackAdSDKLaunchEvent();
        }
    }

    /// <summary>
    /// Settles the sampling, saves the model, then completes it in place: the caller's object is
    /// changed.
    /// </summary>
    private void Prepare(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel model)
    {
        ConfigAdInternalEventPercentage(model.internalEventPercentage);
        // Serialised before user ids and orders are filled in below, so the saved text of a fresh
        // model lacks both.
        var text = VrelJson.Serialize(model);
        if (!string.IsNullOrEmpty(text) && _preferences() is { } prefs)
        {
            prefs.SetString(SavedConfigKey(adsFormat), text);
            prefs.Save();
        }

        // The rest concerns the waterfall alone; the bidding section gets neither user ids nor
        // orders here.
        if (model.WaterFall is not { } wf)
            return;
        if (wf.SDKs is { } sdks)
        {
            var userId = VrelMonetizationSettings.Instance.GetUserId();
            // Members without settings, count among them, give null and are passed over.
            foreach (var p in Enum.GetValues<VrelMonetizationAdsPlatform>())
            {
                if (sdks.GetSDKConfig(p) is { } sdk)
                    sdk.user_id = userId;
            }
        }

        foreach (var pm in wf.placementModels ?? [])
        {
            if (pm?.placementIdModels is null)
                continue;
            // Orders start at 1 and have no gaps, since the converter has already dropped bad
            // texts: of "unity", "nonsense" and "admob", admob gets 2.
            for (var i = 0; i < pm.placementIdModels.Count; i++)
                pm.placementIdModels[i].placementOrder = i + 1;
        }
    }

    private void ConfigAdInternalEventPercentage(int percentage)
    {
        // The percentages of later models are ignored, even when they differ from the first.
        if (_hasConfigAdInternalEventPercentage)
            return;
        _hasConfigAdInternalEventPercentage = true;
        var prefs = _preferences();
        // Without preferences, or before the first draw, both values read as 0.
        var stored = prefs?.GetInt(PercentageKey) ?? 0;
        var state = prefs?.GetInt(StateKey) ?? 0;
        // A new draw is made only when the percentage has changed, so an installation keeps its
        // group from launch to launch. With 20 stored and 20 configured, the stored state stands.
        if (stored != percentage)
        {
            var r = _draw();
            // 1 is on and -1 is off: at 30 percent a draw of 12 gives 1 and a draw of 75 gives -1.
            // A stored 0 means no draw was ever made.
            state = r <= percentage ? 1 : -1;
            if (prefs is not null)
            {
                // Save is not called here; Prepare calls it afterwards, once it has stored the
                // model's text.
                prefs.SetInt(PercentageKey, percentage);
                prefs.SetInt(StateKey, state);
            }
        }

        // A state of 0 counts as off, as when the percentage has been 0 from the start.
        _tracking.SetAdInternalEventEnable(state > 0);
    }

    /// <summary>The model saved for a format, or null.</summary>
    public VrelMonetizationAdsInitializationModel? mLoadLocalSavedConfig(VrelMonetizationAdsFormat adsFormat)
    {
        // The model comes back as saved; passing it to ConfigMonetizationAds is what gives it user
        // ids and orders.
        var text = _preferences()?.GetString(SavedConfigKey(adsFormat));
        return string.IsNullOrEmpty(text) ? null : VrelJson.Deserialize<VrelMonetizationAdsInitializationModel>(text);
    }

    public void StartRequest(VrelMonetizationAdsFormat adsFormat)
    {
        // Goes first: should an adapter report its request during this call, the status has
        // already moved on and the check below leaves it alone.
        mWorkDispatcher.StartRequest(adsFormat);
        if (monetizationAdsStatus[adsFormat] == VrelMonetizationAdsStatus.NotInitialize)
        {
            monetizationAdsStatus[adsFormat] = VrelMonetizationAdsStatus.Loading;
            MonetizationAdsDidUpdateStatus?.Invoke(adsFormat, VrelMonetizationAdsPlacementKey.global, VrelMonetizationAdsStatus.Loading);
        }
    }

    /// <summary>
    /// Derives the status from the dispatcher's records: no cached ad gives Loading, a cached ad
    /// gives Ready, and a cached ad with a bid still out gives WaterFallReadyAndBidRequesting. A
    /// bid request without a cached ad is still Loading. Never returns a format to NotInitialize.
    /// </summary>
    private void UpdateMonetizationAdsStatus(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var bidding = mWorkDispatcher.RequestState.GetCountsWithBiddingRequesting(adsFormat) > 0;
        var cached = mWorkDispatcher.MonetizationCache.HasCache(adsFormat);
        var status = cached
            ? bidding ? VrelMonetizationAdsStatus.WaterFallReadyAndBidRequesting : VrelMonetizationAdsStatus.Ready
            : VrelMonetizationAdsStatus.Loading;
        // Stored before the event, so a handler that asks for readiness gets the new answer.
        monetizationAdsStatus[adsFormat] = status;
        MonetizationAdsDidUpdateStatus?.Invoke(adsFormat, placementKey, status);
    }

    // ---- Questions.
    public bool IsMonetizationAdsReady(VrelMonetizationAdsFormat adsFormat, string place, bool logEvent)
    {
        // A cached ad is enough; a bid still on its way does not count against it.
        var ready = monetizationAdsStatus[adsFormat] is VrelMonetizationAdsStatus.Ready or VrelMonetizationAdsStatus.WaterFallReadyAndBidRequesting;
        if (logEvent)
            LogStatus(adsFormat, place, ready);
        return ready;
    }

    /// <summary>
    /// Readiness for one network, asked only by the offer wall. It answers for that network's cached ads: the
    /// format-wide answer would offer a wall the network cannot show.
    /// </summary>
    public bool IsMonetizationAdsReady(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string place) =>
        IsMonetizationAdsReady(adsFormat, place, false) && mWorkDispatcher.MonetizationCache.GetCachedCountInPlatform(adsFormat, platform) > 0;

    /// <summary>
    /// The stricter question: false while a bid is still out, even though a cached ad could be
    /// shown already.
    /// </summary>
    public bool IsMonetizationAdsExtremeReady(VrelMonetizationAdsFormat adsFormat, string place, bool logEvent)
    {
        var ready = monetizationAdsStatus[adsFormat] == VrelMonetizationAdsStatus.Ready;
        if (logEvent)
            LogStatus(adsFormat, place, ready);
        return ready;
    }

    public VrelMonetizationAdsStatus GetMonetizationAdsLoadStatus(VrelMonetizationAdsFormat adsFormat, string place, bool logEvent)
    {
        var status = monetizationAdsStatus[adsFormat];
        // The tracker gets the same yes or no as IsMonetizationAdsReady, not the status itself.
        if (logEvent)
            LogStatus(adsFormat, place, status is VrelMonetizationAdsStatus.Ready or VrelMonetizationAdsStatus.WaterFallReadyAndBidRequesting);
        return status;
    }

    /// <summary>
    /// Reports the id of the ad that would come first, or "get nothing" when the dispatcher has
    /// none.
    /// </summary>
    private void LogStatus(VrelMonetizationAdsFormat adsFormat, string place, bool ready) =>
        _tracking.TrackAdSDKAdStatus(ready, adsFormat, place,
            mWorkDispatcher.GetTopPriorityReadyMonetizationAds(adsFormat, VrelMonetizationAdsPlacementKey.global)?.placementId ?? "get nothing");

    // ---- Shows.
    public void ShowMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, string place, VrelMonetizationAdsPlatform platform)
    {
        // Keeps a lost close notice from blocking the format for good. With a show accepted at
        // 100.0 the flag still blocks at 104.9 and is lowered at 105.0. A format never shown
        // counts from 0.
        if (_gameTime() - mLastBeginPlayingTime.GetValueOrDefault(adsFormat) >= ShowGuardSeconds)
            mIsPlaying[adsFormat] = false;
        if (mIsPlaying.GetValueOrDefault(adsFormat))
        {
            // The refusal leaves place, flag and start time of the running ad untouched, and the
            // event gives the caller its answer.
            DebugEventLogManager.Instance.LogDebugInfo(adsFormat, "unknown", "unknown", AdLogStage.PlayFailed, "there is a ad playing");
            _tracking.TrackTryPlay(adsFormat, place, "there's already a ad playing");
            MonetizationAdsWillStartPlaying?.Invoke(adsFormat, VrelMonetizationAdsPlatform.count, placementKey, "dummy", "already a playing ad");
            return;
        }

        // Place and flag are set before the dispatcher is called: an adapter that reports a failed
        // start during the call lowers the flag, and raising it afterwards would undo that.
        mPlace[adsFormat] = place;
        mIsPlaying[adsFormat] = true;
        // Not null means the dispatcher took up the show. The start is announced by
        // monetizationAdsWillStart, so no event is raised here.
        if (mWorkDispatcher.ShowMonetizationAds(adsFormat, placementKey, platform) is not null)
        {
            mLastBeginPlayingTime[adsFormat] = _gameTime();
            _tracking.TrackTryPlay(adsFormat, place, "ok");
            return;
        }

        _tracking.TrackTryPlay(adsFormat, place, "did not find a playable ad");
        // Lowered before the event, so a handler may try another show at once. The status is
        // recomputed last because it may have promised an ad that the dispatcher did not find.
        mIsPlaying[adsFormat] = false;
        MonetizationAdsWillStartPlaying?.Invoke(adsFormat, VrelMonetizationAdsPlatform.count, placementKey, "dummy", "did not find a playable ad");
        UpdateMonetizationAdsStatus(adsFormat, placementKey);
    }

    public void DestroyMonetizationAds(VrelMonetizationAdsFormat adsFormat, string? message) => mWorkDispatcher.DestroyMonetizationAds(adsFormat, message);

    public VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey) =>
        mWorkDispatcher.GetTopPriorityReadyMonetizationAds(adsFormat, placementKey);

    public VrelMonetizationAdsAdCacheItem? GetIsShowingMonetizationAds(VrelMonetizationAdsFormat adsFormat) => mWorkDispatcher.GetIsShowingMonetizationAds(adsFormat);

    public VrelMonetizationAdsInitializationModel? GetMonetizationInitializationConfig(VrelMonetizationAdsFormat adsFormat) =>
        mWorkDispatcher.GetMonetizationInitializationConfig(adsFormat);

    public Dictionary<VrelMonetizationAdsPlatform, string> ShowMediationDebugger() => mWorkDispatcher.ShowMediationDebugger();

    // ---- Adapter notices.
    private readonly record struct Parts(VrelMonetizationAdsPlatform Platform, string PlacementId, string? AuctionId, double Price, string Currency,
        VrelMonetizationAdsLoadType LoadType, int Order);

    /// <summary>
    /// Flattens an entry for the log and the tracker. With a bid, price and currency come from it:
    /// 3.1 and EUR give 3.1 EUR, Bidding. Without one, a cpm of 2.5 gives 2.5 USD, WaterFall and no
    /// auction id. The order is looked up under global in both cases.
    /// </summary>
    private Parts Apart(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry e)
    {
        var order = mWorkDispatcher.GetPlacementIdOrder(format, VrelMonetizationAdsPlacementKey.global, e.placementId);
        return e.Bid is { } bid
            ? new Parts(e.platform, e.placementId, bid.AuctionId, bid.Price, bid.Currency ?? "USD", VrelMonetizationAdsLoadType.Bidding, order)
            : new Parts(e.platform, e.placementId, null, e.cpm, "USD", VrelMonetizationAdsLoadType.WaterFall, order);
    }

    /// <summary>
    /// The text "global", fixed at compile time; it follows the enum member if that is renamed.
    /// </summary>
    private const string Global = nameof(VrelMonetizationAdsPlacementKey.global);

    /// <summary>
    /// Passes the parts on in the tracker's argument order. reward stays true for notices that have
    /// no reward of their own.
    /// </summary>
    private void Internal(QovEventAdSDKInternalEventEnum evt, VrelMonetizationAdsFormat format, in Parts p, string? msg = null, bool reward = true) =>
        _tracking.TrackAdSDKInternalEvent(evt, format, p.Platform, Global, p.PlacementId, p.Order, p.AuctionId, p.Price, p.Currency, p.LoadType, reward, msg);

    public void monetizationAdsDidInitialize(VrelMonetizationAdsPlatform platform)
    {
        DebugEventLogManager.Instance.DidInitialize(platform.ToString());
        mWorkDispatcher.DidInitialize(platform);
    }

    public void monetizationAdsDidRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidRequest(adsFormat, p.Platform.ToString(), p.PlacementId);
        Internal(QovEventAdSDKInternalEventEnum.request, adsFormat, p);
        // The dispatcher must note the request before the status is recomputed, since the
        // recomputation reads its counts and would otherwise miss a new bid request.
        mWorkDispatcher.OnRequestBegin(adsFormat, waterFallEntry);
        UpdateMonetizationAdsStatus(adsFormat, VrelMonetizationAdsPlacementKey.global);
    }

    public void monetizationAdsLoaded(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidResponse(adsFormat, p.Platform.ToString(), p.PlacementId, null);
        // Counted before the record is sent, so the first fill reports 1. After two from unity and
        // one from admob, the last record carries total 3 and admob 1.
        mTotalFillCount++;
        mPlatformsFillCount[p.Platform] = mPlatformsFillCount.GetValueOrDefault(p.Platform) + 1;
        _tracking.TrackAdSDKInternalFillEvent(adsFormat, p.Platform, Global, p.PlacementId, p.Order, p.AuctionId, p.Price, p.Currency, p.LoadType,
            mTotalFillCount, mPlatformsFillCount[p.Platform]);
        // Before the recomputation, which looks at the dispatcher's cache to decide whether the
        // format is ready.
        mWorkDispatcher.OnRequestFinished(adsFormat, VrelMonetizationAdsPlacementKey.global, waterFallEntry, true, null);
        UpdateMonetizationAdsStatus(adsFormat, VrelMonetizationAdsPlacementKey.global);
    }

    /// <summary>
    /// The status is recomputed here too: a failed bid load otherwise left "bid requesting" standing until the next
    /// request or fill.
    /// </summary>
    public void monetizationAdsDidLoadFailed(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, string? error)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidResponse(adsFormat, p.Platform.ToString(), p.PlacementId, "error: " + error);
        Internal(QovEventAdSDKInternalEventEnum.fill_failed, adsFormat, p, error);
        mWorkDispatcher.OnRequestFinished(adsFormat, VrelMonetizationAdsPlacementKey.global, waterFallEntry, false, error);
        // A failure that arrives before loading has begun must not set Loading, or StartRequest
        // would find the status changed and skip its own first notice.
        if (monetizationAdsStatus[adsFormat] != VrelMonetizationAdsStatus.NotInitialize)
            UpdateMonetizationAdsStatus(adsFormat, VrelMonetizationAdsPlacementKey.global);
    }

    /// <summary>
    /// Only tracked: no event, no status change and no word to the dispatcher.
    /// </summary>
    public void monetizationAdsTryToShow(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry) =>
        Internal(QovEventAdSDKInternalEventEnum.really_show_ads, adsFormat, Apart(adsFormat, waterFallEntry));

    public void monetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, string? error)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidShow(adsFormat, p.Platform.ToString(), p.PlacementId, error);
        Internal(QovEventAdSDKInternalEventEnum.will_play, adsFormat, p, error);
        MonetizationAdsWillStartPlaying?.Invoke(adsFormat, p.Platform, VrelMonetizationAdsPlacementKey.global, p.PlacementId, error);
        UpdateMonetizationAdsStatus(adsFormat, VrelMonetizationAdsPlacementKey.global);
        // After a failed start the flag must not wait for a close notice. On success it stays up
        // until the close or the end of the guard time.
        if (!string.IsNullOrEmpty(error))
            mIsPlaying[adsFormat] = false;
        mWorkDispatcher.OnMonetizationAdsWillStart(adsFormat, waterFallEntry, error);
    }

    public void monetizationAdsDidImpression(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, bool receivedReward)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidImpression(adsFormat, p.Platform.ToString(), p.PlacementId);
        Internal(QovEventAdSDKInternalEventEnum.impression, adsFormat, p, null, receivedReward);
        // The internal record above is sent for each format; this ad event only for those that
        // ImpressionEvent names, so a native ad leaves just the internal one. The place is null
        // when the format was never shown through ShowMonetizationAds.
        if (ImpressionEvent(adsFormat) is { } evt)
            _tracking.TrackAdEvent(evt, p.Platform, Global, p.PlacementId, p.Price, p.Currency, p.LoadType, mPlace.GetValueOrDefault(adsFormat), receivedReward);
        MonetizationAdsDidImpression?.Invoke(adsFormat, p.Platform, VrelMonetizationAdsPlacementKey.global, p.PlacementId);
    }

    public void monetizationAdsClosedWithReward(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, bool receivedReward)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidClose(adsFormat, p.Platform.ToString(), p.PlacementId, receivedReward);
        Internal(QovEventAdSDKInternalEventEnum.close, adsFormat, p, receivedReward ? "has reward" : "no reward");
        MonetizationAdsDidFinished?.Invoke(adsFormat, p.Platform, VrelMonetizationAdsPlacementKey.global, p.PlacementId, receivedReward);
        // Lowered after the listeners have run, so IsPlaying can still answer true inside them.
        // The dispatcher hears of the close last.
        mIsPlaying[adsFormat] = false;
        mWorkDispatcher.OnMonetizationAdsClose(adsFormat, waterFallEntry, receivedReward);
    }

    public void monetizationAdsDidClick(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidClick(adsFormat, p.Platform.ToString(), p.PlacementId);
        Internal(QovEventAdSDKInternalEventEnum.click, adsFormat, p);
        // Native and offerwall clicks have no ad event and leave only the internal record. A click
        // has no reward of its own, so true is passed.
        if (ClickEvent(adsFormat) is { } evt)
            _tracking.TrackAdEvent(evt, p.Platform, Global, p.PlacementId, p.Price, p.Currency, p.LoadType, mPlace.GetValueOrDefault(adsFormat), true);
        MonetizationAdsDidClick?.Invoke(adsFormat, p.Platform, VrelMonetizationAdsPlacementKey.global, p.PlacementId);
    }

    /// <summary>
    /// Logs and informs the dispatcher; it raises no event and leaves status and playing flag as
    /// they are.
    /// </summary>
    public void monetizationAdsDidDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, string? message)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.DidDestroy(adsFormat, p.Platform.ToString(), p.PlacementId, message);
        mWorkDispatcher.OnMonetizationAdsDestroy(adsFormat, waterFallEntry, message);
    }

    /// <summary>
    /// Null means the format has no such event, and the caller then skips the record. A new format
    /// falls into that case until it gets an arm.
    /// </summary>
    private static QovMonetizationEventEnum? ImpressionEvent(VrelMonetizationAdsFormat f) => f switch
    {
        VrelMonetizationAdsFormat.video => QovMonetizationEventEnum.video_imp,
        VrelMonetizationAdsFormat.interstitials => QovMonetizationEventEnum.interstitial_imp,
        VrelMonetizationAdsFormat.banner => QovMonetizationEventEnum.banner_imp,
        VrelMonetizationAdsFormat.offerwall => QovMonetizationEventEnum.offerwall_imp,
        _ => null,
    };

    private static QovMonetizationEventEnum? ClickEvent(VrelMonetizationAdsFormat f) => f switch
    {
        VrelMonetizationAdsFormat.video => QovMonetizationEventEnum.video_click,
        VrelMonetizationAdsFormat.interstitials => QovMonetizationEventEnum.interstitial_click,
        VrelMonetizationAdsFormat.banner => QovMonetizationEventEnum.banner_click,
        _ => null,
    };

    // ---- Auction notices.
    public void monetizationAdsBiddingAuctionBegin(VrelMonetizationAdsFormat adsFormat, string auctionId, List<VrelMonetizationAdsPlatform> platforms)
    {
        DebugEventLogManager.Instance.DidAuctionBegin(adsFormat,
            string.Format(CultureInfo.InvariantCulture, "【AuctionBegin】 : {0} ;\n {1}", auctionId, string.Join(",", platforms)));
        // One record for each network taking part, under the same auction id.
        foreach (var p in platforms)
            _tracking.TrackAuctionBegin(adsFormat, auctionId, p);
    }

    public void monetizationAdsBiddingAuctionCompleted(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsWaterFallEntry>? waterFallEntries, long auctionTime)
    {
        var text = new StringBuilder();
        // The rank is the position in the list as delivered, from 1; nothing is sorted here. An
        // entry without a bid is recorded with price 0 and no auction id.
        var order = 0;
        foreach (var e in waterFallEntries ?? [])
        {
            order++;
            _tracking.TrackAuctionCompleted(adsFormat, e.Bid?.AuctionId, auctionTime, order, e.platform, e.Bid?.Price ?? 0, e.Bid?.Currency);
            text.Append(CultureInfo.InvariantCulture, $"\nAuctionId : {e.Bid?.AuctionId};  {e.Bid?.BidderName} ; {e.Bid?.Price} ; {e.Bid?.Currency}");
        }

        DebugEventLogManager.Instance.DidAuctionComplete(adsFormat, text.ToString());
        // Passed on even when the list is null, so the dispatcher also learns of an auction that
        // brought nothing.
        mWorkDispatcher.OnAuctionCompleted(adsFormat, waterFallEntries);
    }

    /// <summary>
    /// Only logs and tracks the winner. The auction id comes from the argument, while price and
    /// currency come from the entry by way of Apart.
    /// </summary>
    public void monetizationAdsBiddingNotifyAuctionWinner(VrelMonetizationAdsFormat adsFormat, string auctionId, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
        var p = Apart(adsFormat, waterFallEntry);
        DebugEventLogManager.Instance.NotifyAuctionWinner(adsFormat,
            string.Format(CultureInfo.InvariantCulture, "AuctionId : {0}, {1} ; {2} ; {3}", auctionId, p.Platform, p.Price, p.Currency));
        _tracking.TrackAuctionWinner(adsFormat, auctionId, p.Platform, p.Price, p.Currency, p.LoadType);
    }
}
