/*
 * Drives simulated ad networks through the real adapters and the mediation, and checks fills,
 * rewards, time-outs, blacklisting, pause notices and the debug console commands. SimRig ties a
 * simulated platform to a mediation rig; a test then configures a format, starts the request,
 * pumps until ads are ready, shows one and taps its buttons through the host's input. Time
 * advances only with frames, 60 to the second, and Pump lets the network thread catch up after
 * each. Some tests use process-wide instances, and both classes sit in one xUnit collection, which
 * keeps their tests from running in parallel.
 */
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Game.Services.Debug;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelMonetizationAds.Adapters;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads;

[Collection(SceneServicesCollection.Name)]
public sealed class SimAdNetworkTests
{
    /// <summary>One frame, then the wait for the callbacks already handed to the network thread.</summary>
    private static void Pump(HeadlessHost host, int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            host.RunFrame();
            for (var spins = 0; host.World.Dispatcher.AwaitedCount > 0 && spins < 50_000_000; spins++)
                Thread.Yield();
        }
    }

    /// <summary>
    /// The rates are probabilities from 0 to 1, and the defaults make every load answer, fill and
    /// stay playable, so a test changes just the one it is about. With a 0.2 s start and a 0.5 s
    /// fill, 60 frames are enough to get from the first request to a ready ad.
    /// </summary>
    private static SimAdSettings Settings(double fillRate = 1, double neverAnswers = 0, double notPlayable = 0, int seed = 7)
    {
        var s = new SimAdSettings { Seed = seed, AdSeconds = 10 };
        foreach (var name in new[] { "unity", "chartboost" })
        {
            var n = s.For(name);
            n.InitDelay = 0.2;
            n.Placements.FillDelay = 0.5;
            n.Placements.FillRate = fillRate;
            n.Placements.NeverAnswersRate = neverAnswers;
            n.Placements.NotPlayableRate = notPlayable;
        }

        return s;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_another_seed_others()
    {
        string Run(int seed)
        {
            // Each run gets a host of its own, so equal results come from the seed and not from
            // state left by an earlier run.
            using var host = new HeadlessHost();
            var network = SimAdPlatform.For(host.World, Settings(fillRate: 0.5, seed: seed)).Network("unity");
            var outcome = new System.Collections.Concurrent.ConcurrentQueue<string>();
            network.Loaded += id => outcome.Enqueue(id + "+");
            network.LoadFailed += (id, _) => outcome.Enqueue(id + "-");
            network.Init("game");
            Pump(host, 20);
            // With half the loads filling, two independent sequences of 24 would match by chance
            // about once in 2^24, so a difference between seeds is a meaningful check.
            for (var i = 0; i < 24; i++)
            {
                network.Load("p" + i);
                // 40 frames are 0.67 s, past the 0.5 s fill delay, so each load is answered before
                // the next begins and the text keeps the order of the requests, as in "p0+p1-".
                Pump(host, 40);
            }

            return string.Concat(outcome);
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
        Assert.Contains("+", Run(3), StringComparison.Ordinal);
        Assert.Contains("-", Run(3), StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row "*" applies to ids without an entry of their own, so "other" gets 0.25,
    /// while the rate of 2 for "hi" is cut to 1. A seed that is not a number, text that is not JSON
    /// and null each leave the defaults: seed 7, 15 s, a successful start and rates of 1 and 0.
    /// </summary>
    [Theory]
    [InlineData("""{"ad_networks": {"seed": 11, "ad_seconds": 20, "networks": {"unity": {"init_succeeds": false, "placements": {"*": {"fill_rate": 0.25}, "hi": {"never_answers_rate": 2}}}}}}""", 11, 20, false, 0.25, 1)]
    [InlineData("""{"ad_networks": {"seed": "x", "networks": {"unity": {"placements": {"hi": {"fill_rate": -1}}}}}}""", 7, 15, true, 1, 0)]
    [InlineData("not json", 7, 15, true, 1, 0)]
    [InlineData(null, 7, 15, true, 1, 0)]
    public void Settings_are_read_from_the_settings_file_with_bad_values_at_their_defaults(string? text, int seed, double adSeconds, bool initOk, double allFill, double hiNever)
    {
        var s = SimAdSettings.Parse(text);
        Assert.Equal((seed, adSeconds, initOk), (s.Seed, s.AdSeconds, s.For("unity").InitSucceeds));
        Assert.Equal(allFill, s.For("unity").For("other").FillRate);
        Assert.Equal(hiNever, s.For("unity").For("hi").NeverAnswersRate);
    }

    [Fact]
    public void The_engine_networks_adapter_loads_shows_and_rewards_through_the_mediation_with_the_game_frozen_under_the_ad()
    {
        using var host = new HeadlessHost();
        var platform = SimAdPlatform.For(host.World, Settings());
        var (rig, sdk) = SimRig(host, platform);
        var finishes = new List<string>();
        rig.Manager.MonetizationAdsDidFinished += (_, p, _, id, reward) => finishes.Add($"{p} {id} {reward}");
        var paused = new List<bool>();
        VrelMonetizationControl.Instance.ApplicationPauseEvent += paused.Add;
        // u1 stands above u2 by its larger number. With two loads allowed at once both are
        // requested, and u1 is the one shown first.
        rig.Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, MediationRig.Model(["unity#9#u1", "unity#3#u2"], ["unity:conc=2,load=20"]));
        rig.Manager.StartRequest(VrelMonetizationAdsFormat.video);
        Pump(host, 60);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Manager.GetMonetizationAdsLoadStatus(VrelMonetizationAdsFormat.video, "t", false));

        rig.Manager.ShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, "t", VrelMonetizationAdsPlatform.count);
        // The show takes hold within the call, with no frame in between, so the ad covers the game
        // at once.
        Assert.True(platform.CoversApp);
        Assert.Equal("u1", platform.Showing!.PlacementId);
        // Game time is read after the show, when the world is already paused. It must still be the
        // same 300 frames later, although the ad's own countdown has moved.
        var gameTime = host.World.Time.Time;
        Pump(host, 300); // 5 s of real time under the ad
        Assert.Equal(gameTime, host.World.Time.Time);
        Assert.Empty(finishes);
        // Half of the 10 s ad is left after 300 frames. The margin of 0.1 s allows for rounding
        // and for the frame in which the countdown starts.
        Assert.InRange(platform.Showing!.SecondsLeft, 4.9, 5.1);

        // Together with the first 300 frames this makes 10.5 s, past the ad's full length, so the
        // reward is granted before the close button is tapped.
        Pump(host, 330);
        Assert.True(platform.Showing!.Rewarded);
        Tap(host, SimAdPlatform.Layout(host.World.Screen.Width, host.World.Screen.Height).Close.Center);
        Pump(host, 3);
        Assert.False(platform.CoversApp);
        Assert.Equal(["unity u1 True"], finishes);
        // The game hears one pause at the show and one resume at the close, with no repeats from
        // the frames between.
        Assert.Equal([true, false], paused);
        Assert.True(host.World.Time.Time > gameTime);
        // An ad is used up by its show: the adapter no longer reports u1 as ready.
        Assert.False(sdk.IsReady("u1"));
    }

    [Fact]
    public void Closing_the_ad_early_gives_no_reward_and_an_ad_not_playable_at_show_blacklists_its_placement()
    {
        using var host = new HeadlessHost();
        var platform = SimAdPlatform.For(host.World, Settings());
        var (rig, _) = SimRig(host, platform);
        var finishes = new List<string>();
        var starts = new List<string>();
        rig.Manager.MonetizationAdsDidFinished += (_, p, _, id, reward) => finishes.Add($"{id} {reward}");
        // The start notice also carries a failure to show. On success the error part is blank, and
        // TrimEnd drops the space before it, leaving "u1".
        rig.Manager.MonetizationAdsWillStartPlaying += (_, _, _, id, error) => starts.Add($"{id} {error}".TrimEnd());
        rig.Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, MediationRig.Model(["unity#9#u1", "unity#3#u2"], ["unity:conc=2"]));
        rig.Manager.StartRequest(VrelMonetizationAdsFormat.video);
        Pump(host, 60);
        rig.Manager.ShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, "t", VrelMonetizationAdsPlatform.count);
        // One second of a 10 s ad has run when the close button is tapped, so the finish notice
        // carries False.
        Pump(host, 60);
        Tap(host, SimAdPlatform.Layout(host.World.Screen.Width, host.World.Screen.Height).Close.Center);
        Pump(host, 3);
        Assert.Equal(["u1"], starts);
        Assert.Equal(["u1 False"], finishes);

        // u2 was filled before this switch and u1 is already used, so the next show picks u2. The
        // load itself succeeded, and the fault appears only when the ad is asked to play.
        platform.Network("unity").Settings.Placements.NotPlayableRate = 1; // what the debug console switches
        rig.Manager.ShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, "t", VrelMonetizationAdsPlatform.count);
        Pump(host, 3);
        Assert.False(platform.CoversApp);
        Assert.Equal("u2 show fail", starts[^1]);
        // A failed show takes the placement out of use, unlike a load that times out, which only
        // leaves it in CalmDown.
        Assert.Equal(PlacementIDState.BlackList, rig.Dispatcher.RequestState.State(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlatform.unity, "u2"));
        // The failed show must also clear the playing state, or the manager would go on treating
        // the format as busy.
        Assert.False(rig.Manager.IsPlaying(VrelMonetizationAdsFormat.video));
    }

    [Fact]
    public void A_network_that_never_answers_times_out_and_the_next_network_fills()
    {
        using var host = new HeadlessHost();
        var settings = Settings();
        settings.For("unity").Placements.NeverAnswersRate = 1;
        // 25 s lies beyond unity's 20 s load limit and within chartboost's limit of 40, so the two
        // outcomes can be seen one after the other.
        settings.For("chartboost").Placements.FillDelay = 25;
        var platform = SimAdPlatform.For(host.World, settings);
        var (rig, _) = SimRig(host, platform);
        rig.Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video,
            MediationRig.Model(["unity#9#u1", "chartboost#5#cb"], ["unity:load=20", "chartboost:app=1,load=40"]));
        rig.Manager.StartRequest(VrelMonetizationAdsFormat.video);
        // After 21 s u1 has passed its limit and cools down, while cb still has about 4 s to go,
        // so the format as a whole is still Loading.
        Pump(host, 60 * 21);
        Assert.Equal(PlacementIDState.CalmDown, rig.Dispatcher.RequestState.State(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlatform.unity, "u1"));
        Assert.Equal(VrelMonetizationAdsStatus.Loading, rig.Manager.GetMonetizationAdsLoadStatus(VrelMonetizationAdsFormat.video, "t", false));
        // The total is now 27 s. A fill that takes 25 s can be here only if cb was requested near
        // the beginning, side by side with u1, and not after u1 had timed out.
        Pump(host, 60 * 6);
        Assert.Equal("cb", rig.Manager.GetTopPriorityReadyAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global)!.placementId);
    }

    [Fact]
    public void Chartboost_reports_the_click_and_grants_the_reward_only_from_its_own_notice_during_the_show()
    {
        using var host = new HeadlessHost();
        var platform = SimAdPlatform.For(host.World, Settings());
        var (rig, _) = SimRig(host, platform);
        var events = new List<string>();
        rig.Manager.MonetizationAdsDidClick += (_, p, _, id) => events.Add($"click {p} {id}");
        rig.Manager.MonetizationAdsDidFinished += (_, p, _, id, reward) => events.Add($"finish {p} {id} {reward}");
        rig.Manager.ConfigMonetizationAds(VrelMonetizationAdsFormat.video, MediationRig.Model(["chartboost#5#cb"], ["chartboost"]));
        rig.Manager.StartRequest(VrelMonetizationAdsFormat.video);
        Pump(host, 60);
        rig.Manager.ShowMonetizationAds(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlacementKey.global, "t", VrelMonetizationAdsPlatform.count);
        var layout = SimAdPlatform.Layout(host.World.Screen.Width, host.World.Screen.Height);
        Tap(host, layout.ClickArea.Center);
        // Eleven seconds outlast the 10 s ad, so the reward notice arrives while the ad is still
        // up, and the close then reports True. The click on the ad neither ends the show nor adds
        // a second finish.
        Pump(host, 60 * 11);
        Tap(host, layout.Close.Center);
        Pump(host, 3);
        Assert.Equal(["click chartboost cb", "finish chartboost cb True"], events);
    }

    [Fact]
    public void A_network_with_a_session_cache_has_its_ids_ready_when_it_reports_its_start()
    {
        using var host = new HeadlessHost();
        var settings = Settings();
        settings.For("vungle").ReadyBeforeInit = true;
        var network = SimAdPlatform.For(host.World, settings).Network("vungle");
        var readyAtStart = false;
        // Readiness is sampled inside the start notice, because a caller may show an ad as soon as
        // it hears that notice. The ids come with Init, and no Load is made.
        network.Initialized += (ok, _) => readyAtStart = ok && network.IsReady("v1");
        network.Init("app", ["v1"]);
        // A cached id is still not ready directly after Init; it becomes so no later than the
        // start notice.
        Assert.False(network.IsReady("v1"));
        Pump(host, 60);
        Assert.True(readyAtStart);
    }

    /// <summary>
    /// The builder asks for an adapter by platform, and null means the platform has none. Both
    /// adapters sit on networks of the same simulated platform. The one SimUnityAds object is
    /// returned as well, so a test can ask the SDK side about an id.
    /// </summary>
    private static (MediationRig Rig, SimUnityAds Unity) SimRig(HeadlessHost host, SimAdPlatform platform)
    {
        var unity = new SimUnityAds(platform.Network("unity"));
        var builder = new VrelAdTurkBuilder(p => p switch
        {
            VrelMonetizationAdsPlatform.unity => new VrelAdUnityTurk(() => unity),
            VrelMonetizationAdsPlatform.chartboost => new VrelAdChartBoostTurk(() => new SimChartboost(platform.Network("chartboost"))),
            _ => null,
        });
        return (new MediationRig(host, builder), unity);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the input sees the button go down and then up.
    /// Setting both before one frame would leave no press to notice.
    /// </summary>
    private static void Tap(HeadlessHost host, System.Numerics.Vector2 at)
    {
        host.World.Input.SetPointer(at);
        host.World.Input.SetButton(PointerButton.Primary, true);
        Pump(host);
        host.World.Input.SetButton(PointerButton.Primary, false);
        Pump(host);
    }
}

