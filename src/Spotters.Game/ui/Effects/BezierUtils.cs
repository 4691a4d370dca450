using System.Numerics;

namespace Spotters.Game.UI.Effects;

/// <summary>Points of a quadratic Bezier curve.</summary>
public static class BezierUtils
{
    /// <summary>(1 - t)^2 p0 + 2 (1 - t) t p1 + t^2 p2.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1 - t;
        return (u * u * p0) + (2 * u * t * p1) + (t * t * p2);
    }

    /// <summary><paramref name="segmentNum"/> points at t = i / segmentNum for i = 1 to segmentNum: the start point is
    /// left out and the end point is the last; fewer than one segment gives none.</summary>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        if (segmentNum < 1)
            return [];
        var points = new Vector3[segmentNum];
        for (var i = 1; i <= segmentNum; i++)
            points[i - 1] = CalculateCubicBezierPoint(i / (float)segmentNum, startPoint, controlPoint, endPoint);
        return points;
    }
}
