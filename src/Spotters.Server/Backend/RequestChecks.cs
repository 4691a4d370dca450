using System.Text.Json;

namespace Spotters.Server.Backend;

/// <summary>What kind of JSON value a request member must hold; Nullable kinds also take null.</summary>
public enum MemberKind
{
    Text,
    NullableText,
    Int,

    /// <summary>A whole number the client keeps in 32 bits.</summary>
    Int32,
    Bool,
    Object,
    NullableObject,
    Any,
}

/// <summary>
/// The backend's request rules, checked strictly so that a fault in a client shows as a 400 with a short reason:
/// the three headers, and a POST body that opens with client_name, client_version and timestamp (any whole number)
/// followed by members of the kinds the operation declares.
/// </summary>
public static class RequestChecks
{
    public const string ClientName = "Android_Vantrelosquimber";

    /// <summary>Why the headers are refused, or null.</summary>
    public static string? Headers(HttpRequest request)
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return "Bad Content-Type";
        if (!string.Equals(request.Headers["Client-Name"].ToString(), ClientName, StringComparison.Ordinal))
            return "Bad Client-Name";
        if (string.IsNullOrEmpty(request.Headers["Client-Version"].ToString()))
            return "Missing Client-Version";
        return null;
    }

    /// <summary>Why the body's opening members or the operation's members are refused, or null.</summary>
    public static string? Body(HttpRequest request, JsonElement root, params (string Name, MemberKind Kind)[] members)
    {
        using var names = root.EnumerateObject().GetEnumerator();
        string[] envelope = ["client_name", "client_version", "timestamp"];
        foreach (var name in envelope)
        {
            if (!names.MoveNext() || !string.Equals(names.Current.Name, name, StringComparison.Ordinal))
                return "Bad Envelope";
        }

        if (root.GetProperty("client_name").ValueKind != JsonValueKind.String || root.GetProperty("client_version").ValueKind != JsonValueKind.String)
            return "Bad Envelope";
        if (!string.Equals(root.GetProperty("client_name").GetString(), request.Headers["Client-Name"].ToString(), StringComparison.Ordinal))
            return "Client Name Mismatch";
        // The signed time is any whole number: its value is the client's, not a rule of the server's.
        if (root.GetProperty("timestamp") is not { ValueKind: JsonValueKind.Number } ts || !ts.TryGetInt64(out _))
            return "Bad Timestamp";
        foreach (var (name, kind) in members)
        {
            if (!root.TryGetProperty(name, out var value))
                return "Missing " + name;
            if (!Is(value, kind))
                return "Bad " + name;
        }

        return null;
    }

    private static bool Is(JsonElement value, MemberKind kind) => kind switch
    {
        MemberKind.Text => value.ValueKind == JsonValueKind.String,
        MemberKind.NullableText => value.ValueKind is JsonValueKind.String or JsonValueKind.Null,
        MemberKind.Int => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        MemberKind.Int32 => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        MemberKind.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        MemberKind.Object => value.ValueKind == JsonValueKind.Object,
        MemberKind.NullableObject => value.ValueKind is JsonValueKind.Object or JsonValueKind.Null,
        _ => true,
    };
}
