/*
 * Exercises a grid layout, scroll views, a pooled list, the animator and the frame player on a
 * test canvas. Each test sets a widget up in code, advances it by a layout rebuild or by frames,
 * and checks geometry, events or pooling against numbers worked out by hand. Timed checks rest on
 * 60 frames to the second. Pointer input is given in window coordinates, where a negative y step
 * is an upward drag that raises the content's y.
 */
using System.Numerics;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiWidgetTests
{
    [Fact]
    public void Grid_places_active_children_in_fixed_columns()
    {
        using var ui = new UiFixture();
        var grid = ui.Element("Grid", new Vector2(400, 400));
        var layout = grid.Add<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 50);
        layout.spacing = new Vector2(10, 20);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Element("c" + i, grid)).ToList();
        cells[1].gameObject.SetActive(false);
        ui.Root.ForceRebuildLayout();

        // c0 c2 c3 / c4, from the top-left corner (-200, 200) of the group.
        Vector2 Centre(RectTransform rt) => new(rt.localPosition.X, rt.localPosition.Y);
        // Columns start 110 apart and rows 70 apart. The inactive c1 takes no slot, so c2 falls in
        // the second column at -200 + 110 + 50 = -40, and c4 opens the second row at 200 - 70 - 25
        // = 105.
        Assert.Equal(new Vector2(-150, 175), Centre(cells[0]));
        Assert.Equal(new Vector2(-40, 175), Centre(cells[2]));
        Assert.Equal(new Vector2(70, 175), Centre(cells[3]));
        Assert.Equal(new Vector2(-150, 105), Centre(cells[4]));
        Assert.Equal(new Vector2(100, 50), cells[4].rect.size);
        Assert.Equal(3 * 100 + 2 * 10, layout.preferredWidth);
    }

    [Fact]
    public void Scroll_views_clamp_report_changes_once_and_coast_after_a_fling()
    {
        using var ui = new UiFixture();
        var view = UIFactory.ScrollView<ScrollRect>("View", ui.CanvasRect, new Vector2(400, 300));
        view.horizontal = false;
        view.content!.sizeDelta = new Vector2(0, 1000);
        var changes = new List<Vector2>();
        view.onValueChanged += changes.Add;
        ui.Host.RunFrame();
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);

        // Content of 1000 in a view of 300 can travel 700, so 0.5 is 350; 1 is the top and 0 the
        // bottom. Three frames run so that a repeated report would be caught.
        view.verticalNormalizedPosition = 0.5f;
        ui.Host.RunFrames(3);
        Assert.Single(changes);
        Assert.Equal(350, view.content.anchoredPosition.Y, 2);

        // Dragging far past the end stops at the end.
        var at = ui.WindowCentreOf(view.rectTransform);
        ui.Press(at);
        ui.MoveTo(at + new Vector2(0, -20));
        ui.MoveTo(at + new Vector2(0, -900));
        ui.Release(at + new Vector2(0, -900));
        Assert.Equal(700, view.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);

        // A quick upward drag keeps moving after the release, and slows down.
        view.verticalNormalizedPosition = 1f;
        ui.Host.RunFrame();
        ui.Press(at);
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(at + new Vector2(0, -20 * i));
        ui.Release(at + new Vector2(0, -100));
        // The mark is taken at release, so the ten frames after it have no pointer and any travel
        // comes from the leftover velocity.
        var released = view.content.anchoredPosition.Y;
        ui.Host.RunFrames(10);
        Assert.True(view.content.anchoredPosition.Y > released + 20);
        Assert.True(view.velocity.Y < 1000);
    }

    [Fact]
    public void Recycling_lists_keep_only_visible_rows_and_scroll_to_an_index()
    {
        using var ui = new UiFixture();
        var list = UIFactory.ScrollView<RecyclingListView>("List", ui.CanvasRect, new Vector2(400, 500));
        var template = UIFactory.Element("Row", list.rectTransform);
        template.gameObject.SetActive(false);
        list.rowTemplate = template;
        list.rowHeight = 90;
        list.spacing = 10;
        var rendered = new List<int>();
        list.renderItem = (_, i) => rendered.Add(i);
        list.itemCount = 1000;
        ui.Host.RunFrame();
        // A row takes 90 + 10, so a height of 500 shows five, and the range leaves room for rows
        // cut by the edges.
        Assert.InRange(list.ActiveRowCount, 5, 7);
        list.ScrollToIndex(500);
        ui.Host.RunFrame();
        Assert.NotNull(list.GetRow(500));
        Assert.Null(list.GetRow(0));
        Assert.InRange(list.ActiveRowCount, 5, 7);
        Assert.True(list.content!.childCount <= 9, "rows are pooled, not made per item");
        // An index past the end scrolls to the last item, 999.
        list.ScrollToIndex(5000);
        ui.Host.RunFrame();
        Assert.NotNull(list.GetRow(999));
    }

    [Fact]
    public void Animator_plays_states_follows_triggers_fires_events_and_writes_nothing_while_disabled()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("Panel", new Vector2(100, 100));
        rt.Add<CanvasGroup>();
        var animator = rt.Add<Animator>();
        var closeBegan = false;
        animator.AddState(new AnimationClip("Open", 0.5f)
                .Track("", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 0.5f, 1))
                .Track("", AnimatedProperty.Scale, AnimationCurve.Linear(0, 0.5f, 0.5f, 1)))
            .AddState(new AnimationClip("Close", 0.3f)
                .Track("", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, 0.3f, 0))
                .Event(0.1f, () => closeBegan = true))
            .AddTransition(null, "SettingClose", "Close");
        // Play writes the clip's first values at once, before any frame. 15 frames are half of the
        // clip, and 35 are past its end, where the last value holds.
        animator.Play("Open");
        Assert.Equal(0.5f, rt.localScale.X, 3);
        ui.Host.RunFrames(15);
        Assert.Equal(0.5f, rt.gameObject.GetComponent<CanvasGroup>()!.alpha, 1);
        ui.Host.RunFrames(20);
        Assert.Equal(1f, rt.localScale.X, 3);

        // The transition has a null source state and is taken here from Open, without waiting for
        // a frame. Eight frames are 0.13 s, just past the event at 0.1.
        animator.SetTrigger("SettingClose");
        Assert.True(animator.IsInState("Close"));
        ui.Host.RunFrames(8);
        Assert.True(closeBegan);

        animator.enabled = false;
        rt.localScale = new Vector3(2, 2, 1);
        // A write by Play would have set the scale to 0.5.
        animator.Play("Open");
        ui.Host.RunFrames(5);
        Assert.Equal(2f, rt.localScale.X);
    }

    [Fact]
    public void Frame_player_shows_frames_at_its_rate_and_reports_each_cycle()
    {
        using var ui = new UiFixture();
        var image = ui.Element("Flip", new Vector2(10, 10)).Add<Image>();
        var texture = ui.Host.Renderer.CreateTexture(4, 4, new byte[64], "t")!;
        var player = image.gameObject.AddComponent<SpriteFrameAnimator>();
        player.frameRate = 10;
        for (var i = 0; i < 3; i++)
            player.frames.Add(new SpriteFrame(new Rendering.Sprite(texture, name: "f" + i), new Vector2(i * 10, 0)));
        var cycles = 0;
        player.onCycleEnd += () => cycles++;
        player.Play();
        // A sprite lasts 6 frames at rate 10, so frame 7 shows f1 with its offset of 10. A cycle
        // is 18 frames, and by frame 67 three have ended; the fourth would end at 72.
        ui.Host.RunFrames(7);
        Assert.Equal("f1", image.sprite!.Name);
        Assert.Equal(10, image.rectTransform.anchoredPosition.X);
        ui.Host.RunFrames(60);
        Assert.Equal(3, cycles);
    }
}
