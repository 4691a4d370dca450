/*
 * Checks which placements each request strategy picks, what the helper facades pass on to the
 * game, which limits and entries the adapters supply, and when the manager samples ad events.
 * Scripted adapters stand in for the network SDKs and record the ids they are asked to load, and
 * MediationRig joins them to a dispatcher, manager and tracking. The strategy tests hand a
 * strategy the dispatcher's own request state, cache and show state, so what a test changes there
 * steers the next answer. A strategy also remembers earlier calls, so the order of calls within a
 * test matters.
 */
using Spotters.Engine.Platform;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using static Spotters.Game.VrelMonetizationAds.VrelMonetizationAdsPlatform;

namespace Spotters.Game.Tests.Ads;

[Collection(SceneServicesCollection.Name)]
public sealed class AlternativeStrategyTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsPlacementKey Global = VrelMonetizationAdsPlacementKey.global;

    /// <summary>
    /// Builds a strategy over the same model and state as the rig. The entries come back in list
    /// order, so a test can pass e[0] or e[1] as the placement whose load has just failed or
    /// succeeded.
    /// </summary>
    private static (VrelMonetizationAdsRequestAbstractStrategy Strategy, MediationRig Rig, List<VrelMonetizationAdsWaterFallEntry> Entries) Strategy(
        VrelMonetizationAdsStrategyKind kind, params string[] entries)
    {
        var rig = new MediationRig(new ScriptedTurk(unity), new ScriptedTurk(chartboost));
        var model = MediationRig.Model(entries, ["unity:conc=3", "chartboost:conc=3"]);
        rig.Manager.ConfigMonetizationAds(Video, model);
        var strategy = VrelMonetizationAdsStrategies.Create(kind, rig.Builder.GetAdTurk, rig.Tracking, Preferences.InMemory);
        strategy.ConfigComponents(Video, model, rig.Dispatcher.RequestState, rig.Dispatcher.MonetizationCache, rig.Dispatcher.ShowState);
        return (strategy, rig, model.WaterFall!.placementModels![0].placementIdModels);
    }

    /// <summary>
    /// Joining an empty list gives an empty string, so a comparison with "" means that the strategy
    /// asks for nothing.
    /// </summary>
    private static string Ids(List<VrelMonetizationAdsWaterFallEntry> result) => string.Join(" ", result.Select(e => e.placementId));

    [Fact]
    public void Parallel_moves_down_a_networks_chain_after_a_failure_and_stops_under_a_higher_request()
    {
        var (s, rig, e) = Strategy(VrelMonetizationAdsStrategyKind.ByUserAgentParallel, "unity#3#u1", "unity#2#u2", "chartboost#2#c1", "unity#1#u3");
        using var _ = rig;
        // The start takes the top entry of each network: u1 for unity and c1 for chartboost,
        // although u2 stands above c1 in the list.
        Assert.Equal("u1 c1", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.StartRequest, Global, null)));

        // u2 is the last requested of unity: a failure of it moves down to u3.
        Assert.Equal("u2", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestFail, Global, e[0])));
        Assert.Equal("u3", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestFail, Global, e[1])));

        // u3 cannot load: the rule repeats from u3, finds the last requested entry above it, and gives nothing.
        rig.Dispatcher.RequestState.OnBeginRequest(Video, unity, "u3", VrelMonetizationAdsLoadType.WaterFall, 1);
        s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestFail, Global, e[0]); // last = u2 again
        Assert.Equal("", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestFail, Global, e[1])));
        // A success asks for nothing lower in the chain, as an entry below it would be worth less.
        Assert.Equal("", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestSuccess, Global, e[0])));
        // u2 was handed out in answer to a failure, and the shared request state keeps that reason
        // for it. The later success call for u1 leaves it as it is.
        Assert.Equal(VrelMonetizationAdsRequestOpportunity.RequestFail, rig.Dispatcher.RequestState.GetRequestOpportunity(Video, unity, "u2"));
    }

    [Fact]
    public void Serial_runs_one_chain_over_the_whole_list_and_its_floor_is_the_last_entry_whatever_the_network()
    {
        // Two networks alternate in the list, so a chain kept per network and one chain over the
        // whole list give different answers.
        var (s, rig, e) = Strategy(VrelMonetizationAdsStrategyKind.ByUserAgentSerial, "unity#3#u1", "chartboost#2#c1", "unity#1#u2", "chartboost#1#c2");
        using var _ = rig;
        Assert.Equal("u1", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.StartRequest, Global, null)));
        // The next step after u1 is c1, the next entry in the list, where a chain per network
        // would have gone to u2.
        Assert.Equal("c1", Ids(s.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestFail, Global, e[0])));
        // The floor is c2 even when unity is the network asked about, and u2, the lowest entry of
        // unity, is not a floor.
        Assert.True(s.IsPlatformFloorPlacementId(Video, Global, unity, "c2"));
        Assert.False(s.IsPlatformFloorPlacementId(Video, Global, unity, "u2"));
    }

    [Fact]
    public void Single_top_asks_one_at_a_time_and_by_bidding_asks_nothing_without_a_scan()
    {
        var (single, rig, _) = Strategy(VrelMonetizationAdsStrategyKind.SingleTop, "unity#3#u1", "unity#2#u2");
        using (rig)
        {
            Assert.Equal("u1", Ids(single.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.StartRequest, Global, null)));
            // Once u1 is loading, a failure notice brings out nothing: the strategy waits for u1
            // and does not go on to u2.
            rig.Dispatcher.RequestState.OnBeginRequest(Video, unity, "u1", VrelMonetizationAdsLoadType.WaterFall, 3);
            Assert.Equal("", Ids(single.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.RequestFail, Global, null)));
        }

        var (bidding, rig2, _) = Strategy(VrelMonetizationAdsStrategyKind.ByBidding, "unity#3#u1");
        using (rig2)
        {
            // Lines written while the rig was set up are dropped, so the check for "scan" sees
            // only what the next call adds.
            rig2.Tracking.Lines.Clear();
            Assert.Empty(bidding.OrderedRequestCandidates(Video, VrelMonetizationAdsRequestOpportunity.StartRequest, Global, null));
            Assert.Empty(rig2.Tracking.Of("scan"));
        }
    }

    /// <summary>
    /// Names are matched without regard to case, and an unknown name or null falls back to
    /// ByConfigOrder. Two loads may run at once, so the last column tells the strategies apart:
    /// config order loads both ids, single top only the first, and bidding none.
    /// </summary>
    [Theory]
    [InlineData("ByConfigOrder", VrelMonetizationAdsStrategyKind.ByConfigOrder, "u1 u2")]
    [InlineData("singletop", VrelMonetizationAdsStrategyKind.SingleTop, "u1")]
    [InlineData("ByBidding", VrelMonetizationAdsStrategyKind.ByBidding, "")]
    [InlineData("nonsense", VrelMonetizationAdsStrategyKind.ByConfigOrder, "u1 u2")]
    [InlineData(null, VrelMonetizationAdsStrategyKind.ByConfigOrder, "u1 u2")]
    public void The_strategy_is_chosen_by_the_settings_for_each_configuration(string? text, VrelMonetizationAdsStrategyKind kind, string loads)
    {
        Assert.Equal(kind, VrelMonetizationAdsStrategies.Parse(text));
        using var rig = new MediationRig(new ScriptedTurk(unity));
        rig.Dispatcher.Strategy = kind;
        rig.Start(MediationRig.Model(["unity#3#u1", "unity#2#u2"], ["unity:conc=2"]));
        Assert.Equal(loads, string.Join(" ", rig.Turk(unity).Loads));
        Assert.IsType(VrelMonetizationAdsStrategies.Create(kind, rig.Builder.GetAdTurk).GetType(), rig.Dispatcher.StrategyOf(VrelMonetizationAdsFormat.video));
    }

    /// <summary>
    /// Positions count from 0 and stay inside the list: of five entries, 100 percent gives 4, the
    /// last one, and 0 percent the first. 30 percent falls between two positions and gives the
    /// lower, 1.
    /// </summary>
    [Theory]
    [InlineData(50, 5, 2)]
    [InlineData(30, 5, 1)]
    [InlineData(100, 5, 4)]
    [InlineData(0, 5, 0)]
    public void The_first_load_position_is_a_percentage_of_the_list(int percent, int n, int index)
    {
        // The numbers fall while the ids rise (p0 with 5 down to p4 with 1), so the digit in an id
        // is also its position in the list.
        var entries = Enumerable.Range(0, n).Select(i => $"unity#{n - i}#p{i}").ToArray();
        using var rig = new MediationRig(new ScriptedTurk(unity));
        var model = MediationRig.Model(entries, ["unity"]);
        model.WaterFall!.management_config!.first_load_percent = percent;
        // The in-memory store begins without a saved position, so the answer comes from the
        // percentage alone.
        var s = new VrelMonetizationAdsRequestStrategyByConfigOrder(rig.Builder.GetAdTurk, rig.Tracking, Preferences.InMemory);
        s.ConfigComponents(Video, model, rig.Dispatcher.RequestState, rig.Dispatcher.MonetizationCache, rig.Dispatcher.ShowState);
        Assert.Equal("p" + index, s.GetLastFillTopPlacementId(Video, Global, unity));
        // All entries belong to unity, so asking across networks must give the same id as asking
        // for unity.
        Assert.Equal("p" + index, s.GetLastFillTopPlacementId(Video, Global));
        // An id that is not in the list gets order 0 and causes no exception.
        Assert.Equal(0, s.GetPlacementIdOrder(Video, Global, "unknown"));
    }

    [Fact]
    public void The_best_filled_placement_is_saved_when_the_application_pauses()
    {
        // The test keeps this one store and hands it to the strategy through a function, so it can
        // look at what was written.
        var prefs = Preferences.InMemory();
        using var rig = new MediationRig(new ScriptedTurk(unity));
        var model = MediationRig.Model(["unity#3#u1", "unity#2#u2"], ["unity:conc=2"]);
        rig.Manager.ConfigMonetizationAds(Video, model);
        var s = new VrelMonetizationAdsRequestStrategyByConfigOrder(rig.Builder.GetAdTurk, rig.Tracking, () => prefs);
        s.ConfigComponents(Video, model, rig.Dispatcher.RequestState, rig.Dispatcher.MonetizationCache, rig.Dispatcher.ShowState);
        var u2 = model.WaterFall!.placementModels![0].placementIdModels[1];
        // u2 is put in the cache as the only filled entry, so the update below refers to an ad
        // that is really there.
        rig.Dispatcher.MonetizationCache.CacheReadyMonetizationAds(Video, u2);
        // Asking for the position first gives the strategy a starting value for this format,
        // placement key and network. The result itself is not used.
        s.GetLastFillTopPlacementId(Video, Global, unity);
        s.TryToUpdateLastFillTopPlacementId(Video, Global, unity, "u2");
        s.OnApplicationPause(false);
        // The update changes memory only, and a resume (false) writes nothing. The value reaches
        // the store with the pause (true), under a key made of format, placement key and network.
        Assert.False(prefs.HasKey("video_global_unity_last_fill_position"));
        s.OnApplicationPause(true);
        Assert.Equal("u1", prefs.GetString("video_global_unity_last_fill_position")); // u1 (first) stood before u2
    }
}

