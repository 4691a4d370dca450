using System.Globalization;
using System.Reflection;
using System.Text;

namespace Spotters.Content.Tables;

/// <summary>
/// The pool pictures' measured difficulties, kept with the generator, so the configuration (whose picture details
/// carry them) can be served before any pool picture is drawn. Only for the generator version and seed it was
/// written from; anything else draws the pictures first.
/// </summary>
public static class PoolDifficulties
{
    private const string ResourceName = "Tables.pool-difficulties.csv";

    /// <summary>Difficulty by picture id for the default plan's pool, or null when the kept table is not for
    /// <paramref name="seed"/> and this generator.</summary>
    public static IReadOnlyDictionary<int, int>? For(long seed)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = reader.ReadToEnd();
        return Parse(text, Formats.ContentBuilder.GeneratorVersion, seed);
    }

    /// <summary>The table's rows when its first line names <paramref name="generator"/> and <paramref name="seed"/>.</summary>
    internal static IReadOnlyDictionary<int, int>? Parse(string text, string generator, long seed)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var stamp = string.Create(CultureInfo.InvariantCulture, $"# {generator} seed {seed}:");
        if (lines.Length < 2 || !lines[0].StartsWith(stamp, StringComparison.Ordinal))
            return null;
        var table = new Dictionary<int, int>();
        foreach (var line in lines.Skip(2))
        {
            var cells = line.Split(',');
            if (cells.Length != 2 || !int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out var difficulty))
                return null;
            table[id] = difficulty;
        }

        return table;
    }

    /// <summary>The table's text for drawn pictures, as the file keeps it.</summary>
    public static string Write(IEnumerable<Pictures.GeneratedPicture> pool, long seed)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# {Formats.ContentBuilder.GeneratorVersion} seed {seed}: the pool pictures' measured difficulty, written by 'Spotters.Content pool-difficulties'\n");
        text.Append("imageID,image_difficult\n");
        foreach (var p in pool)
            text.Append(CultureInfo.InvariantCulture, $"{p.Id},{p.Difficulty}\n");
        return text.ToString();
    }
}
