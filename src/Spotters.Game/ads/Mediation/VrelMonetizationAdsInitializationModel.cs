/*
 * Holds the mediation's configuration as plain mutable objects, together with the waterfall
 * entries, bids and cached ads that travel through it. The converter builds the model; the manager
 * then writes user ids and placement orders into the same objects before it hands them to the
 * dispatcher. The manager also serialises the model to text per format and reads it back into
 * these types, so a change to them must reckon with texts already saved. The lookups are linear
 * searches that answer null when nothing matches.
 */
namespace Spotters.Game.VrelMonetizationAds;

/// <summary>What the mediation keeps per format: the waterfall, the bidding and the ad-event sampling.</summary>
public sealed class VrelMonetizationAdsInitializationModel
{
    public VrelMonetizationAdsInitializationWaterFallConfig? WaterFall;
    public VrelMonetizationAdsInitializationBiddingConfig? Bidding;
    /// <summary>
    /// The manager holds its sampling draw against this value, and only the first model it is given
    /// counts.
    /// </summary>
    public int internalEventPercentage;
}

public sealed class VrelMonetizationAdsInitializationWaterFallConfig
{
    public VrelMonetizationAdsManagementConfigModel? management_config;
    public VrelMonetizationAdsInitializationSDKModels? SDKs;
    public List<VrelMonetizationAdsPlacementModel>? placementModels;

    /// <summary>
    /// Null means either no list or no match. Null elements are skipped, and of two models with the
    /// same key the first wins.
    /// </summary>
    public VrelMonetizationAdsPlacementModel? GetPlacementModel(VrelMonetizationAdsPlacementKey placementKey)
    {
        if (placementModels is null)
            return null;
        foreach (var model in placementModels)
        {
            if (model is not null && model.placementKey == placementKey)
                return model;
        }

        return null;
    }
}

/// <summary>
/// Entries hang directly on this section, without placement models in between.
/// </summary>
public sealed class VrelMonetizationAdsInitializationBiddingConfig
{
    public VrelMonetizationAdsInitializationSDKModels? SDKs;
    public List<VrelMonetizationAdsWaterFallEntry>? WaterFallEntries;
}

/// <summary>
/// The converter copies these values unchanged; when the backend sends no section the whole object
/// is null, not zeroed.
/// </summary>
public sealed class VrelMonetizationAdsManagementConfigModel
{
    public int cap_reset_interval;
    public bool is_parallel;
    public int first_load_percent;
}

/// <summary>The settings of the twelve networks the mediation knows.</summary>
public sealed class VrelMonetizationAdsInitializationSDKModels
{
    public VrelMonetizationAdsInitializationSDK? vungle;
    public VrelMonetizationAdsInitializationSDK? unity;
    public VrelMonetizationAdsInitializationSDK? ironsource;
    public VrelMonetizationAdsInitializationSDK? applovin;
    public VrelMonetizationAdsInitializationSDK? facebook;
    public VrelMonetizationAdsInitializationSDK? admob;
    public VrelMonetizationAdsInitializationSDK? chartboost;
    public VrelMonetizationAdsInitializationSDK? bytedance;
    public VrelMonetizationAdsInitializationSDK? tapjoy;
    public VrelMonetizationAdsInitializationSDK? adcolony;
    public VrelMonetizationAdsInitializationSDK? sen;
    public VrelMonetizationAdsInitializationSDK? mintegral;

    /// <summary>
    /// Two members lead to fields of another name: fb_an to facebook and bytedance_union to
    /// bytedance. A new network needs a field, an arm here and a line in ConvertSdks; without the
    /// arm its settings are read as null.
    /// </summary>
    public VrelMonetizationAdsInitializationSDK? GetSDKConfig(VrelMonetizationAdsPlatform platform) => platform switch
    {
        VrelMonetizationAdsPlatform.vungle => vungle,
        VrelMonetizationAdsPlatform.applovin => applovin,
        VrelMonetizationAdsPlatform.adcolony => adcolony,
        VrelMonetizationAdsPlatform.ironsource => ironsource,
        VrelMonetizationAdsPlatform.unity => unity,
        VrelMonetizationAdsPlatform.admob => admob,
        VrelMonetizationAdsPlatform.fb_an => facebook,
        VrelMonetizationAdsPlatform.chartboost => chartboost,
        VrelMonetizationAdsPlatform.bytedance_union => bytedance,
        VrelMonetizationAdsPlatform.tapjoy => tapjoy,
        VrelMonetizationAdsPlatform.sen => sen,
        VrelMonetizationAdsPlatform.mintegral => mintegral,
        _ => null,
    };
}

