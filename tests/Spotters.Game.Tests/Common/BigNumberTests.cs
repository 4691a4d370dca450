/*
 * Checks BigNumber, which stores a value as number times 1000 to the power of units, so 1500 is
 * 1.5 with units 1. The tests cover normalising, arithmetic across different units, comparisons,
 * roots, powers and text output. Many compare the stored pair as well as the plain value, since
 * the same value could be held in more than one way.
 */
using Spotters.Game.Common;

namespace Spotters.Game.Tests.Common;

public sealed class BigNumberTests
{
    private const double Tolerance = 1e-9;

    /// <summary>
    /// Goes through SetNumber, so operands are normalised before the operation under test sees
    /// them.
    /// </summary>
    private static BigNumber Big(double number, int units = 0) => new BigNumber().SetNumber(number, units);

    [Theory]
    [InlineData(1500, 0, 1.5, 1)]
    [InlineData(0.5, 1, 500, 0)]
    [InlineData(2_500_000, 0, 2.5, 2)]
    [InlineData(0.0004, 2, 400, 0)]
    [InlineData(-5000, 0, -5000, 0)] // negatives stay on the plain scale
    public void SetNumberNormalises(double num, int unit, double expectedNumber, int expectedUnits)
    {
        var big = Big(num, unit);

        Assert.Equal(expectedNumber, big.number, Tolerance);
        Assert.Equal(expectedUnits, big.units);
        Assert.Equal(num * Math.Pow(1000, unit), big.RevertToDouble(), 1e-6);
    }

    /// <summary>
    /// Negative sums stay at units 0 while positive ones move up, so mixed signs make Add cross
    /// scales: -1500 + 3000 - 20 is 1480, stored with units 1. A sum that returns to 0 must also
    /// return to units 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 999.5, 0.7 }, 1000.2, 1)]
    [InlineData(new[] { -300.0, -1200.0 }, -1500, 0)]
    [InlineData(new[] { 1500.0, -2000.0 }, -500, 0)]
    [InlineData(new[] { -1500.0, 3000.0, -20.0 }, 1480, 1)]
    [InlineData(new[] { 2_000_000.0, -1_999_000.0, -1000.0 }, 0, 0)]
    public void AddSumsPlainAmountsOfEitherSign(double[] amounts, double expected, int expectedUnits)
    {
        var sum = new BigNumber();
        foreach (var amount in amounts)
            sum.Add(amount);

        Assert.Equal(expected, sum.RevertToDouble(), 1e-6);
        Assert.Equal(expectedUnits, sum.units);
    }

    [Fact]
    public void NonFiniteMantissaFailsInsteadOfLoopingForever()
    {
        // Dividing infinity by 1000 leaves infinity, so scaling down step by step would never end.
        Assert.Throws<OverflowException>(() => Big(double.PositiveInfinity));
        Assert.Throws<OverflowException>(() => Big(5).Times(double.PositiveInfinity));
        Assert.Throws<OverflowException>(() => new BigNumber().Add(double.NaN));
    }

    /// <summary>
    /// For the 5-unit gap, 500 is 5e-13 of the larger number; 1 - 5e-13 falls below 1 and is stored
    /// as 999.9999999995 one unit lower. The expected units of 4 show that the subtraction took
    /// place, as the ignored case keeps its units.
    /// </summary>
    [Theory]
    [InlineData(1500, 0, 1500, 0, 0, 0)]
    [InlineData(1, 6, 500, 0, 1, 6)] // 6 units apart: ignored
    [InlineData(1, 5, 500, 0, 999.9999999995, 4)] // 5 units apart: subtracted
    [InlineData(3, 0, 7, 0, 0, 0)] // never below 0
    [InlineData(2, 1, 500, 0, 1.5, 1)]
    public void MinusFollowsTheUnitGapRule(double a, int au, double b, int bu, double expectedNumber, int expectedUnits)
    {
        var result = Big(a, au).Minus(Big(b, bu));
        Assert.Equal(expectedNumber, result.number, 1e-9);
        Assert.Equal(expectedUnits, result.units);
    }

    /// <summary>
    /// Units are subtracted and mantissas divided: (3, 2) by (2, 1) gives 1.5 with units 1, or
    /// 1500. Dividing 1 by 1000 would need units -1 and gives 0, whereas 1 by 2 stays at units 0
    /// and keeps its 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 0, 0.5)]
    [InlineData(1, 0, 1000, 0, 0)] // units would go negative
    [InlineData(3, 2, 2, 1, 1500)]
    [InlineData(1, 1, 2, 0, 500)]
    public void DivideDropsResultsBelowThePlainScale(double a, int au, double b, int bu, double expected) =>
        Assert.Equal(expected, Big(a, au).Divide(Big(b, bu)).RevertToDouble(), Tolerance);

