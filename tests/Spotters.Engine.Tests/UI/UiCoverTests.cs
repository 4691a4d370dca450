using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

/// <summary>
/// A screen under an opaque full-screen box is not drawn, the box itself becomes the clear colour, and both come back
/// the frame the box fades, shrinks or goes.
/// </summary>
public sealed class UiCoverTests
{
    private static readonly Color s_teal = new(0.1f, 0.5f, 0.5f);

    [Fact]
    public void WhatAnOpaqueFullScreenBoxHidesIsNotDrawnAndTheBoxIsTheClearColour()
    {
        using var ui = new UiFixture();
        UIFactory.Image("Under", ui.CanvasRect, null, Color.White).rectTransform.sizeDelta = new Vector2(400, 300);
        var dialog = UIFactory.SortedCanvas("Dialog", ui.CanvasRect, SortingLayer.Dialog, 1);
        var group = dialog.gameObject.AddComponent<CanvasGroup>();
        var box = UIFactory.Image("Box", dialog.rectTransform, null, s_teal);
        box.rectTransform.Stretch();
        UIFactory.Image("Over", dialog.rectTransform, null, Color.White).rectTransform.sizeDelta = new Vector2(100, 100);
        var above = UIFactory.SortedCanvas("Above", ui.CanvasRect, SortingLayer.Guide, 0);
        UIFactory.Image("Top", above.rectTransform, null, Color.White).rectTransform.sizeDelta = new Vector2(50, 50);

        string[] Drawn()
        {
            ui.Host.RunFrame();
            return [.. ui.Host.Renderer.DrawnNames()];
        }

        Assert.Equal(["Over", "Top"], Drawn());
        var clear = Assert.Single(ui.Host.Renderer.Commands, c => c.Kind == DrawKind.Clear);
        Assert.Equal(s_teal, clear.Color);
        Assert.Equal((((100 * 100) + (50 * 50)) * (720 / 1080.0) * (720 / 1080.0)) / (1280 * 720), ui.Root.DrawList.Fill(1280, 720), 3);

        // See-through (the dialog fading in), smaller than the screen, turned, or gone: what is under shows again.
        group.alpha = 0.99f;
        Assert.Equal(["Under", "Box", "Over", "Top"], Drawn());
        group.alpha = 1f;
        box.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1900, 1080));
        Assert.Equal(["Under", "Box", "Over", "Top"], Drawn());
        box.rectTransform.Stretch();
        box.rectTransform.localEulerZ = 1f;
        Assert.Contains("Under", Drawn());
        box.rectTransform.localEulerZ = 0f;
        Assert.Equal(["Over", "Top"], Drawn());
        dialog.gameObject.SetActive(false);
        Assert.Equal(["Under", "Top"], Drawn());
    }
}
