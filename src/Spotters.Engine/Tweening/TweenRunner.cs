namespace Spotters.Engine.Tweening;

/// <summary>Steps a world's standalone tweens once a frame (sequences step their own children).</summary>
public sealed class TweenRunner : Behaviour
{
    // A sequence's children are listed too but stepped by it; they go once any sequence above them has ended.
    private static readonly Predicate<Tween> s_finished = t =>
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (!x.IsActive)
                return true;
        }

        return false;
    };

    private readonly List<Tween> _tweens = [];

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Every tween the runner still holds, sequence children included.</summary>
    internal int HeldCount => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        var unscaled = MathF.Min(World.Time.UnscaledDeltaTime, FrameClock.MaximumDeltaTime);

        // Tweens started by callbacks join the list and run from the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null)
                t.Tick(dt, unscaled);
        }

        _tweens.RemoveAll(s_finished);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public int KillById(string id, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && string.Equals(t.id, id, StringComparison.Ordinal))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.target, target))
                return true;
        }

        return false;
    }

    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
            _tweens[i].Kill();
    }
}
