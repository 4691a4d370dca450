using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace Spotters.Desktop.Tests;

/// <summary>
/// The program as the build leaves it in its own output folder (what `dotnet run` starts) carries native code for
/// itself and the libraries it ships, and the runtime takes that code instead of compiling the game's methods again.
/// </summary>
public sealed class PrecompiledProgramTests : IDisposable
{
    private static readonly string[] s_ownNamespaces = ["Spotters.", "Raylib_cs.", "SkiaSharp.", "SQLitePCL.", "Microsoft.Data.Sqlite."];

    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-precompiled-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EveryManagedAssemblyInTheProgramFolderIsANativeImage()
    {
        var managed = new List<string>();
        var plain = new List<string>();
        foreach (var file in Directory.GetFiles(ProgramFolder(), "*.dll"))
        {
            using var pe = new PEReader(File.OpenRead(file));
            if (pe.PEHeaders.CorHeader is not { } cor)
                continue;
            managed.Add(Path.GetFileName(file));
            if (!HasReadyToRunHeader(pe, cor))
                plain.Add(Path.GetFileName(file));
        }

        Assert.Contains("Spotters.Game.dll", managed);
        Assert.Contains("SkiaSharp.dll", managed);
        Assert.True(plain.Count == 0, $"shipped as IL only: {string.Join(", ", plain)}");
    }

    [Fact]
    public async Task AStartCompilesNoneOfTheGamesOwnMethodsBeyondGenericInstances()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(ProgramFolder(), "Spotters.Desktop.dll"), "--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "data") })
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");

        // The listing goes to standard output: a listing file is closed by the JIT at exit while background
        // threads may still be compiling into it, which now and then crashes the exit.
        info.Environment["DOTNET_JitDisasmSummary"] = "1";
        string output;
        using (var process = Process.Start(info)!)
        {
            var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not exit");
            }

            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}");
            output = await stdout;
            Assert.Contains("ran 120 frames headless", output, StringComparison.Ordinal);
        }

        // "N: JIT compiled Type:Method(args) [Tier, ...]". A later tier of precompiled code is a recompile, not a
        // first compile; instances of generics over framework types have no precompiled code to find.
        // The game's own lines share the stream: a listing line cut by one is left out (it ends without its "]").
        var lines = output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Contains("JIT compiled ", StringComparison.Ordinal) && l.Contains('(', StringComparison.Ordinal) && l.EndsWith(']')).ToArray();
        Assert.True(lines.Length > 50, $"the JIT listed only {lines.Length} methods: was the listing switched off?");
        var compiled = lines
            .Select(l => l[(l.IndexOf("JIT compiled ", StringComparison.Ordinal) + "JIT compiled ".Length)..])
            .Where(m => Array.Exists(s_ownNamespaces, n => m.StartsWith(n, StringComparison.Ordinal)))
            .Where(m => !m.Contains("[Tier1", StringComparison.Ordinal) && !m.Contains("OSR", StringComparison.Ordinal))
            .Where(m => m[..m.IndexOf('(', StringComparison.Ordinal)] is var name && !name.Contains('`', StringComparison.Ordinal) && !name.Contains('[', StringComparison.Ordinal) && !name.Contains("IL_STUB", StringComparison.Ordinal))
            .ToList();
        Assert.True(compiled.Count == 0, $"{compiled.Count} methods compiled at run time, e.g. {string.Join("; ", compiled.Take(5))}");
    }

    /// <summary>A ReadyToRun image's managed native header starts with "RTR".</summary>
    private static bool HasReadyToRunHeader(PEReader pe, CorHeader cor)
    {
        var header = cor.ManagedNativeHeaderDirectory;
        if (header.Size < 4 || !pe.PEHeaders.TryGetDirectoryOffset(header, out var offset))
            return false;
        var bytes = pe.GetEntireImage().GetContent(offset, 4);
        return bytes.SequenceEqual("RTR\0"u8.ToArray());
    }

    /// <summary>The desktop program's own bin/&lt;configuration&gt;/&lt;tfm&gt;, built before this test project.</summary>
    private static string ProgramFolder()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var repo = here;
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Spotters.sln")))
            repo = repo.Parent;
        Assert.NotNull(repo);
        return Path.Combine(repo.FullName, "src", "Spotters.Desktop", "bin", here.Parent!.Name, here.Name);
    }
}
