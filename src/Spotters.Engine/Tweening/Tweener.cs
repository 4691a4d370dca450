/*
 * Interpolates one value between a start, read when the tween begins, and an end known beforehand.
 * Tween supplies the timing and the ease; OnBegin picks the start, and Apply mixes the two with
 * the lerp function and passes the result to the setter. The functions in Lerps do not clamp, so
 * an overshooting ease carries the value past its end.
 */
using System.Numerics;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tweening;

/// <summary>Tweens one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private T _end;
    private bool _hasFrom;
    private T _from = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(Ease.OutQuad)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        this.duration = MathF.Max(0, duration);
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Runs from <paramref name="value"/> to the current value instead, showing <paramref name="value"/> at once.</summary>
    public Tweener<T> From(T value)
    {
        // Must be read before the setter runs, or the end would equal the start. It replaces the
        // end given at creation.
        _end = _getter();
        _from = value;
        _hasFrom = true;
        _setter(value);
        return this;
    }

    public Tweener<T> ChangeEndValue(T end)
    {
        // The start is kept, so in mid-run the next update jumps to the same progress on the new
        // line.
        _end = end;
        return this;
    }

    /// <summary>
    /// A value given to From is used again at each begin, even after Replay.
    /// </summary>
    protected override void OnBegin() => _start = _hasFrom ? _from : _getter();

    protected override void Apply(float eased) => _setter(_lerp(_start, _end, eased));
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);
    /// <summary>
    /// Halves round to the even number: 0 to 5 at 0.5 is 2.5, which gives 2.
    /// </summary>
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)MathF.Round(a + ((b - a) * t));
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
