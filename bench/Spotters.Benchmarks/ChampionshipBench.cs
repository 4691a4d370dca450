/*
 * Times the frames of a simulated championship level and counts the bytes they allocate. Run
 * builds the level from in-memory texts and records, starts the competition and scoreboard
 * services on it, warms up, then times one frame at a time and prints the figures. The data
 * manager draws on the world's seeded random source, and device time comes from the world's clock
 * through HostClock. The data is initialized before the level is looked up, and both services are
 * set up before BeginFindDifference.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Spotters.Engine.Hosting;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;

namespace Spotters.Benchmarks;

/// <summary>
/// One headless frame of a championship in play: seven opponents of every kind ticking on ten-point pictures,
/// their finds going through the scoreboard. The world holds only the level's services, so the figure is theirs.
/// </summary>
internal static class ChampionshipBench
{
    // Long enough for the tiered JIT to settle, short of the opponents' first finished pictures.
    private const int WarmupFrames = 3_000;
    private const int MeasuredFrames = 20_000;

    public static void Run()
    {
        using var host = new HeadlessHost(seed: 11) { RenderFrames = false };
        TimeUtils.DeviceClock = new HostClock(host.World.Time);
        var data = DataManager.Instance;
        // Ids 30001 to 30003 are also written into the three rounds of LevelInfo below, so the two
        // must change together.
        var ids = Enumerable.Range(30001, 3).ToList();
        data.Random = host.World.Random;
        data.PriorityImageSource = _ => null;
        // Twenty ones, with k unused: a value for each of the columns robot1 to robot20 in
        // RobotGroup.csv.
        var kinds = string.Join(',', Enumerable.Range(1, 20).Select(k => "1"));
        var shipped = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["FacebookUserInfo.csv"] = "user_id,sns_id,user_name\nd\n" + string.Join('\n', Enumerable.Range(1, 8).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i},sns{i},U{i}"))),
            ["RobotGroup.csv"] = "ID,robot_group," + string.Join(',', Enumerable.Range(1, 20).Select(k => "robot" + k)) + "\nd\n1,1," + kinds,
        };
        // Shipped files are looked up by bare file name; a path to anything but the two in the
        // dictionary yields null.
        data.Initialize(
            new DownloadedConfigTexts
            {
                LevelInfo = "ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group\nd\n8,8,1,2,[1:30001:10:1],[1:30002:10:2],[1:30003:10:3],1",
                ImageIdList = string.Join('\n', ids),
                ImageDetails = "imageID,image_difficult\nd\n" + string.Join('\n', ids.Select(id => string.Create(CultureInfo.InvariantCulture, $"{id},1"))),
            },
            path => shipped.GetValueOrDefault(Path.GetFileName(path)));
        foreach (var id in ids)
            data.AddImageInfoConfig(Record(id), id);
        UserDataAccess.Current = new UserData();
        var level = data.GetLevelInfo(8)!;
        level.EnterLevel(null, false);

        var competition = CompetitionService.Instance;
        var scoreboard = ScoreboardService.Instance;
        competition.StartGameLevel(level);
        scoreboard.ResetLevel(level);
        scoreboard.InitService(level, 8);
        competition.BeginFindDifference();
        var finds = 0;
        competition.onRobotFindDifferenceCallback += (_, _, _) => finds++;

        host.RunFrames(WarmupFrames);
        // Finds made during the warm-up are dropped, so the printed count covers the measured
        // frames alone.
        finds = 0;
        // Allocated before the first byte reading, so the array itself is not charged to the
        // frames.
        var times = new double[MeasuredFrames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Read before the sort and the report, whose own allocations would otherwise be added.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var kindsSeated = string.Join(' ', competition.CurLevelRobots.Select(r => (int)r.RobotType));
        Console.WriteLine($"[championship] {competition.CurLevelRobots.Count} opponents (kinds {kindsSeated}), {MeasuredFrames} frames of 1/60 s, {finds} finds");
        // The times are sorted by now, so positions give percentiles: of 20,000 frames, index
        // 10,000 is p50, index 19,000 is p95 and the last is the maximum.
        Console.WriteLine($"[championship] mean {times.Average():F4} ms, p50 {times[MeasuredFrames / 2]:F4} ms, p95 {times[(int)(MeasuredFrames * 0.95)]:F4} ms, max {times[^1]:F4} ms");
        Console.WriteLine($"[championship] allocated {allocated} bytes in all ({allocated / (double)MeasuredFrames:F2} per frame)");
    }

    /// <summary>A picture-information record of ten points of difficulties 1 to 5.</summary>
    private static byte[] Record(int id)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // The order and types of these writes are the record's format and must match what
            // AddImageInfoConfig reads: three ints, four length-prefixed strings for each slot,
            // then a closing int.
            w.Write(id);
            w.Write(1);
            w.Write(1);
            for (var p = 1; p <= DataManager.ImageInfoRecordSlots; p++)
            {
                w.Write(p.ToString(CultureInfo.InvariantCulture));
                w.Write("10.5|-20");
                // Cycles through the difficulties: slot 1 gets 2, slot 4 gets 5 and slot 5 gets 1.
                w.Write((1 + (p % 5)).ToString(CultureInfo.InvariantCulture));
                w.Write("0|1|1|1|0|0|0");
            }

            w.Write(0);
        }

        return stream.ToArray();
    }

    private sealed class HostClock(Spotters.Engine.IClock clock) : IDeviceClock
    {
        public DateTime UtcNow => clock.UtcNow;

        public DateTime LocalNow => clock.LocalNow;
    }
}
