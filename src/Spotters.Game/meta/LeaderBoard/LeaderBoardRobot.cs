using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>
/// Drives one robot entry: it alternates between an active and an inactive phase, each of a length drawn from its
/// group, and adds a random step of points at random intervals, short ones while active and long ones while
/// inactive. Restored from the file, it first catches up with the steps it would have taken while the game was
/// closed. Reads time only through the clock it is given, and draws from the random source all robots share.
/// </summary>
public sealed class LeaderBoardRobot
{
    public const int ScoreStepMin = 312;
    public const int ScoreStepMax = 469;
    public const int ActiveIntervalMin = 600;
    public const int ActiveIntervalMax = 1800;
    public const int InactiveIntervalMin = 21600;
    public const int InactiveIntervalMax = 86400;
    public const float CheckPeriod = 1f;
    private const int MultipleMax = 5;
    private const int PercentMin = 95;
    private const int PercentMax = 106;

    private readonly IRandomSource _random;
    private readonly Func<long> _nowMs;
    private LeaderBoardPlayerData? _entry;
    private LeaderBoardRobotInfo? _group;
    private bool _enabled;
    private bool _initialised;
    private bool _randomPhase;
    private long _nextStepTime;

    // The once-a-second gate lives in an array the service shares among its robots (or one of the robot's own).
    private readonly RobotClocks _clocks;
    private readonly int _slot;

    /// <param name="random">the generator every robot shares</param>
    /// <param name="nowMs">the device's UTC clock in ms since 1970</param>
    public LeaderBoardRobot(IRandomSource random, Func<long> nowMs)
        : this(random, nowMs, new RobotClocks(1))
    {
    }

