using System.Globalization;
using System.Text;

namespace Spotters.Game.Data.Content;

/// <summary>One data line: column name to field text, in heading order; the first field of a repeated name wins.</summary>
public sealed class CSVRecord
{
    private readonly Dictionary<string, string> _fields = new(StringComparer.Ordinal);

    public CSVRecord(int lineNumber = 0)
    {
        LineNumber = lineNumber;
    }

    /// <summary>1-based line of the record after line ends are normalised; 0 when built by hand.</summary>
    public int LineNumber { get; }

    public IReadOnlyDictionary<string, string> Fields => _fields;

    public void AddField(string t_header, string t_field) => _fields.TryAdd(t_header, t_field);

    /// <summary>The field text, or null when the record has no such column.</summary>
    public string? GetField(string t_header) => _fields.GetValueOrDefault(t_header);

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (header, value) in _fields)
            text.Append(CultureInfo.InvariantCulture, $" [{header}  {value} ]");
        return text.ToString();
    }

    public void Initialize()
    {
    }

    public void Execution()
    {
    }
}
