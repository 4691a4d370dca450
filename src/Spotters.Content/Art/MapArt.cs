/*
 * Draws the pieces of the level map and the large backgrounds, and registers them by name in the
 * sprite catalog. Register creates the random layouts for clouds and chapters from generators
 * keyed on the catalog's seed, and the callbacks it hands over only paint those stored layouts;
 * the night sky makes its generator inside the callback instead. Small pieces are built from
 * Painter shapes and borrow details from ButtonArt, StarArt, CoinArt, IconArt and CharacterArt.
 * Landscape holds one chapter's layout and paints it so that the left and right edges meet.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Level-map pieces: level plates, path dots, the player marker, roadblocks, clouds and the chapter backgrounds,
/// plus the main, loading and timed-challenge backgrounds and the logo.</summary>
internal static class MapArt
{
    /// <summary>
    /// Drives the chapter loop in Register, which indexes the theme list with it. Raising it
    /// without adding a theme makes that lookup run out of range.
    /// </summary>
    public const int ChapterCount = 4;
    private const string Folder = "Art/Map";
    /// <summary>
    /// Size shared by the chapter, main and timed-challenge backgrounds. Sunburst and Night read
    /// these constants directly, while Landscape gets them as arguments.
    /// </summary>
    private const int BgW = 1024;
    private const int BgH = 576;

    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add("PassLevelSprite", Folder, 136, 112, c => Plate(c, Palette.Blue));
        catalog.Add("CurLevelSprite", Folder, 136, 112, c => Plate(c, Palette.Orange));
        catalog.Add("level_plate_locked", Folder, 136, 112, c => Plate(c, Palette.Grey));
        catalog.Add("path_dot", Folder, 32, 32, c => Dot(c, Palette.White));
        catalog.Add("path_dot_passed", Folder, 32, 32, c => Dot(c, Palette.Yellow.Base));
        catalog.Add("player_marker", Folder, 176, 212, Marker);
        catalog.Add("tag_current", Folder, 112, 64, Tag);
        catalog.Add("roadblock_lock", Folder, 320, 272, c => Roadblock(c, open: false));
        catalog.Add("roadblock_unlock", Folder, 320, 272, c => Roadblock(c, open: true));
        // One generator serves all three clouds in turn, so a change in how many values one cloud
        // draws alters the clouds after it.
        var random = SeededRandom.For(catalog.Seed, "clouds");
        for (var i = 1; i <= 3; i++)
        {
            // The puffs are worked out here and not in the callback, so painting a cloud again
            // gives the same shape. The variable lives inside the loop, which gives each lambda
            // its own array. The counts are 8, 9 and 10.
            var puffs = CloudPuffs(random, 7 + i);
            catalog.Add($"cloud_{i}", Folder, 440, 240, c => Cloud(c, puffs));
        }

        // One theme per chapter, in chapter order. The hues in each list go from the farthest hill
        // to the nearest, and Landscape.Draw reads exactly three of them.
        Theme[] themes =
        [
            new(new SKColor(0x7F, 0xD3, 0xFF), new SKColor(0xD8, 0xF4, 0xFF), [Hue.From("meadow", 0x9BE35A), Hue.From("grass", 0x6FD13C), Palette.Green], Decor.Trees),
            new(new SKColor(0x5F, 0xC8, 0xFF), new SKColor(0xFF, 0xF0, 0xC8), [Palette.Sky, Palette.Yellow, Palette.Gold], Decor.Palms),
            new(new SKColor(0x9C, 0xC4, 0xFF), new SKColor(0xF2, 0xF7, 0xFF), [Palette.Silver, Palette.Sky, Palette.Silver], Decor.Pines),
            new(new SKColor(0xB9, 0x8C, 0xFF), new SKColor(0xFF, 0xD6, 0xEA), [Palette.Pink, Palette.Purple, Palette.Pink], Decor.Candy),
        ];
        for (var chapter = 1; chapter <= ChapterCount; chapter++)
        {
            var theme = themes[chapter - 1];
            // Each chapter has its own key, so its layout doesn't depend on how many values the
            // other chapters draw.
            var seed = SeededRandom.For(catalog.Seed, $"chapter{chapter}");
            var layout = Landscape.Make(seed, theme, BgW);
            catalog.Add($"chapter_bg_{chapter}", Folder, BgW, BgH, c => layout.Draw(c, BgW, BgH));
        }

        catalog.Add("main_bg", Folder, BgW, BgH, c => Sunburst(c, new SKColor(0x4F, 0xC3, 0xFF), new SKColor(0x2F, 0x7B, 0xF5)));
        // Night takes random values while it paints, so the generator is made inside the lambda;
        // one shared across calls would have moved on by the second painting.
        catalog.Add("timed_challenge_bg", Folder, BgW, BgH, c => Night(c, SeededRandom.For(catalog.Seed, "night")));
        catalog.Add("logo", Folder, 720, 240, Logo);
    }

    private static void Plate(SKCanvas c, Hue hue)
    {
        using var body = Painter.RoundRect(new SKRect(12, 10, 124, 90), 34);
        Painter.Lipped(c, body, hue, 10, Style.Outline, true, 0.5f);
        // The ring is inset 12 units at the sides and 10 at top and bottom, with a smaller corner
        // radius than the body to suit the inset.
        using var inner = Painter.RoundRect(new SKRect(24, 20, 112, 80), 26);
        using var ring = Painter.Stroke(Hue.Alpha(Palette.White, 0.45f), 3);
        c.DrawPath(inner, ring);
        ButtonArt.Glint(c, 34, 26, 6);
    }

    private static void Dot(SKCanvas c, SKColor color)
    {
        // Shadow, rim, fill and highlight are stacked in that order. The highlight sits 3 units up
        // and left of the dot's centre.
        using var dot = Painter.Circle(16, 15, 10);
        Painter.DropShadow(c, dot, 3, 2);
        Painter.Outline(c, dot, Hue.Alpha(Palette.Ink, 0.5f), 2);
        using var fill = Painter.Solid(color);
        c.DrawPath(dot, fill);
        using var sheen = Painter.Solid(Hue.Alpha(Palette.White, 0.6f));
        c.DrawCircle(13, 12, 3.5f, sheen);
    }

    private static void Marker(SKCanvas c)
    {
        using var pin = new SKPath();
        pin.AddCircle(88, 84, 78);
        // The upper corners of the point lie at y 140, well inside the circle (about 67 from its
        // centre against a radius of 78), so the union leaves no notch between head and tip.
        using var point = Painter.Rounded(Painter.Polygon(new SKPoint(52, 140), new SKPoint(124, 140), new SKPoint(88, 204)), 8);
        using var shape = Painter.Union(pin, point);
        Painter.Glossy(c, shape, Palette.Orange, Style.IconOutline, true, 0.3f);
        // A white disc painted on the pin, not an opening cut through it; the rim is stroked
        // afterwards to mark its edge.
        using var hole = Painter.Circle(88, 84, 64);
        using var holePaint = Painter.Solid(Palette.White);
        c.DrawPath(hole, holePaint);
        using var rim = Painter.Stroke(Palette.Orange.Outline, 3);
        c.DrawPath(hole, rim);
    }

    private static void Tag(SKCanvas c)
    {
        using var tag = Painter.RoundRect(new SKRect(8, 6, 104, 44), 19);
        // The tip overlaps the tag from y 40 to 44, so both merge into one bubble, and its point
        // at x 56 is the middle of the 112-wide sprite.
        using var tip = Painter.Rounded(Painter.Polygon(new SKPoint(44, 40), new SKPoint(68, 40), new SKPoint(56, 58)), 3);
        using var shape = Painter.Union(tag, tip);
        Painter.Glossy(c, shape, Palette.Red, 3.5f, true, 0.45f);
        StarArt.Full(c, 56, 26, 13, false);
    }

    private static void Roadblock(SKCanvas c, bool open)
    {
        var wood = Palette.Wood;
        // The posts' centre lines are x 48 and x 272, equally far from the sprite's middle at 160.
        // The open bar below swings around the first of them.
        foreach (var x in new[] { 36f, 260f })
        {
            using var post = Painter.RoundRect(new SKRect(x, 80, x + 24, 252), 8);
            Painter.Glossy(c, post, wood, Style.IconOutline, true, 0.3f);
            using var cap = Painter.Circle(x + 12, 80, 18);
            Painter.Glossy(c, cap, Palette.Red, 4, false, 0.5f);
        }

        // Painted after the posts because the translucent oval is meant to darken their feet,
        // which end at y 252 inside it.
        using var ground = Painter.Oval(new SKRect(10, 236, 310, 268));
        using var groundPaint = Painter.Solid(Hue.Alpha(Palette.Ink, 0.25f));
        c.DrawPath(ground, groundPaint);
        if (open)
        {
            // The bar swung up on its left post.
            c.Save();
            // Rotation and scaling share the pivot (48, 200) on the left post, so the bar stays
            // attached there. Its far end, 230 units away, shrinks to 184 and swings up 52 degrees
            // to about (161, 55).
            c.RotateDegrees(-52, 48, 200);
            c.Scale(0.8f, 0.8f, 48, 200);
            Bar(c, 48, 200);
            c.Restore();
            CoinArt.Sparkle(c, 200, 110, 18);
            CoinArt.Sparkle(c, 240, 170, 12);
        }
        else
        {
            Bar(c, 48, 150);
            using var lower = Painter.RoundRect(new SKRect(44, 196, 276, 220), 10);
            Painter.Glossy(c, lower, wood, 4, false, 0.3f);
            // Drawn last and in front: at scale 0.9 the lock's body covers roughly y 157 to 211,
            // reaching over both the striped bar and the lower plank.
            IconArt.Lock(c, 160, 168, 0.9f);
        }
    }

    /// <summary>
    /// Takes a point near the bar's left end, on its middle line: the bar runs from x - 10 to x +
    /// 230 and 22 units up and down. That lets the open variant use the same point as its pivot.
    /// </summary>
    private static void Bar(SKCanvas c, float x, float y)
    {
        using var bar = Painter.RoundRect(new SKRect(x - 10, y - 22, x + 230, y + 22), 14);
        Painter.Glossy(c, bar, Palette.Silver with { Light = Palette.White, Base = Palette.White, Dark = new SKColor(0xE4, 0xE8, 0xF0) }, Style.IconOutline, true, 0.2f);
        c.Save();
        c.ClipPath(bar, antialias: true);
        using var stripe = Painter.Solid(Palette.Red.Base);
        // Red bands 26 wide start every 56 units, leaving 30 of white between them, and lean right
        // by 24. They overshoot the bar by 2 above and below and start 10 before its left end; the
        // clip trims the excess. For x 48 the bands start at 28, 84, 140, 196 and 252.
        for (var sx = x - 20; sx < x + 240; sx += 56)
        {
            using var band = Painter.Polygon(new SKPoint(sx, y + 24), new SKPoint(sx + 26, y + 24), new SKPoint(sx + 50, y - 24), new SKPoint(sx + 24, y - 24));
            c.DrawPath(band, stripe);
        }

        c.Restore();
        // Comes after Restore, so the gloss is laid over the stripes without the stripe clip.
        Painter.Sheen(c, bar, 0.4f, 0.45f, 0.05f);
    }

    /// <summary>
    /// Spreads the puffs from left to right with jitter, larger and higher towards the middle. It
    /// divides by count - 1, so count must be at least 2.
    /// </summary>
    private static (float X, float Y, float R)[] CloudPuffs(SeededRandom random, int count)
    {
        var puffs = new (float, float, float)[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            var x = 70 + (t * 300) + random.Range(-12, 12);
            // Zero at both ends and 1 in the middle. Without jitter an end puff has radius 44 at y
            // 139.2, while one in the middle has radius 82 at y 94.6.
            var bump = MathF.Sin(t * MathF.PI);
            var r = 44 + (bump * 38) + random.Range(-8, 8);
            puffs[i] = (x, 170 - (r * 0.7f) - (bump * 18), r);
        }

        return puffs;
    }

    private static void Cloud(SKCanvas c, (float X, float Y, float R)[] puffs)
    {
        // The pill-shaped base ends at y 206, lower than the puffs reach, so it gives the cloud a
        // flat underside and fills the dips between them.
        using var cloud = Painter.UnionAll(puffs.Select(p => Painter.Circle(p.X, p.Y, p.R)).Prepend(Painter.RoundRect(new SKRect(40, 140, 400, 206), 33)));

        Painter.DropShadow(c, cloud, 10, 10, new SKColor(0x3A, 0x5A, 0x9A, 0x50));
        Painter.Gradient(c, cloud, Palette.White, new SKColor(0xD6, 0xE6, 0xFA), new SKColor(0xF8, 0xFB, 0xFF));
        using var edge = Painter.Stroke(new SKColor(0xB8, 0xCC, 0xEE), 3);
        c.DrawPath(cloud, edge);
    }

    private static void Sunburst(SKCanvas c, SKColor light, SKColor dark)
    {
        // The colours run out from (512, 259) over a radius of about 717. The farthest corner is
        // about 602 away, so the dark tone is approached there but not fully reached.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(BgW / 2f, BgH * 0.45f), BgW * 0.7f, [light, dark], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(0, 0, BgW, BgH, paint);
        using var ray = Painter.Solid(Hue.Alpha(Palette.White, 0.08f));
        const int Count = 18;
        // 18 rays stand 20 degrees apart, and each is 10 wide, 5 to either side of its axis, so
        // rays and gaps are equal. The length of 1200 goes beyond the farthest corner, and the
        // canvas cuts off the rest.
        for (var i = 0; i < Count; i += 1)
        {
            var a = i * MathF.PI * 2 / Count;
            var w = MathF.PI / Count * 0.5f;
            using var wedge = Painter.Polygon(
                new SKPoint(BgW / 2f, BgH * 0.45f),
                new SKPoint((BgW / 2f) + (1200 * MathF.Cos(a - w)), (BgH * 0.45f) + (1200 * MathF.Sin(a - w))),
                new SKPoint((BgW / 2f) + (1200 * MathF.Cos(a + w)), (BgH * 0.45f) + (1200 * MathF.Sin(a + w))));
            c.DrawPath(wedge, ray);
        }
    }

    private static void Night(SKCanvas c, SeededRandom random)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BgH), [new SKColor(0x2A, 0x1E, 0x6E), new SKColor(0x6A, 0x3C, 0xC8), new SKColor(0xE0, 0x6F, 0xC0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(0, 0, BgW, BgH, paint);
        // Each star takes x, y, radius and opacity from the generator in this order; adding or
        // moving a call changes the whole sky. The stars stay in the upper 70 % and come first, so
        // moon and hills can cover them.
        for (var i = 0; i < 70; i++)
        {
            var x = random.Range(0, BgW);
            var y = random.Range(0, BgH * 0.7f);
            var r = random.Range(1.2f, 3.2f);
            using var star = Painter.Solid(Hue.Alpha(Palette.White, random.Range(0.4f, 0.95f)));
            c.DrawCircle(x, y, r, star);
        }

        CoinArt.Sparkle(c, 180, 90, 18);
        CoinArt.Sparkle(c, 820, 60, 14);
        using var moon = Painter.Circle(860, 140, 56);
        using var bite = Painter.Circle(884, 124, 50);
        // Cuts a second, shifted circle out of the moon to leave a crescent. If Skia returns null,
        // a copy of the full moon stands in.
        using var crescent = moon.Op(bite, SKPathOp.Difference) ?? new SKPath(moon);
        Painter.Glow(c, crescent, Hue.Alpha(Palette.Yellow.Light, 0.6f), 14);
        using var moonPaint = Painter.Solid(new SKColor(0xFF, 0xF3, 0xC4));
        c.DrawPath(crescent, moonPaint);
        using var hills = new SKPath();
        hills.MoveTo(0, BgH);
        for (var x = 0; x <= BgW; x += 8)
        {
            // The ridge swings 18 units around 82 % of the height and makes two whole waves, so it
            // is equally high at both ends. The step of 8 divides 1024 evenly, so the last point
            // falls exactly on the right edge.
            hills.LineTo(x, (BgH * 0.82f) + (18 * MathF.Sin(x / (float)BgW * MathF.PI * 4)));
        }

        hills.LineTo(BgW, BgH);
        hills.Close();
        using var hillPaint = Painter.Solid(new SKColor(0x3A, 0x24, 0x7A));
        c.DrawPath(hills, hillPaint);
    }

    private static void Logo(SKCanvas c)
    {
        const string Text = "Spotters";
        using var font = Painter.Font(122);
        using var path = font.GetTextPath(Text, new SKPoint(0, 0));
        var b = path.Bounds;
        // The size of the text is known only once it is a path, so it is laid out at the origin
        // and then moved to centre on (300, 124), leaving room on the right for the magnifier. The
        // move must precede the widening below, or the layers wouldn't line up.
        path.Offset(300 - b.MidX, 124 - b.MidY);
        // The lettering is stacked from widest to narrowest: dark purple, white, then the yellow
        // gradient. Each layer leaves a border of the previous one visible, and the shadow follows
        // the widest.
        using var thick = Painter.Widened(path, 16);
        Painter.DropShadow(c, thick, 10, 8);
        using var outer = Painter.Solid(Palette.Purple.Outline);
        c.DrawPath(thick, outer);
        using var mid = Painter.Widened(path, 7);
        using var midPaint = Painter.Solid(Palette.White);
        c.DrawPath(mid, midPaint);
        Painter.Gradient(c, path, Palette.Yellow.Light, Palette.Orange.Base, Palette.Yellow.Base);
        c.Save();
        // Limits the highlight rectangle to the letters. The clip is removed before the magnifier,
        // which lies outside them.
        c.ClipPath(path, antialias: true);
        using var sheen = Painter.Solid(Hue.Alpha(Palette.White, 0.35f));
        c.DrawRect(0, 0, 720, b.MidY + 118 - (b.Height / 2) + 20, sheen);
        c.Restore();
        // A magnifier leaning on the last letter.
        CharacterArt.Magnifier(c, 646, 98, 47, -30, Palette.Red);
    }

    /// <summary>
    /// Selects the props that DecorAt plants on the middle hill. Candy has no case of its own there
    /// but uses the default branch, so a new member without a case would show up as candy.
    /// </summary>
    private enum Decor
    {
        Trees,
        Palms,
        Pines,
        Candy,
    }

    private sealed record Theme(SKColor SkyTop, SKColor SkyBottom, Hue[] Hills, Decor Decor);

    /// <summary>Rolling hills whose waves repeat exactly across the width, so the background tiles without a seam.</summary>
    private sealed class Landscape
    {
        private readonly Theme _theme;
        /// <summary>
        /// Per hill layer, the sine waves that add up to its ridge. Waves is a whole number of
        /// periods across the width; a fraction would break the seam.
        /// </summary>
        private readonly (float Amp, int Waves, float Phase)[][] _layers;
        private readonly (float X, float Scale)[] _decor;
        private readonly (float X, float Y, float S)[] _clouds;

        private Landscape(Theme theme, (float, int, float)[][] layers, (float, float)[] decor, (float, float, float)[] clouds)
        {
            _theme = theme;
            _layers = layers;
            _decor = decor;
            _clouds = clouds;
        }

        /// <summary>
        /// Draws the random values in a fixed order: hills, then props, then clouds. An extra call
        /// in the middle shifts everything after it for the same seed.
        /// </summary>
        public static Landscape Make(SeededRandom random, Theme theme, int width)
        {
            var layers = new (float, int, float)[3][];
            for (var l = 0; l < 3; l++)
            {
                // Each layer gets a broad wave and a smaller, quicker one: 1 and 3 periods for the
                // farthest hill, 2 and 4 for the middle, 3 and 5 for the nearest. The phase covers
                // about a full turn, so a ridge can start anywhere in its cycle.
                layers[l] = [(random.Range(20, 40), 1 + l, random.Range(0, 6.28f)), (random.Range(8, 18), 3 + l, random.Range(0, 6.28f))];
            }

            var decor = new (float, float)[7];
            for (var i = 0; i < decor.Length; i++)
            {
                // The width is split into seven slots with one prop in each, kept between 10 and
                // 90 % of its slot. At width 1024 a slot is about 146 wide, so neighbours stay at
                // least 29 apart without a check for collisions.
                decor[i] = ((i + random.Range(0.1f, 0.9f)) * width / decor.Length, random.Range(0.75f, 1.15f));
            }

            var clouds = new (float, float, float)[4];
            for (var i = 0; i < clouds.Length; i++)
            {
                clouds[i] = ((i + random.Range(0.1f, 0.9f)) * width / clouds.Length, random.Range(50, 170), random.Range(0.6f, 1f));
            }

            return new Landscape(theme, layers, decor, clouds);
        }

        /// <summary>
        /// Sums the layer's waves on top of baseY. As x goes from 0 to width, each sine completes
        /// whole turns, so both edges get the same height.
        /// </summary>
        private float HillY(int layer, float x, float width, float baseY)
        {
            var y = baseY;
            foreach (var (amp, waves, phase) in _layers[layer])
            {
                y += amp * MathF.Sin((x / width * MathF.PI * 2 * waves) + phase);
            }

            return y;
        }

        /// <summary>
        /// Paints from back to front: sky, clouds, then the three hills. The width has to be the
        /// one given to Make, as the stored x positions were scaled to it.
        /// </summary>
        public void Draw(SKCanvas c, int w, int h)
        {
            using var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.7f), [_theme.SkyTop, _theme.SkyBottom], SKShaderTileMode.Clamp);
            using var skyPaint = new SKPaint { IsAntialias = true, Shader = sky };
            c.DrawRect(0, 0, w, h, skyPaint);
            foreach (var (x, y, s) in _clouds)
            {
                // Each cloud is painted three times, one width apart, so the part cut off at one
                // edge appears at the other. A cloud of scale 1 at x 1010 loses 46 units on the
                // right, and its copy at -14 shows them on the left.
                foreach (var dx in new[] { -w, 0, w })
                {
                    SmallCloud(c, x + dx, y, s);
                }
            }

            float[] bases = [h * 0.52f, h * 0.66f, h * 0.8f];
            for (var layer = 0; layer < 3; layer++)
            {
                var hue = _theme.Hills[layer];
                // Gives 0.44, 0.22 and 0: the farther the hill, the more sky colour is mixed in,
                // which makes it look hazy.
                var fade = (2 - layer) * 0.22f;
                var top = Hue.Mix(hue.Light, _theme.SkyBottom, fade);
                var bottom = Hue.Mix(hue.Base, _theme.SkyBottom, fade);
                using var hill = new SKPath();
                hill.MoveTo(0, h);
                for (var x = 0; x <= w; x += 4)
                {
                    hill.LineTo(x, HillY(layer, x, w, bases[layer]));
                }

                hill.LineTo(w, h);
                hill.Close();
                Painter.Gradient(c, hill, top, bottom);
                using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.35f), 3);
                // The ridge is a separate open line, since stroking the closed hill would also
                // draw along the sides and bottom. It lies 3 units below the edge, so the 3-wide
                // stroke stays on the hill.
                using var ridge = new SKPath();
                ridge.MoveTo(0, HillY(layer, 0, w, bases[layer]) + 3);
                for (var x = 4; x <= w; x += 4)
                {
                    ridge.LineTo(x, HillY(layer, x, w, bases[layer]) + 3);
                }

                c.DrawPath(ridge, rim);
                // Props go on the middle hill before the nearest one is painted, so the front hill
                // can hide their feet.
                if (layer == 1)
                {
                    foreach (var (dx, scale) in _decor)
                    {
                        foreach (var shift in new[] { -w, 0, w })
                        {
                            // The height is taken at the unshifted dx, so a copy beyond the edge
                            // stands exactly as high as its twin. The extra 6 sinks the foot below
                            // the ridge line.
                            DecorAt(c, dx + shift, HillY(layer, dx, w, bases[layer]) + 6, scale);
                        }
                    }
                }
            }
        }

        private static void SmallCloud(SKCanvas c, float x, float y, float s)
        {
            // The three shapes form one path drawn in a single pass. Drawn one by one, the 85 %
            // white would be denser where they overlap.
            using var cloud = new SKPath();
            cloud.AddRoundRect(new SKRect(x - (60 * s), y, x + (60 * s), y + (28 * s)), 14 * s, 14 * s);
            cloud.AddCircle(x - (22 * s), y + (4 * s), 24 * s);
            cloud.AddCircle(x + (14 * s), y - (4 * s), 32 * s);
            using var paint = Painter.Solid(Hue.Alpha(Palette.White, 0.85f));
            c.DrawPath(cloud, paint);
        }

        /// <summary>
        /// Places a prop with its foot at (x, groundY) and builds it upwards, so heights are
        /// subtracted. The factor s scales the shapes, while the outline widths given to Glossy
        /// stay fixed.
        /// </summary>
        private void DecorAt(SKCanvas c, float x, float groundY, float s)
        {
            switch (_theme.Decor)
            {
                case Decor.Trees:
                    {
                        using var trunk = Painter.RoundRect(new SKRect(x - (7 * s), groundY - (44 * s), x + (7 * s), groundY), 4);
                        Painter.Glossy(c, trunk, Palette.Wood, 3, false, 0);
                        using var crown = Painter.Circle(x, groundY - (62 * s), 30 * s);
                        Painter.Glossy(c, crown, Palette.Green, 3, false, 0.35f);
                        break;
                    }

                case Decor.Palms:
                    {
                        using var trunk = Painter.Stroke(Palette.Wood.Outline, 12 * s);
                        using var trunkFill = Painter.Stroke(Palette.Wood.Base, 7 * s);
                        using var stem = new SKPath();
                        stem.MoveTo(x, groundY);
                        stem.QuadTo(x + (6 * s), groundY - (40 * s), x + (16 * s), groundY - (76 * s));
                        c.DrawPath(stem, trunk);
                        c.DrawPath(stem, trunkFill);
                        // The leaves fan out symmetrically, two to the left and two to the right.
                        // Each is laid along the x axis from the stem's top and then turned;
                        // saving and restoring per leaf keeps the turns from adding up.
                        foreach (var angle in new[] { -160f, -120f, -60f, -20f })
                        {
                            c.Save();
                            c.Translate(x + (16 * s), groundY - (76 * s));
                            c.RotateDegrees(angle);
                            using var leaf = Painter.Oval(new SKRect(0, -7 * s, 44 * s, 7 * s));
                            Painter.Glossy(c, leaf, Palette.Green, 2.5f, false, 0);
                            c.Restore();
                        }

                        break;
                    }

                case Decor.Pines:
                    {
                        using var pine = Painter.Rounded(Painter.Polygon(new SKPoint(x, groundY - (92 * s)), new SKPoint(x + (30 * s), groundY - (8 * s)), new SKPoint(x - (30 * s), groundY - (8 * s))), 5);
                        Painter.Glossy(c, pine, Palette.Teal, 3, false, 0.2f);
                        // The snow shares the tree's tip and follows its slope: 34 down from the
                        // tip, a tree 30 wide to each side over a height of 84 measures about 12,
                        // the cap's half-width.
                        using var snow = Painter.Rounded(Painter.Polygon(new SKPoint(x, groundY - (92 * s)), new SKPoint(x + (12 * s), groundY - (58 * s)), new SKPoint(x - (12 * s), groundY - (58 * s))), 3);
                        using var white = Painter.Solid(Palette.White);
                        c.DrawPath(snow, white);
                        break;
                    }

                default:
                    {
                        using var stick = Painter.RoundRect(new SKRect(x - (4 * s), groundY - (50 * s), x + (4 * s), groundY), 3);
                        using var stickPaint = Painter.Solid(Palette.White);
                        c.DrawPath(stick, stickPaint);
                        // The sweet's lower edge is 40 units above the ground at scale 1 and the
                        // stick reaches 50, so they overlap by 10 and the sweet covers the stick's
                        // end.
                        using var candy = Painter.Circle(x, groundY - (62 * s), 22 * s);
                        Painter.Glossy(c, candy, Palette.Pink, 3, false, 0.4f);
                        using var swirl = Painter.Stroke(Hue.Alpha(Palette.White, 0.85f), 4 * s);
                        c.DrawCircle(x, groundY - (62 * s), 11 * s, swirl);
                        break;
                    }
            }
        }
    }
}
