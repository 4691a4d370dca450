/*
 * Checks, without a server, how the remote configuration fills in defaults, how it and the user
 * survive in the preferences, what is hidden from log lines and how attribution data is read and
 * reported. The caches and the attribution manager are shared instances, so a test that uses them
 * first creates a headless host and then calls Reattach to bind them to that host's preferences.
 * Two hosts on one folder stand for two runs of the game.
 */
using Spotters.Engine.Hosting;
using Spotters.Game.MonetizationAppsFlyer;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Attribution;

namespace Spotters.Server.Tests;

/// <summary>Defaults of the remote configuration, its cache, and the attribution glue, without a server.</summary>
[Collection(ClientCollection.Name)]
public sealed class ConfigurationTests
{
    /// <summary>
    /// Some parts have working defaults, such as the time table and the limits, while others are
    /// null until a server delivers them, so readers of buy_coins, water_fall and the picture key
    /// have to expect null.
    /// </summary>
    [Fact]
    public void A_first_offline_run_has_the_defaults()
    {
        using var host = new HeadlessHost();
        VrelConfigCache.Instance.Reattach();
        var config = VrelConfigCache.Instance.RemoteConfig;

        Assert.False(config.switchers_config.daily_bonus.enable);
        Assert.False(config.switchers_config.daily_challenge.enable);
        Assert.Null(config.bonus_config.buy_coins);
        Assert.Null(config.misc_config.DQJ_OIU_ZXE_MTUKWEJGF);
        Assert.Null(config.video_config.water_fall);
        Assert.Equal(105, config.misc_config.timed_challenge_config.GetLevelTime(7));
        Assert.Equal(90, config.misc_config.timed_challenge_config.GetLevelTime(4));
        Assert.Equal((5, true), (config.switchers_config.video_skip_cd_time.skip_cd_times_limit, config.switchers_config.video_skip_cd_time.skip_cd_times_limit_enable));
        Assert.Equal((3, 8), (config.bonus_config.shop_video_reward.reward_coin_num, config.bonus_config.shop_video_reward.claim_times_limit));
    }

    /// <summary>
    /// The rows leave members out, set whole records to null, and set nested lists to null beside
    /// an unknown member; the result has to be the same for each. The weight of 40 differs from the
    /// default of 100, which proves that the text was read and not replaced as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"misc_config\":{\"qov_behavior_weight\":40}}")]
    [InlineData("{\"misc_config\":{\"qov_behavior_weight\":40,\"timed_challenge_config\":null,\"module_unlock_level_data\":null},\"switchers_config\":null,\"bonus_config\":null}")]
    [InlineData("{\"misc_config\":{\"qov_behavior_weight\":40,\"timed_challenge_config\":{\"use_notice_cost_coins\":null,\"level_time_array\":null}},\"unknown\":[1]}")]
    public void Absent_members_and_null_records_take_their_defaults(string json)
    {
        var config = VrelJson.Deserialize<VrelRemoteConfig>(json)!;

        Assert.Equal(40, config.misc_config.qov_behavior_weight);
        Assert.Equal(18, config.misc_config.daily_challenge_distribute_image_num);
        Assert.Equal([10, 15, 20], config.misc_config.timed_challenge_config.use_notice_cost_coins);
        Assert.Equal(6, config.misc_config.timed_challenge_config.level_time_array.Count);
        Assert.Equal(15, config.misc_config.module_unlock_level_data.timed_challenge_level);
        Assert.Equal(5, config.switchers_config.video_skip_cd_time.skip_cd_times_limit);
        Assert.Equal(3, config.bonus_config.shop_video_reward.reward_coin_num);
        Assert.NotNull(config.ads_display_config);
    }

