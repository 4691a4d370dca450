/*
 * Simulates the Audience Network plug-in on top of one SimAdNetwork, which the outer class starts
 * and which its ad objects all listen to. An AdObject subscribes to the network's events in its
 * constructor, filters them by placement and state, and hands its own to virtual hooks, which the
 * rewarded, interstitial and banner classes turn into public callbacks. The caller creates an
 * object, calls Register, sets the callbacks, calls LoadAd, shows after the load notice and
 * finally disposes. Before both Register and LoadAd have been called, the filter drops the
 * network's notices, though a load still reaches the network.
 */
namespace Spotters.Sdk.Ads;

/// <summary>
/// Audience Network as its plug-in speaks: one ad object per request, created for a placement, registered with a
/// scene object through which its notices come, loaded (plainly or with an auction winner's payload), checked for
/// validity, shown and disposed of.
/// </summary>
public sealed class SimAudienceNetwork
{
    private readonly SimAdNetwork _network;

    public SimAudienceNetwork(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "AUDIENCE NETWORK";
    }

    public string Version => "sim-6.5";

    public bool IsInitialized => _network.IsInitialized;

    public bool IsChildDirected { get; set; }

    /// <summary>The SDK's own debug-build setting.</summary>
    public bool IsDebugBuild { get; set; }

    public void Initialize() => _network.Init("audience-network");

    public string? GetBidderToken() => _network.BidToken;

    public RewardedVideoAd CreateRewardedVideoAd(string placementId) => new(_network, placementId);

    public InterstitialAd CreateInterstitialAd(string placementId) => new(_network, placementId);

    /// <summary>A banner view; the size is its height in points (50 for the standard banner).</summary>
    public AdView CreateAdView(string placementId, int height) => new(_network, placementId, height);

    /// <summary>What every kind of ad object shares: it hears the network only for its own placement while it lives.</summary>
    public abstract class AdObject
    {
        private readonly SimAdNetwork _network;
        /// <summary>
        /// Turns true at the first load and false at disposal. It is volatile because notices can
        /// arrive on the network's thread while the app's thread loads or disposes.
        /// </summary>
        private volatile bool _live;
        /// <summary>
        /// Goes from false to true once and not back, so a disposed object can't be revived and a
        /// later request needs a new object.
        /// </summary>
        private volatile bool _disposed;

        /// <summary>
        /// Subscribes before the derived constructor's body has run. No override can run on a
        /// half-built object, though, since Mine refuses notices until LoadAd has set _live.
        /// </summary>
        private protected AdObject(SimAdNetwork network, string placementId)
        {
            _network = network;
            PlacementId = placementId;
            _loaded = id => { if (Mine(id)) OnLoaded(); };
            _failed = (id, error) => { if (Mine(id)) OnFailed(error); };
            _started = id => { if (Mine(id)) OnImpression(); };
            _clicked = id => { if (Mine(id)) OnClick(); };
            _clickFinished = id => { if (Mine(id)) OnClickFinished(); };
            _rewarded = id => { if (Mine(id)) OnRewarded(); };
            // The flag that comes with a close is dropped here; a finished video shows itself only
            // through the separate Rewarded notice.
            _closed = (id, _) => { if (Mine(id)) OnClosed(); };
            _destroyed = id => { if (Mine(id)) OnActivityDestroyed(); };
            network.Loaded += _loaded;
            network.LoadFailed += _failed;
            // A failed show shares the handler of a failed load, so the callback gets the error
            // text alone and must judge from its own state which of the two went wrong.
            network.ShowFailed += _failed;
            network.Started += _started;
            network.Clicked += _clicked;
            network.ClickFinished += _clickFinished;
            network.Rewarded += _rewarded;
            network.Closed += _closed;
            network.ActivityDestroyed += _destroyed;
        }

        /// <summary>
        /// The delegates are kept in fields because -= needs the same delegate that was added. A
        /// lambda written again in Dispose would be a different one, and this object would stay
        /// subscribed, and so in memory, as long as the network does.
        /// </summary>
        private readonly Action<string> _loaded;
        private readonly Action<string, string> _failed;
        private readonly Action<string> _started;
        private readonly Action<string> _clicked;
        private readonly Action<string> _clickFinished;
        private readonly Action<string> _rewarded;
        private readonly Action<string, bool> _closed;
        private readonly Action<string> _destroyed;

