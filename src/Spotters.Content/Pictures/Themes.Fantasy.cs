/*
 * Builds an underwater scene and a space scene, each in two independent halves. DrawBackdrop
 * paints straight onto the canvas, later shapes covering earlier ones, while Compose draws nothing
 * and only registers objects through Composer.Scatter. The builders hold no state, so the single
 * instances kept in Themes can be reused. Every random draw advances the source that was passed
 * in, so adding, removing or reordering calls changes everything drawn after them for the same
 * seed.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

internal sealed class UnderwaterTheme : ThemeBuilder
{
    public override PictureType PictureType => PictureType.Animal;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        Ink.Backdrop(canvas, new SKRect(0, 0, width, height), new SKColor(0x4F, 0xC8, 0xE8), new SKColor(0x1E, 0x78, 0xB8), new SKColor(0x12, 0x4E, 0x8A));
        using var ray = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(28) };
        for (var i = 0; i < 5; i++)
        {
            var x = random.Range(0, width);
            // Each ray is 60 px wide at the surface and leans left. Its foot runs from x - 200 to
            // x - 80 plus or minus 40, so it widens to between 80 and 160 px.
            using var p = Ink.Poly(x, 0, x + 60, 0, x - 80 + random.Range(-40, 40), height * 0.8f, x - 200, height * 0.8f);
            canvas.DrawPath(p, ray);
        }

        using var sand = new SKPath();
        sand.MoveTo(0, height);
        sand.LineTo(0, height * 0.82f);
        sand.QuadTo(width * 0.25f, height * 0.76f, width * 0.5f, height * 0.82f);
        sand.QuadTo(width * 0.75f, height * 0.88f, width, height * 0.8f);
        sand.LineTo(width, height);
        sand.Close();
        Ink.Fill(canvas, sand, new SKColor(0xF2, 0xD8, 0x96), 3);
        // The sand line dips no lower than about 0.846 of the height, so specks starting at 0.86
        // land on the sand.
        for (var i = 0; i < 30; i++)
        {
            Ink.FillOval(canvas, random.Range(0, width), random.Range(height * 0.86f, height), 2, 1.5f, new SKColor(0xD8, 0xB8, 0x78), false);
        }
    }

    /// <summary>
    /// Scatter rejects a spot that overlaps an earlier object by more than 12% of the smaller box
    /// and gives up after 40 tries, so groups listed first get the room and later ones may come out
    /// short.
    /// </summary>
    public override void Compose(Composer c)
    {
        var reef = new[] { new SKColor(0xF2, 0x6A, 0x7A), new SKColor(0xF5, 0x9E, 0x4E), new SKColor(0xB8, 0x6A, 0xD8), new SKColor(0xF7, 0xC8, 0x4C) };
        c.Scatter(PropKind.Seaweed, c.Count(2), new SKRect(0.05f, 0.72f, 0.95f, 0.78f), 12, 2.2f, Palette.Greens, Palette.Greens);
        c.Scatter(PropKind.Coral, c.Count(2), new SKRect(0.05f, 0.76f, 0.95f, 0.82f), 15, 1.2f, reef, reef);
        c.Scatter(PropKind.Rock, c.Count(1), new SKRect(0.05f, 0.84f, 0.95f, 0.9f), 12, 0.6f, [new SKColor(0x7A, 0x84, 0x9A)], [SKColors.White]);
        c.Scatter(PropKind.Chest, 1, new SKRect(0.1f, 0.86f, 0.9f, 0.9f), 15, 0.75f, [new SKColor(0x9A, 0x5A, 0x2A)], [SKColors.White]);
        c.Scatter(PropKind.Starfish, c.Count(1), new SKRect(0.05f, 0.88f, 0.95f, 0.96f), 8, 1f, [new SKColor(0xF5, 0x8A, 0x3A), new SKColor(0xE8, 0x5A, 0x7A)], [new SKColor(0xFF, 0xE0, 0xB0)]);
        c.Scatter(PropKind.Shell, c.Count(1), new SKRect(0.05f, 0.88f, 0.95f, 0.96f), 6, 0.85f, [new SKColor(0xF6, 0xB0, 0xA0), new SKColor(0xE0, 0xA8, 0xD0)], [SKColors.White]);
        c.Scatter(PropKind.Crab, 1, new SKRect(0.05f, 0.88f, 0.95f, 0.95f), 10, 0.7f, [new SKColor(0xE8, 0x4A, 0x3A)], [SKColors.White]);
        // Swimmers take constant depths instead of their bottom edge in pixels. 5000 exceeds the
        // depth of any seabed object while the picture is under 5000 px tall; jellyfish at 4000
        // rank below the fish and bubbles at 6000 above them.
        c.Scatter(PropKind.Fish, c.Count(5), new SKRect(0.06f, 0.1f, 0.94f, 0.7f), 14, 0.62f, Palette.Bright, [SKColors.White, new SKColor(0xF7, 0xD0, 0x3C), new SKColor(0x3A, 0x3A, 0x5A)], _ => 5000, ShadowStyle.Drop);
        c.Scatter(PropKind.Jellyfish, c.Count(1), new SKRect(0.06f, 0.1f, 0.94f, 0.5f), 10, 1.3f, [new SKColor(0xF2, 0xA6, 0xD6), new SKColor(0xB8, 0xA6, 0xF2)], [new SKColor(0xF8, 0xD6, 0xF0)], _ => 4000, ShadowStyle.Drop);
        c.Scatter(PropKind.Bubble, c.Count(4), new SKRect(0.05f, 0.05f, 0.95f, 0.7f), 4.5f, 1f, [new SKColor(0xD8, 0xF4, 0xFF)], [SKColors.White], _ => 6000, ShadowStyle.None);
    }
}

internal sealed class SpaceTheme : ThemeBuilder
{
    public override PictureType PictureType => PictureType.Scenery;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        Ink.Backdrop(canvas, new SKRect(0, 0, width, height), new SKColor(0x1A, 0x1E, 0x4A), new SKColor(0x3A, 0x2A, 0x6A), new SKColor(0x5A, 0x3A, 0x7A));
        Ink.Soft(canvas, new SKRect(width * 0.1f, height * 0.3f, width * 0.9f, height * 0.6f), new SKColor(0xC8, 0x6A, 0xD8, 50), 60);
        // Stars are spread over the full height because the ground painted later hides the low
        // ones. Next excludes its upper bound, so alpha runs from 120 to 254.
        for (var i = 0; i < 120; i++)
        {
            var r = random.Range(0.6f, 1.8f);
            Ink.FillOval(canvas, random.Range(0, width), random.Range(0, height), r, r, SKColors.White.WithAlpha((byte)random.Next(120, 255)), false);
        }

        using var ground = new SKPath();
        // Only the cap of this oversized oval falls inside the picture: the horizon sits at 0.86
        // of the height in the middle and drops to about 0.94 at the sides.
        ground.AddOval(new SKRect(-width * 0.3f, height * 0.86f, width * 1.3f, height * 1.6f));
        Ink.Round(canvas, ground, new SKColor(0xB8, 0xB0, 0xC8), 3);
        for (var i = 0; i < 6; i++)
        {
            var x = random.Range(width * 0.05f, width * 0.95f);
            Ink.FillOval(canvas, x, height * random.Range(0.92f, 0.97f), random.Range(10, 24), random.Range(4, 7), new SKColor(0x98, 0x90, 0xA8), false);
        }
    }

    public override void Compose(Composer c)
    {
        var planets = new[] { new SKColor(0xF5, 0x9E, 0x4E), new SKColor(0x5C, 0xB8, 0xE8), new SKColor(0xE8, 0x6B, 0x8A), new SKColor(0x7C, 0xC8, 0x6A), new SKColor(0xB8, 0x8A, 0xE8) };
        // Depths in this scene are all constants (stars 1, comets 5, moon 9, planets 10, craft
        // 30), so an object's rank does not depend on how high it sits.
        c.Scatter(PropKind.Star, c.Count(4), new SKRect(0.04f, 0.04f, 0.96f, 0.8f), 5, 1f, [new SKColor(0xFF, 0xE0, 0x6A), SKColors.White, new SKColor(0xFF, 0xC8, 0xE0)], [SKColors.White], _ => 1, ShadowStyle.None);
        c.Scatter(PropKind.Planet, c.Count(2), new SKRect(0.1f, 0.1f, 0.9f, 0.75f), 24, 1f, planets, [new SKColor(0xF8, 0xE0, 0xA0), new SKColor(0xD0, 0xE8, 0xFF)], _ => 10, ShadowStyle.None);
        c.Scatter(PropKind.Moon, 1, new SKRect(0.08f, 0.08f, 0.92f, 0.4f), 12, 1f, [new SKColor(0xF8, 0xE8, 0xA8)], [SKColors.White], _ => 9, ShadowStyle.None);
        // The spot is tested with the upright box; the turn of up to 35 either way is drawn only
        // after a spot is accepted.
        c.Scatter(PropKind.Rocket, c.Count(1), new SKRect(0.1f, 0.15f, 0.9f, 0.75f), 11, 2f, [SKColors.White, new SKColor(0xF4, 0xF0, 0xF8)], [new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0x3D, 0x7F, 0xD9)], _ => 30, ShadowStyle.Drop, maxRotation: 35);
        c.Scatter(PropKind.Ufo, c.Count(1) - 1 + 1, new SKRect(0.1f, 0.1f, 0.9f, 0.7f), 16, 0.6f, [new SKColor(0x9A, 0xA4, 0xB8), new SKColor(0x7A, 0xC8, 0x8A)], [new SKColor(0xFF, 0xE0, 0x6A), new SKColor(0xFF, 0x7A, 0x7A)], _ => 30, ShadowStyle.Drop);
        c.Scatter(PropKind.Comet, c.Count(1), new SKRect(0.1f, 0.05f, 0.9f, 0.5f), 17, 0.4f, [new SKColor(0xA8, 0xE8, 0xFF)], [new SKColor(0x8A, 0xD0, 0xFF)], _ => 5, ShadowStyle.None, maxRotation: 20);
        // Count(1) gives 1, 2 and 3 for tiers 1 to 3, so subtracting one leaves the easiest tier
        // without a satellite.
        c.Scatter(PropKind.Satellite, c.Count(1) - 1, new SKRect(0.1f, 0.1f, 0.9f, 0.7f), 14, 0.6f, [new SKColor(0xC8, 0xC8, 0xD0)], [new SKColor(0xF5, 0x9E, 0x2E)], _ => 30, ShadowStyle.Drop);
    }
}
