/*
 * Collects rows as finished lines and joins them under the column line when ToString is called.
 * Nothing is quoted, so a cell that would split a line is refused instead. ContentCheck reads the
 * reward tables back by position, skipping the first two lines.
 */
using System.Globalization;
using System.Text;

namespace Spotters.Content.Tables;

/// <summary>
/// Writes a content table: the column line, a description line (read by nobody, required by the reader),
/// then one record per line. LF line ends, no quoting, no final line end.
/// </summary>
public sealed class CsvText
{
    private readonly List<string> _columns;
    private readonly List<string> _lines = [];

    public CsvText(params IEnumerable<string> columns)
    {
        _columns = [.. columns];
        foreach (var c in _columns.Where(c => c.Contains(',', StringComparison.Ordinal) || c.Contains('\n', StringComparison.Ordinal)))
        {
            throw new ArgumentException($"column '{c}' holds a separator");
        }
    }

    public CsvText Row(params IEnumerable<object?> cells)
    {
        // Numbers are formatted with the invariant culture, so the machine's locale cannot put a
        // comma into a cell; null becomes an empty cell.
        var texts = cells.Select(c => c switch
        {
            null => string.Empty,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => c.ToString() ?? string.Empty,
        }).ToList();
        if (texts.Count != _columns.Count)
        {
            throw new ArgumentException($"row of {texts.Count} cells under {_columns.Count} columns");
        }

        if (texts.Any(t => t.Contains(',', StringComparison.Ordinal) || t.Contains('\n', StringComparison.Ordinal) || t.Contains('\r', StringComparison.Ordinal)))
        {
            throw new ArgumentException("a cell holds a separator");
        }

        _lines.Add(string.Join(',', texts));
        return this;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(',', _columns)).Append('\n');
        sb.Append(string.Join(',', _columns.Select(_ => "-"))).Append('\n');
        sb.AppendJoin('\n', _lines);
        // With no rows the text would end in the description line's LF, which is trimmed here.
        return sb.ToString().TrimEnd('\n');
    }
}
