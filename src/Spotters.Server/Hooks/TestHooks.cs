using System.Net;
using Spotters.Server.Content;

namespace Spotters.Server.Hooks;

/// <summary>Fault injection per route group, a server clock offset and a bounded request log.</summary>
public sealed class TestHooks
{
    public const int MaxLogEntries = 2000;

    /// <summary>The route groups a fault can name.</summary>
    public static readonly IReadOnlyList<string> Routes = ["user", "sync_time", "purchase", "content_version", "content_config", "picture_info", "picture_bundle", "collector_monetization", "collector_behavior", "collector_ad", "other_backend", "graph_picture"];

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly Queue<RequestLogEntry> _log = new();
    private long _sequence;
    private long _clockOffsetMs;

    /// <summary>How far the clock may be moved either way: far enough for any test, near enough that no time overflows.</summary>
    public static readonly TimeSpan MaxClockOffset = TimeSpan.FromDays(100 * 366);

    /// <summary>Added to the server's clock for every time the backend reports; at most <see cref="MaxClockOffset"/> either way.</summary>
    public TimeSpan ClockOffset
    {
        get => TimeSpan.FromMilliseconds(Interlocked.Read(ref _clockOffsetMs));
        set
        {
            if (!IsClockOffset((long)value.TotalMilliseconds))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the clock offset is out of range");
            Interlocked.Exchange(ref _clockOffsetMs, (long)value.TotalMilliseconds);
        }
    }

    /// <summary>What a bind is answered with; <see cref="Social.BindAnswer.Bound"/> until a test says otherwise.</summary>
    public Social.BindAnswer BindAnswer { get; set; }

    public static bool IsClockOffset(long offsetMs) => Math.Abs((double)offsetMs) <= MaxClockOffset.TotalMilliseconds;

    /// <summary>The route group of a backend or content path, or null for other paths.</summary>
    public static string? RouteOf(string path)
    {
        var content = path.StartsWith(ContentRoutes.ProductionPrefix, StringComparison.Ordinal) ? path[ContentRoutes.ProductionPrefix.Length..]
            : path.StartsWith(ContentRoutes.DevPrefix, StringComparison.Ordinal) ? path[ContentRoutes.DevPrefix.Length..]
            : null;
        if (content is not null)
        {
            if (content.StartsWith(ContentTree.PictureInfoFolder + "/", StringComparison.Ordinal))
                return "picture_info";
            if (content.StartsWith(ContentTree.PictureBundleFolder + "/", StringComparison.Ordinal))
                return "picture_bundle";
            return content.EndsWith("_version", StringComparison.Ordinal) ? "content_version" : "content_config";
        }

        foreach (var stream in Collector.CollectorStream.All)
        {
            if (string.Equals(path, stream.Path, StringComparison.Ordinal))
                return stream.HookRoute;
        }

        if (path.StartsWith(Social.GraphRoutes.Prefix, StringComparison.Ordinal))
            return "graph_picture";
        if (path.StartsWith("/user/", StringComparison.Ordinal))
            return "user";
        if (path.StartsWith("/kyx/sync_time/", StringComparison.Ordinal))
            return "sync_time";
        if (path.StartsWith("/shop/purchase/", StringComparison.Ordinal))
            return "purchase";
        string[] others = ["/coins/", "/bonus/", "/kyx/", "/user_data/", "/wallet/"];
        if (others.Any(p => path.StartsWith(p, StringComparison.Ordinal)))
            return "other_backend";
        return null;
    }

    /// <summary>Hooks answer only callers on this machine, whatever address the server is bound to.</summary>
    public static bool IsAllowedCaller(IPAddress? remote) => remote is not null && IPAddress.IsLoopback(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote);

    public void SetFault(string route, Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        if (!Routes.Contains(route, StringComparer.Ordinal))
            throw new ArgumentException($"unknown route group '{route}'", nameof(route));
        if (Problem(fault) is { } problem)
            throw new ArgumentException(problem, nameof(fault));
        lock (_lock)
            _faults[route] = fault;
    }

    /// <summary>Why a fault could not be applied as asked (it would fail each matching request instead), or null.</summary>
    public static string? Problem(Fault fault) => fault switch
    {
        { Count: 0 } => "a fault must apply to at least one request (count below 0: until cleared)",
        { Kind: FaultKind.Status, Status: < 100 or > 999 } => $"status {fault.Status} is not an HTTP status",
        { Kind: FaultKind.Delay, DelayMs: < 0 } => "delay_ms must not be negative",
        { Kind: FaultKind.Body, Body: null } => "a body fault needs its body",
        { Length: < 0 } => "length must not be negative",
        _ => null,
    };

    public void ClearFaults()
    {
        lock (_lock)
            _faults.Clear();
    }

    /// <summary>The fault to apply to one request of the group, counting it down.</summary>
    public Fault? TakeFault(string route)
    {
        lock (_lock)
        {
            if (!_faults.TryGetValue(route, out var fault))
                return null;
            if (fault.Count > 0)
            {
                if (fault.Count == 1)
                    _faults.Remove(route);
                else
                    _faults[route] = fault with { Count = fault.Count - 1 };
            }

            return fault;
        }
    }

    public void Record(long utcMs, string method, string path, string route, int status, string? fault)
    {
        lock (_lock)
        {
            _log.Enqueue(new RequestLogEntry(++_sequence, utcMs, method, path, route, status, fault));
            while (_log.Count > MaxLogEntries)
                _log.Dequeue();
        }
    }

    public IReadOnlyList<RequestLogEntry> RequestLog
    {
        get
        {
            lock (_lock)
                return [.. _log];
        }
    }

    public void Reset()
    {
        lock (_lock)
        {
            _faults.Clear();
            _log.Clear();
        }

        ClockOffset = TimeSpan.Zero;
        BindAnswer = Social.BindAnswer.Bound;
    }
}
