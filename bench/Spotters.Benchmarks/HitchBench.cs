using System.Diagnostics;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `hitch [--entries N] [--timed] [--shots DIR]`: a returning player's frames from a real tap on Play to 120 frames after the level's first
/// picture, the match and target screens included. The script prints "TAP x y" for the Play button and
/// bench/tap-play.sh (with TAP_PLAY_MODE=hitch) taps it with xdotool. The first entry runs the level screens' code for
/// the first time in the process (compiled ahead from the last run's profile, as the program does); later ones (the
/// level left from its picture, the next entered) run it warm.
/// For each entry: frames over 50 ms, the worst, each frame over 30 ms with the dialog on top (and, where the engine
/// has the frame probe, the steps it spent its time in), and the load average.
/// </summary>
internal static class HitchBench
{
    private const int FramesAfterPicture = 120;

    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--entries");
        var entries = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2;
        // As the program does for a returning player: the methods the last run compiled are compiled ahead on a
        // worker from the start (the first run only records them).
        System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        System.Runtime.ProfileOptimization.StartProfile("hitch.jitprofile");
        Probe.TryUse();
        var shots = Array.IndexOf(args, "--shots") is var s and >= 0 && s + 1 < args.Length ? args[s + 1] : null;
        if (shots is not null)
            Directory.CreateDirectory(shots);
        var timed = Array.IndexOf(args, "--timed") >= 0;
        return GameWindow.Run<Driver>("Spotters hitch", driver =>
        {
            driver.Entries = entries;
            driver.Timed = timed;
            driver.ShotsFolder = shots;
        });
    }

    private static void Ask(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Driver : ScriptDriver
    {
        private long _last;
        private bool _timing;
        private readonly List<double> _frames = [];
        private readonly List<string> _slow = [];

        // The reveal's own steps over the probe's threshold: frames, the longest, and that frame's whole length.
        private readonly SortedDictionary<string, (int Frames, double Most, double FrameMs)> _reveal = new(StringComparer.Ordinal);
        private readonly (double Ms, string? Slow)[] _beforeTiming = new (double, string?)[2];

        public int Entries { get; set; } = 2;

        /// <summary>`--timed`: one entry, the timed challenge's level from its map's Play button (no match screen).</summary>
        public bool Timed { get; set; }

        protected override void Update()
        {
            var now = Stopwatch.GetTimestamp();
            var ms = _last == 0 ? 0 : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            if (_timing && ms > 0)
            {
                _frames.Add(ms);
                Probe.RevealSteps(_reveal, ms);
                if (ms > 30)
                    _slow.Add(string.Create(CultureInfo.InvariantCulture, $"#{_frames.Count} {ms:F0} ms under {UIManager.Instance.GetTopDialog()?.GetType().Name}{Probe.LastFrame()}"));
            }
            else if (ms > 0)
            {
                // The tap's own frame ends before the script sees the level entered: the last two are kept.
                _beforeTiming[0] = _beforeTiming[1];
                _beforeTiming[1] = (ms, ms > 30 ? string.Create(CultureInfo.InvariantCulture, $"{ms:F0} ms under {UIManager.Instance.GetTopDialog()?.GetType().Name}{Probe.LastFrame()}") : null);
            }

            base.Update();
        }

        protected override IEnumerator<object?> Script()
        {
            foreach (var y in ReturningPlayer(1))
                yield return y;
            var game = GameService.Instance;
            var manager = UIManager.Instance;
            if (Timed)
            {
                foreach (var y in TimedEntry())
                    yield return y;
                Ask("DONE");
                yield break;
            }

            for (var entry = 1; entry <= Entries; entry++)
            {
                foreach (var y in Wait(MapAlone, "the map alone on top", 30))
                    yield return y;
                foreach (var y in Seconds(3))
                    yield return y;
                var play = TapPlayShots.Find(manager.GetTopDialog()!.transform, UIMainDialog.PlayButtonName) ?? throw new InvalidOperationException("no Play button");
                var (x, yPixel) = TapPlayShots.Centre((RectTransform)play);
                Ask($"TAP {x} {yPixel}");
                foreach (var y in Wait(() => game.CurLevelInfo is not null, "the tap on Play to enter the level", 30))
                    yield return y;

                // The frame that took the tap is in the interval that ends now, or the next one.
                StartTimingFromTheTap();
                var load = LoadAverage();
                foreach (var y in ShotsOnTheWay(entry))
                    yield return y;
                foreach (var y in ToFramesAfterThePicture(manager, $"entry {entry}, level {game.CurLevelId}", load))
                    yield return y;

                // Left from its picture without a cool-down, for the next entry.
                game.CancelEnterGame(Spotters.Game.Data.Content.GameConstant.FROM_QUICK_PLAY);
                foreach (var y in Seconds(1))
                    yield return y;
            }

            Ask("DONE");
        }

        /// <summary>The timed challenge unlocked and today's opened, its map opened from the map's button, and a real tap
        /// on its Play button; frames timed from that tap as for an entry (shots: the map, the frame that opens the play
        /// screen, the first picture).</summary>
        private IEnumerable<object?> TimedEntry()
        {
            var game = GameService.Instance;
            var manager = UIManager.Instance;
            var user = game.UserData!;
            user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
            user.TimedChallengeData.InitToday();
            foreach (var y in Wait(MapAlone, "the map alone on top", 30))
                yield return y;
            ((UIMainDialog)manager.GetTopDialog()!)._timedChallengeEnterButton!.RefreshCountDownState();
            foreach (var y in Seconds(1))
                yield return y;
            var enter = TapPlayShots.Find(manager.GetTopDialog()!.transform, Spotters.Game.Meta.MainScreen.Panels.TimedChallengeEnterButton.ButtonName + "Button")
                ?? throw new InvalidOperationException("no timed challenge button");
            var (ex, ey) = TapPlayShots.Centre((RectTransform)enter);
            Ask($"TAP {ex} {ey}");
            foreach (var y in Wait(() => manager.GetTopDialog() is Spotters.Game.Meta.TimedChallenge.UITimedChallengeMapDialog && manager.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, "the challenge's map", 30))
                yield return y;
            foreach (var y in Seconds(3))
                yield return y;
            foreach (var y in Shot("timed-1-map.png"))
                yield return y;
            var play = TapPlayShots.Find(manager.GetTopDialog()!.transform, Spotters.Game.Meta.TimedChallenge.UITimedChallengeMapDialog.PlayButtonName) ?? throw new InvalidOperationException("no Play button on the challenge's map");
            var (x, yPixel) = TapPlayShots.Centre((RectTransform)play);
            Ask($"TAP {x} {yPixel}");
            foreach (var y in Wait(() => manager.GetDialog<UIPlayScreenDialog>() is not null, "the tap on Play to open the level", 30))
                yield return y;
            ShotNow("timed-2-opening-frame.png");
            StartTimingFromTheTap();
            var load = LoadAverage();
            foreach (var y in ToFramesAfterThePicture(manager, $"timed challenge, level {game.CurLevelId}", load))
                yield return y;
            foreach (var y in Shot("timed-3-first-picture.png"))
                yield return y;
        }

        /// <summary>`--shots DIR`: the match screen, the frame that hands over to play, the target screen, and the first
        /// picture once its reveal has played (the frames they take are in the figures of such a run).</summary>
        private IEnumerable<object?> ShotsOnTheWay(int entry)
        {
            if (ShotsFolder is null)
                yield break;
            var manager = UIManager.Instance;
            foreach (var y in Wait(() => manager.GetTopDialog() is Spotters.Game.Play.FinalEliminationLoading.UIFinalEliminationLevelLoadingDialog, "the match screen", 30))
                yield return y;
            foreach (var y in Seconds(1.5))
                yield return y;
            foreach (var y in Shot($"entry{entry}-1-match.png"))
                yield return y;
            foreach (var y in Wait(() => manager.GetDialog<UIPlayScreenDialog>() is not null, "the hand-over", 30))
                yield return y;
            ShotNow($"entry{entry}-2-handover-frame.png");
            yield return null;
            foreach (var y in Seconds(1))
                yield return y;
            foreach (var y in Shot($"entry{entry}-3-target.png"))
                yield return y;
            foreach (var y in Wait(() => manager.GetDialog<UIPlayScreenDialog>() is { IsImageShown: true } s && !s.CutScenePanel!.IsShown, "the first picture after its reveal", 60))
                yield return y;
            foreach (var y in Shot($"entry{entry}-4-first-picture.png"))
                yield return y;
        }

        /// <summary>Closes every dialog but the map, opening the map where none is; true once it is alone on top.</summary>
        private static bool MapAlone()
        {
            var manager = UIManager.Instance;
            foreach (var dialog in manager.Dialogs.ToList())
            {
                if (dialog is { isClosed: false, DialogId: not DialogID.DialogID_UIMainDialog })
                    dialog.Close();
            }

            if (manager.GetDialog(DialogID.DialogID_UIMainDialog) is null)
                manager.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
            return manager.GetTopDialog() is UIMainDialog && manager.Dialogs.Count == 1;
        }

        private double Percentile(double p)
        {
            var sorted = _frames.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
        }

        /// <summary>Times the frames to the first picture and on past it, then prints them under <paramref name="what"/>.</summary>
        private IEnumerable<object?> ToFramesAfterThePicture(UIManager manager, string what, string load)
        {
            foreach (var y in Wait(() => manager.GetDialog<UIPlayScreenDialog>() is { IsImageShown: true }, "the first picture", 120))
                yield return y;
            var toPicture = _frames.Count;
            for (var i = 0; i < FramesAfterPicture; i++)
                yield return null;
            _timing = false;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[hitch] {what}: {_frames.Count} frames from the tap on Play (its frame and the one before it included) to {FramesAfterPicture} after the first picture (the picture at frame {toPicture}): {_frames.Count(f => f > 50)} over 50 ms, worst {_frames.Max():F0} ms, p50 {Percentile(0.5):F1} ms; load {load} -> {LoadAverage()}"));
            foreach (var line in _slow)
                Console.WriteLine("[hitch]   " + line);
            Console.WriteLine("[hitch]   reveal steps over 2 ms: " + (_reveal.Count == 0 ? "none" : string.Join("; ", _reveal.Select(r =>
                string.Create(CultureInfo.InvariantCulture, $"{r.Key} in {r.Value.Frames} frames, longest {r.Value.Most:F1} ms (its frame {r.Value.FrameMs:F0} ms)")))));
        }

        /// <summary>Starts the figures with the frames around the tap, which ran before the level was seen entered.</summary>
        private void StartTimingFromTheTap()
        {
            _frames.Clear();
            _slow.Clear();
            _reveal.Clear();
            foreach (var (ms, slow) in _beforeTiming)
            {
                if (ms <= 0)
                    continue;
                _frames.Add(ms);
                if (slow is not null)
                    _slow.Add($"#{_frames.Count} (the tap's) {slow}");
            }

            Array.Clear(_beforeTiming);
            _timing = true;
        }
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>The engine's frame probe, where this build has one (found by name, so the bench also builds on trees without it).</summary>
    private static class Probe
    {
        private static Func<string>? s_describe;
        private static Func<object?>? s_sections;

        public static void TryUse()
        {
            var type = typeof(World).Assembly.GetType("Spotters.Engine.FrameProbe");
            if (type?.GetMethod("Use") is not { } use || type.GetMethod("DescribeLastFrame") is not { } describe)
                return;
            Func<long> clock = Stopwatch.GetTimestamp;
            use.Invoke(null, [clock, Stopwatch.Frequency, 2.0]);
            s_describe = () => (string)describe.Invoke(null, [6])!;
            if (type.GetProperty("LastFrameSections") is { } sections)
                s_sections = () => sections.GetValue(null);
        }

        /// <summary>Adds the last frame's reveal steps (sections named "reveal ...") to <paramref name="steps"/>.</summary>
        public static void RevealSteps(SortedDictionary<string, (int Frames, double Most, double FrameMs)> steps, double frameMs)
        {
            if (s_sections?.Invoke() is not IReadOnlyList<(string Name, int Depth, double Ms)> sections)
                return;
            foreach (var (name, _, ms) in sections)
            {
                if (!name.StartsWith("reveal", StringComparison.Ordinal))
                    continue;
                var (frames, most, at) = steps.TryGetValue(name, out var seen) ? seen : default;
                steps[name] = (frames + 1, Math.Max(most, ms), ms > most ? frameMs : at);
            }
        }

        /// <summary>The last whole frame's steps as " (...)", or nothing.</summary>
        public static string LastFrame() => s_describe is { } d ? $" ({d()})" : string.Empty;
    }
}