    /// <summary>A robot whose gate is the next slot of <paramref name="clocks"/>.</summary>
    internal LeaderBoardRobot(IRandomSource random, Func<long> nowMs, RobotClocks clocks)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _nowMs = nowMs ?? throw new ArgumentNullException(nameof(nowMs));
        _clocks = clocks;
        _slot = clocks.Add();
    }

    public LeaderBoardPlayerData? LeaderBoardPlayerData => _entry;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                _clocks.Live[_slot] = _initialised && value;
            }
        }
    }

    /// <summary>UTC ms when the next step falls due; not saved.</summary>
    public long NextStepTime => _nextStepTime;

    public DateTime CreationTime { get; private set; }

    public int TimeScale { get; private set; } = 1;

    /// <summary>Sets the robot up on its entry: the catch-up since <paramref name="lastActiveTime"/>, the phase end
    /// of a robot that never ran, and the first step time.</summary>
    public void OnInit(LeaderBoardPlayerData entry, LeaderBoardRobotInfo group, DateTime lastActiveTime, int timeScale = 1)
    {
        _entry = entry ?? throw new ArgumentNullException(nameof(entry));
        _group = group ?? throw new ArgumentNullException(nameof(group));
        CreationTime = TimeUtils.TimestampToDateTime(_nowMs());
        TimeScale = 1;
        _clocks.Accumulators[_slot] = 0;
        _randomPhase = entry.NextActiveRangeChangeTimestamp > 0;
        CatchUp(TimeUtils.GetTimestamp(lastActiveTime));
        if (entry.NextActiveRangeChangeTimestamp == 0)
            entry.NextActiveRangeChangeTimestamp = _nowMs() + (PhaseLength(entry.PlayerState) * 1000L);
        DrawNextStepTime(_nowMs());
        _initialised = true;
        _enabled = group.ActiveTimeBegin != 0 || group.ActiveTimeEnd != 0 || group.InactiveTimeBegin != 0 || group.InactiveTimeEnd != 0;
        _clocks.Live[_slot] = _enabled;
    }

    /// <summary>One frame: at most one check a second, and at most one step per check.</summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds) => OnUpdate(elapseSeconds, realElapseSeconds, -1);

    /// <summary>
    /// <see cref="OnUpdate(float, float)"/> with the frame's time stamp read once by the caller for all robots (read
    /// here when negative): two thousand robots check in the same frame, each reading the clock was most of it.
    /// </summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds, long nowMs)
    {
        if (_clocks.Step(_slot, elapseSeconds))
            Check(nowMs);
    }

    /// <summary>The check that falls due once a second: a step when its time came, a phase change when due.</summary>
    internal void Check(long nowMs)
    {
        var entry = _entry!;
        var now = nowMs >= 0 ? nowMs : _nowMs();
        var stepped = false;
        if (now >= _nextStepTime)
        {
            AddScore(entry, GetRandomScore(_random));
            stepped = true;
        }

        if (now >= entry.NextActiveRangeChangeTimestamp)
        {
            var next = _randomPhase
                ? (_random.Value > _group!.RefreshProbability ? LeaderBoardRobotState.Inactive : LeaderBoardRobotState.Active)
                : (entry.PlayerState == LeaderBoardRobotState.Inactive ? LeaderBoardRobotState.Active : LeaderBoardRobotState.Inactive);
            entry.PlayerState = next;
            entry.NextActiveRangeChangeTimestamp = now + (PhaseLength(next) * 1000L);
            DrawNextStepTime(now);
        }
        else if (stepped)
        {
            DrawNextStepTime(now);
        }
    }

    /// <summary>A new season's starting score: none, or about one to four steps' worth, give or take 5 %.</summary>
    public static int GetRobotBaseScore(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var step = GetRandomScore(random);
        var multiple = random.Range(0, MultipleMax);
        var percent = random.Range(PercentMin, PercentMax);
        return (int)MathF.Round(step * multiple * percent / 100f, MidpointRounding.AwayFromZero);
    }

    /// <summary>A new robot's first phase: active or inactive with equal chance.</summary>
    public static int GetRandomRobotState(IRandomSource random) => random.Range(0, 2);

    public static int GetRandomScore(IRandomSource random) => random.Range(ScoreStepMin, ScoreStepMax);

    public static float GetRandomScoreMultiple(IRandomSource random) => random.Range(0, MultipleMax) * random.Range(PercentMin, PercentMax) / 100f;

    public static void HandleTimeWithScale(int duration)
    {
    }

    public static void HandleTimeWithScale(long duration)
    {
    }

    /// <summary>
    /// The steps a restored robot would have taken since the last pause, added as one drawn step times their count.
    /// Single precision as the phase tables are; a group whose two phases both drew 0 s counts no whole cycles.
    /// </summary>
    private void CatchUp(long lastActive)
    {
        var entry = _entry!;
        var phaseEnd = entry.NextActiveRangeChangeTimestamp;
        var now = _nowMs();
        if (phaseEnd < 1 || lastActive < 1 || now - lastActive < 1 || phaseEnd - lastActive < 0)
            return;
        var activeGap = _random.Range(ActiveIntervalMin, ActiveIntervalMax) * 1000L;
        var inactiveGap = _random.Range(InactiveIntervalMin, InactiveIntervalMax) * 1000L;
        var gap = entry.PlayerState == LeaderBoardRobotState.Inactive ? inactiveGap : activeGap;
        float steps;
        if (now < phaseEnd)
        {
            steps = MathF.Round((float)(now - lastActive) / gap, MidpointRounding.AwayFromZero);
        }
        else
        {
            var active = PhaseLength(LeaderBoardRobotState.Active) * 1000f;
            var inactive = PhaseLength(LeaderBoardRobotState.Inactive) * 1000f;
            var cycles = active + inactive > 0
                ? MathF.Round(((active / activeGap) + (inactive / inactiveGap)) * (now - phaseEnd) / (active + inactive), MidpointRounding.AwayFromZero)
                : 0f;
            steps = MathF.Ceiling((float)(phaseEnd - lastActive) / gap) + cycles;
        }

        if (!(steps >= 1))
            return;
        var count = steps >= int.MaxValue ? int.MaxValue : (long)steps;
        AddScore(entry, count * GetRandomScore(_random));
    }

    // A score only grows, and stops at the largest a file can hold instead of wrapping negative.
    private static void AddScore(LeaderBoardPlayerData entry, long add)
    {
        if (add <= 0)
            return;
        entry.PlayerScore = (int)Math.Min(int.MaxValue, entry.PlayerScore + add);
    }

    private int PhaseLength(LeaderBoardRobotState state) => state == LeaderBoardRobotState.Inactive
        ? _random.Range(_group!.InactiveTimeBegin, _group.InactiveTimeEnd)
        : _random.Range(_group!.ActiveTimeBegin, _group.ActiveTimeEnd);

    private void DrawNextStepTime(long now)
    {
        var interval = _entry!.PlayerState == LeaderBoardRobotState.Inactive
            ? _random.Range(InactiveIntervalMin, InactiveIntervalMax)
            : _random.Range(ActiveIntervalMin, ActiveIntervalMax);
        _nextStepTime = Math.Min(now + (interval * 1000L), _entry.NextActiveRangeChangeTimestamp);
    }
}

/// <summary>
/// The robots' once-a-second gates side by side: each frame adds the frame's time to every live robot's accumulator,
/// and only a robot whose second is up is touched. Two thousand robot objects visited every frame for one float each
/// were most of the leaderboard's frame.
/// </summary>
internal sealed class RobotClocks(int capacity)
{
    public float[] Accumulators { get; private set; } = new float[Math.Max(1, capacity)];

    /// <summary>Set up and enabled: the gate runs.</summary>
    public bool[] Live { get; private set; } = new bool[Math.Max(1, capacity)];

    public int Count { get; private set; }

    /// <summary>A new slot, off and at zero.</summary>
    public int Add()
    {
        if (Count == Accumulators.Length)
        {
            var accumulators = Accumulators;
            var live = Live;
            Array.Resize(ref accumulators, Count * 2);
            Array.Resize(ref live, Count * 2);
            Accumulators = accumulators;
            Live = live;
        }

        Accumulators[Count] = 0;
        Live[Count] = false;
        return Count++;
    }

    public void Clear() => Count = 0;

    /// <summary>One frame of a slot's gate: true when its check falls due (the accumulator then starts again).</summary>
    public bool Step(int slot, float elapseSeconds)
    {
        if (!Live[slot])
            return false;
        Accumulators[slot] += elapseSeconds;
        if (Accumulators[slot] < LeaderBoardRobot.CheckPeriod)
            return false;
        Accumulators[slot] = 0;
        return true;
    }
}
