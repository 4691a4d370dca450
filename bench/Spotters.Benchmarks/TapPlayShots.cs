using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `tap-play &lt;folder&gt;`: a fresh install played in the window by real taps from outside. The script never taps
/// itself: it prints what a player would do next ("TAP x y", "PINCH x y dx", "DRAG x y dx dy", "WHEEL x y n", window
/// pixels, y down) and waits until it happened; bench/tap-play.sh does it with xdotool. The guided level and levels 2
/// to 6 are played to their results, then the zoom, a 17-difference panel and a dialog over the wide layout are shown.
/// With `--new-install` the server starts with no pictures and draws them while the game runs, as a fresh clone's
/// first run does: levels are played until two of them ran on pictures from the server's pool (the first levels use
/// the shipped ones), and each level's pictures are printed with where they came from.
/// </summary>
internal static class TapPlayShots
{
    private static readonly string[] s_buttons =
    [
        LevelScoreboardTemplate.ContinueButtonName, PlaceholderDialog.TapAreaName, Spotters.Game.Meta.Reward.UIRewardDialog.ClaimButtonName,
        Spotters.Game.Meta.RewardBox.UIVrelBoxDialog.TapToOpenButtonName, Spotters.Game.Meta.RewardBox.UIVrelBoxDialog.ClaimButtonName,
        Spotters.Game.Meta.PassAllLevel.UIPassAllLevelDialog.CloseButtonName, Spotters.Game.Meta.ConnectionFail.UIConnectionFailDialog.CloseButtonName,
        Spotters.Game.Meta.TimedChallenge.UINewTimedChallengeDialog.CloseButtonName, Spotters.Game.Meta.DailyBonus.UIDailyBonusDialog.ClaimButtonName,
        Spotters.Game.Meta.DailyChallenge.UIDailyChallengeDialog.CloseButtonName,
    ];

    private static bool s_newInstall;

    public static int Run(string folder, bool newInstall = false)
    {
        s_newInstall = newInstall;
        return PlayScreenBench.Shots(folder, Script, newInstall: newInstall);
    }

    private static UIPlayScreenDialog? Screen => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as UIPlayScreenDialog;

    private static void Ask(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>A world point as window pixels, y down.</summary>
    private static (int X, int Y) Pixel(Vector3 world)
    {
        var camera = UIRoot.For(World.Current).Camera;
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(camera.ScreenHeight - p.Y));
    }

    internal static (int X, int Y) Centre(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return Pixel((c[0] + c[2]) / 2);
    }

