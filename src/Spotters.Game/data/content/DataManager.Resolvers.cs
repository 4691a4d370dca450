/*
 * Fills the content dictionaries from CSV text, shipped with the game or downloaded. A resolver
 * gets its rows through ReadShipped or ReadDownloaded, which both end in Read; a table that is
 * absent or unparsable comes back as null, so its rows are skipped and the other tables still
 * load. The order matters: guide levels go in before the downloaded level table, which replaces
 * rows of the same id, and rewards are checked against the tables naming them only once those are
 * filled. Late downloads run some of these steps again, so state built by appending has to be
 * cleared or rebuilt.
 */
using Spotters.Engine;
using Spotters.Game.Data.Assets;
using RankReward = Spotters.Game.VrelClient.LeaderBoardReward;

namespace Spotters.Game.Data.Content;

/// <summary>The start-up steps that fill the tables, one per table, in the order they run.</summary>
public sealed partial class DataManager
{
    private void ResolverGuideLevelInfo()
    {
        if (ReadShipped(GameAssetPathConst.GuideLevelInfoCSVPath, t => ContentTableReaders.ReadLevelInfos(t, IsImageFinished)) is { } levels)
        {
            LoadLevelTable(levels);
            InitChapterLevelInfo();
        }
    }

    /// <summary>
    /// Puts the guide pictures in under their ids. AddImageInfoConfig leaves a known id untouched,
    /// so a downloaded record arriving later cannot replace one of them.
    /// </summary>
    private void ResolverGuideImageInfo()
    {
        if (ReadShipped(GameAssetPathConst.GuideImageInfoCSVPath, ContentTableReaders.ReadImageInfos) is { } pictures)
        {
            foreach (var (id, picture) in pictures)
                _imageInfos[id] = picture;
        }
    }

    private void ResolverImageDetail()
    {
        if (ReadDownloaded(_downloads.ImageDetails, "imagedetails", ContentTableReaders.ReadImageDetails) is { } details)
            LoadImageDetail(details);
    }

    private void ResolverLevelInfo()
    {
        // Once the downloaded table has been taken, later calls do nothing. After a run on the
        // stored copy the flag is still false, so ApplyLateDownloads can bring in the downloaded
        // table.
        if (_levelInfoLoaded)
            return;
        string? text;
        string name;
        if (_downloads.LevelInfo is not null)
        {
            Log.Info("[解析关卡配置]关卡配置更新已完成，使用最新配置");
            text = _downloads.LevelInfo;
            name = "levelinfo";
            _levelInfoLoaded = true;
        }
        else
        {
            Log.Info("[解析关卡配置]关卡配置更新未完成，使用本地配置");
            text = _downloads.StoredLevelInfo;
            name = "levelinfo (stored)";
        }

        var levels = ReadDownloaded(text, name, t => ContentTableReaders.ReadLevelInfos(t, IsImageFinished));
        // Only a parsed table reaches the chapter check; null from ReadDownloaded skips it and
        // leaves the levels loaded so far, such as the guide levels, in place.
        if (levels is not null && !FitsTheMap(levels, name))
        {
            levels = null;
            // The flag tells which text was refused: true means the downloaded one, so the stored
            // copy can still be tried. A refused stored copy has nothing behind it.
            if (_levelInfoLoaded && _downloads.StoredLevelInfo is { } stored)
            {
                // Lowering the flag keeps the level table open, so a later ApplyLateDownloads
                // reads it again instead of returning early.
                _levelInfoLoaded = false;
                levels = ReadDownloaded(stored, "levelinfo (stored)", t => ContentTableReaders.ReadLevelInfos(t, IsImageFinished)) is { } kept && FitsTheMap(kept, "levelinfo (stored)") ? kept : null;
            }
        }

        if (levels is not null)
        {
            LoadLevelTable(levels);
            InitChapterLevelInfo();
        }
    }

    /// <summary>The map draws at most <see cref="MapChapterCount"/> chapters (one cloud each); a table beyond them is refused whole.</summary>
    private bool FitsTheMap(List<LevelInfo> levels, string name)
    {
        // One bad row refuses the table: with four chapters on the map, a level in chapter 0 or 5
        // is enough. An empty list passes.
        if (levels.Find(l => l.Chapter < 1 || l.Chapter > MapChapterCount) is not { } outside)
            return true;
        Log.Error($"[DataManager] {name} refused: level {outside.LevelID} is in chapter {outside.Chapter}, the map shows chapters 1..{MapChapterCount}");
        FailedTables.Add(name);
        return false;
    }

