/*
 * Builds scenes from registered callbacks, keeps the loaded ones in a list and decides which scene
 * new objects join. A builder must be registered before its scene can be loaded. LoadScene runs it
 * at once, while the async forms queue a SceneOperation that World.Tick carries out through
 * ProcessPending, ahead of the frame's Start and Update calls. While a builder runs, its scene
 * receives new objects; otherwise the active scene does. Each change to the list also moves the
 * world's structure version, so results cached from tree walks are not reused.
 */
namespace Spotters.Engine;

/// <summary>Named scenes built by registered builders, loaded and unloaded additively.</summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly Queue<SceneOperation> _pending = new();
    private Scene? _active;
    private Scene? _building;
    private Scene? _persistent;

    internal SceneManager(World world)
    {
        _world = world;
    }

    /// <summary>Loaded scenes in load order, the persistent scene (once used) last.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int sceneCount => _loaded.Count;

    /// <summary>Where new objects go. A scratch scene exists until the first scene loads.</summary>
    public Scene ActiveScene => _active ??= AddScene("Untitled", persistent: false);

    internal Scene CreationScene => _building ?? ActiveScene;

    internal Scene PersistentScene => _persistent ??= AddPersistent();

    /// <summary>
    /// Stores the builder without running it; registering a name again replaces its builder for
    /// later loads.
    /// </summary>
    public void Register(string sceneName, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        _builders[sceneName] = build;
    }

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// Names need not be unique: loading one twice makes two scenes, and this returns the first in
    /// the list.
    /// </summary>
    public Scene? GetSceneByName(string sceneName)
    {
        foreach (var s in _loaded)
        {
            if (string.Equals(s.name, sceneName, StringComparison.Ordinal))
                return s;
        }

        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene.IsPersistent)
            throw new InvalidOperationException($"Scene '{scene.name}' cannot be made active");
        _active = scene;
    }

    /// <summary>Loads a scene now, inside the caller's frame.</summary>
    public Scene LoadScene(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var build))
            throw new InvalidOperationException($"Scene '{sceneName}' is not registered");
        var scene = AddScene(sceneName, persistent: false);
        // Only an empty scratch scene, or no scene at all, gives way to the new one; with A
        // active, loading B leaves A active. The test reads the field because the ActiveScene
        // property would create the scratch scene.
        if (_active is null || (_active.rootCount == 0 && string.Equals(_active.name, "Untitled", StringComparison.Ordinal)))
        {
            if (_active is not null)
                _loaded.Remove(_active);
            _world.StructureChanged();
            _active = scene;
        }

        // Builders can nest: if A's builder loads B, new objects go to B until its builder returns
        // or throws, then to A again.
        var previous = _building;
        _building = scene;
        try
        {
            build(scene);
        }
        finally
        {
            _building = previous;
        }

        return scene;
    }

    /// <summary>Queues an additive load; it completes at the start of the next frame.</summary>
    public SceneOperation LoadSceneAsync(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
            throw new InvalidOperationException($"Scene '{sceneName}' is not registered");
        var op = new SceneOperation(sceneName, load: true);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Queues an unload; the scene's objects are destroyed at the start of the next frame.</summary>
    public SceneOperation UnloadSceneAsync(string sceneName)
    {
        // The name is looked up when the operation runs, not here; an unknown one then logs a
        // warning and still completes.
        var op = new SceneOperation(sceneName, load: false);
        _pending.Enqueue(op);
        return op;
    }

    internal void ProcessPending()
    {
        // Counted up front, so work queued by a builder or a completed handler waits for the next
        // call instead of extending this loop.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var op = _pending.Dequeue();
            if (op.IsLoad)
            {
                op.Scene = LoadScene(op.SceneName);
            }
            else
            {
                op.Scene = GetSceneByName(op.SceneName);
                if (op.Scene is not null)
                    Unload(op.Scene);
                else
                    Log.Warning($"[Scene] unload of '{op.SceneName}', which is not loaded");
            }

            op.Complete();
        }
    }

    internal void Unload(Scene scene)
    {
        if (scene.IsPersistent)
            throw new InvalidOperationException("The persistent scene is never unloaded");
        // Goes backwards so the indices still to visit stay valid as destroyed roots leave the
        // list.
        for (var i = scene.rootCount - 1; i >= 0; i--)
            _world.Lifecycle.DestroyNow(scene.RootObjects[i]);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        _world.StructureChanged();
        // The earliest loaded scene left takes over. If only the persistent one remains, the field
        // stays null and ActiveScene makes a scratch scene on demand.
        if (ReferenceEquals(_active, scene))
        {
            _active = null;
            foreach (var s in _loaded)
            {
                if (!s.IsPersistent)
                {
                    _active = s;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Unlike Unload, this takes the persistent scene too; the next use of PersistentScene then
    /// makes a new one.
    /// </summary>
    internal void UnloadAll()
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var scene = _loaded[i];
            for (var r = scene.rootCount - 1; r >= 0; r--)
                _world.Lifecycle.DestroyNow(scene.RootObjects[r]);
            scene.isLoaded = false;
        }

        _loaded.Clear();
        _world.StructureChanged();
        _active = null;
        _persistent = null;
    }

    private Scene AddScene(string sceneName, bool persistent)
    {
        var scene = new Scene(sceneName, persistent) { isLoaded = true };
        // Keeps the persistent scene last: with [A, persistent] the count is 2, so B goes in at
        // index 1, giving [A, B, persistent].
        var index = _persistent is null ? _loaded.Count : _loaded.Count - 1;
        _loaded.Insert(index, scene);
        _world.StructureChanged();
        return scene;
    }

    private Scene AddPersistent()
    {
        var scene = new Scene(PersistentSceneName, persistent: true) { isLoaded = true };
        _loaded.Add(scene);
        _world.StructureChanged();
        return scene;
    }
}

/// <summary>A scene load or unload that reports done.</summary>
public sealed class SceneOperation : IOperation
{
    internal SceneOperation(string sceneName, bool load)
    {
        SceneName = sceneName;
        IsLoad = load;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public bool isDone { get; private set; }

    bool IOperation.IsDone => isDone;

    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? completed;

    internal void Complete()
    {
        // Set before the event so that handlers reading isDone see true. A handler added after
        // this point is not called, so check isDone first.
        isDone = true;
        completed?.Invoke(this);
    }
}