        public string PlacementId { get; }

        /// <summary>The scene object its notices come through; none come before it is registered.</summary>
        public object? Registered { get; private set; }

        public bool IsDisposed => _disposed;

        /// <summary>The payload of its last load, when it was a bid load.</summary>
        public string? Payload { get; private set; }

        private protected SimAdNetwork Network => _network;

        /// <summary>
        /// Only stores the object; Mine checks that it is not null. Call it before LoadAd, because
        /// a notice that comes earlier is dropped and not kept for later.
        /// </summary>
        public void Register(object sceneObject) => Registered = sceneObject;

        public void LoadAd() => Load(null);

        /// <summary>
        /// A null payload becomes an empty string, so Payload is null only before the first load or
        /// after the plain LoadAd(), and a bid load stays recognisable.
        /// </summary>
        public void LoadAd(string bidPayload) => Load(bidPayload ?? string.Empty);

        private void Load(string? payload)
        {
            // After disposal a load is ignored without an exception or a failure notice, and
            // Payload keeps its earlier value.
            if (_disposed)
                return;
            Payload = payload;
            // Set before the network is asked, so an answer that comes at once, even from within
            // the Load call, already passes Mine.
            _live = true;
            _network.Load(PlacementId, payload);
        }

        /// <summary>Loaded and not expired.</summary>
        public bool IsValid() => !_disposed && _network.IsReady(PlacementId);

        /// <summary>It hears nothing more and can no longer load or show.</summary>
        public virtual void Dispose()
        {
            if (_disposed)
                return;
            // The flags change before the handlers are removed. A notice being raised on another
            // thread works from the old handler list and may still call in; Mine then turns it
            // away.
            _disposed = true;
            _live = false;
            _network.Loaded -= _loaded;
            _network.LoadFailed -= _failed;
            _network.ShowFailed -= _failed;
            _network.Started -= _started;
            _network.Clicked -= _clicked;
            _network.ClickFinished -= _clickFinished;
            _network.Rewarded -= _rewarded;
            _network.Closed -= _closed;
            _network.ActivityDestroyed -= _destroyed;
        }

        /// <summary>
        /// The placement is the only link between a notice and an object, so two live, registered
        /// objects for one placement both take it. The comparison is exact: an object for "rv_main"
        /// ignores a notice for "RV_Main".
        /// </summary>
        private bool Mine(string id) => _live && !_disposed && Registered is not null && string.Equals(id, PlacementId, StringComparison.Ordinal);

        /// <summary>
        /// This hook and those below do nothing unless a kind of ad overrides them, so a notice
        /// that a kind has no callback for ends here silently.
        /// </summary>
        private protected virtual void OnLoaded()
        {
        }

        private protected virtual void OnFailed(string error)
        {
        }

        private protected virtual void OnImpression()
        {
        }

        private protected virtual void OnClick()
        {
        }

        private protected virtual void OnClickFinished()
        {
        }

        private protected virtual void OnRewarded()
        {
        }

        private protected virtual void OnClosed()
        {
        }

        private protected virtual void OnActivityDestroyed()
        {
        }
    }

    public sealed class RewardedVideoAd : AdObject
    {
        internal RewardedVideoAd(SimAdNetwork network, string placementId)
            : base(network, placementId)
        {
        }

        public Action? RewardedVideoAdDidLoad { get; set; }

        public Action<string>? RewardedVideoAdDidFailWithError { get; set; }

        public Action? RewardedVideoAdWillLogImpression { get; set; }

        public Action? RewardedVideoAdDidClick { get; set; }

        public Action? RewardedVideoAdComplete { get; set; }

        public Action? RewardedVideoAdWillClose { get; set; }

        public Action? RewardedVideoAdDidClose { get; set; }

        public Action? RewardedVideoAdActivityDestroyed { get; set; }

        /// <summary>Server-side reward results; the sim has no server to check with and never sends them.</summary>
        public Action? RewardedVideoAdDidSucceed { get; set; }

        public Action? RewardedVideoAdDidFail { get; set; }

        /// <summary>
        /// Passes no format, so the network's default for Show applies; the interstitial names its
        /// format explicitly.
        /// </summary>
        public void Show() => Network.Show(PlacementId);

