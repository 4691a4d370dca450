using System.Numerics;

namespace Spotters.Game.UI.Effects;

/// <summary>Points on a circle.</summary>
public static class PathUtils
{
    /// <summary><paramref name="segmentNum"/> points, point i at i x 360 / segmentNum degrees, starting at centre + (radius, 0, 0).</summary>
    public static Vector3[] GetCirclePath(Vector3 centerCircle, float radius, int segmentNum)
    {
        if (segmentNum < 1)
            return [];
        var points = new Vector3[segmentNum];
        for (var i = 0; i < segmentNum; i++)
        {
            var angle = i * 360f / segmentNum * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            points[i] = centerCircle + new Vector3(radius * cos, radius * sin, 0);
        }

        return points;
    }
}
