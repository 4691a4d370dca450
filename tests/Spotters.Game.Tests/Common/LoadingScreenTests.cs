/*
 * Checks the loading screen as the installed app brings it up, rather than created by hand.
 * SpottersApp.Install fills the world, the game service is disabled, and the frames that follow
 * draw the screen and fill its bar by themselves.
 */
using Spotters.Engine.Hosting;
using Spotters.Game.App;

namespace Spotters.Game.Tests.Common;

[Collection(EngineWorldCollection.Name)]
public sealed class LoadingScreenTests
{
    [Fact]
    public void TheLoadingSceneDrawsItsPiecesAndTheBarFillsOnItsOwn()
    {
        using var host = new HeadlessHost();
        SpottersApp.Install(host.World);

        // Held, so start-up does not unload the screen while its bar fills.
        host.World.FindObjectOfType<Spotters.Game.Services.GameService>()!.enabled = false;
        host.RunFrames(2);

        var drawn = host.Renderer.DrawnNames();
        string[] pieces = ["m_RImg_LoadingBg", "LoadingTitle", "LoadingSpinner", "m_ProgressBar_LoadingProgress", "Fill", "m_TMP_Progress"];
        // The pieces are compared in drawing order, with other drawn names filtered out.
        Assert.Equal(pieces, drawn.Where(pieces.Contains));
        var background = host.Renderer.BoundsOf("m_RImg_LoadingBg")!.Value;
        Assert.Equal((1280f, 720f), (background.Width, background.Height));

        var screen = host.World.FindObjectOfType<LoadingScreen>()!;
        var fillWidthEarly = host.Renderer.BoundsOf("Fill")!.Value.Width;
        Assert.True(host.RunUntil(() => screen.IsFull, maxFrames: 600), $"bar at {screen.Progress} after 600 frames");
        // The bar is drawn at its full width only in a frame after IsFull turns true, so one more
        // is run before measuring.
        host.RunFrame();
        Assert.Equal(1f, screen.Progress);
        Assert.True(host.Renderer.BoundsOf("Fill")!.Value.Width > fillWidthEarly * 5);
        // The spinner was among the pieces drawn at first and must be gone once the bar is full.
        Assert.DoesNotContain("LoadingSpinner", host.Renderer.DrawnNames());
    }
}
