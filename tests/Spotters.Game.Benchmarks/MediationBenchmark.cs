/*
 * Times three paths of the ad mediation on a headless host with fake networks. Setup builds the
 * dispatcher and the manager over SilentTurk adapters, configures one waterfall and starts its
 * requests, which are never answered. The benchmarks then work on that same standing state:
 * WaterfallWalk calls the dispatcher directly, ShowDecision fills its cache and goes through the
 * manager, and FrameWithNothingToDo runs the host. NullTracking swallows the tracking calls, so
 * their cost stays out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Spotters.Engine.Hosting;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Benchmarks;

/// <summary>
/// The mediation's main-thread costs: one waterfall walk over three networks and nine entries whose budgets are
/// full (every entry is looked at, none is loaded: what most walks after a fill do), one show decision from the
/// cache to the adapter's show, and one frame of a configured mediation with nothing to do.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Released in GlobalCleanup.")]
public class MediationBenchmark
{
    private const int PerInvoke = 1000;
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;

    private HeadlessHost _host = null!;
    private VrelMonetizationAdsWorkDispatcher _dispatcher = null!;
    private VrelMonetizationAdsManager _manager = null!;
    private VrelMonetizationAdsWaterFallEntry _top = null!;
    /// <summary>
    /// Game clock handed to the manager; reading it moves it on by 10, so two reads never return
    /// the same time.
    /// </summary>
    private double _gameTime;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { RenderFrames = false };
        SimAdPlatform.For(_host.World);
        // Networks outside these three get no adapter: the factory returns null for them.
        var builder = new VrelAdTurkBuilder(p => p is VrelMonetizationAdsPlatform.unity or VrelMonetizationAdsPlatform.chartboost or VrelMonetizationAdsPlatform.vungle ? new SilentTurk(p) : null);
        _dispatcher = new VrelMonetizationAdsWorkDispatcher(builder, new NullTracking(), null);
        _manager = new VrelMonetizationAdsManager(_dispatcher, new NullTracking(), gameTime: () => _gameTime += 10);
        // The static dispatcher must share the builder's queue, and is pointed at it before the
        // configuration below starts any work.
        VrelUnityAdsMainThreadDispatcher.Instance.Queue = builder.MainThreadQueue;
        var entries = new List<VrelMonetizationAdsWaterFallEntry>();
        var sdks = new VrelMonetizationAdsInitializationSDKModels();
        // Gives nine entries in falling order. The count is read before the entry is added, so the
        // second argument runs from 10 for unity_0 to 7 for unity_3, 6 to 4 for chartboost and 3
        // to 2 for vungle.
        foreach (var (p, n) in new[] { (VrelMonetizationAdsPlatform.unity, 4), (VrelMonetizationAdsPlatform.chartboost, 3), (VrelMonetizationAdsPlatform.vungle, 2) })
        {
            for (var i = 0; i < n; i++)
                entries.Add(new VrelMonetizationAdsWaterFallEntry(p, 10 - entries.Count, $"{p}_{i}", 1_000_000_000));
        }

        sdks.unity = new() { max_concurrent_placement_number = 2 };
        sdks.chartboost = new();
        sdks.vungle = new();
        var model = new VrelMonetizationAdsInitializationModel
        {
            WaterFall = new() { SDKs = sdks, placementModels = [new(VrelMonetizationAdsPlacementKey.global, entries)] },
        };
        // Configuration comes before the first request, because the request walks the waterfall
        // given here.
        _manager.ConfigMonetizationAds(Video, model);
        _manager.StartRequest(Video); // every budget is now full of loads that never answer
        // The first entry, unity_0, is the one that ShowDecision marks as ready.
        _top = entries[0];
        // Lets work that set-up left for later frames run now instead of inside a measurement.
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public void WaterfallWalk()
    {
        // Nothing in the loop answers a load, so the budgets stay full and the thousandth walk
        // meets the same state as the first.
        for (var i = 0; i < PerInvoke; i++)
            _dispatcher.RequestMonetizationAds(Video, VrelMonetizationAdsRequestOpportunity.RequestSuccess, null, false);
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public void ShowDecision()
    {
        for (var i = 0; i < PerInvoke; i++)
        {
            // Puts the entry into the cache by hand before each show, since SilentTurk never
            // reports a fill that would do it. The measured time therefore includes this caching
            // step.
            _dispatcher.MonetizationCache.CacheReadyMonetizationAds(Video, _top);
            _manager.ShowMonetizationAds(Video, VrelMonetizationAdsPlacementKey.global, "bench", VrelMonetizationAdsPlatform.count);
        }
    }

    [Benchmark]
    public void FrameWithNothingToDo() => _host.RunFrame();

    /// <summary>
    /// Adapter that accepts initialisation, loads and shows but never reports how a load or a show
    /// ended.
    /// </summary>
    private sealed class SilentTurk(VrelMonetizationAdsPlatform platform) : VrelAdTurk
    {
        public override VrelMonetizationAdsPlatform Platform => platform;

        public override void InitVideo(VrelMonetizationAdsInitializationSDK settings, List<string> placementIds)
        {
            // Drops delayed calls, so none can fire during a measurement. It is set before
            // initialisation is reported, which covers calls delayed from that callback too.
            DelayCall = static (_, _) => { };
            OnPlatformInitialized(true);
        }

        public override bool CanExplicitLoadVideo(string placementId) => true;

        /// <summary>
        /// Reports the start of the load and nothing after it. This keeps the load in flight; a
        /// fill or failure here would free the budget and change what WaterfallWalk measures.
        /// </summary>
        public override void LoadVideo(string placementId) => OnRequestBegin(VrelMonetizationAdsFormat.video, placementId);

        public override bool CanPlayVideo(string placementId) => true;

        /// <summary>
        /// Empty on purpose: the show decision ends at this call, and no shown or closed callback
        /// adds to its cost.
        /// </summary>
        public override void ShowVideo(string placementId)
        {
        }
    }

    private sealed class NullTracking : IVrelMonetizationAdsTracking
    {
        public void ConfigSDKVersion(string version) { }
        public void TrackAdSDKLaunchEvent() { }
        public void SetAdInternalEventEnable(bool enable) { }
        public void TrackAdSDKMediationEvent(QovEventSystem.QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format) { }
        public void TrackAdSDKInternalEvent(QovEventSystem.QovEventAdSDKInternalEventEnum adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, int placementOrder, string? auctionId, double price, string currency, VrelMonetizationAdsLoadType loadType, bool receivedReward, string? msg) { }
        public void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, int placementOrder, string? auctionId, double price, string currency, VrelMonetizationAdsLoadType loadType, int totalFills, int platformFills) { }
        public void TrackAdEvent(QovEventSystem.QovMonetizationEventEnum adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, double price, string currency, VrelMonetizationAdsLoadType loadType, string? scenario, bool receivedReward) { }
        public void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId) { }
        public void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result) { }
        public void TrackScan(VrelMonetizationAdsFormat format, string requestIds) { }
        public void TrackAuctionBegin(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform) { }
        public void TrackAuctionCompleted(VrelMonetizationAdsFormat format, string? auctionId, long auctionTime, int winnerOrder, VrelMonetizationAdsPlatform platform, double price, string? currency) { }
        public void TrackAuctionWinner(VrelMonetizationAdsFormat format, string auctionId, VrelMonetizationAdsPlatform platform, double price, string currency, VrelMonetizationAdsLoadType loadType) { }
    }
}
