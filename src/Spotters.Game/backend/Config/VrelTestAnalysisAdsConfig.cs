/*
 * Describes how one ad format is mediated, as a tree of plain data: a waterfall part with
 * management limits, network settings and placement lists, and a bidding part with its own network
 * settings and entries. Both parts use the same network settings type, but each holds its own
 * instance, so a network set up for one is not thereby set up for the other. Parts can be missing
 * at each level, so a reader checks for null at every step down.
 */
namespace Spotters.Game.VrelClient;

/// <summary>One ad format's mediation as the backend sends it; an absent part means none of it.</summary>
public sealed class VrelTestAnalysisAdsConfig
{
    public VrelTestAnalysisAdsConfigWaterFall? water_fall;
    public VrelTestAnalysisAdsConfigBidding? bidding;
}

public sealed class VrelTestAnalysisAdsConfigWaterFall
{
    public VrelTestAnalysisManagementConfig? management_config;
    public VrelTestAnalysisPlatformSDKConfig? sdk_config;
    public VrelTestAnalysisPlacementConfig? placement_config;
}

public sealed class VrelTestAnalysisAdsConfigBidding
{
    public VrelTestAnalysisPlatformSDKConfig? sdk_config;

    /// <summary>Entry texts "net#cpm#id#cap".</summary>
    public List<string>? waterfall_entries;
}

public sealed class VrelTestAnalysisManagementConfig
{
    /// <summary>Seconds between refills of the frequency caps.</summary>
    public int cap_reset_interval;
    public bool is_parallel;
    public int first_load_percent;
}

public sealed class VrelTestAnalysisPlacementConfig
{
    /// <summary>Entry texts "net#cpm#id#cap" in priority order.</summary>
    public List<string>? global;
    public List<string>? negative;
}

/// <summary>
/// One slot per ad network, null when that network has no settings. No attribute maps these fields
/// to other JSON names, so renaming one changes which JSON member it matches.
/// </summary>
public sealed class VrelTestAnalysisPlatformSDKConfig
{
    public VrelTestAnalysisSingleSDKConfig? vungle;
    public VrelTestAnalysisSingleSDKConfig? unity;
    public VrelTestAnalysisSingleSDKConfig? adcolony;
    public VrelTestAnalysisSingleSDKConfig? yeahmobi;
    public VrelTestAnalysisSingleSDKConfig? apponboard;
    public VrelTestAnalysisSingleSDKConfig? mopub;
    public VrelTestAnalysisSingleSDKConfig? mobvista;
    public VrelTestAnalysisSingleSDKConfig? ironsource;
    public VrelTestAnalysisSingleSDKConfig? applovin;
    public VrelTestAnalysisSingleSDKConfig? appnext;
    public VrelTestAnalysisSingleSDKConfig? facebook;
    public VrelTestAnalysisSingleSDKConfig? admob;
    public VrelTestAnalysisSingleSDKConfig? chartboost;
    public VrelTestAnalysisSingleSDKConfig? fyber;
    public VrelTestAnalysisSingleSDKConfig? bytedance;
    public VrelTestAnalysisSingleSDKConfig? tapjoy;
    public VrelTestAnalysisSingleSDKConfig? sen;
    public VrelTestAnalysisSingleSDKConfig? mintegral;
}

/// <summary>
/// Values missing from the JSON keep the language defaults: null texts, false and 0.
/// </summary>
public sealed class VrelTestAnalysisSingleSDKConfig
{
    public string? app_id;
    public string? api_key;
    public bool is_child_directed;

    // 0 means the mediation's default for each of these.
    public int id_failure_retry_interval;
    public int id_max_failure_count;
    public int id_max_continous_failure_count;
    public int id_max_load_time;
    public int max_concurrent_placement_number;
    public string? placement_id;
    public string? bundle_id;
}
