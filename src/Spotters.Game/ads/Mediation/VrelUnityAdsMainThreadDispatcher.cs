/*
 * Brings ad-network callbacks to the main thread and stores the ad objects that adapters keep.
 * Both singletons post to the same shared queue by default, but only
 * VrelUnityAdsMainThreadDispatcher drains it, from Update, so the coordinator's posts wait until
 * that object exists and runs. Posted coroutines start during the drain, on the object that posted
 * them. The store helper is separate from the queue and takes no lock; its per-format maps and its
 * video and interstitial lists are independent stores, so an ad saved in one is not found through
 * the other.
 */
using System.Collections;
using Spotters.Engine;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// The queue through which network callbacks reach the mediation: any thread posts, the main thread drains once a
/// frame, and an action posted during the drain runs in the same drain.
/// </summary>
public sealed class VrelUnityAdsMainThreadQueue
{
    public static readonly VrelUnityAdsMainThreadQueue Shared = new();

    private readonly Queue<Action> _executionQueue = new();

    /// <summary>
    /// A snapshot taken under the lock; other threads may change the number as soon as it is
    /// returned.
    /// </summary>
    public int Count
    {
        get
        {
            lock (_executionQueue)
                return _executionQueue.Count;
        }
    }

    public void Enqueue(Action action)
    {
        // Rejects null in the caller, where the mistake is visible, rather than later inside the
        // drain.
        ArgumentNullException.ThrowIfNull(action);
        lock (_executionQueue)
            _executionQueue.Enqueue(action);
    }

    /// <summary>Runs queued actions until none is left; the lock is not held while one runs.</summary>
    public void Drain()
    {
        // Takes one action per pass and releases the lock before running it, so an action can post
        // others. Since those run in the same drain, work that has to wait a frame belongs in a
        // coroutine, not in an action that posts itself again.
        while (true)
        {
            Action action;
            lock (_executionQueue)
            {
                if (_executionQueue.Count == 0)
                    return;
                action = _executionQueue.Dequeue();
            }

            try
            {
                action();
            }
            catch (Exception e)
            {
                // A failing action is logged and the loop goes on with the next, unlike
                // VrelMonetizationThreadQueue, which stops.
                Log.Exception(e, "[VrelUnityAdsMainThreadDispatcher]");
            }
        }
    }
}

/// <summary>The per-frame drain of the ad networks' callbacks on the main thread.</summary>
public sealed class VrelUnityAdsMainThreadDispatcher : MonoSingleton<VrelUnityAdsMainThreadDispatcher>
{
    /// <summary>
    /// Has to be the same instance as the coordinator's Queue for the coordinator's posts to be
    /// drained here.
    /// </summary>
    public VrelUnityAdsMainThreadQueue Queue { get; set; } = VrelUnityAdsMainThreadQueue.Shared;

    /// <summary>Nothing to do: reaching <c>Instance</c> on the main thread is what makes the drain exist.</summary>
    public void Active()
    {
    }

    /// <summary>
    /// The null check happens when the drain reaches the entry, so a null routine is accepted and
    /// then does nothing.
    /// </summary>
    public void Enqueue(IEnumerator? routine) => Queue.Enqueue(() =>
    {
        if (routine is not null)
            StartCoroutine(routine);
    });

    /// <summary>
    /// The action is wrapped in a coroutine, so StartCoroutine runs it during the drain instead of
    /// the queue calling it directly.
    /// </summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    /// <summary>Runs the action at once when started, then waits a frame.</summary>
    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>
    /// The reverse of ActionWrapper: it waits a frame first and then runs the action.
    /// </summary>
    public static IEnumerator ActionWrapper1(Action action)
    {
        yield return null;
        action();
    }

    protected override void Update() => Queue.Drain();
}

