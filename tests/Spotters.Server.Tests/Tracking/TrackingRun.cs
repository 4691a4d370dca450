using Spotters.Game.QovEventSystem;
using Spotters.Game.QovEventSystem.DeviceInfo;
using Spotters.Game.Tracker;
using Spotters.Game.Tracking;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Server.Collector;

namespace Spotters.Server.Tests.Tracking;

/// <summary>One run of the game's event system on a device folder, pointed at a collector; frames driven headless.</summary>
internal sealed class TrackingRun : IDisposable
{
    public TrackingRun(string deviceDir, string address, bool reachable = true)
    {
        Game = new GameRun(deviceDir, address);
        TrackingSettings.Load(TestSettings.FilePath, address);
        NetworkReachabilityInfo.Current = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        QovEventDeviceCommonInfoFetcher.commonInfo = new QovEventDeviceCommonInfoDesktop();
        QovEventTracker.Instance.Restart();
        TrackService.Instance.Restart();
    }

    public GameRun Game { get; }

    public QovEventTracker Tracker => QovEventTracker.Instance;

    /// <summary>The game's start-up of tracking, then frames until the launch records are queued or sent.</summary>
    public void Setup()
    {
        Game.Host.World.MakeCurrent();
        TrackService.Instance.Setup();
        Assert.True(Game.RunUntil(() => Tracker.Scheduler is not null), "the scheduler never started");
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Game.Host.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>Runs frames (real HTTP answers between them) until the collector holds at least <paramref name="count"/> events.</summary>
    public void RunUntilStored(LocalServer server, CollectorStream stream, int count)
    {
        var frames = 0;
        while (server.Collector.Store.Count(stream) < count && frames++ < MaxFrames)
        {
            Game.Host.RunFrame();
            Thread.Yield();
        }

        Assert.True(server.Collector.Store.Count(stream) >= count, $"{stream.Name}: {server.Collector.Store.Count(stream)} of {count} stored; requests: {string.Join("; ", server.Hooks.RequestLog.Select(r => $"{r.Path} {r.Status}"))}");
    }

    // Real HTTP answers between frames; the bound is only reached when nothing is coming.
    private const int MaxFrames = 200_000;

    public void Dispose() => Game.Dispose();
}
