namespace Spotters.Game.Meta.Shop;

/// <summary>The opening data of the coin shop.</summary>
public sealed class UIShopViewModel
{
    /// <summary>Where the shop was opened from, for tracking.</summary>
    public string From = string.Empty;
}
