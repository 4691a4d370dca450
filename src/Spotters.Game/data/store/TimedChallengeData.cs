/*
 * Runs the daily timed challenge from set-up to payout. InitToday must come first: it picks the
 * day's id, looks up its content and, on a new day, clears the progress and sets the state to
 * Ongoing. PassLevel then records levels and moves the state to Successful once all are passed,
 * after which TryClaimPiggyRankReward pays the pot and sets Claimed. TryClaimPassLevelReward fills
 * that pot level by level. Id, state, progress and set-up time are saved, while the content looked
 * up for today is not.
 */
using Spotters.Engine;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Data.Store;

/// <summary>
/// The state belongs to the saved record, and an unset one reads as NotOpen. The numbers skip 3, so
/// do not step from one state to the next by adding 1.
/// </summary>
public enum TimedChallengeState
{
    NotOpen = 0,
    Ongoing = 1,
    Successful = 2,
    Claimed = 4,
    Fail = 5,
}

/// <summary>Today's timed challenge: which one, its state and its progress. A new one per local day the game starts on.</summary>
public sealed class TimedChallengeData : GsonObject, IGsonRecord<TimedChallengeData>
{
    public const string PassLevelRewardReason = "complete_timed_level";
    public const string PiggyRewardReason = "complete_timed_challenge";

    // The bag key differs from the member name the file carries.
    private const string LastTimedChallengeIdKey = "TimedChallengeTodayId";

    /// <summary>
    /// Assignment goes through the property setters, so filling in the state from a record also
    /// raises onTimedChallengeStateChanged for anyone already subscribed.
    /// </summary>
    private static readonly GsonSchema<TimedChallengeData> s_schema = new GsonSchema<TimedChallengeData>()
        .Int(nameof(LastTimedChallengeId), r => r.LastTimedChallengeId, (r, v) => r.LastTimedChallengeId = v)
        .Add(nameof(TimedChallengeProgressData), GsonCodecs.Record<TimedChallengeProgressData>(), r => r.TimedChallengeProgressData, (r, v) => r.TimedChallengeProgressData = v)
        .Long(nameof(LastShowTimedChallengeOpenedNoticeTime), r => r.LastShowTimedChallengeOpenedNoticeTime, (r, v) => r.LastShowTimedChallengeOpenedNoticeTime = v)
        .Add(nameof(TimedChallengeState), GsonCodecs.Enum<TimedChallengeState>(), r => r.TimedChallengeState, (r, v) => r.TimedChallengeState = v)
        .Long(nameof(LastChallengeLocalTimestamp), r => r.LastChallengeLocalTimestamp, (r, v) => r.LastChallengeLocalTimestamp = v);

    public TimedChallengeData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    /// <summary>Raised by every write of the state, also of the same state.</summary>
    public event Action? onTimedChallengeStateChanged;

    public static GsonSchema<TimedChallengeData> GsonSchema => s_schema;

    public int LastTimedChallengeId { get => GetValueTypeProperty(LastTimedChallengeIdKey, 0); set => SetProperty(LastTimedChallengeIdKey, value); }

    public TimedChallengeProgressData TimedChallengeProgressData { get => GetReferenceProperty<TimedChallengeProgressData>(nameof(TimedChallengeProgressData)); set => SetProperty(nameof(TimedChallengeProgressData), value); }

    public long LastShowTimedChallengeOpenedNoticeTime { get => GetValueTypeProperty(nameof(LastShowTimedChallengeOpenedNoticeTime), 0L); set => SetProperty(nameof(LastShowTimedChallengeOpenedNoticeTime), value); }

    public TimedChallengeState TimedChallengeState
    {
        get => GetValueTypeProperty(nameof(TimedChallengeState), TimedChallengeState.NotOpen);
        set
        {
            SetProperty(nameof(TimedChallengeState), value);
            onTimedChallengeStateChanged?.Invoke();
        }
    }

    /// <summary>Game-local milliseconds of the last set-up.</summary>
    public long LastChallengeLocalTimestamp { get => GetValueTypeProperty(nameof(LastChallengeLocalTimestamp), 0L); set => SetProperty(nameof(LastChallengeLocalTimestamp), value); }

    /// <summary>
    /// Not saved; it stays 1 until InitToday derives it from LastTimedChallengeId.
    /// </summary>
    public int TodayId { get; private set; } = 1;

    /// <summary>Today's challenge; null when the content has none for <see cref="TodayId"/>.</summary>
    public TimedChallengeInfo? TimedChallengeInfo { get; private set; }

    public bool TimedChallengeEnable { get; private set; }

