/*
 * Runs the generator's commands: each one parses its arguments into Options, settles its folders
 * and seed, does the work and returns 0. Pictures, Tables and Content leave the building to
 * ContentBuilder, while Preview generates and renders its pictures itself. Failures leave as
 * exceptions, which nothing here catches. The arguments must come without the command word,
 * because Options.Parse rejects whatever is not a "--name value" pair.
 */
using System.Diagnostics;
using System.Globalization;
using Spotters.Content.Formats;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;

namespace Spotters.Content;

/// <summary>The generator's commands. Paths default to the repository's own folders.</summary>
internal static class Cli
{
    public static void Usage()
    {
        Console.Error.WriteLine("usage: Spotters.Content <command> [options]");
        Console.Error.WriteLine("  pictures [--root DIR] [--seed N]            write the shipped guided picture bundles");
        Console.Error.WriteLine("  tables   [--root DIR] [--seed N]            write the shipped CSV tables");
        Console.Error.WriteLine("  content  --out DIR [--seed N] [--settings FILE] [--pictures N]   build the content server's tree (keys from the settings)");
        Console.Error.WriteLine("  preview  [--out DIR] [--seed N] [--count N | --ids A,B,..]  review sheets (default: the guided pictures)");
    }

    public static int Preview(string[] args)
    {
        var options = Options.Parse(args);
        var outDir = options.Get("out", "out/preview");
        var seed = options.GetLong("seed", 5);
        var plan = new ContentPlan(seed);
        var byId = plan.AllPictures.ToDictionary(p => p.Id);
        // A given --ids list wins over --count. The query is lazy, so its numbers are parsed only
        // by the ToList below; a bad number or unknown id therefore throws before the output
        // folder is created.
        var ids = options.Find("ids") is { } list
            ? list.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture))
            : plan.GuidePictures.Select(p => p.Id).Take((int)options.GetLong("count", ContentPlan.GuideImageCount));
        var specs = ids.Select(id => byId.TryGetValue(id, out var spec) ? spec : throw new ArgumentException($"no picture {id}")).ToList();
        Directory.CreateDirectory(outDir);
        var watch = Stopwatch.StartNew();
        var results = new GeneratedPicture[specs.Count];
        // Each task writes only its own slot, so no lock is needed and the report below keeps the
        // requested order whichever picture finishes first.
        Parallel.For(0, specs.Count, i => results[i] = PictureGenerator.Generate(specs[i]));
        foreach (var picture in results)
        {
            var path = Path.Combine(outDir, $"preview_{picture.Id}_{picture.Spec.Theme}.png");
            File.WriteAllBytes(path, PicturePreview.Render(picture));
            Console.WriteLine($"{path}: tier {picture.Spec.Tier} -> difficulty {picture.Difficulty}; points {string.Join(" ", picture.Points.Select(p => $"{p.Id}:{p.Kind}/{p.Difficulty}"))}; base {picture.BasePng.Length / 1024} KiB");
            // Released only after Render has had the picture, unlike in
            // ContentBuilder.GeneratePictures, which disposes it straight after generation.
            picture.Modified?.Dispose();
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{results.Length} pictures in {watch.Elapsed.TotalSeconds:F1} s"));
        return 0;
    }

    public static int Pictures(string[] args)
    {
        var options = Options.Parse(args);
        // RepoRoot runs only when --root is absent, so with the option the command also works
        // outside the repository.
        var root = options.Find("root") ?? RepoRoot();
        ContentBuilder.WriteGuideBundles(root, options.GetLong("seed", ContentBuilder.DefaultSeed));
        Console.WriteLine($"guided picture bundles written to {Path.Combine(root, ContentBuilder.GuideBundleFolder)}");
        return 0;
    }

    public static int Tables(string[] args)
    {
        var options = Options.Parse(args);
        var root = options.Find("root") ?? RepoRoot();
        // The tables are built from guided pictures generated anew with this seed, so use the same
        // seed as for the pictures command or the tables will describe other pictures than the
        // bundles hold.
        ContentBuilder.WriteShippedTables(root, options.GetLong("seed", ContentBuilder.DefaultSeed));
        Console.WriteLine($"shipped tables written to {Path.Combine(root, ShippedTables.Folder)}");
        return 0;
    }

    public static int Content(string[] args)
    {
        var options = Options.Parse(args);
        var outDir = options.Find("out") ?? throw new ArgumentException("content: --out DIR is required");
        var watch = Stopwatch.StartNew();
        // Without --settings the working directory must lie inside the repository, even though
        // --out may point anywhere.
        var keys = ContentKeys.Load(options.Find("settings") ?? Path.Combine(RepoRoot(), "settings", "spotters.json"));
        // Zero has a meaning in the last two arguments: parallel 0 uses one worker per processor,
        // and pictures 0 builds the whole pool.
        var result = ContentBuilder.BuildServerContent(
            outDir,
            keys,
            options.GetLong("seed", ContentBuilder.DefaultSeed),
            options.Get("version", ContentBuilder.DefaultAppVersion),
            (int)options.GetLong("parallel", 0),
            (int)options.GetLong("pictures", 0));
        // A tree taken from the cache comes with an empty dictionary, so the brackets in the line
        // below are then empty too.
        var groups = string.Join(", ", result.PicturesByDifficulty.Select(g => $"difficulty {g.Key}: {g.Value}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Pictures} pictures ({groups}) in {result.Root}{(result.FromCache ? " (cached)" : string.Empty)}; {watch.Elapsed.TotalSeconds:F1} s"));
        return 0;
    }

    /// <summary>The folder holding Spotters.sln, from the working directory upwards.</summary>
    private static string RepoRoot()
    {
        // Parent is null at the file system root, which ends the search. From /a/b it tries /a/b,
        // then /a, then /.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Spotters.sln above the working directory; pass --root");
    }
}

/// <summary>"--name value" pairs.</summary>
internal sealed class Options
{
    /// <summary>
    /// Keys are stored without the leading dashes and compared by exact case, so --Seed does not
    /// set seed.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            // Refuses a stray word and also a final name with no value after it.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new ArgumentException($"bad option '{args[i]}'");
            }

            // The left side is evaluated first, so the key comes from the name and ++i then steps
            // to its value: "--seed 7" stores seed = 7. A repeated name keeps its last value.
            o._values[args[i][2..]] = args[++i];
        }

        return o;
    }

    public string Get(string name, string fallback) => _values.GetValueOrDefault(name, fallback);

    /// <summary>
    /// Null means the option was not given, which lets callers chain a fallback or a throw with ??.
    /// </summary>
    public string? Find(string name) => _values.GetValueOrDefault(name);

    /// <summary>
    /// The fallback covers only a missing option; text that is not a whole number throws instead of
    /// being replaced.
    /// </summary>
    public long GetLong(string name, long fallback) =>
        _values.TryGetValue(name, out var v) ? long.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;
}
