/*
 * Turns the quads and text of UI elements into items of a draw list. Reset picks the list and
 * empties it, then Begin sets the source, transform, alpha, clip and sort keys that the following
 * AddQuad and AddText calls share. Each of those calls fades its colour, maps four corners to
 * renderer pixels, drops what cannot show, and appends an item through Add. The state stays in
 * force until the next Begin, so an element drawn without its own Begin would inherit the previous
 * one's placement and order.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;

namespace Spotters.Engine.UI;

/// <summary>What a graphic draws through: its local rectangle space is mapped to renderer pixels, and the canvas
/// groups' alpha and the clip of the moment are applied to every item.</summary>
public sealed class UIDrawBuilder
{
    private DrawList _list = new();
    private Matrix3x2 _toRenderer;
    private float _alpha;
    private RectF _clip;
    private bool _clipped;
    private int _layer;
    private int _order;
    private object? _source;

    public DrawList List => _list;

    /// <summary>The element's local space to renderer pixels.</summary>
    public Matrix3x2 ToRenderer => _toRenderer;

    public float Alpha => _alpha;

    internal void Reset(DrawList list)
    {
        // The caller's list is adopted, not copied, and its former items are cleared at once, so
        // it must be finished with before this call.
        _list = list;
        _list.Clear();
    }

    internal void Begin(object source, Matrix3x2 toRenderer, float alpha, RectF clip, bool clipped, int layer, int order)
    {
        _source = source;
        _toRenderer = toRenderer;
        _alpha = alpha;
        _clip = clip;
        _clipped = clipped;
        _layer = layer;
        _order = order;
    }

    /// <summary>A quad over a local rectangle; uv0 is the texture point at its top-left, uv1 at its bottom-right.</summary>
    public void AddQuad(ITexture? texture, Rect local, Vector2 uv0, Vector2 uv1, Color color, Material? material = null)
    {
        if (local.width == 0 || local.height == 0)
            return;
        // Local space has y up, so the top edge is yMax; the transform takes care of any flip to
        // renderer pixels.
        AddQuad(texture, new Vector2(local.xMin, local.yMax), new Vector2(local.xMax, local.yMax),
            new Vector2(local.xMax, local.yMin), new Vector2(local.xMin, local.yMin), uv0, uv1, color, material);
    }

    /// <summary>A quad from four local corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(ITexture? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Color color, Material? material = null)
    {
        // Alphas multiply: a colour at 0.5 under a group alpha of 0.5 is stored with 0.25.
        color = color with { A = color.A * _alpha };
        // A fully transparent quad is still emitted when it has a material; AddText makes no such
        // exception.
        if (color.A <= 0f && material is null)
            return;
        var v0 = Vector2.Transform(tl, _toRenderer);
        var v1 = Vector2.Transform(tr, _toRenderer);
        var v2 = Vector2.Transform(br, _toRenderer);
        var v3 = Vector2.Transform(bl, _toRenderer);
        if (_clipped && !Overlaps(v0, v1, v2, v3, _clip))
            return;
        ref var item = ref Add(DrawOp.Quad, v0, v1, v2, v3, color, material);
        item.Texture = texture;
        item.Uv0 = uv0;
        item.Uv1 = uv1;
    }

    public void AddText(TextLayout layout, Color color, Material? material = null)
    {
        color = color with { A = color.A * _alpha };
        if (color.A <= 0f || layout.GlyphCount == 0)
            return;
        // The layout's bounds serve as the corners, so culling tests the whole text block and not
        // single glyphs.
        var b = layout.Bounds;
        var v0 = Vector2.Transform(new Vector2(b.xMin, b.yMax), _toRenderer);
        var v1 = Vector2.Transform(new Vector2(b.xMax, b.yMax), _toRenderer);
        var v2 = Vector2.Transform(new Vector2(b.xMax, b.yMin), _toRenderer);
        var v3 = Vector2.Transform(new Vector2(b.xMin, b.yMin), _toRenderer);
        if (_clipped && !Overlaps(v0, v1, v2, v3, _clip))
            return;
        ref var item = ref Add(DrawOp.Text, v0, v1, v2, v3, color, material);
        item.Text = layout;
        // Text also carries the matrix, because its corners give only the outer box and not where
        // glyphs inside the layout fall.
        item.Transform = _toRenderer;
    }

    /// <summary>A new item with what every kind carries: corners, colour, clip, material and sort keys.</summary>
    private ref DrawItem Add(DrawOp op, Vector2 v0, Vector2 v1, Vector2 v2, Vector2 v3, Color color, Material? material)
    {
        ref var item = ref _list.Add();
        item.Op = op;
        item.Source = _source;
        item.V0 = v0;
        item.V1 = v1;
        item.V2 = v2;
        item.V3 = v3;
        item.Color = color;
        item.Clip = _clip;
        item.Clipped = _clipped;
        item.Material = material;
        item.Layer = _layer;
        item.Order = _order;
        return ref item;
    }

    private static bool Overlaps(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RectF clip)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // Compares the corners' axis-aligned box, so a rotated quad may pass while only its box
        // touches the clip. Comparisons are strict: a quad ending at x = 100 against a clip
        // starting at 100 is dropped.
        return maxX > clip.X && minX < clip.Right && maxY > clip.Y && minY < clip.Bottom;
    }
}
