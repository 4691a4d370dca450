/*
 * Draws sea creatures, plants and a chest in coordinates centred on the prop, scaled by w and h
 * with y running down. Parts that should look further back are painted first, and the joins
 * between parts are often hidden under a later shape. Left and right pairs come from loops over a
 * sign of -1 and 1, and rows or fans from loops over an index. Variant switches small details such
 * as stripes or tilt, and where a highlight is wanted, Shine is called last so that nothing covers
 * it.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    private static void Fish(SKCanvas c, SceneObject o, float w, float h)
    {
        // The tail's root at -0.28w lies inside the body, which ends at -0.32w, and the fin's base
        // also falls within the outline. Both must therefore come before the body, which hides
        // those ends.
        using (var tail = Ink.Poly(-w * 0.28f, 0, -w / 2, -h * 0.42f, -w * 0.44f, 0, -w / 2, h * 0.42f))
        {
            Ink.Fill(c, tail, o.Accent);
        }

        using (var fin = Ink.Poly(-w * 0.1f, -h * 0.3f, w * 0.05f, -h / 2, w * 0.15f, -h * 0.28f))
        {
            Ink.Fill(c, fin, o.Accent, 2.5f);
        }

        using (var body = new SKPath())
        {
            body.MoveTo(w / 2, 0);
            // Controls at 0.55h and 0.45h give a body that reaches only about 0.375h from the
            // centre line, so the fin's tip at -h/2 stands clear above it.
            body.CubicTo(w * 0.3f, -h * 0.55f, -w * 0.2f, -h * 0.45f, -w * 0.32f, 0);
            body.CubicTo(-w * 0.2f, h * 0.45f, w * 0.3f, h * 0.55f, w / 2, 0);
            body.Close();
            Ink.Fill(c, body, o.Color);
        }

        // Even variants get two stripes. No clip is set, so their half heights of 0.28h and 0.24h
        // are what keep them inside the body outline.
        if (o.Variant % 2 == 0)
        {
            Ink.Line(c, w * 0.05f, -h * 0.28f, w * 0.05f, h * 0.28f, o.Accent, w * 0.06f);
            Ink.Line(c, -w * 0.14f, -h * 0.24f, -w * 0.14f, h * 0.24f, o.Accent, w * 0.05f);
        }

        // Both eye radii use h so that the eye stays round. The pupil sits 0.02w further forward,
        // towards the nose at w/2.
        Ink.FillOval(c, w * 0.3f, -h * 0.06f, h * 0.1f, h * 0.1f, SKColors.White, false);
        Ink.FillOval(c, w * 0.32f, -h * 0.06f, h * 0.055f, h * 0.055f, new SKColor(0x20, 0x20, 0x30), false);
        Ink.Line(c, w * 0.4f, h * 0.12f, w * 0.46f, h * 0.1f, Dark(o.Color), 2.5f);
        Shine(c, o, w * 0.12f, -h * 0.22f, w * 0.1f, h * 0.06f);
    }

    private static void Coral(SKCanvas c, SceneObject o, float w, float h)
    {
        void Branch(float x0, float y0, float x1, float y1, float width)
        {
            // The dark line is 5 wider than the coloured one on top, which leaves a 2.5 unit
            // outline on each side.
            Ink.Line(c, x0, y0, x1, y1, Dark(o.Color), width + 5);
            Ink.Line(c, x0, y0, x1, y1, o.Color, width);
        }

        var t = w * 0.14f;
        Branch(0, h / 2, 0, -h * 0.1f, t);
        Branch(0, h * 0.2f, -w * 0.3f, -h * 0.25f, t * 0.85f);
        Branch(0, h * 0.05f, w * 0.32f, -h * 0.38f, t * 0.85f);
        // Starts exactly where the left branch ended, so the two calls must be changed together.
        Branch(-w * 0.3f, -h * 0.25f, -w * 0.38f, -h * 0.42f, t * 0.7f);
        Branch(0, -h * 0.1f, w * 0.05f, -h * 0.42f, t * 0.75f);
        // These pairs repeat the end points of the three outermost branches as fractions of w and
        // h. The radius of 0.55t exceeds half of the thickest such branch, 0.425t, so each dot
        // caps its line end.
        foreach (var (x, y) in new[] { (-0.38f, -0.42f), (0.32f, -0.38f), (0.05f, -0.42f) })
        {
            Ink.FillOval(c, w * x, h * y, t * 0.55f, t * 0.55f, Ink.Lighten(o.Color, 0.2f), false);
        }
    }

    private static void Seaweed(SKCanvas c, SceneObject o, float w, float h)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * w * 0.25f;
            using var p = new SKPath();
            p.MoveTo(x - (w * 0.08f), h / 2);
            // The curve up and the curve down bend through controls on opposite sides, which makes
            // the blade sway. The middle blade reaches -h/2 and the outer two stop at -0.35h.
            p.CubicTo(x - (w * 0.4f), h * 0.15f, x + (w * 0.3f), -h * 0.15f, x + (w * 0.05f * (i - 1)), -h / 2 + (i == 1 ? 0 : h * 0.15f));
            p.CubicTo(x + (w * 0.4f), -h * 0.15f, x - (w * 0.2f), h * 0.15f, x + (w * 0.08f), h / 2);
            p.Close();
            Ink.Fill(c, p, Ink.Darken(o.Color, i * 0.08f), 2.5f);
        }
    }

    private static void Bubble(SKCanvas c, SceneObject o, float w, float h)
    {
        var r = MathF.Min(w, h) / 2;
        // An alpha of 90 out of 255 is about 35 percent, so whatever was painted behind the bubble
        // still shows through.
        using var fill = new SKPaint { IsAntialias = true, Color = o.Color.WithAlpha(90) };
        c.DrawCircle(0, 0, r, fill);
        using var ring = Ink.Oval(0, 0, r, r);
        // The ring scales with the radius but never drops below 2 units: r = 50 gives 6, while r =
        // 10 would give 1.2 and is raised to 2.
        Ink.Stroke(c, ring, SKColors.White.WithAlpha(230), MathF.Max(2, r * 0.12f));
        Shine(c, o, -r * 0.35f, -r * 0.35f, r * 0.22f, r * 0.16f);
    }

    private static void Starfish(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting at the top. Even ones lie at 0.5 and odd ones
            // at 0.22, making five arms, and an odd Variant tilts the whole shape by 0.12 radians,
            // about 7 degrees.
            var a = (-MathF.PI / 2) + (i * MathF.PI / 5) + (o.Variant % 2 * 0.12f);
            var r = i % 2 == 0 ? 0.5f : 0.22f;
            var x = MathF.Cos(a) * w * r;
            var y = MathF.Sin(a) * h * r;
            if (i == 0)
            {
                // The first point has to open the contour, since a LineTo on an empty path would
                // start from the origin and add a stray corner there.
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }

        p.Close();
        Ink.Round(c, p, o.Color);
        Ink.FillOval(c, -w * 0.05f, -h * 0.05f, w * 0.04f, w * 0.04f, o.Accent, false);
        Ink.FillOval(c, w * 0.08f, h * 0.04f, w * 0.04f, w * 0.04f, o.Accent, false);
        Ink.FillOval(c, w * 0.12f, -h * 0.22f, w * 0.035f, w * 0.035f, o.Accent, false);
    }

    private static void Shell(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var p = new SKPath())
        {
            p.MoveTo(0, h / 2);
            p.LineTo(-w / 2, -h * 0.1f);
            // The rounded top peaks at about -0.475h. The ribs below end at -0.32h and no wider
            // than 0.36w, so they stay inside it without a clip.
            p.CubicTo(-w * 0.4f, -h * 0.6f, w * 0.4f, -h * 0.6f, w / 2, -h * 0.1f);
            p.Close();
            Ink.Fill(c, p, o.Color);
        }

        for (var i = -2; i <= 2; i++)
        {
            Ink.Line(c, 0, h * 0.45f, i * w * 0.18f, -h * 0.32f, Ink.Darken(o.Color, 0.25f), 2.5f);
        }

        Shine(c, o, -w * 0.16f, -h * 0.24f, w * 0.08f, h * 0.06f);
    }

    private static void Crab(SKCanvas c, SceneObject o, float w, float h)
    {
        // The three legs on each side share one start point, which the body oval covers later, and
        // end at 0.30h, 0.38h and 0.46h.
        for (var i = 0; i < 3; i++)
        {
            Ink.Line(c, -w * 0.2f, h * 0.15f, -w * 0.42f, h * (0.3f + (i * 0.08f)), Dark(o.Color), 4);
            Ink.Line(c, w * 0.2f, h * 0.15f, w * 0.42f, h * (0.3f + (i * 0.08f)), Dark(o.Color), 4);
        }

        foreach (var s in new[] { -1f, 1f })
        {
            Ink.Line(c, s * w * 0.25f, 0, s * w * 0.38f, -h * 0.25f, Dark(o.Color), 5);
            using var claw = new SKPath();
            // A sweep of 300 degrees leaves 60 open, and Close bridges the gap with a straight
            // edge. The two start angles are 180 degrees apart, so the flat edges face opposite
            // ways.
            claw.AddArc(new SKRect((s * w * 0.38f) - (w * 0.12f), -h / 2, (s * w * 0.38f) + (w * 0.12f), -h * 0.1f), s > 0 ? 100 : -80, 300);
            claw.Close();
            Ink.Fill(c, claw, o.Color, 2.5f);
        }

        Ink.FillOval(c, 0, h * 0.12f, w * 0.28f, h * 0.22f, o.Color);
        foreach (var s in new[] { -1f, 1f })
        {
            Ink.Line(c, s * w * 0.08f, -h * 0.05f, s * w * 0.1f, -h * 0.2f, Dark(o.Color), 3);
            Ink.FillOval(c, s * w * 0.1f, -h * 0.22f, w * 0.04f, w * 0.04f, SKColors.White, false);
            Ink.FillOval(c, s * w * 0.1f, -h * 0.22f, w * 0.02f, w * 0.02f, SKColors.Black, false);
        }

        Shine(c, o, -w * 0.1f, h * 0.04f, w * 0.07f, h * 0.05f);
    }

    private static void Chest(SKCanvas c, SceneObject o, float w, float h)
    {
        var gold = new SKColor(0xF2, 0xC2, 0x3A);
        using (var lid = new SKPath())
        {
            // Takes the upper half of an oval centred at -0.2h, so the lid's flat side falls
            // exactly on the top edge of the box drawn next.
            lid.AddArc(new SKRect(-w / 2, -h / 2, w / 2, h * 0.1f), 180, 180);
            lid.Close();
            Ink.Fill(c, lid, o.Color);
        }

        Ink.FillRect(c, -w / 2, -h * 0.2f, w / 2, h / 2, 3, Ink.Darken(o.Color, 0.08f));
        Ink.FillRect(c, -w * 0.35f, -h * 0.45f, -w * 0.25f, h / 2, 0, gold);
        Ink.FillRect(c, w * 0.25f, -h * 0.45f, w * 0.35f, h / 2, 0, gold);
        Ink.FillRect(c, -w * 0.08f, -h * 0.25f, w * 0.08f, h * 0.05f, 3, gold);
        Shine(c, o, -w * 0.12f, -h * 0.32f, w * 0.12f, h * 0.05f);
    }

    private static void Jellyfish(SKCanvas c, SceneObject o, float w, float h)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = -w * 0.3f + (i * w * 0.2f);
            using var t = new SKPath();
            t.MoveTo(x, 0);
            t.CubicTo(x - (w * 0.15f), h * 0.2f, x + (w * 0.15f), h * 0.3f, x, h / 2);
            // The same path is stroked twice, 6 wide in dark and then 3 wide in the accent,
            // leaving a 1.5 unit outline on each side.
            Ink.Stroke(c, t, Dark(o.Color), 6);
            Ink.Stroke(c, t, o.Accent, 3);
        }

        using var bell = new SKPath();
        // The arc runs clockwise over the top and finishes on the right at -0.175h. The two curves
        // that follow must therefore go from right to left to form the scalloped underside.
        bell.AddArc(new SKRect(-w / 2, -h / 2, w / 2, h * 0.15f), 180, 180);
        bell.QuadTo(w * 0.25f, h * 0.05f, 0, -h * 0.02f);
        bell.QuadTo(-w * 0.25f, h * 0.05f, -w / 2, -h * 0.17f);
        bell.Close();
        Ink.Round(c, bell, o.Color);
        Shine(c, o, -w * 0.18f, -h * 0.32f, w * 0.1f, h * 0.05f);
    }
}
