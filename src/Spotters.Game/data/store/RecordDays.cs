using Spotters.Game.Helper.Time;

namespace Spotters.Game.Data.Store;

/// <summary>Calendar days of time stamps, without a time zone; a stamp outside the calendar is held at its edge.</summary>
public static class RecordDays
{
    private static readonly long s_minStamp = TimeUtils.GetTimestamp(DateTime.MinValue);
    private static readonly long s_maxStamp = TimeUtils.GetTimestamp(DateTime.MaxValue.AddDays(-1));

    public static DateTime DateOf(long milliseconds) =>
        TimeUtils.TimestampToDateTime(Math.Clamp(milliseconds, s_minStamp, s_maxStamp));

    /// <summary>Same year and day of the year.</summary>
    public static bool IsSameDay(long first, long second) => TimeUtils.IsSameDay(DateOf(first), DateOf(second));

    /// <summary>Whole calendar days from the day of <paramref name="past"/> to the day of <paramref name="future"/>; negative when the clock went back.</summary>
    public static int DaysBetween(long past, long future) => TimeUtils.IntervalDays(DateOf(future), DateOf(past));
}
