/*
 * Carries the bookkeeping between the mediation and one ad network. The mediation configures a
 * format, asks CanExplicitLoadMonetizationAds and then loads; loads made before the SDK is up wait
 * in a queue that OnPlatformInitialized replays. The adapter's overrides do the network work and
 * report back through the On... methods, which update the tables of loading and showing ads and
 * then notify the delegate. Load results are matched by placement id, time-outs by sequence
 * number. The tables reached from several threads are guarded by one lock, released before any
 * callback.
 */
using System.Globalization;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// What every ad network's adapter shares: the configuration per format, the loads asked before the SDK started,
/// the loads in flight with their time-out, the ad on screen, and the hand-over of the SDK's callbacks to the
/// mediation on the main thread. A network's adapter overrides the format operations and calls the On... notices.
/// </summary>
public abstract class VrelAdTurk
{
    /// <summary>
    /// In seconds; used when the settings of a format are missing or give no positive time.
    /// </summary>
    public const int _DefaultLoadTimeOut = 60;
    /// <summary>
    /// Passed as the error of monetizationAdsDidLoadFailed, which lets a receiver tell a time-out
    /// from a network's own failure text.
    /// </summary>
    public const string LoadTimeOutError = "game-monetization load time out";

    /// <summary>
    /// A format has no key until it is configured, so readers use GetValueOrDefault and fall back
    /// to defaults.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationSDK> _monetizationAdsInitializationSdks = [];
    /// <summary>
    /// Replaced as a whole by each configuration of the format, while the entry list below is
    /// appended to.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, HashSet<string>> _allPlacementIds = [];
    /// <summary>
    /// The configured entries, consulted by Fallback for price and cap when an id has not been
    /// loaded yet.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, List<VrelMonetizationAdsWaterFallEntry>> _allWaterFallEntries = [];
    private readonly Dictionary<VrelMonetizationAdsFormat, bool> _hasConfigPlatform = [];
    /// <summary>
    /// Entries waiting for the SDK, held in the order they were asked for.
    /// CanExplicitLoadMonetizationAds limits the length; LoadMonetizationAds itself appends without
    /// checking.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, List<VrelMonetizationAdsWaterFallEntry>> _adNeedLoadBeforeInit = [];
    /// <summary>
    /// The id on screen, or null. It is kept apart from _currentShowingEntry because the closing
    /// notices clear the id first and still need the entry for their report.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, string?> _currentIsShowingId = [];
    /// <summary>
    /// One record per begun load, oldest first, so an id begun twice has two records.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, List<LoadInFlight>> _currentIsLoadingId = [];
    /// <summary>
    /// Maps an id to the entry last loaded under it. Records stay after the load ends, because show
    /// and click notices look them up later.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<string, VrelMonetizationAdsWaterFallEntry>> _PlacmentIdToWaterFallEntryDic = [];
    /// <summary>
    /// The entry as it was when the show began. A new load of the same id may replace the mapping
    /// above while the ad is on screen; this reference keeps the notices on the entry that is
    /// really showing.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsWaterFallEntry?> _currentShowingEntry = [];

    // Guards the tables both the main thread and the SDK's threads touch; never held while calling out.
    private readonly object _lock = new();
    /// <summary>
    /// Goes from false to true once and does not go back. Read and written with Volatile because
    /// the SDK's threads may ask for it.
    /// </summary>
    private bool _isPlatformInitialized;
    /// <summary>
    /// Source of the sequence numbers that tell loads of the same id apart.
    /// </summary>
    private long _loadSeq;

    protected bool _hasSDKStartInitialize;
    /// <summary>
    /// Cleared at each OnAdsTryToShow, so a reward noted for an earlier ad does not count for the
    /// next one.
    /// </summary>
    protected bool _hasRewardedVideoReceivedReward;

    protected VrelAdTurk()
    {
        // Gives each known format a slot, because later code indexes these tables directly and
        // would throw on a missing key. A new format must therefore be in
        // VrelMonetizationAdsFormats.All. The settings and the configured flags are left out, as
        // their readers accept a missing key.
        foreach (var f in VrelMonetizationAdsFormats.All)
        {
            _currentIsLoadingId[f] = [];
            _allPlacementIds[f] = new HashSet<string>(StringComparer.Ordinal);
            _allWaterFallEntries[f] = [];
            _adNeedLoadBeforeInit[f] = [];
            _PlacmentIdToWaterFallEntryDic[f] = new Dictionary<string, VrelMonetizationAdsWaterFallEntry>(StringComparer.Ordinal);
            _currentIsShowingId[f] = null;
            _currentShowingEntry[f] = null;
        }
    }

