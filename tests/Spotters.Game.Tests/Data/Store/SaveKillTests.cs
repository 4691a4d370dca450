/*
 * Runs four lanes in parallel, each with its own folder, child processes and seeded random
 * numbers. A lane repeats one round 50 times: RunUntilKilled starts the child on the folder, reads
 * its progress lines and kills it, then the lane loads the file through LocalStoreService and
 * compares its generation with the last one reported. The folder is kept between rounds, so a
 * child continues from whatever the previous kill left behind. LaunchTimes serves as the
 * generation number.
 */
using System.Diagnostics;
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Store;

/// <summary>
/// A child process saves a 300-level record in a loop and is killed at arbitrary points of its writes, again and
/// again. After every kill the file must load, holding the last reported generation or a later one.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 50;

    [Fact]
    public async Task Killing_a_saving_process_never_leaves_an_unreadable_file()
    {
        var child = ChildPath();
        Assert.True(File.Exists(child), $"child program not built at {child}");
        // The query is lazy; the lanes start when WhenAll enumerates it. A failed assertion inside
        // a lane surfaces at that await.
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(child, lane)));

        var results = await Task.WhenAll(lanes);

        var kills = results.Sum(r => r.Kills);
        var midWrite = results.Sum(r => r.TempLeftBehind);
        output.WriteLine($"{kills} kills, {midWrite} of them during a write (temporary file left), every file loaded");
        Assert.Equal(Lanes * KillsPerLane, kills);
    }

    private static (int Kills, int TempLeftBehind) RunLane(string child, int lane)
    {
        using var folder = new TempFolder();
        // A seed per lane repeats the same kill counts on a new run, though the exact moment of a
        // kill still depends on timing.
        var random = new Random(1234 + lane);
        var service = new LocalStoreService(folder.Path, "local_user_data");
        var lastReported = 0;
        var tempLeft = 0;
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            // Gives 1 to 5, since the upper bound is exclusive.
            var savesBeforeKill = random.Next(1, 6);
            var reported = RunUntilKilled(child, folder.Path, savesBeforeKill);
            // A new child first reports the generation it loaded, so a lower number than last time
            // means that a reported save was lost.
            Assert.True(reported >= lastReported, $"lane {lane}: child reported {reported} after {lastReported}");
            lastReported = reported;
            // A temporary file still present means that the kill landed before a write had
            // finished. It is counted and then deleted, so the next round counts just its own.
            var leftovers = Directory.GetFiles(folder.Path, "local_user_data.*.tmp");
            if (leftovers.Length > 0)
                tempLeft++;
            foreach (var leftover in leftovers)
                File.Delete(leftover);

            string? text = null;
            ActionException? error = null;
            service.Load((e, t) =>
            {
                error = e;
                text = t;
            });
            Assert.True(error is null, $"lane {lane}, kill {kill}: {error}");
            var record = GsonSerializer.Deserialize<ProgressRecord>(text!);
            // The file may be ahead of the report: if the child printed 7 and completed save 8
            // before dying, 8 is accepted, while 6 would be a lost save.
            Assert.True(record.LaunchTimes >= reported, $"lane {lane}, kill {kill}: file holds {record.LaunchTimes}, child had reported {reported}");
            Assert.Equal(300, record.Levels.Count);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.bad*"));
        }

        return (KillsPerLane, tempLeft);
    }

    /// <summary>Starts the child, kills it once it has reported <paramref name="saves"/> saves; the last generation it reported.</summary>
    private static int RunUntilKilled(string child, string folder, int saves)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add("300");
        using var process = Process.Start(info)!;
        var last = 0;
        var seen = 0;
        try
        {
            // ReadLine returns null once the child closes its output, which ends the loop early
            // and fails the check on seen below.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    // A "loaded" line sets the starting generation but does not count as a save.
                    last = int.Parse(line.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture);
                    continue;
                }

                Assert.StartsWith("saved ", line, StringComparison.Ordinal);
                last = int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
                if (++seen >= saves)
                    break;
            }
        }
        finally
        {
            // The child is still in its save loop at this point, so the kill can strike anywhere
            // in a write. Waiting for the exit ensures that it no longer touches the folder when
            // the caller inspects it.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        Assert.True(seen >= saves, "child ended early: " + process.StandardError.ReadToEnd());
        return last;
    }

    private static string ChildPath()
    {
        // The child's output path mirrors this project's, so swapping the project directory keeps
        // the build configuration and framework: a/Spotters.Game.Tests/bin/Debug becomes
        // a/Spotters.SaveKillChild/bin/Debug. The last match is used in case a parent directory
        // has the same name.
        var testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var marker = $"{Path.DirectorySeparatorChar}Spotters.Game.Tests{Path.DirectorySeparatorChar}";
        var at = testDir.LastIndexOf(marker, StringComparison.Ordinal);
        var childDir = testDir[..at] + $"{Path.DirectorySeparatorChar}Spotters.SaveKillChild{Path.DirectorySeparatorChar}" + testDir[(at + marker.Length)..];
        return Path.Combine(childDir, "Spotters.SaveKillChild.dll");
    }
}
