using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;

namespace Spotters.Content.Formats;

/// <summary>What <see cref="ContentBuilder.BuildServerContent"/> made.</summary>
public sealed record ServerContent(string Root, int Pictures, IReadOnlyDictionary<string, int> PicturesByDifficulty, string VersionText, bool FromCache);

/// <summary>
/// Builds every generated output. Server tree under <c>outDir</c> (file names as a server sees them after one percent-decoding):
/// <code>
/// android/{appVersion}/{FileToken("version")}_version          version bundle (text asset "version")
/// android/{appVersion}/{FileToken(name)}_{name}                 five configuration bundles (one text asset each)
/// android/encryptimageinfos/{id}_{FileToken(id)}.bytes          picture record, enciphered with the picture key
/// android/encrypttextures/{id}_{FileToken(id)}                  picture bundle, enciphered with the picture key
/// </code>
/// The development root "dev/android/" serves the same tree.
/// </summary>
public static class ContentBuilder
{
    public const long DefaultSeed = 5;
    public const string DefaultAppVersion = "1.0.0";
    public const string ProductionRoot = "android";

    /// <summary>Shipped path of a guided picture bundle, relative to the repository.</summary>
    public const string GuideBundleFolder = "Assets/GameResources/AssetBundles/Android/gameresources/textures/leveltextures";

    /// <summary>Bump when the generator's output changes, so cached server trees are rebuilt.</summary>
    private const string GeneratorVersion = "pictures-2";
    private const string StampFile = "content.stamp";

