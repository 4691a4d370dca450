using System.Globalization;

namespace Spotters.Desktop.Tests;

/// <summary>
/// The texture atlas in a real window: sprites, plain boxes, a text and a clipped sprite share one draw call (eight
/// without the packing); a packed sprite drawn at 1.0, the 1280x720 scale, the largest zoom and a third matches
/// itself sampled with clamped edges along its whole border, and packed without its gutter its neighbours show there;
/// a list of more quads than the painter's buffer holds draws every one; all of it holds on a later, smaller page.
/// </summary>
public sealed class AtlasTests
{
    [Theory]
    [InlineData("", 1, false)]
    [InlineData("--no-gutter", 1, true)]
    [InlineData("--no-packing", 8, false)]
    [InlineData("--second-page", 1, false)]
    [InlineData("--second-page --no-gutter", 1, true)]
    public async Task PackedSpritesShareOneDrawCallAndNoNeighbourShowsAtTheirEdges(string option, int calls, bool bleeds)
    {
        if (BenchWindow.WhyNot() is { } why)
            Assert.Skip(why);
        var (exit, output, errors) = option.Length == 0 ? await BenchWindow.Run("atlas") : await BenchWindow.Run(["atlas", .. option.Split(' ')]);
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Contains($"draw calls {calls} for 3 sprites", output, StringComparison.Ordinal);

        // A page after the first is a quarter of its size; a sprite drawn from it is as clean at its edges.
        if (option.Contains("--second-page", StringComparison.Ordinal))
            Assert.Contains("pages 2048, 1024, the sprite's 1024", output, StringComparison.Ordinal);

        // 5000 boxes in one list: more than the painter's vertex buffer holds, drawn all the same.
        Assert.Contains("boxes 5000, drawn 5000, draw calls 2", output, StringComparison.Ordinal);
        var lines = output.Split('\n').Where(l => l.StartsWith("scale ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["scale 1.000", "scale 0.667", "scale 2.000", "scale 0.333"], lines.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.All(lines, l => Assert.DoesNotContain("border pixels 0,", l, StringComparison.Ordinal));
        var off = lines.Select(l => int.Parse(l.Split("off ")[1].Split(',')[0], CultureInfo.InvariantCulture)).ToList();
        if (bleeds)
            Assert.True(off.Sum() > 0, $"the neighbours went unseen without the gutter:\n{output}");
        else
            Assert.True(off.All(n => n == 0), $"a neighbour's pixels at the sprite's edge:\n{output}");
    }
}
