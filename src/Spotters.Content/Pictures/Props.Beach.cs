/*
 * Draws the beach props as layered vector shapes. Each method works in a local frame with the
 * origin at the prop's centre, a box of w by h around it and y growing downwards, and none of them
 * applies the object's position. Sizes are mostly fractions of w and h, so a prop follows its box
 * when that is resized. Painting order is depth: later shapes cover earlier ones. Where stripes or
 * wedges are clipped, the Save and Restore pair keeps the clip from reaching later shapes.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    /// <summary>
    /// The pole is drawn first so that the canopy hides its upper end.
    /// </summary>
    private static void Umbrella(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.Line(c, 0, -h * 0.3f, w * 0.08f, h / 2, new SKColor(0xF4, 0xF0, 0xE8), 6);
        Ink.Line(c, 0, -h * 0.3f, w * 0.08f, h / 2, Ink.Darken(new SKColor(0xF4, 0xF0, 0xE8), 0.5f), 1);
        using var canopy = new SKPath();
        canopy.MoveTo(-w / 2, -h * 0.18f);
        canopy.QuadTo(-w * 0.1f, -h * 0.62f, w / 2, -h * 0.32f);
        canopy.Close();
        Ink.Fill(c, canopy, o.Color);
        c.Save();
        // The stripes run from -h to 0, well beyond the canopy, and only this clip gives them its
        // curved edge.
        c.ClipPath(canopy, SKClipOperation.Intersect, true);
        for (var i = 0; i < 3; i++)
        {
            var x = -w * 0.3f + (i * w * 0.32f);
            using var stripe = Ink.Poly(x, -h, x + (w * 0.12f), -h, x + (w * 0.12f), 0, x, 0);
            Ink.Flat(c, stripe, o.Accent);
        }

        c.Restore();
        // Stroked after the clip is lifted, so the stripes cannot paint over the outline and its
        // outer half is not cut off.
        Ink.Stroke(c, canopy, Dark(o.Color), Ink.Outline);
    }

    private static void BeachBall(SKCanvas c, SceneObject o, float w, float h)
    {
        // The shorter side sets the radius, so the ball stays round in a box that is not square.
        var r = MathF.Min(w, h) / 2;
        Ink.FillOval(c, 0, 0, r, r, SKColors.White);
        c.Save();
        // The wedges reach out to the corners of the box; the clip, 2 pixels inside the rim, trims
        // them to the ball. The white disc shows between them.
        using (var clip = Ink.Oval(0, 0, r - 2, r - 2))
        {
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            using var a = Ink.Poly(0, 0, -r, -r * 0.4f, -r, -r);
            Ink.Flat(c, a, o.Color);
            using var b = Ink.Poly(0, 0, r, -r, r * 0.3f, -r);
            Ink.Flat(c, b, o.Accent);
            using var d = Ink.Poly(0, 0, r * 0.2f, r, r, r * 0.5f);
            Ink.Flat(c, d, o.Color);
            using var e = Ink.Poly(0, 0, -r, r * 0.5f, -r * 0.4f, r);
            Ink.Flat(c, e, o.Accent);
        }

        c.Restore();
        using var edge = Ink.Oval(0, 0, r, r);
        Ink.Stroke(c, edge, new SKColor(0x50, 0x50, 0x60), Ink.Outline);
        Shine(c, o, -r * 0.38f, -r * 0.4f, r * 0.2f, r * 0.12f);
    }

    private static void Bucket(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var handle = new SKPath())
        {
            // The upper half of an ellipse centred at -0.2h, which is the height of the bucket's
            // top edge, so both ends meet the body.
            handle.AddArc(new SKRect(-w * 0.4f, -h / 2, w * 0.4f, h * 0.1f), 180, 180);
            Ink.Stroke(c, handle, Dark(o.Color), 5);
        }

        using var body = Ink.Poly(-w * 0.45f, -h * 0.2f, w * 0.45f, -h * 0.2f, w * 0.34f, h / 2, -w * 0.34f, h / 2);
        Ink.Fill(c, body, o.Color);
        Ink.FillRect(c, -w * 0.48f, -h * 0.26f, w * 0.48f, -h * 0.14f, 3, o.Accent);
        Shine(c, o, -w * 0.2f, h * 0.05f, w * 0.06f, h * 0.14f);
    }

    private static void Sandcastle(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.Line(c, w * 0.25f, -h * 0.38f, w * 0.25f, -h / 2, new SKColor(0x50, 0x50, 0x50), 2);
        using (var flag = Ink.Poly(w * 0.25f, -h / 2, w * 0.42f, -h * 0.46f, w * 0.25f, -h * 0.42f))
        {
            Ink.Fill(c, flag, o.Accent, 2);
        }

        Ink.FillRect(c, -w / 2, -h * 0.05f, w / 2, h / 2, 3, o.Color);
        Ink.FillRect(c, -w * 0.42f, -h * 0.3f, -w * 0.12f, h * 0.1f, 2, Ink.Lighten(o.Color, 0.06f));
        Ink.FillRect(c, w * 0.1f, -h * 0.38f, w * 0.4f, h * 0.1f, 2, Ink.Lighten(o.Color, 0.06f));
        // Positive x values belong to the right tower, which is taller, so their battlements sit
        // higher. Each one overlaps its tower top by 0.02h to leave no gap.
        foreach (var x in new[] { -0.42f, -0.27f, 0.1f, 0.25f })
        {
            Ink.FillRect(c, w * x, -h * (x > 0 ? 0.44f : 0.36f), w * (x + 0.08f), -h * (x > 0 ? 0.36f : 0.28f), 1, Ink.Lighten(o.Color, 0.06f));
        }

        using var door = new SKPath();
        // The half ellipse forms the arch, and the two lines carry it down to the ground at h / 2.
        door.AddArc(new SKRect(-w * 0.1f, h * 0.15f, w * 0.1f, h * 0.4f), 180, 180);
        door.LineTo(w * 0.1f, h / 2);
        door.LineTo(-w * 0.1f, h / 2);
        door.Close();
        Ink.Fill(c, door, Ink.Darken(o.Color, 0.35f), 2);
    }

    private static void Palm(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var trunk = new SKPath())
        {
            trunk.MoveTo(-w * 0.05f, h / 2);
            trunk.QuadTo(-w * 0.1f, 0, w * 0.12f, -h * 0.35f);
            // A wide dark stroke under a narrower light one leaves a 3 pixel rim on each side of
            // the trunk.
            Ink.Stroke(c, trunk, Dark(Bark), 18);
            Ink.Stroke(c, trunk, new SKColor(0xB0, 0x7A, 0x42), 12);
        }

        for (var i = 0; i < 6; i++)
        {
            // Angles run from -171 to 27 degrees in steps of 39.6, so the six leaves fan out over
            // the top and droop slightly at the sides.
            var a = (-MathF.PI * 0.95f) + (i * MathF.PI * 0.22f);
            var tx = (w * 0.12f) + (MathF.Cos(a) * w * 0.48f);
            var ty = (-h * 0.35f) + (MathF.Sin(a) * h * 0.2f) + (h * 0.08f);
            using var leaf = new SKPath();
            leaf.MoveTo(w * 0.12f, -h * 0.35f);
            // Each leaf goes out to its tip along a higher curve and returns along a lower one;
            // the space between the curves is its width.
            leaf.QuadTo(((w * 0.12f) + tx) / 2, ty - (h * 0.15f), tx, ty);
            leaf.QuadTo(((w * 0.12f) + tx) / 2, ty - (h * 0.03f), w * 0.12f, -h * 0.35f);
            Ink.Fill(c, leaf, Ink.Darken(o.Color, (i % 3) * 0.06f), 2.5f);
        }

        // Both radii use w, so the nuts stay round when only the height changes. They come after
        // the leaves to lie on top.
        Ink.FillOval(c, w * 0.1f, -h * 0.32f, w * 0.05f, w * 0.05f, new SKColor(0x6B, 0x45, 0x2A));
        Ink.FillOval(c, w * 0.17f, -h * 0.31f, w * 0.05f, w * 0.05f, new SKColor(0x6B, 0x45, 0x2A));
    }

    private static void Sailboat(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.Line(c, 0, -h / 2, 0, h * 0.2f, new SKColor(0x6B, 0x45, 0x2A), 4);
        using (var sail = Ink.Poly(w * 0.04f, -h * 0.46f, w * 0.42f, h * 0.12f, w * 0.04f, h * 0.12f))
        {
            Ink.Fill(c, sail, SKColors.White);
        }

        using (var sail2 = Ink.Poly(-w * 0.04f, -h * 0.3f, -w * 0.32f, h * 0.12f, -w * 0.04f, h * 0.12f))
        {
            Ink.Fill(c, sail2, o.Accent);
        }

        // The right end tapers more than the left, so the hull looks different when mirrored.
        using var hull = Ink.Poly(-w / 2, h * 0.2f, w / 2, h * 0.2f, w * 0.32f, h / 2, -w * 0.36f, h / 2);
        Ink.Fill(c, hull, o.Color);
    }

    private static void Gull(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = new SKPath();
        // One closed outline: along the upper edge from left to right, then back along the lower
        // edge.
        p.MoveTo(-w / 2, -h * 0.1f);
        p.QuadTo(-w * 0.25f, -h / 2, 0, h * 0.1f);
        p.QuadTo(w * 0.2f, -h * 0.4f, w / 2, -h * 0.3f);
        p.QuadTo(w * 0.2f, -h * 0.1f, 0, h * 0.4f);
        p.QuadTo(-w * 0.25f, -h * 0.25f, -w / 2, -h * 0.1f);
        p.Close();
        Ink.Fill(c, p, o.Color, 2.5f);
        Ink.FillOval(c, w * 0.02f, h * 0.18f, w * 0.06f, w * 0.05f, new SKColor(0xFF, 0xA5, 0x1F), false);
    }

    private static void Towel(SKCanvas c, SceneObject o, float w, float h)
    {
        using var p = Ink.Poly(-w / 2, -h * 0.3f, w * 0.4f, -h / 2, w / 2, h * 0.3f, -w * 0.4f, h / 2);
        Ink.Fill(c, p, o.Color);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // Four slanted lines start at -0.35w, -0.13w, 0.09w and 0.31w and overshoot the towel at
        // both ends, which the clip cuts off.
        for (var i = 0; i < 4; i++)
        {
            var x = -w * 0.35f + (i * w * 0.22f);
            Ink.Line(c, x, -h, x + (w * 0.1f), h, o.Accent, w * 0.05f);
        }

        c.Restore();
    }
}
