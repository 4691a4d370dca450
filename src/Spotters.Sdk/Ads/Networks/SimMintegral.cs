/*
 * Gives a SimAdNetwork the surface of Mintegral's plug-in, with separate calls and events for
 * rewarded and interstitial videos. Each request records its unit's format and bid flag, checks
 * that the matching plug-in set holds the unit, and then asks the network to load. The network's
 * events name just an id, so the handlers set up in the constructor look that record up to pick
 * the rewarded or the interstitial event. The readiness checks compare the same record with what
 * the network holds. A unit therefore needs its plug-in loaded, then a request, before it can
 * report ready.
 */
using Spotters.Engine;

namespace Spotters.Sdk.Ads;

/// <summary>What Mintegral hands over when a rewarded video closes.</summary>
public sealed record SimMintegralRewardData(bool Converted, string RewardName, string RewardAmount);

/// <summary>
/// Mintegral as its plug-in speaks: requests by ad unit, plain or for a bid, each needing its plug-in loaded for the
/// unit first; a failed load says only its message, and the start, failure and close of a show name no unit. Notices
/// arrive on the network's thread.
/// </summary>
public sealed class SimMintegral
{
    private readonly SimAdNetwork _network;
    /// <summary>
    /// Guards the four plug-in sets, the request records and additions to BidRequests, since
    /// requests come on the main thread while the network's events look records up on the worker
    /// thread. It is released before an event is raised or the network is called.
    /// </summary>
    private readonly object _lock = new();
    /// <summary>
    /// The four sets are independent: a unit loaded through LoadRewardedVideoPlugins still fails
    /// RequestBidRewardedVideo, which looks in the bid set.
    /// </summary>
    private readonly HashSet<string> _videoPlugins = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bidVideoPlugins = new(StringComparer.Ordinal);
    private readonly HashSet<string> _interstitialPlugins = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bidInterstitialPlugins = new(StringComparer.Ordinal);

    // Per unit: which format asked and whether for a bid, so the network's answers reach the right notices.
    private readonly Dictionary<string, (bool Interstitial, bool Bid)> _requests = new(StringComparer.Ordinal);

    public SimMintegral(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "Mintegral";
        // One load raises two events in this order, success first and then loaded, both with the
        // unit id.
        network.Loaded += id =>
        {
            if (Interstitial(id))
            {
                OnInterstitialVideoLoadSuccessEvent?.Invoke(id);
                OnInterstitialVideoLoadedEvent?.Invoke(id);
            }
            else
            {
                OnRewardedVideoLoadSuccessEvent?.Invoke(id);
                OnRewardedVideoLoadedEvent?.Invoke(id);
            }
        };
        // The id is used to choose the event and then dropped, so a subscriber gets the error text
        // alone, such as "no fill".
        network.LoadFailed += (id, error) =>
        {
            if (Interstitial(id))
                OnInterstitialVideoFailedEvent?.Invoke(error);
            else
                OnRewardedVideoFailedEvent?.Invoke(error);
        };
        network.Started += id =>
        {
            if (Interstitial(id))
                OnInterstitialVideoShownEvent?.Invoke();
            else
                OnRewardedVideoShownEvent?.Invoke();
        };
        network.ShowFailed += (id, error) =>
        {
            if (Interstitial(id))
                OnInterstitialVideoShownFailedEvent?.Invoke(error);
            else
                OnRewardedVideoShownFailedEvent?.Invoke(error);
        };
        network.Clicked += id =>
        {
            if (Interstitial(id))
                OnInterstitialVideoClickedEvent?.Invoke(id);
            else
                OnRewardedVideoClickedEvent?.Invoke(id);
        };
        // A completed rewarded video hands over one "coins"; one closed early hands over null. An
        // interstitial's dismissal doesn't tell whether it ran to its end.
        network.Closed += (id, completed) =>
        {
            if (Interstitial(id))
                OnInterstitialVideoDismissedEvent?.Invoke();
            else
                OnRewardedVideoClosedEvent?.Invoke(completed ? new SimMintegralRewardData(true, "coins", "1") : null);
        };
    }

    public event Action<string>? OnRewardedVideoLoadSuccessEvent;

    public event Action<string>? OnRewardedVideoLoadedEvent;

    public event Action<string>? OnRewardedVideoFailedEvent;

    public event Action? OnRewardedVideoShownEvent;

    public event Action<string>? OnRewardedVideoShownFailedEvent;

    public event Action<string>? OnRewardedVideoClickedEvent;

    /// <summary>The reward data is null when the network grants nothing.</summary>
    public event Action<SimMintegralRewardData?>? OnRewardedVideoClosedEvent;

    public event Action<string>? OnInterstitialVideoLoadSuccessEvent;

    public event Action<string>? OnInterstitialVideoLoadedEvent;

    public event Action<string>? OnInterstitialVideoFailedEvent;

    public event Action? OnInterstitialVideoShownEvent;

    public event Action<string>? OnInterstitialVideoShownFailedEvent;

    public event Action<string>? OnInterstitialVideoClickedEvent;

    public event Action? OnInterstitialVideoDismissedEvent;

    public string Version => "sim-16.2";

    public int? ConsentStatusInfoType { get; private set; }

    /// <summary>The reward id and user id of the last rewarded show.</summary>
    public (string RewardId, string UserId)? LastShowIds { get; private set; }

