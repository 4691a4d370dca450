using Spotters.Engine;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;

namespace Spotters.Game.Data.Content;

/// <summary>
/// The picture pool (every picture minus those used and those configured, grouped by difficulty; group 0 holds all),
/// the choice of pictures for a level's slots and of the differences each slot plays.
/// </summary>
public sealed partial class DataManager
{
    public const int AllDifficultyGroup = 0;
    public const int EasyDifficulty = 1;
    public const int MiddleDifficulty = 2;
    public const int HardDifficulty = 3;

    private readonly List<int> _levelImagesIdList;
    private readonly Dictionary<LevelRoundImageInfo, KeptPoints> _imageRandomDifferencePointInfoDic = new(ReferenceEqualityComparer.Instance);
    private List<int>? _allImageIdList;
    private List<int>? _notFinishedIdList;
    private Dictionary<int, List<int>>? _notFinishedDifficultIdList;
    private Func<int, List<int>?>? _priorityImageSource;

    /// <summary>Every picture the content offers, in list order.</summary>
    public IReadOnlyList<int> AllImageIdList => _allImageIdList ?? [];

    /// <summary>Every fixed picture of every slot read, in reading order; never pooled.</summary>
    public IReadOnlyList<int> LevelImagesIdList => _levelImagesIdList;

    /// <summary>The pool: pictures neither used nor configured.</summary>
    public IReadOnlyList<int> NotFinishedIdList => _notFinishedIdList ?? [];

    /// <summary>The pool by picture difficulty; key 0 holds every pooled picture with a detail row. Null before the pool is built.</summary>
    public IReadOnlyDictionary<int, List<int>>? NotFinishedDifficultIdList => _notFinishedDifficultIdList;

    /// <summary>The preferred pictures of a level; the view settings' list unless one is set.</summary>
    public Func<int, List<int>?> PriorityImageSource
    {
        get => _priorityImageSource ?? (levelId => UIConfigService.Instance.PriorityImageSetting.GetPriorityImageList(levelId));
        set => _priorityImageSource = value;
    }

    public void ResolverAllImageIdList() => ResolverAllImageIdList(_downloads.ImageIdList);

    /// <summary>Rebuilds the list of every picture; without the downloaded list it is empty and only fixed pictures play.</summary>
    public void ResolverAllImageIdList(string? imageIdListText)
    {
        if (imageIdListText is null)
        {
            Log.Error("[DataManager] imageidlist did not arrive; no pictures can be picked this run");
            _allImageIdList = [];
            return;
        }

        _allImageIdList = ContentTableReaders.ReadImageIdList(imageIdListText);
    }

    public void ResolverNotFinishedImageIdList(IEnumerable<int>? finishedImageIdList)
    {
        var excluded = new HashSet<int>(_levelImagesIdList);
        if (finishedImageIdList is not null)
            excluded.UnionWith(finishedImageIdList);
        _notFinishedIdList = DistinctExcept(AllImageIdList, excluded);
        ResolverNotFinishedDifficult();
    }

    public void ResolverNotFinishedDifficult()
    {
        _notFinishedDifficultIdList ??= [];
        _notFinishedDifficultIdList.Clear();
        foreach (var id in NotFinishedIdList)
        {
            if (GetImageDetail(id) is not { } detail)
                continue;
            if (detail.ImageDifficult != AllDifficultyGroup)
                GroupOf(detail.ImageDifficult).Add(id);
            GroupOf(AllDifficultyGroup).Add(id);
        }
    }

    public void RemoveNotFinishedImage(int imageId)
    {
        _notFinishedIdList?.Remove(imageId);
        if (_notFinishedDifficultIdList is null || GetImageDetail(imageId) is not { } detail)
            return;
        if (_notFinishedDifficultIdList.TryGetValue(detail.ImageDifficult, out var group))
            group.Remove(imageId);
        if (_notFinishedDifficultIdList.TryGetValue(AllDifficultyGroup, out var all))
            all.Remove(imageId);
    }

