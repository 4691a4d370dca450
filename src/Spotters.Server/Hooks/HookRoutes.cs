/*
 * Lets a test in another process drive the same TestHooks instance that the middleware and the
 * clock read. One filter on the route group turns away callers from other machines before a
 * handler runs. Handlers that take input check it first and answer 400 without changing anything;
 * a change that is accepted gets 204.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spotters.Server.Hooks;

/// <summary>
/// The test hooks over HTTP under /_test: faults, the clock offset, the request log and a reset. Callers not on this
/// machine get 404, as if the routes did not exist.
/// </summary>
public static class HookRoutes
{
    /// <summary>
    /// Used for reading faults and writing the log: DelayMs travels as delay_ms and NullBody as
    /// null_body. Fields left out of a fault take the record's defaults, so a bare status fault
    /// means 500 until cleared.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web)
    {
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    public static void MapTestHooks(this IEndpointRouteBuilder app, TestHooks hooks)
    {
        var group = app.MapGroup("/_test").AddEndpointFilter(async (context, next) =>
            TestHooks.IsAllowedCaller(context.HttpContext.Connection.RemoteIpAddress) ? await next(context).ConfigureAwait(false) : Results.NotFound());

        group.MapPost("/faults/{route}", async (string route, HttpRequest request) =>
        {
            Fault? fault;
            try
            {
                fault = await request.ReadFromJsonAsync<Fault>(s_json).ConfigureAwait(false);
            }
            catch (JsonException)
            {
                return Results.BadRequest();
            }

            // SetFault throws on these same conditions, so checking here gives the caller a 400
            // instead of a 500.
            if (fault is null || !TestHooks.Routes.Contains(route, StringComparer.Ordinal) || TestHooks.Problem(fault) is not null)
                return Results.BadRequest();
            hooks.SetFault(route, fault);
            return Results.NoContent();
        });
        group.MapDelete("/faults", () =>
        {
            hooks.ClearFaults();
            return Results.NoContent();
        });
        group.MapPost("/clock", (ClockOffsetBody body) =>
        {
            if (!TestHooks.IsClockOffset(body.offset_ms))
                return Results.BadRequest();
            hooks.ClockOffset = TimeSpan.FromMilliseconds(body.offset_ms);
            return Results.NoContent();
        });
        group.MapPost("/bind", (BindAnswerBody body) =>
        {
            // Underscores are dropped and case is ignored, so snake_case names match the enum's.
            // TryParse also accepts any number as text, which is why IsDefined has to follow; a
            // missing answer fails the parse.
            if (!Enum.TryParse<Social.BindAnswer>(body.answer?.Replace("_", string.Empty, StringComparison.Ordinal), ignoreCase: true, out var answer) || !Enum.IsDefined(answer))
                return Results.BadRequest();
            hooks.BindAnswer = answer;
            return Results.NoContent();
        });
        group.MapGet("/requests", () => Results.Json(hooks.RequestLog, s_json));
        group.MapPost("/reset", () =>
        {
            hooks.Reset();
            return Results.NoContent();
        });
    }

    /// <summary>
    /// Bound by the framework's own JSON options, not s_json, so the property carries its wire name
    /// itself.
    /// </summary>
    internal sealed record ClockOffsetBody(long offset_ms);

    internal sealed record BindAnswerBody(string? answer);
}
