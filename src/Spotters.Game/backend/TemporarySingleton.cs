namespace Spotters.Game.Common;

/// <summary>
/// Base of the plain long-lived services: one instance of <typeparamref name="T"/> per run, created on first access
/// from any thread under a lock and never released.
/// </summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly Lock _lock = new();
    private static T? _instance;

    /// <summary>The one instance of <typeparamref name="T"/>, created on first access.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is not null)
                return _instance;
            lock (_lock)
                return _instance ??= new T();
        }
    }
}
