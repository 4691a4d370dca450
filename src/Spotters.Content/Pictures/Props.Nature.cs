/*
 * Draws plants, sky, animals and farm or garden props as layered shapes. Each method paints around
 * the origin inside a box of w by h, with y growing downwards and the ground line at h / 2 for
 * standing props. Color is the main colour and Accent, where used, the second one; Variant
 * switches small extras on tree and bush. Parts that should look tucked behind others are painted
 * first, so reordering calls changes what is visible.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    /// <summary>
    /// Shared by the trunk and post shapes here and by the palm's dark trunk edge.
    /// </summary>
    private static readonly SKColor Bark = new(0x8B, 0x5A, 0x2B);

    private static void Tree(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w * 0.09f, h * 0.05f, w * 0.09f, h / 2, 4, Bark);
        var g = o.Color;
        // The side crowns are darkened and painted before the middle one, which overlaps them and
        // gives the tree depth.
        Ink.FillOval(c, -w * 0.22f, -h * 0.05f, w * 0.28f, h * 0.22f, Ink.Darken(g, 0.1f));
        Ink.FillOval(c, w * 0.22f, -h * 0.08f, w * 0.28f, h * 0.22f, Ink.Darken(g, 0.05f));
        Ink.FillOval(c, 0, -h * 0.24f, w * 0.36f, h * 0.26f, g);
        // Odd variants carry four dots in the accent colour; with even ones Accent has no effect
        // on the tree.
        if (o.Variant % 2 == 1)
        {
            foreach (var (x, y) in new[] { (-0.2f, -0.25f), (0.12f, -0.1f), (0.25f, -0.3f), (-0.05f, 0.02f) })
            {
                Ink.FillOval(c, w * x, h * y, w * 0.05f, w * 0.05f, o.Accent);
            }
        }
    }

    private static void Pine(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w * 0.08f, h * 0.32f, w * 0.08f, h / 2, 3, Bark);
        // Tiers start at -0.5h, -0.28h and -0.06h with half widths of 0.28w, 0.39w and 0.5w. Each
        // overlaps the one above, and the lowest ends at 0.36h, just below the top of the trunk.
        for (var i = 0; i < 3; i++)
        {
            var top = -h / 2 + (i * h * 0.22f);
            var bottom = top + (h * 0.42f);
            var half = w * (0.28f + (i * 0.11f));
            using var p = Ink.Poly(0, top, half, bottom, -half, bottom);
            Ink.Fill(c, p, Ink.Darken(o.Color, i * 0.06f));
        }
    }

    private static void Bush(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillOval(c, -w * 0.25f, h * 0.1f, w * 0.25f, h * 0.36f, Ink.Darken(o.Color, 0.08f));
        Ink.FillOval(c, w * 0.25f, h * 0.1f, w * 0.25f, h * 0.36f, Ink.Darken(o.Color, 0.04f));
        Ink.FillOval(c, 0, -h * 0.08f, w * 0.3f, h * 0.42f, o.Color);
        // Variants 0, 3, 6 and so on get blossoms in the accent colour; the others stay plain.
        if (o.Variant % 3 == 0)
        {
            foreach (var (x, y) in new[] { (-0.25f, 0.05f), (0.05f, -0.2f), (0.28f, 0.12f) })
            {
                Ink.FillOval(c, w * x, h * y, w * 0.06f, w * 0.06f, o.Accent);
            }
        }
    }

    private static void Flower(SKCanvas c, SceneObject o, float w, float h)
    {
        var stem = new SKColor(0x3E, 0x9B, 0x3A);
        // The wider dark line leaves a rim of 1.5 pixels on either side of the green one.
        Ink.Line(c, 0, -h * 0.2f, 0, h / 2, Dark(stem), 7);
        Ink.Line(c, 0, -h * 0.2f, 0, h / 2, stem, 4);
        using (var leaf = Ink.Oval(w * 0.16f, h * 0.22f, w * 0.16f, h * 0.06f))
        {
            Ink.Fill(c, leaf, stem);
        }

        // The head is sized by the width alone and hangs from the top of the box, so a change of
        // height lengthens the stem without distorting the blossom.
        var r = w * 0.5f;
        var cy = -h / 2 + r;
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            // Petal centres lie at 0.55r and petals have a radius of 0.42r, so they reach 0.97r
            // and stay within the box.
            Ink.FillOval(c, MathF.Cos(a) * r * 0.55f, cy + (MathF.Sin(a) * r * 0.55f), r * 0.42f, r * 0.42f, o.Color);
        }

        Ink.FillOval(c, 0, cy, r * 0.36f, r * 0.36f, o.Accent);
    }

    private static void Cloud(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(-w * 0.5f, -h * 0.05f, -w * 0.05f, h * 0.5f));
        p.AddOval(new SKRect(-w * 0.3f, -h * 0.5f, w * 0.2f, h * 0.45f));
        p.AddOval(new SKRect(w * 0.02f, -h * 0.3f, w * 0.5f, h * 0.5f));
        p.AddRoundRect(new SKRect(-w * 0.4f, h * 0.1f, w * 0.4f, h * 0.5f), h * 0.2f, h * 0.2f);
        // Merging the overlapping puffs gives one outline without lines inside the cloud. Simplify
        // returns null on failure; the raw path is then copied so that both can be disposed
        // separately.
        using var merged = p.Simplify() ?? new SKPath(p);
        Ink.Fill(c, merged, o.Color, 2.5f);
    }

    private static void Sun(SKCanvas c, SceneObject o, float w, float h)
    {
        var r = MathF.Min(w, h) / 2;
        // The glow is painted first, so that rays and disc stand on top of it.
        Ink.Soft(c, new SKRect(-r, -r, r, r), o.Accent.WithAlpha(150), r * 0.2f);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // Twelve rays, 30 degrees apart, run from 0.62r to 0.9r. The disc ends at 0.55r, which
            // leaves a small gap.
            Ink.Line(c, MathF.Cos(a) * r * 0.62f, MathF.Sin(a) * r * 0.62f, MathF.Cos(a) * r * 0.9f, MathF.Sin(a) * r * 0.9f, o.Accent, r * 0.1f);
        }

        Ink.FillOval(c, 0, 0, r * 0.55f, r * 0.55f, o.Color);
        Shine(c, o, -r * 0.2f, -r * 0.22f, r * 0.16f, r * 0.1f);
    }

    private static void Mushroom(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var stem = Ink.RoundRect(-w * 0.16f, -h * 0.05f, w * 0.16f, h / 2, w * 0.1f))
        {
            Ink.Fill(c, stem, new SKColor(0xF6, 0xEB, 0xD5));
        }

        using var cap = new SKPath();
        // A start of 180 with a sweep of 180 is the upper half of the ellipse; closing the path
        // draws the flat underside.
        cap.AddArc(new SKRect(-w / 2, -h / 2, w / 2, h * 0.35f), 180, 180);
        cap.Close();
        Ink.Fill(c, cap, o.Color);
        foreach (var (x, y, r) in new[] { (-0.22f, -0.2f, 0.08f), (0.15f, -0.3f, 0.07f), (0.28f, -0.12f, 0.05f) })
        {
            Ink.FillOval(c, w * x, h * y, w * r, w * r, SKColors.White, false);
        }

        Shine(c, o, -w * 0.05f, -h * 0.36f, w * 0.12f, h * 0.05f);
    }

    private static void Rock(SKCanvas c, SceneObject o, float w, float h)
    {
        // The first and last corners both lie at h / 2, so the rock rests flat on the ground.
        using var p = Ink.Poly(-w / 2, h / 2, -w * 0.42f, -h * 0.05f, -w * 0.15f, -h / 2, w * 0.2f, -h * 0.35f, w / 2, h * 0.1f, w * 0.45f, h / 2);
        Ink.Fill(c, p, o.Color);
        Ink.Line(c, -w * 0.1f, -h * 0.15f, w * 0.05f, h * 0.2f, Ink.Darken(o.Color, 0.3f), 2);
    }

    /// <summary>
    /// The bird faces right, with head, beak and eye on the positive side and the tail on the
    /// negative one. The eye comes last so that the head cannot cover it.
    /// </summary>
    private static void Bird(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillOval(c, 0, 0, w * 0.36f, h * 0.3f, o.Color);
        Ink.FillOval(c, w * 0.3f, -h * 0.15f, w * 0.18f, h * 0.2f, o.Color);
        using (var beak = Ink.Poly(w * 0.44f, -h * 0.2f, w / 2, -h * 0.1f, w * 0.42f, -h * 0.06f))
        {
            Ink.Fill(c, beak, new SKColor(0xFF, 0xA5, 0x1F), 2);
        }

        using (var wing = Ink.Poly(-w * 0.15f, -h * 0.05f, w * 0.12f, -h * 0.05f, -w * 0.3f, -h / 2))
        {
            Ink.Fill(c, wing, Ink.Darken(o.Color, 0.15f), 2);
        }

        using (var tail = Ink.Poly(-w * 0.32f, 0, -w / 2, -h * 0.2f, -w / 2, h * 0.2f))
        {
            Ink.Fill(c, tail, Ink.Darken(o.Color, 0.1f), 2);
        }

        Ink.FillOval(c, w * 0.34f, -h * 0.2f, w * 0.035f, w * 0.035f, SKColors.Black, false);
    }

    /// <summary>
    /// The wings come in exactly mirrored pairs and the body is centred, so a left-right flip would
    /// look the same.
    /// </summary>
    private static void Butterfly(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillOval(c, -w * 0.25f, -h * 0.15f, w * 0.25f, h * 0.3f, o.Color);
        Ink.FillOval(c, w * 0.25f, -h * 0.15f, w * 0.25f, h * 0.3f, o.Color);
        Ink.FillOval(c, -w * 0.2f, h * 0.25f, w * 0.18f, h * 0.2f, o.Accent);
        Ink.FillOval(c, w * 0.2f, h * 0.25f, w * 0.18f, h * 0.2f, o.Accent);
        Ink.FillOval(c, 0, 0, w * 0.06f, h * 0.4f, new SKColor(0x4A, 0x32, 0x28), false);
    }

    private static void Sheep(SKCanvas c, SceneObject o, float w, float h)
    {
        var leg = new SKColor(0x3A, 0x30, 0x30);
        // The legs are 8 pixels wide at any size and are painted before the wool, which hides
        // their upper ends.
        foreach (var x in new[] { -0.28f, -0.1f, 0.12f, 0.28f })
        {
            Ink.FillRect(c, (w * x) - 4, h * 0.15f, (w * x) + 4, h / 2, 3, leg);
        }

        using (var wool = new SKPath())
        {
            // Seven circles around a flat ellipse make the curly edge, and the oval added below
            // fills the middle. Simplify then joins them into one outline, with a copy of the raw
            // path as fallback.
            for (var i = 0; i < 7; i++)
            {
                var a = i * MathF.PI * 2 / 7;
                wool.AddCircle(MathF.Cos(a) * w * 0.22f, MathF.Sin(a) * h * 0.16f - (h * 0.05f), h * 0.2f);
            }

            wool.AddOval(new SKRect(-w * 0.3f, -h * 0.3f, w * 0.3f, h * 0.25f));
            using var merged = wool.Simplify() ?? new SKPath(wool);
            Ink.Fill(c, merged, o.Color, 2.5f);
        }

        Ink.FillOval(c, w * 0.36f, -h * 0.15f, w * 0.12f, h * 0.17f, leg, false);
        Ink.FillOval(c, w * 0.39f, -h * 0.19f, w * 0.025f, w * 0.025f, SKColors.White, false);
    }

    private static void Barn(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var body = Ink.Poly(-w * 0.45f, h / 2, -w * 0.45f, -h * 0.1f, 0, -h / 2, w * 0.45f, -h * 0.1f, w * 0.45f, h / 2))
        {
            Ink.Fill(c, body, o.Color);
        }

        // The roof is a thin band: up and down along the outer edge, then back along the inner
        // edge.
        using (var roof = Ink.Poly(-w / 2, -h * 0.05f, 0, -h / 2, w / 2, -h * 0.05f, w * 0.45f, -h * 0.02f, 0, -h * 0.42f, -w * 0.45f, -h * 0.02f))
        {
            Ink.Fill(c, roof, new SKColor(0x6B, 0x4A, 0x3A), 2);
        }

        Ink.FillRect(c, -w * 0.32f, h * 0.08f, -w * 0.02f, h / 2, 2, SKColors.White);
        // The two diagonals share the white door's corners and must follow it to remain visible.
        Ink.Line(c, -w * 0.32f, h * 0.08f, -w * 0.02f, h / 2, Dark(o.Color), 3);
        Ink.Line(c, -w * 0.02f, h * 0.08f, -w * 0.32f, h / 2, Dark(o.Color), 3);
        Ink.FillRect(c, w * 0.12f, -h * 0.02f, w * 0.32f, h * 0.18f, 2, o.Accent);
        Shine(c, o, w * 0.18f, h * 0.04f, w * 0.04f, h * 0.04f);
    }

    private static void Haystack(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        p.MoveTo(-w / 2, h / 2);
        // The curve does not reach its control points: the top of the stack lies at about -0.175h,
        // not at -0.4h.
        p.CubicTo(-w / 2, -h * 0.4f, w / 2, -h * 0.4f, w / 2, h / 2);
        p.Close();
        Ink.Fill(c, p, o.Color);
        for (var i = -2; i <= 2; i++)
        {
            // The five straws are spaced 0.12w apart at the bottom and 0.08w at the top, so they
            // lean towards the middle like the heap itself.
            Ink.Line(c, i * w * 0.12f, h * 0.45f, i * w * 0.08f, -h * 0.05f, Ink.Darken(o.Color, 0.25f), 2);
        }
    }

    private static void Fence(SKCanvas c, SceneObject o, float w, float h)
    {
        // One picket per full 34 pixels of width, but at least three: width 200 gives 5 and width
        // 60 gives 3. Pickets are always 16 pixels wide, so a longer fence gains pickets instead
        // of thicker ones.
        var n = Math.Max(3, (int)(w / 34));
        Ink.FillRect(c, -w / 2, -h * 0.2f, w / 2, -h * 0.05f, 2, Ink.Darken(o.Color, 0.08f));
        Ink.FillRect(c, -w / 2, h * 0.2f, w / 2, h * 0.35f, 2, Ink.Darken(o.Color, 0.08f));
        for (var i = 0; i < n; i++)
        {
            // Each picket stands in the middle of its equal share: five on a width of 200 are
            // centred at -80, -40, 0, 40 and 80.
            var x = -w / 2 + (w * (i + 0.5f) / n);
            using var p = Ink.Poly(x - 8, h / 2, x - 8, -h * 0.35f, x, -h / 2, x + 8, -h * 0.35f, x + 8, h / 2);
            Ink.Fill(c, p, o.Color, 2.5f);
        }
    }

    private static void Snail(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var body = Ink.RoundRect(-w / 2, h * 0.2f, w / 2, h / 2, h * 0.15f))
        {
            Ink.Fill(c, body, o.Accent);
        }

        Ink.Line(c, w * 0.38f, h * 0.25f, w * 0.45f, -h * 0.1f, Dark(o.Accent), 3);
        Ink.FillOval(c, w * 0.45f, -h * 0.12f, 4, 4, Dark(o.Accent), false);
        // Painted after the body so that the shell sits on it and covers the body's upper edge.
        Ink.FillOval(c, -w * 0.05f, -h * 0.02f, w * 0.32f, h * 0.4f, o.Color);
        using var spiral = new SKPath();
        // Two open arcs of 300 degrees, one inside the other, suggest the spiral; each is a
        // separate stroke with no line joining them.
        spiral.AddArc(new SKRect(-w * 0.22f, -h * 0.25f, w * 0.12f, h * 0.2f), 0, 300);
        spiral.AddArc(new SKRect(-w * 0.13f, -h * 0.1f, w * 0.03f, h * 0.07f), 0, 300);
        Ink.Stroke(c, spiral, Dark(o.Color), 3);
        Shine(c, o, -w * 0.15f, -h * 0.25f, w * 0.08f, h * 0.07f);
    }

    private static void Birdhouse(SKCanvas c, SceneObject o, float w, float h)
    {
        // The post reaches up to 0.1h and the box down to 0.15h, so the joint is hidden behind the
        // box.
        Ink.FillRect(c, -w * 0.06f, h * 0.1f, w * 0.06f, h / 2, 2, Bark);
        Ink.FillRect(c, -w * 0.35f, -h * 0.25f, w * 0.35f, h * 0.15f, 3, o.Color);
        using (var roof = Ink.Poly(-w / 2, -h * 0.22f, 0, -h / 2, w / 2, -h * 0.22f))
        {
            Ink.Fill(c, roof, o.Accent);
        }

        Ink.FillOval(c, 0, -h * 0.06f, w * 0.12f, w * 0.12f, new SKColor(0x3A, 0x24, 0x18), false);
    }

    private static void WateringCan(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var spout = Ink.Poly(w * 0.15f, h * 0.2f, w / 2, -h * 0.4f, w / 2, -h * 0.28f, w * 0.2f, h * 0.38f))
        {
            Ink.Fill(c, spout, Ink.Darken(o.Color, 0.1f));
        }

        using (var handle = new SKPath())
        {
            // The handle is stroked twice, 11 wide in the dark shade and 6 wide in the main
            // colour, which leaves an edge of 2.5 pixels on each side.
            handle.AddArc(new SKRect(-w * 0.48f, -h * 0.3f, -w * 0.05f, h * 0.2f), 150, 200);
            Ink.Stroke(c, handle, Dark(o.Color), 11);
            Ink.Stroke(c, handle, o.Color, 6);
        }

        // The body is painted after spout and handle to cover the spout's base and the handle's
        // right end.
        Ink.FillRect(c, -w * 0.32f, -h * 0.15f, w * 0.22f, h / 2, 8, o.Color);
        Shine(c, o, -w * 0.15f, h * 0.02f, w * 0.07f, h * 0.12f);
    }
}
