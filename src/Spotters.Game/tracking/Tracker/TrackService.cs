using System.Globalization;
using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.Models;
using Spotters.Game.MonetizationAppsFlyer;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelClient;
using Spotters.Sdk.Analytics;

namespace Spotters.Game.Tracker;

/// <summary>
/// The game's one door to analytics: it starts the analytics, attribution and event systems, keeps the two sampling
/// groups and the first-launch time, gates behaviour events, and offers one operation per fact the game reports.
/// </summary>
public sealed partial class TrackService : Singleton<TrackService>
{
    public const string KEY_LIFETIME_APP_LAUNCH = "key_lifetime_app_launch";
    public const string KEY_LIFETIME_PURCHASED_IAP = "key_lifetime_purchased_iap";
    public const string KEY_LIFETIME_IAP_INFO = "key_lifetime_buy_iap_{0}";
    public const int AdInternalTriggerCount = 6;
    public const int BehaviorTriggerCount = 6;
    public const int MonetizationTriggerCount = 2;

    private readonly Dictionary<string, string> _cachedEventDic = new(StringComparer.Ordinal);
    private bool _hasQovEventCommonConfig;
    private long _initTime;
    private int _qovBehaviorEventGroup;
    private string? _userType;
    private List<int>? _logAppLaunchTimes;
    private List<string>? _highVideoPlacementIds;

    /// <summary>The analytics key of the counter events, from the settings.</summary>
    public static string UmengAppKey { get; set; } = string.Empty;

    /// <summary>The attribution service's developer key, from the settings.</summary>
    public static string AppsFlyerDevKey { get; set; } = string.Empty;

    public IUmengAnalytics Umeng { get; set; } = new UmengAnalyticsStandIn();

    public IAppsFlyerEvents AppsFlyer { get; set; } = new AppsFlyerEventsStandIn();

    public IFacebookAppEvents Facebook { get; set; } = new FacebookAppEventsStandIn();

    public bool HasSetup => _hasQovEventCommonConfig;

    /// <summary>First-launch time, UTC milliseconds; 0 until <see cref="Setup"/>.</summary>
    public long InitTime => _initTime;

    /// <summary>The behaviour group, 0 to 99; 0 until <see cref="Setup"/>.</summary>
    public int QovBehaviorEventGroup => _qovBehaviorEventGroup;

    public IReadOnlyList<string>? HighVideoPlacementIds => _highVideoPlacementIds;

    /// <summary>Takes the backend's user-type code: "m", "g" and "l" map to their names; other codes change nothing.</summary>
    public string? UserType
    {
        get => _userType;
        set
        {
            var mapped = value switch
            {
                "m" => "money_user",
                "g" => "good_user",
                "l" => "lady_user",
                _ => null,
            };
            if (mapped is not null)
                _userType = mapped;
        }
    }

    private static IClock Clock => World.Current.Time;

    private static long UtcMs => (long)((GameUtcNow?.Invoke() ?? Clock.UtcNow) - DateTime.UnixEpoch).TotalMilliseconds;

    public void Setup()
    {
        // A run starts here; nothing of an earlier run in this process carries over.
        Restart();
        _initTime = PlayerPrefsHelper.GetValue(PlayerPrefsConstant.FirstLaunchTime, 0L);
        if (_initTime == 0)
        {
            _initTime = UtcMs;
            PlayerPrefsHelper.SetValue(PlayerPrefsConstant.FirstLaunchTime, _initTime);
        }

        GroupUser();
        var debug = DebugService.Instance;
        var channel = PlayerPrefsHelper.GetValue(PlayerPrefsConstant.LocalUserGroup, string.Empty);
        ConfigureLogs(debug.IsEditorUmengEventLog);
        Umeng.Init(UmengAppKey, channel, debug.IsDebug);

        var attribution = MonetizationAppsFlyerManager.Instance;
        attribution.UserCategoryChanged -= OnUserCategoryChanged;
        attribution.UserCategoryChanged += OnUserCategoryChanged;
        attribution.UserAppsFlyerConversationDataChanged -= OnConversionDataChanged;
        attribution.UserAppsFlyerConversationDataChanged += OnConversionDataChanged;
        MonetizationAppsFlyerManager.CustomUserIdSource = static () => QovEventTracker.Instance.GetCustomUserId();
        attribution.Init(AppsFlyerDevKey, AppConfig.AppId);

        var tracker = QovEventTracker.Instance;
        tracker.RecordsDropped -= OnRecordsDropped;
        tracker.RecordsDropped += OnRecordsDropped;
        tracker.InitQovEvent(AppConfig.AppName, channel);
        if (VrelUserInfoCache.Instance.CurrentUser.user_id is { Length: > 0 } userId)
            tracker.ConfigUserId(userId);
        tracker.ConfigADSDKEventsSendingInterval(AdInternalTriggerCount);
        tracker.ConfigBehaviorEventsSendingInterval(BehaviorTriggerCount);
        tracker.ConfigMonetizationEventsSendingInterval(MonetizationTriggerCount);
        _hasQovEventCommonConfig = true;
    }

