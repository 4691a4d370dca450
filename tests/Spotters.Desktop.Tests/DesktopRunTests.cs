using System.Diagnostics;

namespace Spotters.Desktop.Tests;

/// <summary>Runs the real desktop program as a child process.</summary>
public sealed class DesktopRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndExitsNonZero()
    {
        var run = Run([], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot open a window", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void AStaleDisplayIsRefusedBeforeTheWindowOpens()
    {
        var run = Run([], env => env["DISPLAY"] = ":987");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("unreachable", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunsItsFramesWithoutAWindow()
    {
        var run = Run(["--headless", "--frames", "300"], env => env.Remove("DISPLAY"));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("ran 300 frames headless", run.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void UnderXvfbTheLoadingSceneIsDrawn()
    {
        if (FindOnPath("xvfb-run") is null)
            Assert.Skip("xvfb-run is not installed; .ci/run installs it");
        var shot = Path.Combine(_dir, "loading.png");
        var run = Run(["--frames", "120", "--screenshot", shot], wrapInXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot written");

        var stats = PngStats.Read(shot);
        Assert.Equal((1280, 720), (stats.Width, stats.Height));
        Assert.True(stats.DistinctColours > 20, $"only {stats.DistinctColours} colours: the frame looks blank");
        Assert.True(stats.BrightPixels > 2_000, $"only {stats.BrightPixels} near-white pixels: the title is missing");
    }

    [Fact]
    public void FromItsBundlesAloneWithNoLooseFileInReachTheLoadingSceneIsDrawn()
    {
        if (FindOnPath("xvfb-run") is null)
            Assert.Skip("xvfb-run is not installed; .ci/run installs it");
        var app = InstallWithoutLooseFiles();
        var shot = Path.Combine(_dir, "bundles.png");
        var run = Run(["--frames", "120", "--screenshot", shot, "--offline"], wrapInXvfb: true, dll: Path.Combine(app, Path.GetFileName(typeof(DesktopOptions).Assembly.Location)));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.DoesNotContain("missing", run.StdOut + run.StdErr, StringComparison.Ordinal);

        var stats = PngStats.Read(shot);
        Assert.True(stats.DistinctColours > 20, $"only {stats.DistinctColours} colours: the frame looks blank");
        Assert.True(stats.BrightPixels > 2_000, $"only {stats.BrightPixels} near-white pixels: the title is missing");
    }

    /// <summary>
    /// The program's folder as shipped, away from the repository, so no "Assets/" folder is found above it: the
    /// files and the bundles copied, the platform natives linked.
    /// </summary>
    private string InstallWithoutLooseFiles()
    {
        var from = AppContext.BaseDirectory;
        var to = Directory.CreateDirectory(Path.Combine(_dir, "app")).FullName;
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from).Select(Path.GetFileName))
        {
            if (dir is "Assets")
                continue;
            if (dir is "runtimes")
                Directory.CreateSymbolicLink(Path.Combine(to, dir), Path.Combine(from, dir));
            else
                CopyTree(Path.Combine(from, dir!), Path.Combine(to, dir!));
        }

        Assert.True(File.Exists(Path.Combine(to, "AssetBundles", "Android", "Android")), "the build packed no bundles");
        return to;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private Result Run(string[] args, Action<IDictionary<string, string?>>? env = null, bool wrapInXvfb = false, string? dll = null)
    {
        dll ??= typeof(DesktopOptions).Assembly.Location;
        var info = new ProcessStartInfo(wrapInXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (wrapInXvfb)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(_dir, "data"));
        env?.Invoke(info.Environment);

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop app did not exit");
        }

        return new Result(process.ExitCode, stdout.Result, FilterDriverNoise(stderr.Result));
    }

    // Mesa and the X server may chatter on a virtual screen; only our own lines count.
    private static string FilterDriverNoise(string stderr) =>
        string.Join('\n', stderr.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("MESA", StringComparison.Ordinal)));

    private static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, exe))
            .FirstOrDefault(File.Exists);

    private sealed record Result(int ExitCode, string StdOut, string StdErr);
}
