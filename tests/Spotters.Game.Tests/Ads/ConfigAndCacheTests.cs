/*
 * Checks two parts of the ad mediation without any network: turning remote configuration into the
 * waterfall model, and keeping loaded ads in a cache ordered by price. The configuration tests
 * feed entry texts and settings objects to VrelMonetizationAdsConfigConverter and compare the
 * model it returns; bad input is expected to give null or a shorter list rather than an exception.
 * The cache tests build a cache with a recording tracker and a clock they move by hand, then
 * store, take and show entries.
 */
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;
using static Spotters.Game.VrelMonetizationAds.VrelMonetizationAdsPlatform;

namespace Spotters.Game.Tests.Ads;

[Collection(SceneServicesCollection.Name)]
public sealed class MediationConfigTests
{
    /// <summary>
    /// An entry reads platform#cpm#placement#cap, and missing parts default to 0, empty and 1, so
    /// "unity" becomes "unity#0##1". Platform names ignore case and may be aliases: "facebook"
    /// gives fb_an. An expected null means the entry is dropped, as for "count", an enum member
    /// that is refused as a network name, or for "1,5", where the comma is not accepted.
    /// </summary>
    [Theory]
    [InlineData("unity#12.5#rv_u_hi#3", "unity#12.5#rv_u_hi#3")]
    [InlineData("unity", "unity#0##1")]
    [InlineData("chartboost#8", "chartboost#8##1")]
    [InlineData("Unity#1#a", "unity#1#a#1")]
    [InlineData("facebook#2#fb#4", "fb_an#2#fb#4")]
    [InlineData("BYTEDANCE#3#bd", "bytedance_union#3#bd#1")]
    [InlineData("unity#1e1#sci#2", "unity#10#sci#2")]
    [InlineData("nosuch#1#a#1", null)]
    [InlineData("count#1#a#1", null)]
    [InlineData("unity#1,5#a#1", null)]
    [InlineData("unity#cheap#a#1", null)]
    [InlineData("unity#1#a#two", null)]
    [InlineData("unity#NaN#a#1", null)]
    [InlineData("", null)]
    public void An_entry_text_is_read_alone_with_the_invariant_culture_and_a_bad_one_is_dropped(string text, string? expected)
    {
        var entries = VrelMonetizationAdsConfigConverter.ParseEntries([text]);
        Assert.Equal(expected, entries.SingleOrDefault()?.ToString());
    }

    [Fact]
    public void Bad_entries_are_dropped_one_by_one_and_the_others_keep_their_order()
    {
        // Of the six global texts, "unity#x#b" fails on its cpm, "unity#2#e#z" on its cap, and
        // "mopub#5#c" is dropped although mopub has settings here. That leaves a, d and f in their
        // written order.
        var config = new VrelTestAnalysisAdsConfig
        {
            water_fall = new VrelTestAnalysisAdsConfigWaterFall
            {
                management_config = new VrelTestAnalysisManagementConfig { cap_reset_interval = 600, first_load_percent = 50 },
                sdk_config = new VrelTestAnalysisPlatformSDKConfig
                {
                    unity = new VrelTestAnalysisSingleSDKConfig { app_id = "g" },
                    mopub = new VrelTestAnalysisSingleSDKConfig { app_id = "m" },
                    fyber = new VrelTestAnalysisSingleSDKConfig { app_id = "f" },
                },
                placement_config = new VrelTestAnalysisPlacementConfig
                {
                    global = ["unity#9#a#2", "unity#x#b", "mopub#5#c", "chartboost#4#d", "unity#2#e#z", "unity#1#f"],
                    negative = ["unity#99#neg"],
                },
            },
        };
        var model = VrelMonetizationAdsConfigConverter.Convert(config, 40)!;
        Assert.Equal(40, model.internalEventPercentage);
        Assert.Null(model.Bidding);
        var global = model.WaterFall!.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!;
        // The entry of the negative list must not leak into the global placement, and chartboost's
        // "d" stays even though no settings are given for that network.
        Assert.Equal(["a", "d", "f"], global.placementIdModels.Select(e => e.placementId));
        Assert.Equal(600, model.WaterFall.management_config!.cap_reset_interval);
        Assert.NotNull(model.WaterFall.SDKs!.GetSDKConfig(unity));
        Assert.Null(model.WaterFall.SDKs.GetSDKConfig(fyber));
        Assert.Null(model.WaterFall.SDKs.GetSDKConfig(count));
        // A null config gives no model at all, while a config without a waterfall gives a model
        // whose WaterFall is null, so callers have two cases to check.
        Assert.Null(VrelMonetizationAdsConfigConverter.Convert(null, 0));
        var empty = VrelMonetizationAdsConfigConverter.Convert(new VrelTestAnalysisAdsConfig(), 0)!;
        Assert.Null(empty.WaterFall);
    }

