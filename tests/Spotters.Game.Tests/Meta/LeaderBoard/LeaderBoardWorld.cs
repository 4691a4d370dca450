using Spotters.Engine.Hosting;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.Tests.Record;

namespace Spotters.Game.Tests.Meta.LeaderBoard;

/// <summary>A headless world holding the leaderboard service over the small test content, with its file in a
/// temp folder and the device clock under the test's control.</summary>
internal sealed class LeaderBoardWorld : IDisposable
{
    public LeaderBoardWorld(Action<Dictionary<string, string>>? editShipped = null)
    {
        Records = new RecordWorld(editShipped);
        Host = new HeadlessHost(dataDir: Folder.Path);
        Host.World.MakeCurrent();
        DataStore.Instance.Initialize(Folder.Path);
        DataStore.Instance.SetStoreDirty(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, false);
    }

    public RecordWorld Records { get; }

    public ManualRecordClock Clock => Records.Clock;

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    public LeaderBoardService Service
    {
        get
        {
            Host.World.MakeCurrent();
            return LeaderBoardService.Instance;
        }
    }

    public string FilePath => Folder.File(DataStore.FileNameOf(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD));

    /// <summary>A fresh service loading the file, as a new run would, with its worker drained.</summary>
    public LeaderBoardService Reload()
    {
        Drain();
        var service = Service;
        service.InitLeaderBoardService();
        service.LoadLeaderBoardData();
        Drain();
        Assert.True(service.FinishedLoadLeaderBoardData, "the load never finished");
        return service;
    }

    public void Drain() => Assert.True(Host.World.DrainBackgroundWork(TimeSpan.FromSeconds(10)));

    public LeaderBoardData ReadFile()
    {
        Drain();
        LeaderBoardData? read = null;
        DataStore.Instance.LoadAsync<LeaderBoardData>(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, (_, r) => read = r);
        return read ?? throw new InvalidOperationException("no readable season file");
    }

    public void Dispose()
    {
        Drain();
        Host.Dispose();
        Records.Dispose();
        Folder.Dispose();
    }
}
