/*
 * Holds one day's progress in the daily challenge as a record that the schema reads and writes.
 * AddProp collects props into a list of id and count pairs, which CheckChallenge and
 * CheckDailyChallenge compare with the day's configured requirements. GetPropDistribute works from
 * the same shortfall to choose what to hide next, and TryClaimReward pays once the requirements
 * are met and sets ChallengeSucc and RewardReceived. These two flags then stop the picture and
 * level counters and the pause and continue steps of the task clock. The configuration and reward
 * are looked up lazily from DailyDayId, so the id must be set before either is first read.
 */
using Spotters.Engine;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Data.Store;

/// <summary>One day of the daily challenge: the props collected and the day's figures for analytics.</summary>
public sealed class DailyChallengeDayData : GsonObject, IGsonRecord<DailyChallengeDayData>
{
    public const string RewardReason = "daily_challenge";

    /// <summary>
    /// Each entry pairs a name with a getter and a setter. The names come from nameof, so renaming
    /// a property also changes the name handed to the schema. The cached configuration and reward
    /// are left out because they can be looked up again from DailyDayId.
    /// </summary>
    private static readonly GsonSchema<DailyChallengeDayData> s_schema = new GsonSchema<DailyChallengeDayData>()
        .Int(nameof(DailyDayId), r => r.DailyDayId, (r, v) => r.DailyDayId = v)
        .Add(nameof(DailyChallengeOwnProps), GsonCodecs.List(GsonCodecs.Record<DailyChallengeOwnProp>()), r => r.DailyChallengeOwnProps, (r, v) => r.DailyChallengeOwnProps = v)
        .Int(nameof(FinishedImageNum), r => r.FinishedImageNum, (r, v) => r.FinishedImageNum = v)
        .Bool(nameof(ChallengeSucc), r => r.ChallengeSucc, (r, v) => r.ChallengeSucc = v)
        .Bool(nameof(RewardReceived), r => r.RewardReceived, (r, v) => r.RewardReceived = v)
        .Int(nameof(DailytaskPictures), r => r.DailytaskPictures, (r, v) => r.DailytaskPictures = v)
        .Int(nameof(DailytaskLevel), r => r.DailytaskLevel, (r, v) => r.DailytaskLevel = v)
        .Int(nameof(DailytaskBeginLevel), r => r.DailytaskBeginLevel, (r, v) => r.DailytaskBeginLevel = v)
        .Int(nameof(DailytaskEndLevel), r => r.DailytaskEndLevel, (r, v) => r.DailytaskEndLevel = v)
        .Int(nameof(DailytaskLastPropLevel), r => r.DailytaskLastPropLevel, (r, v) => r.DailytaskLastPropLevel = v)
        .Long(nameof(DailytaskUseTime), r => r.DailytaskUseTime, (r, v) => r.DailytaskUseTime = v)
        .Long(nameof(DailytaskBeginTime), r => r.DailytaskBeginTime, (r, v) => r.DailytaskBeginTime = v)
        .Long(nameof(DailytaskEndTime), r => r.DailytaskEndTime, (r, v) => r.DailytaskEndTime = v);

    /// <summary>
    /// Filled on first successful lookup and not refreshed if DailyDayId changes later; a null
    /// result is not kept, so the next read looks again.
    /// </summary>
    private DailyChallenge? _dailyChallengeConfig;
    private RewardItem? _rewardItem;

    public DailyChallengeDayData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    /// <summary>
    /// Raised by TryClaimReward after both flags are set, so handlers already see the day as
    /// claimed.
    /// </summary>
    public event Action? onDailyChallengeRewardReceived;

    public static GsonSchema<DailyChallengeDayData> GsonSchema => s_schema;

    /// <summary>The day of the cycle, 1 to 7.</summary>
    public int DailyDayId { get => GetValueTypeProperty(nameof(DailyDayId), 0); set => SetProperty(nameof(DailyDayId), value); }

    public List<DailyChallengeOwnProp> DailyChallengeOwnProps { get => GetReferenceProperty<List<DailyChallengeOwnProp>>(nameof(DailyChallengeOwnProps)); set => SetProperty(nameof(DailyChallengeOwnProps), value); }

    public int FinishedImageNum { get => GetValueTypeProperty(nameof(FinishedImageNum), 0); set => SetProperty(nameof(FinishedImageNum), value); }

