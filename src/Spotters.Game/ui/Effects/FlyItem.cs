using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.UI.Effects;

/// <summary>
/// One pooled item flying to a counter. A flight cannot be cancelled and calls back exactly once: at its landing, or,
/// when the item is destroyed on the way (its screen went with it), at that moment, so waits on the landing end.
/// </summary>
public abstract class FlyItem : Behaviour
{
    public const int PathSegments = 20;
    private const float DegreesToRadians = 0.017453292f;

    private Action? _pendingCallback;

    /// <summary>True from the start of a flight to its landing.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>A screen point in <paramref name="rect"/>'s local space through the UI camera, with z = 0.</summary>
    public static Vector3 GetUiPos(Vector2 pos, RectTransform rect)
    {
        UIManager.Instance.MainCamera.ScreenPointToLocalPointInRectangle(rect, pos, out var local);
        return new Vector3(local, 0);
    }

    /// <summary>The control point of an arc from <paramref name="start"/> to <paramref name="end"/>, kept inside
    /// <paramref name="bounds"/>.</summary>
    public static Vector3 ControlPoint(Vector3 start, Vector3 end, ArcShape shape, Rect bounds)
    {
        var mid = start + ((end - start) * shape.LerpFactor);
        var theta = UnsignedAngle(start - end, shape.Reference) * DegreesToRadians;
        var push = Vector3.Distance(start, end) * shape.PushFactor;
        var control = new Vector3(mid.X + (push * MathF.Cos(theta)), mid.Y + (push * MathF.Sin(theta)), 0);
        if (!bounds.Contains(new Vector2(control.X, control.Y)))
        {
            control.X = Math.Clamp(control.X, bounds.xMin, bounds.xMax);
            control.Y = Math.Clamp(control.Y, bounds.yMin, bounds.yMax);
        }

        return control;
    }

    /// <summary>Starts an arc flight in the parent's local space; returns the path tween.</summary>
    protected PathTweener PlayArc(Vector3 originPos, Vector3 targetPos, ArcShape shape, float duration, float delay, Func<float, float> ease,
        PathType interpolation, Action? callback)
    {
        var ends = ArcEnds(originPos, targetPos);
        return StartArc(ends, shape, duration, delay, ease, interpolation, callback);
    }

    /// <summary>Start and end of a flight in the parent's local space (z = 0), and the parent's rectangle.</summary>
    protected (Vector3 Start, Vector3 End, Rect Bounds) ArcEnds(Vector3 originPos, Vector3 targetPos)
    {
        if (transform.parent is not RectTransform parent)
            return (originPos with { Z = 0 }, targetPos with { Z = 0 }, new Rect(-1e9f, -1e9f, 2e9f, 2e9f));
        var camera = UIManager.Instance.MainCamera;
        return (GetUiPos(camera.WorldToScreenPoint(originPos), parent), GetUiPos(camera.WorldToScreenPoint(targetPos), parent), parent.rect);
    }

    protected PathTweener StartArc((Vector3 Start, Vector3 End, Rect Bounds) ends, ArcShape shape, float duration, float delay,
        Func<float, float> ease, PathType interpolation, Action? callback)
    {
        Arm(callback);
        transform.localScale = Vector3.One;
        var control = ControlPoint(ends.Start, ends.End, shape, ends.Bounds);
        transform.localPosition = ends.Start;
        var path = transform.TweenLocalPath(BezierUtils.GetBeizerList(ends.Start, control, ends.End, PathSegments), duration, interpolation);
        path.SetDelay(delay).SetEase(ease);
        return path;
    }

    /// <summary>Keeps the callback for the landing.</summary>
    protected void Arm(Action? callback)
    {
        _pendingCallback = callback;
        IsFlying = true;
    }

    /// <summary>Runs the callback once and gives the item back to its pool.</summary>
    protected void Land(bool deactivate)
    {
        if (deactivate)
            gameObject.SetActive(false);
        RunCallback();
        ObjectPool.Recycle(gameObject);
    }

    protected void RunCallback()
    {
        IsFlying = false;
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (IsFlying)
            RunCallback();
    }

    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        var dot = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }
}
