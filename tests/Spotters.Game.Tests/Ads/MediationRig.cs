/*
 * Provides the test bench for the mediation: networks that answer on command, a tracker that
 * writes events as text, and a rig that joins them to the manager and dispatcher in a headless
 * world. A load travels from the manager through the dispatcher to a ScriptedTurk, which notes it
 * and waits; Fill or Fail gives the result, and a frame carries it back. MediationRig.Model builds
 * the configuration, Start applies it and begins requesting, and tests then read Status, the
 * recorded events and NewLoads.
 */
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Tests.Ads;

/// <summary>
/// A network whose answers the test gives: it records the loads it is asked for and answers when told, on the
/// calling thread as a network thread would.
/// </summary>
public sealed class ScriptedTurk(VrelMonetizationAdsPlatform platform, bool startsAtInit = true) : VrelAdTurk
{
    /// <summary>
    /// Ids that were filled and not yet shown. Fill adds, ShowVideo removes, and both
    /// CanExplicitLoadVideo and CanPlayVideo read it.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    public override VrelMonetizationAdsPlatform Platform => platform;

    public Dictionary<VrelMonetizationAdsFormat, int> RequestCaps { get; } = [];

    /// <summary>
    /// Hands out a new dictionary on each read, so a reader cannot change RequestCaps, and a cap
    /// the test alters shows up at the next read.
    /// </summary>
    public override Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => new(RequestCaps);

    public List<string> Loads { get; } = [];

    /// <summary>The bid token the network hands the bidding once started.</summary>
    public string? BidToken { get; set; }

    /// <summary>The payloads of the loads by bid, in order.</summary>
    public List<string?> Payloads { get; } = [];

    public override string? GetBidToken() => BidToken;

    /// <summary>Where every network of a rig writes "net:id" for each load, so the order across networks shows.</summary>
    public List<string>? SharedLog { get; set; }

    public List<string> Shows { get; } = [];

    /// <summary>Ids that turn out not playable when the base asks before a show.</summary>
    public HashSet<string> Unplayable { get; } = new(StringComparer.Ordinal);

    public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
    {
        // With startsAtInit false this does nothing and the test calls Start itself. The flag
        // keeps a repeated init call from reporting the start twice.
        if (startsAtInit && !_hasSDKStartInitialize)
        {
            _hasSDKStartInitialize = true;
            OnPlatformInitialized(true);
        }
    }

    /// <summary>
    /// An id that is filled or still loading is refused; showing a filled one lifts the first of
    /// these conditions.
    /// </summary>
    public override bool CanExplicitLoadVideo(string placementId) => !_ready.Contains(placementId) && !LoadingIds(VrelMonetizationAdsFormat.video).Contains(placementId);

    public override void LoadVideo(string placementId)
    {
        Loads.Add(placementId);
        SharedLog?.Add($"{platform}:{placementId}");
        // Reports just the start of the request; the load stays open until the test calls Fill or
        // Fail.
        OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);
    }

    public override void LoadVideo(VrelMonetizationAdsBidModel bid)
    {
        Loads.Add(bid.PlacementId!);
        // Plain loads add no payload, so Loads and Payloads share indices only if the network got
        // nothing but loads by bid.
        Payloads.Add(bid.Payload);
        SharedLog?.Add($"{platform}:{bid.PlacementId}");
        OnRequestBegin(VrelMonetizationAdsFormat.video, bid.PlacementId!);
    }

    /// <summary>
    /// Being in Unplayable overrides a fill, which lets a test offer a ready ad that refuses to
    /// play.
    /// </summary>
    public override bool CanPlayVideo(string placementId) => _ready.Contains(placementId) && !Unplayable.Contains(placementId);

    public override void ShowVideo(string placementId)
    {
        // Leaving the ready set first means one fill cannot be played twice. The base hears just
        // of the attempt; the test sends OnAdsWillShow and OnAdsDidFinish when it wants the show
        // to proceed.
        _ready.Remove(placementId);
        Shows.Add(placementId);
        OnAdsTryToShow(VrelMonetizationAdsFormat.video, placementId);
    }

    public void Fill(string id)
    {
        // The id is marked ready before the result is reported, so code reacting to the report
        // already finds the ad playable.
        _ready.Add(id);
        OnRequestFinish(VrelMonetizationAdsFormat.video, id, true, null);
    }

    public void Fail(string id, string error = "no fill") => OnRequestFinish(VrelMonetizationAdsFormat.video, id, false, error);

    /// <summary>
    /// Gives the start report that InitVideo withholds when startsAtInit is false.
    /// </summary>
    public void Start() => OnPlatformInitialized(true);
}

/// <summary>What the mediation told the event tracker, as text lines.</summary>
public sealed class RecordingTracking : IVrelMonetizationAdsTracking
{
    /// <summary>
    /// Holds the events in call order. Tests compare some of these texts exactly, such as
    /// "mediation_fill video", so a changed format here breaks them.
    /// </summary>
    public List<string> Lines { get; } = [];

