using System.Collections;
using System.Reflection;

namespace Spotters.Engine;

/// <summary>
/// A scripted component. Lifecycle, in order: <see cref="Awake"/> inside AddComponent (or at the first activation
/// of an inactive object), <see cref="OnEnable"/>, <see cref="Start"/> once before the first <see cref="Update"/>,
/// then <see cref="Update"/> and <see cref="LateUpdate"/> once a frame while enabled and active;
/// <see cref="OnDisable"/> on deactivation; <see cref="OnApplicationPause"/> on minimise and restore and before quit,
/// never at launch; <see cref="OnApplicationQuit"/>; <see cref="OnDestroy"/> at destroy and scene unload.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Registered;
    internal bool Awakened;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            StructureChanged();
            if (!Awakened || IsDestroyed || !gameObject.activeInHierarchy)
                return;
            if (value)
                World.Lifecycle.Enable(this);
            else
                World.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal HookFlags Hooks { get; private set; }

    internal void ResetLifecycleState()
    {
        Registered = false;
        Awakened = false;
        Started = false;
        EnableCalled = false;
        StartQueued = false;
    }

    internal void ResolveHooks() => Hooks = HookCache.For(GetType());

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnApplicationPause(bool pause)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Runs <paramref name="routine"/> synchronously to its first yield; it dies with this behaviour
    /// and stops when the object is deactivated.</summary>
    public Routine StartCoroutine(IEnumerator routine, string? group = null) => World.Routines.Start(routine, this, group);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => World.Routines.StopOwnedBy(this);

    [Flags]
    internal enum HookFlags
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        Pause = 4,
        Quit = 8,
    }

    private static class HookCache
    {
        private static readonly Dictionary<Type, HookFlags> s_cache = [];
        private static readonly Lock s_lock = new();

        public static HookFlags For(Type type)
        {
            lock (s_lock)
            {
                if (s_cache.TryGetValue(type, out var flags))
                    return flags;
                flags = HookFlags.None;
                if (Overrides(type, nameof(Update)))
                    flags |= HookFlags.Update;
                if (Overrides(type, nameof(LateUpdate)))
                    flags |= HookFlags.LateUpdate;
                if (Overrides(type, nameof(OnApplicationPause)))
                    flags |= HookFlags.Pause;
                if (Overrides(type, nameof(OnApplicationQuit)))
                    flags |= HookFlags.Quit;
                s_cache[type] = flags;
                return flags;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
        }
    }
}
