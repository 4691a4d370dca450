/*
 * Checks the main map: which levels show stars and trophies, which can be entered, where the map
 * scrolls, and when the play button gives way to a cool-down. Each test builds its own game,
 * brings the player's progress to the wanted state by playing or by setting play.User, and then
 * taps or presses the map's buttons. Whether a level has started is read from
 * play.Game.CurLevelInfo, which is null on the map. Main and Map look up the main dialog at each
 * read, so they follow it across a restart but need it to exist.
 */
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

[Collection(PlayCollection.Name)]
public sealed class MainMapPlayTests
{
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    private static MainLevelPanel Map => Main.MainLevelPanel!;

    [Fact]
    public void AfterTheGuidedLevelTheMapShowsItsStarsCentresLevelTwoAndATapOnItEntersIt()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play);
        play.StartUp();
        level.WaitPicture();
        level.ClearRound();
        Assert.Equal(2, play.User.CurLevelId);
        // Starting again a minute later shows the map built from saved progress, not the state the
        // level's end left on screen.
        play.Quit().Later(TimeSpan.FromMinutes(1)).StartUp();
        play.RunFrames(3);

        Assert.Equal(UIManager.Instance.GetTopDialog()?.DialogId, DialogID.DialogID_UIMainDialog);
        var one = Map.GetLevelItem(1)!;
        var two = Map.GetLevelItem(2)!;
        var three = Map.GetLevelItem(3)!;
        Assert.Equal((3, 0), (one.ShownStars, two.ShownStars));
        // Passed and current levels show the trophy icon; the locked third level does not.
        Assert.Equal((true, true, false), (one._icon!.gameObject.activeSelf, two._icon!.gameObject.activeSelf, three._icon!.gameObject.activeSelf));
        Assert.Equal(LevelItem.CurrentTrophyColor, two._icon.color);
        Assert.False(three._starParent!.gameObject.activeSelf);
        // The content's position has to equal the scroll target for level two, which means the map
        // opened centred on the current level.
        Assert.Equal(Map.GetMoveTargetX(two.transform), Map._levelItemsScrollRect!.content!.anchoredPosition.X);
        Assert.Equal(1, Map.CurCenterChapterId);
        Assert.Equal(two.GetLevelPlayerInfoItemAnchoredPos(), Main._levelPlayerInfoItem!.RectTransform.anchoredPosition);

        // Three stars: the button only jumps. A locked level: nothing.
        play.Tap(LevelItem.NameOf(1)).RunFrames(2);
        play.Tap(LevelItem.NameOf(3)).RunFrames(2);
        Assert.False(Main.LevelInfoItem!.IsShown);
        // Neither tap may have started a level, although both reached a button on the map.
        Assert.Null(play.Game.CurLevelInfo);

        // The press shows the popup (the level's screen then takes the pointer, and the popup hides again).
        play.Tap(LevelItem.NameOf(2)).RunFrames(1);
        Assert.Equal(("Level 2", "Players 2"), (Main.LevelInfoItem._levelText!.text, Main.LevelInfoItem._playerNumText!.text));
        Assert.Single(play.Sent("show_level_info"));
        // The press that showed the popup has also entered the level.
        Assert.Equal(2, play.Game.CurLevelInfo?.LevelID);
    }

    [Fact]
    public void ALevelLeftAfterItsFirstPictureCoolsThePlayButtonDownAndATapOpensTheCoolDownDialog()
    {
        using var play = new PlayTest();
        play.StartUp();
        // Both flags are set by hand before the quit, in place of playing and leaving a level; the
        // next start turns them into a cool-down.
        play.User.FirstImageReady = true;
        play.User.GuideData.IsGuideUser = false;
        play.Quit().Later(TimeSpan.FromMinutes(1)).StartUp();
        play.RunFrames(3);

        Assert.True(play.User.InCD);
        Assert.True(Main._cdTimeTMP!.gameObject.activeSelf);
        Assert.False(Main._playTMP!.gameObject.activeSelf);
        Assert.Equal(UIMainDialog.CDText(play.User.CDEndTime - play.DeviceUtc), Main._cdTimeTMP.text);
        // Between 10:50 and 10:59 remain: the minute spent closed has been taken off a cool-down
        // that is still at 11 or 12 minutes soon after a loss.
        Assert.StartsWith("10:5", Main._cdTimeTMP.text, StringComparison.Ordinal);

        // The label follows the clock about once a second.
        var shown = Main._cdTimeTMP.text;
        // Longer than one refresh of the label, so its text must have changed by then.
        play.Run(2.5);
        Assert.NotEqual(shown, Main._cdTimeTMP.text);
        Assert.Equal(UIMainDialog.CDText(play.User.CDEndTime - play.DeviceUtc), Main._cdTimeTMP.text);

        play.Tap(UIMainDialog.PlayButtonName).RunFrames(2);
        Assert.Equal(DialogID.DialogID_UICDWaitDialog, play.TopDialog);
        // While the cool-down lasts, the tap opens the dialog and starts no level.
        Assert.Null(play.Game.CurLevelInfo);
    }

    [Fact]
    public void ALostLevelCoolsThePlayButtonDownAndATapOnItOpensTheCoolDownDialog()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        // The button is not grey beforehand, so the grey found after the loss comes from the
        // cool-down.
        Assert.NotEqual(ShaderKind.Grey, Main._playerButtonBg!.material?.Shader);
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        // Makes the entered level the current one too, because the cool-down dialog is later
        // expected to name it.
        play.User.CurLevelId = knockout.LevelID;
        level.Enter(knockout.LevelID, RobotType.Balance);
        // All the robots race while the player finds nothing, which makes the loss certain.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Race(robot);
        level.RunUntilLevelEnd(120);
        Assert.False(level.Results.Single().Result!.SelfPlayerWin);
        Assert.True(play.User.InCD);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the level's screens to give the map back", 30);
        // Just over a second, so the label's once-a-second refresh has run since the map came
        // back.
        play.Run(1.1);

        Assert.True(Main._cdTimeTMP!.gameObject.activeSelf);
        Assert.False(Main._playTMP!.gameObject.activeSelf);
        // Either minute is accepted, because the end screens use up part of the cool-down before
        // the label is read.
        Assert.Matches("^1[12]:[0-5][0-9]$", Main._cdTimeTMP.text);
        Assert.Equal(ShaderKind.Grey, Main._playerButtonBg!.material?.Shader);
        object? opened = null;
        // The top dialog's ID does not tell what it was opened with, so its view model is caught
        // on opening; other dialogs leave the caught value as it is.
        UIManager.Instance.OnDialogOpened += d => opened = d.DialogId == DialogID.DialogID_UICDWaitDialog ? ((Spotters.Game.Meta.CDWait.UICDWaitDialog)d).ViewModel : opened;
        play.Tap(UIMainDialog.PlayButtonName).RunFrames(2);
        Assert.Equal(DialogID.DialogID_UICDWaitDialog, play.TopDialog);
        Assert.Equal(new Spotters.Game.Services.UICDWaitViewModel(GameConstant.FROM_QUICK_PLAY, knockout.LevelID), opened);
    }

    [Fact]
    public void APressOnALevelShowsItsPopupExactlyWhenTheRulesLetItBeEntered()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        // The lowest ID in chapter 2 is its first level, the one that waits for chapter 1's
        // chests.
        var secondChapter = DataManager.Instance.LevelInfos.Values.Where(l => l.Chapter == 2).Min(l => l.LevelID);

        // (passed up to, stars of one level, chests open in chapter 1, level pressed, popup expected)
        (int Passed, (int Level, int Stars)? Stars, int Chests, int Press, bool Popup)[] cases =
        [
            (0, null, 0, 1, true),
            (0, (1, 2), 0, 1, true),
            (0, (1, 3), 0, 1, false),
            (0, null, 0, 2, false),
            (1, null, 0, 2, true),
            (1, (2, 3), 0, 2, false),
            (1, null, 0, 3, false),
            (secondChapter - 1, null, 2, secondChapter, false),
            (secondChapter - 1, null, 3, secondChapter, true),
        ];
        // The cases cover three conditions: the level may be at most one past the passed ones,
        // must have fewer than three stars, and in chapter 2 needs all three chests of chapter 1.
        // With two chests open the press on secondChapter is refused, with three it is let
        // through.
        foreach (var (passed, stars, chests, press, popup) in cases)
        {
            // The cases share one running game, so passed levels, stars and chests are set anew
            // each time or the last case would leak into this one. Zero passed gives an empty
            // list.
            user.PassLevelData = [.. Enumerable.Range(1, passed)];
            foreach (var id in new[] { 1, 2, secondChapter })
                user.PlayerLevelData.GetLevelData(id).StarNum = 0;
            if (stars is { } s)
                user.PlayerLevelData.GetLevelData(s.Level).StarNum = s.Stars;
            // Opens the first chests only: 2 gives open, open, closed.
            user.ChapterData.GetChapterChestData(1).ChestOpenState = [.. Enumerable.Range(0, 3).Select(i => i < chests)];
            var item = Map.GetLevelItem(press)!;
            // The button has to be on screen, or the pointer placed on its centre would miss it.
            Map.ScrollLevelItemImmediately(item);
            play.RunFrames(1);

            // Press, then slide off before letting go, so the press is all the button gets.
            var camera = Spotters.Engine.UI.UIRoot.For(play.World).Camera;
            var input = play.World.Input;
            // The button's centre is found in screen space, while the pointer is set in the
            // renderer's coordinates.
            input.SetPointer(camera.ScreenToRenderer(camera.ScreenCenterOf(item._enterButton!.rectTransform)));
            input.SetButton(Spotters.Engine.Input.PointerButton.Primary, true);
            play.RunFrames(1);
            Assert.True(popup == Main.LevelInfoItem!.IsShown, $"level {press} with {passed} passed, stars {stars}, {chests} chests: popup {!popup}");
            // The popup and the user's own rule are checked against the same expectation, so the
            // screen and the rule cannot drift apart.
            Assert.Equal(popup, user.CanEnterLevel(press));
            // The pointer leaves and gets a frame of its own before the release; let go over the
            // button, the press could become a tap and enter the level.
            input.SetPointer(System.Numerics.Vector2.Zero);
            play.RunFrames(1);
            input.SetButton(Spotters.Engine.Input.PointerButton.Primary, false);
            play.RunFrames(1);
            Assert.False(Main.LevelInfoItem.IsShown);
            Assert.Null(play.Game.CurLevelInfo);
        }
    }

    [Fact]
    public void ThePlayButtonScrollsTheMapToTheCurrentLevelBeforeEnteringIt()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var content = Map._levelItemsScrollRect!.content!;
        // Puts the map 300 units away from level one's target, so the button has a distance to
        // scroll. Only X is changed.
        content.anchoredPosition = content.anchoredPosition with { X = Map.GetMoveTargetX(Map.GetLevelItem(1)!.transform) - 300 };

        play.Tap(UIMainDialog.PlayButtonName).RunFrames(1);
        // One frame after the tap no level may have started, which shows that the scroll comes
        // first.
        Assert.Null(play.Game.CurLevelInfo);
        play.RunUntil(() => play.Game.CurLevelInfo is not null, "the level to start after the scroll", 2);
        Assert.Equal(Map.GetMoveTargetX(Map.GetLevelItem(1)!.transform), content.anchoredPosition.X, 0.5f);
        // Both ends of the range are 0.3, so 300 units must take exactly 0.3 s. The next check
        // shows that the time is capped: 5000 units take 1 s, not the 5 s that rate would give.
        Assert.InRange(MainLevelPanel.ScrollSeconds(0, 300), 0.3f, 0.3f);
        Assert.Equal(1f, MainLevelPanel.ScrollSeconds(0, 5000));
    }
}
