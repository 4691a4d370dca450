/*
 * Runs ContentCheck.RewardReferences on the fixture's tables, first whole and then with one reward
 * row removed. The checker reports by throwing, so a call that returns counts as a pass.
 */
using Spotters.Content.Tables;
using Spotters.Content.Tests.Pictures;

namespace Spotters.Content.Tests.Tables;

/// <summary>The content checker: shipped tables pay every reward from what ships, and a table naming a missing row is refused.</summary>
public sealed class ContentCheckTests(PictureContentFixture content)
{
    [Fact]
    public void EveryRewardTheShippedTablesNameIsInTheShippedRewardTableAndTheDownloadedOne()
    {
        Assert.True(content.Shipped.ContainsKey(ContentCheck.ShippedRewardTable), "no reward table ships with the game");
        // The first call checks against the shipped reward table alone, the second brings in the
        // downloaded tables too.
        ContentCheck.RewardReferences(content.Shipped);
        ContentCheck.RewardReferences(content.Shipped, content.Downloads);
    }

    [Theory]
    [InlineData(1001, false, "UserLevel.csv: row 1 names reward 1001, which is not in RewardInfo.csv")]
    [InlineData(2001, false, "ChapterBox.csv: row 1 names reward 2001, which is not in RewardInfo.csv")]
    [InlineData(3007, false, "Daily_Bonus.csv: row 7 names reward 3007, which is not in RewardInfo.csv")]
    [InlineData(5101, false, "Limit_Challenge_Reward.csv: row 1 names reward 5101, which is not in RewardInfo.csv")]
    [InlineData(9999, false, "RewardInfo.csv has no row 9999")]
    [InlineData(4003, true, "Daily_Challenge.csv: row 3 names reward 4003, which is not in rewardinfo")]
    public void ATableNamingARewardRowThatIsMissingIsRefused(int dropped, bool fromDownload, string message)
    {
        // The tests work on copies, so removing a row leaves the fixture's own tables whole.
        var shipped = new Dictionary<string, string>(content.Shipped, StringComparer.Ordinal);
        var downloads = new Dictionary<string, string>(content.Downloads, StringComparer.Ordinal);
        var target = fromDownload ? downloads : shipped;
        var name = fromDownload ? ContentCheck.DownloadedRewardTable : ContentCheck.ShippedRewardTable;
        // The commas on both sides match a whole middle cell: dropping 1001 leaves a row with
        // 11001 alone.
        target[name] = string.Join('\n', target[name].Split('\n').Where(l => !l.Contains($",{dropped},", StringComparison.Ordinal)));
        // Proves that a line really was removed; otherwise a changed row layout would make the
        // case test nothing.
        Assert.NotEqual(content.Shipped.GetValueOrDefault(name) ?? content.Downloads[name], target[name]);
        var refused = Assert.Throws<InvalidDataException>(() => ContentCheck.RewardReferences(shipped, downloads));
        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
    }
}
