/*
 * Counts the cool-downs skipped by video so that the cool-down dialog can fall back to coins at
 * the daily limit; InitToday clears the count if the last save fell on another day, and StrideDay
 * clears it unconditionally.
 */
namespace Spotters.Game.Data.Store;

/// <summary>Cool-downs skipped by video today.</summary>
public sealed class VideoAdsSkipCdData : GsonObject, IGsonRecord<VideoAdsSkipCdData>
{
    // The bag key differs from the member name the file carries.
    private const string SkipCDTimesTodayKey = "ClaimTimesToday";

    private static readonly GsonSchema<VideoAdsSkipCdData> s_schema = new GsonSchema<VideoAdsSkipCdData>()
        .Int(nameof(SkipCDTimesToday), r => r.SkipCDTimesToday, (r, v) => r.SkipCDTimesToday = v);

    public VideoAdsSkipCdData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<VideoAdsSkipCdData> GsonSchema => s_schema;

    public int SkipCDTimesToday { get => GetValueTypeProperty(SkipCDTimesTodayKey, 0); set => SetProperty(SkipCDTimesTodayKey, value); }

    public void InitToday(long lastStoreTimestamp)
    {
        // The timestamp has to be game-local milliseconds, like the clock it is compared with; a
        // UTC value could put the day boundary at the wrong hour.
        if (!RecordDays.IsSameDay(lastStoreTimestamp, RecordClock.LocalNow))
            SkipCDTimesToday = 0;
    }

    public void StrideDay() => SkipCDTimesToday = 0;
}
