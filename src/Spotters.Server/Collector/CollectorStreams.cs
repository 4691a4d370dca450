namespace Spotters.Server.Collector;

/// <summary>The three event streams: route under /v2, table, and the name tests and hooks use.</summary>
public sealed record CollectorStream(string Name, string Route, string Table)
{
    public const string RoutePrefix = "/v2";

    public static readonly CollectorStream Monetization = new("monetization", "/in-app-liquidate", "monetization_events");
    public static readonly CollectorStream Behavior = new("behavior", "/in-app-behavior", "behavior_events");
    public static readonly CollectorStream AdInternal = new("ad", "/in-app-ad", "ad_events");

    public static readonly IReadOnlyList<CollectorStream> All = [Monetization, Behavior, AdInternal];

    /// <summary>The fault-injection group of the stream's route.</summary>
    public string HookRoute => "collector_" + Name;

    public string Path => RoutePrefix + Route;

    public static CollectorStream? ByName(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.Ordinal));
}
