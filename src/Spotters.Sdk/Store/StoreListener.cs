namespace Spotters.Sdk.Store;

/// <summary>Why the store could not start; the names are what the listener is told.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>What the game did with a delivered purchase: done with it, or still to confirm.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>A purchase the store delivers: paid, with its receipt.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}

/// <summary>The store once started: its products, and purchases.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Starts buying a product; the listener hears the end once.</summary>
    void InitiatePurchase(string productId);

    /// <summary>The game is done with a purchase it answered <see cref="PurchaseProcessingResult.Pending"/> to.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>Platform extras of the store.</summary>
public interface IExtensionProvider
{
    /// <summary>Told when a purchase waits for someone's approval; the desktop store never defers one.</summary>
    void RegisterPurchaseDeferredListener(Action<Product> listener);
}

/// <summary>Who hears the store: its start, and the end of each purchase, on the main thread.</summary>
public interface IStoreListener
{
    void OnInitializeFailed(InitializationFailureReason error);

    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent);

    void OnPurchaseFailed(Product? product, PurchaseFailureReason failureReason);

    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
}
