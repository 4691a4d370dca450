using Spotters.Game.Common;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The ad layer's plain singleton base: as <see cref="Common.Singleton{T}"/>, plus <see cref="OnStart"/>.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool _creating;

    /// <summary>The one instance of <typeparamref name="T"/>, created on first access.</summary>
    public static T Instance => SingletonCreation.GetOrCreate(_lock, ref _instance, ref _creating);

    /// <summary>A start hook for the ad layer's own use; <see cref="Instance"/> never calls it.</summary>
    public virtual void OnStart()
    {
    }
}
