/*
 * Two facades put differently shaped ad plug-in interfaces over the same kind of simulated
 * network. Calls such as load and show go straight to the wrapped SimAdNetwork, and results come
 * back later through its events, which each constructor subscribes to and translates. One facade
 * reports to a single replaceable listener, the other raises its own events. Neither unsubscribes,
 * so build one facade per network: a second would relay each notice again.
 */
namespace Spotters.Sdk.Ads;

/// <summary>How the engine maker's network ends a show.</summary>
public enum SimShowResult
{
    Failed,
    Skipped,
    Completed,
}

/// <summary>The engine maker's network as its plug-in speaks: one listener told of ready ids, errors, starts and finishes.</summary>
public sealed class SimUnityAds
{
    private readonly SimAdNetwork _network;

    public SimUnityAds(SimAdNetwork network)
    {
        _network = network;
        // The listener is looked up when a notice arrives, so replacing it redirects later
        // notices, and a notice that finds none is dropped.
        network.Loaded += id => Listener?.OnUnityAdsReady(id);
        network.LoadFailed += (id, error) => Listener?.OnUnityAdsDidError($"{id}: {error}");
        network.Started += id => Listener?.OnUnityAdsDidStart(id);
        // A failed show ends in the finish notice, not the error notice, and its reason is
        // discarded.
        network.ShowFailed += (id, _) => Listener?.OnUnityAdsDidFinish(id, SimShowResult.Failed);
        // Closing early gives Skipped, so only a Completed result means that the video was watched
        // to its end.
        network.Closed += (id, completed) => Listener?.OnUnityAdsDidFinish(id, completed ? SimShowResult.Completed : SimShowResult.Skipped);
    }

    public IListener? Listener { get; set; }

    public bool IsSupported => true;

    public string Version => "sim-3.4";

    public Dictionary<string, string> MetaData { get; } = new(StringComparer.Ordinal);

    public bool IsInitialized => _network.IsInitialized;

    public void Initialize(string gameId, bool testMode, IEnumerable<string>? placementIds = null) => _network.Init(gameId, placementIds);

    public void Load(string placementId) => _network.Load(placementId);

    public bool IsReady(string placementId) => _network.IsReady(placementId);

    public void Show(string placementId) => _network.Show(placementId);

    /// <summary>The four notices; they arrive on the network's thread.</summary>
    public interface IListener
    {
        void OnUnityAdsReady(string placementId);

        void OnUnityAdsDidError(string message);

        void OnUnityAdsDidStart(string placementId);

        void OnUnityAdsDidFinish(string placementId, SimShowResult result);
    }
}

/// <summary>Chartboost as its plug-in speaks: locations by name and one event per step of a rewarded video.</summary>
public sealed class SimChartboost
{
    private readonly SimAdNetwork _network;

    public SimChartboost(SimAdNetwork network)
    {
        _network = network;
        network.Initialized += (ok, _) => DidInitialize?.Invoke(ok);
        // The match is exact: "no fill" becomes "NoAdFound", while any other text, even "No fill",
        // becomes "Internal".
        network.LoadFailed += (id, error) => DidFailToLoadRewardedVideo?.Invoke(id, string.Equals(error, "no fill", StringComparison.Ordinal) ? "NoAdFound" : "Internal");
        network.Loaded += id => DidCacheRewardedVideo?.Invoke(id);
        network.Started += id => WillDisplayVideo?.Invoke(id);
        // A failed show shares the load-failure event, so handlers must expect it after a
        // successful cache too.
        network.ShowFailed += (id, _) => DidFailToLoadRewardedVideo?.Invoke(id, "Internal");
        network.Clicked += id => DidClickRewardedVideo?.Invoke(id);
        // The reward amount is fixed at 1 and arrives apart from the dismissal, which doesn't say
        // whether the video was completed.
        network.Rewarded += id => DidCompleteRewardedVideo?.Invoke(id, 1);
        network.Closed += (id, _) => DidDismissRewardedVideo?.Invoke(id);
    }

    public event Action<bool>? DidInitialize;

    public event Action<string, string>? DidFailToLoadRewardedVideo;

    public event Action<string>? DidCacheRewardedVideo;

    public event Action<string>? WillDisplayVideo;

    public event Action<string>? DidClickRewardedVideo;

    public event Action<string, int>? DidCompleteRewardedVideo;

    public event Action<string>? DidDismissRewardedVideo;

    public string Version => "sim-8.2";

    public bool IsInitialized => _network.IsInitialized;

    public bool BehaviouralConsent { get; set; } = true;

    /// <summary>
    /// The signature is only checked for presence: when null or empty, the network is initialised
    /// with an empty app id instead of the given one.
    /// </summary>
    public void CreateWithAppId(string appId, string appSignature) =>
        _network.Init(string.IsNullOrEmpty(appSignature) ? string.Empty : appId);

    public void CacheRewardedVideo(string location) => _network.Load(location);

    public bool HasRewardedVideo(string location) => _network.IsReady(location);

    public void ShowRewardedVideo(string location) => _network.Show(location);
}
