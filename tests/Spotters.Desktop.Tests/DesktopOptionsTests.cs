/*
 * Checks that parsing a command line gives either options or one exact error message, never both
 * and never neither.
 */
namespace Spotters.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// An option's name is not taken as another's value, so "--data-dir --headless" reports a
    /// missing folder.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--frames 120 --screenshot /tmp/s.png", null)]
    [InlineData("--headless --frames 5 --data-dir /tmp/d", null)]
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--frames ten", "--frames needs a positive whole number")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 3 --screenshot a.png", "--screenshot needs the window; it cannot be combined with --headless")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    public void BadOptionsGetAClearMessage(string line, string? expectedError)
    {
        // Dropping empty entries turns the empty line into no arguments instead of one empty
        // argument; a path containing a space cannot be written in these cases.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var options = DesktopOptions.Parse(args, out var error);
        Assert.Equal(expectedError, error);
        Assert.Equal(expectedError is null, options is not null);
    }
}
