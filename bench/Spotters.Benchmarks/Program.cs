using System.Diagnostics;
using Spotters.Benchmarks;

// Figures, not pass/fail: run with `dotnet run -c Release --project bench/Spotters.Benchmarks -- [name]`.
// The screens' frame figures, engine frames alternating with a plain raylib loop drawing the same frame's textures
// and texts in one 1280x720 window (120 pairs of warm-up, 900 measured; note `uptime` beside the figures, the machine
// is shared):
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Spotters.Benchmarks -- playscreen-frame
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Spotters.Benchmarks -- mainscreen-frame
// `--size 1920x1080` (with a screen as big) runs the game windows at that size. Besides the frame times they print the
// CPU side of a frame (tick, draw-list build, submit), the fill per frame in screens, and the main thread's
// allocation over SPOTTERS_BENCH_ALLOC_SECONDS (default 10) of frames at the game's own rate.
// SPOTTERS_BENCH_SHOTS=<folder> also writes engine.png and plain.png of the copied frame; SPOTTERS_BENCH_FRAMES=<file>
// writes each measured frame's times as CSV (engine, plain, tick, build, submit in ms); SPOTTERS_BENCH_PROBE=<ms> names
// where each frame whose tick took longer spent it. They also print the UI's draw calls a frame and the atlas pages.
// Window renders for tests and eyes: `golden <png>`, `showcase <png>`, `materials <png>`, `dialogs <png>` and
// `playscreen-golden <png>` print the pixel hash of the frame.
// `--size WxH` anywhere: the game windows' size.
Spotters.Engine.Raylib.NativeHeap.Configure();
var sizeAt = Array.IndexOf(args, "--size");
if (sizeAt >= 0)
{
    var size = sizeAt + 1 < args.Length ? args[sizeAt + 1].Split('x') : [];
    if (size.Length != 2 || !int.TryParse(size[0], System.Globalization.CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], System.Globalization.CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240)
    {
        Console.Error.WriteLine("--size needs WxH, at least 320x240");
        return 2;
    }

    GameWindow.Width = w;
    GameWindow.Height = h;
    args = [.. args.Take(sizeAt), .. args.Skip(sizeAt + 2)];
}

if (args.Length >= 2 && (args[0] is "golden" or "showcase" or "materials" or "dialogs" or "playscreen-golden"))
    return WindowRender.Snapshot(args[0], args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60);

// The modified picture's borders at the play screen's scales: `seams [--repeat-edges] [--shots DIR]`.
if (args.Length >= 1 && args[0] is "seams")
    return SeamCheck.Run(args[1..]);

// The texture atlas: draw calls of a small UI and a packed sprite's borders at the play screen's scales:
// `atlas [--no-gutter] [--no-packing] [--shots DIR]`.
if (args.Length >= 1 && args[0] is "atlas")
    return AtlasCheck.Run(args[1..]);

// Memory and garbage: `memory [--runs N] [--seconds S]` (each phase in a child process `memory-phase new|play|map S`).
if (args.Length >= 1 && args[0] is "memory")
    return MemoryBench.Run(args[1..]);

if (args.Length >= 1 && args[0] is "memory-phase")
    return MemoryBench.Phase(args[1..]);

// The daily bonus, the daily challenge and the play screen's panel: `daily-shots <folder>`.
if (args.Length >= 2 && args[0] is "daily-shots")
    return DailyShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "showcase-live")
    return WindowRender.Live(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);

if (args.Length >= 2 && args[0] is "playscreen-shots")
    return PlayScreenBench.Shots(args[1]);

if (args.Length >= 2 && args[0] is "level-dialog-shots")
    return LevelDialogShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "mainscreen-shots")
    return MainScreenShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "map-shots")
    return MapShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "map-shots-offline")
    return MapShots.Offline(args[1]);

if (args.Length >= 2 && args[0] is "mainpanel-shots")
    return MainPanelShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "leaderboard-shots")
    return LeaderBoardShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "match-shots")
    return MatchScreenShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "cd-shots")
    return CDWaitShots.Run(args[1]);

// `tap-play <folder> [--new-install]`: see bench/tap-play.sh; a new install's server has no pictures and draws them.
if (args.Length >= 2 && args[0] is "tap-play")
    return TapPlayShots.Run(args[1], args.Contains("--new-install"));

// `hitch [--entries N] [--shots DIR]`: a returning player's frames from a tap on Play to the first picture (TAP_PLAY_MODE=hitch bench/tap-play.sh DIR).
if (args.Length >= 1 && args[0] is "hitch")
    return HitchBench.Run(args[1..]);

if (args.Length >= 2 && args[0] is "timed-shots")
    return TimedChallengeShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "settings-shots")
    return SettingsShots.Run(args[1], args.Length > 2 ? args[2] : null);

if (args.Length >= 2 && args[0] is "levelend-shots")
    return LevelEndShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "adtools-shots")
    return AdToolsShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "ad-shots")
    return AdShots.Run(args[1]);

if (args.Length >= 3 && args[0] is "ad-network-shots")
    return AdNetworkShots.Run(args[1], args[2]);

if (args.Length >= 2 && args[0] is "network-ad-shots")
    return NetworkAdShots.Run(args[1], args[2..]);

if (args.Length >= 2 && args[0] is "shop-shots")
    return ShopShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "purchase-shots")
    return PurchaseShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "bid-ad-shots")
    return BidAdShots.Run(args[1]);

if (args.Length >= 2 && args[0] is "refused-ad-shots")
    return RefusedAdShots.Run(args[1], args.Length > 2 ? args[2] : null);

var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["frame"] = FrameBench.Run,
    ["championship"] = ChampionshipBench.Run,
    ["ui-layout"] = UiBench.LayoutAndHitTest,
    ["ui-draw"] = UiBench.DrawListHeadless,
    ["ui-dialogs"] = DialogBench.FiveDialogsAndAFlight,
    ["ui-frame"] = WindowRender.FrameTimes,
    ["bundles"] = BundleBench.Headless,
    ["bundles-window"] = BundleBench.Window,
    ["startup-window"] = StartupBench.Window,
    ["playscreen-frame"] = PlayScreenBench.FrameTimes,
    ["mainscreen-frame"] = MainScreenBench.FrameTimes,
    ["leaderboard"] = LeaderBoardBench.Run,
    ["leaderboard-frame"] = LeaderBoardPanelBench.FrameTimes,
    ["startup-window-offline"] = StartupBench.WindowOffline,
    ["startup-window-refusing"] = StartupBench.WindowRefusing,
};

var selected = args.Length > 0 ? args : [.. benches.Keys];
foreach (var name in selected)
{
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
        return 2;
    }

    var sw = Stopwatch.StartNew();
    run();
    Console.WriteLine($"[{name}] done in {sw.Elapsed.TotalSeconds:F1} s");
}

return 0;
