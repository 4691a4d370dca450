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
    }
}
