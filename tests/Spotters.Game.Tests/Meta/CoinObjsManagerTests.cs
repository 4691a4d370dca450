/*
 * Checks that the coin's render texture is created once, films only while its manager is active,
 * and reaches the UI image that shows it. The manager starts inactive, so the first frame must
 * record no model pass; activating it then gives one pass over three models.
 */
using Spotters.Engine.Hosting;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen;

namespace Spotters.Game.Tests.Meta;

public sealed class CoinObjsManagerTests
{
    [Fact]
    public void The_coin_is_filmed_into_one_kept_texture_from_the_first_frame_the_manager_is_active()
    {
        using var host = new HeadlessHost();
        var manager = CoinObjsManager.Build();
        manager.gameObject.SetActive(false);
        var texture = manager.RenderTarget;
        Assert.Same(texture, manager.RenderTarget);
        Assert.Equal((512, 512, 24, 2, RenderTextureFormat.ARGB32), (texture.Width, texture.Height, texture.depth, texture.antiAliasing, texture.format));
        // Reading RenderTarget above already made the texture, so this frame shows that a texture
        // alone starts no filming.
        host.RunFrame();
        Assert.Empty(host.Renderer.ModelPasses);

        manager.gameObject.SetActive(true);
        var canvas = UIFactory.Canvas("Canvas");
        UIFactory.RawImage("Coin", canvas.rectTransform, manager.RenderTarget);
        host.RunFrame();
        var pass = Assert.Single(host.Renderer.ModelPasses);
        Assert.Same(texture, pass.Target);
        Assert.Equal(["Body", "Rim", "Face"], pass.Models.Select(m => m.Source.gameObject.name));
        Assert.Same(texture, host.Renderer.ItemsOf("Coin").Single().Texture);

        // A copy films into its own texture.
        var copy = host.World.Instantiate(manager.gameObject).GetComponent<CoinObjsManager>()!;
        host.RunFrame();
        Assert.NotSame(texture, copy.RenderTarget);
        // Two passes mean the original keeps filming beside its copy.
        Assert.Equal(2, host.Renderer.ModelPasses.Count);
    }
}
