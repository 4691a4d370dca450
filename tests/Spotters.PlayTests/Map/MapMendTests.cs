using System.Numerics;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>The map's keys and drags, on the real main screen of a player past the guided level.</summary>
[Collection(PlayCollection.Name)]
public sealed class MapMendTests
{
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    private static MainLevelPanel Map => Main.MainLevelPanel!;

    [Fact]
    public void TheStandInKeyPanelShowsItsLockWholeAtEveryFlightAndEachRoadblockListensOnce()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var main = Main;
        var listeners = play.User.ChapterKeyNumChangedListeners;
        Assert.Equal(DataManager.Instance.MaxChapter, listeners);
        Map.ScrollLevelItemImmediately(Map.GetLevelItem(1)!);
        play.RunFrames(1);

        // Chapter 1's third key, out of view: the stand-in plays its unlock, which shrinks its lock away.
        var chapter1 = play.User.ChapterData.GetChapterChestData(1);
        for (var i = 0; i < 3; i++)
            chapter1.OpenChest(i);
        play.User.ChapterData.MaxUnlockChapterId = 2;
        var done = play.World.Routines.Run(main.PlayGetKeyAnim(1, Vector3.Zero, 3));
        play.RunUntil(() => done.IsDone, "chapter 1's last key and its cloud", 6);
        var temp = main.ChapterKeyTempPanel!;
        Assert.False(temp.IsShown);

        // Chapter 2's first key, out of view too: the stand-in comes back closed, its lock at full size.
        var level = DataManager.Instance.LevelInfos.Values.Where(l => l.Chapter == 2).Min(l => l.LevelID);
        Assert.False(Map.IsChapterKeyItemInScrollView(2));
        play.User.ChapterData.GetChapterChestData(2).OpenChest(0);
        done = play.World.Routines.Run(main.PlayGetKeyAnim(level, Vector3.Zero, 1));
        play.Run(0.3);
        var stand = temp.RoadblockItem!;
        Assert.True(temp.IsShown);
        Assert.True(stand._lock!.gameObject.activeInHierarchy);
        Assert.Equal(Vector3.One, stand._lock.localScale);
        Assert.True(stand._keyContent!.gameObject.activeInHierarchy);
        Assert.False(stand._unlock!.gameObject.activeSelf);
        play.RunUntil(() => done.IsDone, "chapter 2's key to land", 3);

        // Set up at every flight, the stand-in's roadblock still listens once; the map's once each.
        Assert.Equal(listeners + 1, play.User.ChapterKeyNumChangedListeners);
        main.PlayGetKeyAnim(level, Vector3.Zero, 1).MoveNext();
        Assert.Equal(listeners + 1, play.User.ChapterKeyNumChangedListeners);
    }

    [Fact]
    public void ReleasingADragOverALevelShowsItsPopupWhenItCanBeEnteredAndStartingOneHidesIt()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        UIRoot.For(play.World).ForceRebuildLayout();
        var camera = UIRoot.For(play.World).Camera;
        Vector2 At(int level) => camera.ScreenCenterOf(Map.GetLevelItem(level)!.RectTransform);
        var popup = Main.LevelInfoItem!;
        var one = At(1);
        var two = At(2);

        // The strip rests at its left end, so a drag to the right leaves it there and the release lands on level 1.
        var strip = Map._levelItemsScrollRect!.content!.anchoredPosition;
        play.Drag(one - new Vector2(200 * camera.ScaleFactor, 0), one);
        Assert.Equal(strip.X, Map._levelItemsScrollRect.content.anchoredPosition.X, 0.5f);
        Assert.True(popup.IsShown, "no popup after a drag released over level 1");
        Assert.Equal("Level 1", popup._levelText!.text);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        Assert.Null(play.Game.CurLevelInfo);

        // A new drag hides it; level 2 cannot be entered yet, so a release there shows nothing.
        play.Drag(one, two);
        Assert.False(popup.IsShown);
        Assert.Null(play.Game.CurLevelInfo);
    }
}
