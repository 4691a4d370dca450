/*
 * Sells products through an app store and answers each purchase through a callback. InitializeIap
 * passes the product list to Store, which reports back through OnInitialized or
 * OnInitializeFailed. Purchase works only after OnInitialized has supplied the controller, and its
 * outcome arrives in ProcessPurchase or OnPurchaseFailed. The in-progress flag and the single
 * stored handler tie a purchase to its outcome, so both are set before the store is called and
 * cleared before the handler runs.
 */
using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>A product the older store listener sells.</summary>
public sealed record IapItem(string ProductId, ProductType ProductType);

/// <summary>
/// The older store listener, kept beside the purchase controller: one purchase at a time, answered through its own
/// handler. The game buys through <see cref="VrelIAPController"/>.
/// </summary>
public sealed class IAPHelper : MonoSingleton<IAPHelper>, IStoreListener
{
    /// <summary>
    /// Null until the store has started; IsInitialized and Purchase both go by it.
    /// </summary>
    private IStoreController? m_StoreController;
    private IExtensionProvider? m_AppleExtensions;
    private IExtensionProvider? m_TransactionHistoryExtensions;
    private bool m_IsGooglePlayStoreSelected;
    private bool m_PurchaseInProgress;
    /// <summary>
    /// Belongs to the purchase under way and is used once: Answer clears it.
    /// </summary>
    private Action<bool, Product?>? m_PurchaseHandler;
    private Action<bool>? m_InitializationHandler;

    /// <summary>The purchasing service; the desktop's is the simulated store with its purchase sheet.</summary>
    public IAppStore Store { get; set; } = new DesktopStore();

    public bool IsGooglePlayStoreSelected => m_IsGooglePlayStoreSelected;

    public bool IsPurchaseInProgress => m_PurchaseInProgress;

    public bool IsInitialized => m_StoreController is not null;

    public void InitializeIap(List<IapItem>? items, Action<bool>? handler)
    {
        // A null or empty list ends here with a log line; the handler is neither stored nor
        // called.
        if (items is not { Count: > 0 })
        {
            Log.Error("[IAPHelper] no products to initialise the store with");
            return;
        }

        // Stored before the store is started, since the store may answer from inside Initialize.
        m_InitializationHandler = handler;
        m_IsGooglePlayStoreSelected = OperatingSystem.IsAndroid();
        Store.Initialize(this, items.Select(i => new ProductDefinition(i.ProductId, i.ProductType)).ToList());
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(extensions);
        // Set before the initialization handler is called at the end, so that handler can already
        // make a purchase.
        m_StoreController = controller;
        m_AppleExtensions = extensions;
        m_TransactionHistoryExtensions = extensions;
        m_AppleExtensions.RegisterPurchaseDeferredListener(OnDeferred);

        Log.Info("Available items:");
        // Lists only what can be bought now, with texts and prices; the second loop lists all
        // products, including disabled ones.
        foreach (var item in controller.products.all)
        {
            if (!item.availableToPurchase)
                continue;
            var meta = item.metadata;
            Log.Info(string.Join(" - ", meta.localizedTitle, meta.localizedDescription, meta.isoCurrencyCode,
                meta.localizedPrice.ToString(CultureInfo.InvariantCulture), meta.localizedPriceString, item.transactionID, item.receipt));
        }

        var all = new StringBuilder();
        foreach (var item in controller.products.all)
        {
            all.Append(CultureInfo.InvariantCulture, $"id: {item.definition.id}\nstore-specific id: {item.definition.id}\ntype: {item.definition.type}\nenabled: {(item.availableToPurchase ? "enabled" : "disabled")}\n");
        }

        Log.Info(all.ToString());
        m_InitializationHandler?.Invoke(true);
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        Log.Info("Billing failed to initialize!");
        // The reason only selects the log line. It is not passed on: the handler gets false for
        // each of them.
        switch (error)
        {
            case InitializationFailureReason.PurchasingUnavailable:
                Log.Info("Billing disabled!");
                break;
            case InitializationFailureReason.NoProductsAvailable:
                Log.Info("No products available for purchase!");
                break;
            case InitializationFailureReason.AppNotKnown:
                Log.Error("Is your App correctly uploaded on the relevant publisher console?");
                break;
        }

        m_InitializationHandler?.Invoke(false);
    }

    /// <summary>Buys one product; refused (false, null) while another is under way, before the start, or for an unknown id.</summary>
    public void Purchase(string? productID, Action<bool, Product?>? handler)
    {
        // Before the start the null controller gives a null product, so the test below covers an
        // unstarted store and an unknown id alike. A refusal leaves a running purchase and its
        // handler untouched.
        var product = m_StoreController?.products.WithID(productID);
        if (m_PurchaseInProgress || m_StoreController is null || product is null)
        {
            handler?.Invoke(false, null);
            return;
        }

        // Handler and flag are set before InitiatePurchase because the store may answer within
        // that call. Set afterwards, they would overwrite the cleared state, and the flag would
        // block later purchases.
        m_PurchaseHandler = handler;
        m_PurchaseInProgress = true;
        m_StoreController.InitiatePurchase(product.definition.id);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        ArgumentNullException.ThrowIfNull(purchaseEvent);
        var product = purchaseEvent.purchasedProduct;
        Log.Info("Purchase OK: " + product.definition.id);
        Log.Info("Receipt: " + product.receipt);
        // Cleared before Answer, so the handler may start the next purchase straight away. A
        // purchase delivered with no handler waiting is logged and still reported as Complete.
        m_PurchaseInProgress = false;
        Answer(true, product);
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// The product may be null, and the handler then receives false with null, the same pair as a
    /// refusal in Purchase.
    /// </summary>
    public void OnPurchaseFailed(Product? product, PurchaseFailureReason failureReason)
    {
        Log.Info("Purchase failed: " + product?.definition.id);
        Log.Info(failureReason.ToString());

        // The store gives no code or message of its own beyond the reason.
        Log.Info("Store specific error code: " + ((int)failureReason).ToString(CultureInfo.InvariantCulture));
        m_PurchaseInProgress = false;
        Answer(false, product);
    }

    /// <summary>Restores earlier purchases; the desktop store keeps none beyond the unfinished ones it delivers at start.</summary>
    public void RestoreButtonClick() => OnTransactionsRestored(true);

    /// <summary>
    /// Returns to the state before InitializeIap. A waiting purchase or initialization handler is
    /// dropped without being called.
    /// </summary>
    public void Reset()
    {
        m_StoreController = null;
        m_AppleExtensions = null;
        m_TransactionHistoryExtensions = null;
        m_IsGooglePlayStoreSelected = false;
        m_PurchaseInProgress = false;
        m_PurchaseHandler = null;
        m_InitializationHandler = null;
        // DesktopStore keeps the simulated store it once made, so a new one is needed for the next
        // start to build it afresh from the current world and settings.
        Store = new DesktopStore();
    }

    private void Answer(bool success, Product? product)
    {
        // The field is emptied before the call because the handler may call Purchase, which stores
        // a new handler; clearing afterwards would erase that one. With no handler waiting,
        // nothing happens.
        var handler = m_PurchaseHandler;
        m_PurchaseHandler = null;
        handler?.Invoke(success, product);
    }

    private static void OnTransactionsRestored(bool success) => Log.Info("Transactions restored.");

    private static void OnDeferred(Product product) => Log.Info("Purchase deferred: " + product.definition.id);
}
