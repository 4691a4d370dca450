/*
 * Checks how the game's two HTTP paths end when the server keeps sending for ever, and what that
 * costs in time and memory. A local server is told to answer both routes endlessly, and a headless
 * game host is pointed at it. Each request is started and then pumped frame by frame on this
 * thread until it reports an end, and a line is printed after each.
 */
using System.Diagnostics;
using System.Globalization;
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Game.Backend;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Server;
using Spotters.Server.Hooks;

namespace Spotters.Backend.Benchmarks;

/// <summary>The game's backend transport and its download transport against a server whose reply never ends.</summary>
internal static class EndlessReply
{
    public static async Task RunAsync()
    {
        var dir = Directory.CreateTempSubdirectory("spotters-endless-").FullName;
        try
        {
            var settingsPath = Path.Combine(AppContext.BaseDirectory, "settings", "spotters.json");
            await using var server = await LocalServer.StartAsync(new LocalServerOptions { DataDir = Path.Combine(dir, "server"), Settings = ServerSettings.Load(settingsPath) });
            server.Hooks.SetFault("user", new Fault(FaultKind.Endless));
            server.Hooks.SetFault("content_config", new Fault(FaultKind.Endless));
            using var host = new HeadlessHost(dataDir: Path.Combine(dir, "device")) { RenderFrames = false };
            BackendSettings.Load(settingsPath).Apply(server.BaseAddress);
            // The baseline: with the start taken now the time is about zero, and the memory
            // figures are those before any request.
            Report("start", Stopwatch.GetTimestamp(), null);

            var started = Stopwatch.GetTimestamp();
            string? outcome = null;
            // If this limit is what ends the request, the time printed is near 120,000 ms; a much
            // shorter one means something else stopped it.
            NetworkManager.Instance.RequestTimeout = TimeSpan.FromMinutes(2);
            NetworkManager.Instance.Get(new Uri(server.BaseAddress + "/user/anyone"), _ => outcome = "success", e => outcome = e.ToString());
            Pump(host, () => outcome is not null);
            Report("backend client, endless reply", started, outcome);

            using var http = new HttpService(host.World.Dispatcher);
            var config = server.BaseAddress + "/android/1.0.0/x_levelinfo";
            started = Stopwatch.GetTimestamp();
            var op = http.Get(config, maxResponseBytes: Spotters.Game.Services.AssetServer.MaxDownloadBytes);
            Pump(host, () => op.IsDone);
            Report("content download, endless reply", started, op.Error);

            // For contrast: the same download with no cap, stopped only by a 10-second time-out.
            started = Stopwatch.GetTimestamp();
            // Must stay last: the peak working set never falls, so what this uncapped download
            // holds would hide the figures of the capped ones.
            op = http.Get(config, timeout: TimeSpan.FromSeconds(10), maxResponseBytes: long.MaxValue);
            Pump(host, () => op.IsDone);
            Report("content download, no cap, 10 s time-out", started, op.Error);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs host frames until the condition holds, testing it before each frame. There is no limit
    /// here, so each request pumped needs a cap or time-out of its own or the loop never ends.
    /// </summary>
    private static void Pump(HeadlessHost host, Func<bool> done)
    {
        while (!done())
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Prints the time since the given Stopwatch timestamp with the memory so far. The peak belongs
    /// to the whole process, so each line includes the steps before it; the heap figure is read
    /// without forcing a collection and may count garbage.
    /// </summary>
    private static void Report(string what, long started, string? outcome)
    {
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms, peak working set so far {self.PeakWorkingSet64 / 1048576.0:F0} MiB, "
            + $"managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MiB{(outcome is null ? string.Empty : "; " + outcome)}"));
    }
}
