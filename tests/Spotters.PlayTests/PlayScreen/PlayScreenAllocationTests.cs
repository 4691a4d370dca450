using Spotters.Game.Play.Competition;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>
/// Garbage made every frame turns into collections that stall frames. A drawn frame of the real play screen while
/// opponents play and their panels move allocates nothing; only a find itself (its score text and the panels'
/// tweens, in that frame and the next two) may.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenAllocationTests
{
    private const int FramesAfterAFind = 2;

    [Fact]
    public void ADrawnFrameOfThePlayScreenBetweenOpponentsFindsAllocatesNothing()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var findFrames = new List<long>(256);
        CompetitionService.Instance.onRobotFindDifferenceCallback += (_, _, _) => findFrames.Add(play.Host.FramesRun);
        play.Host.RenderFrames = true;

        // Warm-up: lists reach their working size and every path of a find has run once.
        play.RunUntil(() => findFrames.Count >= 2, "opponents to find twice", 60);
        play.RunFrames(120);
        var start = play.Host.FramesRun;
        var findsBefore = findFrames.Count;
        var frames = FrameAllocations.Measure(play.Host, 900);

        var finds = findFrames.Skip(findsBefore).Select(f => f - start).ToList();
        Assert.True(finds.Count > 0, "no opponent found a difference while measured");
        var between = frames.Select((bytes, i) => finds.Any(f => i >= f && i <= f + FramesAfterAFind) ? 0 : bytes).ToArray();
        Assert.True(between.Sum() == 0, FrameAllocations.Describe(between));
    }
}