    [Fact]
    public void DivideByZeroMantissaFails() =>
        Assert.Throws<DivideByZeroException>(() => Big(1).Divide(new BigNumber()));

    /// <summary>
    /// Unlike Divide, a zero divisor gives 1 here and does not throw. With the divisor two units
    /// higher the answer is exactly 0: 999 / 1,000,000 would be 0.000999, well outside the
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0, 0.5f)]
    [InlineData(20, 0, 10, 0, 1f)]
    [InlineData(5, 0, 0, 0, 1f)]
    [InlineData(500, 0, 2, 1, 0.25f)]
    [InlineData(1, 1, 2000, 0, 0.5f)]
    [InlineData(999, 0, 1, 2, 0f)]
    [InlineData(1, 3, 999, 0, 1f)]
    public void Divide01IsTheRatioLimitedToOne(double a, int au, double b, int bu, float expected) =>
        Assert.Equal(expected, Big(a, au).Divide01(Big(b, bu)), 1e-6f);

    /// <summary>
    /// Because of the tolerance, x &lt;= y is not the opposite of x &gt; y: for 2.00001 against 2
    /// both are false. Swapping one for the negation of the other changes the result for nearly
    /// equal values.
    /// </summary>
    [Theory]
    [InlineData(1500, 1, 1500, 1, false, true, false, true)]
    [InlineData(1, 2, 999, 1, false, false, true, true)]
    [InlineData(3, 0, 4, 0, true, true, false, false)]
    [InlineData(2.00001, 1, 2, 1, false, false, false, true)] // < and > allow for the tolerance, <= does not
    public void ComparisonsFollowUnitsThenMantissa(double a, int au, double b, int bu, bool lt, bool le, bool gt, bool ge)
    {
        var x = Big(a, au);
        var y = Big(b, bu);
        Assert.Equal((lt, le, gt, ge), (x < y, x <= y, x > y, x >= y));
    }

    /// <summary>
    /// Odd units cannot be halved evenly, so 1 with units 1 must give about 31.62, not a power of
    /// 1000. The tolerance scales with the root and is 0 for a value of 0, which must come out
    /// exact.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 1)]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(123.456, 7)]
    public void SqrtMatchesThePlainSquareRoot(double number, int units)
    {
        var value = number * Math.Pow(1000, units);
        var root = Big(number, units).Sqrt();
        Assert.Equal(Math.Sqrt(value), root.RevertToDouble(), Math.Sqrt(value) * 1e-12);
    }

    [Fact]
    public void PowStepsPastTheDoubleRange()
    {
        var result = new BigNumber();
        BigNumber.BigNumberPow(2, 10, ref result);
        Assert.Equal(1024, result.RevertToDouble(), Tolerance);

        // 2 to the 2000th is about 10 to the 602.06, beyond what a double holds. Units of 200
        // stand for 10 to the 600th, leaving a mantissa of about 114.8, which is why 600 is taken
        // off the logarithm below.
        BigNumber.BigNumberPow(2, 2000, ref result);
        Assert.Equal(200, result.units);
        Assert.Equal(Math.Pow(10, (2000 * Math.Log10(2)) - 600), result.number, 1e-6);
    }

    [Fact]
    public void SmallHelpersKeepTheirRules()
    {
        Assert.True(new BigNumber().IsZero());
        Assert.False(Big(1, 1).IsZero());
        // A plain 1 does not count as positive for this method, so it cannot serve as a test for
        // "greater than 0".
        Assert.False(Big(1).IsPositive());
        Assert.True(Big(1, 1).ExactEquals(Big(1000)));
        Assert.Equal(7, Big(7.9).SmallNumberToInt().RevertToDouble());
        Assert.Equal((1.5, 1), (Big(1500).Clone().number, Big(1500).Clone().units));

        var result = new BigNumber();
        // A fraction is rounded up to the next whole number, 1234.2 to 1235, while 2.5 with units
        // 2 keeps its mantissa.
        BigNumberExtension.AngelRepesentNumber(Big(1234.2), ref result);
        Assert.Equal(1235, result.RevertToDouble(), Tolerance);
        BigNumberExtension.AngelRepesentNumber(Big(2.5, 2), ref result);
        Assert.Equal((2.5, 2), (result.number, result.units));
    }

    /// <summary>
    /// The number of decimals is chosen from the size before rounding: two below 10, one below 100.
    /// That is why 99.99 becomes "100.0", with four digits.
    /// </summary>
    [Theory]
    [InlineData(3.14159, "3.14")]
    [InlineData(12.345, "12.3")]
    [InlineData(1234.4, "1,234")]
    [InlineData(99.99, "100.0")]
    public void DoubleTo3LengthStrKeepsAboutThreeDigits(double v, string expected) =>
        Assert.Equal(expected, BigNumberExtension.DoubleTo3LengthStr(v));
}
