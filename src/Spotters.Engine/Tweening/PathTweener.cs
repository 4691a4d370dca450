/*
 * Moves a transform along a polyline of sample points, placing it by distance travelled, not by
 * waypoint number. OnBegin fills two parallel lists, the samples and the running length up to
 * each, and Apply hands the eased progress to PointAt, which finds its place between two samples.
 * PointAt reads those lists, so it needs a tween that has begun.
 */
using System.Numerics;

namespace Spotters.Engine.Tweening;

public enum PathType
{
    Linear,
    CatmullRom,
}

/// <summary>
/// Moves a transform along waypoints from where it stands at the start, at constant speed along the path. A
/// Catmull-Rom path is sampled <see cref="Resolution"/> times per segment. No orientation is applied.
/// </summary>
public sealed class PathTweener : Tween
{
    public const int Resolution = 10;

    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly bool _world;
    private readonly List<Vector3> _samples = [];
    private readonly List<float> _lengths = [];

    internal PathTweener(Transform transform, Vector3[] waypoints, float duration, PathType type, bool world)
        : base(Ease.OutQuad)
    {
        _transform = transform;
        // Copied, so later edits to the caller's array do not change the path.
        _waypoints = [.. waypoints];
        _world = world;
        PathType = type;
        this.duration = MathF.Max(0, duration);
    }

    public PathType PathType { get; }

    public float Length => _lengths.Count > 0 ? _lengths[^1] : 0f;

    protected override void OnBegin()
    {
        var start = _world ? _transform.position : _transform.localPosition;
        var points = new List<Vector3>(_waypoints.Length + 1) { start };
        points.AddRange(_waypoints);
        _samples.Clear();
        // One waypoint plus the start makes two points, which is a straight line whatever the
        // type.
        if (PathType == PathType.Linear || points.Count < 3)
        {
            _samples.AddRange(points);
        }
        else
        {
            _samples.Add(points[0]);
            for (var i = 0; i < points.Count - 1; i++)
            {
                // The curve needs a neighbour on both sides, so each end is mirrored outwards:
                // points at 0 and 2 give one at -2.
                var p0 = i > 0 ? points[i - 1] : points[0] + (points[0] - points[1]);
                var p1 = points[i];
                var p2 = points[i + 1];
                var p3 = i + 2 < points.Count ? points[i + 2] : p2 + (p2 - p1);
                // Starts at 1 because the segment's first point is already listed; four points
                // give 1 + 3 * 10 = 31 samples.
                for (var s = 1; s <= Resolution; s++)
                    _samples.Add(CatmullRom(p0, p1, p2, p3, s / (float)Resolution));
            }
        }

        _lengths.Clear();
        var total = 0f;
        _lengths.Add(0);
        for (var i = 1; i < _samples.Count; i++)
        {
            total += Vector3.Distance(_samples[i - 1], _samples[i]);
            _lengths.Add(total);
        }
    }

    protected override void Apply(float eased)
    {
        if (_samples.Count == 0)
            return;
        // Eases that overshoot are held at the ends of the path.
        var p = PointAt(Math.Clamp(eased, 0f, 1f));
        if (_world)
            _transform.position = p;
        else
            _transform.localPosition = p;
    }

    /// <summary>The point at a fraction of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_samples.Count == 1 || Length <= 0)
            return _samples[^1];
        var d = fraction * Length;
        var i = _lengths.BinarySearch(d);
        if (i >= 0)
            return _samples[i];
        // A miss returns the complement of the next larger entry's index. With lengths 0, 3, 7 and
        // d = 4 that is 2, and f is (4 - 3) / (7 - 3) = 0.25.
        i = ~i;
        if (i >= _samples.Count)
            return _samples[^1];
        var l0 = _lengths[i - 1];
        var l1 = _lengths[i];
        var f = l1 > l0 ? (d - l0) / (l1 - l0) : 0;
        return Vector3.Lerp(_samples[i - 1], _samples[i], f);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // Gives p1 at t = 0 and p2 at t = 1, so the curve passes through the waypoints.
        return 0.5f * ((2 * p1) + ((-p0 + p2) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + ((-p0 + (3 * p1) - (3 * p2) + p3) * t3));
    }
}
