using Spotters.Engine.Animation;

namespace Spotters.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop runs from the start values again.</summary>
    Restart,

    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change: wait <see cref="delay"/>, then run <see cref="loops"/> times over <see cref="duration"/> through
/// the ease. Start values are read when the delay is over. A tween whose <see cref="target"/> is destroyed ends
/// silently (no callbacks). Tweens run from the world's tween runner on the frame clock, scaled unless
/// <see cref="ignoreTimeScale"/>. The default ease is <see cref="Ease.OutQuad"/> (sequences: linear).
/// </summary>
public abstract class Tween
{
    private Ease _ease = Ease.OutQuad;
    private AnimationCurve? _curve;
    private Func<float, float>? _easeFunction;
    private float _delayElapsed;
    private float _position;
    private int _completedLoops;
    private bool _begun;

    public float duration { get; protected set; }

    public float delay { get; internal set; }

    /// <summary>-1 loops for ever.</summary>
    public int loops { get; internal set; } = 1;

    public LoopType loopType { get; internal set; }

    /// <summary>The object this tween animates; when it is destroyed, the tween ends silently.</summary>
    public object? target { get; internal set; }

    public bool ignoreTimeScale { get; internal set; }

    /// <summary>Killed when complete (standalone tweens only). Off keeps it for <see cref="Rewind"/> and replays.</summary>
    public bool autoKill { get; internal set; } = true;

    public string? id { get; internal set; }

    /// <summary>False once killed (or ended by a destroyed target).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start values are read.</summary>
    public bool HasStarted => _begun;

    /// <summary>Time run since the delay ended, across loops.</summary>
    public float Elapsed => _position;

    public int CompletedLoops => _completedLoops;

    public float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;
    internal Sequence? Parent;

    protected Tween(Ease defaultEase) => _ease = defaultEase;

