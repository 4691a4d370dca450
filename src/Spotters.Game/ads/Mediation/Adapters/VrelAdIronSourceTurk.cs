/*
 * Adapts IronSource to the shared ad mediation base for videos, interstitials and the offer wall.
 * Each init method subscribes to its format's events and starts that format once, then runs a
 * common set-up that takes effect only the first time and reports the platform as initialized.
 * Videos and interstitials are loaded and shown by instance id, with events turned into the base's
 * reports. The offer wall works differently: its availability notice marks the configured walls as
 * loaded, and because its events carry no placement id, the id is taken from the show in progress
 * or from the last one asked for.
 */
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// IronSource: videos and interstitials as demand-only instances by instance id, each format started with its own
/// app key; the offer wall loads by itself and is never requested. The adapter counts as started once its shared
/// set-up ran, whether or not a format could start.
/// </summary>
public sealed class VrelAdIronSourceTurk : VrelAdTurk
{
    private readonly List<string> mAllVideoInstanceIds = [];
    private readonly List<string> mAllInterstitialInstanceIds = [];
    /// <summary>
    /// Interstitials requested but not yet answered. Load calls add to it and the ready or failed
    /// notice removes from it, under its own lock.
    /// </summary>
    private readonly List<string> mInterstitialLoadingId = [];
    private readonly Func<SimIronSource> _sdk;
    private SimIronSource? _ironSource;
    private bool mIsVideoInit;
    private bool mIsInterstitialInit;
    private bool mIsSDKSetUp;
    private bool _isOfferWallInit;
    /// <summary>
    /// The id of the last wall asked for, written by ShowOfferWall and read in SDK notices, hence
    /// volatile.
    /// </summary>
    private volatile string _offerWallAskedId = string.Empty;

