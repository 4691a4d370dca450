using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Models;
using Spotters.Game.MonetizationAppsFlyer;
using Spotters.Game.QovEventSystem.DeviceInfo;
using Spotters.Game.QovEventSystem.Utils;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// The event system's entry: the three streams and the device's common data. Every report is dropped until
/// <see cref="InitQovEvent"/> ran; ad-layer internal reports also until the ad layer enables them.
/// </summary>
public sealed partial class QovEventTracker : Singleton<QovEventTracker>, IQovEventSession
{
    /// <summary>The frame probe's name for tracking's part of a frame: event records made, the batches they complete and
    /// the collector's answers.</summary>
    public const string EventsSection = "events";

    public const string kDeviceId = "key_unity_qov_event_device_id";
    public const string kAdvertizeId = "key_unity_qov_event_advertize_id";
    public const string kCustomeUserId = "key_unity_qov_event_custome_user_id";
    public const string kInitTime = "init_time";
    public const string kLastSession = "key_unity_qov_event_last_session";
    public const string kBehaviorOnceKeyPrefix = "Qov_Behavior";
    public const string FirstLaunchEventName = "first_launch";
    public const string LaunchEventName = "launch";

    private static double mTimeSinceStart;

    private QovMonetizationEventHandler mMonetizationEventHandler = null!;
    private QovBehaviorEventHandler mBehaviorEventHandler = null!;
    private QovAdSDKInternalEventHandler mAdSDKInternalEventHandler = null!;
    private QovEventBaseData? mCommonData;
    private bool mIsFirstLaunch;
    private bool _hasInitQovEvent;
    private string? mAdConfig;
    private bool mISAdInternalEventEnabled;
    private World? _world;
    private readonly SendDrain _drain;

    public QovEventTracker()
    {
        _drain = new SendDrain(this);
        CreateHandlers();
    }

    /// <summary>The longest a quit waits for the answers to event posts in flight.</summary>
    public static readonly TimeSpan QuitDrainLimit = TimeSpan.FromSeconds(1);

    /// <summary>Raised with the number of records a full stream queue dropped (a long offline spell).</summary>
    public event Action<string, int>? RecordsDropped;

    public QovEventBaseData? CommonData => mCommonData;

    public QovMonetizationEventHandler MonetizationEventHandler => mMonetizationEventHandler;

    public QovBehaviorEventHandler BehaviorEventHandler => mBehaviorEventHandler;

    public QovAdSDKInternalEventHandler AdSDKInternalEventHandler => mAdSDKInternalEventHandler;

    public QovEventsSendingScheduler? Scheduler { get; private set; }

    public bool IsAdInternalEventEnabled => mISAdInternalEventEnabled;

    public long MiliSecondsSinceSession => (long)Math.Round((UnscaledNow() - mTimeSinceStart) * 1000, MidpointRounding.AwayFromZero);

    public long MiliSecondsSinceFirstLaunch =>
        QovEventBaseData.TryParseTime(Store.GetString(kInitTime), out var init) ? (long)(DeviceUtcNow() - init).TotalMilliseconds : 0;

    private static Engine.Platform.Preferences Store => LocalizationPlayerPrefs.Store;

