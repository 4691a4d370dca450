/*
 * Renders the sprites of a catalog built from a seed and lays them out on one labelled picture.
 * Write groups the sprites by folder, measures the sheet, renders the images in parallel, then
 * draws the cells one after another and saves the result. The measuring loop and the drawing loop
 * must advance by the same amounts, or cells run off the bitmap. Save and Checker are open to the
 * rest of the assembly.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>One picture of every sprite with its name, grouped, on a checker that shows transparency.</summary>
public static class ContactSheet
{
    private const int Cell = 208;
    private const int Label = 30;
    private const int Columns = 10;
    private const int Margin = 24;
    private const int Heading = 56;

    /// <summary>Writes the sheet; <paramref name="groupFilter"/> keeps only the groups whose folder contains it.</summary>
    public static void Write(string path, int seed, string? groupFilter = null)
    {
        var catalog = SpriteCatalog.Build(seed);
        var groups = catalog.Sprites
            .Where(s => groupFilter is null || s.Folder.Contains(groupFilter, StringComparison.OrdinalIgnoreCase))
            .GroupBy(s => s.Folder, StringComparer.Ordinal).ToList();
        // Starts with the top margin; the bottom one is added when the bitmap is created. If the
        // filter matches no folder, the result is still a valid 2208 by 48 picture of plain
        // background.
        var height = Margin;
        foreach (var g in groups)
        {
            // Integer division rounded up gives the rows: 23 sprites make (23 + 9) / 10 = 3, and
            // 20 make 29 / 10 = 2.
            height += Heading + ((g.Count() + Columns - 1) / Columns * (Cell + Label + 8));
        }

        var width = (Margin * 2) + (Columns * (Cell + 8));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height + Margin, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x2B, 0x2F, 0x4A));
        var y = Margin;
        using var headFont = Painter.Font(30);
        using var labelFont = Painter.Font(15);
        using var headPaint = Painter.Solid(Palette.Yellow.Light);
        using var labelPaint = Painter.Solid(new SKColor(0xE8, 0xEC, 0xF8));
        // Flattened in the same order as the nested loops below, which lets a single running index
        // match each sprite to its bitmap.
        var shown = groups.SelectMany(g => g).ToList();
        var rendered = new SKBitmap[shown.Count];
        // Each iteration writes only its own slot, so the array needs no lock. The call returns
        // once every image is done; drawing onto the shared canvas stays on one thread.
        Parallel.For(0, rendered.Length, i => rendered[i] = ArtGenerator.Render(shown[i]));
        var index = 0;
        foreach (var g in groups)
        {
            canvas.DrawText(g.Key.Replace("Art/", string.Empty, StringComparison.Ordinal), Margin, y + 38, SKTextAlign.Left, headFont, headPaint);
            y += Heading;
            var col = 0;
            foreach (var sprite in g)
            {
                var x = Margin + (col * (Cell + 8));
                DrawCell(canvas, rendered[index], sprite, x, y, labelFont, labelPaint);
                // All the images exist at once after the parallel step, so each is released as
                // soon as its cell is drawn.
                rendered[index].Dispose();
                index++;
                col++;
                if (col == Columns)
                {
                    col = 0;
                    y += Cell + Label + 8;
                }
            }

            // Closes a partly filled row. A full last row has already moved y and reset col to 0,
            // so it is not counted twice.
            if (col != 0)
            {
                y += Cell + Label + 8;
            }
        }

        canvas.Flush();
        Save(bitmap, path);
    }

    internal static void Save(SKBitmap bitmap, string path)
    {
        // Taking the full path first gives a bare file name a directory; without it the directory
        // would be an empty string, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, ArtGenerator.Png(bitmap));
    }

    internal static void Checker(SKCanvas canvas, SKRect rect, float square = 16)
    {
        using var light = Painter.Solid(new SKColor(0x9A, 0xA6, 0xC4));
        using var dark = Painter.Solid(new SKColor(0x85, 0x92, 0xB3));
        canvas.Save();
        canvas.ClipRect(rect);
        canvas.DrawRect(rect, light);
        for (var yy = rect.Top; yy < rect.Bottom; yy += square)
        {
            // Odd rows start one square further right, which makes the checker. The clip trims
            // squares that cross the edge. The square size must be above zero, or the loops never
            // advance.
            for (var xx = rect.Left + ((int)((yy - rect.Top) / square) % 2 * square); xx < rect.Right; xx += square * 2)
            {
                canvas.DrawRect(xx, yy, square, square, dark);
            }
        }

        canvas.Restore();
    }

    private static void DrawCell(SKCanvas canvas, SKBitmap image, SpriteDef sprite, float x, float y, SKFont font, SKPaint paint)
    {
        var area = new SKRect(x, y, x + Cell, y + Cell);
        Checker(canvas, area);
        // Native size when it fits, so the sheet shows real crispness; big sprites are scaled down to fit.
        var scale = Math.Min(1f, Math.Min((Cell - 8f) / sprite.Width, (Cell - 8f) / sprite.Height));
        var w = sprite.Width * scale;
        var h = sprite.Height * scale;
        var dest = new SKRect(area.MidX - (w / 2), area.MidY - (h / 2), area.MidX + (w / 2), area.MidY + (h / 2));
        using var img = SKImage.FromBitmap(image);
        canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        var label = sprite.Name;
        // Drops two characters at a time until the name fits the cell, and stops at four or fewer
        // even if it is still too wide.
        while (font.MeasureText(label) > Cell && label.Length > 4)
        {
            label = label[..^2];
        }

        canvas.DrawText(label, x + (Cell / 2f), y + Cell + 20, SKTextAlign.Center, font, paint);
        if (scale < 1f)
        {
            using var small = Painter.Font(12);
            using var note = Painter.Solid(new SKColor(0x20, 0x24, 0x3C, 0xC0));
            canvas.DrawText($"{sprite.Width}x{sprite.Height}", x + 6, y + Cell - 6, SKTextAlign.Left, small, note);
        }
    }
}
