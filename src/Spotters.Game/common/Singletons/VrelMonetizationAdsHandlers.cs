namespace Spotters.Game.VrelMonetizationAds;

/// <summary>A placement's plain ready state changed.</summary>
public delegate void VrelMonetizationAdsStatusDidUpdateHandler(string placementKey, bool isReady);

/// <summary>A placement's video load state changed.</summary>
public delegate void VrelMonetizationAdsExtremeStatusDidUpdateHandler(
    string placementKey, VrelMonetizationAdsExtremeState state);

/// <summary>An ad is about to play, or was refused with <paramref name="errorMsg"/>.</summary>
public delegate void VrelMonetizationAdsWillPlayHandler(
    VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string errorMsg);

/// <summary>An ad was shown.</summary>
public delegate void VrelMonetizationAdsDidImpressionHandler(
    VrelMonetizationAdsPlatform platform, string placementKey, string placementId);

/// <summary>An ad was clicked.</summary>
public delegate void VrelMonetizationAdsDidClickHandler(
    VrelMonetizationAdsPlatform platform, string placementKey, string placementId);

/// <summary>An ad closed; <paramref name="hasReward"/> tells whether it earned its reward.</summary>
public delegate void VrelMonetizationAdsDidFinishHandler(
    VrelMonetizationAdsPlatform platform, string placementKey, string placementId, bool hasReward);
