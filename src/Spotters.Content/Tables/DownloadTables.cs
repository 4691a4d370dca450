/*
 * Turns a content plan and the drawn pool pictures into texts keyed by asset name. Levels and
 * timed challenges come from the plan, while ids and difficulties come from the pictures
 * themselves. RewardInfo is also called by ShippedTables, so both sets carry the same rewards.
 */
using Spotters.Content.Pictures;

namespace Spotters.Content.Tables;

/// <summary>The five downloadable configuration texts, by asset name.</summary>
public static class DownloadTables
{
    /// <summary>
    /// The same keys as Build fills; a new asset has to be added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["levelinfo", "imageidlist", "imagedetails", "limit_challenge", "rewardinfo"];

    public static Dictionary<string, string> Build(ContentPlan plan, IReadOnlyList<GeneratedPicture> poolPictures) => new(StringComparer.Ordinal)
    {
        ["levelinfo"] = LevelTables.Levels(plan.LevelPlans),
        ["imageidlist"] = string.Join('\n', poolPictures.Select(p => p.Id)),
        ["imagedetails"] = ImageDetails(poolPictures),
        ["limit_challenge"] = LimitChallenge(plan),
        ["rewardinfo"] = RewardInfo(),
    };

    private static string ImageDetails(IReadOnlyList<GeneratedPicture> pictures)
    {
        var csv = new CsvText("imageID", "image_difficult");
        foreach (var p in pictures)
        {
            csv.Row(p.Id, p.Difficulty);
        }

        return csv.ToString();
    }

    private static string LimitChallenge(ContentPlan plan)
    {
        // One column per timed level. Row throws if a challenge has another number of slots. The
        // first challenge's first cell is "[1:0:5:1]".
        var csv = new CsvText(["ID", .. Enumerable.Range(1, ContentPlan.TimedLevelsPerChallenge).Select(l => $"level{l}_info")]);
        for (var c = 0; c < plan.TimedChallengePlans.Count; c++)
        {
            csv.Row([c + 1, .. plan.TimedChallengePlans[c].Select(s => (object)s.Text)]);
        }

        return csv.ToString();
    }

    /// <summary>Every reward row; the same table ships with the game, so a run without the server pays them too.</summary>
    public static string RewardInfo()
    {
        var csv = new CsvText("ID", "reward_ID", "reward_info");
        var i = 1;
        foreach (var (id, coins) in RewardIds.All())
        {
            // ID is only a running number from 1; ContentCheck matches on reward_ID.
            csv.Row(i++, id, RewardIds.CoinText(coins));
        }

        return csv.ToString();
    }
}
