/*
 * Renders five style-guide images from the real catalog sprites and shared colours, so the guide
 * follows changes in the art. Write builds the catalog, then passes the page methods two lookups:
 * one that renders a sprite on first use and caches it, and one that returns its slice border.
 * Each page hands its size and a drawing callback to Save, which owns the bitmap and writes the
 * file. The callback runs before Save returns, so the cached images are still alive when it uses
 * them. They are released once the pages are finished or one of them throws.
 */
using System.Globalization;
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The pictures of the style guide: palette, button states, 9-slicing, the icon grid and a mock screen.</summary>
internal static class StyleSheets
{
    private static readonly SKColor Ground = new(0x2B, 0x2F, 0x4A);
    /// <summary>
    /// Both entries must have a slice border, and the page height in NineSlice is laid out for two
    /// rows.
    /// </summary>
    private static readonly string[] SliceExamples = ["panel_dialog_blue", "button_green_normal"];

    public static void Write(string dir, int seed)
    {
        var catalog = SpriteCatalog.Build(seed);
        var images = new Dictionary<string, SKImage>(StringComparer.Ordinal);
        // Renders a sprite at its first request and keeps the image, because pages ask for the
        // same names repeatedly; star_big, for example, is used twice in Mock. Single throws if
        // the name is not in the catalog, so a renamed sprite stops the run instead of leaving a
        // hole in the picture.
        SKImage Get(string name)
        {
            if (!images.TryGetValue(name, out var image))
            {
                using var bitmap = ArtGenerator.Render(catalog.Sprites.Single(s => string.Equals(s.Name, name, StringComparison.Ordinal)));
                image = SKImage.FromBitmap(bitmap);
                images[name] = image;
            }

            return image;
        }

        // Only meant for sprites registered with a border. The "!" does no check at run time, so
        // another sprite would yield null here and fail later in DrawNine.
        SliceBorder Border(string name) => catalog.Sprites.Single(s => string.Equals(s.Name, name, StringComparison.Ordinal)).Border!;
        try
        {
            Palette(Path.Combine(dir, "style-palette.png"));
            Buttons(Path.Combine(dir, "style-buttons.png"), Get, Border);
            NineSlice(Path.Combine(dir, "style-nine-slice.png"), Get, Border);
            IconGrid(Path.Combine(dir, "style-icon-grid.png"), Get);
            Mock(Path.Combine(dir, "style-mock-720p.png"), Get, Border);
        }
        finally
        {
            foreach (var image in images.Values)
            {
                image.Dispose();
            }
        }
    }

    private static void Save(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The inner using block closes the canvas before the bitmap is saved, so drawing has ended
        // by the time the pixels are read.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(Ground);
            draw(canvas);
        }