    public IEnumerable<string> Of(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void ConfigSDKVersion(string version) => Lines.Add("version " + version);

    public void TrackAdSDKLaunchEvent() => Lines.Add("launch");

    public void SetAdInternalEventEnable(bool enable) => Lines.Add("enable " + enable);

    public void TrackAdSDKMediationEvent(QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format) => Lines.Add($"{adEvent} {format}");

    /// <summary>
    /// Placement key, auction id, price, currency, load type and reward are left out of the line,
    /// and TrimEnd drops the space a null msg leaves.
    /// </summary>
    public void TrackAdSDKInternalEvent(QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
        string placementId, int placementOrder, string? auctionId, double price, string currency, VrelMonetizationAdsLoadType loadType, bool receivedReward, string? msg) =>
        Lines.Add($"{adEvent} {platform} {placementId} #{placementOrder} {msg}".TrimEnd());

    public void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
        int placementOrder, string? auctionId, double price, string currency, VrelMonetizationAdsLoadType loadType, int totalFills, int platformFills) =>
        Lines.Add($"fill {platform} {placementId} {totalFills}/{platformFills}");

    public void TrackAdEvent(QovMonetizationEventEnum adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, double price,
        string currency, VrelMonetizationAdsLoadType loadType, string? scenario, bool receivedReward) => Lines.Add($"{adEvent} {platform} {placementId} {scenario}");

    public void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId) => Lines.Add($"status {isReady} {topReadyPlacementId}");

    public void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result) => Lines.Add($"try_play {place} {result}");

    public void TrackScan(VrelMonetizationAdsFormat format, string requestIds) => Lines.Add("scan " + requestIds);

    public void TrackAuctionBegin(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform) => Lines.Add("auction_begin " + auctionId);

    public void TrackAuctionCompleted(VrelMonetizationAdsFormat format, string? auctionId, long auctionTime, int winnerOrder, VrelMonetizationAdsPlatform platform,
        double price, string? currency) => Lines.Add($"auction_completed {platform} {price}");

    public void TrackAuctionWinner(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform, double price, string currency,
        VrelMonetizationAdsLoadType loadType) => Lines.Add($"auction_winner {platform} {price}");
}

/// <summary>
/// The mediation on scripted networks in a headless world: game time, the device's UTC clock and the callbacks'
/// main-thread drain all move only with the test's frames.
/// </summary>
public sealed class MediationRig : IDisposable
{
    /// <summary>A UTC second whose single-precision value is 15 s ahead of it (2026-03-09 09:00:49).</summary>
    public static readonly DateTime FloatAwkwardUtc = new(2026, 3, 9, 9, 0, 49, DateTimeKind.Utc);

    public MediationRig(params ScriptedTurk[] turks)
        : this(FloatAwkwardUtc, turks)
    {
    }

    public MediationRig(DateTime startUtc, params ScriptedTurk[] turks)
        : this(new HeadlessHost(startUtc: startUtc) { RenderFrames = false }, null, turks)
    {
        // A host created here belongs to the rig, so Dispose closes it; a host passed in by the
        // caller is left running.
        _ownsHost = true;
    }

    /// <summary>On a given world and registry (the simulated networks' adapters); the caller keeps the world.</summary>
    public MediationRig(HeadlessHost host, VrelAdTurkBuilder builder)
        : this(host, builder, [])
    {
    }

