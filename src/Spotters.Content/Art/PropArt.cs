/*
 * Registers three sprites for each prop and derives two of them from the same drawing delegate.
 * Register hands the delegate over directly for the coloured sprite, wraps it in Grey for the
 * muted one and in OutlineRing for the white ring. A change to one prop's drawing therefore
 * reaches its three sprites together. The wrappers work through canvas layers, so a prop method
 * must leave the canvas state as it found it and must give the same picture each time it is
 * called.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Daily-challenge props "prop_{id}" (ids 1..8) with a grey version (collection progress) and an outline ring that
/// the game tints with the prop outline colours.</summary>
internal static class PropArt
{
    /// <summary>
    /// Must not exceed the length of Props, or Register fails with an index error; a prop added to
    /// Props beyond this count is not registered.
    /// </summary>
    public const int Count = 8;
    private const string Folder = "Art/Props";
    private const int S = 128;

    /// <summary>
    /// Position decides the id: index 0 becomes prop_1 and index 7 becomes prop_8. Reordering the
    /// array changes which picture an existing id shows, so new props belong at the end.
    /// </summary>
    private static readonly Action<SKCanvas>[] Props = [Gem, Mushroom, Shell, Clover, Flower, Crown, Balloon, Lollipop];

    public static void Register(SpriteCatalog catalog)
    {
        for (var i = 0; i < Count; i++)
        {
            // A local copy per pass is needed because the lambdas run later. If they used i
            // directly, they would see its final value of 8 and index past the end of Props.
            var draw = Props[i];
            var id = i + 1;
            catalog.Add($"prop_{id}", Folder, S, S, draw);
            catalog.Add($"prop_{id}_grey", Folder, S, S, c => Grey(c, draw));
            catalog.Add($"prop_{id}_outline", Folder, S, S, c => OutlineRing(c, draw));
        }
    }

    private static void Grey(SKCanvas c, Action<SKCanvas> draw)
    {
        // Each row computes one output channel from red, green, blue, alpha and a constant. Red
        // and green share a row, while blue is weighted slightly higher, which gives a cool grey.
        // The constants lift black to 0.12 (0.16 in blue), and white comes out at 0.85 + 0.12 =
        // 0.97, with blue clamped to 1. The last row passes alpha through, so the silhouette is
        // unchanged.
        float[] matrix =
        [
            0.25f, 0.5f, 0.1f, 0, 0.12f,
            0.25f, 0.5f, 0.1f, 0, 0.12f,
            0.28f, 0.52f, 0.14f, 0, 0.16f,
            0, 0, 0, 1, 0,
        ];
        using var filter = SKColorFilter.CreateColorMatrix(matrix);
        using var paint = new SKPaint { ColorFilter = filter };
        // The filter acts on the finished layer when Restore merges it, so overlapping shapes are
        // composed in full colour first and then turned grey once.
        c.SaveLayer(paint);
        draw(c);
        c.Restore();
    }

    private static void OutlineRing(SKCanvas c, Action<SKCanvas> draw)
    {
        // SrcIn keeps the drawing's alpha but replaces its colour with white. As the input of the
        // dilate filter it runs first, so a white silhouette is grown by 5 px on each side when
        // the layer is restored.
        using var white = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn);
        using var whiteFilter = SKImageFilter.CreateColorFilter(white);
        using var dilate = SKImageFilter.CreateDilate(5, 5, whiteFilter);
        using var layer = new SKPaint { ImageFilter = dilate };
        c.SaveLayer(layer);
        draw(c);
        c.Restore();
        // The second pass erases by the prop's own alpha. An opaque prop pixel leaves 1 - 1 = 0 of
        // the white, while a pixel 3 px outside the shape keeps it, so only the grown rim remains.
        // The order matters, since there is nothing to cut before the silhouette exists.
        using var punch = new SKPaint { BlendMode = SKBlendMode.DstOut };
        c.SaveLayer(punch);
        draw(c);
        c.Restore();
    }

    private static void Gem(SKCanvas c)
    {
        var hue = Palette.Teal;
        using var gem = Painter.Rounded(Painter.Polygon(new SKPoint(34, 34), new SKPoint(94, 34), new SKPoint(116, 58), new SKPoint(64, 114), new SKPoint(12, 58)), 5);
        Painter.Glossy(c, gem, hue);
        using var facet = Painter.Stroke(Hue.Alpha(Palette.White, 0.6f), 3);
        c.DrawLine(14, 58, 114, 58, facet);
        c.DrawLine(44, 36, 52, 58, facet);
        c.DrawLine(84, 36, 76, 58, facet);
        c.DrawLine(52, 58, 64, 110, facet);
        c.DrawLine(76, 58, 64, 110, facet);
        // The table facet reuses the end points of the facet lines above, so moving one of those
        // corners means changing both.
        using var top = Painter.Polygon(new SKPoint(44, 36), new SKPoint(84, 36), new SKPoint(76, 58), new SKPoint(52, 58));
        using var light = Painter.Solid(Hue.Alpha(Palette.White, 0.45f));
        c.DrawPath(top, light);
        CoinArt.Sparkle(c, 100, 28, 10);
    }

    private static void Mushroom(SKCanvas c)
    {
        using var stem = Painter.RoundRect(new SKRect(44, 62, 84, 116), 16);
        // The copy replaces three tones but keeps Silver's outline colour.
        Painter.Glossy(c, stem, Palette.Silver with { Light = Palette.White, Base = new SKColor(0xFF, 0xF1, 0xDC), Dark = new SKColor(0xEC, 0xD2, 0xAE) }, Style.IconOutline, true, 0.2f);
        using var cap = new SKPath();
        cap.MoveTo(10, 76);
        cap.CubicTo(10, 8, 118, 8, 118, 76);
        cap.QuadTo(64, 62, 10, 76);
        cap.Close();
        // The cap follows the stem because its lower edge curves up to about y = 69 in the middle
        // and has to hide the stem's top, which starts at y = 62.
        Painter.Glossy(c, cap, Palette.Red);
        using var dot = Painter.Solid(Palette.White);
        c.DrawCircle(42, 42, 10, dot);
        c.DrawCircle(78, 32, 8, dot);
        c.DrawCircle(94, 58, 7, dot);
        c.DrawCircle(60, 60, 6, dot);
    }

    private static void Shell(SKCanvas c)
    {
        var hue = Palette.Pink;
        using var fan = new SKPath();
        fan.MoveTo(64, 112);
        fan.LineTo(14, 58);
        fan.CubicTo(20, 12, 108, 12, 114, 58);
        fan.Close();
        using var rounded = Painter.Rounded(new SKPath(fan), 10);
        using var hinge = Painter.RoundRect(new SKRect(46, 96, 82, 118), 8);
        using var shell = Painter.Union(rounded, hinge);
        Painter.Glossy(c, shell, hue);
        using var ridge = Painter.Stroke(Hue.Alpha(hue.Outline, 0.55f), 3.5f);
        foreach (var x in new[] { 22f, 40f, 64f, 88f, 106f })
        {
            // The fan is lower at its sides, so the two outer ridges stop at y = 56 while the
            // inner ones run up to 28.
            c.DrawLine(64, 106, x, x is 22f or 106f ? 56 : 28, ridge);
        }
    }

    private static void Clover(SKCanvas c)
    {
        var hue = Palette.Green;
        using var leaves = Painter.UnionAll(new[] { (64f, 38f), (90f, 62f), (64f, 86f), (38f, 62f) }.Select(p => Painter.Circle(p.Item1, p.Item2, 24)));

        using var stem = Painter.Stroke(hue.Outline, 12);
        using var stemFill = Painter.Stroke(hue.Dark, 6);
        using var stemPath = new SKPath();
        stemPath.MoveTo(64, 70);
        stemPath.QuadTo(70, 100, 92, 118);
        // The stem is painted before the leaves so that they cover its upper end at (64, 70).
        c.DrawPath(stemPath, stem);
        c.DrawPath(stemPath, stemFill);
        Painter.Glossy(c, leaves, hue);
        using var vein = Painter.Stroke(Hue.Alpha(hue.Outline, 0.45f), 3);
        c.DrawLine(64, 62, 64, 26, vein);
        c.DrawLine(64, 62, 102, 62, vein);
        c.DrawLine(64, 62, 64, 98, vein);
        c.DrawLine(64, 62, 26, 62, vein);
    }

    private static void Flower(SKCanvas c)
    {
        // Neighbouring petal centres are about 26 px apart, less than the 40 px diameter, so the
        // petals merge into one outline. Their inner edges leave a gap of up to about 16 px around
        // the centre, which the heart of radius 24 covers.
        using var petals = Painter.UnionAll(Enumerable.Range(0, 8).Select(i => Painter.Circle(64 + (34 * MathF.Cos(i * MathF.PI / 4)), 62 + (34 * MathF.Sin(i * MathF.PI / 4)), 20)));

        Painter.Glossy(c, petals, Palette.Yellow);
        using var heart = Painter.Circle(64, 62, 24);
        Painter.Glossy(c, heart, Palette.Wood, 4, false, 0.3f);
        using var seed = Painter.Solid(Hue.Alpha(Palette.Wood.Outline, 0.6f));
        foreach (var (x, y) in new[] { (56f, 56f), (70f, 54f), (62f, 68f), (74f, 66f), (52f, 68f) })
        {
            c.DrawCircle(x, y, 2.5f, seed);
        }
    }

    private static void Crown(SKCanvas c)
    {
        using var crown = Painter.Rounded(Painter.Polygon(new SKPoint(14, 40), new SKPoint(40, 66), new SKPoint(64, 24), new SKPoint(88, 66), new SKPoint(114, 40), new SKPoint(104, 104), new SKPoint(24, 104)), 6);
        Painter.Glossy(c, crown, Palette.Gold);
        using var band = Painter.RoundRect(new SKRect(22, 88, 106, 108), 6);
        Painter.Glossy(c, band, Palette.Gold, 4, false, 0.3f);
        // The balls sit 2 px above the crown's three points, so the coordinates must move together
        // with the polygon.
        foreach (var (x, y, hue) in new[] { (14f, 38f, Palette.Red), (64f, 22f, Palette.Blue), (114f, 38f, Palette.Green) })
        {
            using var ball = Painter.Circle(x, y, 9);
            Painter.Glossy(c, ball, hue, 3, false, 0.5f);
        }

        using var jewel = Painter.Circle(64, 98, 7);
        Painter.Glossy(c, jewel, Palette.Red, 2.5f, false, 0.6f);
    }

    private static void Balloon(SKCanvas c)
    {
        using var str = Painter.Stroke(Palette.Ink, 3);
        using var line = new SKPath();
        line.MoveTo(64, 96);
        line.CubicTo(52, 106, 76, 112, 62, 124);
        c.DrawPath(line, str);
        using var body = new SKPath();
        body.MoveTo(64, 96);
        body.CubicTo(10, 70, 22, 8, 64, 8);
        body.CubicTo(106, 8, 118, 70, 64, 96);
        body.Close();
        Painter.Glossy(c, body, Palette.Red);
        // The knot is painted last, with its tip at y = 92 inside the body, so it covers the spot
        // where body and string meet at y = 96.
        using var knot = Painter.Rounded(Painter.Polygon(new SKPoint(56, 102), new SKPoint(72, 102), new SKPoint(64, 92)), 2);
        Painter.Glossy(c, knot, Palette.Red, 3, false, 0);
        using var shine = Painter.Solid(Hue.Alpha(Palette.White, 0.75f));
        c.DrawOval(new SKRect(38, 26, 52, 48), shine);
    }

    private static void Lollipop(SKCanvas c)
    {
        using var stick = Painter.RoundRect(new SKRect(58, 70, 70, 122), 5);
        Painter.Glossy(c, stick, Palette.Silver with { Light = Palette.White, Base = Palette.Paper }, 3, true, 0);
        using var candy = Painter.Circle(64, 50, 42);
        Painter.Glossy(c, candy, Palette.Pink, Style.IconOutline, true, 0);
        c.Save();
        c.ClipPath(candy, antialias: true);
        using var swirl = Painter.Stroke(Palette.White, 9);
        using var spiral = new SKPath();
        // The radius grows by 3 px per radian, so the turns lie 2 * pi * 3, or about 18.8 px,
        // apart and the 9 px stroke leaves nearly equal bands of pink. At t = 14 the radius would
        // be 42, the radius of the candy, so the spiral runs out to the edge and the clip cuts the
        // overhang.
        for (var t = 0f; t < 14f; t += 0.2f)
        {
            var r = t * 3f;
            var p = new SKPoint(64 + (r * MathF.Cos(t)), 50 + (r * MathF.Sin(t)));
            if (t == 0)
            {
                spiral.MoveTo(p);
            }
            else
            {
                spiral.LineTo(p);
            }
        }

        c.DrawPath(spiral, swirl);
        c.Restore();
        // The sheen follows the swirl so that the gloss lies over the white bands as well.
        Painter.Sheen(c, candy, 0.5f);
    }
}
