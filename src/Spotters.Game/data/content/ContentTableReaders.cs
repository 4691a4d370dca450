/*
 * Converts parsed CSV tables into the typed records for levels, pictures, challenges, rewards and
 * leaderboard robots. A table reader hands a lambda for one row to ReadRows, which adds the table
 * name and row line to a FormatException raised by CsvValues or by the cell parsers here. ToMap
 * builds on ReadRows to key the rows and to decide whether a repeated key fails the table or the
 * later row wins. Readers whose headers carry numbers scan table.Headers first and reuse that
 * column list for the rows. No state is kept between calls, so the readers can run in any order;
 * MergeLevels and CollectConfiguredImageIds write into collections the caller passes in.
 */
using System.Globalization;

namespace Spotters.Game.Data.Content;

/// <summary>
/// Turns each content table into its records. A reader either returns the whole table or throws a
/// <see cref="CsvFormatException"/> naming the table and line; it never returns part of a table. Absent columns read
/// 0 or null. Cell texts stay data: nothing here turns them into paths.
/// </summary>
public static class ContentTableReaders
{
    /// <summary>
    /// ReadRewardInfos keys its map by reward_ID and not by ID, so this value is looked up as a
    /// reward_ID. That reader stores the row like the others, with no special case.
    /// </summary>
    public const int DailyChallengeChestRewardId = 9999;

    /// <summary>GuideLevelInfo.csv and the downloaded "levelinfo", rows in order; merge with <see cref="MergeLevels"/>.</summary>
    public static List<LevelInfo> ReadLevelInfos(CSVTable table, Func<int, bool>? isImageFinished = null) =>
        ReadRows(table, r =>
        {
            var level = new LevelInfo
            {
                ID = CsvValues.Int(r, "ID"),
                LevelID = CsvValues.Int(r, "level"),
                Chapter = CsvValues.Int(r, "chapter"),
                LevelType = (LevelType)CsvValues.Int(r, "level_type"),
                RobotGroupID = CsvValues.Int(r, "robot_group"),
            };
            // RoundIndex comes from the column number and not from the position in the list. With
            // round1_info empty and round2_info filled, LevelRoundInfos holds one entry whose
            // RoundIndex is 2, so don't index the list by round number.
            for (var round = 1; round <= 3; round++)
            {
                var column = $"round{round}_info";
                var cell = r.GetField(column);
                // An absent column gives null and a blank one gives an empty string; both mean the
                // level lacks that round. ParseRound must not see them, because an empty cell
                // would fail its length check and with it the whole table.
                if (!string.IsNullOrEmpty(cell))
                    level.LevelRoundInfos.Add(ParseRound(cell, round, column, isImageFinished));
            }

            return level;
        });

    /// <summary>A later level replaces an earlier one of the same id and keeps its place.</summary>
    public static void MergeLevels(Dictionary<int, LevelInfo> into, IEnumerable<LevelInfo> levels)
    {
        // The key is LevelID, not the row's ID. Assigning to an existing key swaps the value in
        // place, so callers pass the overriding levels in a later call; a repeat inside one
        // sequence is resolved the same way.
        foreach (var level in levels)
            into[level.LevelID] = level;
    }

    /// <summary>Every fixed picture of the levels' slots, in slot order.</summary>
    public static void CollectConfiguredImageIds(IEnumerable<LevelInfo> levels, List<int> into)
    {
        foreach (var level in levels)
        {
            foreach (var round in level.LevelRoundInfos)
            {
                foreach (var slot in round.LevelRoundImageInfos)
                {
                    // An id of 0 marks a slot without a fixed picture. Ids are appended without
                    // clearing the list or removing duplicates, so a picture used by two slots
                    // appears twice.
                    if (slot.ConfiguredImageId != 0)
                        into.Add(slot.ConfiguredImageId);
                }
            }
        }
    }

