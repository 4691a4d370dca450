using System.Text.Json;

namespace Spotters.Server;

/// <summary>
/// The "backend" section of the shared settings file as the server needs it, and the name key of the content
/// downloads (saveFile.cipherKey, which the game also names its downloads with). The secrets have no built-in value:
/// a file without them is a configuration error.
/// </summary>
public sealed record ServerSettings(int Port, string SandHash, string ReceiptWord, string PictureKey, string StoreSecret, string NameKey)
{
    /// <summary>The 16-character key of the event collector's batches (events.key), shared with the game.</summary>
    public string EventKey { get; init; } = string.Empty;

    /// <summary>The secret the desktop social SDK signs its tokens with (social.token_secret); without one, no such token binds.</summary>
    public string SocialTokenSecret { get; init; } = string.Empty;

    /// <summary>The four-digit key the ad mediation demo sends to the configuration route (ads_demo.access_key);
    /// without one the route answers nobody.</summary>
    public string DemoAccessKey { get; init; } = string.Empty;

    public const string FileName = "spotters.json";
    public const int DefaultPort = 5280;

    public static ServerSettings Parse(string settingsJson)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        if (!doc.RootElement.TryGetProperty("backend", out var section) || section.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException("settings: the \"backend\" section is missing");
        var port = !section.TryGetProperty("port", out var p) ? DefaultPort
            : p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var n) && n is >= 0 and <= 65535 ? n
            : throw new InvalidOperationException("settings: backend.port must be a whole number from 0 to 65535");
        var nameKey = doc.RootElement.TryGetProperty("saveFile", out var saveFile) && saveFile.ValueKind == JsonValueKind.Object
            ? Required(saveFile, "cipherKey", "saveFile")
            : throw new InvalidOperationException("settings: the \"saveFile\" section is missing");
        var settings = new ServerSettings(port, Required(section, "sand_hash"), Required(section, "receipt_word"), Required(section, "picture_key"), Required(section, "store_secret"), nameKey);
        if (settings.PictureKey.Length is not (16 or 24 or 32) || settings.PictureKey.Any(c => c > 0x7E))
            throw new InvalidOperationException("settings: backend.picture_key must be 16, 24 or 32 ASCII characters");
        if (settings.NameKey.Length is not (16 or 24 or 32) || settings.NameKey.Any(c => c > 0x7E))
            throw new InvalidOperationException("settings: saveFile.cipherKey must be 16, 24 or 32 ASCII characters");
        var eventKey = doc.RootElement.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Object
            ? Required(events, "key", "events")
            : throw new InvalidOperationException("settings: the \"events\" section is missing");
        if (eventKey.Length != 16 || !eventKey.All(char.IsAsciiLetterOrDigit))
            throw new InvalidOperationException("settings: events.key must be 16 ASCII letters or digits");
        var socialSecret = doc.RootElement.TryGetProperty("social", out var social) && social.ValueKind == JsonValueKind.Object
            && social.TryGetProperty("token_secret", out var secret) && secret.ValueKind == JsonValueKind.String ? secret.GetString() ?? string.Empty : string.Empty;
        var demoKey = DemoKey(doc.RootElement);
        return settings with { EventKey = eventKey, SocialTokenSecret = socialSecret, DemoAccessKey = demoKey };
    }

    public static ServerSettings Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>ads_demo.access_key: four digits, or empty when the section or the key is absent.</summary>
    public static string DemoKey(JsonElement root)
    {
        var key = root.TryGetProperty("ads_demo", out var demo) && demo.ValueKind == JsonValueKind.Object
            && demo.TryGetProperty("access_key", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
        return key.Length == 0 || (key.Length == 4 && key.All(char.IsAsciiDigit))
            ? key
            : throw new InvalidOperationException("settings: ads_demo.access_key must be 4 digits");
    }

    /// <summary>The settings file beside the program, else settings/spotters.json in the current folder or one above it.</summary>
    public static string? FindFile()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "settings", FileName);
        if (File.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "settings", FileName);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    // Secrets are never part of the text form.
    public override string ToString() => $"ServerSettings {{ Port = {Port} }}";

    private static string Required(JsonElement section, string name, string sectionName = "backend") =>
        section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidOperationException($"settings: {sectionName}.{name} is missing");
}
