using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spotters.Engine.Platform;

/// <summary>
/// The platform's bundle manifest: every bundle's name, content hash and direct dependencies. It ships as the entry
/// "AssetBundleManifest" of the bundle named after the platform. A bundle name may carry a variant after its first ".".
/// </summary>
public sealed class AssetBundleManifest
{
    public const string EntryName = "AssetBundleManifest";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private readonly List<Entry> _entries;
    private readonly Dictionary<string, Entry> _byName;

    public AssetBundleManifest(IEnumerable<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries = [.. entries];
        _byName = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var entry in _entries)
            _byName[entry.Name] = entry;
    }

    /// <summary>One bundle: its name, the hash of its bytes and the bundles it needs opened first.</summary>
    public sealed record Entry(
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("hash")] string Hash,
        [property: JsonPropertyName("dependencies")] IReadOnlyList<string> Dependencies);

    /// <summary>The manifest in its JSON form, or null when the bytes are not one.</summary>
    public static AssetBundleManifest? Parse(byte[] json)
    {
        try
        {
            var file = JsonSerializer.Deserialize<ManifestFile>(json, s_json);
            if (file?.Bundles is null || file.Bundles.Any(b => b is null || string.IsNullOrEmpty(b.Name)))
                return null;
            return new AssetBundleManifest(file.Bundles.Select(b => b with { Hash = b.Hash ?? string.Empty, Dependencies = b.Dependencies ?? [] }));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new ManifestFile { Bundles = _entries }, s_json);

    public string[] GetAllAssetBundles() => [.. _entries.Select(e => e.Name)];

    public string[] GetAllAssetBundlesWithVariant() => [.. _entries.Select(e => e.Name).Where(n => n.Contains('.', StringComparison.Ordinal))];

    public string GetAssetBundleHash(string assetBundleName) => _byName.TryGetValue(assetBundleName, out var e) ? e.Hash : string.Empty;

    public string[] GetDirectDependencies(string assetBundleName) => _byName.TryGetValue(assetBundleName, out var e) ? [.. e.Dependencies] : [];

    /// <summary>Every bundle the named one needs, at all levels, nearest first, each once; a cycle ends where it closes.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var queue = new Queue<string>(GetDirectDependencies(assetBundleName));
        while (queue.TryDequeue(out var name))
        {
            if (!seen.Add(name))
                continue;
            result.Add(name);
            foreach (var next in GetDirectDependencies(name))
                queue.Enqueue(next);
        }

        return [.. result];
    }

    private sealed class ManifestFile
    {
        [JsonPropertyName("bundles")]
        public List<Entry>? Bundles { get; set; }
    }
}
