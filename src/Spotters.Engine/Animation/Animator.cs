namespace Spotters.Engine.Animation;

/// <summary>
/// An animation-state player: named states each play a clip; <see cref="Play"/> starts a state from its start;
/// triggers move along transitions from the current state (or from any state); a non-looping state may move on by
/// itself when its clip ends. While disabled it writes nothing, so tweens can drive the same properties. Events fire
/// when playback passes their time. Time is the scaled frame time times <see cref="speed"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private List<(string? From, string Trigger, string To)> _transitions = [];
    private Dictionary<string, string> _exitTransitions = new(StringComparer.Ordinal);
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Dictionary<string, GameObject?> _bindings = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;

    public float speed { get; set; } = 1f;

    public string? defaultState { get; set; }

    public string? CurrentStateName => _current?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;

    /// <summary>0 at the start of the current clip, 1 at its end (beyond 1 while a looping clip repeats).</summary>
    public float NormalizedTime => _current is null || _current.Length <= 0 ? 1f : _time / _current.Length;

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    /// <summary>A trigger transition; a null <paramref name="from"/> means any state.</summary>
    public Animator AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add((from, trigger, to));
        return this;
    }

    /// <summary>When <paramref name="from"/> (non-looping) ends, play <paramref name="to"/>.</summary>
    public Animator AddExitTransition(string from, string to)
    {
        _exitTransitions[from] = to;
        return this;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // Clips are shared; the copy gets its own tables and resolves its own tracks.
        _states = new Dictionary<string, AnimationClip>(_states, StringComparer.Ordinal);
        _transitions = [.. _transitions];
        _exitTransitions = new Dictionary<string, string>(_exitTransitions, StringComparer.Ordinal);
        _triggers = new HashSet<string>(StringComparer.Ordinal);
        _bindings = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Finds every state's animated objects now, so the first play of a state looks nothing up (an animator
    /// made with its object, such as a find's ring, would otherwise grow its table in the frame of the tap).</summary>
    public void Bind()
    {
        foreach (var clip in _states.Values)
        {
            foreach (var track in clip.Tracks)
                Resolve(track.Path);
        }
    }

    public bool IsInState(string name) => string.Equals(_current?.Name, name, StringComparison.Ordinal);

    /// <summary>Starts a state from its start (or at a normalised time) and writes its first pose.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"[Animator] '{gameObject.name}' has no state '{state}'");
            return;
        }

        _current = clip;
        _time = normalizedTime * clip.Length;
        if (enabled)
            Sample();
    }

    public void SetTrigger(string trigger)
    {
        _triggers.Add(trigger);
        if (isActiveAndEnabled)
            ConsumeTriggers();
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    protected internal override void Start()
    {
        if (_current is null && defaultState is not null)
            Play(defaultState);
    }

    protected internal override void Update() => Advance(World.Time.DeltaTime);

    /// <summary>Moves playback on by <paramref name="dt"/> seconds (before <see cref="speed"/>).</summary>
    public void Advance(float dt)
    {
        ConsumeTriggers();
        var clip = _current;
        if (clip is null)
            return;
        var previous = _time;
        _time += dt * speed;
        FireEvents(clip, previous, _time);
        if (!ReferenceEquals(clip, _current))
            return;
        if (!clip.Loop && _time >= clip.Length)
        {
            _time = clip.Length;
            Sample();
            if (_exitTransitions.TryGetValue(clip.Name, out var next))
                Play(next);
            return;
        }

        Sample();
    }

    private void ConsumeTriggers()
    {
        if (_triggers.Count == 0)
            return;
        foreach (var (from, trigger, to) in _transitions)
        {
            if (!_triggers.Contains(trigger))
                continue;
            if (from is not null && !IsInState(from))
                continue;
            _triggers.Remove(trigger);
            Play(to);
            return;
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || to <= from)
            return;
        var length = clip.Length;
        foreach (var e in clip.Events)
        {
            var hit = false;
            if (clip.Loop && length > 0)
            {
                // Every pass of the event's time within (from, to] across loops.
                var first = MathF.Floor(from / length);
                var last = MathF.Floor(to / length);
                for (var k = first; k <= last && !hit; k++)
                {
                    var at = (k * length) + e.Time;
                    hit = at > from && at <= to;
                }
            }
            else
            {
                hit = e.Time > from && e.Time <= to || (from == 0 && e.Time == 0);
            }

            if (!hit)
                continue;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"[Animator] event of '{clip.Name}'");
            }
        }
    }

    private void Sample()
    {
        var clip = _current;
        if (clip is null)
            return;
        var t = clip.Loop && clip.Length > 0 ? _time % clip.Length : MathF.Min(_time, clip.Length);
        foreach (var track in clip.Tracks)
        {
            var go = Resolve(track.Path);
            if (go is null || go.IsDestroyed)
                continue;
            AnimationClip.Write(go, track.Property, track.Curve.Evaluate(t));
        }
    }

    private GameObject? Resolve(string path)
    {
        if (path.Length == 0)
            return gameObject;
        if (_bindings.TryGetValue(path, out var go) && go.Alive())
            return go;
        go = transform.Find(path)?.gameObject;
        _bindings[path] = go;
        return go;
    }
}
