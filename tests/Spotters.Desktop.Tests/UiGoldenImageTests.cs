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
        if (FindOnPath("xvfb-run") is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("no display and no xvfb-run: the UI golden-image test needs one (.ci/run installs Xvfb)");
        var bench = BenchmarksDll();
        Assert.True(File.Exists(bench), $"benchmarks program not built at {bench}");

        var png = Path.Combine(_dir, "golden.png");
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
        info.ArgumentList.Add("golden");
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
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Golden", "ui-sorting-clipping.sha256")).Trim();
        var stats = PngStats.Read(png);
        Assert.Equal((1280, 720), (stats.Width, stats.Height));
        Assert.True(string.Equals(expected, line[5..].Trim(), StringComparison.Ordinal),
            $"the frame differs from Golden/ui-sorting-clipping.png; the new one is {png} (copy it over the golden file and its hash when the change is wanted)");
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
