namespace Spotters.Game.Common;

/// <summary>
/// A number held as a mantissa and a power of 1000 (<c>number</c> x 1000^<c>units</c>), for
/// counters that may outgrow a plain integer. Operations change this value and return it, so
/// one instance can be reused as an accumulator. Not thread-safe.
/// </summary>
/// <remarks>
/// Normal form: 1 &lt;= <c>number</c> &lt; 1000 whenever <c>units</c> &gt; 0. A negative value
/// stays at units 0, so sums of negative amounts remain exact integers of the plain scale.
/// </remarks>
public sealed class BigNumber
{
    /// <summary>A subtrahend more than this many units below the minuend is ignored.</summary>
    public const int Max_UNITS_D_VALUE = 5;

    private const double Thousand = 1000;
    private const double Thousandth = 0.001;
    private const double ZeroThreshold = 1.401298464324817e-45;
    private const double EqualityTolerance = 0.0001;

    /// <summary>The mantissa.</summary>
    public double number { get; private set; }

    /// <summary>The power of 1000.</summary>
    public int units { get; private set; }

    public BigNumber SetNumber(double num, int unit)
    {
        number = num;
        units = unit;
        return BalanceUnits();
    }

    public BigNumber SetNumber(double num) => SetNumber(num, 0);

    public BigNumber SetNumber(BigNumber num)
    {
        ArgumentNullException.ThrowIfNull(num);
        return SetNumber(num.number, num.units);
    }

    /// <summary>Adds a plain amount (negative amounts included).</summary>
    public BigNumber Add(double num)
    {
        number += num * Math.Pow(Thousandth, units);
        return BalanceUnits();
    }

    public BigNumber Add(BigNumber n)
    {
        ArgumentNullException.ThrowIfNull(n);
        var d = Math.Abs(units - n.units);
        if (n.units < units)
        {
            number += n.number * Math.Pow(Thousandth, d);
        }
        else
        {
            number = n.number + (number * Math.Pow(Thousandth, d));
            units = n.units;
        }

        return BalanceUnits();
    }

    /// <summary>Subtracts <paramref name="m"/>; never goes below 0.</summary>
    public BigNumber Minus(BigNumber m)
    {
        ArgumentNullException.ThrowIfNull(m);
        BalanceUnits();
        if (m.IsBiggerThan(this))
            return Reset();

        // Here this > m, so m never sits in a higher unit.
        var gap = units - m.units;
        if (gap <= Max_UNITS_D_VALUE)
            number -= m.number * Math.Pow(Thousandth, gap);

        if (number < 0)
            number = 0;

        return BalanceUnits();
    }

    public BigNumber Times(double t)
    {
        number *= t;
        return BalanceUnits();
    }

    public BigNumber Times(BigNumber t)
    {
        ArgumentNullException.ThrowIfNull(t);
        number *= t.number;
        units += t.units;
        return BalanceUnits();
    }

    /// <summary>Divides by <paramref name="d"/>; a result below the plain scale (negative units) becomes 0.</summary>
    public BigNumber Divide(BigNumber d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (d.number == 0)
            throw new DivideByZeroException("BigNumber divided by a zero mantissa.");

        number /= d.number;
        units -= d.units;
        BalanceUnits();
        return units < 0 ? Reset() : this;
    }

    /// <summary>The ratio this / <paramref name="d"/> limited to [0, 1]; 1 when <paramref name="d"/> is not above 0.</summary>
    public float Divide01(BigNumber d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (d.units == 0 && d.number <= 0)
            return 1f;

        var ratio = (units - d.units) switch
        {
            0 => number / d.number,
            -1 => number / (d.number * Thousand),
            1 => number * Thousand / d.number,
            < -1 => 0,
            _ => 1,
        };
        return (float)Math.Clamp(ratio, 0, 1);
    }

    /// <summary>The square root, kept in whole units (no normal form afterwards).</summary>
    public BigNumber Sqrt()
    {
        if (units == 0)
        {
            number = Math.Sqrt(number);
            return this;
        }

        // value = number x 10^e with e = 3 x units; an even e halves cleanly.
        var e = 3 * units;
        if (e % 2 != 0)
        {
            e -= 1;
            number *= 10;
        }

        var a = Math.Sqrt(number);
        var half = e / 2;
        if (e < 6)
        {
            number = a * Math.Pow(10, half);
            units = 0;
        }
        else
        {
            number = a * Math.Pow(10, (half - 3) % 3);
            units = 1 + ((half - 3) / 3);
        }

        return this;
    }

    /// <summary>Sets <paramref name="result"/> to <paramref name="x"/>^<paramref name="y"/>, in steps of x^1000 so no step overflows a double first.</summary>
    public static void BigNumberPow(double x, double y, ref BigNumber result)
    {
        result ??= new BigNumber();
        result.SetNumber(1);
        while (y > Thousand)
        {
            result.Times(Math.Pow(x, Thousand));
            y -= Thousand;
        }

        result.Times(Math.Pow(x, y));
    }

    /// <summary>Only the upward half of the normal form.</summary>
    public BigNumber FixNumberLowerThan1000()
    {
        EnsureFinite();
        while (number >= Thousand)
        {
            number /= Thousand;
            units++;
        }

        return this;
    }

    public BigNumber SmallNumberToInt()
    {
        if (units == 0)
            number = Math.Floor(number);

        return BalanceUnits();
    }

    public BigNumber Clone() => new BigNumber().SetNumber(this);

    public BigNumber Reset()
    {
        number = 0;
        units = 0;
        return this;
    }

    public double RevertToDouble() => number * Math.Pow(Thousand, units);

    public bool IsZero() => number < ZeroThreshold && units == 0;

    public bool IsPositive() => number > 1;

    public bool ExactEquals(BigNumber v)
    {
        ArgumentNullException.ThrowIfNull(v);
        return units == v.units && Math.Abs(number - v.number) < EqualityTolerance;
    }

    /// <summary>this &gt;= <paramref name="b"/>; normalises both first.</summary>
    public bool IsBiggerThan(BigNumber b)
    {
        ArgumentNullException.ThrowIfNull(b);
        BalanceUnits();
        b.BalanceUnits();
        return units == b.units ? number >= b.number : units > b.units;
    }

    public static bool operator <(BigNumber a, BigNumber b)
    {
        ArgumentNullException.ThrowIfNull(b);
        return !b.ExactEquals(a) && b.IsBiggerThan(a);
    }

    public static bool operator <=(BigNumber a, BigNumber b)
    {
        ArgumentNullException.ThrowIfNull(b);
        return b.IsBiggerThan(a);
    }

    public static bool operator >(BigNumber a, BigNumber b)
    {
        ArgumentNullException.ThrowIfNull(a);
        return !a.ExactEquals(b) && a.IsBiggerThan(b);
    }

    public static bool operator >=(BigNumber a, BigNumber b)
    {
        ArgumentNullException.ThrowIfNull(a);
        return a.IsBiggerThan(b);
    }

    private BigNumber BalanceUnits()
    {
        FixNumberLowerThan1000();
        while (number < 1 && units > 0)
        {
            units--;
            number *= Thousand;
        }

        return this;
    }

    // An infinite mantissa never drops below 1000, so the normal form would never end.
    private void EnsureFinite()
    {
        if (!double.IsFinite(number))
            throw new OverflowException($"BigNumber mantissa is not a finite number: {number}.");
    }
}
