/*
 * Pins the number sequences that the coin counters show while a pot empties and a balance changes.
 */
using Spotters.Game.Meta.TimedChallenge;

namespace Spotters.Game.Tests.Meta;

public sealed class TimedCoinCounterTests
{
    [Theory]
    [InlineData(13, new[] { 10, 7, 4, 1, 0 })]
    [InlineData(2, new[] { 1, 0 })]
    [InlineData(100, new[] { 80, 60, 40, 20, 0 })]
    [InlineData(0, new int[0])]
    public void ThePotsDropCountsDownToZeroByAboutAFifth(int storage, int[] shown) =>
        Assert.Equal(shown, TimedCoinCounter.CountDown(storage));

    /// <summary>
    /// The step is fixed from the first gap: 100 / 5 = 20. In these rows the values stop once the
    /// gap is five or less, so -7 gives -6, -5 and -5 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(-100, 0, new[] { -80, -60, -40, -20, 0 })]
    [InlineData(-5, 0, new int[0])]
    [InlineData(-7, 0, new[] { -6, -5 })]
    [InlineData(6, 0, new[] { 5 })]
    public void TheCounterClimbsToTheNewBalanceInStepsThatNeverStandStill(int old, int now, int[] shown) =>
        Assert.Equal(shown, TimedCoinCounter.CountUp(old, now));
}
