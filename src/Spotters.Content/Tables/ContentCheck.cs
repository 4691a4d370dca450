namespace Spotters.Content.Tables;

/// <summary>
/// Refuses content whose tables name rows another table lacks: every reward a shipped table names must be in the
/// shipped reward table (a first run without the server pays from it), and in the downloaded one when given.
/// </summary>
public static class ContentCheck
{
    public const string ShippedRewardTable = "RewardInfo.csv";
    public const string DownloadedRewardTable = "rewardinfo";

    /// <summary>The shipped tables and the columns in them that name a reward row.</summary>
    public static readonly IReadOnlyList<(string Table, string Column)> RewardColumns =
    [
        ("UserLevel.csv", "reward_ID"),
        ("ChapterBox.csv", "reward_ID"),
        ("Daily_Bonus.csv", "reward_ID"),
        ("Daily_Challenge.csv", "reward_ID"),
        ("Limit_Challenge_Reward.csv", "ordinary_reward"),
        ("Limit_Challenge_Reward.csv", "storage_reward"),
    ];

    /// <summary>Throws <see cref="InvalidDataException"/> naming the table, its row and the missing reward.</summary>
    public static void RewardReferences(IReadOnlyDictionary<string, string> shipped, IReadOnlyDictionary<string, string>? downloads = null)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        var rewardTables = new List<(string Name, HashSet<int> Ids)>
        {
            (ShippedRewardTable, RewardIdsOf(Table(shipped, ShippedRewardTable), ShippedRewardTable)),
        };
        if (downloads is not null && downloads.TryGetValue(DownloadedRewardTable, out var downloaded))
            rewardTables.Add((DownloadedRewardTable, RewardIdsOf(downloaded, DownloadedRewardTable)));
        foreach (var (table, column) in RewardColumns)
        {
            var rows = Rows(Table(shipped, table), table);
            foreach (var row in rows)
            {
                if (!row.TryGetValue(column, out var cell) || !int.TryParse(cell, System.Globalization.CultureInfo.InvariantCulture, out var reward))
                    throw new InvalidDataException($"{table}: row {row.GetValueOrDefault("ID", "?")} has no reward id in {column}");
                foreach (var (name, ids) in rewardTables)
                {
                    if (!ids.Contains(reward))
                        throw new InvalidDataException($"{table}: row {row.GetValueOrDefault("ID", row.Values.FirstOrDefault() ?? "?")} names reward {reward}, which is not in {name}");
                }
            }
        }

        foreach (var (name, ids) in rewardTables)
        {
            if (!ids.Contains(RewardIds.DailyChallengeChest))
                throw new InvalidDataException($"{name} has no row {RewardIds.DailyChallengeChest}, the daily challenge's chest");
        }
    }

    private static string Table(IReadOnlyDictionary<string, string> tables, string name) =>
        tables.TryGetValue(name, out var text) ? text : throw new InvalidDataException($"the shipped tables have no {name}");

    private static HashSet<int> RewardIdsOf(string text, string name)
    {
        var ids = new HashSet<int>();
        foreach (var row in Rows(text, name))
        {
            if (!row.TryGetValue("reward_ID", out var cell) || !int.TryParse(cell, System.Globalization.CultureInfo.InvariantCulture, out var id))
                throw new InvalidDataException($"{name}: a row without a reward id");
            if (!ids.Add(id))
                throw new InvalidDataException($"{name}: reward {id} is listed twice");
        }

        return ids;
    }

    /// <summary>The records of a table as written by <see cref="CsvText"/>: columns, a description line, then records.</summary>
    private static List<Dictionary<string, string>> Rows(string text, string name)
    {
        var lines = text.Split('\n');
        if (lines.Length < 2)
            throw new InvalidDataException($"{name}: no column line");
        var columns = lines[0].Split(',');
        var rows = new List<Dictionary<string, string>>();
        foreach (var line in lines.Skip(2).Where(l => l.Length > 0))
        {
            var cells = line.Split(',');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < columns.Length && i < cells.Length; i++)
                row[columns[i]] = cells[i];
            rows.Add(row);
        }

        return rows;
    }
}
