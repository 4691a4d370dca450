using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Spotters.Engine.Audio;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Game.Data.Assets;

namespace Spotters.AssetPacker;

/// <summary>
/// Packs the committed assets under "Assets/GameResources/" into the bundles the game ships with: one bundle per
/// folder, named after the folder; the asset manifest (the committed one, with an entry for every packed file) in
/// the bundle "manifest"; and the platform manifest with each bundle's hash and the bundles it depends on (a
/// settings asset or material that names an asset of another bundle depends on that bundle). The pictures that
/// already ship as bundles are copied as they are. The output is the same for the same files.
/// </summary>
public static partial class AssetPack
{
    public const string DefaultPlatform = "Android";

    private const string ResourcesFolder = "Assets/GameResources/";

    /// <summary>Ready-made bundles under the resources, laid out as they are shipped.</summary>
    private const string ShippedBundlesFolder = ResourcesFolder + "AssetBundles/";

    private static readonly JsonSerializerOptions s_manifestJson = new(SettingsJson.Options) { WriteIndented = true };

    /// <summary>What one pack wrote: the bundles it made (the two manifests' included), the files packed, the bytes written.</summary>
    public sealed record Result(int Bundles, int Assets, long Bytes);

    /// <summary>Packs <paramref name="projectRoot"/>'s assets into <paramref name="outFolder"/>, replacing what an earlier pack left there.</summary>
    public static Result Pack(string projectRoot, string outFolder, string platform = DefaultPlatform)
    {
        ArgumentException.ThrowIfNullOrEmpty(projectRoot);
        ArgumentException.ThrowIfNullOrEmpty(outFolder);
        var resources = Path.Combine(projectRoot, ResourcesFolder);
        if (!Directory.Exists(resources))
            throw new DirectoryNotFoundException($"no {ResourcesFolder} under {projectRoot}");

        var files = Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(projectRoot, f).Replace('\\', '/'))
            .Where(p => !Path.GetFileName(p).StartsWith('.'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var packed = files.Where(p => !p.StartsWith(ShippedBundlesFolder, StringComparison.Ordinal)).ToList();
        var bundleOf = packed.ToDictionary(p => p, p => BundleName(Path.GetDirectoryName(p)!.Replace('\\', '/')), StringComparer.Ordinal);
        var bundleNames = bundleOf.Values.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        CheckNames(bundleOf);

        var written = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var entries = new List<AssetBundleManifest.Entry>();
        foreach (var bundle in bundleNames)
        {
            var members = packed.Where(p => string.Equals(bundleOf[p], bundle, StringComparison.Ordinal)).ToList();
            var bytes = AssetBundle.Build(members.Select(p => KeyValuePair.Create(Path.GetFileName(p), File.ReadAllBytes(Path.Combine(projectRoot, p)))), CompressionOf);
            written[bundle] = bytes;
            entries.Add(new AssetBundleManifest.Entry(bundle, Hash(bytes), Dependencies(projectRoot, members, bundle, bundleOf)));
        }

        var manifest = BuildAssetManifest(projectRoot, packed, bundleOf, bundleNames);
        var manifestBytes = AssetBundle.Build([KeyValuePair.Create(Path.GetFileName(AssetsManifest.ManifestPath), JsonSerializer.SerializeToUtf8Bytes(manifest, s_manifestJson))]);
        written[AssetsManifest.ManifestBundleName] = manifestBytes;
        entries.Add(new AssetBundleManifest.Entry(AssetsManifest.ManifestBundleName, Hash(manifestBytes), []));
        written[platform] = AssetBundle.Build([KeyValuePair.Create(AssetBundleManifest.EntryName, new AssetBundleManifest(entries).ToJson())]);

        foreach (var shipped in files.Where(p => p.StartsWith(ShippedBundlesFolder + platform + "/", StringComparison.Ordinal)))
            written[shipped[(ShippedBundlesFolder.Length + platform.Length + 1)..]] = File.ReadAllBytes(Path.Combine(projectRoot, shipped));

        Write(outFolder, written, platform);
        return new Result(bundleNames.Count + 2, packed.Count, written.Values.Sum(b => (long)b.Length));
    }

    /// <summary>The type the game loads a packed file as: textures, clips, fonts, and text for the rest.</summary>
    public static Type LoadTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" or ".jpg" => typeof(ITexture),
        ".wav" or ".ogg" => typeof(IAudioClip),
        ".ttf" => typeof(Font),
        ".mat" => typeof(MaterialAsset),
        _ => typeof(TextAsset),
    };

    /// <summary>"Assets/GameResources/Art/Buttons" becomes "gameresources_art_buttons": flat, lower-case, no variant dot.</summary>
    public static string BundleName(string folder) => folder["Assets/".Length..].ToLowerInvariant().Replace('/', '_').Replace('.', '_');