    /// <summary>
    /// Whether the pool can serve every slot of the level. A shortage of easy or hard pictures is made up with middle
    /// ones. On success every slot gets the difficulty it picks from.
    /// </summary>
    public bool CheckNotFinishedImageEnough(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        var need = new Dictionary<int, int>();
        foreach (var slot in Slots(levelInfo))
            need[slot.ImageDifficult] = need.GetValueOrDefault(slot.ImageDifficult) + 1;
        var shortfall = MoveShortfall(need, EasyDifficulty) + MoveShortfall(need, HardDifficulty);
        if (shortfall > 0)
            need[MiddleDifficulty] = need.GetValueOrDefault(MiddleDifficulty) + shortfall;
        foreach (var (difficulty, count) in need)
        {
            if (count > 0 && PoolCount(difficulty) < count)
                return false;
        }

        foreach (var slot in Slots(levelInfo))
        {
            var d = slot.ImageDifficult;
            if (need.GetValueOrDefault(d) > 0)
            {
                slot.PracticalImageDifficult = d;
                need[d]--;
            }
            else
            {
                slot.PracticalImageDifficult = d is EasyDifficulty or HardDifficulty ? MiddleDifficulty : d;
            }
        }

        return true;
    }

    /// <summary>
    /// One picture per slot, in round and slot order (0 where no picture is left): the level's preferred pictures
    /// first, else a random pool picture of the slot's difficulty. A pool too small for the level starts over.
    /// </summary>
    public List<int> GetRandomNoFinishedImageId(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        if (!CheckNotFinishedImageEnough(levelInfo))
        {
            ResetPool();
            if (!CheckNotFinishedImageEnough(levelInfo))
            {
                Log.Error($"[DataManager] level {levelInfo.LevelID} needs more pictures than the content has");
                foreach (var slot in Slots(levelInfo))
                    slot.PracticalImageDifficult = PoolCount(slot.ImageDifficult) > 0 ? slot.ImageDifficult : AllDifficultyGroup;
            }
        }

        var priority = PriorityImageSource(levelInfo.LevelID);
        var configured = new HashSet<int>(_levelImagesIdList);
        var chosen = new HashSet<int>();
        var result = new List<int>(levelInfo.LevelImageAmount);
        foreach (var slot in Slots(levelInfo))
        {
            var d = slot.PracticalImageDifficult;
            var choice = 0;
            if (priority is { Count: > 0 })
            {
                var other = d != AllDifficultyGroup ? new HashSet<int>(GetOtherDifficultImageList(d)) : null;
                var candidates = priority.Where(id => id != 0 && other?.Contains(id) != true && !chosen.Contains(id) && !configured.Contains(id)).ToList();
                choice = GetDifficultImageInList(candidates, false);
            }

            if (choice == 0 && _notFinishedDifficultIdList?.GetValueOrDefault(d) is { } group)
            {
                var candidates = group.Where(id => !configured.Contains(id) && !chosen.Contains(id)).ToList();
                choice = GetDifficultImageInList(candidates, true);
            }

            if (choice != 0)
                chosen.Add(choice);
            result.Add(choice);
        }

        return result;
    }

    /// <summary>0 for no list; a random element, or the first the player has not finished.</summary>
    public int GetDifficultImageInList(IReadOnlyList<int>? imageList, bool random)
    {
        if (imageList is null || imageList.Count == 0)
            return 0;
        if (random)
            return imageList[Random.Range(0, imageList.Count)];
        foreach (var id in imageList)
        {
            if (!IsImageFinished(id))
                return id;
        }

        return 0;
    }

    /// <summary>
    /// <paramref name="num"/> pictures for a level: its unfinished preferred pictures, then random pool pictures. A
    /// pool of fewer than <paramref name="num"/> starts over first.
    /// </summary>
    public List<int> GetRandomNoFinishedImageId(int levelId, int num)
    {
        if (NotFinishedIdList.Count < num)
            ResetPoolList();
        var result = new List<int>();
        foreach (var id in PriorityImageSource(levelId) ?? [])
        {
            if (result.Count >= num)
                break;
            if (!result.Contains(id) && !IsImageFinished(id) && NotFinishedIdList.Contains(id))
                result.Add(id);
        }

        if (NotFinishedIdList.Count >= num)
        {
            var left = NotFinishedIdList.Where(id => !result.Contains(id)).ToList();
            while (result.Count < num && left.Count > 0)
            {
                var i = Random.Range(0, left.Count);
                result.Add(left[i]);
                left.RemoveAt(i);
            }
        }

        return result;
    }

