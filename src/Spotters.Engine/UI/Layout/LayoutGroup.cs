using System.Numerics;
using Spotters.Engine.Typography;

namespace Spotters.Engine.UI;

public readonly record struct Padding(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;

    public float vertical => top + bottom;
}

/// <summary>Arranges the active children (those not marked to ignore layout). Children are anchored at the group's
/// top-left and placed by their rectangles.</summary>
public abstract class LayoutGroup : LayoutController
{
    protected List<RectTransform> _children = [];

    public Padding padding { get; set; }

    public TextAlignment childAlignment { get; set; } = TextAlignment.UpperLeft;

    public float preferredWidth { get; protected set; }

    public float preferredHeight { get; protected set; }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _children = [];
    }

    public override void CalculateLayout()
    {
        CollectChildren();
        Measure();
    }

    protected abstract void Measure();

    protected void CollectChildren()
    {
        _children.Clear();
        var children = rectTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt && rt.gameObject.activeSelf && !rt.IsDestroyed && !LayoutUtility.IgnoresLayout(rt))
                _children.Add(rt);
        }
    }

    /// <summary>Places a child's box (x from the left edge, y down from the top edge) without touching its pivot.</summary>
    protected static void PlaceChild(RectTransform child, float x, float y, float width, float height, bool setWidth, bool setHeight)
    {
        var top = new Vector2(0, 1);
        child.anchorMin = top;
        child.anchorMax = top;
        var size = child.sizeDelta;
        if (setWidth)
            size.X = width;
        if (setHeight)
            size.Y = height;
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + (size.X * p.X), -y - (size.Y * (1 - p.Y)));
    }

    /// <summary>Offset inside the free space for the group's alignment along one axis (0 start, 0.5 middle, 1 end).</summary>
    protected float AlignmentFactor(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }
}
