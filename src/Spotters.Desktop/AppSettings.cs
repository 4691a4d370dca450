using System.Text.Json;
using System.Text.Json.Nodes;
using Spotters.Game.Backend;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.Social;
using Spotters.Game.Tracking;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Ads;
using Spotters.Sdk.Store;
using Spotters.Server;

namespace Spotters.Desktop;

/// <summary>
/// The shared settings file, read once at start: the game's sections and the embedded server's come from the same
/// text, so the save-file key that names the server's downloads is the key the game reads them and its saves with.
/// </summary>
internal sealed class AppSettings
{
    private readonly Lazy<BackendSettings> _backend;
    private readonly Lazy<ServerSettings> _server;
    private readonly string _text;

    private AppSettings(string text)
    {
        _text = text;
        Store = StoreSettings.Parse(text);
        _backend = new(() => BackendSettings.Parse(text));
        _server = new(() => ServerSettings.Parse(text));
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "settings", ServerSettings.FileName);

    public StoreSettings Store { get; }

    /// <summary>The game's backend section; a file without it fails here, when a backend is used.</summary>
    public BackendSettings Backend => _backend.Value;

    /// <summary>The embedded server's settings.</summary>
    public ServerSettings Server => _server.Value;

    /// <summary>Reads the file; a missing file leaves the built-in save-file key and no backend settings.</summary>
    public static AppSettings Load(string path) =>
        new(File.Exists(path) ? File.ReadAllText(path) : "{}");

    /// <summary>The event key, the collector's addresses (<paramref name="address"/> replaces both) and the analytics keys.</summary>
    public void ApplyTracking(string? address) => TrackingSettings.Apply(_text, address);

    /// <summary>
    /// For an offline run, which may have no settings file: the event key when there is one, and no collector, so
    /// nothing leaves the machine; without a key the events of such a run stay in memory.
    /// </summary>
    public void ApplyOfflineTracking()
    {
        try
        {
            TrackingSettings.ApplyOffline(_text);
        }
        catch (Exception e) when (e is ArgumentException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Spotters.Engine.Log.Warning($"[Settings] the event key cannot be used offline: {e.Message}");
        }
    }

    /// <summary>
    /// Puts the game's save-file key, the social settings (graph host from the file), the simulated ad networks, the
    /// simulated store and the mediation's strategy in force.
    /// </summary>
    public void ApplyToGame()
    {
        Spotters.Game.VrelUnityAdsDemo.TestAds.AccessKey = Spotters.Game.VrelUnityAdsDemo.TestAds.AccessKeyFrom(_text);
        StoreSettings.Current = Store;
        Social.Apply();
        SimAdPlatform.DefaultSettings = SimAdSettings.Parse(_text);
        SimStoreSettings.Current = SimStoreSettings.Parse(_text);
        VrelMonetizationAdsWorkDispatcher.StrategyKind = MediationStrategy(_text);
        Spotters.Sdk.Bidding.SimBiddingKit.DefaultSettings = Spotters.Sdk.Bidding.SimBiddingSettings.Parse(_text);
    }

    /// <summary>The social-login section; a file without it leaves no graph host.</summary>
    public SocialSettings Social => SocialSettings.Parse(_text);

    /// <summary>"mediation": {"strategy": "ByConfigOrder" | "SingleTop" | "ByBidding" | "ByUserAgentParallel" | "ByUserAgentSerial"}.</summary>
    internal static VrelMonetizationAdsStrategyKind MediationStrategy(string text)
    {
        try
        {
            return VrelMonetizationAdsStrategies.Parse(JsonNode.Parse(text)?["mediation"]?["strategy"]?.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return VrelMonetizationAdsStrategyKind.ByConfigOrder;
        }
    }
}
