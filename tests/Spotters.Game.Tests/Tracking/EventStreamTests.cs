/*
 * Checks how event records are queued, sent, retried, saved and restored, with time moved by hand.
 * Records go into a controller, which passes batches to a sender; the fake senders hold each
 * result handler until the test answers it, so a batch stays in flight as long as a test needs. A
 * failed answer returns the records to the queue and closes a static retry gate for a while. Going
 * to the background writes undelivered records to the preferences, where the next controller finds
 * them. Gate, key and network state are static, so the constructor sets them for each test.
 */
using System.Text.Json;
using Spotters.Engine.Hosting;
using Spotters.Game.QovEventSystem;
using Spotters.Game.QovEventSystem.DeviceInfo;
using Spotters.Game.QovEventSystem.Utils;
using Spotters.Game.VrelDeviceInfo;

namespace Spotters.Game.Tests.Tracking;

/// <summary>The stream controller and the retry gate with a sender that answers when told, on a manual clock.</summary>
[Collection(TrackingCollection.Name)]
public sealed class EventStreamTests : IDisposable
{
    private readonly HeadlessHost _host = new() { RenderFrames = false };
    private readonly FakeSender _sender = new();
    private readonly FakeSession _session = new();

    public EventStreamTests()
    {
        // The ASCII bytes of this text serve as the AES key, so its length must be 16, 24 or 32.
        // It has to be set before anything is saved or read back.
        SimpleEncryption.key = "Kq4wZt7RmB2xHp9L";
        // Several tests end with the network set to unreachable, so each one has to start by
        // making it reachable.
        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        QovEventsSendingFailRetryController.Reset();
    }

    public void Dispose()
    {
        QovEventsSendingFailRetryController.Reset();
        _host.Dispose();
    }

    [Fact]
    public void The_retry_gate_waits_0_15_30_60_then_180_seconds_after_consecutive_failures_and_a_success_reopens_it()
    {
        // Indexed by the number of failures in a row: none means no wait, the first costs 15
        // seconds, and from the fourth on it stays at 180.
        int[] expected = [0, 15, 30, 60, 180, 180, 180];
        for (var failures = 0; failures < expected.Length; failures++)
        {
            Assert.Equal(expected[failures], QovEventsSendingFailRetryController.CurrentInterval);
            if (expected[failures] > 0)
            {
                Assert.False(QovEventsSendingFailRetryController.CanSendEvents);
                // Half a second short of the interval the gate is still closed, and exactly on it
                // the gate opens. For 15 seconds that means closed at 14.5 and open at 15.
                _host.TimeSource.Advance(expected[failures] - 0.5);
                Assert.False(QovEventsSendingFailRetryController.CanSendEvents);
                _host.TimeSource.Advance(0.5);
            }

            Assert.True(QovEventsSendingFailRetryController.CanSendEvents);
            // Each pass ends with one more failure, which starts the next and longer wait at the
            // current time.
            QovEventsSendingFailRetryController.EventsSendingComplete(false);
        }

        // Seven failures have been counted by now. A single success clears them all, not just the
        // last.
        QovEventsSendingFailRetryController.EventsSendingComplete(true);
        Assert.True(QovEventsSendingFailRetryController.CanSendEvents);
        Assert.Equal(0, QovEventsSendingFailRetryController.CurrentInterval);
    }

    [Fact]
    public void A_send_needs_the_trigger_count_and_five_seconds_since_the_last_record_triggered_send()
    {
        var controller = Controller(triggerCount: 2);
        controller.AddNewRecord(Record("a"));
        Assert.Empty(_sender.Sent);
        controller.AddNewRecord(Record("b"));
        Assert.Single(_sender.Sent);
        _sender.Answer(true);

        // At 4.9 seconds "c" and "d" meet the trigger count of 2 but not the time limit, so they
        // stay queued.
        _host.TimeSource.Advance(4.9);
        controller.AddNewRecord(Record("c"));
        controller.AddNewRecord(Record("d"));
        Assert.Single(_sender.Sent);
        // 4.9 and 0.1 add up to the 5 seconds, which are enough. The next record triggers the
        // send, and it takes all three waiting records with it, not just two.
        _host.TimeSource.Advance(0.1);
        controller.AddNewRecord(Record("e"));
        Assert.Equal(2, _sender.Sent.Count);
        Assert.Equal(["c", "d", "e"], Names(_sender.Sent[1]));
    }

