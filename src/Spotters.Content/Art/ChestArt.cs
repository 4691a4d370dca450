/*
 * Draws each chest kind closed and open, from one table of body hue, metal hue and lock style.
 * Closed and Open share Box for the lower half and LockPlate for the front, and both lay a metal
 * lip over the seam at the box's top edge. Their coordinates are fixed to one canvas, so moving
 * the box means moving the lid, lip, lock and coins with it.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Treasure chests, closed and open: the three chapter tiers, the daily-challenge and the timed-challenge chest.</summary>
internal static class ChestArt
{
    private const string Folder = "Art/Chests";
    private const int W = 240;
    private const int H = 224;

    /// <summary>
    /// Each row yields two sprites, its name followed by _closed and _open. The last field chooses
    /// a gem over a keyhole on the lock.
    /// </summary>
    private static readonly (string Name, Hue Body, Hue Metal, bool Gem)[] Kinds =
    [
        ("chest_1", Palette.Wood, Palette.Bronze, false),
        ("chest_2", Palette.Blue, Palette.Silver, false),
        ("chest_3", Palette.Purple, Palette.Gold, true),
        ("chest_daily", Palette.Green, Palette.Gold, false),
        ("chest_timed", Palette.Red, Palette.Gold, true),
    ];

    public static void Register(SpriteCatalog catalog)
    {
        foreach (var (name, body, metal, gem) in Kinds)
        {
            catalog.Add($"{name}_closed", Folder, W, H, c => Closed(c, body, metal, gem));
            catalog.Add($"{name}_open", Folder, W, H, c => Open(c, body, metal, gem));
        }
    }

    private static void Box(SKCanvas c, Hue body, Hue metal)
    {
        using var box = Painter.RoundRect(new SKRect(28, 108, 212, 204), 16);
        Painter.Glossy(c, box, body, Style.IconOutline, true, 0.25f);
        using var plank = Painter.Stroke(Hue.Alpha(body.Outline, 0.35f), 3);
        c.DrawLine(36, 156, 204, 156, plank);
        // Closed repeats these two x positions and the width of 22 for the bands on its lid, so
        // that the metal lines up across the seam.
        foreach (var x in new[] { 52f, 166f })
        {
            using var band = Painter.RoundRect(new SKRect(x, 108, x + 22, 204), 4);
            Painter.Glossy(c, band, metal, 3, false, 0.4f);
            using var rivet = Painter.Solid(metal.Outline);
            c.DrawCircle(x + 11, 124, 3, rivet);
            c.DrawCircle(x + 11, 190, 3, rivet);
        }
    }

    /// <summary>
    /// Builds the domed lid with its straight sides at the box's x 28 and 212. For top = 50 the
    /// base is at y 114, 6 below the box's top edge, and the dome peaks near y 55.5, since the
    /// curve only reaches part of the way to its control points. The caller disposes the returned
    /// path.
    /// </summary>
    private static SKPath Lid(float top)
    {
        var path = new SKPath();
        path.MoveTo(28, top + 64);
        path.LineTo(28, top + 34);
        path.CubicTo(28, top - 4, 212, top - 4, 212, top + 34);
        path.LineTo(212, top + 64);
        path.Close();
        return Painter.Rounded(path, 10);
    }

    private static void Closed(SKCanvas c, Hue body, Hue metal, bool gem)
    {
        Box(c, body, metal);
        using var lid = Lid(50);
        Painter.Glossy(c, lid, body, Style.IconOutline, true, 0.5f);
        using var lidClip = new SKPath(lid);
        foreach (var x in new[] { 52f, 166f })
        {
            c.Save();
            // The band rectangle starts at y 30, above the dome, and the clip trims it to the
            // curve. Save and Restore inside the loop keep the clip away from the lip and lock
            // painted later.
            c.ClipPath(lidClip, antialias: true);
            using var band = Painter.RoundRect(new SKRect(x, 30, x + 22, 120), 0);
            Painter.Gradient(c, band, metal.Light, metal.Dark, metal.Base);
            c.Restore();
        }

        using var lidLine = Painter.Stroke(body.Outline, 5);
        c.DrawLine(30, 112, 210, 112, lidLine);
        using var lip = Painter.RoundRect(new SKRect(24, 104, 216, 120), 6);
        Painter.Glossy(c, lip, metal, 3, false, 0.4f);
        // Painted last because the plate, y 98 to 156, straddles the lip at y 104 to 120.
        LockPlate(c, metal, gem);
    }

    private static void LockPlate(SKCanvas c, Hue metal, bool gem)
    {
        using var plate = Painter.Rounded(Painter.Polygon(new SKPoint(98, 98), new SKPoint(142, 98), new SKPoint(142, 140), new SKPoint(120, 156), new SKPoint(98, 140)), 8);
        Painter.Glossy(c, plate, metal, 4, true, 0.5f);
        if (gem)
        {
            using var stone = Painter.Rounded(Painter.Polygon(new SKPoint(120, 106), new SKPoint(132, 120), new SKPoint(120, 134), new SKPoint(108, 120)), 2);
            Painter.Glossy(c, stone, Palette.Teal, 2.5f, false, 0.6f);
        }
        else
        {
            using var hole = Painter.Circle(120, 118, 6);
            using var slot = Painter.RoundRect(new SKRect(117, 118, 123, 134), 2);
            // Joining the round hole and the slot gives one keyhole silhouette, filled in a single
            // draw.
            using var keyhole = Painter.Union(hole, slot);
            using var ink = Painter.Solid(metal.Outline);
            c.DrawPath(keyhole, ink);
        }
    }

    private static void Open(SKCanvas c, Hue body, Hue metal, bool gem)
    {
        // The lid swung back, its inside facing us.
        using var lidBack = Painter.Rounded(Painter.Polygon(new SKPoint(36, 96), new SKPoint(20, 34), new SKPoint(220, 34), new SKPoint(204, 96)), 12);
        // The inside of the lid is shaded by shifting the hue down: the old Dark becomes Light,
        // and the other two tones mix further towards the outline. The sheen is 0.
        Painter.Glossy(c, lidBack, body with { Light = body.Dark, Base = Hue.Mix(body.Dark, body.Outline, 0.3f), Dark = Hue.Mix(body.Dark, body.Outline, 0.5f) }, Style.IconOutline, true, 0f);
        using var lidRim = Painter.Stroke(metal.Base, 8);
        c.DrawLine(24, 40, 216, 40, lidRim);
        using var inside = Painter.RoundRect(new SKRect(32, 92, 208, 124), 10);
        using var dark = Painter.Solid(Hue.Mix(body.Outline, SKColors.Black, 0.3f));
        c.DrawPath(inside, dark);
        // Treasure glow and coins poking out.
        using var glow = Painter.Oval(new SKRect(40, 36, 200, 140));
        // The glow fades from nearly opaque at (120, 100) to fully transparent at radius 90.
        Painter.Radial(c, glow, new SKPoint(120, 100), 90, Hue.Alpha(Palette.Yellow.Light, 0.95f), Hue.Alpha(Palette.Yellow.Light, 0f));
        CoinArt.Coin(c, 84, 100, 18, false);
        CoinArt.Coin(c, 150, 98, 20, false);
        CoinArt.Coin(c, 118, 92, 22, false);
        // The box comes after the dark opening, glow and coins, so that its front hides their
        // lower parts. The middle coin, for example, reaches below y 114 while the box starts at
        // 108. Drawn earlier, the box would have the coins lying in front of it.
        Box(c, body, metal);
        using var lip = Painter.RoundRect(new SKRect(24, 104, 216, 120), 6);
        Painter.Glossy(c, lip, metal, 3, false, 0.4f);
        LockPlate(c, metal, gem);
        CoinArt.Sparkle(c, 60, 62, 16);
        CoinArt.Sparkle(c, 186, 56, 12);
        CoinArt.Sparkle(c, 132, 40, 10);
    }
}
