namespace Spotters.Sdk.Store;

/// <summary>How the store treats a product once bought; the numbers are the ones the configuration uses.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product the game asks the store to sell.</summary>
public sealed record ProductDefinition(string id, ProductType type);

/// <summary>What the store's catalogue says of a product, in the player's currency.</summary>
public sealed record ProductMetadata(string localizedPriceString, string localizedTitle, string localizedDescription, string isoCurrencyCode, decimal localizedPrice);

/// <summary>
/// One product as the store knows it. A delivered purchase carries its receipt and transaction until the game
/// confirms it.
/// </summary>
public sealed class Product(ProductDefinition definition, ProductMetadata metadata)
{
    public ProductDefinition definition { get; } = definition;

    public ProductMetadata metadata { get; } = metadata;

    /// <summary>False for a listed product the catalogue does not sell.</summary>
    public bool availableToPurchase { get; init; } = true;

    public string? receipt { get; internal set; }

    public string? transactionID { get; internal set; }

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

/// <summary>The products of one initialisation, in the order the game listed them.</summary>
public sealed class ProductCollection(IReadOnlyList<Product> all)
{
    public IReadOnlyList<Product> all { get; } = all;

    /// <summary>The product with that id, or null.</summary>
    public Product? WithID(string? id) => id is null ? null : all.FirstOrDefault(p => string.Equals(p.definition.id, id, StringComparison.Ordinal));
}
