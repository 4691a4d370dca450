/*
 * Simulates the Google Mobile Ads plug-in: the outer class starts one SimAdNetwork, creates the ad
 * objects and keeps a list of their requests. Each AdObject subscribes to that network when
 * constructed and passes on notices for its own ad unit, from its first LoadAd until Destroy. Some
 * notices go straight to shared callbacks, while others pass through virtual hooks that the
 * rewarded, interstitial and banner classes fill in differently. Callers create an object, set its
 * callbacks, load it with a request made by AdRequest.Builder, show it after the load notice and
 * destroy it when done.
 */
namespace Spotters.Sdk.Ads;

/// <summary>
/// Google Mobile Ads as its plug-in speaks: one ad object per request (rewarded ad, interstitial, banner view)
/// whose notices are its own events, each loaded with an ad request that names test devices or carries the
/// child-directed tag.
/// </summary>
public sealed class SimGoogleMobileAds
{
    private readonly SimAdNetwork _network;

    public SimGoogleMobileAds(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "GOOGLE MOBILE ADS";
    }

    public string Version => "sim-19.1";

    public bool IsInitialized => _network.IsInitialized;

    public void Initialize(string appId) => _network.Init(appId);

    /// <summary>Every request an ad object was loaded with, in order (tests read it).</summary>
    public List<AdRequest> Requests { get; } = [];

    public RewardedAd CreateRewardedAd(string adUnitId) => new(this, adUnitId);

    public InterstitialAd CreateInterstitialAd(string adUnitId) => new(this, adUnitId);

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public enum AdSize
    {
        Banner,
    }

    public enum AdPosition
    {
        Bottom,
        Top,
    }

    /// <summary>What a load asks with.</summary>
    public sealed class AdRequest
    {
        /// <summary>
        /// Private, so a request can be made only through the nested Builder, and it can't change
        /// once built.
        /// </summary>
        private AdRequest(IReadOnlyList<string> testDevices, bool? childDirected)
        {
            TestDevices = testDevices;
            TagForChildDirectedTreatment = childDirected;
        }

        public IReadOnlyList<string> TestDevices { get; }

        /// <summary>Null when the request does not say.</summary>
        public bool? TagForChildDirectedTreatment { get; }

        public sealed class Builder
        {
            private readonly List<string> _devices = [];
            /// <summary>
            /// Stays null until the tag method is called, which keeps "not said" apart from an
            /// explicit false.
            /// </summary>
            private bool? _child;

            public Builder AddTestDevice(string deviceId)
            {
                _devices.Add(deviceId);
                return this;
            }

            public Builder TagForChildDirectedTreatment(bool child)
            {
                _child = child;
                return this;
            }

            /// <summary>
            /// Copies the device list, so a builder that is used further doesn't alter a request it
            /// has already built.
            /// </summary>
            public AdRequest Build() => new([.. _devices], _child);
        }
    }

    /// <summary>One ad unit's object: it hears the network for its unit from its load until it is destroyed.</summary>
    public abstract class AdObject
    {
        private readonly SimGoogleMobileAds _owner;
        /// <summary>
        /// The delegates are kept so that Destroy can remove the same ones that the constructor
        /// added; newly written lambdas would not match and the object would stay subscribed.
        /// </summary>
        private readonly Action<string> _loaded;
        private readonly Action<string, string> _loadFailed;
        private readonly Action<string, string> _showFailed;
        private readonly Action<string> _started;
        private readonly Action<string> _clicked;
        private readonly Action<string> _clickFinished;
        private readonly Action<string> _rewarded;
        private readonly Action<string, bool> _closed;
        /// <summary>
        /// Set by LoadAd and cleared by Destroy. Both flags are volatile because the network's
        /// notices may come on another thread than the one that loads or destroys.
        /// </summary>
        private volatile bool _live;
        private volatile bool _destroyed;

        /// <summary>
        /// Subscribes before the derived constructor's body runs. Since _live is still false, Mine
        /// refuses notices, and no override meets a banner whose Size and Position are not yet set.
        /// </summary>
        private protected AdObject(SimGoogleMobileAds owner, string adUnitId)
        {
            _owner = owner;
            AdUnitId = adUnitId;
            _loaded = id => { if (Mine(id)) OnLoaded(); };
            // Raised directly, without a hook, because each kind reports a failed load the same
            // way; opening and closing are also handled so. A hook is used where the kinds differ.
            _loadFailed = (id, error) => { if (Mine(id)) OnAdFailedToLoad?.Invoke(error); };
            _showFailed = (id, error) => { if (Mine(id)) OnShowFailed(error); };
            _started = id => { if (Mine(id)) OnAdOpening?.Invoke(); };
            _clicked = id => { if (Mine(id)) OnClicked(); };
            _clickFinished = id => { if (Mine(id)) OnClickFinished(); };
            _rewarded = id => { if (Mine(id)) OnRewarded(); };
            // The completed flag of a close is dropped; a rewarded ad learns of its reward only
            // through Rewarded.
            _closed = (id, _) => { if (Mine(id)) OnAdClosed?.Invoke(); };
            var n = owner._network;
            n.Loaded += _loaded;
            n.LoadFailed += _loadFailed;
            n.ShowFailed += _showFailed;
            n.Started += _started;
            n.Clicked += _clicked;
            n.ClickFinished += _clickFinished;
            n.Rewarded += _rewarded;
            n.Closed += _closed;
        }

        public string AdUnitId { get; }

