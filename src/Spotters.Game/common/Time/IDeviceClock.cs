namespace Spotters.Game.Helper.Time;

/// <summary>The device's own clocks, uncorrected by the server. The host supplies them.</summary>
public interface IDeviceClock
{
    /// <summary>The device's UTC time now.</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's local wall-clock time now.</summary>
    DateTime LocalNow { get; }
}
