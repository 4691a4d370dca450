namespace Spotters.Game.UI.Loot;

/// <summary>What a reward is, handed to its loot kind and item displays.</summary>
public abstract class BaseLootContextData
{
}

/// <summary>A number of one product (coins, for example).</summary>
public sealed class ProductLootContextData : BaseLootContextData
{
    public int ProductNum;
    public int ProductId;
}
