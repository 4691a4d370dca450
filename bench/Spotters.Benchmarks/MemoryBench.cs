using System.Diagnostics;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Raylib;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `memory [--runs N] [--seconds S]`: the memory and garbage figures, each phase in a process of its own (the game
/// with its server in-process, as the program embeds it):
/// a new install (no pictures drawn yet; they are drawn while the guided level plays), a returning player's level on
/// pool pictures, and the idle map. Each prints the peak working set and the main thread's allocation over two
/// windows of S seconds of wall time (default 60) at the game's own frame rate (the first holds the first event flush,
/// the second is the steady state), with the load average, and where the working set is at the end (mappings by
/// kind, the C heap, the GC heap, live textures by size).
/// </summary>
internal static class MemoryBench
{
    /// <summary>Set (to anything) for the breakdown at the highest point before the measurement too.</summary>
    public const string DetailVariable = "SPOTTERS_MEMORY_DETAIL";

    private static readonly string[] s_phases = ["new", "play", "map"];

    public static int Run(string[] args)
    {
        var runs = Option(args, "--runs", 3);
        var seconds = Option(args, "--seconds", 60);
        var results = new List<string>();
        for (var run = 1; run <= runs; run++)
        {
            foreach (var phase in s_phases)
            {
                var load = LoadAverage();
                var lines = Child(["memory-phase", phase, seconds.ToString(CultureInfo.InvariantCulture), "--size", $"{GameWindow.Width}x{GameWindow.Height}"]);
                var figure = lines.LastOrDefault(l => l.StartsWith("[memory] " + phase + ":", StringComparison.Ordinal)) ?? $"[memory] {phase}: no figure (the phase failed)";
                results.Add($"run {run}, load {load} -> {LoadAverage()}: {figure["[memory] ".Length..]}");
                Console.WriteLine(results[^1]);
            }
        }

        Console.WriteLine($"[memory] {runs} runs, {seconds} s each, {Environment.ProcessorCount} cores, {GameWindow.Width}x{GameWindow.Height}:");
        foreach (var line in results)
            Console.WriteLine("  " + line);
        return 0;
    }

    /// <summary>`memory-phase new|play|map S`: one phase in this process.</summary>
    public static int Phase(string[] args)
    {
        var phase = args.Length > 0 ? args[0] : string.Empty;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        if (!s_phases.Contains(phase))
        {
            Console.Error.WriteLine("memory-phase needs new, play or map");
            return 2;
        }

        return GameWindow.Run<Driver>("Spotters memory", driver =>
        {
            driver.Phase = phase;
            driver.MeasureWith = (host, world) => Measure(phase, seconds, host, world, driver);
        }, newInstall: string.Equals(phase, "new", StringComparison.Ordinal));
    }

    private static void Measure(string phase, double seconds, RaylibHost host, World world, Driver driver)
    {
        var startupPeak = Status("VmHWM");
        if (driver.AtMax.Length > 0)
            Console.WriteLine($"[memory] {phase} highest before the measurement: {driver.AtMax}");

        // The peak from here on: the kernel's high-water mark starts again at the current working set.
        ResetPeak();
        var frameBytes = new long[(int)(seconds * 200) + 1000];
        var frameAt = new long[frameBytes.Length];
        var game = GameService.Instance;
        var slot = game.CurLevelRoundImageInfo;
        var pictures = 0;
        var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var windows = new List<string>(2);
        var totalElapsed = 0.0;

        // Two windows of wall time: the first holds the game's first minute of bookkeeping (the first event flush
        // carries start-up's events), the second is the steady state.
        // SPOTTERS_MEMORY_SECTIONS=1: the frame probe counts bytes instead of time, and each allocating frame is
        // printed with the steps its bytes went to (the printing allocates too, after the frame is counted).
        var sections = string.Equals(Environment.GetEnvironmentVariable("SPOTTERS_MEMORY_SECTIONS"), "1", StringComparison.Ordinal);
        if (sections)
            FrameProbe.Use(GC.GetAllocatedBytesForCurrentThread, 1000, thresholdMs: 1);
        for (var window = 0; window < 2; window++)
        {
            var frames = 0;
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                if (!host.Frame(world))
                    break;
                var spent = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (sections && spent != 0)
                {
                    FrameProbe.BeginFrame();
                    Console.WriteLine($"[memory] {phase} window {window + 1} frame {frames}: {spent} B: {FrameProbe.DescribeLastFrame(12)}");
                }

                if (frames < frameBytes.Length)
                {
                    frameBytes[frames] = spent;
                    frameAt[frames] = Stopwatch.GetTimestamp() - start;
                }

                frames++;
                if (!ReferenceEquals(slot, game.CurLevelRoundImageInfo))
                {
                    slot = game.CurLevelRoundImageInfo;
                    pictures++;
                }
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            totalElapsed += elapsed;
            var allocating = Enumerable.Range(0, Math.Min(frames, frameBytes.Length)).Where(i => frameBytes[i] != 0).ToList();
            Console.WriteLine($"[memory] {phase} window {window + 1} allocating frames ({allocating.Count} of {frames}): "
                + string.Join(", ", allocating.Take(40).Select(i => $"{Stopwatch.GetElapsedTime(0, frameAt[i]).TotalSeconds:F1}s {frameBytes[i]} B")));
            windows.Add(string.Create(CultureInfo.InvariantCulture, $"{allocated} B in {elapsed:F1} s ({frames} frames, {allocated / Math.Max(elapsed, 0.001):F0} B/s)"));
        }

        var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        var peak = Status("VmHWM");
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"[memory] {phase} now: working set {Status("VmRSS") / 1024} MB (anon {Status("RssAnon") / 1024}, files {Status("RssFile") / 1024}, shared {Status("RssShmem") / 1024}); "
            + $"GC heap {info.HeapSizeBytes >> 20} MB, committed {info.TotalCommittedBytes >> 20} MB; textures {RaylibRenderer.LiveTextures} holding {RaylibRenderer.LiveTextureBytes >> 20} MB; {collections} collections");
        Console.WriteLine($"[memory] {phase} breakdown now: {MemoryBreakdown.Now()}");
        var what = phase switch
        {
            "new" => "new install, the guided level while the server draws its pictures",
            "play" => $"level {game.CurLevelId} on pool pictures, opponents playing ({pictures} picture changes)",
            _ => "the idle map",
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[memory] {phase}: {what}: peak working set {Math.Max(startupPeak, peak) / 1024} MB (start-up {startupPeak / 1024} MB, over the {totalElapsed:F0} s {peak / 1024} MB); main thread allocated, first window {windows[0]}; steady window {windows[1]}"));
    }

    private sealed class Driver : ScriptDriver
    {
        private string _lastTop = string.Empty;
        private long _lastRss;
        private readonly bool _detail = Environment.GetEnvironmentVariable(DetailVariable) is not null;
        private long _maxRss;
        private string _atMax = string.Empty;

        /// <summary>
        /// With <see cref="DetailVariable"/> set, the breakdown at the highest working set seen before the measurement
        /// (reading the mappings makes garbage, so the figures' runs go without).
        /// </summary>
        public string AtMax => _atMax;

        public string Phase { get; set; } = "play";

        /// <summary>Where the working set climbs before the measurement: printed at each 10 MB step with the screen on top.</summary>
        protected override void LateUpdate()
        {
            if (MeasureWith is null)
                return;
            RevealFigure();
            if (World.Time.FrameCount % 5 != 0)
                return;
            var rss = Status("VmRSS") / 1024;
            var top = UIManager.HasInstance ? UIManager.Instance.GetTopDialog()?.GetType().Name ?? "none" : "none";
            if (_detail && rss >= _maxRss + 2)
            {
                _maxRss = rss;
                _atMax = $"{World.Time.RealtimeSinceStartup:F1}s {rss} MB under {top}: {MemoryBreakdown.Now()}";
            }

            if (Math.Abs(rss - _lastRss) >= 10 || !string.Equals(top, _lastTop, StringComparison.Ordinal))
            {
                Console.WriteLine($"[memory] climb {World.Time.RealtimeSinceStartup:F1}s {rss} MB under {top}; textures {RaylibRenderer.LiveTextureBytes >> 20} MB; GC heap {GC.GetTotalMemory(false) >> 20} MB");
                _lastRss = rss;
                _lastTop = top;
            }
        }

        private long _revealStart;
        private long _revealMost;

        /// <summary>The working set while the level's reveal plays, every frame: its own moment, which the run's
        /// peak hides when a higher one comes before or after it.</summary>
        private void RevealFigure()
        {
            var shown = UIManager.HasInstance && UIManager.Instance.GetDialog<UIPlayScreenDialog>() is { CutScenePanel: { IsShown: true } panel } && panel._spriteAnimation is { isPlaying: true };
            if (shown)
            {
                var rss = Status("VmRSS");
                if (_revealStart == 0)
                    _revealStart = rss;
                _revealMost = Math.Max(_revealMost, rss);
            }
            else if (_revealStart > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[memory] reveal at {World.Time.RealtimeSinceStartup:F1}s: working set {_revealStart / 1024.0:F1} MB at its first frame, at most {_revealMost / 1024.0:F1} MB while it played; textures {RaylibRenderer.LiveTextureBytes / 1048576.0:F1} MB after it"));
                _revealStart = _revealMost = 0;
            }
        }

        protected override IEnumerator<object?> Script()
        {
            var manager = UIManager.Instance;
            if (string.Equals(Phase, "new", StringComparison.Ordinal))
            {
                foreach (var y in Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
                    yield return y;
                foreach (var y in Wait(() => manager.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is UIPlayScreenDialog { IsImageShown: true } s && !s.CutScenePanel!.IsShown, "the guided picture"))
                    yield return y;
            }
            else
            {
                // A returning player who won the guided level, on the map: the level start-up entered is left again.
                foreach (var y in Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
                    yield return y;
                var game = GameService.Instance;
                if (game.CurLevelInfo is not null)
                    game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
                var user = game.UserData!;
                user.GuideData.IsGuideUser = false;
                user.PassLevel(1);
                user.SaveLevelStar(1, 3);
                foreach (var y in Wait(() =>
                {
                    foreach (var dialog in manager.Dialogs.ToList())
                    {
                        if (dialog is { isClosed: false, DialogId: not DialogID.DialogID_UIMainDialog })
                            dialog.Close();
                    }

                    return manager.GetTopDialog() is UIMainDialog;
                }, "the main screen alone"))
                {
                    yield return y;
                }

                if (string.Equals(Phase, "play", StringComparison.Ordinal))
                {
                    game.StartGame(2, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, checkCanEnter: false);

                    // SPOTTERS_BENCH_SHOTS=<folder>: a shot of the reveal, to see its frames at the window's size.
                    ShotsFolder = Environment.GetEnvironmentVariable(SideBySide.ShotsVariable);
                    // Shots play the reveal at a tenth of its pace, so each of its frames is seen.
                    foreach (var y in Wait(() => ShotsFolder is null || manager.GetDialog<UIPlayScreenDialog>() is not null, "the play screen"))
                        yield return y;
                    if (ShotsFolder is not null)
                        World.Time.TimeScale = 0.1f;
                    foreach (var y in Wait(() => manager.GetDialog<UIPlayScreenDialog>() is { CutScenePanel._spriteAnimation.isPlaying: true } || manager.GetTopDialog() is UIPlayScreenDialog { IsImageShown: true }, "level 2's reveal"))
                        yield return y;
                    for (var i = 0; ShotsFolder is not null && i < 10; i++)
                    {
                        ShotNow($"reveal-{i}.png");
                        for (var f = 0; f < 25; f++)
                            yield return null;
                    }

                    World.Time.TimeScale = 1f;
                    foreach (var y in Wait(() => manager.GetTopDialog() is UIPlayScreenDialog { IsImageShown: true } s && !s.CutScenePanel!.IsShown, "level 2's first picture"))
                        yield return y;
                }
            }

            // Settle: the first seconds of a screen load and size what it keeps.
            foreach (var y in Seconds(3))
                yield return y;
            foreach (var y in Measure())
                yield return y;

            // With shots, the map once the level is left, as a player who quits it sees it.
            if (ShotsFolder is not null && string.Equals(Phase, "play", StringComparison.Ordinal))
            {
                // The longest frame from the quit to the shot: the map's first frames after the level.
                var worst = 0.0;
                var last = System.Diagnostics.Stopwatch.GetTimestamp();
                void Frame()
                {
                    worst = Math.Max(worst, System.Diagnostics.Stopwatch.GetElapsedTime(last).TotalMilliseconds);
                    last = System.Diagnostics.Stopwatch.GetTimestamp();
                }

                // SPOTTERS_BENCH_RETURN_FRAMES=N also shoots the first N frames after the quit (return-K.png; the
                // shots' writing then counts in the longest frame).
                var returnShots = int.TryParse(Environment.GetEnvironmentVariable("SPOTTERS_BENCH_RETURN_FRAMES"), CultureInfo.InvariantCulture, out var n) ? n : 0;
                var returned = 0;
                GameService.Instance.PlayerQuitGame();
                foreach (var y in Wait(() =>
                {
                    foreach (var dialog in manager.Dialogs.ToList())
                    {
                        if (dialog is { isClosed: false, DialogId: not DialogID.DialogID_UIMainDialog })
                            dialog.Close();
                    }

                    return manager.GetTopDialog() is UIMainDialog;
                }, "the map after the level"))
                {
                    if (returned < returnShots)
                        ShotNow($"return-{returned++}.png");
                    yield return y;
                    Frame();
                }

                foreach (var y in Seconds(2))
                {
                    if (returned < returnShots)
                        ShotNow($"return-{returned++}.png");
                    yield return y;
                    Frame();
                }

                foreach (var y in Shot("map-after-level.png"))
                    yield return y;
                if (manager.GetDialog<Spotters.Game.Meta.MainScreen.UIMainDialog>()?._mapBackground is { } background)
                {
                    Console.WriteLine($"[memory] the map's background: given back {background.Releases}x under the level, read in the frame the map "
                        + $"showed {background.SyncRestores}x, drawn now {background.IsShown}; textures {RaylibRenderer.LiveTextureBytes >> 20} MB; "
                        + $"longest frame from the quit to the shot {worst:F1} ms");
                }
            }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>A figure of /proc/self/status in kB (0 where the system has none).</summary>
    private static long Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static void ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"[memory] the peak cannot be reset here ({e.Message}); it is the process's whole run");
        }
    }

    private static List<string> Child(string[] args)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(MemoryBench).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("[memory]", StringComparison.Ordinal))
                Console.WriteLine("    " + line);
            lines.Add(line);
        }

        process.WaitForExit();
        return lines;
    }
}
