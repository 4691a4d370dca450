/*
 * Checks how ad mediation picks, loads, times out and shows ads from several networks. A test
 * describes its networks as short strings, hands them to a MediationRig built over one
 * ScriptedTurk per network, and then plays the network's part itself through Fill, Fail,
 * OnAdsWillShow and OnAdsDidFinish. Time is driven by rig.Seconds, so time-outs and waits are
 * checked just before and just after they run out. After reporting an event, the tests usually run
 * rig.Frame before they read loads, states or the status. Loads are read with rig.NewLoads, which
 * gives those asked since its previous call, so the order of these calls matters.
 */
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using static Spotters.Game.VrelMonetizationAds.VrelMonetizationAdsPlatform;

namespace Spotters.Game.Tests.Ads;

[Collection(SceneServicesCollection.Name)]
public sealed class WaterfallTests
{
    /// <summary>
    /// An entry reads network#cpm#placement#cap, the last part being the number of shows allowed.
    /// It may be left out, as for u_floor. The order of the entries matters: the last entry of a
    /// network is its floor, and a failure there is followed by a wait instead of an immediate new
    /// walk.
    /// </summary>
    private static readonly string[] ThreeNetworks =
    [
        "unity#12.5#u_hi#3", "chartboost#8#cb_1#2", "unity#6#u_mid#2", "vungle#5#vu_1#1", "unity#4#u_floor",
    ];

    /// <summary>
    /// Here conc is how many ads a network may hold and load together, retry the wait in seconds
    /// after a failure and load the load time-out in seconds. Unity gets 120 s so that u_floor
    /// stays in flight through the roughly 50 s of the long walk, while chartboost times out after
    /// 20 s. Vungle names no conc and is asked for one ad.
    /// </summary>
    private static readonly string[] ThreeSdks = ["unity:conc=2,retry=30,load=120", "chartboost:conc=1,retry=30,load=20", "vungle:retry=40"];

    /// <summary>
    /// Start already performs the first walk, so the first loads are waiting in NewLoads when the
    /// rig is returned.
    /// </summary>
    private static MediationRig ThreeNetworkRig() =>
        new MediationRig(new ScriptedTurk(unity), new ScriptedTurk(chartboost), new ScriptedTurk(vungle)).Start(MediationRig.Model(ThreeNetworks, ThreeSdks));

    [Fact]
    public void A_walk_asks_each_network_its_budget_in_configuration_order_and_reacts_to_fills_failures_time_outs_and_caps()
    {
        using var rig = ThreeNetworkRig();
        var u = rig.Turk(unity);
        var cb = rig.Turk(chartboost);
        var vu = rig.Turk(vungle);

        // Networks in order of first appearance; unity may hold two, the others one; nothing sorted by cpm.
        Assert.Equal("unity:u_hi unity:u_mid chartboost:cb_1 vungle:vu_1", rig.NewLoads());
        Assert.Equal("scan [unity-~u_hi],[unity-~u_mid],[chartboost-~cb_1],[vungle-~vu_1],", rig.Tracking.Of("scan").First());

        (Action Step, double Seconds, string Loads, string Why)[] steps =
        [
            (() => u.Fill("u_hi"), 0, "", "unity holds one and loads one: its budget is spent"),
            (() => u.Fail("u_mid"), 0, "unity:u_floor", "a failure above the floor walks at once and the next entry of unity goes"),
            (() => { }, 19.9, "", "chartboost has not answered yet"),
            (() => { }, 0.2, "", "its 20-s time-out fails cb_1, the floor of chartboost: the next walk waits 30 s"),
            (() => { }, 29.7, "", "still waiting"),
            (() => { }, 0.5, "chartboost:cb_1", "the delayed walk finds cb_1's calm-down over"),
            (() => vu.Fill("vu_1"), 0, "", "vungle's only entry filled"),
            (() => rig.Show(), 0, "", "the top ad (u_hi, 12.5) shows; unity still loads u_floor"),
            (() => cb.Fill("cb_1"), 0, "unity:u_hi", "any fill walks: the shown u_hi left the cache and its cap of 3 leaves 2 shows"),
        ];
        // The steps build on each other and cannot be reordered. The chartboost time-out falls at
        // about 20 s and its 30-s wait ends at about 50 s; the waits add up to 49.7 s before the
        // 0.5-s step, which crosses that point.
        foreach (var (step, seconds, loads, why) in steps)
        {
            step();
            rig.Frame();
            if (seconds > 0)
                rig.Seconds(seconds);
            // Read once per step, because reading also clears the list. A second call here would
            // return an empty string and hide the loads from the assertion.
            var asked = rig.NewLoads();
            Assert.True(string.Equals(loads, asked, StringComparison.Ordinal), $"{why}: asked \"{asked}\"");
        }

        Assert.Equal(["u_hi"], u.Shows);
        // Although u_mid is free to load again, no walk has asked for it: u_hi was cached, later
        // loading again, while u_floor was in flight, which fills unity's budget of two.
        Assert.Equal(PlacementIDState.Idle, rig.State(unity, "u_mid")); // its 30-s calm-down has run out

        // The close walks again, but unity loads two already and u_mid waits.
        u.OnAdsWillShow(VrelMonetizationAdsFormat.video, "u_hi", null);
        u.OnAdsDidFinish(VrelMonetizationAdsFormat.video, "u_hi", true);
        rig.Frame();
        Assert.Equal("", rig.NewLoads());
        Assert.Equal(["unity u_hi True"], rig.Finishes);
    }