    public static GeneratedPicture[] GeneratePictures(IReadOnlyList<PictureSpec> specs, int parallelism = 0)
    {
        var results = new GeneratedPicture[specs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        Parallel.For(0, specs.Count, options, i =>
        {
            var p = PictureGenerator.Generate(specs[i]);
            p.Modified?.Dispose();
            results[i] = new GeneratedPicture { Spec = p.Spec, Width = p.Width, Height = p.Height, Type = p.Type, Difficulty = p.Difficulty, BasePng = p.BasePng, Points = p.Points };
        });
        return results;
    }

    /// <summary>Writes the shipped tables under <see cref="ShippedTables.Folder"/>.</summary>
    public static void WriteShippedTables(string repoRoot, long seed = DefaultSeed)
    {
        var plan = new ContentPlan(seed);
        var guide = GeneratePictures(plan.GuidePictures);
        var folder = Path.Combine(repoRoot, ShippedTables.Folder);
        Directory.CreateDirectory(folder);
        var tables = ShippedTables.Build(plan, guide);
        ContentCheck.RewardReferences(tables);
        foreach (var (name, text) in tables)
        {
            File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
        }
    }

    /// <summary>Writes the 16 guided picture bundles, plain, under <see cref="GuideBundleFolder"/>.</summary>
    public static void WriteGuideBundles(string repoRoot, long seed = DefaultSeed)
    {
        var plan = new ContentPlan(seed);
        var folder = Path.Combine(repoRoot, GuideBundleFolder);
        Directory.CreateDirectory(folder);
        foreach (var p in GeneratePictures(plan.GuidePictures))
        {
            File.WriteAllBytes(Path.Combine(folder, p.Id.ToString(CultureInfo.InvariantCulture)), PictureBundle.Write(p));
        }
    }

    /// <summary>
    /// Builds the content server's tree under <paramref name="outDir"/>, or keeps it when a tree built from the same
    /// seed, keys, version and picture count is already there. The tree is built beside the target and moved in place
    /// when complete. <paramref name="pictureLimit"/> above 0 builds only the first pool pictures (small trees for tests).
    /// </summary>
    public static ServerContent BuildServerContent(string outDir, ContentKeys keys, long seed = DefaultSeed, string appVersion = DefaultAppVersion, int parallelism = 0, int pictureLimit = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outDir);
        ArgumentNullException.ThrowIfNull(keys);
        ContentCipher.Encrypt([0], keys.PictureKey);
        var stamp = Stamp(seed, keys, appVersion, pictureLimit);
        if (Cached(outDir, keys, appVersion, stamp) is { } cached)
        {
            return cached;
        }

        var full = Path.GetFullPath(outDir).TrimEnd(Path.DirectorySeparatorChar);

        // The old tree is deleted whole below, so a folder we did not build (no stamp, not empty) is left alone.
        if (Directory.Exists(full) && !File.Exists(Path.Combine(full, StampFile)) && Directory.EnumerateFileSystemEntries(full).Any())
        {
            throw new InvalidOperationException($"{full} holds files but is not a content tree; give an empty or new folder");
        }

        // Each builder stages in a folder of its own: two processes building one tree at once must not delete or
        // mix each other's files, and the one that finishes second takes the first one's tree.
        var staging = full + ".building-" + Guid.NewGuid().ToString("N");
        try
        {
            var summary = BuildInto(staging, seed, keys, appVersion, parallelism, pictureLimit);
            File.WriteAllText(Path.Combine(staging, StampFile), stamp);
            if (Cached(full, keys, appVersion, stamp) is { } theirs)
            {
                return theirs;
            }

            if (Directory.Exists(full))
            {
                Directory.Delete(full, recursive: true);
            }

            Directory.Move(staging, full);
            return summary with { Root = full };
        }
        catch (IOException) when (Cached(full, keys, appVersion, stamp) is { } theirs)
        {
            return theirs;
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }
        }
    }

    /// <summary>The tree already in <paramref name="outDir"/> when its stamp is <paramref name="stamp"/>; null otherwise.</summary>
    private static ServerContent? Cached(string outDir, ContentKeys keys, string appVersion, string stamp)
    {
        var stampPath = Path.Combine(outDir, StampFile);
        var versionPath = Path.Combine(outDir, ProductionRoot, appVersion, DownloadNames.FileToken(VersionFile.AssetName, keys.NameKey) + "_version");
        if (!File.Exists(stampPath) || !File.Exists(versionPath) || !string.Equals(File.ReadAllText(stampPath), stamp, StringComparison.Ordinal))
        {
            return null;
        }

        var text = Bundle.Read(File.ReadAllBytes(versionPath))[VersionFile.AssetName].Bytes;
        var count = Directory.GetFiles(Path.Combine(outDir, ProductionRoot, "encrypttextures")).Length;
        return new ServerContent(outDir, count, new Dictionary<string, int>(StringComparer.Ordinal), Encoding.UTF8.GetString(text), FromCache: true);
    }

    private static ServerContent BuildInto(string root, long seed, ContentKeys keys, string appVersion, int parallelism, int pictureLimit)
    {
        var plan = new ContentPlan(seed);
        var configDir = Path.Combine(root, ProductionRoot, appVersion);
        var infoDir = Path.Combine(root, ProductionRoot, "encryptimageinfos");
        var textureDir = Path.Combine(root, ProductionRoot, "encrypttextures");
        Directory.CreateDirectory(configDir);
        Directory.CreateDirectory(infoDir);
        Directory.CreateDirectory(textureDir);

        var specs = pictureLimit > 0 ? plan.PoolPictures.Take(pictureLimit).ToList() : plan.PoolPictures;
        var pictures = new GeneratedPicture[specs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        Parallel.For(0, specs.Count, options, i =>
        {
            var p = PictureGenerator.Generate(specs[i]);
            p.Modified?.Dispose();
            var id = p.Id.ToString(CultureInfo.InvariantCulture);
            var name = id + "_" + DownloadNames.FileToken(id, keys.NameKey);
            File.WriteAllBytes(Path.Combine(infoDir, name + ".bytes"), ContentCipher.Encrypt(PictureRecord.From(p).Write(), keys.PictureKey));
            File.WriteAllBytes(Path.Combine(textureDir, name), ContentCipher.Encrypt(PictureBundle.Write(p), keys.PictureKey));
            pictures[i] = new GeneratedPicture { Spec = p.Spec, Width = p.Width, Height = p.Height, Type = p.Type, Difficulty = p.Difficulty, BasePng = [], Points = p.Points };
        });

        var files = new List<KeyValuePair<string, byte[]>>();
        var downloads = DownloadTables.Build(plan, pictures);
        ContentCheck.RewardReferences(ShippedTables.Build(plan, []), downloads);
        foreach (var (name, text) in downloads)
        {
            var bundle = Bundle.WriteText(name, text);
            File.WriteAllBytes(Path.Combine(configDir, DownloadNames.FileToken(name, keys.NameKey) + "_" + name), bundle);
            files.Add(new(name, bundle));
        }

        File.WriteAllBytes(Path.Combine(configDir, DownloadNames.FileToken(VersionFile.AssetName, keys.NameKey) + "_version"), VersionFile.Write(files));
        var byDifficulty = pictures.GroupBy(p => p.Difficulty).OrderBy(g => g.Key).ToDictionary(g => g.Key.ToString(CultureInfo.InvariantCulture), g => g.Count(), StringComparer.Ordinal);
        return new ServerContent(root, pictures.Length, byDifficulty, VersionFile.Text(files), FromCache: false);
    }

    private static string Stamp(long seed, ContentKeys keys, string appVersion, int pictureLimit) =>
        string.Create(CultureInfo.InvariantCulture, $"{GeneratorVersion}|{seed}|{appVersion}|{pictureLimit}|{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(keys.PictureKey + "|" + keys.NameKey)))}");
}