    /// <summary>
    /// May be null; the notices then go nowhere, but the tables are still updated.
    /// </summary>
    public IVrelMonetizationAdsManager? MonetizationAdsDelegate { get; set; }

    /// <summary>Where the SDK's callbacks are handed to the main thread.</summary>
    public VrelUnityAdsMainThreadQueue MainThreadQueue { get; set; } = VrelUnityAdsMainThreadQueue.Shared;

    /// <summary>Runs an action after some seconds of game time; the ad layer's control object by default.</summary>
    public Action<float, Action>? DelayCall { get; set; }

    public bool IsPlatformInitialized => Volatile.Read(ref _isPlatformInitialized);

    public abstract VrelMonetizationAdsPlatform Platform { get; }

    /// <summary>
    /// A format missing here has no limit: GetMaxRequestConcurrentNumber answers int.MaxValue for
    /// it.
    /// </summary>
    public virtual Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => [];

    public virtual string GetSdkVersion() => "Not Integrated";

    public virtual string GetAdapterVersion() => "Not Integrated";

    public virtual string? GetBidToken() => null;

    // The four formats' operations. The base answers "not integrated".
    public virtual void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        NotIntegrated(VrelMonetizationAdsFormat.video, "{0} Video is not integrated!!! If you intend it, just ignore this error log");

    /// <summary>
    /// False makes CanExplicitLoadMonetizationAds refuse the format, so an adapter has to override
    /// this along with LoadVideo. The same holds for the other formats.
    /// </summary>
    public virtual bool CanExplicitLoadVideo(string placementId) => false;

    public virtual void LoadVideo(string placementId)
    {
    }

    /// <summary>
    /// Called in place of the id version when the entry carries a bid. By then the bid has a
    /// placement id, if need be a generated one, and the adapter should report with that id.
    /// </summary>
    public virtual void LoadVideo(VrelMonetizationAdsBidModel bid)
    {
    }

    public virtual bool CanPlayVideo(string placementId) => false;

    public virtual void ShowVideo(string placementId)
    {
    }

    public virtual void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        NotIntegrated(VrelMonetizationAdsFormat.interstitials, "{0} Interstitial is not integrated!!! If you intend it, just ignore this error log");

    public virtual bool CanExplicitLoadInterstitial(string placementId) => false;

    public virtual void LoadInterstitial(string placementId)
    {
    }

    public virtual void LoadInterstitial(VrelMonetizationAdsBidModel bid)
    {
    }

    public virtual bool CanShowInterstitial(string placementId) => false;

    public virtual void ShowInterstitial(string placementId)
    {
    }

