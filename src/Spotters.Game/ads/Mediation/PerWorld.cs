using System.Runtime.CompilerServices;
using Spotters.Engine;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// One instance per world: the mediation's services are bound to the world their networks draw in, so a restart
/// (a new world in the same process) starts them afresh.
/// </summary>
internal static class PerWorld<T>
    where T : class
{
    private static readonly ConditionalWeakTable<World, T> s_instances = new();

    public static T Get(Func<T> create)
    {
        var world = World.Current;
        lock (s_instances)
        {
            if (!s_instances.TryGetValue(world, out var instance))
            {
                instance = create();
                s_instances.Add(world, instance);
            }

            return instance;
        }
    }
}
