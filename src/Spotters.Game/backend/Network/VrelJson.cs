using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>
/// The backend's JSON rules: compact, members in declaration order with properties before fields, null members
/// written as null, non-ASCII escaped as \uXXXX. When reading, members match by exact name, unknown keys are ignored,
/// and an absent member or a record (or list) given as null keeps the default its constructor gave it.
/// </summary>
public static class VrelJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static string Serialize<T>(T value) => EscapeNonAscii(JsonSerializer.Serialize(value, Options));

    /// <summary>Reads a record; null for empty text and JSON null. Throws <see cref="JsonException"/> on bad text.</summary>
    public static T? Deserialize<T>(string text)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        return JsonSerializer.Deserialize<T>(text, Options);
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepDefaultsOnNull);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Only quotes, backslashes and control characters; non-ASCII is escaped afterwards.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void KeepDefaultsOnNull(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in typeInfo.Properties)
        {
            var type = property.PropertyType;
            if (type.IsValueType || type == typeof(string) || property.Set is not { } set)
                continue;
            property.Set = (target, value) =>
            {
                if (value is not null)
                    set(target, value);
            };
        }
    }

    /// <summary>Outside strings the text is ASCII already, so every non-ASCII char sits in a string and may be escaped.</summary>
    private static string EscapeNonAscii(string json)
    {
        var i = 0;
        while (i < json.Length && json[i] < 0x7F)
            i++;
        if (i == json.Length)
            return json;
        var sb = new StringBuilder(json.Length + 32);
        sb.Append(json, 0, i);
        for (; i < json.Length; i++)
        {
            var c = json[i];
            if (c < 0x7F)
                sb.Append(c);
            else
                sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }
}
