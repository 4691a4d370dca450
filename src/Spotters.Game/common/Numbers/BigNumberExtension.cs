using System.Globalization;

namespace Spotters.Game.Common;

/// <summary>Shared values and text helpers of <see cref="BigNumber"/>. Main thread only: the shared values are mutable.</summary>
public static class BigNumberExtension
{
    private const double AngelLimitNumber = 1;
    private const int AngelLimitUnits = 2;
    private const double TwoDecimalsBelow = 10;
    private const double OneDecimalBelow = 100;

    public static readonly BigNumber zero = new();

    public static readonly BigNumber limitBigNumber = new();

    private static BigNumber? _one;

    public static BigNumber one => _one ??= new BigNumber().SetNumber(1);

    /// <summary>Below one million, <paramref name="n"/> rounded up to a whole number; otherwise a copy of it.</summary>
    public static void AngelRepesentNumber(BigNumber n, ref BigNumber result)
    {
        ArgumentNullException.ThrowIfNull(n);
        result ??= new BigNumber();
        limitBigNumber.SetNumber(AngelLimitNumber, AngelLimitUnits);
        if (n < limitBigNumber)
            result.SetNumber(Math.Ceiling(n.RevertToDouble()), 0);
        else
            result.SetNumber(n);
    }

    /// <summary>About three significant digits: "#,0.00" below 10, "#,0.0" below 100, else "#,0".</summary>
    public static string DoubleTo3LengthStr(double v)
    {
        var format = v < TwoDecimalsBelow ? "#,0.00" : v < OneDecimalBelow ? "#,0.0" : "#,0";
        return v.ToString(format, CultureInfo.InvariantCulture);
    }

    public static string GetBigNumberStrNoDecimal(this BigNumber n) => DefaultText(n);

    public static string AngelNumber(this BigNumber n) => DefaultText(n);

    public static string Get3LengthNum(this BigNumber n) => DefaultText(n);

    public static string Get3DecimalsNum(this BigNumber n) => DefaultText(n);

    private static string DefaultText(BigNumber n)
    {
        ArgumentNullException.ThrowIfNull(n);
        // BigNumber has no text form of its own; these helpers keep the object's default.
        return ((object)n).ToString() ?? string.Empty;
    }
}
