using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>
/// One leaderboard season, kept in the file "local_leader_board": the 2000 entries in rank order, the reward tiers
/// the season started with, and its times as UTC clock values.
/// </summary>
public sealed class LeaderBoardData : GsonObject, IGsonRecord<LeaderBoardData>
{
    private static readonly GsonSchema<LeaderBoardData> s_schema = new GsonSchema<LeaderBoardData>()
        .Long(nameof(LastStoreTimestamp), r => r.LastStoreTimestamp, (r, v) => r.LastStoreTimestamp = v)
        .Add(nameof(LeaderBoardPlayerDatas), GsonCodecs.List(GsonCodecs.Record<LeaderBoardPlayerData>()), r => r.LeaderBoardPlayerDatas, (r, v) => r.LeaderBoardPlayerDatas = v)
        .DateTime(nameof(LastActiveTime), r => r.LastActiveTime, (r, v) => r.LastActiveTime = v)
        .DateTime(nameof(BeginTime), r => r.BeginTime, (r, v) => r.BeginTime = v)
        .DateTime(nameof(EndTime), r => r.EndTime, (r, v) => r.EndTime = v)
        .Add(nameof(Rewards), GsonCodecs.List(GsonCodecs.Record<LeaderBoardReward>()), r => r.Rewards, (r, v) => r.Rewards = v)
        .Add(nameof(LeaderBoardState), GsonCodecs.Enum<LeaderBoardState>(), r => r.LeaderBoardState, (r, v) => r.LeaderBoardState = v);

    private DateTime _beginTime = DateTime.MinValue;
    private DateTime _endTime = DateTime.MinValue;
    private LeaderBoardPlayerData? _self;
    private List<LeaderBoardPlayerData>? _rewarded;

    public LeaderBoardData()
        : base(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD)
    {
    }

    public static GsonSchema<LeaderBoardData> GsonSchema => s_schema;

    /// <summary>UTC ms of the last save; nothing reads it.</summary>
    public long LastStoreTimestamp { get => GetValueTypeProperty(nameof(LastStoreTimestamp), 0L); set => SetProperty(nameof(LastStoreTimestamp), value); }

    /// <summary>The entries; after every ranking in rank order (entry k has rank k + 1).</summary>
    public List<LeaderBoardPlayerData> LeaderBoardPlayerDatas
    {
        get => GetReferenceProperty<List<LeaderBoardPlayerData>>(nameof(LeaderBoardPlayerDatas));
        set
        {
            SetProperty(nameof(LeaderBoardPlayerDatas), value);
            _self = null;
        }
    }

    /// <summary>When the game was last paused in this season; the robots' offline catch-up starts here.</summary>
    public DateTime LastActiveTime { get => GetValueTypeProperty(nameof(LastActiveTime), DateTime.MinValue); set => SetProperty(nameof(LastActiveTime), value); }

    public DateTime BeginTime
    {
        get
        {
            if (_beginTime == DateTime.MinValue)
                _beginTime = GetValueTypeProperty(nameof(BeginTime), DateTime.MinValue);
            return _beginTime;
        }

        set
        {
            SetProperty(nameof(BeginTime), value);
            _beginTime = value;
        }
    }

    public DateTime EndTime
    {
        get
        {
            if (_endTime == DateTime.MinValue)
                _endTime = GetValueTypeProperty(nameof(EndTime), DateTime.MinValue);
            return _endTime;
        }

        set
        {
            SetProperty(nameof(EndTime), value);
            _endTime = value;
        }
    }

    /// <summary>The season's reward tiers in table order.</summary>
    public List<LeaderBoardReward> Rewards { get => GetReferenceProperty<List<LeaderBoardReward>>(nameof(Rewards)); set => SetProperty(nameof(Rewards), value); }

    public LeaderBoardState LeaderBoardState { get => GetValueTypeProperty(nameof(LeaderBoardState), LeaderBoardState.None); set => SetProperty(nameof(LeaderBoardState), value); }

    /// <summary>The player's entry, kept once found; looked up again while there is none.</summary>
    public LeaderBoardPlayerData? SelfLeaderBoardPlayerData => _self ??= GetSelfPlayerLeaderBoardData();

