/*
 * Holds the format constants that the rows of this partial class share, and six of the rows. A row
 * sets what departs from the defaults in AdapterCase: a start reported at once, loads that fail
 * after a failed start, video alone needed to start, and no caps, bids or banner. A property left
 * out is therefore still an expectation that the table tests check.
 */
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelMonetizationAds.Adapters;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads.Adapters;

// The rows of the networks whose adapters sit with the common ones.
public static partial class AdapterCases
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Inter = VrelMonetizationAdsFormat.interstitials;
    private const VrelMonetizationAdsFormat Banner = VrelMonetizationAdsFormat.banner;

    /// <summary>
    /// LoadErrorsDropped makes the failed-load test wait 11 s instead of 2 s, past its 10 s load
    /// time-out.
    /// </summary>
    public static AdapterCase Unity => new()
    {
        Platform = VrelMonetizationAdsPlatform.unity,
        Create = p => new VrelAdUnityTurk(() => new SimUnityAds(p.Network("unity"))),
        Formats = [Video, Inter],
        HasBanner = true,
        NoClickFormats = [Video, Inter],
        LoadErrorsDropped = true,
        ShowFailErrors = { [Video] = "show fail", [Inter] = "show fail" },
    };

    /// <summary>
    /// The start waits for the network's notice, yet a notice of failure counts as started too: the
    /// loads then go out and fail.
    /// </summary>
    public static AdapterCase Chartboost => new()
    {
        Platform = VrelMonetizationAdsPlatform.chartboost,
        Create = p => new VrelAdChartBoostTurk(() => new SimChartboost(p.Network("chartboost"))),
        Formats = [Video, Inter],
        StartsOnNotice = true,
        StartFailure = StartFailure.LoadsFail,
        ShowFailErrors = { [Video] = "Internal", [Inter] = "Internal" },
    };

    public static AdapterCase Applovin => new()
    {
        Platform = VrelMonetizationAdsPlatform.applovin,
        Create = p => new VrelAdApplovinTurk(() => new SimAppLovin(p.Network("applovin"), VrelAdApplovinTurk.FindReceiver)),
        Formats = [Video, Inter],
        HasBanner = true,
        RequestCaps = { [Video] = 1, [Inter] = 1, [Banner] = 1 },
        BidFormats = [Video, Inter, Banner],
        BidToken = n => n.BidToken,
        ShowFailErrors = { [Video] = "not playable", [Inter] = "not playable" },
    };

    /// <summary>
    /// Banner stands in BidFormats but not in Formats, so the bid theory loads it while the
    /// full-screen theories leave it out.
    /// </summary>
    public static AdapterCase AudienceNetwork => new()
    {
        Platform = VrelMonetizationAdsPlatform.fb_an,
        Create = p => new VrelAdFacebookTurk(() => new SimAudienceNetwork(p.Network("fb_an"))),
        Formats = [Video, Inter],
        HasBanner = true,
        BidFormats = [Video, Inter, Banner],
        BidToken = n => n.BidToken,
        ShowFailErrors = { [Video] = "not playable", [Inter] = "not playable" },
    };

    /// <summary>
    /// Interstitials have no entry in ShowFailErrors, so a failed interstitial show is expected to
    /// give neither a willstart nor a finish.
    /// </summary>
    public static AdapterCase Admob => new()
    {
        Platform = VrelMonetizationAdsPlatform.admob,
        Create = p => new VrelAdAdmobTurk(() => new SimGoogleMobileAds(p.Network("admob"))),
        Formats = [Video, Inter],
        HasBanner = true,
        NoClickFormats = [Video],
        ShowFailErrors = { [Video] = "not playable" },
    };

    /// <summary>
    /// The zone listed as interstitial must match what Id(Inter) builds,
    /// "adcolony-interstitials-1". With both formats in StartFormats, AdapterRig.Configure sets up
    /// both even when a test asks for one.
    /// </summary>
    public static AdapterCase AdColony => new()
    {
        Platform = VrelMonetizationAdsPlatform.adcolony,
        Create = p => new VrelAdAdColonyTurk(() => new SimAdColony(p.Network("adcolony")) { InterstitialZones = { "adcolony-interstitials-1" } }),
        Formats = [Video, Inter],
        StartsOnNotice = true,
        StartFailure = StartFailure.Unstarted,
        StartFormats = [Video, Inter],
    };
}
