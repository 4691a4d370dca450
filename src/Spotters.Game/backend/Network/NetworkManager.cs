/*
 * Sends GET and POST requests through one shared HttpClient and reports the outcome through
 * callbacks. Send builds the message on the calling thread, registers the work with the current
 * world's dispatcher and starts RunAsync without waiting for it. RunAsync turns the reply or
 * exception into an Outcome and posts it to that same dispatcher, where HandleTextCallback marks
 * the request done and calls onSuccess or passes the failure to HandleFailRequest. Shared headers
 * are read at send time, so ConfigHTTPHeader affects only later requests.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>
/// Sends the backend's HTTP requests with the shared headers, its own connection limit and time-outs, and delivers
/// each outcome once on the main thread of the world that sent it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives for the whole run, like the process's sockets.")]
public sealed class NetworkManager
{
    private static readonly Lock s_lock = new();
    private static NetworkManager? s_instance;

    private readonly HttpClient _client;
    private Dictionary<string, string> _HttpHeaders = new(StringComparer.Ordinal);
    private long lastRequestId;

    private NetworkManager()
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = NetworkConst.MaxConnectionPerServer,
            ConnectTimeout = NetworkConst.ConnectionTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            UseProxy = false,
        };
        // The client's own time-out is off because RunAsync sets the deadline. If it fired, it
        // would carry an inner TimeoutException and be reported as ConnectionTimedOut.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static NetworkManager Instance
    {
        get
        {
            if (s_instance is not null)
                return s_instance;
            lock (s_lock)
                return s_instance ??= new NetworkManager();
        }
    }

    /// <summary>The backend's replies are small JSON objects; a body past this fails the call instead of filling memory.</summary>
    public const int MaxReplyBytes = 1 << 20;

    /// <summary>How long a request may take from send to the last reply byte.</summary>
    public TimeSpan RequestTimeout { get; set; } = NetworkConst.RequestTimeout;

    /// <summary>Replaces the shared headers; null is ignored.</summary>
    public void ConfigHTTPHeader(Dictionary<string, string>? headers)
    {
        // The dictionary is kept by reference, not copied, so later changes by the caller reach
        // later requests. It must not change while Send is looping over it.
        if (headers is not null)
            _HttpHeaders = headers;
    }

    public NetworkRequest Post(Uri uri, string body, Action<string>? onSuccess, RequestFail? onFail) =>
        Send(HttpMethod.Post, uri, body, onSuccess, onFail);

    public NetworkRequest Get(Uri uri, Action<string>? onSuccess, RequestFail? onFail) =>
        Send(HttpMethod.Get, uri, null, onSuccess, onFail);

    private NetworkRequest Send(HttpMethod method, Uri uri, string? body, Action<string>? onSuccess, RequestFail? onFail)
    {
        // Tags count up from "1" and tie together the log lines of one request.
        var tag = Interlocked.Increment(ref lastRequestId).ToString(CultureInfo.InvariantCulture);
        var request = new NetworkRequest(tag, method.Method, uri);
        var message = new HttpRequestMessage(method, uri);
        byte[]? bytes = null;
        if (body is not null)
        {
            bytes = NetworkExtensions.GetUtfBytes(body);
            message.Content = new ByteArrayContent(bytes);
        }

        foreach (var (name, value) in _HttpHeaders)
        {
            // The request's header collection refuses content headers such as Content-Type, which
            // then go on the body.
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                // Content headers belong to the body; a GET has none, so give it an empty one to carry them.
                message.Content ??= new ByteArrayContent([]);
                // Removing first makes the configured value replace an existing one instead of
                // adding a second.
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        if (VrelAPIBaseHelper.IsDevelopmentBuild)
            Log.Info($"Request Did Send({tag} {method.Method}): {LogRedaction.Url(uri.ToString())} \n {LogRedaction.Body(body)}");

        // Captured now because World.Current may have changed by the time the reply arrives.
        // BeginAwaited is balanced by the PostAwaited that ends RunAsync.
        var dispatcher = World.Current.Dispatcher;
        dispatcher.BeginAwaited();
        _ = RunAsync(request, message, dispatcher, onSuccess, onFail);
        return request;
    }

    private async Task RunAsync(NetworkRequest request, HttpRequestMessage message, MainThreadDispatcher dispatcher, Action<string>? onSuccess, RequestFail? onFail)
    {
        Outcome outcome;
        using var timeout = new CancellationTokenSource(RequestTimeout);
        // Either the deadline or an abort cancels both the send and the body read.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, request.AbortToken);
        try
        {
            // Returning once the headers are in leaves the body to HttpBody.ReadAsync with its
            // size limit; by default HttpClient would buffer the body first.
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                var status = (int)response.StatusCode;
                // 304 counts as success along with 200 to 299. A 404 becomes an Error with code
                // 404 and its reason phrase, and its body is not read.
                if (status is >= 200 and <= 299 or 304)
                {
                    var replyBytes = await HttpBody.ReadAsync(response.Content, MaxReplyBytes, null, linked.Token).ConfigureAwait(false);
                    outcome = Outcome.Success(Encoding.UTF8.GetString(replyBytes));
                }
                else
                {
                    outcome = Outcome.Failure(ErrorState.Error, status, response.ReasonPhrase ?? string.Empty);
                }
            }
        }
        catch (OperationCanceledException e)
        {
            // The order decides the reported state: an abort wins even if the deadline has also
            // passed. A connect time-out cancels neither token and is recognised by its inner
            // TimeoutException, normally after 10 of the 15 seconds.
            if (request.WasAborted)
                outcome = Outcome.Failure(ErrorState.Aborted, 0, "Request Aborted!");
            else if (timeout.IsCancellationRequested)
                outcome = Outcome.Failure(ErrorState.TimedOut, 0, "Request Timed Out!");
            else if (e.InnerException is TimeoutException)
                outcome = Outcome.Failure(ErrorState.ConnectionTimedOut, 0, "Connection Timed Out!");
            else
                outcome = Outcome.Failure(ErrorState.Unknown, 0, null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or NotSupportedException)
        {
            // NotSupportedException: an address the client cannot speak to (not http or https); without this the
            // request would end with no callback at all.
            outcome = Outcome.Failure(ErrorState.Error, 0, "Request Error! " + e.Message, requestError: true);
        }
#pragma warning disable CA1031 // Whatever failed, the caller waits for exactly one callback.
        catch (Exception e)
#pragma warning restore CA1031
        {
            outcome = Outcome.Failure(ErrorState.Error, 0, $"Request Error! {e.GetType().Name}: {e.Message}", requestError: true);
        }

        dispatcher.PostAwaited(() => HandleTextCallback(request, outcome, onSuccess, onFail));
    }
    private static void HandleTextCallback(NetworkRequest request, Outcome outcome, Action<string>? onSuccess, RequestFail? onFail)
    {
        // An outcome for a request already marked done is dropped, so neither callback runs again.
        // The mark is set before the callbacks, which therefore see the request as done.
        if (request.IsDone)
            return;
        request.IsDone = true;
        request.Release();
        if (outcome.Error is null)
        {
            if (VrelAPIBaseHelper.IsDevelopmentBuild)
                Log.Info($"Request Did Succeed({request.Tag} {request.Method}) {LogRedaction.Url(request.Uri.ToString())} : \n {LogRedaction.Body(outcome.Text)}");
            onSuccess?.Invoke(outcome.Text!);
            return;
        }

        HandleFailRequest(request, outcome.Error.Value, outcome.RequestError, onFail);
    }

    private static void HandleFailRequest(NetworkRequest request, NetworkError error, bool requestError, RequestFail? onFail)
    {
        // The query carries the accesskey signature, so only the path part is logged.
        var urlWithoutQuery = request.Uri.GetLeftPart(UriPartial.Path);
        // A 404 gives "404-Not Found"; failures without an HTTP status have code 0 and give an
        // empty text.
        var statusText = error.code != 0 ? $"{error.code}-{error.message}" : string.Empty;
        if (VrelAPIBaseHelper.IsDevelopmentBuild)
            Log.Info($"Request Did Fail({request.Tag} {request.Method}) {urlWithoutQuery} {error.state} \n {statusText}");
        // Without a handler the error log lines below are skipped as well.
        if (onFail is null)
            return;
        // Aborts and time-outs have code 0 and no requestError, so they reach onFail without an
        // error line.
        if (error.code != 0)
            Log.Error($"Request Finished But Fail {urlWithoutQuery} {statusText}");
        else if (requestError)
            Log.Error($"Request Error {urlWithoutQuery} {error.message}");
        onFail(error);
    }

    /// <summary>
    /// A null Error marks success, and only then is Text set. RequestError tells a thrown exception
    /// from a failure status, since both use ErrorState.Error.
    /// </summary>
    private readonly record struct Outcome(string? Text, NetworkError? Error, bool RequestError)
    {
        public static Outcome Success(string text) => new(text, null, false);

        public static Outcome Failure(ErrorState state, int code, string? message, bool requestError = false) =>
            new(null, new NetworkError(state, code, message), requestError);
    }
}
