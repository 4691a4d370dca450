using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>The rank change the panel animates; it must run <paramref name="completion"/> when it is over.</summary>
public delegate void SelfPlayerRankChangedHandler(LeaderBoardPlayerData self, LeaderBoardPlayerData exchanged, Action completion);

/// <summary>
/// The simulated weekly leaderboard: the player among 1999 robots whose scores grow on their own clocks. It owns the
/// season record and everything that changes it (creation, ranking, the robots, settlement and claim) and loads and
/// saves its file on a worker of its own. Season times run on the device's UTC clock, not the game clock.
/// </summary>
public sealed partial class LeaderBoardService : MonoSingleton<LeaderBoardService>
{
    public const int LeaderBoardCapacity = 2000;
    public const int LeaderBoardViewCapacity = 201;
    public const int RobotCount = LeaderBoardCapacity - 1;
    public const int PlayerHeadCount = 10;
    public const string RankRewardReason = "rank";
    public const float SaveIntervalSeconds = 60f;

    private readonly Dictionary<int, ITexture?> _heads = [];
    private BasicBackgroundWorker? _worker;
    private LeaderBoardData? _leaderBoardData;
    private bool _finishedLoadLeaderBoardData;
    private bool _initialized;
    private bool _running;
    private float _saveAccumulator;
    private long _seasonBeginMs;
    private long _seasonEndMs;
    private List<LeaderBoardPlayerData> _viewPlayerDatas = new(LeaderBoardViewCapacity);
    private List<LeaderBoardRobot> _robots = new(RobotCount);

    // Robot i's gate is slot i: both are filled together, in order, by CreateRobots alone.
    private readonly RobotClocks _robotClocks = new(RobotCount);
    private IRandomSource? _robotRandom;
    private int _snapshotBusy;
    private LeaderBoardData? _snapshot;

    /// <summary>True once the load has finished (file found or not) or a season was created; start-up waits on it.
    /// Published last, after everything the load set up.</summary>
    public bool FinishedLoadLeaderBoardData => Volatile.Read(ref _finishedLoadLeaderBoardData);

    /// <summary>Declared with the season's flags; nothing reads it.</summary>
    public bool FinishedLastLeaderBoard { get; private set; }

    public LeaderBoardData? LeaderBoardData => _leaderBoardData;

    /// <summary>The entries the list shows: ranks 1 to 100 and a window around the player, or all while a rank change shows.</summary>
    public List<LeaderBoardPlayerData> LeaderBoardViewPlayerDatas => _viewPlayerDatas;

    public IReadOnlyList<LeaderBoardRobot> Robots => _robots;

    /// <summary>Robots grow only while this is true.</summary>
    public bool RobotUpdateEnable { get; set; } = true;

    /// <summary>While false the leaderboard rows start no new profile-picture downloads.</summary>
    public bool DownloadFacebookHeadEnable { get; set; } = true;

    public int RobotTimeScale { get; private set; }

    public TimeSpan LeaderBoardDuration { get; private set; }

    public bool IsRunning => _running;

    /// <summary>The generator every robot shares; drawn from the world's at initialisation unless a test set one.</summary>
    public IRandomSource RobotRandom
    {
        get => _robotRandom ??= new SeededRandom(World.Random.Range(int.MinValue, int.MaxValue));
        set => _robotRandom = value;
    }

    /// <summary>The device's UTC clock in ms since 1970.</summary>
    public static long NowMs => TimeUtils.GetTimestamp();

    /// <summary>The view list changed: bind the list to it again.</summary>
    public event Action? onLeaderBoardViewForceRefreshEvent;

    public event Action? onLeaderBoardCreatedEvent;

    public event SelfPlayerRankChangedHandler? onSelfPlayerRankChanged;

    /// <summary>The end of the running season was reached (once per season), with the player's rank and 0 coins:
    /// the season is settled afterwards.</summary>
    public event Action<int, int>? onLeaderBoardEndEvent;

    public void InitLeaderBoardService()
    {
        RobotTimeScale = 1;
        LeaderBoardDuration = TimeSpan.FromDays(7);
        _worker ??= new BasicBackgroundWorker(World);
        _viewPlayerDatas = new List<LeaderBoardPlayerData>(LeaderBoardViewCapacity);
        _robots = new List<LeaderBoardRobot>(RobotCount);
        _robotClocks.Clear();
        _leaderBoardData = null;
        _running = false;
        Volatile.Write(ref _finishedLoadLeaderBoardData, false);
        _ = RobotRandom;
        _initialized = true;
    }

    /// <summary>
    /// Queues the load of the season file on the worker and returns at once. The worker reads it, refuses a file
    /// that is not a whole season, and sets up ranks, robots and the view list; the finished flag is set however
    /// the load ends, so start-up never waits for ever.
    /// </summary>
    public void LoadLeaderBoardData()
    {
        var worker = _worker ?? throw new InvalidOperationException("InitLeaderBoardService first");
        worker.EnqueueWork(() =>
        {
            try
            {
                DataStore.Instance.LoadAsync<LeaderBoardData>(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, (_, record) =>
                {
                    if (record is not null)
                        TryInstallLoaded(record);
                });
            }
            catch (Exception e)
            {
                _leaderBoardData = null;
                Log.Exception(e, "[LeaderBoardService] the season file could not be loaded; a new season starts");
            }
            finally
            {
                Volatile.Write(ref _finishedLoadLeaderBoardData, true);
            }
        });
    }

