/*
 * Turns AppLovin's event texts into per-format reports, remembering which zone is loading and
 * which is playing because the texts do not say. mInitSDK registers three handlers with the
 * coordinator, one per format, and each text can concern any of them, so the handlers test their
 * own state before acting on a shared one such as CLICKED. Loads set the loading zone, shows set
 * the playing zone, and the matching texts clear them. Banners keep no zone here and ask the base
 * class instead. Full-screen shows also start a coroutine that reports a start that never came.
 */
using System.Collections;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// AppLovin: its happenings come as event texts without a zone, through the SDK coordinator on the main thread,
/// so the adapter holds at most one zone in request and one on screen per format (its request cap of one keeps
/// the mediation to that) and fills the zone in itself. A full-screen ad that fails to start raises no text at all:
/// a show not begun within the mediation's show guard, counted in game time (which stands still under an ad), is
/// reported as a refused start, or the game would wait for it forever.
/// </summary>
public sealed class VrelAdApplovinTurk : VrelAdTurk
{
    public const float StartWatchdogSeconds = (float)VrelMonetizationAdsManager.ShowGuardSeconds;

    private readonly Func<SimAppLovin> _sdk;
    private SimAppLovin? _applovin;

    private bool mIsSDKInitlized;
    /// <summary>
    /// The zone whose load is unanswered, or empty when none is. CanExplicitLoadVideo reads it as
    /// the busy mark, so a load answer must clear it.
    /// </summary>
    private string mVideoLastLoadingZoneId = string.Empty;
    /// <summary>
    /// The zone on screen. It outlives mVideoIsPlaying: VIDEOSTOPPED clears the flag, but
    /// HIDDENREWARDED still needs the zone to report the finish.
    /// </summary>
    private string mVideoLastPlayingZoneId = string.Empty;
    private readonly List<string> mVideoAllZoneIds = [];
    private bool mVideoIsPlaying;
    /// <summary>
    /// Starts true with each show and turns false on an early close or a reward timeout, so silence
    /// about the reward counts as earned.
    /// </summary>
    private bool mVideoShouldGiveReward;
    private string mInterstitialLastLoadingZoneId = string.Empty;
    private string mInterstitialLastPlayingZoneId = string.Empty;
    private readonly List<string> mInterstitialAllZoneIds = [];
    private bool mInterstitialIsPlaying;
    /// <summary>
    /// Set by a click on the showing banner and cleared when a banner is shown or destroyed. While
    /// it is set, HIDDENBANNER is not taken as the end of the banner.
    /// </summary>
    private bool _hasClickedBanner;

    // Per format: the show a watchdog belongs to, and whether that show began.
    private int _videoShow;
    private bool _videoBegan;
    private int _interstitialShow;
    private bool _interstitialBegan;

