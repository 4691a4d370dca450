/*
 * Flies a key for one second at a steady ease along the arc that PlayArc sets up, then lands it,
 * which runs the callback and recycles the key.
 */
using System.Numerics;
using Spotters.Engine.Tweening;

namespace Spotters.Game.UI.Effects;

/// <summary>A chapter key flying along an arc to its chapter.</summary>
public sealed class FlyChapterKey : FlyItem
{
    public const float Duration = 1.0f;

    public static readonly ArcShape Arc = new(0.25f, ArcShape.Down, 0.5f);

    public void PlayFlyChapterKeyAnim(Vector3 originPos, Vector3 targetPos, Action? callback = null)
    {
        var path = PlayArc(originPos, targetPos, Arc, Duration, 0f, EaseLinear.Instance, PathType.CatmullRom, callback);
        path.OnComplete(() => Land(deactivate: false));
    }
}
