using Spotters.Game.Play.Competition;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.Steady;

/// <summary>
/// Garbage made while nothing happens turns into collections that stall frames sooner or later. Over a minute of
/// driven time, drawn frame after drawn frame, the main thread allocates nothing but the minute's own bookkeeping:
/// on the idle map and in steady play while the opponents find (their finds' frames aside). What is left of the
/// bookkeeping is the day countdown's new text (and, once, its glyphs laid out in a longer list) and a stamp of the
/// leaderboard's minute save; the player's record saved for the minute it counts made 32 KB of text before and now
/// makes none. The minute starts after the first event flush, which carries start-up's events.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class SteadyAllocationTests
{
    private const double Minute = 60;
    private const double AfterTheFirstFlush = 65;
    private const int FramesAfterAFind = 2;

    // Anything made every frame or every few seconds, or the record's text made again, is far above these.
    private const int BookkeepingFrames = 4;
    private const long BookkeepingBytes = 12 * 1024;

    [Fact]
    public void AMinuteOfTheIdleMapAllocatesNothingButTheMinutesBookkeeping()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen on top");
        play.Host.RenderFrames = true;
        play.Run(AfterTheFirstFlush);

        var (total, allocating) = FrameAllocations.OverTime(play, Minute);
        Assert.True(allocating.Count <= BookkeepingFrames && total <= BookkeepingBytes, FrameAllocations.Describe(total, allocating));
    }

    [Fact]
    public void AMinuteOfSteadyPlayAllocatesNothingButTheFindsAndTheMinutesBookkeeping()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var findAt = new List<long>();
        CompetitionService.Instance.onRobotFindDifferenceCallback += (_, _, _) => findAt.Add(play.Host.FramesRun);
        play.Host.RenderFrames = true;
        play.Run(AfterTheFirstFlush);

        var findsBefore = findAt.Count;
        var slot = play.Game.CurLevelRoundImageInfo;
        var (total, allocating) = FrameAllocations.OverTime(play, Minute, frame => findAt.Any(f => frame >= f && frame <= f + FramesAfterAFind));
        Assert.True(findAt.Count > findsBefore, "no opponent found a difference in the minute");
        Assert.Same(slot, play.Game.CurLevelRoundImageInfo);
        Assert.True(allocating.Count <= BookkeepingFrames && total <= BookkeepingBytes, FrameAllocations.Describe(total, allocating) + $"; {findAt.Count - findsBefore} finds");
    }
}
