using Spotters.Game.VrelClient;

namespace Spotters.Game.Data.Store;

/// <summary>What the shop's free-coin offer shows.</summary>
public enum VideoAdsRewardCoinStatus
{
    None = 0,
    Video = 1,
    Claim = 2,
    CD = 3,
    NoTimes = 4,
}

/// <summary>The shop's free-coin video: its cool-down on the game-local clock and today's claim count.</summary>
public sealed class VideoAdsRewardCoinData : GsonObject, IGsonRecord<VideoAdsRewardCoinData>
{
    private static readonly GsonSchema<VideoAdsRewardCoinData> s_schema = new GsonSchema<VideoAdsRewardCoinData>()
        .Long(nameof(CDEndTime), r => r.CDEndTime, (r, v) => r.CDEndTime = v)
        .Bool(nameof(CanClaimReward), r => r.CanClaimReward, (r, v) => r.CanClaimReward = v)
        .Int(nameof(ClaimTimesToday), r => r.ClaimTimesToday, (r, v) => r.ClaimTimesToday = v);

    public VideoAdsRewardCoinData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<VideoAdsRewardCoinData> GsonSchema => s_schema;

    /// <summary>Game-local milliseconds at which the cool-down ends; 0 when none.</summary>
    public long CDEndTime { get => GetValueTypeProperty(nameof(CDEndTime), 0L); set => SetProperty(nameof(CDEndTime), value); }

    public bool CanClaimReward { get => GetValueTypeProperty(nameof(CanClaimReward), false); set => SetProperty(nameof(CanClaimReward), value); }

    public int ClaimTimesToday { get => GetValueTypeProperty(nameof(ClaimTimesToday), 0); set => SetProperty(nameof(ClaimTimesToday), value); }

    public bool InCD => RecordClock.LocalNow < CDEndTime;

    public VideoAdsRewardCoinStatus GetStatus() => GetStatus(VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward);

    /// <summary>Claim, then the daily limit, then the cool-down; otherwise a video.</summary>
    public VideoAdsRewardCoinStatus GetStatus(ShopVideoReward config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (CanClaimReward)
            return VideoAdsRewardCoinStatus.Claim;
        if (config.claim_times_limit_enable && ClaimTimesToday >= config.claim_times_limit)
            return VideoAdsRewardCoinStatus.NoTimes;
        if (InCD)
            return VideoAdsRewardCoinStatus.CD;
        return VideoAdsRewardCoinStatus.Video;
    }

    public void EnterCD(double minutes)
    {
        if (minutes <= 0 || double.IsNaN(minutes))
        {
            CDEndTime = 0;
            return;
        }

        CDEndTime = RecordClock.LocalNow + (long)Math.Round(minutes * 60000, MidpointRounding.AwayFromZero);
    }

    public void CheckCDTime()
    {
        // Only a real change marks the record for saving: the free-coin button checks every second.
        if (CDEndTime != 0 && RecordClock.LocalNow >= CDEndTime)
            CDEndTime = 0;
    }

    public void InitToday(long lastStoreTimestamp)
    {
        if (!RecordDays.IsSameDay(lastStoreTimestamp, RecordClock.LocalNow))
            ClaimTimesToday = 0;
    }

    public void StrideDay() => ClaimTimesToday = 0;
}
