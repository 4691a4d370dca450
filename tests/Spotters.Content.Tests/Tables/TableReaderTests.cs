/*
 * Checks the strict table parser by its record counts, by the malformed tables it refuses with
 * FormatException, and by what its cell helpers return.
 */
namespace Spotters.Content.Tests.Tables;

public sealed class TableReaderTests
{
    [Theory]
    [InlineData("x,y\n-\n1,2", 1)]
    [InlineData("x,y\r\n-\r\n1,2\r\n3,4", 2)]
    [InlineData("x,y\n-\n1,2\n", 1)]
    [InlineData("x,y\n-\n1,2\n\n3,4", 2)]
    [InlineData("x,y\n-", 0)]
    public void LineRulesMatchTheGame(string text, int records) => Assert.Equal(records, TableReader.Parse(text).Records.Count);

    /// <summary>
    /// In the last case one pass turns three line feeds into two carriage returns, leaving an empty
    /// line whose single field falls short of two columns.
    /// </summary>
    [Theory]
    [InlineData("x,y")]
    [InlineData("x,y\n-\n1")]
    [InlineData("x,y\n-\n1,2\n\n\n3,4")]
    public void BrokenTablesAreRefused(string text) => Assert.Throws<FormatException>(() => TableReader.Parse(text));

    [Fact]
    public void RoundFieldsAndStrictIntegers()
    {
        Assert.Equal([(2, 0, 5, 3), (1, 10123, 6, 1)], TableReader.Round("[2:0:5:3]#[1:10123:6:1]"));
        Assert.Throws<FormatException>(() => TableReader.Int(string.Empty));
        Assert.Throws<FormatException>(() => TableReader.Int("1.5"));
        Assert.Equal(0, TableReader.Int(null));
    }
}
