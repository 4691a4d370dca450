/*
 * Draws the coin sprites, the shop packs and the piggy bank around one shared motif. Coin derives
 * its proportions from the radius, so the same method serves small icons and large pictures, and
 * the packs, bag, chest and full piggy bank are composed from it. Sparkle adds the white twinkles.
 * Coin and Sparkle are also used by the chest art, and Sparkle by the mascot, so a change to
 * either shows in those sprites too.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Coins, the six shop packs and the piggy bank.</summary>
internal static class CoinArt
{
    private const string Folder = "Art/Coins";

    public static void Register(SpriteCatalog catalog)
    {
        // The centre sits above the middle of the canvas because the rim adds 0.14 r below the
        // face. Here the coin runs from y 10 to 117, before outline and shadow.
        catalog.Add("icon_coin", Folder, 128, 128, c => Coin(c, 64, 60, 50));
        catalog.Add("coin_small", Folder, 56, 56, c => Coin(c, 28, 26, 22));
        catalog.Add("coin_big", Folder, 256, 256, c => Coin(c, 128, 120, 106));
        catalog.Add("ShopCoin1", Folder, 200, 168, c => Pile(c, 1));
        catalog.Add("ShopCoin2", Folder, 200, 168, c => Pile(c, 2));
        catalog.Add("ShopCoin3", Folder, 200, 168, c => Pile(c, 3));
        catalog.Add("ShopCoin4", Folder, 200, 168, Bag);
        catalog.Add("ShopCoin5", Folder, 200, 168, c => CoinChest(c, Palette.Wood));
        catalog.Add("ShopCoin6", Folder, 200, 168, c => CoinChest(c, Palette.Purple));
        catalog.Add("piggy_bank", Folder, 256, 224, c => Piggy(c, full: false));
        catalog.Add("piggy_bank_full", Folder, 256, 224, c => Piggy(c, full: true));
    }

    /// <summary>A gold coin seen from the front with its rim showing below.</summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r, bool shadow = true)
    {
        var hue = Palette.Gold;
        var edge = r * 0.14f;
        // The rim is a disc of the same size moved down by edge. The face painted over it leaves
        // only a crescent showing at the bottom.
        using var rim = Painter.Circle(cx, cy + edge, r);
        using var face = Painter.Circle(cx, cy, r);
        // Shadow and outline use the union, so they wrap face and rim as one solid shape instead
        // of drawing a line between them.
        using var whole = Painter.Union(rim, face);
        if (shadow)
        {
            Painter.DropShadow(c, whole, r * 0.08f, r * 0.08f);
        }

        // Line widths follow the radius down to a floor that keeps small coins readable: at r = 50
        // the outline is 4.5, while at r = 15 the computed 1.35 is raised to 2.
        Painter.Outline(c, whole, hue.Outline, Math.Max(2f, r * 0.09f));
        using var rimPaint = Painter.Solid(Hue.Mix(hue.Dark, hue.Outline, 0.3f));
        c.DrawPath(rim, rimPaint);
        Painter.Radial(c, face, new SKPoint(cx - (r * 0.3f), cy - (r * 0.35f)), r * 1.3f, Palette.Yellow.Light, hue.Base);
        using var ring = Painter.Stroke(Hue.Mix(hue.Base, hue.Dark, 0.6f), Math.Max(1.5f, r * 0.07f));
        c.DrawCircle(cx, cy, r * 0.74f, ring);
        using var inner = Painter.Circle(cx, cy, r * 0.7f);
        Painter.Gradient(c, inner, Hue.Mix(hue.Base, hue.Dark, 0.25f), Palette.Yellow.Light);
        using var star = Painter.Star(cx, cy + (r * 0.02f), r * 0.46f, 0.5f, 5, r * 0.06f);
        using var starShade = Painter.Solid(Hue.Mix(hue.Dark, hue.Outline, 0.2f));
        c.Save();
        // The same star is painted first in a darker tone, 0.05 r lower, then again in place,
        // leaving a thin shaded edge beneath it. Restore undoes the shift before the second pass.
        c.Translate(0, r * 0.05f);
        c.DrawPath(star, starShade);
        c.Restore();
        Painter.Gradient(c, star, Palette.Yellow.Light, hue.Base);
        Painter.Sheen(c, face, 0.5f, 0.45f, 0.12f);
        ButtonArt.Glint(c, cx - (r * 0.45f), cy - (r * 0.5f), r * 0.1f);
    }

    private static void Pile(SKCanvas c, int size)
    {
        // Coins painted back to front; bigger packs add rows.
        var coins = size switch
        {
            1 => new[] { (100f, 96f, 44f) },
            2 => [(70f, 104f, 36f), (130f, 104f, 36f), (100f, 76f, 38f)],
            _ => [(48f, 116f, 30f), (100f, 118f, 32f), (152f, 116f, 30f), (74f, 88f, 32f), (126f, 88f, 32f), (100f, 58f, 34f)],
        };
        // Array order is paint order, so the higher coins, listed later, overlap the ones below
        // them.
        foreach (var (x, y, r) in coins)
        {
            Coin(c, x, y, r);
        }

        Sparkle(c, 160, 40, 14);
    }

    private static void Bag(SKCanvas c)
    {
        // Only the two lighter tones are replaced; Dark and Outline still come from the wood
        // palette.
        var hue = Palette.Wood with { Light = new SKColor(0xF0, 0xC0, 0x7C), Base = new SKColor(0xD8, 0x96, 0x4A) };
        using var body = new SKPath();
        body.MoveTo(74, 54);
        body.CubicTo(20, 80, 22, 152, 100, 152);
        body.CubicTo(178, 152, 180, 80, 126, 54);
        body.Close();
        Painter.Glossy(c, body, hue);
        using var neck = Painter.RoundRect(new SKRect(70, 36, 130, 60), 12);
        Painter.Glossy(c, neck, hue, Style.IconOutline, false);
        // The tie spans y 52 to 64 and so covers the overlap where the neck ends at 60 and the
        // body begins at 54. It has to follow both.
        using var tie = Painter.RoundRect(new SKRect(66, 52, 134, 64), 6);
        Painter.Glossy(c, tie, Palette.Red, 3, false);
        Coin(c, 100, 108, 30);
        Coin(c, 100, 30, 18);
        Coin(c, 130, 22, 15);
        Sparkle(c, 164, 44, 14);
    }

    private static void CoinChest(SKCanvas c, Hue wood)
    {
        Coin(c, 62, 56, 24);
        Coin(c, 100, 44, 26);
        Coin(c, 138, 56, 24);
        Coin(c, 82, 64, 22);
        Coin(c, 118, 64, 22);
        // The box starts at y 72 and is painted over the coins, which leaves just their upper
        // parts rising out of it.
        using var box = Painter.RoundRect(new SKRect(24, 72, 176, 156), 14);
        Painter.Glossy(c, box, wood);
        using var band = Painter.RoundRect(new SKRect(24, 72, 176, 90), 8);
        Painter.Glossy(c, band, Palette.Gold, 3, false);
        using var plate = Painter.RoundRect(new SKRect(84, 96, 116, 130), 8);
        Painter.Glossy(c, plate, Palette.Gold, 3, false);
        Sparkle(c, 166, 32, 16);
        Sparkle(c, 34, 42, 10);
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        // Four points with a small inner ratio of 0.22 give a thin cross-shaped twinkle. The soft
        // glow goes under it and fades out at 0.9 r, so the tips reach slightly past it.
        using var star = Painter.Star(x, y, r, 0.22f, 4, 0);
        using var glow = Painter.Circle(x, y, r * 0.9f);
        Painter.Radial(c, glow, new SKPoint(x, y), r * 0.9f, Hue.Alpha(Palette.White, 0.8f), Hue.Alpha(Palette.White, 0f));
        using var fill = Painter.Solid(Palette.White);
        c.DrawPath(star, fill);
    }

    private static void Piggy(SKCanvas c, bool full)
    {
        var hue = Palette.Pink;
        // The four legs share one path and are shaded as one shape. The body, painted later,
        // reaches y 182 and hides their tops, which start at 150; the ears' lower edges disappear
        // behind it in the same way.
        using var legs = new SKPath();
        foreach (var x in new[] { 64f, 100f, 150f, 184f })
        {
            legs.AddRoundRect(new SKRect(x - 14, 150, x + 14, 196), 10, 10);
        }

        Painter.Glossy(c, legs, hue with { Light = hue.Base }, Style.IconOutline, true, 0);
        using var body = Painter.Oval(new SKRect(30, 44, 222, 182));
        using var earL = Painter.Rounded(Painter.Polygon(new SKPoint(72, 64), new SKPoint(80, 24), new SKPoint(112, 52)), 8);
        using var earR = Painter.Rounded(Painter.Polygon(new SKPoint(140, 52), new SKPoint(170, 22), new SKPoint(178, 64)), 8);
        using var ears = Painter.Union(earL, earR);
        Painter.Glossy(c, ears, hue, Style.IconOutline, false, 0);
        Painter.Glossy(c, body, hue);
        using var snout = Painter.Oval(new SKRect(196, 96, 240, 140));
        Painter.Glossy(c, snout, hue with { Light = Hue.Mix(hue.Light, Palette.White, 0.3f) }, Style.IconOutline, false, 0.3f);
        using var nostril = Painter.Solid(hue.Outline);
        c.DrawOval(new SKRect(208, 110, 216, 124), nostril);
        c.DrawOval(new SKRect(222, 110, 230, 124), nostril);
        using var eye = Painter.Solid(Palette.Ink);
        c.DrawCircle(176, 92, 9, eye);
        using var eyeGlint = Painter.Solid(Palette.White);
        c.DrawCircle(179, 89, 3, eyeGlint);
        using var cheek = Painter.Solid(Hue.Alpha(Palette.Red.Light, 0.45f));
        c.DrawOval(new SKRect(160, 112, 188, 128), cheek);
        using var slot = Painter.RoundRect(new SKRect(102, 50, 150, 60), 5);
        using var slotPaint = Painter.Solid(hue.Outline);
        c.DrawPath(slot, slotPaint);
        using var tail = Painter.Stroke(hue.Outline, 5);
        using var tailPath = new SKPath();
        tailPath.MoveTo(32, 108);
        tailPath.CubicTo(10, 100, 18, 80, 28, 90);
        tailPath.CubicTo(36, 98, 20, 112, 10, 104);
        c.DrawPath(tailPath, tail);
        if (full)
        {
            // This coin's rim ends near y 59, within the slot at y 50 to 60, so it looks half
            // inserted. It must come after the body and slot to stay visible.
            Coin(c, 126, 34, 22);
            Coin(c, 100, 20, 16);
            Sparkle(c, 64, 34, 14);
        }
    }
}
