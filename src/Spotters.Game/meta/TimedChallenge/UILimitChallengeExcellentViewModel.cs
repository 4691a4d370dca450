namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>What the timed level's success dialog opens with: the coins paid now and the coins put into the pot.</summary>
public sealed class UILimitChallengeExcellentViewModel
{
    public int OrdinaryRewardCoinNum { get; init; }

    public int StorageRewardCoinNum { get; init; }
}
