using System.Collections.Concurrent;
using Spotters.Content.Social;
using Spotters.Server.Backend;
using Spotters.Server.Content;

namespace Spotters.Server.Social;

/// <summary>
/// The profile-picture endpoint of the social graph: GET "/graph/{id}/picture?type=large" gives the account's face as
/// PNG (the same face for the same id) for the content's leaderboard accounts and every account bound here; any other
/// id gets 404, a malformed one 400. A leaderboard account's face comes from the content's kept faces; a bound
/// account's is drawn on its first request.
/// </summary>
public static class GraphRoutes
{
    public const string Prefix = "/graph/";
    public const int MaxAccountIdLength = 64;

    private static readonly ConcurrentDictionary<string, byte[]> s_pictures = new(StringComparer.Ordinal);

    /// <summary>An account id the server accepts: 1 to 64 of [0-9A-Za-z_-].</summary>
    public static bool IsAccountId(string? id) =>
        id is { Length: > 0 and <= MaxAccountIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public static void MapGraph(this IEndpointRouteBuilder app, UserStore users, FaceStore faces)
    {
        app.MapGet(Prefix + "{id}/picture", (string id, string? type, ILoggerFactory logs) =>
        {
            if (!IsAccountId(id) || !string.Equals(type ?? "large", "large", StringComparison.Ordinal))
                return Results.BadRequest();
            if (SocialAccounts.UserOf(id) is { } user)
                return Results.Bytes(faces.Face(user, e => logs.CreateLogger(typeof(GraphRoutes)).LogWarning(e, "a face could not be kept")), "image/png");
            if (!users.HasSnsId(BackendService.SnsPrefix + id))
                return Results.NotFound();
            var png = s_pictures.GetOrAdd(id, SocialAccounts.Picture);
            return Results.Bytes(png, "image/png");
        });
    }
}
