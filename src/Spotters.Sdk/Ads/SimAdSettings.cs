using System.Globalization;
using System.Text.Json.Nodes;

namespace Spotters.Sdk.Ads;

/// <summary>How one placement of a simulated network behaves. Rates are chances from 0 to 1.</summary>
public sealed class SimAdPlacementSettings
{
    /// <summary>Seconds from a load to its answer.</summary>
    public double FillDelay { get; set; } = 1.5;

    /// <summary>Chance that an answered load fills.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Chance that a load is never answered at all.</summary>
    public double NeverAnswersRate { get; set; }

    /// <summary>Chance that a loaded ad turns out not playable when it is shown.</summary>
    public double NotPlayableRate { get; set; }

    /// <summary>Chance that a playable ad fails once the show began.</summary>
    public double ShowFailRate { get; set; }

    /// <summary>Seconds a loaded ad stays showable; 0: for ever.</summary>
    public double ExpiresAfter { get; set; }

    /// <summary>Seconds between a shown banner's refreshes; 0: it never refreshes.</summary>
    public double BannerRefresh { get; set; }

    public SimAdPlacementSettings Clone() => (SimAdPlacementSettings)MemberwiseClone();
}

/// <summary>How one simulated network behaves.</summary>
public sealed class SimAdNetworkSettings
{
    public double InitDelay { get; set; } = 0.5;

    public bool InitSucceeds { get; set; } = true;

    /// <summary>The configured ids are ready before the start is reported, as a network with a session cache does.</summary>
    public bool ReadyBeforeInit { get; set; }

    /// <summary>Whether the network's offer wall (which needs no load) can open once it started.</summary>
    public bool OfferWallAvailable { get; set; } = true;

    /// <summary>Every placement not named below.</summary>
    public SimAdPlacementSettings Placements { get; set; } = new();

    public Dictionary<string, SimAdPlacementSettings> ByPlacement { get; } = new(StringComparer.Ordinal);

    public SimAdPlacementSettings For(string placementId) => ByPlacement.GetValueOrDefault(placementId) ?? Placements;
}

/// <summary>
/// The simulated ad networks' settings, from the "ad_networks" section of the settings file:
/// <c>{"seed": 7, "ad_seconds": 15, "interstitial_seconds": 5, "networks": {"unity": {"init_delay": 0.5,
/// "init_succeeds": true, "ready_before_init": false, "offer_wall_available": true, "placements": {"*":
/// {"fill_delay": 1.5, "fill_rate": 1, "never_answers_rate": 0, "not_playable_rate": 0, "show_fail_rate": 0,
/// "expires_after": 0, "banner_refresh": 0}, "rv_u_hi": {...}}}}}</c>.
/// </summary>
public sealed class SimAdSettings
{
    public int Seed { get; set; } = 7;

    /// <summary>How long an ad plays before its reward is earned.</summary>
    public double AdSeconds { get; set; } = 15;

    /// <summary>How long an interstitial runs before its close counts as completed.</summary>
    public double InterstitialSeconds { get; set; } = 5;

    public Dictionary<string, SimAdNetworkSettings> Networks { get; } = new(StringComparer.OrdinalIgnoreCase);

    public SimAdNetworkSettings For(string network)
    {
        if (!Networks.TryGetValue(network, out var settings))
            Networks[network] = settings = new SimAdNetworkSettings();
        return settings;
    }

    /// <summary>Reads the section from a settings text; a missing section gives the defaults, a bad value its default.</summary>
    public static SimAdSettings Parse(string? settingsText)
    {
        var result = new SimAdSettings();
        JsonNode? root;
        try
        {
            root = string.IsNullOrWhiteSpace(settingsText) ? null : JsonNode.Parse(settingsText);
        }
        catch (System.Text.Json.JsonException)
        {
            return result;
        }

        if (root?["ad_networks"] is not JsonObject section)
            return result;
        result.Seed = (int)Number(section["seed"], result.Seed);
        result.AdSeconds = Math.Max(1, Number(section["ad_seconds"], result.AdSeconds));
        result.InterstitialSeconds = Math.Max(1, Number(section["interstitial_seconds"], result.InterstitialSeconds));
        if (section["networks"] is JsonObject networks)
        {
            foreach (var (name, node) in networks)
            {
                if (node is not JsonObject n)
                    continue;
                var s = result.For(name);
                s.InitDelay = Math.Max(0, Number(n["init_delay"], s.InitDelay));
                s.InitSucceeds = Flag(n["init_succeeds"], s.InitSucceeds);
                s.ReadyBeforeInit = Flag(n["ready_before_init"], s.ReadyBeforeInit);
                s.OfferWallAvailable = Flag(n["offer_wall_available"], s.OfferWallAvailable);
                if (n["placements"] is JsonObject placements)
                {
                    foreach (var (id, p) in placements)
                    {
                        if (p is not JsonObject po)
                            continue;
                        var ps = string.Equals(id, "*", StringComparison.Ordinal) ? s.Placements : (s.ByPlacement.TryGetValue(id, out var known) ? known : s.ByPlacement[id] = s.Placements.Clone());
                        ps.FillDelay = Math.Max(0, Number(po["fill_delay"], ps.FillDelay));
                        ps.FillRate = Rate(po["fill_rate"], ps.FillRate);
                        ps.NeverAnswersRate = Rate(po["never_answers_rate"], ps.NeverAnswersRate);
                        ps.NotPlayableRate = Rate(po["not_playable_rate"], ps.NotPlayableRate);
                        ps.ShowFailRate = Rate(po["show_fail_rate"], ps.ShowFailRate);
                        ps.ExpiresAfter = Math.Max(0, Number(po["expires_after"], ps.ExpiresAfter));
                        ps.BannerRefresh = Math.Max(0, Number(po["banner_refresh"], ps.BannerRefresh));
                    }
                }
            }
        }

        return result;
    }

    private static double Number(JsonNode? node, double fallback) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d
        : node is JsonValue s && s.TryGetValue<string>(out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d) ? d
        : fallback;

    private static double Rate(JsonNode? node, double fallback) => Math.Clamp(Number(node, fallback), 0, 1);

    private static bool Flag(JsonNode? node, bool fallback) => node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;
}
