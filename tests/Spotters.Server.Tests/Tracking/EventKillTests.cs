/*
 * Tests that queued events survive sudden death of the sending process. The test starts a child
 * program repeatedly on one device folder, follows its "saved" lines, kills it after a few of
 * them, and notes which events had been saved by then. A final "drain" run sends the leftovers,
 * and the collector's store is compared with the notes. The server lives in the test process and
 * stays up through every kill.
 */
using System.Diagnostics;
using System.Globalization;
using Spotters.Server.Collector;

namespace Spotters.Server.Tests.Tracking;

/// <summary>
/// A child process queues and sends behaviour events and is killed at random points, again and again; a last start
/// delivers what is left. Every event queued before a run's last reported save must reach the collector exactly once.
/// The suite runs a few kills; SPOTTERS_EVENT_KILLS=200 runs the full figure (SPOTTERS_EVENT_KILLS_REPORT=file keeps it).
/// </summary>
public sealed class EventKillTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int SuiteKills = 6;

    private readonly TempDir _dir = new();
    private LocalServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await TestSettings.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void Every_event_queued_before_the_last_save_of_a_killed_run_arrives_exactly_once()
    {
        var child = ChildPath();
        Assert.True(File.Exists(child), $"child program not built at {child}");
        // An unset or unreadable variable falls back to SuiteKills.
        var kills = int.TryParse(Environment.GetEnvironmentVariable("SPOTTERS_EVENT_KILLS"), CultureInfo.InvariantCulture, out var n) ? n : SuiteKills;
        // All runs share this folder, so whatever a killed run saved is there for the next one to
        // send.
        var device = _dir.Sub("device");
        // The seed fixes how many saves each run is given, 1 to 3 as the upper bound is exclusive;
        // the exact instant of the kill still varies.
        var random = new Random(4321);
        var expected = new List<string>();
        for (var run = 1; run <= kills; run++)
        {
            var lastSaved = RunUntilKilled(child, device, run.ToString(CultureInfo.InvariantCulture), random.Next(1, 4));
            // If run 2 last reported 3, then "2:1", "2:2" and "2:3" are expected. Events queued
            // after that save are not listed, so they may be lost without failing the test.
            expected.AddRange(Enumerable.Range(1, lastSaved).Select(seq => $"{run}:{seq}"));
        }

        Assert.Equal(0, RunUntilKilled(child, device, "drain", 0));

        // The child's "run:sequence" mark is read back from change_reason, which identifies each
        // event across runs.
        var stored = _server.Collector.Store.Events(CollectorStream.Behavior).Select(e => e.Event["change_reason"]!.GetValue<string>()).ToList();
        var counts = stored.CountBy(p => p).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        var missing = expected.Where(p => !counts.ContainsKey(p)).ToList();
        // Duplicates are looked for among all stored events, including those that were not in the
        // expected list.
        var twice = counts.Where(kv => kv.Value > 1).Select(kv => kv.Key).ToList();
        var figure = $"{kills} kills; {expected.Count} events saved before a kill, {missing.Count} missing, {twice.Count} twice; {stored.Count} stored in all";
        // Written before the assertions, so the figures are kept for a failing run too.
        output.WriteLine(figure);
        if (Environment.GetEnvironmentVariable("SPOTTERS_EVENT_KILLS_REPORT") is { Length: > 0 } report)
            File.AppendAllText(report, figure + Environment.NewLine);
        Assert.Empty(missing);
        Assert.Empty(twice);
    }

    /// <summary>Runs the child until it has reported <paramref name="saves"/> saves (or, draining, until it ends); the last event of its last save.</summary>
    private int RunUntilKilled(string child, string device, string run, int saves)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { child, device, _server.BaseAddress, TestSettings.FilePath, run })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var last = 0;
        var seen = 0;
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (string.Equals(line, "drained", StringComparison.Ordinal))
                    return 0;
                Assert.StartsWith("saved ", line, StringComparison.Ordinal);
                // Only the number after the colon counts: "saved 2:7" gives 7, and a later line
                // replaces it.
                last = int.Parse(line.AsSpan(line.IndexOf(':', StringComparison.Ordinal) + 1), CultureInfo.InvariantCulture);
                if (++seen >= saves)
                    break;
            }
        }
        finally
        {
            // Runs on a break, on a failed assertion and at the normal end. Waiting for the exit
            // ensures that the child is gone before the next run opens the same device folder.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        // The message argument is evaluated even when the check passes, and ReadToEnd waits for
        // the stream to close, so this must come after the kill.
        Assert.True(seen >= saves, "child ended early: " + process.StandardError.ReadToEnd());
        return last;
    }

    /// <summary>
    /// Swaps the test project's folder name for the child's and keeps the rest, so both must be
    /// built with the same configuration and framework. The last match is taken, so a folder of the
    /// same name higher up is left alone.
    /// </summary>
    private static string ChildPath()
    {
        var testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var marker = $"{Path.DirectorySeparatorChar}Spotters.Server.Tests{Path.DirectorySeparatorChar}";
        var at = testDir.LastIndexOf(marker, StringComparison.Ordinal);
        var childDir = testDir[..at] + $"{Path.DirectorySeparatorChar}Spotters.EventKillChild{Path.DirectorySeparatorChar}" + testDir[(at + marker.Length)..];
        return Path.Combine(childDir, "Spotters.EventKillChild.dll");
    }
}
