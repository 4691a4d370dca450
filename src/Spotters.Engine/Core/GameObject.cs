/*
 * Holds a node's components and active state, and keeps the cached activeInHierarchy flag in step
 * with the parent chain. The ordinary path (SetActive, AddComponent) updates flags and lists
 * first, then calls World.Lifecycle, which runs the behaviour hooks. The raw path (methods ending
 * in Raw, CreateForClone, AddClonedComponent) runs no hooks, so Cloner can assemble a tree and
 * hand its behaviours to Lifecycle afterwards. Later changes to the components or the effective
 * active flag go through World.StructureChanged, because Lifecycle caches its live behaviours
 * against World.StructureVersion.
 */
namespace Spotters.Engine;

/// <summary>A named node of a scene with an active flag, ordered children and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf and the parent's state; RefreshActive and RecomputeActiveRaw
    /// push it down the tree, so reading it needs no walk upwards.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the current world's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(World.Current, name, new Transform())
    {
    }

    private GameObject(World world, string name, Transform transform)
    {
        World = world;
        this.name = name;
        this.transform = transform;
        // Attached at once because transform.gameObject throws until then; being added before
        // anything else gives it index 0.
        transform.Attach(this);
        _components.Add(transform);
        var scene = world.Scenes.CreationScene;
        Scene = scene;
        _activeInHierarchy = true;
        scene.AddRoot(this);
    }

    /// <summary>Creates an object whose transform is of a special kind (for example a UI rect transform).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null)
        where TTransform : Transform, new()
    {
        var world = parent?.World ?? World.Current;
        var go = new GameObject(world, name, new TTransform());
        if (parent is not null)
            go.transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Creates an object under <paramref name="parent"/> with local position, rotation and scale at rest.</summary>
    public static GameObject Create(string name, Transform? parent) => Create<Transform>(name, parent);

    public string name { get; set; }

    /// <summary>A number for code to group objects by; the engine draws and hit-tests every layer alike.</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public World World { get; }

    /// <summary>The scene this object belongs to; a child always shares its root's scene.</summary>
    public Scene? Scene { get; private set; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reads as inactive even if its cached flag is still true, since
    /// DestroyTree does not clear that flag.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The live component list; Transform first. Do not modify.</summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        // Taken before the flag changes, so RefreshActive can tell whether the effective state
        // switched. Showing an object under an inactive parent gives was = false and now = true &&
        // false = false: only activeSelf changes and no hook runs.
        var was = _activeInHierarchy;
        _activeSelf = value;
        HierarchyActiveChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform types are refused because an object receives its transform in the constructor.
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not an addable component", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            // DestroyTree marks components destroyed but leaves them in the list, so the flag is
            // checked as well as the type.
            if (c is T match && !c.IsDestroyed)
                return match;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into it.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var ci = 0; ci < transform.Children.Count; ci++)
        {
            var found = transform.Children[ci].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        for (var ci = 0; ci < transform.Children.Count; ci++)
            transform.Children[ci].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object and walks up to the root; inactive objects are searched too.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    public override string ToString() => name;

    /// <summary>
    /// Only takes the component off the list: Lifecycle.DestroyNow has already run its hooks and
    /// marked it destroyed. The component keeps its gameObject reference.
    /// </summary>
    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        World.StructureChanged();
    }

    /// <summary>
    /// The caller must capture wasActive before making its change; a root counts as having an
    /// active parent.
    /// </summary>
    internal void HierarchyActiveChanged(bool wasActive)
    {
        var parentActive = transform.parent?.gameObject.activeInHierarchy ?? true;
        RefreshActive(parentActive, wasActive);
    }

    internal void MoveToScene(Scene? scene)
    {
        // Children share their root's scene, so a match here means the subtree needs no visit.
        if (ReferenceEquals(Scene, scene))
            return;
        Scene = scene;
        World.StructureChanged();
        for (var ci = 0; ci < transform.Children.Count; ci++)
            transform.Children[ci].gameObject.MoveToScene(scene);
    }

    internal void SetSceneRaw(Scene scene) => Scene = scene;

    /// <summary>
    /// Leaves _activeInHierarchy as it was, so RecomputeActiveRaw has to follow.
    /// </summary>
    internal void SetActiveSelfRaw(bool value)
    {
        _activeSelf = value;
        World.StructureChanged();
    }

    /// <summary>
    /// Does not register a behaviour: its Awake waits until Cloner has remapped the references and
    /// calls Lifecycle.Added.
    /// </summary>
    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        World.StructureChanged();
    }

    /// <summary>
    /// The new object starts as an active root of the creation scene, which is why Cloner takes
    /// child copies off the root list before SetParentRaw.
    /// </summary>
    internal static GameObject CreateForClone(World world, string name, Transform transform) =>
        new(world, name, transform);

    internal void RecomputeActiveRaw()
    {
        var parentActive = transform.parent?.gameObject._activeInHierarchy ?? true;
        // Set before the recursion because each child reads this flag as its parent's state.
        _activeInHierarchy = _activeSelf && parentActive;
        World.StructureChanged();
        for (var ci = 0; ci < transform.Children.Count; ci++)
            transform.Children[ci].gameObject.RecomputeActiveRaw();
    }

    private void RefreshActive(bool parentActive, bool wasActive)
    {
        var now = _activeSelf && parentActive;
        // No switch here means none below. If a parent is shown but its child has activeSelf
        // false, the child stays false and its whole branch is skipped.
        if (now == wasActive)
            return;
        // Must be set before the hooks, because AwakeAndEnable reads activeInHierarchy; this
        // object's hooks run before its children's.
        _activeInHierarchy = now;
        World.StructureChanged();
        if (now)
            World.Lifecycle.Activate(this);
        else
            World.Lifecycle.Deactivate(this);
        for (var ci = 0; ci < transform.Children.Count; ci++)
        {
            var childGo = transform.Children[ci].gameObject;
            childGo.RefreshActive(now, childGo._activeInHierarchy);
        }
    }

    private Component AddComponentInstance(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'");
        // Attached first because Added reads the behaviour's gameObject. On an active object,
        // Awake runs before AddComponent returns, and so does OnEnable if the behaviour is
        // enabled.
        component.Attach(this);
        _components.Add(component);
        World.StructureChanged();
        if (component is Behaviour behaviour)
            World.Lifecycle.Added(behaviour);
        return component;
    }
}
