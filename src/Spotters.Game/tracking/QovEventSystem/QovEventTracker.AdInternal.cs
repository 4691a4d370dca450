/*
 * Turns the ad layer's callbacks into records for the tracker's streams. Internal records pass a
 * gate, AdInternalOpen, which needs both the common data made by InitQovEvent and the ad layer's
 * enable flag; they are then stamped with timing fields and handed to the internal-event handler.
 * The launch call sets the base time from which later records measure their interval, so it
 * belongs before them. The prefixed entry points forward to the plain methods unchanged, while ad
 * and purchase events go to the monetization stream, which does not look at the enable flag. Two
 * static helpers convert enumerations by name and prefix console lines.
 */
namespace Spotters.Game.QovEventSystem;

// The ad layer's internal records, and the names under which the mediation and the purchase controller call in.
public sealed partial class QovEventTracker
{
    /// <summary>
    /// The gate is tested here and not through QueueIfOpen because a closed gate must also leave
    /// the stored launch time alone. A launch reported before the gate opens is lost, and nothing
    /// repeats it afterwards.
    /// </summary>
    public void TrackAdSDKLaunchEvent()
    {
        if (!AdInternalOpen)
            return;
        // Set before queueing, since the stamping step subtracts this value: the launch record
        // itself then gets an interval of about 0 ms. A second launch call moves the base for the
        // records that follow.
        mAdSDKInternalEventHandler.SdkLaunchTime = UnscaledNow();
        // The config text is whatever ConfigAdConfig last stored, so it has to be set before this
        // call; otherwise the record carries an empty string. A tracker restart clears it.
        QueueAdInternal(new QovAdSDKInternalEventModel { event_name = nameof(QovEventAdSDKInternalEventEnum.launch), ad_config = mAdConfig ?? string.Empty });
    }

    /// <summary>
    /// Enumeration values are sent as their member names, so renaming a member changes what the
    /// collector receives. Null texts become empty strings; prices, order and the reward flag pass
    /// through unchecked.
    /// </summary>
    public void TrackAdSDKInternalEvent(QovEventAdSDKInternalEventEnum adEvent, QovAdFormatNameEnum ad_format, QovEventAdPlatformEnum ad_platform, string placement_key, string placement_id, int placement_order, string auction_id, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type, bool receivedReward, string msg)
    {
        if (!AdInternalOpen)
            return;
        QueueAdInternal(new QovAdSDKInternalEventModel
        {
            event_name = adEvent.ToString(),
            ad_format = ad_format.ToString(),
            ad_platform = ad_platform.ToString(),
            placement_key = placement_key ?? string.Empty,
            placement_id = placement_id ?? string.Empty,
            placement_order = placement_order,
            auction_id = auction_id ?? string.Empty,
            bidder_price = bidder_price,
            bidder_currency = bidder_currency ?? string.Empty,
            ad_load_type = ad_load_type.ToString(),
            received_reward = receivedReward,
            error_message = msg ?? string.Empty,
        });
    }

    /// <summary>
    /// Both counts come from the caller and are not kept or checked here. The event name is fixed
    /// to fill, so this method takes no event argument.
    /// </summary>
    public void TrackAdSDKInternalFillEvent(QovAdFormatNameEnum ad_format, QovEventAdPlatformEnum ad_platform, string placement_key, string placement_id, int placement_order, string auction_id, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch)
    {
        if (!AdInternalOpen)
            return;
        QueueAdInternal(new QovAdSDKInternalEventModel
        {
            event_name = nameof(QovEventAdSDKInternalEventEnum.fill),
            ad_format = ad_format.ToString(),
            ad_platform = ad_platform.ToString(),
            placement_key = placement_key ?? string.Empty,
            placement_id = placement_id ?? string.Empty,
            placement_order = placement_order,
            auction_id = auction_id ?? string.Empty,
            bidder_price = bidder_price,
            bidder_currency = bidder_currency ?? string.Empty,
            ad_load_type = ad_load_type.ToString(),
            fillth_since_launch = fillCountSinceLaunch,
            fillth_in_platform_since_launch = fillCountInPlatformSinceLaunch,
        });
    }

