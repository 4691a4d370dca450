using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// A sprite as the settings name it: the project path of its image. The UI loads the texture through the asset
/// manager. A placeholder stands in for a sprite the settings lack, so the screen shows a visible mark instead of
/// failing.
/// </summary>
[JsonConverter(typeof(SpriteRefJsonConverter))]
public sealed record SpriteRef(string Path)
{
    public const string PlaceholderPath = "Assets/GameResources/Art/Icons/placeholder.png";

    /// <summary>True for the stand-in of a missing sprite.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>What the placeholder stands for (the missing key), for the screen and the log.</summary>
    public string? MissingKey { get; init; }

    public static SpriteRef Placeholder(string missingKey) => new(PlaceholderPath) { IsPlaceholder = true, MissingKey = missingKey };

    public override string ToString() => IsPlaceholder ? $"placeholder for {MissingKey}" : Path;
}

public sealed class SpriteRefJsonConverter : JsonConverter<SpriteRef>
{
    public override SpriteRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : new SpriteRef(reader.GetString() ?? string.Empty);

    public override void Write(Utf8JsonWriter writer, SpriteRef value, JsonSerializerOptions options) => writer.WriteStringValue(value.Path);
}
