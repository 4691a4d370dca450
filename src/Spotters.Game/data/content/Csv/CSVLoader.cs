using Spotters.Game.Data.Assets;

namespace Spotters.Game.Data.Content;

/// <summary>
/// The one CSV reader. Line ends: LF becomes CR, CRs at both ends go, each CR CR pair becomes one CR in one
/// left-to-right pass, then the text splits at CR. Line 1 names the columns, line 2 is required and never read.
/// There is no quoting: a field never holds a comma. A line with fewer fields than columns fails the whole table.
/// </summary>
public static class CSVLoader
{
    /// <summary>Loads the text asset at a project path through the asset manager and reads it.</summary>
    public static CSVTable LoadCSV(string t_csv_path, bool isAssetBundle = true)
    {
        var handle = AssetManager.Instance.Load<TextAsset>(t_csv_path);
        var text = handle.GetAsset<TextAsset>()
            ?? throw new CsvFormatException(t_csv_path, 0, isAssetBundle ? "no such text asset" : "no such resource");
        return LoadCSV(text);
    }

    public static CSVTable LoadCSV(TextAsset textAsset)
    {
        ArgumentNullException.ThrowIfNull(textAsset);
        return Parse(textAsset.text, textAsset.name);
    }

    public static CSVTable Parse(string text, string tableName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var normalised = text.Replace('\n', '\r').Trim('\r').Replace("\r\r", "\r", StringComparison.Ordinal);
        var lines = normalised.Split('\r');
        var table = new CSVTable(tableName);
        foreach (var header in lines[0].Split(','))
            table.AddHeaders(header);
        if (lines.Length < 2)
            throw new CsvFormatException(tableName, 2, "the second heading line is missing");
        for (var i = 2; i < lines.Length; i++)
            table.AddRecord(CreateRecord(table.Headers, lines[i].Split(','), tableName, i + 1));
        return table;
    }

    public static CSVRecord CreateRecord(List<string> t_headers, string[] t_fields) => CreateRecord(t_headers, t_fields, string.Empty, 0);

    private static CSVRecord CreateRecord(List<string> headers, string[] fields, string tableName, int line)
    {
        if (fields.Length < headers.Count)
            throw new CsvFormatException(tableName, line, $"{fields.Length} fields under {headers.Count} columns");
        var record = new CSVRecord(line);
        for (var i = 0; i < headers.Count; i++)
            record.AddField(headers[i], fields[i]);
        return record;
    }
}