public sealed class VrelMonetizationAdsInitializationSDK
{
    public string? app_id;
    public string? api_key;
    public bool is_child_directed;
    public int id_failure_retry_interval;
    public int id_max_failure_count;
    public int id_max_continous_failure_count;
    public int id_max_load_time;
    public int max_concurrent_placement_number;
    public string? placement_id;
    public string? bundle_id;
    /// <summary>
    /// Not part of the backend's section. The manager writes it after saving the model, so the text
    /// saved from a freshly converted model carries no user id.
    /// </summary>
    public string? user_id;
}

public sealed class VrelMonetizationAdsPlacementModel
{
    public VrelMonetizationAdsPlacementKey placementKey;
    /// <summary>
    /// Position carries meaning: the manager derives placementOrder from it.
    /// </summary>
    public List<VrelMonetizationAdsWaterFallEntry> placementIdModels = [];

    public VrelMonetizationAdsPlacementModel()
    {
    }

    public VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey placementKey, List<VrelMonetizationAdsWaterFallEntry>? list)
    {
        this.placementKey = placementKey;
        // The list is kept by reference, so later changes by the caller show up here.
        placementIdModels = list ?? [];
    }

    /// <summary>
    /// Exact, case-sensitive match, first hit wins. A null id does not match an entry whose id is
    /// "".
    /// </summary>
    public VrelMonetizationAdsWaterFallEntry? GetPlacementIdModelByPlacementId(string? placementId)
    {
        foreach (var entry in placementIdModels)
        {
            if (entry is not null && string.Equals(entry.placementId, placementId, StringComparison.Ordinal))
                return entry;
        }

        return null;
    }
}

/// <summary>One placement of one network, or one auction result. Compared by identity.</summary>
public sealed class VrelMonetizationAdsWaterFallEntry
{
    public VrelMonetizationAdsPlatform platform;
    public string placementId = string.Empty;
    public int cap;
    /// <summary>
    /// One-based place in the waterfall, written by the manager's Prepare; 0 until then.
    /// </summary>
    public int placementOrder;
    public double cpm;
    /// <summary>
    /// When set, the entry is an auction result, and the manager reports this bid's price and
    /// currency instead of cpm.
    /// </summary>
    public VrelMonetizationAdsBidModel? Bid;

    public VrelMonetizationAdsWaterFallEntry()
    {
    }

    public VrelMonetizationAdsWaterFallEntry(VrelMonetizationAdsPlatform platform, double cpm, string placementId, int cap)
    {
        this.platform = platform;
        this.cpm = cpm;
        this.placementId = placementId ?? string.Empty;
        this.cap = cap;
    }

    /// <summary>
    /// Same layout as the text TryParseEntry reads, but with the enum's name, so "facebook" comes
    /// back as fb_an.
    /// </summary>
    public override string ToString() => $"{platform}#{cpm}#{placementId}#{cap}";
}

/// <summary>
/// An auction's answer for one entry. The manager reports a missing Currency as "USD" in its
/// adapter notices.
/// </summary>
public sealed class VrelMonetizationAdsBidModel
{
    public string? AuctionId;
    public double Price;
    public string? BidderName;
    public string? PlacementId;
    public string? Payload;
    public string? Currency;
}

/// <summary>One loaded ad as the cache keeps it.</summary>
public sealed class VrelMonetizationAdsAdCacheItem
{
    public VrelMonetizationAdsFormat adFormat;
    public VrelMonetizationAdsPlatform platform;
    public VrelMonetizationAdsLoadType AdsLoadType;
    public double cpm;
    public string placementId = string.Empty;
}
