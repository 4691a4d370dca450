using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>How a change shows on the picture: its changed pixels, their box and their mean contrast.</summary>
public readonly record struct DifferenceMeasure(int ChangedPixels, float MeanContrast, SKRectI Box, bool TouchesEdge)
{
    /// <summary>A channel must move this much (of 255) for a pixel to count as changed.</summary>
    public const int ChangedThreshold = 24;

    /// <summary>Visibility: the side of the changed area weighted by its contrast.</summary>
    public float Visibility => MathF.Sqrt(ChangedPixels) * MeanContrast / 255f;

    /// <summary>Compares two renders inside <paramref name="region"/>.</summary>
    public static DifferenceMeasure Compare(SKBitmap a, SKBitmap b, SKRectI region)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        var stride = a.RowBytes;
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        long sum = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            var row = y * stride;
            for (var x = region.Left; x < region.Right; x++)
            {
                var i = row + (x * 4);
                var d = Math.Max(Math.Abs(pa[i] - pb[i]), Math.Max(Math.Abs(pa[i + 1] - pb[i + 1]), Math.Abs(pa[i + 2] - pb[i + 2])));
                if (d <= ChangedThreshold)
                {
                    continue;
                }

                count++;
                sum += d;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }

        if (count == 0)
        {
            return new DifferenceMeasure(0, 0, SKRectI.Empty, false);
        }

        var box = new SKRectI(minX, minY, maxX + 1, maxY + 1);
        // A change that reaches the edge of the examined region (where that edge is not the picture's) may go on beyond it.
        var edge = (box.Left <= region.Left + 1 && region.Left > 0) || (box.Top <= region.Top + 1 && region.Top > 0)
            || (box.Right >= region.Right - 1 && region.Right < a.Width) || (box.Bottom >= region.Bottom - 1 && region.Bottom < a.Height);
        return new DifferenceMeasure(count, sum / (float)count, box, edge);
    }

    /// <summary>Point difficulty 1 (plain to see) .. 5 (needs a careful look).</summary>
    public int PointDifficulty(DifferenceKind kind)
    {
        var v = Visibility;
        var d = v >= 36 ? 1 : v >= 27.5f ? 2 : v >= 21 ? 3 : v >= 15.5f ? 4 : 5;

        // A mirrored or re-lit object changes many pixels but reads as the same thing at a glance.
        if (kind is DifferenceKind.Overturn or DifferenceKind.ReflectLight)
        {
            d++;
        }

        return Math.Clamp(d, 1, 5);
    }
}
