using Spotters.Game.Helper.Time;

namespace Spotters.Game.Data.Store;

/// <summary>The game clock as the records see it: game-local and UTC milliseconds since 1970.</summary>
public interface IRecordClock
{
    /// <summary>The game's local wall-clock time; its calendar day is "today" for every daily feature.</summary>
    long CurrentLocalMilliSeconds { get; }

    long CurrentUTCMilliSeconds { get; }
}

/// <summary>
/// Where the records read "now". Until the game clock takes over, the device clock answers; tests set their own.
/// </summary>
public static class RecordClock
{
    private static volatile IRecordClock _source = DeviceRecordClock.Shared;

    public static IRecordClock Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static long LocalNow => _source.CurrentLocalMilliSeconds;

    public static long UtcNow => _source.CurrentUTCMilliSeconds;

    /// <summary>Back to the device clock.</summary>
    public static void Reset() => _source = DeviceRecordClock.Shared;

    private sealed class DeviceRecordClock : IRecordClock
    {
        public static readonly DeviceRecordClock Shared = new();

        public long CurrentLocalMilliSeconds => TimeUtils.GetLocalTimeMilliSeconds();

        public long CurrentUTCMilliSeconds => TimeUtils.GetTimestamp();
    }
}
