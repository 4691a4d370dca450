namespace Spotters.Server.Hooks;

/// <summary>One request as the log keeps it: no query (it holds the signature) and no body (it may hold tokens).</summary>
public sealed record RequestLogEntry(long Sequence, long UtcMs, string Method, string Path, string Route, int Status, string? Fault);
