using System.Diagnostics;
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Desktop;

/// <summary>
/// `--startup-figures`: prints, in ms after the process started, the first frame, each dialog as it comes on top, the
/// end of start-up and the first picture of a level, so start-up can be measured on the program itself.
/// </summary>
internal sealed class StartupFigures
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public void FirstFrame() => Print("first frame");

    public void BackendUp() => Print("backend up");

    public void Watch(World world)
    {
        // Frames are timed by the host from now on, each long one with the steps it spent its time in.
        FrameProbe.Use(Stopwatch.GetTimestamp, Stopwatch.Frequency);

        var watch = new GameObject("StartupFigures").AddComponent<Watcher>();
        watch.Figures = this;
        world.DontDestroyOnLoad(watch.gameObject);
    }

    private void Print(string what) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[startup] {what}: {(DateTime.UtcNow - _processStart).TotalMilliseconds:F0} ms (jit {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods; gc {GC.CollectionCount(0)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms{MainThreadTimes()})"));

    /// <summary>
    /// The calling (main) thread's time on a CPU and waiting for one since it started, from the kernel's scheduler
    /// figures (Linux only): on a loaded machine the second tells how much of start-up was others' turn.
    /// </summary>
    private static string MainThreadTimes()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            var ran = long.Parse(fields[0], CultureInfo.InvariantCulture) / 1_000_000;
            var waited = long.Parse(fields[1], CultureInfo.InvariantCulture) / 1_000_000;
            return string.Create(CultureInfo.InvariantCulture, $"; main thread ran {ran} ms, waited for a CPU {waited} ms");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return string.Empty;
        }
    }

    /// <summary>The steps the last frame spent its time in, as " (tick 40.1 ms; > update 30.2 ms; ...)".</summary>
    private static string Steps() => FrameProbe.Enabled ? $" ({FrameProbe.DescribeLastFrame(6)})" : string.Empty;

    private sealed class Watcher : Behaviour
    {
        private const int FramesAfterPicture = 120;

        private DialogBase? _top;
        private int _step = -1;
        private double _worstSetUp;
        private bool _setUp;
        private bool _picture;
        private long _last;
        private bool _timing;
        private int _afterPicture;
        private int _over50;
        private int _timed;
        private double _worst;
        private readonly System.Text.StringBuilder _slow = new();

        public StartupFigures? Figures { get; set; }

        protected override void Update()
        {
            if (Figures is null)
                return;
            TimeFrames();
            if (!_setUp && GameService.HasInstance && GameService.Instance.SetupStep != _step)
            {
                _step = GameService.Instance.SetupStep;
                Figures.Print(string.Create(CultureInfo.InvariantCulture, $"start-up step {_step} (longest frame so far {_worstSetUp:F0} ms)"));
            }

            if (!UIManager.HasInstance)
                return;

            if (UIManager.Instance.GetTopDialog() is { } top && !ReferenceEquals(top, _top))
            {
                _top = top;

                // From the level's first screen (its match or loading screen) to a while after its first picture.
                _timing |= !_picture && top.GetType().Name.Contains("LevelLoading", StringComparison.Ordinal);
                Figures.Print("on top " + top.GetType().Name);
            }

            if (!_setUp && GameService.HasInstance && GameService.Instance.IsSetupFinished)
            {
                _setUp = true;
                Figures.Print(string.Create(CultureInfo.InvariantCulture, $"start-up finished ({World.Time.FrameCount} frames)"));
            }

            if (!_picture && UIManager.Instance.GetDialog<UIPlayScreenDialog>() is { IsImageShown: true })
            {
                _picture = true;
                Figures.Print("first picture");
            }
        }

        private void TimeFrames()
        {
            var now = Stopwatch.GetTimestamp();
            var ms = FrameProbe.Enabled ? FrameProbe.LastFrameMs : _last == 0 ? 0 : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            if (!_setUp)
            {
                _worstSetUp = Math.Max(_worstSetUp, ms);
                if (ms > 30)
                    Figures!.Print(string.Create(CultureInfo.InvariantCulture, $"start-up frame of {ms:F0} ms{Steps()}"));
            }
            if (!_timing || ms == 0)
                return;
            _timed++;
            _worst = Math.Max(_worst, ms);
            if (ms > 50)
            {
                _over50++;
                _slow.Append(CultureInfo.InvariantCulture, $" #{_timed} {ms:F0} ms under {_top?.GetType().Name}{(_picture ? " after the picture" : string.Empty)};");
            }

            if (ms > 30)
                Figures!.Print(string.Create(CultureInfo.InvariantCulture, $"level frame #{_timed} of {ms:F0} ms{Steps()}"));

            if (_picture && ++_afterPicture == FramesAfterPicture)
            {
                _timing = false;
                Figures!.Print(string.Create(CultureInfo.InvariantCulture, $"{_timed} frames from the level's first screen to {FramesAfterPicture} after its first picture: {_over50} over 50 ms, worst {_worst:F0} ms ({_slow}); peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB; at"));
            }
        }
    }
}