/// <summary>Forwards the application's pause to the networks that ask, and AppLovin's text events on the main thread.</summary>
public sealed class UnityAdSDKInitializtionCoordinator : MonoSingleton<UnityAdSDKInitializtionCoordinator>
{
    public delegate void ApplicationPauseHandler(bool pause);

    public delegate void ApplovinEventObserver(string evt);

    private ApplicationPauseHandler? appPauseHandlers;
    private ApplovinEventObserver? applovinObservers;

    public VrelUnityAdsMainThreadQueue Queue { get; set; } = VrelUnityAdsMainThreadQueue.Shared;

    /// <summary>
    /// A handler added twice is called twice and needs two removals; removing one that isn't there
    /// does nothing.
    /// </summary>
    public void AddApplicationPauseHandler(ApplicationPauseHandler handler) => appPauseHandlers += handler;

    public void RemoveApplicationPauseHandler(ApplicationPauseHandler handler) => appPauseHandlers -= handler;

    public void AddApplovinEventsObserver(ApplovinEventObserver observer) => applovinObservers += observer;

    public void RemoveApplovinEventsObserve(ApplovinEventObserver observer) => applovinObservers -= observer;

    /// <summary>
    /// Returns before the routine starts; it begins at the next drain of Queue and runs on this
    /// object.
    /// </summary>
    public void BeginCoroutine(IEnumerator routine) => Queue.Enqueue(() => StartCoroutine(routine));

    /// <summary>From the SDK's thread; the observers hear it on the main thread.</summary>
    public void onAppLovinEventReceived(string evt) => Queue.Enqueue(() => applovinObservers?.Invoke(evt));

    /// <summary>
    /// Calls the observers at once on the caller's thread, so it suits callers already on the main
    /// thread; onAppLovinEventReceived goes through the queue.
    /// </summary>
    public void mHandlerApploveinEvents(string evt) => applovinObservers?.Invoke(evt);

    protected override void OnApplicationPause(bool pause) => appPauseHandlers?.Invoke(pause);
}