    private void ResolverTimedChallengeInfo()
    {
        if (ReadDownloaded(_downloads.LimitChallenge, "limit_challenge", t => ContentTableReaders.ReadTimedChallenges(t, IsImageFinished)) is not { } challenges)
            return;
        foreach (var (id, challenge) in challenges)
        {
            _timedChallengeInfos[id] = challenge;
            // Fixed challenge pictures join the list that ResolverNotFinishedImageIdList excludes
            // from the pool. This must happen before the pool is built, or a random slot could
            // draw a picture reserved for a challenge.
            if (challenge.LevelInfos is not null)
                ContentTableReaders.CollectConfiguredImageIds(challenge.LevelInfos, _levelImagesIdList);
        }
    }

    private void ResolverTimedChallengeRewardInfo()
    {
        _timedChallengeRewards.Clear();
        CopyInto(ReadShipped(GameAssetPathConst.LimitChallengeRewardCSVPath, ContentTableReaders.ReadTimedChallengeRewards), _timedChallengeRewards);
    }

    private void ResolverChapterBoxInfo()
    {
        // Cleared before reading, so a missing or refused table leaves no chests rather than those
        // of an earlier load.
        _chapterBoxses.Clear();
        var boxes = ReadShipped(GameAssetPathConst.ChapterBoxCSVPath, ContentTableReaders.ReadChapterBoxes);
        if (boxes?.Values.FirstOrDefault(b => !NeedsRise(b)) is { } unordered)
        {
            // The third key unlocks the next chapter only if the third chest is the last to open.
            Log.Error($"[DataManager] {GameAssetPathConst.ChapterBoxCSVPath} refused: the chests of chapter {unordered.ChapterId} do not need more stars one after another");
            FailedTables.Add(GameAssetPathConst.ChapterBoxCSVPath);
            return;
        }

        CopyInto(boxes, _chapterBoxses);
    }

    private static bool NeedsRise(ChapterBoxs boxes)
    {
        // Compares each chest with the one before it, and equal counts fail: 5, 10, 15 passes, 5,
        // 10, 10 does not. A chapter with one chest or none passes.
        for (var i = 1; i < boxes.ChapterBoxInfos.Count; i++)
        {
            if (boxes.ChapterBoxInfos[i].BoxNeedStar <= boxes.ChapterBoxInfos[i - 1].BoxNeedStar)
                return false;
        }

        return true;
    }

    /// <summary>
    /// The shipped rewards, then the downloaded ones over them: a first run without the server still pays every
    /// reward the shipped tables name, and a download short of rows loses none.
    /// </summary>
    private void ResolverRewardInfo()
    {
        _rewardInfos.Clear();
        // Reset along with the table, because AddRewards assigns it only when a payable chest row
        // turns up. A downloaded row is added second and so wins over the shipped one.
        DailyChallengeRewardInfo = new RewardInfo();
        AddRewards(ReadShipped(GameAssetPathConst.RewardInfoCSVPath, ContentTableReaders.ReadRewardInfos), GameAssetPathConst.RewardInfoCSVPath);
        AddRewards(ReadDownloaded(_downloads.RewardInfo, "rewardinfo", ContentTableReaders.ReadRewardInfos), "rewardinfo");
    }

    private void AddRewards(Dictionary<int, RewardInfo>? rewards, string name)
    {
        if (rewards is null)
            return;
        foreach (var (id, reward) in rewards)
        {
            // A reward that cannot be paid is dropped here, so no claim fails half-way later.
            if (!RewardUtils.TryGenerateRewardItem(reward.RewardInfoStr, out _))
            {
                Log.Error($"[DataManager] {name}: reward {id} '{reward.RewardInfoStr}' is not kind:item:amount; dropped");
                // Skipping the row leaves an entry already stored under this id untouched, so a
                // malformed downloaded reward does not displace the shipped one.
                continue;
            }

            _rewardInfos[id] = reward;
            if (id == ContentTableReaders.DailyChallengeChestRewardId)
                DailyChallengeRewardInfo = reward;
        }
    }

