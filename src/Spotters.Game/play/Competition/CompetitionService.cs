using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;

namespace Spotters.Game.Play.Competition;

/// <summary>
/// Seats the player and the opponents of the level in groups by level type, ticks the opponents every frame,
/// settles each round group by group with its tie-break, eliminates the losers, builds the championship bracket,
/// relays the opponents' finds to the scoreboard and the play screen, and keeps the level's tracking context.
/// Main thread only.
/// </summary>
public sealed partial class CompetitionService : MonoSingleton<CompetitionService>
{
    public const int MinRobotType = (int)RobotType.Balance;
    public const int MaxRobotType = (int)RobotType.PreviousLeadingProStupid;
    public const int PairCapacity = 2;

    private readonly List<RobotBase> _curLevelRobots = [];
    private readonly List<CompetitionGroup> _curLevelCompetitionGroups = [];
    private readonly HashSet<int> _tempRobotUserInfoId = [];
    private readonly List<int> _tempRobotUserInfoIdList = [];
    private readonly Func<CharacterBase, int> _tieBreak;
    private Player? _curPlayer;
    private CompetitionGroup? _playerCompetitionGroup;
    private LevelInfo? _curLevelInfo;
    private LevelRoundInfo? _curLevelRoundInfo;
    private int _levelRoundIndex;
    private int _groupId;
    private CompetitionInfo? _competitionInfo;
    private bool _hasRobotList;

    public CompetitionService()
    {
        _tieBreak = TieBreak;
    }

    /// <summary>An opponent's find, after the scoreboard took it; the play screen marks the opponent's progress.</summary>
    public event RobotFindEventHandler? onRobotFindDifferenceCallback;

    /// <summary>The check every opponent passes before it takes the round's last point; the game service installs its own.</summary>
    public CheckFindDifferenceSuccessfulDelegate? LastPointCheck { get; set; }

    /// <summary>An opponent of the player's group cleared the round; the game service settles it.</summary>
    public Action? PlayerGroupRoundFinished { get; set; }

    /// <summary>Forces the kind of every opponent drawn from now on (tests and debug play); null draws from the group.</summary>
    public RobotType? ForcedRobotType { get; set; }

    public Player? CurPlayer => _curPlayer;

    public IReadOnlyList<RobotBase> CurLevelRobots => _curLevelRobots;

    public IReadOnlyList<CompetitionGroup> CurLevelCompetitionGroups => _curLevelCompetitionGroups;

    public CompetitionGroup? PlayerCompetitionGroup => _playerCompetitionGroup;

    public CompetitionInfo? CompetitionInfo => _competitionInfo;

    public LevelInfo? CurLevelInfo => _curLevelInfo;

    public LevelRoundInfo? CurLevelRoundInfo => _curLevelRoundInfo;

    public int LevelRoundIndex => _levelRoundIndex;

    private static long NowMs => TimeUtils.GetTimestamp();

    private static int TimedChallengeTodayId => UserDataAccess.Current?.TimedChallengeData.TodayId ?? 0;

    /// <summary>Seats the level: the tracking context, the player, the opponents and the groups by level type.</summary>
    public void StartGameLevel(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        _curLevelInfo = levelInfo;
        _competitionInfo = new CompetitionInfo();
        CompetitionInfoEnterLevel(levelInfo);
        _levelRoundIndex = 0;
        _curLevelRoundInfo = levelInfo.GetLevelRoundInfo(0);
        CompetitionInfoEnterRound(0);

        var robotNum = levelInfo.LevelType switch
        {
            LevelType.Championship => (1 << levelInfo.LevelRoundCount) - 1,
            LevelType.TimedChallenge => 0,
            _ => levelInfo.LevelRoundCount,
        };

        if (_curPlayer is null)
        {
            var user = UserDataAccess.Current;
            _curPlayer = new Player(new CharacterData(CharacterData.SelfPlayerId, user?.PlayerName, user?.PlayerHeadId ?? 0, user?.FaceBookSnsId) { CharacterIndex = 0 });
        }

        if (!_hasRobotList && levelInfo.LevelType != LevelType.TimedChallenge)
        {
            _hasRobotList = true;
            CreateLevelRobots(levelInfo, robotNum);
        }

        SeatGroups(levelInfo.LevelType);
    }

