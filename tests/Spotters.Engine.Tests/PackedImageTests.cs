using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tests;

/// <summary>Packed pixels come back byte for byte, whether deflating shrank them (flat art) or not (noise, kept
/// plain), and only into room of the image's exact size.</summary>
public sealed class PackedImageTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void PixelsComeBackAsTheyWerePacked(bool noise, bool deflated)
    {
        const int w = 61, h = 37;
        var rgba = new byte[w * h * 4];
        if (noise)
            new Random(7).NextBytes(rgba);
        else
        {
            for (var i = 0; i < rgba.Length; i++)
                rgba[i] = (byte)(i / (w * 4) * 3);
        }

        using var image = new DecodedImage(w, h, rgba);
        using var packed = PackedImage.Pack(image);
        Assert.Equal((w, h, deflated), (packed.Width, packed.Height, packed.Deflated));
        Assert.True(packed.Length <= rgba.Length);

        var back = new byte[rgba.Length];
        packed.UnpackInto(back);
        Assert.Equal(rgba, back);
        Assert.Throws<ArgumentException>(() => packed.UnpackInto(new byte[rgba.Length - 4]));

        // Read a band at a time, through room that holds 5 rows and a half (the half left unwritten): the rows come
        // out in order and whole, the last band short, then nothing.
        var stride = w * 4;
        var band = new byte[(5 * stride) + (stride / 2)];
        var bands = new List<int>();
        Array.Clear(back);
        using (var rows = packed.ReadRows())
        {
            Assert.Throws<ArgumentException>(() => rows.Read(new byte[stride - 4]));
            while (rows.Top is var top && rows.Read(band) is var count and > 0)
            {
                band.AsSpan(0, count * stride).CopyTo(back.AsSpan(top * stride));
                bands.Add(count);
            }

            Assert.Equal(0, rows.Read(band));
        }

        Assert.Equal([5, 5, 5, 5, 5, 5, 5, 2], bands);
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void AReaderOpenWhenTheImageIsDisposedStillReadsItsPixels()
    {
        const int w = 8, h = 9;
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i / 16);
        using var image = new DecodedImage(w, h, rgba);
        var packed = PackedImage.Pack(image);
        var back = new byte[rgba.Length];
        var rows = packed.ReadRows();
        Assert.Equal(4, rows.Read(back.AsSpan(0, 4 * w * 4)));

        // The frames are given back while a band is being read: the packed bytes stay until the reader is done.
        packed.Dispose();
        Assert.Equal(5, rows.Read(back.AsSpan(4 * w * 4)));
        Assert.Equal(rgba, back);
        rows.Dispose();
        Assert.Throws<ObjectDisposedException>(() => rows.Read(back));
        Assert.Throws<ObjectDisposedException>(() => packed.ReadRows());
    }
}
