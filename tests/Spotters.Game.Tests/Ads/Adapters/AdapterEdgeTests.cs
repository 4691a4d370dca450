/*
 * Plays out cases that depend on one network's own behaviour, mostly on the AdapterRig that the
 * table tests use. A test takes a ready row from AdapterCases, or builds an AdapterCase on the
 * spot when it needs another configuration. It then moves simulated time with Seconds, Show and
 * the taps, and checks events, placement states and network counters, so the order of those calls
 * is the scenario. Both adapter test classes belong to one xUnit collection and so do not run in
 * parallel, which matters because the rig and the Google test set static state.
 */
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelMonetizationAds.Adapters;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads.Adapters;

/// <summary>What single networks do beyond the table: AppLovin's id-less texts, AdColony's two-format start, the stubs, the test device.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class AdapterEdgeTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Banner = VrelMonetizationAdsFormat.banner;

    [Fact]
    public void An_applovin_click_text_reaches_every_format_on_screen_and_a_banner_hidden_after_its_click_is_no_close()
    {
        // Configure(Banner) also configures video again, since video is the row's start format.
        using var rig = new AdapterRig(AdapterCases.Applovin).Configure(Video).Configure(Banner);
        var turk = (VrelAdApplovinTurk)rig.Turk;
        // Three seconds cover the rig's 0.2 s start delay and 0.5 s fill delay, so both formats
        // are loaded before they are shown.
        rig.Seconds(3);
        rig.Show(Banner).Seconds(0.2).Show(Video).TapAd();
        // The texts wait on the main thread's queue while the ad covers the game: they are heard after the close.

        rig.Seconds(5).TapClose().Seconds(0.2);
        // One tap gives two clicks: the text names no placement, so the adapter reports it for the
        // video and for the banner still on screen beneath it.
        Assert.Equal(["click video applovin-video-1", "click banner applovin-banner-1"], rig.Of("click"));
        // The text goes straight to the adapter, as if the banner had been hidden. The finish list
        // below must still hold the video alone.
        turk.HandleAppLovinBannerEventReceived("HIDDENBANNER");
        rig.Seconds(0.2);
        Assert.Equal(["finish video applovin-video-1 True"], rig.Of("finish"));
    }

    /// <summary>
    /// The 5 s time-out calms the placement down in the mediation, but the adapter still counts the
    /// load as open. It refuses a new entry for the same id, and the network's load count stays at
    /// 1.
    /// </summary>
    [Fact]
    public void An_applovin_load_never_answered_keeps_its_zone_so_the_format_asks_applovin_no_more()
    {
        using var rig = new AdapterRig(AdapterCases.Applovin, n => n.Placements.NeverAnswersRate = 1).Configure(Video, loadTimeOut: 5);
        rig.Seconds(6);
        Assert.Equal(PlacementIDState.CalmDown, rig.State(Video, "applovin-video-1"));
        var other = new VrelMonetizationAdsWaterFallEntry(VrelMonetizationAdsPlatform.applovin, 1, "applovin-video-1", 1);
        Assert.False(rig.Turk.CanExplicitLoadMonetizationAds(Video, other));
        Assert.Equal(1, rig.Network.LoadCount);
    }

    [Fact]
    public void AdColony_configured_for_video_alone_never_starts_and_its_entries_wait_queued()
    {
        // The ready AdColony row names both formats in StartFormats. This one keeps the default,
        // video alone, so Configure leaves interstitials out, while Create is borrowed unchanged.
        var videoOnly = new AdapterCase
        {
            Platform = VrelMonetizationAdsPlatform.adcolony,
            Create = AdapterCases.AdColony.Create,
            Formats = [Video],
        };
        using var rig = new AdapterRig(videoOnly).Configure(Video);
        rig.Seconds(5);
        Assert.False(rig.Turk.IsPlatformInitialized);
        Assert.Equal((0, string.Empty), (rig.Network.LoadCount, rig.Network.AppId));
    }

    [Fact]
    public void The_registry_holds_every_networks_adapter_in_its_order_and_the_stubs_and_fyber_are_never_asked()
    {
        Assert.Equal(
            ["VrelAdVungleTurk", "VrelAdIronSourceTurk", "VrelAdAdmobTurk", "VrelAdFacebookTurk", "VrelAdApplovinTurk", "VrelAdChartBoostTurk", "VrelAdUnityTurk",
                "VrelAdBytedanceUnionTurk", "VrelAdTapjoyTurk", "VrelAdAdColonyTurk", "VrelAdSenTurk", "VrelAdMintegralTurk"],
            new VrelAdTurkBuilder().Turks.Select(t => t.GetType().Name));

        // This rig is made for its host, which the second rig shares.
        using var rig = new MediationRig(new ScriptedTurk(VrelMonetizationAdsPlatform.unity));
        // The factory returns null for platforms other than the two stubs, so the builder's Turks
        // hold nothing else and the version check below can cover them all.
        var builder = new VrelAdTurkBuilder(p => p is VrelMonetizationAdsPlatform.sen or VrelMonetizationAdsPlatform.bytedance_union ? VrelAdTurkBuilder.CreateDefaultAdapter(p) : null);
        using var stubs = new MediationRig(rig.Host, builder);
        stubs.Start(MediationRig.Model(["sen#9#s1", "bytedance#8#b1", "fyber#7#f1"], ["sen", "bytedance"]));
        stubs.Seconds(2);
        Assert.Equal(["scan "], stubs.Tracking.Of("scan").Distinct());
        Assert.Equal(VrelMonetizationAdsStatus.Loading, stubs.Status);
        Assert.All(builder.Turks, t => Assert.Equal("Not Integrated", t.GetSdkVersion()));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Every_google_request_names_the_test_device_in_a_development_build_else_carries_the_child_tag(bool debug, bool childDirected, bool testDevice)
    {
        // Create's lambda fills this when the adapter makes its SDK, so it can be read only after
        // the rig has run.
        SimGoogleMobileAds? sdk = null;
        var row = new AdapterCase
        {
            Platform = VrelMonetizationAdsPlatform.admob,
            Create = p => new VrelAdAdmobTurk(() => sdk = new SimGoogleMobileAds(p.Network("admob")), () => debug),
            Formats = [Video],
            ExtraSettings = childDirected ? "child=1" : "child=0",
        };
        // AndroidIdSource is static, so the finally block must put it back or later tests would
        // see the fake id.
        var before = VrelAdAdmobTurk.AndroidIdSource;
        // The expected test device is the MD5 of this id in upper-case hex.
        VrelAdAdmobTurk.AndroidIdSource = () => "abc";
        try
        {
            using var rig = new AdapterRig(row).Configure(Video);
            rig.Seconds(1);
            var request = Assert.Single(sdk!.Requests);
            Assert.Equal(testDevice ? ["90DAD17FCFF9DC007EECF3757E79146E"] : Array.Empty<string>(), request.TestDevices);
            // Without child direction the tag is null, not false. A development build leaves it
            // null as well.
            Assert.Equal(childDirected && !debug ? true : null, request.TagForChildDirectedTreatment);
        }
        finally
        {
            VrelAdAdmobTurk.AndroidIdSource = before;
        }

        Assert.Equal(string.Empty, VrelAdAdmobTurk.Md5Sum(string.Empty));
        Assert.Equal(string.Empty, VrelAdAdmobTurk.Md5Sum(null));
    }

    [Fact]
    public void An_audience_network_video_whose_screen_is_torn_down_without_a_close_finishes_unrewarded_once()
    {
        using var rig = new AdapterRig(AdapterCases.AudienceNetwork).Configure(Video);
        var id = AdapterCases.AudienceNetwork.Id(Video);
        rig.Seconds(3);
        rig.Show(Video).Seconds(5); // past the reward time, but no close comes
        // The screen goes without a close tap. Although 5 s exceed the ad's 4 s, the finish is
        // reported as False.
        rig.Platform.DestroyAdActivity();
        rig.Seconds(0.5);
        Assert.False(rig.Platform.CoversApp);
        Assert.Equal([$"finish video {id} False"], rig.Of("finish"));

        // A close followed by its destroyed notice reports one finish, with the reward.
        rig.Events.Clear();
        // The 3 s let the next video load before it is shown.
        rig.Seconds(3).Show(Video).Seconds(5).TapClose().Seconds(0.5);
        Assert.Equal([$"finish video {id} True"], rig.Of("finish"));
    }
}
