/*
 * Runs the two art commands, which share the path-and-seed parsing in Parse. Run draws the sprites
 * into a resources folder, while RunContactSheet draws one overview picture and, without a group
 * filter, the style-guide pictures beside it.
 */
using System.Globalization;

namespace Spotters.Content.Art;

/// <summary>`art [outDir] [--seed N]` and `contact-sheet [outFile] [--seed N]`.</summary>
internal static class ArtCommand
{
    public static int Run(string[] args)
    {
        var (path, seed) = Parse(args);
        var outDir = path ?? RepoPaths.GameResources();
        var count = ArtGenerator.Generate(outDir, seed);
        Console.WriteLine($"Drew {count} sprites into {outDir} (seed {seed}).");
        return 0;
    }

    public static int RunContactSheet(string[] args)
    {
        // Must run before Parse, which throws on "--group" as an unknown argument.
        var group = Option(ref args, "--group");
        var (path, seed) = Parse(args);
        // GetFullPath comes first so that a bare "sheet.png" yields the current directory instead
        // of an empty folder name.
        var docs = path is null ? Path.Combine(RepoPaths.Root(), "docs", "style") : Path.GetDirectoryName(Path.GetFullPath(path))!;
        var sheet = path ?? Path.Combine(docs, "contact-sheet.png");
        ContactSheet.Write(sheet, seed, group);
        if (group is null)
        {
            StyleSheets.Write(docs, seed);
        }

        Console.WriteLine($"Wrote {sheet} and the style-guide pictures in {docs}.");
        return 0;
    }

    /// <summary>Takes "--name value" out of the arguments.</summary>
    private static string? Option(ref string[] args, string name)
    {
        var i = Array.FindIndex(args, a => string.Equals(a, name, StringComparison.Ordinal));
        // An option without a value stays in args, so Parse then rejects it.
        if (i < 0 || i + 1 >= args.Length)
        {
            return null;
        }

        var value = args[i + 1];
        // Drops the name and its value: [a, --group, x, b] becomes [a, b].
        args = [.. args[..i], .. args[(i + 2)..]];
        return value;
    }

    internal static (string? Path, int Seed) Parse(string[] args)
    {
        string? path = null;
        var seed = ArtGenerator.DefaultSeed;
        for (var i = 0; i < args.Length; i++)
        {
            // A final "--seed" without a number falls through to the throw below.
            if (string.Equals(args[i], "--seed", StringComparison.Ordinal) && i + 1 < args.Length)
            {
                seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (path is null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                path = args[i];
            }
            else
            {
                throw new ArgumentException($"Unknown argument '{args[i]}'.");
            }
        }

        return (path, seed);
    }
}