    [Fact]
    public void A_failed_batch_goes_back_after_the_records_queued_meanwhile_with_its_ids_unchanged()
    {
        // A trigger count of 100 keeps added records from starting a send, so the test alone
        // decides when a batch leaves.
        var controller = Controller(triggerCount: 100);
        for (var i = 1; i <= 5; i++)
            controller.AddNewRecord(Record("r" + i));
        controller.SendCurrentEvents(false);
        controller.AddNewRecord(Record("r6"));
        controller.AddNewRecord(Record("r7"));
        _sender.Answer(false);

        // The failed answer has closed the gate for 15 seconds. Resetting it lets the next send go
        // without moving the clock.
        QovEventsSendingFailRetryController.Reset();
        controller.SendCurrentEvents(false);
        var batch = _sender.Sent[^1];
        Assert.Equal(["r6", "r7", "r1", "r2", "r3", "r4", "r5"], Names(batch));
        // Ids are given when a record is added, not when it is sent. The returned records keep 1
        // to 5 although they now stand behind 6 and 7.
        Assert.Equal([6, 7, 1, 2, 3, 4, 5], Ids(batch));
    }

    [Fact]
    public void Records_in_flight_at_backgrounding_are_saved_enciphered_and_the_copy_goes_once_they_are_delivered()
    {
        var key = QovEventHandler<QovBehaviorEventModel>.LocalSavedEventsKey;
        var controller = Controller(triggerCount: 100);
        controller.AddNewRecord(Record("flying"));
        controller.SendCurrentEvents(false);
        controller.AddNewRecord(Record("queued"));

        // With no network, going to the background can't send "queued", so the saved copy has to
        // hold both the record in flight and the waiting one.
        NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
        controller.HandleAppEnterBackground();
        var saved = _host.World.Preferences!.GetString(key);
        // The name must not be readable in the stored text; ReadSavedCopy is what turns it back
        // into batches.
        Assert.DoesNotContain("flying", saved, StringComparison.Ordinal);
        var copy = QovEventsSendController<QovBehaviorEventModel>.ReadSavedCopy(saved);
        Assert.Equal(["flying", "queued"], copy.SelectMany(b => b.events).Select(e => e.event_name));

        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        // This settles only "flying". Dropping the copy now would lose "queued" if the app were
        // killed, so it stays until the second answer.
        _sender.Answer(true);
        Assert.True(controller.HasSavedCopy, "\"queued\" is not delivered yet");
        controller.SendCurrentEvents(false);
        _sender.Answer(true);
        Assert.False(controller.HasSavedCopy);
        Assert.False(_host.World.Preferences.HasKey(key));
    }

