namespace Spotters.Sdk.Ads;

/// <summary>How a Vungle ad ended.</summary>
public sealed record SimVungleAdFinished(bool IsCompletedView, bool WasCallToActionClicked);

/// <summary>
/// Vungle as its plug-in speaks: four notices, each by placement id. A placement may turn playable before the
/// start is reported (the SDK keeps a session cache), and says so before the initialised notice. An ad that fails
/// once on screen ends with a finished notice whose view is not completed. Notices arrive on the network's thread.
/// </summary>
public sealed class SimVungle
{
    private readonly SimAdNetwork _network;
    private readonly object _lock = new();
    private readonly HashSet<string> _clicked = new(StringComparer.Ordinal);
    private string[] _placements = [];

    public SimVungle(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "Vungle";
        network.Initialized += (ok, _) =>
        {
            if (!ok)
                return;

            // The session cache speaks first, then the start.
            foreach (var id in _placements)
            {
                if (network.IsReady(id))
                    AdPlayableEvent?.Invoke(id, true);
            }

            OnInitializeEvent?.Invoke();
        };
        network.Loaded += id => AdPlayableEvent?.Invoke(id, true);
        network.LoadFailed += (id, _) => AdPlayableEvent?.Invoke(id, false);
        network.Started += id =>
        {
            lock (_lock)
                _clicked.Remove(id);
            OnAdStartEvent?.Invoke(id);
        };
        network.Clicked += id =>
        {
            lock (_lock)
                _clicked.Add(id);
        };
        network.ShowFailed += (id, _) => Finish(id, false);
        network.Closed += Finish;
    }

    public event Action? OnInitializeEvent;

    public event Action<string, bool>? AdPlayableEvent;

    public event Action<string>? OnAdStartEvent;

    public event Action<string, SimVungleAdFinished>? OnAdFinishEvent;

    public string VersionInfo => "sim-6.9";

    public (string Status, string Version)? Consent { get; private set; }

    /// <summary>A fault switch of the simulation: shows end without their finished notice.</summary>
    public bool DropsFinishedNotices { get; set; }

    /// <summary>Whether the app told the SDK it is in the background.</summary>
    public bool Paused { get; private set; }

    public void UpdateConsentStatus(string status, string consentMessageVersion) => Consent = (status, consentMessageVersion);

    /// <summary>Starts the SDK; <paramref name="placementIds"/> are those its session cache may hold.</summary>
    public void Init(string appId, IEnumerable<string>? placementIds = null)
    {
        _placements = placementIds?.Where(p => !string.IsNullOrEmpty(p)).Distinct(StringComparer.Ordinal).ToArray() ?? [];
        _network.Init(appId, _placements);
    }

    public bool IsAdvertAvailable(string placementId) => _network.IsReady(placementId);

    public void LoadAd(string placementId) => _network.Load(placementId);

    /// <summary>Plays the placement's ad; <paramref name="kind"/> is what the network's dashboard made the placement.</summary>
    public void PlayAd(string placementId, SimAdFormat kind = SimAdFormat.RewardedVideo) => _network.Show(placementId, kind);

    public void OnPause() => Paused = true;

    public void OnResume() => Paused = false;

    private void Finish(string id, bool completed)
    {
        if (DropsFinishedNotices)
            return;
        bool clicked;
        lock (_lock)
            clicked = _clicked.Remove(id);
        OnAdFinishEvent?.Invoke(id, new SimVungleAdFinished(completed, clicked));
    }
}
