using System.Globalization;

namespace Spotters.Content.Tests.Tables;

/// <summary>
/// A strict reader with the game's line rules, used to check the generated tables until the game's own readers
/// can take its place: line feeds become carriage returns, carriage returns are trimmed at both ends, pairs of them
/// collapse in one pass, line 1 names the columns, line 2 is skipped, a short line aborts the table.
/// </summary>
internal sealed class TableReader
{
    private TableReader(List<string> headers, List<Dictionary<string, string>> records)
    {
        Headers = headers;
        Records = records;
    }

    public List<string> Headers { get; }

    public List<Dictionary<string, string>> Records { get; }

    public static TableReader Parse(string text)
    {
        var t = text.Replace("\n", "\r", StringComparison.Ordinal).Trim('\r');
        var collapsed = new System.Text.StringBuilder();
        for (var i = 0; i < t.Length; i++)
        {
            collapsed.Append(t[i]);
            if (t[i] == '\r' && i + 1 < t.Length && t[i + 1] == '\r')
            {
                i++;
            }
        }

        var lines = collapsed.ToString().Split('\r');
        if (lines.Length < 2)
        {
            throw new FormatException("a table needs its column line and its description line");
        }

        var headers = lines[0].Split(',').ToList();
        var records = new List<Dictionary<string, string>>();
        foreach (var line in lines.Skip(2))
        {
            var fields = line.Split(',');
            if (fields.Length < headers.Count)
            {
                throw new FormatException($"line '{line}' has {fields.Length} fields under {headers.Count} columns");
            }

            var record = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < headers.Count; i++)
            {
                record.TryAdd(headers[i], fields[i]);
            }

            records.Add(record);
        }

        return new TableReader(headers, records);
    }

    public static int Int(string? cell) =>
        cell is null ? 0 : int.Parse(cell.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static float Decimal(string cell) =>
        float.Parse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

    /// <summary>A round field: items joined by "#", each enclosed by one character at both ends, four integers inside.</summary>
    public static List<(int Difficulty, int ImageId, int Points, int Level)> Round(string cell) =>
    [
        .. cell.Split('#').Select(item =>
        {
            var parts = item[1..^1].Split(':');
            if (parts.Length != 4)
            {
                throw new FormatException($"round item '{item}' does not hold four numbers");
            }

            return (Int(parts[0]), Int(parts[1]), Int(parts[2]), Int(parts[3]));
        }),
    ];

    /// <summary>A range "a-b".</summary>
    public static (int Begin, int End) Range(string cell)
    {
        var parts = cell.Split('-');
        return parts.Length == 2 ? (Int(parts[0]), Int(parts[1])) : throw new FormatException($"range '{cell}'");
    }
}
