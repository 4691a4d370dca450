using Spotters.Game.Data.Store;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>One reward tier of a season: ranks <see cref="RankRangeBegin"/> to <see cref="RankRangeEnd"/>, both
/// included, win <see cref="RewardCoinNum"/> coins.</summary>
public sealed class LeaderBoardReward : IGsonRecord<LeaderBoardReward>
{
    private static readonly GsonSchema<LeaderBoardReward> s_schema = new GsonSchema<LeaderBoardReward>()
        .Int(nameof(RankRangeBegin), r => r.RankRangeBegin, (r, v) => r.RankRangeBegin = v)
        .Int(nameof(RankRangeEnd), r => r.RankRangeEnd, (r, v) => r.RankRangeEnd = v)
        .Int(nameof(RewardCoinNum), r => r.RewardCoinNum, (r, v) => r.RewardCoinNum = v);

    public int RankRangeBegin;
    public int RankRangeEnd;
    public int RewardCoinNum;

    public static GsonSchema<LeaderBoardReward> GsonSchema => s_schema;

    public bool Holds(int rank) => RankRangeBegin <= rank && rank <= RankRangeEnd;
}
