/*
 * Turns finds, cleared pictures and finished rounds into score records, and the player's misses
 * into warnings and penalties. A level entry calls ResetLevel and then InitService; finds reported
 * between the two already score, because the found and finished sets remember them and InitService
 * leaves them out of the unfound lists. The scoring methods look up the character's board, decide
 * whether this character came first, add the records and raise onPlayerScoreChanged. Misses go
 * through PlayerFailTap, which keeps two separate counts, one for warnings and one for taking time
 * off. Settled rounds set stars that SavePlayerLevelStar stores.
 */
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.Play.Scoreboard;

/// <summary>
/// The score of every character of the level in play, the first-finder decisions across all groups, the player's
/// round stars, the wrong-tap count with its warnings, error and time-subtraction signal, and paying to go on.
/// Reset at every level entry and filled by <see cref="InitService"/>. Main thread only.
/// </summary>
public sealed class ScoreboardService : MonoSingleton<ScoreboardService>
{
    public const int SINGLE_DIFFERENCE_POINT_SCORE = 1;
    public const int FIRST_FIND_DIFFERENCE_POINT_SCORE = 1;
    public const int FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE = 5;
    public const int FIRST_FINISH_LEVEL_ROUND_SCORE = 35;
    public const int LEVEL_WIN_SCORE = 250;
    /// <summary>
    /// Has to stay a multiple of TAP_WARN_TIMES: PlayerFailTap looks only at multiples, so 3 and 6
    /// warn and 9 raises the error.
    /// </summary>
    public const int FAIL_TAP_TIMES = 9;
    public const int TAP_WARN_TIMES = 3;
    public const int PAY_COINS_CONTINUE_GAME = 10;
    /// <summary>
    /// In seconds. A miss at least this long after the previous one does not raise the warning
    /// count.
    /// </summary>
    public const float TAP_INTERVAL_TIME = 120f;
    public const string PayReason = "warning";

    private const int StartWarnTimes = 2;

    private readonly List<LevelRoundImageDifferencePointInfo> _curLevelImageDifferencePointInfos = [];
    private readonly List<int> _curLevelNotFinishedImageIds = [];
    private readonly List<int> _curLevelNotFinishedLevelRoundIndexs = [];
    /// <summary>
    /// Maps each threshold (3, 6 and 9) to whether it has been signalled since the last reset, so a
    /// count that returns to a threshold does not signal twice.
    /// </summary>
    private readonly Dictionary<int, bool> _failTapCountWarnDic = [];
    private readonly Dictionary<int, PlayerPointOperatingRecordInfo> _playerPointOperatingRecordInfos = [];

    // What the level has seen so far, so a find made before the board is filled is neither lost nor rewarded twice.
    // The comparer named: the runtime makes the default one at its first use, in the level's first find otherwise
    // (88 B), and the point lists' lookups share it.
    private readonly HashSet<LevelRoundImageDifferencePointInfo> _foundPoints = new(256, EqualityComparer<LevelRoundImageDifferencePointInfo>.Default);
    private readonly HashSet<int> _finishedImageIds = new(32);
    private readonly HashSet<int> _finishedRoundIndexs = new(4);

    /// <summary>
    /// Null until the first ResetLevel or InitService; until then no character has a board and
    /// nothing scores.
    /// </summary>
    private Dictionary<int, PlayerScoreboardInfo>? _playerScoreboardInfos;
    private int _curLevelId;
    /// <summary>
    /// Chooses the first-finder test: false means the found and finished sets decide, true means
    /// the unfound lists do.
    /// </summary>
    private bool _isInitialized;
    private int _totalFailTapCount;
    /// <summary>
    /// Falls by one at each signalled threshold, from 2 through 1 and 0 to -1 at the error;
    /// ClearCurWarnFailTapCount computes the miss count back from it.
    /// </summary>
    private int _remainingWarnTime = StartWarnTimes;
    private DateTime _lastTapTime = DateTime.MinValue;
    /// <summary>
    /// Misses since the player's last correct find or the last time subtraction; independent of the
    /// 120-second rule.
    /// </summary>
    private int _totalFailTapTimedChallenge;
    private int _star1_get;
    private int _star2_get;
    private int _star3_get;

    /// <summary>
    /// Passes the player id and that character's new total, not the points just added.
    /// </summary>
    public event Action<int, int>? onPlayerScoreChanged;

    public event Action<int>? onPlayerTapWarning;

    /// <summary>
    /// Passes the price in coins of going on, which PayToContinueGame charges.
    /// </summary>
    public event Action<int>? onPlayerTapError;

