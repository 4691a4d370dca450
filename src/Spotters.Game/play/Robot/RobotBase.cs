using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.Play.Robot;

/// <summary>
/// A simulated opponent: it plays the round's pictures point by point on the real-time clock, choosing mostly the
/// easiest point left, and reports its finds and cleared pictures and rounds. Kinds decide only the wait before
/// each attempt and whether an attempt succeeds. Main thread only; ticked by the competition service.
/// </summary>
public abstract class RobotBase : CharacterBase
{
    private const float EasiestPointProbability = 0.8f;

    private readonly List<int> _hasFindDifferencePointIDList = new(16);
    private readonly List<int> _surplusDifferencePointIDList = new(16);
    private readonly List<int> _tempListPoints = new(16);
    private LevelRoundInfo _curLevelRoundInfo;
    private int _differencePointAmount;
    private int _nextFindDifferenceId = -1;
    private double _nextDifferenceFindedTime;
    private double _findDifferenceBeginTime;
    private RobotStateEnum _curRobotState = RobotStateEnum.Idle;
    private int _curLevelRoundImageIndex;
    private ImageInfo? _curImageInfo;
    private int _curLevelRoundHasFindDifferencePointNum;

    protected RobotBase(LevelRoundInfo levelRoundInfo, CharacterData characterData)
        : base(characterData)
    {
        ArgumentNullException.ThrowIfNull(levelRoundInfo);
        _curLevelRoundInfo = levelRoundInfo;
        _differencePointAmount = levelRoundInfo.LevelRoundDifferencePointAmount;
        CurLevelRoundImageInfo = levelRoundInfo.LevelRoundImageInfos[0];
        var world = World.Current;
        Clock = world.Time;
        Random = world.Random;
    }

    public event RobotFindEventHandler? onRobotFindDifference;

    public event RobotFindEventHandler? onRobotFinishedImage;

    public event RobotFindEventHandler? onRobotFinishedLevelRound;

    /// <summary>The real-time clock the opponent's schedule runs on.</summary>
    public IClock Clock { get; set; }

    public IRandomSource Random { get; set; }

    public RobotType RobotType { get; set; }

    /// <summary>On: the opponent may take the round's last point; off for the stupid kinds.</summary>
    public bool LastDifferencePointCheckSwitcher { get; protected init; } = true;

    /// <summary>The player's share of the round's points found so far.</summary>
    public float PlayerSchedule { get; set; }

    public CheckFindDifferenceSuccessfulDelegate? LastPointCheckFindDifferenceSuccessfulFun { get; set; }

    public RobotStateEnum CurRobotState => _curRobotState;

    public LevelRoundImageInfo CurLevelRoundImageInfo { get; private set; }

    public LevelRoundInfo CurLevelRoundInfo => _curLevelRoundInfo;

    public int CurLevelRoundImageIndex => _curLevelRoundImageIndex;

    public int NextFindDifferenceId => _nextFindDifferenceId;

    /// <summary>Real time of the next attempt.</summary>
    public double NextDifferenceFindedTime => _nextDifferenceFindedTime;

    public double FindDifferenceBeginTime => _findDifferenceBeginTime;

    public float RobotSchedule => _differencePointAmount == 0 ? 0f : (float)_curLevelRoundHasFindDifferencePointNum / _differencePointAmount;

    public int DifferencePointNotFindNum => _differencePointAmount - _curLevelRoundHasFindDifferencePointNum;

    /// <summary>Points found on the current picture.</summary>
    public int HasFindDifferencePointNum => _hasFindDifferencePointIDList.Count;

    public int CurLevelRoundHasFindDifferencePointNum => _curLevelRoundHasFindDifferencePointNum;

    public IReadOnlyList<int> SurplusDifferencePointIDList => _surplusDifferencePointIDList;

    public IReadOnlyList<int> HasFindDifferencePointIDList => _hasFindDifferencePointIDList;

    protected double Now => Clock.RealtimeSinceStartup;

    protected ImageInfo? CurImageInfo => _curImageInfo;

    protected bool IsOnLastImage => _curLevelRoundImageIndex >= _curLevelRoundInfo.LevelRoundImageInfos.Count - 1;

    /// <summary>Starts the round on the current picture: the player's first picture of the round is ready.</summary>
    public void BeginFindDifference()
    {
        _findDifferenceBeginTime = Now;
        _curImageInfo = DataManager.Instance.GetImageInfo(CurLevelRoundImageInfo);
        _surplusDifferencePointIDList.Clear();

        // Points found since a round change stay found: the refill takes only what is left.
        var points = DataManager.Instance.GetImageRandomDifferencePointInfos(CurLevelRoundImageInfo, false);
        for (var i = 0; i < points.Count; i++)
        {
            if (!_hasFindDifferencePointIDList.Contains(points[i]))
                _surplusDifferencePointIDList.Add(points[i]);
        }

        if (IsOnLastImage && (_surplusDifferencePointIDList.Count == 0 || (!LastDifferencePointCheckSwitcher && _surplusDifferencePointIDList.Count == 1)))
        {
            _curRobotState = RobotStateEnum.Stop;
            return;
        }

        BeginFindNextDifference();
        _curRobotState = RobotStateEnum.Work;
    }

    /// <summary>Round end or level exit.</summary>
    public void EndFindDifference() => _curRobotState = RobotStateEnum.Idle;

