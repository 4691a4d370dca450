/*
 * Connects the Mintegral SDK to the mediation base class for rewarded videos and interstitials.
 * The first Init call of either format subscribes to the SDK's events and starts it; later ones
 * only register their units. A load passes the unit to the SDK and then marks the request begun
 * through the base, and the SDK's events later end that request or report the show. Plain and bid
 * ads have separate SDK calls but share the base's loading and showing state, which is what events
 * without a unit are matched against.
 */
using Spotters.Engine;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// Mintegral: plain and bid loads by ad unit. A failed load names no unit, so it is laid on the first unit loading
/// in its format; a show's start, failure and close name none either and go to the unit on screen. One request at a
/// time per format keeps that attribution right.
/// </summary>
public sealed class VrelAdMintegralTurk : VrelAdTurk
{
    /// <summary>Mintegral's bid token: a fixed text, not read from the SDK.</summary>
    public const string BidTokenPlaceholder = "mtg_bidder";

    /// <summary>
    /// Literal texts given to the SDK with both the plain and the bid rewarded show; neither is
    /// looked up from the player or the configuration.
    /// </summary>
    public const string RewardId = "rewardid";
    public const string UserId = "userId";

    private readonly Func<SimMintegral> _sdk;
    /// <summary>
    /// Created by the Sdk property on first use, so constructing the adapter does not build the SDK
    /// object.
    /// </summary>
    private SimMintegral? _mintegral;