    /// <summary>Every opponent still in starts on its current picture: the player's first picture of the round is ready.</summary>
    public void BeginFindDifference()
    {
        foreach (var robot in _curLevelRobots)
        {
            if (!robot.Obsolete)
                robot.BeginFindDifference();
        }
    }

    /// <summary>Every opponent, eliminated ones included, goes idle.</summary>
    public void EndFindDifference()
    {
        foreach (var robot in _curLevelRobots)
            robot.EndFindDifference();
    }

    public void ResetRobotPlayerSchedule(float progress)
    {
        foreach (var robot in _curLevelRobots)
            robot.PlayerSchedule = progress;
    }

    /// <summary>Every character's level score becomes its whole-level scoreboard score.</summary>
    public void UpdateRobotScore()
    {
        if (_curLevelInfo is null)
            return;
        switch (_curLevelInfo.LevelType)
        {
            case LevelType.Championship when _curLevelCompetitionGroups.Count > 3:
                for (var g = 0; g <= 3; g++)
                    RefreshScores(_curLevelCompetitionGroups[g]);
                break;
            case LevelType.FinalElimination when _curLevelCompetitionGroups.Count > 0:
                RefreshScores(_curLevelCompetitionGroups[0]);
                break;
        }
    }

    /// <summary>Settles every group, old ones included, for the round.</summary>
    public void Settlement(int roundIndex)
    {
        foreach (var group in _curLevelCompetitionGroups)
            group.SettlementLevelRound(roundIndex, _tieBreak);
    }

    public CompetitionResult? GetSelfCompetitionResult(int roundIndex) => _playerCompetitionGroup?.GetCompetitionResult(roundIndex);

    /// <summary>Marks the losers of a settled round: every knockout group; the championship groups of that round.</summary>
    public void EliminatedLevelRoundCharacter(int roundIndex)
    {
        if (_curLevelInfo is null)
            return;
        var (first, last) = _curLevelInfo.LevelType == LevelType.Championship
            ? roundIndex switch
            {
                0 => (0, 3),
                1 => (4, 5),
                2 => (6, 6),
                _ => (1, 0),
            }
            : (0, _curLevelCompetitionGroups.Count - 1);
        for (var g = first; g <= last && g < _curLevelCompetitionGroups.Count; g++)
        {
            if (_curLevelCompetitionGroups[g].GetCompetitionResult(roundIndex)?.EliminatedCharacter is { } loser)
                loser.Obsolete = true;
        }
    }

    /// <summary>Moves to round 1 or 2: the championship's new groups, then every opponent still in to the new round.</summary>
    public void ChangeGameLevelRound(int roundIndex)
    {
        if (roundIndex is not (1 or 2) || _curLevelInfo is null || roundIndex >= _curLevelInfo.LevelRoundCount)
            return;
        _levelRoundIndex = roundIndex;
        _curLevelRoundInfo = _curLevelInfo.GetLevelRoundInfo(roundIndex);
        CompetitionInfoEnterRound(roundIndex);
        if (_curLevelInfo.LevelType == LevelType.Championship)
        {
            if (roundIndex == 1 && _curLevelCompetitionGroups.Count >= 4)
            {
                AddBracketGroup(_curLevelCompetitionGroups[0], _curLevelCompetitionGroups[1]);
                AddBracketGroup(_curLevelCompetitionGroups[2], _curLevelCompetitionGroups[3]);
            }
            else if (roundIndex == 2 && _curLevelCompetitionGroups.Count >= 6)
            {
                AddBracketGroup(_curLevelCompetitionGroups[4], _curLevelCompetitionGroups[5]);
            }
        }

        foreach (var robot in _curLevelRobots)
        {
            if (!robot.Obsolete)
                robot.ChangeLevelRound(_curLevelRoundInfo);
        }
    }

    /// <summary>Forgets the level's characters and groups; the tracking context stays until <see cref="DisposeCompetitionInfo"/>.</summary>
    public void EndCompetition()
    {
        foreach (var robot in _curLevelRobots)
            Unsubscribe(robot);
        _curLevelRobots.Clear();
        _hasRobotList = false;
        _curPlayer = null;
        _curLevelCompetitionGroups.Clear();
        _playerCompetitionGroup = null;
        _curLevelInfo = null;
        _curLevelRoundInfo = null;
        _levelRoundIndex = 0;
        _tempRobotUserInfoId.Clear();
        _tempRobotUserInfoIdList.Clear();
        _groupId = 0;
    }

