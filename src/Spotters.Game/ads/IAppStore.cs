using Spotters.Game.VrelClient;

namespace Spotters.Game.Ads;

/// <summary>The platform's store as the purchase controller sees it.</summary>
public interface IAppStore
{
    /// <summary>Starts the store with the configured products; <paramref name="done"/> once, on the main thread.</summary>
    void Initialize(IReadOnlyList<VrelUnityIAPConfigModel> products, Action<bool> done);

    /// <summary>True when the store lists the product.</summary>
    bool HasProduct(string productId);

    /// <summary>Buys a listed product; <paramref name="done"/> once, on the main thread.</summary>
    void Purchase(string productId, PurchaseResultHandler done);
}
