/*
 * Connects the Vungle SDK to the mediation base class for videos and interstitials. Init calls
 * collect ids and an app id, and the first with a usable app id subscribes to the events and
 * starts the SDK. Playable events end the loads, started and finished events report the show, and
 * each format's loading marks keep an id from being requested twice. Events may come on the
 * network's thread, so the id collections are locked and the close flags are volatile. The flags
 * link a show, its finished event and its watchdog.
 */
using System.Collections;
using Spotters.Engine;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// Vungle: four notices by placement id. Placements that turn playable before the start are reported loaded once
/// it is. Every started ad arms a 0.1-s close watchdog in game time; one that fires (no finished notice) closes the
/// ad itself and refuses Vungle for the rest of the run. The watchdog only counts while the game runs: under the
/// ad the game's frames stand still, so a normal show's finish, which comes with the close, always beats it.
/// </summary>
public sealed class VrelAdVungleTurk : VrelAdTurk
{
    /// <summary>
    /// Waited through WaitForSeconds by both watchdogs.
    /// </summary>
    public const float CloseWatchdogSeconds = 0.1f;

    private readonly List<string> mAllVideoPlacementIds = [];
    /// <summary>
    /// Ids requested and not yet answered. LoadVideo adds them and PlayableState takes them out;
    /// CanExplicitLoadVideo refuses an id while it is here.
    /// </summary>
    private readonly HashSet<string> mVideoLoadingIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Each id that turned playable before the start finished, held once, for
    /// onSDKInitialiationSuccess to report.
    /// </summary>
    private readonly List<string> mVideoAdLoadedBeforeInit = [];
    private readonly List<string> mAllInterstitialPlacementIds = [];
    private readonly List<string> mInterstitialLoaingIds = [];
    private readonly List<string> mInterstitialAdLoadedBeforeInit = [];
    private readonly object _lock = new();
    private readonly Func<SimVungle> _sdk;
    private SimVungle? _vungle;
    /// <summary>
    /// Null until mInitSDK has run; the started handler then skips the watchdog.
    /// </summary>
    private UnityAdSDKInitializtionCoordinator? _coordinator;
    private string mSDKAppId = string.Empty;
    /// <summary>
    /// Nothing sets it back to false, and it stops loads and shows of both formats, not only the
    /// one that failed to close.
    /// </summary>
    private volatile bool mAdCloseExceptionHappened;
    /// <summary>
    /// False from the start of a show until its finished event. That event sets it, possibly on
    /// another thread than the watchdog that reads it, hence volatile.
    /// </summary>
    private volatile bool mVideoAdCloseNormally;
    private volatile bool mInterstitialAdCloseNormally;

