/*
 * Steps tweens, sequences and animation curves through known times and compares positions, scales
 * and callback logs with values worked out by hand. Tweens are started on the elements of a
 * UiFixture and then advanced by Frames, so an expected value follows from the frame count divided
 * by 60. Where an end value is checked, the count goes at least a frame past the end time to
 * absorb rounding. The last two tests evaluate an AnimationCurve directly, without a world.
 */
using System.Numerics;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiTweenTests
{
    // 1/60 s frames; a 1 s tween completes in 60 frames.
    private static void Frames(UiFixture ui, int n) => ui.Host.RunFrames(n);

    [Fact]
    public void Delay_ease_and_callbacks_run_in_order_on_the_frame_clock()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("Box", new Vector2(10, 10));
        var log = new List<string>();
        rt.TweenAnchorPosX(100, 1f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("done"));
        // 28 frames are still inside the 30-frame delay, so neither a write nor the start callback
        // may have happened. At frame 60 the linear second is half over, giving about 50, and
        // frame 91 is one past its end.
        Frames(ui, 28);
        Assert.Equal(0, rt.anchoredPosition.X, 3);
        Assert.Empty(log);
        Frames(ui, 32);
        Assert.InRange(rt.anchoredPosition.X, 48, 52);
        Frames(ui, 31);
        Assert.Equal(100, rt.anchoredPosition.X, 3);
        Assert.Equal("start,done", string.Join(",", log));
    }

    /// <summary>
    /// A loop lasts 30 frames. A restart ends on the target, while a yoyo ends on it after an odd
    /// number of loops and back at the start after an even one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 100f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 100f)]
    public void Loops_end_where_their_kind_says(LoopType type, int loops, float end)
    {
        using var ui = new UiFixture();
        var rt = ui.Element("Box", new Vector2(10, 10));
        var steps = 0;
        var t = rt.TweenAnchorPosX(100, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        Frames(ui, 15);
        Assert.Equal(50, rt.anchoredPosition.X, 1);
        Frames(ui, 30 * loops);
        Assert.Equal(end, rt.anchoredPosition.X, 2);
        Assert.False(t.IsActive);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void A_replayed_sequence_starts_from_where_its_target_has_got_to_and_waits_its_delay_again()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("Box", new Vector2(10, 10));
        var move = rt.TweenAnchorPosY(-100, 1f).SetEase(Ease.Linear);
        var done = 0;
        // move is inserted at 0 and runs beside the two half-second scale tweens. Without
        // SetAutoKill(false) the sequence would go inactive at its first completion, before the
        // replays below.
        var rise = Tweens.Sequence().Append(rt.TweenScale(2f, 0.5f).SetEase(Ease.Linear)).Append(rt.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, move).SetDelay(0.5f).SetAutoKill(false).OnComplete(() => done++);
        Frames(ui, 30 + 60 + 1);
        Assert.Equal((-100f, 1, true), (rt.anchoredPosition.Y, done, rise.IsActive));

        // Moved elsewhere meanwhile; a rewind would jump back to 0 and run from there, a replay starts from -300.
        rt.anchoredPosition = new Vector2(0, -300);
        move.ChangeEndValue(-200);
        rise.Replay();
        Assert.Equal(-300f, rt.anchoredPosition.Y);
        // The delay counts again, so 29 frames change nothing. At frame 60 the run is half done: y
        // is midway between -300 and -200, and the scale is at its peak of 2.
        Frames(ui, 29);
        Assert.Equal((-300f, 1f), (rt.anchoredPosition.Y, rt.localScale.X));
        Frames(ui, 31);
        Assert.InRange(rt.anchoredPosition.Y, -252f, -248f);
        Assert.InRange(rt.localScale.X, 1.95f, 2f);
        Frames(ui, 31);
        Assert.Equal((-200f, 1f, 2), (rt.anchoredPosition.Y, rt.localScale.X, done));

        // Cut short and replayed: the start is read again, from the middle of the way.
        move.ChangeEndValue(-100);
        rise.Replay();
        Frames(ui, 30 + 30);
        Assert.InRange(rt.anchoredPosition.Y, -152f, -148f);
        move.ChangeEndValue(-50);
        rise.Replay();
        // The run before was stopped at about -150 and never completed, so this one starts there
        // and done reaches 3, not 4.
        Frames(ui, 30 + 60 + 1);
        Assert.Equal((-50f, 1f, 3), (rt.anchoredPosition.Y, rt.localScale.X, done));
    }

    [Fact]
    public void Rewind_restores_start_values_and_kill_on_a_destroyed_target_is_silent()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("Box", new Vector2(10, 10), new Vector2(5, 0));
        var t = rt.TweenAnchorPosX(100, 1f).SetLoops(-1, LoopType.Yoyo);
        Frames(ui, 20);
        Assert.NotEqual(5, rt.anchoredPosition.X);
        t.Rewind();
        Assert.Equal(5, rt.anchoredPosition.X);
        // Rewind also stops the tween: further frames leave it at the start value.
        Frames(ui, 5);
        Assert.Equal(5, rt.anchoredPosition.X);

        var called = false;
        var fade = rt.gameObject.AddComponent<Image>().TweenFade(0, 1f).OnComplete(() => called = true);
        Frames(ui, 10);
        Objects.Destroy(rt.gameObject);
        // Ten frames of the fade have run and eighty more go well past its end, so a tween that
        // outlived its target would have called back by now.
        Frames(ui, 80);
        Assert.False(fade.IsActive);
        Assert.False(called);

        // A paused tween ends with its target too, rather than being held for good.
        var other = ui.Element("Other", new Vector2(10, 10));
        var paused = other.TweenAnchorPosX(100, 1f);
        paused.Pause();
        Objects.Destroy(other.gameObject);
        Frames(ui, 2);
        Assert.False(paused.IsActive);
    }

    [Fact]
    public void Sequence_timing_append_join_insert_interval_callback_and_whole_ease()
    {
        using var ui = new UiFixture();
        var a = ui.Element("A", new Vector2(10, 10));
        var b = ui.Element("B", new Vector2(10, 10));
        var log = new List<string>();
        // Times in seconds: a goes out over 0 to 0.5, b's move joins it at 0, the interval runs to
        // 0.75 where the callback sits, and a returns over 0.75 to 1.25. The inserted scale runs
        // from 0.1 to 0.2 and does not lengthen the whole.
        var seq = Tweens.Sequence()
            .Append(a.TweenAnchorPosX(100, 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenAnchorPosY(50, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"cb@{a.anchoredPosition.X:0}"))
            .Append(a.TweenAnchorPosX(0, 0.5f).SetEase(Ease.Linear))
            .Insert(0.1f, b.TweenScale(2f, 0.1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1.25f, seq.duration, 4);

        Frames(ui, 15);
        Assert.Equal(50, a.anchoredPosition.X, 1);
        Assert.Equal(50, b.anchoredPosition.Y, 1);
        Assert.Equal(2, b.localScale.X, 3);
        // Frame 47 is 0.783 s, 0.033 s into the half-second return, so a has come back by 6.7 to
        // 93.3. The log says 100 because the callback ran before the return moved a.
        Frames(ui, 32);
        Assert.Equal(93.3f, a.anchoredPosition.X, 1);
        Assert.Equal("cb@100", string.Join(",", log));
        Frames(ui, 31);
        Assert.Equal(0, a.anchoredPosition.X, 2);
        Assert.Equal("cb@100,done", string.Join(",", log));

        // A whole-sequence ease reshapes time: in-cubic is behind linear at the middle.
        var c = ui.Element("C", new Vector2(10, 10));
        Tweens.Sequence().Append(c.TweenAnchorPosX(100, 1f).SetEase(Ease.Linear)).SetEase(Ease.InCubic);
        Frames(ui, 30);
        Assert.InRange(c.anchoredPosition.X, 12f, 13f);
    }

    [Fact]
    public void Yoyo_sequences_replay_backwards_without_later_tweens_overwriting_earlier_ones()
    {
        using var ui = new UiFixture();
        var a = ui.Element("A", new Vector2(10, 10));
        Tweens.Sequence()
            .Append(a.TweenAnchorPosX(100, 0.5f).SetEase(Ease.Linear))
            .Append(a.TweenAnchorPosX(200, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Frames(ui, 15);
        Assert.Equal(50, a.anchoredPosition.X, 1);
        // Frame 75 is 1.25 s, a quarter of the way into the backward loop, so the second tween is
        // halfway between 100 and 200. By the end it must not write its start of 100 over the
        // first tween's 0.
        Frames(ui, 60);
        Assert.Equal(150, a.anchoredPosition.X, 1);
        Frames(ui, 46);
        Assert.Equal(0, a.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_tween_whose_start_value_cannot_be_read_ends_without_writing()
    {
        using var ui = new UiFixture();
        var written = new List<float>();
        // The getter's exception must not come out of To or the frames; the tween just ends, and
        // the setter is not called.
        var t = Tweens.To(() => throw new InvalidOperationException("gone"), written.Add, 10f, 1f);
        Frames(ui, 3);
        Assert.False(t.IsActive);
        Assert.Empty(written);
    }

    [Fact]
    public void Finished_sequences_release_their_children_nested_ones_too()
    {
        using var ui = new UiFixture();
        var a = ui.Element("A", new Vector2(10, 10));
        var runner = Tweens.RunnerFor(ui.World);
        var inner = Tweens.Sequence().Append(a.TweenAnchorPosY(50, 0.25f));
        Tweens.Sequence()
            .Append(a.TweenAnchorPosX(100, 0.25f))
            .Append(inner);
        // Two sequences and two position tweens are held. The nested sequence and its child have
        // to be let go along with the outer one for the count to reach zero.
        Assert.Equal(4, runner.HeldCount);
        Frames(ui, 40);
        Assert.Equal(50, a.anchoredPosition.Y, 2);
        Assert.Equal(0, runner.HeldCount);
    }

    [Fact]
    public void Literal_rotation_and_paths()
    {
        using var ui = new UiFixture();
        var spinner = ui.Element("Spinner", new Vector2(10, 10));
        var angles = new List<float>();
        Tweens.Sequence()
            .Append(spinner.TweenRotateZ(-180, 0.5f).SetEase(Ease.Linear))
            .Append(spinner.TweenRotateZ(0, 0.5f).SetEase(Ease.Linear))
            .OnUpdate(() => angles.Add(spinner.localEulerZ));
        Frames(ui, 61);
        // The angle is read back as it was written, reaching -180 rather than wrapping round to a
        // positive value.
        Assert.Equal(-180, angles.Min(), 1);
        Assert.True(angles.All(x => x <= 0.001f));

        var mover = ui.Element("Mover", new Vector2(10, 10));
        var path = mover.TweenLocalPath([new Vector3(100, 0, 0), new Vector3(100, 100, 0)], 1f, PathType.CatmullRom).SetEase(Ease.Linear);
        Frames(ui, 61);
        Assert.Equal(new Vector3(100, 100, 0), mover.localPosition);
        Assert.True(path.Length > 200f);
        Assert.Equal(21, PathTweener.Resolution * 2 + 1);
    }

    [Fact]
    public void Ignore_time_scale_and_a_curve_as_ease()
    {
        using var ui = new UiFixture();
        // At scale 0 the frames pass no scaled time, so s stands still while the fade, set to
        // ignore the scale, completes.
        ui.World.Time.TimeScale = 0;
        var g = ui.Element("G", new Vector2(10, 10)).gameObject.AddComponent<Image>();
        g.TweenFade(0, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        var s = ui.Element("S", new Vector2(10, 10));
        s.TweenAnchorPosX(100, 0.5f);
        Frames(ui, 31);
        Assert.Equal(0, g.color.A, 3);
        Assert.Equal(0, s.anchoredPosition.X);

        ui.World.Time.TimeScale = 1;
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        var c = ui.Element("C", new Vector2(10, 10));
        c.TweenAnchorPosY(100, 1f).SetEase(curve);
        // The curve peaks at half time and returns to 0, so the tween touches 100 at frame 30 and
        // ends back at 0, not at its target.
        Frames(ui, 30);
        Assert.Equal(100, c.anchoredPosition.Y, 1);
        Frames(ui, 31);
        Assert.Equal(0, c.anchoredPosition.Y, 2);
    }

    public static TheoryData<float, float> CurvePoints => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.25f, 0.5f }, { 0.5f, 1f }, { 1f, 3f }, { 2f, 3f },
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void Curves_are_hermite_and_hold_their_ends(float t, float expected)
    {
        // Linear tangents reproduce the straight segments exactly; past the ends the curve holds.
        var curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(0.5f, 1, 2, 4), new Keyframe(1, 3, 4, 4));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Flat_tangents_ease_in_and_out()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // 3t² - 2t³ at 0.25 is 0.1875 - 0.03125; a straight line would give 0.25.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 4);
    }
}
