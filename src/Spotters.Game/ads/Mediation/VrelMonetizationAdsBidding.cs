namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// The bidding coordinator as the dispatcher calls it. No bidding kit is wired on the desktop yet, so it holds
/// no auction and every call is answered without effect.
/// </summary>
public class VrelMonetizationAdsBidding
{
    public virtual void Config(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationBiddingConfig? config,
        IVrelMonetizationAdsManager monetizationAdsDelegate, IVrelMonetizationAdsBiddingCallback biddingCallback)
    {
    }

    public virtual void StartBid(VrelMonetizationAdsFormat adsFormat)
    {
    }

    public virtual void OnBeginRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry entry)
    {
    }

    /// <summary>The next ad start of the format reports the auction's winner.</summary>
    public virtual void MonetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry entry)
    {
    }

    /// <summary>A network started: its bid token can be read.</summary>
    public virtual void DidInitialize(VrelMonetizationAdsPlatform platform)
    {
    }
}
