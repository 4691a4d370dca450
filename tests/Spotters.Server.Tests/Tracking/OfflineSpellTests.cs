/*
 * Plays seven offline runs on one device folder, then an online run against a local collector, and
 * checks what survived. Each run builds a new TrackingRun over the same folder, so saved
 * preferences are all that links one run to the next. After each offline run the preferences are
 * read back from disk. The closing checks balance events made against events stored plus events
 * reported dropped, using the unique tag that Find puts in each event.
 */
using System.Globalization;
using Spotters.Engine.Platform;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Server.Collector;

namespace Spotters.Server.Tests.Tracking;

/// <summary>
/// Long spells without the collector: one run of 6,000 events, then six of 400, then a run online. What a device
/// holds besides the events (its cached user, its device id) survives every run, the preferences stay far below their
/// cap, what is kept of the events is bounded, and every kept event reaches the collector once.
/// SPOTTERS_OFFLINE_REPORT=file keeps the figures.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class OfflineSpellTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string CachedUser = """{"user_id":"u-offline-1","coins":30}""";

    private readonly TempDir _dir = new();
    private LocalServer _server = null!;

    private string DeviceDir => _dir.Sub("device");

    private string PrefsPath => Path.Combine(DeviceDir, "preferences.json");

    public async ValueTask InitializeAsync() => _server = await TestSettings.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        // Reachability is static and the offline runs set it to not reachable, so it is put back
        // here even when the test fails midway.
        NetworkReachabilityInfo.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void Offline_spells_keep_the_device_and_a_bounded_queue_that_arrives_once()
    {
        Directory.CreateDirectory(DeviceDir);
        var seed = new Preferences(PrefsPath);
        // The cached user is on disk before the first run, so each later comparison shows that a
        // run left it alone.
        seed.SetString(VrelUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY, CachedUser);
        seed.Save();

        var queued = 0;
        var dropped = 0;
        // Drops on other streams are ignored; counting them would break the final sum, which
        // covers behaviour events only.
        void Count(string stream, int n) => dropped += string.Equals(stream, nameof(QovBehaviorEventModel), StringComparison.Ordinal) ? n : 0;

        string? deviceId = null;
        int[] spells = [6000, 400, 400, 400, 400, 400, 400];
        for (var run = 0; run < spells.Length; run++)
        {
            using var game = new TrackingRun(DeviceDir, _server.BaseAddress, reachable: false);

            // The tracker is one for the process; each run starts it afresh.
            game.Tracker.RecordsDropped += Count;
            // Subscribing comes after the constructor's restart and before Setup, so drops during
            // start-up count too. Being declared after the game, this is disposed first, and no
            // handler stays on the shared tracker to count a drop twice in the next run.
            using var unsubscribe = new Unsubscribe(() => game.Tracker.RecordsDropped -= Count);
            game.Setup();
            for (var i = 1; i <= spells[run]; i++)
            {
                game.Tracker.TrackBehaviorEvent(Find(run, i));
                // One frame per 100 events lets the game work while events pile up: 60 frames in
                // the first run, 4 in each later one.
                if (i % 100 == 0)
                    game.Frames(1);
            }

            queued += spells[run];
            game.Game.Host.World.SetPaused(true);
            game.Game.Host.Quit(TimeSpan.FromSeconds(5));
            // Saving comes before the file is opened again below, since the checks read the disk
            // and not the running game's memory.
            game.Game.Host.World.Preferences!.Save();

            var prefs = new Preferences(PrefsPath);
            // The first run fixes the id and later runs must match it; a missing id is caught
            // after the loop.
            deviceId ??= prefs.GetString(QovEventTracker.kDeviceId);
            Assert.Equal(CachedUser, prefs.GetString(VrelUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY));
            Assert.Equal(deviceId, prefs.GetString(QovEventTracker.kDeviceId));
            var size = new FileInfo(PrefsPath).Length;
            var saved = prefs.GetString(QovEventHandler<QovBehaviorEventModel>.LocalSavedEventsKey).Length;
            Assert.InRange(saved, 1, QovEventsSendController<QovBehaviorEventModel>.Max_Saved_Copy_Chars);
            Assert.True(size < Preferences.MaxFileBytes / 4, $"run {run + 1}: the preferences are {size} bytes");
            Report($"run {run + 1}: {spells[run]} events offline; preferences {size} bytes, saved events {saved} characters; {dropped} dropped so far");
        }

        Assert.False(string.IsNullOrEmpty(deviceId));
        using (var online = new TrackingRun(DeviceDir, _server.BaseAddress))
        {
            online.Tracker.RecordsDropped += Count;
            using var unsubscribe = new Unsubscribe(() => online.Tracker.RecordsDropped -= Count);
            online.Setup();
            var behaviour = online.Tracker.BehaviorEventHandler.mSenderController;
            // All three places an event can wait must be empty: the saved copy, the queue and
            // requests in flight. Checking the queue alone could stop with a batch unanswered.
            Assert.True(online.Game.RunUntil(() => !behaviour.HasSavedCopy && behaviour.QueuedCount == 0 && behaviour.InFlightCount == 0), "the kept events were not all delivered");
        }

        var stored = _server.Collector.Store.Events(CollectorStream.Behavior).Where(e => string.Equals(e.EventName, "find_right_diff", StringComparison.Ordinal)).ToList();
        var tags = stored.Select(e => e.Event["change_reason"]!.GetValue<string>()).ToList();
        Report($"{queued} queued offline; {dropped} dropped and counted; {stored.Count} stored, {tags.Count - tags.Distinct(StringComparer.Ordinal).Count()} twice");
        Assert.Equal(tags.Count, tags.Distinct(StringComparer.Ordinal).Count());
        // Of the 8,400 events made (6,000 + 6 × 400), each is either stored or counted as dropped,
        // so a silent loss fails here.
        Assert.Equal(queued, stored.Count + dropped);
        Assert.InRange(stored.Count, 1, QovEventsSendController<QovBehaviorEventModel>.Max_Queued_Records);

        // The newest are the ones kept: the last run's last event is there.
        Assert.Contains($"7:400", tags);
        Assert.Contains("u-offline-1", new Preferences(PrefsPath).GetString(VrelUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY), StringComparison.Ordinal);
    }

    private void Report(string line)
    {
        output.WriteLine(line);
        // With the variable unset or empty nothing is written; otherwise lines are appended, so
        // figures from earlier test runs stay in the file.
        if (Environment.GetEnvironmentVariable("SPOTTERS_OFFLINE_REPORT") is { Length: > 0 } file)
            File.AppendAllText(file, line + Environment.NewLine);
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// The tag is the one-based run and the event number, so run 6, event 400 gives "7:400" and no
    /// two events share a tag.
    /// </summary>
    private static QovBehaviorEventModel Find(int run, int i) => new()
    {
        event_name = "find_right_diff",
        change_reason = string.Create(CultureInfo.InvariantCulture, $"{run + 1}:{i}"),
        level_id = 10 + (i % 50),
        from = "play",
        play_time = i % 90,
        curr_rank = -1,
    };
}
