namespace Spotters.Engine;

/// <summary>The frame clock every game object reads; never the wall clock directly.</summary>
public interface IClock
{
    /// <summary>Scaled seconds of the last frame, capped at <see cref="FrameClock.MaximumDeltaTime"/>.</summary>
    float DeltaTime { get; }

    /// <summary>Seconds of the last frame, neither scaled nor capped.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Scaled seconds since start-up, the sum of <see cref="DeltaTime"/>.</summary>
    double Time { get; }

    /// <summary>Real seconds since start-up, in double precision so milliseconds survive long runs.</summary>
    double RealtimeSinceStartup { get; }

    float TimeScale { get; set; }

    /// <summary>Frames run so far; the frame in progress has this number.</summary>
    long FrameCount { get; }

    DateTime UtcNow { get; }

    DateTime LocalNow { get; }
}
