namespace Spotters.Sdk.Analytics;

/// <summary>The counter-event analytics service as the game calls it.</summary>
public interface IUmengAnalytics
{
    AnalyticsLog Log { get; }

    void Init(string appKey, string channel, bool logEnabled);

    void Event(string eventName, IReadOnlyDictionary<string, string> attributes);

    void StartLevel(string name);

    void FinishLevel(string name);

    /// <summary>A payment record: cash paid, its source, the item bought, how many and at what price.</summary>
    void Pay(double cash, int source, string item, int amount, double price);
}

/// <summary>Stand-in: keeps the app key and channel and writes every call to its log.</summary>
public sealed class UmengAnalyticsStandIn : IUmengAnalytics
{
    public AnalyticsLog Log { get; } = new("Umeng");

    public string? AppKey { get; private set; }

    public string? Channel { get; private set; }

    public void Init(string appKey, string channel, bool logEnabled)
    {
        AppKey = appKey;
        Channel = channel;
        Log.LogEnabled = logEnabled;
        Log.Write("init", channel);
    }

    public void Event(string eventName, IReadOnlyDictionary<string, string> attributes) => Log.Write("event", eventName, attributes);

    public void StartLevel(string name) => Log.Write("start_level", name);

    public void FinishLevel(string name) => Log.Write("finish_level", name);

    public void Pay(double cash, int source, string item, int amount, double price) =>
        Log.Write("pay", item, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["source"] = source.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["amount"] = amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["price"] = price.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        }, cash);
}
