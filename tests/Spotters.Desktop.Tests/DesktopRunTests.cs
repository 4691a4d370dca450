using System.Diagnostics;
using Spotters.Engine.Platform;
using Spotters.Game.Data.Store;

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

        // What the run compiled is kept for the next start to compile ahead.
        Assert.True(new FileInfo(Path.Combine(_dir, "data", StartupProfile.FileName)) is { Exists: true, Length: > 1000 }, "no start-up profile left in the data folder");
    }

    [Fact]
    public void UnderXvfbTheLoadingSceneIsDrawn()
    {
        if (FindOnPath("xvfb-run") is null)
            Assert.Skip("xvfb-run is not installed; .ci/run installs it");
        var shot = Path.Combine(_dir, "loading.png");
        // Ten frames in: start-up now reaches the match screen within a second, so a later frame may show it instead.
        var run = Run(["--frames", "10", "--screenshot", shot], wrapInXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot written");

        var stats = PngStats.Read(shot);
        Assert.Equal((1280, 720), (stats.Width, stats.Height));
        Assert.True(stats.DistinctColours > 20, $"only {stats.DistinctColours} colours: the frame looks blank");
        Assert.True(stats.BrightPixels > 2_000, $"only {stats.BrightPixels} near-white pixels: the title is missing");
    }

    [Theory]
    [InlineData("--offline")]
    [InlineData("--server", "http://127.0.0.1:9")]
    [InlineData]
    public void ADataFolderThatCannotBeCreatedIsRefusedInOneLine(params string[] serverOptions)
    {
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        foreach (var dataDir in new[] { file, Path.Combine(file, "below") })
        {
            var run = Run(["--headless", "--frames", "10", .. serverOptions], env => env.Remove("DISPLAY"), dataDir: dataDir);
            Assert.Equal(5, run.ExitCode);
            var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot use the data folder", line, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", run.StdErr + run.StdOut, StringComparison.Ordinal);
        }
    }

    /// <summary>Takes five seconds: the first copy must still be playing, at the window's own pace, while the second starts.</summary>
    [Fact]
    public async Task ASecondCopyOnTheSameDataFolderSaysSoAndTheFirstPlaysOn()
    {
        if (FindOnPath("xvfb-run") is null)
            Assert.Skip("xvfb-run is not installed; .ci/run installs it");
        var dataDir = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var seeded = new Preferences(Path.Combine(dataDir, "preferences.json"));
        seeded.SetString("seeded_by_test", "kept");
        seeded.Save();
        var shot = Path.Combine(_dir, "first.png");

        Process first;
        using (var claimed = new ManualResetEventSlim())
        using (var watcher = new FileSystemWatcher(dataDir, DataFolderLock.FileName))
        {
            // The owner writes its process id into the lock file once it holds it.
            watcher.Changed += (_, _) => claimed.Set();
            watcher.EnableRaisingEvents = true;
            first = Start(["--offline", "--frames", "300", "--screenshot", shot], null, wrapInXvfb: true, dataDir);
            Assert.True(claimed.Wait(TimeSpan.FromMinutes(1), TestContext.Current.CancellationToken), "the first copy never claimed its data folder");
        }

        using (first)
        {
            var firstErr = first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = first.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);

            var second = Run(["--headless", "--frames", "10", "--offline"], dataDir: dataDir);
            Assert.Equal(6, second.ExitCode);
            var line = Assert.Single(second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("another copy of the game is using the data folder", line, StringComparison.Ordinal);
            Assert.False(first.HasExited, "the first copy had already finished; the second met no one");

            Assert.True(first.WaitForExit(TimeSpan.FromMinutes(1)), "the first copy did not finish");
            var err = await firstErr;
            Assert.True(first.ExitCode == 0, $"first copy exit {first.ExitCode}: {err}");
            Assert.True(File.Exists(shot), "the first copy drew no last frame");
        }

        Assert.Equal("kept", new Preferences(Path.Combine(dataDir, "preferences.json")).GetString("seeded_by_test"));
        if (File.Exists(Path.Combine(dataDir, "local_user_data")))
        {
            ActionException? error = null;
            new LocalStoreService(dataDir, "local_user_data").Load((e, _) => error = e);
            Assert.Null(error);
        }

        Assert.Empty(Directory.GetFiles(dataDir, "*.bad*"));
        Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));

        // Once the first copy is gone the folder is free again.
        Assert.Equal(0, Run(["--headless", "--frames", "10", "--offline"], dataDir: dataDir).ExitCode);
    }

    [Fact]
    public void FromItsBundlesAloneWithNoLooseFileInReachTheFirstScreensAreDrawn()
    {
        if (FindOnPath("xvfb-run") is null)
            Assert.Skip("xvfb-run is not installed; .ci/run installs it");
        var app = InstallWithoutLooseFiles();
        var shot = Path.Combine(_dir, "bundles.png");
        // Few frames: the loading screen is still up, and start-up has read the manifests and its first assets.
        var run = Run(["--frames", "30", "--screenshot", shot, "--offline"], wrapInXvfb: true, dll: Path.Combine(app, Path.GetFileName(typeof(DesktopOptions).Assembly.Location)));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.DoesNotContain("[AssetManager] missing asset", run.StdOut + run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("shipped assets cannot be read", run.StdOut + run.StdErr, StringComparison.Ordinal);

        // Offline, start-up is over in a few frames: the shot shows the main screen and its notices, not the loading screen.
        var stats = PngStats.Read(shot);
        Assert.True(stats.DistinctColours > 20, $"only {stats.DistinctColours} colours: the frame looks blank");
    }

    /// <summary>
    /// A signal ends the run through the game's own quit: exit 0, the data folder saved and whole. SPOTTERS_QUIT_SECONDS=2
    /// holds it to the two seconds a player may wait (the default leaves room for a loaded machine). SIGINT is set for
    /// the game, as a terminal leaves it or ignored as a shell leaves a script's background job: otherwise it is as the
    /// suite got it, and a suite started in the background would never see SIGINT quit the game.
    /// </summary>
    [Theory]
    [InlineData(Signals.SIGTERM, true, "--offline")]
    [InlineData(Signals.SIGINT, false)]
    public async Task A_signal_quits_as_closing_the_window_does(int signal, bool sigintIgnored, params string[] mode)
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(_dir, "signalled")).FullName;
        var prefs = Path.Combine(dataDir, "preferences.json");
        using var process = Start(["--headless", "--frames", "100000000", .. mode], env => env.Remove("DISPLAY"), wrapInXvfb: false, dataDir, sigintIgnored: sigintIgnored);
        var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Under way once the player's record has been saved a first time.
            var record = Path.Combine(dataDir, "local_user_data");
            using (var started = new ManualResetEventSlim())
            using (var watcher = new FileSystemWatcher(dataDir, "local_user_data"))
            {
                watcher.Created += (_, _) => started.Set();
                watcher.Renamed += (_, _) => started.Set();
                watcher.EnableRaisingEvents = true;
                if (!File.Exists(record))
                    Assert.True(started.Wait(TimeSpan.FromMinutes(1), TestContext.Current.CancellationToken), "the game never saved");
            }

            // The quit itself takes well under two seconds (the closing note has the figures); a suite running beside
            // other suites on a busy machine gets more room, so only a quit that hangs fails here.
            Assert.Equal(0, Signals.Send(process.Id, signal));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(QuitSeconds)), $"still running {QuitSeconds} s after the signal");
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}");
        Assert.Contains("frames headless", await stdout, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(new Preferences(prefs).GetString("key_unity_qov_event_device_id", "none")));
        ActionException? error = null;
        new LocalStoreService(dataDir, "local_user_data").Load((e, _) => error = e);
        Assert.Null(error);
        Assert.Empty(Directory.GetFiles(dataDir, "*.bad*"));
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

    /// <param name="sigintIgnored">
    /// Null leaves SIGINT as this process holds it, which depends on how the suite was started; true or false sets it.
    /// </param>
    private static Process Start(string[] args, Action<IDictionary<string, string?>>? env, bool wrapInXvfb, string dataDir, string? dll = null, bool? sigintIgnored = null)
    {
        dll ??= typeof(DesktopOptions).Assembly.Location;
        var info = new ProcessStartInfo(sigintIgnored is null ? (wrapInXvfb ? "xvfb-run" : "dotnet") : "env")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (sigintIgnored is { } ignored)
        {
            info.ArgumentList.Add(ignored ? "--ignore-signal=INT" : "--default-signal=INT");
            info.ArgumentList.Add(wrapInXvfb ? "xvfb-run" : "dotnet");
        }

        if (wrapInXvfb)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        env?.Invoke(info.Environment);
        return Process.Start(info)!;
    }

    private Result Run(string[] args, Action<IDictionary<string, string?>>? env = null, bool wrapInXvfb = false, string? dataDir = null, string? dll = null)
    {
        using var process = Start(args, env, wrapInXvfb, dataDir ?? Path.Combine(_dir, "data"), dll);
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

    private static int QuitSeconds =>
        int.TryParse(Environment.GetEnvironmentVariable("SPOTTERS_QUIT_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;

    private static class Signals
    {
        public const int SIGINT = 2;
        public const int SIGTERM = 15;

        public static int Send(int pid, int signal) => kill(pid, signal);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }
}
