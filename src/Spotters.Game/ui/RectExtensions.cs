/*
 * Moves, grows, divides, joins and compares rectangles by arithmetic on their position and size,
 * holding no state. The proportional slices turn a fraction into a length and pass it to SliceX or
 * SliceY, and GetEncompassingRect folds a sequence through Combine.
 */
using System.Numerics;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>Operations on plain rectangles (y up). Each returns a new value.</summary>
public static class RectExtensions
{
    public static Rect Offset(this Rect r, Vector2 offset) => r with { x = r.x + offset.X, y = r.y + offset.Y };

    public static Rect Offset(this Rect r, float x, float y) => r with { x = r.x + x, y = r.y + y };

    /// <summary>
    /// The border is the total added to each dimension, half on either side: 4 on a width of 10 at
    /// x = 0 gives x = -2 and width 14.
    /// </summary>
    public static Rect Expand(this Rect r, float border) => new(r.x - (border / 2), r.y - (border / 2), r.width + border, r.height + border);

    public static Rect ExpandHorizontal(this Rect r, float border) => r with { x = r.x - (border / 2), width = r.width + border };

    public static Rect ExpandVertical(this Rect r, float border) => r with { y = r.y - (border / 2), height = r.height + border };

    /// <summary>
    /// Equal pieces from left to right; a count of zero or less throws.
    /// </summary>
    public static Rect[] SplitX(this Rect r, int pieces)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pieces);
        var result = new Rect[pieces];
        var w = r.width / pieces;
        for (var i = 0; i < pieces; i++)
            result[i] = new Rect(r.x + (i * w), r.y, w, r.height);
        return result;
    }

    /// <summary>
    /// As y runs up, piece 0 is the bottom one.
    /// </summary>
    public static Rect[] SplitY(this Rect r, int pieces)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pieces);
        var result = new Rect[pieces];
        var h = r.height / pieces;
        for (var i = 0; i < pieces; i++)
            result[i] = new Rect(r.x, r.y + (i * h), r.width, h);
        return result;
    }

    /// <summary>
    /// The second piece takes what is left: cutting 10 at 3 gives 3 and 7. The cut is not clamped,
    /// so 12 gives a second width of -2.
    /// </summary>
    public static Rect[] SliceX(this Rect r, float width) => [new(r.x, r.y, width, r.height), new(r.x + width, r.y, r.width - width, r.height)];

    public static Rect[] SliceProportionX(this Rect r, float proportion) => r.SliceX(r.width * proportion);

    /// <summary>
    /// The first piece is the lower one, with the given height.
    /// </summary>
    public static Rect[] SliceY(this Rect r, float height) => [new(r.x, r.y, r.width, height), new(r.x, r.y + height, r.width, r.height - height)];

    public static Rect[] SliceProportionY(this Rect r, float proportion) => r.SliceY(r.height * proportion);

    /// <summary>From top-left-origin GUI coordinates to screen coordinates (y up) on a screen of the given height.</summary>
    public static Rect ToScreenSpace(this Rect r, float screenHeight) => r with { y = screenHeight - r.y - r.height };

    /// <summary>
    /// Maps xMin and yMin to 0, xMax and yMax to 1: x = 15 in 10..20 gives 0.5. The rectangle needs
    /// a non-zero width and height, since both are divisors.
    /// </summary>
    public static Vector2 NormalizeWithin(this Vector2 point, Rect r, bool clamp)
    {
        var v = new Vector2((point.X - r.xMin) / r.width, (point.Y - r.yMin) / r.height);
        return clamp ? Vector2.Clamp(v, Vector2.Zero, Vector2.One) : v;
    }

    public static float GetAspectRatio(this Rect r) => r.width / r.height;

    public static Rect Combine(this Rect r, Rect other) =>
        Rect.MinMaxRect(MathF.Min(r.xMin, other.xMin), MathF.Min(r.yMin, other.yMin), MathF.Max(r.xMax, other.xMax), MathF.Max(r.yMax, other.yMax));

    public static Rect GetEncompassingRect(this IEnumerable<Rect> rects)
    {
        using var e = rects.GetEnumerator();
        if (!e.MoveNext())
            return Rect.zero;
        // Starts from the first rectangle, not from Rect.zero, which would pull the origin into
        // the result.
        var result = e.Current;
        while (e.MoveNext())
            result = result.Combine(e.Current);
        return result;
    }

    /// <summary>Strictly inside: a rectangle does not contain itself.</summary>
    public static bool Contains(this Rect r, Rect other) =>
        other.xMin > r.xMin && other.yMin > r.yMin && other.xMax < r.xMax && other.yMax < r.yMax;
}
