using System.Globalization;
using Spotters.Engine;

namespace Spotters.Sdk.Attribution;

/// <summary>
/// The install-attribution SDK as the game sees it, standing in for the real one: it keeps the settings it is
/// given, hands out a device id, records rich events, and after start can deliver a configured conversion text to the
/// named callbacks object once a delay of real time has passed.
/// </summary>
public static class AttributionSdk
{
    private static readonly Lock s_lock = new();
    private static readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> s_events = [];
    private static string? s_deviceId;

    public static bool IsDebug { get; private set; }

    public static string? DeveloperKey { get; private set; }

    public static string? CustomerUserId { get; private set; }

    public static bool CollectImei { get; private set; } = true;

    public static string? AppId { get; private set; }

    public static string? AndroidId { get; private set; }

    public static bool IsStarted { get; private set; }

    /// <summary>A conversion text to deliver after start; null delivers nothing.</summary>
    public static string? ConversionDataToDeliver { get; set; }

    /// <summary>Real seconds between start and the delivery.</summary>
    public static double DeliveryDelaySeconds { get; set; } = 1.0;

    public static IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Values)> TrackedEvents
    {
        get
        {
            lock (s_lock)
                return [.. s_events];
        }
    }

    /// <summary>The SDK's own device id: made on first request and kept for the process.</summary>
    public static string GetDeviceId()
    {
        lock (s_lock)
            return s_deviceId ??= "sim-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
    }

    public static void SetDebug(bool on) => IsDebug = on;

    public static void SetDeveloperKey(string key) => DeveloperKey = key;

    public static void SetCustomerUserId(string id) => CustomerUserId = id;

    public static void SetCollectImei(bool on) => CollectImei = on;

    public static void SetAppId(string appId) => AppId = appId;

    public static void SetAndroidId(string id) => AndroidId = id;

    public static void Start(string developerKey, string callbackObjectName)
    {
        DeveloperKey = developerKey;
        IsStarted = true;
        if (ConversionDataToDeliver is { } text)
        {
            var carrier = new GameObject("AttributionSdkDelivery");
            World.Current.DontDestroyOnLoad(carrier);
            carrier.AddComponent<ConversionDelivery>().Arm(callbackObjectName, text, DeliveryDelaySeconds);
        }
    }

    public static void TrackRichEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        lock (s_lock)
            s_events.Add((name, new Dictionary<string, string>(values, StringComparer.Ordinal)));
    }

    /// <summary>Back to a fresh install: nothing set, nothing started, no events.</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_events.Clear();
            s_deviceId = null;
        }

        IsDebug = false;
        DeveloperKey = null;
        CustomerUserId = null;
        CollectImei = true;
        AppId = null;
        AndroidId = null;
        IsStarted = false;
        ConversionDataToDeliver = null;
        DeliveryDelaySeconds = 1.0;
    }
}
