using Spotters.Game.Common;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// Singleton base of the ad-format facades: one instance per facade type, plus the handler
/// slots the facades forward their format's notices to. All slots start empty.
/// </summary>
public abstract class VrelMonetizationAdsDelegate<T>
    where T : class, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool _creating;

    protected VrelMonetizationAdsStatusDidUpdateHandler? _statusUpdateDelegate;
    protected VrelMonetizationAdsExtremeStatusDidUpdateHandler? _extremeStatusUpdateDelegate;
    protected VrelMonetizationAdsWillPlayHandler? _willPlayDelegate;
    protected VrelMonetizationAdsDidImpressionHandler? _didImpressionDelegate;
    protected VrelMonetizationAdsDidClickHandler? _didClickDelegate;
    protected VrelMonetizationAdsDidFinishHandler? _didFinishDelegate;

    /// <summary>The one instance of <typeparamref name="T"/>, created on first access.</summary>
    public static T Instance => SingletonCreation.GetOrCreate(_lock, ref _instance, ref _creating);
}
