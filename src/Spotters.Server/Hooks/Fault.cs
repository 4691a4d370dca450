namespace Spotters.Server.Hooks;

/// <summary>What an injected fault does to the matching requests.</summary>
public enum FaultKind
{
    /// <summary>Answer with <see cref="Fault.Status"/> and <see cref="Fault.Reason"/>, without running the route.</summary>
    Status,

    /// <summary>Wait <see cref="Fault.DelayMs"/> before running the route (long enough to time the client out).</summary>
    Delay,

    /// <summary>200 with an HTML page.</summary>
    NonJson,

    /// <summary>200 with an empty body.</summary>
    Empty,

    /// <summary>200 with the text "null".</summary>
    NullBody,

    /// <summary>Drop the connection without answering.</summary>
    Drop,

    /// <summary>200 with <see cref="Fault.Body"/> as JSON, in place of the route's own answer.</summary>
    Body,

    /// <summary>
    /// 200 with a body that never ends; with <see cref="Fault.Length"/> above 0 that length is stated first (and
    /// sent for as long as the client reads).
    /// </summary>
    Endless,
}

/// <summary>One injected fault for a route group; <see cref="Count"/> below 0 means until cleared.</summary>
public sealed record Fault(FaultKind Kind, int Status = 500, string? Reason = null, int DelayMs = 0, int Count = -1, string? Body = null, long Length = 0);
