using System.Numerics;

namespace Spotters.Game.UI.Effects;

/// <summary>How an arc flight bends: the mid point's share of the way, the direction the bend is measured from and
/// how far it pushes as a share of the distance.</summary>
public readonly record struct ArcShape(float LerpFactor, Vector3 Reference, float PushFactor)
{
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
}