    public bool ChallengeSucc { get => GetValueTypeProperty(nameof(ChallengeSucc), false); set => SetProperty(nameof(ChallengeSucc), value); }

    public bool RewardReceived { get => GetValueTypeProperty(nameof(RewardReceived), false); set => SetProperty(nameof(RewardReceived), value); }

    public int DailytaskPictures { get => GetValueTypeProperty(nameof(DailytaskPictures), 0); set => SetProperty(nameof(DailytaskPictures), value); }

    public int DailytaskLevel { get => GetValueTypeProperty(nameof(DailytaskLevel), 0); set => SetProperty(nameof(DailytaskLevel), value); }

    public int DailytaskBeginLevel { get => GetValueTypeProperty(nameof(DailytaskBeginLevel), 0); set => SetProperty(nameof(DailytaskBeginLevel), value); }

    public int DailytaskEndLevel { get => GetValueTypeProperty(nameof(DailytaskEndLevel), 0); set => SetProperty(nameof(DailytaskEndLevel), value); }

    public int DailytaskLastPropLevel { get => GetValueTypeProperty(nameof(DailytaskLastPropLevel), 0); set => SetProperty(nameof(DailytaskLastPropLevel), value); }

    /// <summary>Milliseconds spent on the day's task so far.</summary>
    public long DailytaskUseTime { get => GetValueTypeProperty(nameof(DailytaskUseTime), 0L); set => SetProperty(nameof(DailytaskUseTime), value); }

    /// <summary>UTC milliseconds when the task clock last started.</summary>
    public long DailytaskBeginTime { get => GetValueTypeProperty(nameof(DailytaskBeginTime), 0L); set => SetProperty(nameof(DailytaskBeginTime), value); }

    public long DailytaskEndTime { get => GetValueTypeProperty(nameof(DailytaskEndTime), 0L); set => SetProperty(nameof(DailytaskEndTime), value); }

    /// <summary>
    /// Null entries count as 0. Enumerable.Sum adds integers checked, so a total beyond int range
    /// throws.
    /// </summary>
    public int OwnPropNum => DailyChallengeOwnProps.Sum(p => p?.PropNum ?? 0);

    /// <summary>The day's configuration, looked up on first use; null when the content lacks the day.</summary>
    public DailyChallenge? DailyChallengeConfig => _dailyChallengeConfig ??= DataManager.Instance.GetDailyChallengeConfig(DailyDayId);

    /// <summary>The day's reward, parsed on first use; null when the content lacks it.</summary>
    public RewardItem? RewardItem => _rewardItem ??= DailyChallengeConfig is { } config ? RewardUtils.FromRewardId(config.RewardID) : null;

    /// <summary>
    /// Props still to collect: with a PropAmount of 10 and 4 owned it gives 6. It is not clamped,
    /// so it goes negative when more are owned, and a day without configuration counts as an amount
    /// of 0.
    /// </summary>
    public int CurrentSurplusPropNum => (DailyChallengeConfig?.PropAmount ?? 0) - OwnPropNum;

    /// <summary>
    /// Linear search that skips null entries and returns the first match. The entry is the live one
    /// from the list, which lets AddProp raise its count in place.
    /// </summary>
    public bool TryGetProp(int propId, out DailyChallengeOwnProp? prop)
    {
        foreach (var entry in DailyChallengeOwnProps)
        {
            if (entry is not null && entry.PropId == propId)
            {
                prop = entry;
                return true;
            }
        }

        prop = null;
        return false;
    }

    public void AddProp(int propId) => AddProp(propId, 1);

    /// <summary>
    /// Adds to the existing entry for the id, or appends one, so that each id added here keeps a
    /// single entry and TryGetProp finds its full count.
    /// </summary>
    public void AddProp(int propId, int propNum)
    {
        if (TryGetProp(propId, out var prop))
            prop!.PropNum += propNum;
        else
            DailyChallengeOwnProps.Add(new DailyChallengeOwnProp { PropId = propId, PropNum = propNum });
    }

    /// <summary>
    /// A prop with no entry fails the test even if the requirement asks for 0.
    /// </summary>
    public bool CheckChallenge(ChallengeData challengeData) =>
        TryGetProp(challengeData.PropId, out var prop) && prop!.PropNum >= challengeData.PropNum;

