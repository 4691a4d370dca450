using System.Text.Json;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.Backend;

/// <summary>
/// The "backend" section of the shared settings file: the server address and the two secrets shared with the
/// backend. The secrets have no built-in value; a settings file without them is a configuration error.
/// </summary>
public sealed record BackendSettings(string Address, string SandHash, string ReceiptWord)
{
    public const string SectionName = "backend";
    public const string ClientName = "Android_Vantrelosquimber";

    /// <summary>Reads the section from the text of the settings file.</summary>
    public static BackendSettings Parse(string settingsJson)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        if (!doc.RootElement.TryGetProperty(SectionName, out var section) || section.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException("settings: the \"backend\" section is missing");
        var settings = new BackendSettings(
            Required(section, "address"),
            Required(section, "sand_hash"),
            Required(section, "receipt_word"));
        if (settings.SandHash.Length != 32 || !settings.SandHash.All(c => char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c)))
            throw new InvalidOperationException("settings: backend.sand_hash must be 32 lowercase hex digits");
        if (settings.ReceiptWord.Length != 9 || !settings.ReceiptWord.All(char.IsAsciiLetter))
            throw new InvalidOperationException("settings: backend.receipt_word must be 9 letters");
        return settings;
    }

    public static BackendSettings Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Configures the transport and the client; <paramref name="address"/> overrides the file's address.</summary>
    public void Apply(string? address = null)
    {
        var domain = (address ?? Address).TrimEnd('/');
        VrelAPIBaseHelper.ConfigAPIBaseInfo(new VrelAPIBaseInfo(domain, domain, ClientName));
        NetworkExtensions.SAND_HASH = SandHash;
        Client.ReceiptWord = ReceiptWord;
    }

    // Secrets are never part of the text form.
    public override string ToString() => $"BackendSettings {{ Address = {Address} }}";

    private static string Required(JsonElement section, string name) =>
        section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidOperationException($"settings: backend.{name} is missing");
}
