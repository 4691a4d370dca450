/*
 * Pins the frame rate chosen for a window: minimised or unfocused, it drops to BackgroundFps even
 * when the target is 0, while a lower target such as 5 is kept.
 */
using Spotters.Engine.Raylib;

namespace Spotters.Desktop.Tests;

public sealed class BackgroundFrameRateTests
{
    // target, minimised, lost focus -> frames a second
    [Theory]
    [InlineData(60, false, false, 60)]
    [InlineData(60, true, false, RaylibHost.BackgroundFps)]
    [InlineData(60, false, true, RaylibHost.BackgroundFps)]
    [InlineData(0, true, true, RaylibHost.BackgroundFps)]
    [InlineData(0, false, false, 0)]
    [InlineData(5, true, false, 5)]
    public void AWindowInTheBackgroundDrawsAtALowRateAndNeverFasterThanAsked(int target, bool minimized, bool lostFocus, int expected) =>
        Assert.Equal(expected, RaylibHost.BackgroundFrameRate(target, minimized, lostFocus));
}
