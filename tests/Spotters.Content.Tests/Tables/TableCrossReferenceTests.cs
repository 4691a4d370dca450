/*
 * Checks the generated tables against each other, against the plan's constants and against the
 * pictures they describe. Shipped and Download parse a table by name, and the tests turn its cells
 * into numbers with the helpers of TableReader. PoolGroups and AssertPoolServes are shared by the
 * normal and the timed levels, to prove that a slot never asks for more points than a picture it
 * may be given has. One further test compares the shipped tables with the committed CSV files.
 */
using Spotters.Content.Pictures;
using Spotters.Content.Tables;
using Spotters.Content.Tests.Pictures;
using static Spotters.Content.Tests.Tables.TableReader;

namespace Spotters.Content.Tests.Tables;

/// <summary>Reads every table with the strict reader and resolves every cross-reference between them.</summary>
public sealed class TableCrossReferenceTests(PictureContentFixture content)
{
    private TableReader Shipped(string name) => Parse(content.Shipped[name]);

    private TableReader Download(string name) => Parse(content.Downloads[name]);

    [Fact]
    public void TheCommittedShippedTablesAreTheGeneratedOnes()
    {
        var folder = Path.Combine(RepoRoot(), ShippedTables.Folder);
        // Comparing the sorted names finds both a missing file and a leftover one that is no
        // longer generated.
        Assert.Equal(content.Shipped.Keys.Order(StringComparer.Ordinal), Directory.GetFiles(folder, "*.csv").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var (name, text) in content.Shipped)
        {
            // The comparison is ordinal over the whole text, so a difference in line endings also
            // counts as stale.
            Assert.True(string.Equals(text, File.ReadAllText(Path.Combine(folder, name)), StringComparison.Ordinal), $"{name} is stale: run the tables command");
        }
    }

    [Fact]
    public void LevelsAreContiguousWellFormedAndUseKnownGroupsAndPictures()
    {
        var groups = Shipped("RobotGroup.csv").Records.Select(r => Int(r["robot_group"])).ToHashSet();
        var guidePictures = Shipped("GuideImageInfo.csv").Records.ToDictionary(r => Int(r["imageID"]), PointCount);
        var pool = PoolGroups();
        // The guide levels come first, so the downloaded table has to carry on the numbering where
        // they end.
        var levels = Shipped("GuideLevelInfo.csv").Records.Concat(Download("levelinfo").Records).ToList();
        Assert.Equal(Enumerable.Range(1, ContentPlan.Chapters * ContentPlan.LevelsPerChapter), levels.Select(l => Int(l["level"])));
        // Distinct keeps the order of first appearance, so chapters must also start in ascending
        // order.
        Assert.Equal(Enumerable.Range(1, ContentPlan.Chapters), levels.Select(l => Int(l["chapter"])).Distinct());
        Assert.True(Shipped("GuideLevelInfo.csv").Records.Count == ContentPlan.GuideLevels);
        foreach (var level in levels)
        {
            var id = Int(level["level"]);
            var rounds = new[] { "round1_info", "round2_info", "round3_info" }.Select(c => level[c]).ToList();
            // Counts the rounds before the first empty one. With round 1 filled, round 2 empty and
            // round 3 filled this gives 1, and the next check then finds round 3 and fails.
            var filled = rounds.TakeWhile(r => r.Length > 0).Count();
            Assert.True(rounds.Skip(filled).All(r => r.Length == 0), $"level {id}: a round after an empty one");
            var type = Int(level["level_type"]);
            // Type 2 needs all three rounds, type 1 takes one to three, and any other type fails.
            Assert.True(type == 2 ? filled == 3 : type == 1 && filled is >= 1 and <= 3, $"level {id}: type {type} with {filled} rounds");
            Assert.Contains(Int(level["robot_group"]), groups);
            var slots = rounds.Take(filled).SelectMany(Round).ToList();
            // An image id of 0 leaves the picture to be drawn at random, so only fixed ids are
            // checked for repeats within the level.
            var fixedIds = slots.Where(s => s.ImageId != 0).Select(s => s.ImageId).ToList();
            Assert.Equal(fixedIds.Count, fixedIds.Distinct().Count());
            foreach (var slot in slots)
            {
                Assert.InRange(slot.Points, 5, 10);
                Assert.InRange(slot.Level, 1, 6);
                // A guide level names its pictures and must ask for exactly as many points as each
                // one has. Later levels are checked against the pool by difficulty instead.
                if (id <= ContentPlan.GuideLevels)
                {
                    Assert.True(guidePictures.TryGetValue(slot.ImageId, out var points), $"level {id}: picture {slot.ImageId} is not a guide picture");
                    Assert.Equal(points, slot.Points);
                }
                else
                {
                    AssertPoolServes(pool, slot.Difficulty, slot.Points, $"level {id}");
                }
            }
        }

        // The guided levels play against opponents that never take a round's last point.
        var guideGroup = Shipped("RobotGroup.csv").Records.Single(r => Int(r["robot_group"]) == RobotGroups.Guide);
        // Looks at robot1, robot3 and so on: the odd columns must hold zero or less.
        Assert.All(Enumerable.Range(1, RobotGroups.RobotKinds).Where(k => k % 2 == 1), k => Assert.True(Int(guideGroup[$"robot{k}"]) <= 0));
        var firstLevel = Round(Shipped("GuideLevelInfo.csv").Records[0]["round1_info"]);
        Assert.True(firstLevel.Count >= 2 && firstLevel.All(s => s.Points == 5));
        Assert.Equal(ContentPlan.FirstGuideImageId, firstLevel[0].ImageId);
    }