        ContactSheet.Save(bitmap, path);
    }

    private static void Label(SKCanvas c, string text, float x, float y, float size = 18, SKColor? color = null, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = Painter.Font(size);
        using var paint = Painter.Solid(color ?? new SKColor(0xE8, 0xEC, 0xF8));
        // The y value is the text's baseline, not its top, which is why callers pass a position
        // well below the start of a row.
        c.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>
    /// Alpha is left out. The Ground colour, for example, becomes "#2B2F4A".
    /// </summary>
    private static string Hex(SKColor c) => string.Create(CultureInfo.InvariantCulture, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}");

    /// <summary>
    /// Inside this class the simple name Palette means this method, so the colours have to be
    /// written as Art.Palette throughout.
    /// </summary>
    private static void Palette(string path)
    {
        var hues = Art.Palette.All;
        // Rows start at y = 70 and are 64 px high, so the height of 90 + 64 per hue grows with the
        // list and leaves 20 px below the last row.
        Save(path, 1040, 90 + (hues.Count * 64), c =>
        {
            Label(c, "Palette: light / base / dark / outline of each hue", 24, 44, 26, Art.Palette.Yellow.Light);
            for (var i = 0; i < hues.Count; i++)
            {
                var hue = hues[i];
                var y = 70 + (i * 64);
                Label(c, hue.Name, 24, y + 38, 22);
                SKColor[] tones = [hue.Light, hue.Base, hue.Dark, hue.Outline];
                for (var t = 0; t < tones.Length; t++)
                {
                    var x = 160 + (t * 210);
                    using var swatch = Painter.RoundRect(new SKRect(x, y + 6, x + 80, y + 54), 12);
                    using var fill = Painter.Solid(tones[t]);
                    c.DrawPath(swatch, fill);
                    Label(c, Hex(tones[t]), x + 90, y + 38, 18);
                }
            }
        });
    }

    private static void Buttons(string path, Func<string, SKImage> get, Func<string, SliceBorder> border)
    {
        var colours = ButtonArt.Colours;
        // One row is added to the colour count for the disabled button. Rows start at 80 and take
        // 130 px each, which again leaves 20 px at the bottom.
        Save(path, 1000, 100 + ((colours.Length + 1) * 130), c =>
        {
            Label(c, "Buttons: normal, pressed (lip drops, face darkens, no shadow), disabled", 24, 44, 24, Art.Palette.Yellow.Light);
            var rows = colours.Select(x => x.Name).Append("disabled").ToList();
            for (var i = 0; i < rows.Count; i++)
            {
                var y = 80 + (i * 130);
                // The disabled button has a single sprite without a colour in its name, so its row
                // shows one state where the others show two.
                string[] states = string.Equals(rows[i], "disabled", StringComparison.Ordinal) ? ["button_disabled"] : [$"button_{rows[i]}_normal", $"button_{rows[i]}_pressed"];
                Label(c, rows[i], 24, y + 62, 22);
                for (var s = 0; s < states.Length; s++)
                {
                    var x = 160 + (s * 400);
                    var dest = new SKRect(x, y, x + 360, y + 120);
                    DrawNine(c, get(states[s]), border(states[s]), dest);
                    var pressed = states[s].EndsWith("pressed", StringComparison.Ordinal);
                    // A pressed label sits 5 px lower, the same distance by which the lip shrinks
                    // (Style.ButtonLip 8 minus ButtonLipPressed 3). The numbers are literals here,
                    // so a change to the lip has to be carried over by hand.
                    Painter.Text(c, s == 0 ? "Continue" : "Pressed", dest.MidX, y + (pressed ? 76 : 71), 40, Art.Palette.White, ButtonHue(rows[i]).Outline, 4);
                }
            }
        });
    }

    /// <summary>
    /// The name "disabled" matches no colour, so the lookup returns an empty entry whose hue is
    /// null and Grey is used instead.
    /// </summary>
    private static Hue ButtonHue(string name) => ButtonArt.Colours.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.Ordinal)).Hue ?? Art.Palette.Grey;

    /// <summary>
    /// Turns border widths, given in the image's own pixels, into the centre rectangle that the
    /// nine-patch call expects. A 96 px image with borders of 32 has its centre from 32 to 64;
    /// drawn 300 px wide, the corners stay 32 px and the middle stretches to 236. The destination
    /// should be at least as large as the two opposite borders together, or the corners can't keep
    /// their size.
    /// </summary>
    public static void DrawNine(SKCanvas c, SKImage image, SliceBorder b, SKRect dest)
    {
        var center = new SKRectI(b.Left, b.Top, image.Width - b.Right, image.Height - b.Bottom);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImageNinePatch(image, center, dest, SKFilterMode.Linear, paint);
    }

    private static void NineSlice(string path, Func<string, SKImage> get, Func<string, SliceBorder> border)
    {
        Save(path, 1280, 620, c =>
        {
            Label(c, "9-slice: corners keep their size, edges stretch one way, the middle both", 24, 44, 24, Art.Palette.Yellow.Light);
            var y = 90f;
            foreach (var name in SliceExamples)
            {
                var image = get(name);
                var b = border(name);
                var src = new SKRect(24, y, 24 + image.Width, y + image.Height);
                // The checkerboard goes under the source image so that its transparent margins can
                // be seen.
                ContactSheet.Checker(c, src);
                c.DrawImage(image, src.Left, src.Top);
                using var guide = Painter.Stroke(Art.Palette.Red.Light, 2);
                guide.PathEffect = SKPathEffect.CreateDash([6, 4], 0);
                // The guides mark the four cuts and run 6 px past the image, so they can be told
                // apart from the artwork.
                c.DrawLine(src.Left + b.Left, src.Top - 6, src.Left + b.Left, src.Bottom + 6, guide);
                c.DrawLine(src.Right - b.Right, src.Top - 6, src.Right - b.Right, src.Bottom + 6, guide);
                c.DrawLine(src.Left - 6, src.Top + b.Top, src.Right + 6, src.Top + b.Top, guide);
                c.DrawLine(src.Left - 6, src.Bottom - b.Bottom, src.Right + 6, src.Bottom - b.Bottom, guide);
                Label(c, $"{name}  L{b.Left} T{b.Top} R{b.Right} B{b.Bottom}", src.Left, src.Bottom + 28, 16);
                var x = src.Right + 60;
                // Panels are shown in large formats and buttons in low, wide ones. Each sample is
                // placed 30 px to the right of the previous one, so the widths together must fit
                // the 1280 px page.
                var sizes = name.StartsWith("panel", StringComparison.Ordinal) ? new[] { (520f, 250f), (300f, 300f) } : [(420f, 120f), (260f, 120f), (520f, 150f)];
                foreach (var (w, h) in sizes)
                {
                    DrawNine(c, image, b, new SKRect(x, y, x + w, y + h));
                    x += w + 30;
                }

                // Puts the second example at y = 420; a third would start at 750, below the 620 px
                // page.
                y += 330;
            }
        });
    }

    private static void IconGrid(string path, Func<string, SKImage> get)
    {
        const float Scale = 2.5f;
        string[] icons = ["icon_coin", "icon_hint", "icon_settings", "icon_key"];
        // Each cell takes 128 * 2.5 + 24 = 344 px, so four icons give a page width of 24 + 4 * 344
        // = 1400.
        Save(path, 24 + (icons.Length * (int)((Style.IconSize * Scale) + 24)), 430, c =>
        {
            Label(c, "Icon grid: 128 px, 8 px of air, keyline circle 104 px and square 96 px; outline 5 px", 24, 44, 22, Art.Palette.Yellow.Light);
            for (var i = 0; i < icons.Length; i++)
            {
                var x = 24 + (i * ((Style.IconSize * Scale) + 24));
                const float Y = 70;
                var box = new SKRect(x, Y, x + (Style.IconSize * Scale), Y + (Style.IconSize * Scale));
                ContactSheet.Checker(c, box, 20);
                using var line = Painter.Stroke(Hue.Alpha(Art.Palette.Sky.Light, 0.9f), 1.5f);
                // Guide sizes are given in icon pixels and multiplied by Scale. This frame follows
                // Style.IconPadding, while the circle radius of 52 and the half side of 48 are
                // literals that match the 104 and 96 in the heading, so those need changing
                // together.
                c.DrawRect(new SKRect(box.Left + (Style.IconPadding * Scale), box.Top + (Style.IconPadding * Scale), box.Right - (Style.IconPadding * Scale), box.Bottom - (Style.IconPadding * Scale)), line);
                c.DrawCircle(box.MidX, box.MidY, 52 * Scale, line);
                c.DrawRect(new SKRect(box.MidX - (48 * Scale), box.MidY - (48 * Scale), box.MidX + (48 * Scale), box.MidY + (48 * Scale)), line);
                c.DrawLine(box.MidX, box.Top, box.MidX, box.Bottom, line);
                c.DrawLine(box.Left, box.MidY, box.Right, box.MidY, line);
                // The icon is painted over the guides, so the lines show only where it is
                // transparent or translucent.
                c.DrawImage(get(icons[i]), box, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                Label(c, icons[i], box.Left, box.Bottom + 26, 16);
            }
        });
    }

    /// <summary>A level-won dialog over the map, laid out on the 1920x1080 design canvas and drawn at 1280x720.</summary>
    private static void Mock(string path, Func<string, SKImage> get, Func<string, SliceBorder> border)
    {
        Save(path, 1280, 720, c =>
        {
            // After this call coordinates are in design pixels, and the factor of 2/3 maps them to
            // the page: x = 960 lands at 640, the middle of the image.
            c.Scale(1280f / 1920f);
            using var sampling = new SKPaint { IsAntialias = true };
            var bg = get("chapter_bg_1");
            c.DrawImage(bg, new SKRect(0, 0, 1920, 1080), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            var linear = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            // Places a sprite by its centre, with its size taken from its own pixels: star_big is
            // 208 px wide, so a scale of 0.8 draws it 166.4 design pixels wide.
            void At(string name, float cx, float cy, float scale = 1f)
            {
                var image = get(name);
                c.DrawImage(image, new SKRect(cx - (image.Width * scale / 2), cy - (image.Height * scale / 2), cx + (image.Width * scale / 2), cy + (image.Height * scale / 2)), linear);
            }

            // Map strip behind the dim.
            for (var i = 0; i < 7; i++)
            {
                // The seven plates run from x = 180 to 1740 and alternate between y = 700 and 610,
                // as i % 2 is evaluated before the multiplication. The first three are passed and
                // carry a trophy, the fourth is current and the rest are locked.
                var x = 180 + (i * 260);
                var y = 700 - (i % 2 * 90);
                At(i < 3 ? "PassLevelSprite" : i == 3 ? "CurLevelSprite" : "level_plate_locked", x, y);
                Painter.Text(c, (i + 1).ToString(CultureInfo.InvariantCulture), x, y + 14, 44, Art.Palette.White, Hue.Mix(Art.Palette.Ink, Art.Palette.Blue.Outline, 0.5f), 4);
                if (i < 3)
                {
                    At("SmallTrophy1", x, y - 96);
                }
            }

            At("roadblock_lock", 1840, 620, 0.8f);
            At("cloud_1", 1700, 300);
            // Alpha 0x99 is 153 of 255, or 60 percent. The position in the order is what matters:
            // the map painted before it is darkened, while the dialog, character and counter
            // painted after it stay bright.
            using var dim = Painter.Solid(new SKColor(0x14, 0x0C, 0x30, 0x99));
            c.DrawRect(0, 0, 1920, 1080, dim);

            var panel = new SKRect(560, 190, 1360, 960);
            DrawNine(c, get("panel_dialog_blue"), border("panel_dialog_blue"), panel);
            At("Traphy1Outline2", 960, 420, 1.1f);
            At("Trophy1", 960, 430, 0.9f);
            // The ribbon spans y = 150 to 286 and the panel starts at 190, so it has to follow the
            // panel to overlap its top edge. The button further down likewise extends 10 px past
            // the panel's bottom at 960.
            DrawNine(c, get("ribbon_title"), border("ribbon_title"), new SKRect(640, 150, 1280, 286));
            Painter.Text(c, "Level Won!", 960, 226, 56, Art.Palette.White, Art.Palette.Red.Outline, 5);
            At("star_big", 800, 640, 0.8f);
            At("star_big", 960, 610, 0.95f);
            At("star_big_empty", 1120, 640, 0.8f);
            DrawNine(c, get("panel_inset"), border("panel_inset"), new SKRect(640, 720, 1280, 810));
            At("icon_coin", 880, 765, 0.55f);
            Painter.Text(c, "+ 120", 1000, 782, 46, Art.Palette.White, Art.Palette.Gold.Outline, 4);
            DrawNine(c, get("button_green_normal"), border("button_green_normal"), new SKRect(800, 850, 1120, 970));
            Painter.Text(c, "Continue", 960, 921, 50, Art.Palette.White, Art.Palette.Green.Outline, 4);
            At("icon_close", 1330, 220, 0.8f);
            At("character_4", 470, 820, 1.1f);
            DrawNine(c, get("panel_counter"), border("panel_counter"), new SKRect(1560, 30, 1880, 104));
            At("icon_coin", 1580, 66, 0.7f);
            Painter.Text(c, "1,300", 1730, 84, 44, Art.Palette.White, Art.Palette.Ink, 3);
        });
    }
}
