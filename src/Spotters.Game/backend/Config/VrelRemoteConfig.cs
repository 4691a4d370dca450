namespace Spotters.Game.VrelClient;

/// <summary>The remote configuration: ten sections in cache order. Every section exists, with its defaults when the
/// backend sent none.</summary>
public sealed class VrelRemoteConfig
{
    public VrelAdDisplayConfig ads_display_config = new();
    public VrelNativeAdConfig native_ads_config = new();
    public VrelTestAnalysisAdsConfig video_config = new();
    public VrelTestAnalysisAdsConfig interstitial_ads_config = new();
    public VrelOwConfig ow_config = new();
    public VrelSwitcherConfig switchers_config = new();
    public VrelIAPConfig iap_config = new();
    public VrelMiscConfig misc_config = new();
    public VrelUIParamsConfig ui_params_config = new();
    public VrelBonusConfig bonus_config = new();
}

public sealed class VrelUIParamsConfig
{
}
