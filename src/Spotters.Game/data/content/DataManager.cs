using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using RankReward = Spotters.Game.VrelClient.LeaderBoardReward;

namespace Spotters.Game.Data.Content;

/// <summary>
/// Every content table of the run with its look-ups by id, and the picture pool with the choice of pictures and
/// difference points for a level. Filled once by <see cref="Initialize(DownloadedConfigTexts, Func{string, string}?)"/>;
/// each table is read on its own, so a broken one leaves the others loaded. Main thread only.
/// </summary>
public sealed partial class DataManager : Singleton<DataManager>
{
    public const int GuideLevelCount = 5;
    public const int ImmobilizationLevelCount = 15;
    public const int UnknownLevelDifferencePointNum = 10;

    private static readonly IRandomSource s_headlessRandom = new SeededRandom(0);

    private readonly Dictionary<int, ChapterBoxs> _chapterBoxses = [];
    public const int DailyBonusDays = 7;

    private readonly Dictionary<int, DailyBonus> _dailyBonus = [];
    private readonly Dictionary<int, DailyChallenge> _dailyChallenges = [];
    private readonly Dictionary<int, ImageDetail> _imageDetails = [];
    private readonly Dictionary<int, List<int>> _imageDifficultDic = [];
    private readonly Dictionary<int, List<int>> _imageOtherDifficultDic = [];
    private readonly Dictionary<int, ImageInfo> _imageInfos = [];
    private readonly Dictionary<int, LevelInfo> _levelInfos = [];
    private readonly Dictionary<int, List<LevelInfo>> _chapterLevelInfoDic = [];
    private readonly Dictionary<int, int> _chapterLastLevelDic = [];
    private readonly Dictionary<int, LeaderBoardUserInfo> _leaderBoardUserInfoDic = [];
    private readonly Dictionary<int, TimedChallengeInfo> _timedChallengeInfos = [];
    private readonly Dictionary<int, TimedChallengeReward> _timedChallengeRewards = [];
    private readonly Dictionary<int, RewardInfo> _rewardInfos = [];
    private readonly Dictionary<int, RobotGroup> _robotGroups = [];
    private readonly Dictionary<int, UserLevelInfo> _userLevelInfos = [];
    private Dictionary<int, LeaderBoardRobotInfo> _robotInfos = [];
    private Dictionary<int, string> _robotNames = [];
    private int _robotNameLen;
    private bool _levelInfoLoaded;
    private int _maxLevelId;
    private IRandomSource? _random;
    private Func<string, string?> _readShipped = ReadShippedAsset;
    private DownloadedConfigTexts _downloads = DownloadedConfigTexts.None;

    public DataManager()
    {
        _levelImagesIdList = [];
    }

    /// <summary>Draws of pictures, points, robot names and identities; the world's source unless one is set.</summary>
    public IRandomSource Random
    {
        get => _random ?? (World.HasCurrent ? World.Current.Random : s_headlessRandom);
        set => _random = value;
    }

    public IReadOnlyDictionary<int, LevelInfo> LevelInfos => _levelInfos;

    public IReadOnlyDictionary<int, List<LevelInfo>> ChapterLevelInfoDic => _chapterLevelInfoDic;

    public IReadOnlyDictionary<int, ChapterBoxs> ChapterBoxses => _chapterBoxses;

    public IReadOnlyDictionary<int, LeaderBoardRobotInfo> RobotInfos => _robotInfos;

    public IReadOnlyDictionary<int, RobotGroup> RobotGroups => _robotGroups;

    public int MaxChapter { get; set; }

    /// <summary>The most chapters the level map can show.</summary>
    public const int MapChapterCount = 4;

    public RankReward[] RankRewards { get; private set; } = [];

    /// <summary>The reward row 9999, the daily challenge's seven-day chest; an empty reward until one is read.</summary>
    public RewardInfo DailyChallengeRewardInfo { get; private set; } = new();

    /// <summary>Paths or names of the tables that could not be read.</summary>
    public List<string> FailedTables { get; } = [];

    /// <summary>
    /// Fills the tables in their fixed order: guide levels and pictures, the downloaded tables (the level table
    /// falling back to the stored copy), then the shipped tables. <paramref name="readShipped"/> reads a shipped table
    /// by project path (the asset manager unless given).
    /// </summary>
    public void Initialize(DownloadedConfigTexts downloads, Func<string, string?>? readShipped = null)
    {
        ArgumentNullException.ThrowIfNull(downloads);
        _downloads = downloads;
        _readShipped = readShipped ?? ReadShippedAsset;
        ResolverGuideLevelInfo();
        ResolverGuideImageInfo();
        ResolverImageDetail();
        ResolverLevelInfo();
        ResolverTimedChallengeInfo();
        ResolverTimedChallengeRewardInfo();
        ResolverChapterBoxInfo();
        ResolverRewardInfo();
        ResolverUserLevelInfo();
        ResolverLeaderBoardRobotInfo();
        ResolverLeaderBoardRobotNameInfo();
        ResolverLeaderBoardUserInfo();
        ResolverRobotGroup();
        ResolverRankRewardInfo();
        ResolverDailyChallenge();
        ResolverDailyBonus();
        CheckRewardReferences();
    }

