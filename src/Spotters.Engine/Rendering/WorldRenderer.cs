namespace Spotters.Engine.Rendering;

/// <summary>Draws a world's renderables in (layer, hierarchy) order.</summary>
public sealed class WorldRenderer
{
    private readonly List<IRenderable> _items = [];
    private readonly List<(int Layer, int Order, IRenderable Item)> _sorted = [];
    private static readonly Comparison<(int Layer, int Order, IRenderable Item)> s_order = new LayerThenOrder().Compare;

    private World? _itemsOf;
    private long _itemsVersion;

    public Color ClearColor { get; set; } = Color.Black;

    public void Render(World world, IRenderer renderer)
    {
        renderer.Clear(ClearColor);

        // Found again only when the tree changed shape (a walk over every object otherwise, each frame).
        if (!ReferenceEquals(world, _itemsOf) || world.StructureVersion != _itemsVersion)
        {
            _items.Clear();
            world.FindObjectsOfType(_items);
            _itemsOf = world;
            _itemsVersion = world.StructureVersion;
        }

        _sorted.Clear();
        for (var i = 0; i < _items.Count; i++)
            _sorted.Add((_items[i].RenderLayer, i, _items[i]));
        _sorted.Sort(s_order);
        foreach (var (_, _, item) in _sorted)
        {
            try
            {
                item.Render(renderer);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Render] {item.GetType().Name}");
            }
        }

        var layers = world.PlatformLayers;
        for (var i = 0; i < layers.Count; i++)
            layers[i].Render(world, renderer);
    }

    // Sorted through a delegate made once: sorting through a comparer object wraps it in a new delegate every frame.
    private sealed class LayerThenOrder : IComparer<(int Layer, int Order, IRenderable Item)>
    {
        public int Compare((int Layer, int Order, IRenderable Item) a, (int Layer, int Order, IRenderable Item) b) =>
            a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order.CompareTo(b.Order);
    }
}