    public VrelAdMintegralTurk()
        : this(static () => new SimMintegral(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.mintegral))))
    {
    }

    public VrelAdMintegralTurk(Func<SimMintegral> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.mintegral;

    private SimMintegral Sdk => _mintegral ??= _sdk();

    /// <summary>
    /// FailFirstLoading depends on this limit. With units A and B both loading, a failure of B
    /// would be laid on A, the first in the list. Each read builds a new dictionary, so changing a
    /// returned one has no effect here.
    /// </summary>
    public override Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => new()
    {
        [VrelMonetizationAdsFormat.video] = 1,
        [VrelMonetizationAdsFormat.interstitials] = 1,
    };

    public override string GetSdkVersion() => Sdk.Version;

    public override string? GetBidToken() => BidTokenPlaceholder;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        InitSDK(settings?.app_id, settings?.api_key);
        // The units are registered even when the other format has already started the SDK, because
        // only InitSDK is guarded. A null list counts as empty.
        Sdk.LoadRewardedVideoPlugins(placementIds ?? []);
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        InitSDK(settings?.app_id, settings?.api_key);

        // One ad-unit record per id, in list order.
        foreach (var id in placementIds ?? [])
            Sdk.LoadInterstitialVideoPlugins([id]);
    }

    private void InitSDK(string? appId, string? apiKey)
    {
        // Both formats come through here, and a second pass would subscribe the handlers twice and
        // report each event twice.
        if (_hasSDKStartInitialize)
            return;
        _hasSDKStartInitialize = true;
        // Handlers go on before InitSdk, so an event raised during the start is not lost.
        BindEventListener();
        Sdk.SetConsentStatusInfoType(0);
        Sdk.InitSdk(appId, apiKey);
        // Reported as soon as InitSdk returns; no event of the SDK is waited for.
        OnPlatformInitialized(true);
    }

    private void BindEventListener()
    {
        const VrelMonetizationAdsFormat v = VrelMonetizationAdsFormat.video;
        const VrelMonetizationAdsFormat i = VrelMonetizationAdsFormat.interstitials;
        Sdk.OnRewardedVideoLoadedEvent += unit => IfConfigured(v, unit, () => OnRequestFinish(v, unit, true, null));
        Sdk.OnRewardedVideoFailedEvent += message => FailFirstLoading(v, message);
        Sdk.OnRewardedVideoShownEvent += () => OnShowing(v, id => OnAdsWillShow(v, id, null));
        Sdk.OnRewardedVideoShownFailedEvent += message => OnShowing(v, id => OnAdsWillShow(v, id, message));
        Sdk.OnRewardedVideoClickedEvent += unit => IfConfigured(v, unit, () => OnAdsDidClick(v, unit));
        Sdk.OnRewardedVideoClosedEvent += reward => OnShowing(v, id =>
        {
            // A close without reward data counts as not converted. The flag is set before the two
            // reports because both pass it on.
            _hasRewardedVideoReceivedReward = reward?.Converted ?? false;
            OnAdsDidImpression(v, id, _hasRewardedVideoReceivedReward);
            OnAdsDidFinish(v, id, _hasRewardedVideoReceivedReward);
        });
        Sdk.OnInterstitialVideoLoadedEvent += unit => IfConfigured(i, unit, () => OnRequestFinish(i, unit, true, null));
        Sdk.OnInterstitialVideoFailedEvent += message => FailFirstLoading(i, message);
        Sdk.OnInterstitialVideoShownEvent += () => OnShowing(i, id => OnAdsWillShow(i, id, null));
        Sdk.OnInterstitialVideoShownFailedEvent += message => OnShowing(i, id => OnAdsWillShow(i, id, message));
        // The event's argument is ignored and the click goes to the interstitial on screen, while
        // a video click is matched by its unit.
        Sdk.OnInterstitialVideoClickedEvent += _ => OnShowing(i, id => OnAdsDidClick(i, id));
        Sdk.OnInterstitialVideoDismissedEvent += () => OnShowing(i, id =>
        {
            // An interstitial has no reward to earn, so its close is reported with true in both
            // calls.
            OnAdsDidImpression(i, id, true);
            OnAdsDidFinish(i, id, true);
        });
    }

    /// <summary>
    /// Lets the action run only for a unit configured in that format; events for other units, or
    /// with a null id, are left to the base's lookup to turn away.
    /// </summary>
    private void IfConfigured(VrelMonetizationAdsFormat format, string? id, Action action)
    {
        if (HasConfigInPlacementIdList(format, id))
            action();
    }

    // A failure with no request pending is dropped: a time-out already ended it.
    private void FailFirstLoading(VrelMonetizationAdsFormat format, string message)
    {
        if (!IsLoading(format))
            return;
        // The count is checked again because the list is fetched separately from the IsLoading
        // test and may be empty by then.
        var loading = LoadingIds(format);
        if (loading.Count > 0)
            IfConfigured(format, loading[0], () => OnRequestFinish(format, loading[0], false, message));
    }

    private void OnShowing(VrelMonetizationAdsFormat format, Action<string> action)
    {
        // With nothing on screen the id is null and the event is dropped, so an event arriving
        // after the show has ended reports nothing.
        var id = ShowingId(format);
        if (id is not null && HasConfigInPlacementIdList(format, id))
            action(id);
    }

    /// <summary>
    /// Asks about the plain ad only; a bid ad that is ready does not stop a plain load.
    /// </summary>
    public override bool CanExplicitLoadVideo(string placementId) => !Sdk.IsVideoReadyToPlay(placementId);

    public override void LoadVideo(string placementId)
    {
        Sdk.RequestRewardedVideo(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    public override void LoadVideo(VrelMonetizationAdsBidModel bid)
    {
        // A bid without a unit goes on as empty text, so the SDK and the base get the same
        // non-null key.
        var unit = bid.PlacementId ?? string.Empty;
        // The unit is registered with the SDK's bid calls first, then requested with the bid's
        // payload.
        Sdk.LoadBidRewardedVideoPlugins([unit]);
        Sdk.RequestBidRewardedVideo(unit, bid.Payload);
        OnRequestBegin(VrelMonetizationAdsFormat.video, unit);
    }

    public override bool CanPlayVideo(string placementId) => Sdk.IsVideoReadyToPlay(placementId) || Sdk.IsBidRewardedVideoReady(placementId);

    public override void ShowVideo(string placementId)
    {
        // Cleared before the show so that a reward from the previous video cannot be carried into
        // this one.
        _hasRewardedVideoReceivedReward = false;
        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        // The plain ad wins when both kinds are ready, and the bid ad stays for a later show.
        // Readiness is asked again here because it may have changed since CanPlayVideo.
        if (Sdk.IsVideoReadyToPlay(placementId))
            Sdk.ShowRewardedVideo(placementId, RewardId, UserId);
        else if (Sdk.IsBidRewardedVideoReady(placementId))
            Sdk.ShowBidRewardedVideo(placementId, RewardId, UserId);
        else
            NothingToShow(VrelMonetizationAdsFormat.video, placementId);
    }

    // Mintegral says nothing of a show it never makes: without this the game waits for the ad forever.
    private void NothingToShow(VrelMonetizationAdsFormat format, string unit) => OnAdsWillShow(format, unit, "not playable");

    /// <summary>
    /// Unlike video, a ready interstitial does not hold back another load.
    /// </summary>
    public override bool CanExplicitLoadInterstitial(string placementId) => true;

    public override void LoadInterstitial(string placementId)
    {
        Sdk.RequestInterstitialVideo(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, placementId);
    }

    public override void LoadInterstitial(VrelMonetizationAdsBidModel bid)
    {
        var unit = bid.PlacementId ?? string.Empty;
        Sdk.LoadBidInterstitialVideoPlugins([unit]);
        Sdk.RequestBidInterstitialVideo(unit, bid.Payload);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, unit);
    }

    public override bool CanShowInterstitial(string placementId) => Sdk.IsInterstitialVideoReady(placementId) || Sdk.IsBidInterstitialVideoReady(placementId);

    public override void ShowInterstitial(string placementId)
    {
        // The show is announced before the SDK is called, since the shown and failed events find
        // their unit through ShowingId.
        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        if (Sdk.IsInterstitialVideoReady(placementId))
            Sdk.ShowInterstitialVideo(placementId);
        else if (Sdk.IsBidInterstitialVideoReady(placementId))
            Sdk.ShowBidInterstitialVideo(placementId);
        else
            NothingToShow(VrelMonetizationAdsFormat.interstitials, placementId);
    }
}
