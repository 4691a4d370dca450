using System.Text.Json;

namespace Spotters.Game.Data.Store;

/// <summary>Record to save-file JSON text and back.</summary>
public static class GsonSerializer
{
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 64 };

    public static string Serialize<T>(T record, int capacity = 256)
        where T : class, IGsonRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(record);
        var writer = new GsonWriter(capacity);
        T.GsonSchema.Write(writer, record);
        return writer.ToString();
    }

    /// <summary>Throws <see cref="JsonException"/> for text that is not JSON and <see cref="FormatException"/> for JSON that is not the record.</summary>
    public static T Deserialize<T>(string json)
        where T : class, IGsonRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        using var doc = JsonDocument.Parse(WithoutLoneSurrogates(json), s_options);
        return T.GsonSchema.Read(doc.RootElement);
    }

    /// <summary>
    /// The text with every escape of a lone surrogate ("\uD800" not followed by its low half, or a low half alone)
    /// replaced by "\uFFFD". The writing rules escape every unit on its own, so such text reaches files, and the JSON
    /// reader refuses it, which would lose the whole record. The text is returned as it is when it has none.
    /// </summary>
    internal static string WithoutLoneSurrogates(string json)
    {
        System.Text.StringBuilder? fixedText = null;
        var copied = 0;
        for (var i = 0; i < json.Length - 1; i++)
        {
            if (json[i] != '\\')
                continue;
            if (json[i + 1] != 'u' || !TryUnit(json, i, out var unit))
            {
                i++;
                continue;
            }

            if (char.IsHighSurrogate(unit) && TryUnit(json, i + 6, out var low) && char.IsLowSurrogate(low))
            {
                i += 11;
                continue;
            }

            if (char.IsSurrogate(unit))
            {
                fixedText ??= new System.Text.StringBuilder(json.Length);
                fixedText.Append(json, copied, i - copied).Append("\\uFFFD");
                copied = i + 6;
            }

            i += 5;
        }

        return fixedText is null ? json : fixedText.Append(json, copied, json.Length - copied).ToString();
    }

    /// <summary>The unit of the "\uXXXX" escape at <paramref name="at"/>.</summary>
    private static bool TryUnit(string json, int at, out char unit)
    {
        unit = '\0';
        if (at + 6 > json.Length || json[at] != '\\' || json[at + 1] != 'u'
            || !ushort.TryParse(json.AsSpan(at + 2, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        unit = (char)value;
        return true;
    }
}
