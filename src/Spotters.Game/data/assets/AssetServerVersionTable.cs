using Spotters.Engine;

namespace Spotters.Game.Services;

/// <summary>
/// The lines of a version file, "name:hash" split at line feeds, in file order. The names become file names in the
/// data folder, so only plain names are taken; a bad, empty or repeated line is logged and skipped.
/// </summary>
public sealed class AssetServerVersionTable
{
    public const int MaxNameLength = 64;

    private readonly List<KeyValuePair<string, string>> _entries = [];
    private readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);

    private AssetServerVersionTable()
    {
    }

    public IReadOnlyList<KeyValuePair<string, string>> Entries => _entries;

    /// <summary>Lines that were skipped, with the reason.</summary>
    public List<string> Skipped { get; } = [];

    public static AssetServerVersionTable Parse(string text)
    {
        var table = new AssetServerVersionTable();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                // A final line end is common and harmless; an empty line inside the file is worth a word.
                if (i != lines.Length - 1)
                    table.Skip(i, line, "empty line");
                continue;
            }

            var parts = line.Split(':');
            if (parts.Length < 2)
            {
                table.Skip(i, line, "no ':'");
                continue;
            }

            var name = parts[0];
            if (!IsPlainFileName(name))
            {
                table.Skip(i, line, "not a plain file name");
                continue;
            }

            if (string.Equals(name, AssetServer.VersionFileName, StringComparison.Ordinal))
            {
                table.Skip(i, line, "the version file's own name");
                continue;
            }

            if (!table._hashes.TryAdd(name, parts[1]))
            {
                table.Skip(i, line, "repeated name");
                continue;
            }

            table._entries.Add(new(name, parts[1]));
        }

        return table;
    }

    /// <summary>Letters, digits, "_", "." and "-"; never "." or ".." and at most <see cref="MaxNameLength"/> characters.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= MaxNameLength
        && name is not ("." or "..")
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-');

    public bool TryGetHash(string name, out string hash) => _hashes.TryGetValue(name, out hash!);

    private void Skip(int index, string line, string reason)
    {
        var shown = line.Length > 80 ? line[..80] + "..." : line;
        var message = $"[AssetUpdate] version line {index + 1} skipped ({reason}): \"{shown}\"";
        Skipped.Add(message);
        Log.Warning(message);
    }
}
