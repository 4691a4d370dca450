/*
 * Registers the play-screen sprites and paints each from fixed pixel coordinates on its own
 * canvas. Register pairs a name and size with a delegate, and the painting happens later, when
 * that delegate is called. Layers are painted back to front: shadow or rim first, then the body,
 * then highlights and marks. White and shadow notice sprites share one method and differ only in
 * colour, stroke width and blur, so the two versions keep the same centre line. Rosette is also
 * open to other art classes.
 */
using System.Globalization;
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Play-screen pieces: difference toggles, found marks, count-down digits, badges, spinner, tutorial arrow.</summary>
internal static class PlayArt
{
    private const string Folder = "Art/Play";

    public static void Register(SpriteCatalog catalog)
    {
        (string Prefix, Hue Tick, Hue Ring)[] toggles =
        [
            ("SelfDifferenceToggle", Palette.Green, Palette.Yellow),
            ("OtherDifferenceToggle", Palette.Blue, Palette.Sky),
            ("TimeChallengeDifferenceToggle", Palette.Orange, Palette.Orange),
        ];
        // The deconstructed variables are new on each pass, so each stored lambda keeps its own
        // ring and tick hue even though it runs after the loop has ended.
        foreach (var (prefix, tick, ring) in toggles)
        {
            catalog.Add(prefix + "Bg", Folder, 64, 64, c => ToggleBg(c, ring));
            catalog.Add(prefix, Folder, 56, 56, c => ToggleTick(c, tick));
        }

        // Sprite names are compared by exact case in the catalog, so the lower-case first letter
        // of "one144" is part of the key that callers must use.
        catalog.Add("Three144", Folder, 144, 144, c => Digit(c, 3));
        catalog.Add("Two144", Folder, 144, 144, c => Digit(c, 2));
        catalog.Add("one144", Folder, 144, 144, c => Digit(c, 1));
        catalog.Add("badge_found", Folder, 240, 240, Found);
        catalog.Add("badge_vs", Folder, 176, 176, Versus);
        catalog.Add("loading_spinner", Folder, 128, 128, Spinner);
        // The rectangle starts at 10 with a corner radius of 20, so its curve ends at pixel 30. A
        // border of 32 keeps the whole curve inside the unstretched corner and leaves 96 - 64 = 32
        // px of straight edge to stretch.
        catalog.Add("notice_rect_white", Folder, 96, 96, c => NoticeRect(c, Palette.White, 6, 0), SliceBorder.All(32));
        catalog.Add("notice_rect_shadow", Folder, 96, 96, c => NoticeRect(c, Hue.Alpha(Palette.Ink, 0.55f), 8, 3), SliceBorder.All(32));
        catalog.Add("notice_circle_white", Folder, 144, 144, c => NoticeCircle(c, Palette.White, 6, 0));
        catalog.Add("notice_circle_shadow", Folder, 144, 144, c => NoticeCircle(c, Hue.Alpha(Palette.Ink, 0.55f), 8, 3));
        catalog.Add("guide_arrow", Folder, 112, 144, GuideArrow);
        catalog.Add("guide_ring", Folder, 160, 160, GuideRing);
    }

    private static void ToggleBg(SKCanvas c, Hue ring)
    {
        using var outer = Painter.Circle(32, 31, 26);
        Painter.Glossy(c, outer, ring, 3, true, 0.4f);
        using var hole = Painter.Circle(32, 32, 17);
        using var dark = Painter.Solid(Hue.Mix(ring.Outline, SKColors.Black, 0.2f));
        c.DrawPath(hole, dark);
        Painter.InnerShadow(c, hole, Hue.Alpha(SKColors.Black, 0.5f), 6, 2, 3);
    }

