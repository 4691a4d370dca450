/*
 * Follows a camera that draws 3D models into a texture shown by a raw image. The test starts
 * without a target, then assigns one, runs frames and reads the recorded model pass, and finally
 * switches the camera off.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiModelViewTests
{
    /// <summary>
    /// All parts share one mesh shape, so only their place in the tree and their active state
    /// decide whether they are filmed.
    /// </summary>
    private static ModelRenderer Part(string name, Transform parent) => ModelRenderer.Create(name, parent, Mesh.Cylinder(1, 0.2f), Color.White);

    [Fact]
    public void A_camera_films_the_active_models_of_its_rig_into_its_texture_before_the_screen_draws()
    {
        using var ui = new UiFixture();
        var rig = new GameObject("Rig").transform;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.SetParent(rig, false);
        camera.transform.localPosition = new Vector3(0, 0, -5);
        camera.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var coin = Part("Coin", rig);
        // The rig stays at the origin, so this local position is also the expected world
        // translation.
        coin.transform.localPosition = new Vector3(1, 2, 3);
        Part("Hidden", rig).gameObject.SetActive(false);
        Part("Elsewhere", new GameObject("OtherRig").transform);
        var view = UIFactory.RawImage("View", ui.CanvasRect, null);

        // No target, nothing drawn and nothing created.
        ui.Host.RunFrame();
        Assert.Empty(ui.Host.Renderer.ModelPasses);

        var texture = new RenderTexture(512, 512, 24) { antiAliasing = 2 };
        camera.targetTexture = texture;
        view.texture = texture;
        view.SetNativeSize();
        ui.Host.RunFrames(3);

        // The list holds the last frame's passes only: one, after three frames. The single created
        // target shows that the texture is reused, and the count of 3 leaves out the earlier frame
        // without a target.
        var pass = Assert.Single(ui.Host.Renderer.ModelPasses);
        Assert.Same(coin, Assert.Single(pass.Models).Source);
        Assert.Equal(new Vector3(1, 2, 3), pass.Models[0].World.Translation);
        Assert.Equal(new Vector3(0, 0, -5), pass.View.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, pass.View.Forward) < 1e-5f, $"turned a quarter about y, the camera looks along +x, not {pass.View.Forward}");
        Assert.Equal(1, ui.Host.Renderer.RenderTargetsCreated);
        Assert.True(texture.IsCreated);
        Assert.Equal(3, camera.RenderedFrames);
        Assert.Equal(new RectF(0, 0, 512, 512), ui.Host.Renderer.Commands.Single(c => c.Kind == DrawKind.Models).Dest);
        Assert.Same(texture, ui.Host.Renderer.ItemsOf("View").Single().Texture);

        // Switching the camera off stops its pass although the target is still assigned.
        camera.enabled = false;
        ui.Host.RunFrame();
        Assert.Empty(ui.Host.Renderer.ModelPasses);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 512, 24));
    }
}
