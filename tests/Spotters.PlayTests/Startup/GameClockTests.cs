/*
 * Plays the game through the harness and checks the clock it takes from the server: the local
 * offset outlives a restart in another time zone, a sync goes out every 300 game seconds, and a
 * return from the background sets the clock by the device and asks again. The last two tests count
 * sync_time requests from a baseline read after start-up, so the requests of the launch itself do
 * not enter the sums.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the game's static Instance
/// services need.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class GameClockTests
{
    private static readonly long Hour = (long)TimeSpan.FromHours(1).TotalMilliseconds;

    [Fact]
    public void TheFirstSynchronisationEverFixesTheLocalOffsetForGood()
    {
        using var play = new PlayTest();
        play.StartUp();
        Assert.True(GameTimeService.Instance.SyncTimeSucc);

        // Device local time minus server time, taken when the reply is handled: a few frames after the server
        // answered when other replies arrive first, so only the zone is exact.
        var offset = CommonDataHelper.GameUtcTimeOffset;
        Assert.Equal(Hour, offset, tolerance: 1000);

        // The device moves four time zones east; the game's day does not move with it.
        play.Quit();
        play.LocalOffset = TimeSpan.FromHours(5);
        play.StartUp();

        var clock = GameTimeService.Instance;
        Assert.True(clock.SyncTimeSucc);
        Assert.Equal(offset, CommonDataHelper.GameUtcTimeOffset);
        // No frame runs between the two reads of the clock, so the sum can be exact.
        Assert.Equal(clock.CurrentUTCMilliSeconds + offset, clock.CurrentLocalMilliSeconds);
    }

    [Fact]
    public void TheClockAsksTheServerEveryFiveMinutesAndFollowsIt()
    {
        using var play = new PlayTest { Step = 0.25f };
        play.StartUp();
        var clock = GameTimeService.Instance;
        var syncs = play.Requests("sync_time");
        play.Clock.ServerAhead = TimeSpan.FromMinutes(2);

        play.RunUntil(() => play.Requests("sync_time") == syncs + 1, "a periodic sync", maxGameSeconds: 301);
        var first = play.GameSeconds;
        // The request is counted before its reply is handled, so the test waits for the lead to
        // change sign. With the server two minutes ahead the lead becomes about -120,000 ms.
        play.RunUntil(() => clock.LeadTime < 0, "the reply");
        Assert.Equal(-TimeSpan.FromMinutes(2).TotalMilliseconds, clock.LeadTime, tolerance: 1000);
        Assert.Equal(play.Clock.GetUtcNow().ToUnixTimeMilliseconds(), clock.CurrentUTCMilliSeconds, tolerance: 1000);

        play.RunUntil(() => play.Requests("sync_time") == syncs + 2, "the next periodic sync", maxGameSeconds: 301);
        // The interval runs from request to request, not from the reply; 0.5 s of tolerance is two
        // frames of 0.25 s.
        Assert.Equal(300, play.GameSeconds - first, tolerance: 0.5);
    }

    [Fact]
    public void ComingBackFromTheBackgroundReanchorsOnTheDeviceAndAsksAgain()
    {
        using var play = new PlayTest();
        play.StartUp();
        var syncs = play.Requests("sync_time");

        play.Background(TimeSpan.FromMinutes(40));
        play.RunUntil(() => play.Requests("sync_time") == syncs + 1, "the sync after the return");
        play.RunFrames(2);

        var device = new DateTimeOffset(play.DeviceUtc).ToUnixTimeMilliseconds();
        Assert.Equal(device, GameTimeService.Instance.CurrentUTCMilliSeconds, tolerance: 100);
    }
}
