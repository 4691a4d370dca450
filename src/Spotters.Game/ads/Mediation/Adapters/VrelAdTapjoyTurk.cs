/*
 * Connects Tapjoy placements to the mediation base class for videos, interstitials and offer
 * walls. The first Init call prepares the scene object, subscribes to the network's events and
 * connects. Load creates a placement, Request stores it and asks for content, and Show looks it up
 * again by format and id. Events carry the placement's name, which is tested against each format's
 * configured ids before anything is reported. The placement store is shared by loads, shows and
 * event handlers, so each access to it takes the same lock.
 */
using System.Globalization;
using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Ads;

namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>
/// Tapjoy: one placement object per request, kept by placement name until its content is dismissed or its request
/// fails. Its notices are the same for every format, so each goes to the video, interstitial and offer-wall handlers
/// in turn, each acting for its own configured ids. Started once Tapjoy's connect succeeds.
/// </summary>
public sealed class VrelAdTapjoyTurk : VrelAdTurk
{
    /// <summary>
    /// Reported as the load's error when no placement could be created; no request is begun in that
    /// case.
    /// </summary>
    public const string NoPlacementError = "the result of CreatePlacement is null";
    public const string NoContentError = "no content available";

    /// <summary>
    /// The event handlers walk this list, so a format missing from it would get no load, show or
    /// close reports.
    /// </summary>
    private static readonly VrelMonetizationAdsFormat[] Formats =
        [VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsFormat.offerwall];

    /// <summary>
    /// Also serves as its own lock object. The lock covers only the store calls and is released
    /// before a placement or the base is called.
    /// </summary>
    private readonly VrelAdTurkMonetizationAdsStoreHelper<SimTapjoy.Placement, SimTapjoy.Placement> _adsStoreHelper = new();
    private readonly Func<SimTapjoy> _sdk;
    private SimTapjoy? _tapjoy;
    /// <summary>
    /// Set by the first Init call of any format and not cleared afterwards, even when the connect
    /// fails.
    /// </summary>
    private bool _mHasSDKStartInitialize;

    public VrelAdTapjoyTurk()
        : this(static () => new SimTapjoy(SimAdPlatform.For(World.Current).Network(nameof(VrelMonetizationAdsPlatform.tapjoy))))
    {
    }

    public VrelAdTapjoyTurk(Func<SimTapjoy> sdk) => _sdk = sdk;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.tapjoy;

    private SimTapjoy Sdk => _tapjoy ??= _sdk();

    public override string GetSdkVersion() => Sdk.Version;