        public Action? OnAdLoaded { get; set; }

        public Action<string>? OnAdFailedToLoad { get; set; }

        public Action? OnAdOpening { get; set; }

        public Action? OnAdClosed { get; set; }

        public bool IsDestroyed => _destroyed;

        private protected SimAdNetwork Network => _owner._network;

        public void LoadAd(AdRequest request)
        {
            // Loading a destroyed object does nothing: the request isn't recorded and no failure
            // is reported.
            if (_destroyed)
                return;
            // The list is shared by the ad objects of this instance, and its own monitor guards
            // adding. Code that reads it while loads may be running needs the same lock.
            lock (_owner.Requests)
                _owner.Requests.Add(request);
            // Goes live before the network is asked, so an answer given during the Load call isn't
            // lost.
            _live = true;
            Network.Load(AdUnitId);
        }

        public bool IsLoaded() => !_destroyed && Network.IsReady(AdUnitId);

        /// <summary>It hears nothing more.</summary>
        public virtual void Destroy()
        {
            if (_destroyed)
                return;
            // Marked before unsubscribing, because a notice already under way on another thread
            // may still reach a removed handler, where Mine then stops it.
            _destroyed = true;
            _live = false;
            var n = Network;
            n.Loaded -= _loaded;
            n.LoadFailed -= _loadFailed;
            n.ShowFailed -= _showFailed;
            n.Started -= _started;
            n.Clicked -= _clicked;
            n.ClickFinished -= _clickFinished;
            n.Rewarded -= _rewarded;
            n.Closed -= _closed;
        }

        /// <summary>
        /// Only the ad unit id ties a notice to an object, compared exactly and with case. Two live
        /// objects for the same unit therefore both react to one notice.
        /// </summary>
        private bool Mine(string id) => _live && !_destroyed && string.Equals(id, AdUnitId, StringComparison.Ordinal);

        private protected virtual void OnLoaded() => OnAdLoaded?.Invoke();

        /// <summary>
        /// This hook and those below ignore the notice by default. A failed show, for example,
        /// reaches the app only from a RewardedAd, the one kind that overrides this.
        /// </summary>
        private protected virtual void OnShowFailed(string error)
        {
        }

        private protected virtual void OnClicked()
        {
        }

        private protected virtual void OnClickFinished()
        {
        }

        private protected virtual void OnRewarded()
        {
        }
    }

    /// <summary>A rewarded ad: it reports a failed show and the earned reward; it has no click notice.</summary>
    public sealed class RewardedAd : AdObject
    {
        internal RewardedAd(SimGoogleMobileAds owner, string adUnitId)
            : base(owner, adUnitId)
        {
        }

        public Action<string>? OnAdFailedToShow { get; set; }

        public Action? OnUserEarnedReward { get; set; }

        public void Show() => Network.Show(AdUnitId);

        private protected override void OnShowFailed(string error) => OnAdFailedToShow?.Invoke(error);

        private protected override void OnRewarded() => OnUserEarnedReward?.Invoke();
    }

    /// <summary>An interstitial: a click takes the user out of the app.</summary>
    public sealed class InterstitialAd : AdObject
    {
        internal InterstitialAd(SimGoogleMobileAds owner, string adUnitId)
            : base(owner, adUnitId)
        {
        }

        public Action? OnAdLeavingApplication { get; set; }

        public void Show() => Network.Show(AdUnitId, SimAdFormat.Interstitial);

        /// <summary>
        /// Replaces the empty click hook: the network's click reaches the app only as its
        /// consequence, the user leaving.
        /// </summary>
        private protected override void OnClicked() => OnAdLeavingApplication?.Invoke();
    }

    /// <summary>
    /// A banner view: shown and hidden at its position; a click opens the landing page (opening, leaving the app),
    /// and the user's return closes it. A view on screen that refreshes reports loaded again.
    /// </summary>
    public sealed class BannerView : AdObject
    {
        internal BannerView(SimGoogleMobileAds owner, string adUnitId, AdSize size, AdPosition position)
            : base(owner, adUnitId)
        {
            Size = size;
            Position = position;
        }

        public AdSize Size { get; }

        public AdPosition Position { get; private set; }

        public bool IsShown { get; private set; }

        public Action? OnAdLeavingApplication { get; set; }

        public void SetPosition(AdPosition position) => Position = position;

        public void Show()
        {
            IsShown = true;
            Network.ShowBanner(AdUnitId);
        }

        public void Hide()
        {
            // A banner that isn't shown needs no call, so hiding twice reaches the network once.
            // With destroy false this asks only for hiding, and the object stays live and can be
            // shown again.
            if (IsShown)
                Network.HideBanner(AdUnitId, destroy: false);
            IsShown = false;
        }

        public override void Destroy()
        {
            // Must run before base.Destroy, which sets the flag tested here. A banner already
            // hidden sends no second call, so destroy: true reaches the network only from a view
            // still shown.
            if (IsShown && !IsDestroyed)
                Network.HideBanner(AdUnitId, destroy: true);
            IsShown = false;
            base.Destroy();
        }

        private protected override void OnClicked()
        {
            // One click gives two callbacks, opening first. The matching OnAdClosed comes later
            // from OnClickFinished, so a full visit to the landing page reads opening, leaving,
            // closed.
            OnAdOpening?.Invoke();
            OnAdLeavingApplication?.Invoke();
        }

        private protected override void OnClickFinished() => OnAdClosed?.Invoke();
    }
}
