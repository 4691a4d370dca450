namespace Spotters.Game.Data.Content;

/// <summary>A table read from CSV text: the column names of its first line and one record per data line.</summary>
public sealed class CSVTable
{
    public CSVTable(string name = "")
    {
        Name = name;
    }

    /// <summary>The table's name for log lines (its file or asset name).</summary>
    public string Name { get; }

    /// <summary>Column names in heading order; duplicates are kept.</summary>
    public List<string> Headers { get; } = [];

    public List<CSVRecord> Records { get; } = [];

    public void AddHeaders(string t_header) => Headers.Add(t_header);

    public void AddRecord(CSVRecord t_record) => Records.Add(t_record);

    public CSVRecord GetRecord(int t_record_number) => Records[t_record_number];

    public bool HasColumn(string header) => Headers.Contains(header, StringComparer.Ordinal);

    public void Initialize()
    {
    }

    public void Execution()
    {
    }
}
