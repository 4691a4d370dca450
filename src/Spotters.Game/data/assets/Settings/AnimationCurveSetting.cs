/*
 * Holds four curves in public writable fields, each set to KeyframeCurve.Linear() until another
 * value is assigned.
 */
namespace Spotters.Game.Data.Assets;

/// <summary>The curves of the fly-to-counter effects.</summary>
public sealed class AnimationCurveSetting
{
    public KeyframeCurve FlyPropDoPathCurve = KeyframeCurve.Linear();
    public KeyframeCurve FlyPropDoPathTimeCurve = KeyframeCurve.Linear();
    public KeyframeCurve FlyPropDoScaleCurve = KeyframeCurve.Linear();
    public KeyframeCurve FlyCoinItemCurve = KeyframeCurve.Linear();
}
