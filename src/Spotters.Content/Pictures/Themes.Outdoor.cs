/*
 * Builds four outdoor scenes: countryside, street, garden and beach, with the sky and hill
 * painters in Backdrops shared between them. Each DrawBackdrop works from far to near in
 * overlapping bands, so the order of its calls decides what stays visible. Each Compose then
 * registers objects with the Composer: distant things get small constant depths, while most ground
 * objects use their bottom edge in pixels, so one standing lower ranks higher. Within Compose,
 * earlier groups claim space and later ones must fit around them.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

internal static class Backdrops
{
    /// <summary>
    /// Paints one ridge of four humps; top and amplitude are fractions of the height. The fill
    /// reaches the bottom of the picture, so anything nearer must be painted afterwards. Each call
    /// takes eight random draws, two per hump, which shifts all later draws from the same source.
    /// </summary>
    public static void Hills(SKCanvas c, int w, int h, float top, SKColor color, SeededRandom r, float amplitude)
    {
        using var p = new SKPath();
        p.MoveTo(0, h);
        p.LineTo(0, top * h);
        var steps = 4;
        for (var i = 0; i < steps; i++)
        {
            // The product is a whole number but the division is not, so the quarters of a width
            // that is not a multiple of four stay exact: 1001 gives 250.25, and the last hump ends
            // at the right edge.
            var x0 = w * i / (float)steps;
            var x1 = w * (i + 1) / (float)steps;
            // With top 0.42 and amplitude 0.1 the control point lies between 0.32 and 0.40 and the
            // end point between 0.411 and 0.429, so each hump bulges upwards. A quadratic curve
            // passes only about halfway to its control point, so the crest stays well below it.
            p.QuadTo((x0 + x1) / 2, (top - r.Range(0.2f, 1f) * amplitude) * h, x1, (top + r.Range(-0.3f, 0.3f) * amplitude * 0.3f) * h);
        }

        p.LineTo(w, h);
        p.Close();
        // The gradient starts at the highest level a control point can reach, not at the actual
        // crest, so the shading at a given height does not vary with the random humps.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, (top - amplitude) * h), new SKPoint(0, h), [Ink.Lighten(color, 0.15f), Ink.Darken(color, 0.1f)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
        Ink.Stroke(c, p, Ink.Darken(color, 0.3f), 2.5f);
    }

    /// <summary>
    /// Fills only the strip from the top edge down to the given fraction; the caller has to paint
    /// everything below it.
    /// </summary>
    public static void Sky(SKCanvas c, int w, int h, float bottom) =>
        Ink.Backdrop(c, new SKRect(0, 0, w, bottom * h), new SKColor(0x6F, 0xC3, 0xF5), new SKColor(0xC8, 0xEC, 0xFF));
}

internal sealed class CountrysideTheme : ThemeBuilder
{
    public override PictureType PictureType => PictureType.Scenery;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        // The sky reaches down to 0.6 while the far ridge dips to 0.429 at most, so no gap opens
        // between them. The nearer ridge must follow the far one to cover its lower part.
        Backdrops.Sky(canvas, width, height, 0.6f);
        Backdrops.Hills(canvas, width, height, 0.42f, new SKColor(0x9C, 0xD5, 0x7A), random, 0.1f);
        Backdrops.Hills(canvas, width, height, 0.55f, new SKColor(0x74, 0xC0, 0x55), random, 0.06f);
        using var path = new SKPath();
        // The track narrows from 0.17 of the width at the bottom edge to 0.03 at 0.56 of the
        // height, which makes it recede towards the near ridge.
        path.MoveTo(width * 0.45f, height);
        path.QuadTo(width * 0.55f, height * 0.7f, width * 0.5f, height * 0.56f);
        path.LineTo(width * 0.53f, height * 0.56f);
        path.QuadTo(width * 0.62f, height * 0.72f, width * 0.62f, height);
        path.Close();
        Ink.Fill(canvas, path, new SKColor(0xE8, 0xCF, 0x9A), 2);
    }

    public override void Compose(Composer c)
    {
        var r = c.Random;
        // The sun has the lowest depth, 0, but is not marked fixed, so clouds and birds scattered
        // later still keep clear of it.
        c.Add(PropKind.Sun, c.Width * r.Range(0.12f, 0.88f), c.Height * 0.1f, 14 * c.Unit, 14 * c.Unit, new SKColor(0xFF, 0xD5, 0x3A), new SKColor(0xFF, 0xB3, 0x2E), 0, ShadowStyle.None);
        c.Scatter(PropKind.Cloud, c.Count(2), new SKRect(0.1f, 0.08f, 0.9f, 0.3f), 16, 0.55f, [SKColors.White, new SKColor(0xF4, 0xF8, 0xFF)], [SKColors.White], _ => 1, ShadowStyle.None);
        c.Scatter(PropKind.Bird, c.Count(2), new SKRect(0.1f, 0.12f, 0.9f, 0.36f), 7, 0.6f, Palette.Bright, Palette.Bright, _ => 2, ShadowStyle.None);
        var barnX = r.Chance(0.5f) ? 0.22f : 0.78f;
        // The depth is set by hand to match the barn's foot at tier 2 on a square picture: 0.5
        // plus half of 22 units is 0.61 of the height. It stays there at other tiers, although the
        // foot moves with the unit, and decides how the barn ranks against trees and animals.
        c.Add(PropKind.Barn, c.Width * barnX, c.Height * 0.5f, 24 * c.Unit, 22 * c.Unit, new SKColor(0xD2, 0x4B, 0x3C), new SKColor(0xFF, 0xE0, 0x6A), c.Height * 0.61f);
        // Perspective scales size by 1 + 0.8 * (fy - 0.5), where fy is the centre's height
        // fraction: a tree at 0.42 shrinks to 0.94, while a sheep at 0.85 grows to 1.28. The
        // random 0.85 to 1.15 factor is applied as well.
        c.Scatter(PropKind.Tree, c.Count(3), new SKRect(0.05f, 0.42f, 0.95f, 0.6f), 16, 1.35f, Palette.Greens, [new SKColor(0xE8, 0x4A, 0x4A), new SKColor(0xF5, 0x9E, 0x2E)], perspective: 0.8f);
        c.Scatter(PropKind.Pine, c.Count(1), new SKRect(0.05f, 0.45f, 0.95f, 0.62f), 11, 1.7f, Palette.Greens, Palette.Greens, perspective: 0.8f);
        c.Scatter(PropKind.Haystack, c.Count(1), new SKRect(0.1f, 0.62f, 0.9f, 0.72f), 12, 0.85f, [new SKColor(0xF2, 0xC8, 0x4B)], [SKColors.White], perspective: 0.8f);
        c.Scatter(PropKind.Sheep, c.Count(3), new SKRect(0.08f, 0.64f, 0.92f, 0.85f), 12, 0.7f, [SKColors.White, new SKColor(0xF6, 0xF0, 0xE4), new SKColor(0x9A, 0x8A, 0x80)], [SKColors.White], perspective: 0.8f);
        c.Scatter(PropKind.Fence, 1, new SKRect(0.3f, 0.88f, 0.7f, 0.9f), 34, 0.28f, [new SKColor(0xF2, 0xE6, 0xD0)], [SKColors.White]);
        c.Scatter(PropKind.Flower, c.Count(3), new SKRect(0.05f, 0.78f, 0.95f, 0.94f), 6, 1.7f, Palette.Bright, [new SKColor(0xFF, 0xE0, 0x6A), new SKColor(0x7A, 0x4A, 0x2A)]);
        c.Scatter(PropKind.Rock, c.Count(1), new SKRect(0.05f, 0.8f, 0.95f, 0.95f), 9, 0.6f, [new SKColor(0xA8, 0xA8, 0xB0), new SKColor(0x9A, 0x90, 0x88)], [SKColors.White]);
        c.Scatter(PropKind.Mushroom, c.Count(1), new SKRect(0.05f, 0.8f, 0.95f, 0.95f), 6, 1f, [new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0xF5, 0x9E, 0x2E)], [SKColors.White]);
    }
}

internal sealed class StreetTheme : ThemeBuilder
{
    public override PictureType PictureType => PictureType.House;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        Backdrops.Sky(canvas, width, height, 0.62f);
        Backdrops.Hills(canvas, width, height, 0.5f, new SKColor(0xA8, 0xD8, 0x8A), random, 0.08f);
        // The hills are filled down to the bottom edge, so pavement, road and near pavement have
        // to be painted over them, in bands that meet at 0.72 and 0.92.
        Ink.Backdrop(canvas, new SKRect(0, height * 0.62f, width, height * 0.72f), new SKColor(0xD8, 0xD2, 0xC8), new SKColor(0xC4, 0xBC, 0xB0));
        Ink.Line(canvas, 0, height * 0.72f, width, height * 0.72f, new SKColor(0x8A, 0x84, 0x7A), 6);
        Ink.Backdrop(canvas, new SKRect(0, height * 0.72f, width, height * 0.92f), new SKColor(0x6A, 0x6E, 0x78), new SKColor(0x55, 0x59, 0x62));
        // Dashes are 45 px long with 45 px gaps, centred on 0.82 of the height, the middle of the
        // road band from 0.72 to 0.92.
        for (var x = 20f; x < width; x += 90)
        {
            Ink.FillRect(canvas, x, height * 0.815f, x + 45, height * 0.825f, 2, new SKColor(0xF4, 0xF0, 0xE0));
        }

        Ink.Backdrop(canvas, new SKRect(0, height * 0.92f, width, height), new SKColor(0xD8, 0xD2, 0xC8), new SKColor(0xC4, 0xBC, 0xB0));
    }

    public override void Compose(Composer c)
    {
        var r = c.Random;
        c.Scatter(PropKind.Cloud, c.Count(2), new SKRect(0.08f, 0.06f, 0.92f, 0.22f), 15, 0.55f, [SKColors.White], [SKColors.White], _ => 1, ShadowStyle.None);
        // Aims at one house per 26 units of width, but never fewer than three. A 1600 by 900
        // picture at tier 1 has a unit of 14.16, so 1600 / 368 is cut to 4 houses in slots of 400
        // px.
        var n = Math.Max(3, (int)(c.Width / (26 * c.Unit)));
        var slot = c.Width / (float)n;
        var roofs = new[] { new SKColor(0xC2, 0x4A, 0x3A), new SKColor(0x4A, 0x62, 0xA8), new SKColor(0x5A, 0x8A, 0x4A), new SKColor(0x8A, 0x4A, 0x8A) };
        for (var i = 0; i < n; i++)
        {
            // A house fills at most 0.84 of its slot and is centred in it, so neighbours never
            // touch even though Add does no overlap test.
            var hw = slot * r.Range(0.7f, 0.84f);
            var hh = hw * r.Range(1.0f, 1.45f);
            // Wide pictures have wide slots, and the height follows the width. In the 1600 by 900
            // case a house could reach 487 px; the cap holds it to 405, which keeps its roof at or
            // below 162 px.
            if (c.Height < c.Width)
            {
                hh = MathF.Min(hh, c.Height * 0.45f);
            }

            // Subtracting half the height stands every house on the same line at 0.63, just inside
            // the pavement. Depths 10, 11 and so on lie above the clouds at 1 and below the
            // balloons at 50.
            c.Add(PropKind.House, slot * (i + 0.5f), (c.Height * 0.63f) - (hh / 2), hw, hh, r.Pick(Palette.Soft), r.Pick(roofs), 10 + i, ShadowStyle.None, shine: r.Chance(0.7f));
        }

        // Houses are not fixed, so trees and lamps have to find the gaps between them. Overlap is
        // tested against one object at a time, so a tree may cover up to 12% of its box on the
        // house to its left and as much on the one to its right.
        c.Scatter(PropKind.Tree, c.Count(1), new SKRect(0.05f, 0.56f, 0.95f, 0.6f), 13, 1.4f, Palette.Greens, Palette.Bright);
        c.Scatter(PropKind.StreetLamp, c.Count(2), new SKRect(0.05f, 0.56f, 0.95f, 0.6f), 5, 5.5f, [SKColors.White], [SKColors.White], shadow: ShadowStyle.None);
        // Centres at 0.66 to 0.68 keep small street objects around the far pavement, which spans
        // 0.62 to 0.72; these narrow regions have to move with the bands in DrawBackdrop.
        c.Scatter(PropKind.Hydrant, c.Count(1), new SKRect(0.05f, 0.66f, 0.95f, 0.68f), 4.5f, 1.4f, [new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0xF7, 0xD0, 0x3C)], [SKColors.White]);
        c.Scatter(PropKind.Mailbox, c.Count(1) - 1, new SKRect(0.05f, 0.66f, 0.95f, 0.68f), 6, 1.3f, [new SKColor(0x3D, 0x7F, 0xD9), new SKColor(0x5C, 0xBF, 0x4E)], [SKColors.White]);
        c.Scatter(PropKind.Cat, 1, new SKRect(0.05f, 0.66f, 0.95f, 0.68f), 7, 1f, [new SKColor(0xF5, 0x9E, 0x2E), new SKColor(0x50, 0x50, 0x58), new SKColor(0xF0, 0xEA, 0xE0)], [SKColors.White]);
        c.Scatter(PropKind.Sign, c.Count(1) - 1, new SKRect(0.05f, 0.62f, 0.95f, 0.64f), 8, 1.5f, [new SKColor(0x2F, 0x8F, 0x5A), new SKColor(0x3D, 0x6F, 0xC9)], [SKColors.White]);
        c.Scatter(PropKind.Car, c.Count(2), new SKRect(0.1f, 0.78f, 0.9f, 0.86f), 19, 0.55f, Palette.Bright, Palette.Bright);
        c.Scatter(PropKind.Balloon, c.Count(1), new SKRect(0.1f, 0.15f, 0.9f, 0.35f), 5, 2.2f, Palette.Bright, Palette.Bright, _ => 50, ShadowStyle.Drop);
        // The bench sits so low that the 4 px margin matters: at tier 1 on a 1000 px square its
        // largest size fits with the centre at 950 but not at 960, and such a spot is simply
        // retried.
        c.Scatter(PropKind.Bench, 1, new SKRect(0.1f, 0.95f, 0.9f, 0.96f), 14, 0.45f, [new SKColor(0x8B, 0x5A, 0x2B), new SKColor(0x3A, 0x8A, 0x5A)], [SKColors.White]);
    }
}

internal sealed class GardenTheme : ThemeBuilder
{
    public override PictureType PictureType => PictureType.Scenery;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        Backdrops.Sky(canvas, width, height, 0.35f);
        // The lawn starts at 0.3, above the sky's end at 0.35, so the two overlap and leave no
        // gap.
        Ink.Backdrop(canvas, new SKRect(0, height * 0.3f, width, height), new SKColor(0x8F, 0xD0, 0x6A), new SKColor(0x5E, 0xAE, 0x48));
        using var fence = new SKPaint { Color = new SKColor(0xF6, 0xEC, 0xDA), IsAntialias = true };
        // Each picket is 22 px wide in a 34 px step, with its tip at 0.22 of the height and its
        // foot at 0.36, below the lawn's upper edge. The rail is painted after the loop so that it
        // runs across the pickets.
        for (var x = 0f; x < width; x += 34)
        {
            using var p = Ink.Poly(x + 4, height * 0.36f, x + 4, height * 0.25f, x + 15, height * 0.22f, x + 26, height * 0.25f, x + 26, height * 0.36f);
            Ink.Fill(canvas, p, new SKColor(0xF6, 0xEC, 0xDA), 2);
        }

        Ink.FillRect(canvas, 0, height * 0.27f, width, height * 0.29f, 0, new SKColor(0xE8, 0xDA, 0xC0));
        using var path = new SKPath();
        // Two S-shaped sides form the path: 0.23 of the width at the bottom edge, narrowing to
        // 0.07 where it meets the foot of the fence at 0.36.
        path.MoveTo(width * 0.35f, height);
        path.CubicTo(width * 0.3f, height * 0.7f, width * 0.7f, height * 0.55f, width * 0.55f, height * 0.36f);
        path.LineTo(width * 0.62f, height * 0.36f);
        path.CubicTo(width * 0.82f, height * 0.55f, width * 0.45f, height * 0.7f, width * 0.58f, height);
        path.Close();
        Ink.Fill(canvas, path, new SKColor(0xE6, 0xD2, 0xA8), 2);
        // Blades start at 0.38, just below the fence, and are 8 px tall with a lean of up to 3 px.
        // They are painted after the path, so some grow over it.
        for (var i = 0; i < 60; i++)
        {
            var x = random.Range(0, width);
            var y = random.Range(height * 0.38f, height);
            Ink.Line(canvas, x, y, x + random.Range(-3, 3), y - 8, new SKColor(0x4A, 0x96, 0x3A), 2);
        }
    }

    public override void Compose(Composer c)
    {
        c.Scatter(PropKind.Cloud, c.Count(1), new SKRect(0.1f, 0.06f, 0.9f, 0.14f), 14, 0.5f, [SKColors.White], [SKColors.White], _ => 1, ShadowStyle.None);
        c.Scatter(PropKind.Tree, 1, new SKRect(0.08f, 0.28f, 0.92f, 0.34f), 20, 1.2f, Palette.Greens, [new SKColor(0xE8, 0x4A, 0x4A)]);
        c.Scatter(PropKind.Birdhouse, 1, new SKRect(0.1f, 0.32f, 0.9f, 0.4f), 9, 1.6f, [new SKColor(0x5C, 0x9F, 0xD9), new SKColor(0xF5, 0x9E, 0x2E)], [new SKColor(0xC2, 0x4A, 0x3A)]);
        c.Scatter(PropKind.Bush, c.Count(3), new SKRect(0.06f, 0.38f, 0.94f, 0.6f), 15, 0.7f, Palette.Greens, Palette.Bright, perspective: 0.6f);
        c.Scatter(PropKind.Flower, c.Count(6), new SKRect(0.05f, 0.45f, 0.95f, 0.92f), 7, 1.8f, Palette.Bright, [new SKColor(0xFF, 0xE0, 0x6A), new SKColor(0x7A, 0x4A, 0x2A)], perspective: 0.6f);
        // The constant 5000 ranks butterflies above everything that uses its bottom edge as depth,
        // as long as the picture is less than 5000 px tall.
        c.Scatter(PropKind.Butterfly, c.Count(2), new SKRect(0.08f, 0.12f, 0.92f, 0.5f), 6, 0.9f, Palette.Bright, Palette.Soft, _ => 5000, ShadowStyle.Drop);
        c.Scatter(PropKind.Mushroom, c.Count(2), new SKRect(0.05f, 0.6f, 0.95f, 0.95f), 7, 1f, [new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0xF5, 0x9E, 0x2E), new SKColor(0x9A, 0x6A, 0xC8)], [SKColors.White]);
        c.Scatter(PropKind.WateringCan, 1, new SKRect(0.1f, 0.65f, 0.9f, 0.92f), 13, 0.8f, [new SKColor(0x3D, 0xA5, 0xD9), new SKColor(0x5C, 0xBF, 0x4E), new SKColor(0xE8, 0x4A, 0x4A)], [SKColors.White]);
        c.Scatter(PropKind.Snail, c.Count(1), new SKRect(0.05f, 0.6f, 0.95f, 0.95f), 9, 0.8f, [new SKColor(0xF5, 0x9E, 0x2E), new SKColor(0xC8, 0x7A, 0xD6)], [new SKColor(0xD6, 0xC2, 0x9A)]);
        c.Scatter(PropKind.Rock, c.Count(1), new SKRect(0.05f, 0.6f, 0.95f, 0.95f), 8, 0.6f, [new SKColor(0xA8, 0xA8, 0xB0)], [SKColors.White]);
    }
}

internal sealed class BeachTheme : ThemeBuilder
{
    public override PictureType PictureType => PictureType.Scenery;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        Backdrops.Sky(canvas, width, height, 0.4f);
        Ink.Backdrop(canvas, new SKRect(0, height * 0.38f, width, height * 0.6f), new SKColor(0x2C, 0x9C, 0xD4), new SKColor(0x5C, 0xC8, 0xE0));
        for (var i = 0; i < 14; i++)
        {
            var x = random.Range(0, width);
            var y = random.Range(height * 0.42f, height * 0.56f);
            Ink.Line(canvas, x, y, x + random.Range(20, 50), y, SKColors.White.WithAlpha(150), 3);
        }

        using var sand = new SKPath();
        sand.MoveTo(0, height);
        sand.LineTo(0, height * 0.6f);
        sand.QuadTo(width * 0.3f, height * 0.55f, width * 0.6f, height * 0.6f);
        sand.QuadTo(width * 0.85f, height * 0.64f, width, height * 0.58f);
        sand.LineTo(width, height);
        sand.Close();
        // The outline is stroked before the sand is filled with the same path. The fill then
        // covers the inner half of the 10 px stroke, leaving about 5 px of foam along the
        // shoreline; in the reverse order the full width would show.
        using (var foam = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 10 })
        {
            canvas.DrawPath(sand, foam);
        }

        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, height * 0.58f), new SKPoint(0, height), [new SKColor(0xF8, 0xE2, 0xA8), new SKColor(0xEC, 0xC8, 0x82)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(sand, paint);
    }

    public override void Compose(Composer c)
    {
        var r = c.Random;
        c.Add(PropKind.Sun, c.Width * r.Range(0.1f, 0.9f), c.Height * 0.11f, 13 * c.Unit, 13 * c.Unit, new SKColor(0xFF, 0xD5, 0x3A), new SKColor(0xFF, 0xB3, 0x2E), 0, ShadowStyle.None);
        c.Scatter(PropKind.Cloud, c.Count(1), new SKRect(0.1f, 0.06f, 0.9f, 0.24f), 14, 0.5f, [SKColors.White], [SKColors.White], _ => 1, ShadowStyle.None);
        c.Scatter(PropKind.Gull, c.Count(2), new SKRect(0.1f, 0.1f, 0.9f, 0.32f), 8, 0.5f, [SKColors.White], [SKColors.White], _ => 2, ShadowStyle.None);
        // At tier 2 on a 1000 px square, hulls end between about 481 and 562 px, inside the sea
        // band of 380 to 600. Depth 3 keeps boats behind the beach objects but above sun, clouds
        // and gulls.
        c.Scatter(PropKind.Sailboat, c.Count(1), new SKRect(0.1f, 0.42f, 0.9f, 0.48f), 13, 1.1f, Palette.Bright, Palette.Bright, _ => 3, ShadowStyle.None);
        // The region holds the palm to the left side, but its width limits it further: at tier 2
        // on a 1000 px square it is 221 to 299 px wide, so centres nearer than about 115 px to the
        // edge fail the margin test and are retried.
        c.Scatter(PropKind.Palm, 1, new SKRect(0.08f, 0.5f, 0.25f, 0.56f), 26, 1.3f, Palette.Greens, Palette.Greens);
        // The towel's own bottom edge would rank it above much of the beach, so its depth is set
        // to half the height instead. That is less than the bottom edge of any other beach object,
        // since their centres start at 0.5 or lower down.
        c.Scatter(PropKind.Towel, 1, new SKRect(0.3f, 0.85f, 0.7f, 0.88f), 22, 0.45f, Palette.Bright, [SKColors.White], _ => 0.5f * c.Height, ShadowStyle.None);
        c.Scatter(PropKind.Umbrella, c.Count(1), new SKRect(0.2f, 0.66f, 0.9f, 0.72f), 20, 1.1f, Palette.Bright, [SKColors.White]);
        c.Scatter(PropKind.Sandcastle, 1, new SKRect(0.1f, 0.7f, 0.9f, 0.8f), 15, 0.9f, [new SKColor(0xE8, 0xC4, 0x80)], Palette.Bright);
        c.Scatter(PropKind.BeachBall, c.Count(1), new SKRect(0.1f, 0.68f, 0.9f, 0.95f), 8, 1f, Palette.Bright, Palette.Bright);
        c.Scatter(PropKind.Bucket, c.Count(1), new SKRect(0.1f, 0.7f, 0.9f, 0.95f), 8, 1f, Palette.Bright, [SKColors.White, new SKColor(0xF7, 0xD0, 0x3C)]);
        c.Scatter(PropKind.Crab, c.Count(1), new SKRect(0.05f, 0.72f, 0.95f, 0.95f), 10, 0.7f, [new SKColor(0xE8, 0x4A, 0x3A)], [SKColors.White]);
        c.Scatter(PropKind.Shell, c.Count(2), new SKRect(0.05f, 0.72f, 0.95f, 0.97f), 5, 0.85f, [new SKColor(0xF6, 0xB0, 0xA0), new SKColor(0xF8, 0xD8, 0xB0), new SKColor(0xE0, 0xA8, 0xD0)], [SKColors.White]);
        c.Scatter(PropKind.Starfish, c.Count(1), new SKRect(0.05f, 0.72f, 0.95f, 0.97f), 7, 1f, [new SKColor(0xF5, 0x8A, 0x3A), new SKColor(0xE8, 0x5A, 0x7A)], [new SKColor(0xFF, 0xE0, 0xB0)]);
    }
}
