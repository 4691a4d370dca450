/*
 * Computes RGBA pixel buffers for simple shapes without image files. Each shape method visits the
 * pixels row by row, turns the distance to the shape's outline or centre into an alpha value, and
 * stores the colour through Put; Gradient just blends two colours by row. Row 0 is the top, and a
 * buffer holds width * height * 4 bytes.
 */
using Spotters.Engine.Rendering;

namespace Spotters.Showcase;

/// <summary>Small procedural textures for the toolkit showcase.</summary>
public static class ShowcaseArt
{
    /// <summary>A rounded box with a darker rim, for 9-slicing (border = radius + 2).</summary>
    public static byte[] RoundedBox(int size, int radius, Color fill, Color rim)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The distance beyond the inner box whose corners are the centres of the rounding;
                // 0 inside it. For size 48 and radius 14, x = 0 gives 14 and x = 24 gives 0.
                var dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var inside = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // The rim is where d exceeds radius - 3, so on a straight left side with radius 14
                // it covers x = 0, 1 and 2. The fill darkens downwards to about three quarters of
                // its brightness.
                var c = d > radius - 3 ? rim : Shade(fill, 1f - (0.25f * y / size));
                Put(px, (y * size) + x, c with { A = c.A * inside });
            }
        }

        return px;
    }

    public static byte[] Star(int size, Color colour)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / c;
                // Flipped against the row order, so that the angle of the top is +90 degrees and
                // one point of the star faces up.
                var dy = (c - y) / c;
                var a = MathF.Atan2(dy, dx);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                // The outline radius swings five times per turn, between 0.95 at the points and
                // 0.15 in the notches.
                var edge = 0.55f + (0.4f * MathF.Cos(5 * (a - (MathF.PI / 2))));
                // Half the size turns the normalised distance into pixels, which makes the edge
                // about one pixel soft. This value replaces the alpha of the given colour.
                var inside = Math.Clamp((edge - r) * size * 0.5f, 0f, 1f);
                Put(px, (y * size) + x, Shade(colour, 0.8f + (0.2f * (1 - r))) with { A = inside });
            }
        }

        return px;
    }

    /// <summary>A tick: two strokes from the lower left, thick enough to read at toggle size.</summary>
    public static byte[] Check(int size, Color colour)
    {
        var px = new byte[size * size * 4];
        var a = new System.Numerics.Vector2(0.18f, 0.52f) * size;
        var b = new System.Numerics.Vector2(0.42f, 0.76f) * size;
        var c = new System.Numerics.Vector2(0.84f, 0.26f) * size;
        var half = size * 0.09f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new System.Numerics.Vector2(x, y);
                // The nearer stroke counts, so the two merge at b without a seam. At size 48, half
                // is 4.32, a stroke about 8.6 pixels wide.
                var d = MathF.Min(Segment(p, a, b), Segment(p, b, c));
                Put(px, (y * size) + x, colour with { A = Math.Clamp(half - d + 0.5f, 0f, 1f) });
            }
        }

        return px;
    }

    public static byte[] Disc(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
                // Alpha falls evenly from the centre to 0 at the rim, giving a soft glow rather
                // than a hard disc.
                Put(px, (y * size) + x, Color.White with { A = Math.Clamp(1 - r, 0, 1) });
            }
        }

        return px;
    }

    public static byte[] Gradient(int w, int h, Color top, Color bottom)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Runs from 0 in the first row to 1 in the last, so h must be at least 2.
            var t = y / (float)(h - 1);
            var c = new Color(top.R + ((bottom.R - top.R) * t), top.G + ((bottom.G - top.G) * t), top.B + ((bottom.B - top.B) * t));
            for (var x = 0; x < w; x++)
                Put(px, (y * w) + x, c);
        }

        return px;
    }

    private static float Segment(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between a and b, which rounds the stroke's ends. The
        // two points must differ, as the squared length is the divisor.
        var t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return System.Numerics.Vector2.Distance(p, a + (ab * t));
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// The index counts pixels, not bytes. Channels are clamped before the cast, which then cuts
    /// off the fraction: 0.5 becomes 127.
    /// </summary>
    private static void Put(byte[] px, int i, Color c)
    {
        px[(i * 4) + 0] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
        px[(i * 4) + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        px[(i * 4) + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
        px[(i * 4) + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }
}