        private protected override void OnLoaded() => RewardedVideoAdDidLoad?.Invoke();

        private protected override void OnFailed(string error) => RewardedVideoAdDidFailWithError?.Invoke(error);

        private protected override void OnImpression() => RewardedVideoAdWillLogImpression?.Invoke();

        private protected override void OnClick() => RewardedVideoAdDidClick?.Invoke();

        /// <summary>
        /// Completion is taken from the network's Rewarded notice and not from the close, so a
        /// video closed without a reward raises only the closing callbacks.
        /// </summary>
        private protected override void OnRewarded() => RewardedVideoAdComplete?.Invoke();

        // The ad's activity goes right after its close.
        private protected override void OnClosed()
        {
            // One network notice becomes several callbacks in a fixed order, all raised on the
            // thread that delivered the close. An exception in an earlier one keeps the later ones
            // from running.
            RewardedVideoAdWillClose?.Invoke();
            RewardedVideoAdDidClose?.Invoke();
            RewardedVideoAdActivityDestroyed?.Invoke();
        }

        private protected override void OnActivityDestroyed() => RewardedVideoAdActivityDestroyed?.Invoke();
    }

    public sealed class InterstitialAd : AdObject
    {
        internal InterstitialAd(SimAdNetwork network, string placementId)
            : base(network, placementId)
        {
        }

        public Action? InterstitialAdDidLoad { get; set; }

        public Action<string>? InterstitialAdDidFailWithError { get; set; }

        public Action? InterstitialAdWillLogImpression { get; set; }

        public Action? InterstitialAdDidClick { get; set; }

        public Action? InterstitialAdWillClose { get; set; }

        public Action? InterstitialAdDidClose { get; set; }

        public Action? InterstitialAdActivityDestroyed { get; set; }

        public void Show() => Network.Show(PlacementId, SimAdFormat.Interstitial);

        private protected override void OnLoaded() => InterstitialAdDidLoad?.Invoke();

        private protected override void OnFailed(string error) => InterstitialAdDidFailWithError?.Invoke(error);

        private protected override void OnImpression() => InterstitialAdWillLogImpression?.Invoke();

        private protected override void OnClick() => InterstitialAdDidClick?.Invoke();

        private protected override void OnClosed()
        {
            // The close raises no activity callback here, unlike in the rewarded video; that one
            // comes only from the network's own ActivityDestroyed.
            InterstitialAdWillClose?.Invoke();
            InterstitialAdDidClose?.Invoke();
        }

        private protected override void OnActivityDestroyed() => InterstitialAdActivityDestroyed?.Invoke();
    }

    /// <summary>
    /// A banner passes on loads, failures, impressions, clicks and the end of a click. Rewards,
    /// closes and destroyed activities fall through to the empty base hooks.
    /// </summary>
    public sealed class AdView : AdObject
    {
        internal AdView(SimAdNetwork network, string placementId, int height)
            : base(network, placementId)
        {
            Height = height;
        }

        public int Height { get; }

        public Action? AdViewDidLoad { get; set; }

        public Action<string>? AdViewDidFailWithError { get; set; }

        public Action? AdViewWillLogImpression { get; set; }

        public Action? AdViewDidClick { get; set; }

        public Action? AdViewDidFinishClick { get; set; }

        /// <summary>
        /// Says that Show was called and the view not yet disposed of, not that the network has
        /// confirmed a display.
        /// </summary>
        public bool IsShown { get; private set; }

        /// <summary>Shows the view at the window's foot.</summary>
        public void Show(string position)
        {
            IsShown = true;
            Network.ShowBanner(PlacementId);
        }

        public override void Dispose()
        {
            // Only a view that was shown has a banner to take down. The IsDisposed test must come
            // before base.Dispose sets the flag, or the banner would stay up.
            if (IsShown && !IsDisposed)
                Network.HideBanner(PlacementId, destroy: true);
            IsShown = false;
            base.Dispose();
        }

        private protected override void OnLoaded() => AdViewDidLoad?.Invoke();

        private protected override void OnFailed(string error) => AdViewDidFailWithError?.Invoke(error);

        private protected override void OnImpression() => AdViewWillLogImpression?.Invoke();

        private protected override void OnClick() => AdViewDidClick?.Invoke();

        private protected override void OnClickFinished() => AdViewDidFinishClick?.Invoke();
    }
}