    public VrelAdVungleTurk()
        : this(static () => new SimVungle(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.vungle))))
    {
    }

    public VrelAdVungleTurk(Func<SimVungle> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.vungle;

    private SimVungle Sdk => _vungle ??= _sdk();

    /// <summary>A watchdog found a show without its finished notice; Vungle serves nothing more this run.</summary>
    public bool AdCloseExceptionHappened => mAdCloseExceptionHappened;

    public override string GetSdkVersion() => Sdk.VersionInfo;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) => InitFormat(settings, placementIds, mAllVideoPlacementIds);

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) =>
        InitFormat(settings, placementIds, mAllInterstitialPlacementIds);

    private void InitFormat(VrelMonetizationAdsInitializationSDK? settings, List<string>? ids, List<string> list)
    {
        // The ids are kept even when the settings are null, so a later Init call that does start
        // the SDK passes them along.
        if (ids is not null)
        {
            lock (_lock)
                list.AddRange(ids);
        }

        if (settings is null)
            return;
        // The latest non-empty app id replaces an earlier one, but this matters only until the SDK
        // has started.
        if (!string.IsNullOrEmpty(settings.app_id))
            mSDKAppId = settings.app_id;
        mInitSDK();
    }

    private void mInitSDK()
    {
        // Without an app id the start flag stays unset, so a later Init call can still start the
        // SDK.
        if (_hasSDKStartInitialize || string.IsNullOrEmpty(mSDKAppId))
            return;
        _hasSDKStartInitialize = true;
        // The handlers go on before Init, since placements may turn playable while the start is
        // still under way.
        mConfigAdEventHandler();
        Sdk.UpdateConsentStatus("accepted", "1.0");
        string[] ids;
        // Copied inside the lock so that Init gets a fixed list and runs without the lock held.
        lock (_lock)
            ids = [.. mAllVideoPlacementIds, .. mAllInterstitialPlacementIds];
        Sdk.Init(mSDKAppId, ids);

        // Caught here, on the main thread: the started notice that arms the watchdog comes on the network's.
        _coordinator = UnityAdSDKInitializtionCoordinator.Instance;
        _coordinator.AddApplicationPauseHandler(handleApplicationPause);
    }

    private void mConfigAdEventHandler()
    {
        Sdk.OnInitializeEvent += onSDKInitialiationSuccess;
        Sdk.AdPlayableEvent += onAdPlayableStateUpdate;
        Sdk.OnAdStartEvent += onAdStarted;
        Sdk.OnAdFinishEvent += onAdFinished;
    }

    /// <summary>
    /// Passes the application's pause and resume to the SDK; mInitSDK registers it once with the
    /// coordinator.
    /// </summary>
    public void handleApplicationPause(bool paused)
    {
        if (paused)
            Sdk.OnPause();
        else
            Sdk.OnResume();
    }

    // The initialised notice comes on the network's thread; the base's start is a main-thread call.
    public void onSDKInitialiationSuccess() => MainThreadQueue.Enqueue(() =>
    {
        // The start is reported first, so the loads below are announced for a platform the base
        // already knows to be running.
        OnPlatformInitialized(true);
        string[] videos, interstitials;
        // The lists are copied so that the reports run outside the lock, and an id added meanwhile
        // cannot disturb the loops.
        lock (_lock)
        {
            videos = [.. mVideoAdLoadedBeforeInit];
            interstitials = [.. mInterstitialAdLoadedBeforeInit];
        }

        foreach (var id in videos)
            OnRequestFinish(VrelMonetizationAdsFormat.video, id, true, null);
        foreach (var id in interstitials)
            OnRequestFinish(VrelMonetizationAdsFormat.interstitials, id, true, null);
    });

    public void onAdPlayableStateUpdate(string id, bool playable)
    {
        // One event serves both formats, each with its own collections. Contains and Remove go in
        // as delegates because one loading collection is a set and the other a list.
        PlayableState(VrelMonetizationAdsFormat.video, id, playable, mAllVideoPlacementIds, mVideoLoadingIds.Contains, mVideoLoadingIds.Remove, mVideoAdLoadedBeforeInit);
        PlayableState(VrelMonetizationAdsFormat.interstitials, id, playable, mAllInterstitialPlacementIds, mInterstitialLoaingIds.Contains, mInterstitialLoaingIds.Remove,
            mInterstitialAdLoadedBeforeInit);
    }

    private void PlayableState(VrelMonetizationAdsFormat format, string id, bool playable, List<string> configured, Func<string, bool> isLoading,
        Func<string, bool> removeLoading, List<string> beforeInit)
    {
        bool wasLoading;
        lock (_lock)
        {
            if (string.IsNullOrEmpty(id) || !configured.Contains(id))
                return;
            // Read together with the configured test under one lock, then used to choose the
            // outcome and to decide whether a mark must be cleared.
            wasLoading = isLoading(id);
        }

        // Playable after the start is a finished load, even if no load was marked; playable before
        // it is put aside. Not playable is a failed load only for an id that was loading. For an
        // idle id, such as one whose ad was just used up, it means nothing and the method returns.
        if (playable && IsPlatformInitialized)
            OnRequestFinish(format, id, true, null);
        else if (playable)
        {
            lock (_lock)
            {
                if (!beforeInit.Contains(id))
                    beforeInit.Add(id);
            }
        }
        else if (wasLoading)
            OnRequestFinish(format, id, false, "load fail");
        else
            return;

        // Reached by each outcome that answers a load, including one put aside before the start,
        // so the id can be requested again.
        if (wasLoading)
        {
            lock (_lock)
                removeLoading(id);
        }
    }

    public void onAdStarted(string id)
    {
        if (IsConfigured(mAllVideoPlacementIds, id))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.video, id, null);
            // A video's impression is reported with false because its reward is not known until
            // the finish; an interstitial has none to wait for and gets true.
            OnAdsDidImpression(VrelMonetizationAdsFormat.video, id, false);
            // The watchdog starts with the ad itself, not with the request to play, so a slow
            // start does not count against it.
            _coordinator?.BeginCoroutine(checkWhetherVideoCloseNormally(id));
        }

        if (IsConfigured(mAllInterstitialPlacementIds, id))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, id, null);
            OnAdsDidImpression(VrelMonetizationAdsFormat.interstitials, id, true);
            _coordinator?.BeginCoroutine(checkWhetherInterstitialCloseNormally(id));
        }
    }

    public void onAdFinished(string id, SimVungleAdFinished info)
    {
        if (IsConfigured(mAllVideoPlacementIds, id))
        {
            // Set before the reports below, so the watchdog already sees a normal close while they
            // run.
            mVideoAdCloseNormally = true;
            // The SDK tells of a click only in the finish data, so it is reported here, ahead of
            // the finish.
            if (info.WasCallToActionClicked)
                OnAdsDidClick(VrelMonetizationAdsFormat.video, id);
            // A video pays its reward only for a completed view; an interstitial's finish is
            // reported with true whatever the view.
            OnAdsDidFinish(VrelMonetizationAdsFormat.video, id, info.IsCompletedView);
        }

        if (IsConfigured(mAllInterstitialPlacementIds, id))
        {
            mInterstitialAdCloseNormally = true;
            if (info.WasCallToActionClicked)
                OnAdsDidClick(VrelMonetizationAdsFormat.interstitials, id);
            OnAdsDidFinish(VrelMonetizationAdsFormat.interstitials, id, true);
        }
    }

    public IEnumerator checkWhetherVideoCloseNormally(string id)
    {
        yield return new WaitForSeconds(CloseWatchdogSeconds);
        // A flag still false after the wait means no finished event came. The ad is then ended
        // without a reward, so the game is not left waiting for its close.
        if (!mVideoAdCloseNormally)
        {
            mAdCloseExceptionHappened = true;
            OnAdsDidFinish(VrelMonetizationAdsFormat.video, id, false);
        }
    }

    public IEnumerator checkWhetherInterstitialCloseNormally(string id)
    {
        yield return new WaitForSeconds(CloseWatchdogSeconds);
        if (!mInterstitialAdCloseNormally)
        {
            mAdCloseExceptionHappened = true;
            // Ends with true, as the normal interstitial finish does, since there is no reward to
            // withhold.
            OnAdsDidFinish(VrelMonetizationAdsFormat.interstitials, id, true);
        }
    }

    private bool IsConfigured(List<string> list, string id)
    {
        // The list is searched under the lock because Init calls may still be adding ids while
        // events arrive.
        lock (_lock)
            return !string.IsNullOrEmpty(id) && list.Contains(id);
    }

    public override bool CanExplicitLoadVideo(string placementId)
    {
        // Refused for an empty id, after a failed close, or when an ad is already available. The
        // SDK is asked outside the lock.
        if (string.IsNullOrEmpty(placementId) || mAdCloseExceptionHappened || Sdk.IsAdvertAvailable(placementId))
            return false;
        lock (_lock)
            return !mVideoLoadingIds.Contains(placementId);
    }

    public override void LoadVideo(string placementId)
    {
        // Marked before LoadAd, so that an unplayable answer raised during the call is taken as
        // this load's failure and not ignored.
        lock (_lock)
            mVideoLoadingIds.Add(placementId);
        Sdk.LoadAd(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    public override bool CanPlayVideo(string placementId) => Playable(placementId);

    public override void ShowVideo(string placementId)
    {
        if (!Playable(placementId))
        {
            // A null id becomes empty text here, because Playable turns null away but the report
            // still needs an id.
            OnAdsWillShow(VrelMonetizationAdsFormat.video, placementId ?? string.Empty, "not playable");
            return;
        }

        // Reset before PlayAd. A true left over from the previous video would make the watchdog
        // pass a show that had no finished event.
        mVideoAdCloseNormally = false;
        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        Sdk.PlayAd(placementId);
    }

    public override bool CanExplicitLoadInterstitial(string placementId)
    {
        if (string.IsNullOrEmpty(placementId) || mAdCloseExceptionHappened || Sdk.IsAdvertAvailable(placementId))
            return false;
        lock (_lock)
            return !mInterstitialLoaingIds.Contains(placementId);
    }

    public override void LoadInterstitial(string placementId)
    {
        // The interstitial's own mark; a video load of the same id is tracked apart and does not
        // block it.
        lock (_lock)
            mInterstitialLoaingIds.Add(placementId);
        Sdk.LoadAd(placementId);
        OnRequestBegin(VrelMonetizationAdsFormat.interstitials, placementId);
    }

    public override bool CanShowInterstitial(string placementId) => Playable(placementId);

    public override void ShowInterstitial(string placementId)
    {
        if (!Playable(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, placementId ?? string.Empty, "not playable");
            return;
        }

        mInterstitialAdCloseNormally = false;
        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        // The format is passed here, while the video show leaves it to the SDK's default.
        Sdk.PlayAd(placementId, SimAdFormat.Interstitial);
    }

    /// <summary>
    /// Tested in this order so that the SDK is not asked about an empty id or after a failed close.
    /// </summary>
    private bool Playable(string? placementId) => !string.IsNullOrEmpty(placementId) && !mAdCloseExceptionHappened && Sdk.IsAdvertAvailable(placementId);
}
