using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.VrelClient;
using RemoteReward = Spotters.Game.VrelClient.LeaderBoardReward;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>The season's life: creation, ranking, the rank change a level makes, settlement and the claim.</summary>
public sealed partial class LeaderBoardService
{
    public const int TopViewCount = 100;
    public const int ViewWindowBefore = 50;
    public const int ViewWindowAfter = 51;

    // A robot whose group left the table keeps moving as the first group does; with no table at all it stands still.
    private static readonly LeaderBoardRobotInfo s_idleGroup = new();

    private int _rankChangeVersion;
    private Action? _pendingRankChange;

    /// <summary>6 days plus 1 to 23 hours plus 1 to 59 minutes.</summary>
    public TimeSpan NewLeaderBoardRandomDuration() =>
        TimeSpan.FromDays(6) + TimeSpan.FromHours(World.Random.Range(1, 24)) + TimeSpan.FromMinutes(World.Random.Range(1, 60));

    /// <summary>A new season at once: the player at 0 among the robots of the group table, ranked, saved and running.</summary>
    public void CreateLeaderBoard()
    {
        // Whole seconds, as the file keeps them: a season reads back with the very end it was shown with.
        var now = TimeUtils.UtcNow;
        var season = new LeaderBoardData { BeginTime = new DateTime(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Unspecified) };
        season.EndTime = season.BeginTime + NewLeaderBoardRandomDuration();
        season.LeaderBoardState = LeaderBoardState.Ongoing;
        FillRewards(season);

        var random = RobotRandom;
        var data = DataManager.Instance;
        var entries = new List<LeaderBoardPlayerData>(LeaderBoardCapacity)
        {
            new() { ID = 0, HeadId = UserDataAccess.Current?.PlayerHeadId ?? 0, PlayerNameId = 1, PlayerScore = 0, PlayerViewScore = 0 },
        };
        var id = 1;
        foreach (var (group, count) in GroupCounts(data.RobotInfos.Values))
        {
            for (var j = 0; j < count; j++)
            {
                var score = LeaderBoardRobot.GetRobotBaseScore(random);
                entries.Add(new LeaderBoardPlayerData
                {
                    ID = id++,
                    HeadId = j % PlayerHeadCount,
                    PlayerNameId = data.GetRandomRobotNameId(),
                    PlayerScore = score,
                    RobotActiveLevel = group.RobotActiveLevel,
                    PlayerState = (LeaderBoardRobotState)LeaderBoardRobot.GetRandomRobotState(random),
                    PlayerViewScore = score,
                });
            }
        }

        season.LeaderBoardPlayerDatas = entries;
        RankEntries(season);
        _leaderBoardData = season;
        SaveLeaderBoardData();
        SetUpRunningSeason(season);
        Volatile.Write(ref _finishedLoadLeaderBoardData, true);
        onLeaderBoardCreatedEvent?.Invoke();
        onLeaderBoardViewForceRefreshEvent?.Invoke();
    }

