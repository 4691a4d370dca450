/*
 * Connects the Unity ads SDK to the mediation base class for videos, interstitials and banners.
 * Init calls collect placement ids and a game id, and mInitSDK starts the SDK once a game id is
 * known and the platform is supported. Video and interstitial events arrive at one listener and
 * are sorted by looking the id up in each format's list. Banners bypass the listener: each load
 * and show carries its own callbacks. Both id lists are read and extended under one lock.
 */
using Spotters.Engine;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>The engine maker's ad network: one listener by placement id; its error notices are dropped, so a failed load ends by the time-out.</summary>
public sealed class VrelAdUnityTurk : VrelAdTurk
{
    /// <summary>
    /// Filled by InitVideo and used to tell which listener events are a video's. The SDK uses one
    /// event for both formats, so an id missing from its list gets no report.
    /// </summary>
    private readonly List<string> mAllVideoPlacementIds = [];
    private readonly List<string> mAllInterstitialPlacementIds = [];
    private readonly object _idsLock = new();
    private readonly Func<SimUnityAds> _sdk;
    private SimUnityAds? _ads;
    /// <summary>
    /// Empty means no game id is known yet, and mInitSDK does nothing while it is so.
    /// </summary>
    private string mGameId = string.Empty;
    private bool mIsSDKInitialized;

