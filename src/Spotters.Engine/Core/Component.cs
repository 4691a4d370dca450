namespace Spotters.Engine;

/// <summary>A part of a game object. Behaviour adds the lifecycle; plain components hold data.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The owning object; set before Awake runs.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public World World => gameObject.World;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Tells the owner's world that the tree's shape may have changed (nothing before the component is attached).</summary>
    internal void StructureChanged() => _gameObject?.World.StructureChanged();

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => gameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Copies state from the template's component when a tree is cloned; fields are already
    /// shallow-copied and references into the cloned tree remapped. Override to deep-copy owned collections.</summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
