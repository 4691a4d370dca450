/*
 * Runs the main screen's animations and checks both their end state and their timing. Each test
 * launches its own PlayTest and puts the player on the map, after which Main, Map and Strip find
 * the live objects. Player data such as chests, stars or the season's end is changed directly,
 * because the animations only present what the data already holds. Time then advances by frames,
 * by seconds or until a condition holds, so many bounds depend on animation durations. Routines
 * started on the world's Routines return handles that tell when a sequence is done and whether it
 * threw.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Chapter;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>The main screen's reward flights, cover, keys, clouds, chests and marker, on the real screen of a returning player.</summary>
[Collection(PlayCollection.Name)]
public sealed class MainScreenRewardTests
{
    /// <summary>
    /// Searches the open dialogs on each access. Tests that close the screen keep a local
    /// reference, since this yields null once the dialog is gone.
    /// </summary>
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    private static MainLevelPanel Map => Main.MainLevelPanel!;

    /// <summary>
    /// The strip that slides under the viewport; its anchored X is the scroll position, which a
    /// test may set directly to place an item.
    /// </summary>
    private static RectTransform Strip => Map._levelItemsScrollRect!.content!;

    [Fact]
    public void CoinsStarsAndExperienceFlyAndEachLandingIsReportedOnceEvenWhenTheScreenGoesMidFlight()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var main = Main;
        var from = Map.GetLevelItem(1)!.transform.position;

        main.PlayAddCoinAnim(50, from);
        Assert.False(main._FlyCoinEnd);
        // Brackets the landing of the last coin between 1.1 and 1.3 seconds after the start.
        play.Run(1.1);
        Assert.False(main._FlyCoinEnd);
        play.Run(0.2);
        Assert.True(main._FlyCoinEnd);

        // Overlapping flights: the first one's last coin already ends the wait.
        main.PlayAddCoinAnim(10, from);
        play.Run(0.6);
        main.PlayAddCoinAnim(10, from);
        // The check falls 1.3 seconds after the first flight began but only 0.7 after the second,
        // whose coins are still in the air. The flag therefore follows the earliest flight to
        // finish, not the latest.
        play.Run(0.7);
        Assert.True(main._FlyCoinEnd);

        var landed = new List<(int Star, double At)>();
        var start = play.GameSeconds;
        main.PlayFlyStarAnim([1, 2], 1, star => landed.Add((star, play.GameSeconds - start)));
        play.Run(1.5);
        // The callback receives 0 and then 1, although stars 1 and 2 were passed in.
        Assert.Equal([0, 1], landed.Select(l => l.Star));
        Assert.InRange(landed[1].At - landed[0].At, 0.35, 0.45);

        main.PlayAddExpAnim(120, 1);
        var exp = new List<Spotters.Game.UI.Effects.FlyExpItem>();
        // Inactive items are collected too, so IsFlying and not mere presence decides whether
        // experience is on its way.
        main._effectAnimPanel!.gameObject.GetComponentsInChildren(exp, includeInactive: true);
        Assert.Contains(exp, e => e.IsFlying);

        // The screen closes while coins and stars are in the air: every wait still ends, once.
        var starCalls = 0;
        main.PlayAddCoinAnim(10, from);
        main.PlayFlyStarAnim([0, 1, 2], 1, _ => starCalls++);
        // Runs on the world's routines and is still going when the dialog closes, so it has to
        // cope with its targets disappearing.
        var key = play.World.Routines.Run(main.PlayGetKeyAnim(1, from, 3));
        play.RunFrames(2);
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIMainDialog);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIMainDialog) is null, "the main screen to close", 5).Run(2);
        Assert.True(main._FlyCoinEnd);
        // Exactly three: a lost callback would leave a caller waiting, and a repeated one would
        // count a star twice.
        Assert.Equal(3, starCalls);
        play.Run(3);
        Assert.True(key.IsDone);
        // A routine that threw would also have ended, so being done is not enough; the absent
        // fault shows that it ran out normally.
        Assert.Null(key.Fault);

        // Opened again, the screen builds its own roadblocks and clouds rather than the first one's.
        var again = UIManager.Instance.ShowDialogSync<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;
        play.RunFrames(2);
        // Clouds start at chapter 2, as the first chapter is open to the player from the
        // beginning.
        Assert.Equal([2, 3, 4], again.CloudPanel!.Clouds.Keys.Order());
        Assert.All(again.CloudPanel.Clouds.Values, c => Assert.False(c.IsDestroyed));
        Assert.False(again.MainLevelPanel!.GetChapterKeyItem(1)!.IsDestroyed);
    }

    [Fact]
    public void TheCoverComesOffWhenTheSequenceThatPutItOnEndsHoweverItEnds()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var main = Main;
        var routines = play.World.Routines;

        // Put on and taken off by the sequence itself; a later end of the routine changes nothing.
        var release = false;
        routines.Run(Sequence(() => release, takeOff: true, fail: false));
        // No frame has run yet, so this also shows that Run carries a routine up to its first wait
        // before returning.
        Assert.True(main.IsCovered);
        release = true;
        play.RunFrames(2);
        Assert.False(main.IsCovered);

        // The sequence throws, or is stopped, while the cover is on.
        release = false;
        // The throw comes before the line that takes the cover off, so only the end of the routine
        // itself can lift it.
        var throwing = routines.Run(Sequence(() => release, takeOff: true, fail: true));
        Assert.True(main.IsCovered);
        release = true;
        play.RunFrames(2);
        Assert.NotNull(throwing.Fault);
        Assert.False(main.IsCovered);

        release = false;
        var stopped = routines.Run(Sequence(() => release, takeOff: true, fail: false));
        Assert.True(main.IsCovered);
        // Stopped while it waits inside the nested enumerator; the cover must come off within this
        // call, without another frame.
        stopped.Stop();
        Assert.False(main.IsCovered);

        // Outside any routine the cover stays until it is taken off; a tap meanwhile reaches nothing.
        main.DisableFullScreenRaycast();
        play.Run(1);
        Assert.True(main.IsCovered);
        play.Tap(UIMainDialog.PlayButtonName).RunFrames(2);
        Assert.Null(play.Game.CurLevelInfo);
        main.EnableFullScreenRaycast();
        Assert.False(main.IsCovered);

        // Covers the screen, waits for the test's signal, then throws or uncovers. The last yield
        // keeps the routine alive one step after uncovering, so its end comes later than the
        // release.
        IEnumerator Sequence(Func<bool> go, bool takeOff, bool fail)
        {
            main.DisableFullScreenRaycast();
            yield return Nested(go);
            if (fail)
                throw new InvalidOperationException("a broken level end");
            if (takeOff)
                main.EnableFullScreenRaycast();
            yield return null;
        }

        static IEnumerator Nested(Func<bool> go)
        {
            yield return new WaitUntil(go);
        }
    }

    [Fact]
    public void KeysLandOnTheRoadblockInViewOrOnTheStandInPanelAndTheThirdRemovesTheNextChaptersCloud()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var main = Main;
        var clouds = main.CloudPanel!;
        Assert.Equal([2, 3, 4], clouds.Clouds.Keys.Order());
        Assert.All(clouds.Clouds, c => Assert.Equal(Map._levelItemPosContent!.GetChapterStartX(c.Key), ((RectTransform)c.Value.transform).anchoredPosition.X, 1f));

        var chest = play.User.ChapterData.GetChapterChestData(1);
        var roadblock = Map.GetChapterKeyItem(1)!;
        // The roadblock stands at the end of its chapter, so scrolling to the chapter's highest
        // level brings it into view, and scrolling to level 1 takes it out again.
        var lastLevel = DataManager.Instance.LevelInfos.Values.Where(l => l.Chapter == 1).Max(l => l.LevelID);

        // The roadblock is in view: the key flies there.
        Map.ScrollLevelItemImmediately(Map.GetLevelItem(lastLevel)!);
        play.RunFrames(1);
        Assert.True(Map.IsChapterKeyItemInScrollView(1));
        // The chest is opened in the data before the animation plays, yet the roadblock keeps
        // showing 0 keys until the flying key lands.
        chest.OpenChest(0);
        var done = play.World.Routines.Run(main.PlayGetKeyAnim(lastLevel, Vector3.Zero, 1));
        play.RunFrames(2);
        Assert.Equal(0, roadblock.ShownKeys);
        Assert.False(main.ChapterKeyTempPanel!.IsShown);
        play.RunUntil(() => done.IsDone, "the key to land", 2);
        Assert.Equal(1, roadblock.ShownKeys);

        // Out of view: the stand-in shows one key less, takes the key, and leaves; the roadblock has its key at once.
        Map.ScrollLevelItemImmediately(Map.GetLevelItem(1)!);
        play.RunFrames(1);
        Assert.False(Map.IsChapterKeyItemInScrollView(1));
        chest.OpenChest(1);
        done = play.World.Routines.Run(main.PlayGetKeyAnim(1, Vector3.Zero, 2));
        Assert.Equal(2, roadblock.ShownKeys);
        var temp = main.ChapterKeyTempPanel!;
        Assert.True(temp.IsShown);
        Assert.Equal(1, temp.RoadblockItem!.ShownKeys);
        play.RunUntil(() => done.IsDone, "the key to land on the stand-in", 2);
        Assert.Equal(2, temp.RoadblockItem.ShownKeys);
        play.Run(1);
        Assert.False(temp.IsShown);

        // The third key, out of view: the stand-in opens, then chapter 2's cloud blows away (2.2 s) before the routine ends.
        chest.OpenChest(2);
        // The test unlocks chapter 2 by hand beside the third key, before the routine that
        // presents it starts.
        play.User.ChapterData.MaxUnlockChapterId = 2;
        var cloud = clouds.Clouds[2];
        var start = play.GameSeconds;
        done = play.World.Routines.Run(main.PlayGetKeyAnim(1, Vector3.Zero, 3));
        play.RunUntil(() => cloud.IsBlowingAway, "the cloud to move", 2);
        Assert.True(cloud.gameObject.activeSelf);
        play.RunUntil(() => done.IsDone, "the cloud to go", 5);
        Assert.InRange(play.GameSeconds - start, 3.1, 3.5);
        Assert.False(cloud.gameObject.activeSelf);
        Assert.True(clouds.Clouds[3].gameObject.activeSelf);
        // The blur has to return to 0 on the panel's material once the cloud has gone.
        Assert.Equal(0f, clouds._cloudMat.GetFloat(CloudPanel.BlurSize));
        play.Run(1);
        Assert.False(temp.IsShown);
    }

    /// <summary>The roadblock counts as in view only while its whole rectangle lies inside the viewport.</summary>
    [Fact]
    public void ARoadblockIsInViewExactlyWhenItsRectangleFitsTheViewport()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var roadblock = Map.GetChapterKeyItem(2)!;
        var view = Map._levelItemsScrollRect!.viewRect.rect.width;
        // How far the roadblock can move from the centre before an edge leaves the view. A view of
        // 1000 and a roadblock of 200 give 500 - 100 = 400, so a shift of 399 fits and 401 does
        // not.
        var slack = (view / 2) - (roadblock.RectTransform.rect.width / 2);
        // The strip position that centres the roadblock: at 2600 on the strip, in a view of 1000,
        // it is 500 - 2600 = -2100.
        var centred = (view / 2) - roadblock.RectTransform.anchoredPosition.X;
        (float Shift, bool InView)[] cases = [(0, true), (slack - 1, true), (slack + 1, false), (-slack + 1, true), (-slack - 1, false), (5000, false)];
        foreach (var (shift, inView) in cases)
        {
            Strip.anchoredPosition = Strip.anchoredPosition with { X = centred + shift };
            Assert.True(inView == Map.IsChapterKeyItemInScrollView(2), $"shifted {shift} from the centre");
        }

        // Asking for a chapter far beyond the clouded ones gives false and does not throw.
        Assert.False(Map.IsChapterKeyItemInScrollView(9));
    }

    [Fact]
    public void TheChestsFollowTheCentredChapterAndTheirPopupShowsTheStarsUncapped()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var panel = Main.ChapterChestPanel!;
        var detail = panel._chestDetailContent!;
        play.User.ChapterData.GetChapterChestData(1).ChapterStar = 25;
        play.User.ChapterData.GetChapterChestData(1).OpenChest(0);
        // The stars and the opened chest were written straight into the data, so the panel is told
        // to read them again.
        panel.RefreshChest(false);
        var need = DataManager.Instance.GetChapterBoxInfo(1, 1)!.BoxNeedStar;
        Assert.Equal(1, panel.CurChapterIndex);
        // The chest on the map caps its count at the need, whereas the popup below shows the full
        // 25. This holds only while the second chest needs no more than 25 stars.
        Assert.Equal($"{need}/{need}", panel._mapChestItems[1].ProgressText);
        Assert.True(panel._mapChestItems[0].ShowsOpen);
        Assert.False(panel._mapChestItems[1].ShowsOpen);

        play.Tap(MapChestItem.NameOf(1)).RunFrames(2);
        Assert.True(detail.IsShown);
        Assert.Equal($"25/{need}", detail.ProgressText);
        // Chests are indexed from 0 but reported from 1, so the tapped index 1 arrives as box 2.
        Assert.Single(play.Sent("show_box_info"), e => e.box_id == 2);

        // A tap on another chest moves the popup; one elsewhere closes it.
        play.Tap(MapChestItem.NameOf(2)).RunFrames(2);
        Assert.True(detail.IsShown);
        play.Tap(LevelItem.NameOf(3)).RunFrames(1);
        Assert.False(detail.IsShown);

        // Scrolled through chapter 2 to chapter 3 while the swap runs: the panel ends on chapter 3's chests.
        var two = DataManager.Instance.LevelInfos.Values.First(l => l.Chapter == 2).LevelID;
        var three = DataManager.Instance.LevelInfos.Values.First(l => l.Chapter == 3).LevelID;
        // Seven levels past the chapter's first puts the view's centre well inside the chapter,
        // away from its border with the neighbour.
        Map.ScrollLevelItemImmediately(Map.GetLevelItem(two + 7)!);
        play.RunFrames(2);
        Assert.Equal(2, Map.CurCenterChapterId);
        Map.ScrollLevelItemImmediately(Map.GetLevelItem(three + 7)!);
        play.RunFrames(2);
        Assert.Equal(3, Map.CurCenterChapterId);
        play.Run(1);
        Assert.Equal(3, panel.CurChapterIndex);
        Assert.Equal(DataManager.Instance.GetChapterBoxInfo(3, 0), panel._mapChestItems[0].BoxInfo);
        // Changing chests moves the panel vertically, so a swap interrupted by the second chapter
        // change must still bring it back to its resting height.
        Assert.Equal(0f, panel._panelTrans!.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void TheMarkerHopsOverAPointAboveBothLevelsAndLandsOnTheNext()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var main = Main;
        var marker = main.LevelPlayerInfoItem!;
        var one = Map.GetLevelItem(1)!;
        var two = Map.GetLevelItem(2)!;
        var a = one.GetLevelPlayerInfoItemAnchoredPos();
        var b = two.GetLevelPlayerInfoItemAnchoredPos();

        main.PlayPlayerInfoMovePos(one, two);
        Assert.Equal(a, marker.RectTransform.anchoredPosition);
        play.Run(0.5);
        Assert.Equal((a.X + b.X) / 2, marker.RectTransform.anchoredPosition.X, 5f);
        // Halfway through the hop the marker is midway in X and one unit above the higher end.
        // From (100, 50) to (200, 80) that is about (150, 81); the tolerances allow for frame
        // steps.
        Assert.Equal(MathF.Max(a.Y, b.Y) + 1, marker.RectTransform.anchoredPosition.Y, 2f);
        play.Run(0.55);
        Assert.Equal(b, marker.RectTransform.anchoredPosition);
        Assert.False(marker.IsMoving);

        main.ResetCurLevelTagActive(false);
        Assert.False(marker._curLevelTag!.gameObject.activeSelf);
        main.ResetCurLevelTagActive(true);
        Assert.True(marker._curLevelTag.gameObject.activeSelf);
        // Without a level to start from there is no hop to play, and the call must leave the
        // marker at rest.
        main.PlayPlayerInfoMovePos(null, two);
        Assert.False(marker.IsMoving);
    }

    [Fact]
    public void ASeasonEndingOnTheMapIsSettledAtOnceButOneEndingDuringALevelIsLeftToTheLevel()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var board = LeaderBoardService.Instance;
        // Held separately because the service replaces its current season after settlement, while
        // the claim state is checked on this old one.
        var season = board.LeaderBoardData!;
        season.SelfLeaderBoardPlayerData!.PlayerScore = 1_000_000;
        board.RefreshLeaderBoardRank(false, "unlock_level");
        // The rank change must finish showing first, so that its display does not overlap the
        // season's end set below.
        play.RunUntil(() => !board.IsShowingRankChange, "the rank change to show");
        var coins = play.User.Coins;

        // Moves the end one second into the past by the device clock; nothing calls the
        // settlement, so the map has to notice it by itself. The three dialogs then follow in the
        // order they are dismissed.
        season.EndTime = play.DeviceUtc.AddSeconds(-1);
        play.Dismiss(DialogID.DialogID_UILeaderBoardRewardDialog);
        var reward = season.SelfLeaderBoardPlayerData!.RewardCoinNum;
        // Guards the coin check below, which would also pass if a reward of 0 were never paid.
        Assert.True(reward > 0, "the player leads the season");
        play.Dismiss(DialogID.DialogID_UIRewardDialog);
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        Assert.Equal(LeaderBoardState.HasClaim, season.LeaderBoardState);
        Assert.Equal(coins + reward, play.User.Coins);
        var next = board.LeaderBoardData!;
        Assert.NotSame(season, next);
        Assert.Equal(LeaderBoardState.Ongoing, next.LeaderBoardState);

        // During a level the end is not settled here (the level's end does it).
        play.User.GameMode = GameMode.PLAYING_MODE;
        next.EndTime = play.DeviceUtc.AddSeconds(-1);
        play.Run(1);
        Assert.Equal(LeaderBoardState.Ongoing, next.LeaderBoardState);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
    }
}
