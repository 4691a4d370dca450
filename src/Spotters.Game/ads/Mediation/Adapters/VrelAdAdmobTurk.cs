/*
 * Serves rewarded videos, interstitials and banners, giving each load its own SDK object. The
 * three Init methods share mInitSDK, which starts the SDK at the first call with an app id. A load
 * creates the object, binds its notices, keeps it under its ad unit id and only then requests it.
 * Full-screen ads are kept in the store helper and banners in mBannerAds, each behind its own
 * lock, until they fail, close or are replaced. The notices turn SDK events into the inherited
 * On... reports, and the show methods look the kept object up again.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;
using Spotters.Sdk.Device;
using static Spotters.Sdk.Ads.SimGoogleMobileAds;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// Google Mobile Ads: one ad object per request, its notices bound to closures carrying the ad unit id; every
/// request names this device as a test device in a development build, else carries the child-directed tag.
/// </summary>
public sealed class VrelAdAdmobTurk : VrelAdTurk
{
    private readonly VrelAdTurkMonetizationAdsStoreHelper<RewardedAd, InterstitialAd> _adsStoreHelper = new();
    /// <summary>
    /// The current view for each ad unit id, from the start of its load until it fails, closes, is
    /// replaced or is destroyed. Used only under a lock on the dictionary itself.
    /// </summary>
    private readonly Dictionary<string, BannerView> mBannerAds = new(StringComparer.Ordinal);
    private readonly List<string> mAllBannerAdUnitIds = [];
    private readonly Func<SimGoogleMobileAds> _sdk;
    private readonly Func<bool> _isDebugBuild;
    private SimGoogleMobileAds? _gma;

    public VrelAdAdmobTurk()
        : this(static () => new SimGoogleMobileAds(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.admob))))
    {
    }

    /// <param name="isDebugBuild">Whether this run is a development build (by default the backend's flag).</param>
    public VrelAdAdmobTurk(Func<SimGoogleMobileAds> sdk, Func<bool>? isDebugBuild = null)
    {
        _sdk = sdk;
        // Kept as a function and asked for each request, so the answer is not fixed when the
        // adapter is constructed.
        _isDebugBuild = isDebugBuild ?? (static () => VrelAPIBaseHelper.IsDevelopmentBuild);
    }

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.admob;

    /// <summary>
    /// Created at first use, so constructing the adapter with the default factory does not touch
    /// World.Current.
    /// </summary>
    private SimGoogleMobileAds Sdk => _gma ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    /// <summary>
    /// The platform's secure "android_id" setting. The desktop has none: its stand-in is the device id the
    /// game keeps; empty before one exists.
    /// </summary>
    public static Func<string?> AndroidIdSource { get; set; } =
        static () => World.HasCurrent ? World.Current.Preferences?.GetString(DesktopDeviceInfoBridge.DeviceIdKey) : null;

    /// <summary>This device as Google Mobile Ads names a test device: the upper-case MD5 of its Android id.</summary>
    public static string GetTestDevice() => Md5Sum(AndroidIdSource()).ToUpperInvariant();

    /// <summary>
    /// Returns lower-case hex of the UTF-8 text's MD5, or an empty string for null or empty text,
    /// which is not hashed. Each byte takes two digits, so 10 becomes "0a" and the 16 bytes give 32
    /// characters; without the leading zero the digits would run together and name another device.
    /// </summary>
    public static string Md5Sum(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var hex = new StringBuilder(32);
        foreach (var b in hash)
            hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return hex.ToString().PadLeft(32, '0');
    }

    /// <summary>
    /// The first call with an app id starts the SDK for all formats, and later calls return at once
    /// whatever id they bring. An empty id is logged, under the video format whichever format
    /// asked, and leaves the start flag unset so that another format's call can still succeed.
    /// </summary>
    private void mInitSDK(string? appId)
    {
        if (_hasSDKStartInitialize)
            return;
        if (string.IsNullOrEmpty(appId))
        {
            VrelAdDebug.LogError(VrelMonetizationAdsFormat.video, Platform, "app id is empty");
            return;
        }

        _hasSDKStartInitialize = true;
        Sdk.Initialize(appId);
        OnPlatformInitialized(true);
    }

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) => mInitSDK(settings?.app_id);

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) => mInitSDK(settings?.app_id);

    public override void InitBanner(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        mAllBannerAdUnitIds.AddRange(placementIds);
        mInitSDK(settings?.app_id);
    }

    /// <summary>
    /// The two marks exclude each other: a development build names the test device and skips the
    /// child-directed tag, even where the format's settings ask for it. A format without settings
    /// gets a plain request.
    /// </summary>
    private AdRequest BuildRequest(VrelMonetizationAdsFormat format)
    {
        var builder = new AdRequest.Builder();
        if (_isDebugBuild())
            builder.AddTestDevice(GetTestDevice());
        else if (SettingsOf(format)?.is_child_directed == true)
            builder.TagForChildDirectedTreatment(true);
        return builder.Build();
    }

    // The store is written by notices on the network's thread and read by the mediation on the main thread.
    private T? Stored<T>(VrelMonetizationAdsFormat format, string id)
        where T : class
    {
        lock (_adsStoreHelper)
            return _adsStoreHelper.GetAd<T>(format, id);
    }

    private void Store(VrelMonetizationAdsFormat format, string id, object ad)
    {
        lock (_adsStoreHelper)
            _adsStoreHelper.SaveAd(format, id, ad);
    }

    /// <summary>
    /// Removes the entry only if it still holds this very object. If ad 1 is followed by ad 2 under
    /// the same id, a late notice from ad 1 finds ad 2 there and leaves it alone. The comparison
    /// and the removal share one lock, so no store can slip between them.
    /// </summary>
    private void Unstore(VrelMonetizationAdsFormat format, string id, object ad)
    {
        lock (_adsStoreHelper)
        {
            if (ReferenceEquals(_adsStoreHelper.GetAd<object>(format, id), ad))
                _adsStoreHelper.RemoveAdAtPlacementId(format, id);
        }
    }

    // ---- Video.
    public override bool CanExplicitLoadVideo(string placementId) =>
        Stored<RewardedAd>(VrelMonetizationAdsFormat.video, placementId) is null && !string.IsNullOrEmpty(placementId);

    public override void LoadVideo(string placementId)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.video;
        var id = placementId;
        var request = BuildRequest(f);
        var ad = Sdk.CreateRewardedAd(id);
        ad.OnAdLoaded = () => OnRequestFinish(f, id, true, null);
        // A failed ad leaves the store before the failure is reported, so a retry started from
        // that report finds the id free.
        ad.OnAdFailedToLoad = message =>
        {
            Unstore(f, id, ad);
            ad.Destroy();
            OnRequestFinish(f, id, false, message);
        };
        ad.OnAdOpening = () => OnAdsWillShow(f, id, null);
        ad.OnAdFailedToShow = message => OnAdsWillShow(f, id, message);
        ad.OnUserEarnedReward = () => _hasRewardedVideoReceivedReward = true;
        // The closed ad is spent: it is dropped and destroyed first, then impression and finish
        // are reported with the same reward answer, which is only settled by now.
        ad.OnAdClosed = () =>
        {
            Unstore(f, id, ad);
            ad.Destroy();
            OnAdsDidImpression(f, id, _hasRewardedVideoReceivedReward);
            OnAdsDidFinish(f, id, _hasRewardedVideoReceivedReward);
        };
        // Stored before the load starts. If the load failed at once and storing came afterwards,
        // the failure notice would find nothing to remove and the destroyed ad would then stay in
        // the store, blocking the id.
        Store(f, id, ad);
        ad.LoadAd(request);
        OnRequestBegin(f, id);
    }

    /// <summary>
    /// Being kept is not enough, since an ad still loading is kept as well; the SDK must also
    /// report it loaded.
    /// </summary>
    public override bool CanPlayVideo(string placementId)
    {
        if (Stored<RewardedAd>(VrelMonetizationAdsFormat.video, placementId) is { } ad && ad.IsLoaded())
            return true;
        DebugEventLogManager.Instance.LogDebugInfo(VrelMonetizationAdsFormat.video,
            string.Format(CultureInfo.InvariantCulture, "cannot play admob {0}, because it is not loaded", placementId));
        return false;
    }

    public override void ShowVideo(string placementId)
    {
        if (!CanPlayVideo(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.video, placementId, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
        // Looked up again under the lock; if a notice removed the ad after the check, the
        // null-conditional call shows nothing.
        Stored<RewardedAd>(VrelMonetizationAdsFormat.video, placementId)?.Show();
    }

    // ---- Interstitials.
    public override bool CanExplicitLoadInterstitial(string placementId) => Stored<InterstitialAd>(VrelMonetizationAdsFormat.interstitials, placementId) is null;

    public override void LoadInterstitial(string placementId)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.interstitials;
        var id = placementId;
        var ad = Sdk.CreateInterstitialAd(id);
        ad.OnAdLoaded = () => OnRequestFinish(f, id, true, null);
        ad.OnAdFailedToLoad = message =>
        {
            Unstore(f, id, ad);
            ad.Destroy();
            OnRequestFinish(f, id, false, message);
        };
        ad.OnAdOpening = () => OnAdsWillShow(f, id, null);
        // Interstitials carry no reward, so impression and finish always report true. As with
        // videos, the impression is counted at the close, not at the opening.
        ad.OnAdClosed = () =>
        {
            Unstore(f, id, ad);
            ad.Destroy();
            OnAdsDidImpression(f, id, true);
            OnAdsDidFinish(f, id, true);
        };
        // AdMob's notice that the user is leaving the application is what counts as a click here.
        ad.OnAdLeavingApplication = () => OnAdsDidClick(f, id);
        Store(f, id, ad);
        ad.LoadAd(BuildRequest(f));
        OnRequestBegin(f, id);
    }

    public override bool CanShowInterstitial(string placementId) =>
        !string.IsNullOrEmpty(placementId) && Stored<InterstitialAd>(VrelMonetizationAdsFormat.interstitials, placementId) is { } ad && ad.IsLoaded();

    public override void ShowInterstitial(string placementId)
    {
        if (!CanShowInterstitial(placementId))
        {
            OnAdsWillShow(VrelMonetizationAdsFormat.interstitials, placementId, "not playable");
            return;
        }

        OnAdsTryToShow(VrelMonetizationAdsFormat.interstitials, placementId);
        Stored<InterstitialAd>(VrelMonetizationAdsFormat.interstitials, placementId)?.Show();
    }

    // ---- Banner.
    private BannerView? HeldBanner(string id)
    {
        lock (mBannerAds)
            return mBannerAds.GetValueOrDefault(id);
    }

    /// <summary>
    /// Takes the view out of the dictionary and destroys it. Notices pass their own view as only,
    /// so a late one from a replaced view cannot remove its successor; without only, whatever view
    /// is held goes. An id with no view is ignored.
    /// </summary>
    private void DropBanner(string id, BannerView? only = null)
    {
        BannerView? view;
        lock (mBannerAds)
        {
            view = mBannerAds.GetValueOrDefault(id);
            if (view is null || (only is not null && !ReferenceEquals(view, only)))
                return;
            mBannerAds.Remove(id);
        }

        // Destroyed after the lock is released, so no SDK call runs while it is held.
        view.Destroy();
    }

    public override bool CanExplicitLoadBanner(string placementId) => !string.IsNullOrEmpty(placementId) && HeldBanner(placementId) is null;

    public override void LoadBanner(string placementId)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.banner;
        var id = placementId;
        var view = Sdk.CreateBannerView(id, AdSize.Banner, AdPosition.Bottom);
        // A view can load more than once. The first load answers the open request; a later one,
        // while this id is the one showing, counts as a new impression, because no request is
        // waiting for an answer.
        view.OnAdLoaded = () =>
        {
            // A banner on screen that loads again has refreshed.
            if (string.Equals(ShowingId(f), id, StringComparison.Ordinal))
                OnAdsDidImpression(f, id, true);
            else
                OnRequestFinish(f, id, true, null);
        };
        view.OnAdFailedToLoad = message =>
        {
            DropBanner(id, view);
            OnRequestFinish(f, id, false, message);
        };
        view.OnAdClosed = () =>
        {
            DropBanner(id, view);
            OnAdsDidFinish(f, id, true);
        };
        view.OnAdLeavingApplication = () => OnAdsDidClick(f, id);
        // The new view takes the slot first and the old one is destroyed after. A close notice
        // from the old view then no longer matches the held one and leaves the new view in place.
        BannerView? old;
        lock (mBannerAds)
        {
            old = mBannerAds.GetValueOrDefault(id);
            mBannerAds[id] = view;
        }

        old?.Destroy();
        var request = BuildRequest(f);
        // Hidden before loading, so the banner does not appear until ShowBanner calls Show.
        view.Hide();
        view.LoadAd(request);
        OnRequestBegin(f, id);
    }

    public override bool CanShowBanner(string placementId) => HeldBanner(placementId) is not null;

    public override void ShowBanner(string placementId)
    {
        const VrelMonetizationAdsFormat f = VrelMonetizationAdsFormat.banner;
        if (HeldBanner(placementId) is not { } view)
        {
            OnAdsWillShow(f, placementId, "not playable");
            return;
        }

        OnAdsTryToShow(f, placementId);
        // Start and impression are reported right here, as no opening notice is bound for banners.
        // Later impressions of the same banner come from its refreshes in OnAdLoaded.
        OnAdsWillShow(f, placementId, null);
        OnAdsDidImpression(f, placementId, true);
        view.SetPosition(AdPosition.Bottom);
        view.Show();
    }

    /// <summary>
    /// The destruction is reported even when no view is held, so the caller gets its answer either
    /// way.
    /// </summary>
    public override void DestroyBanner(string placementId, string? message)
    {
        DropBanner(placementId);
        OnAdsDidFinishDestroy(VrelMonetizationAdsFormat.banner, placementId, message);
    }
}