    /// <summary>
    /// The differences a slot plays, chosen once for the slot and its current picture and then kept for the run; an
    /// empty list (logged) while the picture's info is not loaded.
    /// </summary>
    public IReadOnlyList<int> GetImageRandomDifferencePointInfos(LevelRoundImageInfo levelRoundImageInfo, bool reRandom)
    {
        ArgumentNullException.ThrowIfNull(levelRoundImageInfo);
        if (!reRandom
            && _imageRandomDifferencePointInfoDic.TryGetValue(levelRoundImageInfo, out var kept)
            && kept.ImageId == levelRoundImageInfo.ImageId
            && kept.DifferencePointNum == levelRoundImageInfo.DifferencePointNum)
        {
            return kept.Points;
        }

        if (GetImageInfo(levelRoundImageInfo.ImageId) is not { } imageInfo)
        {
            Log.Error($"{levelRoundImageInfo.ImageId} {true}");
            return [];
        }

        var points = new List<int>(levelRoundImageInfo.DifferencePointNum);
        LevelRoundImageDifferenceFactory.GetLevelRoundImageDifferencePoints(levelRoundImageInfo, imageInfo, points, Random);
        _imageRandomDifferencePointInfoDic[levelRoundImageInfo] = new KeptPoints(levelRoundImageInfo.ImageId, levelRoundImageInfo.DifferencePointNum, points);
        return points;
    }

    private static IEnumerable<LevelRoundImageInfo> Slots(LevelInfo levelInfo) =>
        levelInfo.LevelRoundInfos.SelectMany(r => r.LevelRoundImageInfos);

    private static List<int> DistinctExcept(IEnumerable<int> ids, HashSet<int> excluded)
    {
        var seen = new HashSet<int>();
        var result = new List<int>();
        foreach (var id in ids)
        {
            if (!excluded.Contains(id) && seen.Add(id))
                result.Add(id);
        }

        return result;
    }

    /// <summary>Caps the need of an easy or hard difficulty at its group and answers what moves to the middle.</summary>
    private int MoveShortfall(Dictionary<int, int> need, int difficulty)
    {
        if (!need.TryGetValue(difficulty, out var wanted))
            return 0;
        var have = PoolCount(difficulty);
        if (have >= wanted)
            return 0;
        need[difficulty] = have;
        return wanted - have;
    }

    private int PoolCount(int difficulty) => _notFinishedDifficultIdList?.GetValueOrDefault(difficulty)?.Count ?? 0;

    private List<int> GroupOf(int difficulty)
    {
        if (!_notFinishedDifficultIdList!.TryGetValue(difficulty, out var group))
            _notFinishedDifficultIdList[difficulty] = group = [];
        return group;
    }

    /// <summary>Every picture comes round again: the used list shrinks to the configured pictures.</summary>
    private void ResetPool()
    {
        ResetPoolList();
        ResolverNotFinishedDifficult();
    }

    private void ResetPoolList()
    {
        if (UserDataAccess.Current is { } record)
            record.FinishImageIdList = [.. _levelImagesIdList];
        _notFinishedIdList = DistinctExcept(AllImageIdList, [.. _levelImagesIdList]);
    }

    private void ClearPool()
    {
        _levelImagesIdList.Clear();
        _imageRandomDifferencePointInfoDic.Clear();
        _allImageIdList = null;
        _notFinishedIdList = null;
        _notFinishedDifficultIdList = null;
        _priorityImageSource = null;
    }

    private sealed record KeptPoints(int ImageId, int DifferencePointNum, List<int> Points);
}
