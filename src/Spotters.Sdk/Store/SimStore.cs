using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Sdk.Store;

/// <summary>A paid purchase the game has not yet confirmed; the store keeps it on the device until it has.</summary>
public sealed record UnfinishedPurchase(string ProductId, string OrderId, string Receipt);

/// <summary>
/// The desktop's store. It starts on the next frame with the listed products its catalogue sells; a purchase shows
/// the sheet (or answers by itself, as the settings say) and ends a moment after Buy with a delivery or a failure.
/// A paid purchase is written to the device before it is delivered and stays there until the game confirms it, so
/// one the game never heard of (the app died) is delivered again at the next start. No money moves anywhere.
/// </summary>
public sealed class SimStore : IStoreController, IExtensionProvider, IPlatformLayer
{
    public const string UnfinishedKey = "sim_store_unfinished";
    public const string LastOrderKey = "sim_store_last_order";

    private readonly World _world;
    private readonly string _packageName;
    private readonly List<(double Due, Action Run)> _timers = [];
    private IStoreListener? _listener;
    private ProductCollection _products = new([]);
    private Product? _inFlight;
    private PurchaseSheet? _sheet;
    private int _generation;

    public SimStore(World world, SimStoreSettings settings, string packageName)
    {
        _world = world;
        _packageName = packageName;
        Settings = settings;
        world.AddPlatformLayer(this);
    }

    /// <summary>The knobs in force; a test or the debug console may change them while the game runs.</summary>
    public SimStoreSettings Settings { get; }

    public ProductCollection products => _products;

    public bool IsInitialized { get; private set; }

    /// <summary>The sheet on screen, while a purchase waits for the player.</summary>
    public PurchaseSheet? Sheet => _sheet.Alive() ? _sheet : null;

    /// <summary>The paid purchases not yet confirmed, oldest first.</summary>
    public IReadOnlyList<UnfinishedPurchase> Unfinished => ReadUnfinished();

    public bool CoversApp => false;

