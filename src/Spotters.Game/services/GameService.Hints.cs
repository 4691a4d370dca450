using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Tracker;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Services;

/// <summary>Hints and the daily challenge's pieces in play.</summary>
public sealed partial class GameService
{
    public const string UseCoinTipsEvent = "use_coin_tips";

    private readonly List<int> _propDistributeList = [];
    private List<int>? _differencePointsNum = [];
    private List<int>? _propIdBuffer = [];
    private int _curPromptNoticeCostIndex;
    private int _propAmount;
    private int _propNum;

    /// <summary>Raised after every collected piece.</summary>
    public event Action? onPlayerOwnedPropNumChanged;

    /// <summary>The current picture's pieces: difference id to piece id.</summary>
    public Dictionary<int, int> CurImageDiffPointPropDistribute { get; } = [];

    /// <summary>Pieces per picture of the level, by the picture's position in the level.</summary>
    public IReadOnlyList<int> PropDistributeList => _propDistributeList;

    /// <summary>Pieces still missing today when the plan was made, and the pieces the plan assigned.</summary>
    public (int Amount, int Assigned) PropPlan => (_propAmount, _propNum);

    /// <summary>
    /// A hint: a random unfound difference of the current picture, for its price (free once in the guided start when
    /// <paramref name="checkGuide"/> is set); none when nothing is left or the player cannot pay.
    /// </summary>
    public ImageDifferencePointInfo? GetRandomPromptDifferencePoint(bool checkGuide, string use_coin_reason)
    {
        if (_userData is not { } user || PlayerCurImageComplementaryList is not { } list || CurPlayerImageInfo is not { } image)
            return null;
        var freeLeft = user.GuideData.IsGuideUser && !user.GuideData.FreePromptGuideFinished;
        if (list.IsEmptyListA)
            return null;
        var timed = IsTimedChallengeLevel;
        var price = timed ? GetNextPromptNoticeCostNum() : GameConstant.PROMPT_COST_COIN;
        var free = checkGuide && !timed && freeLeft;
        if (!free && !user.CanAfford(UserData.Currency.Coins, price))
            return null;
        var differenceId = list[World.Random.Range(0, list.ListACount)];
        if (!free)
        {
            user.SpendCurrency(UserData.Currency.Coins, price, use_coin_reason);
            var competition = CompetitionService.Instance;
            var info = competition.CompetitionInfo;
            QovEventTrackHelper.Get(UseCoinTipsEvent).UseCoinTips(info, differenceId)
                .WithDiffUnfoundId(list.ListA).WithDiffFoundId(list.ListB).WithDiffUnfoundNum(list.ListACount)
                .WithRobotDiffsNotfound(competition.GetRobotDiffsNotfound())
                .WithFinishTimes(user.GetLevelPassNum(CurLevelId))
                .WithChallengeWay(ChallengeWay)
                .Send();
            var track = TrackService.Instance;
            track.UseCointipsLevel(info?.level_id ?? CurLevelId);
            track.UseCointipsPicture(info?.image_id ?? 0);
            track.LogFacebookUseCoinTips();
        }

        if (timed)
            _curPromptNoticeCostIndex++;
        return image.GetImageDifferencePointInfo(differenceId);
    }

    /// <summary>The price of the next hint in a timed level: the remote list's entry, the last one past its end.</summary>
    public int GetNextPromptNoticeCostNum()
    {
        var prices = MiscConfig.timed_challenge_config.use_notice_cost_coins;
        if (prices is not { Length: > 0 })
            return GameConstant.PROMPT_COST_COIN;
        return prices[Math.Clamp(_curPromptNoticeCostIndex, 0, prices.Length - 1)];
    }

    /// <summary>The guide's free hint: the first of <paramref name="pointIds"/> still unfound.</summary>
    public ImageDifferencePointInfo? GetGuideRandomPromptDifferencePoint(List<int> pointIds)
    {
        ArgumentNullException.ThrowIfNull(pointIds);
        if (PlayerCurImageComplementaryList is not { } list || CurPlayerImageInfo is not { } image)
            return null;
        foreach (var id in pointIds)
        {
            if (list.ListA.Contains(id))
                return image.GetImageDifferencePointInfo(id);
        }

        return null;
    }

    /// <summary>The piece on a difference of the current picture; 0 when none.</summary>
    public int GetPropIdInDifferencePoint(int differenceId) => CurImageDiffPointPropDistribute.GetValueOrDefault(differenceId);

    /// <summary>Plans today's missing pieces over the pictures the player will play, from this level on.</summary>
    public void DistributePropEnterLevel()
    {
        _propDistributeList.Clear();
        _differencePointsNum?.Clear();
        _propAmount = 0;
        _propNum = 0;
        if (_userData?.DailyChallengeData.GetDailyChallengeToDayData() is not { } today || CurLevelInfo is not { } level)
            return;
        var p = Math.Max((today.DailyChallengeConfig?.PropAmount ?? 0) - today.OwnPropNum, 0);
        _propAmount = p;
        if (p == 0)
            return;
        var data = DataManager.Instance;
        var ranges = UIConfigService.Instance.DailyChallengePropRandomRangeSetting;
        var start = MiscConfig.daily_challenge_distribute_image_num - today.FinishedImageNum;
        var available = 0;
        for (var id = level.LevelID; data.GetLevelInfo(id) is { } next; id++)
            available += next.LevelImageAmount;
        IReadOnlyList<int> Counts(int m)
        {
            data.GetFollowLevelDifferencePointAssignImageNum(ref _differencePointsNum, m, level.LevelID);
            return _differencePointsNum!;
        }

        var m = DailyChallengePropPlan.ImageNumFor(p, start, available, Counts, ranges.GetPropRandomRange);
        _propNum = DailyChallengePropPlan.Deal(p, Counts(m), ranges.GetPropRandomRange, World.Random, _propDistributeList);
    }

    /// <summary>Hides the current picture's share of the plan under random unfound differences.</summary>
    private void PlacePropsOnImage()
    {
        CurImageDiffPointPropDistribute.Clear();
        if (IsTimedChallengeLevel || PlayerCurImageComplementaryList is not { } list)
            return;
        if (!DailyChallengeEnable || !UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge))
            return;
        if (_playerLevelImageIndex >= _propDistributeList.Count || _propDistributeList[_playerLevelImageIndex] is var k && k <= 0)
            return;
        if (_userData?.DailyChallengeData.GetDailyChallengeToDayData() is not { } today)
            return;
        today.GetPropDistribute(k, ref _propIdBuffer);
        DailyChallengePropPlan.Place(list.ListA, _propIdBuffer ?? [], World.Random, CurImageDiffPointPropDistribute);
    }

    /// <summary>Holds the experience counter back by <paramref name="amount"/> until the experience flight lands.</summary>
    private static void AddExpOffset(int amount) => PropOffsetService.Instance.AddPropOffset(Prop.Exp, amount, -1);

    /// <summary>A found difference carried a piece: it counts for today, the first starts the day's clock and the last stops it.</summary>
    private void AddDailyChallengeProp(int propId, int count)
    {
        if (_userData?.DailyChallengeData.GetDailyChallengeToDayData() is not { } today)
            return;
        today.DailytaskLastPropLevel = CurLevelId;
        today.DailytaskEndLevel = CurLevelId;
        today.AddProp(propId, count);
        if (today.OwnPropNum == 1)
            today.ContinueDailytask();
        if (today.CheckDailyChallenge())
            today.EndDailytask(TimeUtils.GetTimestamp());
        onPlayerOwnedPropNumChanged?.Invoke();
    }
}
