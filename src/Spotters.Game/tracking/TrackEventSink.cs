namespace Spotters.Game.Tracker;

/// <summary>
/// Where tracking puts what it lets out. It keeps every event of the run in order, so a run can be read back; the
/// event streams and the outside services take them from here.
/// </summary>
public sealed class TrackEventSink
{
    private readonly List<TrackedEvent> _events = [];
    private readonly Lock _lock = new();

    /// <summary>Raised on the thread that tracked the event.</summary>
    public event Action<TrackedEvent>? EventTracked;

    public IReadOnlyList<TrackedEvent> Events
    {
        get
        {
            lock (_lock)
                return [.. _events];
        }
    }

    public void Add(TrackedEvent tracked)
    {
        ArgumentNullException.ThrowIfNull(tracked);
        lock (_lock)
            _events.Add(tracked);
        EventTracked?.Invoke(tracked);
    }

    /// <summary>The events of one channel and name, in order.</summary>
    public IReadOnlyList<TrackedEvent> Named(string name, TrackChannel channel = TrackChannel.Behaviour) =>
        [.. Events.Where(e => e.Channel == channel && string.Equals(e.Name, name, StringComparison.Ordinal))];

    public void Clear()
    {
        lock (_lock)
            _events.Clear();
    }
}
