/*
 * Registers one POST route per collector stream, plus a group of test routes that read back or
 * clear what the same CollectorService accepted.
 */
using System.Text.Json.Nodes;
using Spotters.Server.Hooks;

namespace Spotters.Server.Collector;

public static class CollectorRoutes
{
    public static void MapCollector(this IEndpointRouteBuilder app, CollectorService collector)
    {
        // The loop variable is new in each iteration, so each handler captures its own stream.
        foreach (var stream in CollectorStream.All)
            app.MapPost(stream.Path, (HttpContext context) => collector.HandleAsync(context, stream));
    }

    /// <summary>Test hooks: the stored events and the last raw bodies of a stream, and a reset of the store.</summary>
    public static void MapCollectorHooks(this IEndpointRouteBuilder app, CollectorService collector)
    {
        // Runs before each handler in the group; a caller that is not allowed gets the same 404 as
        // an unknown stream.
        var group = app.MapGroup("/_test/collector").AddEndpointFilter(async (context, next) =>
            TestHooks.IsAllowedCaller(context.HttpContext.Connection.RemoteIpAddress) ? await next(context).ConfigureAwait(false) : Results.NotFound());
        group.MapGet("/events/{stream}", (string stream) =>
        {
            if (CollectorStream.ByName(stream) is not { } s)
                return Results.NotFound();
            var list = new JsonArray();
            foreach (var e in collector.Store.Events(s))
                list.Add(new JsonObject { ["common"] = e.Common, ["event"] = e.Event });
            return Results.Text(list.ToJsonString(), "application/json");
        });
        group.MapGet("/captured/{stream}", (string stream) =>
            CollectorStream.ByName(stream) is { } s ? Results.Json(collector.Captured(s)) : Results.NotFound());
        // Empties the event store only; the bodies kept for the captured route live in the service
        // and remain.
        group.MapDelete("/events", () =>
        {
            collector.Store.Clear();
            return Results.NoContent();
        });
    }
}
