/*
 * Builds names by index arithmetic over fixed syllable arrays, with no random source, so the same
 * id gets the same name on each run. Reordering or resizing an array therefore renames existing
 * ids.
 */
namespace Spotters.Content.Tables;

/// <summary>Made-up player names from syllables: deterministic, ASCII, never a comma.</summary>
public static class NameMaker
{
    public const int LeaderboardUsers = 1999;

    private static readonly string[] Starts = ["Ka", "Lo", "Mi", "Ra", "Su", "Te", "Vi", "Zo", "Be", "No", "Pa", "Ju", "Fe", "Da", "Ro", "Ti", "Ma", "Le", "Si", "Ha"];
    private static readonly string[] Ends = ["ra", "lin", "mo", "na", "ko", "ria", "sen", "li", "to", "ny", "bel", "dor", "la", "mi", "rex", "za"];
    private static readonly string[] Words = ["Sunny", "Pixel", "Lucky", "Maple", "Comet", "Berry", "Otter", "Clover", "Pepper", "Breeze", "Mango", "Willow", "Rocket", "Ginger", "Biscuit", "Coral"];

    /// <summary>The robot display names (ids 1..count).</summary>
    public static IReadOnlyList<string> RobotNames() => [.. Starts.Take(10).SelectMany(s => Ends.Take(10).Select(e => s + e))];

    /// <summary>Names of the leaderboard robots, ids 1..<paramref name="count"/>.</summary>
    public static IReadOnlyList<string> LeaderboardNames(int count)
    {
        var names = new List<string>(count);
        for (var i = 0; names.Count < count; i++)
        {
            var s = Starts[i % Starts.Length];
            var e = Ends[(i / Starts.Length) % Ends.Length];
            // The 20 starts and 16 ends give 320 plain pairs. Past those a word goes in front, and
            // from index 640 a number goes behind: index 0 is "Kara", 320 is "SunnyKara" and 640
            // is "Kara58", since 640 % 97 is 58.
            var name = (i / (Starts.Length * Ends.Length)) switch
            {
                0 => s + e,
                1 => Words[i % Words.Length] + s + e,
                _ => s + e + (i % 97).ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            names.Add(name);
        }

        return names;
    }
}
