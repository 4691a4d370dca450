using Spotters.Engine.Audio;
using Spotters.Engine.Input;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Engine;

/// <summary>
/// One running game: its scenes and objects, clock, routines and main-thread queue, and the platform services a host
/// plugs in. A frame is <see cref="Tick"/>: clock, scene operations, main-thread queue, Start, Update, routines,
/// LateUpdate, then deferred destroys; the host renders after it.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> s_current = new();
    private static World? s_default;

    private readonly FrameClock _clock;
    private readonly List<IBackgroundDrain> _drains = [];
    private readonly List<IPlatformLayer> _layers = [];
    private bool _paused;
    private bool _quitting;

    public World(ITimeSource timeSource, IRandomSource? random = null)
    {
        _clock = new FrameClock(timeSource);
        Random = random ?? new SeededRandom(0);
        Dispatcher = new MainThreadDispatcher();
        SynchronizationContext = new FrameSynchronizationContext(Dispatcher);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>The world that new objects join. Set by the host (for every thread) or by a test (for its own flow).</summary>
    public static World Current => s_current.Value ?? s_default ?? throw new InvalidOperationException("No world is current");

    public static bool HasCurrent => (s_current.Value ?? s_default) is not null;

    public IClock Time => _clock;

    public FrameClock Clock => _clock;

    public IRandomSource Random { get; set; }

    public MainThreadDispatcher Dispatcher { get; }

    public FrameSynchronizationContext SynchronizationContext { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public Preferences? Preferences { get; set; }

    public DataFolder? DataFolder { get; set; }

    public HttpService? Http { get; set; }

    public IAudioBackend Audio { get; set; } = NullAudioBackend.Instance;

    public IGraphicsDevice? Graphics { get; set; }

    /// <summary>The system clipboard in a window; a private one otherwise.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Frames per second the host aims for; the game sets it at start-up.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool VSync { get; set; }

    public bool IsPaused => _paused;

    /// <summary>Whether the window has the keyboard focus; the host sets it every frame (always true headless).</summary>
    public bool HasFocus { get; set; } = true;

    public bool IsQuitting => _quitting;

    /// <summary>Set by the game or the host to end the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Moves on whenever the object tree may have changed its shape: parents, sibling order, scene roots, activity,
    /// components added, destroyed or enabled, and the draw sort's canvas and emitter keys. Walks that only depend
    /// on that shape keep their result while it stays the same.
    /// </summary>
    internal long StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    public int BehaviourCount => Lifecycle.BehaviourCount;

    /// <summary>Makes this the current world for the calling flow (and its continuations).</summary>
    public World MakeCurrent()
    {
        s_current.Value = this;
        return this;
    }

    /// <summary>Makes this the current world for every thread that has not chosen one.</summary>
    public World MakeDefault()
    {
        s_default = this;
        return this;
    }

    /// <summary>True while a platform layer covers the app and the game's frames stand still.</summary>
    public bool IsCovered
    {
        get
        {
            for (var i = 0; i < _layers.Count; i++)
            {
                if (_layers[i].CoversApp)
                    return true;
            }

            return false;
        }
    }

    public IReadOnlyList<IPlatformLayer> PlatformLayers => _layers;

    public void AddPlatformLayer(IPlatformLayer layer)
    {
        if (!_layers.Contains(layer))
            _layers.Add(layer);
    }

    public void RemovePlatformLayer(IPlatformLayer layer) => _layers.Remove(layer);

    /// <summary>Runs one frame, the sound device's update included (once, whoever hosts the world).</summary>
    public void Tick()
    {
        Dispatcher.BindToCurrentThread();
        var covered = IsCovered;
        _clock.BeginFrame(frozen: covered);
        for (var i = 0; i < _layers.Count; i++)
            _layers[i].Tick(this);
        if (covered)
        {
            Input.EndFrame();
            Audio.Update();
            return;
        }

        Scenes.ProcessPending();
        using (FrameProbe.Section("queued work"))
            Dispatcher.Drain();
        using (FrameProbe.Section("starts"))
            Lifecycle.RunStarts();
        using (FrameProbe.Section("update"))
            Lifecycle.RunUpdate();
        using (FrameProbe.Section("routines"))
            Routines.Step();
        using (FrameProbe.Section("starts"))
            Lifecycle.RunStarts();
        using (FrameProbe.Section("late update"))
            Lifecycle.RunLateUpdate();
        using (FrameProbe.Section("destroys"))
            Lifecycle.ProcessDestroys();
        Input.EndFrame();
        Audio.Update();
    }

    /// <summary>Minimise and restore. Never sent at launch; a repeated state is ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        Lifecycle.SendPause(paused);
        if (!paused)
            _clock.SkipElapsed();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Pause, quit notices, then a bounded wait for queued background work.</summary>
    public bool Shutdown(TimeSpan drainBudget)
    {
        if (_quitting)
            return true;
        _quitting = true;
        if (!_paused)
        {
            _paused = true;
            Lifecycle.SendPause(true);
        }

        Lifecycle.SendQuit();
        Dispatcher.Drain();
        return DrainBackgroundWork(drainBudget);
    }

    /// <summary>Background workers (save files, event queues) register here so a quit waits for them.</summary>
    public void RegisterBackgroundDrain(IBackgroundDrain drain)
    {
        lock (_drains)
            _drains.Add(drain);
    }

    public void UnregisterBackgroundDrain(IBackgroundDrain drain)
    {
        lock (_drains)
            _drains.Remove(drain);
    }

    public bool DrainBackgroundWork(TimeSpan budget)
    {
        IBackgroundDrain[] drains;
        lock (_drains)
            drains = [.. _drains];
        var deadline = _clock.Source.MonotonicSeconds + budget.TotalSeconds;
        var all = true;
        foreach (var d in drains)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0, deadline - _clock.Source.MonotonicSeconds));
            all &= d.Drain(left);
        }

        return all;
    }

    public void Destroy(EngineObject obj) => Lifecycle.RequestDestroy(obj);

    public void DestroyImmediate(EngineObject obj) => Lifecycle.DestroyNow(obj);

    public void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject ?? throw new ArgumentException("Not a scene object", nameof(obj));
        var root = go.transform.root.gameObject;
        if (root.Scene is { IsPersistent: true })
            return;
        root.Scene?.RemoveRoot(root);
        Scenes.PersistentScene.AddRoot(root);
    }

    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(this, template, parent, worldPositionStays);

    /// <summary>The same copy as <see cref="Instantiate"/> made a part a step (a big tree copied at once is a long
    /// frame): up to <paramref name="perStep"/> objects or components a step, the last step yielding the copy. The
    /// parts wait under <paramref name="parent"/>, which should be inactive.</summary>
    public IEnumerable<GameObject?> InstantiateInSteps(GameObject template, Transform parent, int perStep) =>
        Cloner.CloneInSteps(this, template, parent, perStep);

    /// <summary>The first active, enabled component of type T in the loaded scenes, in load and hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindIn<T>(roots[r], includeInactive);
                if (found is not null)
                    return found;
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        // Index loops: foreach over these read-only lists would box an enumerator per object, every frame.
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
                CollectIn(roots[r], results, includeInactive);
        }
    }

    /// <summary>The first active object with exactly this name.</summary>
    public GameObject? Find(string name)
    {
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindByName(roots[r], name);
                if (found is not null)
                    return found;
            }
        }

        return null;
    }

    /// <summary>Destroys every object of every scene (the host calls it while device resources can still be released).</summary>
    public void DestroyAllObjects() => Scenes.UnloadAll();

    public void Dispose()
    {
        Scenes.UnloadAll();
        Http?.Dispose();
        if (ReferenceEquals(s_current.Value, this))
            s_current.Value = null;
        if (ReferenceEquals(s_default, this))
            s_default = null;
    }

    private static T? FindIn<T>(GameObject go, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.activeInHierarchy)
            return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false }))
                return match;
        }

        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].gameObject, includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    private static void CollectIn<T>(GameObject go, List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.activeInHierarchy)
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false }))
                results.Add(match);
        }

        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectIn(children[i].gameObject, results, includeInactive);
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
            return null;
        if (string.Equals(go.name, name, StringComparison.Ordinal) && !go.IsDestroyed)
            return go;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].gameObject, name);
            if (found is not null)
                return found;
        }

        return null;
    }
}

/// <summary>Background work that a quit waits for.</summary>
public interface IBackgroundDrain
{
    /// <summary>Waits at most <paramref name="budget"/> for queued work; true when all of it finished.</summary>
    bool Drain(TimeSpan budget);
}

/// <summary>The window's drawable size in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