    /// <summary>The bid requests made, with their payloads, in order.</summary>
    public List<(string Unit, string? Payload)> BidRequests { get; } = [];

    public void SetConsentStatusInfoType(int type) => ConsentStatusInfoType = type;

    /// <summary>
    /// An empty key is turned into an empty app id, which the network answers with a failed start.
    /// The network takes its first Init and ignores later ones, so a second call with good values
    /// changes nothing.
    /// </summary>
    public void InitSdk(string? appId, string? apiKey) => _network.Init(string.IsNullOrEmpty(apiKey) ? string.Empty : appId ?? string.Empty);

    public void LoadRewardedVideoPlugins(IEnumerable<string> units) => AddPlugins(_videoPlugins, units);

    public void LoadBidRewardedVideoPlugins(IEnumerable<string> units) => AddPlugins(_bidVideoPlugins, units);

    public void LoadInterstitialVideoPlugins(IEnumerable<string> units) => AddPlugins(_interstitialPlugins, units);

    public void LoadBidInterstitialVideoPlugins(IEnumerable<string> units) => AddPlugins(_bidInterstitialPlugins, units);

    public void RequestRewardedVideo(string unit) => Request(unit, false, false, null, _videoPlugins);

    public void RequestBidRewardedVideo(string unit, string? payload) => Request(unit, false, true, payload, _bidVideoPlugins);

    public bool IsVideoReadyToPlay(string unit) => Ready(unit, false, false);

    public bool IsBidRewardedVideoReady(string unit) => Ready(unit, false, true);

    public void ShowRewardedVideo(string unit, string rewardId, string userId) => Show(unit, rewardId, userId);

    public void ShowBidRewardedVideo(string unit, string rewardId, string userId) => Show(unit, rewardId, userId);

    public void RequestInterstitialVideo(string unit) => Request(unit, true, false, null, _interstitialPlugins);

    public void RequestBidInterstitialVideo(string unit, string? payload) => Request(unit, true, true, payload, _bidInterstitialPlugins);

    public bool IsInterstitialVideoReady(string unit) => Ready(unit, true, false);

    public bool IsBidInterstitialVideoReady(string unit) => Ready(unit, true, true);

    /// <summary>
    /// The format must be named here because the network's Show defaults to a rewarded video.
    /// </summary>
    public void ShowInterstitialVideo(string unit) => _network.Show(unit, SimAdFormat.Interstitial);

    public void ShowBidInterstitialVideo(string unit) => _network.Show(unit, SimAdFormat.Interstitial);

    /// <summary>
    /// Adds to what is already there: empty names are skipped, repeats have no effect, and a later
    /// call doesn't remove units from an earlier one.
    /// </summary>
    private void AddPlugins(HashSet<string> set, IEnumerable<string> units)
    {
        lock (_lock)
        {
            foreach (var u in units)
            {
                if (!string.IsNullOrEmpty(u))
                    set.Add(u);
            }
        }
    }

    private void Request(string unit, bool interstitial, bool bid, string? payload, HashSet<string> plugins)
    {
        bool loaded;
        lock (_lock)
        {
            // Written before the check and the load, so that the answer finds it. There is one
            // record per unit and the latest request wins, even if it then fails the check: a
            // plain rewarded request followed by a bid one leaves (false, true), and
            // IsVideoReadyToPlay returns false from then on.
            _requests[unit] = (interstitial, bid);
            // Logged whether or not the plug-in turns out to be loaded.
            if (bid)
                BidRequests.Add((unit, payload));
            loaded = plugins.Contains(unit);
        }

        if (!loaded)
        {
            // The plug-in answers a unit it was not loaded for with a failure, on its own thread.
            Action<string>? notice = interstitial ? OnInterstitialVideoFailedEvent : OnRewardedVideoFailedEvent;
            // The handlers were read on the calling thread, so one subscribed after this request
            // is not told of its failure. The network is never asked, and its load count stays as
            // it was.
            SimAdPlatform.For(World.Current).OnWorker(() => notice?.Invoke("plugin not loaded for unit " + unit));
            return;
        }

        // The payload is null for a plain load. A blank one makes the network answer "invalid bid
        // payload".
        _network.Load(unit, payload);
    }

    /// <summary>
    /// True if the unit's latest request had this format and bid flag and the network holds an ad
    /// of the same origin.
    /// </summary>
    private bool Ready(string unit, bool interstitial, bool bid)
    {
        lock (_lock)
        {
            if (!_requests.TryGetValue(unit, out var r) || r.Interstitial != interstitial || r.Bid != bid)
                return false;
        }

        // IsReady is true for either origin, so a plain check must rule out bid ads. With an ad
        // loaded for payload "abc", the bid check gives true and the plain one false.
        return bid ? _network.IsReadyFromBid(unit) : _network.IsReady(unit) && !_network.IsReadyFromBid(unit);
    }

    /// <summary>
    /// Plain and bid shows share this path because the network keeps one ready ad per unit,
    /// whatever its origin. The ids are kept even when the show then fails.
    /// </summary>
    private void Show(string unit, string rewardId, string userId)
    {
        LastShowIds = (rewardId, userId);
        _network.Show(unit);
    }

    /// <summary>
    /// A unit with no record counts as rewarded, so its events go to the rewarded side.
    /// </summary>
    private bool Interstitial(string unit)
    {
        lock (_lock)
            return _requests.TryGetValue(unit, out var r) && r.Interstitial;
    }
}
