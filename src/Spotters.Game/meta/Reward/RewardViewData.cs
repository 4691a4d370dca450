using Spotters.Game.Meta.LeaderBoard;

namespace Spotters.Game.Meta.Reward;

public enum RewardType
{
    LeaderBoard = 0,
    LevelUp = 1,
}

/// <summary>What the reward dialog opens with: a season reward or a player level-up, and the coin offset its claim clears.</summary>
public sealed class RewardViewData
{
    /// <summary>A season reward, with the score, rank and coins the entry holds now.</summary>
    public RewardViewData(LeaderBoardPlayerData leaderBoardPlayerData, int rewardCoinOffsetId)
    {
        ArgumentNullException.ThrowIfNull(leaderBoardPlayerData);
        RewardType = RewardType.LeaderBoard;
        LeaderBoardPlayerData = leaderBoardPlayerData;
        PlayerScore = leaderBoardPlayerData.PlayerScore;
        PlayerRank = LeaderBoardService.Instance.RankOf(leaderBoardPlayerData);
        PlayerRewardCoinNum = leaderBoardPlayerData.RewardCoinNum;
        RewardCoinOffsetId = rewardCoinOffsetId;
    }

    /// <summary>A level-up reward.</summary>
    public RewardViewData(int playerLevel, int playerRewardCoinNum, int rewardCoinOffsetId)
    {
        RewardType = RewardType.LevelUp;
        PlayerLevel = playerLevel;
        PlayerRewardCoinNum = playerRewardCoinNum;
        RewardCoinOffsetId = rewardCoinOffsetId;
    }

    public RewardType RewardType { get; }

    public int PlayerScore { get; init; }

    public int PlayerRank { get; init; }

    public int PlayerRewardCoinNum { get; }

    public int RewardCoinOffsetId { get; }

    public int PlayerLevel { get; }

    public LeaderBoardPlayerData? LeaderBoardPlayerData { get; init; }
}