    [Fact]
    public void GuidePicturesAreTheSixteenWithWellFormedPoints()
    {
        var table = Shipped("GuideImageInfo.csv");
        Assert.Equal(Enumerable.Range(ContentPlan.FirstGuideImageId, ContentPlan.GuideImageCount), table.Records.Select(r => Int(r["imageID"])));
        foreach (var r in table.Records)
        {
            Assert.InRange(Int(r["image_difficult"]), 1, 3);
            Assert.InRange(Int(r["image_type"]), 0, 6);
            // Because the filled ids are counted first, the loop also finds gaps: with ids in
            // columns 1, 2 and 4 the count is 3, and the empty column 3 fails.
            var n = PointCount(r);
            for (var i = 1; i <= n; i++)
            {
                Assert.Equal(i, Int(r[$"different_{i}_ID"]));
                var xy = r[$"different_{i}_coordinate"].Split('|');
                Assert.Equal(2, xy.Length);
                // The parsed value is not used; the call is there so that a cell that is no number
                // fails.
                Assert.All(xy, v => Decimal(v));
                Assert.InRange(Int(r[$"different_{i}_difficult"]), 1, 5);
                var point = r[$"different_{i}_point"].Split('|');
                Assert.Equal(7, point.Length);
                // The sum is thrown away: these three parts need only be whole numbers, with no
                // range to keep.
                _ = Int(point[0]) + Int(point[5]) + Int(point[6]);
                Assert.True(Decimal(point[1]) > 0 && Decimal(point[2]) > 0);
                Assert.InRange(Int(point[3]), 0, 1);
                Assert.InRange(Int(point[4]), 0, 6);
            }
        }

        Assert.Equal(5, PointCount(table.Records[0]));
    }

    [Fact]
    public void ThePoolIsListedDetailedAndCoversEveryDifficultyAndLayout()
    {
        // This list has no header row, just one id per line, so it is split by hand rather than
        // parsed as a table.
        var ids = content.Downloads["imageidlist"].Split('\n').Select(l => Int(l)).ToList();
        var details = Download("imagedetails").Records.ToDictionary(r => Int(r["imageID"]), r => Int(r["image_difficult"]));
        Assert.True(ids.Count >= 150);
        // The detail ids are dictionary keys and so unique, which means an id listed twice fails
        // here too.
        Assert.Equal(ids.Order(), details.Keys.Order());
        Assert.DoesNotContain(ids, id => id is >= ContentPlan.FirstGuideImageId and < ContentPlan.FirstPoolImageId);
        foreach (var d in new[] { 1, 2, 3 })
        {
            // Pictures are grouped by the difficulty in the detail table, since that is the value
            // the tables hand out.
            var group = content.Pool.Where(p => details[p.Id] == d).ToList();
            Assert.True(group.Count >= 30, $"difficulty {d}: {group.Count} pictures");
            Assert.Equal([PictureLayout.Horizonal, PictureLayout.Vertical], group.Select(p => p.Layout).Distinct().Order());
        }
    }

