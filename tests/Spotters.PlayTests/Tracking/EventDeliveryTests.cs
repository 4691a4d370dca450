/*
 * Checks that events raised in the game arrive in the collector's store, over a simulated server
 * that can be made to fail. Each test starts the game, sends the app to the background so that its
 * streams save and send, and waits until the store's count reaches the number expected. It then
 * compares what was stored with play.Events, the game's own record, mostly by local event id, so a
 * lost or repeated event shows up as a difference between the two lists.
 */
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Server.Collector;

namespace Spotters.PlayTests.Tracking;

/// <summary>The game's behaviour and monetization events, from the real start-up to the collector's database.</summary>
[Collection(PlayCollection.Name)]
public sealed class EventDeliveryTests
{
    [Fact]
    public void A_new_install_delivers_each_start_up_event_once_with_its_fields_trimmed()
    {
        using var play = new PlayTest();
        play.StartUp();

        // Going to the background saves and sends every stream; the return queues a monetization "launch".
        play.Background(TimeSpan.FromMinutes(2));
        var store = play.Server.Collector.Store;
        play.RunUntil(() => store.Count(CollectorStream.Behavior) >= play.Events.Count, "the behaviour events reach the collector");

        // Pairs of name and id are compared in order, so a missing, doubled or reordered event
        // fails the test.
        var sent = play.Events.Select(e => (e.event_name, (long)e.custom_local_event_id)).ToList();
        var stored = store.Events(CollectorStream.Behavior);
        Assert.Equal(sent, stored.Select(e => (e.EventName, e.LocalId)));
        var coins = stored.Single(e => string.Equals(e.EventName, "get_coins", StringComparison.Ordinal)).Event;
        Assert.Equal(("first_launch", 30), (coins["change_reason"]!.GetValue<string>(), coins["change_nums"]!.GetValue<int>()));
        Assert.False(coins.ContainsKey("curr_score"), "a zero score is left out");
        // A rank of -1 is still sent, which shows that the trimming above drops a zero and not
        // this value.
        Assert.Equal(-1, coins["curr_rank"]!.GetValue<int>());
        Assert.Contains(stored, e => string.Equals(e.EventName, "user_guide", StringComparison.Ordinal));

        // Three records are due: two from the start-up and one from the return to the app.
        play.RunUntil(() => store.Count(CollectorStream.Monetization) >= 3, "the launch records reach the collector");
        Assert.Equal(["first_launch", "launch", "launch"], store.Events(CollectorStream.Monetization).Select(e => e.EventName));
        Assert.Equal("android", stored[0].Common["platform"]!.GetValue<string>());
    }

    [Fact]
    public void Events_saved_before_a_kill_arrive_once_after_the_restart_in_their_own_session()
    {
        using var play = new PlayTest();
        // Set before the start-up, so the behaviour sends of the first run are answered with 503
        // and its events depend on being saved.
        play.Server.Hooks.SetFault(CollectorStream.Behavior.HookRoute, new Spotters.Server.Hooks.Fault(Spotters.Server.Hooks.FaultKind.Status, 503, "Down"));
        play.StartUp();

        // The app goes to the background (every stream saves what it holds) and is killed there.
        play.Host.World.MakeCurrent();
        play.Host.Pause();
        // Copied into a list before the kill, because play.Events covers just the second run after
        // the restart.
        var firstRun = play.Events.Select(e => (long)e.custom_local_event_id).ToList();
        play.Kill();

        // Cleared before the restart, so the second run can deliver the saved events along with
        // its own.
        play.Server.Hooks.ClearFaults();
        play.Later(TimeSpan.FromMinutes(5)).StartUp();
        var store = play.Server.Collector.Store;
        play.RunUntil(() => store.Count(CollectorStream.Behavior) >= firstRun.Count + play.Events.Count, "both runs' events reach the collector");
        // The wait above ends at the expected count; running on gives a repeated delivery time to
        // arrive and be caught below.
        play.Run(5);

        // GroupBy keeps groups in the order their first record appears, so sessions[0] is the
        // session stored first, which must be the killed run.
        var sessions = store.Events(CollectorStream.Behavior).GroupBy(e => e.Session).ToList();
        Assert.Equal(2, sessions.Count);
        // A send that failed puts its records back after those queued meanwhile, so the order is not by id.
        Assert.Equal(firstRun.Order(), sessions[0].Select(e => e.LocalId).Order());
        Assert.Equal(play.Events.Select(e => (long)e.custom_local_event_id).Order(), sessions[1].Select(e => e.LocalId).Order());
    }

    [Fact]
    public void Playing_the_guided_level_one_delivers_its_events_with_the_level_context_once_each()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play);
        play.StartUp();
        level.WaitPicture();
        level.ClearRound();
        // Makes sure the level reached a result before its events are examined.
        Assert.NotEmpty(level.Results);

        play.Host.World.MakeCurrent();
        // Pausing is enough to make the streams send; the app is not resumed here.
        play.Host.Pause();
        var store = play.Server.Collector.Store;
        play.RunUntil(() => store.Count(CollectorStream.Behavior) >= play.Events.Count, "the level's events reach the collector");

        var stored = store.Events(CollectorStream.Behavior);
        // Ids are sorted on both sides, so this checks for loss and repeats but not for arrival
        // order.
        Assert.Equal(play.Events.Select(e => (long)e.custom_local_event_id).Order(), stored.Select(e => e.LocalId).Order());
        var finds = stored.Where(e => string.Equals(e.EventName, "find_right_diff", StringComparison.Ordinal)).Select(e => e.Event).ToList();
        Assert.Equal(play.Sent("find_right_diff").Count, finds.Count);
        Assert.All(finds, f =>
        {
            Assert.Equal(1, f["level_id"]!.GetValue<int>());
            Assert.StartsWith("1_1_", f["level_round_picture"]!.GetValue<string>(), StringComparison.Ordinal);
            Assert.True(f["diff_id"]!.GetValue<int>() > 0);
            Assert.Equal("playing", f["status"]!.GetValue<string>());
        });
        // Fails on a second unlock event as well as on none.
        var unlock = Assert.Single(stored, e => string.Equals(e.EventName, "unlock_level", StringComparison.Ordinal)).Event;
        Assert.Equal(1, unlock["level_id"]!.GetValue<int>());
        Assert.All(stored.Where(e => string.Equals(e.EventName, "complete_picture", StringComparison.Ordinal)), e => Assert.Equal("success", e.Event["result"]!.GetValue<string>()));
    }
}
