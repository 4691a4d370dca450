/*
 * Connects HTTP paths to the handlers of one BackendService, which MapBackend captures in the
 * route lambdas, so each request shares that instance.
 */
namespace Spotters.Server.Backend;

/// <summary>The backend's routes. Four operations share "/user/{uid}" and are told apart by their action.</summary>
public static class BackendRoutes
{
    public static void MapBackend(this IEndpointRouteBuilder app, BackendService backend)
    {
        app.MapPost("/user/{uid}", (HttpContext context, string uid) => backend.HandleUserAsync(context, uid));
        app.MapGet("/kyx/sync_time/{uid}", (HttpContext context, string uid) => backend.HandleSyncTimeAsync(context, uid));
        // Both purchase paths run the same handler, so a transaction recorded through one is a
        // duplicate on the other.
        app.MapPost("/shop/purchase/{uid}", (HttpContext context, string uid) => backend.HandlePurchaseAsync(context, uid));
        app.MapPost("/shop/purchase/iap_check_only/{uid}", (HttpContext context, string uid) => backend.HandlePurchaseAsync(context, uid));
    }
}
