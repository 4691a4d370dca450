/*
 * Gives the game one helper per ad format on top of the shared VrelMonetizationAdsManager. Calls
 * go down from the helper to the manager with the helper's fixed format. Notices come back through
 * the manager's events, which reach each helper for all formats; the base class drops those of
 * other formats and passes the rest to the handlers the game has set. Configure a helper with
 * StartWithConfigure before expecting ads, and set handlers before that call so as not to miss
 * early notices. Instance gives one helper per world, tied to the manager instance found when it
 * was created.
 */
namespace Spotters.Game.VrelMonetizationAds;

/// <summary>Listens to the manager and keeps the notices of one format for the handlers the game sets.</summary>
public abstract class VrelAdFacade<T> : VrelMonetizationAdsDelegate<T>
    where T : class, new()
{
    /// <summary>
    /// Subscribes for the life of the manager: the handlers are not removed again, so the manager
    /// keeps the facade reachable, and a second facade of the same format on one manager receives
    /// the same notices too.
    /// </summary>
    protected VrelAdFacade(VrelMonetizationAdsFormat format, VrelMonetizationAdsManager manager)
    {
        Format = format;
        Manager = manager;
        // OnStatus is virtual and the subscription uses the override, so VrelVideoAdHelper gets
        // its own version called, even though the base constructor subscribes.
        manager.MonetizationAdsDidUpdateStatus += OnStatus;
        manager.MonetizationAdsWillStartPlaying += OnWillStart;
        manager.MonetizationAdsDidImpression += OnImpression;
        manager.MonetizationAdsDidClick += OnClick;
        manager.MonetizationAdsDidFinished += OnFinished;
    }

    public VrelMonetizationAdsFormat Format { get; }

    public VrelMonetizationAdsManager Manager { get; }

    /// <summary>
    /// Reduces the status to a yes or no: only Ready gives true. WaterFallReadyAndBidRequesting is
    /// reported as false here, whereas the video helper's override reports it as its own middle
    /// state.
    /// </summary>
    protected virtual void OnStatus(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsStatus status)
    {
        // The manager raises its events for every format, so without this test an interstitial's
        // handler would also run for banners.
        if (format == Format)
            _statusUpdateDelegate?.Invoke(key.ToString(), status == VrelMonetizationAdsStatus.Ready);
    }

    /// <summary>
    /// A null error is passed on as an empty string, so a handler tests for emptiness to learn
    /// whether the ad started.
    /// </summary>
    private void OnWillStart(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id, string? error)
    {
        if (format == Format)
            _willPlayDelegate?.Invoke(platform, key.ToString(), id, error ?? string.Empty);
    }

    private void OnImpression(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id)
    {
        if (format == Format)
            _didImpressionDelegate?.Invoke(platform, key.ToString(), id);
    }

    private void OnClick(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id)
    {
        if (format == Format)
            _didClickDelegate?.Invoke(platform, key.ToString(), id);
    }

    /// <summary>
    /// The reward flag is passed on for each format, as the manager reports it; handlers of formats
    /// without a reward can ignore it.
    /// </summary>
    private void OnFinished(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id, bool reward)
    {
        if (format == Format)
            _didFinishDelegate?.Invoke(platform, key.ToString(), id, reward);
    }

    /// <summary>
    /// A null model is handed to the manager as it is.
    /// </summary>
    public void StartWithConfigure(VrelMonetizationAdsInitializationModel? model)
    {
        // Configuration has to come first, since the request works with the placements that this
        // call registers.
        Manager.ConfigMonetizationAds(Format, model);
        Manager.StartRequest(Format);
    }

    public VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey placementKey) => Manager.GetTopPriorityReadyAds(Format, placementKey);

    /// <summary>
    /// Status observers add up, unlike the other handlers. Adding the same handler twice makes it
    /// run twice, and each removal takes away one registration; removing one that was not added
    /// does nothing.
    /// </summary>
    protected void AddStatusObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => _statusUpdateDelegate += handler;

    protected void RemoveStatusObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => _statusUpdateDelegate -= handler;

    /// <summary>
    /// Assigns and does not add: the last handler set replaces the one before, and null switches
    /// the notice off. The three setters below work the same way.
    /// </summary>
    protected void SetWillPlay(VrelMonetizationAdsWillPlayHandler? handler) => _willPlayDelegate = handler;

    protected void SetImpression(VrelMonetizationAdsDidImpressionHandler? handler) => _didImpressionDelegate = handler;

    protected void SetClick(VrelMonetizationAdsDidClickHandler? handler) => _didClickDelegate = handler;

    protected void SetFinish(VrelMonetizationAdsDidFinishHandler? handler) => _didFinishDelegate = handler;
}

