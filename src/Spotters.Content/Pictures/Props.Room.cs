/*
 * Draws household props as layered vector shapes on a Skia canvas. Each method works in a local
 * space whose origin is the prop's centre, with x running right and y running down, so plus and
 * minus w/2 and h/2 mark the nominal box. Nothing here applies the object's position, so the
 * canvas must already be moved there when a method runs. The methods keep no state between calls,
 * and within each one later calls paint over earlier ones, so the order of calls is the depth
 * order. The object's Color and Accent supply the main colours, mixed with some fixed ones.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    private static void Sofa(SKCanvas c, SceneObject o, float w, float h)
    {
        var wood = new SKColor(0x6B, 0x45, 0x2A);
        Ink.FillRect(c, -w * 0.44f, h * 0.35f, -w * 0.38f, h / 2, 2, wood);
        Ink.FillRect(c, w * 0.38f, h * 0.35f, w * 0.44f, h / 2, 2, wood);
        // The back reaches down to 0.15h while the seat starts at -0.02h, so the seat must come
        // second to cover the overlap.
        Ink.FillRect(c, -w * 0.42f, -h / 2, w * 0.42f, h * 0.15f, h * 0.12f, Ink.Darken(o.Color, 0.06f));
        Ink.FillRect(c, -w * 0.42f, -h * 0.02f, w * 0.42f, h * 0.38f, h * 0.1f, o.Color);
        Ink.Line(c, 0, -h * 0.4f, 0, h * 0.3f, Ink.Darken(o.Color, 0.3f), 3);
        // The arms go on last because they reach in to 0.36w, covering the outer 0.06w of the seat
        // at each end.
        Ink.FillRect(c, -w / 2, -h * 0.2f, -w * 0.36f, h * 0.4f, h * 0.08f, Ink.Lighten(o.Color, 0.05f));
        Ink.FillRect(c, w * 0.36f, -h * 0.2f, w / 2, h * 0.4f, h * 0.08f, Ink.Lighten(o.Color, 0.05f));
    }

    private static void Cushion(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        p.MoveTo(-w / 2, -h / 2);
        // Each side bows inwards because its control point lies inside the straight edge. A
        // quadratic curve gets halfway to its control point, so the top edge dips from -0.5h to
        // -0.425h in the middle while the corners stay on the box.
        p.QuadTo(0, -h * 0.35f, w / 2, -h / 2);
        p.QuadTo(w * 0.35f, 0, w / 2, h / 2);
        p.QuadTo(0, h * 0.35f, -w / 2, h / 2);
        p.QuadTo(-w * 0.35f, 0, -w / 2, -h / 2);
        p.Close();
        Ink.Fill(c, p, o.Color);
        Ink.FillOval(c, 0, 0, w * 0.09f, h * 0.09f, o.Accent);
    }

    private static void FloorLamp(SKCanvas c, SceneObject o, float w, float h)
    {
        var pole = new SKColor(0x50, 0x48, 0x44);
        // The glow is painted before everything else so that the pole and shade stay crisp on top
        // of it.
        if (o.Shine)
        {
            Ink.Soft(c, new SKRect(-w * 0.5f, -h * 0.32f, w * 0.6f, h * 0.05f), Lit.WithAlpha(120), 14);
        }

        Ink.FillRect(c, -w * 0.04f, -h * 0.3f, w * 0.04f, h / 2, 2, pole);
        Ink.FillOval(c, 0, h * 0.47f, w * 0.3f, h * 0.035f, pole);
        // Drawn after the pole, whose top at -0.3h lies above the shade's lower edge at -0.25h, so
        // the join is hidden.
        using var shade = Ink.Poly(-w * 0.4f, -h * 0.25f, -w * 0.2f, -h / 2, w * 0.3f, -h / 2, w / 2, -h * 0.25f);
        Ink.Fill(c, shade, o.Color);
        Ink.FillRect(c, w * 0.2f, -h * 0.25f, w * 0.24f, -h * 0.14f, 1, o.Accent);
    }

    private static void Frame(SKCanvas c, SceneObject o, float w, float h)
    {
        // Fills the whole box with the accent colour. The picture then covers the middle, leaving
        // a border of 0.12w at the sides and 0.14h at top and bottom.
        Ink.FillRect(c, -w / 2, -h / 2, w / 2, h / 2, 3, o.Accent);
        var l = -w * 0.38f;
        var t = -h * 0.36f;
        var r = w * 0.38f;
        var b = h * 0.36f;
        Ink.Backdrop(c, new SKRect(l, t, r, b), new SKColor(0x9A, 0xD4, 0xF5), new SKColor(0xD8, 0xF0, 0xFF));
        // The hills are ovals centred on the picture's bottom edge, so their lower halves would
        // spill onto the border without this clip. The matching Restore has to come before the
        // edge stroke, or the outer half of that stroke would be cut off.
        c.Save();
        c.ClipRect(new SKRect(l, t, r, b));
        // Remainder 0 gives hills and a sun, 1 gives a mountain ridge, and anything else a plain
        // oval. Variant 5, for example, leaves 2 and takes the default branch, the only one that
        // paints with the object's Color directly.
        switch (o.Variant % 3)
        {
            case 0:
                Ink.FillOval(c, l + ((r - l) * 0.3f), b, (r - l) * 0.5f, (b - t) * 0.4f, new SKColor(0x6C, 0xC0, 0x4A), false);
                Ink.FillOval(c, l + ((r - l) * 0.8f), b, (r - l) * 0.45f, (b - t) * 0.55f, new SKColor(0x4E, 0xA8, 0x3C), false);
                // Both radii come from the picture's width, which keeps the sun round whatever the
                // frame's proportions.
                Ink.FillOval(c, l + ((r - l) * 0.75f), t + ((b - t) * 0.25f), (r - l) * 0.1f, (r - l) * 0.1f, new SKColor(0xFF, 0xD5, 0x4A));
                break;
            case 1:
                using (var m = Ink.Poly(l, b, l + ((r - l) * 0.35f), t + ((b - t) * 0.2f), l + ((r - l) * 0.6f), t + ((b - t) * 0.6f), l + ((r - l) * 0.8f), t + ((b - t) * 0.35f), r, b))
                {
                    Ink.Fill(c, m, new SKColor(0x7A, 0x84, 0xA8), 2);
                }

                break;
            default:
                Ink.FillOval(c, 0, 0, (r - l) * 0.28f, (b - t) * 0.3f, o.Color);
                break;
        }

        c.Restore();
        using (var edge = Ink.RoundRect(l, t, r, b, 0))
        {
            Ink.Stroke(c, edge, Ink.Darken(o.Accent, 0.5f), 3);
        }

        Shine(c, o, l + ((r - l) * 0.25f), t + ((b - t) * 0.18f), (r - l) * 0.14f, (b - t) * 0.06f);
    }

    private static void PottedPlant(SKCanvas c, SceneObject o, float w, float h)
    {
        for (var i = 0; i < 5; i++)
        {
            // Leaves fan out from straight up in steps of 0.42 radians. Leaf 0 leans 0.84 to the
            // left and leaf 2 stands upright, while leaf 4 gets an extra 0.25 and leans 1.09 to
            // the right.
            var a = -MathF.PI / 2 + ((i - 2) * 0.42f) + (i == 4 ? 0.25f : 0);
            // Leaf 1 is the long one. Its tip lands at about 0.05h - 0.55h = -0.5h, the top of the
            // box, so a larger factor would push it outside.
            var len = h * (i == 1 ? 0.6f : 0.48f);
            using var leaf = new SKPath();
            leaf.MoveTo(0, h * 0.05f);
            var tx = MathF.Cos(a) * len;
            var ty = h * 0.05f + (MathF.Sin(a) * len);
            // The two control points sit near the leaf's middle, shifted by 0.18w to either side
            // at right angles to its direction, which gives a pointed leaf that is widest halfway
            // along.
            leaf.QuadTo((tx * 0.5f) + (MathF.Sin(a) * w * 0.18f), (ty * 0.5f) - (MathF.Cos(a) * w * 0.18f), tx, ty);
            leaf.QuadTo((tx * 0.5f) - (MathF.Sin(a) * w * 0.18f), (ty * 0.5f) + (MathF.Cos(a) * w * 0.18f), 0, h * 0.05f);
            Ink.Fill(c, leaf, Ink.Darken(o.Color, i * 0.04f), 2.5f);
        }

        // The pot and its rim follow the leaves because all leaves start at 0.05h, and the rim
        // covers that shared point.
        using var pot = Ink.Poly(-w * 0.3f, h * 0.08f, w * 0.3f, h * 0.08f, w * 0.22f, h / 2, -w * 0.22f, h / 2);
        Ink.Fill(c, pot, o.Accent);
        Ink.FillRect(c, -w * 0.34f, h * 0.05f, w * 0.34f, h * 0.14f, 3, Ink.Darken(o.Accent, 0.1f));
    }

    private static void Clock(SKCanvas c, SceneObject o, float w, float h)
    {
        // Taking the smaller side keeps the face round and inside a box that is not square.
        var r = MathF.Min(w, h) / 2;
        Ink.FillOval(c, 0, 0, r, r, o.Color);
        Ink.FillOval(c, 0, 0, r * 0.8f, r * 0.8f, new SKColor(0xFF, 0xFB, 0xF0), false);
        for (var i = 0; i < 12; i++)
        {
            // One mark every 30 degrees, starting at three o'clock because angle 0 points right.
            // Marks 0, 3, 6 and 9 are the thick quarter marks.
            var a = i * MathF.PI / 6;
            Ink.Line(c, MathF.Cos(a) * r * 0.66f, MathF.Sin(a) * r * 0.66f, MathF.Cos(a) * r * 0.74f, MathF.Sin(a) * r * 0.74f, new SKColor(0x40, 0x40, 0x40), i % 3 == 0 ? 4 : 2);
        }

        // The hands have a fixed pose. They are about 0.49r and 0.61r long, so both end short of
        // the marks that start at 0.66r.
        Ink.Line(c, 0, 0, r * 0.45f, -r * 0.2f, new SKColor(0x30, 0x30, 0x30), 5);
        Ink.Line(c, 0, 0, -r * 0.1f, -r * 0.6f, new SKColor(0x30, 0x30, 0x30), 3);
        Shine(c, o, -r * 0.35f, -r * 0.4f, r * 0.18f, r * 0.1f);
    }

    private static void Books(SKCanvas c, SceneObject o, float w, float h)
    {
        var colors = new[] { o.Color, o.Accent, Ink.Lighten(o.Color, 0.3f), new SKColor(0x4A, 0x7F, 0xC8), new SKColor(0xE9, 0xB0, 0x3A) };
        var n = 5;
        var x = -w / 2;
        for (var i = 0; i < n; i++)
        {
            // Dividing by 5.6 rather than 5 leaves spare width for the tilted last book. With w =
            // 560 each book is 100 wide, so the four upright ones use 400 and 160 remains.
            var bw = w / (n + 0.6f);
            // Varies the heights in a repeatable way: i * 7 % 4 runs 0, 3, 2, 1, 0, giving 0.7h,
            // 1.0h, 0.9h, 0.8h and 0.7h.
            var bh = h * (0.7f + (((i * 7) % 4) * 0.1f));
            if (i == n - 1)
            {
                using var leaning = new SKPath();
                leaning.AddRect(new SKRect(0, -bh, bw, 0));
                c.Save();
                // Puts the origin at the book's lower left corner, which is why its rectangle runs
                // from -bh to 0. The positive rotation is clockwise, so the top swings right, away
                // from the upright books.
                c.Translate(x + (bw * 0.3f), h / 2);
                c.RotateDegrees(18);
                Ink.Fill(c, leaning, colors[i % colors.Length]);
                c.Restore();
            }
            else
            {
                Ink.FillRect(c, x, (h / 2) - bh, x + bw, h / 2, 2, colors[i % colors.Length]);
                Ink.Line(c, x + 4, (h / 2) - (bh * 0.8f), x + bw - 4, (h / 2) - (bh * 0.8f), Ink.Lighten(colors[i % colors.Length], 0.5f), 3);
            }

            x += bw;
        }
    }

    private static void Television(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.Line(c, -w * 0.15f, -h * 0.4f, -w * 0.3f, -h / 2, new SKColor(0x30, 0x30, 0x30), 3);
        Ink.Line(c, w * 0.05f, -h * 0.4f, w * 0.2f, -h / 2, new SKColor(0x30, 0x30, 0x30), 3);
        Ink.FillRect(c, -w * 0.3f, h * 0.35f, w * 0.3f, h / 2, 3, Ink.Darken(o.Color, 0.2f));
        Ink.FillRect(c, -w / 2, -h * 0.4f, w / 2, h * 0.36f, 10, o.Color);
        // The screen is off centre, stopping at 0.3w on the right, to leave a strip for the two
        // knobs at 0.4w.
        Ink.Backdrop(c, new SKRect(-w * 0.42f, -h * 0.32f, w * 0.3f, h * 0.28f), o.Accent, Ink.Darken(o.Accent, 0.4f));
        Ink.FillOval(c, w * 0.4f, -h * 0.15f, w * 0.04f, w * 0.04f, new SKColor(0xE0, 0xE0, 0xE0));
        Ink.FillOval(c, w * 0.4f, h * 0.05f, w * 0.04f, w * 0.04f, new SKColor(0xE0, 0xE0, 0xE0));
        Shine(c, o, -w * 0.25f, -h * 0.18f, w * 0.1f, h * 0.06f);
    }

    private static void Vase(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        p.MoveTo(-w * 0.2f, -h / 2);
        p.LineTo(w * 0.2f, -h / 2);
        // The control point at 0.6w only pulls the curve, and the belly itself reaches about 0.4w.
        // The left side repeats the same points mirrored and in reverse order, so change both
        // together.
        p.CubicTo(w * 0.1f, -h * 0.2f, w * 0.6f, 0, w * 0.3f, h / 2);
        p.LineTo(-w * 0.3f, h / 2);
        p.CubicTo(-w * 0.6f, 0, -w * 0.1f, -h * 0.2f, -w * 0.2f, -h / 2);
        p.Close();
        Ink.Round(c, p, o.Color);
        Ink.Line(c, -w * 0.36f, h * 0.1f, w * 0.36f, h * 0.1f, o.Accent, 6);
        Shine(c, o, -w * 0.16f, -h * 0.05f, w * 0.06f, h * 0.1f);
    }

    private static void Rug(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillOval(c, 0, 0, w / 2, h / 2, o.Color, false);
        using var ring = Ink.Oval(0, 0, w * 0.38f, h * 0.34f);
        Ink.Stroke(c, ring, o.Accent, 8);
    }

    private static void Window(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w / 2, -h / 2, w / 2, h / 2, 4, new SKColor(0xF8, 0xF4, 0xEC));
        Ink.Backdrop(c, new SKRect(-w * 0.42f, -h * 0.44f, w * 0.42f, h * 0.44f), new SKColor(0x7C, 0xC4, 0xF0), new SKColor(0xC9, 0xEC, 0xFF));
        Ink.FillOval(c, w * 0.1f, h * 0.44f, w * 0.5f, h * 0.22f, new SKColor(0x7C, 0xC2, 0x5A), false);
        Ink.Line(c, 0, -h * 0.44f, 0, h * 0.44f, new SKColor(0xF8, 0xF4, 0xEC), 6);
        Ink.Line(c, -w * 0.42f, 0, w * 0.42f, 0, new SKColor(0xF8, 0xF4, 0xEC), 6);
        using (var edge = Ink.RoundRect(-w / 2, -h / 2, w / 2, h / 2, 4))
        {
            Ink.Stroke(c, edge, new SKColor(0x8A, 0x7A, 0x6A), 3);
        }

        Shine(c, o, -w * 0.22f, -h * 0.3f, w * 0.1f, h * 0.05f);
        // The curtains overhang the nominal box, reaching 0.62w sideways and 0.55h up and down,
        // and are drawn last so that they hang in front of the frame.
        using var curtain = Ink.Poly(-w * 0.6f, -h * 0.55f, -w * 0.3f, -h * 0.55f, -w * 0.42f, 0, -w * 0.52f, h * 0.55f, -w * 0.62f, h * 0.55f);
        Ink.Fill(c, curtain, o.Color);
        using var curtain2 = Ink.Poly(w * 0.6f, -h * 0.55f, w * 0.3f, -h * 0.55f, w * 0.42f, 0, w * 0.52f, h * 0.55f, w * 0.62f, h * 0.55f);
        Ink.Fill(c, curtain2, o.Color);
    }
}
