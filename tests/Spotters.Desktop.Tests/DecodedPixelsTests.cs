/*
 * Checks decoded images from both ends: the pixels they hold and the native memory behind them.
 * Small PNGs are made in memory from a known pattern, while large art from the project folder is
 * decoded by the renderer and by raylib and then compared. The ownership test hands over a block
 * with a counting free callback, so a double or missing release shows in the shared counter.
 */
using System.Runtime.InteropServices;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spotters.Desktop.Tests;

/// <summary>A decoded picture's pixels live in native memory, handed over by the decoder with no copy.</summary>
public sealed unsafe class DecodedPixelsTests
{
    /// <summary>
    /// Static because the callback is a bare function pointer with no instance to carry; the test
    /// compares it with an earlier reading, not with zero.
    /// </summary>
    private static int s_freed;

    [Theory]
    [InlineData(1f, 8, 6)]
    [InlineData(0.5f, 4, 3)]
    public void TheRenderersDecodeHandsOverTheDecodersPixels(float scale, int width, int height)
    {
        var png = Png(8, 6);
        using var renderer = new RaylibRenderer();
        using var image = renderer.DecodeImage(png, "checks", scale)!;

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(width * height * 4, image.Rgba.Length);
        // Only the unscaled decode can be compared byte for byte, since shrinking blends
        // neighbouring pixels.
        if (scale == 1f)
            Assert.Equal(Pixels(8, 6), image.Rgba.ToArray());
        // Disposed by hand so the state afterwards can be checked; the using declaration then
        // disposes it a second time.
        image.Dispose();
        Assert.True(image.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => image.Rgba.Length);
    }

    /// <summary>
    /// Art bigger than an atlas sprite decodes a row at a time: at its own size exactly raylib's pixels, shrunk within
    /// a level or two of raylib's filtered resize (a plain area average against its wider filter) and of the same size.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameResources/Art/CutScene/cutscene_ver_03.png")]
    [InlineData("Assets/GameResources/Art/CutScene/cutscene_hor_02.png")]
    [InlineData("Assets/GameResources/Art/Map/main_bg.png")]
    public void BigArtDecodesRowByRowAsRaylibDecodesIt(string file)
    {
        var png = File.ReadAllBytes(Path.Combine(Spotters.Game.Data.Assets.AssetManagerOptions.FindProjectRoot()!, file));
        Assert.True(PngRows.CanDecode(png));
        using var renderer = new RaylibRenderer();
        foreach (var scale in new[] { 1f, 2f / 3f })
        {
            using var rows = renderer.DecodeImage(png, file, scale)!;
            var reference = RL.LoadImageFromMemory(".png", png);
            try
            {
                // The span below assumes four bytes a pixel, so a picture stored with three
                // channels must be converted first or the read would run past its end.
                RL.ImageFormat(&reference, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                // Sizes round up: a width of 1280 at two thirds is 853.33 and becomes 854.
                if (scale < 1f)
                    RL.ImageResize(&reference, (int)MathF.Ceiling(reference.Width * scale), (int)MathF.Ceiling(reference.Height * scale));
                Assert.Equal((reference.Width, reference.Height), (rows.Width, rows.Height));
                var expected = new ReadOnlySpan<byte>(reference.Data, reference.Width * reference.Height * 4);
                if (scale == 1f)
                {
                    Assert.True(expected.SequenceEqual(rows.Rgba));
                    continue;
                }

                // The limit of 2 is on the mean over all channel bytes, so single pixels may
                // differ by more.
                long difference = 0;
                for (var i = 0; i < expected.Length; i++)
                    difference += Math.Abs(expected[i] - rows.Rgba[i]);
                Assert.InRange(difference / (double)expected.Length, 0, 2);
            }
            finally
            {
                RL.UnloadImage(reference);
            }
        }
    }

    [Fact]
    public void NativePixelsAreFreedOnceAndACopyOutlivesItsOriginal()
    {
        // Two pixels of four bytes; after TakeNative the image releases the block, through a
        // callback that must match NativeMemory.Alloc.
        var block = (byte*)NativeMemory.Alloc(2 * 1 * 4);
        new Span<byte>(block, 8).Fill(7);
        var image = DecodedImage.TakeNative(2, 1, block, &CountingFree);
        var copy = image.Copy();
        copy.Rgba[0] = 99;

        var before = Volatile.Read(ref s_freed);
        image.Dispose();
        image.Dispose();
        Assert.Equal(before + 1, Volatile.Read(ref s_freed));
        Assert.Equal([99, 7, 7, 7, 7, 7, 7, 7], copy.Rgba.ToArray());
        copy.Dispose();
        Assert.Throws<ObjectDisposedException>(() => copy.Rgba.Length);
    }

    private static void CountingFree(byte* pixels)
    {
        Interlocked.Increment(ref s_freed);
        NativeMemory.Free(pixels);
    }

    // A pattern no two neighbours share, so a shifted or swizzled copy shows.
    private static byte[] Pixels(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4] = (byte)(i * 5);
            rgba[(i * 4) + 1] = (byte)(255 - (i * 3));
            // The cast wraps past 255: pixel 24 gives 264, stored as 8, so its four bytes are 120,
            // 183, 8, 255.
            rgba[(i * 4) + 2] = (byte)(i * 11);
            rgba[(i * 4) + 3] = (byte)(i % 2 == 0 ? 255 : 128);
        }

        return rgba;
    }

    private static byte[] Png(int w, int h)
    {
        var pixels = Pixels(w, h);
        // Pinned while raylib reads them; a u8 literal has a zero byte after its data, which ends
        // the C string.
        fixed (byte* p = pixels, ext = ".png"u8)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var file = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            try
            {
                // Copied to a managed array before the finally block returns raylib's buffer to
                // raylib's own allocator.
                return new ReadOnlySpan<byte>(file, size).ToArray();
            }
            finally
            {
                RL.MemFree(file);
            }
        }
    }
}
