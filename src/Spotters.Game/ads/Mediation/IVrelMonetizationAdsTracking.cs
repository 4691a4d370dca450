/*
 * Narrows the game's event tracker to the calls the ad mediation makes, so that the mediation
 * depends on an interface and on its own enums alone. The implementation holds no state: each call
 * converts format, platform and load type to the tracker's enums, replaces null texts with empty
 * ones where the signature allows null, and forwards the rest unchanged. It returns nothing to the
 * caller and catches nothing, so an exception from the tracker or a converter reaches the
 * mediation.
 */
using Spotters.Game.QovEventSystem;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>What the mediation records in the event tracker; tests put a recorder in its place.</summary>
public interface IVrelMonetizationAdsTracking
{
    void ConfigSDKVersion(string version);

    void TrackAdSDKLaunchEvent();

    void SetAdInternalEventEnable(bool enable);

    /// <summary>
    /// Carries only a format, for events that concern the format as a whole and not one placement;
    /// TrackAdSDKInternalEvent is the variant with placement details.
    /// </summary>
    void TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format);

    void TrackAdSDKInternalEvent(QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform,
        string placementKey, string placementId, int placementOrder, string? auctionId, double price, string currency,
        VrelMonetizationAdsLoadType loadType, bool receivedReward, string? msg);

    void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
        string placementId, int placementOrder, string? auctionId, double price, string currency, VrelMonetizationAdsLoadType loadType,
        int totalFills, int platformFills);

    /// <summary>
    /// The format is not a parameter here, so an implementation has to work from the platform and
    /// the placement.
    /// </summary>
    void TrackAdEvent(QovMonetizationEventEnum adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
        double price, string currency, VrelMonetizationAdsLoadType loadType, string? scenario, bool receivedReward);

    void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId);

    void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result);

    void TrackScan(VrelMonetizationAdsFormat format, string requestIds);

    /// <summary>
    /// Takes one platform, while monetizationAdsBiddingAuctionBegin hands over a list, so an
    /// auction among three platforms needs three calls with the same auction id to be recorded in
    /// full.
    /// </summary>
    void TrackAuctionBegin(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform);

    /// <summary>
    /// Auction id and currency may be null here, unlike in TrackAuctionWinner, where both are
    /// required.
    /// </summary>
    void TrackAuctionCompleted(VrelMonetizationAdsFormat format, string? auctionId, long auctionTime, int winnerOrder,
        VrelMonetizationAdsPlatform platform, double price, string? currency);

    void TrackAuctionWinner(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform, double price,
        string currency, VrelMonetizationAdsLoadType loadType);
}

/// <summary>The game's event tracker.</summary>
public sealed class VrelMonetizationAdsTracking : IVrelMonetizationAdsTracking
{
    /// <summary>
    /// Shared by the whole process, not bound to a world as the PerWorld services are; that works
    /// because the class keeps no fields of its own.
    /// </summary>
    public static readonly VrelMonetizationAdsTracking Shared = new();

    /// <summary>
    /// Looked up again at each call instead of being stored, so creating Shared does not touch the
    /// tracker, and a changed Instance would be picked up by the next event.
    /// </summary>
    private static QovEventTracker T => QovEventTracker.Instance;

    /// <summary>
    /// The three short converters are the single place where mediation enums become tracker enums;
    /// a new format, platform or load type must be known to the helper behind them before it is
    /// tracked.
    /// </summary>
    private static QovAdFormatNameEnum F(VrelMonetizationAdsFormat f) => MonetizationAdsEnumToQovEventHelper.ConvertAdFormat(f);

    private static QovEventAdPlatformEnum P(VrelMonetizationAdsPlatform p) => MonetizationAdsEnumToQovEventHelper.ConvertPlatform(p);

    private static QovAdLoadTypeEnum L(VrelMonetizationAdsLoadType l) => MonetizationAdsEnumToQovEventHelper.ConvertAdLoadType(l);

