namespace Spotters.Game.Data.Content;

/// <summary>The kinds of reward; only currencies exist.</summary>
public enum PropType
{
    Currency = 1,
}

/// <summary>A reward parsed from its text "kind:item:amount"; never persisted.</summary>
public sealed class RewardItem
{
    public PropType PropType;

    /// <summary>Within the kind, which item; for currencies the player record's currency (1 = coins).</summary>
    public int RewardId;

    /// <summary>A boxed 32-bit amount for currencies; null for any other kind.</summary>
    public object? RewardAmount;

    /// <summary>The coins this reward pays, 0 when it pays none.</summary>
    public int CoinAmount => PropType == PropType.Currency && RewardId == (int)Store.UserData.Currency.Coins && RewardAmount is int amount ? amount : 0;
}
