using Spotters.Engine;
using Spotters.Game.Models;
using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>
/// The desktop's purchasing service: the simulated store with its purchase sheet, made on first use in the world
/// of the run from the store settings in force.
/// </summary>
public sealed class DesktopStore : IAppStore
{
    public SimStore? Sim { get; private set; }

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        Sim ??= new SimStore(World.Current, SimStoreSettings.Current.Clone(), AppConfig.AppId);
        Sim.Initialize(listener, products);
    }
}
