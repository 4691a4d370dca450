/*
 * Adapts the Chartboost SDK to the shared ad mediation base, for rewarded videos and
 * interstitials. Either init method leads to one guarded start that subscribes to the SDK's
 * notices and then creates the session; from there, load and show calls go down to the SDK and its
 * notices come back as the base's request, show, click and finish reports. A location being loaded
 * is kept in a locked list until its notice arrives, so that it is not requested twice. The reward
 * flag is cleared at each show, set by the completion notice and read at dismissal.
 */
using Spotters.Engine;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>Chartboost: placement ids are its locations; the reward comes with its own notice during the show.</summary>
public sealed class VrelAdChartBoostTurk : VrelAdTurk
{
    /// <summary>
    /// Locations with a video request in flight. It is locked on each access, because load calls
    /// add to it while SDK notices remove from it.
    /// </summary>
    private readonly List<string> mVideoLoadingPlacementIds = [];
    private readonly List<string> mVideoAllPlacementIds = [];
    private readonly Func<SimChartboost> _sdk;
    private SimChartboost? _chartboost;
    /// <summary>
    /// Belongs to the current video show, not to a location; volatile because notices set and read
    /// it while ShowVideo clears it.
    /// </summary>
    private volatile bool mVideoHasReceivedReward;

    public VrelAdChartBoostTurk()
        : this(static () => new SimChartboost(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.chartboost))))
    {
    }

    public VrelAdChartBoostTurk(Func<SimChartboost> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.chartboost;

    /// <summary>
    /// Created on first use, so constructing the adapter does not touch the SDK.
    /// </summary>
    private SimChartboost Sdk => _chartboost ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        if (settings is null)
            return;
        mVideoAllPlacementIds.AddRange(placementIds);
        Start(settings.app_id, settings.api_key);
    }

    /// <summary>
    /// Null settings become null credentials, which Start turns down, so no separate check is
    /// needed here.
    /// </summary>
    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) => Start(settings?.app_id, settings?.api_key);

    private void Start(string? appId, string? signature)
    {
        // The credentials are tested first, so missing configuration returns before Sdk is even
        // created. The first init call with both values wins; a later one for the other format
        // returns here.
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(signature) || Sdk.IsInitialized || _hasSDKStartInitialize)
            return;
        // Set before subscribing: the handlers are added with +=, so a second pass would make each
        // notice report twice.
        _hasSDKStartInitialize = true;

        // The network's own notice: it counts as started whatever the status says.
        Sdk.DidInitialize += _ => MainThreadQueue.Enqueue(() => OnPlatformInitialized(true));
        Sdk.DidFailToLoadRewardedVideo += (location, error) =>
        {
            RemoveLoading(location);
            if (!RefusedShow(VrelMonetizationAdsFormat.video, location, error))
                OnRequestFinish(VrelMonetizationAdsFormat.video, location, false, error);
        };
        Sdk.DidCacheRewardedVideo += location =>
        {
            RemoveLoading(location);
            OnRequestFinish(VrelMonetizationAdsFormat.video, location, true, null);
        };
        // One display notice serves both formats, so the format is found from the configured ids.
        // Video is tested first: a location configured for both is reported as a video, and one
        // configured for neither is not reported.
        Sdk.WillDisplayVideo += location =>
        {
            if (HasConfigInPlacementIdList(VrelMonetizationAdsFormat.video, location))
                OnAdsWillShow(VrelMonetizationAdsFormat.video, location, null);
            else if (HasConfigInPlacementIdList(VrelMonetizationAdsFormat.interstitials, location))
                OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, location, null);
        };
        Sdk.DidClickRewardedVideo += location => OnAdsDidClick(VrelMonetizationAdsFormat.video, location);
        Sdk.DidCompleteRewardedVideo += (_, _) => mVideoHasReceivedReward = true;
        // The flag is read here, so the completion notice has to come before the dismissal:
        // complete then dismiss reports true, dismiss alone reports false.
        Sdk.DidDismissRewardedVideo += location =>
        {
            OnAdsDidImpression(VrelMonetizationAdsFormat.video, location, mVideoHasReceivedReward);
            OnAdsDidFinish(VrelMonetizationAdsFormat.video, location, mVideoHasReceivedReward);
        };
        Sdk.ShouldDisplayRewardedVideo = static _ => true;
        Sdk.ShouldDisplayInterstitial = static _ => true;
        Sdk.DidFailToLoadInterstitial += (location, error) =>
        {
            if (!RefusedShow(VrelMonetizationAdsFormat.interstitials, location, error))
                OnRequestFinish(VrelMonetizationAdsFormat.interstitials, location, false, error);
        };
        Sdk.DidCacheInterstitial += location => OnRequestFinish(VrelMonetizationAdsFormat.interstitials, location, true, null);
        Sdk.DidClickInterstitial += location => OnAdsDidClick(VrelMonetizationAdsFormat.interstitials, location);
        Sdk.DidDismissInterstitial += location =>
        {
            OnAdsDidImpression(VrelMonetizationAdsFormat.interstitials, location, true);
            OnAdsDidFinish(VrelMonetizationAdsFormat.interstitials, location, true);
        };
        Sdk.CreateWithAppId(appId, signature);
        Sdk.BehaviouralConsent = false;
    }

    /// <summary>
    /// The network reports an ad that fails to start as a failed load of its location: for the location being shown
    /// it is the refused start, or the game would wait for the ad forever.
    /// </summary>
    private bool RefusedShow(VrelMonetizationAdsFormat format, string location, string error)
    {
        if (!string.Equals(ShowingId(format), location, StringComparison.Ordinal))
            return false;
        OnAdsWillShow(format, location, error);
        return true;
    }

    private void RemoveLoading(string location)
    {
        lock (mVideoLoadingPlacementIds)
            mVideoLoadingPlacementIds.Remove(location);
    }

    public override bool CanExplicitLoadVideo(string placementId)
    {
        if (string.IsNullOrEmpty(placementId))
            return false;
        lock (mVideoLoadingPlacementIds)
        {
            if (mVideoLoadingPlacementIds.Contains(placementId))
                return false;
        }

        return !Sdk.HasRewardedVideo(placementId);
    }

    /// <summary>
    /// The location is listed before the SDK call so that a notice raised during that call finds an
    /// entry to remove. Listed afterwards, it would stay behind and CanExplicitLoadVideo would keep
    /// refusing the location.
    /// </summary>
    public override void LoadVideo(string placementId)
    {
        lock (mVideoLoadingPlacementIds)
            mVideoLoadingPlacementIds.Add(placementId);
        Sdk.CacheRewardedVideo(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    public override bool CanPlayVideo(string placementId) => Sdk.HasRewardedVideo(placementId);

    public override void ShowVideo(string placementId)
    {
        // An unready video is reported as a will-show with an error, without a try-to-show before
        // it, so the caller still gets an outcome.
        if (!Sdk.HasRewardedVideo(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.video, placementId, "not playable");
            return;
        }

        // Cleared before the show starts; otherwise a reward from the previous video would count
        // for this one.
        mVideoHasReceivedReward = false;
        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        Sdk.ShowRewardedVideo(placementId);
    }

    public override bool CanExplicitLoadInterstitial(string placementId) => !Sdk.HasInterstitial(placementId);

    public override void LoadInterstitial(string placementId)
    {
        Sdk.CacheInterstitial(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, placementId);
    }

    public override bool CanShowInterstitial(string placementId) => Sdk.HasInterstitial(placementId);

    public override void ShowInterstitial(string placementId)
    {
        if (!Sdk.HasInterstitial(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, placementId, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        Sdk.ShowInterstitial(placementId);
    }
}
