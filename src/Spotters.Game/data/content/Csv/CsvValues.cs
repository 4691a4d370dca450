using System.Globalization;
using System.Numerics;

namespace Spotters.Game.Data.Content;

/// <summary>
/// Cell conversions shared by the table readers, all in the invariant culture. An integer cell of an absent column
/// reads 0; a present one must be an optionally signed decimal (blanks around it allowed), so an empty cell is an
/// error. Decimals use a point. Composite cells use "#", ":", "|" and "-".
/// </summary>
public static class CsvValues
{
    public static int Int(CSVRecord record, string column)
    {
        var text = record.GetField(column);
        return text is null ? 0 : ParseInt(text, column);
    }

    public static float Float(CSVRecord record, string column)
    {
        var text = record.GetField(column);
        return text is null ? 0f : ParseFloat(text, column);
    }

    public static int ParseInt(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{what}: '{text}' is not an integer");

    public static float ParseFloat(string text, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"{what}: '{text}' is not a decimal with a point");

    /// <summary>"1:2:3".</summary>
    public static List<int> ParseIntList(string text, string what) =>
        [.. text.Split(':').Select(part => ParseInt(part, what))];

    /// <summary>"a-b", two integers.</summary>
    public static (int Begin, int End) ParseRange(string text, string what)
    {
        var parts = text.Split('-');
        if (parts.Length != 2)
            throw new FormatException($"{what}: '{text}' is not a range a-b");
        return (ParseInt(parts[0], what), ParseInt(parts[1], what));
    }

    /// <summary>"x|y", two decimals.</summary>
    public static Vector2 ParseCoordinate(string text, string what)
    {
        var parts = text.Split('|');
        if (parts.Length < 2)
            throw new FormatException($"{what}: '{text}' is not a coordinate x|y");
        return new Vector2(ParseFloat(parts[0], what), ParseFloat(parts[1], what));
    }
}