    /// <summary>Starts the store for <paramref name="definitions"/>; the listener hears on the next frame.</summary>
    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
        IsInitialized = false;
        _inFlight = null;
        var generation = ++_generation;
        _world.Dispatcher.Post(() =>
        {
            if (generation != _generation)
                return;
            if (Settings.InitFailure is { } reason)
            {
                listener.OnInitializeFailed(reason);
                return;
            }

            if (string.IsNullOrEmpty(Settings.StoreSecret))
            {
                Log.Warning("[SimStore] no store secret in the settings (backend.store_secret); purchases are unavailable");
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                return;
            }

            _products = Catalogue(definitions);
            if (!_products.all.Any(p => p.availableToPurchase))
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }

            IsInitialized = true;
            listener.OnInitialized(this, this);

            // What an earlier run paid for and never confirmed comes now, as a store delivers it at start.
            foreach (var purchase in ReadUnfinished())
                Deliver(purchase);
        });
    }

    public void InitiatePurchase(string productId)
    {
        var product = _products.WithID(productId);
        if (!IsInitialized)
            FailLater(product, PurchaseFailureReason.PurchasingUnavailable, 0);
        else if (product is null || !product.availableToPurchase)
            FailLater(product, PurchaseFailureReason.ProductUnavailable, 0);
        else if (_inFlight is not null || ReadUnfinished().Any(p => string.Equals(p.ProductId, productId, StringComparison.Ordinal)))
            FailLater(product, PurchaseFailureReason.ExistingPurchasePending, 0);
        else
            Ask(product);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.transactionID is { } order)
            Confirm(order);
    }

    public void RegisterPurchaseDeferredListener(Action<Product> listener)
    {
        // The desktop store never defers a purchase.
    }

    public void Tick(World world)
    {
        // Every frame: no closure, no allocation while nothing is due.
        if (_timers.Count == 0)
            return;
        var now = world.Time.RealtimeSinceStartup;
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due > now)
                continue;

            // The answers run with the game's part of the frame, as every callback of the platform does.
            world.Dispatcher.Post(_timers[i].Run);
            _timers.RemoveAt(i--);
        }
    }

    public void Render(World world, IRenderer renderer)
    {
    }

    private void Ask(Product product)
    {
        _inFlight = product;
        switch (Settings.Sheet)
        {
            case SimStoreSheet.Buy:
                Pay(product);
                return;
            case SimStoreSheet.Cancel:
                _inFlight = null;
                FailLater(product, PurchaseFailureReason.UserCancelled, 0);
                return;
        }

        _sheet = PurchaseSheet.Show(product.metadata.localizedTitle, product.metadata.localizedPriceString, buy =>
        {
            _sheet = null;
            if (buy)
            {
                Pay(product);
                return;
            }

            _inFlight = null;
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
        });
    }

    private void Pay(Product product)
    {
        var seconds = Settings.ProcessingSeconds;
        switch (Settings.Payment)
        {
            case SimStorePayment.Declined:
                FailLater(product, PurchaseFailureReason.PaymentDeclined, seconds, clearsInFlight: true);
                return;
            case SimStorePayment.Duplicate:
                FailLater(product, PurchaseFailureReason.DuplicateTransaction, seconds, clearsInFlight: true);
                return;
        }

        var prefs = _world.Preferences;
        var last = prefs?.GetString(LastOrderKey) ?? string.Empty;
        var order = Settings.Payment == SimStorePayment.Replay && last.Length > 0 ? last : Guid.NewGuid().ToString();
        var receipt = StoreReceipt.Build(Settings.StoreSecret, _packageName, product.definition.id, order, new DateTimeOffset(_world.Time.UtcNow).ToUnixTimeMilliseconds());
        var purchase = new UnfinishedPurchase(product.definition.id, order, receipt);

        // Paid: on the device before anything else, so a run that dies now still gets it at the next start.
        var list = ReadUnfinished().Where(p => !string.Equals(p.OrderId, order, StringComparison.Ordinal)).Append(purchase).ToList();
        WriteUnfinished(list);
        if (prefs is not null)
        {
            prefs.SetString(LastOrderKey, order);
            prefs.Save();
        }

        if (Settings.Payment == SimStorePayment.Unfinished)
            return;
        var generation = _generation;
        After(seconds, () =>
        {
            if (generation == _generation)
                Deliver(purchase);
        });
    }

    private void Deliver(UnfinishedPurchase purchase)
    {
        if (_listener is not { } listener || _products.WithID(purchase.ProductId) is not { } product)
            return;
        if (ReferenceEquals(_inFlight, product))
            _inFlight = null;
        product.receipt = purchase.Receipt;
        product.transactionID = purchase.OrderId;
        if (listener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Complete)
            Confirm(purchase.OrderId);
    }

    private void Confirm(string order)
    {
        var list = ReadUnfinished();
        if (list.RemoveAll(p => string.Equals(p.OrderId, order, StringComparison.Ordinal)) == 0)
            return;
        WriteUnfinished(list);
        _world.Preferences?.Save();
    }

    private void FailLater(Product? product, PurchaseFailureReason reason, double seconds, bool clearsInFlight = false)
    {
        var listener = _listener;
        After(seconds, () =>
        {
            if (clearsInFlight && ReferenceEquals(_inFlight, product))
                _inFlight = null;
            listener?.OnPurchaseFailed(product, reason);
        });
    }

    // Answers come on a later frame, never inside the call that asked, as a real store's do.
    private void After(double seconds, Action run)
    {
        if (seconds <= 0)
            _world.Dispatcher.Post(run);
        else
            _timers.Add((_world.Time.RealtimeSinceStartup + seconds, run));
    }

    private ProductCollection Catalogue(IReadOnlyList<ProductDefinition> definitions)
    {
        var list = new List<Product>();
        foreach (var definition in definitions)
        {
            if (string.IsNullOrEmpty(definition.id) || list.Any(p => string.Equals(p.definition.id, definition.id, StringComparison.Ordinal)))
                continue;
            list.Add(Settings.Catalogue.TryGetValue(definition.id, out var item)
                ? new Product(definition, new ProductMetadata(item.PriceText, item.Title, item.Title, item.Currency, item.Price))
                : new Product(definition, new ProductMetadata(string.Empty, string.Empty, string.Empty, string.Empty, 0m)) { availableToPurchase = false });
        }

        return new ProductCollection(list);
    }

    private List<UnfinishedPurchase> ReadUnfinished()
    {
        var text = _world.Preferences?.GetString(UnfinishedKey) ?? string.Empty;
        if (text.Length == 0)
            return [];
        try
        {
            return JsonSerializer.Deserialize<List<UnfinishedPurchase>>(text) ?? [];
        }
        catch (JsonException e)
        {
            Log.Warning($"[SimStore] the unfinished purchases are unreadable ({e.Message}); they are ignored");
            return [];
        }
    }

    private void WriteUnfinished(List<UnfinishedPurchase> list) =>
        _world.Preferences?.SetString(UnfinishedKey, list.Count == 0 ? string.Empty : JsonSerializer.Serialize(list));
}