    private static void ToggleTick(SKCanvas c, Hue hue)
    {
        using var disc = Painter.Circle(28, 27, 22);
        Painter.Glossy(c, disc, hue, 3, false, 0.5f);
        using var line = new SKPath();
        line.MoveTo(17, 28);
        line.LineTo(25, 36);
        line.LineTo(39, 20);
        using var rim = Painter.Stroke(hue.Outline, 10);
        using var tick = Painter.Stroke(Palette.White, 6);
        // Both strokes follow the same path, so the 10 px rim must go first; the 6 px white line
        // then leaves 2 px of it showing on each side.
        c.DrawPath(line, rim);
        c.DrawPath(line, tick);
    }

    private static void Digit(SKCanvas c, int n)
    {
        using var digit = Painter.TextShape(n.ToString(CultureInfo.InvariantCulture), 72, 70, 150);
        using var wide = Painter.Widened(digit, 10);
        Painter.DropShadow(c, wide, 6, 4);
        using var outline = Painter.Solid(Palette.Purple.Outline);
        c.DrawPath(wide, outline);
        Painter.Gradient(c, digit, Palette.White, Palette.Yellow.Base, Palette.Yellow.Light);
        // The clip limits the light band to the glyph, so only the part of the digit above y = 62
        // is brightened. Restore removes the clip again.
        c.Save();
        c.ClipPath(digit, antialias: true);
        using var band = Painter.RoundRect(new SKRect(0, 0, 144, 62), 0);
        using var sheen = Painter.Solid(Hue.Alpha(Palette.White, 0.4f));
        c.DrawPath(band, sheen);
        c.Restore();
    }

