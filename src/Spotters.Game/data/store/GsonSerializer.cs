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
        using var doc = JsonDocument.Parse(json, s_options);
        return T.GsonSchema.Read(doc.RootElement);
    }
}