    [Fact]
    public void The_settings_of_the_renamed_networks_are_found_by_their_mediation_names_and_a_model_without_a_list_finds_nothing()
    {
        var sdks = VrelMonetizationAdsConfigConverter.ConvertSdks(new VrelTestAnalysisPlatformSDKConfig
        {
            facebook = new VrelTestAnalysisSingleSDKConfig { app_id = "fb" },
            bytedance = new VrelTestAnalysisSingleSDKConfig { app_id = "bd" },
        });
        Assert.Equal("fb", sdks.GetSDKConfig(fb_an)!.app_id);
        Assert.Equal("bd", sdks.GetSDKConfig(bytedance_union)!.app_id);
        Assert.All(Enum.GetValues<VrelMonetizationAdsPlatform>().Where(p => p is not fb_an and not bytedance_union), p => Assert.Null(sdks.GetSDKConfig(p)));
        // A placement model built with a null list must answer lookups with null, for a real id
        // and for a null id alike.
        var model = new VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey.global, null);
        Assert.Null(model.GetPlacementIdModelByPlacementId("a"));
        Assert.Null(model.GetPlacementIdModelByPlacementId(null));
    }

    /// <summary>
    /// Reads the server's own remote_config.json, so that file is bound by these checks: its global
    /// list must not be empty, may name just unity and chartboost, and needs an app_id for each
    /// network it uses.
    /// </summary>
    [Fact]
    public void The_local_servers_video_section_gives_a_waterfall_of_the_simulated_networks()
    {
        var text = File.ReadAllText(Path.Combine(GameHost.RepositoryRoot, "src/Spotters.Server/Backend/remote_config.json"));
        var config = Spotters.Game.VrelUnityNetwork.VrelJson.Deserialize<VrelRemoteConfig>(text)!;
        var model = VrelMonetizationAdsConfigConverter.Convert(config.video_config, config.switchers_config.ads_sdk_log_weight)!;
        var entries = model.WaterFall!.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!.placementIdModels;
        Assert.NotEmpty(entries);
        Assert.All(entries, e => Assert.Contains(e.platform, new[] { unity, chartboost }));
        Assert.All(entries, e => Assert.False(string.IsNullOrEmpty(model.WaterFall.SDKs!.GetSDKConfig(e.platform)?.app_id)));
    }
}

/// <summary>
/// Each test gets its own cache from the Cache helper, so stored ads, show counts and time do not
/// carry over.
/// </summary>
[Collection(SceneServicesCollection.Name)]
public sealed class MediationCacheTests
{
    private static VrelMonetizationAdsWaterFallEntry E(string id, double cpm, int cap = 1, VrelMonetizationAdsPlatform p = unity) => new(p, cpm, id, cap);

