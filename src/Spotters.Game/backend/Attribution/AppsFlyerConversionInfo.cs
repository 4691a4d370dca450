namespace Spotters.Game.MonetizationAppsFlyer;

/// <summary>The install attribution, all text; <see cref="IsFirstLaunch"/> is "true" or another text.</summary>
public readonly record struct AppsFlyerConversionInfo(
    string UserCategory,
    string AFChannel,
    string CampaignID,
    string MediaSource,
    string AFSiteId,
    string Campaign,
    string IsFirstLaunch)
{
    public const string OrganicCategory = "Organic";

    public static AppsFlyerConversionInfo Default => new(OrganicCategory, string.Empty, string.Empty, string.Empty, string.Empty, string.Empty, "true");
}
