/*
 * Draws the game's award pictures as vector art and registers them in the sprite catalog by name,
 * folder and pixel size. Register is the way in: it hands the catalog one drawing callback per
 * sprite, and the private methods paint in fixed coordinates of that sprite's own canvas. Trophy
 * and Outline both start from the path made by Cup, so the glow keeps to the bowl it surrounds.
 * Paint order matters throughout, since later shapes hide the ends and edges of earlier ones.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Trophies in three metals with their glow outlines, ray halos, front stars and small map versions; rank medals;
/// player-count badges.</summary>
internal static class TrophyArt
{
    private const string Folder = "Art/Trophies";

    /// <summary>
    /// The order is the rank: index 0 gives the sprites numbered 1, and both loops in Register rely
    /// on there being three entries.
    /// </summary>
    private static readonly Hue[] Metals = [Palette.Gold, Palette.Silver, Palette.Bronze];

    /// <summary>
    /// TextSpriteArt looks up "Trophy1" with Single, so this has to run before it and must add that
    /// name once.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        for (var i = 0; i < 3; i++)
        {
            // Copied into a local because the callbacks capture it. A for loop shares one i among
            // its closures, so a callback run after the loop would see i as 3.
            var metal = Metals[i];
            var n = i + 1;
            catalog.Add($"Trophy{n}", Folder, 256, 288, c => Trophy(c, metal, 1f));
            catalog.Add($"Traphy{n}Outline", Folder, 256, 288, c => Outline(c, metal));
            catalog.Add($"Traphy{n}Outline2", Folder, 384, 384, c => Rays(c, metal));
            catalog.Add($"Traphy{n}Star", Folder, 96, 96, c => FrontStar(c, metal));
            // The small version reuses the full drawing by shrinking the canvas. The factor 72/256
            // is about 0.28, which puts the plinth's bottom edge at 270 * 0.28 = 76, inside the 80
            // px height.
            catalog.Add($"SmallTrophy{n}", Folder, 72, 80, c => { c.Scale(72f / 256f); Trophy(c, metal, 1f); });
        }

        for (var i = 0; i < 3; i++)
        {
            var metal = Metals[i];
            var n = i + 1;
            catalog.Add($"Rank{n}Sprite", Folder, 96, 112, c => Medal(c, metal, n));
        }

        foreach (var (name, count) in new[] { ("TwoPlayerLevelSprite", 2), ("ThreePlayerLevelSprite", 3), ("FourPlayerLevelSprite", 4), ("EightPlayerLevelSprite", 8) })
        {
            catalog.Add(name, Folder, 112, 96, c => Players(c, count));
        }
    }

    /// <summary>
    /// Builds a new path on each call, which the caller disposes. The bowl is symmetric about x =
    /// 128, with its rim at y = 40 and its lowest point at y = 172.
    /// </summary>
    private static SKPath Cup()
    {
        var cup = new SKPath();
        cup.MoveTo(58, 40);
        cup.LineTo(198, 40);
        cup.CubicTo(198, 120, 176, 160, 128, 172);
        cup.CubicTo(80, 160, 58, 120, 58, 40);
        cup.Close();
        return cup;
    }

    /// <summary>
    /// Paints from back to front: handles, stem, base, bowl, mouth, shine. Coordinates assume a 256
    /// by 288 canvas, and the right handle mirrors the left one (x becomes 256 - x), so move both
    /// together.
    /// </summary>
    public static void Trophy(SKCanvas c, Hue metal, float scale)
    {
        _ = scale;
        using var handles = Painter.Stroke(metal.Outline, 22);
        using var handleFill = Painter.Stroke(metal.Base, 11);
        using var left = new SKPath();
        left.MoveTo(62, 62);
        left.CubicTo(14, 52, 18, 128, 84, 132);
        using var right = new SKPath();
        right.MoveTo(194, 62);
        right.CubicTo(242, 52, 238, 128, 172, 132);
        // Both wide strokes go down before the narrow ones, leaving (22 - 11) / 2 = 5.5 px of
        // outline on either side. The handles' open ends lie inside the bowl, which covers them
        // later.
        c.DrawPath(left, handles);
        c.DrawPath(right, handles);
        c.DrawPath(left, handleFill);
        c.DrawPath(right, handleFill);

        // Neighbouring parts overlap so that no gap shows: the stem starts at 160, above the
        // bowl's bottom at 172, and ends at 216, below the top of the base at 206.
        using var stem = Painter.RoundRect(new SKRect(110, 160, 146, 216), 8);
        Painter.Glossy(c, stem, metal, Style.IconOutline, false, 0.3f);
        using var baseTop = Painter.RoundRect(new SKRect(76, 206, 180, 228), 8);
        Painter.Glossy(c, baseTop, metal, Style.IconOutline, true, 0.4f);
        using var plinth = Painter.RoundRect(new SKRect(58, 224, 198, 270), 14);
        Painter.Glossy(c, plinth, Palette.Wood with { Base = new SKColor(0x8A, 0x4B, 0x2A), Light = new SKColor(0xB3, 0x6B, 0x3C), Dark = new SKColor(0x66, 0x34, 0x1C) }, Style.IconOutline, true, 0.3f);
        using var plaque = Painter.RoundRect(new SKRect(96, 236, 160, 258), 5);
        Painter.Gradient(c, plaque, metal.Light, metal.Dark);

        using var cup = Cup();
        Painter.Glossy(c, cup, metal, Style.IconOutline, true, 0f);
        using var mouth = Painter.Oval(new SKRect(56, 30, 200, 52));
        // The oval sits across the rim at y = 40 and takes the metal's dark shades, so it reads as
        // the inside of the cup.
        Painter.Glossy(c, mouth, metal with { Light = metal.Dark, Base = Hue.Mix(metal.Dark, metal.Outline, 0.3f) }, Style.IconOutline, false, 0f);
        // Vertical shine band on the bowl.
        c.Save();
        // The shine bars are plain rectangles that run past the curved wall, and the clip trims
        // them to the bowl. Save and Restore keep the clip from affecting later drawing.
        c.ClipPath(cup, antialias: true);
        using var shine = Painter.RoundRect(new SKRect(80, 40, 102, 170), 11);
        using var shinePaint = Painter.Solid(Hue.Alpha(Palette.White, 0.45f));
        c.DrawPath(shine, shinePaint);
        using var shine2 = Painter.RoundRect(new SKRect(110, 40, 118, 160), 4);
        c.DrawPath(shine2, shinePaint);
        c.Restore();
    }

    private static void Outline(SKCanvas c, Hue metal)
    {
        // A soft halo in the trophy's silhouette; the game blurs and pulses it.
        using var cup = Cup();
        using var stem = Painter.RoundRect(new SKRect(104, 156, 152, 232), 8);
        using var plinth = Painter.RoundRect(new SKRect(52, 218, 204, 276), 16);
        // The parts are merged before the glow is painted. Its colour is translucent, so separate
        // glows would add up where the parts overlap.
        using var a = Painter.Union(cup, stem);
        using var shape = Painter.Union(a, plinth);
        using var wide = Painter.Widened(shape, 14);
        Painter.Glow(c, wide, Hue.Alpha(Hue.Mix(metal.Light, Palette.White, 0.5f), 0.9f), 10);
    }

    private static void Rays(SKCanvas c, Hue metal)
    {
        const float Cx = 192;
        const float Cy = 192;
        using var rays = new SKPath();
        const int Count = 14;
        for (var i = 0; i < Count; i++)
        {
            // Rays start every 360 / 14 = 25.7 degrees and are 180 / 14 * 0.9 = 11.6 degrees wide,
            // so the gaps are slightly wider than the rays.
            var a0 = i * MathF.PI * 2 / Count;
            var a1 = a0 + (MathF.PI / Count * 0.9f);
            rays.MoveTo(Cx, Cy);
            rays.LineTo(Cx + (190 * MathF.Cos(a0)), Cy + (190 * MathF.Sin(a0)));
            rays.LineTo(Cx + (190 * MathF.Cos(a1)), Cy + (190 * MathF.Sin(a1)));
            rays.Close();
        }

        c.Save();
        using var fade = Painter.Circle(Cx, Cy, 190);
        c.ClipPath(fade, antialias: true);
        // The colour reaches zero alpha at radius 190, just inside the half width of 192, so the
        // rays fade out before the sprite's edge.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(Cx, Cy), 190, [Hue.Alpha(Hue.Mix(metal.Light, Palette.White, 0.4f), 0.9f), Hue.Alpha(metal.Light, 0f)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(rays, paint);
        c.Restore();
        using var core = Painter.Circle(Cx, Cy, 110);
        Painter.Radial(c, core, new SKPoint(Cx, Cy), 110, Hue.Alpha(Palette.White, 0.7f), Hue.Alpha(Palette.White, 0f));
    }

    private static void FrontStar(SKCanvas c, Hue metal)
    {
        // Bronze is the fall-through case. Red, blue and green follow the same order as the
        // ribbons in Medal, so change both together to keep star and ribbon matched.
        var hue = metal == Palette.Gold ? Palette.Red : metal == Palette.Silver ? Palette.Blue : Palette.Green;
        using var star = Painter.Star(48, 50, 40, 0.5f, 5, 5);
        Painter.Glossy(c, star, hue, 4);
        ButtonArt.Glint(c, 38, 36, 4);
    }

    private static void Medal(SKCanvas c, Hue metal, int rank)
    {
        var ribbonHue = rank switch { 1 => Palette.Red, 2 => Palette.Blue, _ => Palette.Green };
        using var ribbonL = Painter.Rounded(Painter.Polygon(new SKPoint(22, 4), new SKPoint(46, 4), new SKPoint(62, 50), new SKPoint(40, 56)), 4);
        using var ribbonR = Painter.Rounded(Painter.Polygon(new SKPoint(50, 4), new SKPoint(74, 4), new SKPoint(56, 56), new SKPoint(34, 50)), 4);
        Painter.Glossy(c, ribbonL, ribbonHue, 3, false, 0.2f);
        // The right strip is one shade darker (Light takes Base, Base takes Dark), which keeps the
        // two strips distinct where they cross. The disc drawn next hides their lower ends.
        Painter.Glossy(c, ribbonR, ribbonHue with { Light = ribbonHue.Base, Base = ribbonHue.Dark }, 3, false, 0.2f);
        using var disc = Painter.Circle(48, 70, 34);
        Painter.Glossy(c, disc, metal);
        using var ring = Painter.Stroke(Hue.Alpha(metal.Dark, 0.8f), 3);
        c.DrawCircle(48, 70, 25, ring);
        using var digit = Painter.TextShape(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), 48, 71, 40);
        // The outline comes first, so the white fill covers its inner half and the digit keeps its
        // full shape.
        Painter.Outline(c, digit, metal.Outline, 3);
        using var white = Painter.Solid(Palette.White);
        c.DrawPath(digit, white);
    }

    private static void Players(SKCanvas c, int count)
    {
        // Up to three heads drawn, the rest said by the number.
        var heads = Math.Min(count, 3);
        var hues = new[] { Palette.Sky, Palette.Orange, Palette.Green };
        // Runs from the last head to the first, so a head further left overlaps the one to its
        // right.
        for (var i = heads - 1; i >= 0; i--)
        {
            // Centres the row on x = 56 with 26 px steps: two heads land at 43 and 69, three at
            // 30, 56 and 82.
            var x = 56 + ((i - ((heads - 1) / 2f)) * 26);
            // The integer division picks the raised head: index 1 of three, index 0 of two.
            IconArt.Person(c, x, 50 - (i == (heads - 1) / 2 ? 4 : 0), 0.62f, hues[i]);
        }

        using var badge = Painter.Circle(88, 72, 20);
        Painter.Glossy(c, badge, Palette.Red, 3);
        // Uses count rather than heads, so the eight-player badge shows three heads and the digit
        // 8.
        using var digit = Painter.TextShape(count.ToString(System.Globalization.CultureInfo.InvariantCulture), 88, 73, 26);
        using var white = Painter.Solid(Palette.White);
        c.DrawPath(digit, white);
    }
}
