using Spotters.Engine;

namespace Spotters.Sdk.Ads;

/// <summary>
/// Tapjoy as its plug-in speaks: one placement object per request, named by its placement; every notice is the
/// same for all formats and hands over the placement object. A request that finds no fill still succeeds, with no
/// content available. Notices arrive on the network's thread.
/// </summary>
public sealed class SimTapjoy
{
    public const string LoggingOption = "TJC_OPTION_ENABLE_LOGGING";

    private readonly SimAdNetwork _network;
    private readonly object _lock = new();

    // The placement object each name answers to: the last one that asked.
    private readonly Dictionary<string, Placement> _byName = new(StringComparer.Ordinal);
    private volatile bool _connected;
    private bool _connecting;

    public SimTapjoy(SimAdNetwork network)
    {
        _network = network;
        network.DisplayName = "Tapjoy";
        network.Initialized += (ok, error) =>
        {
            _connected = ok;
            if (ok)
                OnConnectSuccess?.Invoke();
            else
                OnConnectFailure?.Invoke(error ?? "connect failed");
        };
        network.Loaded += id =>
        {
            if (Of(id) is not { } p)
                return;
            p.ContentAvailable = true;
            OnRequestSuccess?.Invoke(p);
            p.ContentReady = true;
            OnContentReady?.Invoke(p);
        };
        network.LoadFailed += (id, error) =>
        {
            if (Of(id) is not { } p)
                return;
            if (string.Equals(error, "no fill", StringComparison.Ordinal))
            {
                p.ContentAvailable = false;
                OnRequestSuccess?.Invoke(p);
            }
            else
                OnRequestFailure?.Invoke(p, error);
        };
        network.Started += id =>
        {
            if (Of(id) is not { } p)
                return;
            OnContentShow?.Invoke(p);
            OnVideoStart?.Invoke(p);
        };
        network.ShowFailed += (id, error) =>
        {
            if (Of(id) is { } p)
                OnVideoError?.Invoke(p, error);
        };
        network.Rewarded += id =>
        {
            if (Of(id) is { } p)
                OnVideoComplete?.Invoke(p);
        };
        network.Closed += (id, _) =>
        {
            if (Of(id) is not { } p)
                return;
            p.ContentReady = false;
            OnContentDismiss?.Invoke(p);
        };
    }

    public event Action? OnConnectSuccess;

    public event Action<string>? OnConnectFailure;

    public event Action<Placement>? OnRequestSuccess;

    public event Action<Placement, string>? OnRequestFailure;

    public event Action<Placement>? OnContentReady;

    public event Action<Placement>? OnContentShow;

    public event Action<Placement>? OnContentDismiss;

    public event Action<Placement>? OnVideoStart;

    public event Action<Placement, string>? OnVideoError;

    public event Action<Placement>? OnVideoComplete;

    public string Version => "sim-12.4";

    public bool IsConnected => _connected;

    public bool DebugEnabled { get; private set; }

    public string? UserId { get; private set; }

    public IReadOnlyDictionary<string, string>? ConnectFlags { get; private set; }

    public void SetDebugEnabled(bool enabled) => DebugEnabled = enabled;

    public void SetUserId(string? userId) => UserId = userId;

    /// <summary>The token the bidding side sends for this user; none before the connect.</summary>
    public string? GetUserToken() => _network.BidToken;

    public void Connect(string sdkKey, IReadOnlyDictionary<string, string> flags)
    {
        if (_connecting)
            return;
        _connecting = true;
        ConnectFlags = new Dictionary<string, string>(flags, StringComparer.Ordinal);
        _network.Init(sdkKey);
    }

    /// <summary>A placement object for the name, of the kind the network's dashboard made it; none for an empty name.</summary>
    public Placement? CreatePlacement(string? name, SimAdFormat kind = SimAdFormat.RewardedVideo) => string.IsNullOrEmpty(name) ? null : new Placement(this, name, kind);

    private Placement? Of(string id)
    {
        lock (_lock)
            return _byName.GetValueOrDefault(id);
    }

    /// <summary>One request's placement object.</summary>
    public sealed class Placement
    {
        private readonly SimTapjoy _sdk;

        internal Placement(SimTapjoy sdk, string name, SimAdFormat kind)
        {
            _sdk = sdk;
            Name = name;
            Kind = kind;
        }

        public string Name { get; }

        public SimAdFormat Kind { get; }

        public string? MediationName { get; private set; }

        public string? AdapterVersion { get; private set; }

        public IReadOnlyDictionary<string, string>? AuctionData { get; private set; }

        internal volatile bool ContentAvailable;
        internal volatile bool ContentReady;

        public string GetName() => Name;

        public void SetMediationName(string name) => MediationName = name;

        public void SetAdapterVersion(string version) => AdapterVersion = version;

        public void SetAuctionData(IReadOnlyDictionary<string, string> data) => AuctionData = new Dictionary<string, string>(data, StringComparer.Ordinal);

        public void RequestContent()
        {
            lock (_sdk._lock)
                _sdk._byName[Name] = this;
            ContentAvailable = false;
            ContentReady = false;

            // An auction winner is found by the bid's id; without one the network has no bid to serve.
            _sdk._network.Load(Name, AuctionData is null ? null : AuctionData.GetValueOrDefault("id", string.Empty));
        }

        public bool IsContentAvailable() => ContentAvailable;

        public bool IsContentReady() => ContentReady && _sdk._network.IsReady(Name);

        public void ShowContent() => _sdk._network.Show(Name, Kind);
    }
}

/// <summary>The plug-in's start-up part on its scene object; it holds nothing in the simulation.</summary>
public sealed class SimTapjoyStarter : Behaviour
{
}

/// <summary>The plug-in's main part on its scene object; it holds nothing in the simulation.</summary>
public sealed class SimTapjoyComponent : Behaviour
{
}