    internal void UseEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        _easeFunction = null;
    }

    internal void UseEase(AnimationCurve curve)
    {
        _curve = curve;
        _easeFunction = null;
    }

    internal void UseEase(Func<float, float> function)
    {
        _easeFunction = function;
        _curve = null;
    }

    public float EvaluateEase(float t)
    {
        if (_easeFunction is not null)
            return _easeFunction(t);
        if (_curve is not null)
            return _curve.Evaluate(_curve.StartTime + (t * (_curve.EndTime - _curve.StartTime)));
        return EaseFunctions.Evaluate(_ease, t);
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (IsActive)
            IsPlaying = true;
    }

    /// <summary>Back to the start values (when started), delay included; paused until <see cref="Play"/>.</summary>
    public void Rewind()
    {
        if (!IsActive)
            return;
        if (_begun)
            ApplyAt(0, 0f);
        _position = 0;
        _delayElapsed = 0;
        _completedLoops = 0;
        IsComplete = false;
        IsPlaying = false;
        OnRewound();
    }

    public void Restart()
    {
        Rewind();
        Play();
    }

    /// <summary>
    /// Plays again from the top as a new tween would: nothing is written now and the start values are read afresh
    /// when the delay is over (<see cref="Restart"/> goes back to the first ones). A kept tween replayed from wherever
    /// its target has got to since makes no garbage, where a new one would.
    /// </summary>
    public void Replay()
    {
        if (!IsActive)
            return;
        Unbegin();
        IsPlaying = true;
    }

    internal void Unbegin()
    {
        _begun = false;
        _position = 0;
        _delayElapsed = 0;
        _completedLoops = 0;
        IsComplete = false;
        OnUnbegun();
    }

    /// <summary>Jumps to the end (the end of the current loop for an endless tween) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
            return;
        if (TargetGone())
        {
            EndSilently();
            return;
        }

        if (!_begun)
            Begin();
        if (loops < 0)
        {
            ApplyAt(_completedLoops, duration);
            IsComplete = true;
            Invoke(onComplete);
            if (Parent is null && autoKill)
                Kill();
            return;
        }

        Goto(FullDuration);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Complete();
        if (!IsActive)
            return;
        IsActive = false;
        IsPlaying = false;
        Invoke(onKill);
    }

    /// <summary>Runs one frame: <paramref name="dt"/> seconds of scaled and <paramref name="unscaledDt"/> of real time.</summary>
    internal void Tick(float dt, float unscaledDt)
    {
        if (!IsActive)
            return;

        // Checked before the pause, so a paused or finished-but-kept tween does not outlive its target.
        if (TargetGone())
        {
            EndSilently();
            return;
        }

        if (!IsPlaying || IsComplete)
            return;
        var step = ignoreTimeScale ? unscaledDt : dt;
        if (_delayElapsed < delay)
        {
            _delayElapsed += step;
            if (_delayElapsed < delay)
                return;
            step = _delayElapsed - delay;
            _delayElapsed = delay;
        }

        if (!_begun)
            Begin();
        Goto(_position + step);
    }

    /// <summary>Used by a sequence: places this child at <paramref name="local"/> seconds of its own time.</summary>
    internal void GotoInSequence(float local)
    {
        if (!IsActive)
            return;
        if (TargetGone())
        {
            EndSilently();
            return;
        }

        if (local < 0)
        {
            if (!_begun)
                return;
            local = 0;
        }

        if (!_begun)
            Begin();
        Goto(local);
    }

    internal void Goto(float position)
    {
        // A start that failed ended the tween; its start values were never read, so nothing may be written.
        if (!IsActive)
            return;
        var full = FullDuration;
        _position = MathF.Max(0, position);
        var done = loops >= 0 && _position >= full;
        if (done)
            _position = full;
        int loop;
        float local;
        if (duration <= 0)
        {
            done = true;
            loop = Math.Max(0, loops - 1);
            local = 0;
        }
        else if (done)
        {
            loop = Math.Max(0, loops - 1);
            local = duration;
        }
        else
        {
            loop = (int)(_position / duration);
            local = _position - (loop * duration);
        }

        if (loop > _completedLoops)
        {
            ApplyAt(_completedLoops, duration);
            if (!IsActive)
                return;
            _completedLoops = loop;
            Invoke(onStepComplete);
            if (loopType == LoopType.Restart)
            {
                ApplyAt(loop, 0f);
                OnLoopRestarted();
            }
        }
        else if (loop < _completedLoops)
        {
            _completedLoops = loop;
        }

        ApplyAt(loop, duration <= 0 ? 1f : local);
        if (!IsActive)
            return;
        Invoke(onUpdate);
        var wasComplete = IsComplete;
        IsComplete = done;
        if (done && !wasComplete)
        {
            Invoke(onStepComplete);
            Invoke(onComplete);
            if (Parent is null && autoKill)
                Kill();
        }
    }

    /// <summary>Reads the start values.</summary>
    protected abstract void OnBegin();

    /// <summary>Writes the values for eased progress <paramref name="eased"/> (may leave 0..1 when the ease overshoots).</summary>
    protected abstract void Apply(float eased);

    protected virtual bool TargetGone() => target is EngineObject o && o.IsDestroyed;

    protected virtual void OnLoopRestarted()
    {
    }

    protected virtual void OnRewound()
    {
    }

    /// <summary>Made as new again by <see cref="Replay"/>: the next start reads its values afresh.</summary>
    protected virtual void OnUnbegun()
    {
    }

    private void Begin()
    {
        _begun = true;
        try
        {
            OnBegin();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] start");
            EndSilently();
            return;
        }

        Invoke(onStart);
    }

    private void ApplyAt(int loop, float local)
    {
        var t = duration <= 0 ? 1f : local / duration;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
        try
        {
            Apply(EvaluateEase(t));
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] update");
            EndSilently();
        }
    }

    private void EndSilently()
    {
        IsActive = false;
        IsPlaying = false;
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] callback");
        }
    }
}
