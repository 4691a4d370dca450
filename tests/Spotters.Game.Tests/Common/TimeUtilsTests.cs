/*
 * Checks the time helpers: conversion between dates and millisecond timestamps, calendar-day
 * arithmetic, duration texts and the readings that come from the device clock. Most cases are pure
 * calculations on stamps built by the Stamp helper. The device tests replace the static
 * TimeUtils.DeviceClock and leave their clock in place, so a test that needs a device reading must
 * set its own first.
 */
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Tests.Common;

// Sets TimeUtils.DeviceClock, as the record tests do; the collection keeps them apart.
[Collection(Spotters.Game.Tests.Data.Fixtures.DataStoreCollection.Name)]
public sealed class TimeUtilsTests
{
    /// <summary>
    /// The kind is left unspecified because a timestamp is taken from the date's own digits,
    /// without a time zone shift.
    /// </summary>
    private static long Stamp(int year, int month, int day, int hour = 0, int minute = 0, int second = 0, int ms = 0) =>
        TimeUtils.GetTimestamp(new DateTime(year, month, day, hour, minute, second, ms, DateTimeKind.Unspecified));

    /// <summary>
    /// The first pair is one millisecond apart across midnight, the second almost a whole day apart
    /// within one date. The last two need the year to be compared as well as the day.
    /// </summary>
    public static TheoryData<long, long, bool> SameDayCases => new()
    {
        { Stamp(2024, 3, 9, 23, 59, 59, 999), Stamp(2024, 3, 10), false },
        { Stamp(2024, 3, 10), Stamp(2024, 3, 10, 23, 59, 59, 999), true },
        { Stamp(2023, 3, 10), Stamp(2024, 3, 9), false }, // both day 69 of their year
        { Stamp(2023, 12, 31, 12), Stamp(2024, 1, 1, 12), false },
    };

    [Theory]
    [MemberData(nameof(SameDayCases))]
    public void IsSameDayComparesYearAndDayOfYear(long first, long second, bool expected)
    {
        Assert.Equal(expected, TimeUtils.IsSameDay(first, second));
        // The overload that takes dates must agree with the one that takes stamps.
        Assert.Equal(expected, TimeUtils.IsSameDay(TimeUtils.TimestampToDateTime(first), TimeUtils.TimestampToDateTime(second)));
    }

    /// <summary>
    /// At exact midnight the answer is the full 24 hours, not zero, because the next midnight is
    /// meant. At 18:00 on the last day of the year, 6 hours remain.
    /// </summary>
    public static TheoryData<long, TimeSpan> SurplusCases => new()
    {
        { Stamp(2024, 5, 1, 23, 59, 59), TimeSpan.FromSeconds(1) },
        { Stamp(2024, 5, 1), TimeSpan.FromHours(24) },
        { Stamp(2024, 5, 1, 23, 59, 59, 999), TimeSpan.FromMilliseconds(1) },
        { Stamp(2024, 12, 31, 18), TimeSpan.FromHours(6) },
    };

    [Theory]
    [MemberData(nameof(SurplusCases))]
    public void DaySurplusRunsToTheNextMidnight(long stamp, TimeSpan expected) =>
        Assert.Equal(expected, TimeUtils.GetDaySurplusTime(stamp));

    /// <summary>
    /// Hours are cut, not carried into minutes: 1:05:03 reads 05:03. Days are cut in the same way,
    /// so 1 day and 2 hours reads 02:00:00 and not 26:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 3, "05:03", "01:05:03")]
    [InlineData(0, 0, 12, 0, "12:00", "00:12:00")]
    [InlineData(1, 2, 0, 0, "00:00", "02:00:00")]
    public void DurationTextsDropTheLargerComponents(int days, int hours, int minutes, int seconds, string mmss, string hhmmss)
    {
        var t = new TimeSpan(days, hours, minutes, seconds);
        Assert.Equal(mmss, TimeUtils.GetDateTimeWithMMSS(t));
        Assert.Equal(hhmmss, TimeUtils.GetDateTimeWithHHMMSS(t));
    }

    /// <summary>
    /// One day and one millisecond after the epoch is 86,400,001 whichever kind the date carries;
    /// converting Local to UTC first would shift it by the machine's offset.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void TimestampIgnoresTheZoneMarking(DateTimeKind kind) =>
        Assert.Equal(86_400_000L + 1, TimeUtils.GetTimestamp(new DateTime(1970, 1, 2, 0, 0, 0, 1, kind)));

