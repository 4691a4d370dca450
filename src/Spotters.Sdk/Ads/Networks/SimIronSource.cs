/*
 * Simulates the IronSource plug-in over one SimAdNetwork whose events carry an id but no format.
 * Each load records whether its instance is a video or an interstitial, ShowOfferwall records the
 * placement on show, and Route or the load handlers use these records to pick the event to raise.
 * An ad unit must be started with Init or InitDemandOnly before its loads are passed on; otherwise
 * the load is answered with an error from a worker. The kind table and the started units are
 * guarded by one lock, as callers and network notices both use them.
 */
using Spotters.Engine;

namespace Spotters.Sdk.Ads;

/// <summary>An error as IronSource hands it over: a code and a description, whose text form the adapters pass on.</summary>
public sealed record SimIronSourceError(int Code, string Description)
{
    /// <summary>
    /// For example, a load that finds no ad reads "code: 509, description: no fill".
    /// </summary>
    public override string ToString() => $"code: {Code}, description: {Description}";
}

/// <summary>
/// IronSource as its plug-in speaks: demand-only rewarded videos and interstitials addressed by instance id, each
/// notice carrying its instance, and an offer wall that needs no load and says whether it can open through one
/// availability notice. Notices arrive on the network's thread.
/// </summary>
public sealed class SimIronSource
{
    public const string RewardedVideoUnit = "REWARDED_VIDEO";
    public const string InterstitialUnit = "INTERSTITIAL";
    public const string OfferwallUnit = "OFFERWALL";

    private readonly SimAdNetwork _network;
    private readonly object _lock = new();

    // Which format asked for an instance, so the network's format-less answers reach the right notices.
    private readonly Dictionary<string, bool> _isInterstitial = new(StringComparer.Ordinal);
    /// <summary>
    /// Units are remembered one by one, because starting the network for one unit doesn't open the
    /// others: after only "INTERSTITIAL" is started, a rewarded load still fails.
    /// </summary>
    private readonly HashSet<string> _startedUnits = new(StringComparer.Ordinal);
    /// <summary>
    /// The placement name of the wall on show, or null. The network reports the wall under that
    /// name, so Route compares ids with it. It is volatile because the app sets it and the
    /// network's thread reads it.
    /// </summary>
    private volatile string? _offerwallShowing;

    public SimIronSource(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "IronSource";
        // Covers a wall that was requested before the network came up. The flag of the notice
        // isn't passed on; availability is worked out afresh. Start handles a network that was
        // already up.
        network.Initialized += (ok, _) =>
        {
            if (UnitStarted(OfferwallUnit))
                OnOfferwallAvailableEvent?.Invoke(IsOfferwallAvailable());
        };
        network.Loaded += OnLoaded;
        network.LoadFailed += OnLoadFailed;
        network.Started += id => Route(id, () => OnRewardedVideoAdOpenedDemandOnlyEvent?.Invoke(id), () => OnInterstitialAdOpenedDemandOnlyEvent?.Invoke(id), () => OnOfferwallOpenedEvent?.Invoke());
        network.ShowFailed += (id, error) =>
        {
            var e = new SimIronSourceError(509, error);
            Route(id, () => OnRewardedVideoAdShowFailedDemandOnlyEvent?.Invoke(id, e), () => OnInterstitialAdShowFailedDemandOnlyEvent?.Invoke(id, e), () => OnOfferwallShowFailedEvent?.Invoke(e));
        };
        // The wall has no click event, so its branch is an empty action rather than a fall-through
        // to the video event.
        network.Clicked += id => Route(id, () => OnRewardedVideoAdClickedDemandOnlyEvent?.Invoke(id), () => OnInterstitialAdClickedDemandOnlyEvent?.Invoke(id), static () => { });
        // Only videos report a reward this way; the wall credits its user on closing instead.
        network.Rewarded += id => Route(id, () => OnRewardedVideoAdRewardedDemandOnlyEvent?.Invoke(id), static () => { }, static () => { });
        network.Closed += (id, completed) => Route(id, () => OnRewardedVideoAdClosedDemandOnlyEvent?.Invoke(id), () => OnInterstitialAdClosedDemandOnlyEvent?.Invoke(id), () =>
        {
            // Cleared before the events are raised, so a handler that opens another wall at once
            // doesn't have its new placement wiped afterwards.
            _offerwallShowing = null;
            // The credit, always 1, comes before the closed event, so a listener knows of it by
            // the time the wall is gone. A wall closed early raises only the closed event.
            if (completed)
                OnOfferwallAdCreditedEvent?.Invoke(1);
            OnOfferwallClosedEvent?.Invoke();
        });
    }

