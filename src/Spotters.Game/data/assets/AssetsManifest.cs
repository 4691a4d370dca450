/*
 * Turns the manifest's JSON bytes into an object whose asset entries point into its bundle and
 * folder lists by position. Reordering or trimming either list therefore changes what the entries
 * refer to.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// The manifest "Assets/PyxAssetFramework/Configs/Manifest.asset": every shipped asset's project path
/// ("{dir}/{name}") with its bundle, and its address GUID.
/// </summary>
public sealed class AssetsManifest
{
    public const string ManifestPath = "Assets/PyxAssetFramework/Configs/Manifest.asset";
    public const string ManifestBundleName = "manifest";

    /// <summary>
    /// The attribute fixes the JSON key, so it holds whatever naming policy the serializer options
    /// carry.
    /// </summary>
    [JsonPropertyName("downloadURL")]
    public string downloadURL { get; set; } = string.Empty;

    [JsonPropertyName("manifestAddressGuid")]
    public string manifestAddressGuid { get; set; } = string.Empty;

    [JsonPropertyName("activeVariants")]
    public List<string> activeVariants { get; set; } = [];

    [JsonPropertyName("bundles")]
    public List<string> bundles { get; set; } = [];

    [JsonPropertyName("dirs")]
    public List<string> dirs { get; set; } = [];

    [JsonPropertyName("assets")]
    public List<AssetData> assets { get; set; } = [];

    public static AssetsManifest? Parse(byte[] json)
    {
        // Malformed JSON ends as null rather than an exception, and so does the bare literal
        // "null"; callers must test the result.
        try
        {
            return JsonSerializer.Deserialize<AssetsManifest>(json, SettingsJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>One manifest entry; <see cref="bundle"/> and <see cref="dir"/> index the manifest's lists.</summary>
public sealed class AssetData
{
    [JsonPropertyName("variant")]
    public int variant { get; set; }

    /// <summary>
    /// Without this key the value stays -1, which is no list position, so 0 still means the first
    /// bundle.
    /// </summary>
    [JsonPropertyName("bundle")]
    public int bundle { get; set; } = -1;

    /// <summary>
    /// A missing key leaves 0, which reads as the first folder.
    /// </summary>
    [JsonPropertyName("dir")]
    public int dir { get; set; }

    [JsonPropertyName("name")]
    public string name { get; set; } = string.Empty;

    [JsonPropertyName("addressGuid")]
    public string addressGuid { get; set; } = string.Empty;
}
