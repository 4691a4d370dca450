namespace Spotters.Engine;

/// <summary>Where the engine reads raw time from: a monotonic counter and the device calendar clocks.</summary>
public interface ITimeSource
{
    /// <summary>Monotonic seconds since the source started.</summary>
    double MonotonicSeconds { get; }

    /// <summary>The device's UTC calendar clock.</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's local wall clock (kind Local, or Unspecified for test sources).</summary>
    DateTime LocalNow { get; }
}
