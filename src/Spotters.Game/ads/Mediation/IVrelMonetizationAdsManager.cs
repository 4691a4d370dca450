/*
 * Two callback contracts point into the mediation, one from a network adapter and one from the
 * bidding coordinator. VrelAdTurk raises the first through its On... notices. It calls
 * initialization, request, try-to-show and destroy directly on the caller's thread, and posts load
 * results, start, impression, click and close through its main thread queue. Each ad notice
 * carries the format and the waterfall entry, so the receiver can attribute it without asking the
 * adapter again.
 */
namespace Spotters.Game.VrelMonetizationAds;

/// <summary>How an adapter tells the mediation what its network did. Always called on the main thread.</summary>
public interface IVrelMonetizationAdsManager
{
    void monetizationAdsDidInitialize(VrelMonetizationAdsPlatform platform);

    void monetizationAdsDidRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry);

    void monetizationAdsLoaded(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry);

    void monetizationAdsDidLoadFailed(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, string? error);

    void monetizationAdsTryToShow(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry);

    /// <summary>
    /// VrelAdTurk treats a null or empty error as a start; with a text, it has already cleared its
    /// showing state before this arrives.
    /// </summary>
    void monetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, string? error);

    void monetizationAdsDidImpression(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, bool receivedReward);

    void monetizationAdsClosedWithReward(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, bool receivedReward);

    void monetizationAdsDidClick(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry);

    void monetizationAdsDidDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry, string? message);
}

/// <summary>How the bidding coordinator tells the mediation about its auctions.</summary>
public interface IVrelMonetizationAdsBiddingCallback
{
    void monetizationAdsBiddingAuctionBegin(VrelMonetizationAdsFormat adsFormat, string auctionId, List<VrelMonetizationAdsPlatform> platforms);

    /// <summary>
    /// The entry list can be null, so an implementer must check it before reading a winner.
    /// </summary>
    void monetizationAdsBiddingAuctionCompleted(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsWaterFallEntry>? waterFallEntries, long auctionTime);

    void monetizationAdsBiddingNotifyAuctionWinner(VrelMonetizationAdsFormat adsFormat, string auctionId, VrelMonetizationAdsWaterFallEntry waterFallEntry);
}
