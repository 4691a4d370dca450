namespace Spotters.Server.Content;

/// <summary>
/// GET of the content files: "android/..." and, from the same tree, "dev/android/...". The game asks for names with
/// every "%" escaped once more ("%253d"); after the one decoding the server does, they match the names on disk.
/// </summary>
public static class ContentRoutes
{
    public const string ProductionPrefix = "/android/";
    public const string DevPrefix = "/dev/android/";

    public static void MapContent(this IEndpointRouteBuilder app, ContentTree tree)
    {
        app.MapGet(ProductionPrefix + "{**path}", (Func<HttpContext, Task<IResult>>)(context => ServeAsync(context, tree, ProductionPrefix)));
        app.MapGet(DevPrefix + "{**path}", (Func<HttpContext, Task<IResult>>)(context => ServeAsync(context, tree, DevPrefix)));
    }

    private static async Task<IResult> ServeAsync(HttpContext context, ContentTree tree, string prefix)
    {
        // The decoded path, not the route value: the route value may be decoded differently.
        var path = context.Request.Path.Value ?? string.Empty;
        var file = path.StartsWith(prefix, StringComparison.Ordinal) ? tree.Resolve(path[prefix.Length..]) : null;
        if (file is null)
            return Results.BadRequest();
        try
        {
            await tree.ReadyAsync(path[prefix.Length..]).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ContentRoutes)).LogError(e, "content build failed");
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }

        return File.Exists(file) ? Results.File(file, "application/octet-stream") : Results.NotFound();
    }
}