    public void ConfigSDKVersion(string version) => T.OnlyMonetizationAdsInternalCall_ConfigSDKVersion(version);

    public void TrackAdSDKLaunchEvent() => T.OnlyMonetizationAdsInternalCall_TrackAdSDKLaunchEvent();

    public void SetAdInternalEventEnable(bool enable) => T.OnlyMonetizationAdsInternalCall_SetAdInternalEventEnable(enable);

    public void TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format) =>
        T.OnlyMonetizationAdsInternalCall_TrackAdSDKMediationEvent(adEvent, F(format));

    /// <summary>
    /// A null auction id or message becomes an empty string, so the tracker gets text in both
    /// cases; an event outside an auction, say, is sent with auction id "" and not with null.
    /// </summary>
    public void TrackAdSDKInternalEvent(QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform,
        string placementKey, string placementId, int placementOrder, string? auctionId, double price, string currency,
        VrelMonetizationAdsLoadType loadType, bool receivedReward, string? msg) =>
        T.OnlyMonetizationAdsInternalCall_TrackAdSDKInternalEvent(adEvent, F(format), P(platform), placementKey, placementId, placementOrder,
            auctionId ?? string.Empty, price, currency, L(loadType), receivedReward, msg ?? string.Empty);

    /// <summary>
    /// Both fill counts come from the caller and are passed on as they are; nothing is counted
    /// here.
    /// </summary>
    public void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
        string placementId, int placementOrder, string? auctionId, double price, string currency, VrelMonetizationAdsLoadType loadType,
        int totalFills, int platformFills) =>
        T.OnlyMonetizationAdsInternalCall_TrackAdSDKInternalFillEvent(F(format), P(platform), placementKey, placementId, placementOrder,
            auctionId ?? string.Empty, price, currency, L(loadType), totalFills, platformFills);

    /// <summary>
    /// Only the scenario is optional; null is sent as an empty string.
    /// </summary>
    public void TrackAdEvent(QovMonetizationEventEnum adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
        double price, string currency, VrelMonetizationAdsLoadType loadType, string? scenario, bool receivedReward) =>
        T.OnlyMonetizationAdsInternalCall_TrackAdEvent(adEvent, P(platform), placementKey, placementId, price, currency, L(loadType),
            scenario ?? string.Empty, receivedReward);

    public void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId) =>
        T.OnlyMonetizationAdsInternalCall_TrackAdSDKAdStatus(isReady, F(format), place, topReadyPlacementId);

    public void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result) =>
        T.OnlyMonetizationAdsInternalCall_TrackTryPlay(F(format), place, result);

    public void TrackScan(VrelMonetizationAdsFormat format, string requestIds) => T.OnlyMonetizationAdsInternalCall_TrackScan(F(format), requestIds);

    public void TrackAuctionBegin(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform) =>
        T.OnlyMonetizationAdsInternalCall_TrackAuctionBegin(F(format), auctionId, P(platform));

    /// <summary>
    /// There is no load type parameter because an auction's result is recorded as bidding in every
    /// case. Null auction id and currency turn into empty strings.
    /// </summary>
    public void TrackAuctionCompleted(VrelMonetizationAdsFormat format, string? auctionId, long auctionTime, int winnerOrder,
        VrelMonetizationAdsPlatform platform, double price, string? currency) =>
        T.OnlyMonetizationAdsInternalCall_TrackAuctionCompleted(F(format), auctionId ?? string.Empty, auctionTime, winnerOrder, P(platform),
            price, currency ?? string.Empty, QovAdLoadTypeEnum.bidding);

    /// <summary>
    /// Unlike the completed event, this one sends the load type the caller gives, so a winner that
    /// did not come from a bid can be recorded as such.
    /// </summary>
    public void TrackAuctionWinner(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform, double price,
        string currency, VrelMonetizationAdsLoadType loadType) =>
        T.OnlyMonetizationAdsInternalCall_TrackAuctionWinner(F(format), auctionId, P(platform), price, currency, L(loadType));
}
