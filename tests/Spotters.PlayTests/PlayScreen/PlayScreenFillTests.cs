using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>
/// The play screen covers the whole window with its opaque background: the screens under it are not drawn and its
/// background is the frame's clear colour, and the pictures' frames draw only their edges: a frame draws at most 1.8
/// screens of pixels over its clear.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenFillTests
{
    [Fact]
    public void ThePlayScreenHidesTheScreensUnderItAndFillsUnderTwoScreens()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        play.Host.RenderFrames = true;
        play.RunFrames(2);

        var ui = UIRoot.For(play.World);
        var under = UIManager.Instance.Dialogs.TakeWhile(d => !ReferenceEquals(d, screen)).ToList();
        Assert.NotEmpty(under);
        Assert.True(ui.HiddenItems > 0, "nothing was left out under the play screen");
        foreach (ref readonly var item in ui.DrawList.Items)
        {
            var source = (item.Source as Component)?.transform;
            Assert.False(source is not null && under.Any(d => source.IsChildOf(d.transform)), $"{source?.name} of a screen under the play screen was drawn");
        }

        Assert.Equal(new Engine.Rendering.Color(0.98f, 0.87f, 0.66f), ui.BackgroundAsClear);
        var fill = ui.DrawList.Fill(play.Host.Renderer.Width, play.Host.Renderer.Height);
        Assert.True(fill <= 1.8, $"{fill:F2} screens a frame: " + string.Join("; ", ui.DrawList.Items.ToArray().GroupBy(i => $"{(i.Source as Component)?.transform.parent?.name}/{(i.Source as Component)?.name}").Select(g => (g.Key, A: g.Sum(i => i.VisibleBounds.Width * i.VisibleBounds.Height) / (1280 * 720f), N: g.Count())).OrderByDescending(g => g.A).Take(10).Select(g => $"{g.Key} {g.A:F3} x{g.N}")));
    }
}
