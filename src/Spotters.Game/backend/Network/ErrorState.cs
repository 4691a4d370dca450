namespace Spotters.Game.VrelUnityNetwork;

/// <summary>How a backend call failed.</summary>
public enum ErrorState
{
    /// <summary>The HTTP client ended the request in some other state.</summary>
    Unknown = 0,

    /// <summary>A failure status, a request error, or a reply that could not be read.</summary>
    Error = 1,

    Aborted = 2,

    /// <summary>The connection could not be made in time.</summary>
    ConnectionTimedOut = 3,

    /// <summary>The request did not finish in time.</summary>
    TimedOut = 4,
}