    /// <summary>
    /// The cache's clock and the returned Advance share the captured variable now, so advancing by
    /// 5 moves the cache's time from 100 to 105 without real waiting. The configured entries supply
    /// the caps; an ad can be cached without being listed there.
    /// </summary>
    private static (VrelMonetizationAdsCache Cache, RecordingTracking Tracking, Func<double> Clock, Action<double> Advance) Cache(int capReset, params VrelMonetizationAdsWaterFallEntry[] configured)
    {
        var now = 100.0;
        var tracking = new RecordingTracking();
        var cache = new VrelMonetizationAdsCache(tracking, () => now);
        cache.Config(VrelMonetizationAdsFormat.video, [new VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey.global, [.. configured])], capReset);
        return (cache, tracking, () => now, s => now += s);
    }

    /// <summary>
    /// The second "a" at 9.0 is ignored; otherwise it would lead. The order c 3.4, a 2.9, b 2.1
    /// also shows that cpms are compared with their fractions. A single mediation_fill covers the
    /// three stored ads.
    /// </summary>
    [Fact]
    public void Loaded_ads_come_out_best_cpm_first_and_a_second_store_under_the_same_key_changes_nothing()
    {
        var (cache, tracking, _, _) = Cache(0);
        foreach (var (id, cpm) in new[] { ("a", 2.9), ("b", 2.1), ("c", 3.4), ("a", 9.0) })
            cache.CacheReadyMonetizationAds(VrelMonetizationAdsFormat.video, E(id, cpm));
        Assert.Equal(["unity_c", "unity_a", "unity_b"], cache.PriorityKeys(VrelMonetizationAdsFormat.video));
        Assert.Equal(["mediation_fill video"], tracking.Lines);

        tracking.Lines.Clear();
        Assert.Equal("c", cache.TakeTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)!.placementId);
        // A take logs a request, followed by a fill if ads remain: taking c leaves a and b, while
        // taking the last one, b, logs the request alone.
        Assert.Equal(["mediation_request video", "mediation_fill video"], tracking.Lines);
        cache.TakeTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global);
        tracking.Lines.Clear();
        cache.TakeTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global);
        Assert.Equal(["mediation_request video"], tracking.Lines);
        Assert.Null(cache.TakeTheTopMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global));
    }

    /// <summary>
    /// One show uses up "a" with its cap of 1, while "b" with a cap of 2 has one left, and an id
    /// that was not configured does not count as capped.
    /// </summary>
    [Fact]
    public void A_capped_placement_is_refilled_once_the_cap_period_has_passed_and_a_period_of_0_keeps_1800_s()
    {
        var (cache, _, _, advance) = Cache(0, E("a", 5, cap: 1), E("b", 4, cap: 2));
        Assert.Equal(1800, cache.CapResetInterval);
        bool Capped(string id) => cache.IsCapReached(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, id);
        cache.OnShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, "a");
        cache.OnShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, "b");
        Assert.True(Capped("a"));
        Assert.False(Capped("b"));
        Assert.False(Capped("unconfigured"));
        cache.CacheReadyMonetizationAds(VrelMonetizationAdsFormat.video, E("a", 5));
        Assert.False(cache.HasCache(VrelMonetizationAdsFormat.video)); // a capped ad is not kept
        // The clock stood at 100 when the cache was configured. At 1899.9 the period of 1800 s is
        // not over; at 1900 it is, so reaching the interval exactly is enough.
        advance(1799.9);
        Assert.True(Capped("a"));
        advance(0.1);
        Assert.False(Capped("a"));
    }

    [Fact]
    public void The_cap_question_matches_placement_ids_whole()
    {
        // Placements "12" and "123" both configured: "12" used up is capped whatever "123" has left.
        // Fails on the old behaviour, which matched "12" inside the key of "123" and called it not capped.
        var (cache, _, _, _) = Cache(600, E("12", 5, cap: 1), E("123", 4, cap: 3));
        cache.OnShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, "12");
        Assert.True(cache.IsCapReached(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, "12"));
        Assert.False(cache.IsCapReached(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, "123"));
        Assert.False(cache.IsCapReached(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, unity, "1"));
    }

    [Fact]
    public void An_empty_placement_id_is_cached_under_its_own_key_and_a_network_take_finds_its_best()
    {
        var (cache, _, _, _) = Cache(0);
        cache.CacheReadyMonetizationAds(VrelMonetizationAdsFormat.video, E("", 1));
        cache.CacheReadyMonetizationAds(VrelMonetizationAdsFormat.video, E("cb1", 3, p: chartboost));
        cache.CacheReadyMonetizationAds(VrelMonetizationAdsFormat.video, E("cb2", 7, p: chartboost));
        Assert.Contains("unity__missed_placement", cache.PriorityKeys(VrelMonetizationAdsFormat.video));
        Assert.Equal("cb2", cache.TakeTheTopPlatformMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, chartboost)!.placementId);
        Assert.Equal(1, cache.GetCachedCountInPlatform(VrelMonetizationAdsFormat.video, chartboost));
        // With cb2 taken, cb1 at 3 is the best ad left. The comparison is strict: 3 is above 2.9
        // but not above 3, so an equal price does not count.
        Assert.True(cache.HasTopCacheAdsUponThisCpm(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, 2.9));
        Assert.False(cache.HasTopCacheAdsUponThisCpm(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, 3));
    }
}
