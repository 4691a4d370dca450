/*
 * Checks what the UI draws and what a point on it hits. Each test builds its own UiFixture, fills
 * it with image boxes and canvases, and then reads either the hit list for a point or the items
 * the renderer recorded. Drawn items exist only after a frame has run, so RunFrame comes before
 * the tests read them. Points are given in design units around the canvas centre, with y upwards,
 * and DesignToWindow turns them into window pixels. Names of game objects identify the results,
 * which is why each box under test gets its own.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiHitAndDrawTests
{
    /// <summary>
    /// Goes through the fixture's Element, so the position is an offset from the parent's centre. A
    /// null parent is handed on as it is, and the boxes made that way end up on the fixture's main
    /// canvas.
    /// </summary>
    private static Image Box(UiFixture ui, string name, Vector2 size, Vector2 pos = default, Transform? parent = null) =>
        ui.Element(name, size, pos, parent).gameObject.AddComponent<Image>();

    [Fact]
    public void A_steady_frame_over_several_sorted_canvases_allocates_nothing()
    {
        // Four canvases share one layer and differ only in order, 0 to 3, so each frame has
        // several entries to sort.
        using var ui = new UiFixture();
        for (var i = 0; i < 4; i++)
        {
            var canvas = UIFactory.SortedCanvas("Sorted" + i, ui.CanvasRect, SortingLayer.Dialog, i);
            UIFactory.Image("Box" + i, canvas.rectTransform).rectTransform.sizeDelta = new Vector2(100, 100);
        }

        _ = UIFactory.Canvas("SecondRoot", SortingLayer.Guide);
        var hits = new List<RaycastResult>();
        // Warm-up: the first frames and the first raycast may build caches and grow the hit list,
        // so they run before the measurement. The same list is reused inside the loop, since a new
        // one per frame would itself count as an allocation.
        ui.Host.RunFrames(10);
        ui.Root.RaycastAll(new Vector2(640, 360), hits);
        var allocated = Allocations.During(() =>
        {
            for (var f = 0; f < 50; f++)
            {
                ui.Host.RunFrame();
                ui.Root.RaycastAll(new Vector2(640, 360), hits);
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Graphics_draw_their_own_copies_of_a_shared_material_and_the_circle_opening_takes_both_spellings()
    {
        using var ui = new UiFixture();
        var shared = new Material(ShaderKind.CircleReveal, "reveal");
        shared.SetFloat("_Slider", 0.1f);
        // The shared value is set to 0.1 before either box takes the material, so both copies
        // start from 0.1.
        var a = Box(ui, "A", new Vector2(100, 100));
        var b = Box(ui, "B", new Vector2(100, 100), new Vector2(300, 0));
        a.SetSharedMaterial(shared);
        b.SetSharedMaterial(shared);
        var copy = a.material!;
        // Setting the same shared material again must keep the existing copy. If it made a new
        // one, the value written to copy below would not reach what A draws.
        a.SetSharedMaterial(shared);

        copy.SetFloat("_Silder", 0.4f);
        ui.Host.RunFrame();

        Assert.Same(copy, a.material);
        Assert.Same(shared, a.sharedMaterial);
        Assert.NotSame(copy, b.material);
        // The value goes in under one spelling and is read back under the other: 0.4 for A, whose
        // copy was changed, and still 0.1 for B and for the shared material.
        Assert.Equal(0.4f, Assert.Single(ui.Host.Renderer.ItemsOf("A")).Material!.GetFloat("_Slider"));
        Assert.Equal(0.1f, Assert.Single(ui.Host.Renderer.ItemsOf("B")).Material!.GetFloat("_Silder"));
        Assert.Equal(0.1f, shared.GetFloat("_Silder"));
    }

    /// <summary>
    /// RaycastFront has to agree with the first entry of the full hit list. The scene mixes the
    /// cases that could make the two differ, and a grid of 41 by 27 points compares them all over
    /// it.
    /// </summary>
    [Fact]
    public void The_frontmost_hit_alone_is_the_first_of_all_hits_everywhere_on_a_layered_screen()
    {
        using var ui = new UiFixture();

        // Overlapping siblings with children, a clipped child sticking out, a subtree with its raycaster off (and a
        // nested one on again), a hidden box, a box that is no hit target, and a sorted canvas over part of it all.
        var back = Box(ui, "Back", new Vector2(600, 400));
        Box(ui, "BackChild", new Vector2(200, 200), new Vector2(-150, 0), back.transform);
        var middle = Box(ui, "Middle", new Vector2(300, 300), new Vector2(100, 50));
        middle.gameObject.AddComponent<RectClip>();
        // Centred at x 250 and 400 wide, this child spans x 50 to 450, while Middle and its clip
        // end at x 250. The part beyond 250 must not be hit.
        Box(ui, "ClippedChild", new Vector2(400, 100), new Vector2(150, 0), middle.transform);
        var off = Box(ui, "RaycastOff", new Vector2(200, 200), new Vector2(-200, 100));
        off.gameObject.AddComponent<GraphicRaycaster>().enabled = false;
        var on = Box(ui, "RaycastOnAgain", new Vector2(60, 60), default, off.transform);
        on.gameObject.AddComponent<GraphicRaycaster>();
        Box(ui, "Hidden", new Vector2(500, 500)).gameObject.SetActive(false);
        Box(ui, "NoTarget", new Vector2(100, 100), new Vector2(200, -150)).raycastTarget = false;
        var sorted = UIFactory.SortedCanvas("Sorted", ui.CanvasRect, SortingLayer.Dialog, 1);
        UIFactory.Image("SortedBox", sorted.rectTransform).rectTransform.sizeDelta = new Vector2(120, 120);
        ui.Host.RunFrame();

        var seen = new HashSet<string>();
        for (var x = -400; x <= 400; x += 20)
        {
            for (var y = -260; y <= 260; y += 20)
            {
                var window = ui.DesignToWindow(new Vector2(x, y));
                var all = ui.HitsAt(window);
                // RaycastFront takes screen coordinates, whereas HitsAt takes the window point, so
                // the camera converts the point for this call only.
                var front = ui.Root.RaycastFront(ui.Root.Camera.RendererToScreen(window));
                Assert.Equal(all.Count > 0 ? all[0].gameObject.name : null, front.isValid ? front.gameObject.name : null);
                // An empty list has no first entry to compare. For a miss, the name check above
                // already requires both sides to be null.
                if (all.Count > 0)
                    Assert.Equal(all[0], front);
                seen.Add(front.isValid ? front.gameObject.name : "none");
            }
        }

        // Guards against a grid that passes without touching the interesting parts: each expected
        // layer must have been in front at least once, and so must empty space. RaycastOff, Hidden
        // and NoTarget must not appear at all. Ordinal order puts the lower-case "none" last.
        Assert.Equal(["Back", "BackChild", "ClippedChild", "Middle", "RaycastOnAgain", "SortedBox", "none"], seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Hit_testing_respects_rotation_scale_and_a_zero_depth_scale()
    {
        using var ui = new UiFixture();
        // Unrotated, the bar covers x -200 to 200 and y -20 to 20; a quarter turn swaps the two
        // ranges.
        var bar = Box(ui, "Bar", new Vector2(400, 40));
        bar.rectTransform.localEulerZ = 90;

        // Turned upright, the bar covers (0, 150) but no longer (150, 0).
        Assert.Single(ui.HitsAt(ui.DesignToWindow(new Vector2(0, 150))));
        Assert.Empty(ui.HitsAt(ui.DesignToWindow(new Vector2(150, 0))));

        bar.rectTransform.localEulerZ = 0;
        // The scaled bar reaches 200 * 0.5 = 100 to each side and 20 * 2 = 40 up and down, so
        // (150, 0) misses and (90, 35) hits. A z scale of 0 leaves the full 3D matrix without an
        // inverse, so hit testing must not depend on one.
        bar.rectTransform.localScale = new Vector3(0.5f, 2f, 0f);
        Assert.Empty(ui.HitsAt(ui.DesignToWindow(new Vector2(150, 0))));
        Assert.Single(ui.HitsAt(ui.DesignToWindow(new Vector2(90, 35))));
    }

    [Fact]
    public void Clips_limit_hits_and_drawing_and_nest_by_intersection()
    {
        using var ui = new UiFixture();
        var outer = ui.Element("Outer", new Vector2(400, 400));
        outer.gameObject.AddComponent<RectClip>();
        var inner = ui.Element("Inner", new Vector2(400, 400), new Vector2(200, 0), outer);
        inner.gameObject.AddComponent<RectClip>();
        // Larger than both clips together, so the clips alone decide what remains of it.
        var big = Box(ui, "Big", new Vector2(1000, 1000), default, inner);

        // Visible only where both clips overlap: design x 0..200, y -200..200.
        Assert.Single(ui.HitsAt(ui.DesignToWindow(new Vector2(100, 0))));
        // This point lies in Outer only, and the next one in Inner only; being inside one of two
        // nested clips is not enough.
        Assert.Empty(ui.HitsAt(ui.DesignToWindow(new Vector2(-100, 0))));
        Assert.Empty(ui.HitsAt(ui.DesignToWindow(new Vector2(300, 0))));

        ui.Host.RunFrame();
        var item = ui.Host.Renderer.ItemsOf("Big").Single();
        var visible = item.VisibleBounds;
        // The top left and bottom right corners of the overlap. Design y runs up and window y runs
        // down, so the corner with y 200 gives the smaller window y.
        var a = ui.DesignToWindow(new Vector2(0, 200));
        var b = ui.DesignToWindow(new Vector2(200, -200));
        Assert.Equal(a.X, visible.X, 2);
        Assert.Equal(a.Y, visible.Y, 2);
        Assert.Equal(b.X - a.X, visible.Width, 2);
        Assert.Equal(b.Y - a.Y, visible.Height, 2);
        Assert.NotNull(big);
    }

    [Fact]
    public void Canvases_sort_by_layer_then_order_then_hierarchy_and_hits_come_frontmost_first()
    {
        using var ui = new UiFixture();
        // The canvases are created in an order that differs from the expected drawing order, so
        // creation order alone cannot pass the test.
        var dialog = UIFactory.SortedCanvas("DialogCanvas", ui.CanvasRect, SortingLayer.Dialog, 0);
        var hudHigh = UIFactory.SortedCanvas("HudHigh", ui.CanvasRect, SortingLayer.HUD, 50);
        var hudLow = UIFactory.SortedCanvas("HudLow", ui.CanvasRect, SortingLayer.HUD, 10);
        Box(ui, "OnScreen", new Vector2(300, 300));
        Box(ui, "InDialog", new Vector2(300, 300), default, dialog.rectTransform);
        Box(ui, "InHudHigh", new Vector2(300, 300), default, hudHigh.rectTransform);
        var lowParent = Box(ui, "InHudLow", new Vector2(300, 300), default, hudLow.rectTransform);
        Box(ui, "LowChild", new Vector2(300, 300), default, lowParent.rectTransform);

        ui.Host.RunFrame();
        // The main canvas comes first, then HUD at order 10, HUD at 50 and Dialog. Within a canvas
        // a parent is drawn before its child, and the hits below must be the exact reverse.
        Assert.Equal("OnScreen,InHudLow,LowChild,InHudHigh,InDialog", string.Join(",", ui.Host.Renderer.DrawnNames()));
        var hits = ui.HitsAt(ui.DesignToWindow(Vector2.Zero)).Select(h => h.gameObject.name);
        Assert.Equal("InDialog,InHudHigh,LowChild,InHudLow,OnScreen", string.Join(",", hits));

        // A nested canvas without override sorting belongs to its parent's entry.
        dialog.overrideSorting = false;
        ui.Host.RunFrame();
        // Without its own sorting the dialog is placed by hierarchy. It was created before
        // OnScreen under the same parent, so its box moves from last drawn to first.
        Assert.Equal("InDialog", ui.Host.Renderer.DrawnNames()[0]);
    }

    [Fact]
    public void Raycaster_switch_hides_a_subtree_and_group_alpha_multiplies()
    {
        using var ui = new UiFixture();
        var dialog = UIFactory.SortedCanvas("Dialog", ui.CanvasRect, SortingLayer.Dialog, 0);
        var content = UIFactory.Element("Content", dialog.rectTransform).Stretch();
        content.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFactory.Element("Inner", content).Stretch();
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var button = Box(ui, "Button", new Vector2(200, 100), default, inner);
        // Later in the hierarchy than the dialog and larger than the button, yet behind it,
        // because the dialog's layer outranks the main canvas. It is what the point must reach
        // once the dialog stops taking hits.
        Box(ui, "Under", new Vector2(600, 600));

        var centre = ui.DesignToWindow(Vector2.Zero);
        Assert.Equal("Button", ui.HitsAt(centre)[0].gameObject.name);
        dialog.GetComponent<GraphicRaycaster>()!.enabled = false;
        // Joining the whole list also proves that Button is gone from it, not merely moved behind
        // Under.
        Assert.Equal("Under", string.Join(",", ui.HitsAt(centre).Select(h => h.gameObject.name)));

        ui.Host.RunFrame();
        // Two nested groups at 0.5 give 0.5 * 0.5 = 0.25. The button is still drawn here although
        // its raycaster is off: the switch affects hits and not drawing.
        Assert.Equal(0.25f, ui.Host.Renderer.ItemsOf("Button").Single().Color.A, 4);
        Assert.NotNull(button);
    }

    [Fact]
    public void Sliced_and_filled_images_emit_the_right_pieces()
    {
        using var ui = new UiFixture();
        var texture = ui.Host.Renderer.CreateTexture(30, 30, new byte[30 * 30 * 4], "panel")!;
        var sliced = Box(ui, "Sliced", new Vector2(300, 100));
        // Borders of 10 on a 30 pixel texture leave a middle of 10 in both directions, so none of
        // the nine pieces is empty.
        sliced.sprite = new Sprite(texture, border: new Vector4(10, 10, 10, 10));
        sliced.type = ImageType.Sliced;
        var filled = Box(ui, "Filled", new Vector2(300, 100), new Vector2(0, 300));
        filled.type = ImageType.Filled;
        filled.fillAmount = 0.25f;

        ui.Host.RunFrame();
        var pieces = ui.Host.Renderer.ItemsOf("Sliced");
        Assert.Equal(9, pieces.Count);

        // Corners keep 10 sprite pixels = 10 design units = 6.67 px at 2/3 scale.
        var scale = 720f / 1080f;
        Assert.Equal(10 * scale, pieces[0].Bounds.Width, 2);
        Assert.Equal((300 - 20) * scale, pieces[1].Bounds.Width, 2);
        // Piece 0 is a corner and piece 1 the stretched part beside it, (300 - 20) * 2/3 = 186.67
        // px wide. The filled image is a single piece of 300 * 0.25 * 2/3 = 50 px.
        Assert.Equal(300 * 0.25f * scale, ui.Host.Renderer.ItemsOf("Filled").Single().Bounds.Width, 2);
    }
}
