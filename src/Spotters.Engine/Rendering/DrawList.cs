using System.Numerics;
using Spotters.Engine.Typography;

namespace Spotters.Engine.Rendering;

public enum DrawOp
{
    /// <summary>A textured (or plain, when the texture is null) quad.</summary>
    Quad,

    /// <summary>A laid-out text block drawn glyph by glyph through <see cref="DrawItem.Transform"/>.</summary>
    Text,
}

/// <summary>
/// One entry of a frame's command list, in renderer pixels (y down). A quad's corners run top-left, top-right,
/// bottom-right, bottom-left and map to the texture's (u0, v0)-(u1, v1) box in the same order.
/// </summary>
public struct DrawItem
{
    public DrawOp Op;

    /// <summary>The component that produced the item (for tests and debugging).</summary>
    public object? Source;

    public ITexture? Texture;
    public Vector2 V0;
    public Vector2 V1;
    public Vector2 V2;
    public Vector2 V3;
    public Vector2 Uv0;
    public Vector2 Uv1;

    /// <summary>A second texture coordinate per corner, in the corners' order, when <see cref="HasSecondUv"/>: set by
    /// a mesh modifier for a shader that reads one.</summary>
    public Vector2 SecondUv0;
    public Vector2 SecondUv1;
    public Vector2 SecondUv2;
    public Vector2 SecondUv3;
    public bool HasSecondUv;
    public Color Color;

    /// <summary>Scissor box in renderer pixels, when <see cref="Clipped"/>.</summary>
    public RectF Clip;
    public bool Clipped;

    /// <summary>Drawn with this material's shader and parameters (read at draw time), or plainly when null.</summary>
    public Material? Material;

    public TextLayout? Text;

    /// <summary>For text: layout space (y up) to renderer pixels.</summary>
    public Matrix3x2 Transform;

    /// <summary>The sort entry the item was drawn in, as (layer, order).</summary>
    public int Layer;
    public int Order;

    /// <summary>The first texture coordinate of corner <paramref name="corner"/> (0 top-left .. 3 bottom-left).</summary>
    public readonly Vector2 FirstUvAt(int corner) => corner switch
    {
        0 => Uv0,
        1 => new Vector2(Uv1.X, Uv0.Y),
        2 => Uv1,
        _ => new Vector2(Uv0.X, Uv1.Y),
    };

    /// <summary>The axis-aligned screen box of the item, before clipping.</summary>
    public readonly RectF Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(V0.X, V1.X), MathF.Min(V2.X, V3.X));
            var minY = MathF.Min(MathF.Min(V0.Y, V1.Y), MathF.Min(V2.Y, V3.Y));
            var maxX = MathF.Max(MathF.Max(V0.X, V1.X), MathF.Max(V2.X, V3.X));
            var maxY = MathF.Max(MathF.Max(V0.Y, V1.Y), MathF.Max(V2.Y, V3.Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The part of <see cref="Bounds"/> left after clipping (zero size when clipped away).</summary>
    public readonly RectF VisibleBounds => Clipped ? RectMath.Intersect(Bounds, Clip) : Bounds;
}

/// <summary>A reusable, growing array of draw items; clearing keeps the storage, so a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    public ref DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>Room for <paramref name="items"/> items, so a list that will grow that far does not double in a busy frame.</summary>
    public void Reserve(int items)
    {
        if (_items.Length < items)
            Array.Resize(ref _items, items);
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>Drops the first <paramref name="count"/> items (what a background box hides).</summary>
    public void RemoveFirst(int count)
    {
        count = Math.Clamp(count, 0, Count);
        if (count == 0)
            return;
        Array.Copy(_items, count, _items, 0, Count - count);
        Array.Clear(_items, Count - count, count);
        Count -= count;
    }

    /// <summary>
    /// The pixels the list covers, in screens of <paramref name="width"/> x <paramref name="height"/>: each item's box
    /// cut at its clip and at the screen (a text counts as its box), overlaps counted each time. The frame's clear is
    /// not counted: it fills the screen for far less than drawing does.
    /// </summary>
    public double Fill(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return 0;
        var screen = new RectF(0, 0, width, height);
        double pixels = 0;
        foreach (ref readonly var item in Items)
        {
            var box = RectMath.Intersect(item.VisibleBounds, screen);
            if (box.Width > 0 && box.Height > 0)
                pixels += box.Width * box.Height;
        }

        return pixels / ((double)width * height);
    }

    public void CopyFrom(DrawList other)
    {
        // As much room as the source: its reserve is the copy's too.
        if (_items.Length < other._items.Length)
            Array.Resize(ref _items, other._items.Length);
        Array.Clear(_items, 0, Count);
        Array.Copy(other._items, _items, other.Count);
        Count = other.Count;
    }
}

public static class RectMath
{
    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.Right, b.Right);
        var y1 = MathF.Min(a.Bottom, b.Bottom);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
