using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelClient;
using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>
/// The game's only door to the store: builds the catalogue from the configured products, starts the store, starts
/// purchases by product id and hears the store's answers. Every delivered purchase is completed towards the store
/// at once and tracked; its result goes to the one pending caller, or, when the purchase is not that caller's (one
/// left unfinished by an earlier run), to the default handler, so a paid purchase always pays.
/// </summary>
public sealed class VrelIAPController : Singleton<VrelIAPController>, IStoreListener
{
    public const string SUBSCRIPTION_SAVE_STR = "ios_Receipt_subscribe";
    public const string kNonConsumableSaveKey = "VrelIAP_kNonConsumableSaveKey";

    public const string ProductIdEmptyMessage = "ProductId is empty";
    public const string SkuEmptyMessage = "Sku is empty";
    public const string NotInitializedMessage = "Purchase not initialized or not initialized success";
    public const string ProductIdNotExistMessage = "ProductId is not exist";
    public const string PurchasePendingMessage = "Purchase is pending";
    public const string PurchaseFailedMessage = "Purchase Failed";
    public const string ConfigEmptyMessage = "Initialize Fail: UnityIAPConfigModel is empty!";
    public const string NoProductMessage = "Initialize Fail: builder do not have product";

    private IStoreController? m_StoreController;
    private IExtensionProvider? m_ExtensionProvider;
    private List<ProductDefinition>? m_ConfigurationBuilder;
    private IExtensionProvider? m_AppleExtensions;
    private List<VrelUnityIAPConfigModel> m_IAPConfigModelList = [];
    private PurchaseResultHandler? m_PurchaseHandler;
    private string? _pendingProductId;
    private InitializeResultHandler? m_InitializationHandler;
    private bool m_IsInRestore;
    private VrelIAPInitializeStatu m_InitializeStatu;

    public VrelIAPController() => InitializeStatu = VrelIAPInitializeStatu.NoneInitialize;

    /// <summary>Raised at every assignment of the status, also of the same value.</summary>
    public event Action<VrelIAPInitializeStatu>? InitializeStatuUpdateEvent;

    public VrelIAPInitializeStatu InitializeStatu
    {
        get => m_InitializeStatu;
        private set
        {
            m_InitializeStatu = value;
            InitializeStatuUpdateEvent?.Invoke(value);
        }
    }

    /// <summary>Declared for restores, which this platform does not make.</summary>
    public bool IsInRestore => m_IsInRestore;

    public bool IsInitializeSuccess => InitializeStatu == VrelIAPInitializeStatu.InitializeSuccess;

    /// <summary>The purchasing service; the desktop's is the simulated store.</summary>
    public IAppStore Store { get; set; } = new DesktopStore();

    /// <summary>
    /// Pays a delivered purchase that no pending caller asked for (the shop service's grant). Set before the store
    /// starts, since an unfinished purchase is delivered at the start.
    /// </summary>
    public PurchaseResultHandler? DefaultPurchaseHandler { get; set; }

    /// <summary>True while a purchase waits for the store's answer.</summary>
    public bool IsPurchasePending => m_PurchaseHandler is not null;

    /// <summary>The store's products, once it started.</summary>
    public IStoreController? StoreController => m_StoreController;

    public IReadOnlyList<VrelUnityIAPConfigModel> IAPConfigModelList => m_IAPConfigModelList;

    /// <summary>Starts (or starts over) with <paramref name="configs"/>; <paramref name="handler"/> hears how it ended.</summary>
    public void StartInitialization(List<VrelUnityIAPConfigModel>? configs, InitializeResultHandler? handler)
    {
        m_IAPConfigModelList = configs ?? [];
        m_InitializationHandler = handler;
        m_StoreController = null;
        m_ExtensionProvider = null;
        InitializeStatu = VrelIAPInitializeStatu.IsInitializing;
        ConfigProductInfo();
        Initialize();
    }

    /// <summary>Starts a purchase and returns at once; the handler is called once on the main thread.</summary>
    public void PurchaseWithProductId(string? productId, PurchaseResultHandler? handler)
    {
        if (string.IsNullOrEmpty(productId))
        {
            Refuse(handler, VrelIAPPurchaseErrorCode.ProductIDIsEmpty, ProductIdEmptyMessage);
            return;
        }

        if (!IsInitializeSuccess || m_StoreController is not { } store)
        {
            Refuse(handler, NotInitializedCode(), NotInitializedMessage);
            return;
        }

        if (store.products.WithID(productId) is null)
        {
            Refuse(handler, VrelIAPPurchaseErrorCode.ProductIDNotExist, ProductIdNotExistMessage);
            return;
        }

        // One purchase at a time: a second caller would otherwise take the first one's answer (and its coins).
        if (m_PurchaseHandler is not null)
        {
            Refuse(handler, VrelIAPPurchaseErrorCode.ExistingPurchasePending, PurchasePendingMessage);
            return;
        }

        m_PurchaseHandler = handler ?? (static (_, _) => { });
        _pendingProductId = productId;
        store.InitiatePurchase(productId);
    }

