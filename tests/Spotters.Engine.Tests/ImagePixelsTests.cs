/*
 * Checks the pixel helpers on images of a few pixels, so that each expected byte can be worked out
 * by hand. Solid builds the inputs and Red reads one pixel's red byte back. The PNG size check
 * works on a bare header, with no picture behind it.
 */
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tests;

public sealed class ImagePixelsTests
{
    private static DecodedImage Solid(int w, int h, byte r, byte a = 255)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 3] = a;
        }

        return new DecodedImage(w, h, rgba);
    }

    private static byte Red(DecodedImage image, int x, int y) => image.Rgba[((y * image.Width) + x) * 4];

    [Fact]
    public void APatchLaidOverACopyLandsAtItsPixelsCutAtTheEdgesAndBlendsByItsAlpha()
    {
        var picture = Solid(4, 3, 10);
        var composed = ImagePixels.Copy(picture);
        // The patch covers x -1 to 0 and y 2 to 3; on a 4 by 3 picture that leaves only pixel (0,
        // 2).
        ImagePixels.DrawOver(composed, Solid(2, 2, 200), -1, 2);
        // Alpha 128 mixes about half: 10 + (110 - 10) * 128 / 255 is 60.2, read back as 60.
        ImagePixels.DrawOver(composed, Solid(1, 1, 110, 128), 3, 0);

        // The original is untouched; only the overlap of the first patch (pixel 0,2) changed; the half-clear patch mixes.
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(10, picture.Rgba[i * 4]));
        Assert.Equal(200, Red(composed, 0, 2));
        Assert.Equal(10, Red(composed, 1, 1));
        Assert.Equal(10, Red(composed, 1, 2));
        Assert.Equal(60, Red(composed, 3, 0));

        // Wholly outside: nothing changes.
        var before = composed.Rgba.ToArray();
        ImagePixels.DrawOver(composed, Solid(2, 2, 99), 4, -2);
        Assert.Equal(before, composed.Rgba.ToArray());
    }

    // pixel index, its RGBA -> clear
    [Theory]
    [InlineData(-1, 0, 0, 0, 0, true)]
    [InlineData(5, 255, 255, 255, 0, true)]
    [InlineData(5, 0, 0, 0, 1, false)]
    [InlineData(0, 0, 0, 0, 255, false)]
    [InlineData(11, 9, 9, 9, 128, false)]
    public void AnImageIsClearOnlyWhenNoPixelHasAnyAlpha(int pixel, byte r, byte g, byte b, byte a, bool clear)
    {
        var rgba = new byte[4 * 3 * 4];
        // Pixel -1 leaves the array as allocated, all zeros, for the wholly clear case.
        if (pixel >= 0)
            (rgba[pixel * 4], rgba[(pixel * 4) + 1], rgba[(pixel * 4) + 2], rgba[(pixel * 4) + 3]) = (r, g, b, a);
        Assert.Equal(clear, ImagePixels.IsClear(new DecodedImage(4, 3, rgba)));
    }

    [Theory]
    [InlineData(true, 1368, 1080)]
    [InlineData(false, 0, 0)]
    public void APngSizeComesFromItsHeader(bool png, int w, int h)
    {
        // The last eight bytes are width and height, high byte first: 0x0558 is 1368 and 0x0438 is
        // 1080.
        var header = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x05, 0x58, 0, 0, 0x04, 0x38 };
        if (!png)
            header[1] = (byte)'J';
        Assert.Equal(png, ImagePixels.TryReadPngSize(header, out var width, out var height));
        Assert.Equal((w, h), (width, height));
    }
}
