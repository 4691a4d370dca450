using System.Runtime.InteropServices;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spotters.Desktop.Tests;

/// <summary>A decoded picture's pixels live in native memory, handed over by the decoder with no copy.</summary>
public sealed unsafe class DecodedPixelsTests
{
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
        if (scale == 1f)
            Assert.Equal(Pixels(8, 6), image.Rgba.ToArray());
        image.Dispose();
        Assert.True(image.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => image.Rgba.Length);
    }

    [Fact]
    public void NativePixelsAreFreedOnceAndACopyOutlivesItsOriginal()
    {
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
            rgba[(i * 4) + 2] = (byte)(i * 11);
            rgba[(i * 4) + 3] = (byte)(i % 2 == 0 ? 255 : 128);
        }

        return rgba;
    }

    private static byte[] Png(int w, int h)
    {
        var pixels = Pixels(w, h);
        fixed (byte* p = pixels, ext = ".png"u8)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var file = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            try
            {
                return new ReadOnlySpan<byte>(file, size).ToArray();
            }
            finally
            {
                RL.MemFree(file);
            }
        }
    }
}
