/*
 * Matches each request to a route group by its path and lets the test hooks decide what happens to
 * it. A path outside the groups passes straight through, unlogged. Otherwise InvokeAsync takes at
 * most one fault for the group, ApplyAsync either runs the next middleware or answers in its
 * place, and the request is logged once. The faults and the log live in the shared TestHooks, so a
 * fault set over HTTP or in process takes effect on the next matching request.
 */
using Microsoft.AspNetCore.Http.Features;
using Spotters.Server.Backend;

namespace Spotters.Server.Hooks;

/// <summary>Logs every backend request and applies the fault injected for its route group, if any.</summary>
public sealed class FaultMiddleware(RequestDelegate next, TestHooks hooks, BackendClock clock, IHostApplicationLifetime lifetime)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        var route = TestHooks.RouteOf(path);
        if (route is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        // Taking a fault counts it down, so this must run once per request: a fault with Count 2
        // hits two requests and is then gone.
        var fault = hooks.TakeFault(route);
        var faultName = fault?.Kind.ToString();
        var recorded = 0;
        // Two paths lead here, the start of the reply and the finally block. The exchange lets the
        // first one through, and the entry keeps the status code the response holds at that
        // moment.
        void RecordOnce()
        {
            if (Interlocked.Exchange(ref recorded, 1) == 0)
                hooks.Record(clock.UtcMs, context.Request.Method, path, route, context.Response.StatusCode, faultName);
        }

        // Logged as the reply starts, so a client holding the reply always finds its request in the log.
        context.Response.OnStarting(() =>
        {
            RecordOnce();
            return Task.CompletedTask;
        });
        try
        {
            await ApplyAsync(context, fault).ConfigureAwait(false);
        }
        finally
        {
            // Covers replies that have not started by now, such as a status fault that only sets
            // the code, or a dropped connection. The latter is logged with the untouched default
            // status 200, so the fault name is what tells it apart.
            RecordOnce();
        }
    }

    private async Task ApplyAsync(HttpContext context, Fault? fault)
    {
        switch (fault?.Kind)
        {
            case null:
                await next(context).ConfigureAwait(false);
                break;
            case FaultKind.Status:
                context.Response.StatusCode = fault.Status;
                if (fault.Reason is not null)
                    context.Features.Get<IHttpResponseFeature>()!.ReasonPhrase = fault.Reason;
                break;
            case FaultKind.Delay:
                // The wait ends early when the client hangs up or the server stops; without the
                // second token a long delay would hold up the shutdown.
                using (var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping))
                {
                    try
                    {
                        await Task.Delay(fault.DelayMs, stop.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        context.Abort();
                        return;
                    }
                }

                await next(context).ConfigureAwait(false);
                break;
            case FaultKind.NonJson:
                await Reply.Text(context, "text/html", "<html><body>Service Unavailable</body></html>").ConfigureAwait(false);
                break;
            case FaultKind.Empty:
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentLength = 0;
                break;
            case FaultKind.NullBody:
                await Reply.Text(context, "application/json", "null").ConfigureAwait(false);
                break;
            case FaultKind.Drop:
                context.Abort();
                break;
            case FaultKind.Body:
                await Reply.Text(context, "application/json", fault.Body ?? string.Empty).ConfigureAwait(false);
                break;
            case FaultKind.Endless:
                await SendEndlessAsync(context, fault.Length).ConfigureAwait(false);
                break;
        }
    }

    private async Task SendEndlessAsync(HttpContext context, long statedLength)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        if (statedLength > 0)
            context.Response.ContentLength = statedLength;
        var chunk = new byte[64 * 1024];
        chunk.AsSpan().Fill((byte)' ');
        chunk[0] = (byte)'{';
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        long sent = 0;
        try
        {
            while (statedLength <= 0 || sent < statedLength)
            {
                // With a stated length the last chunk is cut to fit, since Kestrel rejects a body
                // longer than its Content-Length: 100000 goes out as 65536 and then 34464 bytes.
                var size = statedLength <= 0 ? chunk.Length : (int)Math.Min(chunk.Length, statedLength - sent);
                await context.Response.Body.WriteAsync(chunk.AsMemory(0, size), stop.Token).ConfigureAwait(false);
                sent += size;
                // Only the first chunk opens the object. Spaces are legal JSON whitespace, so a
                // parser finds no error and keeps waiting for the rest.
                chunk[0] = (byte)' ';
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client hung up: what this fault is for.
            context.Abort();
        }
    }
}