    public VrelAdApplovinTurk()
        : this(static () => new SimAppLovin(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.applovin)), FindReceiver))
    {
    }

    public VrelAdApplovinTurk(Func<SimAppLovin> sdk) => _sdk = sdk;

    /// <summary>The scene object AppLovin's texts go to: the SDK coordinator's, by its name.</summary>
    public static Action<string>? FindReceiver(string objectName)
    {
        // Names are compared exactly, case included; any other name gets null instead of a
        // receiver.
        var coordinator = UnityAdSDKInitializtionCoordinator.Instance;
        return string.Equals(coordinator.gameObject.name, objectName, StringComparison.Ordinal) ? coordinator.onAppLovinEventReceived : null;
    }

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.applovin;

    /// <summary>
    /// Each read builds a new dictionary, so changing the returned one does not alter the cap.
    /// </summary>
    public override Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => new()
    {
        [VrelMonetizationAdsFormat.video] = 1,
        [VrelMonetizationAdsFormat.interstitials] = 1,
        [VrelMonetizationAdsFormat.banner] = 1,
    };

    private SimAppLovin Sdk => _applovin ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override string? GetBidToken() => Sdk.GetBidToken();

    /// <summary>Whether this run is a development build: logging and test ads follow it.</summary>
    public static bool IsDebugBuild => VrelAPIBaseHelper.IsDevelopmentBuild;

    private static string Flag(bool on) => on ? "true" : "false";

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        mVideoAllZoneIds.AddRange(placementIds);
        if (settings is not null)
            mInitSDK(settings.app_id);
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        mInterstitialAllZoneIds.AddRange(placementIds);
        if (settings is not null)
            mInitSDK(settings.app_id);
    }

    public override void InitBanner(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        if (settings is not null)
            mInitSDK(settings.app_id);
    }

    /// <summary>
    /// Runs its setup once for all three formats. An empty key is logged and leaves mIsSDKInitlized
    /// false, so a later format with a key can still start the SDK; the early return keeps the
    /// handlers from being registered twice, which would double each report.
    /// </summary>
    private void mInitSDK(string? sdkKey)
    {
        if (mIsSDKInitlized)
            return;
        if (string.IsNullOrEmpty(sdkKey))
        {
            VrelAdDebug.LogError(VrelMonetizationAdsFormat.video, Platform, "app key is empty");
            return;
        }

        Sdk.SetSdkKey(sdkKey);
        Sdk.InitializeSdk();
        Sdk.SetVerboseLoggingOn(Flag(IsDebugBuild));
        Sdk.SetHasUserConsent("true");
        var coordinator = UnityAdSDKInitializtionCoordinator.Instance;
        // The SDK is given the coordinator's object name, the same name FindReceiver compares
        // against; the two must agree or the event texts reach no handler.
        Sdk.SetUnityAdListener(coordinator.gameObject.name);
        Sdk.SetTestAdsEnabled(Flag(IsDebugBuild));
        coordinator.AddApplovinEventsObserver(handleAppLovinVideoEventReceived);
        coordinator.AddApplovinEventsObserver(HandleAppLovinInterstitialEventReceived);
        coordinator.AddApplovinEventsObserver(HandleAppLovinBannerEventReceived);
        // Set only after the listener and handlers are in place, and before the report, so a load
        // started from that report can already receive its answer.
        mIsSDKInitlized = true;
        OnPlatformInitialized(true);
    }

    // ---- Video.
    public override bool CanExplicitLoadVideo(string placementId) => string.IsNullOrEmpty(mVideoLastLoadingZoneId) && !string.IsNullOrEmpty(placementId);

    public override void LoadVideo(string placementId)
    {
        // Remembered before the SDK call, so that an answer arriving at once already finds its
        // zone.
        mVideoLastLoadingZoneId = placementId;
        Sdk.LoadIncentInterstitial(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    /// <summary>
    /// The bid variant shares the loading slot with the plain one, and its answer comes through the
    /// same texts. A missing placement id or payload becomes an empty string.
    /// </summary>
    public override void LoadVideo(VrelMonetizationAdsBidModel bid)
    {
        var zone = bid.PlacementId ?? string.Empty;
        mVideoLastLoadingZoneId = zone;
        Sdk.LoadIncentInterstitialForBid(zone, bid.Payload ?? string.Empty);
        OnRequestBegin(VrelMonetizationAdsFormat.video, zone);
    }

    /// <summary>
    /// An ad may have been loaded plainly or for a bid, and the SDK keeps separate readiness checks
    /// for them; either one will do.
    /// </summary>
    public override bool CanPlayVideo(string placementId) =>
        !string.IsNullOrEmpty(placementId) && (Sdk.IsIncentInterstitialReady(placementId) || Sdk.IsIncentInterstitialReadyForBid(placementId));

    public override void ShowVideo(string placementId)
    {
        if (!CanPlayVideo(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.video, placementId, "not playable");
            return;
        }

        // Playing flag, reward and zone are set before the SDK is called, because VIDEOBEGAN is
        // ignored unless the flag is already up.
        mVideoIsPlaying = true;
        mVideoShouldGiveReward = true;
        mVideoLastPlayingZoneId = placementId;
        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        _videoBegan = false;
        // Each show takes a new number, which lets its watchdog recognise whether it is still the
        // latest show.
        WatchStart(VrelMonetizationAdsFormat.video, ++_videoShow);
        // A plainly loaded ad goes first; the bid ad is shown only when no plain one is ready,
        // which CanPlayVideo has already established.
        if (Sdk.IsIncentInterstitialReady(placementId))
            Sdk.ShowRewardedInterstitial(placementId);
        else
            Sdk.ShowRewardedInterstitialForBid(placementId);
    }

    private void WatchStart(VrelMonetizationAdsFormat format, int show) =>
        UnityAdSDKInitializtionCoordinator.Instance.BeginCoroutine(CheckStarted(format, show));

    /// <summary>
    /// Waits out the guard time, then reports a refused start if the show is still the latest,
    /// still marked as playing and has not begun. If show 1 ends and show 2 starts within the wait,
    /// the first watchdog wakes with 1 against a counter of 2 and leaves show 2 alone.
    /// </summary>
    private IEnumerator CheckStarted(VrelMonetizationAdsFormat format, int show)
    {
        yield return new WaitForSeconds(StartWatchdogSeconds);
        string zone;
        if (format == VrelMonetizationAdsFormat.video)
        {
            if (show != _videoShow || !mVideoIsPlaying || _videoBegan)
                yield break;
            // The state is cleared before the report, so a VIDEOBEGAN that arrives late is ignored
            // and cannot report a start after the refusal.
            mVideoIsPlaying = false;
            zone = mVideoLastPlayingZoneId;
            mVideoLastPlayingZoneId = string.Empty;
        }
        else
        {
            if (show != _interstitialShow || !mInterstitialIsPlaying || _interstitialBegan)
                yield break;
            // Clearing the zone as well matters here: CanShowInterstitial refuses every
            // interstitial while one is recorded as playing.
            mInterstitialIsPlaying = false;
            zone = mInterstitialLastPlayingZoneId;
            mInterstitialLastPlayingZoneId = string.Empty;
        }

        OnAdsWillShow(format, zone, "not playable");
    }

    /// <summary>
    /// Acts on the first fragment found in the text, matching case exactly. The interstitial
    /// handler gets the same texts, so VIDEOBEGAN and CLICKED count here only while a video is
    /// marked as playing.
    /// </summary>
    public void handleAppLovinVideoEventReceived(string evt)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.video;
        if (Has(evt, "LOADEDREWARDED"))
        {
            var zone = mVideoLastLoadingZoneId;
            // Emptied before the report, so a load started from within it is allowed and its zone
            // is not wiped afterwards.
            mVideoLastLoadingZoneId = string.Empty;
            OnRequestFinish(f, zone, true, null);
        }
        else if (Has(evt, "LOADREWARDEDFAILED"))
        {
            var zone = mVideoLastLoadingZoneId;
            mVideoLastLoadingZoneId = string.Empty;
            OnRequestFinish(f, zone, false, evt);
        }
        else if (Has(evt, "DISPLAYEDREWARDED"))
        {
        }
        else if (Has(evt, "VIDEOBEGAN"))
        {
            if (mVideoIsPlaying)
            {
                // Tells the watchdog that the show started. The impression goes out at the start
                // too, with the reward flag as it stands, normally still true from ShowVideo.
                _videoBegan = true;
                OnAdsWillShow(f, mVideoLastPlayingZoneId, null);
                OnAdsDidImpression(f, mVideoLastPlayingZoneId, mVideoShouldGiveReward);
            }
        }
        else if (Has(evt, "VIDEOSTOPPED"))
        {
            // Only the playing flag falls. The zone stays for the finish, and clicks after this
            // point are no longer reported for the video.
            mVideoIsPlaying = false;
        }
        else if (Has(evt, "CLICKED"))
        {
            if (mVideoIsPlaying)
                OnAdsDidClick(f, mVideoLastPlayingZoneId);
        }
        else if (Has(evt, "HIDDENREWARDED"))
        {
            // The ad has left the screen, which is where the finish is reported. By now the reward
            // texts have had their say: a video closed early finishes with false, one with no word
            // about its reward with true.
            mVideoIsPlaying = false;
            var zone = mVideoLastPlayingZoneId;
            mVideoLastPlayingZoneId = string.Empty;
            OnAdsDidFinish(f, zone, mVideoShouldGiveReward);
        }
        else if (Has(evt, "REWARDAPPROVED"))
        {
            mVideoShouldGiveReward = true;
        }
        else if (Has(evt, "USERCLOSEDEARLY") || Has(evt, "REWARDTIMEOUT"))
        {
            mVideoShouldGiveReward = false;
        }
    }

    // ---- Interstitials.
    public override bool CanExplicitLoadInterstitial(string placementId) => !string.IsNullOrEmpty(placementId) && string.IsNullOrEmpty(mInterstitialLastLoadingZoneId);

    /// <summary>
    /// Works like LoadVideo with its own loading slot, so one video and one interstitial may be
    /// loading at the same time.
    /// </summary>
    public override void LoadInterstitial(string placementId)
    {
        mInterstitialLastLoadingZoneId = placementId;
        Sdk.PreloadInterstitial(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, placementId);
    }

    public override void LoadInterstitial(VrelMonetizationAdsBidModel bid)
    {
        var zone = bid.PlacementId ?? string.Empty;
        mInterstitialLastLoadingZoneId = zone;
        Sdk.LoadInterstitialForBid(zone, bid.Payload ?? string.Empty);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, zone);
    }

    /// <summary>
    /// Besides a ready ad, plain or for a bid, this requires that no interstitial is recorded as
    /// playing. The zone is kept from the show to HIDDENINTER or the watchdog, so a second show in
    /// between is refused.
    /// </summary>
    public override bool CanShowInterstitial(string placementId) =>
        !string.IsNullOrEmpty(placementId) && string.IsNullOrEmpty(mInterstitialLastPlayingZoneId)
        && (Sdk.HasPreloadedInterstitial(placementId) || Sdk.HasPreloadedInterstitialForBid(placementId));

    public override void ShowInterstitial(string placementId)
    {
        if (!CanShowInterstitial(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, placementId, "not playable");
            return;
        }

        // Set up before the SDK call for the same reason as in ShowVideo: the handler trusts only
        // a show already marked as playing.
        mInterstitialIsPlaying = true;
        mInterstitialLastPlayingZoneId = placementId;
        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        _interstitialBegan = false;
        WatchStart(VrelMonetizationAdsFormat.interstitials, ++_interstitialShow);
        Sdk.ShowInterstitial(placementId);
    }

    /// <summary>
    /// The interstitial counterpart of the video handler, with its own load and close texts. It has
    /// no reward to track, so impression and finish always report true.
    /// </summary>
    public void HandleAppLovinInterstitialEventReceived(string evt)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.interstitials;
        if (Has(evt, "LOADEDINTER"))
        {
            var zone = mInterstitialLastLoadingZoneId;
            mInterstitialLastLoadingZoneId = string.Empty;
            OnRequestFinish(f, zone, true, null);
        }
        else if (Has(evt, "LOADINTERFAILED"))
        {
            var zone = mInterstitialLastLoadingZoneId;
            mInterstitialLastLoadingZoneId = string.Empty;
            OnRequestFinish(f, zone, false, evt);
        }
        else if (Has(evt, "VIDEOBEGAN"))
        {
            if (mInterstitialIsPlaying)
            {
                _interstitialBegan = true;
                OnAdsWillShow(f, mInterstitialLastPlayingZoneId, null);
                OnAdsDidImpression(f, mInterstitialLastPlayingZoneId, true);
            }
        }
        else if (Has(evt, "VIDEOSTOPPED"))
        {
            // The zone is deliberately not cleared with the flag: HIDDENINTER still has to report
            // it, and until then CanShowInterstitial keeps refusing.
            mInterstitialIsPlaying = false;
        }
        else if (Has(evt, "DISPLAYEDINTER"))
        {
        }
        else if (Has(evt, "CLICKED"))
        {
            if (mInterstitialIsPlaying)
                OnAdsDidClick(f, mInterstitialLastPlayingZoneId);
        }
        else if (Has(evt, "HIDDENINTER"))
        {
            mInterstitialIsPlaying = false;
            var zone = mInterstitialLastPlayingZoneId;
            mInterstitialLastPlayingZoneId = string.Empty;
            OnAdsDidFinish(f, zone, true);
        }
    }

    // ---- Banner.
    public override bool CanExplicitLoadBanner(string placementId) => !IsLoading(VrelMonetizationAdsFormat.banner) && !IsShowing(VrelMonetizationAdsFormat.banner);

    public override void LoadBanner(string placementId)
    {
        // The position is set before the load, in both the plain and the bid variant, so that the
        // banner is placed at the bottom centre.
        Sdk.SetAdPosition("center", "bottom");
        Sdk.LoadBanner(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.banner, placementId);
    }

    public override void LoadBanner(VrelMonetizationAdsBidModel bid)
    {
        var zone = bid.PlacementId ?? string.Empty;
        Sdk.SetAdPosition("center", "bottom");
        Sdk.LoadBannerForBid(zone, bid.Payload ?? string.Empty);
        OnRequestBegin(VrelMonetizationAdsFormat.banner, zone);
    }

    /// <summary>
    /// No check is made beforehand; a banner that cannot be displayed is reported by the
    /// DISPLAYFAILED text instead.
    /// </summary>
    public override bool CanShowBanner(string placementId) => true;

    public override void ShowBanner(string placementId)
    {
        _hasClickedBanner = false;
        // Announced before the SDK call. The start and impression follow only when DISPLAYEDBANNER
        // arrives, and that text is acted on only while the base class counts a banner as showing.
        OnAdsTryToShow(VrelMonetizationAdsFormat.banner, placementId);
        Sdk.ShowBanner(placementId);
    }

    public override void DestroyBanner(string placementId, string? message)
    {
        _hasClickedBanner = false;
        Sdk.HideBanner();
        OnAdsDidFinishDestroy(VrelMonetizationAdsFormat.banner, placementId, message);
    }

    public void HandleAppLovinBannerEventReceived(string evt)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.banner;
        var loadingIds = LoadingIds(f);
        // At most one banner load is open, so the first id is the one being answered; with none
        // open the zone is empty.
        var loadingZone = loadingIds.Count > 0 ? loadingIds[0] : string.Empty;
        var showingZone = ShowingId(f) ?? string.Empty;
        var isShowing = IsShowing(f);
        var isLoading = IsLoading(f);
        if (Has(evt, "LOADEDBANNER"))
        {
            // A loaded text with no load open is ignored, so it does not count as the answer to a
            // request.
            if (isLoading)
                OnRequestFinish(f, loadingZone, true, null);
        }
        else if (Has(evt, "LOADBANNERFAILED"))
        {
            OnRequestFinish(f, loadingZone, false, evt);
        }
        else if (Has(evt, "OPENEDFULLSCREEN") || Has(evt, "CLOSEDFULLSCREEN") || Has(evt, "LEFTAPPLICATION"))
        {
        }
        else if (Has(evt, "DISPLAYFAILED"))
        {
            if (isShowing)
                OnAdsWillShow(f, showingZone, evt);
        }
        else if (Has(evt, "DISPLAYEDBANNER"))
        {
            if (isShowing)
            {
                OnAdsWillShow(f, showingZone, null);
                OnAdsDidImpression(f, showingZone, true);
            }
        }
        else if (Has(evt, "CLICKED"))
        {
            if (isShowing)
            {
                _hasClickedBanner = true;
                OnAdsDidClick(f, showingZone);
            }
        }
        else if (Has(evt, "HIDDENBANNER"))
        {
            // Hiding ends the banner only if it was not clicked since it was shown. After a click
            // the text is passed over and the banner stays current until it is destroyed.
            if (isShowing && !_hasClickedBanner)
                OnAdsDidFinish(f, showingZone, true);
        }
    }

    /// <summary>
    /// Looks for the fragment anywhere in the text, case included. A new fragment must not occur
    /// inside one tested for another event, or the earlier branch would take its texts.
    /// </summary>
    private static bool Has(string evt, string fragment) => evt.Contains(fragment, StringComparison.Ordinal);
}
