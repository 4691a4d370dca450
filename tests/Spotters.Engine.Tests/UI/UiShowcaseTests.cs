using Spotters.Engine.Rendering;
using Spotters.Showcase;

namespace Spotters.Engine.Tests.UI;

public sealed class UiShowcaseTests
{
    [Fact]
    public void The_showcase_builds_and_draws_headless_with_its_list_clipped_and_dialog_on_top()
    {
        using var ui = new UiFixture();
        ui.Canvas.gameObject.SetActive(false);
        var scene = ShowcaseScene.Build(ui.Host.Renderer, UiFixture.TestFont);
        ui.Host.RunFrames(30);

        var names = ui.Host.Renderer.DrawnNames();
        Assert.Equal("Background", names[0]);
        Assert.True(names.IndexOf("Toast") > names.IndexOf("List"), "the dialog canvas draws above the screen");
        Assert.Equal("Sparks", names[^1]);
        Assert.InRange(scene.List.ActiveRowCount, 6, 9);
        Assert.True(scene.Sparks.particleCount > 0);

        // Rows scrolled partly out of the list are clipped to its viewport.
        var rows = ui.Host.Renderer.UiItems.Items.ToArray().Where(i => i.Source is Component c && string.Equals(c.gameObject.name, "Row", StringComparison.Ordinal)).ToList();
        Assert.All(rows, r => Assert.True(r.Clipped));
        Assert.Contains(rows, r => r.VisibleBounds.Height < r.Bounds.Height - 1);

        // The middle button takes a tap through the layout group.
        ui.Tap(ui.WindowCentreOf((Engine.UI.RectTransform)scene.Canvas.transform.Find("Panel/Buttons/ButtonShop")!));
        Assert.Equal(1, scene.Clicks);

        // The group's toggles switch each other off; the free one is on its own.
        ui.Tap(ui.WindowCentreOf(scene.Toggles[2].rectTransform));
        Assert.Equal([false, false, true, true], scene.Toggles.Select(t => t.isOn));

        // Typed text and Enter reach the label under the field.
        ui.Tap(ui.WindowCentreOf(scene.Input.rectTransform));
        ui.Type("Spot on");
        ui.Key(Input.Keys.Enter);
        Assert.Equal("Submitted: Spot on", scene.Submitted.text);

        // The drop-down opens over the screen and takes a choice.
        ui.Tap(ui.WindowCentreOf(scene.Dropdown.rectTransform));
        ui.Tap(ui.WindowCentreOf((Engine.UI.RectTransform)scene.Canvas.transform.Find("Dropdown List/List/Viewport/Content/Item 2")!));
        Assert.Equal("applovin", scene.Dropdown.captionText!.text);

        // The medal's camera filmed its parts into the texture the raw image shows, before the screen drew.
        var renderer = ui.Host.Renderer;
        var pass = Assert.Single(renderer.ModelPasses);
        Assert.Same(scene.ModelTexture, pass.Target);
        Assert.Equal(["Disc", "Rim", "Loop"], pass.Models.Select(m => m.Source.gameObject.name));
        Assert.Same(scene.ModelTexture, renderer.ItemsOf("ModelView").Single().Texture);
        Assert.Equal(DrawKind.Models, renderer.Commands[1].Kind);
        Assert.Equal(1, renderer.RenderTargetsCreated);
    }
}
