using Spotters.Game.Data.Content;

namespace Spotters.Game.Tests.Data.Content;

public sealed class CsvLoaderTests
{
    [Fact]
    public void Lf_and_crlf_files_give_the_same_table()
    {
        var lf = CSVLoader.Parse("x,y\nx,y\n1,2\n3,4\n", "t");
        var crlf = CSVLoader.Parse("x,y\r\nx,y\r\n1,2\r\n3,4\r\n", "t");

        Assert.Equal(["x", "y"], crlf.Headers);
        Assert.Equal(lf.Records.Select(r => r.ToString()), crlf.Records.Select(r => r.ToString()), StringComparer.Ordinal);
        Assert.Equal(2, lf.Records.Count);
        Assert.Equal(" [x  3 ] [y  4 ]", lf.GetRecord(1).ToString());
    }

    [Theory]
    [InlineData("x,y\nd\n1,2\n\n3,4", 2)] // one empty line in an LF file disappears
    [InlineData("x\nd\n1\n\n\n3", 3)] // two empty lines leave one, fine for a one-column table
    [InlineData("x,y\nd\n", 0)] // the two heading lines alone: no records
    [InlineData("x,y\nd\n1,2,3", 1)] // extra fields are ignored
    public void Line_rules(string text, int records)
    {
        Assert.Equal(records, CSVLoader.Parse(text, "t").Records.Count);
    }

    [Theory]
    [InlineData("x,y\nd\n1,2\n\n\n3,4", 4)] // two empty lines leave one, too short
    [InlineData("x,y\r\nd\r\n1,2\r\n\r\n3,4", 4)] // one empty line in a CRLF file stays
    [InlineData("x,y\nd\n1", 3)] // a short line
    [InlineData("x,y", 2)] // the second heading line is required
    [InlineData("", 2)]
    public void Broken_lines_fail_the_whole_table_naming_the_line(string text, int line)
    {
        var e = Assert.Throws<CsvFormatException>(() => CSVLoader.Parse(text, "Broken.csv"));

        Assert.Equal("Broken.csv", e.Table);
        Assert.Equal(line, e.Line);
        Assert.Contains("Broken.csv line", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_repeated_column_keeps_every_header_and_the_first_field_wins()
    {
        var table = CSVLoader.Parse("a,b,a\nd\n1,2,3", "t");

        Assert.Equal(["a", "b", "a"], table.Headers);
        Assert.Equal("1", table.GetRecord(0).GetField("a"));
        Assert.Null(table.GetRecord(0).GetField("c"));
        Assert.Equal(" [a  1 ] [b  2 ]", table.GetRecord(0).ToString());
    }

    [Fact]
    public void Fields_keep_their_blanks_and_there_is_no_quoting()
    {
        var record = CSVLoader.Parse("a,b,c\nd\n \"x, y\" ,z", "t").GetRecord(0);

        Assert.Equal(" \"x", record.GetField("a"));
        Assert.Equal(" y\" ", record.GetField("b"));
    }
}
