/*
 * Tracks which day of a seven-day cycle the player is on, the record of each day, and progress
 * towards the seven-day chest. InitToday sets the day from the last save time, and StrideDay moves
 * on by one when the date changes while running; both first count the outgoing day as failed if it
 * was not completed, then finish in SetToday, which stores the day id and caches its record. Chest
 * progress is counted apart from the day id and survives a cycle change until seven is reached.
 * TryClaimChestReward pays out on that count.
 */
using Spotters.Engine;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Data.Store;

/// <summary>The seven-day daily challenge: the cycle, its counters and one record per day of the current cycle.</summary>
public sealed class DailyChallengeData : GsonObject, IGsonRecord<DailyChallengeData>
{
    public const int DailyChallengeChestAmount = 7;
    public const int CycleDays = 7;
    public const string ChestRewardReason = "challenge_box";

    /// <summary>
    /// Values are stored under their property names, so renaming a property changes its key in
    /// saved data. TodayId and the cached fields are not stored.
    /// </summary>
    private static readonly GsonSchema<DailyChallengeData> s_schema = new GsonSchema<DailyChallengeData>()
        .Add(nameof(DailyChallengeDayDataDic), GsonCodecs.List(GsonCodecs.Record<DailyChallengeDayData>()), r => r.DailyChallengeDayDataDic, (r, v) => r.DailyChallengeDayDataDic = v)
        .Int(nameof(DailyChallengeChestProgressNum), r => r.DailyChallengeChestProgressNum, (r, v) => r.DailyChallengeChestProgressNum = v)
        .Int(nameof(LastDailyChallengeDayId), r => r.LastDailyChallengeDayId, (r, v) => r.LastDailyChallengeDayId = v)
        .Long(nameof(LastShowDailyChallengeDialogTime), r => r.LastShowDailyChallengeDialogTime, (r, v) => r.LastShowDailyChallengeDialogTime = v)
        .Int(nameof(DailyChallengeSuccNum), r => r.DailyChallengeSuccNum, (r, v) => r.DailyChallengeSuccNum = v)
        .Int(nameof(DailyChallengeFailNum), r => r.DailyChallengeFailNum, (r, v) => r.DailyChallengeFailNum = v)
        .Int(nameof(DailyChallengeShowClaimRewardTimes), r => r.DailyChallengeShowClaimRewardTimes, (r, v) => r.DailyChallengeShowClaimRewardTimes = v)
        .Int(nameof(DailyChallengeClaimRewardTimes), r => r.DailyChallengeClaimRewardTimes, (r, v) => r.DailyChallengeClaimRewardTimes = v)
        .Int(nameof(DailyChallengeBoxOpenTimes), r => r.DailyChallengeBoxOpenTimes, (r, v) => r.DailyChallengeBoxOpenTimes = v)
        .Bool(nameof(DailyChallengeChestClaimed), r => r.DailyChallengeChestClaimed, (r, v) => r.DailyChallengeChestClaimed = v);

    /// <summary>
    /// Points at an entry of the day list, so it must be refreshed through SetToday after the list
    /// is replaced.
    /// </summary>
    private DailyChallengeDayData? _today;
    private RewardItem? _chestRewardItem;

    public DailyChallengeData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<DailyChallengeData> GsonSchema => s_schema;

    /// <summary>The day records of the current cycle, in order of creation.</summary>
    public List<DailyChallengeDayData> DailyChallengeDayDataDic { get => GetReferenceProperty<List<DailyChallengeDayData>>(nameof(DailyChallengeDayDataDic)); set => SetProperty(nameof(DailyChallengeDayDataDic), value); }

    public int DailyChallengeChestProgressNum { get => GetValueTypeProperty(nameof(DailyChallengeChestProgressNum), 0); set => SetProperty(nameof(DailyChallengeChestProgressNum), value); }

    /// <summary>
    /// Keeps the day id across runs; it starts at 1, which makes a new player's first day the first
    /// of the cycle.
    /// </summary>
    public int LastDailyChallengeDayId { get => GetValueTypeProperty(nameof(LastDailyChallengeDayId), 1); set => SetProperty(nameof(LastDailyChallengeDayId), value); }

    public long LastShowDailyChallengeDialogTime { get => GetValueTypeProperty(nameof(LastShowDailyChallengeDialogTime), 0L); set => SetProperty(nameof(LastShowDailyChallengeDialogTime), value); }

    public int DailyChallengeSuccNum { get => GetValueTypeProperty(nameof(DailyChallengeSuccNum), 0); set => SetProperty(nameof(DailyChallengeSuccNum), value); }

    public int DailyChallengeFailNum { get => GetValueTypeProperty(nameof(DailyChallengeFailNum), 0); set => SetProperty(nameof(DailyChallengeFailNum), value); }

    public int DailyChallengeShowClaimRewardTimes { get => GetValueTypeProperty(nameof(DailyChallengeShowClaimRewardTimes), 0); set => SetProperty(nameof(DailyChallengeShowClaimRewardTimes), value); }

    public int DailyChallengeClaimRewardTimes { get => GetValueTypeProperty(nameof(DailyChallengeClaimRewardTimes), 0); set => SetProperty(nameof(DailyChallengeClaimRewardTimes), value); }

    public int DailyChallengeBoxOpenTimes { get => GetValueTypeProperty(nameof(DailyChallengeBoxOpenTimes), 0); set => SetProperty(nameof(DailyChallengeBoxOpenTimes), value); }

    public bool DailyChallengeChestClaimed { get => GetValueTypeProperty(nameof(DailyChallengeChestClaimed), false); set => SetProperty(nameof(DailyChallengeChestClaimed), value); }