    public void DisposeCompetitionInfo() => _competitionInfo = null;

    /// <summary>Of the opponents seated in the player's group, the most advanced one's points still to find; 0 without one.</summary>
    public int GetRobotDiffsNotfound() => LeadingGroupRobot()?.DifferencePointNotFindNum ?? 0;

    /// <summary>The picture the most advanced opponent of the player's group is on; 0 without one.</summary>
    public int GetRobotImageId() => LeadingGroupRobot()?.CurLevelRoundImageInfo.ImageId ?? 0;

    /// <summary>Builds one opponent of a kind drawn from the robot group, without seating it.</summary>
    public RobotBase CreateRobot(int robotGroupId, LevelRoundInfo levelRoundInfo, CharacterData characterData) =>
        CreateRobot(GetRandomRobotType(robotGroupId), levelRoundInfo, characterData);

    public static RobotBase CreateRobot(RobotType robotType, LevelRoundInfo levelRoundInfo, CharacterData characterData) =>
        RobotFactory.GetRobotInstance(robotType, levelRoundInfo, characterData);

    /// <summary>The kind whose weight band holds a uniform draw over the group's total; a uniform kind when none does.</summary>
    public RobotType GetRandomRobotType(int robotGroupId)
    {
        var random = World.Random;
        if (DataManager.Instance.RobotGroups.TryGetValue(robotGroupId, out var group))
        {
            var r = random.Range(0f, group.TotalWeight);
            foreach (var (kind, range) in group.RobotWeightDic)
            {
                if (range.Min <= r && r < range.Max)
                    return (RobotType)kind;
            }
        }

        return (RobotType)random.Range(MinRobotType, MaxRobotType + 1);
    }