    /// <summary>
    /// Configuration files that arrived after start-up (a retry, or the server answering late): their tables are
    /// read as start-up would have, the shipped tables stay. True when the map has more levels or chapters to show.
    /// </summary>
    public bool ApplyLateDownloads(DownloadedConfigTexts downloads, IEnumerable<int>? finishedImageIdList)
    {
        ArgumentNullException.ThrowIfNull(downloads);
        var (levels, chapters) = (_maxLevelId, MaxChapter);
        _downloads = downloads;
        if (downloads.ImageDetails is not null)
        {
            _imageDetails.Clear();
            _imageDifficultDic.Clear();
            _imageOtherDifficultDic.Clear();
            ResolverImageDetail();
        }

        ResolverLevelInfo();
        if (downloads.LimitChallenge is not null)
            ResolverTimedChallengeInfo();
        ResolverRewardInfo();
        CheckRewardReferences();
        if (downloads.ImageIdList is not null)
        {
            ResolverAllImageIdList();
            ResolverNotFinishedImageIdList(finishedImageIdList);
        }

        return _maxLevelId > levels || MaxChapter > chapters;
    }

    /// <summary>Forgets every table and the pool, as a new run would start.</summary>
    internal void Clear()
    {
        _chapterBoxses.Clear();
        _dailyBonus.Clear();
        _dailyChallenges.Clear();
        _imageDetails.Clear();
        _imageDifficultDic.Clear();
        _imageOtherDifficultDic.Clear();
        _imageInfos.Clear();
        _levelInfos.Clear();
        _chapterLevelInfoDic.Clear();
        _chapterLastLevelDic.Clear();
        _leaderBoardUserInfoDic.Clear();
        _timedChallengeInfos.Clear();
        _timedChallengeRewards.Clear();
        _rewardInfos.Clear();
        _robotGroups.Clear();
        _userLevelInfos.Clear();
        _robotInfos = [];
        _robotNames = [];
        _robotNameLen = 0;
        _levelInfoLoaded = false;
        _maxLevelId = 0;
        MaxChapter = 0;
        RankRewards = [];
        DailyChallengeRewardInfo = new RewardInfo();
        FailedTables.Clear();
        ClearPool();
        _downloads = DownloadedConfigTexts.None;
        _readShipped = ReadShippedAsset;
        _random = null;
    }

    public LevelInfo? GetLevelInfo(int levelId) => _levelInfos.GetValueOrDefault(levelId);

    public bool HasNextLevel(int levelId) => levelId < _maxLevelId;

    /// <summary>False for a chapter the content does not know.</summary>
    public bool IsChapterLastLevel(int chapter, int levelId) =>
        _chapterLastLevelDic.TryGetValue(chapter, out var last) && last == levelId;

    public static bool IsGuideLevel(int levelId) => levelId is >= 1 and <= GuideLevelCount;

    public static bool IsImmobilizationLevel(int levelId) => levelId is >= 1 and <= ImmobilizationLevelCount;

    /// <summary>
    /// The difference counts of the <paramref name="imageNum"/> pictures that follow from <paramref name="beginLevelId"/>
    /// on, level after level; a level the content lacks counts 10 per picture.
    /// </summary>
    public void GetFollowLevelDifferencePointAssignImageNum(ref List<int>? differencePoints, int imageNum, int beginLevelId)
    {
        differencePoints ??= [];
        differencePoints.Clear();
        var levelId = beginLevelId;
        while (differencePoints.Count < imageNum)
        {
            var level = GetLevelInfo(levelId);
            if (level is null)
            {
                while (differencePoints.Count < imageNum)
                    differencePoints.Add(UnknownLevelDifferencePointNum);
                return;
            }

            foreach (var round in level.LevelRoundInfos)
            {
                foreach (var slot in round.LevelRoundImageInfos)
                {
                    if (differencePoints.Count >= imageNum)
                        return;
                    differencePoints.Add(slot.DifferencePointNum);
                }
            }

            levelId++;
        }
    }

    public ChapterBoxs? GetChapterBoxs(int chapterId) => _chapterBoxses.GetValueOrDefault(chapterId);

    public ChapterBoxInfo? GetChapterBoxInfo(int chapterId, int boxIndex) =>
        _chapterBoxses.TryGetValue(chapterId, out var boxes) && boxIndex >= 0 && boxIndex < boxes.ChapterBoxInfos.Count
            ? boxes.ChapterBoxInfos[boxIndex]
            : null;