    public void InitQovEvent(string app_name, string user_group)
    {
        EnsureCurrentWorld();
        if (_hasInitQovEvent)
            return;
        _hasInitQovEvent = true;
        var customUserId = GetCustomUserId();
        var common = new QovEventBaseData
        {
            app_name = app_name,
            user_group = user_group,
            app_version = VrelAPIBaseHelper.ApplicationVersion,
            bundle_id = AppConfig.AppId,
            country_code = QovEventDeviceCommonInfoFetcher.CountryCode(),
            os_version = QovEventDeviceCommonInfoFetcher.OSTypeVersion(),
            device_type = QovEventDeviceCommonInfoFetcher.DeviceModel(),
            platform = QovEventDeviceCommonInfoFetcher.Platform(),
            wifi = NetworkReachabilityInfo.Current == NetworkReachability.ReachableViaLocalAreaNetwork,
            customer_user_id = customUserId,
            appsflyer_device_id = MonetizationAppsFlyerManager.Instance.AppsflyerDeviceId,
        };
        common.session = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", customUserId, SessionSeconds());
        common.init_time = InitTime();
        mTimeSinceStart = UnscaledNow();

        var deviceId = Store.GetString(kDeviceId);
        if (deviceId.Length == 0)
        {
            deviceId = QovEventDeviceCommonInfoFetcher.OriginalDeviceId();
            Store.SetString(kDeviceId, deviceId);
        }

        common.android_id = deviceId;
        mCommonData = common;

        var advertiseId = Store.GetString(kAdvertizeId);
        if (advertiseId.Length > 0)
        {
            common.gaid = advertiseId;
            LaunchEvents();
            StartScheduler();
            return;
        }

        QovEventDeviceCommonInfoFetcher.StartFetch(_ =>
        {
            var id = QovEventDeviceCommonInfoFetcher.OriginalAdvertiseId();
            common.gaid = id;
            LaunchEvents();
            Store.SetString(kAdvertizeId, id);
            StartScheduler();
        });
    }

    public string GetCustomUserId()
    {
        if (Store.HasKey(kCustomeUserId))
            return Store.GetString(kCustomeUserId);
        var id = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", AppConfig.AppId, (long)(DeviceUtcNow() - DateTime.UnixEpoch).TotalMilliseconds, RandomStrUtils.GenerateRandomString(8));
        Store.SetString(kCustomeUserId, id);
        return id;
    }

    public void ConfigUserId(string userId)
    {
        mCommonData?.user_id = userId ?? string.Empty;
    }

    public void ConfigMonetizationEventsSendingInterval(int n)
    {
        if (n > 0)
            mMonetizationEventHandler.ConfigSendingInterval(n);
    }

    public void ConfigBehaviorEventsSendingInterval(int n)
    {
        if (n > 0)
            mBehaviorEventHandler.ConfigSendingInterval(n);
    }

    public void ConfigADSDKEventsSendingInterval(int n)
    {
        if (n > 0)
            mAdSDKInternalEventHandler.ConfigSendingInterval(n);
    }

    public void ConfigAdConfig(string? text) => mAdConfig = text;

    public void ConfigSDKVersion(string version)
    {
        mCommonData?.ad_sdk_version = version ?? string.Empty;
    }

    public void SetAdInternalEventEnable(bool enable) => mISAdInternalEventEnabled = enable;

    public void TrackBehaviorEvent(QovBehaviorEventModel eventModel, string? log_only_once_key = null)
    {
        if (mCommonData is null)
            return;
        if (!string.IsNullOrEmpty(log_only_once_key))
        {
            var key = kBehaviorOnceKeyPrefix + log_only_once_key;
            if (Store.GetInt(key) == 1)
                return;
            Store.SetInt(key, 1);
            Store.Save();
        }

        mBehaviorEventHandler.AddNewRecord(eventModel);
    }

    public void TrackAdEvent(QovMonetizationEventEnum adEvent, QovEventAdPlatformEnum adPlatform, string placementKey, string placementId, double bidder_price, string bidder_currency, QovAdLoadTypeEnum ad_load_type, string scenario, bool receivedReward)
    {
        if (mCommonData is null)
            return;
        mMonetizationEventHandler.AddNewRecord(new QovMonetizationEventModel
        {
            event_name = adEvent.ToString(),
            ad_platform = adPlatform.ToString(),
            placement_key = placementKey ?? string.Empty,
            placement_id = placementId ?? string.Empty,
            bidder_price = bidder_price,
            bidder_currency = bidder_currency ?? string.Empty,
            ad_load_type = ad_load_type.ToString(),
            place = scenario ?? string.Empty,
            received_reward = receivedReward,
        });
    }

    public void TrackIAPEvent(QovMonetizationEventEnum adEvent, string productId, string productName, double price, string currencyCode, string? receipt)
    {
        if (mCommonData is null)
            return;
        var record = new QovMonetizationEventModel
        {
            event_name = adEvent.ToString(),
            price = price,
            currency_code = currencyCode ?? string.Empty,
            product_id = productId ?? string.Empty,
            product_name = productName ?? string.Empty,
        };
        if (!string.IsNullOrEmpty(receipt))
        {
            FillReceipt(record, adEvent, receipt);
            record.service = "google";
        }

        mMonetizationEventHandler.AddNewRecord(record);
    }

