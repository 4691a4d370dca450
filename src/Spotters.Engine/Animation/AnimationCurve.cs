/*
 * Turns a handful of keys into a value for a requested time, which the animator samples for each
 * clip track. The static factories only choose keys and tangents, then go through the constructor.
 * The constructor and AddKey both leave the keys sorted by time, and Evaluate depends on that
 * order to find the two keys around the time and blend between them.
 */
namespace Spotters.Engine.Animation;

/// <summary>A key of a curve: value at a time, with the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>A keyframe curve evaluated by cubic Hermite segments; before the first and after the last key it holds
/// the end values.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Copies the keys, so the sort does not reorder the caller's array.
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public ReadOnlySpan<Keyframe> keys => _keys;

    public int length => _keys.Length;

    public float StartTime => _keys.Length > 0 ? _keys[0].time : 0f;

    public float EndTime => _keys.Length > 0 ? _keys[^1].time : 0f;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Both tangents equal the chord's slope, which makes the cubic a straight line; equal
        // times give 0 instead of a division by zero.
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A curve through the points with smooth (finite-difference) tangents and flat ends.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var list = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var slope = 0f;
            if (i > 0 && i < points.Length - 1)
            {
                var dt = points[i + 1].Time - points[i - 1].Time;
                // The slope between the two neighbours, ignoring the point itself: (0, 0), (1, 2),
                // (4, 6) give the middle point 6 / 4 = 1.5.
                slope = dt == 0 ? 0 : (points[i + 1].Value - points[i - 1].Value) / dt;
            }

            list[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }

        return new AnimationCurve(list);
    }

    public void AddKey(Keyframe key)
    {
        // Builds a new array, so a span taken earlier from keys still shows the old set.
        _keys = [.. _keys, key];
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0)
            return 0f;
        if (time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;

        // Halves the range while keeping k[lo].time <= time < k[hi].time. For key times 0, 1, 2, 4
        // and time 1.5 it ends with lo = 1, hi = 2.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= time)
                lo = mid;
            else
                hi = mid;
        }

        var a = k[lo];
        var b = k[hi];
        var dt = b.time - a.time;
        if (dt <= 0)
            return b.value;
        // An infinite tangent makes a step: the left value holds until the next key's time.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return a.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2 * s3) - (3 * s2) + 1;
        var h10 = s3 - (2 * s2) + s;
        var h01 = (-2 * s3) + (3 * s2);
        var h11 = s3 - s2;
        // Tangents are per unit of time but s runs from 0 to 1, hence the factor dt. EaseInOut(0,
        // 0, 1, 10) at 0.25 has h01 = 0.15625 and yields 1.5625.
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }
}
