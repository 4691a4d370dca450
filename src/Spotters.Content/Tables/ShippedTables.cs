/*
 * Builds the text of each shipped table from the plan, the drawn guide pictures and constants held
 * here. Build is the entry point and calls one method per file, with the level and reward texts
 * coming from LevelTables and DownloadTables. The tables are tied together by reward ids, which
 * come from RewardIds and which ContentCheck later looks up by file and column name. Renaming a
 * key or a reward column here means changing ContentCheck.RewardColumns too.
 */
using Spotters.Content.Formats;
using Spotters.Content.Pictures;

namespace Spotters.Content.Tables;

/// <summary>The thirteen tables shipped with the game, by file name under "Assets/GameResources/CSV/Main/".</summary>
public static class ShippedTables
{
    public const string Folder = "Assets/GameResources/CSV/Main";

    public static Dictionary<string, string> Build(ContentPlan plan, IReadOnlyList<GeneratedPicture> guidePictures) => new(StringComparer.Ordinal)
    {
        ["GuideLevelInfo.csv"] = LevelTables.Levels(plan.GuideLevelPlans),
        ["GuideImageInfo.csv"] = GuideImageInfo(guidePictures),
        ["Limit_Challenge_Reward.csv"] = LimitChallengeReward(),
        ["ChapterBox.csv"] = ChapterBox(),
        ["UserLevel.csv"] = UserLevel(),
        ["RankRobot.csv"] = RankRobot(),
        ["RobotName.csv"] = RobotName(),
        ["FacebookUserInfo.csv"] = FacebookUserInfo(),
        ["RobotGroup.csv"] = RobotGroup(),
        ["rank_reward.csv"] = RankReward(),
        ["Daily_Challenge.csv"] = DailyChallenge(),
        ["Daily_Bonus.csv"] = DailyBonus(),
        [ContentCheck.ShippedRewardTable] = DownloadTables.RewardInfo(),
    };

    /// <summary>
    /// One row per picture, with four columns for each point up to the largest point count among
    /// the pictures. A largest count of 8 gives 4 + 8 * 4 = 36 columns; an empty list leaves just
    /// the four leading ones.
    /// </summary>
    public static string GuideImageInfo(IReadOnlyList<GeneratedPicture> pictures)
    {
        var maxPoints = pictures.Count == 0 ? 0 : pictures.Max(p => p.Points.Count);
        var columns = new List<string> { "imageID", "image_difficult", "image_type", "layout" };
        for (var n = 1; n <= maxPoints; n++)
        {
            columns.AddRange([$"different_{n}_ID", $"different_{n}_coordinate", $"different_{n}_difficult", $"different_{n}_point"]);
        }

        var csv = new CsvText(columns);
        foreach (var p in pictures)
        {
            var cells = new List<object?> { p.Id, p.Difficulty, (int)p.Type, (int)p.Layout };
            for (var n = 1; n <= maxPoints; n++)
            {
                // Points are found by Id, not by position, so ids have to run from 1 up to the
                // picture's count to land in their columns.
                var point = p.Points.FirstOrDefault(x => x.Id == n);
                if (point is null)
                {
                    // Four empty cells keep the row as wide as the header; CsvText.Row throws on a
                    // short row.
                    cells.AddRange([null, null, null, null]);
                    continue;
                }

                var r = PointRecord.From(point);
                cells.AddRange([r.Id, r.Coordinate, r.Difficulty, r.Point]);
            }

            csv.Row(cells);
        }

        return csv.ToString();
    }

    private static string LimitChallengeReward()
    {
        var csv = new CsvText("ID", "round_level", "ordinary_reward", "storage_reward");
        for (var l = 1; l <= ContentPlan.TimedLevelsPerChallenge; l++)
        {
            csv.Row(l, l, RewardIds.TimedOrdinary(l), RewardIds.TimedStorage(l));
        }

        return csv.ToString();
    }

    private static string ChapterBox()
    {
        var csv = new CsvText("chapter", "ID", "box_ID", "box_star", "reward_ID");
        // Runs on across chapters, while box_ID restarts at 1 in each: chapter 2's first box has
        // ID 4, box_ID 1 and reward 2004.
        var id = 1;
        // One entry per box of a chapter, so its length must cover the inner loop's three passes.
        // The same values serve each chapter.
        int[] stars = [6, 15, 27];
        for (var c = 1; c <= ContentPlan.Chapters; c++)
        {
            for (var i = 0; i < 3; i++)
            {
                csv.Row(c, id++, i + 1, stars[i], RewardIds.ChapterChest(c, i));
            }
        }

        return csv.ToString();
    }

    private static string UserLevel()
    {
        var csv = new CsvText("ID", "user_level", "levelup_exp", "reward_ID");
        for (var l = 1; l <= RewardIds.UserLevelCount; l++)
        {
            // The step grows by 60 a level, from 300 at level 1 to 3240 at level 50.
            csv.Row(l, l, 300 + (60 * (l - 1)), RewardIds.UserLevel(l));
        }

        return csv.ToString();
    }