    // Demand-only rewarded video.
    public event Action<string>? OnRewardedVideoAdLoadedDemandOnlyEvent;

    public event Action<string, SimIronSourceError>? OnRewardedVideoAdLoadFailedDemandOnlyEvent;

    public event Action<string>? OnRewardedVideoAdOpenedDemandOnlyEvent;

    public event Action<string, SimIronSourceError>? OnRewardedVideoAdShowFailedDemandOnlyEvent;

    public event Action<string>? OnRewardedVideoAdClickedDemandOnlyEvent;

    public event Action<string>? OnRewardedVideoAdClosedDemandOnlyEvent;

    public event Action<string>? OnRewardedVideoAdRewardedDemandOnlyEvent;

    // Demand-only interstitial.
    public event Action<string>? OnInterstitialAdReadyDemandOnlyEvent;

    public event Action<string, SimIronSourceError>? OnInterstitialAdLoadFailedDemandOnlyEvent;

    public event Action<string>? OnInterstitialAdOpenedDemandOnlyEvent;

    public event Action<string, SimIronSourceError>? OnInterstitialAdShowFailedDemandOnlyEvent;

    public event Action<string>? OnInterstitialAdClickedDemandOnlyEvent;

    public event Action<string>? OnInterstitialAdClosedDemandOnlyEvent;

    // Offer wall.
    public event Action<bool>? OnOfferwallAvailableEvent;

    public event Action<SimIronSourceError>? OnOfferwallShowFailedEvent;

    public event Action? OnOfferwallOpenedEvent;

    public event Action? OnOfferwallClosedEvent;

    public event Action<int>? OnOfferwallAdCreditedEvent;

    public string Version => "sim-7.1";

    public bool? Consent { get; private set; }

    public string? UserId { get; private set; }

    public bool IntegrationValidated { get; private set; }

    /// <summary>The last pause state the app forwarded.</summary>
    public bool? Paused { get; private set; }

    /// <summary>The app keys each ad unit was started with, in order.</summary>
    public List<(string AppKey, string AdUnit, bool DemandOnly)> Starts { get; } = [];

    public void SetConsent(bool consent) => Consent = consent;

    public void SetUserId(string userId) => UserId = userId;

    public void ValidateIntegration() => IntegrationValidated = true;

    public void OnApplicationPause(bool paused) => Paused = paused;

    public void InitDemandOnly(string appKey, string adUnit) => Start(appKey, adUnit, true);

    public void Init(string appKey, string adUnit) => Start(appKey, adUnit, false);

    private void Start(string appKey, string adUnit, bool demandOnly)
    {
        Starts.Add((appKey, adUnit, demandOnly));
        // The unit is entered before the network is started, so that the Initialized handler finds
        // the wall among the started units even if the answer comes at once.
        lock (_lock)
            _startedUnits.Add(adUnit);
        // Read before Init, since afterwards it could no longer tell a network that was already up
        // from one that this call has just started.
        var startedBefore = _network.IsInitialized;
        _network.Init(appKey);

        // A wall started on a network already up says at once whether it can open.
        if (startedBefore && string.Equals(adUnit, OfferwallUnit, StringComparison.Ordinal))
            SimAdPlatform.For(World.Current).OnWorker(() => OnOfferwallAvailableEvent?.Invoke(IsOfferwallAvailable()));
    }

    private bool UnitStarted(string unit)
    {
        lock (_lock)
            return _startedUnits.Contains(unit);
    }

