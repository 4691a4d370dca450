/*
 * Draws round cartoon heads from a small set of choices: background, skin, hair colour, hair
 * style, glasses and freckles. Register picks those choices for ten numbered heads from the
 * catalog seed and adds them to the catalog with a frame and a loading picture, while SocialFace
 * picks them from an account id and returns PNG bytes directly. Both fill a Look and pass it to
 * Head, which paints from back to front, calling BackHair before the body and FrontHair after the
 * face. The seeded random draws are made in a fixed order, so adding, removing or moving one
 * changes existing faces.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The ten built-in player heads (ids 0..9), stored where the game loads head pictures by id, plus a frame and a
/// placeholder for heads that are still loading.</summary>
internal static class AvatarArt
{
    public const string HeadFolder = "Textures/PlayerHead";
    private const string Folder = "Art/Avatars";
    /// <summary>
    /// The drawing code below uses literal coordinates for a 256-pixel square centred on 128, so
    /// changing this value alone does not scale the pictures.
    /// </summary>
    private const int S = 256;

    /// <summary>
    /// Skins are picked by index modulo the length, so reordering or extending this table gives
    /// existing avatars other skins. The same holds for Hairs.
    /// </summary>
    private static readonly SKColor[] Skins =
    [
        new(0xFF, 0xD9, 0xB8), new(0xF1, 0xC2, 0x8F), new(0xD9, 0x9B, 0x6C), new(0xA8, 0x6B, 0x45), new(0x7A, 0x4A, 0x2E),
    ];

    private static readonly SKColor[] Hairs =
    [
        new(0x3B, 0x2A, 0x20), new(0xF2, 0xC1, 0x4E), new(0xC2, 0x4E, 0x22), new(0x1E, 0x1A, 0x2E), new(0x8A, 0x5A, 0x36), new(0xE0, 0x6F, 0xB0),
    ];

    /// <summary>
    /// Register indexes this by avatar id, so it needs at least ten entries. Head also searches it
    /// to choose the shirt.
    /// </summary>
    private static readonly Hue[] Backs = [Palette.Sky, Palette.Pink, Palette.Green, Palette.Purple, Palette.Orange, Palette.Teal, Palette.Yellow, Palette.Blue, Palette.Red, Palette.Gold];

    /// <summary>
    /// SocialFace picks from all the members by index, so adding or reordering them changes the
    /// faces of existing accounts.
    /// </summary>
    private enum HairStyle
    {
        Short,
        Long,
        Bun,
        Spiky,
        Curly,
        Cap,
        Bob,
        Pony,
    }

    public static void Register(SpriteCatalog catalog)
    {
        // One random stream serves all ten heads, with four draws per head. An extra draw for one
        // head would shift the result for every later id.
        var random = SeededRandom.For(catalog.Seed, "avatars");
        // One style per id, fixed regardless of the seed; the array must cover all ten ids.
        HairStyle[] styles = [HairStyle.Short, HairStyle.Long, HairStyle.Spiky, HairStyle.Bun, HairStyle.Cap, HairStyle.Curly, HairStyle.Bob, HairStyle.Short, HairStyle.Pony, HairStyle.Spiky];
        for (var id = 0; id < 10; id++)
        {
            // The skin index steps by three per id, plus 0 or 1: id 4 gives 12 or 13, which modulo
            // 5 is skin 2 or 3. The hair draw covers the full table, so any hair colour can come
            // up for any id.
            var look = new Look(
                Backs[id],
                Skins[(id * 3 + random.Next(2)) % Skins.Length],
                Hairs[(id + random.Next(Hairs.Length)) % Hairs.Length],
                styles[id],
                random.NextFloat() < 0.3f,
                random.NextFloat() < 0.5f);
            // The callback runs later, when the sprite is rendered. It captures a look declared
            // inside the loop, so each head keeps its own, and it makes no random draws itself.
            catalog.Add($"avatar_{id}", HeadFolder, S, S, c => Head(c, look), fileName: $"{id}.png");
        }

        catalog.Add("avatar_frame", Folder, S, S, Frame);
        catalog.Add("avatar_loading", Folder, S, S, Loading);
    }

    /// <summary>A profile picture for a social account: a head in the built-in avatars' style whose colours, hair and
    /// details are drawn from the account id, so the same id always gets the same face.</summary>
    internal static byte[] SocialFace(string accountId)
    {
        // The seed is fixed at 0, so a face depends on the account id alone and not on the
        // catalog's seed.
        var random = SeededRandom.For(0, "social:" + accountId);
        var styles = Enum.GetValues<HairStyle>();
        var look = new Look(
            Backs[random.Next(Backs.Length)],
            Skins[random.Next(Skins.Length)],
            Hairs[random.Next(Hairs.Length)],
            styles[random.Next(styles.Length)],
            random.NextFloat() < 0.3f,
            random.NextFloat() < 0.4f);
        using var bitmap = new SKBitmap(new SKImageInfo(S, S, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the pixels are read for encoding.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Head(canvas, look);
        }

        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("A bitmap has no pixels.");
        // Filtered and deflated harder than the sprites: the content keeps 1999 of these on disk (~35 KB each, not 43).
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6)) ?? throw new InvalidOperationException("PNG encoding failed.");
        return data.ToArray();
    }

    /// <summary>
    /// The full set of choices Head needs; once it is filled, drawing involves no randomness.
    /// </summary>
    private sealed record Look(Hue Back, SKColor Skin, SKColor Hair, HairStyle Style, bool Glasses, bool Freckles);

    /// <summary>
    /// Paint order is what puts one part in front of another, so moving a call changes what covers
    /// what.
    /// </summary>
    private static void Head(SKCanvas c, Look look)
    {
        using var disc = Painter.Circle(128, 128, 124);
        Painter.Radial(c, disc, new SKPoint(100, 80), 200, look.Back.Light, look.Back.Dark);
        c.Save();
        // Keeps hair and shoulders inside the disc. The Restore near the end must match the Save
        // above, since the rim is meant to be drawn without this clip.
        c.ClipPath(disc, antialias: true);
        // Builds a full set of shades from one flat colour, so that skin and hair can go through
        // the same Painter calls as the palette hues.
        var skinHue = new Hue("skin", Hue.Mix(look.Skin, SKColors.White, 0.2f), look.Skin, Hue.Mix(look.Skin, SKColors.Black, 0.12f), Hue.Mix(look.Skin, new SKColor(0x3A, 0x1A, 0x10), 0.55f));
        var hairHue = new Hue("hair", Hue.Mix(look.Hair, SKColors.White, 0.25f), look.Hair, Hue.Mix(look.Hair, SKColors.Black, 0.2f), Hue.Mix(look.Hair, SKColors.Black, 0.55f));
        BackHair(c, look.Style, hairHue);

        // Shoulders in a shirt of the back's opposite hue.
        var shirt = Backs[(Array.IndexOf(Backs, look.Back) + 4) % Backs.Length];
        // The shirt sits four places further on in Backs, wrapping round: a Red background at
        // index 8 gives (8 + 4) % 10 = 2, Green. The body reaches down to y 320, past the picture,
        // and the clip cuts it off.
        using var body = Painter.RoundRect(new SKRect(40, 200, 216, 320), 70);
        Painter.Glossy(c, body, shirt, 4, false, 0.3f);
        using var neck = Painter.RoundRect(new SKRect(108, 170, 148, 214), 14);
        // Using the dark shade for light and base as well makes the neck read as being in the
        // shadow of the chin.
        Painter.Glossy(c, neck, skinHue with { Light = skinHue.Dark, Base = skinHue.Dark }, 4, false, 0f);

        using var face = Painter.Oval(new SKRect(66, 56, 190, 196));
        using var earL = Painter.Oval(new SKRect(54, 112, 80, 148));
        using var earR = Painter.Oval(new SKRect(176, 112, 202, 148));
        using var ears = Painter.Union(earL, earR);
        // Face and ears are merged and painted as one shape, so no seam shows where they overlap.
        using var head = Painter.Union(face, ears);
        Painter.Glossy(c, head, skinHue, 4, true, 0.18f);

        using var eye = Painter.Solid(Palette.Ink);
        using var glint = Painter.Solid(Palette.White);
        // The eyes mirror each other around x 128, but both glints sit 3 to the left, as if lit
        // from one side.
        foreach (var x in new[] { 104f, 152f })
        {
            c.DrawOval(new SKRect(x - 9, 118, x + 9, 140), eye);
            c.DrawCircle(x - 3, 124, 3.5f, glint);
        }

        using var brow = Painter.Stroke(hairHue.Dark, 6);
        c.DrawLine(92, 106, 114, 102, brow);
        c.DrawLine(142, 102, 164, 106, brow);
        using var blush = Painter.Solid(Hue.Alpha(Palette.Red.Light, 0.35f));
        c.DrawOval(new SKRect(80, 146, 104, 160), blush);
        c.DrawOval(new SKRect(152, 146, 176, 160), blush);
        if (look.Freckles)
        {
            using var freckle = Painter.Solid(Hue.Alpha(skinHue.Outline, 0.5f));
            foreach (var (fx, fy) in new[] { (90f, 146f), (98f, 152f), (86f, 154f), (166f, 146f), (158f, 152f), (170f, 154f) })
            {
                c.DrawCircle(fx, fy, 2.2f, freckle);
            }
        }

        using var smile = Painter.Stroke(Hue.Mix(skinHue.Outline, Palette.Red.Dark, 0.3f), 6);
        // Angles run clockwise from the right, so 30 plus a sweep of 120 passes through 90, the
        // bottom of the oval, and the mouth curves upwards at its ends.
        c.DrawArc(new SKRect(106, 136, 150, 172), 30, 120, false, smile);
        if (look.Glasses)
        {
            using var frame = Painter.Stroke(Palette.Ink, 5);
            // The lenses share the eyes' centres. With radius 20 their inner edges are at 124 and
            // 132, exactly where the bridge starts and ends.
            c.DrawCircle(104, 129, 20, frame);
            c.DrawCircle(152, 129, 20, frame);
            c.DrawLine(124, 127, 132, 127, frame);
        }

        FrontHair(c, look.Style, hairHue);
        c.Restore();
        // A stroke of 6 at radius 121 covers 118 to 124, so its outer edge meets the edge of the
        // disc and hides the clipped border.
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.9f), 6);
        c.DrawCircle(128, 128, 121, rim);
    }

    /// <summary>
    /// Runs before the body and face are painted, so only what sticks out from behind them stays
    /// visible. Short, Spiky, Curly and Cap have nothing at the back.
    /// </summary>
    private static void BackHair(SKCanvas c, HairStyle style, Hue hair)
    {
        switch (style)
        {
            case HairStyle.Long:
                {
                    using var back = Painter.RoundRect(new SKRect(50, 60, 206, 236), 70);
                    Painter.Glossy(c, back, hair, 4, false, 0.2f);
                    break;
                }

            case HairStyle.Bob:
                {
                    using var back = Painter.RoundRect(new SKRect(52, 54, 204, 190), 64);
                    Painter.Glossy(c, back, hair, 4, false, 0.2f);
                    break;
                }

            case HairStyle.Bun:
                {
                    using var bun = Painter.Circle(128, 40, 32);
                    Painter.Glossy(c, bun, hair, 4, false, 0.3f);
                    break;
                }

            case HairStyle.Pony:
                {
                    using var tail = Painter.Oval(new SKRect(170, 60, 226, 180));
                    Painter.Glossy(c, tail, hair, 4, false, 0.3f);
                    break;
                }

            default:
                break;
        }
    }

    private static void FrontHair(SKCanvas c, HairStyle style, Hue hair)
    {
        using var top = new SKPath();
        switch (style)
        {
            case HairStyle.Spiky:
                top.MoveTo(62, 112);
                // Eleven points from x 64 to 192: even ones are valleys at y 58, odd ones are tips
                // at 40 + 4 * |i - 5|. The middle tip (i = 5) is at 40, i = 3 at 48 and i = 1 at
                // 56, so the spikes shrink towards the sides.
                for (var i = 0; i <= 10; i++)
                {
                    var x = 64 + (i * 12.8f);
                    top.LineTo(x, i % 2 == 0 ? 58 : 40 + (MathF.Abs(i - 5) * 4));
                }

                top.LineTo(194, 112);
                // Closes the shape along the forehead. The curve rises to y 91 in the middle,
                // which leaves the brows at 102 to 106 uncovered.
                top.QuadTo(128, 70, 62, 112);
                break;
            case HairStyle.Curly:
                foreach (var (x, y) in new[] { (76f, 90f), (100f, 66f), (128f, 58f), (156f, 66f), (180f, 90f), (70f, 118f), (186f, 118f) })
                {
                    top.AddCircle(x, y, 24);
                }

                break;
            case HairStyle.Cap:
                {
                    using var cap = new SKPath();
                    cap.MoveTo(62, 104);
                    cap.CubicTo(62, 30, 194, 30, 194, 104);
                    cap.Close();
                    Painter.Glossy(c, cap, Palette.Red, 4, false, 0.4f);
                    using var brim = Painter.RoundRect(new SKRect(56, 96, 214, 114), 9);
                    Painter.Glossy(c, brim, Palette.Red, 4, false, 0.2f);
                    // The cap is already painted in its own red, so this returns before the shared
                    // hair painting below, where the path would be empty.
                    return;
                }

            default:
                // Fringe shared by Short, Long, Bun, Bob and Pony, which differ only in what
                // BackHair drew. The first curve goes over the head from left to right, and the
                // other two come back along the forehead.
                top.MoveTo(60, 124);
                top.CubicTo(54, 40, 202, 40, 196, 124);
                top.CubicTo(176, 96, 150, 88, 126, 84);
                top.CubicTo(104, 96, 80, 100, 60, 124);
                break;
        }

        using var merged = Painter.Rounded(new SKPath(top), 4);
        Painter.Glossy(c, merged, hair, 4, false, 0.35f);
    }

    private static void Frame(SKCanvas c)
    {
        using var ring = Painter.Circle(128, 128, 124);
        using var hole = Painter.Circle(128, 128, 106);
        // Cutting the smaller circle out leaves a band 18 wide (124 - 106) with a transparent
        // middle for the head to show through. Op returns null when it fails, and the full disc is
        // used then.
        using var frame = ring.Op(hole, SKPathOp.Difference) ?? new SKPath(ring);
        Painter.Glossy(c, frame, Palette.Gold, 4, true, 0.5f);
    }

    private static void Loading(SKCanvas c)
    {
        using var disc = Painter.Circle(128, 128, 124);
        Painter.Gradient(c, disc, new SKColor(0xD8, 0xDE, 0xEC), new SKColor(0xB4, 0xBE, 0xD6));
        c.Save();
        c.ClipPath(disc, antialias: true);
        using var person = Painter.Solid(new SKColor(0x95, 0xA1, 0xC0));
        c.DrawCircle(128, 112, 50, person);
        // The shoulders extend to y 320, below the picture, and the clip trims them to the disc.
        c.DrawRoundRect(new SKRect(48, 180, 208, 320), 80, 80, person);
        c.Restore();
    }
}
