/*
 * Checks text layout from font metrics up to drawn labels. The layout tests call Build on a bare
 * TextLayout and read back lines, size, bounds or glyphs, with expected widths taken from the same
 * font rather than written as fixed numbers. The two label tests go through a UiFixture canvas
 * instead, where a frame has to run before sizes or draw items are read. Text is laid out at size
 * 40 throughout, so relative tags give round values.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiTextTests
{
    private static Font F => UiFixture.TestFont;

    [Fact]
    public void Metrics_come_from_the_font_file()
    {
        // DejaVu Sans: 2048 units per em; "M" is wider than "i".
        Assert.Equal(2048, F.Face.UnitsPerEm);
        Assert.True(F.Advance('M', 40) > 2 * F.Advance('i', 40));
        Assert.True(F.Face.HasGlyph('é'));
        // Descent is signed and lies below the baseline, which is why the glyph box height checked
        // further down is Ascent minus Descent.
        Assert.True(F.Ascent(40) > 0 && F.Descent(40) < 0);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_long_words_anywhere()
    {
        var layout = new TextLayout();
        // The limit is twelve 'a' advances. Two words and a space fit, a third would need twelve
        // letters plus two spaces, so four words make two lines. The 30-letter word has no space
        // to break at and splits 12 + 12 + 6, three lines.
        var width = F.Advance('a', 40) * 12;
        layout.Build("aaaa aaaa aaaa aaaa", F, 40, new Rect(0, 0, width, 500), TextAlignment.UpperLeft, wrap: true, rich: false);
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.PreferredSize.X > width, "preferred width is the unwrapped line");
        layout.Build(new string('a', 30), F, 40, new Rect(0, 0, width, 500), TextAlignment.UpperLeft, wrap: true, rich: false);
        Assert.Equal(3, layout.LineCount);
        layout.Build("one\ntwo", F, 40, new Rect(0, 0, 1000, 500), TextAlignment.UpperLeft, wrap: false, rich: false);
        Assert.Equal(2, layout.LineCount);
    }

    [Fact]
    public void Rich_tags_set_sprite_size_offset_and_colour_and_unknown_tags_stay_literal()
    {
        var texture = new Engine.Rendering.RecordingRenderer().CreateTexture(64, 32, new byte[64 * 32 * 4], "coin")!;
        // Index 0 is left null and the coin sits at index 1, so the tag must select by number. The
        // coin is twice as wide as high, so at text size 40 it comes out 80 wide.
        var sprites = new TextSpriteTable(null, new Sprite(texture));
        var layout = new TextLayout();
        layout.Build("a<sprite=1><size=50%>b</size><voffset=0.5em>c</voffset><color=#E60000FF>d</color><wave>", F, 40,
            new Rect(0, 0, 2000, 200), TextAlignment.UpperLeft, wrap: false, rich: true, sprites: sprites);
        var glyphs = layout.Glyphs.ToArray();
        // Sprites carry a negative codepoint, which ConvertFromUtf32 would reject with an
        // exception, so they are mapped to a question mark.
        Assert.Equal("a?bcd<wave>", string.Concat(glyphs.Select(g => g.Codepoint < 0 ? "?" : char.ConvertFromUtf32(g.Codepoint))));
        var sprite = glyphs[1];
        Assert.Equal(1, sprite.SpriteIndex);
        Assert.Equal(80, sprite.SpriteWidth, 3);
        Assert.Equal(20, glyphs[2].Size, 3);
        // The size tag has closed before c, so 0.5em is half of 40 and the baseline rises by 20.
        Assert.Equal(glyphs[0].Baseline + 20, glyphs[3].Baseline, 3);
        Assert.True(glyphs[4].HasColor);
        Assert.Equal(ColorUtility.TryParseHtmlString("#E60000FF", out var red) ? red : default, glyphs[4].Color);
        Assert.False(glyphs[5].HasColor);
        Assert.Equal(1, layout.SpriteCount);
    }

    [Fact]
    public void A_colour_tag_takes_a_colour_name_in_any_case_and_an_unknown_name_stays_literal()
    {
        var layout = new TextLayout();
        layout.Build("<color=Blue>a</color><color=lime>b</color><color=bleu>c</color>", F, 40,
            new Rect(0, 0, 2000, 200), TextAlignment.UpperLeft, wrap: false, rich: true);
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(new Color(0, 0, 1, 1), glyphs[0].Color);
        Assert.Equal(new Color(0, 1, 0, 1), glyphs[1].Color);
        Assert.StartsWith("ab<color=bleu>c", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_character_has_a_quad_an_effect_can_move_tint_or_hide_until_the_geometry_is_reset()
    {
        var texture = new Engine.Rendering.RecordingRenderer().CreateTexture(32, 32, new byte[32 * 32 * 4], "star")!;
        var layout = new TextLayout();
        layout.Build("ab <sprite=0>c", F, 40, new Rect(0, 0, 2000, 200), TextAlignment.UpperLeft, wrap: false, rich: true,
            sprites: new TextSpriteTable(new Sprite(texture)));
        var glyphs = layout.Glyphs.ToArray();
        // The space at 2 yields no glyph. The sprite points at the start of its tag at 3, and that
        // tag's ten characters put c at 13.
        Assert.Equal([0, 1, 3, 13], glyphs.Select(g => g.SourceIndex));
        Assert.Equal(glyphs[0].Box.xMax, glyphs[1].Box.xMin, 3);
        Assert.Equal(F.Ascent(40) - F.Descent(40), glyphs[0].Box.height, 3);
        Assert.Equal(new Rect(glyphs[2].X, glyphs[2].SpriteBottom, glyphs[2].SpriteWidth, glyphs[2].SpriteHeight), glyphs[2].Box);
        Assert.All(glyphs, g => Assert.True(g.Visible && g.Tint == Color.White && !g.IsMoved));

        // A ref local writes into the layout's own glyph, so the later GetGlyph reads see the
        // change. The box is taken first, as the unmoved base for the expected corner and centre.
        ref var b = ref layout.GlyphAt(1);
        var box = b.Box;
        b.Offset(new Vector2(0, 12));
        b.Tint = Color.White with { A = 0.5f };
        layout.GlyphAt(3).Visible = false;
        Assert.True(layout.GetGlyph(1).IsMoved);
        Assert.Equal(new Vector2(box.xMax, box.yMax + 12), layout.GetGlyph(1).TopRight);
        Assert.Equal(new Vector2(box.center.X, box.center.Y + 12), layout.GetGlyph(1).MapFromBox(box.center));

        layout.ResetGeometry();
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.Visible && g.Tint == Color.White && !g.IsMoved));
    }

    [Fact]
    public void A_moved_inline_sprite_draws_where_its_quad_went()
    {
        using var ui = new UiFixture();
        var texture = ui.Host.Renderer.CreateTexture(32, 32, new byte[32 * 32 * 4], "star")!;
        var label = UIFactory.Label("L", ui.CanvasRect, "<sprite=0>", 40, TextAlignment.MiddleCenter, font: F);
        label.spriteTable = new TextSpriteTable(new Sprite(texture));
        label.rectTransform.sizeDelta = new Vector2(400, 100);
        ui.Host.RunFrame();
        var before = ui.Host.Renderer.ItemsOf("L").Single(i => i.Op == DrawOp.Quad).Bounds;

        // The glyph is moved after the frame's layout, then the draw list is built and submitted
        // by hand, without running another frame.
        label.ForceMeshUpdate().GlyphAt(0).Offset(new Vector2(30, 0));
        ui.Root.BuildDrawList();
        ui.Host.Renderer.Submit(ui.Root.DrawList);
        var after = ui.Host.Renderer.ItemsOf("L").Single(i => i.Op == DrawOp.Quad).Bounds;
        Assert.Equal(before.X + (30 * ui.Root.Camera.ScaleFactor), after.X, 2);
        Assert.Equal(before.Y, after.Y, 2);
    }

    /// <summary>
    /// fx is the share of the free width left of the text block, fy the share of the free height
    /// beneath it; fy above 1 stands for top alignment and compares top edges instead. For
    /// LowerRight, fx 1 makes the right edges meet at 200 and fy 0 puts the bottom at -50.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 2f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlignment alignment, float fx, float fy)
    {
        var layout = new TextLayout();
        var rect = new Rect(-200, -50, 400, 100);
        layout.Build("Hi", F, 40, rect, alignment, wrap: true, rich: false);
        var b = layout.Bounds;
        Assert.Equal(rect.xMin + ((rect.width - b.width) * fx), b.xMin, 2);
        if (fy > 1)
            Assert.Equal(rect.yMax, b.yMax, 2);
        else
            Assert.Equal(rect.yMin + ((rect.height - b.height) * fy), b.yMin, 2);
    }

    [Fact]
    public void Cloned_labels_and_fitters_measure_their_own_text()
    {
        using var ui = new UiFixture();
        Font.Default = F;
        var label = UIFactory.Label("L", ui.CanvasRect, "short", 40);
        label.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var copy = Objects.Instantiate(label, ui.CanvasRect);
        copy.text = "a much longer text";
        ui.Host.RunFrame();
        // Had the clone shared the original's layout, its new text would show up here.
        Assert.Equal("short", string.Concat(label.layout.Glyphs.ToArray().Select(g => (char)g.Codepoint)));
        Assert.True(copy.rectTransform.rect.width > label.rectTransform.rect.width * 2);
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width, 3);
    }
}
