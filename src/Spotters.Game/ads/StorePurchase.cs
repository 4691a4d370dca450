using Spotters.Game.Tracker;
using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>A delivered purchase as the purchase log reads it, taken when it was delivered (the store's product
/// carries the next purchase's receipt once that one comes).</summary>
public sealed record StorePurchase(string StoreProductId, string TransactionId, string LocalizedPriceString, string Receipt) : IPurchasedProduct;

public static class StorePurchaseExtensions
{
    public static StorePurchase ForTracking(this Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return new(product.definition.id, product.transactionID ?? string.Empty, product.metadata.localizedPriceString, product.receipt ?? string.Empty);
    }
}
