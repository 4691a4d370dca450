using System.Numerics;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.Steady;

/// <summary>
/// Garbage made while nothing happens turns into collections that stall frames sooner or later. Over a minute of
/// driven time, drawn frame after drawn frame, the main thread allocates nothing at all: on the idle map (the day's
/// countdowns tick, the Play button's cool-down counts its seconds, the leaderboard's robots score, the minute's saves
/// are taken) and in steady play while the
/// opponents find (their scores count up and punch, their marks fill in). The minute starts after the first event
/// flush, which carries start-up's events. The player's own finds and misses after the level's first make nothing
/// but their tracking: the event records, which leave the game, and the batches they complete.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class SteadyAllocationTests
{
    private const double Minute = 60;
    private const double AfterTheFirstFlush = 65;

    [Fact]
    public void AMinuteOfTheIdleMapWithThePlayButtonCoolingDownAllocatesNothing()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen on top");

        // A lost level's cool-down: its clock on the Play button changes every second of the minute.
        play.User.EnterCD("fail_level");
        play.Host.RenderFrames = true;
        play.Run(AfterTheFirstFlush);

        var (total, allocating) = FrameAllocations.OverTime(play, Minute);
        Assert.True(play.User.InCD, "the cool-down ended within the minute");
        Assert.True(total == 0, FrameAllocations.Describe(total, allocating));
    }

    [Fact]
    public void AMinuteOfSteadyPlayWithTheOpponentsFindingAllocatesNothing()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");

        // Room for every find of the level: the count itself must not allocate in the measured frames.
        var finds = new List<long>(256);
        CompetitionService.Instance.onRobotFindDifferenceCallback += (_, _, _) => finds.Add(play.Host.FramesRun);
        play.Host.RenderFrames = true;
        play.Run(AfterTheFirstFlush);

        var findsBefore = finds.Count;
        var slot = play.Game.CurLevelRoundImageInfo;
        var (total, allocating) = FrameAllocations.OverTime(play, Minute);
        Assert.True(finds.Count > findsBefore, "no opponent found a difference in the minute");
        Assert.Same(slot, play.Game.CurLevelRoundImageInfo);
        Assert.True(total == 0, FrameAllocations.Describe(total, allocating) + $"; {finds.Count - findsBefore} finds");
    }

    [Fact]
    public void AnOpponentOvertakingAnotherAfterTheLevelsFirstRankChangeAllocatesNothing()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 2).LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show", 60);
        play.Host.RenderFrames = true;

        var panels = screen.LevelDifferencePanels;
        var (player, first, last) = (panels[0], panels[1], panels[2]);
        var slot = play.Game.CurLevelRoundImageInfo!;
        var ids = DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false);
        var round = play.Game.LevelRoundIndex;
        void Find(LevelDifferencePanel panel, int k) => level.Scoreboard.OnPlayerFindDifference(panel.PlayerId, round, slot.ImageId, ids[k]);

        // The level's first rank change: the last opponent rises above both others (silent while the picture's
        // cut-scene runs, so the sounds below are the level's first).
        Find(last, 0);
        play.Run(2);
        var sounds = AudioKit.Instance.OneShotCount;

        // Then the other opponent, at its first find, passes the player (it only ties the leader), and next passes
        // the leader, who falls for the first time: each find, its rank change, the sound and the whole move.
        foreach (var k in new[] { 1, 2 })
        {
            var bytes = FrameAllocations.During(() => Find(first, k));
            var (total, allocating) = FrameAllocations.OverTime(play, 2);
            Assert.True(bytes + total == 0, $"the find {bytes} B, then " + FrameAllocations.Describe(total, allocating));
        }

        Assert.Equal(sounds + 2, AudioKit.Instance.OneShotCount);
        Assert.Equal((1, 2, 3), (first.Rank, last.Rank, player.Rank));
        Assert.All(panels, p =>
        {
            Assert.Equal(LevelDifferencePanel.PosY(p.Rank), p.RectTransform.anchoredPosition.Y, 1);
            Assert.Equal(Vector3.One, p.transform.localScale);
        });
    }

    [Fact]
    public void ThePlayersFindsAndAMissAfterTheLevelsFirstAllocateNothingButTheirEventRecords()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 2).LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show", 60);
        play.Host.RenderFrames = true;

        // The level's first find and first miss, then their effects' whole life.
        var list = play.Game.PlayerCurImageComplementaryList!;
        var picture = screen.BaseDifferenceItem!;
        PlayScreenTests.TapPoint(play, picture, list.ListA[0]);
        PlayScreenTests.TapPicturePoint(play, picture, PlayScreenTests.MissPoint(play));
        play.Run(3);

        // Three finds and a miss between them (a third miss would open the warning), 2.5 s apart, by taps.
        Assert.True(list.ListACount > 3, "the picture has too few differences left");
        var found = list.ListA.Take(3).ToArray();
        var taps = new[] { OnPicture(found[0]), OnPicture(found[1]), ScreenOf(play, picture, PlayScreenTests.MissPoint(play)), OnPicture(found[2]) };
        var frames = (int)Math.Round(2.5 / play.Host.Step);
        var self = ScoreboardService.Instance.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId)!;
        var (score, misses, sounds) = (self.Score, screen.FindErrorPanel!.MissCount, AudioKit.Instance.OneShotCount);
        var (finds, marks) = (play.Sent("find_right_diff").Count, play.Sent(QovEventNameConstant.ShowWrongMark).Count);
        var (rest, events, allocating) = FrameAllocations.Playing(play, (taps.Length * 2.5) + 1, i =>
        {
            if (i % frames < 2 && i / frames < taps.Length)
                Press(play, taps[i / frames], i % frames == 0);
        }, QovEventTracker.EventsSection);

        Assert.True(rest == 0, FrameAllocations.Describe(rest, allocating) + $"; the events {events} B");
        Assert.Empty(found.Intersect(list.ListA));
        Assert.True(self.Score > score, "the finds did not score");
        Assert.Equal((misses + 1, sounds + 4), (screen.FindErrorPanel.MissCount, AudioKit.Instance.OneShotCount));
        Assert.Equal((finds + 3, marks + 1), (play.Sent("find_right_diff").Count, play.Sent(QovEventNameConstant.ShowWrongMark).Count));
        Assert.All(found, id => Assert.True(screen.PlayerCurImageDifferencePanel!.Toggles.Single(t => t.DifferencePointId == id).IsOn));

        Vector2 OnPicture(int id)
        {
            var info = play.Game.CurPlayerImageInfo!.GetImageDifferencePointInfo(id)!;
            return ScreenOf(play, picture, info.Pos + info.Offset);
        }
    }

    [Fact]
    public void TheTutorialsArrowShownAgainAfterAFindAllocatesNothingButTheFindsEvents()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        play.Host.RenderFrames = true;
        var guide = screen.GuidePanel!;

        // The first arrow and a find of the difference it points at; then the next one's find is measured, with the
        // arrow that comes back 2 s later at the difference after it, pulsing on both pictures.
        play.RunUntil(() => guide.IsDifferenceArrowShowing, "the tutorial arrow");
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, guide.CurGuidePoint!.ID);
        play.RunUntil(() => guide.IsDifferenceArrowShowing, "the second arrow");
        var pointed = guide.CurGuidePoint!.ID;
        var info = play.Game.CurPlayerImageInfo!.GetImageDifferencePointInfo(pointed)!;
        var tap = ScreenOf(play, screen.BaseDifferenceItem!, info.Pos + info.Offset);
        var (others, events, allocating) = FrameAllocations.Playing(play, GuidePanel.DifferenceGuideDelay + 1, i =>
        {
            if (i < 2)
                Press(play, tap, i == 0);
        }, QovEventTracker.EventsSection);

        Assert.True(others == 0, FrameAllocations.Describe(others, allocating) + $"; the events {events} B");
        Assert.True(guide.IsDifferenceArrowShowing, "the arrow did not come back");
        var next = guide.CurGuidePoint!.ID;
        Assert.NotEqual(pointed, next);
        Assert.True(screen.DifferenceItem!.GetDifferenceItem(pointed)!.IsFound);
        Assert.True(screen.BaseDifferenceItem!.GetDifferenceItem(next)!.IsPrompting && screen.DifferenceItem!.GetDifferenceItem(next)!.IsPrompting);
    }

    private static Vector2 ScreenOf(PlayTest play, DifferenceItem picture, Vector2 point)
    {
        play.World.MakeCurrent();
        var root = UIRoot.For(play.World);
        root.ForceRebuildLayout();
        return root.Camera.WorldToScreenPoint(picture.RectTransform.TransformPoint(new Vector3(point, 0)));
    }

    /// <summary>The pointer down (or up) at a screen point, as <see cref="PlayTest.TapScreen"/> sets it over two frames.</summary>
    private static void Press(PlayTest play, Vector2 screen, bool down)
    {
        var input = play.World.Input;
        input.SetPointer(UIRoot.For(play.World).Camera.ScreenToRenderer(screen));
        input.SetButton(Spotters.Engine.Input.PointerButton.Primary, down);
    }
}