    public void ConfigUserId(string userId)
    {
        if (_hasQovEventCommonConfig)
            QovEventTracker.Instance.ConfigUserId(userId);
    }

    public void ConfigVideoConfig(string text)
    {
        if (_hasQovEventCommonConfig)
            QovEventTracker.Instance.ConfigAdConfig(text);
    }

    public void ConfigHighVideoPlacementIds(List<string> ids) => _highVideoPlacementIds = ids;

    /// <summary>The sampling gate: the behaviour group is below the remote weight (read afresh every time).</summary>
    public bool CheckBehaviorEvent() => _qovBehaviorEventGroup < VrelConfigCache.Instance.RemoteConfig.misc_config.qov_behavior_weight;

    public void TrackBehaviorEvent(QovBehaviorEventModel model)
    {
        if (CheckBehaviorEvent() && !ReferenceEquals(model, QovEventTrackHelper.EmptyModel))
        {
            QovEventTracker.Instance.TrackBehaviorEvent(model);
            BehaviorEventTracked?.Invoke(model);
        }
    }

    /// <summary>Every behaviour event let through the sampling gate, as it goes to its stream (a run's record for tools and tests).</summary>
    public event Action<QovBehaviorEventModel>? BehaviorEventTracked;

    public void LogEvent(string eventName, string key, string value)
    {
        _cachedEventDic.Clear();
        _cachedEventDic[key] = value;
        Umeng.Event(eventName, _cachedEventDic);
    }

    public void LogAppsflyerEvent(string eventName) => AppsFlyer.TrackRichEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Counts successful sign-ins; the 30th, 50th, 100th, 200th, 300th and 500th send "launch_N".</summary>
    public void LogAppLaunch()
    {
        _logAppLaunchTimes ??= [30, 50, 100, 200, 300, 500];
        var count = PlayerPrefsHelper.GetValue(KEY_LIFETIME_APP_LAUNCH, 0) + 1;
        if (_logAppLaunchTimes.Contains(count))
            LogAppsflyerEvent("launch_" + count.ToString(CultureInfo.InvariantCulture));
        PlayerPrefsHelper.SetValue(KEY_LIFETIME_APP_LAUNCH, count);
    }

    /// <summary>
    /// Commits a finished store purchase to the backend's receipt check; once it holds, sends the attribution and
    /// payment records (not in a debug run unless events are logged) and calls <paramref name="vaildCallback"/>.
    /// </summary>
    public void LogIapPurchase(IPurchasedProduct purchasedProduct, double usdPrice, Action? vaildCallback)
    {
        var record = new VrelIAPProductInfo
        {
            productId = purchasedProduct.StoreProductId,
            transactionId = purchasedProduct.TransactionId,
            price = purchasedProduct.LocalizedPriceString,
            packageName = AppConfig.AppId,
        };
        ReadReceipt(purchasedProduct.Receipt, record);
        var debug = DebugService.Instance;
        Client.CommitIAPPurchase(record, debug.IsDebug, _ => OnIapPurchaseCommitted(purchasedProduct, usdPrice, vaildCallback), OnIapPurchaseCommitFailed, checkOnly: true);
    }

    /// <summary>A refused commit is not retried; it is logged so the loss shows.</summary>
    public void OnIapPurchaseCommitFailed(VrelUnityNetwork.NetworkError error) => Log.Warning("[TrackService] purchase check failed: " + error);

