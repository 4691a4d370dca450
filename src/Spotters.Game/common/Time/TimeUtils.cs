using System.Globalization;

namespace Spotters.Game.Helper.Time;

/// <summary>
/// The game's time conversions. A time stamp is signed milliseconds since 1970-01-01 00:00 of
/// whatever clock it came from: no conversion ever applies a time zone, so a UTC stamp gives a
/// UTC date and a local stamp the local date.
/// </summary>
public static class TimeUtils
{
    /// <summary>1970-01-01 00:00:00.000 with no zone marking.</summary>
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static volatile IDeviceClock _deviceClock = UnsetDeviceClock.Shared;

    /// <summary>
    /// Where the device time comes from. The host sets it at start-up; until then every read
    /// of the device time throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static IDeviceClock DeviceClock
    {
        get => _deviceClock;
        set => _deviceClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's UTC clock now.</summary>
    public static DateTime UtcNow => DeviceClock.UtcNow;

    /// <summary>The device's UTC clock as a time stamp. Not server-corrected.</summary>
    public static long GetTimestamp() => GetTimestamp(DeviceClock.UtcNow);

    /// <summary><paramref name="dateTime"/> as a time stamp, read as it stands (its zone marking is ignored).</summary>
    public static long GetTimestamp(DateTime dateTime) =>
        (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The device's UTC clock in whole seconds since the epoch.</summary>
    public static long GetCurrentUTSeconds() =>
        (DeviceClock.UtcNow.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The device's local wall clock read as if it were UTC, as a time stamp.</summary>
    public static long GetLocalTimeMilliSeconds() => GetTimestamp(DeviceClock.LocalNow);

    /// <summary>The date-time of a time stamp, rounded to the nearest millisecond, no zone.</summary>
    public static DateTime TimestampToDateTime(double milliseconds) =>
        // AddMilliseconds stopped rounding in .NET 7; whole milliseconds it adds exactly.
        Epoch.AddMilliseconds(Math.Round(milliseconds, MidpointRounding.AwayFromZero));

    /// <summary>The time from the instant <paramref name="milliseconds"/> to the next midnight of the same clock, in (0, 24 h].</summary>
    public static TimeSpan GetDaySurplusTime(double milliseconds)
    {
        var t = TimestampToDateTime(milliseconds);
        var midnight = t.AddDays(1).Date;
        return midnight - t;
    }

    /// <summary>Same year and same day of the year.</summary>
    public static bool IsSameDay(DateTime first, DateTime second) =>
        first.Year == second.Year && first.DayOfYear == second.DayOfYear;

    /// <summary>Whether two time stamps fall on the same calendar day of their clock.</summary>
    public static bool IsSameDay(long first, long second) =>
        IsSameDay(TimestampToDateTime(first), TimestampToDateTime(second));

    /// <summary>Minutes and seconds components, "mm:ss"; hours and days are not shown.</summary>
    public static string GetDateTimeWithMMSS(TimeSpan t) =>
        t.ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Hours, minutes and seconds components, "hh:mm:ss"; whole days are not shown.</summary>
    public static string GetDateTimeWithHHMMSS(TimeSpan t) =>
        t.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Midnight at the start of the day after <paramref name="utcNow"/>'s date.</summary>
    public static DateTime Tomorrow(DateTime utcNow) => utcNow.Date.AddDays(1);

    /// <summary>Whole calendar days from <paramref name="pastDay"/> to <paramref name="futureDay"/>; negative when the "future" is earlier.</summary>
    public static int IntervalDays(DateTime futureDay, DateTime pastDay) =>
        (futureDay.Date - pastDay.Date).Days;
}
