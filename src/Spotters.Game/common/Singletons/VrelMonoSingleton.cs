namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The ad layer's scene-service base: <see cref="Common.MonoSingleton{T}.Instance"/> exactly.</summary>
public abstract class MonoSingleton<T> : Common.MonoSingleton<T>
    where T : MonoSingleton<T>, new()
{
}
