namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// Singleton base of the ad-format facades (<c>Instance</c> as in <see cref="Common.Singleton{T}"/>),
/// plus the handler slots the facades forward their format's notices to. All slots start empty.
/// </summary>
public abstract class VrelMonetizationAdsDelegate<T> : Common.Singleton<T>
    where T : class, new()
{
    protected VrelMonetizationAdsStatusDidUpdateHandler? _statusUpdateDelegate;
    protected VrelMonetizationAdsExtremeStatusDidUpdateHandler? _extremeStatusUpdateDelegate;
    protected VrelMonetizationAdsWillPlayHandler? _willPlayDelegate;
    protected VrelMonetizationAdsDidImpressionHandler? _didImpressionDelegate;
    protected VrelMonetizationAdsDidClickHandler? _didClickDelegate;
    protected VrelMonetizationAdsDidFinishHandler? _didFinishDelegate;
}