    /// <summary>
    /// The two delivered rows take the place of the six default ones and aren't added to them. For
    /// 7 differences there is no delivered row, so the time falls back to 90, where the default
    /// table would give 105.
    /// </summary>
    [Fact]
    public void A_delivered_time_table_replaces_the_default_rows_and_the_cache_keeps_it_across_runs()
    {
        using var dir = new TempDir();
        var delivered = VrelJson.Deserialize<VrelRemoteConfig>(
            "{\"misc_config\":{\"timed_challenge_config\":{\"level_time_array\":[{\"difference_point_num\":5,\"time\":70},{\"difference_point_num\":9,\"time\":99}]}}}")!;
        Assert.Equal(2, delivered.misc_config.timed_challenge_config.level_time_array.Count);
        Assert.Equal(90, delivered.misc_config.timed_challenge_config.GetLevelTime(7));

        // The first host is closed before the second opens the same folder, so the second has just
        // the saved copy to go by.
        using (var first = new HeadlessHost(dataDir: dir.Path))
        {
            VrelConfigCache.Instance.Reattach();
            VrelConfigCache.Instance.ReloadConfig(delivered);
        }

        using var second = new HeadlessHost(dataDir: dir.Path);
        VrelConfigCache.Instance.Reattach();
        var cached = VrelConfigCache.Instance.RemoteConfig.misc_config.timed_challenge_config;
        Assert.Equal(99, cached.GetLevelTime(9));
        Assert.Equal(90, cached.GetLevelTime(6));
        // The saved text must not carry a default_level_time member.
        Assert.DoesNotContain("default_level_time", second.World.Preferences!.GetString(VrelConfigCache.UNITY_LOCAL_SAVED_CONFIG_KEY), StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers two ways to fail: text that isn't JSON, and the valid JSON "null", which yields no
    /// object. Both are written before Reattach, since that is when the caches read them.
    /// </summary>
    [Fact]
    public void An_unreadable_cached_copy_gives_the_defaults()
    {
        using var host = new HeadlessHost();
        host.World.Preferences!.SetString(VrelConfigCache.UNITY_LOCAL_SAVED_CONFIG_KEY, "{not json");
        host.World.Preferences.SetString(VrelUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY, "null");
        VrelConfigCache.Instance.Reattach();
        VrelUserInfoCache.Instance.Reattach();

        Assert.Equal(100, VrelConfigCache.Instance.RemoteConfig.misc_config.qov_behavior_weight);
        Assert.Null(VrelUserInfoCache.Instance.CurrentUser.user_id);
    }

    [Fact]
    public void Log_lines_hide_signatures_tokens_and_keys()
    {
        // The token contains an escaped quote, so the end of its value can't be found by looking
        // for the next quote character.
        var line = LogRedaction.Url("http://h/user/u?accesskey=0123456789abcdef") + " "
            + LogRedaction.Body("{\"auth_token\":\"S3CRET\\\"x\",\"sns_name\":\"facebook\",\"misc_config\":{\"DQJ_OIU_ZXE_MTUKWEJGF\":\"key\"},\"purchase_data\":{\"data\":\"sig\",\"sec\":\"d\"}}");

        Assert.DoesNotContain("0123456789abcdef", line, StringComparison.Ordinal);
        Assert.DoesNotContain("S3CRET", line, StringComparison.Ordinal);
        // Searched for with its quotes because "accesskey" in the address contains the same
        // letters.
        Assert.DoesNotContain("\"key\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("sig", line, StringComparison.Ordinal);
        // Ordinary values have to stay readable, so hiding the whole body wouldn't pass.
        Assert.Contains("facebook", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Text that is missing, broken or not an object gives Organic, an empty channel and "true".
    /// Values that aren't strings keep their JSON text, so 2.50 doesn't become 2.5 and an object
    /// stays whole; a string such as "True" keeps its capital. A null member counts as not given.
    /// In the third row the status is Non-organic with no launch flag, and the flag comes out as
    /// "false".
    /// </summary>
    [Theory]
    [InlineData(null, "Organic", "", "true")]
    [InlineData("not json at all", "Organic", "", "true")]
    [InlineData("{\"af_status\":\"Non-organic\",\"af_channel\":\"ch\"}", "Non-organic", "ch", "false")]
    [InlineData("{\"media_source\":\"m\",\"is_first_launch\":\"True\"}", "Organic", "", "True")]
    [InlineData("{\"af_status\":\"Non-organic\",\"is_first_launch\":true,\"af_channel\":7}", "Non-organic", "7", "true")]
    [InlineData("{\"af_status\":\"Non-organic\",\"is_first_launch\":false,\"af_channel\":{\"a\":[1]}}", "Non-organic", "{\"a\":[1]}", "false")]
    [InlineData("{\"af_status\":null,\"af_channel\":2.50,\"is_first_launch\":null}", "Organic", "2.50", "true")]
    [InlineData("[\"af_status\"]", "Organic", "", "true")]
    public void Conversion_texts_resolve_to_the_attribution(string? text, string category, string channel, string firstLaunch)
    {
        var info = MonetizationAppsFlyerManager.Resolve(text);
        Assert.Equal((category, channel, firstLaunch), (info.UserCategory, info.AFChannel, info.IsFirstLaunch));
    }

    [Fact]
    public void The_sdk_delivers_conversion_data_through_the_callbacks_object_and_the_glue_reports_changes()
    {
        // The SDK's settings are static, so they are cleared here and again in the finally block
        // to keep tests apart.
        AttributionSdk.Reset();
        using var dir = new TempDir();
        using var host = new HeadlessHost(dataDir: dir.Path);
        var manager = MonetizationAppsFlyerManager.Instance;
        manager.Reattach();
        Assert.Equal(("Organic", true, null), (manager.UserCategory, manager.IsFirstLaunch, manager.AppsflyerConversationData));
        var seen = new List<(string, bool)>();
        void Category(bool changed) => seen.Add(("category", changed));
        void Data(bool changed) => seen.Add(("data", changed));
        manager.UserCategoryChanged += Category;
        manager.UserAppsFlyerConversationDataChanged += Data;
        try
        {
            AttributionSdk.ConversionDataToDeliver = "{\"af_status\":\"Non-organic\",\"is_first_launch\":\"false\"}";
            // With a delay of 0.5 seconds, nothing may arrive in the first 0.3; the next 0.5 bring
            // the total to 0.8 and the delivery with it.
            AttributionSdk.DeliveryDelaySeconds = 0.5;
            manager.Init("dev-key", "unused");
            host.RunSeconds(0.3);
            Assert.Empty(seen);
            host.RunSeconds(0.5);

            // The order counts too: the category is reported before the data.
            Assert.Equal([("category", true), ("data", true)], seen);
            Assert.Equal("Non-organic", manager.UserCategory);
            Assert.False(manager.IsFirstLaunch);
            Assert.Equal("dev-key", AttributionSdk.DeveloperKey);
            Assert.False(AttributionSdk.CollectImei);

            seen.Clear();
            manager.didReceiveConversionData("{\"af_status\":\"Non-organic\",\"is_first_launch\":\"true\"}");
            manager.didReceiveConversionData(null);
            // The category is the same as before, so it is reported as unchanged, while the launch
            // flag makes the text new. Two entries in all mean that the null delivery reported
            // nothing.
            Assert.Equal([("category", false), ("data", true)], seen);
        }
        finally
        {
            manager.UserCategoryChanged -= Category;
            manager.UserAppsFlyerConversationDataChanged -= Data;
            AttributionSdk.Reset();
        }

        // A new host on the same folder plays the next run, in which the category has to be there
        // before any delivery.
        using var next = new HeadlessHost(dataDir: dir.Path);
        manager.Reattach();
        Assert.Equal("Non-organic", manager.UserCategory);
        Assert.Equal(manager.AppsflyerDeviceId, next.World.Preferences!.GetString(MonetizationAppsFlyerManager.kLocalAppsflyerDeviceId));
    }
}
