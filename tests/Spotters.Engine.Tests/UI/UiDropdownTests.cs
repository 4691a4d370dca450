/*
 * Opens a Dropdown with simulated taps in a headless world and checks its value, caption,
 * notifications and list geometry. The list hangs under the root canvas rather than under the
 * drop-down, so tests reach entries through a fixed path that resolves only while the list is
 * open. Taps run their own frames, and an extra RunFrame comes before the checks that need the
 * list gone or its final bounds drawn.
 */
using System.Numerics;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiDropdownTests
{
    private static Dropdown MakeDropdown(UiFixture ui, params string[] entries)
    {
        // The factory call takes no font, so the static default is set first for the labels it
        // builds.
        Font.Default = UiFixture.TestFont;
        var dropdown = UIFactory.Dropdown("Drop", ui.CanvasRect, new Vector2(400, 70));
        // Raising the box 300 design units leaves room below it, which is where the list opens.
        dropdown.rectTransform.anchoredPosition = new Vector2(0, 300);
        dropdown.AddOptions(entries);
        return dropdown;
    }

    /// <summary>
    /// Looked up afresh on each call, since the list exists only while open. Indexes are zero-based
    /// in option order, so Item 2 is the third entry.
    /// </summary>
    private static RectTransform Item(UiFixture ui, int index) =>
        (RectTransform)ui.CanvasRect.Find($"Dropdown List/List/Viewport/Content/Item {index}")!;

    [Fact]
    public void Choosing_an_entry_sets_the_value_and_caption_and_closes_the_list()
    {
        using var ui = new UiFixture();
        var dropdown = MakeDropdown(ui, "all", "LoadFailed", "applovin");
        var changes = new List<int>();
        dropdown.onValueChanged += changes.Add;
        ui.Host.RunFrame();
        Assert.Equal("all", dropdown.captionText!.text);

        ui.Tap(dropdown.rectTransform);
        Assert.True(dropdown.IsExpanded);
        var names = ui.Host.Renderer.DrawnNames();
        // Names come in draw order, so a later index means drawn on top. A label that was not
        // drawn gives -1 and fails here too.
        Assert.True(names.IndexOf("Item Label") > names.IndexOf("Drop"), "the list draws above the drop-down");

        ui.Tap(Item(ui, 2));
        ui.Host.RunFrame();
        Assert.False(dropdown.IsExpanded);
        Assert.Null(ui.CanvasRect.Find("Dropdown List"));
        Assert.Equal(2, dropdown.value);
        Assert.Equal("applovin", dropdown.captionText.text);
        Assert.Equal("applovin", dropdown.options[dropdown.value].text);

        // The same entry again changes nothing; a choice from code does notify, without-notify does not.
        ui.Tap(dropdown.rectTransform);
        ui.Tap(Item(ui, 2));
        dropdown.value = 0;
        dropdown.SetValueWithoutNotify(1);
        // Four further steps leave two notifications: 2 from the first tap, none from choosing it
        // again, 0 from the setter, and none from SetValueWithoutNotify(1), which still moves the
        // caption.
        Assert.Equal([2, 0], changes);
        Assert.Equal("LoadFailed", dropdown.captionText.text);
    }

    [Fact]
    public void A_click_beside_the_open_list_only_closes_it()
    {
        using var ui = new UiFixture();
        var dropdown = MakeDropdown(ui, "one", "two");
        // Centred 300 units below the canvas centre, well away from the drop-down, so the tap
        // falls outside both the box and its short list.
        var below = ui.Element("Below", new Vector2(300, 300), new Vector2(0, -300));
        below.Add<Image>();
        var clicks = 0;
        below.Add<Counter>().Clicked = () => clicks++;

        ui.Tap(dropdown.rectTransform);
        ui.Tap(below);
        ui.Host.RunFrame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.value);
        // The same tap now counts, which shows the earlier zero came from the open list taking the
        // click and not from an element that cannot be hit.
        ui.Tap(below);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_long_list_scrolls_with_the_chosen_entry_in_view()
    {
        using var ui = new UiFixture();
        var dropdown = MakeDropdown(ui, [.. Enumerable.Range(0, 30).Select(i => "Entry " + i)]);
        dropdown.value = 25;
        ui.Tap(dropdown.rectTransform);
        ui.Host.RunFrame();
        var list = ui.Host.Renderer.BoundsOf("List")!.Value;
        // The limit is in design units and the recorded bounds are in window pixels, hence the
        // factor 720/1080: a limit of 600 would be drawn 400 high.
        Assert.Equal(dropdown.listMaxHeight * 720 / 1080, list.Height, 1);
        var chosen = ui.Host.Renderer.ItemsOf("Item 25").Single();
        Assert.True(chosen.VisibleBounds.Height > 0, "the chosen entry is scrolled into the list");
        // Passes whether Item 0 is not drawn at all or is drawn but wholly clipped away.
        Assert.DoesNotContain(ui.Host.Renderer.ItemsOf("Item 0"), i => i.VisibleBounds.Height > 0);
    }

    [Fact]
    public void A_drop_down_in_a_clipped_view_opens_its_list_unclipped_under_itself()
    {
        using var ui = new UiFixture();
        // The view is 120 high and the box takes 10 to 80 from its top, so only 40 units remain
        // inside for a list of four entries.
        var view = UIFactory.ScrollView<ScrollRect>("View", ui.CanvasRect, new Vector2(500, 120));
        Font.Default = UiFixture.TestFont;
        var dropdown = UIFactory.Dropdown("Drop", view.content!, new Vector2(400, 70));
        dropdown.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(400, 70));
        dropdown.AddOptions(["a", "b", "c", "d"]);
        ui.Tap(dropdown.rectTransform);
        ui.Host.RunFrame();
        var box = ui.Host.Renderer.BoundsOf("Drop")!.Value;
        var list = ui.Host.Renderer.ItemsOf("List").Single();
        // A clip may be set as long as it cuts nothing from the height.
        Assert.False(list.Clipped && list.VisibleBounds.Height < list.Bounds.Height);
        Assert.Equal(box.X, list.Bounds.X, 1);
        Assert.Equal(box.Width, list.Bounds.Width, 1);
        // Renderer y grows downwards, so the bottom of the box equals the top of the list.
        Assert.Equal(box.Bottom, list.Bounds.Y, 1);
        ui.Tap(Item(ui, 3));
        Assert.Equal("d", dropdown.captionText!.text);
    }

    [Fact]
    public void Values_clamp_to_the_entries_and_an_empty_drop_down_does_not_open()
    {
        using var ui = new UiFixture();
        var dropdown = MakeDropdown(ui, "a", "b");
        dropdown.value = 9;
        Assert.Equal(1, dropdown.value);
        dropdown.ClearOptions();
        Assert.Equal((0, string.Empty), (dropdown.value, dropdown.captionText!.text));
        // With no entries the value stays at 0, not at -1 as a clamp to the last index would give.
        dropdown.value = 3;
        Assert.Equal(0, dropdown.value);
        ui.Tap(dropdown.rectTransform);
        Assert.False(dropdown.IsExpanded);
    }

    private sealed class Counter : Behaviour, IPointerClickHandler
    {
        public Action? Clicked { get; set; }

        public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
    }
}
