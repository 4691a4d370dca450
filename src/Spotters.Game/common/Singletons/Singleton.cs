namespace Spotters.Game.Common;

/// <summary>
/// Base of the plain long-lived services: one instance of <typeparamref name="T"/> per run,
/// created on first access from any thread and never released.
/// </summary>
/// <remarks>
/// Not <see cref="Lazy{T}"/>: that caches a constructor failure for good, whereas a failed
/// creation here propagates and the next access tries again.
/// </remarks>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool _creating;

    /// <summary>The one instance of <typeparamref name="T"/>, created on first access.</summary>
    public static T Instance => SingletonCreation.GetOrCreate(_lock, ref _instance, ref _creating);
}
