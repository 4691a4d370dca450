namespace Spotters.Engine;

/// <summary>A time source that only moves when told to; headless runs and tests drive it.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    private double _seconds;

    public ManualTimeSource(DateTime startUtc, TimeSpan localOffset)
    {
        StartUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    public ManualTimeSource()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero)
    {
    }

    public DateTime StartUtc { get; set; }

    /// <summary>Local wall clock minus UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public double MonotonicSeconds => _seconds;

    public DateTime UtcNow => StartUtc.AddTicks((long)(_seconds * TimeSpan.TicksPerSecond));

    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Unspecified);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _seconds += seconds;
    }

    /// <summary>Moves the calendar clocks without touching monotonic time (a user changing the device clock).</summary>
    public void ShiftCalendar(TimeSpan by) => StartUtc += by;
}
