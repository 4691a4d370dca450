using System.Reflection;
using System.Runtime.ExceptionServices;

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
    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance is not null)
                    return _instance;

                // The monitor is re-entrant: a constructor that reaches its own Instance would
                // otherwise recurse until the stack overflows.
                if (_creating)
                    throw new InvalidOperationException($"The constructor of {typeof(T).Name} reads its own Instance.");

                _creating = true;
                try
                {
                    _instance = Create();
                }
                finally
                {
                    _creating = false;
                }

                return _instance;
            }
        }
    }

    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // new T() goes through reflection; callers should see the constructor's own failure.
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }
}
