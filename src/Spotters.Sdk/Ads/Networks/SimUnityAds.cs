/*
 * Gives a SimAdNetwork the surface of Unity Ads, where full-screen placements and the banner share
 * the same network events. The constructor's handlers compare each event's id with the pending
 * banner load or the shown banner: a match goes to that call's own callbacks, and other ids go to
 * Listener. BannerApi writes those two fields before it calls the network, so the answer on the
 * worker thread finds them. Both fields are guarded by one lock, which is released before
 * callbacks run.
 */
namespace Spotters.Sdk.Ads;

/// <summary>How the engine maker's network ends a show.</summary>
public enum SimShowResult
{
    Failed,
    Skipped,
    Completed,
}

/// <summary>
/// The engine maker's network as its plug-in speaks: one listener told of ready ids, errors, starts and finishes,
/// and a banner whose load and show take callbacks of their own.
/// </summary>
public sealed class SimUnityAds
{
    private readonly SimAdNetwork _network;
    private readonly object _lock = new();
    /// <summary>
    /// The banner load still waiting for its answer. The first Loaded or LoadFailed with its id
    /// clears it, so its options serve one answer.
    /// </summary>
    private (string Id, BannerLoadOptions Options)? _bannerLoad;
    /// <summary>
    /// The banner last asked to show. It is set before the show succeeds and cleared when the
    /// network reports that banner hidden.
    /// </summary>
    private (string Id, BannerOptions Options)? _bannerShown;

    public SimUnityAds(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "UNITY ADS";
        Banner = new BannerApi(this);
        // Once a banner's load has been answered, a further Loaded for its id, as when a banner on
        // screen refreshes, goes to Listener.
        network.Loaded += id =>
        {
            if (TakeBannerLoad(id) is { } options)
                options.LoadCallback?.Invoke();
            else
                Listener?.OnUnityAdsReady(id);
        };
        network.LoadFailed += (id, error) =>
        {
            if (TakeBannerLoad(id) is { } options)
                options.ErrorCallback?.Invoke(error);
            else
                Listener?.OnUnityAdsDidError($"{id}: {error}");
        };
        network.Started += id =>
        {
            if (ShownBanner(id) is { } options)
                options.ShowCallback?.Invoke();
            else
                Listener?.OnUnityAdsDidStart(id);
        };
        // Clicks on full-screen ads match no shown banner and are dropped, as the listener has no
        // click notice.
        network.Clicked += id => ShownBanner(id)?.ClickCallback?.Invoke();
        network.BannerHidden += id =>
        {
            BannerOptions? options;
            // Match and clear happen under one lock, so a banner shown meanwhile under another id
            // is not wiped. The callback runs afterwards and may itself show a banner.
            lock (_lock)
            {
                options = _bannerShown is { } s && string.Equals(s.Id, id, StringComparison.Ordinal) ? s.Options : null;
                if (options is not null)
                    _bannerShown = null;
            }

            options?.HideCallback?.Invoke();
        };
        // A banner has no finish notice, so its failed show is reported as an error; a full-screen
        // one ends with Failed, and its error text is dropped.
        network.ShowFailed += (id, error) =>
        {
            if (ShownBanner(id) is not null)
                Listener?.OnUnityAdsDidError($"{id}: {error}");
            else
                Listener?.OnUnityAdsDidFinish(id, SimShowResult.Failed);
        };
        network.Closed += (id, completed) => Listener?.OnUnityAdsDidFinish(id, completed ? SimShowResult.Completed : SimShowResult.Skipped);
    }

    public IListener? Listener { get; set; }

    public bool IsSupported => true;

    public string Version => "sim-3.4";

    /// <summary>Metadata by "category.key".</summary>
    public Dictionary<string, string> MetaData { get; } = new(StringComparer.Ordinal);

    public void SetMetaData(string category, string key, string value) => MetaData[category + "." + key] = value;

    public bool IsInitialized => _network.IsInitialized;

    public bool TestMode { get; private set; }

    public BannerApi Banner { get; }

    /// <summary>
    /// The network starts once, but TestMode follows the latest call. Placements made ready from
    /// the session cache raise no Loaded, so Listener isn't told and IsReady has to be asked.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IEnumerable<string>? placementIds = null)
    {
        TestMode = testMode;
        _network.Init(gameId, placementIds);
    }

    public void Load(string placementId) => _network.Load(placementId);

    public bool IsReady(string placementId) => _network.IsReady(placementId);

    public void Show(string placementId) => _network.Show(placementId);

    /// <summary>
    /// Returns the options and forgets them in one step; null when no load is pending or the id
    /// differs, which leaves the pending load in place.
    /// </summary>
    private BannerLoadOptions? TakeBannerLoad(string id)
    {
        lock (_lock)
        {
            if (_bannerLoad is not { } load || !string.Equals(load.Id, id, StringComparison.Ordinal))
                return null;
            _bannerLoad = null;
            return load.Options;
        }
    }

    /// <summary>
    /// Leaves the entry in place, since start, click and failure may each need it.
    /// </summary>
    private BannerOptions? ShownBanner(string id)
    {
        lock (_lock)
            return _bannerShown is { } s && string.Equals(s.Id, id, StringComparison.Ordinal) ? s.Options : null;
    }

    /// <summary>The four notices; they arrive on the network's thread.</summary>
    public interface IListener
    {
        void OnUnityAdsReady(string placementId);

        void OnUnityAdsDidError(string message);

        void OnUnityAdsDidStart(string placementId);

        void OnUnityAdsDidFinish(string placementId, SimShowResult result);
    }

    public enum BannerPosition
    {
        BottomCenter,
        TopCenter,
    }

    public sealed class BannerLoadOptions
    {
        public Action? LoadCallback { get; init; }

        public Action<string>? ErrorCallback { get; init; }
    }

    public sealed class BannerOptions
    {
        public Action? ShowCallback { get; init; }

        public Action? HideCallback { get; init; }

        public Action? ClickCallback { get; init; }
    }

    /// <summary>The banner: one at a time, loaded for a placement, shown and hidden (or destroyed).</summary>
    public sealed class BannerApi(SimUnityAds owner)
    {
        private string? _loadedId;

        public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

        /// <summary>
        /// The id is remembered as soon as a load is asked, so the network must confirm that the ad
        /// has arrived. Showing a banner doesn't use it up, so this can stay true while it is on
        /// screen.
        /// </summary>
        public bool IsLoaded => _loadedId is { } id && owner._network.IsReady(id);

        public void SetPosition(BannerPosition position) => Position = position;

        public void Load(string placementId, BannerLoadOptions options)
        {
            // A second load replaces the pending one; if the ids differ, the first one's answer
            // then goes to Listener.
            lock (owner._lock)
                owner._bannerLoad = (placementId, options);
            _loadedId = placementId;
            owner._network.Load(placementId);
        }

        public void Show(string placementId, BannerOptions options)
        {
            lock (owner._lock)
                owner._bannerShown = (placementId, options);
            owner._network.ShowBanner(placementId);
        }

        /// <summary>
        /// Leaves the shown entry for the BannerHidden handler to clear, because clearing it here
        /// would lose HideCallback. With no banner shown the network isn't called, but destroy
        /// still forgets the loaded id, so IsLoaded turns false.
        /// </summary>
        public void Hide(bool destroy = false)
        {
            string? shown;
            lock (owner._lock)
                shown = owner._bannerShown?.Id;
            if (shown is not null)
                owner._network.HideBanner(shown, destroy);
            if (destroy)
                _loadedId = null;
        }
    }
}
