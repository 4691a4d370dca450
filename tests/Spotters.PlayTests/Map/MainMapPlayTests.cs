using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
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
        play.Quit().Later(TimeSpan.FromMinutes(1)).StartUp();
        play.RunFrames(3);

        Assert.Equal(UIManager.Instance.GetTopDialog()?.DialogId, DialogID.DialogID_UIMainDialog);
        var one = Map.GetLevelItem(1)!;
        var two = Map.GetLevelItem(2)!;
        var three = Map.GetLevelItem(3)!;
        Assert.Equal((3, 0), (one.ShownStars, two.ShownStars));
        Assert.Equal((true, true, false), (one._icon!.gameObject.activeSelf, two._icon!.gameObject.activeSelf, three._icon!.gameObject.activeSelf));
        Assert.Equal(LevelItem.CurrentTrophyColor, two._icon.color);
        Assert.False(three._starParent!.gameObject.activeSelf);
        Assert.Equal(Map.GetMoveTargetX(two.transform), Map._levelItemsScrollRect!.content!.anchoredPosition.X);
        Assert.Equal(1, Map.CurCenterChapterId);
        Assert.Equal(two.GetLevelPlayerInfoItemAnchoredPos(), Main._levelPlayerInfoItem!.RectTransform.anchoredPosition);

        // Three stars: the button only jumps. A locked level: nothing.
        play.Tap(LevelItem.NameOf(1)).RunFrames(2);
        play.Tap(LevelItem.NameOf(3)).RunFrames(2);
        Assert.False(Main.LevelInfoItem!.IsShown);
        Assert.Null(play.Game.CurLevelInfo);

        // The press shows the popup (the level's screen then takes the pointer, and the popup hides again).
        play.Tap(LevelItem.NameOf(2)).RunFrames(1);
        Assert.Equal(("Level 2", "Players 2"), (Main.LevelInfoItem._levelText!.text, Main.LevelInfoItem._playerNumText!.text));
        Assert.Single(play.Sent("show_level_info"));
        Assert.Equal(2, play.Game.CurLevelInfo?.LevelID);
    }

    [Fact]
    public void ALevelLeftAfterItsFirstPictureCoolsThePlayButtonDownAndATapOpensTheCoolDownDialog()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.User.FirstImageReady = true;
        play.User.GuideData.IsGuideUser = false;
        play.Quit().Later(TimeSpan.FromMinutes(1)).StartUp();
        play.RunFrames(3);

        Assert.True(play.User.InCD);
        Assert.True(Main._cdTimeTMP!.gameObject.activeSelf);
        Assert.False(Main._playTMP!.gameObject.activeSelf);
        Assert.Equal(UIMainDialog.CDText(play.User.CDEndTime - play.DeviceUtc), Main._cdTimeTMP.text);
        Assert.StartsWith("10:5", Main._cdTimeTMP.text, StringComparison.Ordinal);

        // The label follows the clock about once a second.
        var shown = Main._cdTimeTMP.text;
        play.Run(2.5);
        Assert.NotEqual(shown, Main._cdTimeTMP.text);
        Assert.Equal(UIMainDialog.CDText(play.User.CDEndTime - play.DeviceUtc), Main._cdTimeTMP.text);

        play.Tap(UIMainDialog.PlayButtonName).RunFrames(2);
        Assert.Equal(DialogID.DialogID_UICDWaitDialog, play.TopDialog);
        Assert.Null(play.Game.CurLevelInfo);
    }

    [Fact]
    public void ThePlayButtonScrollsTheMapToTheCurrentLevelBeforeEnteringIt()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var content = Map._levelItemsScrollRect!.content!;
        content.anchoredPosition = content.anchoredPosition with { X = Map.GetMoveTargetX(Map.GetLevelItem(1)!.transform) - 300 };

        play.Tap(UIMainDialog.PlayButtonName).RunFrames(1);
        Assert.Null(play.Game.CurLevelInfo);
        play.RunUntil(() => play.Game.CurLevelInfo is not null, "the level to start after the scroll", 2);
        Assert.Equal(Map.GetMoveTargetX(Map.GetLevelItem(1)!.transform), content.anchoredPosition.X, 0.5f);
        Assert.InRange(MainLevelPanel.ScrollSeconds(0, 300), 0.3f, 0.3f);
        Assert.Equal(1f, MainLevelPanel.ScrollSeconds(0, 5000));
    }
}
