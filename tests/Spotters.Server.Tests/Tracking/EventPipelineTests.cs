/*
 * Runs the game's event tracking in a headless world against a local collector and checks what
 * ends up stored. TrackingRun stands for one start of the game; several runs on the same device
 * folder act as restarts. Events pass from a Track or Send call to a queue, may be saved when the
 * world is paused, and are posted while frames run, so the tests must keep running frames until
 * the store fills. Network loss is simulated by NetworkReachabilityInfo.Current and collector
 * failure by the server's Hooks.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Server.Collector;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests.Tracking;

/// <summary>The game's event system against the real collector on 127.0.0.1.</summary>
[Collection(ClientCollection.Name)]
public sealed class EventPipelineTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private LocalServer _server = null!;

    private string DeviceDir => _dir.Sub("device");

    public async ValueTask InitializeAsync() => _server = await TestSettings.StartServer(_dir.Sub("server"));

    /// <summary>
    /// Reachability is static and some tests switch it off, so it is restored here even after a
    /// failure; otherwise the next test would start offline.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void A_first_start_reports_first_launch_then_launch_and_behaviour_events_arrive_trimmed()
    {
        using var run = new TrackingRun(DeviceDir, _server.BaseAddress);
        run.Setup();
        // Setup alone produces these two monetization events. Waiting for them first keeps them
        // apart from the behaviour events sent below.
        run.RunUntilStored(_server, CollectorStream.Monetization, 2);
        QovEventTrackHelper.Get(QovEventNameConstant.AppLaunch).AppLaunch("origin", 0).Send();
        QovEventTrackHelper.Get(QovEventNameConstant.SetSound).SetSound("inner", "off").Send();

        // The pause saves and sends whatever is queued.
        run.Game.Host.World.SetPaused(true);
        run.RunUntilStored(_server, CollectorStream.Behavior, 2);

        var launches = _server.Collector.Store.Events(CollectorStream.Monetization);
        Assert.Equal(["first_launch", "launch"], launches.Select(e => e.EventName));
        // Local ids start at 1 on a new device folder and follow the order of the events.
        Assert.Equal([1, 2], launches.Select(e => e.LocalId));
        var common = launches[0].Common;
        Assert.Equal("android", common["platform"]!.GetValue<string>());
        Assert.StartsWith(common["customer_user_id"]!.GetValue<string>() + "_", common["session"]!.GetValue<string>(), StringComparison.Ordinal);

        var behaviour = _server.Collector.Store.Events(CollectorStream.Behavior);
        var appLaunch = behaviour.Single(e => string.Equals(e.EventName, "app_launch", StringComparison.Ordinal)).Event;
        Assert.Equal("origin", appLaunch["from"]!.GetValue<string>());
        Assert.False(appLaunch.ContainsKey("interval"), "a zero field is left out");
        // The test never sets this field, so the tracker fills it in. The spelling is the key as
        // it is sent and has to match exactly.
        Assert.Equal("close", appLaunch["timed_chanllenge_status"]!.GetValue<string>());
        var sound = behaviour.Single(e => string.Equals(e.EventName, "set_sound", StringComparison.Ordinal)).Event;
        Assert.Equal(("inner", "off"), (sound["from"]!.GetValue<string>(), sound["sound_status"]!.GetValue<string>()));
    }

    [Fact]
    public void An_offline_spell_queues_and_the_return_of_the_collector_delivers_each_event_once()
    {
        using var run = new TrackingRun(DeviceDir, _server.BaseAddress);
        run.Setup();
        run.RunUntilStored(_server, CollectorStream.Monetization, 2);
        // No count is given, so the fault stays on until ClearFaults.
        _server.Hooks.SetFault(CollectorStream.Behavior.HookRoute, new Fault(FaultKind.Status, 503, "Down"));
        for (var i = 1; i <= 20; i++)
        {
            QovEventTrackHelper.Get(QovEventNameConstant.GetCoins).GetCoins("video", i).Send();
            // Running 360 frames after each event spreads the queueing over time instead of
            // putting all twenty events into one burst.
            run.Frames(60 * 6);
        }

        // Waits for a real failure first; without it, an empty store could just mean that nothing
        // had been sent yet.
        Assert.True(run.Game.RunUntil(() => QovEventsSendingFailRetryController.ConsecutiveFailures > 0), "no send failed");
        Assert.Equal(0, _server.Collector.Store.Count(CollectorStream.Behavior));

        _server.Hooks.ClearFaults();
        run.RunUntilStored(_server, CollectorStream.Behavior, 20);
        // All twenty have arrived by now; the extra 12,000 frames give a wrongly repeated send
        // time to show up.
        run.Frames(60 * 200);
        // Each amount from 1 to 20 marks one event. Sorting ignores arrival order, while a lost or
        // doubled event still breaks the comparison.
        var amounts = _server.Collector.Store.Events(CollectorStream.Behavior).Select(e => e.Event["change_nums"]!.GetValue<int>()).Order();
        Assert.Equal(Enumerable.Range(1, 20), amounts);
    }

    [Fact]
    public void Nothing_is_sent_while_the_device_has_no_network()
    {
        using var run = new TrackingRun(DeviceDir, _server.BaseAddress);
        // Must be set before Setup, which queues the launch events.
        NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
        run.Setup();
        run.Frames(60 * 70);
        Assert.Equal(0, _server.Collector.Store.Count(CollectorStream.Monetization));
        // Both launch events are still queued, so being offline holds them back and does not drop
        // them.
        Assert.Equal(2, run.Tracker.MonetizationEventHandler.mSenderController.QueuedCount);

        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        run.RunUntilStored(_server, CollectorStream.Monetization, 2);
    }

    [Fact]
    public void A_batch_saved_at_backgrounding_survives_a_kill_and_reaches_the_collector_once()
    {
        using (var first = new TrackingRun(DeviceDir, _server.BaseAddress))
        {
            first.Setup();
            // Empties the monetization side while the network is up, so only the behaviour events
            // below are left undelivered.
            first.RunUntilStored(_server, CollectorStream.Monetization, 2);
            // Going offline before the pause means that the batch can be saved but not delivered.
            NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
            // The negative amounts -1, -2 and -3 serve as marks by which the events are recognised
            // after the restart.
            for (var i = 1; i <= 3; i++)
                QovEventTrackHelper.Get(QovEventNameConstant.UseCoins).UseCoins("hint", -i, 0).Send();
            first.Game.Host.World.SetPaused(true);
            Assert.True(first.Tracker.BehaviorEventHandler.mSenderController.HasSavedCopy);

            // Killed here: nothing else runs.
        }

        // The network must be back before the second start, whose only work is to deliver the
        // saved batch. No Setup is called, so the restart alone has to pick it up.
        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        using (var second = new TrackingRun(DeviceDir, _server.BaseAddress))
        {
            second.RunUntilStored(_server, CollectorStream.Behavior, 3);
            // The saved copy may outlast the collector's storing of the batch by some frames.
            // Ending the run before it is removed would leave it for the third start to send
            // again.
            Assert.True(second.Game.RunUntil(() => !second.Tracker.BehaviorEventHandler.mSenderController.HasSavedCopy), "the delivered copy was kept");
        }

        // A third start finds nothing left to send.
        using (var third = new TrackingRun(DeviceDir, _server.BaseAddress))
        {
            third.Frames(60);
        }

        var stored = _server.Collector.Store.Events(CollectorStream.Behavior);
        // Comparing the full list proves that there is no loss, no duplicate from the third start,
        // and no change of order.
        Assert.Equal([-1, -2, -3], stored.Select(e => e.Event["change_nums"]!.GetValue<int>()));
    }

    [Fact]
    public void A_captured_batch_deciphers_with_a_few_lines_of_plain_code_and_the_settings_key()
    {
        using (var run = new TrackingRun(DeviceDir, _server.BaseAddress))
        {
            run.Setup();
            run.RunUntilStored(_server, CollectorStream.Monetization, 2);
        }

        // The first captured request body of the stream, still enciphered.
        var body = _server.Collector.Captured(CollectorStream.Monetization)[0];

        // Independent of the game and the server: the settings file, Base64, AES-128-ECB, PKCS7, UTF-8, JSON.
        using var settings = JsonDocument.Parse(File.ReadAllText(TestSettings.FilePath));
        // The key is read from the raw JSON and not through the settings classes, so that a shared
        // mistake in them cannot hide.
        var key = Encoding.ASCII.GetBytes(settings.RootElement.GetProperty("events").GetProperty("key").GetString()!);
        var data = JsonDocument.Parse(body).RootElement.GetProperty("data").GetString()!;
        using var aes = Aes.Create();
        aes.Key = key;
        var batch = JsonDocument.Parse(aes.DecryptEcb(Convert.FromBase64String(data), PaddingMode.PKCS7)).RootElement;

        // EnumerateObject keeps document order, so this fixes bundle_id as the first member
        // written.
        Assert.Equal("bundle_id", batch.EnumerateObject().First().Name);
        Assert.Equal("first_launch", batch.GetProperty("events")[0].GetProperty("event_name").GetString());
    }

    [Fact]
    public void Three_posts_started_in_one_frame_each_complete()
    {
        using var run = new TrackingRun(DeviceDir, _server.BaseAddress);
        run.Game.Host.World.MakeCurrent();
        var results = new List<bool>();
        var tags = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var request = new QovEventRequest<QovBehaviorEventOperation, QovBehaviorEventInput, QovBehaviorEventOutput>();
            // The content is deliberately no batch. Success and an ordinary error both count as
            // completion; only an aborted request records false and fails the test.
            request.API.input.data = "not a batch";
            tags.Add(request.Request(_ => results.Add(true), e => results.Add(e.state != Spotters.Game.VrelUnityNetwork.ErrorState.Aborted)));
        }

        // Each request needs its own tag, even when all three start before a frame has run.
        Assert.Equal(3, tags.Distinct(StringComparer.Ordinal).Count());
        Assert.True(run.Game.RunUntil(() => results.Count == 3), "a post never completed");
        Assert.All(results, Assert.True);
    }

    [Fact]
    public void Only_a_purchase_names_its_order()
    {
        using var run = new TrackingRun(DeviceDir, _server.BaseAddress);
        run.Setup();
        run.RunUntilStored(_server, CollectorStream.Monetization, 2);
        // JSON nested in strings: Payload is a string holding an object, whose "json" is again a
        // string holding the orderId. Hence the two levels of escaping.
        const string Receipt = """{"Store":"GooglePlay","TransactionID":"GPA.1","Payload":"{\"json\":\"{\\\"orderId\\\":\\\"GPA.1\\\"}\",\"signature\":\"sig\"}"}""";
        // Both calls pass the same receipt, so any difference in order_number comes from the event
        // kind alone.
        run.Tracker.TrackIAPEvent(QovMonetizationEventEnum.subscription, "vip_week", "VIP", 4.99, "USD", Receipt);
        run.Tracker.TrackIAPEvent(QovMonetizationEventEnum.iap, "coins_1", "Coins", 0.99, "USD", Receipt);
        run.RunUntilStored(_server, CollectorStream.Monetization, 4);

        // Skips the two launch events. Keying by name also fails if either purchase was stored
        // twice.
        var bought = _server.Collector.Store.Events(CollectorStream.Monetization).Skip(2).ToDictionary(e => e.EventName, e => e.Event, StringComparer.Ordinal);
        Assert.Equal(string.Empty, bought["subscription"]["order_number"]!.GetValue<string>());
        Assert.Equal("GPA.1", bought["iap"]["order_number"]!.GetValue<string>());
        // The receipt's store name "GooglePlay" is reported as "google".
        Assert.Equal("google", bought["subscription"]["service"]!.GetValue<string>());
    }

    [Fact]
    public void A_device_without_an_advertising_id_still_starts_the_scheduler_with_an_empty_gaid()
    {
        using var run = new TrackingRun(DeviceDir, _server.BaseAddress);
        var facade = new Spotters.Game.QovEventSystem.DeviceInfo.QovEventDeviceCommonInfoDesktop();
        facade.Bridge.AdvertisingIdSupported = false;
        // Put in place before Setup, so that the launch events are built from a device without an
        // advertising id.
        Spotters.Game.QovEventSystem.DeviceInfo.QovEventDeviceCommonInfoFetcher.commonInfo = facade;
        run.Setup();
        run.RunUntilStored(_server, CollectorStream.Monetization, 2);
        // The member must be present and empty; if it were left out, the lookup would give null
        // and the read would throw.
        Assert.Equal(string.Empty, _server.Collector.Store.Events(CollectorStream.Monetization)[0].Common["gaid"]!.GetValue<string>());
    }
}
