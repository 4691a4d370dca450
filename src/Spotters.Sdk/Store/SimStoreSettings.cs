using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spotters.Sdk.Store;

/// <summary>What the desktop store does with a purchase: ask on its sheet, or answer by itself.</summary>
public enum SimStoreSheet
{
    Ask,
    Buy,
    Cancel,
}

/// <summary>What happens once the player pressed Buy.</summary>
public enum SimStorePayment
{
    /// <summary>Paid and delivered.</summary>
    Ok,

    /// <summary>The payment is refused.</summary>
    Declined,

    /// <summary>The store refuses the order as one it already has.</summary>
    Duplicate,

    /// <summary>Paid and delivered, but with the previous order's transaction, as a replayed receipt would be.</summary>
    Replay,

    /// <summary>Paid but not delivered in this run: the next start delivers it.</summary>
    Unfinished,
}

/// <summary>One product of the store's catalogue.</summary>
public sealed record SimStoreItem(string Title, decimal Price, string Currency)
{
    /// <summary>The price as the store shows it: "$0.99", "€1.99", or "1.99 CHF".</summary>
    public string PriceText
    {
        get
        {
            var amount = Price.ToString("0.00", CultureInfo.InvariantCulture);
            return Currency.ToUpperInvariant() switch
            {
                "USD" => "$" + amount,
                "EUR" => "€" + amount,
                "GBP" => "£" + amount,
                _ => amount + " " + Currency,
            };
        }
    }
}

/// <summary>
/// The desktop store's settings: the "store" section of the settings file (the catalogue and the knobs) and the
/// secret its receipts are signed with (backend.store_secret, which the local server checks them with):
/// <c>{"store": {"sheet": "ask", "payment": "ok", "init": "ok", "processing_seconds": 1,
/// "catalogue": {"spotters.coins.100": {"title": "100 Coins", "price": 0.99, "currency": "USD"}}}}</c>.
/// </summary>
public sealed class SimStoreSettings
{
    public const string SectionName = "store";

    /// <summary>The settings a new store starts with; the program and the play tests set them from the file.</summary>
    public static SimStoreSettings Current { get; set; } = new();

    /// <summary>Signs the receipts; without one the store does not start.</summary>
    public string StoreSecret { get; set; } = string.Empty;

    public SimStoreSheet Sheet { get; set; } = SimStoreSheet.Ask;

    public SimStorePayment Payment { get; set; } = SimStorePayment.Ok;

    /// <summary>A start that fails with this reason; none starts normally.</summary>
    public InitializationFailureReason? InitFailure { get; set; }

    /// <summary>Seconds from Buy to the store's answer (a payment takes a moment).</summary>
    public double ProcessingSeconds { get; set; } = 1;

    public Dictionary<string, SimStoreItem> Catalogue { get; } = new(StringComparer.Ordinal);

    public SimStoreSettings Clone()
    {
        var fresh = new SimStoreSettings
        {
            StoreSecret = StoreSecret,
            Sheet = Sheet,
            Payment = Payment,
            InitFailure = InitFailure,
            ProcessingSeconds = ProcessingSeconds,
        };
        foreach (var (id, item) in Catalogue)
            fresh.Catalogue[id] = item;
        return fresh;
    }

    /// <summary>Reads the settings text; a knob with an unknown value is a configuration error.</summary>
    public static SimStoreSettings Parse(string settingsText)
    {
        var result = new SimStoreSettings();
        var root = JsonNode.Parse(settingsText) as JsonObject;
        if (root?["backend"]?["store_secret"] is JsonValue secret && secret.TryGetValue<string>(out var s))
            result.StoreSecret = s;
        if (root?[SectionName] is not JsonObject section)
            return result;
        result.Sheet = Choice(section, "sheet", result.Sheet);
        result.Payment = Choice(section, "payment", result.Payment);
        var init = Text(section, "init");
        if (init is not null && !string.Equals(init, "ok", StringComparison.OrdinalIgnoreCase))
            result.InitFailure = Enum.TryParse<InitializationFailureReason>(init, ignoreCase: false, out var reason) && Enum.IsDefined(reason)
                ? reason
                : throw new InvalidOperationException($"settings: store.init \"{init}\" is not ok, PurchasingUnavailable, NoProductsAvailable or AppNotKnown");
        if (section["processing_seconds"] is JsonValue seconds && seconds.TryGetValue<double>(out var d) && double.IsFinite(d))
            result.ProcessingSeconds = Math.Max(0, d);
        if (section["catalogue"] is JsonObject catalogue)
        {
            foreach (var (id, node) in catalogue)
            {
                if (node is not JsonObject item)
                    continue;
                var price = item["price"] is JsonValue p && p.TryGetValue<decimal>(out var amount) && amount >= 0 ? amount
                    : throw new InvalidOperationException($"settings: store.catalogue.{id}.price must be a number of 0 or more");
                result.Catalogue[id] = new SimStoreItem(Text(item, "title") ?? id, price, Text(item, "currency") ?? "USD");
            }
        }

        return result;
    }

    public static SimStoreSettings Load(string path) => Parse(File.ReadAllText(path));

    // The secret is never part of the text form.
    public override string ToString() => $"SimStoreSettings {{ Sheet = {Sheet}, Payment = {Payment}, InitFailure = {InitFailure?.ToString() ?? "none"}, Products = {Catalogue.Count} }}";

    private static T Choice<T>(JsonObject section, string name, T fallback)
        where T : struct, Enum
    {
        var text = Text(section, name);
        if (text is null)
            return fallback;
        return Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value)
            ? value
            : throw new InvalidOperationException($"settings: store.{name} \"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant()}");
    }

    private static string? Text(JsonObject section, string name)
    {
        try
        {
            return section[name] is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
