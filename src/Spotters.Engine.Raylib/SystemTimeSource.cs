/*
 * Pairs a running stopwatch for elapsed time with the system clock for dates.
 */
using System.Diagnostics;

namespace Spotters.Engine.Raylib;

/// <summary>The device's clocks, for the real window.</summary>
public sealed class SystemTimeSource : ITimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <summary>
    /// Counts from this instance's construction, so system clock changes don't move it.
    /// </summary>
    public double MonotonicSeconds => _watch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
}
