/*
 * Measures two leaderboard costs in one run and prints them. Run first builds a season from the
 * repository's robot table and ticks its robots against a simulated clock. It then saves and loads
 * that same season through the shared data store in a temporary folder, and finally times the
 * stages of a write separately. The order matters: the stage timings reuse the last snapshot taken
 * by the save rounds, and the folder is deleted only after the file's size has been read.
 */
using System.Diagnostics;
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;

namespace Spotters.Benchmarks;

/// <summary>
/// The leaderboard's own costs, headless: one tick of all 1999 robots as the service runs it each frame (time and
/// bytes), and the season file's save (copy on the calling thread, then write) and load (read, decipher, parse).
/// </summary>
internal static class LeaderBoardBench
{
    /// <summary>
    /// At 1/60 s a frame, 36,000 frames make 600 s, the ten minutes printed with the result.
    /// </summary>
    private const int Frames = 36_000;
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var groups = ContentTableReaders.ReadRankRobots(CSVLoader.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "Assets/GameResources/CSV/Main/RankRobot.csv")), "RankRobot.csv"));
        // The fixed seed and the fixed start date give each run the same starting scores and
        // clock.
        var random = new SeededRandom(7);
        var now = new DateTime(2026, 3, 9, 10, 0, 0);
        long nowMs = Spotters.Game.Helper.Time.TimeUtils.GetTimestamp(now);
        var season = new LeaderBoardData { BeginTime = now, EndTime = now.AddDays(6.5) };
        season.LeaderBoardPlayerDatas.Add(new LeaderBoardPlayerData { ID = 0 });
        var robots = new List<LeaderBoardRobot>(1999);
        // Robot IDs start at 1 because the entry added above already holds 0.
        var id = 1;
        foreach (var (group, count) in LeaderBoardService.GroupCounts(groups.Values))
        {
            for (var j = 0; j < count; j++)
            {
                var entry = new LeaderBoardPlayerData { ID = id++, RobotActiveLevel = group.RobotActiveLevel, PlayerScore = LeaderBoardRobot.GetRobotBaseScore(random), HeadId = j % 10 };
                // The season and the robot get the same entry, which is how the points gained can
                // later be summed from the season's list.
                season.LeaderBoardPlayerDatas.Add(entry);
                // The lambda captures nowMs itself, not its value here, so each advance that Tick
                // makes through its ref parameter is what the robots read as the time.
                var robot = new LeaderBoardRobot(random, () => nowMs);
                robot.OnInit(entry, group, DateTime.MinValue);
                robots.Add(robot);
            }
        }

        // Ten minutes of frames; the clock moves a frame each time, so robots step as they would in play.
        var times = new double[Frames];
        var steps = 0L;
        var before = season.LeaderBoardPlayerDatas.Sum(e => (long)e.PlayerScore);
        // Runs 600 ticks first, so one-off costs such as compiling the update code stay out of the
        // times and the byte count.
        for (var warm = 0; warm < 600; warm++)
            Tick(robots, ref nowMs);
        // Holds the starting reading until the loop ends, then is overwritten with the difference.
        // The times array is allocated earlier and so is not counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            var t = Stopwatch.GetTimestamp();
            Tick(robots, ref nowMs);
            times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        steps = season.LeaderBoardPlayerDatas.Sum(e => (long)e.PlayerScore) - before;
        Array.Sort(times);
        Console.WriteLine($"[leaderboard] robot tick of {robots.Count} robots over {Frames} frames ({Frames * Frame / 60:F0} min of play, {steps} points gained): "
            + $"mean {times.Average() * 1000:F1} us, p95 {times[(int)(Frames * 0.95)] * 1000:F1} us, max {times[^1] * 1000:F1} us; {bytes} bytes in all ({(double)bytes / Frames:F2} a frame)");

        var folder = Path.Combine(Path.GetTempPath(), "spotters-bench-leaderboard-" + Guid.NewGuid().ToString("N"));
        // Points the shared store at a folder with a unique name before anything is written, so
        // runs do not meet each other's files.
        DataStore.Instance.Initialize(folder);
        var save = new List<double>();
        var copy = new List<double>();
        var load = new List<double>();
        LeaderBoardData? snapshot = null;
        for (var i = 0; i < 20; i++)
        {
            season.LastStoreTimestamp = i;
            var t = Stopwatch.GetTimestamp();
            // The first round passes null; later rounds hand the previous snapshot back in, so the
            // median reflects copying into an existing one.
            snapshot = season.SnapshotInto(snapshot);
            copy.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            DataStore.Instance.WriteCopy(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, snapshot, null);
            save.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            LeaderBoardData? read = null;
            // The callback must have run by the time this call returns, because read is used on
            // the next line and inside the timed span.
            DataStore.Instance.LoadAsync<LeaderBoardData>(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, (_, r) => read = r);
            read!.LeaderBoardPlayerDatas.Sort(LeaderBoardPlayerData.Order);
            load.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        // Where a write's time goes: the JSON text, the cipher with Base64, the file with its flush to disk.
        var json = new List<double>();
        var cipher = new List<double>();
        var file = new List<double>();
        var scratch = Path.Combine(folder, "scratch");
        for (var i = 0; i < 12; i++)
        {
            var t = Stopwatch.GetTimestamp();
            // Each stage feeds the next: the text goes to the cipher and its output to the file.
            // The clock restarts between them, so a stage is charged only for its own work.
            var text = GsonSerializer.Serialize(snapshot!, 1 << 19);
            json.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            var enciphered = CryptographyExtension.EncryptWithAES(text);
            cipher.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            // Base64 text is plain ASCII, so this encoding loses nothing; its cost counts towards
            // the file stage.
            Spotters.Engine.Platform.AtomicFile.WriteAllBytes(scratch, System.Text.Encoding.ASCII.GetBytes(enciphered));
            file.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        Console.WriteLine($"[leaderboard] write parts, medians: JSON {Median(json.Skip(2)):F2} ms, cipher and Base64 {Median(cipher.Skip(2)):F2} ms, file with flush {Median(file.Skip(2)):F2} ms");

        var size = new FileInfo(Path.Combine(folder, DataStore.FileNameOf(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD))).Length;
        Console.WriteLine($"[leaderboard] file of {size / 1024} KB, 20 rounds after 2 warm-ups: copy on the main thread median {Median(copy.Skip(2)):F2} ms; "
            + $"write (JSON, cipher, file) median {Median(save.Skip(2)):F2} ms, max {save.Skip(2).Max():F2} ms; load (file, cipher, JSON, sort) median {Median(load.Skip(2)):F2} ms, max {load.Skip(2).Max():F2} ms");
        Directory.Delete(folder, recursive: true);
    }

    private static void Tick(List<LeaderBoardRobot> robots, ref long nowMs)
    {
        // Moves the clock before the loop, so all robots in one tick see the same time.
        nowMs += 16;
        for (var i = 0; i < robots.Count; i++)
            robots[i].OnUpdate(Frame, Frame);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        // For an even count this takes the upper of the two middle values: 18 rounds give element
        // 9, the tenth smallest. An empty sequence would throw.
        return sorted[sorted.Count / 2];
    }

    private static string RepoRoot()
    {
        // Climbs from the program's own folder, not the working directory, to the nearest ancestor
        // holding the solution file, so the build output must lie inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
                return dir.FullName;
        }

        throw new InvalidOperationException("no repository above the benchmark");
    }
}