    public VrelAdUnityTurk()
        : this(static () => new SimUnityAds(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.unity))))
    {
    }

    public VrelAdUnityTurk(Func<SimUnityAds> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.unity;

    private SimUnityAds Sdk => _ads ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        InitFormat(settings, placementIds, mAllVideoPlacementIds);

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        InitFormat(settings, placementIds, mAllInterstitialPlacementIds);

    /// <summary>
    /// Adds the ids first and only then looks at the start, so ids of a format initialised second
    /// are still recognised in events. Null settings add nothing at all.
    /// </summary>
    private void InitFormat(VrelMonetizationAdsInitializationSDK? settings, List<string> ids, List<string> list)
    {
        if (settings is null)
            return;
        lock (_idsLock)
            list.AddRange(ids);
        // Between video and interstitial the first non-empty game id is kept; a later, different
        // one is ignored.
        if (string.IsNullOrEmpty(settings.app_id) || !string.IsNullOrEmpty(mGameId))
            return;
        mGameId = settings.app_id;
        mInitSDK();
    }

    public override void InitBanner(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        // The id comes from SettingsOf for the banner format rather than from the parameter.
        // Banner ids are not collected, since banner results come by callback and need no lookup.
        mGameId = SettingsOf(VrelMonetizationAdsFormat.banner)?.app_id ?? string.Empty;
        mInitSDK();
    }

    private void mInitSDK()
    {
        // The start flag is set only past this test, so a call turned away for want of a game id
        // leaves the start open to a later one.
        if (_hasSDKStartInitialize || string.IsNullOrEmpty(mGameId) || !Sdk.IsSupported)
            return;
        _hasSDKStartInitialize = true;
        // In place before Initialize, so that the first ready event has a receiver. OnAdsDidError
        // is left unset, which is how error events come to be dropped.
        Sdk.Listener = new UnityAdsListener
        {
            OnAdsDidReady = id =>
            {
                // Both are tried for each event; an id listed in both formats is reported for
                // both.
                VideoReady(id);
                InterstitialReady(id);
            },
            OnAdsDidStart = id =>
            {
                Started(VrelMonetizationAdsFormat.video, id, mAllVideoPlacementIds);
                Started(VrelMonetizationAdsFormat.interstitials, id, mAllInterstitialPlacementIds);
            },
            OnAdsDidFinish = (id, result) =>
            {
                Finished(VrelMonetizationAdsFormat.video, id, result, mAllVideoPlacementIds);
                Finished(VrelMonetizationAdsFormat.interstitials, id, result, mAllInterstitialPlacementIds);
            },
        };
        Sdk.SetMetaData("gdpr", "consent", "false");
        string[] ids;
        // Copied under the lock and used outside it, so the lock is not held while the SDK starts
        // and may call the listener.
        lock (_idsLock)
            ids = [.. mAllVideoPlacementIds, .. mAllInterstitialPlacementIds];
        Sdk.Initialize(mGameId, testMode: false, ids);
        mIsSDKInitialized = true;
        // Reported when Initialize returns, without waiting for an event from the SDK.
        OnPlatformInitialized(true);
    }

    public bool IsSDKInitialized => mIsSDKInitialized;

    /// <summary>
    /// The lists can grow in InitFormat while events are being handled, so lookups take the same
    /// lock as the additions.
    /// </summary>
    private bool InList(List<string> list, string id)
    {
        lock (_idsLock)
            return list.Contains(id);
    }

    private void VideoReady(string id)
    {
        // The lock is already released when the report is made, so the base's reaction may call
        // back into the adapter without holding it.
        if (InList(mAllVideoPlacementIds, id))
            OnRequestFinish(VrelMonetizationAdsFormat.video, id, true, null);
    }

    private void InterstitialReady(string id)
    {
        if (InList(mAllInterstitialPlacementIds, id))
            OnRequestFinish(VrelMonetizationAdsFormat.interstitials, id, true, null);
    }

    private void Started(VrelMonetizationAdsFormat format, string id, List<string> list)
    {
        if (InList(list, id))
            OnAdsWillShow(format, id, null);
    }

    private void Finished(VrelMonetizationAdsFormat format, string id, SimShowResult result, List<string> list)
    {
        if (!InList(list, id))
            return;
        switch (result)
        {
            // A failure is reported as a show that did not start, with a message, and gets no
            // impression or finish report.
            case SimShowResult.Failed:
                OnAdsWillShow(format, id, "show fail");
                break;
            case SimShowResult.Skipped:
                OnAdsDidImpression(format, id, false);
                // A skipped video finishes with false and so earns nothing, while a skipped
                // interstitial finishes with true. The impression is false for both.
                OnAdsDidFinish(format, id, format != VrelMonetizationAdsFormat.video);
                break;
            // Any result other than Failed or Skipped counts as watched to the end.
            default:
                OnAdsDidImpression(format, id, true);
                OnAdsDidFinish(format, id, true);
                break;
        }
    }

    /// <summary>
    /// A placement that is already ready needs no load. Readiness is asked by id alone, so the
    /// interstitial check is the same.
    /// </summary>
    public override bool CanExplicitLoadVideo(string placementId) => !Sdk.IsReady(placementId);

    public override void LoadVideo(string placementId)
    {
        Sdk.Load(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    public override bool CanPlayVideo(string placementId) => Sdk.IsReady(placementId);

    public override void ShowVideo(string placementId) => Show(VrelMonetizationAdsFormat.video, placementId);

    public override bool CanExplicitLoadInterstitial(string placementId) => !Sdk.IsReady(placementId);

    public override void LoadInterstitial(string placementId)
    {
        Sdk.Load(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, placementId);
    }

    public override bool CanShowInterstitial(string placementId) => Sdk.IsReady(placementId);

    public override void ShowInterstitial(string placementId) => Show(VrelMonetizationAdsFormat.interstitials, placementId);

    private void Show(VrelMonetizationAdsFormat format, string placementId)
    {
        // Readiness may have gone since CanPlayVideo was asked. The refusal is reported as a
        // failed show, because the listener would hear nothing of a show that is not made.
        if (!Sdk.IsReady(placementId))
        {
            OnAdsWillShow(format, placementId, "not playable");
            return;
        }

        _hasRewardedVideoReceivedReward = false;
        // Announced to the base before the SDK call, so that a start event raised during Show
        // comes after it.
        OnAdsTryToShow(format, placementId);
        Sdk.Show(placementId);
    }

    /// <summary>
    /// The SDK's banner object is shared by all banner ids, so a loaded, loading or showing banner
    /// of any id blocks a new load.
    /// </summary>
    public override bool CanExplicitLoadBanner(string placementId) =>
        !Sdk.Banner.IsLoaded && !IsLoading(VrelMonetizationAdsFormat.banner) && !IsShowing(VrelMonetizationAdsFormat.banner);

    public override void LoadBanner(string placementId)
    {
        // The callbacks capture placementId, so the result goes to the id this load was made for.
        var options = new SimUnityAds.BannerLoadOptions
        {
            ErrorCallback = message => OnRequestFinish(VrelMonetizationAdsFormat.banner, placementId, false, message),
            LoadCallback = () => OnRequestFinish(VrelMonetizationAdsFormat.banner, placementId, true, null),
        };
        Sdk.Banner.SetPosition(SimUnityAds.BannerPosition.BottomCenter);
        // Takes any visible banner off the screen without destroying it before the new load
        // begins.
        Sdk.Banner.Hide(destroy: false);
        Sdk.Banner.Load(placementId, options);
        OnRequestBegin(VrelMonetizationAdsFormat.banner, placementId);
    }

    /// <summary>
    /// Places no condition of its own on showing; whether a banner is loaded is not asked here.
    /// </summary>
    public override bool CanShowBanner(string placementId) => true;

    public override void ShowBanner(string placementId)
    {
        // The show callback reports the start and the impression together, and hiding the banner
        // is what ends the show. A hide counts as a full finish, since a banner has no reward.
        var options = new SimUnityAds.BannerOptions
        {
            ShowCallback = () =>
            {
                OnAdsWillShow(VrelMonetizationAdsFormat.banner, placementId, null);
                OnAdsDidImpression(VrelMonetizationAdsFormat.banner, placementId, true);
            },
            HideCallback = () => OnAdsDidFinish(VrelMonetizationAdsFormat.banner, placementId, true),
        };
        OnAdsTryToShow(VrelMonetizationAdsFormat.banner, placementId);
        Sdk.Banner.SetPosition(SimUnityAds.BannerPosition.BottomCenter);
        Sdk.Banner.Show(placementId, options);
    }

    public override void DestroyBanner(string placementId, string? message)
    {
        // The banner is destroyed first and then reported by its own call, which passes the
        // caller's message on.
        Sdk.Banner.Hide(destroy: true);
        OnAdsDidFinishDestroy(VrelMonetizationAdsFormat.banner, placementId, message);
    }

    /// <summary>Forwards each of the network's four notices to the callback of the same role, when set.</summary>
    public sealed class UnityAdsListener : SimUnityAds.IListener
    {
        /// <summary>
        /// Set once when the listener is created. A callback left null makes the matching event do
        /// nothing.
        /// </summary>
        public Action<string>? OnAdsDidReady { get; init; }

        public Action<string>? OnAdsDidError { get; init; }

        public Action<string>? OnAdsDidStart { get; init; }

        public Action<string, SimShowResult>? OnAdsDidFinish { get; init; }

        public void OnUnityAdsReady(string placementId) => OnAdsDidReady?.Invoke(placementId);

        public void OnUnityAdsDidError(string message) => OnAdsDidError?.Invoke(message);

        public void OnUnityAdsDidStart(string placementId) => OnAdsDidStart?.Invoke(placementId);

        public void OnUnityAdsDidFinish(string placementId, SimShowResult result) => OnAdsDidFinish?.Invoke(placementId, result);
    }
}
