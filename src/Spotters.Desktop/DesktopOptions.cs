/*
 * Turns the argument list into a checked set of run options, or into null and one message. Parse
 * walks the arguments once and stops at the first bad one, with TryValue fetching the value of
 * each option that needs one. Rules between options are tested after the walk, so they hold
 * whatever order the arguments came in.
 */
using System.Globalization;

namespace Spotters.Desktop;

/// <summary>The command line of the desktop app.</summary>
internal sealed class DesktopOptions
{
    public const string Usage =
        "usage: Spotters.Desktop [--headless] [--frames N] [--screenshot PATH] [--data-dir DIR] [--server URL | --offline] [--startup-figures]";

    public bool Headless { get; private set; }

    /// <summary>
    /// Zero means the option was not given: Parse refuses 0 as a value, so other code can test for
    /// it to tell a player's run from a scripted one.
    /// </summary>
    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A backend to use instead of the embedded one.</summary>
    public Uri? Server { get; private set; }

    /// <summary>Run with no backend at all.</summary>
    public bool Offline { get; private set; }

    /// <summary>Print when the first frame showed and when start-up finished, in ms after the process started.</summary>
    public bool StartupFigures { get; private set; }

    /// <summary>Null and a message on bad input.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "-5" and "1,000" fail to
                    // parse, as does a number above 2147483647; "0" parses and is stopped by the
                    // last test.
                    if (!TryValue(args, ref i, out var n) || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    o.ScreenshotPath = path;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    o.DataDir = dir;
                    break;
                case "--server":
                    // Being an absolute URI is not enough: "localhost:8080" parses with
                    // "localhost" as its scheme, and only the scheme test turns it away.
                    if (!TryValue(args, ref i, out var url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                    {
                        error = "--server needs an http or https address";
                        return null;
                    }

                    o.Server = uri;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--startup-figures":
                    o.StartupFigures = true;
                    break;
                case "-h":
                case "--help":
                    o.Help = true;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }

        if (o.Offline && o.Server is not null)
        {
            error = "--offline and --server exclude each other";
            return null;
        }

        if (o.Headless && o.Frames == 0)
        {
            error = "--headless needs --frames N";
            return null;
        }

        return o;
    }

    /// <summary>
    /// An argument starting with "--" counts as the next option, so "--data-dir --offline" is an
    /// error and not a folder named "--offline". On success i moves onto the value: for "--frames 3
    /// --headless" it goes from 0 to 1, and the loop's own step then lands on 2.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }

        value = string.Empty;
        return false;
    }
}