    /// <summary>
    /// Sets only the name and format; the remaining fields keep the model's defaults apart from the
    /// timing stamped on queueing. The record is built before the gate is tested, so a closed gate
    /// discards a finished object.
    /// </summary>
    public void TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum adEvent, QovAdFormatNameEnum ad_format) =>
        QueueIfOpen(new QovAdSDKInternalEventModel { event_name = adEvent.ToString(), ad_format = ad_format.ToString() });

    /// <summary>
    /// One flag selects between two event names, so readiness is told by event_name and not by a
    /// field of its own.
    /// </summary>
    public void TrackAdSDKAdStatus(bool isReady, QovAdFormatNameEnum ad_format, string place, string top_ready_placement_id) =>
        QueueIfOpen(new QovAdSDKInternalEventModel
        {
            event_name = isReady ? nameof(QovEventAdSDKInternalEventEnum.ready) : nameof(QovEventAdSDKInternalEventEnum.not_ready),
            ad_format = ad_format.ToString(),
            place = place ?? string.Empty,
            top_ready_placement_id = top_ready_placement_id ?? string.Empty,
        });

    public void TrackTryPlay(QovAdFormatNameEnum ad_format, string place, string result) =>
        QueueIfOpen(new QovAdSDKInternalEventModel { event_name = nameof(QovEventAdSDKInternalEventEnum.try_play), ad_format = ad_format.ToString(), place = place ?? string.Empty, try_play_result = result ?? string.Empty });

    public void TrackScan(QovAdFormatNameEnum ad_format, string request_ids) =>
        QueueIfOpen(new QovAdSDKInternalEventModel { event_name = nameof(QovEventAdSDKInternalEventEnum.scan), ad_format = ad_format.ToString(), request_ids = request_ids ?? string.Empty });

    /// <summary>
    /// No auction state is held here. The begin, completed and winner records of one auction can be
    /// matched only if the caller passes the same auction_id to all three.
    /// </summary>
    public void TrackAuctionBegin(QovAdFormatNameEnum ad_format, string auction_id, QovEventAdPlatformEnum ad_platform) =>
        QueueIfOpen(new QovAdSDKInternalEventModel { event_name = nameof(QovEventAdSDKInternalEventEnum.auction_begin), ad_format = ad_format.ToString(), auction_id = auction_id ?? string.Empty, ad_platform = ad_platform.ToString() });

    /// <summary>
    /// The auction_time value is copied as given, with no conversion, so its unit is the caller's
    /// choice. It is separate from the time field, which is stamped on queueing.
    /// </summary>
    public void TrackAuctionCompleted(QovAdFormatNameEnum ad_format, string auction_id, long auction_time, int winner_order, QovEventAdPlatformEnum ad_platform, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type) =>
        QueueIfOpen(new QovAdSDKInternalEventModel
        {
            event_name = nameof(QovEventAdSDKInternalEventEnum.auction_completed),
            ad_format = ad_format.ToString(),
            auction_id = auction_id ?? string.Empty,
            auction_time = auction_time,
            winner_order = winner_order,
            ad_platform = ad_platform.ToString(),
            bidder_price = bidder_price,
            bidder_currency = bidder_currency ?? string.Empty,
            ad_load_type = ad_load_type.ToString(),
        });

    /// <summary>
    /// Carries the winning bid without the winner_order and auction_time that the completed record
    /// has.
    /// </summary>
    public void TrackAuctionWinner(QovAdFormatNameEnum ad_format, string auction_id, QovEventAdPlatformEnum ad_platform, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type) =>
        QueueIfOpen(new QovAdSDKInternalEventModel
        {
            event_name = nameof(QovEventAdSDKInternalEventEnum.auction_winner),
            ad_format = ad_format.ToString(),
            auction_id = auction_id ?? string.Empty,
            ad_platform = ad_platform.ToString(),
            bidder_price = bidder_price,
            bidder_currency = bidder_currency ?? string.Empty,
            ad_load_type = ad_load_type.ToString(),
        });

    public void TrackShouldShowAds(QovAdFormatNameEnum ad_format, string place) =>
        QueueIfOpen(new QovAdSDKInternalEventModel { event_name = nameof(QovEventAdSDKInternalEventEnum.should_show_ads), ad_format = ad_format.ToString(), place = place ?? string.Empty });

    /// <summary>
    /// Goes to the monetization stream, not the internal one: it needs the common data but is still
    /// recorded when internal events are disabled.
    /// </summary>
    public void OnlyMonetizationAdsInternalCall_TrackAdEvent(QovMonetizationEventEnum adEvent, QovEventAdPlatformEnum adPlatform, string placementKey, string placementId, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type, string scenario, bool receivedReward) =>
        TrackAdEvent(adEvent, adPlatform, placementKey, placementId, bidder_price, bidder_currency, ad_load_type, scenario, receivedReward);

    public void OnlyMonetizationAdsInternalCall_TrackAdSDKLaunchEvent() => TrackAdSDKLaunchEvent();

    public void OnlyMonetizationAdsInternalCall_TrackAdSDKInternalEvent(QovEventAdSDKInternalEventEnum adEvent, QovAdFormatNameEnum ad_format, QovEventAdPlatformEnum ad_platform, string placement_key, string placement_id, int placement_order, string auction_id, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type, bool receivedReward, string msg) =>
        TrackAdSDKInternalEvent(adEvent, ad_format, ad_platform, placement_key, placement_id, placement_order, auction_id, bidder_price, bidder_currency, ad_load_type, receivedReward, msg);

    public void OnlyMonetizationAdsInternalCall_TrackAdSDKInternalFillEvent(QovAdFormatNameEnum ad_format, QovEventAdPlatformEnum ad_platform, string placement_key, string placement_id, int placement_order, string auction_id, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch) =>
        TrackAdSDKInternalFillEvent(ad_format, ad_platform, placement_key, placement_id, placement_order, auction_id, bidder_price, bidder_currency, ad_load_type, fillCountSinceLaunch, fillCountInPlatformSinceLaunch);

    public void OnlyMonetizationAdsInternalCall_TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum adEvent, QovAdFormatNameEnum ad_format) => TrackAdSDKMediationEvent(adEvent, ad_format);

    public void OnlyMonetizationAdsInternalCall_TrackAdSDKAdStatus(bool isReady, QovAdFormatNameEnum ad_format, string place, string top_ready_placement_id) =>
        TrackAdSDKAdStatus(isReady, ad_format, place, top_ready_placement_id);

    public void OnlyMonetizationAdsInternalCall_TrackTryPlay(QovAdFormatNameEnum ad_format, string place, string result) => TrackTryPlay(ad_format, place, result);

    public void OnlyMonetizationAdsInternalCall_TrackScan(QovAdFormatNameEnum ad_format, string request_ids) => TrackScan(ad_format, request_ids);

    public void OnlyMonetizationAdsInternalCall_TrackAuctionBegin(QovAdFormatNameEnum ad_format, string auction_id, QovEventAdPlatformEnum ad_platform) => TrackAuctionBegin(ad_format, auction_id, ad_platform);

    public void OnlyMonetizationAdsInternalCall_TrackAuctionCompleted(QovAdFormatNameEnum ad_format, string auction_id, long auction_time, int winner_order, QovEventAdPlatformEnum ad_platform, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type) =>
        TrackAuctionCompleted(ad_format, auction_id, auction_time, winner_order, ad_platform, bidder_price, bidder_currency, ad_load_type);

    public void OnlyMonetizationAdsInternalCall_TrackAuctionWinner(QovAdFormatNameEnum ad_format, string auction_id, QovEventAdPlatformEnum ad_platform, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type) =>
        TrackAuctionWinner(ad_format, auction_id, ad_platform, bidder_price, bidder_currency, ad_load_type);

    /// <summary>
    /// The version is written into the common data, so a call made before InitQovEvent has no
    /// effect and is not remembered.
    /// </summary>
    public void OnlyMonetizationAdsInternalCall_ConfigSDKVersion(string version) => ConfigSDKVersion(version);

    /// <summary>
    /// Opens or closes the gate for internal records only. A restart sets the flag back to false,
    /// and InitQovEvent restarts the tracker when the current world has changed, so the flag must
    /// be set again after that.
    /// </summary>
    public void OnlyMonetizationAdsInternalCall_SetAdInternalEventEnable(bool enable) => SetAdInternalEventEnable(enable);

    /// <summary>
    /// Also independent of the internal-event flag. A null or empty receipt still gives a record,
    /// but with the receipt, order number and service left unset.
    /// </summary>
    public void OnlyMonetizationIAPCall_TrackIAPEvent(QovMonetizationEventEnum adEvent, string productId, string productName, double price, string currencyCode, string? receipt) =>
        TrackIAPEvent(adEvent, productId, productName, price, currencyCode, receipt);

    /// <summary>
    /// Tests the gate for callers that pass a ready-made record. QueueAdInternal does not test it,
    /// so a new method must either come through here or check AdInternalOpen itself.
    /// </summary>
    private void QueueIfOpen(QovAdSDKInternalEventModel record)
    {
        if (AdInternalOpen)
            QueueAdInternal(record);
    }

    /// <summary>Stamps the ad layer's timing fields and queues the record.</summary>
    private void QueueAdInternal(QovAdSDKInternalEventModel record)
    {
        // Uses the world's clock, whereas retention_time below is measured on the device's clock;
        // under a test clock the two need not agree.
        record.time = QovEventBaseData.FormatTime(UtcNow());
        // The clock gives seconds, and the result is whole milliseconds with halves rounded away
        // from zero. With a launch at 10.0 and now at 12.3456, the difference 2.3456 becomes
        // 2345.6 and is stored as 2346.
        record.ms_interval_since_sdk_launch = (long)Math.Round((UnscaledNow() - mAdSDKInternalEventHandler.SdkLaunchTime) * 1000, MidpointRounding.AwayFromZero);
        // Milliseconds since the stored first start, cut to a whole number, or 0 when the stored
        // time cannot be parsed.
        record.retention_time = MiliSecondsSinceFirstLaunch;
        mAdSDKInternalEventHandler.AddNewRecord(record);
    }
}

