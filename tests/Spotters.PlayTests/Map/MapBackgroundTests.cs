using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.TimedChallenge;
using Spotters.Game.Play.ConfirmQuit;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.Map;

/// <summary>
/// The map's background texture goes while a level's screens hide the map, every holder letting go of it, and is
/// back (and drawn) in every frame the map shows again: after a level won through its results, after a level left
/// from its settings menu with the quit tapped at once (also when nothing read it ahead), and after a timed level
/// given up when its time ran out.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class MapBackgroundTests
{
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    [Fact]
    public void ALevelWonByTapsGivesTheBackgroundBackUnderItsScreensAndTheMapDrawsItInItsFirstFrameAfter()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var (background, watch) = OnTheRenderedMap(play, level);

        var screen = TapPlay(play, level);
        var held = AssertGivenBackUnder(play, background);
        Assert.Contains(DialogID.DialgoID_UIPlayScreenDialog, held);
        var mapFramesBefore = watch.MapFrames;

        while (level.Results.Count == 0)
        {
            level.RunUntilDismissing(() => level.Results.Count > 0 || (screen.IsImageShown && screen.CutScenePanel!.IsShown == false
                && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false }), "a picture to play");
            if (play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false } left && level.Results.Count == 0)
                PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, left.ListA[0]);
        }

        Assert.True(level.Results[0].Result!.SelfPlayerWin);

        // The results show for a while over the play screen: the background is read back meanwhile, off the frame.
        play.RunUntil(() => background.IsShown, "the background to be back while the results show", 60);
        Assert.True(play.Dialogs.Contains(DialogID.DialgoID_UIPlayScreenDialog) && !screen.isClosed);
        Assert.Equal(mapFramesBefore, watch.MapFrames);

        level.FinishLevelEnd(tapContinue: false);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the map on top", 10).RunFrames(10);
        Assert.True(watch.MapFrames > mapFramesBefore + 10, $"the map drew in {watch.MapFrames - mapFramesBefore} frames after the level");
        Assert.Equal(0, watch.MapFramesWithoutBackground);
        Assert.Equal(0, background.SyncRestores);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelQuitAtOnceFromItsSettingsMenuHasTheBackgroundBackInTheMapsFirstFrame(bool readAhead)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var (background, watch) = OnTheRenderedMap(play, level);
        background.ReadAhead = readAhead;

        var screen = TapPlay(play, level);
        AssertGivenBackUnder(play, background);
        var mapFramesBefore = watch.MapFrames;
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");

        // Quit tapped as soon as the confirmation takes taps: however far its reading got, the map shows with it.
        play.Tap("SettingButton").Run(SettingPanel.FoldTime).Tap("ExitLevelButton");
        Assert.NotNull(UIManager.Instance.GetDialog<UIConfirmQuitDialog>());
        play.Tap(ConfirmQuitTemplate.QuitButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the map on top", 10).RunFrames(10);

        Assert.True(screen.isClosed);
        Assert.True(watch.MapFrames > mapFramesBefore + 10, $"the map drew in {watch.MapFrames - mapFramesBefore} frames after the level");
        Assert.Equal(0, watch.MapFramesWithoutBackground);
        Assert.True(background.IsShown);

        // Not read ahead, it was read in the frame the map first showed, and that frame drew it.
        if (!readAhead)
            Assert.Equal(1, background.SyncRestores);
    }

    [Fact]
    public void ATimedLevelRunOutOfTimeAndGivenUpByTapsHasTheBackgroundBackWhenTheMapShows()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        play.User.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        play.User.TimedChallengeData.InitToday();
        Main._timedChallengeEnterButton!.RefreshCountDownState();
        var (background, watch) = OnTheRenderedMap(play, level);

        // Under the timed challenge's own map the main map keeps it; the play screen over both lets it go.
        play.Tap(TimedChallengeEnterButton.ButtonName + "Button");
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UITimedChallengeMapDialog && UIManager.Instance.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, "the timed map", 5);
        Assert.True(background.IsShown);
        play.Tap(UITimedChallengeMapDialog.PlayButtonName);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        AssertGivenBackUnder(play, background);

        // Nothing worth watching is drawn while the time runs out.
        play.Host.RenderFrames = false;
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILimitChallengeTimeEndDialog) is { isClosed: false }
            && play.TopDialog == DialogID.DialogID_UILimitChallengeTimeEndDialog, "time to run out", play.Game.CurTimedChallengeLevelTime + 120);
        play.Host.RenderFrames = true;
        var mapFramesBefore = watch.MapFrames;

        // Given up (two presses), the lost dialog answered: back on the map.
        play.Tap(UILimitChallengeTimeEndDialog.CloseButtonName).Tap(UILimitChallengeTimeEndDialog.CloseButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UILimitChallengeLostDialog, "the lost dialog", 2);

        // Read back while those show, however busy the workers are, before the player answers.
        play.RunUntil(() => background.IsShown, "the background to be back while the lost dialog shows", 30);
        Assert.Equal(mapFramesBefore, watch.MapFrames);
        play.Tap(UILimitChallengeLostDialog.OkButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the map on top", 10).RunFrames(10);

        Assert.True(screen.isClosed);
        Assert.True(watch.MapFrames > mapFramesBefore + 10, $"the map drew in {watch.MapFrames - mapFramesBefore} frames after the level");
        Assert.Equal(0, watch.MapFramesWithoutBackground);
        Assert.Equal(0, background.SyncRestores);
    }

    /// <summary>A one-round knockout as the current level, its pictures on the server's, drawn frame by frame; the idle
    /// map keeps its background.</summary>
    private static (MapBackground Background, MapWatch Watch) OnTheRenderedMap(PlayTest play, LevelScript level)
    {
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        level.ReachLevel(knockout.LevelID);
        LevelScript.UseServerPictures(knockout);
        level.Competition.ForcedRobotType = RobotType.BalanceStupid;
        play.Host.RenderFrames = true;
        play.RunFrames(30);
        var background = Main._mapBackground!;
        Assert.True(background.IsShown);
        Assert.Equal(0, background.Releases);
        var watch = new MapWatch(play.World, Main, background);
        play.FrameRan += watch.Frame;
        return (background, watch);
    }

    private static UIPlayScreenDialog TapPlay(PlayTest play, LevelScript level)
    {
        play.Tap(UIMainDialog.PlayButtonName);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        return screen;
    }

    /// <summary>Waits until the texture is given back under the level's screens, then checks nothing holds it: no
    /// handle of the cache, no image of the scenes or of the kept templates. Answers the dialogs open meanwhile.</summary>
    private static IReadOnlyList<DialogID> AssertGivenBackUnder(PlayTest play, MapBackground background)
    {
        play.RunUntil(() => !background.IsShown && !AssetManager.Instance.IsLive(MapBackground.BackgroundPath), "the background to be given back", 20);
        Assert.Equal(1, background.Releases);
        var images = new List<Image>();
        play.World.FindObjectsOfType(images, includeInactive: true);
        var raw = new List<RawImage>();
        play.World.FindObjectsOfType(raw, includeInactive: true);
        Assert.DoesNotContain(images, i => string.Equals(i.sprite?.Texture.ToString(), MapBackground.BackgroundPath, StringComparison.Ordinal));
        Assert.DoesNotContain(raw, i => string.Equals(i.texture?.ToString(), MapBackground.BackgroundPath, StringComparison.Ordinal));
        Assert.Null(background.Texture);
        return play.Dialogs;
    }

    /// <summary>After each frame: did the list draw the map, and its background with the texture it holds?</summary>
    private sealed class MapWatch(World world, UIMainDialog main, MapBackground background)
    {
        public int MapFrames { get; private set; }

        public int MapFramesWithoutBackground { get; private set; }

        public void Frame()
        {
            var map = false;
            var drawn = false;
            foreach (ref readonly var item in UIRoot.For(world).DrawList.Items)
            {
                if (item.Source is not Component c)
                    continue;
                if (ReferenceEquals(c, background._image))
                    drawn |= item.Texture is { } t && ReferenceEquals(t, background.Texture);
                else if (c.transform.IsChildOf(main.transform))
                    map = true;
            }

            if (!map)
                return;
            MapFrames++;
            if (!drawn)
                MapFramesWithoutBackground++;
        }
    }
}