    [Fact]
    public void TimedChallengesChapterChestsAndDailyTablesResolve()
    {
        var rewards = Download("rewardinfo").Records.Select(r => Int(r["reward_ID"])).ToList();
        Assert.Equal(rewards.Count, rewards.Distinct().Count());
        Assert.Contains(RewardIds.DailyChallengeChest, rewards);
        // Each reward is exactly one entry: 1:1:500 passes, while a second entry after it would
        // not.
        Assert.All(Download("rewardinfo").Records, r => Assert.Matches("^1:1:[0-9]+$", r["reward_info"]));
        var rewardSet = rewards.ToHashSet();
        // Shared by all the reward columns below; a cell passes if its id has a row in the
        // downloaded reward table.
        void Known(string? cell) => Assert.Contains(Int(cell), rewardSet);

        var timed = Download("limit_challenge");
        Assert.True(timed.Records.Count >= 7);
        Assert.Equal(Enumerable.Range(1, timed.Records.Count), timed.Records.Select(r => Int(r["ID"])));
        // Timed level ids exist only in the column names, so the columns are found by prefix and
        // suffix.
        var levelColumns = timed.Headers.Where(h => h.StartsWith("level", StringComparison.Ordinal) && h.EndsWith("_info", StringComparison.Ordinal)).ToList();
        var timedRewards = Shipped("Limit_Challenge_Reward.csv").Records.ToDictionary(r => Int(r["round_level"]));
        var pool = PoolGroups();
        foreach (var column in levelColumns)
        {
            // Cuts the id out of the header: level12_info gives 12.
            var levelId = Int(column["level".Length..^"_info".Length]);
            Assert.True(timedRewards.TryGetValue(levelId, out var reward), $"no reward row for timed level {levelId}");
            Known(reward["ordinary_reward"]);
            Known(reward["storage_reward"]);
            foreach (var r in timed.Records)
            {
                var slots = Round(r[column]);
                // A timed level has one slot and no fixed picture, so the pool must be able to
                // serve it on every row.
                Assert.Single(slots);
                Assert.Equal(0, slots[0].ImageId);
                AssertPoolServes(pool, slots[0].Difficulty, slots[0].Points, $"timed {r["ID"]} {column}");
            }
        }

        var chests = Shipped("ChapterBox.csv").Records;
        Assert.All(Enumerable.Range(1, ContentPlan.Chapters), c => Assert.Equal(3, chests.Count(r => Int(r["chapter"]) == c)));
        Assert.All(chests, r => Known(r["reward_ID"]));
        // A level gives at most three stars, which caps what a chest may ask for.
        Assert.All(chests, r => Assert.InRange(Int(r["box_star"]), 1, ContentPlan.LevelsPerChapter * 3));
        AssertEveryChapterCanOpenItsChests(chests);

        var userLevels = Shipped("UserLevel.csv").Records;
        Assert.Equal(Enumerable.Range(1, userLevels.Count), userLevels.Select(r => Int(r["user_level"])));
        Assert.All(userLevels, r => Known(r["reward_ID"]));
        Assert.Equal(Enumerable.Range(1, 7), Shipped("Daily_Bonus.csv").Records.Select(r => Int(r["times"])));
        Assert.All(Shipped("Daily_Bonus.csv").Records, r => Known(r["reward_ID"]));
        var daily = Shipped("Daily_Challenge.csv").Records;
        Assert.Equal(Enumerable.Range(1, 7), daily.Select(r => Int(r["ID"])));
        // The two cells are parallel lists split by colons: two prop ids need two numbers.
        Assert.All(daily, r => Assert.Equal(r["prop_id"].Split(':').Length, r["num"].Split(':').Select(Int).Count()));
        Assert.All(daily, r => Known(r["reward_ID"]));
    }

    [Fact]
    public void LeaderboardTablesHaveTheirIdsAndRanges()
    {
        Assert.Equal(Enumerable.Range(1, 1999), Shipped("FacebookUserInfo.csv").Records.Select(r => Int(r["user_id"])));
        Assert.All(Shipped("FacebookUserInfo.csv").Records, r => Assert.NotEmpty(r["user_name"]));
        var names = Shipped("RobotName.csv").Records;
        Assert.True(names.Count >= 50);
        Assert.Equal(Enumerable.Range(1, names.Count), names.Select(r => Int(r["ID"])));
        var robots = Shipped("RankRobot.csv").Records;
        Assert.Equal(robots.Count, robots.Select(r => Int(r["robot_type"])).Distinct().Count());
        foreach (var r in robots)
        {
            // Both ends of a range may be equal, but the first may not exceed the second.
            var (a, b) = Range(r["active_time"]);
            var (c, d) = Range(r["Inactive_time"]);
            Assert.True(a <= b && c <= d);
            Assert.True(Decimal(r["weight"]) > 0);
            Assert.InRange(Decimal(r["refresh_Probability"]), 0, 1);
        }

        // Every group but the last takes ceil(weight x 1999) of the 1999 robots (weights summed to 1, single precision);
        // the last takes the rest, so the others must leave it some.
        var weights = robots.Select(r => Decimal(r["weight"])).ToList();
        var total = weights.Sum();
        // With weights 1, 1 and 2 the total is 4. The first two groups each take ceil(499.75) =
        // 500, so 1000 are given and 999 remain for the last.
        var given = weights.SkipLast(1).Sum(w => (int)MathF.Ceiling(w / total * 1999));
        Assert.InRange(given, 0, 1998);

        // The reward tiers start at rank 1, follow each other without overlap and end within the 2000 entries.
        var rank = Shipped("rank_reward.csv").Records;
        Assert.All(rank, r => Assert.True(Int(r["rank_range_begin"]) <= Int(r["rank_range_end"])));
        Assert.InRange(Int(rank[^1]["rank_range_end"]), 1, 2000);
        Assert.Equal(1, Int(rank[0]["rank_range_begin"]));
        // Pairs each tier with the next: a tier ending at 3 must be followed by one beginning at
        // 4.
        Assert.All(rank.Zip(rank.Skip(1)), p => Assert.Equal(Int(p.First["rank_range_end"]) + 1, Int(p.Second["rank_range_begin"])));
    }