    public event Action? onPlayerFailTapSubtractTime;

    public event Action<int>? onPlayerLevelStarDataChanged;

    public int CurLevelId => _curLevelId;

    /// <summary>Pictures the player cleared in this level, in clearing order.</summary>
    public List<int> SelfPlayerFinishImageIdList { get; private set; } = [];

    public int PlayerStarNum => _star1_get + _star2_get + _star3_get;

    public int TotalFailTapCount => _totalFailTapCount;

    public int RemainingWarnTime => _remainingWarnTime;

    public int TotalFailTapTimedChallenge => _totalFailTapTimedChallenge;

    /// <summary>Points of the level nobody has found yet.</summary>
    public IReadOnlyList<LevelRoundImageDifferencePointInfo> CurLevelImageDifferencePointInfos => _curLevelImageDifferencePointInfos;

    public IReadOnlyList<int> CurLevelNotFinishedImageIds => _curLevelNotFinishedImageIds;

    public IReadOnlyList<int> CurLevelNotFinishedLevelRoundIndexs => _curLevelNotFinishedLevelRoundIndexs;

    /// <summary>
    /// Empties the board for a level being entered, with a score record for the player and every seated opponent, so
    /// that a find made before <see cref="InitService"/> counts for this level and never for the last one.
    /// </summary>
    public void ResetLevel(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        _curLevelId = levelInfo.LevelID;
        _isInitialized = false;
        // A new dictionary has to be in place before AddSeatedCharacters, which fills it without a
        // null check.
        _playerScoreboardInfos = [];
        AddSeatedCharacters();
        _curLevelImageDifferencePointInfos.Clear();
        _curLevelNotFinishedImageIds.Clear();
        _curLevelNotFinishedLevelRoundIndexs.Clear();
        _foundPoints.Clear();
        _finishedImageIds.Clear();
        _finishedRoundIndexs.Clear();
        // Replaced instead of cleared, so a caller that kept the last level's list still has its
        // contents.
        SelfPlayerFinishImageIdList = [];
        _playerPointOperatingRecordInfos.Clear();
        ClearPlayerStar();
        ResetFailTap();
    }

    /// <summary>Prepares the board for a level: its unfound points, uncleared pictures and rounds, and the characters.</summary>
    public void InitService(LevelInfo levelInfo, int playerNum)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        // True when ResetLevel has just opened this same level and nothing has filled it since.
        // Boards and found sets are then kept, so early finds survive; in other cases, such as a
        // second InitService for the level, they start empty.
        var sameEntry = _playerScoreboardInfos is not null && _curLevelId == levelInfo.LevelID && !_isInitialized;
        _curLevelId = levelInfo.LevelID;
        if (!sameEntry)
        {
            _playerScoreboardInfos = new Dictionary<int, PlayerScoreboardInfo>(Math.Max(playerNum, 1));
            _foundPoints.Clear();
            _finishedImageIds.Clear();
            _finishedRoundIndexs.Clear();
            SelfPlayerFinishImageIdList = [];
        }

        _curLevelImageDifferencePointInfos.Clear();
        _curLevelNotFinishedImageIds.Clear();
        _curLevelNotFinishedLevelRoundIndexs.Clear();
        var data = DataManager.Instance;
        for (var r = 0; r < levelInfo.LevelRoundInfos.Count; r++)
        {
            // Round indexes count from 0 and must match the roundIndex passed to the scoring
            // methods. A round finished before this call is left out, so its bonus is not given
            // again.
            if (!_finishedRoundIndexs.Contains(r))
                _curLevelNotFinishedLevelRoundIndexs.Add(r);
            foreach (var slot in levelInfo.LevelRoundInfos[r].LevelRoundImageInfos)
            {
                if (!_finishedImageIds.Contains(slot.ImageId))
                    _curLevelNotFinishedImageIds.Add(slot.ImageId);
                foreach (var pointId in data.GetImageRandomDifferencePointInfos(slot, false))
                {
                    var pair = new LevelRoundImageDifferencePointInfo(slot.ImageId, pointId);
                    if (!_foundPoints.Contains(pair))
                        _curLevelImageDifferencePointInfos.Add(pair);
                }
            }
        }

