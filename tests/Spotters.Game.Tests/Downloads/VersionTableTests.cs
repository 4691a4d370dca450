/*
 * Checks the parser of the version table, a text of name:value lines, and the rule for names that
 * may be used as file names. Unusable lines are counted as skipped without stopping the rest.
 */
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Downloads;

public sealed class VersionTableTests
{
    /// <summary>
    /// A final line break adds no line, but a blank line in the middle counts as skipped. Text
    /// after a second colon is dropped, and the first of two equal names wins. In the path row
    /// seven of eight lines are refused, among them "version", although its characters are plain.
    /// </summary>
    public static TheoryData<string, string[], int> Files => new()
    {
        { "levelinfo:a\nrewardinfo:b", ["levelinfo:a", "rewardinfo:b"], 0 },
        { "levelinfo:a\nrewardinfo:b\n", ["levelinfo:a", "rewardinfo:b"], 0 },
        { "levelinfo:a:extra\nimageidlist:b", ["levelinfo:a", "imageidlist:b"], 0 },
        { "levelinfo:a\n\nrewardinfo:b", ["levelinfo:a", "rewardinfo:b"], 1 },
        { "levelinfo:a\nnocolon\nrewardinfo:b", ["levelinfo:a", "rewardinfo:b"], 1 },
        { "levelinfo:a\nlevelinfo:b", ["levelinfo:a"], 1 },
        { "../../evil:a\n..:b\n.:c\na/b:d\na\\b:e\n:g\nversion:h\nok-name_1.txt:i", ["ok-name_1.txt:i"], 7 },
        { new string('n', AssetServerVersionTable.MaxNameLength + 1) + ":a", [], 1 },
        { string.Empty, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void LinesAreTakenInOrderAndBadOnesSkipped(string text, string[] entries, int skipped)
    {
        var table = AssetServerVersionTable.Parse(text);
        Assert.Equal(entries, table.Entries.Select(e => e.Key + ":" + e.Value));
        Assert.Equal(skipped, table.Skipped.Count);
    }

    /// <summary>
    /// Rows without a second value use the parameter's default, true. Dots are allowed inside a
    /// name, but ".." is not.
    /// </summary>
    [Theory]
    [InlineData("levelinfo")]
    [InlineData("1.0.0")]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a%2fb", false)]
    [InlineData("nul\0", false)]
    public void OnlyPlainNamesAreFileNames(string name, bool plain = true) =>
        Assert.Equal(plain, AssetServerVersionTable.IsPlainFileName(name));
}
