/*
 * Defines the one set of JSON options for settings assets and the converters for colours and
 * positions. Deserialize decodes the bytes to text and parses them with these options; malformed
 * colours and positions raise JsonException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spotters.Engine.Rendering;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// How settings assets are read: JSON with the asset's own member names, comments and trailing commas allowed,
/// colours as "#RRGGBB" or "#RRGGBBAA", 2D positions as [x, y].
/// </summary>
public static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static object? Deserialize(byte[] json, Type type) => JsonSerializer.Deserialize(TextAsset.DecodeUtf8(json), type, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        // The settings classes keep their data in public fields, which System.Text.Json ignores
        // unless IncludeFields is set.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new AssetReferenceJsonConverterFactory());
        // Freezes the shared options and fills in the default reflection resolver; without that
        // argument the call throws, as none is set.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString();
            // The hex style refuses signs and spaces, so exactly 6 or 8 hex digits must follow the
            // '#'.
            if (text is null || text.Length is not (7 or 9) || text[0] != '#'
                || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                throw new JsonException($"'{text}' is not a colour #RRGGBB or #RRGGBBAA");
            }

            // Adds full opacity: "#336699" parses as 0x336699 and becomes 0x336699FF.
            if (text.Length == 7)
                rgba = (rgba << 8) | 0xFF;
            return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            // Clamping keeps each channel to two digits: 1.2 gives FF, and 0.5 gives 127.5,
            // rounded to 128, or 80.
            static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
            writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{B(value.R):X2}{B(value.G):X2}{B(value.B):X2}{B(value.A):X2}"));
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Reads the whole array, leaving the reader on its closing bracket as a converter
            // must.
            var values = JsonSerializer.Deserialize<float[]>(ref reader, options);
            return values is { Length: 2 } ? new Vector2(values[0], values[1]) : throw new JsonException("a position is [x, y]");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }
}
