namespace Spotters.Desktop.Tests;

/// <summary>
/// The modified picture drawn in a real window at 1.0, the 1280x720 scale and the largest zoom: every pixel along its
/// patches' borders and its own border matches the composed picture. With the textures repeating at their edges
/// (raylib's default) the same check finds the line along the border, so it would catch that fault coming back.
/// </summary>
public sealed class PictureSeamTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheModifiedPictureHasNoSeamAtAnyScaleUnlessTexturesRepeat(bool repeatEdges)
    {
        if (BenchWindow.WhyNot() is { } why)
            Assert.Skip(why);
        var (exit, output, errors) = repeatEdges ? await BenchWindow.Run("seams", "--repeat-edges") : await BenchWindow.Run("seams");
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var lines = output.Split('\n').Where(l => l.StartsWith("scale ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["scale 1.000", "scale 0.667", "scale 2.000"], lines.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        var off = lines.Select(l => int.Parse(l.Split("off ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(lines, l => Assert.DoesNotContain("border pixels 0,", l, StringComparison.Ordinal));
        if (repeatEdges)
            Assert.True(off.Sum() > 0, $"repeating edges went unseen:\n{output}");
        else
            Assert.True(off.All(n => n == 0), $"a seam along a border:\n{output}");
    }
}