    /// <summary>A scalloped rosette: a circle with round bumps on its edge.</summary>
    public static SKPath Rosette(float cx, float cy, float r, int bumps)
    {
        var shapes = new List<SKPath> { Painter.Circle(cx, cy, r) };
        for (var i = 0; i < bumps; i++)
        {
            var a = i * MathF.PI * 2 / bumps;
            // Bumps are centred on the circle's edge, so the shape reaches 1.2 * r from the
            // centre. With r = 78 and 14 bumps that is 93.6 px, which the caller must allow for on
            // its canvas. With zero bumps the loop is skipped and only the circle remains. The
            // caller disposes the returned path.
            shapes.Add(Painter.Circle(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)), r * 0.2f));
        }

        return Painter.UnionAll(shapes);
    }

    private static void Found(SKCanvas c)
    {
        using var rays = Painter.Star(120, 120, 116, 0.7f, 16, 6);
        // The rays fade to nothing at radius 116, so the badge has a soft halo while the rosette
        // painted over it keeps a crisp edge.
        Painter.Radial(c, rays, new SKPoint(120, 120), 116, Hue.Alpha(Palette.Yellow.Light, 0.9f), Hue.Alpha(Palette.Yellow.Light, 0f));
        using var rosette = Rosette(120, 116, 78, 14);
        Painter.Glossy(c, rosette, Palette.Green);
        using var inner = Painter.Circle(120, 116, 62);
        using var ring = Painter.Stroke(Hue.Alpha(Palette.White, 0.7f), 4);
        ring.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
        c.DrawPath(inner, ring);
        using var line = new SKPath();
        line.MoveTo(88, 118);
        line.LineTo(110, 140);
        line.LineTo(154, 92);
        using var rim = Painter.Stroke(Palette.Green.Outline, 30);
        using var tick = Painter.Stroke(Palette.White, 20);
        c.DrawPath(line, rim);
        c.DrawPath(line, tick);
        CoinArt.Sparkle(c, 40, 52, 20);
        CoinArt.Sparkle(c, 206, 186, 16);
        CoinArt.Sparkle(c, 196, 40, 12);
    }

    private static void Versus(SKCanvas c)
    {
        using var burst = Painter.Star(88, 88, 84, 0.72f, 12, 4, 8);
        Painter.Glossy(c, burst, Palette.Orange);
        // The inner star shares the centre and the point count of the burst, so the orange shows
        // as an even border around the yellow.
        using var inner = Painter.Star(88, 88, 64, 0.75f, 12, 3, 8);
        Painter.Gradient(c, inner, Palette.Yellow.Light, Palette.Yellow.Base);
        using var text = Painter.TextShape("VS", 88, 90, 62);
        using var wide = Painter.Widened(text, 6);
        using var ink = Painter.Solid(Palette.Red.Outline);
        c.DrawPath(wide, ink);
        Painter.Gradient(c, text, Palette.White, Palette.Red.Light);
    }

    private static void Spinner(SKCanvas c)
    {
        for (var i = 0; i < 10; i++)
        {
            // Subtracting a quarter turn puts dot 0 at the top, and since y grows downwards the
            // dots run clockwise. Alpha climbs from 0.2 to 1 and the radius from 7 to 12, because
            // i / 9 reaches 1 at the last dot. The largest dot thus ends up beside the faintest
            // one, which makes the direction of the spin readable. The furthest reach is 44 + 12 =
            // 56 of the 64 px available.
            var a = (i * MathF.PI * 2 / 10) - (MathF.PI / 2);
            var alpha = 0.2f + (0.8f * i / 9f);
            var r = 7f + (5f * i / 9f);
            using var dot = Painter.Circle(64 + (44 * MathF.Cos(a)), 64 + (44 * MathF.Sin(a)), r);
            // The shadow is scaled by the dot's own alpha, otherwise the faint dots would show a
            // shadow stronger than themselves.
            Painter.DropShadow(c, dot, 2, 2, Hue.Alpha(Palette.Ink, 0.3f * alpha));
            using var fill = Painter.Solid(Hue.Alpha(Palette.White, alpha));
            c.DrawPath(dot, fill);
        }
    }

    private static void NoticeRect(SKCanvas c, SKColor color, float width, float blur)
    {
        using var rect = Painter.RoundRect(new SKRect(10, 10, 86, 86), 20);
        using var paint = Painter.Stroke(color, width);
        // A blur of 0 means a sharp line. The shadow version has an 8 px stroke, so its outer edge
        // lies at 10 - 4 = 6 and the blur has 6 px in which to fade.
        if (blur > 0)
        {
            using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
            paint.MaskFilter = mask;
            c.DrawPath(rect, paint);
            return;
        }

        c.DrawPath(rect, paint);
    }

    private static void NoticeCircle(SKCanvas c, SKColor color, float width, float blur)
    {
        using var paint = Painter.Stroke(color, width);
        if (blur > 0)
        {
            using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
            paint.MaskFilter = mask;
        }

        c.DrawCircle(72, 72, 62, paint);
    }

    private static void GuideArrow(SKCanvas c)
    {
        // The points are symmetric about x = 56, with the shaft at the top and the tip at y = 134,
        // so the arrow points down; other directions need a rotation by whoever shows it.
        using var arrow = Painter.Rounded(Painter.Polygon(new SKPoint(36, 8), new SKPoint(76, 8), new SKPoint(76, 74), new SKPoint(104, 74), new SKPoint(56, 134), new SKPoint(8, 74), new SKPoint(36, 74)), 8);
        Painter.Glossy(c, arrow, Palette.Yellow);
    }

    private static void GuideRing(SKCanvas c)
    {
        using var glow = Painter.Stroke(Hue.Alpha(Palette.Yellow.Light, 0.7f), 18);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        glow.MaskFilter = blur;
        c.DrawCircle(80, 80, 62, glow);
        using var ring = Painter.Stroke(Palette.White, 6);
        // Only the white line is dashed, and the glow under it stays continuous. The circumference
        // is about 390 px and a dash with its gap is 28 px, so the pattern ends with one full dash
        // and a slightly short gap at the seam.
        ring.PathEffect = SKPathEffect.CreateDash([18, 10], 0);
        c.DrawCircle(80, 80, 62, ring);
    }
}
