namespace Spotters.Engine.Tweening;

/// <summary>
/// Tweens on a timeline: <see cref="Append"/> after the current end, <see cref="Join"/> alongside the last added,
/// <see cref="Insert"/> at a time, intervals and callbacks. A child's delay shifts its place. The sequence's own ease
/// shapes time for the whole timeline. Moving forward, children are updated in order; moving back (yoyo, restart,
/// rewind), in reverse, so later tweens of the same property never overwrite earlier ones out of turn. Callbacks
/// fire when time passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float Start, float End)> _items = [];
    private readonly List<(float Time, Action Callback)> _callbacks = [];
    private float _lastStart;
    private float _lastPosition = -1f;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    public int Count => _items.Count;

    public Sequence Append(Tween tween) => Add(tween, duration);

    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    public Sequence Insert(float atTime, Tween tween) => Add(tween, MathF.Max(0, atTime));

    public Sequence Prepend(Tween tween)
    {
        var shift = tween.delay + tween.FullDuration;
        for (var i = 0; i < _items.Count; i++)
            _items[i] = (_items[i].Tween, _items[i].Start + shift, _items[i].End + shift);
        for (var i = 0; i < _callbacks.Count; i++)
            _callbacks[i] = (_callbacks[i].Time + shift, _callbacks[i].Callback);
        duration += shift;
        Adopt(tween);
        _items.Insert(0, (tween, 0, shift));
        tween.delay = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        atTime = MathF.Max(0, atTime);
        var at = _callbacks.Count;
        while (at > 0 && _callbacks[at - 1].Time > atTime)
            at--;
        _callbacks.Insert(at, (atTime, callback));
        duration = MathF.Max(duration, atTime);
        return this;
    }

    protected override void OnBegin() => _lastPosition = -1f;

    protected override void OnLoopRestarted() => _lastPosition = -1f;

    protected override void OnRewound() => _lastPosition = -1f;

    protected override void OnUnbegun()
    {
        _lastPosition = -1f;
        foreach (var (tween, _, _) in _items)
            tween.Unbegin();
    }

    protected override void Apply(float eased)
    {
        var current = eased * duration;
        var previous = _lastPosition;
        if (current >= previous)
        {
            // Callbacks see the timeline exactly at their own time.
            var from = previous;
            for (var i = 0; i < _callbacks.Count; i++)
            {
                var (time, callback) = _callbacks[i];
                if (time <= previous || time > current)
                    continue;
                Forward(from, time);
                from = time;
                Fire(callback);
            }

            Forward(from, current);
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var (tween, start, end) = _items[i];
                if (previous >= start && current <= end)
                    tween.GotoInSequence(current - start);
            }
        }

        _lastPosition = current;
    }

    private void Forward(float previous, float current)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var (tween, start, end) = _items[i];
            if (current >= start && previous <= end)
                tween.GotoInSequence(current - start);
        }
    }

    private Sequence Add(Tween tween, float start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Adopt(tween);
        _lastStart = start;
        start += tween.delay;
        tween.delay = 0;
        var end = start + tween.FullDuration;
        _items.Add((tween, start, end));
        duration = MathF.Max(duration, end);
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween.Parent is not null || tween.HasStarted)
            throw new InvalidOperationException("A tween joins a sequence before it starts and only once");
        if (tween.loops < 0)
            tween.loops = 1;
        tween.Parent = this;
        tween.autoKill = false;
    }

    private static void Fire(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] sequence callback");
        }
    }
}