/// <summary>The ad layer's enumerations to the event system's, by member name.</summary>
public static class MonetizationAdsEnumToQovEventHelper
{
    /// <summary>
    /// Works for any enumeration whose member names match exactly, so the ad layer's type is not
    /// referenced here. A member added on that side needs one of the same name in
    /// QovAdFormatNameEnum, or the conversion throws.
    /// </summary>
    public static QovAdFormatNameEnum ConvertAdFormat<TFormat>(TFormat format)
        where TFormat : struct, Enum => ByName<QovAdFormatNameEnum>(format.ToString());

    public static QovEventAdPlatformEnum ConvertPlatform<TPlatform>(TPlatform platform)
        where TPlatform : struct, Enum => ByName<QovEventAdPlatformEnum>(platform.ToString());

    /// <summary>"WaterFall" and "Bidding", lower-cased.</summary>
    public static QovAdLoadTypeEnum ConvertAdLoadType<TLoadType>(TLoadType loadType)
        where TLoadType : struct, Enum => ByName<QovAdLoadTypeEnum>(loadType.ToString().ToLowerInvariant());

    /// <summary>
    /// TryParse also accepts numeric text, so a source value with no name, say 99, arrives as "99"
    /// and parses; IsDefined then rejects it unless the target defines 99. Matching is
    /// case-sensitive, which is why load types are lower-cased first: "WaterFall" is looked up as
    /// "waterfall". A failure throws instead of falling back to a default member.
    /// </summary>
    private static T ByName<T>(string name)
        where T : struct, Enum =>
        Enum.TryParse<T>(name, ignoreCase: false, out var value) && Enum.IsDefined(value)
            ? value
            : throw new ArgumentException($"{name} has no counterpart in {typeof(T).Name}", nameof(name));
}

/// <summary>Console lines of the event system.</summary>
public static class QovEventSystemLogger
{
    /// <summary>
    /// Put before each message at all three levels, so the event system's lines can be filtered in
    /// a shared console.
    /// </summary>
    private const string Prefix = "QovEventSystemLogger: ";

    public static void Info(string message) => Engine.Log.Info(Prefix + message);

    public static void Warning(string message) => Engine.Log.Warning(Prefix + message);

    public static void Error(string message) => Engine.Log.Error(Prefix + message);
}
