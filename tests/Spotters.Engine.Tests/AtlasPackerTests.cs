/*
 * Exercises the packer that hands out boxes in a square page, and the pixel copy that surrounds an
 * image with a gutter. The packer tests fill a page until it refuses, free boxes and place again,
 * checking bounds, overlap, the used-pixel count and that freed space can be taken up. The gutter
 * test compares a small copied image with a grid written out by hand.
 */
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tests;

public sealed class AtlasPackerTests
{
    [Fact]
    public void BoxesOfMixedSizesFillThePageWithoutOverlapAndFromTheTop()
    {
        var packer = new AtlasPacker(256);
        // A fixed seed repeats the same sizes on a given runtime; Next excludes its upper bound,
        // so sides run from 4 to 59.
        var random = new Random(7);
        var placed = new List<PixelRect>();
        while (true)
        {
            var (w, h) = (random.Next(4, 60), random.Next(4, 60));
            if (!packer.TryPlace(w, h, out var box))
                break;
            Assert.Equal((w, h), (box.Width, box.Height));
            placed.Add(box);
        }

        Assert.All(placed, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= 256 && b.Bottom <= 256, $"{b} leaves the page"));
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].Overlaps(placed[j]), $"{placed[i]} overlaps {placed[j]}");
        }

        // Tight enough to be worth a page; and a page half used keeps its lower half untouched.
        Assert.True(packer.UsedPixels > 0.75 * 256 * 256, $"only {packer.UsedPixels} of {256 * 256} pixels used");
        var half = new AtlasPacker(256);
        // Four boxes of 60 fit across 256 (240), so sixteen make four rows of 30 and end at y 120,
        // above the middle at 128.
        for (var n = 0; n < 16; n++)
            Assert.True(half.TryPlace(60, 30, out _));
        Assert.True(half.TryPlace(1, 1, out var next) && next.Y < 128, $"placed at {next}");
    }

    [Fact]
    public void AFreedBoxIsReusedAndAnEmptiedPageIsWholeAgain()
    {
        var packer = new AtlasPacker(64);
        Assert.True(packer.TryPlace(32, 64, out var left));
        Assert.True(packer.TryPlace(32, 64, out var right));
        Assert.False(packer.TryPlace(10, 10, out _));

        packer.Free(left);
        Assert.True(packer.TryPlace(30, 60, out var again));
        Assert.True(left.Contains(again), $"{again} is not in the freed {left}");
        Assert.False(again.Overlaps(right));

        packer.Free(again);
        packer.Free(right);
        Assert.Equal((0, 0L), (packer.Count, packer.UsedPixels));
        // A box as large as the page fits only if the freed pieces have become one space again.
        Assert.True(packer.TryPlace(64, 64, out _));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(65, 1)]
    public void ABoxThatCannotBeInAPageIsRefused(int w, int h) =>
        Assert.False(new AtlasPacker(64).TryPlace(w, h, out _));

    [Fact]
    public void TheGutterRepeatsTheEdgePixelsAllRound()
    {
        // A 2x2 image (pixel values 1, 2 / 3, 4 in every channel) in a gutter of 2: a 6x6 box.
        byte[] image = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        var box = new byte[6 * 6 * 4];
        // Each side is 2 + 2 + 2 = 6 pixels, at four bytes a pixel.
        ImagePixels.CopyWithGutter(image, 2, 2, 2, box);
        int[] expected =
        [
            1, 1, 1, 2, 2, 2,
            1, 1, 1, 2, 2, 2,
            1, 1, 1, 2, 2, 2,
            3, 3, 3, 4, 4, 4,
            3, 3, 3, 4, 4, 4,
            3, 3, 3, 4, 4, 4,
        ];
        Assert.Equal(expected, Enumerable.Range(0, 36).Select(i => (int)box[i * 4]));
        // Every source pixel has four equal channels, so alpha must match red in the gutter too.
        Assert.All(Enumerable.Range(0, 36), i => Assert.Equal(box[i * 4], box[(i * 4) + 3]));
        Assert.Throws<ArgumentException>(() => ImagePixels.CopyWithGutter(image, 2, 2, 2, new byte[(6 * 6 * 4) - 1]));
    }
}