    public void LoadDemandOnlyRewardedVideo(string instanceId)
    {
        // The kind is recorded even when the load is then refused, so the latest load call decides
        // how later notices for this instance are routed.
        lock (_lock)
            _isInterstitial[instanceId] = false;
        if (!UnitStarted(RewardedVideoUnit))
        {
            // The event's handlers are taken now, at the call, and raised later on the worker; one
            // added in between doesn't hear this failure.
            NotStarted(instanceId, OnRewardedVideoAdLoadFailedDemandOnlyEvent);
            return;
        }

        _network.Load(instanceId);
    }

    /// <summary>
    /// False for an instance last loaded as an interstitial, whatever the network has ready. One
    /// that was never loaded counts as a video, and the network decides.
    /// </summary>
    public bool IsDemandOnlyRewardedVideoAvailable(string instanceId) => !IsInterstitial(instanceId) && _network.IsReady(instanceId);

    public void ShowDemandOnlyRewardedVideo(string instanceId) => _network.Show(instanceId);

    public void LoadDemandOnlyInterstitial(string instanceId)
    {
        lock (_lock)
            _isInterstitial[instanceId] = true;
        if (!UnitStarted(InterstitialUnit))
        {
            NotStarted(instanceId, OnInterstitialAdLoadFailedDemandOnlyEvent);
            return;
        }

        _network.Load(instanceId);
    }

    /// <summary>
    /// Needs an earlier interstitial load for this instance, since an unknown one counts as a
    /// video.
    /// </summary>
    public bool IsDemandOnlyInterstitialReady(string instanceId) => IsInterstitial(instanceId) && _network.IsReady(instanceId);

    public void ShowDemandOnlyInterstitial(string instanceId) => _network.Show(instanceId, SimAdFormat.Interstitial);

    /// <summary>
    /// Both are needed: the wall's own unit must have been started, and the network must have a
    /// wall to offer.
    /// </summary>
    public bool IsOfferwallAvailable() => UnitStarted(OfferwallUnit) && _network.IsOfferWallAvailable;

    public void ShowOfferwall(string placementName)
    {
        // Set before the network is called, so the opened or failed notice that follows is already
        // recognised as the wall's.
        _offerwallShowing = placementName;
        _network.ShowOfferWall(placementName);
    }

    // An ad unit that was never started answers every load with an error, on the network's thread like any answer.
    private static void NotStarted(string id, Action<string, SimIronSourceError>? notice) =>
        SimAdPlatform.For(World.Current).OnWorker(() => notice?.Invoke(id, new SimIronSourceError(508, "ad unit not initialized")));

    private bool IsInterstitial(string id)
    {
        lock (_lock)
            return _isInterstitial.GetValueOrDefault(id);
    }

    private void OnLoaded(string id)
    {
        // Load answers skip Route, because the wall is never loaded; only the recorded kind
        // matters here.
        if (IsInterstitial(id))
            OnInterstitialAdReadyDemandOnlyEvent?.Invoke(id);
        else
            OnRewardedVideoAdLoadedDemandOnlyEvent?.Invoke(id);
    }

    private void OnLoadFailed(string id, string error)
    {
        // Only the exact text "no fill" gets 509; any other load error gets 510. The original text
        // is kept as the description in both cases.
        var e = new SimIronSourceError(string.Equals(error, "no fill", StringComparison.Ordinal) ? 509 : 510, error);
        if (IsInterstitial(id))
            OnInterstitialAdLoadFailedDemandOnlyEvent?.Invoke(id, e);
        else
            OnRewardedVideoAdLoadFailedDemandOnlyEvent?.Invoke(id, e);
    }

    private void Route(string id, Action video, Action interstitial, Action offerwall)
    {
        // The wall is tested first: while it is open under "main", a notice with the id "main"
        // goes to it even if an instance has the same name. With no wall open the field is null
        // and matches no real id.
        if (string.Equals(id, _offerwallShowing, StringComparison.Ordinal))
            offerwall();
        else if (IsInterstitial(id))
            interstitial();
        else
            video();
    }
}
