/*
 * Takes each network's adapter through start, load, show, close, bid and banner under the real
 * mediation. The theories pass names instead of rows, because strings can be serialized for the
 * test runner while a row's delegates cannot; each test looks its row up again with
 * AdapterCases.Named. It then builds its own AdapterRig, configures a format and advances
 * simulated time before asserting. Differences between networks are read from the row, so a change
 * in one adapter's behaviour belongs in its row and not in a branch on its name here.
 */
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Tests.Ads.Adapters;

/// <summary>Every network's adapter on its simulated SDK, one row a network (see <see cref="AdapterCases"/>).</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class AdapterTableTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;

    [Theory]
    [MemberData(nameof(AdapterCases.Networks), MemberType = typeof(AdapterCases))]
    public void The_start_is_reported_when_the_network_says_so_and_queued_loads_go_out_then(string network)
    {
        var row = AdapterCases.Named(network);
        // The tuning runs after the rig has set its own 0.2 s delay, so the 2 s given here win.
        using var rig = new AdapterRig(row, n => n.InitDelay = 2).Configure(Video);
        rig.Seconds(0.5);
        // At 0.5 s the network has not started yet. An adapter that does not wait for the notice
        // already reports itself started; one that waits does not, and has sent no load.
        Assert.Equal(!row.StartsOnNotice, rig.Turk.IsPlatformInitialized);
        if (row.StartsOnNotice)
            Assert.Equal(0, rig.Network.LoadCount);
        // This reaches 3.5 s, past the start at 2 s and the 0.5 s fill delay, so the queued load
        // has been answered.
        rig.Seconds(3);
        Assert.True(rig.Turk.IsPlatformInitialized);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status(Video));
        Assert.Contains(rig.Network.LoadLog, l => string.Equals(l.Id, row.Id(Video), StringComparison.Ordinal));
        rig.AssertAllOnMainThread();
    }

    [Theory]
    [MemberData(nameof(AdapterCases.Networks), MemberType = typeof(AdapterCases))]
    public void A_network_that_fails_to_start_serves_nothing(string network)
    {
        var row = AdapterCases.Named(network);
        using var rig = new AdapterRig(row, n => n.InitSucceeds = false).Configure(Video, loadTimeOut: 10);
        // Twelve seconds exceed the 10 s load time-out, so a load that went out has ended either
        // by an error or by the time-out.
        rig.Seconds(12);
        Assert.NotEqual(VrelMonetizationAdsStatus.Ready, rig.Status(Video));
        // An unstarted adapter must have kept its loads from the network. One that reports itself
        // started sends them, and the placement ends in CalmDown.
        if (row.StartFailure == StartFailure.Unstarted)
        {
            Assert.False(rig.Turk.IsPlatformInitialized);
            Assert.Equal(0, rig.Network.LoadCount);
        }
        else
        {
            Assert.True(rig.Turk.IsPlatformInitialized);
            Assert.Equal(PlacementIDState.CalmDown, rig.State(Video, row.Id(Video)));
        }
    }

    [Theory]
    [MemberData(nameof(AdapterCases.NetworkFormats), MemberType = typeof(AdapterCases))]
    public void A_load_that_fails_or_is_never_answered_calms_its_placement_down(string network, VrelMonetizationAdsFormat format)
    {
        var row = AdapterCases.Named(network);
        using (var rig = new AdapterRig(row, n => n.Placements.FillRate = 0).Configure(format, loadTimeOut: 10))
        {
            // A reported error arrives after about 0.7 s, start and fill delay together, so 2 s
            // are enough. Where the errors are dropped, the 10 s time-out has to pass first.
            rig.Seconds(row.LoadErrorsDropped ? 11 : 2);
            Assert.Equal(PlacementIDState.CalmDown, rig.State(format, row.Id(format)));
            rig.AssertAllOnMainThread();
        }

        using (var rig = new AdapterRig(row, n => n.Placements.NeverAnswersRate = 1).Configure(format, loadTimeOut: 10))
        {
            // At 8 s the load is still open and at 11 s it is not, which shows that the 10 s
            // time-out ended it and nothing earlier.
            rig.Seconds(8);
            Assert.Equal(PlacementIDState.Requesting, rig.State(format, row.Id(format)));
            rig.Seconds(3);
            Assert.Equal(PlacementIDState.CalmDown, rig.State(format, row.Id(format)));
        }
    }

    [Theory]
    [MemberData(nameof(AdapterCases.NetworkFormats), MemberType = typeof(AdapterCases))]
    public void A_watched_ad_rewards_an_early_close_does_not_and_the_game_stands_still_under_the_ad(string network, VrelMonetizationAdsFormat format)
    {
        var row = AdapterCases.Named(network);
        using var rig = new AdapterRig(row).Configure(format);
        var id = row.Id(format);
        rig.Seconds(3);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status(format));
        // Taken before the show, to be compared once the ad has run.
        var gameTime = rig.Host.World.Time.Time;
        rig.Show(format);
        Assert.True(rig.Platform.CoversApp);
        Assert.Equal(rig.Network, rig.Platform.Showing!.Network);
        // Five seconds outlast both the 4 s video and the 2 s interstitial, so the close that
        // follows is not an early one.
        rig.TapAd().Seconds(5);
        // Three decimals are finer than one frame of 1/60 s, so even a single frame of game time
        // under the ad would fail this.
        Assert.Equal(gameTime, rig.Host.World.Time.Time, 3);
        rig.TapClose().Seconds(0.2);
        Assert.False(rig.Platform.CoversApp);
        var clicks = row.NoClickFormats.Contains(format) ? Array.Empty<string>() : [$"click {format} {id}"];
        // Impressions are left out of the exact sequence, so their place and number are free; the
        // next assertion asks for at least one.
        Assert.Equal([$"willstart {format} {id}", .. clicks, $"finish {format} {id} True"], rig.Events.Where(e => !e.StartsWith("impression", StringComparison.Ordinal)));
        Assert.NotEmpty(rig.Of("impression"));

        // The reward of the first show does not carry over to the second, closed early.
        rig.Events.Clear();
        rig.Seconds(3);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status(format));
        rig.Show(format).Seconds(0.5).TapClose().Seconds(0.2);
        // Closed after half a second, a video finishes with False. Interstitials report True here
        // even when closed early.
        Assert.Equal([$"finish {format} {id} {format != Video}"], rig.Of("finish"));
        rig.AssertAllOnMainThread();
    }

    [Theory]
    [MemberData(nameof(AdapterCases.NetworkFormats), MemberType = typeof(AdapterCases))]
    public void An_ad_not_playable_at_show_fails_its_start_as_the_network_reports_it(string network, VrelMonetizationAdsFormat format)
    {
        var row = AdapterCases.Named(network);
        using var rig = new AdapterRig(row).Configure(format);
        var id = row.Id(format);
        rig.Seconds(3);
        // Set after the load has been filled, so the mediation still finds a ready ad and the
        // failure comes at the show itself.
        rig.Network.Settings.Placements.NotPlayableRate = 1;
        rig.Show(format).Seconds(0.5);
        Assert.False(rig.Platform.CoversApp);

        // A network that says nothing of it is given up on once the mediation's show guard has passed.
        rig.Seconds(VrelMonetizationAdsManager.ShowGuardSeconds);
        // Only a row with ShowFailFinishes may report a finish here. For the others, a finish
        // would mean a failed show had been taken for a watched one.
        Assert.Equal(row.ShowFailFinishes ? [$"finish {format} {id} {format != Video}"] : [], rig.Of("finish"));
        if (row.ShowFailErrors.TryGetValue(format, out var error))
        {
            Assert.Equal([$"willstart {format} {id} {error}"], rig.Of("willstart"));
            // A show failure that is reported puts the placement on the black list, unlike a
            // failed load, which calms it down.
            Assert.Equal(PlacementIDState.BlackList, rig.State(format, id));
        }
        else
        {
            Assert.Empty(rig.Of("willstart"));
        }

        rig.AssertAllOnMainThread();
    }

    /// <summary>The mediation checks the ad just before its show; a show that finds nothing must still end.</summary>
    [Theory]
    [MemberData(nameof(AdapterCases.NetworkFormats), MemberType = typeof(AdapterCases))]
    public void A_show_with_nothing_ready_fails_its_start(string network, VrelMonetizationAdsFormat format)
    {
        var row = AdapterCases.Named(network);
        // With a fill rate of 0 the load fails, so the adapter holds no ad for this id.
        using var rig = new AdapterRig(row, n => n.Placements.FillRate = 0).Configure(format);
        var id = row.Id(format);
        rig.Seconds(3);
        Assert.False(rig.Turk.CanShowMonetizationAds(format, id));
        // The adapter is called directly, since going through the manager would put the
        // mediation's own check in the way.
        rig.Turk.ShowMonetizationAds(format, id);
        rig.Seconds(0.5);
        Assert.False(rig.Platform.CoversApp);
        var start = Assert.Single(rig.Of("willstart"));
        // The space after the id demands an error text: the rig trims the end of the event, so an
        // empty error would leave no space and fail here.
        Assert.StartsWith($"willstart {format} {id} ", start, StringComparison.Ordinal);
        rig.AssertAllOnMainThread();
    }

    [Theory]
    [MemberData(nameof(AdapterCases.Networks), MemberType = typeof(AdapterCases))]
    public void The_request_caps_and_the_bid_token_are_the_networks_own(string network)
    {
        var row = AdapterCases.Named(network);
        using var rig = new AdapterRig(row).Configure(Video);
        // Goes through all formats, not just the row's own, so a cap missing from the row is
        // checked as int.MaxValue.
        foreach (var f in VrelMonetizationAdsFormats.All)
            Assert.Equal(row.RequestCaps.GetValueOrDefault(f, int.MaxValue), rig.Turk.GetMaxRequestConcurrentNumber(f));
        // The token is read only after the start, which takes 0.2 s here.
        rig.Seconds(2);
        Assert.Equal(row.BidToken(rig.Network), rig.Turk.GetBidToken());
        // The comparison above would also pass with null on both sides, so a network that takes
        // bids must give a real token.
        if (row.BidFormats.Length > 0)
            Assert.NotNull(rig.Turk.GetBidToken());
    }

    [Theory]
    [MemberData(nameof(AdapterCases.BidNetworkFormats), MemberType = typeof(AdapterCases))]
    public void A_bid_load_asks_the_network_for_the_winners_payload(string network, VrelMonetizationAdsFormat format)
    {
        var row = AdapterCases.Named(network);
        using var rig = new AdapterRig(row).Configure(format);
        // The ordinary load ends first, because an unanswered one can make an adapter refuse the
        // next, as AppLovin's does.
        rig.Seconds(3);
        // The entry's own id is left empty; the placement id that the adapter must use, "bid-1",
        // comes from Bid.
        var entry = new VrelMonetizationAdsWaterFallEntry(row.Platform, 0, string.Empty, 1)
        {
            Bid = new VrelMonetizationAdsBidModel { PlacementId = "bid-1", Payload = row.BidPayload, Price = 9, AuctionId = "video_1" },
        };
        Assert.True(rig.Turk.CanExplicitLoadMonetizationAds(format, entry));
        rig.Turk.LoadMonetizationAds(format, entry);
        rig.Seconds(2);
        // The log must show the payload as the network received it, so for Tapjoy the id taken out
        // of the JSON and not the whole text.
        Assert.Contains(("bid-1", (string?)"winner-7"), rig.Network.LoadLog);
        Assert.True(rig.Network.IsReadyFromBid("bid-1"));
        Assert.True(rig.Turk.CanShowMonetizationAds(format, "bid-1"));
    }

    [Theory]
    [MemberData(nameof(AdapterCases.BannerNetworks), MemberType = typeof(AdapterCases))]
    public void A_banner_loads_shows_at_the_foot_without_covering_the_game_and_goes_on_request(string network)
    {
        var row = AdapterCases.Named(network);
        using var rig = new AdapterRig(row).Configure(VrelMonetizationAdsFormat.banner);
        var id = row.Id(VrelMonetizationAdsFormat.banner);
        rig.Seconds(3);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status(VrelMonetizationAdsFormat.banner));
        rig.Show(VrelMonetizationAdsFormat.banner).Seconds(0.5);
        Assert.Equal(id, rig.Platform.Banner?.PlacementId);
        Assert.False(rig.Platform.CoversApp);
        Assert.Equal([$"willstart banner {id}"], rig.Of("willstart"));
        // The banner has no close tap in this test; it goes when the manager is told to destroy
        // it, and the platform must then hold none.
        rig.Manager.DestroyMonetizationAds(VrelMonetizationAdsFormat.banner, "leaving");
        rig.Seconds(0.2);
        Assert.Null(rig.Platform.Banner);
        rig.AssertAllOnMainThread();
    }
}
