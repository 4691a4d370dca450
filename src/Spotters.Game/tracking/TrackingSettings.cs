using System.Text.Json;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Tracker;

namespace Spotters.Game.Tracking;

/// <summary>
/// The "events" and "analytics" sections of the shared settings file: the 16-character stream key shared with the
/// collector, the collector's two addresses, and the analytics keys. None has a built-in value.
/// </summary>
public static class TrackingSettings
{
    public const string EventsSection = "events";
    public const string AnalyticsSection = "analytics";

    /// <summary>Applies both sections; <paramref name="address"/> (the local server's) replaces both collector addresses.</summary>
    public static void Apply(string settingsJson, string? address = null)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        var events = Section(doc.RootElement, EventsSection);
        SimpleEncryption.key = Required(events, EventsSection, "key");
        QovEventSettings.Configure(address ?? Required(events, EventsSection, "collector_development"), address ?? Required(events, EventsSection, "collector_production"));
        var analytics = Section(doc.RootElement, AnalyticsSection);
        TrackService.UmengAppKey = Required(analytics, AnalyticsSection, "umeng_app_key");
        TrackService.AppsFlyerDevKey = Required(analytics, AnalyticsSection, "appsflyer_dev_key");
    }

    /// <summary>
    /// For a run that is offline: the event key (so saved events stay enciphered) and the analytics keys, but no
    /// collector, so nothing is sent anywhere; events wait for a run that is online. Missing values are left unset.
    /// </summary>
    public static void ApplyOffline(string settingsJson)
    {
        QovEventSettings.Clear();
        using var doc = JsonDocument.Parse(settingsJson);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            return;
        if (doc.RootElement.TryGetProperty(EventsSection, out var events) && events.ValueKind == JsonValueKind.Object
            && events.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String && key.GetString() is { Length: > 0 } text)
            SimpleEncryption.key = text;
        if (doc.RootElement.TryGetProperty(AnalyticsSection, out var analytics) && analytics.ValueKind == JsonValueKind.Object)
        {
            if (analytics.TryGetProperty("umeng_app_key", out var umeng) && umeng.GetString() is { Length: > 0 } u)
                TrackService.UmengAppKey = u;
            if (analytics.TryGetProperty("appsflyer_dev_key", out var flyer) && flyer.GetString() is { Length: > 0 } f)
                TrackService.AppsFlyerDevKey = f;
        }
    }

    public static void Load(string path, string? address = null) => Apply(File.ReadAllText(path), address);

    private static JsonElement Section(JsonElement root, string name) =>
        root.TryGetProperty(name, out var section) && section.ValueKind == JsonValueKind.Object
            ? section
            : throw new InvalidOperationException($"settings: the \"{name}\" section is missing");

    private static string Required(JsonElement section, string sectionName, string name) =>
        section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidOperationException($"settings: {sectionName}.{name} is missing");
}
