/*
 * Tests the small building blocks of the UI: easing functions, rectangle helpers, buttons and
 * toggles, the progress bar and the coroutine-based movers. Tests that need a running world own a
 * HeadlessHost, change the scene or the input, run a number of frames and then read the result.
 * Time moves only when the host runs frames, at sixty to the second, so frame counts stand for
 * durations: 30 frames are 0.5 s. Each class that keeps a host in a field disposes it after its
 * test.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI;

namespace Spotters.Game.Tests.UI;

public sealed class EaseExpansionTests
{
    /// <summary>
    /// The exponential curves do not reach their ends: ExpoIn at 0 gives 2^-10 = 0.0009765625, and
    /// ExpoOut at 1 falls short of 1 by the same amount. SineInOut at 0.25 is (1 - cos 45°) / 2 =
    /// 0.1464. The values cast from 0, 19 and -4 give back t unchanged, so 0.3 stays 0.3.
    /// </summary>
    public static TheoryData<EaseType, float, float> Cases => new()
    {
        { EaseType.QuadIn, 0.5f, 0.25f },
        { EaseType.CubeOut, 0.5f, 0.875f },
        { EaseType.ExpoIn, 0f, 0.0009765625f },
        { EaseType.ExpoOut, 1f, 1f - 0.0009765625f },
        { EaseType.ElasticOut, 0f, 0f },
        { EaseType.ElasticOut, 1f, 1.00049f },
        { EaseType.SineInOut, 0.25f, 0.1464466f },
        { EaseType.QuadInOut, 0.5f, 0.5f },
        { EaseType.CubeInOut, 0.5f, 0.5f },
        { EaseType.BackInOut, 0.5f, 0.5f },
        { EaseType.ExpoInOut, 0.5f, 0.5f },
        { EaseType.SineInOut, 0.5f, 0.5f },
        { EaseType.ElasticInOut, 0.5f, 0.5f },
        { (EaseType)0, 0.3f, 0.3f },
        { (EaseType)19, 0.3f, 0.3f },
        { (EaseType)(-4), 0.3f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_table_gives_its_values(EaseType type, float t, float expected) =>
        Assert.Equal(expected, EaseExpansion.FromType(type)(t), 4);

    [Fact]
    public void Back_dips_below_zero_and_overshoots()
    {
        // Samples the curve at 0.00, 0.01 and so on to 1.00, because the dip lies somewhere inside
        // the range and not at either end.
        var min = Enumerable.Range(0, 101).Select(i => EaseExpansion.BackIn(i / 100f)).Min();
        Assert.InRange(min, -0.11f, -0.09f);
        Assert.True(Enumerable.Range(0, 101).Max(i => EaseExpansion.BackOut(i / 100f)) > 1f);
    }
}

public sealed class RectToolsTests
{
    [Fact]
    public void Split_slice_contains_and_combine()
    {
        var parts = new Rect(0, 0, 100, 10).SplitX(4);
        Assert.Equal([0f, 25f, 50f, 75f], parts.Select(p => p.x));
        Assert.All(parts, p => Assert.Equal(25, p.width));
        var r = new Rect(0, 0, 10, 10);
        // Containment is strict: a rect sharing its edges with another is not inside it, so a rect
        // does not contain itself.
        Assert.False(r.Contains(r));
        Assert.True(r.Contains(new Rect(1, 1, 8, 8)));
        // The union reaches from the origin to the far edges of the second rect: 15 + 5 = 20
        // across and 5 + 10 = 15 up.
        Assert.Equal(new Rect(0, 0, 20, 15), r.Combine(new Rect(15, 5, 5, 10)));
        // An empty set yields the zero rect instead of throwing.
        Assert.Equal(Rect.zero, Array.Empty<Rect>().GetEncompassingRect());
    }

    [Fact]
    public void SetSize_grows_about_the_pivot_and_world_rects_have_negative_height()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var a = UIFactory.Element("A", canvas.rectTransform);
        a.sizeDelta = new Vector2(100, 100);
        a.SetSize(new Vector2(200, 140));
        // With the pivot in the centre the growth is split evenly, so the rect starts at minus
        // half of its new size and the position stays put.
        Assert.Equal(new Rect(-100, -70, 200, 140), a.rect);
        Assert.Equal(Vector2.Zero, a.anchoredPosition);

        var b = UIFactory.Element("B", canvas.rectTransform);
        // With the pivot in the corner that offsetMin describes, the corner stays fixed and the
        // whole growth goes to offsetMax.
        b.pivot = Vector2.Zero;
        b.sizeDelta = new Vector2(100, 100);
        b.SetSize(new Vector2(150, 120));
        Assert.Equal(Vector2.Zero, b.offsetMin);
        Assert.Equal(new Vector2(150, 120), b.offsetMax);

        var world = a.GetWorldRect();
        // The world rect is measured downwards, so the 140 units of height come out negative after
        // scaling to world units.
        Assert.Equal(-140 * UICamera.WorldUnitsPerDesignUnit, world.height, 4);
        // SetRight takes an inset from the right edge, which is stored with its sign turned: 10
        // becomes an offsetMax.X of -10.
        b.SetRight(10);
        Assert.Equal(-10, b.offsetMax.X);
    }
}

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// Declared before the canvas because initialisers run in order and the canvas is created
    /// without being given a host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UIFactory.Canvas("C");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Converts the centre of an element from screen to renderer coordinates, the form in which
    /// SetPointer is fed here.
    /// </summary>
    private Vector2 Centre(RectTransform rt)
    {
        var cam = UIRoot.For(_host.World).Camera;
        return cam.ScreenToRenderer(cam.ScreenCenterOf(rt));
    }

    /// <summary>
    /// Runs one frame after changing the input, so that a press and its release are seen in
    /// separate frames. The button stays down until a later call releases it.
    /// </summary>
    private void Press(Vector2 at, PointerButton b, bool down)
    {
        _host.World.Input.SetPointer(at);
        _host.World.Input.SetButton(b, down);
        _host.RunFrame();
    }

    private void Tap(Vector2 at, PointerButton b = PointerButton.Primary)
    {
        Press(at, b, true);
        Press(at, b, false);
    }

    [Fact]
    public void A_disabled_button_still_shrinks_and_recovers_but_raises_nothing()
    {
        var rt = UIFactory.Element("B", _canvas.rectTransform);
        rt.sizeDelta = new Vector2(200, 100);
        var button = rt.Add<UIButtonPro>();
        var clicks = 0;
        button.onClick = () => clicks++;
        button.interactable = false;
        Press(Centre(rt), PointerButton.Primary, true);
        // Twelve frames give the scale tween time to finish; the exact comparison below would fail
        // halfway through it.
        _host.RunFrames(12);
        // The pressed scale has a z of 0, not 0.9 or 1; releasing restores all three axes to 1.
        Assert.Equal(new Vector3(0.9f, 0.9f, 0f), rt.localScale);
        Press(Centre(rt), PointerButton.Primary, false);
        _host.RunFrames(12);
        Assert.Equal(Vector3.One, rt.localScale);
        Assert.Equal(0, clicks);

        button.interactable = true;
        // The button is enabled again here, so the missing click comes from the secondary pointer
        // button alone.
        Tap(Centre(rt), PointerButton.Secondary);
        Assert.Equal(0, clicks);
        Tap(Centre(rt));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_copied_from_a_template_tints_its_own_images()
    {
        var template = UIFactory.Element("Template", _canvas.rectTransform);
        template.sizeDelta = new Vector2(200, 100);
        var icon = UIFactory.Image("Icon", template);
        template.Add<UIButtonPro>().TweenGraphicImage.Add(icon);
        // The template and its copy stand 800 units apart and are 200 wide, so a press on one
        // cannot hit the other.
        template.anchoredPosition = new Vector2(-400, 0);

        // Instantiating must redirect the reference in TweenGraphicImage to the copied icon. If it
        // still pointed at the icon of the template, pressing the copy would tint the wrong image.
        var copy = (RectTransform)Objects.Instantiate(template.gameObject, _canvas.rectTransform).transform;
        copy.anchoredPosition = new Vector2(400, 0);
        var copyIcon = copy.Find("Icon")!.GetComponent<Image>()!;
        Assert.Same(copyIcon, Assert.Single(copy.GetComponent<UIButtonPro>()!.TweenGraphicImage));

        Press(Centre(copy), PointerButton.Primary, true);
        _host.RunFrames(12);
        Assert.NotEqual(Color.White, copyIcon.rendererTint);
        Assert.Equal(Color.White, icon.rendererTint);
    }

    [Fact]
    public void Binding_a_click_twice_leaves_one_listener()
    {
        var rt = UIFactory.Element("Once", _canvas.rectTransform);
        rt.sizeDelta = new Vector2(200, 100);
        var button = rt.Add<UIButtonPro>();
        var clicks = 0;
        void Count() => clicks++;
        // Each call clears the existing listeners before adding its own, so binding again when a
        // view is reused does not double the clicks.
        button.RemoveAllAddListener(Count);
        button.RemoveAllAddListener(Count);
        Tap(Centre(rt));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_bound_twice_reports_each_change_once()
    {
        var rt = UIFactory.Element("Tog", _canvas.rectTransform);
        rt.sizeDelta = new Vector2(200, 100);
        rt.Add<Image>();
        var toggle = rt.Add<Toggle>();
        var changes = new List<bool>();
        // This earlier listener would record a false for each change. The expected single true
        // proves that it was removed and that the second binding replaced the first.
        toggle.onValueChanged += _ => changes.Add(false);
        toggle.RemoveAllAddListener(changes.Add);
        toggle.RemoveAllAddListener(changes.Add);
        Tap(Centre(rt));
        Assert.Equal([true], changes);
    }

    [Fact]
    public void A_hit_area_with_post_event_passes_its_click_to_the_button_below()
    {
        var below = UIFactory.Element("Below", _canvas.rectTransform);
        below.sizeDelta = new Vector2(300, 300);
        var button = below.Add<UIButtonPro>();
        var log = new List<string>();
        button.onClick = () => log.Add("button");
        // Created after the button under the same parent and with the same size, so it lies on top
        // and receives the tap first.
        var over = UIFactory.Element("Over", _canvas.rectTransform);
        over.sizeDelta = new Vector2(300, 300);
        var area = over.Add<NonDrawingGraphic>();
        area.PostEvent = true;
        area.onClick = _ => log.Add("area");

        Tap(Centre(over));
        Assert.Equal("area,button", string.Join(",", log));

        log.Clear();
        // With Interactable off the area raises no click and passes none on either: it still
        // blocks the button below.
        area.Interactable = false;
        Tap(Centre(over));
        Assert.Empty(log);
    }
}

public sealed class ProgressBarTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the ProgressBar on the canvas and the image on a child 400 by 40 units in size. The
    /// image type decides what a test can observe: a filled image shows progress through
    /// fillAmount, a simple one through the size of its rect.
    /// </summary>
    private ProgressBar Bar(ImageType type)
    {
        var canvas = UIFactory.Canvas("C");
        var bar = UIFactory.Element("Bar", canvas.rectTransform);
        bar.sizeDelta = new Vector2(400, 40);
        var image = bar.Add<Image>();
        image.type = type;
        var pb = canvas.rectTransform.Add<ProgressBar>();
        pb.progressBar = image;
        return pb;
    }

    [Fact]
    public void Easing_moves_a_twelfth_of_the_way_per_frame_and_stops_near_the_target()
    {
        var pb = Bar(ImageType.Filled);
        _host.RunFrame();
        pb.SetProgress(0.5f, true);
        _host.RunFrame();
        // One frame covers a twelfth of the remaining distance: 0.5 / 12 = 0.0417.
        Assert.Equal(0.0417f, pb.DisplayProgress, 3);
        _host.RunFrames(200);
        // Steps that shrink with the distance only approach the target, so the display may rest up
        // to 0.002 below it but must not pass it.
        Assert.InRange(0.5f - pb.DisplayProgress, 0f, 0.002f);
        Assert.Equal(pb.DisplayProgress, pb.progressBar!.fillAmount, 5);
    }

    [Fact]
    public void Writes_compare_the_raw_value_and_clamp_and_a_sized_bar_shrinks_in_height()
    {
        var pb = Bar(ImageType.Simple);
        pb._verticalShrink = true;
        pb._minProgressValue = 0.1f;
        pb._shrinkFactor = 0.5f;
        pb.SetProgress(1.7f, false);
        Assert.Equal(1f, pb.progress);
        // Writes the same out-of-range value again: the display must stay at the clamped 1.
        pb.SetProgress(1.7f, false);
        Assert.Equal(1f, pb.DisplayProgress);
        pb.SetProgress(0.05f, false);
        var rect = pb.progressBar!.rectTransform.rect;
        // The width follows the progress, 0.05 of 400 = 20. As the progress is below the minimum
        // value of 0.1, the height shrinks too, from 40 to 22.
        Assert.Equal(20, rect.width, 3);
        Assert.Equal(40 * 0.55f, rect.height, 3);
    }

    [Fact]
    public void A_bar_not_yet_set_up_reads_zero()
    {
        var canvas = UIFactory.Canvas("C");
        // Switched off before the component is added, so that progress is read from a bar whose
        // setup has not run.
        canvas.gameObject.SetActive(false);
        var pb = canvas.rectTransform.Add<ProgressBar>();

        Assert.Equal(0f, pb.progress);
    }

    [Fact]
    public void A_bar_without_its_image_disables_itself()
    {
        var canvas = UIFactory.Canvas("C");
        var pb = canvas.rectTransform.Add<ProgressBar>();
        // No image was assigned, so this write makes the component switch itself off instead of
        // throwing.
        pb.SetProgress(0.5f, false);
        Assert.False(pb.enabled);
    }
}

public sealed class AutoMoveTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Eased_moves_overshoot_then_land_exactly_and_from_forms_apply_at_the_call()
    {
        var go = new GameObject("Mover");
        var runner = go.AddComponent<Runner>();
        var xs = new List<float>();
        runner.StartCoroutine(AutoMove.MoveTo(go.transform, new Vector3(100, 0, 0), 0.5f, EaseType.BackOut));
        // Forty frames are about 0.67 s, longer than the 0.5 s move, so the last sample is taken
        // after landing. Each frame is recorded because the overshoot is visible only on the way.
        for (var i = 0; i < 40; i++)
        {
            _host.RunFrame();
            xs.Add(go.transform.localPosition.X);
        }

        Assert.True(xs.Max() > 100f);
        Assert.Equal(100f, xs[^1]);

        var other = new GameObject("Scaled");
        var routine = AutoMove.ScaleFrom(other.transform, Vector3.Zero, 0.5f);
        // The starting scale is set by the call itself, before the coroutine runs. Otherwise the
        // object would be seen at full size until the first step.
        Assert.Equal(Vector3.Zero, other.transform.localScale);
        runner.StartCoroutine(routine);
        _host.RunFrames(40);
        // The scale the object had before the call is the one it returns to.
        Assert.Equal(Vector3.One, other.transform.localScale);
    }

    [Fact]
    public void An_explosion_flies_out_then_on_to_its_target_with_each_callback_once_in_order()
    {
        var go = new GameObject("Loot");
        var group = go.AddComponent<CanvasGroup>();
        var runner = go.AddComponent<Runner>();
        // A scale other than 1 shows that the growth curve multiplies the starting scale: 2 times
        // its end value of 3 gives 6. The z scale ends at 0.
        go.transform.localScale = new Vector3(2, 2, 1);
        var log = new List<string>();
        var alphas = new List<float>();
        var fade = AnimationCurve.Linear(0, 1, 1, 0);
        var grow = AnimationCurve.Linear(0, 1, 1, 3);
        var flat = AnimationCurve.Constant(0, 1, 1);

        // The burst to (0, 100, 0) takes 0.25 s and the flight to the target 0.5 s, so the 60
        // frames below cover both. The first callback records the height when it is called, which
        // shows that the burst had arrived by then.
        runner.StartCoroutine(AutoMove.ExplosionLineToWorld(go.transform, new Vector3(0, 100, 0), new Vector3(300, 100, 0), 0.25f,
            () => log.Add($"exploded at {go.transform.position.Y}"), 0.5f, AnimationCurve.Linear(0, 0, 1, 1), flat, grow, fade,
            () => log.Add("collider"), () => log.Add("finished"), targetWidth: 40));
        for (var i = 0; i < 60; i++)
        {
            _host.RunFrame();
            alphas.Add(group.alpha);
        }

        Assert.Equal(["exploded at 100", "collider", "finished"], log);
        Assert.Equal(new Vector3(300, 100, 0), go.transform.position);
        Assert.Equal(new Vector3(6, 6, 0), go.transform.localScale);
        Assert.Equal(0f, alphas[^1]);
        // Pairs each alpha with the next one; equal neighbours are allowed because alpha holds
        // still once the flight has ended.
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First), "alpha follows its falling curve");
    }

    [Fact]
    public void A_line_flight_whose_object_dies_on_the_way_ends_without_its_callbacks()
    {
        var go = new GameObject("Doomed");
        // The coroutine runs on an object of its own, so destroying the target does not simply
        // stop it: the routine itself must notice that the target has gone.
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var finished = false;
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        runner.StartCoroutine(AutoMove.LineToWorld(go.transform, new Vector3(100, 0, 0), 1f, 0, curve, curve, curve, 1f, moveFinished: () => finished = true));
        // Ten frames into a flight of one second the object is still on its way when it is
        // destroyed.
        _host.RunFrames(10);
        Objects.Destroy(go);
        _host.RunFrames(60);
        Assert.False(finished);
    }

    [Fact]
    public void Every_from_and_curve_form_takes_an_ease_type_as_its_easer()
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        // Each pair below builds the same movement twice, once from the enum value and once from
        // the function. QuadIn is not linear, so an overload that fell back to linear motion would
        // drift from its partner.
        var control = new Vector3(0, 200, 0);
        (Func<Transform, IEnumerator> ByType, Func<Transform, IEnumerator> ByEaser)[] forms =
        [
            (t => AutoMove.MoveFrom(t, new Vector3(50, 0, 0), 0.5f, EaseType.QuadIn), t => AutoMove.MoveFrom(t, new Vector3(50, 0, 0), 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.MoveFromWorld(t, new Vector3(50, 0, 0), 0.5f, EaseType.QuadIn), t => AutoMove.MoveFromWorld(t, new Vector3(50, 0, 0), 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.ScaleFrom(t, Vector3.Zero, 0.5f, EaseType.QuadIn), t => AutoMove.ScaleFrom(t, Vector3.Zero, 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.RotateFrom(t, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1), 0.5f, EaseType.QuadIn), t => AutoMove.RotateFrom(t, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1), 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.CurveTo(t, control, new Vector3(100, 0, 0), 0.5f, EaseType.QuadIn), t => AutoMove.CurveTo(t, control, new Vector3(100, 0, 0), 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.CurveToWorld(t, control, new Vector3(100, 0, 0), 0.5f, EaseType.QuadIn), t => AutoMove.CurveToWorld(t, control, new Vector3(100, 0, 0), 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.CurveFrom(t, control, new Vector3(100, 0, 0), 0.5f, EaseType.QuadIn), t => AutoMove.CurveFrom(t, control, new Vector3(100, 0, 0), 0.5f, EaseExpansion.QuadIn)),
            (t => AutoMove.CurveFromWorld(t, control, new Vector3(100, 0, 0), 0.5f, EaseType.QuadIn), t => AutoMove.CurveFromWorld(t, control, new Vector3(100, 0, 0), 0.5f, EaseExpansion.QuadIn)),
        ];

        foreach (var (byType, byEaser) in forms)
        {
            // Fresh objects for each form, since a finished movement leaves its position, scale or
            // rotation behind.
            var a = new GameObject("A").transform;
            var b = new GameObject("B").transform;
            runner.StartCoroutine(byType(a));
            runner.StartCoroutine(byEaser(b));
            // The 35 frames run past the end of the 0.5 s movement, so the final state is compared
            // as well as each step.
            for (var i = 0; i < 35; i++)
            {
                _host.RunFrame();
                Assert.Equal((b.localPosition, b.localScale, b.localRotation), (a.localPosition, a.localScale, a.localRotation));
            }
        }
    }

    [Fact]
    public void Wave_swings_with_its_period_and_wait_zero_ends_at_once()
    {
        // The wave swings between 0 and 10 over two seconds, starting from the middle: 5 at 0 s,
        // the peak of 10 at 0.5 s and the low of 0 at 1.5 s.
        Assert.Equal(5, AutoMove.Wave(2, 0, 10), 3);
        _host.RunFrames(30);
        Assert.Equal(10, AutoMove.Wave(2, 0, 10), 2);
        _host.RunFrames(60);
        Assert.Equal(0, AutoMove.Wave(2, 0, 10), 2);
        // MoveNext returns false on the first call, so neither a zero wait nor a condition already
        // met costs a frame.
        Assert.False(AutoMove.Wait(0).MoveNext());
        Assert.False(AutoMove.WaitUntil(() => true).MoveNext());
    }

    /// <summary>
    /// Adds no behaviour; it exists because a coroutine has to be started on a component.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }
}
