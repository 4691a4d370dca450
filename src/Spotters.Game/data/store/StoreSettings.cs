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

    /// <summary>Reads the section from the settings file; a missing file or section keeps the default key.</summary>
    public static StoreSettings Load(string? settingsPath)
    {
        if (settingsPath is null || !File.Exists(settingsPath))
        {
            Log.Warning($"[StoreSettings] no settings file at '{settingsPath}'; using the built-in save-file key");
            return new StoreSettings(DefaultCipherKey);
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
            if (doc.RootElement.TryGetProperty(SectionName, out var section)
                && section.TryGetProperty("cipherKey", out var key)
                && key.ValueKind == JsonValueKind.String
                && !string.IsNullOrEmpty(key.GetString()))
            {
                return new StoreSettings(key.GetString()!);
            }

            Log.Warning($"[StoreSettings] '{settingsPath}' has no {SectionName}.cipherKey; using the built-in save-file key");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[StoreSettings] unreadable settings file '{settingsPath}': {e.Message}; using the built-in save-file key");
        }

        return new StoreSettings(DefaultCipherKey);
    }
}
