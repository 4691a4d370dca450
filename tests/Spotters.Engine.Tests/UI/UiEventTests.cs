/*
 * Checks how pointer input becomes UI events: their order, the drag threshold, bubbling and direct
 * delivery. Most tests hang a Recorder on an element, move the pointer through UiFixture, whose
 * move, press and release helpers run a frame apiece, and compare the log with the expected
 * sequence. The pinch test uses no UI: it feeds InputState by hand and has to call the emulator's
 * Update after a change for the touches to follow.
 */
using System.Numerics;
using Spotters.Engine.Input;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiEventTests
{
    /// <summary>Logs every pointer event it receives as "name:event".</summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Tests replace this list straight after adding the component, before a frame runs, so
        /// that no event lands in the default one.
        /// </summary>
        public List<string> Log { get; set; } = [];

        private void Add(string what) => Log.Add($"{gameObject.name}:{what}");

        public void OnPointerEnter(PointerEventData e) => Add("enter");

        public void OnPointerExit(PointerEventData e) => Add("exit");

        public void OnPointerDown(PointerEventData e) => Add("down");

        public void OnPointerUp(PointerEventData e) => Add("up");

        /// <summary>
        /// Only clicks record the button; down and up log the same text for either one.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => Add(e.button == PointerButton.Primary ? "click" : "click2");

        public void OnBeginDrag(PointerEventData e) => Add("begin");

        public void OnDrag(PointerEventData e) => Add("drag");

        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    /// <summary>
    /// Has no down or drag handler, so its count moves only when a full click is delivered to it.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. The Image gives the raycast
    /// something to hit, as the Recorder draws nothing.
    /// </summary>
    private static (UiFixture Ui, List<string> Log, RectTransform Button) Setup()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var button = ui.Element("Button", new Vector2(300, 100));
        button.gameObject.AddComponent<Image>();
        button.gameObject.AddComponent<Recorder>().Log = log;
        return (ui, log, button);
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_in_order()
    {
        var (ui, log, button) = Setup();
        using var _ = ui;
        var at = ui.WindowCentreOf(button);
        // Hovering first logs the enter in a frame of its own; the tap at the same point adds no
        // second one.
        ui.MoveTo(at);
        ui.Tap(at);
        ui.MoveTo(new Vector2(5, 5));
        Assert.Equal("Button:enter,Button:down,Button:up,Button:click,Button:exit", string.Join(",", log));

        // The secondary button presses and releases too, and reports which button it was.
        log.Clear();
        // The pointer was left in the corner, so this press frame both moves it and pushes the
        // button; enter has to come before down within that frame.
        ui.Tap(at, PointerButton.Secondary);
        Assert.Equal("Button:enter,Button:down,Button:up,Button:click2", string.Join(",", log));
    }

    /// <summary>
    /// The threshold lies between the two distances, given in window pixels: 6 still clicks, 12
    /// becomes a drag.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(12, false)]
    public void Moving_past_the_drag_threshold_cancels_the_click(float move, bool clicks)
    {
        var (ui, log, button) = Setup();
        using var _ = ui;
        var at = ui.WindowCentreOf(button);
        ui.Press(at);
        ui.MoveTo(at + new Vector2(move, 0));
        // At 12 pixels the pointer is still well inside the button, so a missing click is due to
        // the drag and not to leaving the element.
        ui.Release(at + new Vector2(move, 0));
        Assert.Equal(clicks, log.Contains("Button:click"));
        Assert.Equal(!clicks, log.Contains("Button:begin"));
        // Begin and the first drag come from the one move, and on release up is sent before end.
        if (!clicks)
            Assert.Equal("Button:enter,Button:down,Button:begin,Button:drag,Button:up,Button:end", string.Join(",", log));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_up_goes_to_the_press_target()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        // The card gets no Image, so the hit lands on the icon and the card hears of it only
        // through bubbling.
        var card = ui.Element("Card", new Vector2(400, 400));
        card.gameObject.AddComponent<Recorder>().Log = log;
        var icon = UIFactory.Element("Icon", card);
        icon.sizeDelta = new Vector2(100, 100);
        icon.gameObject.AddComponent<Image>();
        // Spans 450 to 550 across, clear of the card's right edge at 200, so the release is over a
        // different element.
        var other = ui.Element("Other", new Vector2(100, 100), new Vector2(500, 0));
        other.gameObject.AddComponent<Image>();
        var clicker = other.gameObject.AddComponent<ClickOnly>();

        var at = ui.WindowCentreOf(icon);
        ui.Press(at);
        ui.MoveTo(ui.WindowCentreOf(other));
        ui.Release(ui.WindowCentreOf(other));

        // The icon has no handler: the card takes down, the drag and the up, and the release elsewhere is no click.
        Assert.Contains("Card:down", log, StringComparer.Ordinal);
        Assert.Contains("Card:up", log, StringComparer.Ordinal);
        Assert.DoesNotContain("Card:click", log, StringComparer.Ordinal);
        Assert.Equal(0, clicker.Clicks);

        // A press and release on the same element does click, so the zero above came from the
        // press having started elsewhere.
        ui.Tap(ui.WindowCentreOf(other));
        Assert.Equal(1, clicker.Clicks);
    }

    [Fact]
    public void Execute_delivers_to_the_chosen_element_only()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var parent = ui.Element("Parent", new Vector2(400, 400));
        parent.gameObject.AddComponent<Recorder>().Log = log;
        var child = UIFactory.Element("Child", parent);
        var data = new PointerEventData(ui.Root.EventSystem);
        Assert.False(ExecuteEvents.Execute(child.gameObject, data, ExecuteEvents.pointerClickHandler));
        // Returns the object that handled the event. The single log entry below also proves that
        // the plain Execute before it did not climb to the parent.
        Assert.Equal(parent.gameObject, ExecuteEvents.ExecuteHierarchy(child.gameObject, data, ExecuteEvents.pointerClickHandler));
        Assert.Equal("Parent:click", string.Join(",", log));
    }

    [Fact]
    public void Right_drag_emulates_a_pinch_about_the_press_point()
    {
        var input = new InputState();
        var emulator = new DesktopTouchEmulator();
        input.SetPointer(new Vector2(500, 300));
        input.SetButton(PointerButton.Secondary, true);
        emulator.Update(input);
        Assert.Equal(2, input.TouchCount);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        var startGap = Vector2.Distance(input.Touches[0].Position, input.Touches[1].Position);

        input.SetPointer(new Vector2(540, 300));
        emulator.Update(input);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        // The pointer moved 40 to the right, so one touch goes 40 right and its mirror 40 left:
        // the gap grows by 80 while the midpoint stays at the press point.
        Assert.Equal(startGap + 80, Vector2.Distance(input.Touches[0].Position, input.Touches[1].Position), 3);
        Assert.Equal(new Vector2(500, 300), (input.Touches[0].Position + input.Touches[1].Position) / 2);

        input.SetButton(PointerButton.Secondary, false);
        emulator.Update(input);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        // Ended lasts for one Update; the next one removes both touches.
        emulator.Update(input);
        Assert.Equal(0, input.TouchCount);
    }
}