    /// <summary>The rewards the tables name that no reward row holds, as "table: row names reward id" lines.</summary>
    public List<string> MissingRewards()
    {
        // Looks only at what is in memory, so a reward dropped by AddRewards is reported like one
        // that was never listed, and a table that failed to load adds no lines. An id named by
        // several rows appears once for each.
        var missing = new List<string>();
        void Check(string table, int row, int rewardId)
        {
            if (!_rewardInfos.ContainsKey(rewardId))
                missing.Add($"{table}: row {row} names reward {rewardId}, which is not in the reward table");
        }

        foreach (var (level, info) in _userLevelInfos)
            Check("UserLevel.csv", level, info.RewardId);
        foreach (var boxes in _chapterBoxses.Values)
        {
            foreach (var box in boxes.ChapterBoxInfos)
                Check("ChapterBox.csv", box.ID, box.RewardId);
        }

        foreach (var (times, day) in _dailyBonus)
            Check("Daily_Bonus.csv", times, day.RewardID);
        foreach (var (id, day) in _dailyChallenges)
            Check("Daily_Challenge.csv", id, day.RewardID);
        foreach (var (level, reward) in _timedChallengeRewards)
        {
            Check("Limit_Challenge_Reward.csv", level, reward.OrdinaryRewardID);
            Check("Limit_Challenge_Reward.csv", level, reward.StorageRewardID);
        }

        return missing;
    }

    /// <summary>Logs every reward a table names that cannot be paid; such a reward is never counted as paid.</summary>
    private void CheckRewardReferences()
    {
        foreach (var line in MissingRewards())
            Log.Error("[DataManager] " + line);
    }

    private void ResolverUserLevelInfo()
    {
        _userLevelInfos.Clear();
        CopyInto(ReadShipped(GameAssetPathConst.UserLevelInfoCSVPath, ContentTableReaders.ReadUserLevels), _userLevelInfos);
    }

    private void ResolverLeaderBoardRobotInfo() =>
        _robotInfos = ReadShipped(GameAssetPathConst.LeaderBoardRobotInfoCSVPath, ContentTableReaders.ReadRankRobots) ?? [];

    private void ResolverLeaderBoardRobotNameInfo()
    {
        _robotNames = ReadShipped(GameAssetPathConst.LeaderBoardRobotNameCSVPath, ContentTableReaders.ReadRobotNames) ?? [];
        // GetRandomRobotNameId draws from 1 to this count, so the ids must run from 1 without
        // gaps. With names 1, 2 and 4 the count is 3: id 3 could be drawn and has no name, while 4
        // never would be.
        _robotNameLen = _robotNames.Count;
    }

    /// <summary>
    /// Identities are drawn as 1 to the dictionary's count, so these ids too must be contiguous
    /// from 1.
    /// </summary>
    private void ResolverLeaderBoardUserInfo() =>
        CopyInto(ReadShipped(GameAssetPathConst.FacebookUserInfoCSVPath, ContentTableReaders.ReadLeaderBoardUsers), _leaderBoardUserInfoDic);

    private void ResolverRobotGroup()
    {
        _robotGroups.Clear();
        CopyInto(ReadShipped(GameAssetPathConst.RobotGroupCSVPath, ContentTableReaders.ReadRobotGroups), _robotGroups);
    }

    private void ResolverRankRewardInfo()
    {
        // On a failed read RankRewards keeps its previous value, which is an empty array on a
        // fresh manager.
        if (ReadShipped(GameAssetPathConst.RankRewardCSVPath, ContentTableReaders.ReadRankRewards) is { } rows)
        {
            RankRewards = [.. rows.Select(r => new RankReward { rank_range_begin = r.rank_range_begin, rank_range_end = r.rank_range_end, reward_coin_num = r.reward_coin_num })];
        }
    }

    private void ResolverDailyChallenge()
    {
        _dailyChallenges.Clear();
        CopyInto(ReadShipped(GameAssetPathConst.DailyChallengeCSVPath, ContentTableReaders.ReadDailyChallenges), _dailyChallenges);
    }

    private void ResolverDailyBonus()
    {
        _dailyBonus.Clear();
        var days = ReadShipped(GameAssetPathConst.DailyBonusCSVPath, ContentTableReaders.ReadDailyBonuses);
        // FirstOrDefault gives 0 when no day is missing, which cannot be mistaken for a day
        // because they start at 1. With days 1, 2 and 4 to 7 present, missing is 3 and the table
        // is refused. Rows beyond day 7 do no harm.
        if (days is not null && Enumerable.Range(1, DailyBonusDays).FirstOrDefault(d => !days.ContainsKey(d)) is var missing and > 0)
        {
            // The bonus dialog shows and pays all seven days; a round with a hole in it is not offered at all.
            Log.Error($"[DataManager] {GameAssetPathConst.DailyBonusCSVPath} refused: day {missing} of the seven is missing");
            FailedTables.Add(GameAssetPathConst.DailyBonusCSVPath);
            return;
        }

        CopyInto(days, _dailyBonus);
    }