[Collection(SceneServicesCollection.Name)]
public sealed class FacadeTests
{
    [Fact]
    public void The_video_facade_maps_the_status_and_keeps_only_its_own_formats_notices()
    {
        using var rig = new MediationRig(new ScriptedTurk(unity));
        var video = new VrelVideoAdHelper(rig.Manager);
        var inter = new VrelInterstitialHelper(rig.Manager);
        var seen = new List<string>();
        // A named local function gives equal delegates each time it is converted, so the later
        // Remove call can find it. A second lambda with the same body would not match.
        void First(string key, VrelMonetizationAdsExtremeState s) => seen.Add("first " + s);
        video.AddVideoStatusUpdatingObserver(First);
        video.AddVideoStatusUpdatingObserver((key, s) => seen.Add("second " + s));
        inter.AddInterstitialStatusUpdatingObserver((key, ready) => seen.Add("inter " + ready));
        video.SetVideoDidFinishHandler((p, key, id, reward) => seen.Add($"finish {p} {key} {id} {reward}"));

        // A format is set up in the request state before a request is begun in it, here with no
        // model, since only the bidding request matters.
        rig.Dispatcher.RequestState.Config(VrelMonetizationAdsFormat.interstitials, null);
        rig.Dispatcher.RequestState.OnBeginRequest(VrelMonetizationAdsFormat.interstitials, unity, "bid", VrelMonetizationAdsLoadType.Bidding, 1);
        rig.Dispatcher.RequestState.Config(VrelMonetizationAdsFormat.video, null);
        rig.Dispatcher.RequestState.OnBeginRequest(VrelMonetizationAdsFormat.video, unity, "bid", VrelMonetizationAdsLoadType.Bidding, 1);
        foreach (var format in new[] { VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials })
        {
            // Both formats get the same cached ad and the same notice, so the format is the only
            // thing that tells the helpers which one is theirs.
            rig.Dispatcher.MonetizationCache.CacheReadyMonetizationAds(format, new VrelMonetizationAdsWaterFallEntry(unity, 1, "x", 1));
            rig.Manager.monetizationAdsDidRequest(format, new VrelMonetizationAdsWaterFallEntry(unity, 1, "bid", 1));
        }

        // Two notices were raised, one for each format, and each helper passed on its own. The
        // video observers run in the order they were added.
        Assert.Equal(["first Ready", "second Ready", "inter False"], seen);
        video.RemoveVideoStatusUpdatingObserver(First);
        seen.Clear();
        // The interstitial closes first and with a reward. If the video helper let it through, an
        // entry ending in True would stand before the expected one.
        rig.Manager.monetizationAdsClosedWithReward(VrelMonetizationAdsFormat.interstitials, new VrelMonetizationAdsWaterFallEntry(unity, 1, "x", 1), true);
        rig.Manager.monetizationAdsClosedWithReward(VrelMonetizationAdsFormat.video, new VrelMonetizationAdsWaterFallEntry(unity, 1, "x", 1), false);
        Assert.Equal(["finish unity global x False"], seen);
        // This mapping turns the manager's Ready into ExtremeReady, while the observers above were
        // given Ready, so the two values are not interchangeable. A format not yet initialised is
        // shown to the game as Loading.
        Assert.Equal(VrelMonetizationAdsExtremeState.ExtremeReady, VrelVideoAdHelper.TransformMonetizationAdsLoadStatus(VrelMonetizationAdsStatus.Ready));
        Assert.Equal(VrelMonetizationAdsExtremeState.Loading, VrelVideoAdHelper.TransformMonetizationAdsLoadStatus(VrelMonetizationAdsStatus.NotInitialize));
    }
}

