using System.Diagnostics;
using System.Numerics;
using Spotters.Content.Formats;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using Spotters.Game;
using Spotters.Game.App;
using Spotters.Game.Backend;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Models;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.Tracking;
using Spotters.Game.UI.Dialogs;
using Spotters.Server;
using RL = Raylib_cs.Raylib;

namespace Spotters.Benchmarks;

/// <summary>
/// The real play screen in the window against the local server, as a new player reaches it: screenshots of its
/// states (the guided level's arrow, a find with a cross, the hint's pulse, a zoomed pair, the timed countdown at
/// 10 s), and its frame times beside a plain raylib loop that draws the same pictures and texts with no engine.
/// </summary>
internal static class PlayScreenBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Warmup = 120;
    private const int Measured = 900;

    /// <summary>`playscreen-shots &lt;folder&gt;`: one PNG per state.</summary>
    public static int Shots(string folder)
    {
        Directory.CreateDirectory(folder);
        return RunGame(driver => driver.ShotsFolder = folder);
    }

    /// <summary>Frame times of the play screen and of the plain raylib loop, in one run.</summary>
    public static void FrameTimes()
    {
        List<double>? game = null;
        long allocated = 0;
        int frames = 0;
        RunGame(driver => driver.Finished = (times, bytes, n) => (game, allocated, frames) = (times, bytes, n));
        if (game is null || Baseline.Pictures.Count == 0)
        {
            Console.WriteLine("[playscreen-frame] the play screen was not reached");
            return;
        }

        var plain = Baseline.Run();
        Console.WriteLine($"[playscreen-frame] play screen: {Stats(game)}; {allocated / (double)frames:F0} bytes allocated per steady frame ({frames} frames while opponents find and panels move)");
        Console.WriteLine($"[playscreen-frame] plain raylib: {Stats(plain)}");
        Console.WriteLine($"[playscreen-frame] p95 ratio {Percentile(game, 0.95) / Percentile(plain, 0.95):F2}x; frames over 50 ms after warm-up: {game.Count(t => t > 50)}");
    }

    private static string Stats(List<double> times) =>
        $"frame ms p50 {Percentile(times, 0.5):F2}, p95 {Percentile(times, 0.95):F2}, max {times.Max():F2}";

    private static double Percentile(List<double> times, double p)
    {
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }

    internal static int RunGame(Action<Driver> setUp)
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"cannot open a window: {why}");
            return 3;
        }

        var settingsPath = Path.Combine(AppContext.BaseDirectory, "settings", ServerSettings.FileName);
        var settings = ServerSettings.Load(settingsPath);
        var contentDir = Path.Combine(Path.GetTempPath(), "spotters-bench", "content");
        ContentBuilder.BuildServerContent(contentDir, new ContentKeys(settings.PictureKey, settings.NameKey));
        var root = Path.Combine(Path.GetTempPath(), "spotters-bench", "play-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(root, "device");
        Directory.CreateDirectory(dataDir);
        var server = LocalServer.StartAsync(new LocalServerOptions { DataDir = Path.Combine(root, "server"), Settings = settings, ContentDir = contentDir, EnableTestHooks = false })
            .GetAwaiter().GetResult();
        try
        {
            var address = server.BaseAddress;
            BackendSettings.Load(settingsPath).Apply(address);
            AppConfig.ProductionDomain = AppConfig.DevDomain = address + "/";
            TrackingSettings.Load(settingsPath, address);
            using var world = new World(new SystemTimeSource(), new SeededRandom(1)).MakeCurrent().MakeDefault();
            world.DataFolder = new DataFolder(dataDir);
            world.Preferences = new Preferences(world.DataFolder.PathOf("preferences.json"));
            world.Http = new HttpService(world.Dispatcher);
            SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
            var host = new RaylibHost(new WindowOptions { Width = Width, Height = Height, Title = "Spotters play screen", Frames = 20000 });
            host.Open(world);
            SpottersApp.Install(world, new GameLaunchOptions { Offline = false, ContentServerRoot = address + "/" });
            var driver = new GameObject("PlayScreenDriver").AddComponent<Driver>();
            world.DontDestroyOnLoad(driver.gameObject);
            setUp(driver);
            var draw = new WorldRenderer();
            host.Render = (w, r) =>
            {
                draw.Render(w, r);
                driver.AfterRender();
            };
            host.Run(world);
            SynchronizationContext.SetSynchronizationContext(null);
            return driver.Failure is null ? 0 : 1;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Plays the script frame by frame; the window renders between its steps.</summary>
    internal sealed class Driver : Behaviour
    {
        private readonly List<double> _times = new(Measured);
        private IEnumerator<object?>? _script;
        private string? _pendingShot;
        private long _last;
        private bool _measuring;
        private int _measuredFrames;
        private long _allocated;
        private long _allocBefore;

        public string? ShotsFolder { get; set; }

        public Action<List<double>, long, int>? Finished { get; set; }

        /// <summary>Another script to play instead of the play screen's own.</summary>
        public Func<Driver, IEnumerator<object?>>? OtherScript { get; set; }

        public string? Failure { get; private set; }

        protected override void Update()
        {
            _script ??= OtherScript?.Invoke(this) ?? Script();
            if (_measuring)
                _allocBefore = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (!_script.MoveNext())
                    World.RequestQuit();
            }
            catch (Exception e)
            {
                Failure = e.ToString();
                Console.Error.WriteLine($"[playscreen] {e}");
                World.RequestQuit();
            }
        }

        public void AfterRender()
        {
            var now = Stopwatch.GetTimestamp();
            if (_measuring)
            {
                _times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
                _measuredFrames++;
            }

            _last = now;
            if (_pendingShot is not null)
            {
                RaylibRenderer.SaveScreenshot(_pendingShot);
                Console.WriteLine($"[playscreen-shots] {_pendingShot}");
                _pendingShot = null;
            }
        }

        internal IEnumerable<object?> Wait(Func<bool> condition, string what, double seconds = 120)
        {
            var end = World.Time.RealtimeSinceStartup + seconds;
            while (!condition())
            {
                if (World.Time.RealtimeSinceStartup > end)
                    throw new TimeoutException("waited for " + what);
                yield return null;
            }
        }

        internal IEnumerable<object?> Seconds(double seconds) => Wait(() => false, string.Empty, seconds).Catch();

        internal IEnumerable<object?> Shot(string name)
        {
            if (ShotsFolder is null)
                yield break;
            yield return null;
            _pendingShot = Path.Combine(ShotsFolder, name);
            yield return null;
            yield return null;
        }

        private static UIPlayScreenDialog? Screen => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as UIPlayScreenDialog;

        private IEnumerator<object?> Script()
        {
            foreach (var y in Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
                yield return y;
            var game = GameService.Instance;

            // Until the level's loading screen opens the play screen, do what it will do.
            foreach (var y in Seconds(1))
                yield return y;
            OpenPlayScreen(game);
            foreach (var y in Seconds(0.5))
                yield return y;
            UIManager.Instance.CloseDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog);
            var screen = Screen!;
            foreach (var y in Wait(() => screen.IsImageShown && !screen.CutScenePanel!.IsShown, "the first picture"))
                yield return y;
            foreach (var y in Wait(() => screen.GuidePanel!.IsDifferenceArrowShowing, "the tutorial arrow"))
                yield return y;
            foreach (var y in Seconds(0.4))
                yield return y;
            foreach (var y in Shot("01-level1-arrow.png"))
                yield return y;

            var slot = game.CurLevelRoundImageInfo!;
            var pointed = screen.GuidePanel!.CurGuidePoint!.ID;
            game.PlayerFindDifference(slot.ImageId, pointed, true);
            var miss = new Vector2(-200, -300);
            screen.FindErrorPanel!.ShowFailTap(miss.X, miss.Y);
            foreach (var y in Seconds(0.35))
                yield return y;
            foreach (var y in Shot("02-found-and-cross.png"))
                yield return y;

            var unfound = game.PlayerCurImageComplementaryList!.ListA[^1];
            screen.GuidePanel.EndDifferencePointGuide(true);
            screen.PromptPanel!.ShowPromptNotice(game.CurPlayerImageInfo!.GetImageDifferencePointInfo(unfound)!);
            foreach (var y in Seconds(0.6))
                yield return y;
            foreach (var y in Shot("03-hint-pulse.png"))
                yield return y;

            var info = game.CurPlayerImageInfo!.GetImageDifferencePointInfo(unfound)!;
            var zoomAt = -(info.Pos + info.Offset) * 1.2f;
            screen.BaseScaleScrollRect!.SetZoom(2.2f, zoomAt);
            screen.DifferenceScaleScrollRect!.SetZoom(2.2f, zoomAt);
            foreach (var y in Seconds(0.3))
                yield return y;
            foreach (var y in Shot("04-zoomed.png"))
                yield return y;
            screen.ResetDifferenceItems();

            // Steady play: opponents find, panels rise and fall; the frame cap is off.
            World.TargetFrameRate = 1000;
            foreach (var y in Seconds(2))
                yield return y;
            Baseline.Capture(game, screen);
            for (var i = 0; i < Warmup; i++)
                yield return null;
            _measuring = true;
            while (_measuredFrames < Measured)
                yield return null;
            _measuring = false;
            World.TargetFrameRate = 60;
            Finished?.Invoke(_times, _allocated, _measuredFrames);
            if (ShotsFolder is null)
                yield break;

            // The timed challenge, its countdown brought to ten seconds.
            UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
            game.PlayerQuitGame();
            foreach (var y in Seconds(1))
                yield return y;
            var user = game.UserData!;
            user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
            user.TimedChallengeData.InitToday();
            game.StartTimedChallenge(user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0].LevelID);
            foreach (var y in Seconds(0.5))
                yield return y;
            UIManager.Instance.CloseDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog);
            screen = Screen!;
            foreach (var y in Wait(() => screen.CheckTimeChallengeCountDown, "the countdown"))
                yield return y;
            screen.SubtractTime(screen.TimeChallengeCountDownTime - 11);
            foreach (var y in Wait(() => screen.TimeChallengeCountDownTime == 10, "ten seconds left"))
                yield return y;
            foreach (var y in Seconds(0.1))
                yield return y;
            foreach (var y in Shot(screen.CurImageLayout == Spotters.Game.Data.Content.ImageLayout.Vertical ? "05-timed-10s-stacked.png" : "05-timed-10s.png"))
                yield return y;
        }

        internal static void OpenPlayScreen(GameService game)
        {
            var manager = UIManager.Instance;
            if (manager.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is UIPlayScreenDialog)
                return;
            manager.CloseDialog(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog);
            manager.CloseDialog(DialogID.DialogID_UIChampionshipLevelLoadingDialog);
            manager.ShowDialogSync(DialogID.DialgoID_UIPlayScreenDialog, new UIPlayScreenViewModel(game.GameFrom));
        }
    }

    /// <summary>The same pictures and texts drawn by a plain raylib loop, with no engine, no UI tree and no game.</summary>
    private static class Baseline
    {
        public static List<(byte[] Png, Vector2 Position)> Pictures { get; } = [];

        public static List<(string Text, Vector2 Position)> Texts { get; } = [];

        /// <summary>Notes what the play screen shows: its picture textures at their screen places, and its labels.</summary>
        public static void Capture(GameService game, UIPlayScreenDialog screen)
        {
            Pictures.Clear();
            Texts.Clear();
            var slot = game.CurLevelRoundImageInfo!;
            var bundle = AssetServer.Instance.GetImageAssetBundleFromCache(slot.ImageId) ?? AssetServer.Instance.GetAssetBundleFromFile(slot.ImageId);
            if (bundle is null)
                return;
            var camera = Engine.UI.UIRoot.For(screen.World).Camera;
            foreach (var picture in new[] { screen.BaseDifferenceItem!, screen.DifferenceItem! })
            {
                var corner = camera.RendererBounds(picture.RectTransform);
                Pictures.Add((bundle.LoadBytes(DifferenceItem.BaseTextureName)!, new Vector2(corner.X, corner.Y)));
            }

            foreach (var patch in screen.DifferenceItem!.PatchItems)
            {
                var corner = camera.RendererBounds(patch.rectTransform);
                var name = patch.texture is null ? null : patch.gameObject.name["Patch".Length..];
                if (name is not null && bundle.LoadBytes(name) is { } bytes)
                    Pictures.Add((bytes, new Vector2(corner.X, corner.Y)));
            }

            foreach (var panel in screen.LevelDifferencePanels)
            {
                var corner = camera.RendererBounds(panel.RectTransform);
                Texts.Add(("Player 00000", new Vector2(corner.X + 10, corner.Y + 10)));
                Texts.Add(("000", new Vector2(corner.X + 180, corner.Y + 10)));
            }

            Texts.Add(("Level 1", new Vector2(80, 40)));
        }

        public static List<double> Run()
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.InitWindow(Width, Height, "plain raylib");
            RL.SetTargetFPS(0);
            var times = new List<double>(Measured);
            var textures = new List<(Raylib_cs.Texture2D Texture, Vector2 Position, float Scale)>();
            try
            {
                foreach (var (png, position) in Pictures)
                {
                    var image = RL.LoadImageFromMemory(".png", png);
                    textures.Add((RL.LoadTextureFromImage(image), position, Height / 1080f));
                    RL.UnloadImage(image);
                }

                var last = Stopwatch.GetTimestamp();
                for (var f = 0; f < Warmup + Measured; f++)
                {
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(250, 222, 168, 255));
                    foreach (var (texture, position, scale) in textures)
                        RL.DrawTextureEx(texture, position, 0, scale, Raylib_cs.Color.White);
                    foreach (var (text, position) in Texts)
                        RL.DrawText(text, (int)position.X, (int)position.Y, 24, Raylib_cs.Color.Brown);
                    RL.EndDrawing();
                    var now = Stopwatch.GetTimestamp();
                    if (f >= Warmup)
                        times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                }
            }
            finally
            {
                foreach (var (texture, _, _) in textures)
                    RL.UnloadTexture(texture);
                RL.CloseWindow();
            }

            return times;
        }
    }
}

