namespace Spotters.Engine;

/// <summary>Turns a raw time source into per-frame times.</summary>
public sealed class FrameClock : IClock
{
    /// <summary>A stall or a minimise must not drain every timer at once.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly ITimeSource _source;
    private readonly double _start;
    private double _lastFrame;
    private float _timeScale = 1f;

    public FrameClock(ITimeSource source)
    {
        _source = source;
        _start = source.MonotonicSeconds;
        _lastFrame = _start;
    }

    public ITimeSource Source => _source;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double Time { get; private set; }

    public double RealtimeSinceStartup => _source.MonotonicSeconds - _start;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    public long FrameCount { get; private set; }

    public DateTime UtcNow => _source.UtcNow;

    public DateTime LocalNow => _source.LocalNow;

    /// <summary>
    /// Starts a frame: samples the source once so every reader sees the same delta. A frozen frame (the app covered
    /// by the platform) lets real time pass but no game time.
    /// </summary>
    public void BeginFrame(bool frozen = false)
    {
        var now = _source.MonotonicSeconds;
        var raw = Math.Max(0, now - _lastFrame);
        _lastFrame = now;
        UnscaledDeltaTime = (float)raw;
        DeltaTime = frozen ? 0f : Math.Min((float)raw, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>Forgets the time spent away so the first frame after a resume is short.</summary>
    public void SkipElapsed() => _lastFrame = _source.MonotonicSeconds;
}
