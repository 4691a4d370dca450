namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// The ad layer's plain singleton base: <see cref="Common.Singleton{T}.Instance"/> exactly,
/// plus <see cref="OnStart"/>.
/// </summary>
public abstract class Singleton<T> : Common.Singleton<T>
    where T : class, new()
{
    /// <summary>A start hook for the ad layer's own use; <c>Instance</c> never calls it.</summary>
    public virtual void OnStart()
    {
    }
}
