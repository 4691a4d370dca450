using Spotters.Game.Data.Store;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>
/// One entry of the leaderboard: the player is entry 0, the robots 1 to 1999. The members live in plain fields
/// rather than the property bag: 1999 robots are read every frame and written every few seconds, and a bag write
/// boxes. Every write still raises the leaderboard store's changed flag, as a bag write does.
/// </summary>
public sealed class LeaderBoardPlayerData : GsonObject, IGsonRecord<LeaderBoardPlayerData>
{
    private static readonly GsonSchema<LeaderBoardPlayerData> s_schema = new GsonSchema<LeaderBoardPlayerData>()
        .Int(nameof(ID), r => r.ID, (r, v) => r.ID = v)
        .Int(nameof(RobotActiveLevel), r => r.RobotActiveLevel, (r, v) => r.RobotActiveLevel = v)
        .Int(nameof(Rank), r => r.Rank, (r, v) => r.Rank = v)
        .Int(nameof(HeadId), r => r.HeadId, (r, v) => r.HeadId = v)
        .Int(nameof(PlayerNameId), r => r.PlayerNameId, (r, v) => r.PlayerNameId = v)
        .Int(nameof(PlayerScore), r => r.PlayerScore, (r, v) => r.PlayerScore = v)
        .Add(nameof(PlayerState), GsonCodecs.Enum<LeaderBoardRobotState>(), r => r.PlayerState, (r, v) => r.PlayerState = v)
        .Int(nameof(RewardCoinNum), r => r.RewardCoinNum, (r, v) => r.RewardCoinNum = v)
        .Long(nameof(NextActiveRangeChangeTimestamp), r => r.NextActiveRangeChangeTimestamp, (r, v) => r.NextActiveRangeChangeTimestamp = v);

    /// <summary>The entry order as a comparer object, so sorting allocates nothing.</summary>
    public static readonly IComparer<LeaderBoardPlayerData> Order = Comparer<LeaderBoardPlayerData>.Create(LeaderBoardPlayerDataSortFunc);

    private int _id;
    private int _robotActiveLevel;
    private int _rank;
    private int _headId;
    private int _playerNameId;
    private int _playerScore;
    private LeaderBoardRobotState _playerState;
    private int _rewardCoinNum;
    private long _nextActiveRangeChangeTimestamp;
    private int _playerViewScore = -1;

    public LeaderBoardPlayerData()
        : base(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD)
    {
    }

    public static GsonSchema<LeaderBoardPlayerData> GsonSchema => s_schema;

    public int ID { get => _id; set => Set(ref _id, value); }

    /// <summary>The robot group of a robot; 0 for the player.</summary>
    public int RobotActiveLevel { get => _robotActiveLevel; set => Set(ref _robotActiveLevel, value); }

    /// <summary>1-based place after the last ranking.</summary>
    public int Rank { get => _rank; set => Set(ref _rank, value); }

    public int HeadId { get => _headId; set => Set(ref _headId, value); }

    public int PlayerNameId { get => _playerNameId; set => Set(ref _playerNameId, value); }

    public int PlayerScore { get => _playerScore; set => Set(ref _playerScore, value); }

    public LeaderBoardRobotState PlayerState
    {
        get => _playerState;
        set
        {
            _playerState = value;
            MarkChanged();
        }
    }

    /// <summary>Coins won; 0 until the season is settled.</summary>
    public int RewardCoinNum { get => _rewardCoinNum; set => Set(ref _rewardCoinNum, value); }

    /// <summary>UTC ms when a robot's phase ends next; 0 until its robot has been set up once.</summary>
    public long NextActiveRangeChangeTimestamp
    {
        get => _nextActiveRangeChangeTimestamp;
        set
        {
            _nextActiveRangeChangeTimestamp = value;
            MarkChanged();
        }
    }

    /// <summary>The score the lists show: the score as it was when first read, until the service re-ranks.</summary>
    public int PlayerViewScore
    {
        get
        {
            if (_playerViewScore < 0)
                _playerViewScore = _playerScore;
            return _playerViewScore;
        }

        set => _playerViewScore = value;
    }

    /// <summary>The rank behaviour events report while it is not 0 (a level's end until its rank display is over).</summary>
    public int PlayerEventTrackRank { get; set; }

    public bool IsSelfPlayer => _id == 0;

    public bool IsGetLeaderBoardReward => _rewardCoinNum > 0;

    /// <summary>Higher score first; equal scores by lower id, so the player wins every tie.</summary>
    public static int LeaderBoardPlayerDataSortFunc(LeaderBoardPlayerData? a, LeaderBoardPlayerData? b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (a is null)
            return 1;
        if (b is null)
            return -1;
        var byScore = b._playerScore.CompareTo(a._playerScore);
        return byScore != 0 ? byScore : a._id.CompareTo(b._id);
    }

    public void AddScore(int score, bool applyScoreRender)
    {
        PlayerScore += score;
        if (applyScoreRender)
            ApplyViewScore();
    }

    public void ApplyViewScore() => _playerViewScore = _playerScore;

    /// <summary>Copies the persisted members into <paramref name="target"/> (a save's snapshot) without raising the flag.</summary>
    internal LeaderBoardPlayerData CopyInto(LeaderBoardPlayerData target)
    {
        target._id = _id;
        target._robotActiveLevel = _robotActiveLevel;
        target._rank = _rank;
        target._headId = _headId;
        target._playerNameId = _playerNameId;
        target._playerScore = _playerScore;
        target._playerState = _playerState;
        target._rewardCoinNum = _rewardCoinNum;
        target._nextActiveRangeChangeTimestamp = _nextActiveRangeChangeTimestamp;
        return target;
    }

    private static void MarkChanged() => DataStore.Instance.SetStoreDirty(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, true);

    private static void Set(ref int field, int value)
    {
        field = value;
        MarkChanged();
    }
}