[Collection(SceneServicesCollection.Name)]
public sealed class AdapterBaseTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;

    /// <summary>
    /// A setting of 0 is raised to 1, since with no slot nothing could load. For admob video the
    /// setting of 3 is ignored and the answer is 1.
    /// </summary>
    [Theory]
    [InlineData(unity, 0, 1)]
    [InlineData(unity, 1, 1)]
    [InlineData(unity, 3, 3)]
    [InlineData(admob, 3, 1)]
    public void The_concurrency_setting_is_at_least_one_and_admob_video_always_one(VrelMonetizationAdsPlatform p, int setting, int expected)
    {
        var turk = new ScriptedTurk(p);
        turk.InitMonetizationAds(Video, new VrelMonetizationAdsInitializationSDK { max_concurrent_placement_number = setting }, []);
        Assert.Equal(expected, turk.GetMaxConcurrentNumber(Video));
        // The limit on requests is separate from the one on placements, and the setting leaves it
        // unbounded.
        Assert.Equal(int.MaxValue, turk.GetMaxRequestConcurrentNumber(Video));
    }

    /// <summary>
    /// Zero and negative settings count as not set and give 60 s; a positive one is used as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(-4, 60)]
    [InlineData(30, 30)]
    public void The_load_time_out_defaults_to_60_s(int setting, int expected)
    {
        var turk = new ScriptedTurk(unity);
        turk.InitMonetizationAds(Video, new VrelMonetizationAdsInitializationSDK { id_max_load_time = setting }, []);
        Assert.Equal(expected, turk.getLoadTimeOut(Video));
    }

    [Fact]
    public void An_auction_result_without_ids_loads_under_the_bidder_id_and_takes_the_results_price()
    {
        // Delayed calls are swallowed, so nothing the load schedules for later runs during the
        // test.
        var turk = new ScriptedTurk(applovin) { DelayCall = (_, _) => { } };
        turk.InitMonetizationAds(Video, new VrelMonetizationAdsInitializationSDK(), []);
        // The entry starts with a price of 1 and a bid of 4.5 that names no ids, so the adapter
        // has to supply an id of its own.
        var entry = new VrelMonetizationAdsWaterFallEntry(applovin, 1, string.Empty, 1) { Bid = new VrelMonetizationAdsBidModel { Price = 4.5 } };
        Assert.True(turk.CanExplicitLoadMonetizationAds(Video, entry));
        turk.LoadMonetizationAds(Video, entry);
        Assert.Equal(["video_applovin_bidder"], turk.Loads);
        // The load writes into the entry it was given: the id becomes format, network and "bidder"
        // joined by underscores, and the price goes from 1 to 4.5.
        Assert.Equal(("video_applovin_bidder", 4.5), (entry.placementId, entry.cpm));
        // A loaded entry is found again as the same object, so later notices refer to the entry
        // the caller holds.
        Assert.Same(entry, turk.GetWaterFallEntryFromPlacementId(Video, "video_applovin_bidder"));
    }

    [Fact]
    public void A_notice_for_an_id_never_loaded_reaches_the_manager_with_a_copy_of_the_configured_entry()
    {
        var configured = new VrelMonetizationAdsWaterFallEntry(unity, 7.5, "cfg", 4);
        var turk = new ScriptedTurk(unity);
        turk.InitMonetizationAds(Video, new VrelMonetizationAdsInitializationSDK(), [configured]);
        // An id that is configured but was not loaded gets a new entry with the configured price
        // of 7.5 and cap of 4. Its order stays 0, and changes to the copy do not touch the
        // configuration.
        var copy = turk.GetWaterFallEntryFromPlacementId(Video, "cfg");
        Assert.NotSame(configured, copy);
        Assert.Equal((7.5, 4, 0), (copy.cpm, copy.cap, copy.placementOrder));
        // An unknown id gives an entry with zero price and cap and not null, so the code behind a
        // notice can read it without a check.
        var unknown = turk.GetShowingWaterFallEntryFromPlacementId(Video, "nope");
        Assert.Equal((0.0, 0), (unknown.cpm, unknown.cap));
        Assert.True(turk.HasConfigInPlacementIdList(Video, "cfg"));
        Assert.False(turk.HasConfigInPlacementIdList(Video, null));
        // When the factory has no adapter for a network the builder returns null, and callers must
        // expect that.
        Assert.Null(new VrelAdTurkBuilder(_ => null).GetAdTurk(fyber));
    }

    /// <summary>
    /// The store does not judge whether an ad can play; the caller passes that test in. Asked for
    /// "a", which fails it, the store returns "b", the first one saved that passes, although "c"
    /// would do as well.
    /// </summary>
    [Fact]
    public void The_store_prefers_the_asked_id_when_playable_and_otherwise_the_first_playable_one()
    {
        var store = new VrelAdTurkMonetizationAdsStoreHelper<string, string>();
        store.saveVideoAd("a", "expired");
        store.saveVideoAd("b", "ok-b");
        store.saveVideoAd("c", "ok-c");
        store.saveVideoAd("", "ignored");
        bool Playable(string ad) => ad.StartsWith("ok", StringComparison.Ordinal);
        Assert.Equal("c", store.findPlayableVideoZoneId("c", Playable));
        Assert.Equal("b", store.findPlayableVideoZoneId("a", Playable));
        store.removeVideoAdAtPlacementId("b");
        store.removeVideoAdAtPlacementId("c");
        // "a" is still stored, but it is not playable, so the answer is null and not the asked id.
        Assert.Null(store.findPlayableVideoZoneId("a", Playable));
    }
}

