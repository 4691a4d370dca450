namespace Spotters.Game.Common;

/// <summary>
/// Stand-in for the plain singleton base until the shared one lands in common/; delete this file at that merge.
/// One instance per type, created on first access under a lock of its own.
/// </summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly Lock s_lock = new();
    private static T? s_instance;

    public static T Instance
    {
        get
        {
            var existing = Volatile.Read(ref s_instance);
            if (existing is not null)
                return existing;
            lock (s_lock)
            {
                s_instance ??= new T();
                return s_instance;
            }
        }
    }
}
