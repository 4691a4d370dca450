using System.Text.Json;
using Spotters.Sdk.Social;

namespace Spotters.Game.Meta.Social;

/// <summary>
/// The "social" section of the shared settings file: the graph host that serves profile pictures, the secret the
/// desktop SDK signs its tokens with, and the SDK's login mode (the debug switch: ask, accept, cancel or fail).
/// </summary>
public sealed record SocialSettings(string GraphAddress, string TokenSecret, SocialLoginMode LoginMode)
{
    public const string SectionName = "social";

    /// <summary>In force for the social service of the next world; a game without settings has no graph host.</summary>
    public static SocialSettings Current { get; set; } = new(string.Empty, string.Empty, SocialLoginMode.Ask);

    public static SocialSettings Parse(string settingsJson)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        if (!doc.RootElement.TryGetProperty(SectionName, out var section) || section.ValueKind != JsonValueKind.Object)
            return Current with { };
        var mode = Text(section, "login") is { Length: > 0 } m
            ? Enum.TryParse<SocialLoginMode>(m, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) ? parsed : throw new InvalidOperationException($"settings: social.login \"{m}\" is not ask, accept, cancel or fail")
            : SocialLoginMode.Ask;
        return new SocialSettings(Text(section, "graph_address") ?? string.Empty, Text(section, "token_secret") ?? string.Empty, mode);
    }

    public static SocialSettings Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Puts these settings in force; <paramref name="serverAddress"/> (scheme, host and port) replaces the graph
    /// address's own, keeping its path.</summary>
    public void Apply(string? serverAddress = null)
    {
        var graph = GraphAddress;
        if (serverAddress is not null && Uri.TryCreate(graph, UriKind.Absolute, out var uri))
            graph = serverAddress.TrimEnd('/') + uri.AbsolutePath;
        else if (serverAddress is not null)
            graph = serverAddress.TrimEnd('/') + "/graph";
        Current = this with { GraphAddress = graph.TrimEnd('/') };
    }

    // The secret is never part of the text form.
    public override string ToString() => $"SocialSettings {{ GraphAddress = {GraphAddress}, LoginMode = {LoginMode} }}";

    private static string? Text(JsonElement section, string name) =>
        section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