    public override string? GetBidToken() => Sdk.GetUserToken();

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) => InitSdk(settings);

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds) => InitSdk(settings);

    public override void InitOfferWall(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        // Set ahead of InitSdk so that the id is in place when the connect goes out. It is also
        // applied when another format has already started the SDK, because it sits outside
        // InitSdk's guard.
        Sdk.SetUserId(settings?.user_id);
        InitSdk(settings);
    }

    private void InitSdk(VrelMonetizationAdsInitializationSDK? settings)
    {
        if (_mHasSDKStartInitialize)
            return;
        _mHasSDKStartInitialize = true;
        var world = World.Current;
        // An existing holder is reused and each component is added only if absent, so a holder
        // already in the world does not end up with two of either.
        var holder = world.Find("TapjoyUnity") ?? new GameObject("TapjoyUnity");
        if (holder.GetComponent<SimTapjoyStarter>() is null)
            holder.AddComponent<SimTapjoyStarter>();
        if (holder.GetComponent<SimTapjoyComponent>() is null)
            holder.AddComponent<SimTapjoyComponent>();
        // Keeps the holder alive when the scene changes; otherwise its components would go with
        // the scene that was loaded at the start.
        world.DontDestroyOnLoad(holder);
        // Subscribed before Connect, so a result that comes at once still reaches
        // OnPlatformInitialized.
        BindEvent();
        var debug = VrelAPIBaseHelper.IsDevelopmentBuild;
        Sdk.SetDebugEnabled(debug);
        // A missing app id is passed as empty text. The logging option takes text rather than a
        // boolean, and follows the same development-build flag as SetDebugEnabled.
        if (!Sdk.IsConnected)
            Sdk.Connect(settings?.app_id ?? string.Empty, new Dictionary<string, string>(StringComparer.Ordinal) { [SimTapjoy.LoggingOption] = debug ? "true" : "false" });
    }

    private void BindEvent()
    {
        // The connect notice comes on the network's thread; the base's start is a main-thread call.
        Sdk.OnConnectSuccess += () => MainThreadQueue.Enqueue(() => OnPlatformInitialized(true));
        Sdk.OnConnectFailure += _ => MainThreadQueue.Enqueue(() => OnPlatformInitialized(false));
        Sdk.OnRequestSuccess += p =>
        {
            // A successful request can still bring no ad. With content available the load stays
            // open until OnContentReady ends it; without, it is ended here as failed.
            if (p.IsContentAvailable())
                return;
            foreach (var f in Formats)
                DidLoadFailed(f, p.GetName(), NoContentError);
        };
        Sdk.OnRequestFailure += (p, error) =>
        {
            foreach (var f in Formats)
                DidLoadFailed(f, p.GetName(), error);
        };
        Sdk.OnContentReady += p =>
        {
            foreach (var f in Formats)
            {
                // An id configured in two formats is reported for both, since the event does not
                // tell which format asked.
                if (HasConfigInPlacementIdList(f, p.GetName()))
                    OnRequestFinish(f, p.GetName(), true, null);
            }
        };
        Sdk.OnContentShow += p =>
        {
            foreach (var f in Formats)
            {
                if (HasConfigInPlacementIdList(f, p.GetName()))
                    OnAdsWillShow(f, p.GetName(), null);
            }
        };
        Sdk.OnContentDismiss += p =>
        {
            foreach (var f in Formats)
                DidClose(f, p.GetName());
        };
        // An error during the video is reported as a failed show, by the same call as a start but
        // with a message in place of null. The placement is not removed here.
        Sdk.OnVideoError += (p, message) =>
        {
            foreach (var f in Formats)
            {
                if (HasConfigInPlacementIdList(f, p.GetName()))
                    OnAdsWillShow(f, p.GetName(), message);
            }
        };
        Sdk.OnVideoComplete += p =>
        {
            // Only noted here; DidClose reads the flag when the content is dismissed.
            if (HasConfigInPlacementIdList(VrelMonetizationAdsFormat.video, p.GetName()))
                _hasRewardedVideoReceivedReward = true;
        };
    }

    private void DidLoadFailed(VrelMonetizationAdsFormat format, string id, string error)
    {
        if (!HasConfigInPlacementIdList(format, id))
            return;
        // Removed before the report, so that CanLoad already allows a new load of this id when the
        // base learns of the failure.
        Remove(format, id);
        OnRequestFinish(format, id, false, error);
    }

    private void DidClose(VrelMonetizationAdsFormat format, string id)
    {
        if (!HasConfigInPlacementIdList(format, id))
            return;
        Remove(format, id);
        // Only a video has to earn its reward: one closed before OnVideoComplete gives false,
        // while a closed interstitial or offer wall gives true.
        var reward = format != VrelMonetizationAdsFormat.video || _hasRewardedVideoReceivedReward;
        OnAdsDidImpression(format, id, reward);
        OnAdsDidFinish(format, id, reward);
    }

    // ---- Requests, validity and shows, alike for the three formats.
    private bool CanLoad(VrelMonetizationAdsFormat format, string id)
    {
        // An id whose placement is still held, whether loading, ready or on show, cannot be loaded
        // again until DidLoadFailed or DidClose removes it.
        lock (_adsStoreHelper)
            return !_adsStoreHelper.HasAdUnderHandling(format, id);
    }

    /// <summary>
    /// The plain load: no auction data is set, and a null placement ends the load at once instead
    /// of leaving it to wait for an event.
    /// </summary>
    private void Load(VrelMonetizationAdsFormat format, string id)
    {
        var placement = Sdk.CreatePlacement(id, Kind(format));
        if (placement is null)
        {
            OnRequestFinish(format, id, false, NoPlacementError);
            return;
        }

        Request(format, id, placement);
    }

    private void Load(VrelMonetizationAdsFormat format, VrelMonetizationAdsBidModel bid)
    {
        var id = bid.PlacementId ?? string.Empty;
        var placement = Sdk.CreatePlacement(id, Kind(format));
        if (placement is null)
        {
            OnRequestFinish(format, id, false, NoPlacementError);
            return;
        }

        // The mediation name, adapter version and auction data go on the placement before Request,
        // because that is where its content is asked for.
        placement.SetMediationName("facebook");
        placement.SetAdapterVersion("0.4.0");
        placement.SetAuctionData(AuctionData(bid.Payload));
        Request(format, id, placement);
    }

    // What the placement was made on Tapjoy's dashboard; the simulated network draws it so.
    private static SimAdFormat Kind(VrelMonetizationAdsFormat format) => format switch
    {
        VrelMonetizationAdsFormat.interstitials => SimAdFormat.Interstitial,
        VrelMonetizationAdsFormat.offerwall => SimAdFormat.OfferWall,
        _ => SimAdFormat.RewardedVideo,
    };

    /// <summary>The payload's "id" and "ext_data" as texts; a payload that is not such an object gives empty values.</summary>
    public static Dictionary<string, string> AuctionData(string? payload)
    {
        // Both keys are present from the start, so callers can read them whatever the payload
        // holds.
        var data = new Dictionary<string, string>(StringComparer.Ordinal) { ["id"] = string.Empty, ["ext_data"] = string.Empty };
        try
        {
            // Text that is not JSON throws JsonException, which is swallowed and leaves the
            // defaults. Valid JSON of another kind, such as [1], passes the parse but is skipped
            // by the object test.
            using var doc = JsonDocument.Parse(payload ?? string.Empty);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var key in new[] { "id", "ext_data" })
                {
                    // Strings are taken without their quotes and other values as their JSON text.
                    // {"id":7,"ext_data":{"a":1}} gives "7" and {"a":1}; a JSON null gives the
                    // text "null", and an absent key keeps its default.
                    if (doc.RootElement.TryGetProperty(key, out var v))
                        data[key] = v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : v.GetRawText();
                }
            }
        }
        catch (JsonException)
        {
        }

        return data;
    }

    private void Request(VrelMonetizationAdsFormat format, string id, SimTapjoy.Placement placement)
    {
        // Stored before RequestContent, so that a failure raised during that call finds the
        // placement and can remove it.
        lock (_adsStoreHelper)
            _adsStoreHelper.SaveAd(format, id, placement);
        placement.RequestContent();
        OnRequestBegin(format, id);
    }

    /// <summary>
    /// Answers whether the stored placement has its content ready, and writes a log entry for each
    /// refusal. It backs the CanPlay and CanShow methods as well as Show, so asking often fills the
    /// log.
    /// </summary>
    private bool IsValid(VrelMonetizationAdsFormat format, string id)
    {
        SimTapjoy.Placement? placement;
        lock (_adsStoreHelper)
            placement = _adsStoreHelper.GetAd<SimTapjoy.Placement>(format, id);
        if (placement is not null && placement.IsContentReady())
            return true;
        var text = format == VrelMonetizationAdsFormat.offerwall
            ? "cannot play {0}, because it is not ContentReady"
            : "cannot play tapjoy {0}, because it is not ContentReady";
        DebugEventLogManager.Instance.LogDebugInfo(format, string.Format(CultureInfo.InvariantCulture, text, id));
        return false;
    }

    private void Show(VrelMonetizationAdsFormat format, string id)
    {
        if (!IsValid(format, id))
        {
            // The refusal is reported as a failed show, so the caller gets an answer even though
            // no content event will follow.
            OnAdsWillShow(format, id, "not playable");
            return;
        }

        // Cleared only for a video, because the flag means nothing to the other formats and
        // DidClose ignores it for them.
        if (format == VrelMonetizationAdsFormat.video)
            _hasRewardedVideoReceivedReward = false;
        OnAdsTryToShow(format, id);
        SimTapjoy.Placement? placement;
        // Looked up a second time because IsValid returns only a yes or no. If the placement was
        // removed in between, the null test skips the show call.
        lock (_adsStoreHelper)
            placement = _adsStoreHelper.GetAd<SimTapjoy.Placement>(format, id);
        placement?.ShowContent();
    }

    private void Remove(VrelMonetizationAdsFormat format, string id)
    {
        // Drops only the adapter's hold on the placement; nothing is called on the placement
        // itself.
        lock (_adsStoreHelper)
            _adsStoreHelper.RemoveAdAtPlacementId(format, id);
    }

    public override bool CanExplicitLoadVideo(string placementId) => CanLoad(VrelMonetizationAdsFormat.video, placementId);

    public override void LoadVideo(string placementId) => Load(VrelMonetizationAdsFormat.video, placementId);

    public override void LoadVideo(VrelMonetizationAdsBidModel bid) => Load(VrelMonetizationAdsFormat.video, bid);

    public override bool CanPlayVideo(string placementId) => IsValid(VrelMonetizationAdsFormat.video, placementId);

    public override void ShowVideo(string placementId) => Show(VrelMonetizationAdsFormat.video, placementId);

    public override bool CanExplicitLoadInterstitial(string placementId) => CanLoad(VrelMonetizationAdsFormat.interstitials, placementId);

    public override void LoadInterstitial(string placementId) => Load(VrelMonetizationAdsFormat.interstitials, placementId);

    public override void LoadInterstitial(VrelMonetizationAdsBidModel bid) => Load(VrelMonetizationAdsFormat.interstitials, bid);

    public override bool CanShowInterstitial(string placementId) => IsValid(VrelMonetizationAdsFormat.interstitials, placementId);

    public override void ShowInterstitial(string placementId) => Show(VrelMonetizationAdsFormat.interstitials, placementId);

    /// <summary>
    /// The offer wall follows the same path as the other two formats, but only the plain load is
    /// overridden for it.
    /// </summary>
    public override bool CanExplicitLoadOfferWall(string placementId) => CanLoad(VrelMonetizationAdsFormat.offerwall, placementId);

    public override void LoadOfferWall(string placementId) => Load(VrelMonetizationAdsFormat.offerwall, placementId);

    public override bool CanShowOfferWall(string placementId) => IsValid(VrelMonetizationAdsFormat.offerwall, placementId);

    public override void ShowOfferWall(string placementId) => Show(VrelMonetizationAdsFormat.offerwall, placementId);
}