    /// <summary>
    /// A millisecond has 10,000 ticks, so 19,999 ticks are 1.9999 ms and give 1, while -15,000
    /// ticks are -1.5 ms and give -1.
    /// </summary>
    [Theory]
    [InlineData(19_999, 1)]
    [InlineData(-15_000, -1)] // toward zero, not down
    public void TimestampCutsTheFractionTowardZero(long ticksFromEpoch, long expected) =>
        Assert.Equal(expected, TimeUtils.GetTimestamp(TimeUtils.Epoch.AddTicks(ticksFromEpoch)));

    /// <summary>
    /// The halves tell the rounding modes apart: rounding to even, the default of Math.Round, would
    /// turn 2.5 into 2 and 0.5 into 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(1.4, 1)]
    [InlineData(2.5, 3)]
    [InlineData(-0.5, -1)]
    [InlineData(1_700_000_000_123.6, 1_700_000_000_124)]
    public void TimestampToDateTimeRoundsHalfAwayFromZero(double milliseconds, long expected)
    {
        var dateTime = TimeUtils.TimestampToDateTime(milliseconds);
        Assert.Equal(expected, TimeUtils.GetTimestamp(dateTime));
        // The date must fall on a whole millisecond, with no ticks left over from the fraction.
        Assert.Equal(0, (dateTime.Ticks - TimeUtils.Epoch.Ticks) % TimeSpan.TicksPerMillisecond);
        Assert.Equal(DateTimeKind.Unspecified, dateTime.Kind);
    }

    [Fact]
    public void DeviceReadingsComeFromTheDeviceClock()
    {
        // The two readings are 8 hours apart, which stands for the zone offset. The 999
        // milliseconds show that whole seconds are cut and not rounded up.
        var clock = new FixedClock(
            utcNow: new DateTime(2024, 6, 1, 10, 0, 1, 999, DateTimeKind.Utc),
            localNow: new DateTime(2024, 6, 1, 18, 0, 1, 999, DateTimeKind.Local));
        TimeUtils.DeviceClock = clock;

        Assert.Equal(TimeUtils.GetTimestamp(clock.UtcNow), TimeUtils.GetTimestamp());
        Assert.Equal(TimeUtils.GetTimestamp(clock.UtcNow) / 1000, TimeUtils.GetCurrentUTSeconds());
        // Local time is 8 × 3,600,000 = 28,800,000 ms ahead of the UTC stamp.
        Assert.Equal(TimeUtils.GetTimestamp() + (8 * 3_600_000), TimeUtils.GetLocalTimeMilliSeconds());
        Assert.Equal(clock.UtcNow, TimeUtils.UtcNow);
    }

    [Fact]
    public void UnsetDeviceClockFailsClearly()
    {
        TimeUtils.DeviceClock = UnsetDeviceClock.Shared;

        var failure = Assert.Throws<InvalidOperationException>(() => TimeUtils.GetTimestamp());
        Assert.Contains("device clock not set", failure.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Throws<InvalidOperationException>(() => TimeUtils.GetLocalTimeMilliSeconds());
        // Null is refused when it is set, so a missing clock shows up there and not at some later
        // reading.
        Assert.Throws<ArgumentNullException>(() => TimeUtils.DeviceClock = null!);
    }

    [Fact]
    public void CalendarDayHelpersIgnoreTheTimeOfDay()
    {
        var late = new DateTime(2024, 2, 28, 23, 30, 0, DateTimeKind.Utc);
        // 2024 is a leap year, so the day after 28 February is the 29th. DateTime equality ignores
        // the kind, so only date and time are compared here.
        Assert.Equal(new DateTime(2024, 2, 29, 0, 0, 0, DateTimeKind.Utc), TimeUtils.Tomorrow(late));
        // The two times are 31 minutes apart but on neighbouring dates, which counts as one day.
        // The next line is 23.5 hours the other way round and gives -1.
        Assert.Equal(1, TimeUtils.IntervalDays(new DateTime(2024, 2, 29, 0, 1, 0), late));
        Assert.Equal(-1, TimeUtils.IntervalDays(late, new DateTime(2024, 2, 29, 23, 0, 0)));
    }

    private sealed class FixedClock(DateTime utcNow, DateTime localNow) : IDeviceClock
    {
        public DateTime UtcNow { get; } = utcNow;

        public DateTime LocalNow { get; } = localNow;
    }
}
