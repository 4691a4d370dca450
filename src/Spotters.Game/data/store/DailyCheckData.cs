using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Data.Store;

/// <summary>
/// The seven-day daily bonus: one claim per game-local calendar day; the reward follows the number of claims, not the
/// calendar, so missed days do not reset the row.
/// </summary>
public sealed class DailyCheckData : GsonObject, IGsonRecord<DailyCheckData>
{
    public const int MaxTimesRound = 7;
    public const string RewardReason = "daily_bonus";

    public static readonly DateTime Epoch = TimeUtils.Epoch;

    private static readonly GsonSchema<DailyCheckData> s_schema = new GsonSchema<DailyCheckData>()
        .Int(nameof(DailyCheckTimes), r => r.DailyCheckTimes, (r, v) => r.DailyCheckTimes = v)
        .Int(nameof(LastDailyCheckDay), r => r.LastDailyCheckDay, (r, v) => r.LastDailyCheckDay = v);

    private RewardItem? _rewardItem;
    private int _rewardItemDay;

    public DailyCheckData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<DailyCheckData> GsonSchema => s_schema;

    /// <summary>Bonuses claimed so far.</summary>
    public int DailyCheckTimes { get => GetValueTypeProperty(nameof(DailyCheckTimes), 0); private set => SetProperty(nameof(DailyCheckTimes), value); }

    /// <summary>The <see cref="TodayId"/> of the last claim.</summary>
    public int LastDailyCheckDay { get => GetValueTypeProperty(nameof(LastDailyCheckDay), -1); private set => SetProperty(nameof(LastDailyCheckDay), value); }

    /// <summary>Whole days from 1970-01-01 to the game-local date-time now, counted towards zero.</summary>
    public int TodayId => (int)(RecordDays.DateOf(RecordClock.LocalNow) - Epoch).TotalDays;

    public int DailyCheckTimesRound7 => DailyCheckTimes % MaxTimesRound;

    /// <summary>
    /// The reward to claim next, or the one claimed today. Kept while that day of the row stays the same, so a run
    /// that goes past midnight offers the next day's reward rather than the one already paid.
    /// </summary>
    public RewardItem? RewardItem
    {
        get
        {
            var n = (DailyCheckTimes + (IsDailyCheckToday() ? 0 : 1)) % MaxTimesRound;
            var day = n == 0 ? MaxTimesRound : n;
            if (_rewardItemDay != day)
            {
                _rewardItem = GetRewardItemByRoundTime(day);
                _rewardItemDay = day;
            }

            return _rewardItem;
        }
    }

    public bool IsDailyCheckToday() => LastDailyCheckDay == TodayId;

    /// <summary>The reward of day 1 to 7 of the row; null (logged) when the content lacks that day.</summary>
    public static RewardItem? GetRewardItemByRoundTime(int timeRound7)
    {
        var day = DataManager.Instance.GetDailyBonusConfig(timeRound7);
        if (day is null)
        {
            Spotters.Engine.Log.Error($"[DailyBonus] day {timeRound7} is not in the daily bonus table");
            return null;
        }

        return RewardUtils.FromRewardId(day.RewardID);
    }

    public void TryClaimReward(string reason)
    {
        var today = TodayId;
        if (LastDailyCheckDay == today)
            return;
        if (RewardItem is { } reward)
            RewardUtils.ClaimReward(reward, reason);
        DailyCheckTimes += 1;
        LastDailyCheckDay = today;
    }
}