    public VrelAdIronSourceTurk()
        : this(static () => new SimIronSource(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.ironsource))))
    {
    }

    public VrelAdIronSourceTurk(Func<SimIronSource> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.ironsource;

    private SimIronSource Sdk => _ironSource ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        // Ids are added on every call, outside the start guard below, so a later call can extend
        // the list without subscribing again.
        if (placementIds is not null)
        {
            lock (mAllVideoInstanceIds)
                mAllVideoInstanceIds.AddRange(placementIds);
        }

        // A missing app id skips the start but leaves mIsVideoInit false, so a later call with a
        // usable id can still start videos. Once set, the flag keeps the handlers from being added
        // twice.
        if (settings is not null && !mIsVideoInit && !string.IsNullOrEmpty(settings.app_id))
        {
            Sdk.OnRewardedVideoAdLoadedDemandOnlyEvent += id => OnRequestFinish(VrelMonetizationAdsFormat.video, id, true, null);
            Sdk.OnRewardedVideoAdLoadFailedDemandOnlyEvent += (id, error) => OnRequestFinish(VrelMonetizationAdsFormat.video, id, false, error.ToString());
            Sdk.OnRewardedVideoAdOpenedDemandOnlyEvent += id =>
            {
                OnAdsWillShow(VrelMonetizationAdsFormat.video, id, null);
                OnAdsDidImpression(VrelMonetizationAdsFormat.video, id, _hasRewardedVideoReceivedReward);
            };
            Sdk.OnRewardedVideoAdShowFailedDemandOnlyEvent += (id, error) => OnAdsWillShow(VrelMonetizationAdsFormat.video, id, error.ToString());
            Sdk.OnRewardedVideoAdClickedDemandOnlyEvent += id => OnAdsDidClick(VrelMonetizationAdsFormat.video, id);
            Sdk.OnRewardedVideoAdClosedDemandOnlyEvent += id => OnAdsDidFinish(VrelMonetizationAdsFormat.video, id, _hasRewardedVideoReceivedReward);
            Sdk.OnRewardedVideoAdRewardedDemandOnlyEvent += _ => _hasRewardedVideoReceivedReward = true;
            // Started only after the handlers are in place, so a notice raised during the start is
            // not lost.
            Sdk.InitDemandOnly(settings.app_id, SimIronSource.RewardedVideoUnit);
            mIsVideoInit = true;
        }

        // Runs even if videos could not start, since the platform's initialized report comes from
        // there.
        mSetUpSDK();
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        if (placementIds is not null)
        {
            lock (mAllInterstitialInstanceIds)
                mAllInterstitialInstanceIds.AddRange(placementIds);
        }

        if (settings is not null && !mIsInterstitialInit && !string.IsNullOrEmpty(settings.app_id))
        {
            const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.interstitials;
            Sdk.OnInterstitialAdReadyDemandOnlyEvent += id =>
            {
                // An instance the network reports ready is added to the known ids if it was not
                // configured. Empty ids are kept out, and the check and the add share one lock so
                // that two notices cannot both add the same id.
                if (!string.IsNullOrEmpty(id))
                {
                    lock (mAllInterstitialInstanceIds)
                    {
                        if (!mAllInterstitialInstanceIds.Contains(id))
                            mAllInterstitialInstanceIds.Add(id);
                    }
                }

                // Clears the in-flight mark before reporting, so code that reacts to the report no
                // longer finds this request pending.
                RemoveInterstitialLoading(id);
                OnRequestFinish(f, id, true, null);
            };
            Sdk.OnInterstitialAdLoadFailedDemandOnlyEvent += (id, error) =>
            {
                RemoveInterstitialLoading(id);
                OnRequestFinish(f, id, false, error.ToString());
            };
            Sdk.OnInterstitialAdOpenedDemandOnlyEvent += id =>
            {
                OnAdsWillShow(f, id, null);
                OnAdsDidImpression(f, id, true);
            };
            Sdk.OnInterstitialAdShowFailedDemandOnlyEvent += (id, error) => OnAdsWillShow(f, id, error.ToString());
            Sdk.OnInterstitialAdClickedDemandOnlyEvent += id => OnAdsDidClick(f, id);
            Sdk.OnInterstitialAdClosedDemandOnlyEvent += id => OnAdsDidFinish(f, id, true);
            Sdk.InitDemandOnly(settings.app_id, SimIronSource.InterstitialUnit);
            mIsInterstitialInit = true;
        }

        mSetUpSDK();
    }

    public override void InitOfferWall(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        // Unlike the other formats, the wall also needs a user id; without it the wall stays
        // unstarted and a later call may try again.
        if (settings is not null && !_isOfferWallInit && !string.IsNullOrEmpty(settings.app_id) && !string.IsNullOrEmpty(settings.user_id))
        {
            const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.offerwall;
            Sdk.OnOfferwallAvailableEvent += _ => ReportOfferWallLoaded();
            Sdk.OnOfferwallShowFailedEvent += error => OnAdsWillShow(f, OfferWallShowingId(), error.ToString());
            Sdk.OnOfferwallOpenedEvent += () =>
            {
                var id = OfferWallShowingId();
                OnAdsWillShow(f, id, null);
                OnAdsDidImpression(f, id, true);
            };
            // The show is finished first, while its id can still be looked up. If the wall is
            // still available it is then reported as loaded at once, because no request would ever
            // prompt that report.
            Sdk.OnOfferwallClosedEvent += () =>
            {
                OnAdsDidFinish(f, OfferWallShowingId(), true);
                if (Sdk.IsOfferwallAvailable())
                    ReportOfferWallLoaded();
            };
            // The user id is handed over before Init, so the wall starts with it already set.
            Sdk.SetUserId(settings.user_id);
            Sdk.Init(settings.app_id, SimIronSource.OfferwallUnit);
            _isOfferWallInit = true;
        }

        mSetUpSDK();
    }

    // Every configured wall counts as loaded at each availability notice, whatever it says: the show decides.
    private void ReportOfferWallLoaded()
    {
        foreach (var id in OfferWallIds())
            OnRequestFinish(VrelMonetizationAdsFormat.offerwall, id, true, null);
    }

    /// <summary>
    /// Gives each configured id once, in order of first appearance: a, b, a becomes a, b. Without
    /// this, a repeated id would have its request reported as finished twice for one notice.
    /// </summary>
    private List<string> OfferWallIds()
    {
        var ids = new List<string>();
        foreach (var e in ConfiguredPlacementIds(VrelMonetizationAdsFormat.offerwall))
        {
            if (!ids.Contains(e))
                ids.Add(e);
        }

        return ids;
    }

    /// <summary>
    /// The steps all three formats share. The guard keeps the pause handler from being registered,
    /// and the platform from being reported, more than once when several formats are initialized.
    /// </summary>
    private void mSetUpSDK()
    {
        if (mIsSDKSetUp)
            return;
        Sdk.SetConsent(true);
        UnityAdSDKInitializtionCoordinator.Instance.AddApplicationPauseHandler(handleApplicationPause);
        if (VrelAPIBaseHelper.IsDevelopmentBuild)
            Sdk.ValidateIntegration();
        mIsSDKSetUp = true;
        OnPlatformInitialized(true);
    }

    /// <summary>
    /// Passes the game's pause and resume on to the SDK; registered with the coordinator during
    /// set-up.
    /// </summary>
    public void handleApplicationPause(bool paused) => Sdk.OnApplicationPause(paused);

    public override bool CanExplicitLoadVideo(string placementId) => !Sdk.IsDemandOnlyRewardedVideoAvailable(placementId);

    public override void LoadVideo(string placementId)
    {
        Sdk.LoadDemandOnlyRewardedVideo(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    public override bool CanPlayVideo(string placementId) => Sdk.IsDemandOnlyRewardedVideoAvailable(placementId);

    public override void ShowVideo(string placementId)
    {
        // A null id is reported as an empty string, so the failed show still carries a usable
        // value.
        if (string.IsNullOrEmpty(placementId) || !Sdk.IsDemandOnlyRewardedVideoAvailable(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.video, placementId ?? string.Empty, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        Sdk.ShowDemandOnlyRewardedVideo(placementId);
    }

    public override bool CanExplicitLoadInterstitial(string placementId)
    {
        // Refused for an empty id, for an ad that is already ready, and for a request still
        // waiting for its answer.
        if (string.IsNullOrEmpty(placementId) || Sdk.IsDemandOnlyInterstitialReady(placementId))
            return false;
        lock (mInterstitialLoadingId)
            return !mInterstitialLoadingId.Contains(placementId);
    }

    public override void LoadInterstitial(string placementId)
    {
        // Marked before the SDK is called, so that a notice raised during the call finds the mark
        // and clears it. Marked afterwards, it would linger and block further loads of this id.
        lock (mInterstitialLoadingId)
            mInterstitialLoadingId.Add(placementId);
        Sdk.LoadDemandOnlyInterstitial(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, placementId);
    }

    public override bool CanShowInterstitial(string placementId) => !string.IsNullOrEmpty(placementId) && Sdk.IsDemandOnlyInterstitialReady(placementId);

    public override void ShowInterstitial(string placementId)
    {
        if (!CanShowInterstitial(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, placementId ?? string.Empty, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        Sdk.ShowDemandOnlyInterstitial(placementId);
    }

    /// <summary>
    /// Availability belongs to the wall as a whole, so the placement id plays no part in the
    /// answer; a wall already on show rules out a second one.
    /// </summary>
    public override bool CanShowOfferWall(string placementId) => !IsShowing(VrelMonetizationAdsFormat.offerwall) && Sdk.IsOfferwallAvailable();

    public override void ShowOfferWall(string placementId)
    {
        if (!CanShowOfferWall(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.offerwall, placementId, "can not show");
            return;
        }

        // The wall's own show comes first; a notice that beats the try-to-show still finds its id.
        _offerWallAskedId = placementId;
        Sdk.ShowOfferwall(placementId);
        OnAdsTryToShow(VrelMonetizationAdsFormat.offerwall, placementId);
    }

    /// <summary>
    /// The id the base is showing comes first. The fallback covers a notice raised inside
    /// Sdk.ShowOfferwall, before OnAdsTryToShow has run: ShowOfferWall for id w stores w first, so
    /// an opened notice at that moment is still reported for w.
    /// </summary>
    private string OfferWallShowingId() => ShowingId(VrelMonetizationAdsFormat.offerwall) ?? _offerWallAskedId;

    private void RemoveInterstitialLoading(string id)
    {
        lock (mInterstitialLoadingId)
            mInterstitialLoadingId.Remove(id);
    }
}