    /// <summary>
    /// The robots of each group in table order: ceil(weight × 1999) for every group but the last, which takes the
    /// rest. A table whose counts overrun 1999 gives the later groups what is left.
    /// </summary>
    public static IEnumerable<(LeaderBoardRobotInfo Group, int Count)> GroupCounts(IEnumerable<LeaderBoardRobotInfo> groups)
    {
        var list = groups.ToList();
        if (list.Count == 0)
        {
            yield return (s_idleGroup, RobotCount);
            yield break;
        }

        var given = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var count = i == list.Count - 1 ? RobotCount - given : Math.Min(RobotCount - given, (int)MathF.Ceiling(list[i].RandomWeight * RobotCount));
            given += count;
            yield return (list[i], count);
        }
    }

    /// <summary>Adds a won level's score; the ranks stay until the next re-ranking.</summary>
    public void AddPlayerScore(int score)
    {
        if (_leaderBoardData?.SelfLeaderBoardPlayerData is not { } self)
            return;
        self.PlayerScore = (int)Math.Clamp((long)self.PlayerScore + score, 0, int.MaxValue);
        SaveLeaderBoardData();
    }

    /// <summary>Reports the player's provisional new rank when a level ends; the ranks themselves stay.</summary>
    public void QovEventTrackChangeRank(string reason)
    {
        if (_leaderBoardData is not { SelfLeaderBoardPlayerData: { } self } season)
            return;
        var old = self.Rank;
        season.LeaderBoardPlayerDatas.Sort(LeaderBoardPlayerData.Order);
        var now = season.LeaderBoardPlayerDatas.IndexOf(self) + 1;
        self.PlayerEventTrackRank = now;
        QovEventTrackHelper.Get(QovEventNameConstant.ChangeRank).ChangeRank(old - now, reason, season.EndTime).Send();
    }

    /// <summary>
    /// Re-ranks after a level and hands a change of the player's rank to the panel, which animates it and then runs
    /// the completion. Robots stand still until the display is over; with nobody listening it is over at once.
    /// </summary>
    public void RefreshLeaderBoardRank(bool eventTrack, string reason)
    {
        if (_leaderBoardData is not { SelfLeaderBoardPlayerData: { } self } season)
        {
            RobotUpdateEnable = true;
            return;
        }

        // A display still showing is over: its swap is undone before the list is ranked again.
        _pendingRankChange?.Invoke();
        RobotUpdateEnable = false;
        foreach (var entry in season.LeaderBoardPlayerDatas)
            entry.ApplyViewScore();
        onLeaderBoardViewForceRefreshEvent?.Invoke();

        var old = self.Rank;
        RankEntries(season);
        SaveLeaderBoardData();
        var now = self.Rank;
        if (now == old || old < 1 || old > season.LeaderBoardPlayerDatas.Count)
        {
            self.PlayerEventTrackRank = 0;
            FinishRankChange();
            return;
        }

        var list = season.LeaderBoardPlayerDatas;
        var exchanged = list[old - 1];
        Place(list, self, old);
        Place(list, exchanged, now);
        if (eventTrack)
        {
            self.PlayerEventTrackRank = now;
            QovEventTrackHelper.Get(QovEventNameConstant.ChangeRank).ChangeRank(old - now, reason, season.EndTime).Send();
        }

        _viewPlayerDatas.Clear();
        _viewPlayerDatas.AddRange(list);
        onLeaderBoardViewForceRefreshEvent?.Invoke();

        var version = ++_rankChangeVersion;
        void Complete()
        {
            if (version != _rankChangeVersion || _pendingRankChange is null)
                return;
            _pendingRankChange = null;
            Place(list, self, now);
            Place(list, exchanged, old);
            self.PlayerEventTrackRank = 0;
            FinishRankChange();
        }

        _pendingRankChange = Complete;
        if (onSelfPlayerRankChanged is { } listeners)
            listeners(self, exchanged, Complete);
        else
            Complete();
    }

    /// <summary>True while a rank change waits for its display to finish.</summary>
    public bool IsShowingRankChange => _pendingRankChange is not null;

    /// <summary>Settlement: every entry gets the coins of the first tier holding its rank, else 0.</summary>
    public void AccountLeaderBoard()
    {
        var season = Season;
        foreach (var entry in season.LeaderBoardPlayerDatas)
            entry.RewardCoinNum = season.GetLeaderBoardReward(entry.Rank)?.RewardCoinNum ?? 0;
        SaveLeaderBoardData();
    }

    /// <summary>
    /// Pays the player's reward and answers the group of the pending coin offset the caller clears when the coins
    /// land. The season is marked claimed and both records are queued for writing before anything else runs, so a
    /// season is never paid twice across a kill.
    /// </summary>
    public int ClaimReward()
    {
        var season = Season;
        var coins = season.SelfLeaderBoardPlayerData?.RewardCoinNum ?? 0;
        season.LeaderBoardState = LeaderBoardState.HasClaim;
        SaveLeaderBoardData();
        if (coins > 0 && UserDataAccess.Current is { } user)
        {
            user.AddCurrency(UserData.Currency.Coins, coins, RankRewardReason);
            if (GameService.HasInstance)
                GameService.Instance.SaveUserData();
        }

        return UserDataHooks.Current.AddCoinOffset(-coins);
    }

    public void GrantLeaderBoardReward()
    {
        AccountLeaderBoard();
        ClaimReward();
    }

    /// <summary>The 0-based index of the last entry in list order whose score is below <paramref name="score"/>; 0 when none.</summary>
    public int GetLeaderBoardRank(int score)
    {
        var entries = Season.LeaderBoardPlayerDatas;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].PlayerScore < score)
                return i;
        }

        return 0;
    }

    /// <summary>Ranks 1 to 100, then the window around the player's rank, at most 201 entries.</summary>
    public static void BuildViewList(List<LeaderBoardPlayerData> ranked, int playerRank, List<LeaderBoardPlayerData> view)
    {
        view.Clear();
        var top = Math.Min(TopViewCount, ranked.Count);
        for (var i = 0; i < top; i++)
            view.Add(ranked[i]);
        var from = Math.Max(TopViewCount + 1, playerRank - ViewWindowBefore);
        var to = Math.Min(playerRank + ViewWindowAfter, ranked.Count);
        for (var rank = from; rank <= to && view.Count < LeaderBoardViewCapacity; rank++)
            view.Add(ranked[rank - 1]);
    }

    /// <summary>The worker's part of a load: a whole season becomes the current one, ranked with its saved scores.</summary>
    private void TryInstallLoaded(LeaderBoardData season)
    {
        if (RefusalOf(season) is { } why)
        {
            Log.Warning($"[LeaderBoardService] the season file is refused ({why}); a new season starts");
            return;
        }

        FillRewards(season);
        RankEntries(season);
        SetUpRunningSeason(season);
        _running = NowMs < _seasonEndMs;
        _leaderBoardData = season;
    }

    /// <summary>Why a read record is no season: not exactly the player and the 1999 robot ids, each once.</summary>
    private static string? RefusalOf(LeaderBoardData season)
    {
        var entries = season.LeaderBoardPlayerDatas;
        if (entries is null || entries.Count != LeaderBoardCapacity)
            return $"{entries?.Count ?? 0} entries instead of {LeaderBoardCapacity}";
        var seen = new bool[LeaderBoardCapacity];
        foreach (var entry in entries)
        {
            if (entry is null || entry.ID < 0 || entry.ID >= LeaderBoardCapacity || seen[entry.ID])
                return entry is null ? "an empty entry" : $"entry id {entry.ID} out of place";
            seen[entry.ID] = true;
        }

        return null;
    }

    private void SetUpRunningSeason(LeaderBoardData season)
    {
        _seasonBeginMs = TimeUtils.GetTimestamp(season.BeginTime);
        _seasonEndMs = TimeUtils.GetTimestamp(season.EndTime);
        _saveAccumulator = 0;
        _pendingRankChange = null;
        CreateRobots(season);
        BuildViewList(season.LeaderBoardPlayerDatas, season.SelfLeaderBoardPlayerData?.Rank ?? 1, _viewPlayerDatas);
        _running = true;
        RobotUpdateEnable = true;
    }

    private void CreateRobots(LeaderBoardData season)
    {
        _robots.Clear();
        _robotClocks.Clear();
        var data = DataManager.Instance;
        var lastActive = season.LastActiveTime;
        var random = RobotRandom;
        LeaderBoardRobotInfo? fallback = null;
        var unknown = 0;
        foreach (var entry in season.LeaderBoardPlayerDatas)
        {
            if (entry.IsSelfPlayer)
                continue;
            var group = data.GetLeaderBoardRobotConfig(entry.RobotActiveLevel);
            if (group is null)
            {
                unknown++;
                group = fallback ??= data.RobotInfos.Values.FirstOrDefault() ?? s_idleGroup;
            }

            var robot = new LeaderBoardRobot(random, static () => NowMs, _robotClocks);
            robot.OnInit(entry, group, lastActive, RobotTimeScale);
            _robots.Add(robot);
        }

        if (unknown > 0)
            Log.Warning($"[LeaderBoardService] {unknown} robots name a group the table no longer has; they move as group {fallback!.RobotActiveLevel}");
    }

    private static void RankEntries(LeaderBoardData season)
    {
        var entries = season.LeaderBoardPlayerDatas;
        entries.Sort(LeaderBoardPlayerData.Order);
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Rank != i + 1)
                entries[i].Rank = i + 1;
        }

        season.LeaderBoardPlayerDatas = entries;
    }

    private static void Place(List<LeaderBoardPlayerData> list, LeaderBoardPlayerData entry, int rank)
    {
        entry.Rank = rank;
        list[rank - 1] = entry;
    }

    private void FinishRankChange()
    {
        if (_leaderBoardData is { } season)
            BuildViewList(season.LeaderBoardPlayerDatas, season.SelfLeaderBoardPlayerData?.Rank ?? 1, _viewPlayerDatas);
        onLeaderBoardViewForceRefreshEvent?.Invoke();
        RobotUpdateEnable = true;
    }

    /// <summary>The season keeps the tiers it started with: the remote table when it has one, else the shipped one.</summary>
    private static void FillRewards(LeaderBoardData season)
    {
        if (season.Rewards.Count > 0)
            return;
        var remote = VrelConfigCache.Instance.RemoteConfig.bonus_config.leader_board_rewards;
        IReadOnlyList<RemoteReward> rows = remote is { Count: > 0 } ? remote : DataManager.Instance.RankRewards;
        var tiers = new List<LeaderBoardReward>(rows.Count);
        foreach (var row in rows)
        {
            if (row is not null)
                tiers.Add(new LeaderBoardReward { RankRangeBegin = row.rank_range_begin, RankRangeEnd = row.rank_range_end, RewardCoinNum = row.reward_coin_num });
        }

        season.Rewards = tiers;
    }
}