    /// <summary>Reports before initialisation are dropped; a mediation that has not enabled its records is not heard.</summary>
    private bool AdInternalOpen => mCommonData is not null && mISAdInternalEventEnabled;

    /// <summary>Reads the tracker again from the current world's store, as a new run of the app would.</summary>
    internal void Restart()
    {
        if (Scheduler.Alive() && ReferenceEquals(Scheduler!.World, World.Current))
            World.Current.DestroyImmediate(Scheduler.gameObject);
        Scheduler = null;
        mCommonData = null;
        mIsFirstLaunch = false;
        _hasInitQovEvent = false;
        mAdConfig = null;
        mISAdInternalEventEnabled = false;

        // The last run's posts end (their records go back to its queues) before the gate opens for this run.
        QovEventNetworkManager.Instance.AbortAll();
        QovEventsSendingFailRetryController.Reset();
        CreateHandlers();
    }

    /// <summary>
    /// An initialisation in a new world is a new run of the app (a restart in the same process, as play tests do):
    /// the tracker starts afresh from that world's store, as a new process would, instead of carrying the last run's
    /// queues and common data.
    /// </summary>
    private void EnsureCurrentWorld()
    {
        if (World.HasCurrent && !ReferenceEquals(World.Current, _world))
            Restart();
    }

    private void CreateHandlers()
    {
        _world?.UnregisterBackgroundDrain(_drain);
        _world = World.HasCurrent ? World.Current : null;
        _world?.RegisterBackgroundDrain(_drain);
        mMonetizationEventHandler = new QovMonetizationEventHandler(this);
        mBehaviorEventHandler = new QovBehaviorEventHandler(this);
        mAdSDKInternalEventHandler = new QovAdSDKInternalEventHandler(this);
        mMonetizationEventHandler.mSenderController.RecordsDropped += n => RecordsDropped?.Invoke(nameof(QovMonetizationEventModel), n);
        mBehaviorEventHandler.mSenderController.RecordsDropped += n => RecordsDropped?.Invoke(nameof(QovBehaviorEventModel), n);
        mAdSDKInternalEventHandler.mSenderController.RecordsDropped += n => RecordsDropped?.Invoke(nameof(QovAdSDKInternalEventModel), n);
    }

    /// <summary>
    /// Whole seconds of the device clock, and never the same as this device's last session: two starts within one
    /// second (or a clock set back) must still be two sessions, since the collector tells records apart by them.
    /// </summary>
    private static long SessionSeconds()
    {
        var seconds = (long)(DeviceUtcNow() - DateTime.UnixEpoch).TotalSeconds;
        if (long.TryParse(Store.GetString(kLastSession), NumberStyles.Integer, CultureInfo.InvariantCulture, out var last) && seconds <= last)
            seconds = last + 1;
        Store.SetString(kLastSession, seconds.ToString(CultureInfo.InvariantCulture));
        return seconds;
    }

    private string InitTime()
    {
        var text = Store.GetString(kInitTime);
        if (text.Length > 0)
            return text;
        mIsFirstLaunch = true;
        text = QovEventBaseData.FormatTime(DeviceUtcNow());
        Store.SetString(kInitTime, text);
        Store.Save();
        return text;
    }

    private void LaunchEvents()
    {
        if (mCommonData is null)
            return;
        if (mIsFirstLaunch)
            mMonetizationEventHandler.AddNewRecord(new QovMonetizationEventModel { event_name = FirstLaunchEventName });
        QueueLaunch();
    }

    private void QueueLaunch() => mMonetizationEventHandler.AddNewRecord(new QovMonetizationEventModel { event_name = LaunchEventName });

