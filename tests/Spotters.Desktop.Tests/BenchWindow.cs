using System.Diagnostics;

namespace Spotters.Desktop.Tests;

/// <summary>Runs the benchmarks program's window renders in a child process (under xvfb-run when there is one), so a
/// GL failure cannot take the test host down.</summary>
internal static class BenchWindow
{
    /// <summary>Null when a window can be opened; otherwise why the test must skip.</summary>
    public static string? WhyNot() =>
        FindOnPath("xvfb-run") is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display and no xvfb-run: window render tests need one (.ci/run installs Xvfb)"
            : null;

    /// <summary>Runs the program with <paramref name="args"/>; fails the test when it does not end in 2 minutes.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> Run(params string[] args)
    {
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
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window render did not finish in 2 minutes");
        }

        return (process.ExitCode, await stdout, await stderr);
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
