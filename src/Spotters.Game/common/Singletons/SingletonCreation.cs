using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Spotters.Game.Common;

/// <summary>The create-once step shared by the plain singleton bases.</summary>
internal static class SingletonCreation
{
    /// <summary>
    /// Returns <paramref name="instance"/>, creating it under <paramref name="gate"/> when unset.
    /// A failing constructor leaves it unset, so the next access tries again.
    /// </summary>
    public static T GetOrCreate<T>(object gate, ref T? instance, ref bool creating)
        where T : class, new()
    {
        lock (gate)
        {
            if (instance is not null)
                return instance;

            // The monitor is re-entrant: a constructor that reaches its own Instance would
            // otherwise recurse until the stack overflows.
            if (creating)
            {
                throw new InvalidOperationException(
                    $"The constructor of {typeof(T).Name} reads its own Instance.");
            }

            creating = true;
            try
            {
                instance = Create<T>();
            }
            finally
            {
                creating = false;
            }

            return instance;
        }
    }

    private static T Create<T>()
        where T : class, new()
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