    public void PurchaseWithSKU(string? sku, PurchaseResultHandler? handler)
    {
        if (string.IsNullOrEmpty(sku))
        {
            Refuse(handler, VrelIAPPurchaseErrorCode.SKUIsEmpty, SkuEmptyMessage);
            return;
        }

        PurchaseWithProductId(GetProductId(sku), handler);
    }

    /// <summary>The product id of the first configured entry with this SKU, else "".</summary>
    public string GetProductId(string? sku) =>
        m_IAPConfigModelList.FirstOrDefault(m => string.Equals(m.SKU, sku, StringComparison.Ordinal))?.ProductID ?? string.Empty;

    public Product? GetProductWithProductId(string? productId) =>
        IsInitializeSuccess && !string.IsNullOrEmpty(productId) ? m_StoreController?.products.WithID(productId) : null;

    public Product? GetProductWithSKU(string? sku) =>
        IsInitializeSuccess && !string.IsNullOrEmpty(sku) ? m_StoreController?.products.WithID(GetProductId(sku)) : null;

    /// <summary>Nothing is restored on this platform; the answer says whether the store is up.</summary>
    public void RestorePurchases(RestoreResultHandler? handler)
    {
        m_IsInRestore = false;
        if (IsInitializeSuccess)
            handler?.Invoke(true, null);
        else
            handler?.Invoke(false, NotInitializedMessage);
    }

    public bool IsSubscriptionActive(string? productId)
    {
        if (!IsInitializeSuccess || m_StoreController is not { } store)
            return false;
        return store.products.all.Any(p => p.hasReceipt
            && (string.IsNullOrEmpty(productId) || string.Equals(p.definition.id, productId, StringComparison.Ordinal))
            && string.Equals(new GooglePurchaseData(p.receipt).json.autoRenewing, "true", StringComparison.Ordinal));
    }

    public bool IsNonConsumableProductOwned(string? productId)
    {
        if (!IsInitializeSuccess || string.IsNullOrEmpty(productId) || m_StoreController is not { } store)
            return false;
        return store.products.all.Any(p => p.definition.type == ProductType.NonConsumable && p.hasReceipt
            && string.Equals(p.definition.id, productId, StringComparison.Ordinal)
            && string.Equals(new GooglePurchaseData(p.receipt).json.productId, productId, StringComparison.Ordinal));
    }

    // ---- The store's listener, in the order the store declares it.
    public void OnInitializeFailed(InitializationFailureReason error)
    {
        InitializeStatu = VrelIAPInitializeStatu.InitializeFail;
        m_InitializationHandler?.Invoke(VrelIAPInitializeStatu.InitializeFail, error.ToString());
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        ArgumentNullException.ThrowIfNull(purchaseEvent);
        var result = IsInitializeSuccess
            ? VrelIAPPurchaseResult.OKResult()
            : VrelIAPPurchaseResult.Fail(NotInitializedCode(), NotInitializedMessage);
        HandlePurchaseResult(result, purchaseEvent.purchasedProduct, delivered: true);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product? product, PurchaseFailureReason failureReason)
    {
        var code = (int)failureReason is >= 0 and < 7 ? (VrelIAPPurchaseErrorCode)(int)failureReason : VrelIAPPurchaseErrorCode.Unknown;
        HandlePurchaseResult(VrelIAPPurchaseResult.Fail(code, PurchaseFailedMessage), product, delivered: false);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        m_StoreController = controller;
        m_ExtensionProvider = extensions;
        InitializeStatu = VrelIAPInitializeStatu.InitializeSuccess;
        m_AppleExtensions = extensions;
        m_AppleExtensions.RegisterPurchaseDeferredListener(OnDeferred);
        m_InitializationHandler?.Invoke(VrelIAPInitializeStatu.InitializeSuccess, null);
    }

    /// <summary>A new run starts with purchases not initialised and the desktop store.</summary>
    public void Reset()
    {
        InitializeStatu = VrelIAPInitializeStatu.NoneInitialize;
        Store = new DesktopStore();
        m_StoreController = null;
        m_ExtensionProvider = null;
        m_AppleExtensions = null;
        m_ConfigurationBuilder = null;
        m_IAPConfigModelList = [];
        m_PurchaseHandler = null;
        _pendingProductId = null;
        m_InitializationHandler = null;
        m_IsInRestore = false;
        DefaultPurchaseHandler = null;
    }

    private void ConfigProductInfo()
    {
        m_ConfigurationBuilder = [];
        if (m_IAPConfigModelList.Count == 0)
        {
            InitializeStatu = VrelIAPInitializeStatu.InitializeFail;
            m_InitializationHandler?.Invoke(VrelIAPInitializeStatu.InitializeFail, ConfigEmptyMessage);
            return;
        }

        foreach (var model in m_IAPConfigModelList)
        {
            if (string.IsNullOrEmpty(model.ProductID) || m_ConfigurationBuilder.Any(d => string.Equals(d.id, model.ProductID, StringComparison.Ordinal)))
                continue;
            m_ConfigurationBuilder.Add(new ProductDefinition(model.ProductID, (ProductType)(int)model.IAPType));
        }
    }