/// <summary>The rewarded video, as the game uses it.</summary>
public sealed class VrelVideoAdHelper : VrelAdFacade<VrelVideoAdHelper>
{
    /// <summary>This world's instance.</summary>
    public static new VrelVideoAdHelper Instance => PerWorld<VrelVideoAdHelper>.Get(static () => new VrelVideoAdHelper());

    /// <summary>
    /// Uses the current manager instance; the other constructor lets a caller, such as a test,
    /// supply its own.
    /// </summary>
    public VrelVideoAdHelper()
        : this(VrelMonetizationAdsManager.Instance)
    {
    }

    public VrelVideoAdHelper(VrelMonetizationAdsManager manager)
        : base(VrelMonetizationAdsFormat.video, manager)
    {
    }

    /// <summary>
    /// Maps the manager's status to the three states shown for video. Ready means nothing better is
    /// awaited and becomes ExtremeReady; a ready waterfall with bids still being requested becomes
    /// Ready, as an ad can already play; anything else, including values added later, counts as
    /// Loading.
    /// </summary>
    public static VrelMonetizationAdsExtremeState TransformMonetizationAdsLoadStatus(VrelMonetizationAdsStatus status) => status switch
    {
        VrelMonetizationAdsStatus.Ready => VrelMonetizationAdsExtremeState.ExtremeReady,
        VrelMonetizationAdsStatus.WaterFallReadyAndBidRequesting => VrelMonetizationAdsExtremeState.Ready,
        _ => VrelMonetizationAdsExtremeState.Loading,
    };

    /// <summary>
    /// Replaces the base notice and does not call it, so video observers receive the three-state
    /// value and must register through AddVideoStatusUpdatingObserver; handlers added with
    /// AddStatusObserver are not called for video.
    /// </summary>
    protected override void OnStatus(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsStatus status)
    {
        if (format == Format)
            _extremeStatusUpdateDelegate?.Invoke(key.ToString(), TransformMonetizationAdsLoadStatus(status));
    }

    /// <summary>
    /// Asks for any playable ad; IsVideoExtremeReady puts the stricter question to the manager.
    /// </summary>
    public bool IsVideoReady(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global, bool logEvent = false) =>
        Manager.IsMonetizationAdsReady(Format, place, logEvent);

    public bool IsVideoExtremeReady(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global, bool logEvent = false) =>
        Manager.IsMonetizationAdsExtremeReady(Format, place, logEvent);

    /// <summary>
    /// Uses the same mapping as the status notice, so polling and observing agree on what a given
    /// manager status means.
    /// </summary>
    public VrelMonetizationAdsExtremeState GetVideoLoadStatus(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global, bool logEvent = false) =>
        TransformMonetizationAdsLoadStatus(Manager.GetMonetizationAdsLoadStatus(Format, place, logEvent));

    /// <summary>
    /// Passes count as the platform, where the offer wall passes the network the caller picked. The
    /// outcome comes back through the will-play, impression and finish handlers, not as a return
    /// value.
    /// </summary>
    public void PlayVideo(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global) =>
        Manager.ShowMonetizationAds(Format, placementKey, place, VrelMonetizationAdsPlatform.count);

    public void AddVideoStatusUpdatingObserver(VrelMonetizationAdsExtremeStatusDidUpdateHandler handler) => _extremeStatusUpdateDelegate += handler;

    public void RemoveVideoStatusUpdatingObserver(VrelMonetizationAdsExtremeStatusDidUpdateHandler handler) => _extremeStatusUpdateDelegate -= handler;

    public void SetVideoWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);

    public void SetVideoDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetImpression(handler);

    public void SetVideoDidClickHandler(VrelMonetizationAdsDidClickHandler? handler) => SetClick(handler);

    public void SetVideoDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetFinish(handler);
}

/// <summary>
/// Offers the interstitial to the game: readiness and showing go to the manager with the format
/// fixed, and the handlers are those kept by the base class. Status observers get true only for the
/// manager's Ready status.
/// </summary>
public sealed class VrelInterstitialHelper : VrelAdFacade<VrelInterstitialHelper>
{
    /// <summary>This world's instance.</summary>
    public static new VrelInterstitialHelper Instance => PerWorld<VrelInterstitialHelper>.Get(static () => new VrelInterstitialHelper());

    public VrelInterstitialHelper()
        : this(VrelMonetizationAdsManager.Instance)
    {
    }

    public VrelInterstitialHelper(VrelMonetizationAdsManager manager)
        : base(VrelMonetizationAdsFormat.interstitials, manager)
    {
    }

    public bool IsInterstitialReady(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global, bool logEvent = false) =>
        Manager.IsMonetizationAdsReady(Format, place, logEvent);

