/*
 * Flies a coin along an arc while scaling it down to 0.7, then hides it, runs the callback and
 * recycles it. Both public methods go through Fly and differ in arc and duration.
 */
using System.Numerics;
using Spotters.Engine.Tweening;
using Spotters.Game.Services;

namespace Spotters.Game.UI.Effects;

/// <summary>A coin flying along an arc to the coin counter, shrinking as it goes.</summary>
public sealed class FlyCoinItem : FlyItem
{
    public const float ANIM_DURATION = 0.8f;
    public const float DefaultDuration2 = 1.1f;
    public const float EndScale = 0.7f;

    /// <summary>
    /// From (0, 0) to (100, 0) the mid point is (25, 0), the angle 90 degrees and the push 50, so
    /// the control point is about (25, 50) before it is kept inside the parent.
    /// </summary>
    public static readonly ArcShape Arc = new(0.25f, ArcShape.Down, 0.5f);
    public static readonly ArcShape Arc2 = new(0.25f, ArcShape.Down, 0.25f);

    public void PlayAddCoinAnim(Vector3 originPos, Vector3 targetPos, float delayTime, Action? animCompleteCallback = null) =>
        Fly(originPos, targetPos, delayTime, ANIM_DURATION, Arc, animCompleteCallback);

    /// <summary>The variant of the daily and timed-challenge screens.</summary>
    public void PlayAddCoinAnim2(Vector3 originPos, Vector3 targetPos, float delayTime, float duration = DefaultDuration2, Action? animCompleteCallback = null) =>
        Fly(originPos, targetPos, delayTime, duration, Arc2, animCompleteCallback);

    private void Fly(Vector3 originPos, Vector3 targetPos, float delayTime, float duration, ArcShape arc, Action? callback)
    {
        var curve = UIConfigService.Instance.AnimationCurveSetting.FlyCoinItemCurve;
        var path = PlayArc(originPos, targetPos, arc, duration, delayTime, curve.Evaluate, PathType.CatmullRom, callback);
        // Hidden while the delay runs, so coins waiting their turn do not show at the start point.
        gameObject.SetActive(false);
        path.OnStart(() => gameObject.SetActive(true)).OnComplete(() => Land(deactivate: true));
        transform.TweenScale(EndScale, duration).SetDelay(delayTime).SetEase(Ease.Linear);
    }
}
