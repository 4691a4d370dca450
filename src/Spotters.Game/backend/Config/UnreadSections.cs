/*
 * Models ad and offer-wall settings as plain data without logic. VrelAdDisplayConfig gives moments
 * of play one shared place type, VrelNativeAdConfig does the same for ad networks, and
 * VrelOwConfig keys its offers by name. By default System.Text.Json drops members a class does not
 * declare, so removing or renaming a field here can lose its value when a section is cached.
 */
namespace Spotters.Game.VrelClient;

// Sections the game carries and caches as delivered without reading them.
public sealed class VrelAdDisplayConfig
{
    public VrelAdDisplayPlaceConfig? big_win;
    public VrelAdDisplayPlaceConfig? fill_big_win;
    public VrelAdDisplayPlaceConfig? after_reward;
    public VrelAdDisplayPlaceConfig? idle_bonus_display;
    public VrelAdDisplayPlaceConfig? after_stars;
    public VrelAdDisplayPlaceConfig? stage_period_1;
    public VrelAdDisplayPlaceConfig? stage_period_2;
    public VrelAdDisplayPlaceConfig? stage_period_3;
    public VrelAdDisplayPlaceConfig? stage_period_4;
    /// <summary>
    /// A plain text among place objects; it is not parsed here, so its format has to be kept as
    /// delivered.
    /// </summary>
    public string? stage_periods;
    public VrelAdDisplayPlaceConfig? clear_daily_puzzle;
    public VrelAdDisplayPlaceConfig? after_upgrade;
    public VrelAdDisplayPlaceConfig? after_game_over;
}

public sealed class VrelAdDisplayPlaceConfig
{
    public bool enable;
    /// <summary>
    /// Null means no requirement was delivered, which differs from a requirement of day 0 and level
    /// 0.
    /// </summary>
    public EffectRequirementConfig? effect_requirement;
    public string? display_order;
}

public sealed class EffectRequirementConfig
{
    public int day;
    public int level;
}

public sealed class VrelNativeAdConfig
{
    public VrelNativeAdPlatformConfig? fb;
    public VrelNativeAdPlatformConfig? mv;
    public VrelNativeAdPlatformConfig? weinis;
    public VrelNativeAdPlatformConfig? mopub;
    public VrelNativeAdPlatformConfig? admob;
    public VrelNativeAdPlatformConfig? yeahmobi;
    public VrelNativeAdPlatformConfig? lightmobi;
    public VrelNativeAdPlatformConfig? baidu;
}

public sealed class VrelNativeAdPlatformConfig
{
    /// <summary>
    /// False when the value is missing, so a network that is present but lacks it reads as off,
    /// while an undelivered network is null.
    /// </summary>
    public bool enable;
    public int priority;
    public VrelNativeAdAppConfig? config;
    public VrelNativeAdPlacementConfig? placement;
}

public sealed class VrelNativeAdAppConfig
{
    public string? app_id;
    public string? token;
}

public sealed class VrelNativeAdPlacementConfig
{
    public string? launch;
    public string? big_win;
    public string? get_coins;
    public string? negative;
    public string? home_top_banner;
    public string? main_game_banner;
    public string? game_pause;
}

public sealed class VrelOwConfig
{
    /// <summary>
    /// A dictionary, so a new offer wall needs no code change, whereas a new ad network needs a
    /// field in VrelNativeAdConfig.
    /// </summary>
    public Dictionary<string, OfferConfig>? offerwall_list;
}

public sealed class OfferConfig
{
    public string? app_id;
    public string? client_secret;
    public bool enable;
}