    private void StartScheduler()
    {
        var scheduler = QovEventsSendingScheduler.Create();
        scheduler.MonetizationEventHandler = mMonetizationEventHandler;
        scheduler.BehaviorEventHandler = mBehaviorEventHandler;
        scheduler.AdSDKInternalEventHandler = mAdSDKInternalEventHandler;
        scheduler.OnReturnFromBackground = () =>
        {
            if (mCommonData is not null)
                QueueLaunch();
        };
        Scheduler = scheduler;
        scheduler.Activate();
    }

    private static void FillReceipt(QovMonetizationEventModel record, QovMonetizationEventEnum adEvent, string receipt)
    {
        try
        {
            var envelope = JsonSerializer.Deserialize<QovMonetizationIAPReceipt>(receipt, QovEventJson.Full);
            if (envelope is null)
                return;
            if (adEvent == QovMonetizationEventEnum.subscription)
            {
                // Only a purchase names its order.
                record.receipt = SubscriptionReceipt(envelope.Payload);
                return;
            }

            record.receipt = envelope.Payload ?? string.Empty;
            record.order_number = envelope.TransactionID ?? string.Empty;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // An unreadable receipt leaves both fields empty; the service is still named.
        }
    }

    /// <summary>{"data": the purchase fields of the payload's "json" as text, "signature": its "signature" as JSON text}.</summary>
    private static string SubscriptionReceipt(string? payload)
    {
        if (string.IsNullOrEmpty(payload) || JsonNode.Parse(payload) is not JsonObject content)
            return string.Empty;
        var json = content["json"]?.GetValue<string>();
        var purchase = string.IsNullOrEmpty(json) ? null : JsonNode.Parse(json) as JsonObject;
        var data = new JsonObject
        {
            ["orderId"] = purchase?["orderId"]?.DeepClone(),
            ["packageName"] = purchase?["packageName"]?.DeepClone(),
            ["productId"] = purchase?["productId"]?.DeepClone(),
            ["purchaseToken"] = purchase?["purchaseToken"]?.DeepClone(),
            ["purchaseState"] = purchase?["purchaseState"]?.DeepClone() ?? 0,
            ["autoRenewing"] = purchase?["autoRenewing"]?.DeepClone() ?? false,
        };
        var signature = content["signature"];
        return new JsonObject
        {
            ["data"] = data.ToJsonString(),
            ["signature"] = signature?.ToJsonString() ?? string.Empty,
        }.ToJsonString();
    }

    private static DateTime UtcNow() => World.Current.Time.UtcNow;

    /// <summary>
    /// The device's own clock, for what names an install or a session and for what is measured from the first
    /// start: a game run on a test clock must not share them with every other device started on that clock.
    /// </summary>
    private static DateTime DeviceUtcNow() => TimeProvider.System.GetUtcNow().UtcDateTime;

    private static double UnscaledNow() => World.Current.Time.RealtimeSinceStartup;
}

/// <summary>
/// At quit, waits (bounded) for the answers to posts in flight and handles them, so a delivered batch does not stay
/// in the saved copy to be sent again by the next start.
/// </summary>
internal sealed class SendDrain(QovEventTracker tracker) : IBackgroundDrain
{
    public bool Drain(TimeSpan budget)
    {
        // Only a quit waits for the collector: a frame-by-frame wait for workers must not hang on a slow one.
        if (InFlight() == 0 || !World.HasCurrent || !World.Current.IsQuitting)
            return true;
        var limit = budget < QovEventTracker.QuitDrainLimit ? budget : QovEventTracker.QuitDrainLimit;
        return World.Current.Dispatcher.DrainUntil(() => InFlight() == 0, limit);
    }

    private int InFlight() =>
        tracker.MonetizationEventHandler.mSenderController.SendsInFlight
        + tracker.BehaviorEventHandler.mSenderController.SendsInFlight
        + tracker.AdSDKInternalEventHandler.mSenderController.SendsInFlight;
}

/// <summary>The store's receipt envelope.</summary>
public sealed class QovMonetizationIAPReceipt
{
    public string? Store;
    public string? TransactionID;
    public string? Payload;

    public sealed class PayloadContent
    {
        public string? json;
        public string? signature;

        public sealed class JsonContent
        {
            public string? purchaseToken;
        }
    }
}
