using System.Diagnostics;

namespace Spotters.Desktop.Tests;

/// <summary>
/// The UI's drawn sorting and clipping in a real (hidden) window: canvases on different layers, nested clips and a
/// faded group, rendered into a texture by a child process so a GL failure cannot take the test host down. The
/// pixels must hash to the stored golden frame (Golden/ui-sorting-clipping.png shows it).
/// </summary>
public sealed class UiGoldenImageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-ui-golden-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task SortingAndClippingDrawTheGoldenFrame()
    {
        var png = Path.Combine(_dir, "golden.png");
        var hash = await RenderScene("golden", png);
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Golden", "ui-sorting-clipping.sha256")).Trim();
        var stats = PngStats.Read(png);
        Assert.Equal((1280, 720), (stats.Width, stats.Height));
        Assert.True(string.Equals(expected, hash, StringComparison.Ordinal),
            $"the frame differs from Golden/ui-sorting-clipping.png; the new one is {png} (copy it over the golden file and its hash when the change is wanted)");
    }

    /// <summary>The bench's "materials" scene: a stripe swatch and its grey copy, a circle cover opened by "_Slider",
    /// and the same text plain and outlined (design positions mapped to the 1280x720 frame at 2/3).</summary>
    [Fact]
    public async Task GreyCircleRevealAndTextOutlineMaterialsDrawForReal()
    {
        var png = Path.Combine(_dir, "materials.png");
        await RenderScene("materials", png);
        var px = PngStats.Pixels(png);

        var colour = px[227, 240];
        var grey = px[227, 473];
        Assert.True(colour.G > 200 && colour.R < 40, $"colour swatch {colour}");
        Assert.True(Math.Abs(grey.R - grey.G) <= 2 && Math.Abs(grey.G - grey.B) <= 2 && grey.G is > 100 and < 170, $"grey copy {grey}");
        Assert.Equal(px[20, 20], px[227, 940]);
        Assert.True(px[150, 830].R < 40, $"cover {px[150, 830]}");

        static bool IsOutline((byte R, byte G, byte B) c) => c.R is > 100 and < 180 && c.G < 40 && c.B < 40;
        int Count(int x0, int x1)
        {
            var n = 0;
            for (var y = 440; y < 600; y++)
            {
                for (var x = x0; x < x1; x++)
                    n += IsOutline(px[y, x]) ? 1 : 0;
            }

            return n;
        }

        Assert.Equal(0, Count(100, 600));
        Assert.True(Count(700, 1200) > 1000, $"outline pixels {Count(700, 1200)}");
    }

    /// <summary>Draws a bench scene in a hidden window in a child process (a GL failure cannot take the test host
    /// down) and returns the pixel hash it prints.</summary>
    private static async Task<string> RenderScene(string scene, string png)
    {
        if (FindOnPath("xvfb-run") is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("no display and no xvfb-run: the UI window tests need one (.ci/run installs Xvfb)");
        var bench = BenchmarksDll();
        Assert.True(File.Exists(bench), $"benchmarks program not built at {bench}");

        var useXvfb = FindOnPath("xvfb-run") is not null;
        var info = new ProcessStartInfo(useXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (useXvfb)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(bench);
        info.ArgumentList.Add(scene);
        info.ArgumentList.Add(png);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window render did not finish in 2 minutes");
        }

        var output = await stdout;
        var errors = await stderr;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors}");
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("hash ", StringComparison.Ordinal));
        Assert.NotNull(line);
        return line[5..].Trim();
    }

    private static string BenchmarksDll()
    {
        // bin/<configuration>/<tfm> of this test, mirrored under bench/Spotters.Benchmarks.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var configuration = here.Parent!.Name;
        var repo = here;
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Spotters.sln")))
            repo = repo.Parent;
        return Path.Combine(repo?.FullName ?? ".", "bench", "Spotters.Benchmarks", "bin", configuration, tfm, "Spotters.Benchmarks.dll");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
