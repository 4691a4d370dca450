/*
 * Drives the text field the way a user does, with taps, typed text and keys sent through
 * UiFixture, and checks its text, caret, focus, events and drawn parts. MakeField builds the field
 * for each test. A field takes input only while it has focus, so tests tap it before they type.
 * Text assigned from code needs no focus but goes through the same filtering and length limit.
 */
using System.Numerics;
using Spotters.Engine.Input;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiInputFieldTests
{
    /// <summary>
    /// The factory call passes no font, so the static default is set first. The box is 400 by 80
    /// design units around the given position, which is what the tests rely on when they tap
    /// outside it.
    /// </summary>
    private static InputField MakeField(UiFixture ui, string name = "Input", Vector2 position = default)
    {
        Font.Default = UiFixture.TestFont;
        var field = UIFactory.InputField(name, ui.CanvasRect, new Vector2(400, 80), placeholder: "Your name", fontSize: 32);
        field.rectTransform.anchoredPosition = position;
        return field;
    }

    [Fact]
    public void A_focused_field_takes_typed_text_and_edit_keys_and_submits_on_enter()
    {
        using var ui = new UiFixture();
        var field = MakeField(ui);
        var log = new List<string>();
        // One log for all three events, so that their order can be checked as well as their
        // arguments.
        field.onValueChanged += t => log.Add("value " + t);
        field.onSubmit += t => log.Add("submit " + t);
        field.onEndEdit += t => log.Add("end " + t);

        // Typing before the field is focused goes nowhere.
        ui.Type("lost");
        Assert.Equal(string.Empty, field.text);

        ui.Tap(field.rectTransform);
        Assert.True(field.isFocused);

        // The caret and edit keys in an empty field do nothing, and fail nowhere.
        var errors = new ErrorSink();
        // A failure that is logged instead of thrown would not stop the test, so the log is
        // searched for lines naming the field. Log is static, so the sink is removed in the
        // finally block even when a key throws.
        Log.AddSink(errors);
        try
        {
            foreach (var key in new[] { Keys.Right, Keys.Left, Keys.Backspace, Keys.Delete, Keys.End })
                ui.Key(key);
        }
        finally
        {
            Log.RemoveSink(errors);
        }

        Assert.Equal((string.Empty, 0), (field.text, field.caretPosition));
        Assert.DoesNotContain(errors.Lines, l => l.Contains(nameof(InputField), StringComparison.Ordinal));
        // "Helo" leaves the caret at 4, Left moves it to 3 and "l" makes "Hello". End then puts it
        // at 5, so Backspace removes just the "x" typed there.
        ui.Type("Helo");
        ui.Key(Keys.Left);
        ui.Type("l");
        ui.Key(Keys.End);
        ui.Type("x");
        ui.Key(Keys.Backspace);
        Assert.Equal("Hello", field.text);
        Assert.Equal(5, field.caretPosition);

        ui.Key(Keys.Home);
        ui.Key(Keys.Delete);
        Assert.Equal("ello", field.text);

        ui.Key(Keys.Enter);
        Assert.False(field.isFocused);
        // Enter ends the edit before it submits, and both events carry the final text.
        Assert.Equal(["end ello", "submit ello"], log.Skip(log.Count - 2));
        // The first entry holds the whole typed run, so "Helo" raised one change and not one per
        // character. It also shows that neither the unfocused typing nor the keys in the empty
        // field raised an event.
        Assert.Equal("value Helo", log[0]);

        ui.Type("more");
        Assert.Equal("ello", field.text);
    }

    /// <summary>
    /// The limit counts UTF-16 units. The emoji takes two, so after "abcd" it fits a limit of 6 and
    /// is dropped whole at 5. A limit of 0 means no limit. Line breaks, tabs, control characters
    /// and lone surrogates are removed without using up the limit, so "xyz" still fits in 3.
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(5, "abcd\U0001F600", "abcd")]
    [InlineData(6, "abcd\U0001F600", "abcd\U0001F600")]
    [InlineData(0, "a\nb\tc\u0007d", "abcd")]
    [InlineData(3, @"\uD800xyz", "xyz")]
    public void The_text_keeps_to_one_line_and_the_character_limit_without_splitting_pairs(int limit, string typed, string expected)
    {
        // A lone surrogate cannot travel through the test data as it is, so it is written escaped.
        typed = System.Text.RegularExpressions.Regex.Unescape(typed);
        using var ui = new UiFixture();
        var field = MakeField(ui);
        field.characterLimit = limit;
        ui.Tap(field.rectTransform);
        ui.Type(typed);
        Assert.Equal(expected, field.text);

        // Text set from code obeys the same rules.
        field.text = string.Empty;
        // The field already holds the expected text, so it is emptied first; otherwise an
        // assignment that did nothing would pass.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void A_lower_limit_cuts_the_text_and_a_full_field_takes_no_more()
    {
        using var ui = new UiFixture();
        var field = MakeField(ui);
        field.text = "abcdef";
        // Lowering the limit cuts the existing text at once, from its end, without waiting for the
        // next edit.
        field.characterLimit = 4;
        Assert.Equal("abcd", field.text);
        ui.Tap(field.rectTransform);
        ui.Type("z");
        Assert.Equal("abcd", field.text);
    }

    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_or_another_field_ends_the_edit()
    {
        using var ui = new UiFixture();
        var first = MakeField(ui, "First", new Vector2(0, 150));
        var second = MakeField(ui, "Second", new Vector2(0, -150));
        var ends = new List<string>();
        var submits = 0;
        first.onEndEdit += ends.Add;
        first.onSubmit += _ => submits++;
        first.text = "keep";

        ui.Tap(first.rectTransform);
        ui.Type("!!");
        // Escape goes back to the text the field had when it gained focus, so "!!" is lost and
        // "keep" returns.
        ui.Key(Keys.Escape);
        Assert.Equal("keep", first.text);
        Assert.False(first.isFocused);

        ui.Tap(first.rectTransform);
        // The point (700, 400) is outside both fields, which reach only 200 units to each side of
        // the centre.
        ui.Tap(ui.DesignToWindow(new Vector2(700, 400)));
        Assert.False(first.isFocused);

        ui.Tap(first.rectTransform);
        ui.Tap(second.rectTransform);
        ui.Host.RunFrame();
        Assert.False(first.isFocused);
        Assert.True(second.isFocused);
        ui.Type("B");
        Assert.Equal(("keep", "B"), (first.text, second.text));
        // One end each for Escape, the press elsewhere and the move to the second field. None of
        // them counts as a submit.
        Assert.Equal(3, ends.Count);
        Assert.Equal(0, submits);
    }

    [Fact]
    public void A_copied_field_edits_its_own_label()
    {
        using var ui = new UiFixture();
        var template = MakeField(ui, "Template", new Vector2(0, 200));
        template.text = "template";
        // The clone must refer to its own child label. If it kept the template's reference, typing
        // into the copy would change the template's text.
        var copy = ui.World.Instantiate(template.gameObject, ui.CanvasRect).GetComponent<InputField>()!;
        copy.rectTransform.anchoredPosition = new Vector2(0, -200);
        ui.Tap(copy.rectTransform);
        ui.Key(Keys.Backspace);
        ui.Type("s!");
        ui.Host.RunFrame();
        // The edit starts at the end of the text: Backspace leaves "templat", and "s!" is added to
        // that.
        Assert.Equal("templats!", copy.text);
        Assert.Equal("templats!", copy.textComponent!.text);
        Assert.True(copy.textComponent.transform.IsChildOf(copy.transform));
        Assert.Equal("template", template.textComponent!.text);
        Assert.False(template.isFocused);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_text_at_the_caret()
    {
        using var ui = new UiFixture();
        var field = MakeField(ui);
        ui.World.Clipboard.SetText("pasted\nline");
        ui.Tap(field.rectTransform);
        ui.Type("[]");
        // Puts the caret between the brackets, so the result shows that the paste goes in at the
        // caret. The line break is dropped as it is for typed text, and the V key itself adds no
        // letter.
        ui.Key(Keys.Left);
        ui.Key(Keys.V, held: Keys.LeftControl);
        Assert.Equal("[pastedline]", field.text);
    }

    [Fact]
    public void The_placeholder_shows_while_empty_and_the_caret_blinks_inside_the_box_as_long_text_scrolls()
    {
        using var ui = new UiFixture();
        var field = MakeField(ui);
        var renderer = ui.Host.Renderer;
        ui.Host.RunFrame();
        Assert.NotEmpty(renderer.ItemsOf("Placeholder"));
        Assert.Empty(renderer.ItemsOf("Caret"));

        ui.Tap(field.rectTransform);
        ui.Type(new string('W', 60));
        // No frame is run here first, so Type must leave one drawn that already reflects the new
        // text.
        Assert.Empty(renderer.ItemsOf("Placeholder"));
        var box = renderer.BoundsOf("Input")!.Value;
        var caret = renderer.BoundsOf("Caret")!.Value;
        // Sixty wide letters do not fit the box, so the caret stays inside only if the text
        // scrolls left under it.
        Assert.InRange(caret.Right, box.X, box.Right);

        // The long text runs past the box and is clipped to it.
        var text = renderer.ItemsOf("Text").Single();
        Assert.True(text.Bounds.X < box.X);
        Assert.True(text.Clipped);

        // Off for one blink period, then on again.
        ui.Host.RunSeconds(InputField.DefaultCaretBlinkRate);
        Assert.Empty(renderer.ItemsOf("Caret"));
        ui.Host.RunSeconds(InputField.DefaultCaretBlinkRate);
        Assert.NotEmpty(renderer.ItemsOf("Caret"));
    }

    /// <summary>
    /// Keeps each message whatever its level. The queue is a concurrent one because Log is static
    /// and other threads may write to it meanwhile.
    /// </summary>
    private sealed class ErrorSink : ILogSink
    {
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        public void Write(LogLevel level, string message) => Lines.Enqueue(message);
    }
}