/// <summary>A network's own ad objects by placement id, for adapters that keep one per placement.</summary>
public sealed class VrelAdTurkMonetizationAdsStoreHelper<TVideo, TInterstitial>
    where TVideo : class
    where TInterstitial : class
{
    /// <summary>
    /// The inner map is created at a format's first save. Its values may be null, so a present id
    /// doesn't imply an ad object.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<string, object?>> _ads = [];
    private readonly List<KeyValuePair<string, TVideo>> _videoAds = [];
    private readonly List<KeyValuePair<string, TInterstitial>> _interstitialAds = [];

    /// <summary>
    /// The latest save for an id wins. A null ad is stored too: HasAdUnderHandling then answers
    /// true while GetAd returns null.
    /// </summary>
    public void SaveAd(VrelMonetizationAdsFormat format, string id, object? ad)
    {
        if (!_ads.TryGetValue(format, out var map))
            _ads[format] = map = new Dictionary<string, object?>(StringComparer.Ordinal);
        map[id] = ad;
    }

    /// <summary>
    /// Null covers four cases: unknown format, unknown id, a stored null, and an ad of another type
    /// than T.
    /// </summary>
    public T? GetAd<T>(VrelMonetizationAdsFormat format, string id)
        where T : class =>
        _ads.TryGetValue(format, out var map) && map.TryGetValue(id, out var ad) ? ad as T : null;

    public void RemoveAdAtPlacementId(VrelMonetizationAdsFormat format, string id)
    {
        if (_ads.TryGetValue(format, out var map))
            map.Remove(id);
    }

    public bool HasAdUnderHandling(VrelMonetizationAdsFormat format, string id) => _ads.TryGetValue(format, out var map) && map.ContainsKey(id);

    public string? CheckPlacement<T>(VrelMonetizationAdsFormat format, string id, Func<T, bool> condition)
        where T : class
    {
        if (!_ads.TryGetValue(format, out var map))
            return null;
        // The requested id is preferred. If it is missing, of another type or fails the condition,
        // the loop returns an id whose ad passes, so the result can differ from the id asked for.
        // Null means that none passes.
        if (map.TryGetValue(id, out var own) && own is T t && condition(t))
            return id;
        foreach (var (key, ad) in map)
        {
            if (ad is T other && condition(other))
                return key;
        }

        return null;
    }

    public void saveVideoAd(string? id, TVideo? ad) => Save(_videoAds, id, ad);

    public void removeVideoAdAtPlacementId(string id) => _videoAds.RemoveAll(p => string.Equals(p.Key, id, StringComparison.Ordinal));

    public bool hasVideoAdUnderHandling(string id) => _videoAds.Exists(p => string.Equals(p.Key, id, StringComparison.Ordinal));

    public (bool Found, TVideo? Ad) safeGetVideo(string id) => SafeGet(_videoAds, id);

    /// <summary>
    /// Throws InvalidOperationException when the id isn't stored, as getInterstitial does;
    /// safeGetVideo reports the miss through Found instead.
    /// </summary>
    public TVideo getVideo(string id) => _videoAds.First(p => string.Equals(p.Key, id, StringComparison.Ordinal)).Value;

    public string? findPlayableVideoZoneId(string? id, Func<TVideo, bool> condition) => FindPlayable(_videoAds, id, condition);

    public void saveInterstitialAd(string? id, TInterstitial? ad) => Save(_interstitialAds, id, ad);

    public void removeInterstitialAdAtPlacementId(string id) => _interstitialAds.RemoveAll(p => string.Equals(p.Key, id, StringComparison.Ordinal));

    public bool hasInterstitialAdUnderHandling(string id) => _interstitialAds.Exists(p => string.Equals(p.Key, id, StringComparison.Ordinal));

    public (bool Found, TInterstitial? Ad) safeGetInterstitial(string id) => SafeGet(_interstitialAds, id);

    public TInterstitial getInterstitial(string id) => _interstitialAds.First(p => string.Equals(p.Key, id, StringComparison.Ordinal)).Value;

    public string? findPlayableInterstitialZoneId(string? id, Func<TInterstitial, bool> condition) => FindPlayable(_interstitialAds, id, condition);

    // Lists rather than maps: the fallback search goes in storing order.
    private static void Save<T>(List<KeyValuePair<string, T>> list, string? id, T? ad)
        where T : class
    {
        // A null ad or an empty id is ignored, so saving null doesn't clear an earlier ad; that
        // takes the remove method. SaveAd differs in keeping nulls.
        if (ad is null || string.IsNullOrEmpty(id))
            return;
        // An id appears once in the list, and replacing its ad keeps its position: after saving a,
        // b and a again, the fallback search still tries a first.
        var at = list.FindIndex(p => string.Equals(p.Key, id, StringComparison.Ordinal));
        if (at >= 0)
            list[at] = new(id, ad);
        else
            list.Add(new(id, ad));
    }

    private static (bool, T?) SafeGet<T>(List<KeyValuePair<string, T>> list, string id)
        where T : class
    {
        var at = list.FindIndex(p => string.Equals(p.Key, id, StringComparison.Ordinal));
        return at >= 0 ? (true, list[at].Value) : (false, null);
    }

    private static string? FindPlayable<T>(List<KeyValuePair<string, T>> list, string? id, Func<T, bool> condition)
        where T : class
    {
        // A null or empty id skips this step, so the search returns the first stored ad that
        // passes.
        if (!string.IsNullOrEmpty(id))
        {
            var at = list.FindIndex(p => string.Equals(p.Key, id, StringComparison.Ordinal));
            if (at >= 0 && list[at].Value is { } own && condition(own))
                return id;
        }

        // Runs when the requested ad is absent or fails the condition. If a is stored but fails
        // and b passes, the result is b.
        foreach (var (key, ad) in list)
        {
            if (ad is not null && condition(ad))
                return key;
        }

        return null;
    }
}