    /// <summary>
    /// Expected is the concurrency minus the cached and loading ads, with a concurrency of 0
    /// counted as 1. For example, conc=3 with c1 cached and r1 loading leaves 3 - 1 - 1 = 1
    /// candidate, and conc=1 with c1 cached leaves none.
    /// </summary>
    [Theory]
    [InlineData("unity:conc=0", 0, 0, 1)]
    [InlineData("unity:conc=1", 0, 0, 1)]
    [InlineData("unity:conc=1", 1, 0, 0)]
    [InlineData("unity:conc=3", 1, 0, 2)]
    [InlineData("unity:conc=3", 1, 1, 1)]
    public void A_network_takes_as_many_candidates_as_its_concurrency_leaves(string sdk, int cached, int requesting, int expected)
    {
        var entries = new[] { "unity#9#c1", "unity#8#c2", "unity#7#r1", "unity#6#a", "unity#5#b", "unity#4#floor" };
        using var rig = new MediationRig(new ScriptedTurk(unity));
        // The rig is configured but not started, so the cached and loading ads counted below are
        // the ones this test puts in by hand.
        rig.Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, MediationRig.Model(entries, [sdk]));
        var cache = rig.Dispatcher.MonetizationCache;
        foreach (var id in new[] { "c1", "c2" }.Take(cached))
            cache.CacheReadyMonetizationAds(VrelMonetizationAdsFormat.video, new VrelMonetizationAdsWaterFallEntry(unity, 9, id, 1));
        if (requesting > 0)
            rig.Dispatcher.RequestState.OnBeginRequest(VrelMonetizationAdsFormat.video, unity, "r1", VrelMonetizationAdsLoadType.WaterFall, 7);
        var strategy = rig.Dispatcher.StrategyOf(VrelMonetizationAdsFormat.video)!;
        var picked = strategy.OrderedRequestCandidates(VrelMonetizationAdsFormat.video, VrelMonetizationAdsRequestOpportunity.StartRequest, VrelMonetizationAdsPlacementKey.global, null);
        Assert.Equal(expected, picked.Count);
        // The count alone would not notice a cached placement being offered again, so the ids are
        // checked as well.
        Assert.All(picked, e => Assert.False(cache.HasCacheAtPlacementId(VrelMonetizationAdsFormat.video, unity, e.placementId)));
    }

    [Fact]
    public void Per_network_budgets_keep_configuration_order_within_each_network_and_an_adapters_own_cap_holds()
    {
        // The adapter's cap of 1 wins over the conc=3 configured for applovin, so B2 is not asked.
        // The entries alternate between the networks, yet both unity entries go out first because
        // unity appears first, even though applovin's cpm is 9 against 1.
        using var rig = new MediationRig(new ScriptedTurk(unity), new ScriptedTurk(applovin) { RequestCaps = { [VrelMonetizationAdsFormat.video] = 1 } });
        rig.Start(MediationRig.Model(["unity#1#A1", "applovin#9#B1", "unity#1#A2", "applovin#9#B2"], ["unity:conc=2", "applovin:conc=3"]));
        Assert.Equal("unity:A1 unity:A2 applovin:B1", rig.NewLoads());
    }

    [Fact]
    public void A_load_that_is_never_answered_times_out_and_the_next_entry_of_the_network_fills()
    {
        // With no conc given, unity loads one entry at a time, so u2 can go out only after u1 has
        // failed. As u1 is not the floor, its time-out at 20 s leads to the next load without a
        // retry wait.
        using var rig = new MediationRig(new ScriptedTurk(unity)).Start(MediationRig.Model(["unity#10#u1", "unity#5#u2"], ["unity:load=20"]));
        Assert.Equal("unity:u1", rig.NewLoads());
        rig.Seconds(19.9);
        Assert.Equal("", rig.NewLoads());
        rig.Seconds(0.2);
        Assert.Equal("unity:u2", rig.NewLoads());
        Assert.Contains("fill_failed unity u1 #1 game-monetization load time out", rig.Tracking.Lines);
        rig.Turk(unity).Fill("u2");
        rig.Frame();
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status);
    }

    [Fact]
    public void A_time_out_ends_only_the_load_it_was_armed_for()
    {
        // The placement is loaded, answered, then loaded again: the first load's timer must not fail the second.
        using var rig = new MediationRig(new ScriptedTurk(unity)).Start(MediationRig.Model(["unity#10#u1#5"], ["unity:load=30"]));
        var u = rig.Turk(unity);
        // The first load starts at 0 s and the second at about 10 s, so their 30-s timers end at
        // 30 s and about 40 s. The checks below fall at about 35 s, between the two, and at 55 s,
        // after both.
        rig.Seconds(10);
        u.Fill("u1");
        rig.Frame();
        rig.Show();
        u.OnAdsWillShow(VrelMonetizationAdsFormat.video, "u1", null);
        u.OnAdsDidFinish(VrelMonetizationAdsFormat.video, "u1", true);
        rig.Frame();
        // Both loads are listed together because NewLoads has not been read since the start. The
        // cap of 5 shows leaves u1 free to be loaded again after its first show.
        Assert.Equal("unity:u1 unity:u1", rig.NewLoads());
        rig.Seconds(25); // past the first timer (30 s after the first load), 15 s into the second load
        Assert.Equal(PlacementIDState.Requesting, rig.State(unity, "u1"));
        Assert.DoesNotContain(rig.Tracking.Lines, l => l.Contains("time out", StringComparison.Ordinal));
        rig.Seconds(20); // the second load's own timer
        Assert.Contains(rig.Tracking.Lines, l => l.Contains("time out", StringComparison.Ordinal));
    }

    [Fact]
    public void Loads_asked_before_the_network_started_are_queued_up_to_its_concurrency_and_sent_once_it_starts()
    {
        // With startsAtInit false the network accepts requests but sends nothing until Start is
        // called, which is why the first NewLoads is empty. The budget is already applied while
        // queueing: a and b fill conc=2, and c is not sent later either.
        var late = new ScriptedTurk(unity, startsAtInit: false);
        using var rig = new MediationRig(late).Start(MediationRig.Model(["unity#3#a", "unity#2#b", "unity#1#c"], ["unity:conc=2"]));
        Assert.Equal("", rig.NewLoads());
        var first = rig.Dispatcher.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video)!.WaterFall!.placementModels![0].placementIdModels[0];
        Assert.False(late.CanExplicitLoadMonetizationAds(VrelMonetizationAdsFormat.video, first)); // already queued
        late.Start();
        Assert.Equal("unity:a unity:b", rig.NewLoads());
        late.Start(); // a second start report changes nothing
        Assert.Equal("", rig.NewLoads());
    }

    [Fact]
    public void A_show_takes_the_best_ad_drops_one_that_can_no_longer_play_and_the_guard_refuses_a_second_show_for_5_s()
    {
        using var rig = new MediationRig(new ScriptedTurk(unity), new ScriptedTurk(chartboost))
            .Start(MediationRig.Model(["unity#9#u_hi", "chartboost#5#cb", "unity#2#u_lo"], ["unity:conc=2", "chartboost"]));
        var u = rig.Turk(unity);
        u.Fill("u_hi");
        u.Fill("u_lo");
        rig.Turk(chartboost).Fill("cb");
        rig.Frame();
        // Marks the 9-cpm ad as filled but no longer playable. The first show must therefore pass
        // over it, remove it from the cache and take cb at 5 before u_lo at 2.
        u.Unplayable.Add("u_hi");

        rig.Show("first");
        rig.Show("second");
        Assert.Equal(["cb"], rig.Turk(chartboost).Shows);
        // The Replace call yields "count dummy already a playing ad", the same text that is
        // written out in full further down.
        Assert.Equal(["chartboost dummy already a playing ad".Replace("chartboost", "count", StringComparison.Ordinal)], rig.WillStarts);
        Assert.Equal(1, rig.Dispatcher.MonetizationCache.GetCacheCount(VrelMonetizationAdsFormat.video)); // u_hi dropped, u_lo left

        // A failed start ends the guard at once and blacklists the placement.
        rig.Turk(chartboost).OnAdsWillShow(VrelMonetizationAdsFormat.video, "cb", "show fail");
        rig.Frame();
        Assert.Equal(PlacementIDState.BlackList, rig.State(chartboost, "cb"));
        rig.Show("third");
        Assert.Equal(["u_lo"], u.Shows);

        // An accepted show that never closes blocks only 5 s of game time.
        rig.Seconds(4.9);
        rig.Show("fourth");
        Assert.Equal("count dummy already a playing ad", rig.WillStarts[^1]);
        rig.Seconds(0.2);
        rig.Show("fifth");
        Assert.Equal("count dummy did not find a playable ad", rig.WillStarts[^1]);
        Assert.Equal(["try_play first ok", "try_play second there's already a ad playing", "try_play third ok", "try_play fourth there's already a ad playing", "try_play fifth did not find a playable ad"],
            rig.Tracking.Of("try_play"));
    }

    [Fact]
    public void The_status_follows_requests_fills_starts_and_empty_shows_and_a_failed_bid_load_recomputes_it()
    {
        using var rig = new MediationRig(new ScriptedTurk(unity)).Start(MediationRig.Model(["unity#9#u1", "unity#2#u2"], ["unity:conc=2"]));
        // Each row starts from the status the previous one left. While the bid is in flight beside
        // the cached u1 the status names both, and once the bid fails the cached ad alone decides
        // it. Calling Show keeps Ready; only the network's report that u1 started uses up the
        // ready ad and brings back Loading, as u2 has still not been answered.
        var u = rig.Turk(unity);
        (Action Event, VrelMonetizationAdsStatus Expected)[] table =
        [
            (() => { }, VrelMonetizationAdsStatus.Loading),
            (() => u.Fill("u1"), VrelMonetizationAdsStatus.Ready),
            (() => u.LoadMonetizationAds(VrelMonetizationAdsFormat.video,
                new VrelMonetizationAdsWaterFallEntry(unity, 0, string.Empty, 1) { Bid = new VrelMonetizationAdsBidModel { PlacementId = "bid1", Price = 20 } }),
                VrelMonetizationAdsStatus.WaterFallReadyAndBidRequesting),

            // Fails on the old behaviour: the failed bid left "bid requesting" standing.
            (() => u.Fail("bid1"), VrelMonetizationAdsStatus.Ready),
            (() => rig.Show(), VrelMonetizationAdsStatus.Ready),
            (() => u.OnAdsWillShow(VrelMonetizationAdsFormat.video, "u1", null), VrelMonetizationAdsStatus.Loading),
        ];
        foreach (var (evt, expected) in table)
        {
            evt();
            rig.Frame();
            Assert.Equal(expected, rig.Status);
        }

        // Looks at the recorded history, because the table sees only the status after each frame
        // and could miss a different first one.
        Assert.Equal(VrelMonetizationAdsStatus.Loading, rig.Statuses[0]);
    }

    [Fact]
    public void The_top_priority_ad_is_the_bid_in_flight_when_its_price_reaches_the_top_cpm()
    {
        using var rig = new MediationRig(new ScriptedTurk(unity)).Start(MediationRig.Model(["unity#5#u1"], ["unity"]));
        rig.Turk(unity).Fill("u1");
        rig.Frame();
        Assert.Equal("u1", rig.Manager.GetTopPriorityReadyAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)!.placementId);
        // The bid is registered as loading at 5, equal to the cpm of the cached u1. On a tie the
        // bid goes first, even though it has not been filled yet.
        rig.Dispatcher.RequestState.OnBeginRequest(VrelMonetizationAdsFormat.video, unity, "bid", VrelMonetizationAdsLoadType.Bidding, 5);
        Assert.Equal("bid", rig.Manager.GetTopPriorityReadyAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)!.placementId);

        // An auction result loads when its price is above 0 and no cached cpm beats it (5 does not beat 5).
        foreach (var (price, loads) in new[] { (0.0, false), (4.0, false), (5.0, true) })
        {
            // Loads keeps growing over the whole test, so each price compares the count before and
            // after. The price is also part of the placement id (w0, w4, w5), which keeps one
            // round from reusing the placement of another.
            var before = rig.Loads.Count;
            rig.Dispatcher.OnAuctionCompleted(VrelMonetizationAdsFormat.video,
                [new VrelMonetizationAdsWaterFallEntry(unity, 0, string.Empty, 1) { Bid = new VrelMonetizationAdsBidModel { PlacementId = "w" + price, Price = price } }]);
            Assert.Equal(loads, rig.Loads.Count > before);
        }
    }

    [Fact]
    public void An_unconfigured_format_still_moves_to_loading_and_finds_nothing_to_show()
    {
        using var rig = new MediationRig(new ScriptedTurk(unity));
        // A null model is accepted: the request is still tracked and the status still changes, but
        // there is nothing to load. Looking up a placement in a format that was never configured
        // gives -1 instead of throwing.
        rig.Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, null);
        rig.Manager.StartRequest(VrelMonetizationAdsFormat.video);
        Assert.Equal(VrelMonetizationAdsStatus.Loading, rig.Status);
        Assert.Single(rig.Tracking.Of("mediation_request"));
        rig.Show();
        Assert.Equal("count dummy did not find a playable ad", rig.WillStarts.Single());
        Assert.Equal(-1, rig.Dispatcher.GetPlacementIdOrder(VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsPlacementKey.global, "x"));
    }
}