    private static string RankRobot()
    {
        // Kept as strings, so ranges and decimals reach the file exactly as typed. The row's
        // position gives both ID and robot_type, so reordering the rows renumbers the types.
        var csv = new CsvText("ID", "robot_type", "active_time", "Inactive_time", "weight", "refresh_Probability");
        (string Active, string Inactive, string Weight, string Refresh)[] rows =
        [
            ("1800-3600", "60-300", "0.1", "0.9"),
            ("900-1800", "300-900", "0.2", "0.7"),
            ("600-1200", "900-1800", "0.35", "0.5"),
            ("300-600", "1800-3600", "0.25", "0.3"),
            ("60-300", "3600-7200", "0.1", "0.1"),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            csv.Row(i + 1, i + 1, rows[i].Active, rows[i].Inactive, rows[i].Weight, rows[i].Refresh);
        }

        return csv.ToString();
    }

    private static string RobotName()
    {
        var csv = new CsvText("ID", "name");
        // Ten starts times ten ends give 100 names, numbered from 1.
        var names = NameMaker.RobotNames();
        for (var i = 0; i < names.Count; i++)
        {
            csv.Row(i + 1, names[i]);
        }

        return csv.ToString();
    }

    private static string FacebookUserInfo()
    {
        var csv = new CsvText("user_id", "sns_id", "user_name");
        var names = NameMaker.LeaderboardNames(NameMaker.LeaderboardUsers);
        for (var i = 0; i < names.Count; i++)
        {
            // The account id and user_id both use i + 1, because the names are indexed from 0 and
            // the ids start at 1.
            csv.Row(i + 1, Social.SocialAccounts.UserAccountId(i + 1), names[i]);
        }

        return csv.ToString();
    }

    private static string RobotGroup()
    {
        var csv = new CsvText(["ID", "robot_group", .. Enumerable.Range(1, RobotGroups.RobotKinds).Select(k => $"robot{k}")]);
        foreach (var g in RobotGroups.All)
        {
            // The columns run over kinds 1 to 20 in the order of the header. Group 1 gives 5 to
            // even kinds and 0 to odd ones. Group 2 peaks at kind 5 with weight 10 and loses 2 per
            // step, so kind 9 gets 2 and kind 10 gets 0.
            csv.Row([g, g, .. Enumerable.Range(1, RobotGroups.RobotKinds).Select(k => (object)RobotGroups.Weight(g, k))]);
        }

        return csv.ToString();
    }

    private static string RankReward()
    {
        var csv = new CsvText("rank_range_begin", "rank_range_end", "reward_coin_num");
        // The ranges include both ends and follow on without a gap or overlap from 1 to 2000; keep
        // that when changing a bound.
        foreach (var (begin, end, coins) in new[] { (1, 1, 1000), (2, 2, 700), (3, 3, 500), (4, 10, 300), (11, 50, 150), (51, 200, 60), (201, 2000, 20) })
        {
            csv.Row(begin, end, coins);
        }

        return csv.ToString();
    }

    private static string DailyChallenge()
    {
        var csv = new CsvText("ID", "prop_id", "num", "reward_ID");
        // Read in parallel with nums: both need seven entries, and each pair has the same number
        // of parts. Day 3 pairs "2:3" with "3:2". The parts are split by colons because CsvText
        // refuses commas in a cell.
        string[] props = ["1", "1:2", "2:3", "1:3", "1:2:3", "2:3", "1:2:3"];
        string[] nums = ["3", "2:2", "3:2", "3:3", "2:2:2", "4:3", "3:3:3"];
        for (var d = 1; d <= 7; d++)
        {
            csv.Row(d, props[d - 1], nums[d - 1], RewardIds.DailyChallenge(d));
        }

        return csv.ToString();
    }

    private static string DailyBonus()
    {
        var csv = new CsvText("times", "reward_ID");
        for (var d = 1; d <= 7; d++)
        {
            // There is no ID column here, so ContentCheck falls back to the first cell, times,
            // when it reports a missing reward.
            csv.Row(d, RewardIds.DailyBonus(d));
        }

        return csv.ToString();
    }
}

/// <summary>Level tables share one layout: the guided table ships, "levelinfo" is downloaded.</summary>
public static class LevelTables
{
    public static string Levels(IEnumerable<LevelPlan> levels)
    {
        var csv = new CsvText("ID", "level", "chapter", "level_type", "round1_info", "round2_info", "round3_info", "robot_group");
        foreach (var l in levels)
        {
            // A missing round gives null, which CsvText writes as an empty cell, so a one-round
            // level still fills all eight columns. Guided level 1 has
            // "[1:10122:5:1]#[1:10123:5:1]" in round1_info and two empty cells after it. Rounds
            // beyond the third would not be written.
            string? Round(int i) => i < l.Rounds.Count ? LevelPlan.RoundText(l.Rounds[i]) : null;
            csv.Row(l.LevelId, l.LevelId, l.Chapter, l.LevelType, Round(0), Round(1), Round(2), l.RobotGroup);
        }

        return csv.ToString();
    }
}