[Collection(SceneServicesCollection.Name)]
public sealed class ManagerSamplingTests
{
    /// <summary>
    /// A stored state of 1 means sampled in and -1 means out. With the percentage unchanged at 20
    /// the stored state stands, even against draws of 99 and 0. A change to 30 forces a new draw,
    /// and a draw equal to the percentage is in: 30 is, 31 is not. With nothing stored and 0
    /// configured no state is saved.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 50, "enable False", null)]
    [InlineData(20, 1, 20, 99, "enable True", 1)]
    [InlineData(20, -1, 20, 0, "enable False", -1)]
    [InlineData(20, 1, 30, 31, "enable False", -1)]
    [InlineData(20, 1, 30, 30, "enable True", 1)]
    [InlineData(null, null, 100, 99, "enable True", 1)]
    public void Ad_events_are_sampled_once_and_redrawn_only_when_the_percentage_changes(int? storedPercent, int? storedState, int configured, int draw, string line, int? savedState)
    {
        var prefs = Preferences.InMemory();
        // A null in the row leaves the key out of the store, as on a first run.
        if (storedPercent is { } p)
            prefs.SetInt(VrelMonetizationAdsManager.PercentageKey, p);
        if (storedState is { } s)
            prefs.SetInt(VrelMonetizationAdsManager.StateKey, s);
        using var rig = new MediationRig(new ScriptedTurk(unity));
        var tracking = new RecordingTracking();
        // The last argument supplies the draw, so the outcome is fixed by the row and not by
        // chance. This manager has its own tracking, which keeps lines from the rig's manager out
        // of the checks.
        var manager = new VrelMonetizationAdsManager(rig.Dispatcher, tracking, () => prefs, () => 0, () => draw);
        var model = MediationRig.Model(["unity#1#a"], ["unity"]);
        model.internalEventPercentage = configured;
        manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, model);
        // The same configuration is applied twice on purpose: the lists below must still hold one
        // "enable" and one "launch" line.
        manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, model);
        Assert.Equal([line], tracking.Of("enable"));
        // HasKey tells a state that was never saved from a saved number, which GetInt alone could
        // not do.
        Assert.Equal(savedState, prefs.HasKey(VrelMonetizationAdsManager.StateKey) ? prefs.GetInt(VrelMonetizationAdsManager.StateKey) : null);
        Assert.Single(tracking.Of("launch"));
        // The configuration can be read back from the local copy, and its first entry has order 1,
        // so orders in a configured list count from 1.
        Assert.Equal(1, manager.mLoadLocalSavedConfig(VrelMonetizationAdsFormat.video)!.WaterFall!.placementModels![0].placementIdModels[0].placementOrder);
    }
}