    /// <summary>The same local day keeps today's challenge; any other day (or none yet) starts the next id.</summary>
    public void InitToday()
    {
        var now = RecordClock.LocalNow;
        var last = LastChallengeLocalTimestamp;
        // A stamp of 0 means no challenge was ever set up. The test is for a different day, not a
        // later one, so a clock set back to yesterday also starts a new challenge.
        var isNew = last == 0 || !RecordDays.IsSameDay(last, now);
        if (isNew)
        {
            // With a saved id of 4, the first start on a new day gives 5 and stores it; another
            // start that day takes the branch below and stays at 5.
            TodayId = LastTimedChallengeId + 1;
            LastTimedChallengeId = TodayId;
            TimedChallengeProgressData.Clear();
        }
        else
        {
            TodayId = LastTimedChallengeId;
        }

        // Looked up on the same day too, since neither the info nor the enable flag survives a
        // restart.
        TimedChallengeInfo = DataManager.Instance.GetTimedChallengeInfo(TodayId);
        TimedChallengeEnable = TimedChallengeInfo is not null;
        LastChallengeLocalTimestamp = now;
        // Comes last so that subscribers to the state event find today's info and cleared progress
        // in place. On the same day the saved state stands, so a Claimed challenge does not become
        // claimable again.
        if (isNew)
            TimedChallengeState = TimedChallengeState.Ongoing;
    }

    public bool IsFinishChallenge()
    {
        // Without content, or before InitToday has run, the challenge does not count as finished.
        // An empty level list does, because TrueForAll holds for it.
        if (TimedChallengeInfo?.LevelInfos is not { } levels)
            return false;
        var progress = TimedChallengeProgressData;
        return levels.TrueForAll(l => progress.HasPassed(l.LevelID));
    }

    public void PassLevel(int levelId)
    {
        var progress = TimedChallengeProgressData;
        // Replaying a passed level ends here, so it neither advances CurLevelId nor raises the
        // state event again.
        if (!progress.AddPassLevelId(levelId))
            return;
        // With levels 1, 2 and 3 played in order, CurLevelId goes from 1 to 2 to 3; passing the
        // third sets Successful and leaves it at 3.
        if (IsFinishChallenge())
            TimedChallengeState = TimedChallengeState.Successful;
        else
            progress.CurLevelId += 1;
    }

    /// <summary>
    /// Pays the level's ordinary coins at once and adds its storage coins to the pot. False, paying nothing, when the
    /// content has no coin rewards for the level.
    /// </summary>
    public bool TryClaimPassLevelReward(int levelId, out int passLevelRewardCoinNum, out int piggyRankCoinNum)
    {
        passLevelRewardCoinNum = 0;
        piggyRankCoinNum = 0;
        var row = DataManager.Instance.GetTimedChallengeReward(levelId);
        var ordinary = row is null ? null : RewardUtils.FromRewardId(row.OrdinaryRewardID);
        var storage = row is null ? null : RewardUtils.FromRewardId(row.StorageRewardID);
        // Both rewards are resolved before anything is paid, so a level lacking one of them does
        // not pay the other.
        if (ordinary is null || storage is null)
        {
            Log.Error($"[TimedChallenge] timed level {levelId} has no rewards in the content");
            return false;
        }

        RewardUtils.ClaimReward(ordinary, PassLevelRewardReason);
        passLevelRewardCoinNum = ordinary.CoinAmount;
        piggyRankCoinNum = storage.CoinAmount;
        // The storage coins are not paid here but gathered: levels worth 10, 20 and 30 leave a pot
        // of 60 for TryClaimPiggyRankReward.
        TimedChallengeProgressData.PiggyRankCoinNum += piggyRankCoinNum;
        return true;
    }

    /// <summary>
    /// While the state is Fail the pot cannot be claimed. Pot and passed levels stay in the record
    /// until InitToday clears them on a new day.
    /// </summary>
    public void FailChallenge() => TimedChallengeState = TimedChallengeState.Fail;

    /// <summary>Pays the pot once the challenge is passed; the pot itself is kept.</summary>
    public bool TryClaimPiggyRankReward(out int rewardNum)
    {
        rewardNum = 0;
        var pot = TimedChallengeProgressData.PiggyRankCoinNum;
        // Requiring Successful also blocks a second payout, because the first one leaves the state
        // at Claimed while the pot keeps its amount.
        if (TimedChallengeState != TimedChallengeState.Successful || pot <= 0)
            return false;
        // Returning before the state changes leaves it Successful, so the claim can be tried
        // again.
        if (UserDataAccess.Current is not { } record)
        {
            Log.Error("[TimedChallenge] no player record to pay the pot into");
            return false;
        }

        record.AddCurrency(UserData.Currency.Coins, pot, PiggyRewardReason);
        rewardNum = pot;
        // Set after the payment, so subscribers to the state event run when the coins have already
        // been handed over.
        TimedChallengeState = TimedChallengeState.Claimed;
        return true;
    }

    public void EnterMap() => TimedChallengeProgressData.HasEnterMap = true;
}