    protected override void Update()
    {
        var delta = World.Time.DeltaTime;
        var unscaled = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < _curLevelRobots.Count; i++)
        {
            var robot = _curLevelRobots[i];
            if (!robot.Obsolete)
                robot.OnUpdate(delta, unscaled);
        }
    }

    private void CreateLevelRobots(LevelInfo levelInfo, int robotNum)
    {
        var data = DataManager.Instance;
        data.GetRandomRobotUserInfo(_tempRobotUserInfoId, robotNum);
        _tempRobotUserInfoIdList.Clear();
        _tempRobotUserInfoIdList.AddRange(_tempRobotUserInfoId);
        var round0 = levelInfo.GetLevelRoundInfo(0);
        for (var i = 0; i < _tempRobotUserInfoIdList.Count; i++)
        {
            var userId = _tempRobotUserInfoIdList[i];
            var identity = data.GetLeaderBoardUserInfo(userId);
            var character = new CharacterData(userId, identity?.UserName, CharacterData.NoHeadId, identity?.SnsId) { CharacterIndex = i + 1 };
            var kind = ForcedRobotType ?? GetRandomRobotType(levelInfo.RobotGroupID);
            var robot = RobotFactory.GetRobotInstance(kind, round0, character);
            robot.onRobotFindDifference += OnRobotFindDifference;
            robot.onRobotFinishedImage += OnRobotFinishedImage;
            robot.onRobotFinishedLevelRound += OnRobotFinishedLevelRound;
            robot.LastPointCheckFindDifferenceSuccessfulFun = CheckLastPoint;
            _curLevelRobots.Add(robot);
        }
    }

    private void SeatGroups(LevelType levelType)
    {
        _curLevelCompetitionGroups.Clear();
        _playerCompetitionGroup = null;
        var player = _curPlayer!;
        switch (levelType)
        {
            case LevelType.FinalElimination:
                {
                    var group = new CompetitionGroup(0, _curLevelRobots.Count + 1);
                    group.AddCharacter(player);
                    foreach (var robot in _curLevelRobots)
                        group.AddCharacter(robot);
                    _curLevelCompetitionGroups.Add(group);
                    _playerCompetitionGroup = group;
                    _groupId = 1;
                    break;
                }

            case LevelType.TimedChallenge:
                {
                    var group = new CompetitionGroup(0, 1);
                    group.AddCharacter(player);
                    _curLevelCompetitionGroups.Add(group);
                    _playerCompetitionGroup = group;
                    _groupId = 1;
                    break;
                }

            case LevelType.Championship:
                {
                    _groupId = 1;
                    var current = new CompetitionGroup(0, PairCapacity);
                    current.AddCharacter(player);
                    _playerCompetitionGroup = current;
                    for (var i = 0; i < _curLevelRobots.Count; i++)
                    {
                        current.AddCharacter(_curLevelRobots[i]);
                        if (!current.GroupFull)
                            continue;
                        _curLevelCompetitionGroups.Add(current);
                        if (i < _curLevelRobots.Count - 1)
                            current = new CompetitionGroup(_groupId++, PairCapacity);
                    }

                    break;
                }
        }
    }

    private void AddBracketGroup(CompetitionGroup first, CompetitionGroup second)
    {
        var group = new CompetitionGroup(_groupId++, PairCapacity);
        if (first.GetMaxScoreCharacter() is { } a)
            group.AddCharacter(a);
        if (second.GetMaxScoreCharacter() is { } b)
            group.AddCharacter(b);
        _curLevelCompetitionGroups.Add(group);
        if (_curPlayer is not null && group.Contains(_curPlayer))
            _playerCompetitionGroup = group;
    }

    private static void RefreshScores(CompetitionGroup group)
    {
        var scoreboard = ScoreboardService.Instance;
        foreach (var c in group.Characters)
            c.CharacterData.LevelScore = scoreboard.GetPlayerScoreboardInfo(c.CharacterData.CharacterId)?.Score ?? 0;
    }

    private int TieBreak(CharacterBase character)
    {
        var scoreboard = ScoreboardService.Instance;
        var id = character.CharacterData.CharacterId;
        scoreboard.OnPlayerScoreAftertreatmented(id, _levelRoundIndex);
        return scoreboard.GetPlayerScoreboardInfo(id)?.Score ?? character.CharacterData.LevelScore + ScoreboardService.SINGLE_DIFFERENCE_POINT_SCORE;
    }

    private RobotBase? LeadingGroupRobot()
    {
        if (_playerCompetitionGroup is null)
            return null;
        RobotBase? best = null;

        // By index: a foreach over the read-only list boxed its enumerator at every miss the events report.
        var characters = _playerCompetitionGroup.Characters;
        for (var i = 0; i < characters.Count; i++)
        {
            if (characters[i] is RobotBase robot && (best is null || robot.RobotSchedule > best.RobotSchedule))
                best = robot;
        }

        return best;
    }

    private bool CheckLastPoint() => LastPointCheck?.Invoke() ?? true;

    private void OnRobotFindDifference(RobotBase robot, int imageId, int pointId)
    {
        var scoreboard = ScoreboardService.Instance;
        var id = robot.CharacterData.CharacterId;
        scoreboard.OnPlayerFindDifference(id, _levelRoundIndex, imageId, pointId);
        scoreboard.OnPlayerOperatingPoint(id, _levelRoundIndex, imageId, pointId, true, false);
        onRobotFindDifferenceCallback?.Invoke(robot, imageId, pointId);
    }

    private void OnRobotFinishedImage(RobotBase robot, int imageId, int pointId) =>
        ScoreboardService.Instance.OnPlayerFinishedImage(robot.CharacterData.CharacterId, _levelRoundIndex, imageId, pointId);

    private void OnRobotFinishedLevelRound(RobotBase robot, int imageId, int pointId)
    {
        ScoreboardService.Instance.OnPlayerFinishedLevelRound(robot.CharacterData.CharacterId, _levelRoundIndex, imageId, pointId);
        if (_playerCompetitionGroup is not null && _playerCompetitionGroup.Contains(robot))
            PlayerGroupRoundFinished?.Invoke();
    }

    private void Unsubscribe(RobotBase robot)
    {
        robot.onRobotFindDifference -= OnRobotFindDifference;
        robot.onRobotFinishedImage -= OnRobotFinishedImage;
        robot.onRobotFinishedLevelRound -= OnRobotFinishedLevelRound;
        robot.LastPointCheckFindDifferenceSuccessfulFun = null;
    }
}
