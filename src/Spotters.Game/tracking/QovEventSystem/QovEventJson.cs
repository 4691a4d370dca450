/*
 * Builds two shared, read-only serializer option sets that differ only in whether a modifier is
 * attached to the type resolver. The modifier runs when the serializer first builds the metadata
 * of a type, and there it gives the behaviour model's properties a test that decides, per value,
 * whether they are written.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// The event system's JSON: compact, fields in declared order (the base record's first). <see cref="Trimmed"/> also
/// leaves out every behaviour field that holds its zero value (false, "", 0), which is how the behaviour stream sends.
/// </summary>
public static class QovEventJson
{
    public static readonly JsonSerializerOptions Full = Create(trim: false);

    public static readonly JsonSerializerOptions Trimmed = Create(trim: true);

    /// <summary>
    /// Each call makes its own resolver, so the trimming modifier cannot reach Full.
    /// </summary>
    private static JsonSerializerOptions Create(bool trim)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        if (trim)
            resolver.Modifiers.Add(TrimBehaviourFields);
        // IncludeFields matters for reading too: the tracker parses receipts with Full, and the
        // receipt class has only public fields.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        // Locks the shared instance; a later attempt to change an option throws.
        options.MakeReadOnly();
        return options;
    }

    private static void TrimBehaviourFields(JsonTypeInfo typeInfo)
    {
        // Exact type match, so other models and any derived type keep their zero values.
        if (typeInfo.Type != typeof(QovBehaviorEventModel))
            return;
        foreach (var property in typeInfo.Properties)
        {
            var type = property.PropertyType;
            // A null string is dropped as well as an empty one. Types not listed here get no test
            // and are written as usual.
            if (type == typeof(string))
                property.ShouldSerialize = static (_, v) => v is string { Length: > 0 };
            else if (type == typeof(bool))
                property.ShouldSerialize = static (_, v) => v is true;
            else if (type == typeof(int))
                property.ShouldSerialize = static (_, v) => v is int i && i != 0;
            else if (type == typeof(long))
                property.ShouldSerialize = static (_, v) => v is long l && l != 0;
            else if (type == typeof(double))
                property.ShouldSerialize = static (_, v) => v is double d && d != 0;
        }
    }
}