    /// <summary>Today's day of the cycle as set up last; 1 before any set-up.</summary>
    public int TodayId { get; private set; } = 1;

    /// <summary>The seven-day chest's reward, parsed on first use; null when the content has none.</summary>
    public RewardItem? ChestRewardItem
    {
        get
        {
            // A failed parse leaves the field null, so the next read tries again; a parsed reward
            // is kept for the life of this object.
            if (_chestRewardItem is null && RewardUtils.TryGenerateRewardItem(DataManager.Instance.DailyChallengeRewardInfo.RewardInfoStr, out var item))
                _chestRewardItem = item;
            return _chestRewardItem;
        }
    }

    /// <summary>Today's record; null until <see cref="InitToday"/> or <see cref="StrideDay"/> ran.</summary>
    public DailyChallengeDayData? GetDailyChallengeToDayData() => _today;

    /// <summary>
    /// Sets today up from the game-local time of the last save: the same day keeps the day id; another day moves
    /// the cycle on by the calendar days between, ending the cycle after day 7.
    /// </summary>
    public void InitToday(long lastStoreTimestamp)
    {
        var now = RecordClock.LocalNow;
        if (RecordDays.IsSameDay(lastStoreTimestamp, now))
        {
            TodayId = LastDailyChallengeDayId;
        }
        else
        {
            var days = RecordDays.DaysBetween(lastStoreTimestamp, now);
            // Must run before the id moves on and before ClearDays, since it needs the old day's
            // record to decide whether that day failed.
            CheckLastDay(LastDailyChallengeDayId);
            // Summing as long keeps a huge day gap from overflowing. Day 5 plus 1 gives 6; day 6
            // plus 3 gives 9, which is past 7 and restarts at day 1 rather than wrapping to 2. A
            // result below 1 is raised to 1 by SetToday.
            var c = (int)Math.Clamp((long)LastDailyChallengeDayId + days, int.MinValue, int.MaxValue);
            if (c > CycleDays)
            {
                ClearDays();
                c = 1;
            }

            // A full count is reset only here, on a new day, whether or not the chest was claimed.
            // A count of 4 is carried on, even into a new cycle.
            if (CheckDailyChallengeChest())
            {
                DailyChallengeChestProgressNum = 0;
                DailyChallengeChestClaimed = false;
            }

            TodayId = c;
            LastDailyChallengeDayId = c;
        }

        SetToday(TodayId);
    }

    /// <summary>The local day changed during a run: one day on; the chest count is kept.</summary>
    public void StrideDay()
    {
        // Judges the outgoing day while its record still exists; ClearDays below may remove it.
        CheckLastDay(LastDailyChallengeDayId);
        // Day 7 gives 8, which empties the records and starts again at day 1.
        var t = TodayId + 1;
        if (t > CycleDays)
        {
            ClearDays();
            t = 1;
        }

        SetToday(t);
    }

    public DailyChallengeDayData? GetDailyChallengeDayData(int dayId, bool reNewData)
    {
        var days = DailyChallengeDayDataDic;
        foreach (var day in days)
        {
            // The first record with the id wins, and null entries are skipped.
            if (day is not null && day.DailyDayId == dayId)
                return day;
        }

        // Lets a caller look without creating a record; only a true reNewData adds one.
        if (!reNewData)
            return null;
        var created = new DailyChallengeDayData { DailyDayId = dayId };
        days.Add(created);
        DailyChallengeDayDataDic = days;
        return created;
    }

    public void DailyChallengeSucc() => DailyChallengeSuccNum += 1;

    public void DailyChallengeSuccProgressUpdate() => DailyChallengeChestProgressNum += 1;

    public bool CheckDailyChallengeChest() => DailyChallengeChestProgressNum >= DailyChallengeChestAmount;

    /// <summary>Pays the seven-day chest once per count and opens a pending coin offset of its amount.</summary>
    public bool TryClaimChestReward(out int offestId, string reason)
    {
        offestId = -1;
        // The claimed flag blocks a second payout while the count stays at seven or more;
        // InitToday clears both together.
        if (DailyChallengeChestClaimed || !CheckDailyChallengeChest())
            return false;
        if (ChestRewardItem is not { } reward)
        {
            Log.Error("[DailyChallenge] the seven-day chest has no reward in the content");
            return false;
        }

        RewardUtils.ClaimReward(reward, reason);
        // Set only after the payout call returns, so an exception there leaves the chest
        // claimable.
        DailyChallengeChestClaimed = true;
        // The offset is the negated coin amount: a reward of 100 coins registers -100. The caller
        // gets its id, while failed claims return -1.
        offestId = UserDataHooks.Current.AddCoinOffset(-reward.CoinAmount);
        return true;
    }

    private void SetToday(int dayId)
    {
        // The clamp also covers an out-of-range id read from storage, so the stored id and TodayId
        // end up equal and within 1 to 7.
        TodayId = Math.Clamp(dayId, 1, CycleDays);
        LastDailyChallengeDayId = TodayId;
        _today = GetDailyChallengeDayData(TodayId, true);
    }

    private void ClearDays() => DailyChallengeDayDataDic = [];

    private void CheckLastDay(int dayId)
    {
        // Passing false avoids creating a blank record just to fail it. Days skipped while away
        // have no record and are not counted; only the last active day is judged.
        var day = GetDailyChallengeDayData(dayId, false);
        if (day is null || day.CheckDailyChallenge())
            return;
        // Raised before the hook call, so the hook receives the new total: a second failure
        // reports 2.
        DailyChallengeFailNum += 1;
        UserDataHooks.Current.FailDailytask(day, DailyChallengeFailNum);
    }
}
