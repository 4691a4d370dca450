/*
 * Loads an image file through raylib's CPU-side calls and turns its pixels into managed values
 * that tests can assert on. Read reduces a frame to its size, its number of distinct colours and
 * its count of near-white pixels, while Pixels returns the whole grid for checks on one region.
 * Both copy what they need out of native memory and release it in finally blocks, since the
 * garbage collector does not.
 */
using RL = Raylib_cs.Raylib;

namespace Spotters.Desktop.Tests;

/// <summary>Reads a PNG (no window needed) and counts what a blank frame would lack.</summary>
internal sealed record PngStats(int Width, int Height, int DistinctColours, int BrightPixels)
{
    public static unsafe PngStats Read(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            var colours = RL.LoadImageColors(image);
            try
            {
                var distinct = new HashSet<int>();
                var bright = 0;
                var count = image.Width * image.Height;
                for (var i = 0; i < count; i++)
                {
                    var c = colours[i];
                    // Packs the channels as 0xRRGGBB, so (255, 128, 0) becomes 0xFF8000. Alpha is
                    // left out: pixels that differ only in alpha count as one colour.
                    distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                    if (c.R > 235 && c.G > 235 && c.B > 235)
                        bright++;
                }

                return new PngStats(image.Width, image.Height, distinct.Count, bright);
            }
            finally
            {
                RL.UnloadImageColors(colours);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The frame's pixels as (r, g, b) rows, top row first.</summary>
    public static unsafe (byte R, byte G, byte B)[,] Pixels(string path)
    {
        var image = RL.LoadImage(path);
        var colours = RL.LoadImageColors(image);
        try
        {
            var pixels = new (byte, byte, byte)[image.Height, image.Width];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // Rows follow each other without padding: at width 1280, x 5 and y 2 is
                    // element 2565.
                    var c = colours[(y * image.Width) + x];
                    pixels[y, x] = (c.R, c.G, c.B);
                }
            }

            return pixels;
        }
        finally
        {
            RL.UnloadImageColors(colours);
            RL.UnloadImage(image);
        }
    }
}
