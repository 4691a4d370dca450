/*
 * Paints the tableware, fruit and food props, each in a box centred on the origin that Draw has
 * set up, with y growing downwards. DrawBody calls one method per object, which builds the shape
 * back to front from o.Color and o.Accent. Painters with a highlight end by calling Shine, so that
 * it lies on top of everything else. Paths are created and disposed inside the painter, and
 * nothing is kept between calls.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    /// <summary>
    /// Shared by the leaves of Apple and Orange, so both change together.
    /// </summary>
    private static readonly SKColor Leaf = new(0x4C, 0xAF, 0x50);

    private static void Plate(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillOval(c, 0, 0, w / 2, h / 2, new SKColor(0xF4, 0xF4, 0xF8));
        Ink.FillOval(c, 0, 0, w * 0.36f, h * 0.36f, o.Color, false);
        // Variant picks the food on the plate: 0, 3 and 6 give two ovals, 1 and 4 a bar, and 2 and
        // 5 three dots. A negative Variant that isn't a multiple of 3 leaves a negative remainder
        // and also falls to the dots.
        switch (o.Variant % 3)
        {
            case 0:
                Ink.FillOval(c, -w * 0.1f, -h * 0.05f, w * 0.12f, h * 0.1f, o.Accent);
                Ink.FillOval(c, w * 0.12f, h * 0.06f, w * 0.12f, h * 0.1f, o.Accent);
                break;
            case 1:
                Ink.FillRect(c, -w * 0.2f, -h * 0.08f, w * 0.2f, h * 0.1f, 6, o.Accent);
                break;
            default:
                for (var i = 0; i < 3; i++)
                {
                    // The dots stand at -0.14w, 0 and 0.14w, with the middle one 0.08h lower. Both
                    // radii use w, so they stay round on a flat plate.
                    Ink.FillOval(c, (i - 1) * w * 0.14f, (i % 2) * h * 0.08f, w * 0.07f, w * 0.07f, o.Accent);
                }

                break;
        }

        Shine(c, o, -w * 0.28f, -h * 0.28f, w * 0.09f, h * 0.06f);
    }

    private static void Cup(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var handle = new SKPath())
        {
            handle.AddOval(new SKRect(w * 0.12f, -h * 0.25f, w / 2, h * 0.2f));
            // The handle is a whole ring, stroked dark at 11 and then in colour at 6 for a
            // 2.5-pixel rim. The body painted afterwards hides its left part, so only the loop on
            // the right remains.
            Ink.Stroke(c, handle, Dark(o.Color), 11);
            Ink.Stroke(c, handle, o.Color, 6);
        }

        using (var body = Ink.Poly(-w * 0.38f, -h * 0.4f, w * 0.28f, -h * 0.4f, w * 0.22f, h * 0.42f, -w * 0.32f, h * 0.42f))
        {
            Ink.Fill(c, body, o.Color);
        }

        // The oval fits the body's open top exactly: that runs from -0.38w to 0.28w, so its centre
        // is -0.05w and its half width 0.33w.
        Ink.FillOval(c, -w * 0.05f, -h * 0.4f, w * 0.33f, h * 0.07f, Ink.Darken(o.Accent, 0.1f));
        Ink.FillRect(c, -w * 0.35f, -h * 0.05f, w * 0.25f, h * 0.08f, 0, o.Accent);
        Shine(c, o, -w * 0.22f, -h * 0.18f, w * 0.05f, h * 0.12f);
    }

    private static void Apple(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var p = new SKPath())
        {
            p.MoveTo(0, -h * 0.3f);
            // The outline runs clockwise from the dip at the top, and the left side mirrors the
            // right. Control points at 0.6w lie outside the box, but the curve itself only reaches
            // about 0.42w.
            p.CubicTo(w * 0.4f, -h * 0.5f, w * 0.6f, h * 0.1f, w * 0.2f, h * 0.45f);
            p.CubicTo(w * 0.1f, h * 0.52f, -w * 0.1f, h * 0.52f, -w * 0.2f, h * 0.45f);
            p.CubicTo(-w * 0.6f, h * 0.1f, -w * 0.4f, -h * 0.5f, 0, -h * 0.3f);
            p.Close();
            Ink.Round(c, p, o.Color);
        }

        Ink.Line(c, 0, -h * 0.28f, w * 0.05f, -h / 2, new SKColor(0x6B, 0x4A, 0x2B), 4);
        using (var leaf = Ink.Oval(w * 0.18f, -h * 0.42f, w * 0.14f, h * 0.06f))
        {
            Ink.Fill(c, leaf, Leaf, 2);
        }

        Shine(c, o, -w * 0.2f, -h * 0.1f, w * 0.07f, h * 0.11f);
    }

    private static void Orange(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillOval(c, 0, h * 0.04f, w * 0.48f, h * 0.46f, o.Color);
        Ink.FillOval(c, w * 0.06f, -h * 0.4f, w * 0.12f, h * 0.05f, Leaf);
        for (var i = 0; i < 5; i++)
        {
            // Five specks run from -0.24w to 0.24w, alternating between 0.05h and 0.2h. Their
            // radius is fixed at 1.5 pixels, so they don't grow with the fruit.
            Ink.FillOval(c, (i - 2) * w * 0.12f, h * (0.05f + ((i % 2) * 0.15f)), 1.5f, 1.5f, Ink.Darken(o.Color, 0.2f), false);
        }

        Shine(c, o, -w * 0.2f, -h * 0.15f, w * 0.08f, h * 0.08f);
    }

    private static void Pear(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var p = new SKPath())
        {
            p.MoveTo(0, -h * 0.38f);
            p.CubicTo(w * 0.25f, -h * 0.38f, w * 0.2f, -h * 0.05f, w * 0.42f, h * 0.2f);
            // The curve is pulled towards 0.5h but only gets to about 0.425h, so the pear ends a
            // little above the bottom of its box.
            p.CubicTo(w * 0.6f, h * 0.5f, -w * 0.6f, h * 0.5f, -w * 0.42f, h * 0.2f);
            p.CubicTo(-w * 0.2f, -h * 0.05f, -w * 0.25f, -h * 0.38f, 0, -h * 0.38f);
            p.Close();
            Ink.Round(c, p, o.Color);
        }

        Ink.Line(c, 0, -h * 0.36f, w * 0.1f, -h / 2, new SKColor(0x6B, 0x4A, 0x2B), 4);
        Shine(c, o, -w * 0.18f, h * 0.12f, w * 0.07f, h * 0.09f);
    }

    private static void Banana(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        p.MoveTo(-w / 2, -h * 0.3f);
        p.CubicTo(-w * 0.3f, h * 0.6f, w * 0.35f, h * 0.6f, w / 2, -h * 0.45f);
        p.CubicTo(w * 0.3f, h * 0.15f, -w * 0.3f, h * 0.15f, -w * 0.4f, -h * 0.4f);
        // The inner curve ends at (-0.4w, -0.4h), not at the starting point, so closing adds a
        // short straight edge that makes the left end blunt. The brown dot is centred almost on
        // the middle of that edge.
        p.Close();
        Ink.Fill(c, p, o.Color);
        Ink.FillOval(c, -w * 0.45f, -h * 0.36f, 4, 4, new SKColor(0x5A, 0x40, 0x20), false);
    }

    private static void Teapot(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var spout = Ink.Poly(w * 0.2f, h * 0.1f, w / 2, -h * 0.3f, w / 2, -h * 0.18f, w * 0.25f, h * 0.3f))
        {
            Ink.Fill(c, spout, o.Color);
        }

        using (var handle = new SKPath())
        {
            handle.AddOval(new SKRect(-w / 2, -h * 0.2f, -w * 0.15f, h * 0.3f));
            Ink.Stroke(c, handle, Dark(o.Color), 11);
            Ink.Stroke(c, handle, o.Color, 6);
        }

        // Painted after spout and handle because both reach inside the body's radius of 0.34w: the
        // spout begins at 0.2w and the handle ring extends to -0.15w. Painted earlier, the body
        // would show their inner ends.
        Ink.FillOval(c, 0, h * 0.1f, w * 0.34f, h * 0.36f, o.Color);
        Ink.FillOval(c, 0, -h * 0.27f, w * 0.18f, h * 0.06f, Ink.Darken(o.Color, 0.1f));
        Ink.FillOval(c, 0, -h * 0.36f, w * 0.05f, h * 0.05f, o.Accent);
        Ink.FillRect(c, -w * 0.33f, h * 0.05f, w * 0.33f, h * 0.14f, 0, o.Accent);
        Shine(c, o, -w * 0.14f, -h * 0.08f, w * 0.07f, h * 0.09f);
    }

    private static void Jar(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w * 0.42f, -h * 0.36f, w * 0.42f, h / 2, w * 0.15f, o.Color);
        // The lid reaches down to -0.33h, past the jar's upper edge at -0.36h, so the two overlap
        // without a gap.
        Ink.FillRect(c, -w * 0.38f, -h / 2, w * 0.38f, -h * 0.33f, 3, o.Accent);
        Ink.FillRect(c, -w * 0.42f, -h * 0.02f, w * 0.42f, h * 0.22f, 2, new SKColor(0xFA, 0xF3, 0xE0));
        Shine(c, o, -w * 0.22f, -h * 0.15f, w * 0.07f, h * 0.1f);
    }

    private static void Bread(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var p = new SKPath())
        {
            // The loaf is 0.9h high and the radii are 0.45h, exactly half, which makes the ends
            // full half circles as long as w is at least 0.9h.
            p.AddRoundRect(new SKRect(-w / 2, -h * 0.4f, w / 2, h / 2), h * 0.45f, h * 0.45f);
            Ink.Fill(c, p, o.Color);
        }

        for (var i = 0; i < 3; i++)
        {
            // The cuts start at -0.25w, -0.03w and 0.19w, and each leans 0.1w to the right on its
            // way down, so a mirrored loaf looks different.
            var x = -w * 0.25f + (i * w * 0.22f);
            Ink.Line(c, x, -h * 0.2f, x + (w * 0.1f), h * 0.05f, Ink.Lighten(o.Color, 0.35f), 5);
        }
    }

    private static void Cheese(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var p = Ink.Poly(-w / 2, h / 2, -w / 2, -h * 0.1f, w / 2, -h / 2, w / 2, h / 2))
        {
            Ink.Fill(c, p, o.Color);
        }

        foreach (var (x, y, r) in new[] { (-0.25f, 0.15f, 0.08f), (0.15f, 0.22f, 0.06f), (0.28f, -0.1f, 0.05f) })
        {
            // The position scales with w and h, but both radii scale with w alone, so the holes
            // stay circular in a stretched wedge.
            Ink.FillOval(c, w * x, h * y, w * r, w * r, Ink.Darken(o.Color, 0.2f), false);
        }
    }

    private static void Bottle(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var p = Ink.Poly(-w * 0.14f, -h / 2, w * 0.14f, -h / 2, w * 0.14f, -h * 0.25f, w * 0.42f, -h * 0.05f, w * 0.42f, h / 2, -w * 0.42f, h / 2, -w * 0.42f, -h * 0.05f, -w * 0.14f, -h * 0.25f))
        {
            Ink.Fill(c, p, o.Color);
        }

        // The label is as wide as the body, 0.84w, and has square corners, so it meets both sides
        // as a wrapped band.
        Ink.FillRect(c, -w * 0.42f, h * 0.08f, w * 0.42f, h * 0.28f, 0, o.Accent);
        Shine(c, o, -w * 0.2f, -h * 0.0f, w * 0.06f, h * 0.07f);
    }

    private static void Candle(SKCanvas c, SceneObject o, float w, float h)
    {
        // The glow doesn't depend on o.Shine, unlike the street lamp's halo, so a candle always
        // burns. It is painted first to lie behind the flame.
        Ink.Soft(c, new SKRect(-w * 0.45f, -h / 2, w * 0.45f, -h * 0.28f), Lit.WithAlpha(170), 6);
        using (var flame = Ink.Poly(0, -h / 2, w * 0.16f, -h * 0.38f, 0, -h * 0.3f, -w * 0.16f, -h * 0.38f))
        {
            Ink.Fill(c, flame, new SKColor(0xFF, 0xB3, 0x2E), 2);
        }

        Ink.FillRect(c, -w * 0.3f, -h * 0.3f, w * 0.3f, h * 0.42f, 3, o.Color);
        Ink.FillRect(c, -w * 0.48f, h * 0.38f, w * 0.48f, h / 2, 3, o.Accent);
    }
}
