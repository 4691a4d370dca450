/*
 * Maps normalised time to eased progress through shared static delegates, which callers use
 * directly or pick by enum value through a lookup table. Most curves are built from a base curve
 * by mirroring it, and the in-out forms join two half-scale curves at the midpoint.
 */
namespace Spotters.Game.UI;

/// <summary>An easing function of normalised time.</summary>
public delegate float Easer(float t);

/// <summary>
/// The numbers are indexes into the easer table, so a new or moved value needs the same change
/// there and in the range check of the lookup.
/// </summary>
public enum EaseType
{
    Linear = 0,
    QuadIn = 1,
    QuadOut = 2,
    QuadInOut = 3,
    CubeIn = 4,
    CubeOut = 5,
    CubeInOut = 6,
    BackIn = 7,
    BackOut = 8,
    BackInOut = 9,
    ExpoIn = 10,
    ExpoOut = 11,
    ExpoInOut = 12,
    SineIn = 13,
    SineOut = 14,
    SineInOut = 15,
    ElasticIn = 16,
    ElasticOut = 17,
    ElasticInOut = 18,
}

/// <summary>The game's easing table, in single precision. Nothing clamps its input or output.</summary>
public static class EaseExpansion
{
    public static readonly Easer Linear = t => t;
    public static readonly Easer QuadIn = t => t * t;
    public static readonly Easer QuadOut = t => 1f - QuadIn(1f - t);
    /// <summary>
    /// Each half runs its curve at double speed and half height: 0.25 gives 0.125 and 0.75 gives
    /// 0.875.
    /// </summary>
    public static readonly Easer QuadInOut = t => t <= 0.5f ? QuadIn(t * 2f) * 0.5f : (QuadOut((t * 2f) - 1f) * 0.5f) + 0.5f;
    public static readonly Easer CubeIn = t => t * t * t;
    public static readonly Easer CubeOut = t => 1f - CubeIn(1f - t);
    public static readonly Easer CubeInOut = t => t <= 0.5f ? CubeIn(t * 2f) * 0.5f : (CubeOut((t * 2f) - 1f) * 0.5f) + 0.5f;
    /// <summary>
    /// Dips below zero until t is about 0.63, so callers must accept values outside 0 to 1; at 0.5
    /// it gives about -0.088.
    /// </summary>
    public static readonly Easer BackIn = t => t * t * ((2.70158f * t) - 1.70158f);
    public static readonly Easer BackOut = t => 1f - BackIn(1f - t);
    public static readonly Easer BackInOut = t => t <= 0.5f ? BackIn(t * 2f) * 0.5f : (BackOut((t * 2f) - 1f) * 0.5f) + 0.5f;
    /// <summary>
    /// Starts at 2^-10, about 0.001, rather than exactly 0; the mirrored curve therefore ends just
    /// short of 1.
    /// </summary>
    public static readonly Easer ExpoIn = t => MathF.Pow(2f, (t - 1f) * 10f);
    public static readonly Easer ExpoOut = t => 1f - ExpoIn(1f - t);
    public static readonly Easer ExpoInOut = t => t < 0.5f ? ExpoIn(t * 2f) * 0.5f : (ExpoOut((t * 2f) - 1f) * 0.5f) + 0.5f;
    public static readonly Easer SineIn = t => 1f - MathF.Cos(t * 1.5707964f);
    public static readonly Easer SineOut = t => MathF.Sin(t * 1.5707964f);
    public static readonly Easer SineInOut = t => (-MathF.Cos(t * 3.1415927f) * 0.5f) + 0.5f;
    /// <summary>
    /// The 0.075 shift is a quarter of the 0.3 period, making the sine -1 at t = 0 and the result
    /// 0.
    /// </summary>
    public static readonly Easer ElasticOut = t => (MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * 6.2831855f / 0.3f)) + 1f;
    public static readonly Easer ElasticIn = t => 1f - ElasticOut(1f - t);
    public static readonly Easer ElasticInOut = t => t <= 0.5f ? ElasticIn(t * 2f) * 0.5f : (ElasticOut((t * 2f) - 1f) * 0.5f) + 0.5f;

    /// <summary>
    /// Must stay below the easer fields: static initialisers run in textual order, so placed
    /// earlier it would capture nulls.
    /// </summary>
    private static readonly Easer[] s_table =
    [
        Linear, QuadIn, QuadOut, QuadInOut, CubeIn, CubeOut, CubeInOut, BackIn, BackOut, BackInOut,
        ExpoIn, ExpoOut, ExpoInOut, SineIn, SineOut, SineInOut, ElasticIn, ElasticOut, ElasticInOut,
    ];

    /// <summary>The easer of a type; anything outside 1 to 18 (0 included) is linear.</summary>
    public static Easer FromType(EaseType type) => (int)type is >= 1 and <= 18 ? s_table[(int)type] : Linear;
}
