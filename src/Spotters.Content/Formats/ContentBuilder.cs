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
    internal const string GeneratorVersion = "pictures-2";
    private const string StampFile = "content.stamp";

    // A tree whose pictures are still being drawn one by one: its stamp, until the last picture is in.
    private const string PartialFile = "content.partial";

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
        if (Directory.Exists(full) && !File.Exists(Path.Combine(full, StampFile)) && !File.Exists(Path.Combine(full, PartialFile)) && Directory.EnumerateFileSystemEntries(full).Any())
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

    /// <summary>Whether <paramref name="outDir"/> holds a tree of ours, built whole or being drawn (so files may be added to it).</summary>
    public static bool HoldsTree(string outDir) => File.Exists(Path.Combine(outDir, StampFile)) || File.Exists(Path.Combine(outDir, PartialFile));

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
        Parallel.For(0, specs.Count, options, i => pictures[i] = DrawPicture(infoDir, textureDir, specs[i], keys));
        var versionText = WriteConfiguration(configDir, plan, pictures, keys);
        var byDifficulty = pictures.GroupBy(p => p.Difficulty).OrderBy(g => g.Key).ToDictionary(g => g.Key.ToString(CultureInfo.InvariantCulture), g => g.Count(), StringComparer.Ordinal);
        return new ServerContent(root, pictures.Length, byDifficulty, versionText, FromCache: false);
    }

    /// <summary>
    /// Starts a tree in <paramref name="outDir"/> whose pictures are drawn afterwards, one at a time through
    /// <see cref="DrawPoolPicture"/>: the configuration is written now from the kept pool difficulties. Null when this
    /// cannot be (another seed or generator, a picture limit, a folder that is no tree of ours); the caller then builds
    /// the whole tree. A tree already complete or started by an earlier run is taken as it stands.
    /// </summary>
    public static IncrementalContent? StartIncremental(string outDir, ContentKeys keys, long seed = DefaultSeed, string appVersion = DefaultAppVersion)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (PoolDifficulties.For(seed) is not { } difficulties)
            return null;
        var plan = new ContentPlan(seed);
        if (plan.PoolPictures.Any(p => !difficulties.ContainsKey(p.Id)))
            return null;
        var full = Path.GetFullPath(outDir).TrimEnd(Path.DirectorySeparatorChar);
        var stamp = Stamp(seed, keys, appVersion, 0);
        if (Cached(full, keys, appVersion, stamp) is not null)
            return new IncrementalContent(full, plan, keys, [], Complete: true);
        var partial = Path.Combine(full, PartialFile);
        var ours = File.Exists(partial) && string.Equals(File.ReadAllText(partial), stamp, StringComparison.Ordinal);
        if (!ours && Directory.Exists(full) && Directory.EnumerateFileSystemEntries(full).Any())
        {
            // Someone else's folder, or a tree of an older generator: left to the whole build.
            if (!File.Exists(Path.Combine(full, StampFile)) && !File.Exists(partial))
                return null;
            Directory.Delete(full, recursive: true);
        }

        Directory.CreateDirectory(Path.Combine(full, ProductionRoot, "encryptimageinfos"));
        Directory.CreateDirectory(Path.Combine(full, ProductionRoot, "encrypttextures"));
        Directory.CreateDirectory(Path.Combine(full, ProductionRoot, appVersion));
        File.WriteAllText(partial, stamp);
        var known = plan.PoolPictures.Select(p => new GeneratedPicture
        {
            Spec = p,
            Width = 0,
            Height = 0,
            Type = default,
            Difficulty = difficulties[p.Id],
            BasePng = [],
            Points = [],
        }).ToList();
        WriteConfiguration(Path.Combine(full, ProductionRoot, appVersion), plan, known, keys);
        return new IncrementalContent(full, plan, keys, DrawingOrder(plan, difficulties), Complete: false);
    }

    /// <summary>Draws pool picture <paramref name="spec"/> into an incremental tree, unless both its files are there.</summary>
    public static void DrawPoolPicture(IncrementalContent tree, PictureSpec spec)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(spec);
        var (info, texture) = tree.FilesOf(spec.Id);
        if (File.Exists(info) && File.Exists(texture))
            return;
        DrawPicture(Path.GetDirectoryName(info)!, Path.GetDirectoryName(texture)!, spec, tree.Keys);
    }

    /// <summary>Marks an incremental tree complete once every pool picture is drawn.</summary>
    public static void FinishIncremental(IncrementalContent tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var partial = Path.Combine(tree.Root, PartialFile);
        File.WriteAllText(Path.Combine(tree.Root, StampFile), File.ReadAllText(partial));
        File.Delete(partial);
    }

    /// <summary>
    /// The pool in the order the levels need it: each level's slots in turn take the picture they name, or the next
    /// one not yet taken of the slot's difficulty; the rest follow in pool order.
    /// </summary>
    public static List<PictureSpec> DrawingOrder(ContentPlan plan, IReadOnlyDictionary<int, int> difficulties)
    {
        var byId = plan.PoolPictures.ToDictionary(p => p.Id);
        var waiting = plan.PoolPictures.GroupBy(p => difficulties[p.Id]).ToDictionary(g => g.Key, g => new Queue<PictureSpec>(g));
        var order = new List<PictureSpec>();
        var taken = new HashSet<int>();
        foreach (var slot in plan.LevelPlans.SelectMany(l => l.Rounds).SelectMany(r => r))
        {
            if (byId.TryGetValue(slot.ConfiguredImageId, out var named) && taken.Add(named.Id))
            {
                order.Add(named);
                continue;
            }

            if (!waiting.TryGetValue(slot.ImageDifficult, out var queue))
                continue;
            while (queue.TryDequeue(out var next))
            {
                if (taken.Add(next.Id))
                {
                    order.Add(next);
                    break;
                }
            }
        }

        order.AddRange(plan.PoolPictures.Where(p => taken.Add(p.Id)));
        return order;
    }

    /// <summary>Draws one pool picture and writes its record and bundle, each whole or not at all; its measures back.</summary>
    private static GeneratedPicture DrawPicture(string infoDir, string textureDir, PictureSpec spec, ContentKeys keys)
    {
        var p = PictureGenerator.Generate(spec);
        p.Modified?.Dispose();
        var id = p.Id.ToString(CultureInfo.InvariantCulture);
        var name = id + "_" + DownloadNames.FileToken(id, keys.NameKey);
        WriteWhole(Path.Combine(infoDir, name + ".bytes"), ContentCipher.Encrypt(PictureRecord.From(p).Write(), keys.PictureKey));
        WriteWhole(Path.Combine(textureDir, name), ContentCipher.Encrypt(PictureBundle.Write(p), keys.PictureKey));
        return new GeneratedPicture { Spec = p.Spec, Width = p.Width, Height = p.Height, Type = p.Type, Difficulty = p.Difficulty, BasePng = [], Points = p.Points };
    }

    /// <summary>Writes beside the target, then moves it over: a reader finds the whole file or none.</summary>
    public static void WriteWhole(string path, byte[] bytes)
    {
        var temporary = path + ".part-" + Guid.NewGuid().ToString("N");
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The five configuration bundles and, last, the version file naming them; the version text back.</summary>
    private static string WriteConfiguration(string configDir, ContentPlan plan, IReadOnlyList<GeneratedPicture> pictures, ContentKeys keys)
    {
        var files = new List<KeyValuePair<string, byte[]>>();
        var downloads = DownloadTables.Build(plan, pictures);
        ContentCheck.RewardReferences(ShippedTables.Build(plan, []), downloads);
        foreach (var (name, text) in downloads)
        {
            var bundle = Bundle.WriteText(name, text);
            WriteWhole(Path.Combine(configDir, DownloadNames.FileToken(name, keys.NameKey) + "_" + name), bundle);
            files.Add(new(name, bundle));
        }

        WriteWhole(Path.Combine(configDir, DownloadNames.FileToken(VersionFile.AssetName, keys.NameKey) + "_version"), VersionFile.Write(files));
        return VersionFile.Text(files);
    }

    private static string Stamp(long seed, ContentKeys keys, string appVersion, int pictureLimit) =>
        string.Create(CultureInfo.InvariantCulture, $"{GeneratorVersion}|{seed}|{appVersion}|{pictureLimit}|{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(keys.PictureKey + "|" + keys.NameKey)))}");
}

/// <summary>A content tree whose pool pictures are drawn one by one (see <see cref="ContentBuilder.StartIncremental"/>).</summary>
public sealed record IncrementalContent(string Root, ContentPlan Plan, ContentKeys Keys, IReadOnlyList<PictureSpec> Order, bool Complete)
{
    /// <summary>The record and bundle paths of picture <paramref name="id"/>.</summary>
    public (string Info, string Texture) FilesOf(int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        var name = text + "_" + DownloadNames.FileToken(text, Keys.NameKey);
        return (Path.Combine(Root, ContentBuilder.ProductionRoot, "encryptimageinfos", name + ".bytes"), Path.Combine(Root, ContentBuilder.ProductionRoot, "encrypttextures", name));
    }
}
