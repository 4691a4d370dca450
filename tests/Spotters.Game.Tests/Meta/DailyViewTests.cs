/*
 * Pins two pure calculations of the daily challenge screens: the countdown text, which drops
 * seconds and whole days, and the content scale for a screen size.
 */
using Spotters.Game.Meta.DailyChallenge;
using Spotters.Game.Play.PlayScreen;

namespace Spotters.Game.Tests.Meta;

public sealed class DailyViewTests
{
    [Theory]
    [InlineData(5 * 3600 + (7 * 60) + 59, "5 h 7 m")]
    [InlineData(59, "0 h 0 m")]
    [InlineData(24 * 3600, "0 h 0 m")]
    [InlineData(23 * 3600 + (59 * 60), "23 h 59 m")]
    public void The_day_countdown_reads_its_hours_and_minutes_parts(int seconds, string expected) =>
        Assert.Equal(expected, UIDailyChallengeDialog.CountDownText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The scale is 16:9 over the screen's aspect, rounded, plus 0.02: 2560x1080 gives 0.75 + 0.02
    /// = 0.77. A 0x0 screen gets the 16:9 result.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.02f)]
    [InlineData(1280, 720, 1.02f)]
    [InlineData(2560, 1080, 0.77f)]
    [InlineData(1440, 1080, 1.35f)]
    [InlineData(0, 0, 1.02f)]
    public void The_panels_content_moves_out_by_the_screens_aspect_to_two_places_plus_two_hundredths(int width, int height, float expected) =>
        Assert.Equal(expected, DailyChallengePanel.ContentScale(width, height), 4);
}
