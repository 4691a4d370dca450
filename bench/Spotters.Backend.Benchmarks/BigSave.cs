/*
 * Times one DataStore load of a record file of the given size and prints the time, the outcome and
 * the process's peak memory. Everything runs in one pass: a fresh temporary folder gets the file,
 * the shared DataStore is pointed at it, the load is timed, and the folder is deleted even on
 * failure.
 */
using System.Diagnostics;
using System.Globalization;
using Spotters.Game.Data.Store;

namespace Spotters.Backend.Benchmarks;

/// <summary>Loading a record file far past any real one: how long until the start can go on, and what it costs.</summary>
internal static class BigSave
{
    public static void Run(int gib)
    {
        var dir = Directory.CreateTempSubdirectory("spotters-bigsave-").FullName;
        try
        {
            // The cast must come before the shift: 3 << 30 overflows an int, while as a long it is
            // 3,221,225,472 bytes.
            using (var f = File.Create(Path.Combine(dir, DataStore.FileNameOf(DataStore.DataTypeEnum.LOCAL_USER_DATA))))
                f.SetLength((long)gib << 30); // sparse: no disk used

            using var self = Process.GetCurrentProcess();
            var before = self.PeakWorkingSet64;
            var started = Stopwatch.GetTimestamp();
            DataStore.Instance.Initialize(dir);
            ActionException? error = null;
            UserData? record = null;
            DataStore.Instance.LoadAsync<UserData>(DataStore.DataTypeEnum.LOCAL_USER_DATA, (e, r) => (error, record) = (e, r));
            var elapsed = Stopwatch.GetElapsedTime(started);
            // Process keeps the figures it has read, so without this the second peak would repeat
            // the first.
            self.Refresh();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"record file of {gib} GiB: load answered in {elapsed.TotalMilliseconds:F1} ms ({(record is null ? "no record" : "a record")}, {error?.Message}); "
                + $"peak working set {before / 1048576.0:F0} MiB before, {self.PeakWorkingSet64 / 1048576.0:F0} MiB after; kept aside: {string.Join(", ", Directory.GetFiles(dir, "*.bad*").Select(Path.GetFileName))}"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
