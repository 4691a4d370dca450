using BenchmarkDotNet.Attributes;
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Benchmarks;

/// <summary>The main thread's share of a save: the changed test, serialising a 300-level record and clearing the flag.</summary>
[MemoryDiagnoser]
public class SaveSnapshotBenchmark
{
    private readonly ProgressRecord _record = ProgressRecord.Sample(300);
    // The queued write runs on this worker, outside the measured call.
    private readonly BasicBackgroundWorker _worker = new(null);

    [GlobalSetup]
    public void Setup() => DataStore.Instance.Initialize(Path.Combine(Path.GetTempPath(), "spotters-bench"));

    [Benchmark]
    public string Serialize300Levels() => GsonSerializer.Serialize(_record, 4096);

    [Benchmark]
    public bool Snapshot300Levels()
    {
        DataStore.Instance.SetStoreDirty(DataStore.DataTypeEnum.LOCAL_USER_DATA, true);
        return DataStore.Instance.SaveAsync(DataStore.DataTypeEnum.LOCAL_USER_DATA, _record, _worker, null);
    }

    [Benchmark]
    public string EncipherOnWorker300Levels() => CryptographyExtension.EncryptWithAES(GsonSerializer.Serialize(_record, 4096));
}
