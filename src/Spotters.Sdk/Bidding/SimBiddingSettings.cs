using System.Globalization;
using System.Text.Json.Nodes;

namespace Spotters.Sdk.Bidding;

/// <summary>How one simulated bidder answers an auction. Prices are in the unit of the mediation's cpm.</summary>
public sealed class SimBidderSettings
{
    public double PriceMin { get; set; } = 4;

    public double PriceMax { get; set; } = 16;

    /// <summary>Chance that the bidder bids at all; a bidder that does not stays silent.</summary>
    public double BidRate { get; set; } = 0.9;

    /// <summary>Seconds from the start of the auction to the bidder's answer.</summary>
    public double Delay { get; set; } = 0.8;

    /// <summary>Chance that the bidder never answers; the auction it takes part in never completes then.</summary>
    public double NeverAnswersRate { get; set; }

    /// <summary>When set, the bidder's next auctions take these prices in turn (tests); a negative price stays silent.</summary>
    public Queue<double> ScriptedPrices { get; } = new();

    /// <summary>A copy with the same draws and an empty script.</summary>
    public SimBidderSettings Clone() => new()
    {
        PriceMin = PriceMin,
        PriceMax = PriceMax,
        BidRate = BidRate,
        Delay = Delay,
        NeverAnswersRate = NeverAnswersRate,
    };
}

/// <summary>
/// The simulated bidding kit's settings, from the "bidding" section of the settings file:
/// <c>{"enabled": true, "seed": 11, "fails": false, "auction_time_out": 10, "bidders": {"applovin": {"price_min": 4,
/// "price_max": 16, "bid_rate": 0.9, "delay": 0.8, "never_answers_rate": 0}, "*": {...}}}</c>.
/// </summary>
public sealed class SimBiddingSettings
{
    /// <summary>Off: the mediation runs by its waterfall alone, whatever the remote configuration asks.</summary>
    public bool Enabled { get; set; } = true;

    public int Seed { get; set; } = 11;

    /// <summary>Every bid fails: the kit answers with no bid and the separate bidder reports a failure.</summary>
    public bool Fails { get; set; }

    /// <summary>Seconds of game time the mediation waits for an auction's result before it starts another.</summary>
    public double AuctionTimeOut { get; set; } = 10;

    /// <summary>Every bidder not named in <see cref="Bidders"/>.</summary>
    public SimBidderSettings AnyBidder { get; set; } = new();

    /// <summary>By network name ("fb_an", "applovin", "tapjoy", "mintegral").</summary>
    public Dictionary<string, SimBidderSettings> Bidders { get; } = new(StringComparer.OrdinalIgnoreCase);

    public SimBidderSettings For(string network)
    {
        if (!Bidders.TryGetValue(network, out var s))
            Bidders[network] = s = AnyBidder.Clone();
        return s;
    }

    /// <summary>Reads the section; a missing section gives the defaults, a bad value its default.</summary>
    public static SimBiddingSettings Parse(string? settingsText)
    {
        var result = new SimBiddingSettings();
        JsonNode? root;
        try
        {
            root = string.IsNullOrWhiteSpace(settingsText) ? null : JsonNode.Parse(settingsText);
        }
        catch (System.Text.Json.JsonException)
        {
            return result;
        }

        if (root is not JsonObject rootObject || rootObject["bidding"] is not JsonObject section)
            return result;
        result.Enabled = Flag(section["enabled"], result.Enabled);
        result.Seed = (int)Number(section["seed"], result.Seed);
        result.Fails = Flag(section["fails"], result.Fails);
        result.AuctionTimeOut = Math.Max(0.1, Number(section["auction_time_out"], result.AuctionTimeOut));
        if (section["bidders"] is JsonObject bidders)
        {
            if (bidders["*"] is JsonObject any)
                Read(any, result.AnyBidder);
            foreach (var (name, node) in bidders)
            {
                if (node is JsonObject o && !string.Equals(name, "*", StringComparison.Ordinal))
                    Read(o, result.For(name));
            }
        }

        return result;
    }

    private static void Read(JsonObject o, SimBidderSettings s)
    {
        s.PriceMin = Math.Max(0, Number(o["price_min"], s.PriceMin));
        s.PriceMax = Math.Max(s.PriceMin, Number(o["price_max"], s.PriceMax));
        s.BidRate = Rate(o["bid_rate"], s.BidRate);
        s.Delay = Math.Max(0, Number(o["delay"], s.Delay));
        s.NeverAnswersRate = Rate(o["never_answers_rate"], s.NeverAnswersRate);
    }

    private static double Number(JsonNode? node, double fallback) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d
        : node is JsonValue s && s.TryGetValue<string>(out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d) ? d
        : fallback;

    private static double Rate(JsonNode? node, double fallback) => Math.Clamp(Number(node, fallback), 0, 1);

    private static bool Flag(JsonNode? node, bool fallback) => node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;
}
