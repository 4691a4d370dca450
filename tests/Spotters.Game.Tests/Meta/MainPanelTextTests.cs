/*
 * Checks two pure display helpers of the main screen, the countdown text and the experience bar
 * fill, at their limits.
 */
using Spotters.Game.Meta.MainScreen.Panels;

namespace Spotters.Game.Tests.Meta;

public sealed class MainPanelTextTests
{
    /// <summary>
    /// Seconds count only when less than a minute is left: 59 s shows 1 m, but 1 min 59 s also
    /// shows 1 m. Hours are total hours, so a full day reads 24 h and not 0 h.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 30, "2 h 5 m")]
    [InlineData(0, 0, 59, "0 h 1 m")]
    [InlineData(0, 1, 0, "0 h 1 m")]
    [InlineData(0, 1, 59, "0 h 1 m")]
    [InlineData(24, 0, 0, "24 h 0 m")]
    [InlineData(0, 0, 0, "0 h 0 m")]
    [InlineData(0, 0, -5, "0 h 0 m")]
    public void The_day_countdown_counts_a_started_last_minute_and_never_goes_below_zero(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, TimedChallengeEnterButton.DayCountdownText(new TimeSpan(hours, minutes, seconds)));

    [Theory]
    [InlineData(0, 300, 0f)]
    [InlineData(150, 300, 0.5f)]
    [InlineData(-40, 300, 0f)]
    [InlineData(450, 300, 1f)]
    [InlineData(10, 0, 1f)]
    [InlineData(0, -5, 1f)]
    public void The_experience_bar_fills_by_the_level_up_need_and_a_level_that_needs_nothing_shows_full(int exp, int need, float expected) =>
        Assert.Equal(expected, PlayerLevelContent.Progress(exp, need));
}
