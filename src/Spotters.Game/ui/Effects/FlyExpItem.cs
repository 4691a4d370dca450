using System.Numerics;
using Spotters.Engine.Tweening;

namespace Spotters.Game.UI.Effects;

/// <summary>An experience item flying along an arc to the player-level bar.</summary>
public sealed class FlyExpItem : FlyItem
{
    public const float Duration = 1.2f;

    public static readonly ArcShape Arc = new(0.2f, ArcShape.Down, 0.25f);

    public void PlayAddExpAnim(Vector3 originPos, Vector3 targetPos, float delayTime, Action? animCompleteCallback = null)
    {
        var path = PlayArc(originPos, targetPos, Arc, Duration, delayTime, EaseLinear.Instance, PathType.CatmullRom, animCompleteCallback);
        gameObject.SetActive(false);
        path.OnStart(() => gameObject.SetActive(true)).OnComplete(() => Land(deactivate: true));
    }
}

/// <summary>The linear ease as a shared delegate.</summary>
internal static class EaseLinear
{
    public static readonly Func<float, float> Instance = static t => t;
}
