using System.Numerics;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    // parent 400x200 centred on its pivot; each row: anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition
    //  -> expected size and local position.
    public static TheoryData<float[], float[]> Cases => new()
    {
        // centred fixed box
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [100, 50, 0, 0] },
        // stretch to parent
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [400, 200, 0, 0] },
        // stretch with a 20 unit inset on every side
        { [0, 0, 1, 1, 0.5f, 0.5f, -40, -40, 0, 0], [360, 160, 0, 0] },
        // top-left anchor, top-left pivot, moved right and down
        { [0, 1, 0, 1, 0, 1, 80, 30, 10, -5], [80, 30, -190, 95] },
        // bottom-right anchor, centre pivot
        { [1, 0, 1, 0, 0.5f, 0.5f, 50, 50, -25, 25], [50, 50, 175, -75] },
        // horizontal stretch along the top, pivot at the top
        { [0, 1, 1, 1, 0.5f, 1, 0, 60, 0, 0], [400, 60, 0, 100] },
        // anchors spanning the left half, pivot bottom-left
        { [0, 0, 0.5f, 1, 0, 0, 0, 0, 0, 0], [200, 200, -200, -100] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_follows_anchors_pivot_and_size_delta(float[] input, float[] expected)
    {
        using var ui = new UiFixture();
        var parent = ui.Element("P", new Vector2(400, 200));
        var rt = UIFactory.Element("C", parent);
        rt.anchorMin = new Vector2(input[0], input[1]);
        rt.anchorMax = new Vector2(input[2], input[3]);
        rt.pivot = new Vector2(input[4], input[5]);
        rt.sizeDelta = new Vector2(input[6], input[7]);
        rt.anchoredPosition = new Vector2(input[8], input[9]);

        Assert.Equal(new Vector2(expected[0], expected[1]), rt.rect.size);
        Assert.Equal(new Vector3(expected[2], expected[3], 0), rt.localPosition);
        Assert.Equal(-rt.pivot * rt.rect.size, rt.rect.position);
        Assert.Equal(rt.anchoredPosition - (rt.sizeDelta * rt.pivot), rt.offsetMin);
        Assert.Equal(rt.anchoredPosition + (rt.sizeDelta * (Vector2.One - rt.pivot)), rt.offsetMax);
    }

    [Fact]
    public void A_steady_drawn_frame_with_several_layout_groups_and_renderables_allocates_nothing()
    {
        // Sorting two or more controllers (or renderables) through a comparer object made a delegate every frame.
        using var ui = new UiFixture();
        for (var g = 0; g < 3; g++)
        {
            var row = ui.Element("Row" + g, new Vector2(300, 40), new Vector2(0, g * 50));
            row.Add<HorizontalLayoutGroup>().spacing = 4;
            for (var i = 0; i < 3; i++)
                UIFactory.Image("Cell", row).rectTransform.sizeDelta = new Vector2(30, 30);
        }

        new GameObject("ModelCamera").AddComponent<Rendering.Camera>();
        ui.Host.RunFrames(5);
        Assert.Equal(0, Allocations.During(() => ui.Host.RunFrames(50)));
    }

    [Fact]
    public void A_column_moved_into_another_is_measured_before_it_in_the_first_pass_after_the_move()
    {
        // The pass keeps its deepest-first order between frames; a move must sort it again, or the outer column
        // measures first and takes the inner one's old height.
        using var ui = new UiFixture();
        var inner = Column(ui.Element("Inner", new Vector2(100, 10)));
        var outer = Column(ui.Element("Outer", new Vector2(100, 10)));
        for (var i = 0; i < 2; i++)
            UIFactory.Element("Box", inner).sizeDelta = new Vector2(50, 30);
        ui.Host.RunFrame();
        Assert.Equal(60, inner.rect.height);

        inner.SetParent(outer, worldPositionStays: false);
        UIFactory.Element("Box", inner).sizeDelta = new Vector2(50, 30);
        ui.Root.ForceRebuildLayout();
        Assert.Equal(90, inner.rect.height);
        Assert.Equal(90, outer.rect.height);

        static RectTransform Column(RectTransform rt)
        {
            rt.Add<VerticalLayoutGroup>();
            rt.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            return rt;
        }
    }

    [Fact]
    public void Offsets_setters_keep_the_other_edge_and_parent_resizes_reach_children()
    {
        using var ui = new UiFixture();
        var parent = ui.Element("P", new Vector2(400, 200));
        var rt = UIFactory.Element("C", parent).Stretch();
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), rt.rect.size);
        Assert.Equal(new Vector3(-10, -10, 0), rt.localPosition);

        // A size change of the parent after the child was computed must reach it.
        _ = rt.localToWorldMatrix;
        parent.sizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector2(560, 140), rt.rect.size);
        var world = rt.TransformPoint(new Vector3(rt.rect.xMin, 0, 0));
        Assert.Equal(-300 + 10, ui.CanvasRect.InverseTransformPoint(world).X, 3);

        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.width, 4);
    }

    [Fact]
    public void World_corners_follow_rotation_and_scale_and_the_camera_maps_design_to_pixels()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("Box", new Vector2(200, 100), new Vector2(300, 0));
        rt.localEulerZ = 90;
        rt.localScale = new Vector3(2, 1, 0);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);

        // 200 wide scaled by 2 then turned upright: 400 tall, 100 wide, centred at design x 300.
        var k = UICamera.WorldUnitsPerDesignUnit;
        Assert.Equal(300 * k, (c[0].X + c[2].X) / 2, 4);
        Assert.Equal(400 * k, MathF.Abs(c[2].Y - c[0].Y), 4);
        Assert.Equal(100 * k, MathF.Abs(c[2].X - c[0].X), 4);

        // 1280x720 shows the design canvas at 2/3: design (300, 0) is 200 px right of the centre.
        Assert.Equal(new Vector2(640 + 200, 360), ui.WindowCentreOf(rt));
    }

    [Fact]
    public void Other_aspects_are_letterboxed()
    {
        using var ui = new UiFixture(1000, 1000);
        ui.Root.Camera.SetScreen(1000, 1000);
        var cam = ui.Root.Camera;
        Assert.Equal(1000f / 1920f, cam.ScaleFactor, 5);
        Assert.Equal(1000 * 1080f / 1920f, cam.Viewport.Height, 3);
        Assert.Equal((1000 - cam.Viewport.Height) / 2, cam.Viewport.Y, 3);
        var corner = ui.DesignToWindow(new Vector2(-960, 540));
        Assert.Equal(0, corner.X, 3);
        Assert.Equal(cam.Viewport.Y, corner.Y, 3);
    }
}
