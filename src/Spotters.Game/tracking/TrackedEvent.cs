namespace Spotters.Game.Tracker;

/// <summary>Which outside service an event is meant for.</summary>
public enum TrackChannel
{
    /// <summary>The behaviour-event streams.</summary>
    Behaviour,

    /// <summary>Counter events of the analytics service.</summary>
    Counter,

    /// <summary>App events of the social service.</summary>
    Social,

    /// <summary>Events of the attribution service.</summary>
    Attribution,
}

/// <summary>One event as tracking let it out, with the channel it was meant for.</summary>
public sealed record TrackedEvent(TrackChannel Channel, QovBehaviorEventModel Model)
{
    public string Name => Model.EventName;

    public object? this[string field] => Model[field];
}
