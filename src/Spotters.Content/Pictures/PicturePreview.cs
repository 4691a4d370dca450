/*
 * Renders a check image for one generated picture and returns it as PNG bytes. The base goes on
 * the left and the modified picture on the right, taken from the live bitmap when there is one and
 * otherwise rebuilt from base and patches. Outline then marks each point on both panels, after the
 * pictures so that the marks stay on top.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>A review sheet: base and modified picture side by side, every difference outlined on both.</summary>
public static class PicturePreview
{
    private static readonly SKColor Mark = new(0xFF, 0x2E, 0x88);

    public static byte[] Render(GeneratedPicture picture)
    {
        const int gap = 16;
        // Two panels with a gap before, between and after them: a 640 x 860 picture gives a sheet
        // of 1328 x 892.
        var w = (picture.Width * 2) + (gap * 3);
        var h = picture.Height + (gap * 2);
        using var sheet = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0x30, 0x30, 0x38));
            using var baseImage = SKBitmap.Decode(picture.BasePng);
            canvas.DrawBitmap(baseImage, gap, gap);
            if (picture.Modified is { } modified)
            {
                canvas.DrawBitmap(modified, (gap * 2) + picture.Width, gap);
            }
            else
            {
                // Rebuild the modified picture the way the play screen does: base plus patches.
                canvas.DrawBitmap(baseImage, (gap * 2) + picture.Width, gap);
                // Patch positions are relative to the picture, so the right panel's left edge and
                // the top gap are added.
                foreach (var p in picture.Points)
                {
                    using var patch = SKBitmap.Decode(p.PatchPng);
                    canvas.DrawBitmap(patch, (gap * 2) + picture.Width + p.PatchPixels.Left, gap + p.PatchPixels.Top);
                }
            }

            foreach (var left in new[] { gap, (gap * 2) + picture.Width })
            {
                foreach (var p in picture.Points)
                {
                    Outline(canvas, picture, p, left, gap);
                }
            }
        }

        return PictureGenerator.EncodePng(sheet);
    }

    /// <summary>
    /// Takes the panel's top-left corner on the sheet, so the same point can be marked on either
    /// panel. The dashed box is the patch and the solid shape the click area.
    /// </summary>
    private static void Outline(SKCanvas canvas, GeneratedPicture picture, GeneratedPoint p, float left, float top)
    {
        using var patchPaint = new SKPaint { Color = SKColors.White.WithAlpha(200), Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, PathEffect = SKPathEffect.CreateDash([6, 4], 0) };
        canvas.DrawRect(SKRect.Create(left + p.PatchPixels.Left, top + p.PatchPixels.Top, p.PatchPixels.Width, p.PatchPixels.Height), patchPaint);
        using var mark = new SKPaint { Color = Mark, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, IsAntialias = true };
        var centre = PicturePlacement.ToTexturePixels(p.Placement.ClickCentre, picture.Width, picture.Height);
        var size = p.Placement.ClickSize;
        // The shift and turn apply only to the notice shape; the dots below are placed in unturned
        // sheet coordinates and rely on the restore.
        canvas.Save();
        canvas.Translate(left + centre.X, top + centre.Y);
        if (p.Placement.Shape == NoticeShape.Ellips)
        {
            canvas.DrawCircle(0, 0, size.X / 2, mark);
        }
        else
        {
            // Counter-clockwise on screen is a negative turn in the y-down canvas.
            canvas.RotateDegrees(-p.Placement.Angle);
            canvas.DrawRoundRect(new SKRect(-size.X / 2, -size.Y / 2, size.X / 2, size.Y / 2), 6, 6, mark);
        }

        canvas.Restore();

        // The point id as a row of dots under the notice (no font on a bare machine).
        using var dot = new SKPaint { Color = Mark, IsAntialias = true };
        for (var i = 0; i < p.Id; i++)
        {
            // Dots are 9 pixels apart and centred under the notice: id 3 puts them at -9, 0 and 9.
            canvas.DrawCircle(left + centre.X - ((p.Id - 1) * 4.5f) + (i * 9), top + centre.Y + (size.Y / 2) + 8, 3.2f, dot);
        }
    }
}
