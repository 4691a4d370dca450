using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Spotters.Engine.Rendering;

/// <summary>Pixel work on decoded images that needs no device, so it can run on any thread.</summary>
public static class ImagePixels
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG's size from its header, without decoding it; false when the bytes are no PNG.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature))
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        return width > 0 && height > 0;
    }

    /// <summary>Whether every pixel of <paramref name="image"/> is fully transparent.</summary>
    public static bool IsClear(DecodedImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var rgba = image.Rgba;
        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 3; i < rgba.Length; i += 4)
            {
                if (rgba[i] != 0)
                    return false;
            }

            return true;
        }

        // Alpha is each pixel's top byte read as a little-endian word: a vectorised search, a whole picture in well
        // under a millisecond.
        return MemoryMarshal.Cast<byte, uint>(rgba).IndexOfAnyInRange(0x0100_0000u, uint.MaxValue) < 0;
    }

    /// <summary>A copy of <paramref name="image"/> that can be drawn over without touching the original.</summary>
    public static DecodedImage Copy(DecodedImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.Copy();
    }

    /// <summary>
    /// Lays <paramref name="source"/> over <paramref name="target"/> with its top-left pixel at (<paramref name="x"/>,
    /// <paramref name="y"/>), alpha over (as a draw on top would), cut at the target's edges.
    /// </summary>
    public static void DrawOver(DecodedImage target, DecodedImage source, int x, int y)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(target.Width, x + source.Width);
        var y1 = Math.Min(target.Height, y + source.Height);
        if (x0 >= x1 || y0 >= y1)
            return;
        var dst = target.Rgba;
        var src = source.Rgba;
        for (var row = y0; row < y1; row++)
        {
            var d = ((row * target.Width) + x0) * 4;
            var s = ((((row - y) * source.Width) + (x0 - x)) * 4);
            for (var col = x0; col < x1; col++, d += 4, s += 4)
            {
                int a = src[s + 3];
                if (a == 255)
                {
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                    dst[d + 3] = 255;
                }
                else if (a > 0)
                {
                    var keep = 255 - a;
                    dst[d] = (byte)(((src[s] * a) + (dst[d] * keep) + 127) / 255);
                    dst[d + 1] = (byte)(((src[s + 1] * a) + (dst[d + 1] * keep) + 127) / 255);
                    dst[d + 2] = (byte)(((src[s + 2] * a) + (dst[d + 2] * keep) + 127) / 255);
                    dst[d + 3] = (byte)(a + ((dst[d + 3] * keep) + 127) / 255);
                }
            }
        }
    }

    /// <summary>
    /// Writes a <paramref name="width"/> x <paramref name="height"/> RGBA image into <paramref name="target"/>, a
    /// (width + 2 gutter) x (height + 2 gutter) box, with its edge pixels repeated <paramref name="gutter"/> times all
    /// round: filtering across the image's edge then reads its own edge, as a texture clamped there would, never a
    /// neighbour packed beside it.
    /// </summary>
    public static void CopyWithGutter(ReadOnlySpan<byte> rgba, int width, int height, int gutter, Span<byte> target)
    {
        var outW = width + (2 * gutter);
        var row = outW * 4;
        if (width <= 0 || height <= 0 || gutter < 0 || rgba.Length < width * height * 4 || target.Length < row * (height + (2 * gutter)))
            throw new ArgumentException($"{rgba.Length} bytes of a {width}x{height} image do not go into {target.Length} bytes with a gutter of {gutter}");
        for (var y = 0; y < height; y++)
        {
            var line = target.Slice((y + gutter) * row, row);
            rgba.Slice(y * width * 4, width * 4).CopyTo(line[(gutter * 4)..]);
            for (var g = 0; g < gutter; g++)
            {
                line.Slice(gutter * 4, 4).CopyTo(line[(g * 4)..]);
                line.Slice((gutter + width - 1) * 4, 4).CopyTo(line[((gutter + width + g) * 4)..]);
            }
        }

        for (var g = 0; g < gutter; g++)
        {
            target.Slice(gutter * row, row).CopyTo(target[(g * row)..]);
            target.Slice((gutter + height - 1) * row, row).CopyTo(target[((gutter + height + g) * row)..]);
        }
    }
}
