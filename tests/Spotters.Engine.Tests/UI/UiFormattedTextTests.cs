/*
 * Compares text written into a label through SetText with the same text set as a string, by drawn
 * quads, allocations and layout reuse. Allocation tests prepare the label first, by Reserve or by
 * showing two values, and only then measure inside Allocations.During. Labels are given the test
 * font directly, so the results do not hang on Font.Default.
 */
using System.Globalization;
using System.Text;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

/// <summary>A clock or score formatted into a label's own buffer draws what the same text set as a string draws, and
/// a new value makes no garbage once the label has seen two.</summary>
public sealed class UiFormattedTextTests
{
    /// <summary>
    /// Parsed once and shared, so the parsing cost stays out of the measured loop.
    /// </summary>
    private static readonly CompositeFormat s_dayClock = CompositeFormat.Parse("{0} d {1} h {2} m");

    /// <summary>
    /// Each row pairs the expected string with the call that should produce it. The rows cover
    /// interpolated, composite and span input, a minus sign, padding, decimals, a value inside
    /// colour markup and a text of 300 characters.
    /// </summary>
    public static TheoryData<string, Action<Text>> Values => new()
    {
        { "0 h 0 m", t => t.SetText($"{0} h {0} m") },
        { "23 h 59 m", t => t.SetText($"{23} h {59} m") },
        { "05:07", t => t.SetText($"{5:D2}:{7:D2}") },
        { "-3", t => t.SetText($"{-3}") },
        { "6 d 0 h 12 m", t => t.SetText(s_dayClock, 6, 0, 12) },
        { "x 1.50", t => t.SetText($"x {1.5:F2}") },
        { "<color=#FF0000FF>9</color> left", t => t.SetText($"<color=#FF0000FF>{9}</color> left") },
        { new string('8', 300), t => t.SetText(new string('8', 300).AsSpan()) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_formatted_text_draws_what_the_same_string_draws(string expected, Action<Text> set)
    {
        using var ui = new UiFixture();
        var asString = UIFactory.Label("AsString", ui.CanvasRect, expected, 40, TextAlignment.MiddleCenter, font: UiFixture.TestFont);
        // Starts with a longer text than most rows and draws it, so characters left over from the
        // old value would show up in the comparison.
        var formatted = UIFactory.Label("Formatted", ui.CanvasRect, "something longer before", 40, TextAlignment.MiddleCenter, font: UiFixture.TestFont);
        ui.Host.RunFrame();
        set(formatted);
        ui.Host.RunFrame();

        Assert.Equal(expected, formatted.text);
        // Both labels share parent, size, alignment and font, so their quads should match exactly,
        // position included.
        Assert.Equal(Quads(ui.Host.Renderer, "AsString"), Quads(ui.Host.Renderer, "Formatted"));
    }

    [Fact]
    public void A_reserved_label_allocates_nothing_from_its_first_change()
    {
        using var ui = new UiFixture();
        var score = UIFactory.Label("Score", ui.CanvasRect, "0", 40, TextAlignment.MiddleCenter, font: UiFixture.TestFont);
        // Room for 24 characters is made before the first SetText; the values up to 39 need two.
        score.Reserve(24);
        score.SetText($"{1}");
        ui.Host.RunFrame();
        var allocated = Allocations.During(() =>
        {
            // Only the text changes are measured here; no frame runs inside the loop.
            for (var n = 2; n < 40; n++)
                score.SetText($"{n}");
        });

        Assert.Equal(0, allocated);
        Assert.Equal("39", score.text);
        // Asking for more than the first 24 has to keep the characters already shown.
        score.Reserve(40);
        Assert.Equal("39", score.Shown.ToString());
    }

    [Fact]
    public void A_changing_clock_allocates_nothing_once_the_label_has_shown_two_values()
    {
        using var ui = new UiFixture();
        var clock = UIFactory.Label("Clock", ui.CanvasRect, string.Empty, 40, TextAlignment.MiddleCenter, font: UiFixture.TestFont);
        var day = UIFactory.Label("Day", ui.CanvasRect, string.Empty, 40, TextAlignment.UpperCenter, font: UiFixture.TestFont);
        // Runs a frame per value, so layout and drawing count towards the allocations as well as
        // formatting.
        void Show(int second)
        {
            clock.SetText($"{second / 60}:{second % 60:D2}");
            day.SetText(s_dayClock, second / 86400, second / 3600 % 24, second / 60 % 60);
            ui.Host.RunFrame();
        }

        // Warm: both buffers, and the layout's lists at the longest text.
        Show(86399);
        // The second value fills the other buffer. These two also give the longest clock text,
        // 1439:59, against 100:00 at the start of the loop.
        Show(86398);
        var allocated = Allocations.During(() =>
        {
            // 6000 is 857 times 7 plus 1, so the last value shown is second 1, which gives the
            // 0:01 checked below.
            for (var second = 6000; second > 0; second -= 7)
                Show(second);
        });

        Assert.Equal(0, allocated);
        Assert.Equal("0:01", clock.text);
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{0} d {0} h {0} m"), day.text);
    }

    [Fact]
    public void The_same_value_again_is_not_laid_out_again_and_a_copy_keeps_its_own_characters()
    {
        using var ui = new UiFixture();
        var label = UIFactory.Label("L", ui.CanvasRect, "7", 40, font: UiFixture.TestFont);
        ui.Host.RunFrame();
        // The tint is written into the finished layout only, so it works as a marker: a fresh
        // layout would lose it.
        label.layout.GlyphAt(0).Tint = new Color(1, 0, 0, 1);

        // An unchanged text keeps its layout (an effect's tint stays); so does the same text set as a string.
        label.SetText($"{7}");
        label.text = "7";
        Assert.Equal(new Color(1, 0, 0, 1), label.layout.GetGlyph(0).Tint);

        label.SetText($"{12}");
        var copy = CopyOf(ui, label);
        // The new value has the same length as the copied one, so a buffer shared by both labels
        // would turn the copy's 12 into 34.
        label.SetText($"{34}");
        Assert.Equal("12", copy.text);
        Assert.Equal("34", label.text);
        Assert.Equal("12", new string(copy.Shown));
    }

    private static Text CopyOf(UiFixture ui, Text label) =>
        ui.World.Instantiate(label.gameObject, ui.CanvasRect).GetComponent<Text>()!;

    /// <summary>
    /// Leaves the name out, since the two labels differ in it, and keeps draw order, corners,
    /// texture coordinates and colour for an exact comparison.
    /// </summary>
    private static List<(System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2, Color)> Quads(RecordingRenderer renderer, string name) =>
        [.. renderer.ItemsOf(name).Select(i => (i.V0, i.V1, i.V2, i.V3, i.Uv0, i.Uv1, i.Color))];
}
