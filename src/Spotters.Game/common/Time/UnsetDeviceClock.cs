namespace Spotters.Game.Helper.Time;

/// <summary>Stands in until the host sets <see cref="TimeUtils.DeviceClock"/>; any read is a wiring fault.</summary>
internal sealed class UnsetDeviceClock : IDeviceClock
{
    public static readonly UnsetDeviceClock Shared = new();

    private const string NotSetMessage =
        "Device clock not set: the host must assign TimeUtils.DeviceClock at start-up.";

    public DateTime UtcNow => throw new InvalidOperationException(NotSetMessage);

    public DateTime LocalNow => throw new InvalidOperationException(NotSetMessage);
}
