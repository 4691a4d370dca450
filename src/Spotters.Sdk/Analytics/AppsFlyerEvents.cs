using Spotters.Sdk.Attribution;

namespace Spotters.Sdk.Analytics;

/// <summary>The attribution service's rich events as the tracking service sends them.</summary>
public interface IAppsFlyerEvents
{
    AnalyticsLog Log { get; }

    void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> values);
}

/// <summary>Stand-in: hands the event to the attribution SDK stand-in and writes it to its log.</summary>
public sealed class AppsFlyerEventsStandIn : IAppsFlyerEvents
{
    public AnalyticsLog Log { get; } = new("AppsFlyer");

    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        AttributionSdk.TrackRichEvent(eventName, values);
        Log.Write("rich_event", eventName, values);
    }
}