    /// <summary>Levels in row order: the largest id and chapter, the map (a later row replaces an earlier one in place), each chapter's last level.</summary>
    private void LoadLevelTable(List<LevelInfo> levels)
    {
        foreach (var level in levels)
        {
            // The maxima only grow across the guide and downloaded tables. HasNextLevel relies on
            // the largest id, and ApplyLateDownloads compares both values to see whether the map
            // has grown.
            _maxLevelId = Math.Max(_maxLevelId, level.LevelID);
            MaxChapter = Math.Max(MaxChapter, level.Chapter);
            _levelInfos[level.LevelID] = level;
            // Goes by the largest id, not by row order: rows 7, 9, 8 of one chapter give 9.
            if (!_chapterLastLevelDic.TryGetValue(level.Chapter, out var last) || level.LevelID > last)
                _chapterLastLevelDic[level.Chapter] = level.LevelID;
        }

        ContentTableReaders.CollectConfiguredImageIds(levels, _levelImagesIdList);
    }

    private void InitChapterLevelInfo()
    {
        // Rebuilt from the merged level map instead of appended to; otherwise a level replaced by
        // a later table would be listed twice, once in its old form. The lists follow the map's
        // enumeration order and are not sorted here.
        _chapterLevelInfoDic.Clear();
        foreach (var level in _levelInfos.Values)
        {
            if (!_chapterLevelInfoDic.TryGetValue(level.Chapter, out var list))
                _chapterLevelInfoDic[level.Chapter] = list = [];
            list.Add(level);
        }
    }

    private void LoadImageDetail(Dictionary<int, ImageDetail> details)
    {
        foreach (var (id, detail) in details)
        {
            _imageDetails[id] = detail;
            if (!_imageDifficultDic.TryGetValue(detail.ImageDifficult, out var group))
                _imageDifficultDic[detail.ImageDifficult] = group = [];
            // Appends without looking for duplicates, so a second load needs the groups emptied
            // first, as ApplyLateDownloads does. Otherwise an id would be listed twice, or stay in
            // its old difficulty group.
            group.Add(id);
        }
    }

    /// <summary>
    /// Without a current player record every picture counts as unfinished.
    /// </summary>
    private bool IsImageFinished(int imageId) => Store.UserDataAccess.Current?.IsImageFinished(imageId) ?? false;

    /// <summary>
    /// Adds or overwrites by key and removes nothing, so a caller wanting only the new rows clears
    /// the target first. Null, the result of a failed read, copies nothing.
    /// </summary>
    private static void CopyInto<T>(Dictionary<int, T>? from, Dictionary<int, T> into)
    {
        if (from is null)
            return;
        foreach (var (key, value) in from)
            into[key] = value;
    }

    /// <summary>
    /// A missing shipped table is an error and goes into FailedTables, unlike a download that did
    /// not arrive, which only gets a warning.
    /// </summary>
    private T? ReadShipped<T>(string path, Func<CSVTable, T> read)
        where T : class
    {
        var text = _readShipped(path);
        if (text is null)
        {
            Log.Error($"[DataManager] table {path} is missing; skipped");
            FailedTables.Add(path);
            return null;
        }

        return Read(text, path, read);
    }

    private T? ReadDownloaded<T>(string? text, string name, Func<CSVTable, T> read)
        where T : class
    {
        if (text is null)
        {
            Log.Warning($"[DataManager] {name} did not arrive; its tables stay empty");
            return null;
        }

        return Read(text, name, read);
    }

    /// <summary>
    /// Turns a CsvFormatException from the parser or the row reader into null, which is what keeps
    /// one broken table from stopping the rest. Other exceptions pass through to the caller. The
    /// parser gets the bare file name, while FailedTables records the full path or name.
    /// </summary>
    private T? Read<T>(string text, string path, Func<CSVTable, T> read)
        where T : class
    {
        try
        {
            return read(CSVLoader.Parse(text, Path.GetFileName(path)));
        }
        catch (CsvFormatException e)
        {
            Log.Error($"[DataManager] table skipped: {e.Message}");
            FailedTables.Add(path);
            return null;
        }
    }
}
