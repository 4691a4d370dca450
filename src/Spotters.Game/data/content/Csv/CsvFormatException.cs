namespace Spotters.Game.Data.Content;

/// <summary>A table that breaks the CSV or table rules; names the table and the line.</summary>
public sealed class CsvFormatException : FormatException
{
    public CsvFormatException()
    {
    }

    public CsvFormatException(string message)
        : base(message)
    {
    }

    public CsvFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public CsvFormatException(string table, int line, string message, Exception? innerException = null)
        : base($"{table} line {line}: {message}", innerException)
    {
        Table = table;
        Line = line;
    }

    public string Table { get; } = string.Empty;

    public int Line { get; }
}
