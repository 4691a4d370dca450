/*
 * Checks three text effects by reading the laid-out glyphs after they run: a bend along a curve, a
 * per-frame typing animator and a timed typing controller with fade-in. The curve is applied by
 * calling Bend directly, while the other two advance only as the headless host runs frames. Label
 * builds the text for each test and Lift measures how far a glyph has risen.
 */
using System.Numerics;
using Spotters.Engine.Hosting;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.UI.TextEffects;

namespace Spotters.Game.Tests.UI.TextEffects;

public sealed class TextEffectTests : IDisposable
{
    /// <summary>
    /// Lazy and static, so the font file is read once, on first use, and shared by the tests.
    /// </summary>
    private static readonly Lazy<Font> s_font = new(() => Font.FromFile(Path.Combine(GameHost.RepositoryRoot, "Assets/GameResources/Fonts/Comfortaa-Bold.ttf")));

    /// <summary>
    /// Field initialisers run top to bottom: the host must exist before the canvas, which is
    /// created without being handed a world.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UIFactory.Canvas("C");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Curved_text_lifts_the_middle_by_a_quarter_of_its_scale_and_the_bump_moves_towards_the_start()
    {
        // Seventeen equal letters put index 8 exactly in the middle, with 0 and 16 at the ends.
        var label = Label("ooooooooooooooooo");
        var curve = label.gameObject.AddComponent<CurvedText>();
        curve.Bend();
        var layout = label.layout;
        var first = Lift(layout.GetGlyph(0));
        var middle = Lift(layout.GetGlyph(8));
        var last = Lift(layout.GetGlyph(16));
        Assert.InRange(first, -0.5f, 2.5f);
        Assert.InRange(last, -0.5f, 2.5f);
        Assert.InRange(middle, 24f, 25.5f);
        Assert.True(layout.GetGlyph(3).TopRight.Y - layout.GetGlyph(3).TopLeft.Y > 1f, "the rising side tilts up");

        curve.timeOffset = 0.25f;
        curve.Bend();
        // The text is bent again after the offset changes, and glyph 4, a quarter of the way
        // along, now stands higher than the middle one.
        Assert.True(Lift(layout.GetGlyph(4)) > Lift(layout.GetGlyph(8)), "the bump moved towards the start");
    }

    [Fact]
    public void The_typing_animator_shows_one_more_character_each_frame_and_waves_those_shown()
    {
        var label = Label("Spotters");
        var animator = label.gameObject.AddComponent<TextMeshAnimator>();
        _host.RunFrame();
        Assert.All(label.layout.Glyphs.ToArray(), g => Assert.Equal(0f, g.Tint.A));
        _host.RunFrames(4);
        var shown = label.layout.Glyphs.ToArray().Count(g => g.Tint.A == 1f);
        Assert.InRange(shown, 3, 4);
        Assert.True(label.layout.GetGlyph(0).IsMoved, "shown characters wave");
        Assert.False(label.layout.GetGlyph(7).IsMoved);
        _host.RunFrames(10);
        Assert.Equal(8, animator.VisibleCount);
        // Fifteen frames have passed, enough to show all eight characters, yet Revealing stays
        // true until roughly another second has gone by.
        Assert.True(animator.Revealing);
        _host.RunSeconds(1.1);
        Assert.False(animator.Revealing);
    }

    [Fact]
    public void The_typing_controller_types_about_twenty_characters_a_second_with_a_fade_in_per_character()
    {
        var label = Label(new string('a', 40));
        var controller = label.gameObject.AddComponent<ModifyTextController>();
        controller.Fadein = true;
        controller.WaveDist = 0;
        _host.RunSeconds(0.5);
        var visible = label.layout.Glyphs.ToArray().Count(g => g.Visible);
        Assert.InRange(visible, 9, 12);
        var character = label.layout.GetGlyph(2);
        // Each character starts 0.06 s after the one before, so glyph 2 lags by 0.12 s: at a total
        // time of 0.5 its alpha is about 0.38.
        Assert.Equal(Math.Clamp(controller.totaltime - (0.06f * 2), 0f, 1f), character.Tint.A, 1);
        _host.RunSeconds(2.5);
        Assert.True(controller.isEnd);
        Assert.All(label.layout.Glyphs.ToArray(), g => Assert.True(g.Visible));
    }

    private Text Label(string text)
    {
        var label = UIFactory.Label("Label", _canvas.rectTransform, text, 40, TextAlignment.MiddleCenter, font: s_font.Value);
        label.rectTransform.sizeDelta = new Vector2(1600, 200);
        return label;
    }

    /// <summary>
    /// Averages the two bottom corners, so a tilted glyph is measured at its centre, then subtracts
    /// the bottom of its unmoved box.
    /// </summary>
    private static float Lift(LayoutGlyph g) => ((g.BottomLeft.Y + g.BottomRight.Y) / 2) - g.Box.yMin;
}
