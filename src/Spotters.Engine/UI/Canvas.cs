namespace Spotters.Engine.UI;

/// <summary>
/// A drawing surface. A canvas with no canvas above it is a root canvas: it is laid out as the 1920x1080 design
/// canvas of the UI camera. A nested canvas with <see cref="overrideSorting"/> draws in its own place of the
/// (layer, order) sort; without it, it simply belongs to its parent canvas.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private bool _overrideSorting;
    private SortingLayer _sortingLayer;
    private int _sortingOrder;

    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
                return;
            _overrideSorting = value;
            StructureChanged();
        }
    }

    public SortingLayer sortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value)
                return;
            _sortingLayer = value;
            StructureChanged();
        }
    }

    /// <summary>The layer as a plain id, for code that stores layers as numbers.</summary>
    public int sortingLayerID
    {
        get => (int)_sortingLayer;
        set => sortingLayer = (SortingLayer)value;
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            StructureChanged();
        }
    }

    /// <summary>Marks canvases that a dialog manager must not re-layer.</summary>
    public bool isStatic { get; set; }

    public bool isRootCanvas => rectTransform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>True when this canvas starts its own entry in the draw sort.</summary>
    internal bool SortsOwnGroup => _overrideSorting || isRootCanvas;

    internal override void Register(RectTransform rt)
    {
        rt.Canvas = this;
        StructureChanged();
        UIRoot.For(World).AddCanvas(this);
    }

    internal override void Unregister(RectTransform rt)
    {
        if (ReferenceEquals(rt.Canvas, this))
            rt.Canvas = null;
        StructureChanged();
        UIRoot.For(World).RemoveCanvas(this);
    }
}
