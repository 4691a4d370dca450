/*
 * Builds a kitchen table scene and a living room scene, each split by a horizontal line held as a
 * constant fraction of the height. DrawBackdrop paints the wall above that line and the table or
 * floor below it, and Compose derives its hand-placed pieces from the same constant. The scattered
 * groups use literal regions instead, so moving the constant means adjusting those too. Compose
 * begins with pieces placed through Add, which tests nothing, and then fills in with Scatter,
 * which keeps clear of earlier objects not marked fixed.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

internal sealed class KitchenTableTheme : ThemeBuilder
{
    private const float TableTop = 0.34f;

    public override PictureType PictureType => PictureType.Food;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        Ink.Backdrop(canvas, new SKRect(0, 0, width, height * TableTop), new SKColor(0xFC, 0xEE, 0xD2), new SKColor(0xF4, 0xDC, 0xB4));
        var tile = new SKColor(0xEE, 0xD4, 0xAA);
        for (var x = 0f; x < width; x += 48)
        {
            Ink.Line(canvas, x, 0, x, height * TableTop, tile, 2);
        }

        // This is the backdrop's only random choice. Both ends of the cloth gradient and the table
        // edge line are derived from it, so they match whichever colour is picked.
        var cloth = random.Pick(new[] { new SKColor(0xE8, 0x5A, 0x5A), new SKColor(0x4A, 0x8F, 0xD9), new SKColor(0x4E, 0xB0, 0x6A) });
        Ink.Backdrop(canvas, new SKRect(0, height * TableTop, width, height), Ink.Lighten(cloth, 0.1f), Ink.Darken(cloth, 0.08f));
        using var light = new SKPaint { Color = SKColors.White.WithAlpha(120) };
        var cell = 56f;
        for (var y = height * TableTop; y < height; y += cell)
        {
            for (var x = 0f; x < width; x += cell)
            {
                // Column index plus row index decides the cell: in the first row, columns 0, 2 and
                // 4 get translucent white and the others keep the bare cloth. Cells may run past
                // the right and bottom edges, where the canvas clips them.
                if (((int)(x / cell) + (int)((y - (height * TableTop)) / cell)) % 2 == 0)
                {
                    canvas.DrawRect(x, y, cell, cell, light);
                }
            }
        }

        Ink.Line(canvas, 0, height * TableTop, width, height * TableTop, Ink.Darken(cloth, 0.4f), 4);
    }

    public override void Compose(Composer c)
    {
        var wall = (c.Height * TableTop) - 10;
        // For a 1000 px square picture wall is 330, so the window is 280 wide and 257 high and
        // spans about 36 to 294. Add checks neither margins nor overlap, so these proportions
        // alone keep it on the wall.
        c.Add(PropKind.Window, c.Width * c.Random.Range(0.28f, 0.72f), wall * 0.5f, MathF.Min(c.Width * 0.28f, wall * 0.85f), wall * 0.78f, c.Random.Pick(Palette.Soft), SKColors.White, 1, ShadowStyle.None, shine: true);
        c.Scatter(PropKind.Clock, 1, new SKRect(0.06f, 0.12f, 0.94f, 0.2f), 11, 1f, Palette.Bright, [SKColors.White], _ => 2, ShadowStyle.Drop);
        // Count(1) - 1 is 0, 1 and 2 for tiers 1 to 3, so extra frames, and likewise cheese and
        // bottles below, are absent at tier 1.
        c.Scatter(PropKind.Frame, c.Count(1) - 1, new SKRect(0.06f, 0.12f, 0.94f, 0.2f), 12, 0.8f, Palette.Bright, [new SKColor(0xC8, 0x96, 0x50), new SKColor(0x6B, 0x45, 0x2A)], _ => 2, ShadowStyle.Drop);
        var fruits = new[] { new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0x7C, 0xC8, 0x3C), new SKColor(0xF7, 0xC8, 0x3C) };
        // The teapot and plates are the widest table pieces at 22 units and go first, while there
        // is still room; placed last, they would have to fit into gaps left by the small food.
        c.Scatter(PropKind.Teapot, 1, new SKRect(0.1f, 0.36f, 0.9f, 0.5f), 22, 0.85f, Palette.Bright, [SKColors.White, new SKColor(0xF7, 0xD0, 0x3C)]);
        // Passing the shadow by name leaves depthOf null, so plates keep their bottom edge as
        // depth and rank by how far down the table they lie.
        c.Scatter(PropKind.Plate, c.Count(2), new SKRect(0.08f, 0.45f, 0.92f, 0.92f), 22, 0.62f, Palette.Soft, [new SKColor(0xE8, 0x5A, 0x3A), new SKColor(0x7C, 0xC8, 0x3C), new SKColor(0xF5, 0x9E, 0x2E)], shadow: ShadowStyle.Drop);
        c.Scatter(PropKind.Cup, c.Count(2), new SKRect(0.06f, 0.4f, 0.94f, 0.94f), 11, 1f, Palette.Bright, [SKColors.White, new SKColor(0xF7, 0xD0, 0x3C)]);
        c.Scatter(PropKind.Apple, c.Count(2), new SKRect(0.06f, 0.4f, 0.94f, 0.95f), 9, 1f, fruits, [SKColors.White]);
        c.Scatter(PropKind.Orange, c.Count(1), new SKRect(0.06f, 0.4f, 0.94f, 0.95f), 9, 1f, [new SKColor(0xF5, 0x9A, 0x2A)], [SKColors.White]);
        c.Scatter(PropKind.Pear, c.Count(1), new SKRect(0.06f, 0.4f, 0.94f, 0.95f), 9, 1.2f, [new SKColor(0xB8, 0xD8, 0x4A), new SKColor(0xF2, 0xC8, 0x4A)], [SKColors.White]);
        c.Scatter(PropKind.Banana, c.Count(1), new SKRect(0.06f, 0.4f, 0.94f, 0.95f), 15, 0.5f, [new SKColor(0xF7, 0xD8, 0x3C)], [SKColors.White]);
        c.Scatter(PropKind.Jar, c.Count(1), new SKRect(0.06f, 0.36f, 0.94f, 0.7f), 10, 1.25f, [new SKColor(0xE8, 0x8A, 0x3A), new SKColor(0xC8, 0x3A, 0x5A), new SKColor(0x8A, 0x5A, 0xC8)], [new SKColor(0xF5, 0x5A, 0x4A), new SKColor(0x4A, 0x8F, 0xD9)]);
        c.Scatter(PropKind.Bread, 1, new SKRect(0.1f, 0.5f, 0.9f, 0.94f), 18, 0.5f, [new SKColor(0xD8, 0x96, 0x48)], [SKColors.White]);
        c.Scatter(PropKind.Cheese, c.Count(1) - 1, new SKRect(0.1f, 0.5f, 0.9f, 0.94f), 13, 0.65f, [new SKColor(0xF7, 0xD0, 0x4C)], [SKColors.White]);
        c.Scatter(PropKind.Bottle, c.Count(1) - 1, new SKRect(0.1f, 0.38f, 0.9f, 0.6f), 8, 2f, [new SKColor(0x3A, 0x9A, 0x5A), new SKColor(0x4A, 0x7A, 0xC8)], [SKColors.White, new SKColor(0xF7, 0xD0, 0x3C)]);
        c.Scatter(PropKind.Candle, 1, new SKRect(0.1f, 0.38f, 0.9f, 0.7f), 5, 2.6f, [new SKColor(0xF6, 0xF0, 0xE6), new SKColor(0xF5, 0xA6, 0xC0)], [new SKColor(0xC8, 0x96, 0x50)]);
    }
}

internal sealed class LivingRoomTheme : ThemeBuilder
{
    private const float FloorTop = 0.62f;

    public override PictureType PictureType => PictureType.StillLife;

    public override void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random)
    {
        var wall = random.Pick(new[] { new SKColor(0xE6, 0xF0, 0xE0), new SKColor(0xF8, 0xE8, 0xD8), new SKColor(0xE2, 0xE8, 0xF6) });
        Ink.Backdrop(canvas, new SKRect(0, 0, width, height * FloorTop), Ink.Lighten(wall, 0.3f), wall);
        var stripe = Ink.Darken(wall, 0.05f);
        for (var x = 0f; x < width; x += 60)
        {
            Ink.FillRect(canvas, x, 0, x + 26, height * FloorTop, 0, stripe);
        }

        Ink.Backdrop(canvas, new SKRect(0, height * FloorTop, width, height), new SKColor(0xC8, 0x8E, 0x5A), new SKColor(0xA8, 0x70, 0x42));
        for (var y = height * FloorTop; y < height; y += 34)
        {
            Ink.Line(canvas, 0, y, width, y, new SKColor(0x8A, 0x5A, 0x34), 2);
        }

        // The skirting board is painted last because it has to cover the feet of the wallpaper
        // stripes, which run down to the floor line.
        Ink.FillRect(canvas, 0, (height * FloorTop) - 14, width, height * FloorTop, 0, new SKColor(0xF8, 0xF4, 0xEC));
    }

    public override void Compose(Composer c)
    {
        var r = c.Random;
        var floor = c.Height * FloorTop;
        // On a 1000 px square picture at tier 2 this is min(550, 620) = 550, giving a height of
        // 231. The sofa's bottom then lies at 666, a fifth of its height below the floor line at
        // 620.
        var sofaW = MathF.Min(c.Width * 0.55f, 62 * c.Unit);
        var sofaH = sofaW * 0.42f;
        var sofaX = c.Width * r.Range(0.38f, 0.62f);
        var sofaY = floor - (sofaH / 2) + (sofaH * 0.2f);
        // Scatter's overlap test skips fixed pieces, so later objects may stand on the rug or in
        // front of the sofa. The rug's depth is the floor line itself, which is less than the
        // sofa's depth and that of anything whose bottom edge rests on the floor.
        c.Add(PropKind.Rug, c.Width * 0.5f, floor + ((c.Height - floor) * 0.55f), c.Width * 0.7f, (c.Height - floor) * 0.55f, r.Pick(Palette.Soft), r.Pick(Palette.Bright), floor, ShadowStyle.None, fixedPiece: true);
        c.Add(PropKind.Sofa, sofaX, sofaY, sofaW, sofaH, r.Pick(new[] { new SKColor(0x4A, 0x7F, 0xC8), new SKColor(0x3A, 0x9A, 0x8A), new SKColor(0xC8, 0x5A, 0x4A) }), SKColors.White, sofaY + (sofaH / 2), fixedPiece: true);
        // Tier 1 gets two cushions and higher tiers three, centred at -0.25, 0 and +0.25 of the
        // sofa width, so tier 1 leaves the right-hand place empty. Their depth is one more than
        // the sofa's, and they are not fixed, so scattered objects do avoid them.
        for (var i = 0; i < 2 + (c.Tier > 1 ? 1 : 0); i++)
        {
            var cw = sofaW * 0.16f;
            c.Add(PropKind.Cushion, sofaX - (sofaW * 0.25f) + (i * sofaW * 0.25f), sofaY - (sofaH * 0.12f), cw, cw, r.Pick(Palette.Bright), r.Pick(Palette.Soft), sofaY + (sofaH / 2) + 1, ShadowStyle.Drop, rotation: r.Range(-12, 12));
        }

        // The frame's centre is 0.95 sofa heights above the sofa's centre and its half height is
        // about 0.31, which leaves a gap of roughly 0.14 sofa heights above the backrest.
        c.Add(PropKind.Frame, sofaX, sofaY - (sofaH * 0.95f), sofaW * 0.36f, sofaW * 0.26f, r.Pick(Palette.Bright), new SKColor(0xC8, 0x96, 0x50), 2, ShadowStyle.Drop, shine: true);
        c.Scatter(PropKind.Frame, c.Count(1), new SKRect(0.06f, 0.1f, 0.94f, 0.3f), 10, 1.2f, Palette.Bright, [new SKColor(0xC8, 0x96, 0x50), new SKColor(0x6B, 0x45, 0x2A), new SKColor(0x3A, 0x3A, 0x44)], _ => 2, ShadowStyle.Drop);
        c.Scatter(PropKind.Clock, 1, new SKRect(0.06f, 0.08f, 0.94f, 0.25f), 10, 1f, Palette.Bright, [SKColors.White], _ => 2, ShadowStyle.Drop);
        c.Scatter(PropKind.Window, 1, new SKRect(0.1f, 0.2f, 0.9f, 0.3f), 18, 1.2f, Palette.Soft, [SKColors.White], _ => 1, ShadowStyle.None);
        // Regions bound an object's centre, not its foot. At tier 2 on a 1000 px square the lamp
        // is 262 to 354 high, so centres at 500 to 520 put its foot at about 631 to 697, below the
        // floor line at 620.
        c.Scatter(PropKind.FloorLamp, 1, new SKRect(0.06f, 0.5f, 0.94f, 0.52f), 11, 2.8f, Palette.Soft, [new SKColor(0xC8, 0x96, 0x50)]);
        c.Scatter(PropKind.PottedPlant, c.Count(1), new SKRect(0.06f, 0.58f, 0.94f, 0.9f), 12, 1.3f, Palette.Greens, [new SKColor(0xD2, 0x6A, 0x3A), new SKColor(0xF2, 0xF0, 0xEA), new SKColor(0x4A, 0x7F, 0xC8)]);
        c.Scatter(PropKind.Television, 1, new SKRect(0.1f, 0.72f, 0.9f, 0.8f), 18, 0.75f, [new SKColor(0x4A, 0x4A, 0x54), new SKColor(0xC8, 0x5A, 0x4A)], [new SKColor(0x5A, 0xB0, 0xE8), new SKColor(0x7A, 0xD0, 0x6A)]);
        c.Scatter(PropKind.Vase, c.Count(1), new SKRect(0.06f, 0.66f, 0.94f, 0.95f), 7, 1.5f, Palette.Bright, Palette.Soft);
        c.Scatter(PropKind.Books, c.Count(1), new SKRect(0.06f, 0.7f, 0.94f, 0.95f), 13, 0.7f, Palette.Bright, Palette.Bright);
        c.Scatter(PropKind.Cat, 1, new SKRect(0.06f, 0.75f, 0.94f, 0.95f), 10, 1f, [new SKColor(0xF5, 0x9E, 0x2E), new SKColor(0x50, 0x50, 0x58), new SKColor(0xF0, 0xEA, 0xE0)], [SKColors.White]);
        c.Scatter(PropKind.Balloon, c.Count(1) - 1, new SKRect(0.08f, 0.3f, 0.92f, 0.45f), 5, 2.2f, Palette.Bright, Palette.Bright, _ => 5000, ShadowStyle.Drop);
    }
}