    [Fact]
    public void A_saved_copy_is_sent_at_the_next_start_with_the_common_data_it_was_made_with()
    {
        var first = Controller(triggerCount: 100);
        // The session data is in place before the record is added and is swapped before the second
        // controller is made, so the two runs can be told apart in the sent text.
        _session.Common = new QovEventBaseData { session = "old_1", customer_user_id = "me" };
        first.AddNewRecord(Record("before kill"));
        NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
        first.HandleAppEnterBackground();

        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        _session.Common = new QovEventBaseData { session = "new_2", customer_user_id = "me" };
        // The new controller uses the same preferences key, so it finds what the first one saved,
        // as a restarted app would.
        var second = Controller(triggerCount: 100);
        second.AddNewRecord(Record("after start"));
        second.SendCurrentEvents(false);

        var sessions = _sender.Sent.Select(t => JsonDocument.Parse(t).RootElement.GetProperty("session").GetString()).ToList();
        // The restored record is not merged with the new one. Each batch carries one set of common
        // data, so there are two, the older first.
        Assert.Equal(["old_1", "new_2"], sessions);
        Assert.Equal(["before kill"], Names(_sender.Sent[0]));
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_records_and_says_how_many()
    {
        // The network goes first: with a trigger count of 1 the first record would otherwise be
        // sent at once and the queue would never fill.
        NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
        var controller = Controller(triggerCount: 1);
        var dropped = 0;
        controller.RecordsDropped += n => dropped += n;
        for (var i = 0; i < QovEventsSendController<QovBehaviorEventModel>.Max_Queued_Records + 3; i++)
            controller.AddNewRecord(Record("r" + i));
        // Three records more than the cap were added, so exactly three must be reported through
        // the event.
        Assert.Equal(3, dropped);
        Assert.Equal(QovEventsSendController<QovBehaviorEventModel>.Max_Queued_Records, controller.QueuedCount);
    }

    [Fact]
    public void The_cap_holds_over_records_put_back_by_a_failed_send_and_over_earlier_runs_batches()
    {
        const int Cap = QovEventsSendController<QovBehaviorEventModel>.Max_Queued_Records;
        var controller = Controller(triggerCount: int.MaxValue);
        var dropped = 0;
        controller.RecordsDropped += n => dropped += n;
        for (var i = 0; i < Cap; i++)
            controller.AddNewRecord(Record("r" + i));
        // The full queue is now in flight and "late" waits alone. The failed answer puts Cap
        // records back beside it, which makes Cap + 1, so one is dropped.
        controller.SendCurrentEvents(false);
        controller.AddNewRecord(Record("late"));
        _sender.Answer(false);
        Assert.Equal(Cap, controller.QueuedCount);
        Assert.Equal(1, dropped);

        // Saved, then read by a new start that queues more before it can send: one cap over all of it.
        NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
        controller.HandleAppEnterBackground();
        // This controller takes over Cap saved records and can't send them while offline. The ten
        // new ones push out ten, so the cap spans restored and fresh records together.
        var next = Controller(triggerCount: int.MaxValue);
        var droppedNext = 0;
        next.RecordsDropped += n => droppedNext += n;
        for (var i = 0; i < 10; i++)
            next.AddNewRecord(Record("new" + i));
        Assert.Equal(Cap, next.QueuedCount);
        Assert.Equal(10, droppedNext);
    }

    [Fact]
    public void A_long_offline_spell_keeps_a_bounded_saved_copy_and_counts_what_it_left_out()
    {
        NetworkReachabilityInfo.Current = NetworkReachability.NotReachable;
        var key = QovEventHandler<QovBehaviorEventModel>.LocalSavedEventsKey;
        var controller = Controller(triggerCount: 6);
        var dropped = 0;
        controller.RecordsDropped += n => dropped += n;
        // The fixed seed gives the same texts, and so the same saved length, on each run.
        var random = new Random(5);
        for (var i = 0; i < 6000; i++)
        {
            // Texts that do not compress away, as real ones partly do not.
            controller.AddNewRecord(new QovBehaviorEventModel { event_name = "find", change_reason = $"{i}:" + Convert.ToHexString(RandomBytes(random, 40)), level_id = i });
            if (i % 500 == 0)
                controller.HandleAppEnterBackground();
        }

        controller.HandleAppEnterBackground();
        var saved = _host.World.Preferences!.GetString(key);
        Assert.InRange(saved.Length, 1, QovEventsSendController<QovBehaviorEventModel>.Max_Saved_Copy_Chars);
        var kept = QovEventsSendController<QovBehaviorEventModel>.ReadSavedCopy(saved).SelectMany(b => b.events).ToList();
        // No record may vanish unreported: whatever is not in the saved copy must have been
        // counted as dropped.
        Assert.Equal(6000, kept.Count + dropped);
        // Records left out of the copy leave the queue too, so memory and storage hold the same
        // number.
        Assert.Equal(kept.Count, controller.QueuedCount);
        // The last record added is still there, at the end of the copy: room is made at the cost
        // of older ones.
        Assert.Equal("5999:", kept[^1].change_reason[..5]);
        Assert.True(kept.Count > 1000, $"only {kept.Count} kept");
    }

    [Fact]
    public void Without_a_collector_or_with_a_failing_sender_records_wait_and_nothing_reaches_game_code()
    {
        // With the settings cleared there is no collector to send to. The handler must keep the
        // records and return quietly, even when asked to submit them.
        QovEventSettings.Clear();
        var handler = new QovBehaviorEventHandler(_session);
        for (var i = 0; i < 10; i++)
            handler.AddNewRecord(Record("r" + i));
        handler.SubmitRecords();
        Assert.Equal(10, handler.mSenderController.QueuedCount);

        // The trigger count of 1 makes the first record try a send at once. The sender's exception
        // must stop inside the controller, or AddNewRecord would throw here.
        var throwing = new QovEventsSendController<QovBehaviorEventModel>("k", new ThrowingSender(), _session, QovEventJson.Trimmed, 1);
        throwing.AddNewRecord(Record("a"));
        // Opens the gate again, so an earlier failed send does not hold back the next one.
        QovEventsSendingFailRetryController.Reset();
        throwing.AddNewRecord(Record("b"));
        Assert.Equal(2, throwing.QueuedCount);
        // A send that throws must not leave its record marked as in flight: both records are
        // waiting in the queue.
        Assert.Equal(0, throwing.InFlightCount);
    }

    [Fact]
    public void A_record_the_collector_refuses_is_counted_as_dropped_and_not_sent_again()
    {
        var sender = new RefusingSender();
        var controller = new QovEventsSendController<QovBehaviorEventModel>("k", sender, _session, QovEventJson.Trimmed, 100);
        var dropped = 0;
        controller.RecordsDropped += n => dropped += n;
        for (var i = 1; i <= 3; i++)
            controller.AddNewRecord(Record("r" + i));
        controller.SendCurrentEvents(false);
        // The batch succeeds as a whole but names id 2 as refused. Records 1 and 3 count as
        // delivered and 2 as dropped, and none goes back to the queue.
        sender.Answer(true, [2]);
        Assert.Equal(1, dropped);
        Assert.Equal(0, controller.QueuedCount + controller.InFlightCount);
        Assert.True(QovEventsSendingFailRetryController.CanSendEvents);
        // A refusal is not a failed send, so the retry gate stays open without any wait.
        Assert.Equal(0, QovEventsSendingFailRetryController.ConsecutiveFailures);
    }

    [Fact]
    public void Many_saved_batches_go_a_few_at_a_time_and_the_copy_is_not_rewritten_per_batch()
    {
        // What many short offline runs leave: one saved batch each.
        var key = QovEventHandler<QovBehaviorEventModel>.LocalSavedEventsKey;
        // Each batch has its own session, which keeps batches from being merged, and its ids start
        // again at 1, so an id alone does not identify a record here.
        var batches = Enumerable.Range(1, 300).Select(run =>
        {
            var b = new QovEventBatchedEventsModel<QovBehaviorEventModel> { session = "s" + run };
            b.events.AddRange(Enumerable.Range(1, 3).Select(i => new QovBehaviorEventModel { event_name = $"{run}:{i}", custom_local_event_id = i }));
            return b;
        }).ToList();
        var dir = Directory.CreateTempSubdirectory("spotters-events-").FullName;
        using var cleanup = new DirectoryCleanup(dir);
        // These preferences live in a file of their own, and their SaveCount shows how often they
        // are written.
        var prefs = _host.World.Preferences = new Engine.Platform.Preferences(Path.Combine(dir, "preferences.json"));
        prefs.SetString(key, QovEventsSendController<QovBehaviorEventModel>.WriteSavedCopy(batches, QovEventJson.Trimmed));
        // Taken after the batches are stored, so the test's own write is not held against the
        // controller.
        var savesBefore = prefs.SaveCount;

        var controller = Controller(triggerCount: 100);
        // Making the controller is enough to start sending what was saved, but only up to the
        // limit of batches in flight.
        Assert.Equal(QovEventsSendController<QovBehaviorEventModel>.Max_Carried_In_Flight, _sender.Sent.Count);
        // Each answer lets further batches go, which puts new handlers in the queue. The loop ends
        // when an answer brings no more.
        while (_sender.Pending > 0)
            _sender.Answer(true);
        Assert.Equal(300, _sender.Sent.Count);
        Assert.Equal(900, _sender.Sent.Sum(t => Names(t).Count));
        Assert.False(controller.HasSavedCopy);
        Assert.False(prefs.HasKey(key));
        // One save per delivered batch would come to about 300. At least one is needed, since the
        // key has to go in the end.
        Assert.InRange(prefs.SaveCount - savesBefore, 1, 5);
    }

    [Fact]
    public void Behaviour_records_leave_out_zero_fields_while_the_other_streams_write_every_field()
    {
        var behaviour = new QovBehaviorEventModel { event_name = "x", custom_local_event_id = 1, from = "map", has_reward = true, price = 0.99 };
        // Fields follow the model's order, not the order they were set in: price comes before
        // has_reward. Fields left at their defaults, such as level_id, are absent.
        Assert.Equal("""{"event_name":"x","custom_local_event_id":1,"from":"map","price":0.99,"has_reward":true}""", JsonSerializer.Serialize(behaviour, QovEventJson.Trimmed));
        var full = JsonSerializer.Serialize(new QovMonetizationEventModel { event_name = "launch" }, QovEventJson.Full);
        // Only the start is compared. It shows that empty texts and zeros are written in this
        // form.
        Assert.StartsWith("""{"event_name":"launch","time":"","custom_local_event_id":0,"milisecs_in_session":0,"ad_platform":"",""", full, StringComparison.Ordinal);
    }

    [Fact]
    public void The_cipher_round_trips_and_times_use_the_invariant_event_format()
    {
        var text = SimpleEncryption.EncryptString("{\"a\":1}");
        Assert.Equal("{\"a\":1}", SimpleEncryption.DecryptString(text));
        Assert.Equal(42, SimpleEncryption.DecryptInt(SimpleEncryption.EncryptInt(42)));
        // The padding matters: March becomes 03, and 89 milliseconds become .089, not .89.
        Assert.Equal("2021-03-04T05:06:07.089Z", QovEventBaseData.FormatTime(new DateTime(2021, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc)));
    }

    /// <summary>The cipher's kept buffers: each text as its own UTF-8 bytes enciphered alone would be, a short text after
    /// a long one included, and a text needing the buffers to grow.</summary>
    [Fact]
    public void An_enciphered_text_is_its_own_bytes_enciphered_whatever_came_before()
    {
        // The expected text is computed afresh for each input with the platform's own AES, so no
        // kept buffer can affect it.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.ASCII.GetBytes(SimpleEncryption.key);
        // The order is deliberate. The short text after 20000 characters would show leftover
        // bytes, 70000 times "é" takes 140000 bytes in UTF-8 and forces growth, and "z" checks a
        // short text once more after that.
        foreach (var text in new[] { new string('x', 20000), "{\"a\":1}", string.Empty, "déjà vu – 見る", new string('é', 70000), "z" })
        {
            var expected = Convert.ToBase64String(aes.EncryptEcb(System.Text.Encoding.UTF8.GetBytes(text), System.Security.Cryptography.PaddingMode.PKCS7));
            Assert.Equal(expected, SimpleEncryption.EncryptString(text));
            Assert.Equal(text, SimpleEncryption.DecryptString(expected));
        }
    }

    [Fact]
    public void The_typed_store_keeps_bools_as_ints_and_random_texts_are_lower_case_letters()
    {
        var store = LocalizationHelper.Instance;
        store.Save("flag", true);
        store.Save("two", 2);
        Assert.True(store.Get("flag", false));
        // The key exists, so the default of true is not used. The stored 2 reads as false, which
        // means not every non-zero number counts as true.
        Assert.False(store.Get("two", true));
        Assert.Matches("^[a-z]{8}$", RandomStrUtils.GenerateRandomString(8));

        // One random source for the run: two texts made in the same frame differ.
        Assert.NotEqual(RandomStrUtils.GenerateRandomString(8), RandomStrUtils.GenerateRandomString(8));
        Assert.Equal("group_4", QovEventDeviceCommonInfoFetcher.ChannelOf("0123456789abcdef0123456789abc00b"));
    }

    /// <summary>A sender taking the batch's UTF-8 gets the text's own bytes, batch after batch (a short one after a long
    /// one too), and its answers settle the records as the text sender's do.</summary>
    [Fact]
    public void A_batch_written_as_utf8_is_the_texts_bytes()
    {
        // Both controllers get the same records and the same trigger count, so their batches can
        // be compared byte for byte. They differ in the sender and in the key for the saved copy.
        var bytes = new BytesSender();
        var asBytes = new QovEventsSendController<QovBehaviorEventModel>("bytes", bytes, _session, QovEventJson.Trimmed, 3);
        var asText = Controller(triggerCount: 3);
        // The first batch is long and holds quotes, markup characters and letters outside ASCII,
        // where an escaping difference would show. The second is short, so bytes left over from
        // the first would be noticed.
        string[][] batches = [["a", "b \"quoted\" <tag> & déjà – 見る", new string('x', 5000)], ["c", "d", "e"]];
        foreach (var names in batches)
        {
            foreach (var name in names)
            {
                foreach (var controller in new[] { asBytes, asText })
                    controller.AddNewRecord(new QovBehaviorEventModel { event_name = name, from = name, price = 1.5, diff_found_id = "{1,2}" });
            }

            // The third record has just met the trigger count in both controllers, so the last
            // entry on each side is the same batch.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(_sender.Sent[^1]), bytes.Sent[^1]);
            Assert.Equal(names, Names(_sender.Sent[^1]));
            Assert.Equal(names.Length, asBytes.InFlightCount);
            bytes.Answer(true);
            _sender.Answer(true);
            Assert.Equal((0, 0), (asBytes.InFlightCount, asBytes.QueuedCount));
            // Sends started by a record need 5 seconds between them; without this step the second
            // batch would stay queued.
            _host.TimeSource.Advance(5);
        }
    }

    /// <summary>
    /// Controllers made here share the key under which handlers save, so two made one after the
    /// other behave like two starts of the app.
    /// </summary>
    private QovEventsSendController<QovBehaviorEventModel> Controller(int triggerCount) =>
        new(QovEventHandler<QovBehaviorEventModel>.LocalSavedEventsKey, _sender, _session, QovEventJson.Trimmed, triggerCount);

    private static QovBehaviorEventModel Record(string name) => new() { event_name = name };

    /// <summary>
    /// Reads the names from the JSON that was sent, not from the controller, so the checks cover
    /// the order in the actual text.
    /// </summary>
    private static List<string> Names(string batch) =>
        [.. JsonDocument.Parse(batch).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_name").GetString()!)];

    private static List<int> Ids(string batch) =>
        [.. JsonDocument.Parse(batch).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("custom_local_event_id").GetInt32())];

    /// <summary>
    /// Keeps each batch and its result handler until Answer is called, which is how tests hold
    /// records in flight.
    /// </summary>
    private sealed class FakeSender : QovEventsSendController.QovEventsSender
    {
        private readonly Queue<Action<bool>> _pending = new();

        public List<string> Sent { get; } = [];

        public void SendEventsData(string eventsData, Action<bool> resultHandler)
        {
            Sent.Add(eventsData);
            _pending.Enqueue(resultHandler);
        }

        public int Pending => _pending.Count;

        /// <summary>
        /// Answers the oldest open batch. Its handler leaves the queue before it runs, so a handler
        /// that sends again simply adds to the end. With nothing open, Dequeue throws and the test
        /// fails.
        /// </summary>
        public void Answer(bool success) => _pending.Dequeue()(success);
    }

    private static byte[] RandomBytes(Random random, int n)
    {
        var bytes = new byte[n];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Used with a using declaration, so the folder is deleted even when an assert fails.
    /// </summary>
    private sealed class DirectoryCleanup(string dir) : IDisposable
    {
        public void Dispose() => Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Fails during the call itself and never uses the handler, so the controller learns of the
    /// failure only through the exception.
    /// </summary>
    private sealed class ThrowingSender : QovEventsSendController.QovEventsSender
    {
        public void SendEventsData(string eventsData, Action<bool> resultHandler) =>
            throw new InvalidOperationException("QovEventSystem: the event key must be configured");
    }

    /// <summary>
    /// A sender whose answer can name refused ids. The plain overload throws, so a controller that
    /// picked it would not get its batch through.
    /// </summary>
    private sealed class RefusingSender : QovEventsSendController.IQovEventsRefusalSender
    {
        private readonly Queue<Action<bool, IReadOnlyCollection<long>>> _pending = new();

        public bool IsReady => true;

        public void SendEventsData(string eventsData, Action<bool> resultHandler) => throw new InvalidOperationException("not this one");

        public void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _pending.Enqueue(resultHandler);

        public void Answer(bool success, IReadOnlyCollection<long> refused) => _pending.Dequeue()(success, refused);
    }

    /// <summary>
    /// Accepts batches as UTF-8 only. Both text overloads throw, which shows that the controller
    /// prefers the bytes when a sender can take them.
    /// </summary>
    private sealed class BytesSender : QovEventsSendController.IQovEventsUtf8Sender
    {
        private readonly Queue<Action<bool, IReadOnlyCollection<long>>> _pending = new();

        public List<byte[]> Sent { get; } = [];

        public bool IsReady => true;

        public void SendEventsData(string eventsData, Action<bool> resultHandler) => throw new InvalidOperationException("not this one");

        public void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => throw new InvalidOperationException("not this one");

        public void SendEventsData(ReadOnlySpan<byte> eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler)
        {
            // The span is valid only during the call and its buffer may be used again for the next
            // batch, so the bytes have to be copied.
            Sent.Add(eventsData.ToArray());
            _pending.Enqueue(resultHandler);
        }

        public void Answer(bool success) => _pending.Dequeue()(success, []);
    }

    private sealed class FakeSession : IQovEventSession
    {
        /// <summary>
        /// Tests set this to change the session between batches. Until then it is null, and the
        /// controller has to manage without common data.
        /// </summary>
        public QovEventBaseData? Common { get; set; }

        public QovEventBaseData? CommonData => Common;

        public long MiliSecondsSinceSession => 0;
    }
}

/// <summary>Tests of the event system share its process-wide gate and key, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TrackingCollection
{
    public const string Name = "event tracking";
}
