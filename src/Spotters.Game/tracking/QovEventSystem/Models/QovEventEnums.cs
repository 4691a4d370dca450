/*
 * Fixed vocabularies for the monetization and ad-layer records, whose models hold such values as
 * text, so renaming a member changes the text sent while its number does not show there.
 */
namespace Spotters.Game.QovEventSystem;

// The member names are written into the records as they stand.
public enum QovMonetizationEventEnum
{
    ad_imp = 0,
    ad_click = 1,
    banner_imp = 2,
    banner_click = 3,
    video_imp = 4,
    video_click = 5,
    interstitial_imp = 6,
    interstitial_click = 7,
    offerwall_imp = 8,
    iap = 9,
    subscription = 10,
}

public enum QovEventAdSDKInternalEventEnum
{
    launch = 0,
    request = 1,
    fill = 2,
    fill_failed = 3,
    impression = 4,
    click = 5,
    mediation_request = 6,
    mediation_fill = 7,
    ready = 8,
    not_ready = 9,
    try_play = 10,
    will_play = 11,
    close = 12,
    scan = 13,
    auction_begin = 14,
    auction_completed = 15,
    auction_winner = 16,
    should_show_ads = 17,
    really_show_ads = 18,
}

/// <summary>
/// No member stands for "unknown": a default value is 0 and reads as native.
/// </summary>
public enum QovAdFormatNameEnum
{
    native = 0,
    video = 1,
    interstitials = 2,
    banner = 3,
    offerwall = 4,
}

public enum QovEventAdPlatformEnum
{
    fb_an = 0,
    admob = 1,
    vungle = 2,
    applovin = 3,
    adcolony = 4,
    youappi = 5,
    tapjoy = 6,
    mopub = 7,
    altamob = 8,
    duapp = 9,
    yeahmobi = 10,
    weinisi = 11,
    unity = 12,
    chartboost = 13,
    appnext = 14,
    fyber = 15,
    ironsource = 16,
    mobvista = 17,
    trialpay = 18,
    promotion = 19,
    bytedance_union = 20,
    sen = 21,
    mintegral = 22,
    /// <summary>
    /// Equals the number of platforms above, which run from 0 to 22 without a gap; one added as 23
    /// moves this to 24. Enum.GetValues returns it too.
    /// </summary>
    count = 23,
}

public enum QovAdLoadTypeEnum
{
    waterfall = 0,
    bidding = 1,
}