    /// <summary>True while the device's UTC clock is inside the season.</summary>
    public bool CurLeaderBoardOpenState
    {
        get
        {
            var now = TimeUtils.UtcNow;
            return BeginTime <= now && now < EndTime;
        }
    }

    /// <summary>The first entry with id 0, looked up anew.</summary>
    public LeaderBoardPlayerData? GetSelfPlayerLeaderBoardData()
    {
        foreach (var entry in LeaderBoardPlayerDatas)
        {
            if (entry.IsSelfPlayer)
                return entry;
        }

        return null;
    }

    /// <summary>The first entry in list order with that rank.</summary>
    public LeaderBoardPlayerData? GetLeaderBoardPlayerData(int rank)
    {
        foreach (var entry in LeaderBoardPlayerDatas)
        {
            if (entry.Rank == rank)
                return entry;
        }

        return null;
    }

    /// <summary>The entries of ranks 1, 2 and 3 (null where none has that rank).</summary>
    public LeaderBoardPlayerData?[] GetTopThreeLeaderBoardPlayerData()
    {
        var top = new LeaderBoardPlayerData?[3];
        var found = 0;
        foreach (var entry in LeaderBoardPlayerDatas)
        {
            if (entry.Rank is >= 1 and <= 3 && top[entry.Rank - 1] is null)
            {
                top[entry.Rank - 1] = entry;
                if (++found == 3)
                    break;
            }
        }

        return top;
    }

    /// <summary>The first tier in table order that holds the rank.</summary>
    public LeaderBoardReward? GetLeaderBoardReward(int rank)
    {
        foreach (var tier in Rewards)
        {
            if (tier.Holds(rank))
                return tier;
        }

        return null;
    }

    /// <summary>The rewarded entries in list order; built on the first call of either form and kept.</summary>
    public List<LeaderBoardPlayerData> GetLeaderBoardPlayerDataWithReward() => GetLeaderBoardPlayerDataWithReward(int.MinValue);

    /// <summary>The rewarded entries from <paramref name="beginRank"/> on, in list order; built on the first call of
    /// either form and kept, so later calls answer that same list.</summary>
    public List<LeaderBoardPlayerData> GetLeaderBoardPlayerDataWithReward(int beginRank)
    {
        if (_rewarded is not null)
            return _rewarded;
        _rewarded = [];
        foreach (var entry in LeaderBoardPlayerDatas)
        {
            if (entry.RewardCoinNum > 0 && entry.Rank >= beginRank)
                _rewarded.Add(entry);
        }

        return _rewarded;
    }

    /// <summary>A copy of the persisted members for a save, taken on the main thread, into <paramref name="target"/>
    /// when given (a copy no write holds any more); the worker writes it.</summary>
    public LeaderBoardData SnapshotInto(LeaderBoardData? target)
    {
        target ??= new LeaderBoardData();
        var entries = LeaderBoardPlayerDatas;
        var copies = target.LeaderBoardPlayerDatas;
        while (copies.Count > entries.Count)
            copies.RemoveAt(copies.Count - 1);
        for (var i = 0; i < entries.Count; i++)
        {
            if (i < copies.Count)
                entries[i].CopyInto(copies[i]);
            else
                copies.Add(entries[i].CopyInto(new LeaderBoardPlayerData()));
        }

        // The copy's own tiers are refilled, not made anew: the minute's save makes no garbage.
        var tiers = target.Rewards;
        var rewards = Rewards;
        while (tiers.Count > rewards.Count)
            tiers.RemoveAt(tiers.Count - 1);
        for (var i = 0; i < rewards.Count; i++)
        {
            var tier = rewards[i];
            if (i == tiers.Count)
                tiers.Add(new LeaderBoardReward());
            var copy = tiers[i];
            copy.RankRangeBegin = tier.RankRangeBegin;
            copy.RankRangeEnd = tier.RankRangeEnd;
            copy.RewardCoinNum = tier.RewardCoinNum;
        }
        target.LastStoreTimestamp = LastStoreTimestamp;
        target.LastActiveTime = LastActiveTime;
        target.BeginTime = BeginTime;
        target.EndTime = EndTime;
        target.LeaderBoardState = LeaderBoardState;
        return target;
    }
}
