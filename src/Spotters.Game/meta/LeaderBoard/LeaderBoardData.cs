using Spotters.Game.Data.Store;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>One leaderboard season, kept in the file "local_leader_board".</summary>
public sealed class LeaderBoardData : GsonObject, IGsonRecord<LeaderBoardData>
{
    private static readonly GsonSchema<LeaderBoardData> s_schema = new GsonSchema<LeaderBoardData>()
        .Add(nameof(LeaderBoardState), GsonCodecs.Enum<LeaderBoardState>(), r => r.LeaderBoardState, (r, v) => r.LeaderBoardState = v)
        .Long(nameof(BeginTime), r => r.BeginTime, (r, v) => r.BeginTime = v)
        .Long(nameof(EndTime), r => r.EndTime, (r, v) => r.EndTime = v)
        .Add(nameof(PlayerDatas), GsonCodecs.List(GsonCodecs.Record<LeaderBoardPlayerData>()), r => r.PlayerDatas, (r, v) => r.PlayerDatas = v);

    public LeaderBoardData()
        : base(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD)
    {
    }

    public static GsonSchema<LeaderBoardData> GsonSchema => s_schema;

    public LeaderBoardState LeaderBoardState { get => GetValueTypeProperty(nameof(LeaderBoardState), LeaderBoardState.None); set => SetProperty(nameof(LeaderBoardState), value); }

    /// <summary>UTC milliseconds of the season's start.</summary>
    public long BeginTime { get => GetValueTypeProperty(nameof(BeginTime), 0L); set => SetProperty(nameof(BeginTime), value); }

    /// <summary>UTC milliseconds of the season's end.</summary>
    public long EndTime { get => GetValueTypeProperty(nameof(EndTime), 0L); set => SetProperty(nameof(EndTime), value); }

    public List<LeaderBoardPlayerData> PlayerDatas { get => GetReferenceProperty<List<LeaderBoardPlayerData>>(nameof(PlayerDatas)); set => SetProperty(nameof(PlayerDatas), value); }

    public LeaderBoardPlayerData? SelfLeaderBoardPlayerData => PlayerDatas.Find(p => p.IsSelfPlayer);
}