    /// <summary>Every requirement of the day is met; a day the content lacks is never complete.</summary>
    public bool CheckDailyChallenge()
    {
        if (DailyChallengeConfig is not { } config)
            return false;
        // A configured day without a requirement list counts as complete, as does one with an
        // empty list.
        if (config.ChallengeDatas is null)
            return true;
        foreach (var requirement in config.ChallengeDatas)
        {
            if (!CheckChallenge(requirement))
                return false;
        }

        return true;
    }

    /// <summary>The next <paramref name="propNum"/> prop ids to hide: what each requirement still lacks, in order.</summary>
    public void GetPropDistribute(int propNum, ref List<int>? propIdResult)
    {
        // A list passed in is reused and emptied before the configuration is checked, so a day
        // without requirements yields an empty list and not stale ids.
        propIdResult ??= [];
        propIdResult.Clear();
        if (DailyChallengeConfig?.ChallengeDatas is not { } requirements)
            return;
        // Places left to fill. At the top of each pass it equals propNum minus the ids already
        // added. With propNum 5 and requirements lacking 3 of prop A and 4 of prop B, the result
        // is A three times, then B twice.
        var free = propNum;
        foreach (var requirement in requirements)
        {
            if (propIdResult.Count >= propNum)
                break;
            var owned = TryGetProp(requirement.PropId, out var prop) ? prop!.PropNum : 0;
            // Skipping met requirements also keeps the count below from going negative when more
            // props are owned than needed.
            if (owned >= requirement.PropNum)
                continue;
            var count = Math.Min(requirement.PropNum - owned, free);
            for (var i = 0; i < count; i++)
                propIdResult.Add(requirement.PropId);
            free -= count;
        }
    }

    public bool TryClaimReward(string reason)
    {
        // An incomplete day resets both flags, so they cannot stay set from an earlier state once
        // the requirements are no longer met.
        if (!CheckDailyChallenge())
        {
            ChallengeSucc = false;
            RewardReceived = false;
            return false;
        }

        // A reward that cannot be resolved is only logged; the day is still marked as claimed and
        // the event still fires.
        if (RewardItem is { } reward)
            RewardUtils.ClaimReward(reward, reason);
        else
            Log.Error($"[DailyChallenge] day {DailyDayId} has no reward to pay");
        RewardReceived = true;
        ChallengeSucc = true;
        onDailyChallengeRewardReceived?.Invoke();
        return true;
    }

    /// <summary>
    /// True for an empty list as well, since TrueForAll holds when there is nothing to test.
    /// </summary>
    public bool IsEmptyProgress() => DailyChallengeOwnProps.TrueForAll(p => p is null || p.PropNum == 0);

    public void FinishImage()
    {
        // The claimed day's figures are frozen; until then both picture counters rise together.
        if (IsDone)
            return;
        DailytaskPictures += 1;
        FinishedImageNum += 1;
    }

    public void EnterLevel(int levelId)
    {
        // 0 stands for "not entered yet", so only the first non-zero level id is kept.
        if (DailytaskBeginLevel == 0)
            DailytaskBeginLevel = levelId;
    }

    public void FinishLevel(int levelId)
    {
        // Counts finished levels; the id itself is not stored.
        if (!IsDone)
            DailytaskLevel += 1;
    }

    public void EndDailytask(long endTime)
    {
        // Adds the last running stretch, measured from the begin time that ContinueDailytask set.
        // It does not test the flags, so it still counts after the reward is claimed, when
        // PauseDailytask adds nothing. A start at 1000 and a pause at 4000, then a start at 10000
        // and an end at 12000, give 3000 + 2000 = 5000 ms.
        DailytaskEndTime = endTime;
        DailytaskUseTime += endTime - DailytaskBeginTime;
    }

    public void PauseDailytask()
    {
        // A task clock that never started has no time to add (it would add the whole epoch).
        if (RewardReceived || ChallengeSucc || DailytaskBeginTime <= 0)
            return;
        // The begin time is left as it was, so ContinueDailytask must run before the next pause or
        // end, or the same stretch is added twice.
        DailytaskUseTime += RecordClock.UtcNow - DailytaskBeginTime;
    }

    public void ContinueDailytask()
    {
        if (RewardReceived || ChallengeSucc)
            return;
        // Only restarts the clock; time since the previous start is kept only if PauseDailytask
        // has already added it.
        DailytaskBeginTime = RecordClock.UtcNow;
    }

    /// <summary>
    /// Needs both flags, while pausing and continuing stop at either one. TryClaimReward sets and
    /// clears them together.
    /// </summary>
    private bool IsDone => ChallengeSucc && RewardReceived;
}