        // Adds only the missing characters, so after ResetLevel the boards that already hold
        // points stay as they are.
        AddSeatedCharacters();
        ClearPlayerStar();
        _playerPointOperatingRecordInfos.Clear();
        // Logs are keyed 0 to playerNum - 1; an operation with another id, or one reported before
        // this point, is not logged.
        for (var id = 0; id < playerNum; id++)
            _playerPointOperatingRecordInfos[id] = new PlayerPointOperatingRecordInfo(id);
        ResetFailTap();
        _isInitialized = true;
    }

    public void ClearPlayerStar()
    {
        _star1_get = 0;
        _star2_get = 0;
        _star3_get = 0;
    }

    /// <summary>Leaving a level: only the wrong-tap state goes; the records stay.</summary>
    public void ExitLevel() => ResetFailTap();

    /// <summary>
    /// Null means the character has no board in this level; the scoring methods then give no
    /// points.
    /// </summary>
    public PlayerScoreboardInfo? GetPlayerScoreboardInfo(int playerId) =>
        _playerScoreboardInfos is not null && _playerScoreboardInfos.TryGetValue(playerId, out var info) ? info : null;

    public PlayerPointOperatingRecordInfo? GetPlayerPointOperatingRecordInfo(int playerId) =>
        _playerPointOperatingRecordInfos.GetValueOrDefault(playerId);

    public void OnPlayerFindDifference(int playerId, int roundIndex, int imageId, int pointId)
    {
        var ignored = 0;
        OnPlayerFindDifference(playerId, roundIndex, imageId, pointId, ref ignored);
    }

    /// <summary>
    /// Adds the points to addScore instead of setting it, so one total can be carried through the
    /// find, picture and round calls. For example, a first find that also clears a picture first
    /// gives 1 + 1 + 5 = 7.
    /// </summary>
    public void OnPlayerFindDifference(int playerId, int roundIndex, int imageId, int pointId, ref int addScore)
    {
        var pair = new LevelRoundImageDifferencePointInfo(imageId, pointId);
        // Decided before the pair is marked below, otherwise no find would count as first. Once
        // the board is filled, a point missing from the unfound list earns 1 and not 2.
        var first = _isInitialized ? _curLevelImageDifferencePointInfos.Contains(pair) : !_foundPoints.Contains(pair);
        if (GetPlayerScoreboardInfo(playerId) is { } board)
        {
            board.AddScoreboardInfo(new ScoreboardInfo(ScoreType.SINGLE_DIFFERENCE_POINT_SCORE, SINGLE_DIFFERENCE_POINT_SCORE, _curLevelId, roundIndex, imageId, pointId, playerId));
            addScore += SINGLE_DIFFERENCE_POINT_SCORE;
            if (first)
            {
                board.AddScoreboardInfo(new ScoreboardInfo(ScoreType.FIRST_FIND_DIFFERENCE_POINT_SCORE, FIRST_FIND_DIFFERENCE_POINT_SCORE, _curLevelId, roundIndex, imageId, pointId, playerId));
                addScore += FIRST_FIND_DIFFERENCE_POINT_SCORE;
            }

            onPlayerScoreChanged?.Invoke(playerId, board.Score);
        }

        // Marked even when the finder has no board, so the next character to find the point is not
        // the first. Marking comes after the event, whose handlers still see the point as unfound.
        _curLevelImageDifferencePointInfos.Remove(pair);
        _foundPoints.Add(pair);
    }

    public void OnPlayerFinishedImage(int playerId, int roundIndex, int imageId, int pointId)
    {
        var ignored = 0;
        OnPlayerFinishedImage(playerId, roundIndex, imageId, pointId, ref ignored);
    }

    public void OnPlayerFinishedImage(int playerId, int roundIndex, int imageId, int pointId, ref int addScore)
    {
        if (GetPlayerScoreboardInfo(playerId) is not { } board)
            return;
        // Comes before the first-finder test, so the player's list also holds pictures that an
        // opponent cleared earlier.
        if (playerId == CharacterData.SelfPlayerId)
            SelfPlayerFinishImageIdList.Add(imageId);
        // Only the first character to clear the picture gets the 5 points; later ones leave
        // without a record or an event.
        var first = _isInitialized ? _curLevelNotFinishedImageIds.Contains(imageId) : !_finishedImageIds.Contains(imageId);
        if (!first)
            return;
        board.AddScoreboardInfo(new ScoreboardInfo(ScoreType.FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE, FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE, _curLevelId, roundIndex, imageId, pointId, playerId));
        addScore += FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE;
        onPlayerScoreChanged?.Invoke(playerId, board.Score);
        _curLevelNotFinishedImageIds.Remove(imageId);
        _finishedImageIds.Add(imageId);
    }

    public void OnPlayerFinishedLevelRound(int playerId, int roundIndex, int imageId, int pointId)
    {
        var ignored = 0;
        OnPlayerFinishedLevelRound(playerId, roundIndex, imageId, pointId, ref ignored);
    }

    public void OnPlayerFinishedLevelRound(int playerId, int roundIndex, int imageId, int pointId, ref int addScore)
    {
        if (GetPlayerScoreboardInfo(playerId) is not { } board)
            return;
        // The same first-only rule for the round: 35 points go to one character, and the index is
        // then taken off the unfinished list.
        var first = _isInitialized ? _curLevelNotFinishedLevelRoundIndexs.Contains(roundIndex) : !_finishedRoundIndexs.Contains(roundIndex);
        if (!first)
            return;
        board.AddScoreboardInfo(new ScoreboardInfo(ScoreType.FIRST_FINISH_LEVEL_ROUND_SCORE, FIRST_FINISH_LEVEL_ROUND_SCORE, _curLevelId, roundIndex, imageId, pointId, playerId));
        addScore += FIRST_FINISH_LEVEL_ROUND_SCORE;
        onPlayerScoreChanged?.Invoke(playerId, board.Score);
        _curLevelNotFinishedLevelRoundIndexs.Remove(roundIndex);
        _finishedRoundIndexs.Add(roundIndex);
    }

    /// <summary>The level-win score for clearing the last picture of the last round; no first-finder test.</summary>
    public void OnPlayerFinishedLastLevelRound(int playerId, int roundIndex) =>
        AddRecord(new ScoreboardInfo(ScoreType.LEVEL_WIN_SCORE, LEVEL_WIN_SCORE, _curLevelId, roundIndex, 0, 0, playerId));

    /// <summary>The settlement's tie-break point, recorded as one found point.</summary>
    public void OnPlayerScoreAftertreatmented(int playerId, int roundIndex) =>
        AddRecord(new ScoreboardInfo(ScoreType.SINGLE_DIFFERENCE_POINT_SCORE, SINGLE_DIFFERENCE_POINT_SCORE, _curLevelId, roundIndex, 0, 0, playerId));

    /// <summary>Logs a find; the player's correct find rewinds the miss count to the last warned threshold.</summary>
    public void OnPlayerOperatingPoint(int playerId, int roundIndex, int imageId, int pointId, bool findSuccessful, bool clickOriginDifferenceItem)
    {
        _ = clickOriginDifferenceItem;
        if (_playerPointOperatingRecordInfos.TryGetValue(playerId, out var log))
            log.Add(new PointOperatingRecordInfo(_curLevelId, roundIndex, imageId, pointId, findSuccessful));
        // Opponents' finds and failed operations leave the player's miss counts alone.
        if (playerId == CharacterData.SelfPlayerId && findSuccessful)
        {
            _totalFailTapTimedChallenge = 0;
            ClearCurWarnFailTapCount();
        }
    }

    /// <summary>Sets the stars a won round earns.</summary>
    public void SettlementCurLevelGetStarNum(int roundIndex, int roundCount, CompetitionResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!result.SelfPlayerWin)
            return;
        // The stars of the rounds add up to three: one each over three rounds, one then two over
        // two, or all three in a single round. Flags are set to 1 and not added to, so settling a
        // round twice changes nothing, and a lost round keeps the stars already earned. Other
        // round counts set none.
        switch (roundCount, roundIndex)
        {
            case (3, 0):
            case (2, 0):
                _star1_get = 1;
                break;
            case (3, 1):
                _star2_get = 1;
                break;
            case (3, 2):
                _star3_get = 1;
                break;
            case (2, 1):
                _star2_get = 1;
                _star3_get = 1;
                break;
            case (1, 0):
                _star1_get = 1;
                _star2_get = 1;
                _star3_get = 1;
                break;
        }
    }

    /// <summary>
    /// Gives the stars a round is worth without touching the state. Its table has to agree with
    /// SettlementCurLevelGetStarNum: with two rounds, index 0 gives 1 and index 1 gives 2.
    /// </summary>
    public static int GetLevelRoundGetStarNum(int roundIndex, int roundCount) => (roundCount, roundIndex) switch
    {
        (3, 0 or 1 or 2) => 1,
        (2, 0) => 1,
        (2, 1) => 2,
        (1, 0) => 3,
        _ => 0,
    };

    public void SavePlayerLevelStar()
    {
        // Without a current user nothing is stored, but the event is still raised.
        UserDataAccess.Current?.SaveLevelStar(_curLevelId, PlayerStarNum);
        onPlayerLevelStarDataChanged?.Invoke(_curLevelId);
    }

    /// <summary>One miss of the player; true when time is to be taken off now.</summary>
    public bool PlayerFailTap()
    {
        _totalFailTapCount++;
        var now = TimeUtils.UtcNow;
        // The increment is taken back after a long pause, so the count stays where it was. The
        // first miss ever is also not counted, since _lastTapTime starts at DateTime.MinValue.
        if ((now - _lastTapTime).TotalSeconds >= TAP_INTERVAL_TIME)
            _totalFailTapCount--;
        _lastTapTime = now;
        // Signals only at an unsignalled threshold. A count held at 3 by a pause, or rewound to 3
        // by a find, is already flagged and stays silent; counts past 9, such as 12, have no entry
        // in the dictionary.
        if (_totalFailTapCount > 0
            && _totalFailTapCount % TAP_WARN_TIMES == 0
            && _failTapCountWarnDic.TryGetValue(_totalFailTapCount, out var warned)
            && !warned)
        {
            _failTapCountWarnDic[_totalFailTapCount] = true;
            // Lowered before the event, so the warning at 3 misses reports 1 left and the one at 6
            // reports 0.
            _remainingWarnTime--;
            if (_totalFailTapCount == FAIL_TAP_TIMES)
                onPlayerTapError?.Invoke(PAY_COINS_CONTINUE_GAME);
            else
                onPlayerTapWarning?.Invoke(_remainingWarnTime);
        }

        // Every miss counts here, however long the pause before it. The third without a correct
        // find between raises the event, starts the count again and returns true.
        _totalFailTapTimedChallenge++;
        if (_totalFailTapTimedChallenge < TAP_WARN_TIMES)
            return false;
        onPlayerFailTapSubtractTime?.Invoke();
        _totalFailTapTimedChallenge = 0;
        return true;
    }

    /// <summary>A cleared picture starts the next with no counted miss and two warnings left.</summary>
    public void ClearFailTapData() => ResetFailTap();

    public bool PayToContinueGame()
    {
        var user = UserDataAccess.Current;
        // The balance is checked before spending; on false neither the coins nor the miss counts
        // change.
        if (user is null || !user.CanAfford(UserData.Currency.Coins, PAY_COINS_CONTINUE_GAME))
            return false;
        user.SpendCurrency(UserData.Currency.Coins, PAY_COINS_CONTINUE_GAME, PayReason);
        ResetFailTap();
        return true;
    }

    /// <summary>
    /// Gives 6 - 3 × remaining warnings: 0 with two left, 3 with one, 6 with none. After a warning
    /// at 3 and two more misses, a correct find takes the count from 5 back to 3.
    /// </summary>
    public void ClearCurWarnFailTapCount() => _totalFailTapCount = (TAP_WARN_TIMES * StartWarnTimes) - (TAP_WARN_TIMES * _remainingWarnTime);

    public void ClearTotalFailTapTimedChallenge() => _totalFailTapTimedChallenge = 0;

    private void AddRecord(ScoreboardInfo info)
    {
        if (GetPlayerScoreboardInfo(info.PlayerId) is not { } board)
            return;
        board.AddScoreboardInfo(info);
        onPlayerScoreChanged?.Invoke(info.PlayerId, board.Score);
    }

    private void AddSeatedCharacters()
    {
        var boards = _playerScoreboardInfos!;
        // TryAdd keeps an existing board, which lets InitService call this again without losing
        // points. With no competition service only the player is seated.
        boards.TryAdd(CharacterData.SelfPlayerId, new PlayerScoreboardInfo(CharacterData.SelfPlayerId));
        if (!CompetitionService.HasInstance)
            return;
        foreach (var robot in CompetitionService.Instance.CurLevelRobots)
        {
            var id = robot.CharacterData.CharacterId;
            boards.TryAdd(id, new PlayerScoreboardInfo(id));
        }
    }

    /// <summary>
    /// Leaves _lastTapTime alone, so the first miss after a reset still counts if it comes within
    /// 120 seconds of the previous one.
    /// </summary>
    private void ResetFailTap()
    {
        _totalFailTapCount = 0;
        _remainingWarnTime = StartWarnTimes;
        _totalFailTapTimedChallenge = 0;
        _failTapCountWarnDic[TAP_WARN_TIMES] = false;
        _failTapCountWarnDic[TAP_WARN_TIMES * 2] = false;
        _failTapCountWarnDic[FAIL_TAP_TIMES] = false;
    }
}
