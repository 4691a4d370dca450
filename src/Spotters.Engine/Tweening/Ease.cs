/*
 * Maps a progress value to an eased one through a single pure switch, with the enum choosing the
 * curve. Callers pass time already divided by duration, as input is not clamped as a whole. Some
 * In and InOut shapes are built by mirroring or halving an Out shape, so a change to the Out curve
 * or to the bounce helper alters them too.
 */
namespace Spotters.Engine.Tweening;

/// <summary>
/// Values follow declaration order from Linear = 0, so inserting a member renumbers those after it.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The standard easing shapes over normalised time (0..1). Back and elastic shapes overshoot.</summary>
public static class EaseFunctions
{
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + ((4 - (2 * t)) * t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return Cube(t - 1) + 1;
            // The second half relies on the cube keeping its sign: t = 0.75 gives (-0.5)³ / 2 + 1
            // = 0.9375.
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (Cube((2 * t) - 2) / 2) + 1;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - (MathF.Pow((-2 * t) + 2, 4) / 2);
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - (MathF.Pow((-2 * t) + 2, 5) / 2);
            // The power never reaches 0 (at t = 0 it is 2^-10, about 0.001), so the start is
            // pinned.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0)
                    return 0;
                if (t >= 1)
                    return 1;
                return t < 0.5f ? MathF.Pow(2, (20 * t) - 10) / 2 : (2 - MathF.Pow(2, (-20 * t) + 10)) / 2;
            // Max keeps the root real when t strays slightly outside the range; otherwise the
            // result would be NaN.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - (t * t)));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0, 1 - ((t - 1) * (t - 1))));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(MathF.Max(0, 1 - (4 * t * t)))) / 2
                    : (MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((-2 * t) + 2, 2))) + 1) / 2;
            // Dips below 0 before rising: t = 0.5 gives 0.25 * (1.351 - 1.702), about -0.088.
            case Ease.InBack: return t * t * (((Overshoot + 1) * t) - Overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return (u * u * (((Overshoot + 1) * u) + Overshoot)) + 1;
                }

            case Ease.InOutBack:
                {
                    // Each half is scaled to half height, so the larger factor keeps the overshoot
                    // visible.
                    const float s = Overshoot * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2 * t, 2) * (((s + 1) * 2 * t) - s) / 2
                        : ((MathF.Pow((2 * t) - 2, 2) * (((s + 1) * ((t * 2) - 2)) + s)) + 2) / 2;
                }

            // OutElastic turned about the centre: t = 0.9 gives 1 - 1.25 = -0.25.
            case Ease.InElastic: return 1 - Evaluate(Ease.OutElastic, 1 - t);
            case Ease.OutElastic:
                if (t <= 0)
                    return 0;
                // Without this the decaying sine would still be about 0.0005 above 1 at the end.
                if (t >= 1)
                    return 1;
                return (MathF.Pow(2, -10 * t) * MathF.Sin(((t * 10) - 0.75f) * (2 * MathF.PI / 3))) + 1;
            case Ease.InOutElastic:
                return t < 0.5f ? Evaluate(Ease.InElastic, t * 2) / 2 : (Evaluate(Ease.OutElastic, (t * 2) - 1) / 2) + 0.5f;
            case Ease.InBounce: return 1 - Bounce(1 - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - Bounce(1 - (2 * t))) / 2 : (1 + Bounce((2 * t) - 1)) / 2;
            // An undefined enum value falls back to linear.
            default: return t;
        }
    }

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that meet at 1, since n = d². The second is centred on 1.5 / d and spans 0.5
    /// / d either side, so its edges reach 0.25 + 0.75 = 1; change an offset and its shift together
    /// or the curve jumps.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
