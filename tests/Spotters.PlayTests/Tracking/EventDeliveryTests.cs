using Spotters.PlayTests.Harness;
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

        var sent = play.Events.Select(e => (e.event_name, e.custom_local_event_id)).ToList();
        var stored = store.Events(CollectorStream.Behavior);
        Assert.Equal(sent, stored.Select(e => (e.EventName, e.LocalId)));
        var coins = stored.Single(e => string.Equals(e.EventName, "get_coins", StringComparison.Ordinal)).Event;
        Assert.Equal(("first_launch", 30), (coins["change_reason"]!.GetValue<string>(), coins["change_nums"]!.GetValue<int>()));
        Assert.False(coins.ContainsKey("curr_score"), "a zero score is left out");
        Assert.Equal(-1, coins["curr_rank"]!.GetValue<int>());
        Assert.Contains(stored, e => string.Equals(e.EventName, "user_guide", StringComparison.Ordinal));

        play.RunUntil(() => store.Count(CollectorStream.Monetization) >= 3, "the launch records reach the collector");
        Assert.Equal(["first_launch", "launch", "launch"], store.Events(CollectorStream.Monetization).Select(e => e.EventName));
        Assert.Equal("android", stored[0].Common["platform"]!.GetValue<string>());
    }
}