    private MediationRig(HeadlessHost host, VrelAdTurkBuilder? builder, ScriptedTurk[] turks)
    {
        Host = host;
        Turks = turks;
        // Loads already exists, as property initialisers run before the constructor body, so the
        // networks write to one list in a common order.
        foreach (var t in turks)
            t.SharedLog = Loads;
        // Looks a network up among the given turks; a platform with none gets null. When a builder
        // is passed in, the turks are empty and the Turk method finds nothing.
        Builder = builder ?? new VrelAdTurkBuilder(p => Array.Find(turks, t => t.Platform == p));
        Tracking = new RecordingTracking();
        Dispatcher = new VrelMonetizationAdsWorkDispatcher(Builder, Tracking, null);
        Manager = new VrelMonetizationAdsManager(Dispatcher, Tracking);
        // This dispatcher instance is shared and keeps the queue of the newest rig, so two rigs
        // must not be used at the same time.
        VrelUnityAdsMainThreadDispatcher.Instance.Queue = Builder.MainThreadQueue;
        Manager.MonetizationAdsDidUpdateStatus += (f, _, s) => Statuses.Add(s);
        Manager.MonetizationAdsWillStartPlaying += (_, p, _, id, e) => WillStarts.Add($"{p} {id} {e}".TrimEnd());
        Manager.MonetizationAdsDidFinished += (_, p, _, id, reward) => Finishes.Add($"{p} {id} {reward}");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ScriptedTurk[] Turks { get; }

    public VrelAdTurkBuilder Builder { get; }

    public RecordingTracking Tracking { get; }

    public VrelMonetizationAdsWorkDispatcher Dispatcher { get; }

    public VrelMonetizationAdsManager Manager { get; }

    public List<VrelMonetizationAdsStatus> Statuses { get; } = [];

    public List<string> WillStarts { get; } = [];

    public List<string> Finishes { get; } = [];

    public VrelMonetizationAdsStatus Status => Manager.GetMonetizationAdsLoadStatus(VrelMonetizationAdsFormat.video, "test", false);

    /// <summary>
    /// A video configuration from entry texts and per-network settings
    /// ("unity:conc=2,retry=30,load=20,fails=3,total=4").
    /// </summary>
    public static VrelMonetizationAdsInitializationModel Model(string[] entries, string[] sdks, int capReset = 0)
    {
        var models = new VrelMonetizationAdsInitializationSDKModels();
        foreach (var text in sdks)
        {
            // "unity:conc=1,load=120" splits into the name unity and two pairs, setting
            // max_concurrent_placement_number to 1 and id_max_load_time to 120. A name without a
            // colon keeps the default limits.
            var (name, rest) = (text.Split(':')[0], text.Contains(':') ? text.Split(':')[1] : string.Empty);
            var sdk = new VrelMonetizationAdsInitializationSDK { app_id = "app-" + name, api_key = "key" };
            foreach (var kv in rest.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var (k, v) = (kv.Split('=')[0], int.Parse(kv.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
                // A key outside this list is skipped, while a pair without "=" or without a whole
                // number makes the parsing above throw.
                switch (k)
                {
                    case "conc": sdk.max_concurrent_placement_number = v; break;
                    case "retry": sdk.id_failure_retry_interval = v; break;
                    case "load": sdk.id_max_load_time = v; break;
                    case "fails": sdk.id_max_continous_failure_count = v; break;
                    case "total": sdk.id_max_failure_count = v; break;
                    case "child": sdk.is_child_directed = v == 1; break;
                }
            }

            Assert.True(VrelMonetizationAdsConfigConverter.TryParsePlatform(name, out var p));
            // The settings type names two fields differently from the enum: facebook for fb_an and
            // bytedance for bytedance_union. With the enum's name GetField would find nothing for
            // them.
            var field = p switch { VrelMonetizationAdsPlatform.fb_an => "facebook", VrelMonetizationAdsPlatform.bytedance_union => "bytedance", _ => p.ToString() };
            typeof(VrelMonetizationAdsInitializationSDKModels).GetField(field)!.SetValue(models, sdk);
        }

        // The entries go to the global placement alone, and capReset stays 0 unless given, which
        // the cache turns into 1800 s.
        return new VrelMonetizationAdsInitializationModel
        {
            WaterFall = new VrelMonetizationAdsInitializationWaterFallConfig
            {
                management_config = new VrelMonetizationAdsManagementConfigModel { cap_reset_interval = capReset },
                SDKs = models,
                placementModels = [new VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey.global, VrelMonetizationAdsConfigConverter.ParseEntries(entries))],
            },
        };
    }

    public MediationRig Start(VrelMonetizationAdsInitializationModel model)
    {
        Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, model);
        Manager.StartRequest(VrelMonetizationAdsFormat.video);
        return this;
    }

    /// <summary>
    /// Despite the null-forgiving mark, the result is null for a platform the rig was not given.
    /// </summary>
    public ScriptedTurk Turk(VrelMonetizationAdsPlatform p) => Array.Find(Turks, t => t.Platform == p)!;

    /// <summary>One frame: the callbacks posted so far reach the mediation.</summary>
    public MediationRig Frame()
    {
        Host.RunFrame();
        return this;
    }

    public MediationRig Seconds(double seconds)
    {
        Host.RunSeconds(seconds);
        return this;
    }

    /// <summary>Every load asked so far, as "net:id", in order.</summary>
    public List<string> Loads { get; } = [];

    /// <summary>The loads asked since the last call.</summary>
    public string NewLoads()
    {
        // Skips what earlier calls returned, then moves the mark. After unity is asked for a and
        // b, the first call gives "unity:a unity:b" and a second one gives an empty string.
        var text = string.Join(" ", Loads.Skip(_seenLoads));
        _seenLoads = Loads.Count;
        return text;
    }

    private int _seenLoads;

    public PlacementIDState State(VrelMonetizationAdsPlatform p, string id) => Dispatcher.RequestState.State(VrelMonetizationAdsFormat.video, p, id);

    /// <summary>
    /// Passing count names no network, so the choice is left to the manager; in the bidding tests a
    /// bid of 12 is shown ahead of unity at 10.
    /// </summary>
    public void Show(string place = "test") =>
        Manager.ShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, place, VrelMonetizationAdsPlatform.count);

    private readonly bool _ownsHost;

    public void Dispose()
    {
        if (_ownsHost)
            Host.Dispose();
    }
}