    /// <summary>
    /// Counts the filled different_N_ID cells of a row; the suffix keeps the coordinate, difficulty
    /// and point columns out.
    /// </summary>
    private static int PointCount(Dictionary<string, string> row) =>
        row.Keys.Where(k => k.StartsWith("different_", StringComparison.Ordinal) && k.EndsWith("_ID", StringComparison.Ordinal) && row[k].Length > 0).Count();

    /// <summary>Point counts of the pool by detail difficulty.</summary>
    private Dictionary<int, List<int>> PoolGroups()
    {
        var details = Download("imagedetails").Records.ToDictionary(r => Int(r["imageID"]), r => Int(r["image_difficult"]));
        return content.Pool.GroupBy(p => details[p.Id]).ToDictionary(g => g.Key, g => g.Select(p => p.Points.Count).ToList());
    }

    /// <summary>A slot must fit every picture the pool may hand it: its group, the middle group a shortfall falls back to, or any.</summary>
    private static void AssertPoolServes(Dictionary<int, List<int>> pool, int difficulty, int points, string where)
    {
        Assert.InRange(difficulty, 0, 3);
        // Difficulty 0 may draw from every group and 2 from its own alone. 1 and 3 must also fit
        // group 2, so a slot of difficulty 3 is tested against groups 3 and 2.
        IEnumerable<int> groups = difficulty switch { 0 => pool.Keys, 2 => [2], _ => [difficulty, 2] };
        foreach (var g in groups)
        {
            Assert.True(pool.TryGetValue(g, out var counts) && counts.Count > 0, $"{where}: no pictures of difficulty {g}");
            // The picture is not known in advance, so the slot must fit the one with the fewest
            // points: if a group's counts are 6, 8 and 10, a slot may ask for at most 6.
            Assert.True(points <= counts.Min(), $"{where}: {points} points, but a difficulty-{g} picture has only {counts.Min()}");
        }
    }

    private static string RepoRoot()
    {
        // Walks up from the test binaries until a folder holds the solution file, so it works from
        // any build output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no repository above the test folder");
    }

    /// <summary>The map shows at most four chapters, and each chapter's three chests must open in order from the stars its own levels can give.</summary>
    private void AssertEveryChapterCanOpenItsChests(List<Dictionary<string, string>> chests)
    {
        var levels = Shipped("GuideLevelInfo.csv").Records.Concat(Download("levelinfo").Records).ToList();
        var chapters = levels.Select(l => Int(l["chapter"])).Distinct().ToList();
        Assert.InRange(chapters.Max(), 1, 4);
        foreach (var chapter in chapters)
        {
            var stars = 3 * levels.Count(l => Int(l["chapter"]) == chapter);
            // The chests are put in box order first, so the next check judges the star counts in
            // the order the chests open.
            var needs = chests.Where(r => Int(r["chapter"]) == chapter).OrderBy(r => Int(r["box_ID"])).Select(r => Int(r["box_star"])).ToList();
            // Sorting and removing repeats must change nothing, so the needs rise strictly: 5, 10,
            // 15 passes, while 5, 5, 10 fails.
            Assert.Equal(needs.Distinct().Order(), needs);
            // The needs rise, so the last chest is the dearest and checking it covers the others.
            // The caller has already made sure that each chapter has three.
            Assert.True(needs[^1] <= stars, $"chapter {chapter} gives {stars} stars but its last chest needs {needs[^1]}");
        }
    }
}
