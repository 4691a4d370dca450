/*
 * Draws a UI rectangle as one textured quad, up to nine quads for a bordered sprite, or a cropped
 * quad for progress bars. Populate reads the current properties at each call and picks the path,
 * so property changes need no rebuild call here. The helpers only turn rectangles and texture
 * coordinates into quads and keep no state between calls.
 */
using System.Numerics;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite (or a plain colour box without one), drawn simple, 9-sliced or filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; }

    public FillMethod fillMethod { get; set; }

    /// <summary>0 fills from the left (bottom), 1 from the right (top).</summary>
    public int fillOrigin { get; set; }

    /// <summary>
    /// Clamping on write keeps a filled quad from growing past the rectangle: 1.3 is stored as 1,
    /// and -0.2 as 0.
    /// </summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool preserveAspect { get; set; }

    /// <summary>Design units per sprite pixel for the fixed edges of a sliced image.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public bool fillCenter { get; set; } = true;

    /// <summary>
    /// Sprite pixels, not scaled by pixelsPerUnitMultiplier; without a sprite the image asks layout
    /// for no room.
    /// </summary>
    public virtual float preferredWidth => sprite?.Rect.Width ?? 0f;

    public virtual float preferredHeight => sprite?.Rect.Height ?? 0f;

    public float minWidth => 0f;

    public float minHeight => 0f;

    public float flexibleWidth => -1f;

    public float flexibleHeight => -1f;

    public override void SetNativeSize()
    {
        if (sprite is null)
            return;
        // Brings the anchors together before the size is set, so that sizeDelta alone gives the
        // size and not a margin on a stretched span.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = sprite.Size;
    }

    protected internal override void Populate(UIDrawBuilder builder)
    {
        var r = rectTransform.rect;
        var c = color * rendererTint;
        var s = sprite;
        if (s is null)
        {
            // The null texture makes a plain colour box, which can still be partly filled when the
            // type is Filled.
            PopulateFill(builder, r, null, Vector2.Zero, Vector2.One, c);
            return;
        }

        switch (type)
        {
            // A sliced sprite without borders has no fixed edges, so it drops to the default case
            // and is drawn as one quad, where preserveAspect applies. The sliced and filled paths
            // do not read preserveAspect.
            case ImageType.Sliced when s.Border != Vector4.Zero:
                PopulateSliced(builder, r, s, c);
                break;
            case ImageType.Filled:
                {
                    var (uv0, uv1) = s.UvOf(0, 0, s.Rect.Width, s.Rect.Height);
                    PopulateFill(builder, r, s.Texture, uv0, uv1, c);
                    break;
                }

            default:
                {
                    if (preserveAspect)
                        r = FitAspect(r, s.Size);
                    var (uv0, uv1) = s.UvOf(0, 0, s.Rect.Width, s.Rect.Height);
                    builder.AddQuad(s.Texture, r, uv0, uv1, c, material);
                    break;
                }
        }
    }

    private void PopulateFill(UIDrawBuilder builder, Rect r, ITexture? texture, Vector2 uv0, Vector2 uv1, Color c)
    {
        // Types other than Filled get here only without a sprite, and then take the whole
        // rectangle.
        if (type != ImageType.Filled || _fillAmount >= 1f)
        {
            builder.AddQuad(texture, r, uv0, uv1, c, material);
            return;
        }

        if (_fillAmount <= 0f)
            return;
        // Rectangle and texture range are cut by the same fraction, so the picture is cropped, not
        // squashed. At width 200, fill 0.25 and origin 1, the quad spans the last 50 units and the
        // last quarter of u.
        var f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * f;
            var du = (uv1.X - uv0.X) * f;
            if (fillOrigin == 0)
                builder.AddQuad(texture, new Rect(r.x, r.y, w, r.height), uv0, new Vector2(uv0.X + du, uv1.Y), c, material);
            else
                builder.AddQuad(texture, new Rect(r.xMax - w, r.y, w, r.height), new Vector2(uv1.X - du, uv0.Y), uv1, c, material);
        }
        else
        {
            var h = r.height * f;
            var dv = (uv1.Y - uv0.Y) * f;

            // Texture v runs downwards while local y runs upwards.
            if (fillOrigin == 0)
                builder.AddQuad(texture, new Rect(r.x, r.y, r.width, h), new Vector2(uv0.X, uv1.Y - dv), uv1, c, material);
            else
                builder.AddQuad(texture, new Rect(r.x, r.yMax - h, r.width, h), uv0, new Vector2(uv1.X, uv0.Y + dv), c, material);
        }
    }

    private void PopulateSliced(UIDrawBuilder builder, Rect r, Sprite s, Color c)
    {
        var k = pixelsPerUnitMultiplier;
        var border = s.Border;
        // Only the drawn edges are scaled by k; the texture cuts below use the unscaled border, so
        // k changes an edge's thickness but not which pixels it shows.
        float left = border.X * k, bottom = border.Y * k, right = border.Z * k, top = border.W * k;

        // Edges shrink together when the box is smaller than the fixed borders.
        var sx = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        // With top and bottom at 30 each in a height of 40, the factor is 40/60, so both become 20
        // and the middle row vanishes.
        var sy = top + bottom > r.height && top + bottom > 0 ? r.height / (top + bottom) : 1f;
        left *= sx;
        right *= sx;
        top *= sy;
        bottom *= sy;

        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        // Listed from the top down to match vs, whose v runs downwards; reversing just one of the
        // two would flip the rows.
        Span<float> ys = [r.yMax, r.yMax - top, r.yMin + bottom, r.yMin];
        var w = s.Rect.Width;
        var h = s.Rect.Height;
        Span<float> us = [0, border.X, w - border.Z, w];
        Span<float> vs = [0, border.W, h - border.Y, h];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                    continue;
                var x0 = xs[col];
                var x1 = xs[col + 1];
                var yTop = ys[row];
                var yBottom = ys[row + 1];
                // A side with no border, or a middle squeezed out by the edges, gives an empty
                // cell.
                if (x1 - x0 <= 0 || yTop - yBottom <= 0)
                    continue;
                var (uv0, uv1) = s.UvOf(us[col], vs[row], us[col + 1], vs[row + 1]);
                builder.AddQuad(s.Texture, Rect.MinMaxRect(x0, yBottom, x1, yTop), uv0, uv1, c, material);
            }
        }
    }

    private static Rect FitAspect(Rect r, Vector2 size)
    {
        // Guards the divisions below; a degenerate size leaves the rectangle as it was.
        if (size.X <= 0 || size.Y <= 0 || r.width <= 0 || r.height <= 0)
            return r;
        var aspect = size.X / size.Y;
        // Too wide, so height decides: a 100x50 sprite in a 300x100 box becomes 200x100, with 50
        // free on each side.
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - (w / 2), r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - (h / 2), r.width, h);
    }
}
