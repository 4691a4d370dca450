/*
 * Plays rewarded videos and interstitials through a single AdColony ad type, telling the two
 * formats apart only by the zone an ad names. InitVideo and InitInterstitial both feed mInitSDK,
 * which subscribes to the SDK's notices and then configures it. Ad notices are offered to both
 * formats, and the per-format handlers ignore a zone that is not configured for theirs. A loaded
 * ad waits in a locked store until it closes, expires or a request for its zone fails; the checks
 * and Show read it from there, and outcomes are reported through the inherited On... methods.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;
using static Spotters.Sdk.Ads.SimAdColony;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// AdColony: placements are its zones. It is configured once, with the zones of both full-screen formats, and
/// only after both formats were initialised; a game that configures only rewarded video never starts it.
/// </summary>
public sealed class VrelAdAdColonyTurk : VrelAdTurk
{
    /// <summary>
    /// Loaded ads by format and zone. The helper is also its own lock object: ad notices are
    /// handled on whatever thread the SDK raises them, while the checks and shows come from the
    /// mediation, so keep new accesses inside the lock too.
    /// </summary>
    private readonly VrelAdTurkMonetizationAdsStoreHelper<InterstitialAd, InterstitialAd> _adsStoreHelper = new();
    private bool _hasVideoStartInitialize;
    private bool _hasInterstitialStartInitialize;
    private readonly List<string> _initZoneIds = [];
    private readonly Func<SimAdColony> _sdk;
    private SimAdColony? _adColony;

    public VrelAdAdColonyTurk()
        : this(static () => new SimAdColony(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.adcolony))))
    {
    }

    public VrelAdAdColonyTurk(Func<SimAdColony> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.adcolony;

    /// <summary>
    /// Created at first use, so constructing the adapter with the default factory does not yet need
    /// a current World.
    /// </summary>
    private SimAdColony Sdk => _adColony ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        // Without an app id the format does not count as started and its zones are not gathered,
        // so the SDK stays unconfigured until a later call brings one.
        if (string.IsNullOrEmpty(settings?.app_id))
            return;
        _hasVideoStartInitialize = true;
        mInitSDK(settings.app_id, placementIds);
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        if (string.IsNullOrEmpty(settings?.app_id))
            return;
        _hasInterstitialStartInitialize = true;
        mInitSDK(settings.app_id, placementIds);
    }

    /// <summary>
    /// Gathers zones until both formats have started, then configures once. With video zones [A]
    /// and interstitial zones [B], the first call returns at the check holding [A], and the second
    /// configures with [A, B]; which format comes first makes no difference. The caller must set
    /// its own start flag before calling.
    /// </summary>
    private void mInitSDK(string appId, List<string> zoneIds)
    {
        _initZoneIds.AddRange(zoneIds);
        if (!_hasVideoStartInitialize || !_hasInterstitialStartInitialize || _hasSDKStartInitialize)
            return;
        _hasSDKStartInitialize = true;
        var debug = VrelAPIBaseHelper.IsDevelopmentBuild;
        var options = new AppOptions { DisableLogging = !debug, AdOrientation = "all", TestModeEnabled = debug, GdprRequired = false };
        // Initialisation succeeds when the SDK answers with at least one zone; an empty answer
        // reports failure. Only this notice is moved to the main thread. All subscriptions are
        // made before Configure, so nothing it raises can be missed.
        Sdk.OnConfigurationCompleted += zones => MainThreadQueue.Enqueue(() => OnPlatformInitialized(zones.Count > 0));
        Sdk.OnRequestInterstitial += ad =>
        {
            RequestSucceeded(VrelMonetizationAdsFormat.video, ad);
            RequestSucceeded(VrelMonetizationAdsFormat.interstitials, ad);
        };
        Sdk.OnRequestInterstitialFailedWithZone += zone =>
        {
            RequestFailed(VrelMonetizationAdsFormat.video, zone);
            RequestFailed(VrelMonetizationAdsFormat.interstitials, zone);
        };
        Sdk.OnOpened += ad =>
        {
            Opened(VrelMonetizationAdsFormat.video, ad);
            Opened(VrelMonetizationAdsFormat.interstitials, ad);
        };
        Sdk.OnClicked += ad =>
        {
            Clicked(VrelMonetizationAdsFormat.video, ad);
            Clicked(VrelMonetizationAdsFormat.interstitials, ad);
        };
        Sdk.OnClosed += ad =>
        {
            Closed(VrelMonetizationAdsFormat.video, ad);
            Closed(VrelMonetizationAdsFormat.interstitials, ad);
        };
        // An expiring ad only leaves the store. No outcome is reported, but CanExplicitLoad turns
        // true again, so the zone can be requested anew.
        Sdk.OnExpiring += ad =>
        {
            Forget(VrelMonetizationAdsFormat.video, ad.ZoneId);
            Forget(VrelMonetizationAdsFormat.interstitials, ad.ZoneId);
        };

        // The reward notice sets the flag whatever zone it names.
        Sdk.OnRewardGranted += (_, success, _, _) => _hasRewardedVideoReceivedReward = success;
        Sdk.Configure(appId, options, [.. _initZoneIds]);
    }

    private bool Configured(VrelMonetizationAdsFormat format, string zone) => HasConfigInPlacementIdList(format, zone);

    private InterstitialAd? Stored(VrelMonetizationAdsFormat format, string zone)
    {
        lock (_adsStoreHelper)
            return _adsStoreHelper.GetAd<InterstitialAd>(format, zone);
    }

    private void Forget(VrelMonetizationAdsFormat format, string zone)
    {
        lock (_adsStoreHelper)
            _adsStoreHelper.RemoveAdAtPlacementId(format, zone);
    }

    private void RequestSucceeded(VrelMonetizationAdsFormat format, InterstitialAd ad)
    {
        if (!Configured(format, ad.ZoneId))
            return;
        lock (_adsStoreHelper)
            _adsStoreHelper.SaveAd(format, ad.ZoneId, ad);
        OnRequestFinish(format, ad.ZoneId, true, null);
    }

    private void RequestFailed(VrelMonetizationAdsFormat format, string zone)
    {
        if (!Configured(format, zone))
            return;
        Forget(format, zone);
        OnRequestFinish(format, zone, false, "load failed");
    }

    private void Opened(VrelMonetizationAdsFormat format, InterstitialAd ad)
    {
        if (Configured(format, ad.ZoneId))
            OnAdsWillShow(format, ad.ZoneId, null);
    }

    private void Clicked(VrelMonetizationAdsFormat format, InterstitialAd ad)
    {
        if (Configured(format, ad.ZoneId))
            OnAdsDidClick(format, ad.ZoneId);
    }

    private void Closed(VrelMonetizationAdsFormat format, InterstitialAd ad)
    {
        if (!Configured(format, ad.ZoneId))
            return;
        // Dropped before the notices go out, so code reacting to them already finds the zone free
        // to load.
        Forget(format, ad.ZoneId);
        // An interstitial always counts as rewarded; a video does so only if the reward notice
        // arrived before the close. The impression is reported here rather than at opening,
        // together with the finish, so both carry the same answer.
        var reward = format != VrelMonetizationAdsFormat.video || _hasRewardedVideoReceivedReward;
        OnAdsDidImpression(format, ad.ZoneId, reward);
        OnAdsDidFinish(format, ad.ZoneId, reward);
    }

    /// <summary>
    /// True also while a request is running, because an ad enters the store only once it has
    /// loaded.
    /// </summary>
    private bool CanExplicitLoad(VrelMonetizationAdsFormat format, string zone) => Stored(format, zone) is null;

    private void Load(VrelMonetizationAdsFormat format, string zone)
    {
        Sdk.RequestInterstitialAd(zone, new AdOptions { ShowPrePopup = false, ShowPostPopup = false });
        OnRequestBegin(format, zone);
    }

    /// <summary>
    /// A check with a side effect: an expired ad is removed and logged, so asking whether a zone
    /// can play may also make it loadable again.
    /// </summary>
    private bool IsValid(VrelMonetizationAdsFormat format, string zone)
    {
        if (Stored(format, zone) is not { } ad)
            return false;
        if (!ad.Expired)
            return true;
        Forget(format, zone);
        DebugEventLogManager.Instance.LogDebugInfo(format, string.Format(CultureInfo.InvariantCulture, "cannot play adcolony {0}, because it has Expired", zone));
        return false;
    }

    private void Show(VrelMonetizationAdsFormat format, string zone)
    {
        // The ad is read a second time because the store lock is released between the two calls,
        // and an expiry or close notice may have emptied the slot meanwhile.
        if (!IsValid(format, zone) || Stored(format, zone) is not { } ad)
        {
            OnAdsWillShow(format, zone, "not playable");
            return;
        }

        // Cleared before each video, or a reward earned in the previous one would be paid out
        // again when this one closes.
        if (format == VrelMonetizationAdsFormat.video)
            _hasRewardedVideoReceivedReward = false;
        OnAdsTryToShow(format, zone);
        Sdk.ShowAd(ad);
    }

    public override bool CanExplicitLoadVideo(string placementId) => CanExplicitLoad(VrelMonetizationAdsFormat.video, placementId);

    public override void LoadVideo(string placementId) => Load(VrelMonetizationAdsFormat.video, placementId);

    public override bool CanPlayVideo(string placementId) => IsValid(VrelMonetizationAdsFormat.video, placementId);

    public override void ShowVideo(string placementId) => Show(VrelMonetizationAdsFormat.video, placementId);

    public override bool CanExplicitLoadInterstitial(string placementId) => CanExplicitLoad(VrelMonetizationAdsFormat.interstitials, placementId);

    public override void LoadInterstitial(string placementId) => Load(VrelMonetizationAdsFormat.interstitials, placementId);

    public override bool CanShowInterstitial(string placementId) => IsValid(VrelMonetizationAdsFormat.interstitials, placementId);

    public override void ShowInterstitial(string placementId) => Show(VrelMonetizationAdsFormat.interstitials, placementId);
}
