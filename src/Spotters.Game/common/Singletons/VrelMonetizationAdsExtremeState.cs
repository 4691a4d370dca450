namespace Spotters.Game.VrelMonetizationAds;

/// <summary>What the game sees of the video format's load state.</summary>
public enum VrelMonetizationAdsExtremeState
{
    Loading = 0,
    Ready = 1,
    ExtremeReady = 2,
}
