using System.Text.Json;
using Spotters.Engine;

namespace Spotters.Game.Data.Store;

/// <summary>
/// The save-file section of settings/spotters.json. The key also names the content downloads, so every build that
/// reads another's files must use the same text; the default is the key the shipped files were written with.
/// </summary>
public sealed class StoreSettings
{
    /// <summary>The key every existing save file was enciphered with.</summary>
    public const string DefaultCipherKey = "58203147965031842750193864205718";

    public const string SectionName = "saveFile";

    private static StoreSettings s_current = new(DefaultCipherKey);

    public StoreSettings(string cipherKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(cipherKey);
        CipherKey = cipherKey;
    }

    /// <summary>The settings in force; the host replaces them at start-up.</summary>
    public static StoreSettings Current
    {
        get => Volatile.Read(ref s_current);
        set => Volatile.Write(ref s_current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public string CipherKey { get; }

    /// <summary>Reads the section from the settings file; a missing file keeps the default key.</summary>
    public static StoreSettings Load(string? settingsPath)
    {
        if (settingsPath is null || !File.Exists(settingsPath))
        {
            Log.Warning($"[StoreSettings] no settings file at '{settingsPath}'; using the built-in save-file key");
            return new StoreSettings(DefaultCipherKey);
        }

        return Parse(File.ReadAllText(settingsPath));
    }

    /// <summary>Reads the section from the text of the settings file; a file without it keeps the default key. A key
    /// that AES cannot use is a configuration error (every save would fail).</summary>
    public static StoreSettings Parse(string settingsJson)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        if (!doc.RootElement.TryGetProperty(SectionName, out var section) || section.ValueKind != JsonValueKind.Object
            || !section.TryGetProperty("cipherKey", out var key) || key.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(key.GetString()))
        {
            Log.Warning($"[StoreSettings] the settings have no {SectionName}.cipherKey; using the built-in save-file key");
            return new StoreSettings(DefaultCipherKey);
        }

        var text = key.GetString()!;
        if (System.Text.Encoding.UTF8.GetByteCount(text) is not (16 or 24 or 32))
            throw new InvalidOperationException($"settings: {SectionName}.cipherKey must be 16, 24 or 32 bytes of UTF-8 text");
        return new StoreSettings(text);
    }
}
