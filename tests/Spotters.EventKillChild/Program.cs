using System.Globalization;
using Spotters.Engine.Hosting;
using Spotters.Game.QovEventSystem;
using Spotters.Game.QovEventSystem.DeviceInfo;
using Spotters.Game.Tracking;

// Usage: Spotters.EventKillChild <device folder> <collector address> <settings file> <run number | drain>
// A run queues behaviour events, sends them as the game does and, every few events, goes to the background (which
// saves everything not yet delivered) and prints "saved <run>:<last event>" once that save has returned; it goes on
// until it is killed. "drain" only delivers what earlier runs left, prints "drained" and ends.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: Spotters.EventKillChild <device folder> <collector address> <settings file> <run|drain>");
    return 2;
}

var drain = string.Equals(args[3], "drain", StringComparison.Ordinal);
using var host = new HeadlessHost(dataDir: args[0], startUtc: DateTime.UtcNow) { RenderFrames = false };
TrackingSettings.Load(args[2], args[1]);
QovEventDeviceCommonInfoFetcher.commonInfo = new QovEventDeviceCommonInfoDesktop();
var tracker = QovEventTracker.Instance;
tracker.InitQovEvent("killtest", "group_1");
var behaviour = tracker.BehaviorEventHandler.mSenderController;

void Frames(int n)
{
    for (var i = 0; i < n; i++)
    {
        host.RunFrame();
        Thread.Sleep(1);
    }
}

if (drain)
{
    while (behaviour.HasSavedCopy || behaviour.QueuedCount > 0 || behaviour.InFlightCount > 0)
        Frames(10);
    Console.Out.WriteLine("drained");
    return 0;
}

var run = int.Parse(args[3], CultureInfo.InvariantCulture);
var seq = 0;
for (var round = 1; ; round++)
{
    for (var i = 0; i < 3; i++)
    {
        seq++;
        tracker.TrackBehaviorEvent(new QovBehaviorEventModel { event_name = "kill_probe", change_reason = $"{run}:{seq}", change_nums = seq });
    }

    Frames(5);
    if (round % 3 == 0)
    {
        host.World.SetPaused(true);
        Console.Out.WriteLine($"saved {run}:{seq}");
        Console.Out.Flush();
        host.World.SetPaused(false);
    }
}