    /// <summary>Moves to a new round and works at once: the first frame plans, since nothing is targeted.</summary>
    public void ChangeLevelRound(LevelRoundInfo levelRoundInfo)
    {
        ArgumentNullException.ThrowIfNull(levelRoundInfo);
        _curLevelRoundInfo = levelRoundInfo;
        _curRobotState = RobotStateEnum.Idle;
        _curLevelRoundImageIndex = 0;
        _nextFindDifferenceId = -1;
        _nextDifferenceFindedTime = 0;
        CurLevelRoundImageInfo = levelRoundInfo.LevelRoundImageInfos[0];
        _curImageInfo = DataManager.Instance.GetImageInfo(CurLevelRoundImageInfo);
        _differencePointAmount = levelRoundInfo.LevelRoundDifferencePointAmount;
        _curLevelRoundHasFindDifferencePointNum = 0;
        _hasFindDifferencePointIDList.Clear();

        // Points left over from the last round's picture would stand twice in the new list and be found twice.
        _surplusDifferencePointIDList.Clear();
        FillSurplus();
        _curRobotState = RobotStateEnum.Work;
    }

    /// <summary>One frame; both times are ignored, the schedule runs on <see cref="Clock"/>'s real time.</summary>
    public virtual void OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (_curRobotState != RobotStateEnum.Work || Now < _nextDifferenceFindedTime)
            return;
        if (_nextFindDifferenceId == -1 || !CheckFindDifferenceSuccessful())
        {
            BeginFindNextDifference();
            return;
        }

        var pointId = _nextFindDifferenceId;
        var imageId = CurLevelRoundImageInfo.ImageId;
        _surplusDifferencePointIDList.Remove(pointId);
        _hasFindDifferencePointIDList.Add(pointId);
        _curLevelRoundHasFindDifferencePointNum++;
        onRobotFindDifference?.Invoke(this, imageId, pointId);
        if (_curRobotState != RobotStateEnum.Work)
            return;

        if (IsOnLastImage && _surplusDifferencePointIDList.Count == 1 && !LastDifferencePointCheckSwitcher)
        {
            _curRobotState = RobotStateEnum.Stop;
        }
        else if (_surplusDifferencePointIDList.Count > 0)
        {
            BeginFindNextDifference();
        }
        else
        {
            onRobotFinishedImage?.Invoke(this, imageId, pointId);
            if (IsOnLastImage)
            {
                if (LastDifferencePointCheckSwitcher)
                    onRobotFinishedLevelRound?.Invoke(this, imageId, pointId);
                _curRobotState = RobotStateEnum.Stop;
            }
            else
            {
                ChangeToNextImage();
                BeginFindNextDifference();
            }
        }
    }

    /// <summary>Moves to the next picture of the round.</summary>
    protected virtual void ChangeToNextImage()
    {
        _curRobotState = RobotStateEnum.Idle;
        _curLevelRoundImageIndex++;
        CurLevelRoundImageInfo = _curLevelRoundInfo.LevelRoundImageInfos[_curLevelRoundImageIndex];
        _curImageInfo = DataManager.Instance.GetImageInfo(CurLevelRoundImageInfo);
        _hasFindDifferencePointIDList.Clear();
        _surplusDifferencePointIDList.Clear();
        _surplusDifferencePointIDList.Capacity = Math.Max(_surplusDifferencePointIDList.Capacity, CurLevelRoundImageInfo.DifferencePointNum);
        FillSurplus();
        _curRobotState = RobotStateEnum.Work;
    }

    /// <summary>Four times in five one of the easiest points left, else one of another difficulty; -1 when none is left.</summary>
    protected virtual int GetNextDifferencePointIndex()
    {
        if (_surplusDifferencePointIDList.Count == 0)
            return -1;
        var r = Random.Value;
        var lowest = 0;
        foreach (var id in _surplusDifferencePointIDList)
        {
            var d = DifficultyOf(id);
            if (lowest == 0 || d < lowest)
                lowest = d;
        }

        _tempListPoints.Clear();
        foreach (var id in _surplusDifferencePointIDList)
        {
            var easiest = DifficultyOf(id) == lowest;
            if (easiest == (r <= EasiestPointProbability))
                _tempListPoints.Add(id);
        }

        var candidates = _tempListPoints.Count > 0 ? _tempListPoints : _surplusDifferencePointIDList;
        return candidates[Random.Range(0, candidates.Count)];
    }

    /// <summary>The absolute real time of the next attempt; +infinity for none.</summary>
    protected abstract double GetNextDifferencePointFindedTime();

    /// <summary>The base check: only the last point of the round's last picture asks the installed check.</summary>
    protected virtual bool CheckFindDifferenceSuccessful()
    {
        if (IsOnLastImage && _surplusDifferencePointIDList.Count == 1)
            return LastPointCheckFindDifferenceSuccessfulFun?.Invoke() ?? true;
        return true;
    }

    protected virtual void BeginFindNextDifference()
    {
        _nextFindDifferenceId = GetNextDifferencePointIndex();
        _nextDifferenceFindedTime = GetNextDifferencePointFindedTime();
    }

    private int DifficultyOf(int pointId) => _curImageInfo?.GetImageDifferencePointInfo(pointId)?.Diffcult ?? 0;

    // By index: a foreach over the read-only list boxed its enumerator each time an opponent moved to its next picture.
    private void FillSurplus()
    {
        var points = DataManager.Instance.GetImageRandomDifferencePointInfos(CurLevelRoundImageInfo, false);
        for (var i = 0; i < points.Count; i++)
            _surplusDifferencePointIDList.Add(points[i]);
    }
}
