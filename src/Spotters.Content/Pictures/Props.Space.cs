/*
 * Draws space props around a local origin at the prop's centre, with sizes given as fractions of w
 * and h. Depth comes from paint order alone, and the ringed planet takes this furthest by drawing
 * its ring in two halves, one before the disc and one after it. Canvas rotations and clips sit
 * between Save and Restore, so they do not leak into later drawing. See-through parts such as the
 * beam and the comet's tail are painted with their own SKPaint to control alpha or gradient, while
 * the other shapes go through the Ink helpers.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    private static void Planet(SKCanvas c, SceneObject o, float w, float h)
    {
        // Even variants have a ring and a smaller disc. In a 100 by 100 box the radius is 36 and
        // the ring reaches 50, while odd variants have no ring and a radius of 48.
        var r = MathF.Min(w, h) * (o.Variant % 2 == 0 ? 0.36f : 0.48f);
        var ring = o.Variant % 2 == 0;
        using var ringPath = new SKPath();
        if (ring)
        {
            ringPath.AddOval(new SKRect(-w / 2, -h * 0.12f, w / 2, h * 0.12f));
            c.Save();
            c.RotateDegrees(-18);
            // Keeps only the upper half of the ring, the part that passes behind the disc. The
            // rotation comes first so that the cutting line tilts with the ring.
            c.ClipRect(new SKRect(-w, -h, w, 0));
            Ink.Stroke(c, ringPath, Dark(o.Accent), 10);
            Ink.Stroke(c, ringPath, o.Accent, 6);
            c.Restore();
        }

        Ink.FillOval(c, 0, 0, r, r, o.Color);
        c.Save();
        // The bands run the full width from -r to r, so they need a round clip. Making it 2 units
        // smaller leaves the rim of the disc untouched.
        using (var clip = Ink.Oval(0, 0, r - 2, r - 2))
        {
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            Ink.Line(c, -r, -r * 0.25f, r, -r * 0.35f, Ink.Lighten(o.Color, 0.25f), r * 0.18f);
            Ink.Line(c, -r, r * 0.3f, r, r * 0.2f, Ink.Darken(o.Color, 0.15f), r * 0.14f);
            Ink.FillOval(c, r * 0.35f, r * 0.05f, r * 0.18f, r * 0.12f, Ink.Darken(o.Color, 0.25f), false);
        }

        c.Restore();
        if (ring)
        {
            // Paints the lower half of the ring over the disc so that it seems to pass in front.
            // The angle, path and stroke widths must match the first half, or the ring breaks
            // where the halves meet.
            c.Save();
            c.RotateDegrees(-18);
            c.ClipRect(new SKRect(-w, 0, w, h));
            Ink.Stroke(c, ringPath, Dark(o.Accent), 10);
            Ink.Stroke(c, ringPath, o.Accent, 6);
            c.Restore();
        }

        Shine(c, o, -r * 0.4f, -r * 0.45f, r * 0.2f, r * 0.12f);
    }

    private static void Rocket(SKCanvas c, SceneObject o, float w, float h)
    {
        // The flame and fins come before the body, which reaches down to 0.34h and so hides the
        // flame's top edge at 0.32h and the roots of the fins.
        using (var flame = Ink.Poly(-w * 0.16f, h * 0.32f, 0, h / 2, w * 0.16f, h * 0.32f))
        {
            Ink.Fill(c, flame, new SKColor(0xFF, 0xA0, 0x2A), 2);
        }

        foreach (var s in new[] { -1f, 1f })
        {
            using var fin = Ink.Poly(s * w * 0.2f, h * 0.05f, s * w / 2, h * 0.35f, s * w * 0.2f, h * 0.3f);
            Ink.Fill(c, fin, o.Accent);
        }

        using (var body = new SKPath())
        {
            body.MoveTo(0, -h / 2);
            body.CubicTo(w * 0.35f, -h * 0.3f, w * 0.3f, h * 0.2f, w * 0.2f, h * 0.34f);
            body.LineTo(-w * 0.2f, h * 0.34f);
            body.CubicTo(-w * 0.3f, h * 0.2f, -w * 0.35f, -h * 0.3f, 0, -h / 2);
            body.Close();
            Ink.Fill(c, body, o.Color);
        }

        Ink.FillOval(c, 0, -h * 0.1f, w * 0.13f, w * 0.13f, new SKColor(0x8F, 0xD3, 0xF4));
        // The hull is over 0.25w wide on each side at this height, so a stripe ending at 0.24w
        // stays inside without a clip.
        using (var stripe = Ink.Poly(-w * 0.24f, h * 0.12f, w * 0.24f, h * 0.04f, w * 0.24f, h * 0.12f, -w * 0.24f, h * 0.2f))
        {
            Ink.Fill(c, stripe, o.Accent, 0);
        }

        Shine(c, o, -w * 0.1f, -h * 0.28f, w * 0.04f, h * 0.07f);
    }

    private static void Star(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Alternates five tips at 0.5 with five notches at 0.22, every 36 degrees from the
            // top. Point 0 is (0, -0.5h) and point 1 is about (0.13w, -0.18h).
            var a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var r = i % 2 == 0 ? 0.5f : 0.22f;
            if (i == 0)
            {
                p.MoveTo(MathF.Cos(a) * w * r, MathF.Sin(a) * h * r);
            }
            else
            {
                p.LineTo(MathF.Cos(a) * w * r, MathF.Sin(a) * h * r);
            }
        }

        p.Close();
        Ink.Soft(c, new SKRect(-w * 0.4f, -h * 0.4f, w * 0.4f, h * 0.4f), o.Color.WithAlpha(120), w * 0.1f);
        Ink.Fill(c, p, o.Color, 2);
    }

    private static void Moon(SKCanvas c, SceneObject o, float w, float h)
    {
        using var outer = Ink.Oval(0, 0, w / 2, h / 2);
        using var inner = Ink.Oval(w * 0.25f, -h * 0.1f, w * 0.4f, h * 0.42f);
        // Cuts the right-hand oval, which starts at -0.15w, out of the full one, leaving a
        // crescent on the left. Op returns null when the operation fails, and then a copy of the
        // full oval is used, so there is still a path to draw.
        using var crescent = outer.Op(inner, SKPathOp.Difference) ?? new SKPath(outer);
        Ink.Round(c, crescent, o.Color);
        Ink.FillOval(c, -w * 0.3f, h * 0.1f, w * 0.06f, w * 0.06f, Ink.Darken(o.Color, 0.15f), false);
    }

    private static void Ufo(SKCanvas c, SceneObject o, float w, float h)
    {
        // The beam is painted first, at about 59 percent opacity, so that the hull covers its top
        // edge at 0.1h.
        if (o.Shine)
        {
            using var beam = Ink.Poly(-w * 0.15f, h * 0.1f, w * 0.15f, h * 0.1f, w * 0.35f, h / 2, -w * 0.35f, h / 2);
            using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF5, 0x9A, 150) };
            c.DrawPath(beam, paint);
        }

        // The dome precedes the hull, which hides its lower part.
        Ink.FillOval(c, 0, -h * 0.15f, w * 0.22f, h * 0.28f, new SKColor(0xA8, 0xE6, 0xF8));
        Ink.FillOval(c, 0, h * 0.02f, w / 2, h * 0.16f, o.Color);
        for (var i = -2; i <= 2; i++)
        {
            Ink.FillOval(c, i * w * 0.17f, h * 0.04f, w * 0.035f, w * 0.035f, o.Accent, false);
        }
    }

    private static void Comet(SKCanvas c, SceneObject o, float w, float h)
    {
        using var tail = Ink.Poly(w * 0.3f, -h * 0.3f, -w / 2, -h * 0.05f, w * 0.3f, h * 0.3f);
        // Fades from opaque accent at the head to the same colour with zero alpha at the tip, so
        // only the opacity changes along the tail.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.3f, 0), new SKPoint(-w / 2, 0), [o.Accent, o.Accent.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(tail, paint);
        // The head's radius of 0.32h is just over the tail's half height of 0.3h, so it covers the
        // middle of the blunt end.
        Ink.FillOval(c, w * 0.3f, 0, h * 0.32f, h * 0.32f, o.Color);
    }

    private static void Satellite(SKCanvas c, SceneObject o, float w, float h)
    {
        var panel = new SKColor(0x3A, 0x6E, 0xC8);
        Ink.Line(c, -w * 0.45f, 0, w * 0.3f, 0, new SKColor(0x70, 0x70, 0x78), 4);
        // Each value is a panel's left edge as a fraction of w. Panels are 0.22 wide, spanning
        // -0.5 to -0.28 and 0.1 to 0.32, with a dividing line at the middle, 0.11 in.
        foreach (var x in new[] { -0.5f, 0.1f })
        {
            Ink.FillRect(c, w * x, -h * 0.22f, w * (x + 0.22f), h * 0.22f, 1, panel);
            Ink.Line(c, w * (x + 0.11f), -h * 0.22f, w * (x + 0.11f), h * 0.22f, Ink.Lighten(panel, 0.4f), 2);
        }

        Ink.FillRect(c, -w * 0.18f, -h * 0.32f, w * 0.08f, h * 0.32f, 4, o.Color);
        using var dish = new SKPath();
        // Sweeps from the bottom through the left to the top, so Close gives a half oval with its
        // flat side facing right at 0.4w and its curved side touching the end of the boom at 0.3w.
        dish.AddArc(new SKRect(w * 0.3f, -h * 0.45f, w * 0.5f, h * 0.05f), 90, 180);
        dish.Close();
        Ink.Fill(c, dish, o.Accent);
        Shine(c, o, -w * 0.1f, -h * 0.15f, w * 0.05f, h * 0.08f);
    }
}
