/*
 * Lays children out one after another along a main axis and aligns each on the cross axis, with
 * one algorithm for rows and columns. The constructor of the concrete class fixes the direction,
 * and SetLayout maps width and height settings to main and cross from it. Measure stores the
 * preferred size that parents and fitters read; SetLayout collects the children again and works
 * from the group's current rectangle, which may differ from that size.
 */
namespace Spotters.Engine.UI;

/// <summary>A row or column. With child control on an axis, children get their preferred size there (plus a share
/// of the free space when force-expand is on, by flexible weight); otherwise they keep their own size.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool _vertical;

    protected HorizontalOrVerticalLayoutGroup(bool vertical)
    {
        _vertical = vertical;
    }

    public float spacing { get; set; }

    public bool childControlWidth { get; set; }

    public bool childControlHeight { get; set; }

    public bool childForceExpandWidth { get; set; }

    public bool childForceExpandHeight { get; set; }

    protected override void Measure()
    {
        float along = 0, across = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            var w = childControlWidth ? LayoutUtility.GetPreferredWidth(c) : c.rect.width;
            var h = childControlHeight ? LayoutUtility.GetPreferredHeight(c) : c.rect.height;
            // Spacing counts only between children: widths 50 and 30 with spacing 10 make 90 along
            // a row, while across keeps the largest child.
            along += (_vertical ? h : w) + (i > 0 ? spacing : 0);
            across = MathF.Max(across, _vertical ? w : h);
        }

        if (_vertical)
        {
            preferredWidth = across + padding.horizontal;
            preferredHeight = along + padding.vertical;
        }
        else
        {
            preferredWidth = along + padding.horizontal;
            preferredHeight = across + padding.vertical;
        }
    }

    public override void SetLayout()
    {
        CollectChildren();
        var r = rectTransform.rect;
        var innerW = r.width - padding.horizontal;
        var innerH = r.height - padding.vertical;
        var mainAxis = _vertical ? 1 : 0;
        var controlMain = _vertical ? childControlHeight : childControlWidth;
        var controlCross = _vertical ? childControlWidth : childControlHeight;
        var expandMain = _vertical ? childForceExpandHeight : childForceExpandWidth;
        var expandCross = _vertical ? childForceExpandWidth : childForceExpandHeight;
        var innerMain = _vertical ? innerH : innerW;
        var innerCross = _vertical ? innerW : innerH;

        float total = 0, flexTotal = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            total += MainSize(_children[i], controlMain) + (i > 0 ? spacing : 0);
            flexTotal += Flexible(_children[i], expandMain);
        }

        var free = innerMain - total;
        // Free space is shared by weight, and only if the group controls the main axis: with 150
        // free and weights 1 and 2, the children gain 50 and 100.
        var extraPerFlex = controlMain && free > 0 && flexTotal > 0 ? free / flexTotal : 0;
        // Once free space is shared out the children fill the axis, so the alignment offset below
        // becomes zero.
        var used = extraPerFlex > 0 ? innerMain : total;
        // Max pins overflowing content to the padding edge instead of shifting it to a negative
        // offset.
        var pos = (_vertical ? padding.top : padding.left) + (MathF.Max(0, innerMain - used) * AlignmentFactor(mainAxis));
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            var main = MainSize(c, controlMain) + (extraPerFlex * Flexible(c, expandMain));
            // Force-expand on the cross axis fills the inner size, but only when that axis is
            // controlled; otherwise the child's current size is used.
            var cross = controlCross ? (expandCross ? innerCross : CrossPreferred(c)) : (_vertical ? c.rect.width : c.rect.height);
            var crossPos = (_vertical ? padding.left : padding.top) + (MathF.Max(0, innerCross - cross) * AlignmentFactor(1 - mainAxis));
            // PlaceChild takes x before y, so main and cross swap places here; a false control
            // flag leaves the child's sizeDelta on that axis unchanged.
            if (_vertical)
                PlaceChild(c, crossPos, pos, cross, main, controlCross, controlMain);
            else
                PlaceChild(c, pos, crossPos, main, cross, controlMain, controlCross);
            pos += main + spacing;
        }
    }

    private float MainSize(RectTransform c, bool control) =>
        control ? (_vertical ? LayoutUtility.GetPreferredHeight(c) : LayoutUtility.GetPreferredWidth(c)) : (_vertical ? c.rect.height : c.rect.width);

    private float CrossPreferred(RectTransform c) => _vertical ? LayoutUtility.GetPreferredWidth(c) : LayoutUtility.GetPreferredHeight(c);

    private float Flexible(RectTransform c, bool expand)
    {
        var f = _vertical ? LayoutUtility.GetFlexibleHeight(c) : LayoutUtility.GetFlexibleWidth(c);
        // A positive weight works even without force-expand. Zero and the unset -1 both fall back
        // to 1 with force-expand and to 0 without it.
        return f > 0 ? f : expand ? 1 : 0;
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
        : base(vertical: false)
    {
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
        : base(vertical: true)
    {
    }
}