    private void OnIapPurchaseCommitted(IPurchasedProduct product, double usdPrice, Action? vaildCallback)
    {
        var debug = DebugService.Instance;
        if (debug.IsDebug && !debug.IsLogEvent)
            return;
        if (!PlayerPrefsHelper.HasKey(KEY_LIFETIME_PURCHASED_IAP))
        {
            LogAppsflyerEvent("iap_user");
            PlayerPrefsHelper.SetValue(KEY_LIFETIME_PURCHASED_IAP, 1);
        }

        var price = usdPrice.ToString(CultureInfo.InvariantCulture);
        var priceKey = "key_lifetime_buy_iap_" + price;
        if (!PlayerPrefsHelper.HasKey(priceKey))
        {
            LogAppsflyerEvent("buy_iap_" + price);
            PlayerPrefsHelper.SetValue(priceKey, 1);
        }

        Umeng.Pay(usdPrice, AppStorePaySource, product.StoreProductId, 1, usdPrice);
        vaildCallback?.Invoke();
    }

    /// <summary>The payment source of the app store in the analytics service's game records.</summary>
    public const int AppStorePaySource = 1;

    /// <summary>Payload (JSON text) → "signature" is the receipt, "json" (JSON text) → "purchaseToken"; what cannot be read stays empty.</summary>
    internal static void ReadReceipt(string? receipt, VrelIAPProductInfo record)
    {
        if (string.IsNullOrEmpty(receipt))
            return;
        try
        {
            using var envelope = JsonDocument.Parse(receipt);
            if (!envelope.RootElement.TryGetProperty("Payload", out var payloadText) || payloadText.ValueKind != JsonValueKind.String)
                return;
            using var payload = JsonDocument.Parse(payloadText.GetString()!);
            if (payload.RootElement.TryGetProperty("signature", out var signature) && signature.ValueKind == JsonValueKind.String)
                record.base64Receipt = signature.GetString();
            if (!payload.RootElement.TryGetProperty("json", out var jsonText) || jsonText.ValueKind != JsonValueKind.String)
                return;
            using var json = JsonDocument.Parse(jsonText.GetString()!);
            if (json.RootElement.TryGetProperty("purchaseToken", out var token) && token.ValueKind == JsonValueKind.String)
                record.purchaseToken = token.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The fields read so far stay.
        }
    }

    /// <summary>Reads the service again from the current world, as a new run would.</summary>
    internal void Restart()
    {
        _hasQovEventCommonConfig = false;
        _initTime = 0;
        _qovBehaviorEventGroup = 0;
        _userType = null;
    }

    private void GroupUser()
    {
        var random = World.Current.Random;
        if (!PlayerPrefsHelper.HasKey(PlayerPrefsConstant.LocalUserGroup))
            PlayerPrefsHelper.SetValue(PlayerPrefsConstant.LocalUserGroup, "group_" + random.Range(1, 5).ToString(CultureInfo.InvariantCulture));
        if (!PlayerPrefsHelper.HasKey(PlayerPrefsConstant.QovBehaviorEventGroup))
        {
            _qovBehaviorEventGroup = random.Range(0, 100);
            PlayerPrefsHelper.SetValue(PlayerPrefsConstant.QovBehaviorEventGroup, _qovBehaviorEventGroup);
        }
        else
        {
            _qovBehaviorEventGroup = PlayerPrefsHelper.GetValue(PlayerPrefsConstant.QovBehaviorEventGroup, 0);
        }
    }

    private void ConfigureLogs(bool toFiles)
    {
        var folder = World.Current.DataFolder;
        Umeng.Log.JsonLinesPath = toFiles ? folder?.PathOf("analytics_umeng.jsonl") : null;
        AppsFlyer.Log.JsonLinesPath = toFiles ? folder?.PathOf("analytics_appsflyer.jsonl") : null;
        Facebook.Log.JsonLinesPath = toFiles ? folder?.PathOf("analytics_facebook.jsonl") : null;
    }

    private void OnRecordsDropped(string stream, int count) =>
        LogEvent(EventNameConstant.QovEventsDropped, stream, count.ToString(CultureInfo.InvariantCulture));

    private void OnUserCategoryChanged(bool changed)
    {
        if (!changed || VrelUserInfoCache.Instance.CurrentUser.user_id is not { Length: > 0 })
            return;
        Client.UpdateCurrentUserCategroy(MonetizationAppsFlyerManager.Instance.UserCategory, output =>
        {
            if (output.user is not null)
                VrelUserInfoCache.Instance.ReloadUser(output.user);
        }, null);
    }

    private void OnConversionDataChanged(bool changed)
    {
        if (!changed || VrelUserInfoCache.Instance.CurrentUser.user_id is not { Length: > 0 })
            return;
        Client.PostAppsflyerInfo(MonetizationAppsFlyerManager.Instance.AppsflyerConversationData ?? string.Empty, null, null);
    }
}
