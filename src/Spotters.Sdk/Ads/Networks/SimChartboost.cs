/*
 * Simulates the Chartboost plug-in by translating between named locations and one SimAdNetwork.
 * The network's events carry an id but no ad kind, so each Cache call records the kind of its
 * location, and the handlers set up in the constructor look it up to choose between the rewarded
 * and the interstitial event. A location is cached first, then checked with its Has method, then
 * shown, with the app's ShouldDisplay callback able to stop the show. The kind table is shared by
 * callers and network notices and is guarded by a lock.
 */
namespace Spotters.Sdk.Ads;

/// <summary>
/// Chartboost as its plug-in speaks: locations by name, one event per step of a rewarded video or an
/// interstitial, and the app asked whether each may display.
/// </summary>
public sealed class SimChartboost
{
    private readonly SimAdNetwork _network;

    // What each location was cached as: the network's events name the kind.
    private readonly Dictionary<string, bool> _isInterstitial = new(StringComparer.Ordinal);

    public SimChartboost(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "CHARTBOOST";
        // Passes on only the success flag; the second argument of the network's notice is dropped.
        network.Initialized += (ok, _) => DidInitialize?.Invoke(ok);
        network.LoadFailed += (id, error) =>
        {
            // Only the exact text "no fill" becomes "NoAdFound"; a timeout or even "No fill"
            // becomes "Internal".
            var name = string.Equals(error, "no fill", StringComparison.Ordinal) ? "NoAdFound" : "Internal";
            if (IsInterstitial(id))
                DidFailToLoadInterstitial?.Invoke(id, name);
            else
                DidFailToLoadRewardedVideo?.Invoke(id, name);
        };
        network.Loaded += id =>
        {
            if (IsInterstitial(id))
                DidCacheInterstitial?.Invoke(id);
            else
                DidCacheRewardedVideo?.Invoke(id);
        };
        network.Started += id =>
        {
            // Raised for both kinds, interstitials included, and before the event that names the
            // kind.
            WillDisplayVideo?.Invoke(id);
            if (IsInterstitial(id))
                DidDisplayInterstitial?.Invoke(id);
            else
                DidDisplayRewardedVideo?.Invoke(id);
        };
        // There is no separate event for a failed show: it comes out as a failed load named
        // "Internal", and the network's own error text is dropped.
        network.ShowFailed += (id, _) =>
        {
            if (IsInterstitial(id))
                DidFailToLoadInterstitial?.Invoke(id, "Internal");
            else
                DidFailToLoadRewardedVideo?.Invoke(id, "Internal");
        };
        network.Clicked += id =>
        {
            if (IsInterstitial(id))
                DidClickInterstitial?.Invoke(id);
            else
                DidClickRewardedVideo?.Invoke(id);
        };
        // The reward amount is fixed at 1, and the kind isn't looked up, as only rewarded videos
        // have a completion event.
        network.Rewarded += id => DidCompleteRewardedVideo?.Invoke(id, 1);
        network.Closed += (id, _) =>
        {
            if (IsInterstitial(id))
            {
                // A close gives two events, closed before dismissed, in the same order for both
                // kinds.
                DidCloseInterstitial?.Invoke(id);
                DidDismissInterstitial?.Invoke(id);
            }
            else
            {
                DidCloseRewardedVideo?.Invoke(id);
                DidDismissRewardedVideo?.Invoke(id);
            }
        };
    }

    public event Action<bool>? DidInitialize;

    public event Action<string, string>? DidFailToLoadRewardedVideo;

    public event Action<string>? DidCacheRewardedVideo;

    public event Action<string>? WillDisplayVideo;

    public event Action<string>? DidDisplayRewardedVideo;

    public event Action<string>? DidClickRewardedVideo;

    public event Action<string, int>? DidCompleteRewardedVideo;

    public event Action<string>? DidCloseRewardedVideo;

    public event Action<string>? DidDismissRewardedVideo;

    public event Action<string, string>? DidFailToLoadInterstitial;

    public event Action<string>? DidCacheInterstitial;

    public event Action<string>? DidDisplayInterstitial;

    public event Action<string>? DidClickInterstitial;

    public event Action<string>? DidCloseInterstitial;

    public event Action<string>? DidDismissInterstitial;

    /// <summary>Asked before a rewarded video displays; false keeps it cached.</summary>
    public Func<string, bool>? ShouldDisplayRewardedVideo { get; set; }

    public Func<string, bool>? ShouldDisplayInterstitial { get; set; }

    public string Version => "sim-8.2";

    public bool IsInitialized => _network.IsInitialized;

    public bool BehaviouralConsent { get; set; } = true;

    public void CreateWithAppId(string appId, string appSignature) =>
        _network.Init(string.IsNullOrEmpty(appSignature) ? string.Empty : appId);

    public void CacheRewardedVideo(string location)
    {
        // The kind is recorded before the load starts, so that even an immediate answer is routed
        // to the right event.
        SetKind(location, interstitial: false);
        _network.Load(location);
    }

    /// <summary>
    /// Readiness also depends on the kind last cached: after CacheInterstitial("Home"), this is
    /// false for "Home" even when the network has an ad ready there.
    /// </summary>
    public bool HasRewardedVideo(string location) => !IsInterstitial(location) && _network.IsReady(location);

    public void ShowRewardedVideo(string location)
    {
        // With no callback set, the call yields null and ?? turns it into true, so the ad shows.
        // On false the network isn't called and no event is raised.
        if (ShouldDisplayRewardedVideo?.Invoke(location) ?? true)
            _network.Show(location);
    }

    public void CacheInterstitial(string location)
    {
        SetKind(location, interstitial: true);
        _network.Load(location);
    }

    public bool HasInterstitial(string location) => IsInterstitial(location) && _network.IsReady(location);

    public void ShowInterstitial(string location)
    {
        if (ShouldDisplayInterstitial?.Invoke(location) ?? true)
            _network.Show(location, SimAdFormat.Interstitial);
    }

    private void SetKind(string location, bool interstitial)
    {
        // The latest Cache call for a location wins, and notices still due from an earlier load of
        // the other kind then follow the new one.
        lock (_isInterstitial)
            _isInterstitial[location] = interstitial;
    }

    private bool IsInterstitial(string location)
    {
        // A location that was never cached gives false and so counts as a rewarded video.
        lock (_isInterstitial)
            return _isInterstitial.GetValueOrDefault(location);
    }
}
