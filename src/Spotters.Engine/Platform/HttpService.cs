using System.Net;
using System.Net.Http.Headers;

namespace Spotters.Engine.Platform;

public enum HttpResult
{
    InProgress,
    Success,

    /// <summary>No answer: refused, dropped, a DNS failure or a time-out.</summary>
    ConnectionError,

    /// <summary>An answer with a status outside 2xx.</summary>
    ProtocolError,
}

/// <summary>One HTTP exchange. Its outcome is set, and <see cref="Completed"/> raised, on the main thread.</summary>
public sealed class HttpOperation : IOperation
{
    private volatile float _progress;

    internal HttpOperation(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public HttpResult Result { get; private set; }

    public bool IsNetworkError => Result == HttpResult.ConnectionError;

    public bool IsHttpError => Result == HttpResult.ProtocolError;

    public bool IsTimeout { get; private set; }

    /// <summary>The status code; 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    public string? Error { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>Download progress from 0 to 1; stays 0 when the length is unknown until the end.</summary>
    public float DownloadProgress => IsDone ? 1f : _progress;

    public event Action<HttpOperation>? Completed;

    internal void ReportProgress(float value) => _progress = value;

    internal void Finish(HttpResult result, int code, byte[] bytes, string? error, bool timeout)
    {
        Result = result;
        ResponseCode = code;
        Bytes = bytes;
        Error = error;
        IsTimeout = timeout;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>GET and POST with time-outs and a per-server connection limit; completions run on the main thread.</summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadDispatcher _dispatcher;

    public HttpService(MainThreadDispatcher dispatcher, int maxConnectionsPerServer = 6, TimeSpan? connectTimeout = null, HttpMessageHandler? handler = null)
    {
        _dispatcher = dispatcher;
        handler ??= new SocketsHttpHandler
        {
            MaxConnectionsPerServer = maxConnectionsPerServer,
            ConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest reply body taken when a call names no limit of its own; a longer one fails the call.</summary>
    public long DefaultMaxResponseBytes { get; set; } = 16 << 20;

    public HttpOperation Get(string url, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, long? maxResponseBytes = null)
    {
        var op = new HttpOperation("GET", url);
        if (!TryCreateRequest(op, HttpMethod.Get, url, out var request))
            return op;
        AddHeaders(request, headers);
        _dispatcher.BeginAwaited();
        _ = RunAsync(op, request, timeout ?? DefaultTimeout, maxResponseBytes ?? DefaultMaxResponseBytes);
        return op;
    }

    public HttpOperation Post(string url, byte[] body, string contentType, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, long? maxResponseBytes = null)
    {
        var op = new HttpOperation("POST", url);
        if (!TryCreateRequest(op, HttpMethod.Post, url, out var request))
            return op;
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        AddHeaders(request, headers);
        _dispatcher.BeginAwaited();
        _ = RunAsync(op, request, timeout ?? DefaultTimeout, maxResponseBytes ?? DefaultMaxResponseBytes);
        return op;
    }

    public void Dispose() => _client.Dispose();

    /// <summary>An address that is not even a URI fails the operation, later and on the main thread, like any other failure.</summary>
    private bool TryCreateRequest(HttpOperation op, HttpMethod method, string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HttpRequestMessage? request)
    {
        try
        {
            request = new HttpRequestMessage(method, url);
            return true;
        }
        catch (UriFormatException e)
        {
            request = null;
            _dispatcher.Post(() => op.Finish(HttpResult.ConnectionError, 0, [], e.Message, false));
            return false;
        }
    }

    private static void AddHeaders(HttpRequestMessage request, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers is null)
            return;
        foreach (var (name, value) in headers)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value))
                request.Content?.Headers.TryAddWithoutValidation(name, value);
        }
    }

    private async Task RunAsync(HttpOperation op, HttpRequestMessage request, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        HttpResult result;
        var code = 0;
        byte[] bytes = [];
        string? error = null;
        var timedOut = false;
        try
        {
            using (request)
            using (var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false))
            {
                code = (int)response.StatusCode;
                bytes = await HttpBody.ReadAsync(response.Content, maxBytes, op.ReportProgress, cts.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    result = HttpResult.Success;
                }
                else
                {
                    result = HttpResult.ProtocolError;
                    error = $"HTTP/1.1 {code} {response.ReasonPhrase}";
                }
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            result = HttpResult.ConnectionError;
            timedOut = true;
            error = "Request timeout";
        }
        // The client refuses an address it cannot send to (empty, relative, not http) with these two; without
        // them the operation would never finish.
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException
                                      or InvalidOperationException or NotSupportedException)
        {
            result = HttpResult.ConnectionError;
            error = e.Message;
        }
#pragma warning disable CA1031 // Whatever failed, the caller waits for exactly one completion.
        catch (Exception e)
#pragma warning restore CA1031
        {
            result = HttpResult.ConnectionError;
            code = 0;
            bytes = [];
            error = $"{e.GetType().Name}: {e.Message}";
        }

        var r = result;
        _dispatcher.PostAwaited(() => op.Finish(r, code, bytes, error, timedOut));
    }

}

/// <summary>A reply body past the limit of its call; the rest of it was not read.</summary>
public sealed class ReplyTooLargeException(long maxBytes) : IOException($"the reply is larger than {maxBytes} bytes")
{
    public long MaxBytes { get; } = maxBytes;
}

public static class HttpBody
{
    /// <summary>
    /// A reply body of at most <paramref name="maxBytes"/>: a longer stated length fails before anything is read, a
    /// longer body as soon as the bytes read pass the limit. Progress (0 to 1) is reported when the length is stated.
    /// </summary>
    /// <exception cref="ReplyTooLargeException">The body is longer than the limit.</exception>
    public static async Task<byte[]> ReadAsync(HttpContent content, long maxBytes, Action<float>? progress, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(content);
        var length = content.Headers.ContentLength;
        if (length > maxBytes)
            throw new ReplyTooLargeException(maxBytes);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = length is > 0 ? new MemoryStream((int)length.Value) : new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new ReplyTooLargeException(maxBytes);
            buffer.Write(chunk, 0, read);
            if (length is > 0)
                progress?.Invoke(Math.Min(1f, buffer.Length / (float)length.Value));
        }

        return buffer.ToArray();
    }
}
