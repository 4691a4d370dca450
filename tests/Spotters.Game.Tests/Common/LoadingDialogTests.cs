/*
 * Checks the loading dialog in a headless host: what it draws, how its bar fills and what it
 * releases when its scene goes. One test creates the dialog directly and reads the renderer; the
 * other loads it through a registered scene, so that unloading the scene destroys it. Both switch
 * to the shipped assets, and the dialog takes its pictures over the following frames.
 */
using Spotters.Engine.Hosting;
using Spotters.Game.App;

namespace Spotters.Game.Tests.Common;

[Collection(EngineWorldCollection.Name)]
public sealed class LoadingDialogTests
{
    [Fact]
    public void TheLoadingSceneDrawsItsPiecesAndTheBarFillsOnItsOwn()
    {
        using var host = new HeadlessHost();
        SpottersApp.UseShippedAssets();
        UILoadingDialog.Create();
        host.RunFrames(2);

        var drawn = host.Renderer.DrawnNames();
        string[] pieces = ["m_RImg_LoadingBg", "LoadingTitle", "LoadingSpinner", "m_ProgressBar_LoadingProgress", "Fill", "m_TMP_Progress"];
        // Filtering the drawn names keeps their order, so this checks the drawing order, back to
        // front, as well as presence.
        Assert.Equal(pieces, drawn.Where(pieces.Contains));
        var background = host.Renderer.BoundsOf("m_RImg_LoadingBg")!.Value;
        Assert.Equal((1280f, 720f), (background.Width, background.Height));

        var screen = host.World.FindObjectOfType<UILoadingDialog>()!;
        var fillWidthEarly = host.Renderer.BoundsOf("Fill")!.Value.Width;
        // Nothing here sets the progress; running frames alone must fill the bar within 600 of
        // them.
        Assert.True(host.RunUntil(() => screen.IsFull, maxFrames: 600), $"bar at {screen.Progress} after 600 frames");
        // One more frame draws the full bar, so that the bounds read below belong to it.
        host.RunFrame();
        Assert.Equal(1f, screen.Progress);
        Assert.True(host.Renderer.BoundsOf("Fill")!.Value.Width > fillWidthEarly * 5);
        Assert.DoesNotContain("LoadingSpinner", host.Renderer.DrawnNames());
    }

    [Fact]
    public void TheElementsAreBoundByPositionAndTheSceneTakesThePicturesWithIt()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register(SpottersApp.LoadingScene, static _ => UILoadingDialog.Create());
        host.World.Scenes.LoadScene(SpottersApp.LoadingScene);
        SpottersApp.UseShippedAssets();
        var screen = host.World.FindObjectOfType<UILoadingDialog>()!;
        // The pictures arrive some frames after the scene has loaded, so the test waits until the
        // dialog holds at least one.
        Assert.True(host.RunUntil(() => screen.HeldAssets > 0, maxFrames: 100));

        Assert.Equal("m_RImg_LoadingBg", screen.m_RImg_LoadingBg!.name);
        Assert.Equal("m_ProgressBar_LoadingProgress", screen.m_ProgressBar_LoadingProgress!.name);
        Assert.Equal("Loading...", screen.m_TMP_Progress!.text);

        var background = Spotters.Game.Data.Assets.AssetManager.Instance.Load<Spotters.Engine.Rendering.ITexture>("Assets/GameResources/Art/Map/main_bg.png");
        // Read after the load above, so whatever that load adds is already in the number, and the
        // later drop by one is the dialog's own release.
        var holders = background.refCount;
        var unload = host.World.Scenes.UnloadSceneAsync(SpottersApp.LoadingScene);
        Assert.True(host.RunUntil(() => unload.isDone, maxFrames: 10));
        // The unload is done by now, but the release is checked only after two more frames.
        host.RunFrames(2);
        Assert.Equal(0, screen.HeldAssets);
        Assert.Equal(holders - 1, background.refCount);
    }
}