    public virtual void InitBanner(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        NotIntegrated(VrelMonetizationAdsFormat.banner, "{0} Banner is not integrated!!! If you intend it, just ignore this error log");

    public virtual bool CanExplicitLoadBanner(string placementId) => false;

    public virtual void LoadBanner(string placementId)
    {
    }

    public virtual void LoadBanner(VrelMonetizationAdsBidModel bid)
    {
    }

    public virtual bool CanShowBanner(string placementId) => false;

    public virtual void ShowBanner(string placementId)
    {
    }

    public virtual void DestroyBanner(string placementId, string? message)
    {
    }

    public virtual void InitOfferWall(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        NotIntegrated(VrelMonetizationAdsFormat.offerwall, "{0} OfferWall is not integrated!!! If you intend it, just ignore this error log");

    public virtual bool CanExplicitLoadOfferWall(string placementId) => false;

    /// <summary>
    /// There is no bid version for the offer wall; LoadMonetizationAds passes the id even if the
    /// entry has a bid.
    /// </summary>
    public virtual void LoadOfferWall(string placementId)
    {
    }

    public virtual bool CanShowOfferWall(string placementId) => false;

    public virtual void ShowOfferWall(string placementId)
    {
    }

    /// <summary>
    /// The text is a format string whose {0} becomes the platform.
    /// </summary>
    private void NotIntegrated(VrelMonetizationAdsFormat format, string text) =>
        VrelAdDebug.LogError(format, Platform, string.Format(CultureInfo.InvariantCulture, text, Platform));

    // ---- What the mediation calls (main thread).
    public void InitMonetizationAds(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationSDK? settings, List<VrelMonetizationAdsWaterFallEntry>? entries)
    {
        // With either argument null the format stays as it was; if it was never configured, later
        // loads and shows are refused. An empty list, in contrast, does configure the format.
        if (settings is null || entries is null)
            return;
        // Settings, ids and flag are all stored before the Init call below, since an SDK may
        // report from inside it: an immediate OnPlatformInitialized replays queued loads, and
        // these are skipped when HasConfigPlatform is still false.
        _monetizationAdsInitializationSdks[format] = settings;
        _allWaterFallEntries[format].AddRange(entries);
        // The set serves lookups and drops duplicates; the list keeps the given order and any
        // duplicates for the adapter. Ids A, B, A give a set of two and a list of three.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var idList = new List<string>(entries.Count);
        foreach (var e in entries)
        {
            ids.Add(e.placementId);
            idList.Add(e.placementId);
        }

        _allPlacementIds[format] = ids;
        _hasConfigPlatform[format] = true;
        switch (format)
        {
            case VrelMonetizationAdsFormat.video:
                InitVideo(settings, idList);
                break;
            case VrelMonetizationAdsFormat.interstitials:
                InitInterstitial(settings, idList);
                break;
            case VrelMonetizationAdsFormat.banner:
                InitBanner(settings, idList);
                break;
            case VrelMonetizationAdsFormat.offerwall:
                InitOfferWall(settings, idList);
                break;
        }
    }

    /// <summary>
    /// An entry from an auction may have no placement id yet, so a bid alone is enough;
    /// GetPlacementIdFromWaterFallEntry then supplies an id.
    /// </summary>
    private static bool IsValid(VrelMonetizationAdsWaterFallEntry? entry) =>
        entry is not null && (!string.IsNullOrEmpty(entry.placementId) || entry.Bid is not null);

    /// <summary>
    /// Answers without changing anything, so the caller can try further entries. Configuration is
    /// checked first, then the waiting queue, then the network's own opinion.
    /// </summary>
    public bool CanExplicitLoadMonetizationAds(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry entry)
    {
        if (!HasConfigPlatform(format) || !IsValid(entry))
            return false;
        if (!IsPlatformInitialized)
        {
            var queue = _adNeedLoadBeforeInit[format];
            // Compares the object and not the id, so two different entries with one id may both
            // wait. With a limit of 2, the third entry is refused until the SDK has started and
            // the queue no longer counts.
            if (queue.Exists(e => ReferenceEquals(e, entry)) || queue.Count >= GetMaxConcurrentNumber(format))
                return false;
        }

        var id = GetPlacementIdFromWaterFallEntry(format, entry);
        return format switch
        {
            VrelMonetizationAdsFormat.video => CanExplicitLoadVideo(id),
            VrelMonetizationAdsFormat.interstitials => CanExplicitLoadInterstitial(id),
            VrelMonetizationAdsFormat.banner => CanExplicitLoadBanner(id),
            VrelMonetizationAdsFormat.offerwall => CanExplicitLoadOfferWall(id),
            _ => false,
        };
    }

    /// <summary>
    /// Expects the caller to have asked CanExplicitLoadMonetizationAds; only configuration and a
    /// usable entry are checked again here. The result arrives later through the delegate.
    /// </summary>
    public void LoadMonetizationAds(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry entry)
    {
        if (!HasConfigPlatform(format) || !IsValid(entry))
            return;
        if (!IsPlatformInitialized)
        {
            // No request notice is sent for a queued entry; that follows when the replay really
            // loads it and the adapter calls OnRequestBegin.
            _adNeedLoadBeforeInit[format].Add(entry);
            return;
        }

        var id = GetPlacementIdFromWaterFallEntry(format, entry);
        // A bid without a placement gets the id used as the table key below, so that the adapter,
        // which sees only the bid, reports under an id that can be found again.
        if (entry.Bid is { } bid && string.IsNullOrEmpty(bid.PlacementId))
            bid.PlacementId = id;
        // Must come before the load call: an adapter calls OnRequestBegin during it, and that
        // looks up the entry by id at once. Without the mapping the mediation would get a fallback
        // copy without the bid.
        SetWaterFallEntryFromPlacementId(format, id, entry);
        switch (format)
        {
            case VrelMonetizationAdsFormat.video:
                if (entry.Bid is not null)
                    LoadVideo(entry.Bid);
                else
                    LoadVideo(id);
                break;
            case VrelMonetizationAdsFormat.interstitials:
                if (entry.Bid is not null)
                    LoadInterstitial(entry.Bid);
                else
                    LoadInterstitial(id);
                break;
            case VrelMonetizationAdsFormat.banner:
                if (entry.Bid is not null)
                    LoadBanner(entry.Bid);
                else
                    LoadBanner(id);
                break;
            case VrelMonetizationAdsFormat.offerwall:
                LoadOfferWall(id);
                break;
        }
    }

    /// <summary>
    /// Prefers the entry's id, then the bid's, then a made-up one from format and platform. A bid
    /// for video on admob without any id gives "video_admob_bidder", the same on each call, so all
    /// such bids of a format share one key.
    /// </summary>
    public string GetPlacementIdFromWaterFallEntry(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry entry)
    {
        if (!string.IsNullOrEmpty(entry.placementId))
            return entry.placementId;
        if (!string.IsNullOrEmpty(entry.Bid?.PlacementId))
            return entry.Bid.PlacementId;
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", format, Platform, "bidder");
    }

    private void SetWaterFallEntryFromPlacementId(VrelMonetizationAdsFormat format, string id, VrelMonetizationAdsWaterFallEntry entry)
    {
        // Writes into the caller's entry: the bid's price becomes its cpm, so later notices carry
        // the auction's price and not the configured one.
        if (entry.Bid is { } bid)
        {
            entry.placementId = bid.PlacementId ?? id;
            entry.cpm = bid.Price;
        }

        // A later load under the same id replaces the entry here.
        lock (_lock)
            _PlacmentIdToWaterFallEntryDic[format][id] = entry;
    }

    /// <summary>
    /// Before the SDK has started the answer is false, whatever the network's override would say;
    /// an empty or null id cannot be shown either.
    /// </summary>
    public bool CanShowMonetizationAds(VrelMonetizationAdsFormat format, string? id)
    {
        if (!HasConfigPlatform(format) || string.IsNullOrEmpty(id) || !IsPlatformInitialized)
            return false;
        return format switch
        {
            VrelMonetizationAdsFormat.video => CanPlayVideo(id),
            VrelMonetizationAdsFormat.interstitials => CanShowInterstitial(id),
            VrelMonetizationAdsFormat.banner => CanShowBanner(id),
            VrelMonetizationAdsFormat.offerwall => CanShowOfferWall(id),
            _ => false,
        };
    }

    /// <summary>
    /// Checks the configuration but not whether an ad is ready; the caller asks
    /// CanShowMonetizationAds for that. The adapter is expected to call OnAdsTryToShow from its
    /// Show override, as nothing here marks the ad as showing.
    /// </summary>
    public void ShowMonetizationAds(VrelMonetizationAdsFormat format, string id)
    {
        if (!HasConfigPlatform(format))
            return;
        switch (format)
        {
            case VrelMonetizationAdsFormat.video:
                ShowVideo(id);
                break;
            case VrelMonetizationAdsFormat.interstitials:
                ShowInterstitial(id);
                break;
            case VrelMonetizationAdsFormat.banner:
                ShowBanner(id);
                break;
            case VrelMonetizationAdsFormat.offerwall:
                ShowOfferWall(id);
                break;
        }
    }

    /// <summary>
    /// Does nothing for formats other than banner. The showing state is cleared when the adapter
    /// answers with OnAdsDidFinishDestroy.
    /// </summary>
    public void DestroyMonetizationAds(VrelMonetizationAdsFormat format, string id, string? message)
    {
        if (format == VrelMonetizationAdsFormat.banner && HasConfigPlatform(format))
            DestroyBanner(id, message);
    }

    /// <summary>
    /// Video on admob is fixed at 1 whatever the settings say. Elsewhere the configured number
    /// counts, with 1 as the lower limit: a missing setting, 0 or -5 gives 1, and 3 gives 3.
    /// </summary>
    public int GetMaxConcurrentNumber(VrelMonetizationAdsFormat format)
    {
        if (format == VrelMonetizationAdsFormat.video && Platform == VrelMonetizationAdsPlatform.admob)
            return 1;
        var n = _monetizationAdsInitializationSdks.GetValueOrDefault(format)?.max_concurrent_placement_number ?? 0;
        return n > 1 ? n : 1;
    }

    public int GetMaxRequestConcurrentNumber(VrelMonetizationAdsFormat format) =>
        MaxRequestConcurrentNumber.TryGetValue(format, out var n) ? n : int.MaxValue;

    public string? GetMonetizationAdsBidToken() => GetBidToken();

    // ---- Queries for the network adapters.
    public VrelMonetizationAdsInitializationSDK? SettingsOf(VrelMonetizationAdsFormat format) => _monetizationAdsInitializationSdks.GetValueOrDefault(format);

    /// <summary>
    /// True from OnRequestBegin until the last load of the format is answered or timed out; entries
    /// waiting for the SDK do not count.
    /// </summary>
    public bool IsLoading(VrelMonetizationAdsFormat format)
    {
        lock (_lock)
            return _currentIsLoadingId[format].Count > 0;
    }

    /// <summary>A copy of the ids whose load is in flight, an id begun twice listed twice.</summary>
    public List<string> LoadingIds(VrelMonetizationAdsFormat format)
    {
        lock (_lock)
            return _currentIsLoadingId[format].ConvertAll(l => l.Id);
    }

    public bool IsShowing(VrelMonetizationAdsFormat format) => !string.IsNullOrEmpty(ShowingId(format));

    public string? ShowingId(VrelMonetizationAdsFormat format)
    {
        lock (_lock)
            return _currentIsShowingId[format];
    }

    public bool HasConfigPlatform(VrelMonetizationAdsFormat format) => _hasConfigPlatform.GetValueOrDefault(format);

    public bool HasConfigPlatform() => _hasConfigPlatform.Values.Any(v => v);

    /// <summary>A copy of the format's configured placement ids.</summary>
    public List<string> ConfiguredPlacementIds(VrelMonetizationAdsFormat format)
    {
        lock (_lock)
            return [.. _allPlacementIds[format]];
    }

    /// <summary>
    /// Looks in the loaded entries too, because bids may use ids that were never configured, such
    /// as the generated "bidder" ones.
    /// </summary>
    public bool HasConfigInPlacementIdList(VrelMonetizationAdsFormat format, string? id)
    {
        if (id is null)
            return false;
        lock (_lock)
            return _allPlacementIds[format].Contains(id) || _PlacmentIdToWaterFallEntryDic[format].ContainsKey(id);
    }

    // ---- Notices from the network adapter.
    public void OnPlatformInitialized(bool success, string? error = null)
    {
        // A failure changes nothing, so queued loads keep waiting and a later success still
        // releases them. A repeated success is ignored, which keeps the delegate from hearing of
        // the start twice.
        if (IsPlatformInitialized || !success)
            return;
        // Set before the replay, as LoadMonetizationAds would otherwise put each entry straight
        // back into the queue.
        Volatile.Write(ref _isPlatformInitialized, true);
        // The mediation hears of the start before the first request notice of a queued load.
        MonetizationAdsDelegate?.monetizationAdsDidInitialize(Platform);
        foreach (var f in VrelMonetizationAdsFormats.All)
        {
            var queue = _adNeedLoadBeforeInit[f];
            // Copied and emptied before any load runs, so the loop does not walk a list that a
            // callback might change.
            var queued = queue.ToArray();
            queue.Clear();
            foreach (var entry in queued)
            {
                // Asked anew, since an override may answer differently once the SDK runs or an
                // earlier queued load has begun. A refused entry is dropped without a failure
                // notice.
                if (CanExplicitLoadMonetizationAds(f, entry))
                    LoadMonetizationAds(f, entry);
            }
        }
    }

    /// <summary>
    /// The time-out ends only the load it was armed for: an id loaded again after an answer is not failed by the
    /// first load's timer while the second is still running.
    /// </summary>
    public void OnRequestBegin(VrelMonetizationAdsFormat format, string id)
    {
        // The number marks this one load. Say id A begins as 1, is answered, and begins again as
        // 2: the timer of 1 finds only 2 in the list and does nothing.
        var load = new LoadInFlight(id, Interlocked.Increment(ref _loadSeq));
        lock (_lock)
            _currentIsLoadingId[format].Add(load);

        // Never cancelled: a load answered in time has left the list when the timer looks.
        Delay(getLoadTimeOut(format), () =>
        {
            // By sequence number, without a comparer: the timer ends in an ordinary frame, which allocates nothing.
            var stillLoading = false;
            // Finding and removing happen under one lock, so the timer and an answer from an SDK
            // thread cannot both take the same record.
            lock (_lock)
            {
                var list = _currentIsLoadingId[format];
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].Seq == load.Seq)
                    {
                        list.RemoveAt(i);
                        stillLoading = true;
                        break;
                    }
                }
            }

            // Posts directly and does not go through OnRequestFinish, which would remove the
            // oldest record with this id, possibly another load that is still running.
            if (stillLoading)
                PostFinish(format, id, false, LoadTimeOutError);
        });
        // Called at once on the caller's thread, after the record is in the list, so IsLoading is
        // already true when the mediation reacts.
        MonetizationAdsDelegate?.monetizationAdsDidRequest(format, GetWaterFallEntryFromPlacementId(format, id));
    }

    /// <summary>
    /// In seconds. An id_max_load_time of 30 gives 30; 0, a negative value or missing settings give
    /// 60.
    /// </summary>
    public int getLoadTimeOut(VrelMonetizationAdsFormat format)
    {
        var t = _monetizationAdsInitializationSdks.GetValueOrDefault(format)?.id_max_load_time ?? 0;
        return t > 0 ? t : _DefaultLoadTimeOut;
    }

    /// <summary>From any thread.</summary>
    public void OnRequestFinish(VrelMonetizationAdsFormat format, string id, bool success, string? error)
    {
        lock (_lock)
        {
            // The oldest load of the id is the one answered.
            var list = _currentIsLoadingId[format];
            // Finds nothing if the timer took the record or the adapter never called
            // OnRequestBegin, as with an SDK that loads by itself. The result is posted all the
            // same.
            var at = list.FindIndex(l => string.Equals(l.Id, id, StringComparison.Ordinal));
            if (at >= 0)
                list.RemoveAt(at);
        }

        PostFinish(format, id, success, error);
    }

    private void PostFinish(VrelMonetizationAdsFormat format, string id, bool success, string? error)
    {
        // The entry and the delegate are read when the queued action runs, not now, so the
        // receiver gets the mapping in force at that moment.
        MainThreadQueue.Enqueue(() =>
        {
            var entry = GetWaterFallEntryFromPlacementId(format, id);
            if (success)
                MonetizationAdsDelegate?.monetizationAdsLoaded(format, entry);
            else
                MonetizationAdsDelegate?.monetizationAdsDidLoadFailed(format, entry, error);
        });
    }

    public void OnAdsTryToShow(VrelMonetizationAdsFormat format, string id)
    {
        // Reset before the show, so that only a reward granted during this ad is seen when it
        // closes.
        _hasRewardedVideoReceivedReward = false;
        var entry = GetWaterFallEntryFromPlacementId(format, id);
        lock (_lock)
        {
            // Id and entry change under one lock, so that another thread does not see the new id
            // with the previous entry.
            _currentIsShowingId[format] = id;
            _currentShowingEntry[format] = entry;
        }

        // Called directly and not queued, so the mediation has handled the attempt before this
        // method returns to the adapter.
        MonetizationAdsDelegate?.monetizationAdsTryToShow(format, GetWaterFallEntryFromPlacementId(format, id));
    }

    /// <summary>From any thread; an empty error means the ad started.</summary>
    public void OnAdsWillShow(VrelMonetizationAdsFormat format, string id, string? error)
    {
        // Read now and not in the queued action, because the ad may have closed and its entry been
        // cleared by the time the queue runs.
        var entry = GetShowingWaterFallEntryFromPlacementId(format, id);
        // A failed start ends the show: no finish notice is needed to make IsShowing false again.
        // The entry for the notice then comes from the load table.
        if (!string.IsNullOrEmpty(error))
        {
            lock (_lock)
            {
                _currentIsShowingId[format] = null;
                _currentShowingEntry[format] = null;
            }

            entry = GetWaterFallEntryFromPlacementId(format, id);
        }

        MainThreadQueue.Enqueue(() => MonetizationAdsDelegate?.monetizationAdsWillStart(format, entry, error));
    }

    public void OnAdsDidImpression(VrelMonetizationAdsFormat format, string id, bool receivedReward)
    {
        // Taken on the calling thread for the same reason as in OnAdsWillShow; the queued action
        // only delivers it.
        var entry = GetShowingWaterFallEntryFromPlacementId(format, id);
        MainThreadQueue.Enqueue(() => MonetizationAdsDelegate?.monetizationAdsDidImpression(format, entry, receivedReward));
    }

    public void OnAdsDidClick(VrelMonetizationAdsFormat format, string id)
    {
        var entry = GetShowingWaterFallEntryFromPlacementId(format, id);
        MainThreadQueue.Enqueue(() => MonetizationAdsDelegate?.monetizationAdsDidClick(format, entry));
    }

    public void OnAdsDidFinish(VrelMonetizationAdsFormat format, string id, bool receivedReward)
    {
        // The id goes first, so IsShowing is false from here on. The entry is cleared only after
        // it has been read; clearing both together would make the lookup log an error and return a
        // fallback copy.
        lock (_lock)
            _currentIsShowingId[format] = null;
        var entry = GetShowingWaterFallEntryFromPlacementId(format, id);
        lock (_lock)
            _currentShowingEntry[format] = null;
        MainThreadQueue.Enqueue(() => MonetizationAdsDelegate?.monetizationAdsClosedWithReward(format, entry, receivedReward));
    }

    /// <summary>
    /// Clears the state in the same order as OnAdsDidFinish, but notifies the delegate directly.
    /// The mediation has therefore handled the removal when the adapter's call returns, and the
    /// adapter must call this on the main thread.
    /// </summary>
    public void OnAdsDidFinishDestroy(VrelMonetizationAdsFormat format, string id, string? message)
    {
        lock (_lock)
            _currentIsShowingId[format] = null;
        var entry = GetShowingWaterFallEntryFromPlacementId(format, id);
        lock (_lock)
            _currentShowingEntry[format] = null;
        MonetizationAdsDelegate?.monetizationAdsDidDestroy(format, entry, message);
    }

    /// <summary>
    /// Does not return null: an id that has not been loaded yields a new entry from Fallback, which
    /// has no link to later loads.
    /// </summary>
    public VrelMonetizationAdsWaterFallEntry GetWaterFallEntryFromPlacementId(VrelMonetizationAdsFormat format, string id)
    {
        lock (_lock)
        {
            if (_PlacmentIdToWaterFallEntryDic[format].TryGetValue(id, out var entry))
                return entry;
        }

        return Fallback(format, id);
    }

    /// <summary>
    /// Whatever is showing in the format is returned, without comparing its id; the id given serves
    /// the log and the fallback when nothing is on screen.
    /// </summary>
    public VrelMonetizationAdsWaterFallEntry GetShowingWaterFallEntryFromPlacementId(VrelMonetizationAdsFormat format, string id)
    {
        lock (_lock)
        {
            if (_currentShowingEntry[format] is { } showing)
                return showing;
        }

        VrelAdDebug.LogError(format, Platform, "GetShowingWaterFallEntryFromPlacementId entry is null " + id);
        return Fallback(format, id);
    }

    // A copy that is not stored: cpm and cap of the configured entry with that id.
    private VrelMonetizationAdsWaterFallEntry Fallback(VrelMonetizationAdsFormat format, string id)
    {
        // An id that was not configured either, such as a bid's, gets price 0 and cap 0. The id
        // comparison is exact, including case.
        var configured = _allWaterFallEntries[format].Find(e => string.Equals(e.placementId, id, StringComparison.Ordinal));
        return new VrelMonetizationAdsWaterFallEntry(Platform, configured?.cpm ?? 0, id, configured?.cap ?? 0);
    }

    private void Delay(float seconds, Action action)
    {
        // A delay function set from outside takes the place of the control object, which lets a
        // test run the time-outs without waiting for game time.
        if (DelayCall is { } delay)
            delay(seconds, action);
        else
            VrelMonetizationControl.Instance.DelayInvoke(seconds, action);
    }
}

/// <summary>
/// One load under way. Id may repeat within the list, Seq does not, which is why the time-out
/// searches by Seq and an answer from the network, which knows only the id, searches by Id.
/// </summary>
internal readonly record struct LoadInFlight(string Id, long Seq);

/// <summary>A network the mediation knows but this build has no SDK for: it never loads.</summary>
public sealed class VrelAdTurkNotIntegrated(VrelMonetizationAdsPlatform platform) : VrelAdTurk
{
    /// <summary>
    /// The only member needed: the inherited answers refuse each load and show, and configuring a
    /// format merely logs that it is not integrated.
    /// </summary>
    public override VrelMonetizationAdsPlatform Platform => platform;
}
