namespace Spotters.Sdk.Analytics;

/// <summary>The social network's app events as the game calls them.</summary>
public interface IFacebookAppEvents
{
    AnalyticsLog Log { get; }

    bool IsInitialized { get; }

    void LogAppEvent(string eventName, double valueToSum, IReadOnlyDictionary<string, string>? parameters = null);

    void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, string>? parameters = null);
}

/// <summary>Stand-in: initialised unless told otherwise; writes every call to its log.</summary>
public sealed class FacebookAppEventsStandIn : IFacebookAppEvents
{
    public AnalyticsLog Log { get; } = new("Facebook");

    public bool IsInitialized { get; set; } = true;

    public void LogAppEvent(string eventName, double valueToSum, IReadOnlyDictionary<string, string>? parameters = null) =>
        Log.Write("app_event", eventName, parameters, valueToSum);

    public void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, string>? parameters = null) =>
        Log.Write("purchase", currency, parameters, amount);
}