    private static IEnumerable<object?> Tap(PlayScreenBench.Driver d, (int X, int Y) at, double settle = 0.6)
    {
        Ask($"TAP {at.X} {at.Y}");
        foreach (var y in d.Seconds(settle))
            yield return y;
    }

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;
        // A new install plays on until two levels have been played on pictures the server drew during the run.
        var poolLevels = 0;
        for (var levelNo = 1; s_newInstall ? poolLevels < 2 && levelNo <= 12 : levelNo <= 6; levelNo++)
        {
            foreach (var y in ToLevel(d, levelNo))
                yield return y;
            var shotPlay = false;
            var shotRound = false;
            var pictures = new List<int>();
            while (true)
            {
                if (game.CurPlayerImageInfo is { ImageID: var shown } && !pictures.Contains(shown))
                    pictures.Add(shown);
                var top = manager.GetTopDialog();
                if (top is Spotters.Game.Meta.ConnectionFail.UIConnectionFailDialog)
                    Console.WriteLine($"[level {levelNo}] a connection-failure notice showed");
                if (manager.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) is UILevelScoreboardDialog board && ReferenceEquals(top, board))
                {
                    foreach (var y in d.Wait(() => board.ButtonsEnabled, "the results' buttons", 15))
                        yield return y;
                    if (pictures.Exists(id => !AssetServer.IsGuideImage(id)))
                        poolLevels++;
                    Console.WriteLine($"[level {levelNo}] played to its result on pictures {string.Join(", ", pictures.Select(id => $"{id} ({(AssetServer.IsGuideImage(id) ? "shipped guide picture" : "from the server's pool")})"))}");
                    foreach (var y in d.Shot($"level{levelNo}-results.png"))
                        yield return y;
                    foreach (var y in Tap(d, Centre(board._continueButton!.rectTransform), 1.5))
                        yield return y;
                    break;
                }

                if (top is UILevelRoundScoreboardDialog round)
                {
                    if (!shotRound && round.ScoreAnimEnd)
                    {
                        shotRound = true;
                        foreach (var y in d.Shot($"level{levelNo}-round-results.png"))
                            yield return y;
                    }

                    yield return null;
                    continue;
                }

                if (top is not UIPlayScreenDialog && top is not null && FindButton(top.transform) is { } button)
                {
                    foreach (var y in Tap(d, Centre(button), 1.2))
                        yield return y;
                    continue;
                }

                var screen = Screen;
                if (screen is null || !ReferenceEquals(top, screen) || !screen.IsImageShown || screen.CutScenePanel!.IsShown
                    || game.PlayerCurImageComplementaryList is not { IsEmptyListA: false } list || game.CurPlayerImageInfo is null)
                {
                    yield return null;
                    continue;
                }

                if (!shotPlay)
                {
                    shotPlay = true;
                    foreach (var y in d.Seconds(2.5))
                        yield return y;
                    foreach (var y in d.Shot($"level{levelNo}-play.png"))
                        yield return y;
                    if (levelNo == 6)
                    {
                        foreach (var y in Zoom(d, screen))
                            yield return y;
                        foreach (var y in Panel17(d, screen))
                            yield return y;
                    }
                }

                if (screen.GuidePanel!.IsFreePromptGuideShowing)
                {
                    foreach (var y in d.Shot($"level{levelNo}-free-hint.png"))
                        yield return y;
                    foreach (var y in Tap(d, Centre(screen.PromptPanel!._promptButton!.rectTransform), 1.5))
                        yield return y;
                    continue;
                }

                var target = screen.PromptPanel!.CurPrompt?.ID ?? screen.GuidePanel.CurGuidePoint?.ID ?? list.ListA[0];
                var item = screen.DifferenceItem!.GetDifferenceItem(target);
                if (item is null)
                {
                    yield return null;
                    continue;
                }

                var before = list.ListACount;
                foreach (var y in Tap(d, Pixel(item.ClickArea.position), 0.1))
                    yield return y;
                foreach (var y in d.Wait(() => game.PlayerCurImageComplementaryList != list || list.ListACount < before, "the find", 3).Catch())
                    yield return y;
            }
        }

        if (s_newInstall)
        {
            Ask("DONE");
            yield break;
        }

        // A dialog over the wide layout: the window is made 2400x1080 while level 7 plays, its quit confirmation open.
        foreach (var y in ToLevel(d, 7))
            yield return y;
        Raylib_cs.Raylib.SetWindowSize(2400, 1080);
        foreach (var y in d.Seconds(2))
            yield return y;
        foreach (var y in d.Shot("wide-play.png"))
            yield return y;
        var wide = Screen!;
        foreach (var y in Tap(d, Centre(wide.SettingPanel!._settingButton!.rectTransform), 1))
            yield return y;
        foreach (var y in Tap(d, Centre(wide.SettingPanel._exitLevelButton!.rectTransform), 1.2))
            yield return y;
        if (manager.GetDialog(DialogID.DialogID_UIConfirmQuitDialog) is null)
        {
            // The taps did not reach the menu in the resized window: the dialog is opened as its leave button would.
            Console.WriteLine("[wide] the menu's taps were not taken; the quit confirmation is opened from the script");
            wide.SettingPanel.OnExitLevelButtonClicked();
            foreach (var y in d.Seconds(1.2))
                yield return y;
        }

        foreach (var y in d.Shot("wide-dialog.png"))
            yield return y;
        Raylib_cs.Raylib.SetWindowSize(1280, 720);
        foreach (var y in d.Seconds(2))
            yield return y;
        foreach (var y in d.Shot("back-to-16-9.png"))
            yield return y;
        Ask("DONE");
    }

    /// <summary>Until the level's first picture shows: the dialogs on the way are answered by their buttons, and an idle
    /// main screen gets a tap on Play.</summary>
    private static IEnumerable<object?> ToLevel(PlayScreenBench.Driver d, int levelNo)
    {
        var game = GameService.Instance;
        var manager = UIManager.Instance;
        var end = World.Current.Time.RealtimeSinceStartup + 120;
        var idle = 0.0;
        var matchShot = false;
        while (!(Screen is { IsImageShown: true } && game.CurLevelId == levelNo))
        {
            if (World.Current.Time.RealtimeSinceStartup > end)
                throw new TimeoutException($"level {levelNo} never showed");
            var top = manager.GetTopDialog();
            if (top is Spotters.Game.Play.FinalEliminationLoading.UIFinalEliminationLevelLoadingDialog && !matchShot)
            {
                matchShot = true;
                foreach (var y in d.Seconds(1.5))
                    yield return y;
                foreach (var y in d.Shot($"level{levelNo}-match.png"))
                    yield return y;
                continue;
            }

            if (top is not null && top is not UIPlayScreenDialog && top.DialogId != DialogID.DialogID_UIMainDialog && FindButton(top.transform) is { } button)
            {
                foreach (var y in Tap(d, Centre(button), 1.2))
                    yield return y;
                idle = 0;
                continue;
            }

            idle += World.Current.Time.UnscaledDeltaTime;
            if (idle > 6)
            {
                Console.WriteLine($"[wait] level {levelNo}: on top {top?.DialogId}, dialogs {string.Join(",", manager.Dialogs.Select(x => x.DialogId))}");
                idle = 3.01;
            }

            if (idle > 3 && top?.DialogId == DialogID.DialogID_UIMainDialog && Find(top.transform, Spotters.Game.Meta.MainScreen.UIMainDialog.PlayButtonName) is RectTransform play)
            {
                foreach (var y in d.Shot($"map-before-level{levelNo}.png"))
                    yield return y;
                foreach (var y in Tap(d, Centre(play), 2))
                    yield return y;
                idle = 0;
                continue;
            }

            yield return null;
        }
    }

    private static RectTransform? FindButton(Transform root)
    {
        // The match screens' close button cancels the level: those screens are waited out, never tapped.
        if (root.gameObject.GetComponent<DialogBase>() is Spotters.Game.Play.FinalEliminationLoading.UIFinalEliminationLevelLoadingDialog
            or Spotters.Game.Play.ChampionshipLoading.UIChampionshipLevelLoadingDialog or Spotters.Game.Play.ChampionshipTarget.UIChampionshipLevelTargetDialog)
            return null;

        foreach (var name in s_buttons)
        {
            if (Find(root, name) is RectTransform rt)
                return rt;
        }

        return null;
    }

    /// <summary>The first active object of that name under <paramref name="parent"/>, depth first.</summary>
    internal static Transform? Find(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (!child.gameObject.activeInHierarchy)
                continue;
            if (string.Equals(child.gameObject.name, name, StringComparison.Ordinal))
                return child;
            if (Find(child, name) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>A right-button pinch, a left-button pan, then the wheel turned out all the way.</summary>
    private static IEnumerable<object?> Zoom(PlayScreenBench.Driver d, UIPlayScreenDialog screen)
    {
        var at = Centre(screen.DifferenceItem!.RectTransform);
        Ask($"PINCH {at.X - 40} {at.Y + 30} 90");
        foreach (var y in d.Seconds(2))
            yield return y;
        foreach (var y in d.Shot("zoom-1-pinched.png"))
            yield return y;
        Ask($"DRAG {at.X} {at.Y} -80 60");
        foreach (var y in d.Seconds(2))
            yield return y;
        foreach (var y in d.Shot("zoom-2-panned.png"))
            yield return y;
        Ask($"WHEEL {at.X + 90} {at.Y - 90} 12");
        foreach (var y in d.Seconds(3))
            yield return y;
        Console.WriteLine($"[zoom] scale after the wheel: {screen.DifferenceScaleScrollRect!.ContentScale}");
        foreach (var y in d.Shot("zoom-3-wheeled-out.png"))
            yield return y;
    }

    /// <summary>The player's panel shown as a round of 17 differences in rows of 5 would fill it (a picture of 5, 5, 5 and 2).</summary>
    private static IEnumerable<object?> Panel17(PlayScreenBench.Driver d, UIPlayScreenDialog screen)
    {
        var panel = screen.PlayerLevelDifferencePanel!;
        var round = new LevelRoundInfo { LevelRoundDifferencePointAmount = 17 };
        foreach (var n in new[] { 5, 5, 5, 2 })
            round.LevelRoundImageInfos.Add(new LevelRoundImageInfo { DifferencePointNum = n });
        panel.Init(false, round, panel.Character!);
        for (var i = 0; i < 17; i += 3)
            panel.Toggles[i].SetDifferenceToggle(true);
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("panel-17.png"))
            yield return y;
        panel.Init(false, GameService.Instance.CurLevelRoundInfo!, panel.Character!);
        panel.DelayInitPanelData();
    }
}
