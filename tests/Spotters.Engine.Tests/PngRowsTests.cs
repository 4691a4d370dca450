/*
 * Encodes small pictures in memory and compares what PngRows makes of them with values worked out
 * here. Pixels makes repeatable noise, Png filters and packs it into a file, and Rgba or
 * AreaAverage gives the expected result. The encoder and the average are written for plainness and
 * share no code with the decoder, so a mistake in one is not hidden by the same mistake in the
 * other.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tests;

/// <summary>
/// The row-at-a-time decoder gives a file's pixels exactly at its own size whatever each row's filter, an
/// alpha-weighted area average when shrinking, and nothing (for the device's decoder to take) for a file it does not read.
/// </summary>
public sealed class PngRowsTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public void EveryRowFilterComesBackExactly(int channels)
    {
        const int w = 13, h = 11;
        // Noise makes the filters' differences wrap around often. Eleven rows use each of the five
        // filters at least twice.
        var pixels = Pixels(w, h, channels, seed: 3);

        // Rows cycle through the five filters, the first row's "above" being zeros.
        using var image = PngRows.Decode(Png(w, h, channels, pixels, y => (byte)(y % 5)), w, h)!;

        Assert.Equal((w, h), (image.Width, image.Height));
        Assert.Equal(Rgba(pixels, channels), image.Rgba.ToArray());
    }

    /// <summary>
    /// The cases shrink by uneven factors (13 to 5 is 2.6), by 1.5 both ways, to a single pixel,
    /// and in height alone.
    /// </summary>
    [Theory]
    [InlineData(13, 11, 5, 4)]
    [InlineData(12, 9, 8, 6)]
    [InlineData(9, 7, 1, 1)]
    [InlineData(10, 10, 10, 3)]
    public void ShrinkingAveragesTheAreaEachPixelCovers(int w, int h, int toW, int toH)
    {
        var pixels = Pixels(w, h, 4, seed: w + toW);
        using var image = PngRows.Decode(Png(w, h, 4, pixels, y => 4), toW, toH)!;

        var expected = AreaAverage(pixels, w, h, toW, toH);
        Assert.Equal((toW, toH), (image.Width, image.Height));
        var got = image.Rgba.ToArray();
        // One step of difference is allowed, as the decoder may round differently from the doubles
        // used here.
        for (var i = 0; i < got.Length; i++)
            Assert.True(Math.Abs(got[i] - expected[i]) <= 1, $"byte {i}: {got[i]} against {expected[i]}");
    }

    [Fact]
    public void ClearPixelsLendNoColourToTheirNeighbours()
    {
        // Opaque blue beside fully clear red: the average is half-clear blue, not purple.
        byte[] pixels = [0, 0, 255, 255, 255, 0, 0, 0];
        // Blue has weight 255 and red weight 0, so the colour stays pure blue; the alpha is 255 /
        // 2 = 127.5, rounded to 128.
        using var image = PngRows.Decode(Png(2, 1, 4, pixels, _ => 0), 1, 1)!;
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, image.Rgba.ToArray());
    }

    [Fact]
    public void FilesItDoesNotReadAreLeftAlone()
    {
        var good = Png(4, 4, 4, Pixels(4, 4, 4, 1), _ => 1);
        Assert.True(PngRows.CanDecode(good));
        // The header's fields start at byte 16, after the 8-byte signature and the chunk's length
        // and type, which puts bit depth at 24, colour type at 25 and interlace at 28.
        foreach (var (at, value) in new[] { (24, (byte)16), (25, (byte)3), (28, (byte)1) })
        {
            // 16-bit, palette, interlaced.
            var other = (byte[])good.Clone();
            other[at] = value;
            Assert.False(PngRows.CanDecode(other));
            Assert.Null(PngRows.Decode(other, 4, 4));
        }

        Assert.False(PngRows.CanDecode("not a picture"u8));
        // The last 30 bytes are the 12-byte end chunk and the tail of the pixel data, so the rows
        // run out early; the result is null, not a partial picture.
        Assert.Null(PngRows.Decode(good[..^30], 4, 4));
        // Filter types end at 4. The header is in order, so this shows up only once the rows are
        // read.
        var badFilter = Png(4, 4, 4, Pixels(4, 4, 4, 1), _ => 9);
        Assert.Null(PngRows.Decode(badFilter, 4, 4));
        // Enlarging is the caller's mistake and throws, while a file that cannot be read gives
        // null.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngRows.Decode(good, 5, 4));
    }

    private static byte[] Pixels(int w, int h, int channels, int seed)
    {
        var pixels = new byte[w * h * channels];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }

    /// <summary>
    /// Four-channel input comes back as the same array, not a copy; three-channel input gains an
    /// alpha of 255 per pixel.
    /// </summary>
    private static byte[] Rgba(byte[] pixels, int channels)
    {
        if (channels == 4)
            return pixels;
        var rgba = new byte[pixels.Length / 3 * 4];
        for (int i = 0, o = 0; i < pixels.Length; i += 3, o += 4)
        {
            pixels.AsSpan(i, 3).CopyTo(rgba.AsSpan(o));
            rgba[o + 3] = 255;
        }

        return rgba;
    }

    /// <summary>The plain definition: each target pixel's covered source area, colours weighted by alpha.</summary>
    private static byte[] AreaAverage(byte[] rgba, int w, int h, int toW, int toH)
    {
        var result = new byte[toW * toH * 4];
        // Source pixels per target pixel: from 13 to 5 it is 2.6, so target column 1 covers 2.6 to
        // 5.2.
        double sx = w / (double)toW, sy = h / (double)toH;
        for (var ty = 0; ty < toH; ty++)
        {
            for (var tx = 0; tx < toW; tx++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var y = 0; y < h; y++)
                {
                    // The overlap of source row y with the target row's span, or 0 where they do
                    // not meet. At 1.5 rows per target, target row 0 takes 1, 0.5 and then 0.
                    var wy = Math.Max(0, Math.Min(y + 1, (ty + 1) * sy) - Math.Max(y, ty * sy));
                    for (var x = 0; x < w && wy > 0; x++)
                    {
                        var wx = Math.Max(0, Math.Min(x + 1, (tx + 1) * sx) - Math.Max(x, tx * sx));
                        var i = ((y * w) + x) * 4;
                        var weight = wx * wy * rgba[i + 3];
                        r += rgba[i] * weight;
                        g += rgba[i + 1] * weight;
                        b += rgba[i + 2] * weight;
                        a += weight;
                    }
                }

                var o = ((ty * toW) + tx) * 4;
                // A wholly clear area has no weight to divide by, so its pixel stays all zeros.
                if (a > 0)
                {
                    result[o] = (byte)Math.Round(r / a);
                    result[o + 1] = (byte)Math.Round(g / a);
                    result[o + 2] = (byte)Math.Round(b / a);
                    // Colours are divided by the summed alpha weight, but alpha by the covered
                    // area, which makes it the plain mean.
                    result[o + 3] = (byte)Math.Round(a / (sx * sy));
                }
            }
        }

        return result;
    }

    /// <summary>A PNG of 8-bit RGB or RGBA rows, each filtered as <paramref name="filter"/> says, in two IDAT chunks.</summary>
    private static byte[] Png(int w, int h, int channels, byte[] pixels, Func<int, byte> filter)
    {
        var stride = w * channels;
        var raw = new MemoryStream();
        // Holds the previous row before filtering; the zeros serve as the row above the first.
        var above = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var row = pixels.AsSpan(y * stride, stride);
            var f = filter(y);
            raw.WriteByte(f);
            for (var i = 0; i < stride; i++)
            {
                // One whole pixel back, not one byte, so that red is predicted from red; zero at
                // the row's start.
                var left = i >= channels ? row[i - channels] : 0;
                var upLeft = i >= channels ? above[i - channels] : 0;
                var predicted = f switch
                {
                    1 => left,
                    2 => above[i],
                    3 => (left + above[i]) >> 1,
                    4 => Paeth(left, above[i], upLeft),
                    _ => 0,
                };
                // The difference wraps at 256: 3 - 250 is stored as 9, and the decoder's 9 + 250 =
                // 259 wraps back to 3.
                raw.WriteByte((byte)(row[i] - predicted));
            }

            row.CopyTo(above);
        }

        var packed = new MemoryStream();
        // The stream must be closed before the bytes are taken, as closing writes the last of the
        // compressed data.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        var data = packed.ToArray();

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB. The three bytes left at zero are compression, filter
        // method and no interlacing.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        // A chunk the decoder has no use for, which it must step over to reach the pixels.
        Chunk(png, "tEXt", "Comment\0rows"u8.ToArray());
        // The compressed stream is cut in the middle, so the decoder has to read on across the
        // chunk border.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With 10, 20 and 12 the
    /// target is 18, so 20 wins. Another tie order would store differences the decoder cannot undo.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, without the type or the CRC.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(data);

        // The decoder does not check the CRC (nor does raylib's).
        png.Write([0, 0, 0, 0]);
    }
}
