namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// The ad networks; the member names are the network texts of configuration, events and logs.
/// <see cref="count"/> means any network in a show request and none in a refused-show notice.
/// </summary>
public enum VrelMonetizationAdsPlatform
{
    vungle = 0,
    applovin = 1,
    adcolony = 2,
    ironsource = 3,
    fyber = 4,
    unity = 5,
    admob = 6,
    fb_an = 7,
    chartboost = 8,
    bytedance_union = 9,
    tapjoy = 10,
    sen = 11,
    mintegral = 12,
    count = 13,
}
