using Spotters.Engine.Hosting;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Tracker;
using Spotters.Game.VrelClient;
using Spotters.Sdk.Analytics;

namespace Spotters.Game.Tests.Tracking;

/// <summary>The tracking service's groups, gate, counters and milestones on a fresh device.</summary>
[Collection(TrackingCollection.Name)]
public sealed class TrackServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new() { RenderFrames = false };
    private readonly UmengAnalyticsStandIn _umeng = new();
    private readonly AppsFlyerEventsStandIn _appsFlyer = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the services are
    /// reset.
    /// </summary>
    public TrackServiceTests()
    {
        // A fresh device has no player record; a game run by an earlier test may have left its own behind.
        UserDataAccess.Current = null;
        VrelConfigCache.Instance.Reattach();
        TrackService.Instance.Restart();
        TrackService.Instance.Umeng = _umeng;
        TrackService.Instance.AppsFlyer = _appsFlyer;
    }

    public void Dispose()
    {
        TrackService.Instance.Umeng = new UmengAnalyticsStandIn();
        TrackService.Instance.AppsFlyer = new AppsFlyerEventsStandIn();
        // The sampling test changes this weight in a shared config, and a low value left behind
        // could close the gate for later tests.
        VrelConfigCache.Instance.RemoteConfig.misc_config.qov_behavior_weight = 100;
        UserDataAccess.Current = null;
        _host.Dispose();
    }

    /// <summary>
    /// The gate is open only while group is below weight: 49 passes at 50, but 50 does not. Weight
    /// 0 shuts out even group 0, and weight 100 lets in the highest group, 99.
    /// </summary>
    [Theory]
    [InlineData(49, 50, true)]
    [InlineData(50, 50, false)]
    [InlineData(0, 0, false)]
    [InlineData(99, 100, true)]
    public void The_sampling_gate_is_open_below_the_remote_weight_and_a_closed_gate_hands_out_one_shared_model(int group, int weight, bool open)
    {
        // The group is stored before Setup so that the case runs with a known group instead of a
        // random draw.
        _host.World.Preferences!.SetInt(PlayerPrefsConstant.QovBehaviorEventGroup, group);
        TrackService.Instance.Setup();
        VrelConfigCache.Instance.RemoteConfig.misc_config.qov_behavior_weight = weight;

        Assert.Equal(open, TrackService.Instance.CheckBehaviorEvent());
        var first = QovEventTrackHelper.Get("a");
        var second = QovEventTrackHelper.Get("b");
        // With the gate open, two calls must give two separate models; with it closed, both return
        // the same object.
        Assert.Equal(!open, ReferenceEquals(first, second));
    }

    [Fact]
    public void The_first_start_draws_and_keeps_both_groups_and_the_first_launch_time()
    {
        TrackService.Instance.Setup();
        var prefs = _host.World.Preferences!;
        var group = TrackService.Instance.QovBehaviorEventGroup;
        Assert.InRange(group, 0, 99);
        Assert.Matches("^group_[1-4]$", prefs.GetString(PlayerPrefsConstant.LocalUserGroup));
        Assert.NotEqual(0, TrackService.Instance.InitTime);

        // Restart followed by Setup imitates a second start on the same device, where the group
        // has to match the first one and not be drawn again.
        TrackService.Instance.Restart();
        TrackService.Instance.Setup();
        Assert.Equal(group, TrackService.Instance.QovBehaviorEventGroup);
    }

    [Fact]
    public void Launch_milestones_fire_once_at_their_counts()
    {
        // Starting from 28, the three calls bring the count to 29, 30 and 31, so only the second
        // one hits a milestone.
        _host.World.Preferences!.SetInt(TrackService.KEY_LIFETIME_APP_LAUNCH, 28);
        for (var i = 0; i < 3; i++)
            TrackService.Instance.LogAppLaunch();
        Assert.Equal(["launch_30"], _appsFlyer.Log.Records.Select(r => r.Name));
    }

    [Fact]
    public void Counter_events_carry_one_action_value_and_star_counts_outside_one_to_three_send_nothing()
    {
        var track = TrackService.Instance;
        // Star counts 0 and 4 lie just outside the accepted range, so of these three calls only
        // the one with 2 appears in the log.
        track.GetStar(0, 5);
        track.GetStar(4, 5);
        track.GetStar(2, 5);
        track.ShowWarningPage(3);
        track.UseCointipsPicture(1017);
        Assert.Equal(
            [("get_two_star", "5"), ("show_warning_page", "times"), ("use_cointips_picturer", "1017")],
            _umeng.Log.Records.Select(r => (r.Name, r.Values[TrackHelper.CommonEventKey])));
    }

    [Theory]
    [InlineData("m", "money_user")]
    [InlineData("g", "good_user")]
    [InlineData("l", "lady_user")]
    [InlineData("x", "good_user")]
    public void A_user_type_code_maps_to_its_name_and_an_unknown_one_keeps_the_last(string code, string expected)
    {
        // The setter runs on a shared singleton, so a known type is set first; code "x" then has
        // "good_user" to keep.
        TrackService.Instance.UserType = "g";
        TrackService.Instance.UserType = code;
        Assert.Equal(expected, TrackService.Instance.UserType);
    }

    [Fact]
    public void Behaviour_helpers_write_brace_lists_and_the_player_state()
    {
        TrackService.Instance.Setup();
        // An empty list still gives its braces, while null gives an empty string.
        Assert.Equal(("{3,7,12}", "{}", ""), (QovBehaviorEventModelExtension.BraceList([3, 7, 12]), QovBehaviorEventModelExtension.BraceList([]), QovBehaviorEventModelExtension.BraceList(null)));

        var bare = QovEventTrackHelper.Get("x");
        Assert.Equal(("close", 0, 0), (bare.timed_chanllenge_status, bare.curr_coins, bare.curr_rank));

        // From here a player record exists, so coins come from it and the rank becomes -1, where
        // it was 0 without a record.
        UserDataAccess.Current = new UserData { Coins = 33, TotalGameTimeMinute = 44 };
        var model = QovEventTrackHelper.Get("x");
        Assert.Equal((33, 42, -1, 0), (model.curr_coins, model.play_time, model.curr_rank, model.curr_score));

        QovEventTrackHelper.GameLocalNow = static () => new DateTime(2026, 12, 27, 22, 30, 30);
        try
        {
            // From 22:30:30 to midnight is 89.5 minutes, and the part minute is dropped.
            Assert.Equal(89, QovEventTrackHelper.Get("x").WithDaySurplusTime().time_remaining);
        }
        finally
        {
            // The clock is a static delegate, so without this reset later tests would stay at the
            // fixed time even after a failed assertion.
            QovEventTrackHelper.GameLocalNow = static () => Spotters.Engine.World.Current.Time.LocalNow;
        }
    }
}