    public bool IsExistLocalLeaderBoard() => _leaderBoardData is not null;

    public bool IsLeaderBoardEnd() => TimeUtils.UtcNow > Season.EndTime;

    public TimeSpan GetLeaderBoardRemainingTime() => Season.EndTime - TimeUtils.UtcNow;

    /// <summary>Queues a save when the record changed: the copy is taken here, the worker writes it.</summary>
    public void SaveLeaderBoardData()
    {
        var store = DataStore.Instance;
        if (_worker is not { } worker || _leaderBoardData is not { } season || !store.GetStoreDirty(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD))
            return;
        season.LastStoreTimestamp = NowMs;

        // One copy is reused while no write holds it; a save queued behind a slow write gets its own.
        var reuse = Interlocked.CompareExchange(ref _snapshotBusy, 1, 0) == 0;
        var copy = reuse ? season.SnapshotInto(_snapshot) : season.SnapshotInto(null);
        if (reuse)
            _snapshot = copy;
        store.SetStoreDirty(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, false);
        if (reuse)
        {
            // The kept copy's write is one kept job: the minute's save makes no garbage on the main thread.
            worker.EnqueueWork(_writeKeptSnapshot ??= WriteKeptSnapshot);
            return;
        }

        WriteOwnCopy(worker, copy);
    }

    // Apart from the save: a lambda's captured copy is made where its variable is declared, so in the save itself
    // every call, the kept copy's too, would make the capture.
    private static void WriteOwnCopy(BasicBackgroundWorker worker, LeaderBoardData copy) =>
        worker.EnqueueWork(() => DataStore.Instance.WriteCopy(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, copy, null));

    private Action? _writeKeptSnapshot;

    private void WriteKeptSnapshot()
    {
        try
        {
            DataStore.Instance.WriteCopy(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, _snapshot!, null);
        }
        finally
        {
            Volatile.Write(ref _snapshotBusy, 0);
        }
    }

    /// <summary>Hands built-in avatar <paramref name="headId"/> to <paramref name="callback"/> at once; each avatar is
    /// loaded once a run. Null for an id without an avatar.</summary>
    public void LoadPlayerHead(int headId, Action<ITexture?>? callback)
    {
        if (!_heads.TryGetValue(headId, out var head))
        {
            head = headId is >= 0 and < PlayerHeadCount
                ? AssetManager.Instance.Load<ITexture>(GameAssetPathConst.GetPlayerHeadTexturePath(headId)).GetAsset<ITexture>()
                : null;
            _heads[headId] = head;
        }

        callback?.Invoke(head);
    }

    /// <summary>The player's rank (the tracking rank while a level's change is reported) and score; null without a
    /// season. Read by every behaviour event: no sorting, no allocation.</summary>
    public (int Rank, int Score)? PlayerRankAndScore()
    {
        if (_leaderBoardData?.SelfLeaderBoardPlayerData is not { } self)
            return null;
        return (self.PlayerEventTrackRank != 0 ? self.PlayerEventTrackRank : self.Rank, self.PlayerScore);
    }

    /// <summary>The entry's rank; 0 without a season.</summary>
    public int RankOf(LeaderBoardPlayerData entry) => _leaderBoardData is null ? 0 : entry?.Rank ?? 0;

    protected override void Update()
    {
        if (!_initialized || !FinishedLoadLeaderBoardData || !_running || _leaderBoardData is not { } season)
            return;
        var dt = World.Time.DeltaTime;
        var now = NowMs;

        // Read from the record each frame: cheap (cached fields), and a season whose end was moved ends on time.
        _seasonBeginMs = TimeUtils.GetTimestamp(season.BeginTime);
        _seasonEndMs = TimeUtils.GetTimestamp(season.EndTime);
        if (RobotUpdateEnable && _seasonBeginMs <= now && now < _seasonEndMs)
        {
            // The same gate each robot's OnUpdate runs, stepped in the shared array: a robot is touched only when
            // its second is up.
            var robots = _robots;
            var clocks = _robotClocks;
            var count = Math.Min(robots.Count, clocks.Count);
            for (var i = 0; i < count; i++)
            {
                if (clocks.Step(i, dt))
                    robots[i].Check(now);
            }
        }

        _saveAccumulator += dt;
        if (_saveAccumulator >= SaveIntervalSeconds)
        {
            _saveAccumulator -= SaveIntervalSeconds;
            SaveLeaderBoardData();
        }

        if (now >= _seasonEndMs)
        {
            _running = false;
            var self = season.SelfLeaderBoardPlayerData;
            onLeaderBoardEndEvent?.Invoke(self?.Rank ?? -1, self?.RewardCoinNum ?? 0);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            NoteLastActive();
    }

    // A window closed without a pause before it still counts as the last moment the robots were watched.
    protected override void OnApplicationQuit() => NoteLastActive();

    private LeaderBoardData Season => _leaderBoardData ?? throw new InvalidOperationException("no season is held");

    private void NoteLastActive()
    {
        if (!_initialized || !FinishedLoadLeaderBoardData || _leaderBoardData is not { } season)
            return;
        season.LastActiveTime = TimeUtils.UtcNow;
        SaveLeaderBoardData();
    }
}
