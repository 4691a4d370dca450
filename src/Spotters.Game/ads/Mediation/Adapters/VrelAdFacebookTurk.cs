/*
 * Adapts Audience Network to the shared ad mediation base for rewarded videos, interstitials and
 * banners. Each request creates an ad object, wires its callbacks, stores it in its format's map
 * and only then starts loading; showing looks the object up again by placement id. The maps double
 * as state: an id with an entry is not requested again, so removing the entry is what allows the
 * next load. Both plain and bid requests run through the same path, told apart by whether a
 * payload is given. Two flags follow the current video: one for its reward and one for whether its
 * close was already reported.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;
using static Spotters.Sdk.Ads.SimAudienceNetwork;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// Audience Network: one ad object per request, its notices bound to closures that carry the placement id, held
/// by id until it closes, fails or is found invalid, and disposed of when it leaves the map.
/// </summary>
public sealed class VrelAdFacebookTurk : VrelAdTurk
{
    private readonly Func<SimAudienceNetwork> _sdk;
    private SimAudienceNetwork? _an;

    private readonly Dictionary<string, RewardedVideoAd> mVideoAds = new(StringComparer.Ordinal);
    private readonly List<string> mVideoPlacementIds = [];
    private volatile bool mHasReceivedVideoReward;
    /// <summary>
    /// Lets the activity-destroyed notice tell a video that closed normally from one torn down
    /// without a close.
    /// </summary>
    private volatile bool _hasCallRewardedVideoClose;
    private readonly Dictionary<string, InterstitialAd> mInterstitialAds = new(StringComparer.Ordinal);
    private readonly List<string> mAllInterstitialPlacementIds = [];
    private readonly Dictionary<string, AdView> mBannerAds = new(StringComparer.Ordinal);

    public VrelAdFacebookTurk()
        : this(static () => new SimAudienceNetwork(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.fb_an))))
    {
    }

    public VrelAdFacebookTurk(Func<SimAudienceNetwork> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.fb_an;

    private SimAudienceNetwork Sdk => _an ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override string? GetBidToken() => Sdk.GetBidderToken();

    private void InitSdk()
    {
        // Each init method ends here, but only the first call starts the SDK and reports the
        // platform as initialized; later ones add nothing more than their own settings and ids.
        if (_hasSDKStartInitialize)
            return;
        _hasSDKStartInitialize = true;
        Sdk.Initialize();
        Sdk.IsDebugBuild = VrelAPIBaseHelper.IsDevelopmentBuild;
        OnPlatformInitialized(true);
    }

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        mVideoPlacementIds.AddRange(placementIds);
        Sdk.IsChildDirected = settings?.is_child_directed ?? false;
        InitSdk();
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        mAllInterstitialPlacementIds.AddRange(placementIds);
        InitSdk();
    }

    public override void InitBanner(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        Sdk.IsChildDirected = settings?.is_child_directed ?? false;
        InitSdk();
    }

    private static object Receiver => UnityAdSDKInitializtionCoordinator.Instance.gameObject;

    // The maps are written by notices on the network's thread and read by the mediation on the main thread.
    private T? Held<T>(Dictionary<string, T> map, string id)
        where T : class
    {
        lock (map)
            return map.GetValueOrDefault(id);
    }

    /// <summary>
    /// Stores the ad under its id and disposes of the one it replaces. The swap happens under the
    /// lock and the disposal after it, so the SDK is not called while the map is locked.
    /// </summary>
    private void Hold<T>(Dictionary<string, T> map, string id, T ad)
        where T : AdObject
    {
        T? old;
        lock (map)
        {
            old = map.GetValueOrDefault(id);
            map[id] = ad;
        }

        // Holding the same object twice must not dispose of it, since it is still the one in the
        // map.
        if (old is not null && !ReferenceEquals(old, ad))
            old.Dispose();
    }

    /// <summary>Removes the id's object, disposing of it unless told not to; only the object given, when one is.</summary>
    private void Drop<T>(Dictionary<string, T> map, string id, T? only = null, bool dispose = true)
        where T : AdObject
    {
        T? ad;
        lock (map)
        {
            ad = map.GetValueOrDefault(id);
            // Callbacks pass their own ad as the one to drop. If ad A was replaced by ad B under
            // the same id, a late failure of A finds B here and leaves it alone; without the
            // comparison it would remove B. An id with no entry is ignored, so dropping twice is
            // harmless.
            if (ad is null || (only is not null && !ReferenceEquals(ad, only)))
                return;
            map.Remove(id);
        }

        if (dispose)
            ad.Dispose();
    }

    // Held before the load starts: a failure reported at once must find its ad to drop it.
    private void Begin<T>(Dictionary<string, T> map, VrelMonetizationAdsFormat f, string id, T ad, string? payload)
        where T : AdObject
    {
        Hold(map, id, ad);
        ad.Register(Receiver);
        // Null means a plain request. The bid overloads turn a missing payload into an empty
        // string, so a bid still takes the payload branch.
        if (payload is null)
            ad.LoadAd();
        else
            ad.LoadAd(payload);
        OnRequestBegin(f, id);
    }

    /// <summary>
    /// The network reports an ad that fails to start as the ad object's failure: for the id being shown it is the
    /// refused start, or the game would wait for the ad forever.
    /// </summary>
    private void Failed(VrelMonetizationAdsFormat format, string id, string error)
    {
        // Callers drop the ad before coming here, so the id can be requested again whichever way
        // the failure is reported.
        if (string.Equals(ShowingId(format), id, StringComparison.Ordinal))
            OnAdsWillShow(format, id, error);
        else
            OnRequestFinish(format, id, false, error);
    }

    // ---- Video.
    public override bool CanExplicitLoadVideo(string placementId) => !string.IsNullOrEmpty(placementId) && Held(mVideoAds, placementId) is null;

    public override void LoadVideo(string placementId) => RequestVideo(placementId, null);

    public override void LoadVideo(VrelMonetizationAdsBidModel bid) => RequestVideo(bid.PlacementId ?? string.Empty, bid.Payload ?? string.Empty);

    private void RequestVideo(string id, string? payload)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.video;
        // The callbacks capture this ad object as well as the id, which lets Drop check that it is
        // removing its own ad and not a newer one.
        var ad = Sdk.CreateRewardedVideoAd(id);
        ad.RewardedVideoAdDidLoad = () => OnRequestFinish(f, id, true, null);
        ad.RewardedVideoAdDidFailWithError = error =>
        {
            Drop(mVideoAds, id, ad);
            Failed(f, id, error);
        };
        // The impression notice is also the sign that the show began, so both reports are made
        // here, will-show first. The reward passed with the impression is whatever has been earned
        // by then; the final value goes out with the finish.
        ad.RewardedVideoAdWillLogImpression = () =>
        {
            OnAdsWillShow(f, id, null);
            OnAdsDidImpression(f, id, mHasReceivedVideoReward);
        };
        ad.RewardedVideoAdDidClick = () => OnAdsDidClick(f, id);
        ad.RewardedVideoAdComplete = () => mHasReceivedVideoReward = true;
        ad.RewardedVideoAdDidClose = () =>
        {
            _hasCallRewardedVideoClose = true;
            Drop(mVideoAds, id, ad);
            OnAdsDidFinish(f, id, mHasReceivedVideoReward);
        };
        // Normally close comes first and sets the flag, so this only resets it for the next video.
        // If the activity is destroyed without a close, the flag is still false: the ad is dropped
        // here and the show finishes without a reward, even if the completion notice had come.
        ad.RewardedVideoAdActivityDestroyed = () =>
        {
            if (!_hasCallRewardedVideoClose)
            {
                Drop(mVideoAds, id, ad);
                OnAdsDidFinish(f, id, false);
            }

            _hasCallRewardedVideoClose = false;
        };
        Begin(mVideoAds, f, id, ad, payload);
    }

    /// <summary>
    /// This query can change state: an ad that is held but no longer valid is dropped and disposed
    /// of, which makes CanExplicitLoadVideo true again for the id.
    /// </summary>
    public override bool CanPlayVideo(string placementId)
    {
        if (string.IsNullOrEmpty(placementId) || Held(mVideoAds, placementId) is not { } ad)
            return false;
        if (ad.IsValid())
            return true;
        Drop(mVideoAds, placementId, ad);
        DebugEventLogManager.Instance.LogDebugInfo(VrelMonetizationAdsFormat.video,
            string.Format(CultureInfo.InvariantCulture, "cannot play facebook {0}, because it is not valid", placementId));
        return false;
    }

    public override void ShowVideo(string placementId)
    {
        if (!CanPlayVideo(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.video, placementId, "not playable");
            return;
        }

        // Cleared before the show, so that a reward earned by the previous video is not reported
        // for this one.
        mHasReceivedVideoReward = false;
        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        // Looked up again because a notice on another thread may have dropped the ad since the
        // check; in that case nothing is shown by this call.
        Held(mVideoAds, placementId)?.Show();
    }

    // ---- Interstitials.
    public override bool CanExplicitLoadInterstitial(string placementId) => !string.IsNullOrEmpty(placementId) && Held(mInterstitialAds, placementId) is null;

    public override void LoadInterstitial(string placementId) => RequestInterstitial(placementId, null);

    public override void LoadInterstitial(VrelMonetizationAdsBidModel bid) => RequestInterstitial(bid.PlacementId ?? string.Empty, bid.Payload ?? string.Empty);

    private void RequestInterstitial(string id, string? payload)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.interstitials;
        var ad = Sdk.CreateInterstitialAd(id);
        ad.InterstitialAdDidLoad = () => OnRequestFinish(f, id, true, null);
        ad.InterstitialAdDidFailWithError = error =>
        {
            Drop(mInterstitialAds, id, ad);
            Failed(f, id, error);
        };
        // As with videos, the impression stands for the start of the show. Interstitials have no
        // reward to earn, so their impression and finish reports pass true.
        ad.InterstitialAdWillLogImpression = () =>
        {
            OnAdsWillShow(f, id, null);
            OnAdsDidImpression(f, id, true);
        };
        ad.InterstitialAdDidClick = () => OnAdsDidClick(f, id);
        ad.InterstitialAdDidClose = () =>
        {
            Drop(mInterstitialAds, id, ad);
            OnAdsDidFinish(f, id, true);
        };
        ad.InterstitialAdActivityDestroyed = () =>
        {
            Drop(mInterstitialAds, id, ad);
            OnAdsDidFinish(f, id, true);
        };
        Begin(mInterstitialAds, f, id, ad, payload);
    }

    public override bool CanShowInterstitial(string placementId) => Held(mInterstitialAds, placementId) is not null;

    public override void ShowInterstitial(string placementId)
    {
        // The ad is fetched once and kept in a local, so the object checked is the object shown
        // even if a notice empties the map in between.
        if (Held(mInterstitialAds, placementId) is not { } ad)
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, placementId, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        ad.Show();
    }

    // ---- Banner.
    public override bool CanExplicitLoadBanner(string placementId) => Held(mBannerAds, placementId) is null;

    public override void LoadBanner(string placementId) => RequestBanner(placementId, null);

    public override void LoadBanner(VrelMonetizationAdsBidModel bid) => RequestBanner(bid.PlacementId ?? string.Empty, bid.Payload ?? string.Empty);

    private void RequestBanner(string id, string? payload)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.banner;
        var ad = Sdk.CreateAdView(id, 50);
        ad.AdViewDidLoad = () => OnRequestFinish(f, id, true, null);
        ad.AdViewDidFailWithError = error =>
        {
            // The one case where an ad leaves its map without being disposed of: a failed banner
            // is only forgotten. The failure is reported as a finished request even for a banner
            // being shown, since this callback does not go through Failed.
            Drop(mBannerAds, id, ad, dispose: false);
            OnRequestFinish(f, id, false, error);
        };
        ad.AdViewWillLogImpression = () =>
        {
            OnAdsWillShow(f, id, null);
            OnAdsDidImpression(f, id, true);
        };
        ad.AdViewDidClick = () => OnAdsDidClick(f, id);
        // For a banner, the finish report follows the end of a click, not the end of the display.
        // The view stays in the map, so it can be shown again until DestroyBanner removes it.
        ad.AdViewDidFinishClick = () => OnAdsDidFinish(f, id, true);
        Begin(mBannerAds, f, id, ad, payload);
    }

    public override bool CanShowBanner(string placementId) => Held(mBannerAds, placementId) is not null;

    public override void ShowBanner(string placementId)
    {
        if (Held(mBannerAds, placementId) is not { } ad)
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.banner, placementId, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.banner, placementId);
        ad.Show("bottom");
    }

    /// <summary>
    /// Removes and disposes of whatever view the id holds, then reports the destruction. The report
    /// is made even when nothing was held, so a caller waiting for it gets an answer either way.
    /// </summary>
    public override void DestroyBanner(string placementId, string? message)
    {
        Drop(mBannerAds, placementId);
        OnAdsDidFinishDestroy(VrelMonetizationAdsFormat.banner, placementId, message);
    }
}
