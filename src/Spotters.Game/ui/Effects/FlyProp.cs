/*
 * Flies a prop icon along an arc for a time worked out from the distance, scaling it down on the
 * way, then runs the callback and recycles it. Configured curves drive the time, the path and the
 * scale.
 */
using System.Numerics;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.UI.Effects;

/// <summary>A daily-challenge prop flying from its difference to the daily-challenge button, in straight segments.</summary>
public sealed class FlyProp : FlyItem
{
    /// <summary>
    /// With a curve value of 0.2, 500 units give 0.6 s, raised to 0.75, while 1500 units give 1.8
    /// s.
    /// </summary>
    public const float MinDuration = 0.75f;
    public const float DistanceUnit = 1000f;
    public const float DesignWidth = 1920f;

    public static readonly ArcShape Arc = new(0.5f, ArcShape.Up, 0.2f);
    public static readonly Vector3 EndScale = new(0.6f, 0.6f, 1f);

    public Image? _propIcon;

    /// <summary>max(D / 1000 x (1 + curve(clamp(D / 1920, 0, 1))), 0.75) seconds for a flight of D local units.</summary>
    public static float DurationFor(float distance, Func<float, float> timeCurve) =>
        MathF.Max(distance / DistanceUnit * (1 + timeCurve(Math.Clamp(distance / DesignWidth, 0f, 1f))), MinDuration);

    public void PlayFlyPropAnim(int propId, Vector3 originPos, Vector3 targetPos, Action? callback = null)
    {
        var setting = UIConfigService.Instance;
        if (_propIcon is not null)
        {
            _propIcon.sprite = DialogArt.Load(setting.CommonSpriteSetting.GetPropSprite(propId).Path);
            _propIcon.SetNativeSize();
        }

        var curves = setting.AnimationCurveSetting;
        // The ends are worked out first because the duration needs their distance in local units;
        // StartArc then reuses them.
        var ends = ArcEnds(originPos, targetPos);
        var duration = DurationFor(Vector3.Distance(ends.Start, ends.End), curves.FlyPropDoPathTimeCurve.Evaluate);
        StartArc(ends, Arc, duration, 0f, curves.FlyPropDoPathCurve.Evaluate, PathType.Linear, callback)
            .OnComplete(() => Land(deactivate: false));
        // Must follow StartArc, which resets the scale to one.
        transform.TweenScale(EndScale, duration).SetEase(curves.FlyPropDoScaleCurve.Evaluate);
    }
}