    /// <summary>
    /// A round cell: items joined by "#", each enclosed by one character at both ends, holding
    /// ImageDifficult:ConfiguredImageId:DifferencePointNum:DifficultLevel.
    /// </summary>
    public static LevelRoundInfo ParseRound(string cell, int roundIndex, string column, Func<int, bool>? isImageFinished = null)
    {
        var round = new LevelRoundInfo { RoundIndex = roundIndex };
        // For example "[1:0:5:2]#[2:1001:6:3]" gives two slots with ImageIndex 0 and 1, the second
        // fixed to picture 1001, and a round total of 5 + 6 = 11 difference points.
        var items = cell.Split('#');
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Length < 2)
                throw new FormatException($"{column}: item '{item}' has no enclosing characters");
            // The first and last characters are dropped whatever they are, so "[1:0:5:2]" and
            // "(1:0:5:2)" read alike. The length check above keeps this slice in range; an item of
            // exactly two characters leaves an empty text, which then fails the four-number check.
            var numbers = item[1..^1].Split(':');
            if (numbers.Length != 4)
                throw new FormatException($"{column}: item '{item}' does not hold four numbers");
            // The isImageFinished callback is only stored on the slot and is not called while
            // reading, so it may be null here and its answer is not fixed at load time.
            var slot = new LevelRoundImageInfo
            {
                ImageDifficult = CsvValues.ParseInt(numbers[0], column),
                ConfiguredImageId = CsvValues.ParseInt(numbers[1], column),
                DifferencePointNum = CsvValues.ParseInt(numbers[2], column),
                DifficultLevel = (LevelRoundDifficultyLevel)CsvValues.ParseInt(numbers[3], column),
                ImageIndex = i,
                IsImageFinishedFun = isImageFinished,
            };
            round.LevelRoundImageInfos.Add(slot);
            // The total is built up along with the list, so code that adds or removes slots later
            // has to adjust it too.
            round.LevelRoundDifferencePointAmount += slot.DifferencePointNum;
        }

        return round;
    }

    /// <summary>GuideImageInfo.csv: pictures with their points from the different_N_field columns.</summary>
    public static Dictionary<int, ImageInfo> ReadImageInfos(CSVTable table)
    {
        var pointColumns = new List<(string Header, int Number, string Field)>();
        foreach (var header in table.Headers)
        {
            if (!header.StartsWith("different", StringComparison.Ordinal))
                continue;
            // "different_2_coordinate" splits into three parts and becomes number 2 with field
            // "coordinate". The columns of one point are tied together by that number alone and
            // may stand in any order.
            var parts = header.Split('_');
            if (parts.Length != 3)
                throw new CsvFormatException(table.Name, 1, $"point column '{header}' is not different_N_field");
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                throw new CsvFormatException(table.Name, 1, $"point column '{header}' has no point number");
            pointColumns.Add((header, number, parts[2]));
        }

        // When an imageID repeats, the later row replaces the whole picture; the points of the two
        // rows are not combined.
        var pictures = new Dictionary<int, ImageInfo>();
        foreach (var picture in ReadRows(table, r => ReadImageInfo(r, pointColumns)))
            pictures[picture.ImageID] = picture;
        return pictures;
    }

    /// <summary>The downloaded "imagedetails".</summary>
    public static Dictionary<int, ImageDetail> ReadImageDetails(CSVTable table) =>
        ToMap(table, r => new ImageDetail { ImageId = CsvValues.Int(r, "imageID"), ImageDifficult = CsvValues.Int(r, "image_difficult") }, d => d.ImageId, repeatIsError: false);

    /// <summary>The downloaded "imageidlist": one id per line; lines that are not integers, and 0, are skipped.</summary>
    public static List<int> ReadImageIdList(string text)
    {
        var ids = new List<int>();
        foreach (var line in text.Split('\n'))
        {
            // NumberStyles.Integer allows white space around the number, and that includes a
            // carriage return, so files with CR LF line ends read correctly although the split is
            // at LF only. Repeated ids are kept, in file order.
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id != 0)
                ids.Add(id);
        }

        return ids;
    }

    /// <summary>The downloaded "limit_challenge": one level per levelN_info column, N being its level id.</summary>
    public static Dictionary<int, TimedChallengeInfo> ReadTimedChallenges(CSVTable table, Func<int, bool>? isImageFinished = null)
    {
        var levelColumns = new List<(string Header, int LevelId)>();
        foreach (var header in table.Headers)
        {
            // The length test leaves out a column named exactly "level_info": it passes both the
            // prefix and suffix tests but has no number between them, and would otherwise fail the
            // table.
            if (header.Length > "level_info".Length && header.StartsWith("level", StringComparison.Ordinal) && header.EndsWith("_info", StringComparison.Ordinal))
            {
                // Cuts the prefix and suffix away, so "level12_info" leaves "12" and level id 12.
                var number = header["level".Length..^"_info".Length];
                if (!int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    throw new CsvFormatException(table.Name, 1, $"level column '{header}' has no level number");
                levelColumns.Add((header, id));
            }
        }

        return ToMap(
            table,
            r =>
            {
                var challenge = new TimedChallengeInfo { ID = CsvValues.Int(r, "ID") };
                foreach (var (header, levelId) in levelColumns)
                {
                    var cell = r.GetField(header);
                    // Unlike the round cells of ReadLevelInfos, an empty cell is an error here: a
                    // challenge row must fill every level column. ReadRows adds the line number to
                    // the message.
                    if (string.IsNullOrEmpty(cell))
                        throw new FormatException($"{header} is empty");
                    // These levels have no chapter, which Chapter -1 records, and their single
                    // round has index 0 where ordinary levels count from 1. They are added in
                    // column order, not sorted by level id.
                    var level = new LevelInfo { LevelID = levelId, Chapter = -1, LevelType = LevelType.TimedChallenge };
                    level.LevelRoundInfos.Add(ParseRound(cell, 0, header, isImageFinished));
                    challenge.LevelInfos!.Add(level);
                }

                return challenge;
            },
            c => c.ID,
            repeatIsError: false);
    }

    /// <summary>Limit_Challenge_Reward.csv, by the level number of the timed level.</summary>
    public static Dictionary<int, TimedChallengeReward> ReadTimedChallengeRewards(CSVTable table) =>
        ToMap(
            table,
            r => new TimedChallengeReward
            {
                ID = CsvValues.Int(r, "ID"),
                LevelID = CsvValues.Int(r, "round_level"),
                OrdinaryRewardID = CsvValues.Int(r, "ordinary_reward"),
                StorageRewardID = CsvValues.Int(r, "storage_reward"),
            },
            t => t.LevelID,
            repeatIsError: false);

    /// <summary>ChapterBox.csv grouped by chapter in row order; without a chapter column every row is skipped.</summary>
    public static Dictionary<int, ChapterBoxs> ReadChapterBoxes(CSVTable table)
    {
        var chapters = new Dictionary<int, ChapterBoxs>();
        // Without this check an absent chapter column would read as 0 for every row, and all boxes
        // would land in one false chapter 0.
        if (!table.HasColumn("chapter"))
            return chapters;
        foreach (var box in ReadRows(table, r => new ChapterBoxInfo
        {
            Chapter = CsvValues.Int(r, "chapter"),
            ID = CsvValues.Int(r, "ID"),
            BoxId = CsvValues.Int(r, "box_ID"),
            BoxNeedStar = CsvValues.Int(r, "box_star"),
            RewardId = CsvValues.Int(r, "reward_ID"),
        }))
        {
            // A group is created at the first row of its chapter, so rows of one chapter need not
            // be adjacent and a chapter in the result has at least one box.
            if (!chapters.TryGetValue(box.Chapter, out var group))
                chapters[box.Chapter] = group = new ChapterBoxs { ChapterId = box.Chapter };
            group.ChapterBoxInfos.Add(box);
        }

        return chapters;
    }

    /// <summary>The downloaded "rewardinfo"; row 9999 is also the daily-challenge chest.</summary>
    public static Dictionary<int, RewardInfo> ReadRewardInfos(CSVTable table) =>
        ToMap(
            table,
            r => new RewardInfo { ID = CsvValues.Int(r, "ID"), RewardId = CsvValues.Int(r, "reward_ID"), RewardInfoStr = r.GetField("reward_info") },
            i => i.RewardId,
            repeatIsError: true);

    /// <summary>UserLevel.csv.</summary>
    public static Dictionary<int, UserLevelInfo> ReadUserLevels(CSVTable table) =>
        ToMap(
            table,
            r => new UserLevelInfo
            {
                ID = CsvValues.Int(r, "ID"),
                UserLevel = CsvValues.Int(r, "user_level"),
                LevelUpExp = CsvValues.Int(r, "levelup_exp"),
                RewardId = CsvValues.Int(r, "reward_ID"),
            },
            u => u.UserLevel,
            repeatIsError: true);

    /// <summary>RankRobot.csv, with every weight divided by the sum of all weights.</summary>
    public static Dictionary<int, LeaderBoardRobotInfo> ReadRankRobots(CSVTable table)
    {
        var robots = ToMap(
            table,
            r =>
            {
                var robot = new LeaderBoardRobotInfo
                {
                    ID = CsvValues.Int(r, "ID"),
                    RobotActiveLevel = CsvValues.Int(r, "robot_type"),
                    RandomWeight = CsvValues.Float(r, "weight"),
                    RefreshProbability = CsvValues.Float(r, "refresh_Probability"),
                };
                // An absent column leaves the default begin and end, but a present, empty cell
                // still reaches ParseRange and fails the table. The range splits at "-", so
                // negative bounds cannot be written: "-1-5" gives three parts and is rejected.
                if (r.GetField("active_time") is { } active)
                    (robot.ActiveTimeBegin, robot.ActiveTimeEnd) = CsvValues.ParseRange(active, "active_time");
                if (r.GetField("Inactive_time") is { } inactive)
                    (robot.InactiveTimeBegin, robot.InactiveTimeEnd) = CsvValues.ParseRange(inactive, "Inactive_time");
                return robot;
            },
            r => r.RobotActiveLevel,
            repeatIsError: true);
        // The sum needs the complete map, so it runs after ToMap. Repeated robot types have
        // already thrown there, which means no row's weight is lost before the division.
        var total = robots.Values.Sum(r => r.RandomWeight);
        if (total <= 0)
            throw new CsvFormatException(table.Name, 0, "the robot weights do not add up to more than 0");
        // The total stays fixed while the weights change, so they end up adding to 1 apart from
        // rounding: weights 1 and 3 give 0.25 and 0.75.
        foreach (var robot in robots.Values)
            robot.RandomWeight /= total;
        return robots;
    }

    /// <summary>RobotName.csv: name by id.</summary>
    public static Dictionary<int, string> ReadRobotNames(CSVTable table)
    {
        var names = new Dictionary<int, string>();
        // The line number travels with the row because the repeat check runs outside ReadRows,
        // which can no longer supply it. An absent name column gives empty names, not an error.
        foreach (var (line, id, name) in ReadRows(table, r => (r.LineNumber, CsvValues.Int(r, "ID"), r.GetField("name") ?? string.Empty)))
        {
            if (!names.TryAdd(id, name))
                throw new CsvFormatException(table.Name, line, $"id {id} repeats");
        }

        return names;
    }

    /// <summary>FacebookUserInfo.csv: the identities of the leaderboard robots.</summary>
    public static Dictionary<int, LeaderBoardUserInfo> ReadLeaderBoardUsers(CSVTable table) =>
        ToMap(
            table,
            r => new LeaderBoardUserInfo { UserId = CsvValues.Int(r, "user_id"), SnsId = r.GetField("sns_id"), UserName = r.GetField("user_name") },
            u => u.UserId,
            repeatIsError: false);

    /// <summary>RobotGroup.csv: the robotN columns are weights of opponent kind N; 0 or less leaves the kind out.</summary>
    public static Dictionary<int, RobotGroup> ReadRobotGroups(CSVTable table)
    {
        var kinds = new List<(string Header, int Kind)>();
        foreach (var header in table.Headers)
        {
            // "robot_group" shares the prefix but holds the group's key, so it is excluded before
            // the rest of the header is parsed. Another column starting with "robot" must continue
            // with a number, as in "robot2" for kind 2.
            if (header.StartsWith("robot", StringComparison.Ordinal) && !string.Equals(header, "robot_group", StringComparison.Ordinal))
            {
                if (!int.TryParse(header.AsSpan("robot".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind))
                    throw new CsvFormatException(table.Name, 1, $"column '{header}' names no opponent kind");
                kinds.Add((header, kind));
            }
        }

        return ToMap(
            table,
            r =>
            {
                var group = new RobotGroup { ID = CsvValues.Int(r, "ID"), RobotGroupID = CsvValues.Int(r, "robot_group") };
                // Sorting by kind makes the ranges below follow the kind number, whatever the
                // order of the columns in the file.
                var weights = new SortedDictionary<int, int>();
                foreach (var (header, kind) in kinds)
                {
                    var weight = CsvValues.Int(r, header);
                    if (weight > 0)
                        weights[kind] = weight;
                }

                // Lays the weights end to end, each range starting where the previous one stopped.
                // With robot3 = 20 and robot1 = 10, kind 1 gets 0 to 10, kind 3 gets 10 to 30 and
                // TotalWeight is 30. A group without positive weights has no ranges and a total of
                // 0.
                var min = 0f;
                foreach (var (kind, weight) in weights)
                {
                    group.RobotWeightDic[kind] = new Range(min, min + weight);
                    min += weight;
                }

                group.TotalWeight = min;
                return group;
            },
            g => g.RobotGroupID,
            repeatIsError: true);
    }

    /// <summary>rank_reward.csv in row order.</summary>
    public static LeaderBoardReward[] ReadRankRewards(CSVTable table) =>
        [.. ReadRows(table, r => new LeaderBoardReward
        {
            rank_range_begin = CsvValues.Int(r, "rank_range_begin"),
            rank_range_end = CsvValues.Int(r, "rank_range_end"),
            reward_coin_num = CsvValues.Int(r, "reward_coin_num"),
        })];

    /// <summary>Daily_Challenge.csv: rows with the same id update one day.</summary>
    public static Dictionary<int, DailyChallenge> ReadDailyChallenges(CSVTable table)
    {
        var days = new Dictionary<int, DailyChallenge>();
        // Without an ID column every row would read id 0 and be folded into one day, so the table
        // counts as empty instead.
        if (!table.HasColumn("ID"))
            return days;
        foreach (var row in ReadRows(table, r =>
        {
            // An absent column gives an empty list, while a present, empty cell fails in
            // ParseIntList because "" is not an integer.
            var props = r.GetField("prop_id") is { } p ? CsvValues.ParseIntList(p, "prop_id") : [];
            var nums = r.GetField("num") is { } n ? CsvValues.ParseIntList(n, "num") : [];
            return (Id: CsvValues.Int(r, "ID"), Reward: CsvValues.Int(r, "reward_ID"), Props: props, Nums: nums);
        }))
        {
            if (!days.TryGetValue(row.Id, out var day))
                days[row.Id] = day = new DailyChallenge { ID = row.Id };
            // The reward is set before the length check, so a row whose prop and count lists
            // differ in length still updates RewardID and leaves the day's challenge list as it
            // was.
            day.RewardID = row.Reward;
            if (row.Props.Count != row.Nums.Count)
                continue;
            day.ChallengeDatas = [];
            for (var i = 0; i < row.Props.Count; i++)
            {
                day.ChallengeDatas.Add(new ChallengeData { PropId = row.Props[i], PropNum = row.Nums[i] });
                day.PropAmount += row.Nums[i];
            }
        }

        return days;
    }

    /// <summary>Daily_Bonus.csv.</summary>
    public static Dictionary<int, DailyBonus> ReadDailyBonuses(CSVTable table) =>
        ToMap(table, r => new DailyBonus { Times = CsvValues.Int(r, "times"), RewardID = CsvValues.Int(r, "reward_ID") }, b => b.Times, repeatIsError: true);

    private static ImageInfo ReadImageInfo(CSVRecord r, List<(string Header, int Number, string Field)> pointColumns)
    {
        // An absent layout column reads 0 and so gives Horizonal; any value other than 0 gives
        // Vertical.
        var picture = new ImageInfo
        {
            ImageID = CsvValues.Int(r, "imageID"),
            ImageDifficult = CsvValues.Int(r, "image_difficult"),
            ImageType = (ImageType)CsvValues.Int(r, "image_type"),
            ImageLayout = CsvValues.Int(r, "layout") == 0 ? ImageLayout.Horizonal : ImageLayout.Vertical,
        };
        foreach (var (header, number, field) in pointColumns)
        {
            var cell = r.GetField(header);
            // Pictures with fewer points leave the spare columns blank. Skipping before the lookup
            // below means a point number whose cells are all blank gets no entry in PointInfos.
            if (string.IsNullOrEmpty(cell))
                continue;
            // The first filled cell of a point creates it, and later columns with the same number
            // fill in the rest. The number stays the dictionary key even if an ID cell changes
            // point.ID: different_2_ID holding 57 gives PointInfos[2] with ID 57.
            if (!picture.PointInfos!.TryGetValue(number, out var point))
                picture.PointInfos[number] = point = new ImageDifferencePointInfo { ID = number };
            switch (field)
            {
                case "ID":
                    point.ID = CsvValues.ParseInt(cell, header);
                    break;
                case "coordinate":
                    point.Pos = CsvValues.ParseCoordinate(cell, header);
                    break;
                case "difficult":
                    point.Diffcult = CsvValues.ParseInt(cell, header);
                    break;
                case "point":
                    ApplyPointText(point, cell, header);
                    break;
                // An unknown field name is ignored, so a table may carry further different_N
                // columns without failing.
                default:
                    break;
            }
        }

        return picture;
    }

    /// <summary>angle|sizeScaleX|sizeScaleY|noticeShape|kind|offsetX|offsetY, the offsets whole numbers.</summary>
    internal static void ApplyPointText(ImageDifferencePointInfo point, string cell, string column)
    {
        // "30|1.5|1|2|1|-4|6" sets angle 30, scales 1.5 and 1, notice type 2, point type 1 and
        // offset (-4, 6). Values after the seventh are ignored; fewer than seven throw, and
        // ReadRows adds the table and line.
        var parts = cell.Split('|');
        if (parts.Length < 7)
            throw new FormatException($"{column}: '{cell}' has fewer than seven values");
        point.Angle = CsvValues.ParseInt(parts[0], column);
        point.SizeScaleX = CsvValues.ParseFloat(parts[1], column);
        point.SizeScaleY = CsvValues.ParseFloat(parts[2], column);
        point.ImageDifferenceNoticeType = (ImageDifferenceNoticeType)CsvValues.ParseInt(parts[3], column);
        point.DifferencePointType = (DifferencePointType)CsvValues.ParseInt(parts[4], column);
        point.Offset = new System.Numerics.Vector2(CsvValues.ParseInt(parts[5], column), CsvValues.ParseInt(parts[6], column));
    }

    /// <summary>
    /// Reads the rows at once into a list, not lazily, so a bad row throws before the caller has
    /// used any of them.
    /// </summary>
    private static List<T> ReadRows<T>(CSVTable table, Func<CSVRecord, T> read)
    {
        var rows = new List<T>(table.Records.Count);
        foreach (var record in table.Records)
        {
            // The cell parsers know only the column, so the table name and line are added here.
            // The filter lets a CsvFormatException through unchanged, as wrapping it would put a
            // second table and line in front of its message.
            try
            {
                rows.Add(read(record));
            }
            catch (FormatException e) when (e is not CsvFormatException)
            {
                throw new CsvFormatException(table.Name, record.LineNumber, e.Message, e);
            }
        }

        return rows;
    }

    /// <summary>
    /// With repeatIsError false, a later row replaces an earlier one of the same key and keeps its
    /// place in the map; with true, the error names the line of the second row. The key is taken
    /// from the finished record, so it can be any int the record holds.
    /// </summary>
    private static Dictionary<int, T> ToMap<T>(CSVTable table, Func<CSVRecord, T> read, Func<T, int> key, bool repeatIsError)
    {
        var map = new Dictionary<int, T>();
        foreach (var (line, row) in ReadRows(table, r => (r.LineNumber, read(r))))
        {
            var k = key(row);
            if (repeatIsError && map.ContainsKey(k))
                throw new CsvFormatException(table.Name, line, $"key {k} repeats");
            map[k] = row;
        }

        return map;
    }
}
