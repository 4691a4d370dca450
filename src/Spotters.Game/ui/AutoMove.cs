/*
 * Builds animation routines that a caller's runner must step, along with waits and values computed
 * from the clock. The short overloads pick an easing and pass the work on: moves and scales end in
 * Straight, curved paths in Curve, while RotateTo, LineToWorld and Shake run their own loops. The
 * From forms write the start value, then hand the value they found to the matching To form.
 * Routines keep their progress in their own locals and share none, so two of them driving one
 * property overwrite each other, and the last to step in a frame shows. Wave and Loop are plain
 * functions to call again each frame.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>A condition checked once a frame.</summary>
public delegate bool Predicate();

/// <summary>
/// Animations as routines, without the tween runner: each reads its start when it first steps, moves once a frame by
/// the frame time through an easing (unclamped, so back and elastic shapes overshoot), and ends exactly on the
/// target; a duration of 0 or less lands at the first step. A destroyed object ends the routine untouched.
/// "From" forms show the start value at the call and run back to the current value.
/// </summary>
public static class AutoMove
{
    private const float TwoPi = 6.2831855f;

    public static IEnumerator MoveTo(Transform t, Vector3 target, float duration) => MoveTo(t, target, duration, EaseExpansion.Linear);

    public static IEnumerator MoveTo(Transform t, Vector3 target, float duration, EaseType ease) => MoveTo(t, target, duration, EaseExpansion.FromType(ease));

    public static IEnumerator MoveTo(Transform t, Vector3 target, float duration, Easer ease) =>
        Straight(t, () => t.localPosition, v => t.localPosition = v, target, duration, ease);

    public static IEnumerator MoveToWorld(Transform t, Vector3 target, float duration) => MoveToWorld(t, target, duration, EaseExpansion.Linear);

    public static IEnumerator MoveToWorld(Transform t, Vector3 target, float duration, EaseType ease) => MoveToWorld(t, target, duration, EaseExpansion.FromType(ease));

    public static IEnumerator MoveToWorld(Transform t, Vector3 target, float duration, Easer ease) =>
        Straight(t, () => t.position, v => t.position = v, target, duration, ease);

    public static IEnumerator MoveFrom(Transform t, Vector3 start, float duration, EaseType ease) => MoveFrom(t, start, duration, EaseExpansion.FromType(ease));

    /// <summary>
    /// Without a yield of its own, this body runs at the call rather than at the first step. MoveTo
    /// takes its starting point later, when first stepped, so a change made in between shifts where
    /// the run begins but not where it ends. If the returned routine is never run, the object stays
    /// at the start value.
    /// </summary>
    public static IEnumerator MoveFrom(Transform t, Vector3 start, float duration, Easer? ease = null)
    {
        var current = t.localPosition;
        t.localPosition = start;
        return MoveTo(t, current, duration, ease ?? EaseExpansion.Linear);
    }

    public static IEnumerator MoveFromWorld(Transform t, Vector3 start, float duration, EaseType ease) => MoveFromWorld(t, start, duration, EaseExpansion.FromType(ease));

    public static IEnumerator MoveFromWorld(Transform t, Vector3 start, float duration, Easer? ease = null)
    {
        // Whatever value is found here becomes the end of the run, so calling this while another
        // move is under way makes the mid-flight position the destination.
        var current = t.position;
        t.position = start;
        return MoveToWorld(t, current, duration, ease ?? EaseExpansion.Linear);
    }

    public static IEnumerator ScaleTo(Transform t, Vector3 target, float duration) => ScaleTo(t, target, duration, EaseExpansion.Linear);

    public static IEnumerator ScaleTo(Transform t, Vector3 target, float duration, EaseType ease) => ScaleTo(t, target, duration, EaseExpansion.FromType(ease));

    public static IEnumerator ScaleTo(Transform t, Vector3 target, float duration, Easer ease) =>
        Straight(t, () => t.localScale, v => t.localScale = v, target, duration, ease);

    public static IEnumerator ScaleFrom(Transform t, Vector3 start, float duration, EaseType ease) => ScaleFrom(t, start, duration, EaseExpansion.FromType(ease));

    public static IEnumerator ScaleFrom(Transform t, Vector3 start, float duration, Easer? ease = null)
    {
        var current = t.localScale;
        t.localScale = start;
        return ScaleTo(t, current, duration, ease ?? EaseExpansion.Linear);
    }

    public static IEnumerator RotateTo(Transform t, Quaternion target, float duration) => RotateTo(t, target, duration, EaseExpansion.Linear);

    public static IEnumerator RotateTo(Transform t, Quaternion target, float duration, EaseType ease) => RotateTo(t, target, duration, EaseExpansion.FromType(ease));

    /// <summary>
    /// Rotation is the exception to overshoot. It has its own loop because Straight works on
    /// vectors by adding a scaled difference, whereas rotations are blended.
    /// </summary>
    public static IEnumerator RotateTo(Transform t, Quaternion target, float duration, Easer ease)
    {
        if (!t.Alive())
            yield break;
        var start = t.localRotation;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed = MathF.Min(elapsed + Dt(t), duration);
            // A back or elastic easing that returns 1.1 is held at 1, so the turn rests on the
            // target for that frame instead of passing it.
            var e = Math.Clamp(ease(elapsed / duration), 0f, 1f);
            // Quaternion.Lerp takes the shorter way round and normalizes its result, so a target
            // more than half a turn away is reached from the other side.
            t.localRotation = Quaternion.Lerp(start, target, e);
            yield return null;
            if (!t.Alive())
                yield break;
        }

        t.localRotation = target;
    }

    public static IEnumerator RotateFrom(Transform t, Quaternion start, float duration, EaseType ease) => RotateFrom(t, start, duration, EaseExpansion.FromType(ease));

    public static IEnumerator RotateFrom(Transform t, Quaternion start, float duration, Easer? ease = null)
    {
        var current = t.localRotation;
        t.localRotation = start;
        return RotateTo(t, current, duration, ease ?? EaseExpansion.Linear);
    }

    public static IEnumerator CurveTo(Transform t, Vector3 control, Vector3 target, float duration, EaseType ease) =>
        CurveTo(t, control, target, duration, EaseExpansion.FromType(ease));

    public static IEnumerator CurveTo(Transform t, Vector3 control, Vector3 target, float duration, Easer? ease = null) =>
        Curve(t, world: false, control, target, duration, ease ?? EaseExpansion.Linear);

    public static IEnumerator CurveToWorld(Transform t, Vector3 control, Vector3 target, float duration, EaseType ease) =>
        CurveToWorld(t, control, target, duration, EaseExpansion.FromType(ease));

    public static IEnumerator CurveToWorld(Transform t, Vector3 control, Vector3 target, float duration, Easer? ease = null) =>
        Curve(t, world: true, control, target, duration, ease ?? EaseExpansion.Linear);

    public static IEnumerator CurveFrom(Transform t, Vector3 control, Vector3 start, float duration, EaseType ease) =>
        CurveFrom(t, control, start, duration, EaseExpansion.FromType(ease));

    /// <summary>
    /// The path runs from start, bent by control, to the position held at the call. A null ease is
    /// passed on, and CurveTo replaces it with the linear one.
    /// </summary>
    public static IEnumerator CurveFrom(Transform t, Vector3 control, Vector3 start, float duration, Easer? ease = null)
    {
        var current = t.localPosition;
        t.localPosition = start;
        return CurveTo(t, control, current, duration, ease);
    }

    public static IEnumerator CurveFromWorld(Transform t, Vector3 control, Vector3 start, float duration, EaseType ease) =>
        CurveFromWorld(t, control, start, duration, EaseExpansion.FromType(ease));

    public static IEnumerator CurveFromWorld(Transform t, Vector3 control, Vector3 start, float duration, Easer? ease = null)
    {
        var current = t.position;
        t.position = start;
        return CurveToWorld(t, control, current, duration, ease);
    }

    /// <summary>A flight to a world point with speed, scale and alpha curves; <paramref name="onColliderEnter"/> runs once
    /// when the object comes within <paramref name="targetWidth"/> of the target, <paramref name="moveFinished"/> at the end.</summary>
    public static IEnumerator LineToWorld(Transform t, Vector3 target, float duration, float delay, AnimationCurve speedCurve,
        AnimationCurve moveScaleCurve, AnimationCurve alphaCurve, float targetWidth, Action? onColliderEnter = null, Action? moveFinished = null)
    {
        if (!t.Alive())
            yield break;
        var elapsed = 0f;
        // The start point is fixed before the delay, but the scale is read after it. A move made
        // during the wait is therefore dropped when the flight begins, while a scale change made
        // then is kept as the base.
        var start = t.position;
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        var width2 = targetWidth * targetWidth;
        var k = t.localScale;
        // Looked up once per flight; if there is no group, the alpha curve has no effect.
        var group = t.gameObject.GetComponent<CanvasGroup>();
        var collided = false;
        // With a duration of 0 or less this loop is skipped, so the object lands at once and
        // moveFinished runs without onColliderEnter.
        while (elapsed < duration && t.Alive())
        {
            elapsed = MathF.Min(elapsed + Dt(t), duration);
            var f = elapsed / duration;
            // The speed curve gives the share of the path covered, not a velocity. From x 0 to x
            // 200, a value of 0.25 at half time puts the object at x 50, and a value above 1
            // carries it past the target.
            var p = speedCurve.Evaluate(f);
            var pos = new Vector3(start.X + (p * (target.X - start.X)), start.Y + (p * (target.Y - start.Y)), 0);
            t.position = pos;
            var s = moveScaleCurve.Evaluate(f);
            // Scale is taken from the base read before the loop, so factors do not pile up from
            // frame to frame. The curve's last value stays after landing: a base of 2 and a final
            // 0.5 leave a scale of 1.
            t.localScale = new Vector3(k.X * s, k.Y * s, 0);
            if (group is not null)
                group.alpha = Math.Clamp(alphaCurve.Evaluate(f), 0f, 1f);
            if (!collided && Vector3.DistanceSquared(pos, target) <= width2)
            {
                collided = true;
                onColliderEnter?.Invoke();
            }

            // The last step does not yield, so landing and moveFinished come in the same frame as
            // the final curve values. Straight, by contrast, shows its last eased value for one
            // frame before it sets the target.
            if (elapsed < duration)
                yield return null;
        }

        // An object destroyed in flight, even by onColliderEnter, ends here without moveFinished,
        // so a caller must not count on that callback for cleanup.
        if (!t.Alive())
            yield break;
        t.position = target;
        moveFinished?.Invoke();
    }

    public static IEnumerator LineToWorld(Transform t, Vector3 target, float duration, AnimationCurve explosionScaleAnimationCurve,
        float delay, EaseType ease, Action? moveFinished = null) =>
        LineToWorld(t, target, duration, explosionScaleAnimationCurve, delay, EaseExpansion.FromType(ease), moveFinished);

    /// <summary>
    /// Here the delay follows the scale curve, unlike in the overload with a speed curve, and the
    /// easing sets the share of the path covered. The start point is again read before the delay
    /// and the scale after it.
    /// </summary>
    public static IEnumerator LineToWorld(Transform t, Vector3 target, float duration, AnimationCurve explosionScaleAnimationCurve,
        float delay, Easer ease, Action? moveFinished = null)
    {
        if (!t.Alive())
            yield break;
        var elapsed = 0f;
        var start = t.position;
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        var k = t.localScale;
        while (elapsed < duration && t.Alive())
        {
            elapsed = MathF.Min(elapsed + Dt(t), duration);
            var f = elapsed / duration;
            var p = ease(f);
            t.position = new Vector3(start.X + (p * (target.X - start.X)), start.Y + (p * (target.Y - start.Y)), 0);
            var s = explosionScaleAnimationCurve.Evaluate(f);
            t.localScale = new Vector3(k.X * s, k.Y * s, 0);
            if (elapsed < duration)
                yield return null;
        }

        if (!t.Alive())
            yield break;
        t.position = target;
        moveFinished?.Invoke();
    }

    public static IEnumerator ExplosionLineToWorld(Transform t, Vector3 explosionTarget, Vector3 target, float explosionMoveTime,
        Action? explosionFinished, float moveDuration, AnimationCurve moveSpeedCurve, AnimationCurve moveScaleCurve,
        AnimationCurve explosionScaleAnimationCurve, AnimationCurve alphaCurve, Action? onColliderEnter, Action? moveFinished, float targetWidth)
    {
        // Each leg is yielded as a nested routine, so the runner must finish it before resuming
        // this one. explosionFinished therefore runs before the second leg reads its start.
        yield return LineToWorld(t, explosionTarget, explosionMoveTime, explosionScaleAnimationCurve, 0, EaseExpansion.Linear, explosionFinished);
        // This leg takes the scale left by the first as its base, so the two curves multiply: an
        // explosion curve ending at 1.5 and a move curve starting at 1 begin the flight at 1.5
        // times the original size.
        yield return LineToWorld(t, target, moveDuration, 0, moveSpeedCurve, moveScaleCurve, alphaCurve, targetWidth, onColliderEnter, moveFinished);
    }

    public static IEnumerator Shake(Transform t, float amount, float duration) => Shake(t, new Vector3(amount), duration);

    public static IEnumerator Shake(Transform t, Vector3 amount, float duration)
    {
        if (!t.Alive())
            yield break;
        var start = t.localPosition;
        var left = duration;
        var random = t.World.Random;
        while (left > 0)
        {
            left -= Dt(t);
            // Each jolt is measured from the saved start, not from the last position, so the
            // object cannot drift. The range stays the same for the whole duration, and other
            // changes to the local position are overwritten.
            t.localPosition = start + new Vector3(random.Range(-amount.X, amount.X), random.Range(-amount.Y, amount.Y), random.Range(-amount.Z, amount.Z));
            yield return null;
            if (!t.Alive())
                yield break;
        }

        t.localPosition = start;
    }

    /// <summary>Waits <paramref name="duration"/> seconds of frame time; 0 ends at its first step.</summary>
    public static IEnumerator Wait(float duration)
    {
        var left = duration;
        var world = World.Current;
        while (left > 0)
        {
            // The frame is yielded before its time is subtracted, so the frame in which the wait
            // starts does not count. One second at 0.4 seconds a frame leaves 0.6, 0.2, then -0.2:
            // three frames, with the extra 0.2 not carried over.
            yield return null;
            left -= world.Time.DeltaTime;
        }
    }

    public static IEnumerator WaitUntil(Predicate predicate)
    {
        // The condition is tested at the first step too, so one that already holds costs no frame.
        while (!predicate())
            yield return null;
    }

    /// <summary>Swings between <paramref name="from"/> and <paramref name="to"/> with period <paramref name="duration"/>.</summary>
    public static float Wave(float duration, float from, float to, float offsetPercent = 0f)
    {
        var r = to - from;
        var time = (float)World.Current.Time.Time;
        // The swing starts at the midpoint, not at from. With duration 2, from 10 and to 20, it
        // gives 15 at time 0, 20 at 0.5 and 10 at 1.5. offsetPercent is a fraction of a period, so
        // -0.25 makes it start at from. The duration must not be 0, or the result is NaN.
        return from + (r / 2) + (r / 2 * MathF.Sin((time + (duration * offsetPercent)) / duration * TwoPi));
    }

    /// <summary>
    /// The scalar form run from 0 to 1 supplies the blend fraction, so the three axes swing in
    /// step.
    /// </summary>
    public static Vector3 Wave(float duration, Vector3 from, Vector3 to, float offsetPercent = 0f) =>
        Vector3.Lerp(from, to, Math.Clamp(Wave(duration, 0, 1, offsetPercent), 0f, 1f));

    public static Quaternion Wave(float duration, Quaternion from, Quaternion to, float offsetPercent = 0f) =>
        Quaternion.Lerp(from, to, Math.Clamp(Wave(duration, 0, 1, offsetPercent), 0f, 1f));

    /// <summary>Runs from <paramref name="from"/> to <paramref name="to"/> again and again, one run per <paramref name="duration"/>.</summary>
    public static float Loop(float duration, float from, float to, float offsetPercent = 0f)
    {
        var time = (float)World.Current.Time.Time;
        // The remainder keeps the sign of the sum, so the phase lies from 0 to just under 1 only
        // while time and offset add up to 0 or more. At time 5 with duration 2 the sum is 2.5 and
        // the phase 0.5, halfway; after each full run the value jumps back to from.
        var phase = ((time / duration) + offsetPercent) % 1f;
        return from + ((to - from) * phase);
    }

    public static Vector3 Loop(float duration, Vector3 from, Vector3 to, float offsetPercent = 0f) =>
        Vector3.Lerp(from, to, Math.Clamp(Loop(duration, 0, 1, offsetPercent), 0f, 1f));

    public static Quaternion Loop(float duration, Quaternion from, Quaternion to, float offsetPercent = 0f) =>
        Quaternion.Lerp(from, to, Math.Clamp(Loop(duration, 0, 1, offsetPercent), 0f, 1f));

    /// <summary>
    /// Frame time comes from the transform's own world; Wait, Wave and Loop have no transform and
    /// use the current world instead.
    /// </summary>
    private static float Dt(Transform t) => t.World.Time.DeltaTime;

    /// <summary>
    /// The getter and setter let local position, world position and scale share one loop. Values
    /// are computed from the saved start, so rounding does not build up over the frames.
    /// </summary>
    private static IEnumerator Straight(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 target, float duration, Easer ease)
    {
        if (!t.Alive())
            yield break;
        var start = get();
        var delta = target - start;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // Time advances before the first value is set, so the object moves in its first step.
            // The cap makes the last easing input exactly 1: with duration 1 and frames of 0.4 the
            // inputs are 0.4, 0.8 and 1, and a fourth step sets the target.
            elapsed = MathF.Min(elapsed + Dt(t), duration);
            set(start + (delta * ease(elapsed / duration)));
            yield return null;
            if (!t.Alive())
                yield break;
        }

        set(target);
    }

    private static IEnumerator Curve(Transform t, bool world, Vector3 control, Vector3 target, float duration, Easer ease)
    {
        if (!t.Alive())
            yield break;
        var start = world ? t.position : t.localPosition;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed = MathF.Min(elapsed + Dt(t), duration);
            var e = ease(elapsed / duration);
            var u = 1 - e;
            // Quadratic Bezier: the weights add up to 1, and the control point pulls the path
            // without lying on it. At an eased 0.5 the point is a quarter start, half control and
            // a quarter target.
            var p = (u * u * start) + (2 * u * e * control) + (e * e * target);
            if (world)
                t.position = p with { Z = 0 };
            else
                t.localPosition = p;
            yield return null;
            if (!t.Alive())
                yield break;
        }

        // World flights are held at Z 0 on the way, and the target's own Z is applied only here;
        // local flights blend Z along with the other axes.
        if (world)
            t.position = target;
        else
            t.localPosition = target;
    }
}
