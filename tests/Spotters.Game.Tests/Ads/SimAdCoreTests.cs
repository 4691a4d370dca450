/*
 * Runs a simulated ad network inside a headless host and checks the exact order of the notices it
 * raises for loads, shows, clicks, expiry and closes. Started builds the host, platform and
 * network, subscribes to the notices, calls Init and pumps until the start delay is over. The
 * notices come from a separate network thread, so they are gathered in concurrent queues. Pump
 * runs frames and waits after each one until no callback is outstanding, which lets a test act,
 * pump and then compare the gathered list.
 */
using System.Collections.Concurrent;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads;

/// <summary>The simulated network core: formats, bid loads, expiry, the banner and the resume after a close.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class SimAdCoreTests
{
    /// <summary>
    /// The delays are in seconds and a frame is a sixtieth of one, so the pumps must outlast them:
    /// 10 frames (0.17 s) cover the start at 0.1 s, and 30 frames (0.5 s) cover a fill at 0.2 s.
    /// </summary>
    private static SimAdSettings Settings()
    {
        var s = new SimAdSettings { Seed = 7, AdSeconds = 4, InterstitialSeconds = 2 };
        var n = s.For("net");
        n.InitDelay = 0.1;
        n.Placements.FillDelay = 0.2;
        return s;
    }

    private static (HeadlessHost Host, SimAdPlatform Platform, SimAdNetwork Net, ConcurrentQueue<string> Events) Started(SimAdSettings? settings = null)
    {
        var host = new HeadlessHost();
        var platform = SimAdPlatform.For(host.World, settings ?? Settings());
        var net = platform.Network("net");
        var events = new ConcurrentQueue<string>();
        // A notice raised on any thread but the network's gets a suffix, so the exact list
        // comparisons in the tests also fail when a callback runs on the wrong thread.
        void Add(string e) => events.Enqueue(e + (string.Equals(Thread.CurrentThread.Name, "SimAdNetworks", StringComparison.Ordinal) ? string.Empty : " (not on the worker)"));
        net.Loaded += id => Add("loaded " + id);
        net.LoadFailed += (id, e) => Add($"failed {id} {e}");
        net.Expired += id => Add("expired " + id);
        net.Started += id => Add("started " + id);
        net.ShowFailed += (id, e) => Add($"showfailed {id} {e}");
        net.Clicked += id => Add("clicked " + id);
        net.ClickFinished += id => Add("clickfinished " + id);
        net.Rewarded += id => Add("rewarded " + id);
        net.Closed += (id, c) => Add($"closed {id} {c}");
        net.BannerHidden += id => Add("hidden " + id);
        net.Init("app");
        Pump(host, 10);
        return (host, platform, net, events);
    }

    [Fact]
    public void A_bid_load_keeps_its_payload_an_empty_payload_fails_and_the_token_comes_only_after_the_start()
    {
        var host = new HeadlessHost();
        using var _ = host;
        var net = SimAdPlatform.For(host.World, Settings()).Network("net");
        // The token is null before Init, so a bidder has nothing to send until the network runs.
        Assert.Null(net.BidToken);
        net.Init("app");
        Pump(host, 10);
        var token = net.BidToken;
        Assert.StartsWith("sim-net-", token, StringComparison.Ordinal);
        var failures = new ConcurrentQueue<string>();
        net.LoadFailed += (id, e) => failures.Enqueue($"{id} {e}");
        net.Load("plain");
        net.Load("bid", "winner-payload");
        // A payload of one space counts as an invalid bid and fails, while a load with no payload
        // argument is an ordinary load and fills.
        net.Load("empty", " ");
        Pump(host, 30);
        Assert.True(net.IsReady("plain") && !net.IsReadyFromBid("plain"));
        Assert.True(net.IsReady("bid") && net.IsReadyFromBid("bid"));
        Assert.Equal(["empty invalid bid payload"], failures);
        Assert.Contains(("bid", "winner-payload"), net.LoadLog);
    }

    [Fact]
    public void An_interstitial_earns_no_reward_and_the_game_resumes_only_once_the_close_notice_was_heard()
    {
        var (host, platform, net, events) = Started();
        using var _ = host;
        var resumedBeforeClose = false;
        // The handler samples the pause state at the moment of the notice. The flag turns true if
        // the world already runs by then.
        net.Closed += (_, _) => resumedBeforeClose = !host.World.IsPaused;
        net.Load("i1");
        Pump(host, 30);
        net.Show("i1", SimAdFormat.Interstitial);
        Assert.True(platform.CoversApp);
        Assert.Equal(SimAdFormat.Interstitial, platform.Showing!.Format);
        // Three seconds outlast the two-second interstitial, so the close reports True, yet the
        // list below holds no "rewarded" entry.
        Pump(host, 60 * 3);
        platform.CloseAd();
        Assert.False(platform.CoversApp);
        Assert.False(resumedBeforeClose);
        Pump(host, 2);
        Assert.Equal(["loaded i1", "started i1", "closed i1 True"], events);
    }

    [Fact]
    public void A_ready_ad_expires_and_a_banner_shows_at_the_foot_without_covering_the_app_clicks_and_hides()
    {
        var settings = Settings();
        settings.For("net").Placements.ExpiresAfter = 1;
        var (host, platform, net, events) = Started(settings);
        using var _ = host;
        net.Load("b1");
        // Half a second is past the 0.2 s fill delay but short of the 1 s lifetime, so the ad is
        // still ready when the banner is shown.
        Pump(host, 30);
        net.ShowBanner("b1");
        Pump(host, 2);
        Assert.False(platform.CoversApp);
        Assert.Equal("b1", platform.Banner!.PlacementId);
        var rect = SimAdPlatform.BannerRect(host.World.Screen.Width, host.World.Screen.Height);
        host.World.Input.SetPointer(rect.Center);
        host.World.Input.SetButton(PointerButton.Primary, true);
        Pump(host);
        host.World.Input.SetButton(PointerButton.Primary, false);
        Pump(host, 2);
        Pump(host, 90); // past the ad's lifetime
        // The ad has expired by now, but the hidden notice comes only with this call. The second
        // ShowBanner then fails, because hiding without destroying does not make the expired ad
        // ready again.
        net.HideBanner("b1", destroy: false);
        Pump(host, 2);
        Assert.Null(platform.Banner);
        net.ShowBanner("b1");
        Pump(host, 2);
        Assert.Equal(["loaded b1", "started b1", "clicked b1", "clickfinished b1", "expired b1", "hidden b1", "showfailed b1 not ready"], events);
    }

    [Fact]
    public void The_offer_wall_needs_no_load_but_a_started_network()
    {
        var settings = Settings();
        var (host, platform, net, events) = Started(settings);
        using var _ = host;
        Assert.True(net.IsOfferWallAvailable);
        net.ShowOfferWall("wall");
        Assert.Equal(SimAdFormat.OfferWall, platform.Showing!.Format);
        platform.CloseAd();
        Pump(host, 2);
        // The network reads this setting at each show, so a change after Init takes effect on the
        // next call.
        net.Settings.OfferWallAvailable = false;
        net.ShowOfferWall("wall");
        Pump(host, 2);
        Assert.Equal(["started wall", "closed wall False", "showfailed wall offer wall not available"], events);
    }

    /// <summary>
    /// Waiting after each frame keeps the frame count and the callbacks in step, so a notice due in
    /// one frame is handled before the next begins. The cap on spins ends the wait if a callback
    /// never finishes, and the test goes on to its own assertions instead of hanging.
    /// </summary>
    internal static void Pump(HeadlessHost host, int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            host.RunFrame();
            for (var spins = 0; host.World.Dispatcher.AwaitedCount > 0 && spins < 50_000_000; spins++)
                Thread.Yield();
        }
    }
}
