using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spotters.Server.Backend;

/// <summary>
/// The development configuration route of the ad mediation demo: a form POST to "/config?accesskey=NNNN" naming the
/// sections it wants in "category"; the answer holds each of them from the remote configuration ({} for one the
/// configuration lacks). Only the access key of the settings is answered; without one in the settings, nobody is.
/// </summary>
public static class DemoConfigRoute
{
    public const string Path = "/config";

    /// <summary>The sections a demo may ask for; the rest of the remote configuration (keys among it) stays out.</summary>
    public static readonly IReadOnlyList<string> Categories = ["video_config", "interstitial_ads_config", "banner_config", "ow_config"];

    public static void MapDemoConfig(this IEndpointRouteBuilder app, ServerSettings settings, Func<string> remoteConfigJson) =>
        app.MapPost(Path, (HttpContext context) => HandleAsync(context, settings.DemoAccessKey, remoteConfigJson));

    private static async Task HandleAsync(HttpContext context, string accessKey, Func<string> remoteConfigJson)
    {
        if (!KeyMatches(accessKey, context.Request.Query["accesskey"].ToString()))
        {
            await Reply.Status(context, StatusCodes.Status401Unauthorized, "Unauthorized").ConfigureAwait(false);
            return;
        }

        if (!context.Request.HasFormContentType)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Bad Request").ConfigureAwait(false);
            return;
        }

        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var asked = form["category"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (asked.Length == 0 || asked.Any(c => !Categories.Contains(c, StringComparer.Ordinal)))
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Bad Request").ConfigureAwait(false);
            return;
        }

        var config = JsonNode.Parse(remoteConfigJson()) as JsonObject ?? [];
        var answer = new JsonObject();
        foreach (var category in asked.Distinct(StringComparer.Ordinal))
            answer[category] = config[category]?.DeepClone() ?? new JsonObject();
        await Reply.Text(context, "application/json; charset=utf-8", answer.ToJsonString(new JsonSerializerOptions { WriteIndented = false })).ConfigureAwait(false);
    }

    private static bool KeyMatches(string expected, string given) =>
        expected.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));
}
