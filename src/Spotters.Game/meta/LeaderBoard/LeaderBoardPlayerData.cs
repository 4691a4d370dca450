using Spotters.Game.Data.Store;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>One entry of the leaderboard: the player is entry 0, the simulated opponents 1 to 1999.</summary>
public sealed class LeaderBoardPlayerData : GsonObject, IGsonRecord<LeaderBoardPlayerData>
{
    private static readonly GsonSchema<LeaderBoardPlayerData> s_schema = new GsonSchema<LeaderBoardPlayerData>()
        .Int(nameof(ID), r => r.ID, (r, v) => r.ID = v)
        .Int(nameof(PlayerScore), r => r.PlayerScore, (r, v) => r.PlayerScore = v)
        .Int(nameof(RewardCoinNum), r => r.RewardCoinNum, (r, v) => r.RewardCoinNum = v);

    public LeaderBoardPlayerData()
        : base(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD)
    {
    }

    public static GsonSchema<LeaderBoardPlayerData> GsonSchema => s_schema;

    public int ID { get => GetValueTypeProperty(nameof(ID), 0); set => SetProperty(nameof(ID), value); }

    public int PlayerScore { get => GetValueTypeProperty(nameof(PlayerScore), 0); set => SetProperty(nameof(PlayerScore), value); }

    /// <summary>Coins won at the season's end; 0 before the settlement.</summary>
    public int RewardCoinNum { get => GetValueTypeProperty(nameof(RewardCoinNum), 0); set => SetProperty(nameof(RewardCoinNum), value); }

    public bool IsSelfPlayer => ID == 0;

    public bool IsGetLeaderBoardReward => RewardCoinNum > 0;
}