internal static class EnumerableWaits
{
    /// <summary>A wait that ends on its time-out instead of failing.</summary>
    public static IEnumerable<object?> Catch(this IEnumerable<object?> wait)
    {
        using var e = wait.GetEnumerator();
        while (true)
        {
            try
            {
                if (!e.MoveNext())
                    yield break;
            }
            catch (TimeoutException)
            {
                yield break;
            }

            yield return e.Current;
        }
    }
}

/// <summary>A fixed frame of the real play-screen template: the guided first picture on both sides, one found difference and a cross.</summary>
internal static class PlayScreenGolden
{
    public const int PictureId = 10122;

    public static void Build(IGraphicsDevice device, Spotters.Engine.Typography.Font font)
    {
        AssetManager.DefaultOptions ??= new AssetManagerOptions { ProjectRoot = ShippedFiles.Root };
        Spotters.Engine.Typography.Font.Default ??= font;
        PlayScreenEffectTemplates.Register();
        var canvas = Engine.UI.UIFactory.Canvas("PlayScreenGolden");
        var screen = PlayScreenTemplate.Build(canvas.transform).GetComponent<UIPlayScreenDialog>()!;
        var bundle = AssetBundle.LoadFromFile(ShippedFiles.PathOf(AssetServer.GuideBundleFolder + "/" + PictureId.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            ?? throw new InvalidOperationException("the guided picture does not ship");
        var picture = device.LoadTexture(bundle.LoadBytes(DifferenceItem.BaseTextureName)!, "0");
        var anchor = System.Numerics.Vector3.Zero;
        foreach (var item in new[] { screen._leftBaseDifferenceItem!, screen._rightDifferenceItem! })
        {
            item._baseRawImage!.texture = picture;
            var point = DifferencePointItem.Create(item.transform, 1);
            point.Init(PictureId, null, item == screen._leftBaseDifferenceItem, new ImageDifferencePointInfo
            {
                ID = 1,
                ImageDifferenceNoticeType = ImageDifferenceNoticeType.Rectangle,
                Pos = new Vector2(-120, 280),
            });
            point.RefreshView(new ImageDifferencePointInfo { ID = 1, Pos = new Vector2(-120, 280), SizeScaleX = 1, SizeScaleY = 1 }, 150, 110, false);
            point.RefreshDifferencePointItem(true);
            anchor = point.GetAddScorePos();
        }

        screen._levelText!.text = "Level 1";
        screen._levelStarPanel!.ResetStar(1);
        screen._timedChallengeCountdownTimeTMP!.gameObject.SetActive(false);
        screen._findErrorPanel!.Init([]);
        screen._findErrorPanel.ShowFailTap(200, -250);

        // The find's "+2" over its notice, and its tick in the row of the picture's five differences.
        screen._addScorePanel!.Init();
        screen._addScorePanel.ShowAddScoreAnimItem(anchor.X, anchor.Y, 2);
        var row = screen._playerCurImageDifferencePanel!;
        row.Init(new LevelRoundImageInfo { ImageId = PictureId, DifferencePointNum = 5 });
        row.Toggles[0].SetDifferenceToggle(true);
    }
}
