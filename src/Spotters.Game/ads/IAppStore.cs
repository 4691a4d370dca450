using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>The platform's purchasing service as the purchase controller starts it.</summary>
public interface IAppStore
{
    /// <summary>Starts the service for exactly these products; it answers <paramref name="listener"/> on the main thread.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}
