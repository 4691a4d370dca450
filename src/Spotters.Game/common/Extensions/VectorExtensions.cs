using System.Numerics;

namespace Spotters.Game.Common;

public static class VectorExtensions
{
    /// <summary><paramref name="vector"/>'s x and y with the given z.</summary>
    public static Vector3 ToVector3(this Vector2 vector, float z) => new(vector.X, vector.Y, z);
}
