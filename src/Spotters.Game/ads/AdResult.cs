namespace Spotters.Game.Ads;

/// <summary>How a rewarded video ended for the one who asked for it.</summary>
public enum AdResult
{
    AD_SUCCESS = 1,
    AD_FAILED = 2,
    AD_Interstitial_SUCCESS = 3,
}
