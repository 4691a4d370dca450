namespace Spotters.PlayTests.Harness;

/// <summary>
/// The server's clock: the device's clock of the run in progress plus an offset, so both move only when the test
/// moves them.
/// </summary>
public sealed class PlayClock(Func<DateTime> deviceUtc) : TimeProvider
{
    /// <summary>How far the server's clock runs ahead of the device's.</summary>
    public TimeSpan ServerAhead { get; set; }

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(DateTime.SpecifyKind(deviceUtc(), DateTimeKind.Utc)) + ServerAhead;
}
