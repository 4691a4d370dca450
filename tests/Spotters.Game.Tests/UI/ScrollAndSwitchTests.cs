/*
 * Tests three UI behaviours on a headless host: a two-state switcher, drag reporting on a scroll
 * view, and scrolling to a target. Input and time move only when a test runs a frame, so positions
 * and callbacks can be checked at an exact frame. List builds the scroll scene and Pointer feeds
 * one frame of mouse input.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.UI;

namespace Spotters.Game.Tests.UI;

/// <summary>The switcher, the scroll view's drag events and the auto-scroll, driven frame by frame.</summary>
public sealed class ScrollAndSwitchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Needs the host's world, so it has to be declared after _host.
    /// </summary>
    private readonly Canvas _canvas = UIFactory.Canvas("C");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_switcher_shows_one_of_its_elements_and_sends_nothing_for_an_unchanged_state()
    {
        var switcher = new GameObject("Switch").AddComponent<Switcher>();
        var on = new GameObject("On").AddComponent<Counter>();
        var off = new GameObject("Off").AddComponent<Counter>();
        switcher._on = on.gameObject;
        switcher._off = off.gameObject;

        switcher.IsOn = false;
        switcher.IsOn = false;
        Assert.Equal((false, true, false), (on.gameObject.activeSelf, off.gameObject.activeSelf, switcher.IsOn));
        // Both objects start active. The first assignment disables the on object once, the repeat
        // adds nothing, and the off object is never switched off and on again.
        Assert.Equal((1, 0), (on.Disables, off.Disables));

        switcher.IsOn = true;
        Assert.Equal((true, false, true), (on.gameObject.activeSelf, off.gameObject.activeSelf, switcher.IsOn));
    }

    [Theory]
    [InlineData(PointerButton.Primary, 1)]
    [InlineData(PointerButton.Secondary, 0)]
    public void Drags_with_the_primary_button_report_their_begin_and_end(PointerButton button, int expected)
    {
        var view = UIFactory.ScrollView<SuperScrollRect>("Map", _canvas.rectTransform, new Vector2(400, 300));
        view.horizontal = false;
        view.content!.sizeDelta = new Vector2(0, 1000);
        var begins = 0;
        var ends = new List<PointerEventData>();
        view.onBeginDrag = () => begins++;
        view.onEndDrag = ends.Add;
        // Lets the view be laid out before its centre is measured.
        _host.RunFrame();

        var at = Centre(view.rectTransform);
        Pointer(at, button, down: true);
        Pointer(at + new Vector2(0, -30), button, down: true);
        Pointer(at + new Vector2(0, -120), button, down: true);
        // Released where the last move ended, so letting go adds no movement of its own.
        Pointer(at + new Vector2(0, -120), button, down: false);

        Assert.Equal(expected, begins);
        Assert.Equal(expected, ends.Count);
        if (expected > 0)
            Assert.True(view.verticalNormalizedPosition < 1f, "the view itself still scrolls");
    }

    [Fact]
    public void An_auto_scroll_centres_its_target_along_the_curve_in_time_proportional_to_the_distance()
    {
        var (scroll, targets) = List();
        var done = 0;

        // From the top (1) to 0.25: 0.75 s, its first step taken at the call, so 45 steps of 1/60 s.
        scroll.ScrollToFrame(targets[0], () => done++);
        // 1 + 43 = 44 steps bring the position to 1 - 44/60, about 0.267; the next frame takes the
        // 45th step, reaches 0.25 and calls back.
        _host.RunFrames(43);
        Assert.Equal(0, done);
        Assert.InRange(scroll.ScrollRect!.verticalNormalizedPosition, 0.25f, 0.3f);
        _host.RunFrame();

        Assert.Equal(1, done);
        Assert.Equal(0.25f, scroll.ScrollRect.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_new_scroll_ends_the_running_one_first_and_the_immediate_forms_finish_a_frame_later()
    {
        var (scroll, targets) = List();
        var log = new List<string>();

        scroll.ScrollToFrame(targets[0], () => log.Add("first"));
        _host.RunFrames(5);
        scroll.ScrollToEnterFrameImmediately(() => log.Add("mean"), targets);
        // The interrupted scroll's callback fires inside the new call. The new position also
        // applies at once, but its own callback waits for the next frame.
        Assert.Equal(["first"], log);
        Assert.Equal(0.25f, scroll.ScrollRect!.verticalNormalizedPosition, 3);
        _host.RunFrame();
        Assert.Equal(["first", "mean"], log);

        // Both jumps take effect within the call, with no frame between call and assert.
        scroll.ReScrollViewToBottomImmediately();
        Assert.Equal(0f, scroll.ScrollRect.verticalNormalizedPosition, 3);
        scroll.ReScrollViewToTopImmediately();
        Assert.Equal(1f, scroll.ScrollRect.verticalNormalizedPosition, 3);
        targets[0].gameObject.SetActive(false);
        targets[1].gameObject.SetActive(false);
        scroll.ScrollToEnterFrame(() => log.Add("none"), targets);
        _host.RunFrames(3);
        Assert.Equal(["first", "mean"], log);
    }

    /// <summary>A 300-high view over 1000 of content: a target whose content position maps to 0.25, and two whose
    /// mean does (with an inactive third far away).</summary>
    private (ScrollViewAutoScroll Scroll, RectTransform[] Targets) List()
    {
        var view = UIFactory.ScrollView<ScrollRect>("List", _canvas.rectTransform, new Vector2(400, 300));
        view.horizontal = false;
        // Without inertia the content doesn't coast, so the auto-scroll alone moves it.
        view.inertia = false;
        view.content!.sizeDelta = new Vector2(0, 1000);
        var scroll = view.gameObject.AddComponent<ScrollViewAutoScroll>();
        // A straight curve from (0, 0) to (1, 1) keeps progress proportional to time, which the
        // frame counts in the tests rely on.
        scroll._scrollCurve = Spotters.Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1);
        RectTransform At(string name, float y)
        {
            var rt = UIFactory.Element(name, view.content);
            // Anchored to the content's top edge, so a negative y lies below it.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0, y);
            return rt;
        }

        // The active rows average (-175 - 100 - 250) / 3 = -175, the same as Row alone, so both
        // scrolls end at 0.25. Counting the hidden one would move the mean to -56.25.
        var targets = new[] { At("Row", -175), At("Upper", -100), At("Lower", -250), At("Hidden", 300) };
        targets[3].gameObject.SetActive(false);
        // One frame settles the layout before any target position is read.
        _host.RunFrame();
        return (scroll, targets);
    }

    /// <summary>
    /// Converts from the camera's screen space to renderer coordinates, the space in which Pointer
    /// sets the position.
    /// </summary>
    private Vector2 Centre(RectTransform rt)
    {
        var cam = UIRoot.For(_host.World).Camera;
        return cam.ScreenToRenderer(cam.ScreenCenterOf(rt));
    }

    /// <summary>
    /// Position and button are both set before the frame runs, so the input system sees them
    /// together.
    /// </summary>
    private void Pointer(Vector2 at, PointerButton button, bool down)
    {
        _host.World.Input.SetPointer(at);
        _host.World.Input.SetButton(button, down);
        _host.RunFrame();
    }

    /// <summary>
    /// Counts real deactivations, which activeSelf alone can't show after the fact.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Disables { get; private set; }

        protected override void OnDisable() => Disables++;
    }
}
