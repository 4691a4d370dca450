/*
 * Draws the mascot on a 256 by 256 canvas, one sprite for each of four moods. Mascot paints
 * strictly back to front: feet, arms, body, belly, face, then the props and the tear, so a later
 * shape hides the ends of an earlier one. The mood number is passed on to Eyes and Mouth, which
 * choose their own shapes from it. Magnifier works in its own rotated space and can be used apart
 * from the mascot.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The mascot, a round spotter with a magnifying glass, in four moods: 1 sad, 2 curious, 3 happy, 4 cheering.</summary>
internal static class CharacterArt
{
    private const string Folder = "Art/Characters";

    public static void Register(SpriteCatalog catalog)
    {
        for (var mood = 1; mood <= 4; mood++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, a callback
            // run after the loop would see mood 5 instead of its own number.
            var m = mood;
            catalog.Add($"character_{m}", Folder, 256, 256, c => Mascot(c, m));
        }
    }

    private static void Mascot(SKCanvas c, int mood)
    {
        var hue = Palette.Sky;
        var cheering = mood == 4;
        using var feet = new SKPath();
        feet.AddOval(new SKRect(78, 214, 120, 240));
        feet.AddOval(new SKRect(136, 214, 178, 240));
        Painter.Glossy(c, feet, Palette.Orange, Style.IconOutline, true, 0.3f);

        // Arms behind the body: raised when cheering, one holding the glass otherwise.
        using var arm = Painter.Stroke(hue.Outline, 22);
        using var armFill = Painter.Stroke(hue.Base, 12);
        using var leftArm = new SKPath();
        using var rightArm = new SKPath();
        if (cheering)
        {
            leftArm.MoveTo(70, 140);
            leftArm.QuadTo(40, 100, 34, 60);
            rightArm.MoveTo(186, 140);
            rightArm.QuadTo(216, 100, 222, 60);
        }
        else
        {
            leftArm.MoveTo(62, 150);
            leftArm.QuadTo(32, mood == 1 ? 190 : 176, 40, mood == 1 ? 204 : 196);
            rightArm.MoveTo(190, 150);
            rightArm.QuadTo(214, 140, 206, 118);
        }

        c.DrawPath(leftArm, arm);
        c.DrawPath(rightArm, arm);
        c.DrawPath(leftArm, armFill);
        c.DrawPath(rightArm, armFill);

        // The circle spans x 40 to 216 and y 52 to 228, so it covers the shoulder ends of the arms
        // and the tops of the feet. It must be painted after them.
        using var body = Painter.Circle(128, 140, 88);
        Painter.Glossy(c, body, hue);
        using var belly = Painter.Oval(new SKRect(78, 150, 178, 222));
        using var bellyPaint = Painter.Solid(Hue.Alpha(Palette.White, 0.35f));
        c.Save();
        // The clip confines the belly patch to the body. Restore has to follow before the face and
        // props, because the glass and the stars reach beyond the circle.
        c.ClipPath(body, antialias: true);
        c.DrawPath(belly, bellyPaint);
        c.Restore();

        Eyes(c, mood);
        Mouth(c, mood);
        using var cheek = Painter.Solid(Hue.Alpha(Palette.Pink.Base, 0.45f));
        c.DrawOval(new SKRect(66, 142, 92, 156), cheek);
        c.DrawOval(new SKRect(164, 142, 190, 156), cheek);

        if (cheering)
        {
            StarArt.Full(c, 34, 48, 20);
            StarArt.Full(c, 222, 48, 20);
            CoinArt.Sparkle(c, 128, 30, 16);
        }
        else
        {
            Magnifier(c, 210, 100, mood == 1 ? 34 : 38, 20, Palette.Gold);
        }

        if (mood == 1)
        {
            // The tear's tip at (84, 128) lies within the left eye's bounds, so it is drawn after
            // Eyes to stay on top. The second curve ends where the first began, which closes the
            // outline.
            using var tear = new SKPath();
            tear.MoveTo(84, 128);
            tear.CubicTo(76, 142, 78, 152, 86, 152);
            tear.CubicTo(94, 152, 94, 142, 84, 128);
            Painter.Glossy(c, tear, Palette.Sky with { Base = Palette.Sky.Light }, 2.5f, false, 0.6f);
        }
    }

    private static void Eyes(SKCanvas c, int mood)
    {
        using var white = Painter.Solid(Palette.White);
        using var rim = Painter.Stroke(Palette.Sky.Outline, 4);
        using var pupil = Painter.Solid(Palette.Ink);
        using var glint = Painter.Solid(Palette.White);
        // The eye centres lie 28 either side of the body's centre line, x = 128.
        foreach (var x in new[] { 100f, 156f })
        {
            if (mood is 3 or 4)
            {
                // Happy eyes are closed arcs.
                using var arc = Painter.Stroke(Palette.Ink, 8);
                // Angles run clockwise from three o'clock, so 200 to 340 degrees passes over the
                // top and gives an upward arch. The frown in Mouth uses the same sweep.
                c.DrawArc(new SKRect(x - 16, 102, x + 16, 132), 200, 140, false, arc);
                continue;
            }

            var eye = new SKRect(x - 20, 90, x + 20, 138);
            c.DrawOval(eye, white);
            c.DrawOval(eye, rim);
            var look = mood == 2 ? 6f : 0f;
            // The pupil is not clipped to the eye. At 10 its lower edge is 128 + 10 = 138, exactly
            // the bottom of the white; a larger value would spill out.
            var down = mood == 1 ? 10f : 2f;
            c.DrawOval(new SKRect(x - 10 + look, 104 + down, x + 10 + look, 128 + down), pupil);
            c.DrawCircle(x - 3 + look, 110 + down, 4, glint);
            if (mood == 1)
            {
                using var brow = Painter.Stroke(Palette.Sky.Outline, 6);
                // Inner is the end nearer the nose: 116 for the left eye and 140 for the right. It
                // sits at y 76 against 84 for the outer end, and this upward slant gives the sad
                // look.
                var inner = x < 128 ? x + 16 : x - 16;
                var outer = x < 128 ? x - 18 : x + 18;
                c.DrawLine(outer, 84, inner, 76, brow);
            }
        }
    }

    private static void Mouth(SKCanvas c, int mood)
    {
        switch (mood)
        {
            case 1:
                {
                    using var frown = Painter.Stroke(Palette.Ink, 7);
                    c.DrawArc(new SKRect(106, 166, 150, 196), 200, 140, false, frown);
                    break;
                }

            case 2:
                {
                    using var o = Painter.Solid(Palette.Ink);
                    c.DrawOval(new SKRect(118, 162, 138, 182), o);
                    break;
                }

            // Moods 3 and 4 share this smile and differ in depth. The curve's lowest point is a
            // quarter of 156 plus three quarters of the control height: 181.5 for mood 3 and 193.5
            // for mood 4. The tongue starts at 170, and the clip cuts it off at that edge.
            default:
                {
                    var open = mood == 4;
                    using var mouth = new SKPath();
                    mouth.MoveTo(96, 156);
                    mouth.CubicTo(100, open ? 206 : 190, 156, open ? 206 : 190, 160, 156);
                    mouth.Close();
                    using var ink = Painter.Solid(Hue.Mix(Palette.Red.Outline, Palette.Ink, 0.4f));
                    c.DrawPath(mouth, ink);
                    c.Save();
                    c.ClipPath(mouth, antialias: true);
                    using var tongue = Painter.Solid(Palette.Pink.Base);
                    c.DrawOval(new SKRect(108, 170, 148, 206), tongue);
                    c.Restore();
                    break;
                }
        }
    }

    /// <summary>A magnifying glass of ring radius <paramref name="r"/>, its handle pointing down, turned by <paramref name="degrees"/>.</summary>
    public static void Magnifier(SKCanvas c, float x, float y, float r, float degrees, Hue frameHue)
    {
        c.Save();
        // Moving the origin to the lens centre first makes the rotation turn the whole glass about
        // that point, and lets the shapes below be written around (0, 0).
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        // The outline scales with the ring but never drops below 3, a floor that takes effect for
        // radii under 30.
        var outline = Math.Max(3, r * 0.1f);
        // The handle starts at 0.8 r, under the frame that covers 0.72 r to r, so the frame
        // painted later hides the joint.
        using var handle = Painter.RoundRect(new SKRect(-r * 0.24f, r * 0.8f, r * 0.24f, r * 2.2f), r * 0.2f);
        Painter.Glossy(c, handle, Palette.Wood, outline, true, 0.3f);
        using var ring = Painter.Circle(0, 0, r);
        using var lens = Painter.Circle(0, 0, r * 0.72f);
        // Cutting the lens out of the ring leaves the hollow frame. If the path operation yields
        // null, a copy of the full disc is used, and that covers the glass painted before it.
        using var frame = ring.Op(lens, SKPathOp.Difference) ?? new SKPath(ring);
        using var glass = Painter.Solid(Hue.Alpha(Palette.Sky.Light, 0.58f));
        c.DrawPath(lens, glass);
        Painter.Glossy(c, frame, frameHue, outline, true, 0.42f);
        using var shine = Painter.Stroke(Hue.Alpha(Palette.White, 0.9f), r * 0.13f);
        c.DrawArc(new SKRect(-r * 0.48f, -r * 0.48f, r * 0.48f, r * 0.48f), 200, 60, false, shine);
        c.Restore();
    }
}