    /// <summary>
    /// Returns nothing; a failed start is reported through the will-play handler with a non-empty
    /// error.
    /// </summary>
    public void ShowInterstitial(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global) =>
        Manager.ShowMonetizationAds(Format, placementKey, place, VrelMonetizationAdsPlatform.count);

    public void AddInterstitialStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => AddStatusObserver(handler);

    public void RemoveInterstitialStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => RemoveStatusObserver(handler);

    public void SetInterstitialWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);

    public void SetInterstitialDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetImpression(handler);

    public void SetInterstitialDidClickHandler(VrelMonetizationAdsDidClickHandler? handler) => SetClick(handler);

    public void SetInterstitialDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetFinish(handler);
}

/// <summary>
/// Offers the banner to the game. Besides showing, it can ask whether a banner is on screen and
/// take it down, since a banner stays until it is destroyed and does not end by itself as a video
/// does.
/// </summary>
public sealed class VrelBannerAdHelper : VrelAdFacade<VrelBannerAdHelper>
{
    /// <summary>This world's instance.</summary>
    public static new VrelBannerAdHelper Instance => PerWorld<VrelBannerAdHelper>.Get(static () => new VrelBannerAdHelper());

    public VrelBannerAdHelper()
        : this(VrelMonetizationAdsManager.Instance)
    {
    }

    public VrelBannerAdHelper(VrelMonetizationAdsManager manager)
        : base(VrelMonetizationAdsFormat.banner, manager)
    {
    }

    public bool IsBannerReady(string place, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global, bool logEvent = false) =>
        Manager.IsMonetizationAdsReady(Format, place, logEvent);

    /// <summary>Whether a banner shows; the position is not looked at.</summary>
    public bool IsBannerShowing(VrelMonetizationBannerPosition position) => Manager.GetIsShowingMonetizationAds(Format) is not null;

    public void ShowBanner(string place, VrelMonetizationBannerPosition position, VrelMonetizationAdsPlacementKey placementKey = VrelMonetizationAdsPlacementKey.global) =>
        Manager.ShowMonetizationAds(Format, placementKey, place, VrelMonetizationAdsPlatform.count);

    /// <summary>
    /// Addresses the format and not a single placement. Banner is the one format for which
    /// VrelAdTurk.DestroyMonetizationAds does anything; the message travels on to the adapter's
    /// DestroyBanner.
    /// </summary>
    public void DestroyBanner(string place, string? message) => Manager.DestroyMonetizationAds(Format, message);

    public void AddBannerStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => AddStatusObserver(handler);

    public void RemoveBannerStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => RemoveStatusObserver(handler);

    public void SetBannerWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);

    public void SetBannerDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetImpression(handler);

    public void SetBannerDidClickHandler(VrelMonetizationAdsDidClickHandler? handler) => SetClick(handler);

    public void SetBannerDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetFinish(handler);
}

/// <summary>
/// Offers the offer wall to the game. It differs from the other helpers in that the caller names
/// the network for readiness and showing, and that a user id can be stored before the start.
/// </summary>
public sealed class VrelOfferWallHelper : VrelAdFacade<VrelOfferWallHelper>
{
    /// <summary>This world's instance.</summary>
    public static new VrelOfferWallHelper Instance => PerWorld<VrelOfferWallHelper>.Get(static () => new VrelOfferWallHelper());

    public VrelOfferWallHelper()
        : this(VrelMonetizationAdsManager.Instance)
    {
    }

    public VrelOfferWallHelper(VrelMonetizationAdsManager manager)
        : base(VrelMonetizationAdsFormat.offerwall, manager)
    {
    }

    /// <summary>
    /// An overload beside the inherited one-argument method, which stays callable and leaves the
    /// stored user id as it was. A null user id is stored as given.
    /// </summary>
    public void StartWithConfigure(VrelMonetizationAdsInitializationModel? config, string? userId)
    {
        // Stored before the configuration and the first request, so that an adapter reading the
        // settings during its initialization finds the id.
        VrelMonetizationSettings.Instance.SetUserId(userId);
        StartWithConfigure(config);
    }

    /// <summary>
    /// Asks about exactly the given platform, so another network's offer wall being ready does not
    /// make this true.
    /// </summary>
    public bool IsOfferWallReady(string place, VrelMonetizationAdsPlatform platform) => Manager.IsMonetizationAdsReady(Format, platform, place);

    public void ShowOfferWall(string place, VrelMonetizationAdsPlatform platform) =>
        Manager.ShowMonetizationAds(Format, VrelMonetizationAdsPlacementKey.global, place, platform);

    public void AddOfferWallStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => AddStatusObserver(handler);

    public void RemoveOfferWallStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => RemoveStatusObserver(handler);

    public void SetOfferWallWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);

    public void SetOfferWallDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetImpression(handler);

    public void SetOfferWallDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetFinish(handler);
}
