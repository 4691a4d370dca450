namespace Spotters.Sdk.Ads;

/// <summary>
/// AppLovin as its plug-in speaks: every happening is a short event text with no zone in it, sent to the scene
/// object named as the receiver; loads and shows go by zone, plain or for an auction winner's payload.
/// </summary>
public sealed class SimAppLovin
{
    private readonly SimAdNetwork _network;
    private readonly Func<string, Action<string>?> _findReceiver;
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);
    private Action<string>? _receiver;
    private string? _bannerZone;

    /// <param name="findReceiver">Finds the scene object of a name and gives its text handler (null: none).</param>
    public SimAppLovin(SimAdNetwork network, Func<string, Action<string>?> findReceiver)
    {
        _network = network;
        _findReceiver = findReceiver;
        network.DisplayName = "APPLOVIN";
        network.Loaded += zone =>
        {
            // A banner on screen that loads anew is a refreshed banner: AppLovin says it loaded again.
            Send(KindOf(zone) switch { Kind.Inter => "LOADEDINTER", Kind.Banner => "LOADEDBANNER", _ => "LOADEDREWARDED" });
        };
        network.LoadFailed += (zone, error) =>
            Send(KindOf(zone) switch { Kind.Inter => "LOADINTERFAILED", Kind.Banner => "LOADBANNERFAILED", _ => "LOADREWARDEDFAILED" } + ":" + error);
        network.Started += zone =>
        {
            switch (KindOf(zone))
            {
                case Kind.Banner:
                    Send("DISPLAYEDBANNER");
                    break;
                case Kind.Inter:
                    Send("DISPLAYEDINTER");
                    Send("VIDEOBEGAN");
                    break;
                default:
                    Send("DISPLAYEDREWARDED");
                    Send("VIDEOBEGAN");
                    break;
            }
        };
        network.ShowFailed += (zone, error) =>
        {
            // Only a banner's display failure has an event; a full-screen ad that fails to show says nothing.
            if (KindOf(zone) == Kind.Banner)
                Send("DISPLAYFAILED:" + error);
        };
        network.Clicked += zone => Send(KindOf(zone) switch { Kind.Inter => "CLICKEDINTER", Kind.Banner => "CLICKEDBANNER", _ => "CLICKEDREWARDED" });
        network.ClickFinished += _ =>
        {
            Send("OPENEDFULLSCREEN");
            Send("CLOSEDFULLSCREEN");
        };
        network.Rewarded += _ => Send("REWARDAPPROVEDINFO");
        network.Closed += (zone, completed) =>
        {
            if (KindOf(zone) == Kind.Inter)
            {
                Send("VIDEOSTOPPED");
                Send("HIDDENINTER");
                return;
            }

            if (!completed)
                Send("USERCLOSEDEARLY");
            Send("VIDEOSTOPPED");
            Send("HIDDENREWARDED");
        };
        network.BannerHidden += _ => Send("HIDDENBANNER");
    }

    private enum Kind
    {
        Rewarded,
        Inter,
        Banner,
    }

    public string Version => "sim-9.14";

    public string SdkKey { get; private set; } = string.Empty;

    public string VerboseLogging { get; private set; } = "false";

    public string HasUserConsent { get; private set; } = "false";

    public string TestAdsEnabled { get; private set; } = "false";

    /// <summary>The scene object the event texts go to.</summary>
    public string? ListenerName { get; private set; }

    public (string Horizontal, string Vertical) AdPosition { get; private set; } = ("center", "bottom");

    public void SetSdkKey(string key) => SdkKey = key ?? string.Empty;

    public void InitializeSdk() => _network.Init(SdkKey);

    public void SetVerboseLoggingOn(string flag) => VerboseLogging = flag;

    public void SetHasUserConsent(string flag) => HasUserConsent = flag;

    public void SetTestAdsEnabled(string flag) => TestAdsEnabled = flag;

    /// <summary>Names the receiver; found now, on the calling (main) thread.</summary>
    public void SetUnityAdListener(string objectName)
    {
        ListenerName = objectName;
        _receiver = _findReceiver(objectName);
    }

    public string? GetBidToken() => _network.BidToken;

    // ---- Rewarded (AppLovin's incentivised interstitial).
    public void LoadIncentInterstitial(string zone) => Load(zone, Kind.Rewarded, null);

    public void LoadIncentInterstitialForBid(string zone, string payload) => Load(zone, Kind.Rewarded, payload ?? string.Empty);

    public bool IsIncentInterstitialReady(string zone) => Is(zone, Kind.Rewarded) && _network.IsReady(zone) && !_network.IsReadyFromBid(zone);

    public bool IsIncentInterstitialReadyForBid(string zone) => Is(zone, Kind.Rewarded) && _network.IsReadyFromBid(zone);

    public void ShowRewardedInterstitial(string zone) => _network.Show(zone);

    public void ShowRewardedInterstitialForBid(string zone) => _network.Show(zone);

    // ---- Interstitials.
    public void PreloadInterstitial(string zone) => Load(zone, Kind.Inter, null);

    public void LoadInterstitialForBid(string zone, string payload) => Load(zone, Kind.Inter, payload ?? string.Empty);

    public bool HasPreloadedInterstitial(string zone) => Is(zone, Kind.Inter) && _network.IsReady(zone) && !_network.IsReadyFromBid(zone);

    public bool HasPreloadedInterstitialForBid(string zone) => Is(zone, Kind.Inter) && _network.IsReadyFromBid(zone);

    public void ShowInterstitial(string zone) => _network.Show(zone, SimAdFormat.Interstitial);

    // ---- Banner: one, at the position set.
    public void SetAdPosition(string horizontal, string vertical) => AdPosition = (horizontal, vertical);

    public void LoadBanner(string zone) => Load(zone, Kind.Banner, null);

    public void LoadBannerForBid(string zone, string payload) => Load(zone, Kind.Banner, payload ?? string.Empty);

    public void ShowBanner(string zone)
    {
        _bannerZone = zone;
        _network.ShowBanner(zone);
    }

    public void HideBanner()
    {
        if (_bannerZone is { } zone)
            _network.HideBanner(zone, destroy: false);
        _bannerZone = null;
    }

    private void Load(string zone, Kind kind, string? payload)
    {
        lock (_kinds)
            _kinds[zone] = kind;
        _network.Load(zone, payload);
    }

    private bool Is(string zone, Kind kind) => KindOf(zone) == kind;

    private Kind KindOf(string zone)
    {
        lock (_kinds)
            return _kinds.GetValueOrDefault(zone);
    }

    // On the network's thread, as the plug-in's messages come.
    private void Send(string text) => _receiver?.Invoke(text);
}