    public DailyBonus? GetDailyBonusConfig(int times) => _dailyBonus.GetValueOrDefault(times);

    /// <summary>The daily-bonus table was loaded with a row for each of its seven days.</summary>
    public bool IsDailyBonusTableComplete => _dailyBonus.Count >= DailyBonusDays;

    public DailyChallenge? GetDailyChallengeConfig(int dayId) => _dailyChallenges.GetValueOrDefault(dayId);

    public RewardInfo? GetRewardInfo(int rewardId) => _rewardInfos.GetValueOrDefault(rewardId);

    /// <summary>Forgets one reward row, as content short of it would be; for tests of what cannot be paid.</summary>
    internal bool ForgetRewardInfo(int rewardId) => _rewardInfos.Remove(rewardId);

    public UserLevelInfo? GetUserLevelInfo(int userLevel) => _userLevelInfos.GetValueOrDefault(userLevel);

    public TimedChallengeInfo? GetTimedChallengeInfo(int id) => _timedChallengeInfos.GetValueOrDefault(id);

    public TimedChallengeReward? GetTimedChallengeReward(int levelId) => _timedChallengeRewards.GetValueOrDefault(levelId);

    public ImageDetail? GetImageDetail(int imageId) => _imageDetails.GetValueOrDefault(imageId);

    public List<int>? GetDifficultImageList(int difficult) => _imageDifficultDic.GetValueOrDefault(difficult);

    /// <summary>The detail pictures of every other difficulty, built on the first call for a difficulty and then kept.</summary>
    public List<int> GetOtherDifficultImageList(int difficult)
    {
        if (_imageOtherDifficultDic.TryGetValue(difficult, out var cached))
            return cached;
        var list = new List<int>();
        foreach (var (d, ids) in _imageDifficultDic)
        {
            if (d != difficult)
                list.AddRange(ids);
        }

        _imageOtherDifficultDic[difficult] = list;
        return list;
    }

    /// <summary>The picture with its points, or null while its picture info is not loaded.</summary>
    public ImageInfo? GetImageInfo(int imageId) => _imageInfos.GetValueOrDefault(imageId);

    public ImageInfo? GetImageInfo(LevelRoundImageInfo levelRoundImageInfo)
    {
        ArgumentNullException.ThrowIfNull(levelRoundImageInfo);
        return GetImageInfo(levelRoundImageInfo.ImageId);
    }

    public bool IsImageInfoReady(int imageId) => _imageInfos.ContainsKey(imageId);

    public LeaderBoardRobotInfo? GetLeaderBoardRobotConfig(int robotActiveLevel) => _robotInfos.GetValueOrDefault(robotActiveLevel);

    /// <summary>The robot name; empty (logged) for an id the table lacks.</summary>
    public string GetRobotName(int nameId)
    {
        if (_robotNames.TryGetValue(nameId, out var name))
            return name;
        Log.Error($"[DataManager] robot name {nameId} is not in the table");
        return string.Empty;
    }

    /// <summary>How many robot names the table holds (ids 1 to this).</summary>
    public int RobotNameCount => _robotNameLen;

    /// <summary>A uniformly random name id from 1 to the number of names.</summary>
    public int GetRandomRobotNameId() => _robotNameLen <= 0 ? 0 : Random.Range(1, _robotNameLen + 1);

    /// <summary><paramref name="nameNum"/> distinct name ids, at most as many as there are names.</summary>
    public void GetRandomRobotNameId(HashSet<int> result, int nameNum) => DrawDistinct(result, nameNum, _robotNameLen);

    public LeaderBoardUserInfo? GetLeaderBoardUserInfo(int userId) => _leaderBoardUserInfoDic.GetValueOrDefault(userId);

    /// <summary><paramref name="userNum"/> distinct identity ids from 1 to the number of identities, at most that many.</summary>
    public void GetRandomRobotUserInfo(HashSet<int> result, int userNum) => DrawDistinct(result, userNum, _leaderBoardUserInfoDic.Count);

    private static string? ReadShippedAsset(string path) =>
        AssetManager.Instance.Load<TextAsset>(path).GetAsset<TextAsset>()?.text;

    private void DrawDistinct(HashSet<int> result, int wanted, int count)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (wanted > count)
            Log.Error($"[DataManager] {wanted} distinct ids asked of {count}");
        var n = Math.Min(wanted, count);
        if (n <= 0)
            return;
        // A partial shuffle ends in n draws whatever the source returns.
        var ids = Enumerable.Range(1, count).ToArray();
        for (var i = 0; i < n; i++)
        {
            var j = Random.Range(i, count);
            (ids[i], ids[j]) = (ids[j], ids[i]);
            result.Add(ids[i]);
        }
    }
}