    private static void CheckNames(Dictionary<string, string> bundleOf)
    {
        foreach (var group in bundleOf.GroupBy(p => p.Value, StringComparer.Ordinal))
        {
            var folders = group.Select(p => Path.GetDirectoryName(p.Key)).Distinct(StringComparer.Ordinal).ToList();
            if (folders.Count > 1)
                throw new InvalidDataException($"folders {string.Join(" and ", folders)} would share the bundle {group.Key}");
            var names = group.Select(p => Path.GetFileName(p.Key)).GroupBy(n => n, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
            if (names is not null)
                throw new InvalidDataException($"{folders[0]} holds {names.Key} twice, differing only in case");
        }
    }

    // Pictures and sounds already compressed gain nothing from another pass.
    private static CompressionLevel CompressionOf(string entry) =>
        Path.GetExtension(entry).ToLowerInvariant() is ".png" or ".jpg" or ".ogg" ? CompressionLevel.NoCompression : CompressionLevel.Fastest;

    private static List<string> Dependencies(string projectRoot, List<string> members, string bundle, Dictionary<string, string> bundleOf)
    {
        var result = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var member in members.Where(m => Path.GetExtension(m) is ".asset" or ".mat"))
        {
            foreach (Match match in AssetPathPattern().Matches(File.ReadAllText(Path.Combine(projectRoot, member))))
            {
                if (bundleOf.TryGetValue(match.Value, out var other) && !string.Equals(other, bundle, StringComparison.Ordinal))
                    result.Add(other);
            }
        }

        return [.. result];
    }

    /// <summary>The committed manifest (addresses of templates built in code) with an entry for every packed file.</summary>
    private static AssetsManifest BuildAssetManifest(string projectRoot, List<string> packed, Dictionary<string, string> bundleOf, List<string> bundleNames)
    {
        var committedPath = Path.Combine(projectRoot, AssetsManifest.ManifestPath);
        var committed = File.Exists(committedPath)
            ? AssetsManifest.Parse(File.ReadAllBytes(committedPath)) ?? throw new InvalidDataException($"{AssetsManifest.ManifestPath} is not a manifest")
            : new AssetsManifest();
        var manifest = new AssetsManifest
        {
            downloadURL = committed.downloadURL,
            manifestAddressGuid = committed.manifestAddressGuid,
            activeVariants = [.. committed.activeVariants],
            bundles = bundleNames,
            dirs = [.. committed.dirs],
        };

        var addresses = new Dictionary<string, string>(StringComparer.Ordinal);
        var packedSet = packed.ToHashSet(StringComparer.Ordinal);
        foreach (var entry in committed.assets)
        {
            var dir = entry.dir >= 0 && entry.dir < committed.dirs.Count ? committed.dirs[entry.dir] : string.Empty;
            var path = $"{dir}/{entry.name}";
            if (packedSet.Contains(path))
            {
                addresses[path] = entry.addressGuid;
                continue;
            }

            manifest.assets.Add(new AssetData { variant = entry.variant, bundle = -1, dir = entry.dir, name = entry.name, addressGuid = entry.addressGuid });
        }

        foreach (var path in packed)
        {
            var dir = Path.GetDirectoryName(path)!.Replace('\\', '/');
            var dirIndex = manifest.dirs.IndexOf(dir);
            if (dirIndex < 0)
            {
                dirIndex = manifest.dirs.Count;
                manifest.dirs.Add(dir);
            }

            manifest.assets.Add(new AssetData
            {
                bundle = bundleNames.IndexOf(bundleOf[path]),
                dir = dirIndex,
                name = Path.GetFileName(path),
                addressGuid = addresses.GetValueOrDefault(path) ?? AddressOf(path),
            });
        }

        return manifest;
    }

    /// <summary>A stable address for a path the committed manifest has none for.</summary>
    private static string AddressOf(string path) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(path)));

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Writes the files whose bytes changed and removes what an earlier pack left that this one did not write. The
    /// platform manifest is always written, last, so its time says when the pack ran.
    /// </summary>
    private static void Write(string outFolder, Dictionary<string, byte[]> written, string platform)
    {
        var root = Path.GetFullPath(outFolder);
        Directory.CreateDirectory(root);
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, bytes) in written)
        {
            var path = Path.GetFullPath(Path.Combine(root, name));
            keep.Add(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!string.Equals(name, platform, StringComparison.Ordinal) && (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)))
                File.WriteAllBytes(path, bytes);
        }

        File.WriteAllBytes(Path.Combine(root, platform), written[platform]);

        foreach (var stale in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f => !keep.Contains(f)).ToList())
            File.Delete(stale);
    }

    [GeneratedRegex("Assets/GameResources/[^\"\\\\]+")]
    private static partial Regex AssetPathPattern();
}
