using Spotters.Engine;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Ads;

/// <summary>
/// The desktop has no platform store: it lists the configured products and refuses every purchase, so no coins
/// are ever handed out without a payment.
/// </summary>
public sealed class DesktopStore : IAppStore
{
    public const string UnavailableMessage = "Purchases are not available on this device";

    private readonly HashSet<string> _products = new(StringComparer.Ordinal);

    public void Initialize(IReadOnlyList<VrelUnityIAPConfigModel> products, Action<bool> done)
    {
        _products.Clear();
        foreach (var product in products)
        {
            if (!string.IsNullOrEmpty(product.ProductID))
                _products.Add(product.ProductID);
        }

        var ok = _products.Count > 0;
        World.Current.Dispatcher.Post(() => done(ok));
    }

    public bool HasProduct(string productId) => _products.Contains(productId);

    public void Purchase(string productId, PurchaseResultHandler done) =>
        World.Current.Dispatcher.Post(() => done(VrelIAPPurchaseResult.Fail(VrelIAPPurchaseErrorCode.Unknown, UnavailableMessage), null));
}
