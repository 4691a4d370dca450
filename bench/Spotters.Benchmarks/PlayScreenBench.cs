using System.Numerics;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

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
    /// <summary>The game in the window writing its shots to <paramref name="folder"/>, driven by
    /// <paramref name="script"/> or else by the play script.</summary>
    public static int Shots(string folder, Func<Driver, IEnumerator<object?>>? script = null, bool offline = false, Action<Spotters.Server.LocalServer>? serverReady = null, bool newInstall = false)
    {
        Directory.CreateDirectory(folder);
        return GameWindow.Run<Driver>("Spotters play screen", driver =>
        {
            driver.ShotsFolder = folder;
            driver.OtherScript = script;
        }, offline, serverReady, newInstall);
    }

    /// <summary>Frame times of the play screen and of the plain raylib loop, alternating in one window.</summary>
    public static void FrameTimes() => RunGame(driver => driver.MeasureWith = (host, world) =>
        SideBySide.Run(host, world, Warmup, Measured)?.Print("playscreen-frame", "opponents find, their panels move"));

    internal static int RunGame(Action<Driver> setUp) => GameWindow.Run("Spotters play screen", setUp);

    /// <summary>Plays the play screen's script.</summary>
    internal sealed class Driver : ScriptDriver
    {
        /// <summary>Another script to play instead of the play screen's own.</summary>
        public Func<Driver, IEnumerator<object?>>? OtherScript { get; set; }

        private static UIPlayScreenDialog? Screen => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as UIPlayScreenDialog;

        protected override IEnumerator<object?> Script() => OtherScript?.Invoke(this) ?? PlayScript();

        private IEnumerator<object?> PlayScript()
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

            if (ShotsFolder is not null)
            {
                // A find: its notice, its "+N" rising and its tick on the way to the row (a ring-shaped one if the picture has one).
                foreach (var y in Seconds(1.2))
                    yield return y;
                var list = game.PlayerCurImageComplementaryList!;
                var ring = list.ListA.FirstOrDefault(id => game.CurPlayerImageInfo!.GetImageDifferencePointInfo(id)!.ImageDifferenceNoticeType == Spotters.Game.Data.Content.ImageDifferenceNoticeType.Ellips);
                if (list.ListACount > 2)
                    game.PlayerFindDifference(slot.ImageId, ring != 0 ? ring : list.ListA[0], false);
                foreach (var y in Seconds(0.3))
                    yield return y;
                foreach (var y in Shot("06-found-rings-score-tick.png"))
                    yield return y;

                // The player outscores the opponent: the player's panel rises and swells while the opponent's moves down.
                var self = screen.PlayerLevelDifferencePanel!;
                while (list.ListACount > 1 && screen.LevelDifferencePanels.Any(p => p != self && p.Score >= self.Score))
                    game.PlayerFindDifference(slot.ImageId, list.ListA[0], true);
                foreach (var y in Wait(() => screen.LevelDifferencePanels.Any(p => MathF.Abs(p.RectTransform.anchoredPosition.Y - LevelDifferencePanel.PosY(p.Rank)) is > 70 and < 120), "the panels to move"))
                    yield return y;
                foreach (var y in Shot("07-panels-moving.png"))
                    yield return y;
            }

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

            // Steady play: opponents find, panels rise and fall.
            foreach (var y in Seconds(2))
                yield return y;
            foreach (var y in Measure())
                yield return y;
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

            // The sun, a ring-shaped difference, found too: its three rings.
            var sun = new ImageDifferencePointInfo { ID = 2, ImageDifferenceNoticeType = ImageDifferenceNoticeType.Ellips, Pos = new Vector2(-180, 340), SizeScaleX = 1, SizeScaleY = 1 };
            var ring = DifferencePointItem.Create(item.transform, 2);
            ring.Init(PictureId, null, item == screen._leftBaseDifferenceItem, sun);
            ring.RefreshView(sun, 120, 120, false);
            ring.RefreshDifferencePointItem(true);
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
