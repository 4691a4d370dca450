using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.QovEventSystem;

public static class QovEventNetworkConst
{
    public const int MaxConnectionPerServer = 5;
    public const string POST = "POST";
    public const string GET = "GET";

    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(10);
}

/// <summary>
/// The collector's HTTP layer: shared headers, its own connection limit and time-outs, outcomes on the main thread.
/// Tags come from a counter, so the three streams' posts of one frame never take each other's tag.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives for the whole run, like the process's sockets.")]
public sealed class QovEventNetworkManager
{
    private static readonly Lock s_lock = new();
    private static QovEventNetworkManager? s_instance;

    private readonly Dictionary<string, Pending> _HttpRequests = new(StringComparer.Ordinal);
    private Dictionary<string, string> _HttpHeaders = new(StringComparer.Ordinal) { ["Content-Type"] = "application/json" };
    private Dictionary<string, string>? _sendHeaders;
    private HttpService? _http;
    private MainThreadDispatcher? _dispatcher;
    private long _lastTag;

    public static QovEventNetworkManager Instance
    {
        get
        {
            lock (s_lock)
                return s_instance ??= new QovEventNetworkManager();
        }
    }

    public int InFlight => _HttpRequests.Count;

    public void ConfigHTTPHeader(Dictionary<string, string>? headers)
    {
        if (headers is not null)
        {
            _HttpHeaders = headers;
            _sendHeaders = null;
        }
    }

    public string Post(Uri uri, string body, OnSuccess? onSuccess, OnFail? onFail) =>
        Send(QovEventNetworkConst.POST, uri, Encoding.UTF8.GetBytes(body), onSuccess, onFail);

    /// <summary>Posts a body already in UTF-8.</summary>
    public string Post(Uri uri, byte[] body, OnSuccess? onSuccess, OnFail? onFail) =>
        Send(QovEventNetworkConst.POST, uri, body, onSuccess, onFail);

    public string Get(Uri uri, OnSuccess? onSuccess, OnFail? onFail) =>
        Send(QovEventNetworkConst.GET, uri, null, onSuccess, onFail);

    /// <summary>Ends a request in flight now with <see cref="ErrorState.Aborted"/>; its late answer is dropped.</summary>
    public void AbortRequest(string tag)
    {
        if (_HttpRequests.Remove(tag, out var pending))
            pending.OnFail?.Invoke(new NetworkError(ErrorState.Aborted, 0, "Request Aborted!"));
    }

    public void AbortAll()
    {
        foreach (var tag in _HttpRequests.Keys.ToArray())
            AbortRequest(tag);
    }

    private string Send(string method, Uri uri, byte[]? body, OnSuccess? onSuccess, OnFail? onFail)
    {
        var prefix = string.Equals(method, QovEventNetworkConst.POST, StringComparison.Ordinal) ? "postid_" : "getid_";
        var tag = prefix + (++_lastTag).ToString(CultureInfo.InvariantCulture);
        var http = Http();
        var contentType = _HttpHeaders.GetValueOrDefault("Content-Type", "application/json");
        // Made once per set of headers (the request copies them as it is made): a new filtered copy at every send was garbage.
        var headers = _sendHeaders ??= _HttpHeaders.Where(h => !h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)).ToDictionary(StringComparer.Ordinal);
        var operation = body is null
            ? http.Get(uri.ToString(), headers, QovEventNetworkConst.RequestTimeout)
            : http.Post(uri.ToString(), body, contentType, headers, QovEventNetworkConst.RequestTimeout);
        _HttpRequests[tag] = new Pending(onSuccess, onFail);
        operation.Completed += op => Finished(tag, op);
        return tag;
    }

    private void Finished(string tag, HttpOperation op)
    {
        using var events = FrameProbe.Section(QovEventTracker.EventsSection);
        if (!_HttpRequests.Remove(tag, out var pending))
            return;
        switch (op.Result)
        {
            case HttpResult.Success:
                pending.OnSuccess?.Invoke(op.Text);
                break;
            case HttpResult.ProtocolError:
                pending.OnFail?.Invoke(new NetworkError(ErrorState.Error, op.ResponseCode, $"{op.Error}:{op.Text}"));
                break;
            case HttpResult.ConnectionError when op.IsTimeout:
                pending.OnFail?.Invoke(new NetworkError(ErrorState.TimedOut, 0, "Processing the request Timed Out!"));
                break;
            default:
                pending.OnFail?.Invoke(new NetworkError(ErrorState.Error, 0, "Request Finished with Error! " + (op.Error ?? "No Exception")));
                break;
        }
    }

    // Completions go to the queue of the world that sends; a new world (a new run in tests) gets a new client.
    private HttpService Http()
    {
        var dispatcher = World.Current.Dispatcher;
        if (_http is null || !ReferenceEquals(dispatcher, _dispatcher))
        {
            // Posts of the old world end as aborted, so their records go back to their queue instead of staying in flight.
            AbortAll();
            _http?.Dispose();
            _dispatcher = dispatcher;
            _http = new HttpService(dispatcher, QovEventNetworkConst.MaxConnectionPerServer, QovEventNetworkConst.ConnectionTimeout)
            {
                DefaultTimeout = QovEventNetworkConst.RequestTimeout,
            };
        }

        return _http;
    }

    private sealed record Pending(OnSuccess? OnSuccess, OnFail? OnFail);
}
