namespace Spotters.Desktop.Tests;

/// <summary>
/// The UI drawn in a real (hidden) window by a child process, rendered into a texture. The sorting-and-clipping
/// frame (canvases on different layers, nested clips and a faded group) must hash to the stored golden frame
/// (Golden/ui-sorting-clipping.png shows it); the showcase must show its model through a render texture, and the window's clipboard must read back what it was given.
/// </summary>
public sealed class UiGoldenImageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-ui-golden-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task SortingAndClippingDrawTheGoldenFrame()
    {
        if (BenchWindow.WhyNot() is { } why)
            Assert.Skip(why);
        var png = Path.Combine(_dir, "golden.png");
        var (exit, output, errors) = await BenchWindow.Run("golden", png);
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("hash ", StringComparison.Ordinal));
        Assert.NotNull(line);
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Golden", "ui-sorting-clipping.sha256")).Trim();
        var stats = PngStats.Read(png);
        Assert.Equal((1280, 720), (stats.Width, stats.Height));
        Assert.True(string.Equals(expected, line[5..].Trim(), StringComparison.Ordinal),
            $"the frame differs from Golden/ui-sorting-clipping.png; the new one is {png} (copy it over the golden file and its hash when the change is wanted)");
    }

    [Fact]
    public async Task APlayScreenFrameWithAFoundDifferenceAndACrossDrawsTheGoldenFrame()
    {
        if (BenchWindow.WhyNot() is { } why)
            Assert.Skip(why);
        var png = Path.Combine(_dir, "playscreen.png");
        var (exit, output, errors) = await BenchWindow.Run("playscreen-golden", png, "20");
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("hash ", StringComparison.Ordinal));
        Assert.NotNull(line);
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Golden", "playscreen.sha256")).Trim();
        Assert.True(string.Equals(expected, line[5..].Trim(), StringComparison.Ordinal),
            $"the frame differs from Golden/playscreen.png; the new one is {png} (copy it over the golden file and its hash when the change is wanted)");
    }

    [Fact]
    public async Task TheShowcaseShowsItsMedalFilmedIntoATextureAndTheClipboardReadsBack()
    {
        if (BenchWindow.WhyNot() is { } why)
            Assert.Skip(why);
        var png = Path.Combine(_dir, "showcase.png");
        var (exit, output, errors) = await BenchWindow.Run("showcase", png, "20");
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Contains("clipboard spotters \u2713 clipboard", output, StringComparison.Ordinal);

        // The model view (190 design units at (170, 230) from the centre: 127 pixels around (753, 207)) shows the
        // medal's gold rim and blue disc; nothing else there is gold.
        var pixels = PngStats.Pixels(png);
        int gold = 0, disc = 0;
        for (var y = 144; y < 270; y++)
        {
            for (var x = 690; x < 816; x++)
            {
                var (r, g, b) = pixels[y, x];
                if (r > 190 && g > 130 && b < 90)
                    gold++;
                if (b > 225 && r < 90)
                    disc++;
            }
        }

        Assert.True(gold > 500, $"{gold} gold pixels in the model view of {png}");
        Assert.True(disc > 1000, $"{disc} disc pixels in the model view of {png}");
    }

    [Fact]
    public async Task TheDialogPageShowsItsCoinsInFlightOverTheStack()
    {
        if (BenchWindow.WhyNot() is { } why)
            Assert.Skip(why);
        var png = Path.Combine(_dir, "dialogs.png");
        var (exit, _, errors) = await BenchWindow.Run("dialogs", png, "27");
        Assert.True(exit == 0, $"exit {exit}: {errors}");

        // Half a second in, the six coins are on their way from the middle of the screen up to the counter.
        var pixels = PngStats.Pixels(png);
        var gold = 0;
        for (var y = 280; y < 480; y++)
        {
            for (var x = 520; x < 760; x++)
            {
                var (r, g, b) = pixels[y, x];
                if (r > 200 && g > 140 && b < 80)
                    gold++;
            }
        }

        Assert.True(gold > 800, $"{gold} coin pixels on the flight path in {png}");
    }
}