    private void Initialize()
    {
        if (m_ConfigurationBuilder is { Count: > 0 } products)
        {
            Store.Initialize(this, products);
            return;
        }

        InitializeStatu = VrelIAPInitializeStatu.InitializeFail;
        m_InitializationHandler?.Invoke(VrelIAPInitializeStatu.InitializeFail, NoProductMessage);
    }

    private void HandlePurchaseResult(VrelIAPPurchaseResult result, Product? product, bool delivered)
    {
        // A delivery of another product than the one asked for (an earlier run's) leaves the caller waiting.
        var forPending = m_PurchaseHandler is not null
            && (!delivered || product is null || string.Equals(product.definition.id, _pendingProductId, StringComparison.Ordinal));
        var paysThroughDefault = delivered && product is not null && (!forPending || !result.Result);
        if (product is not null && (result.Result || paysThroughDefault))
            TrackIap(product);

        if (forPending)
        {
            var handler = m_PurchaseHandler!;
            m_PurchaseHandler = null;
            _pendingProductId = null;
            Call(handler, result, product);
        }

        // The store took the money and is told the purchase is complete: it must pay here, or nowhere.
        if (!paysThroughDefault)
            return;
        if (DefaultPurchaseHandler is { } fallback)
            Call(fallback, VrelIAPPurchaseResult.OKResult(), product);
        else
            Log.Error($"[VrelIAPController] a paid purchase of {product!.definition.id} ({product.transactionID}) has no one to pay it");
    }

    private static void TrackIap(Product product)
    {
        var kind = product.definition.type == ProductType.Subscription ? QovMonetizationEventEnum.subscription : QovMonetizationEventEnum.iap;
        var meta = product.metadata;
        QovEventTracker.Instance.OnlyMonetizationIAPCall_TrackIAPEvent(kind, product.definition.id, meta.localizedTitle, (double)meta.localizedPrice, meta.isoCurrencyCode, product.receipt);
    }

    // A caller that fails (a closed screen) must not undo the delivery: the store is still told the purchase is complete.
    private static void Call(PurchaseResultHandler handler, VrelIAPPurchaseResult result, Product? product)
    {
        try
        {
            handler(result, product);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[VrelIAPController] purchase handler");
        }
    }

    private VrelIAPPurchaseErrorCode NotInitializedCode() => InitializeStatu switch
    {
        VrelIAPInitializeStatu.NoneInitialize => VrelIAPPurchaseErrorCode.IAPNotInitialize,
        VrelIAPInitializeStatu.IsInitializing => VrelIAPPurchaseErrorCode.IAPIsInitializing,
        VrelIAPInitializeStatu.InitializeFail => VrelIAPPurchaseErrorCode.IAPInitializeFail,
        _ => VrelIAPPurchaseErrorCode.Unknown,
    };

    // "At once" still means on the main thread: callers on a worker get the answer with the next frame.
    private static void Refuse(PurchaseResultHandler? handler, VrelIAPPurchaseErrorCode code, string message)
    {
        if (handler is not null)
            World.Current.Dispatcher.RunOrPost(() => handler(VrelIAPPurchaseResult.Fail(code, message), null));
    }

    private static void OnDeferred(Product product)
    {
    }

    /// <summary>A store receipt read in three steps: the receipt's Payload, the payload's json and signature, the json.</summary>
    public sealed class GooglePurchaseData
    {
        private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

        public string inAppPurchaseData = string.Empty;
        public string inAppDataSignature = string.Empty;
        public GooglePurchaseJson json = new();

        public GooglePurchaseData(string? receipt)
        {
            if (string.IsNullOrEmpty(receipt))
                return;
            try
            {
                using var envelope = JsonDocument.Parse(receipt);
                if (!envelope.RootElement.TryGetProperty("Payload", out var payloadText) || payloadText.ValueKind != JsonValueKind.String)
                    return;
                using var payload = JsonDocument.Parse(payloadText.GetString()!);
                var data = Text(payload.RootElement, "json");
                var signature = Text(payload.RootElement, "signature");
                var parsed = JsonSerializer.Deserialize<GooglePurchaseJson>(data, s_options);
                (inAppPurchaseData, inAppDataSignature, json) = (data, signature, parsed ?? new());
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // An unreadable receipt leaves the members empty.
            }
        }

        private static string Text(JsonElement element, string name) =>
            element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
    }

    public sealed class GooglePurchaseJson
    {
        public string? autoRenewing;
        public string? orderId;
        public string? packageName;
        public string? productId;
        public string? purchaseTime;
        public string? purchaseState;
        public string? developerPayload;
        public string? purchaseToken;
    }
}