[Collection(SceneServicesCollection.Name)]
public sealed class CoordinatorAndConsoleTests
{
    [Fact]
    public void Pause_handlers_hear_pause_and_resume_and_applovin_texts_reach_the_observers_in_order_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        var queue = new VrelUnityAdsMainThreadQueue();
        var coordinator = UnityAdSDKInitializtionCoordinator.Instance;
        // The coordinator puts network events in this queue, and they reach the observers only
        // when Drain is called.
        coordinator.Queue = queue;
        var seen = new List<string>();
        coordinator.AddApplicationPauseHandler(p => seen.Add("pause " + p));
        foreach (var name in new[] { "video", "interstitial", "banner" })
            coordinator.AddApplovinEventsObserver(e => seen.Add($"{name} {e}"));
        host.RunFrame();
        host.Pause();
        host.Resume();
        var worker = new Thread(() => coordinator.onAppLovinEventReceived("LOADEDREWARDED"));
        worker.Start();
        // Join makes sure the event has been handed over before the first check. That check still
        // finds only the pause entries, which shows that the worker thread did not call the
        // observers itself.
        worker.Join();
        Assert.Equal(["pause True", "pause False"], seen);
        // Drain delivers on the thread that calls it, here the test's own, and the observers hear
        // the event in the order they were added.
        queue.Drain();
        Assert.Equal(["pause True", "pause False", "video LOADEDREWARDED", "interstitial LOADEDREWARDED", "banner LOADEDREWARDED"], seen);
    }

    /// <summary>
    /// A command names a network or "all", then a setting and a number. An unknown setting such as
    /// "loud" and a value that is not a number both get the usage text.
    /// </summary>
    [Theory]
    [InlineData("adsim unity fill 0.25", "unity fill = 0.25")]
    [InlineData("adsim all never 1", "unity,chartboost never = 1")]
    [InlineData("adsim unity loud 1", GMMoudle.AdSimUsage)]
    [InlineData("adsim unity fill x", GMMoudle.AdSimUsage)]
    public void The_debug_console_switches_the_simulated_networks(string command, string answer)
    {
        using var host = new HeadlessHost();
        var platform = SimAdPlatform.For(host.World, new SimAdSettings());
        // Asking for a network creates it on the platform, and "all" covers the ones created, so
        // these two calls decide the names in the expected answer.
        platform.Network("unity");
        platform.Network("chartboost");
        Assert.Equal(answer, GMMoudle.Call(command));
        // The value is read back through an id with no settings of its own, which shows that the
        // command changed what loads of that network use.
        if (command.Contains("fill 0.25", StringComparison.Ordinal))
            Assert.Equal(0.25, platform.Network("unity").Settings.For("any").FillRate);
        if (command.Contains("all never", StringComparison.Ordinal))
            Assert.Equal(1, platform.Network("chartboost").Settings.For("any").NeverAnswersRate);
    }
}
