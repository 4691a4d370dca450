using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>
/// The simulated leaderboard: one season at a time, kept in its own file and loaded and saved on its own worker.
/// The season's opponents are the shipped leaderboard users; their scores stand still for now.
/// </summary>
public sealed class LeaderBoardService : MonoSingleton<LeaderBoardService>
{
    public const int PlayerHeadCount = 10;
    public const string RankRewardReason = "rank";
    public const int SeasonDays = 7;

    private readonly Dictionary<int, ITexture?> _heads = [];
    private BasicBackgroundWorker? _worker;
    private LeaderBoardData? _leaderBoardData;
    private bool _finishedLoadLeaderBoardData;

    /// <summary>True once the load finished (whether a board was found or not) or a board was created.</summary>
    public bool FinishedLoadLeaderBoardData => _finishedLoadLeaderBoardData;

    public LeaderBoardData? LeaderBoardData => _leaderBoardData;

    /// <summary>The opponents' scores grow only while this is true.</summary>
    public bool RobotUpdateEnable { get; set; } = true;

    /// <summary>
    /// The end of a season that was running in this run was reached (once per season), with the player's rank and no
    /// coins yet; a season already over when it was loaded is settled by start-up instead.
    /// </summary>
    public event Action<int, int>? onLeaderBoardEndEvent;

    private bool _running;

    /// <summary>The player's rank as tracking last noted it; 0 before.</summary>
    public int PlayerEventTrackRank { get; private set; }

    public void InitLeaderBoardService()
    {
        _worker ??= new BasicBackgroundWorker(World);
        _leaderBoardData = null;
        _finishedLoadLeaderBoardData = false;
        _running = false;
    }

    /// <summary>Loads the season file on the service's worker; the main thread takes the record, then sets the flag.</summary>
    public void LoadLeaderBoardData()
    {
        var worker = _worker ?? throw new InvalidOperationException("InitLeaderBoardService first");
        var dispatcher = World.Dispatcher;
        worker.EnqueueWork(() => DataStore.Instance.LoadAsync<LeaderBoardData>(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, (_, board) =>
            dispatcher.Post(() =>
            {
                _leaderBoardData = board;
                _finishedLoadLeaderBoardData = true;
                _running = board is not null && !IsLeaderBoardEnd();
            })));
    }

    public bool IsExistLocalLeaderBoard() => _leaderBoardData is not null;

    public bool IsLeaderBoardEnd() =>
        GameTimeService.Instance.CurrentUTCMilliSeconds > (_leaderBoardData ?? throw new InvalidOperationException("no season")).EndTime;

    /// <summary>A new season at once: the player and the opponents at 0, saved.</summary>
    public void CreateLeaderBoard()
    {
        var now = GameTimeService.Instance.CurrentUTCMilliSeconds;
        var board = new LeaderBoardData
        {
            LeaderBoardState = LeaderBoardState.Ongoing,
            BeginTime = now,
            EndTime = now + (long)TimeSpan.FromDays(SeasonDays).TotalMilliseconds,
        };
        board.PlayerDatas.Add(new LeaderBoardPlayerData { ID = 0 });
        var userId = 1;
        while (DataManager.Instance.GetLeaderBoardUserInfo(userId) is not null)
            board.PlayerDatas.Add(new LeaderBoardPlayerData { ID = userId++ });
        _leaderBoardData = board;
        _finishedLoadLeaderBoardData = true;
        _running = true;
        Save();
    }

    protected override void Update()
    {
        if (!_running || _leaderBoardData is not { } board || !IsLeaderBoardEnd())
            return;
        _running = false;
        var rank = Ranked(board).FindIndex(p => p.IsSelfPlayer) + 1;
        onLeaderBoardEndEvent?.Invoke(rank, 0);
    }

