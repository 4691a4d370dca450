using BenchmarkDotNet.Attributes;
using Spotters.Engine.Hosting;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;

namespace Spotters.Game.Benchmarks;

/// <summary>
/// The main thread's cost of one behaviour event: the common model with the player's state, a builder, and queueing
/// on the behaviour stream (stamping and the common-data copy). Sends are left out: they are batched and rare.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Released in GlobalCleanup.")]
public class BehaviourEventBenchmark
{
    private const int PerInvoke = 1000;

    private readonly NullSender _sender = new();
    private HeadlessHost _host = null!;
    private Session _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { RenderFrames = false };
        SimpleEncryption.key = "Kq4wZt7RmB2xHp9L";
        UserDataAccess.Current = new UserData { Coins = 120, MaxPassLevelId = 7, TotalGameTimeMinute = 44 };
        _session = new Session();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public int BuildAndQueueOneEvent()
    {
        // A fresh queue per invocation keeps it far below its cap; one send goes out at the trigger count.
        var controller = new QovEventsSendController<QovBehaviorEventModel>("bench", _sender, _session, QovEventJson.Trimmed, int.MaxValue);
        for (var i = 0; i < PerInvoke; i++)
            controller.AddNewRecord(QovEventTrackHelper.Get(QovEventNameConstant.SetSound).SetSound("inner", "off"));
        return controller.QueuedCount;
    }

    private sealed class Session : IQovEventSession
    {
        public QovEventBaseData? CommonData { get; } = new() { bundle_id = "com.spotters.desktop", session = "bench_1", platform = "Android" };

        public long MiliSecondsSinceSession => 1234;
    }

    private sealed class NullSender : QovEventsSendController.QovEventsSender
    {
        public void SendEventsData(string eventsData, Action<bool> resultHandler) => resultHandler(true);
    }
}
