using System.Numerics;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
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
/// flush, which carries start-up's events.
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
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsInCutSceneAnim == false, "the first picture to show", 60);
        play.Host.RenderFrames = true;

        var panels = screen.LevelDifferencePanels;
        var (player, first, last) = (panels[0], panels[1], panels[2]);
        var slot = play.Game.CurLevelRoundImageInfo!;
        var ids = DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false);
        var round = play.Game.LevelRoundIndex;
        void Find(LevelDifferencePanel panel, int k) => level.Scoreboard.OnPlayerFindDifference(panel.PlayerId, round, slot.ImageId, ids[k]);

        // The level's first rank change, with its sound: the last opponent rises above both others.
        var sounds = AudioKit.Instance.OneShotCount;
        Find(last, 0);
        play.Run(2);
        Assert.Equal(sounds + 1, AudioKit.Instance.OneShotCount);

        // Then the other opponent, at its first find, passes the player (it only ties the leader), and next passes
        // the leader, who falls for the first time: each find, its rank change, the sound and the whole move.
        foreach (var k in new[] { 1, 2 })
        {
            var bytes = FrameAllocations.During(() => Find(first, k));
            var (total, allocating) = FrameAllocations.OverTime(play, 2);
            Assert.True(bytes + total == 0, $"the find {bytes} B, then " + FrameAllocations.Describe(total, allocating));
        }

        Assert.Equal(sounds + 3, AudioKit.Instance.OneShotCount);
        Assert.Equal((1, 2, 3), (first.Rank, last.Rank, player.Rank));
        Assert.All(panels, p =>
        {
            Assert.Equal(LevelDifferencePanel.PosY(p.Rank), p.RectTransform.anchoredPosition.Y, 1);
            Assert.Equal(Vector3.One, p.transform.localScale);
        });
    }
}