    /// <summary>The settlement: every entry gets the coins of the reward tier holding its rank, else 0.</summary>
    public void AccountLeaderBoard()
    {
        var board = _leaderBoardData ?? throw new InvalidOperationException("no season");
        var ranked = Ranked(board);
        for (var i = 0; i < ranked.Count; i++)
        {
            var rank = i + 1;
            var tier = Array.Find(DataManager.Instance.RankRewards, r => rank >= r.rank_range_begin && rank <= r.rank_range_end);
            ranked[i].RewardCoinNum = tier?.reward_coin_num ?? 0;
        }

        board.LeaderBoardState = LeaderBoardState.ReadyToClaim;
        Save();
    }

    /// <summary>Pays the player's season reward and answers the id of the pending coin offset the caller clears.</summary>
    public int ClaimReward()
    {
        var board = _leaderBoardData ?? throw new InvalidOperationException("no season");
        var coins = board.SelfLeaderBoardPlayerData?.RewardCoinNum ?? 0;
        var user = UserDataAccess.Current ?? throw new InvalidOperationException("no player record");
        user.AddCurrency(UserData.Currency.Coins, coins, RankRewardReason);
        board.LeaderBoardState = LeaderBoardState.HasClaim;
        Save();
        return UserDataHooks.Current.AddCoinOffset(-coins);
    }

    public void AddPlayerScore(int score)
    {
        if (_leaderBoardData?.SelfLeaderBoardPlayerData is not { } self)
            return;
        self.PlayerScore += score;
        Save();
    }

    public void QovEventTrackChangeRank(string reason)
    {
        if (_leaderBoardData is not { } board)
            return;
        var before = PlayerEventTrackRank;
        PlayerEventTrackRank = Ranked(board).FindIndex(p => p.IsSelfPlayer) + 1;
        var change = before == 0 ? 0 : before - PlayerEventTrackRank;
        QovEventTrackHelper.Get(QovEventNameConstant.ChangeRank).ChangeRank(change, reason, DateTime.UnixEpoch.AddMilliseconds(board.EndTime)).Send();
    }

    /// <summary>The player's rank (as tracking last noted it, else the board's) and season score; null without a season.</summary>
    public (int Rank, int Score)? PlayerRankAndScore()
    {
        if (_leaderBoardData is not { SelfLeaderBoardPlayerData: { } self } board)
            return null;
        var rank = PlayerEventTrackRank != 0 ? PlayerEventTrackRank : Ranked(board).FindIndex(p => p.IsSelfPlayer) + 1;
        return (rank, self.PlayerScore);
    }

    /// <summary>The entry's place in the season (1 the best); 0 for an entry not in it.</summary>
    public int RankOf(LeaderBoardPlayerData entry) =>
        _leaderBoardData is { } board ? Ranked(board).IndexOf(entry) + 1 : 0;

    /// <summary>Re-ranks after a level and saves; the opponents' scores may grow again.</summary>
    public void RefreshLeaderBoardRank(bool eventTrack, string reason)
    {
        Save();
        RobotUpdateEnable = true;
        if (eventTrack)
            QovEventTrackChangeRank(reason);
    }

    /// <summary>Hands built-in avatar <paramref name="headId"/> (0 to 9) to <paramref name="callback"/> before returning;
    /// null for another id or a picture that cannot be loaded.</summary>
    public void LoadPlayerHead(int headId, Action<ITexture?>? callback)
    {
        if (headId is < 0 or >= PlayerHeadCount)
        {
            callback?.Invoke(null);
            return;
        }

        if (!_heads.TryGetValue(headId, out var head))
        {
            head = AssetManager.Instance.Load<ITexture>(GameAssetPathConst.GetPlayerHeadTexturePath(headId)).GetAsset<ITexture>();
            _heads[headId] = head;
        }

        callback?.Invoke(head);
    }

    private static List<LeaderBoardPlayerData> Ranked(LeaderBoardData board) =>
        [.. board.PlayerDatas.OrderByDescending(p => p.PlayerScore).ThenBy(p => p.ID)];

    private void Save()
    {
        if (_leaderBoardData is { } board && _worker is { } worker)
            DataStore.Instance.SaveAsync(DataStore.DataTypeEnum.LOCAL_LEADER_BOARD, board, worker, null);
    }
}
