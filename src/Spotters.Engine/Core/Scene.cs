namespace Spotters.Engine;

/// <summary>A named, loaded set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, bool persistent)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>The scene that holds objects kept across scene loads; it is never unloaded.</summary>
    public bool IsPersistent { get; }

    public int rootCount => _roots.Count;

    /// <summary>The live root list, in order. Do not modify.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public override string ToString() => name;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
            _roots.Add(go);
        go.MoveToScene(this);
        go.World.StructureChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        go.World.StructureChanged();
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        go.World.StructureChanged();
    }
}
