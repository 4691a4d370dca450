namespace Spotters.Game.VrelMonetizationAds;

// Member names are the texts of keys, logs and events; the values are stored and sent as numbers.
public enum VrelMonetizationAdsFormat
{
    native = 0,
    video = 1,
    interstitials = 2,
    banner = 3,
    offerwall = 4,
}

/// <summary>The load status of one format.</summary>
public enum VrelMonetizationAdsStatus
{
    NotInitialize = 0,
    Loading = 1,
    Ready = 2,
    WaterFallReadyAndBidRequesting = 3,
}

public enum VrelMonetizationAdsPlacementKey
{
    global = 0,
}

public enum VrelMonetizationAdsLoadType
{
    WaterFall = 0,
    Bidding = 1,
}

/// <summary>Where one placement stands with its loads.</summary>
public enum PlacementIDState
{
    Idle = 0,
    Requesting = 1,
    CalmDown = 2,
    Disable = 3,
    BlackList = 4,
}

/// <summary>Why a waterfall walk runs.</summary>
public enum VrelMonetizationAdsRequestOpportunity
{
    StartRequest = 0,
    RequestFail = 1,
    RequestSuccess = 2,
    UpRequestRetry = 3,
    DownRequestRetry = 4,
    AdShow = 5,
}

public enum VrelMonetizationBannerPosition
{
    Bottom = 0,
    Top = 1,
}

internal static class VrelMonetizationAdsFormats
{
    /// <summary>Every format, in value order, without allocating an array per call.</summary>
    public static readonly VrelMonetizationAdsFormat[] All =
    [
        VrelMonetizationAdsFormat.native, VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials,
        VrelMonetizationAdsFormat.banner, VrelMonetizationAdsFormat.offerwall,
    ];
}
