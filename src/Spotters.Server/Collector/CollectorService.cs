using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Spotters.Server.Backend;

namespace Spotters.Server.Collector;

/// <summary>
/// The event collector: a POST per stream whose body is {"data": Base64 of the AES-128-ECB batch}. A batch that
/// deciphers and has the shape the game writes is stored (once per record) and answered 200 {"status":0,"msg":"ok"};
/// anything else gets 400 with a short reason, so a fault in the client shows instead of passing unseen.
/// </summary>
public sealed class CollectorService
{
    public const int MaxBodyBytes = 8 * 1024 * 1024;
    public const int CapturedPerStream = 20;
    public const string TimeFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";

    private static readonly byte[] s_ok = Encoding.UTF8.GetBytes("{\"status\":0,\"msg\":\"ok\"}");

    private readonly byte[] _key;
    private readonly CollectorStore _store;
    private readonly BackendClock _clock;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Queue<string>> _captured = new(StringComparer.Ordinal);

    public CollectorService(string eventKey, CollectorStore store, BackendClock clock)
    {
        _key = Encoding.ASCII.GetBytes(eventKey);
        _store = store;
        _clock = clock;
    }

    public CollectorStore Store => _store;

    /// <summary>The last raw bodies the stream accepted, oldest first.</summary>
    public IReadOnlyList<string> Captured(CollectorStream stream)
    {
        lock (_lock)
            return _captured.TryGetValue(stream.Name, out var q) ? [.. q] : [];
    }

    public async Task HandleAsync(HttpContext context, CollectorStream stream)
    {
        if (context.Request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Bad Content-Type").ConfigureAwait(false);
            return;
        }

        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        if (body is null)
            return;
        var problem = Accept(stream, body, out var common, out var events);
        if (problem is not null)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }

        // Captured before it is stored, so a reader who sees the events also finds the body.
        Capture(stream, Encoding.UTF8.GetString(body));
        _store.Store(stream, common!, events!, _clock.UtcMs);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = s_ok.Length;
        await context.Response.Body.WriteAsync(s_ok, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>Why the body is refused (a short reason), or null with the batch's common data and records.</summary>
    public string? Accept(CollectorStream stream, byte[] body, out JsonObject? common, out JsonArray? events)
    {
        common = null;
        events = null;
        string? data;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 1 || !root.TryGetProperty("data", out var d) || d.ValueKind != JsonValueKind.String)
                return "Bad Body";
            data = d.GetString();
        }
        catch (JsonException)
        {
            return "Bad JSON";
        }

        byte[] plain;
        try
        {
            var cipher = Convert.FromBase64String(data!);
            using var aes = Aes.Create();
            aes.Key = _key;
            plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
        }
        catch (FormatException)
        {
            return "Bad Base64";
        }
        catch (CryptographicException)
        {
            return "Bad Cipher";
        }

        JsonObject batch;
        try
        {
            if (JsonNode.Parse(plain) is not JsonObject parsed)
                return "Bad Batch";
            batch = parsed;
        }
        catch (JsonException)
        {
            return "Bad Batch";
        }

        return CheckBatch(stream, batch, out common, out events);
    }

    private static string? CheckBatch(CollectorStream stream, JsonObject batch, out JsonObject? common, out JsonArray? events)
    {
        common = null;
        events = null;
        var expected = CollectorFields.Common.Select(f => f.Name).Append("events").ToArray();
        if (!batch.Select(p => p.Key).SequenceEqual(expected, StringComparer.Ordinal))
            return "Bad Batch Members";
        foreach (var (name, kind) in CollectorFields.Common)
        {
            if (!HasKind(batch[name], kind))
                return "Bad Common " + name;
        }

        if (!IsTime(batch["time"]) || !IsTime(batch["init_time"]))
            return "Bad Batch Time";
        if (batch["events"] is not JsonArray list || list.Count == 0)
            return "Bad Events";
        var own = stream == CollectorStream.Behavior ? CollectorFields.Behavior
            : stream == CollectorStream.Monetization ? CollectorFields.Monetization
            : CollectorFields.AdInternal;
        var fields = CollectorFields.Base.Concat(own).ToList();
        foreach (var node in list)
        {
            if (node is not JsonObject record)
                return "Bad Event";
            var problem = stream == CollectorStream.Behavior ? CheckTrimmed(record, fields) : CheckFull(record, fields);
            if (problem is not null)
                return problem;
            if (record["event_name"] is not JsonValue n || n.GetValue<string>().Length == 0 || !IsTime(record["time"]))
                return "Bad Event Name Or Time";
            if (record["custom_local_event_id"]?.GetValue<long>() is not > 0)
                return "Bad Event Id";
        }

        common = new JsonObject();
        foreach (var (name, _) in CollectorFields.Common)
            common[name] = batch[name]!.DeepClone();
        events = list;
        return null;
    }

    /// <summary>Every field of the record type, in order, each of its kind.</summary>
    private static string? CheckFull(JsonObject record, List<(string Name, FieldKind Kind)> fields)
    {
        if (!record.Select(p => p.Key).SequenceEqual(fields.Select(f => f.Name), StringComparer.Ordinal))
            return "Bad Event Fields";
        foreach (var (name, kind) in fields)
        {
            if (!HasKind(record[name], kind))
                return "Bad Field " + name;
        }

        return null;
    }

    /// <summary>Known fields only, in order, of their kind, and none holding a zero value (the stream trims them).</summary>
    private static string? CheckTrimmed(JsonObject record, List<(string Name, FieldKind Kind)> fields)
    {
        var next = 0;
        foreach (var (name, value) in record)
        {
            while (next < fields.Count && !string.Equals(fields[next].Name, name, StringComparison.Ordinal))
                next++;
            if (next == fields.Count)
                return "Unknown Or Misplaced Field " + name;
            if (!HasKind(value, fields[next].Kind))
                return "Bad Field " + name;
            if (IsZero(value!))
                return "Untrimmed Field " + name;
        }

        return null;
    }

    private static bool HasKind(JsonNode? node, FieldKind kind) => node is JsonValue v && kind switch
    {
        FieldKind.Text => v.GetValueKind() == JsonValueKind.String,
        FieldKind.Bool => v.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        FieldKind.Int => v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out _),
        FieldKind.Number => v.GetValueKind() == JsonValueKind.Number,
        _ => false,
    };

    private static bool IsZero(JsonNode value) => value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>().Length == 0,
        JsonValueKind.False => true,
        JsonValueKind.Number => value.GetValue<double>() == 0,
        _ => false,
    };

    private static bool IsTime(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String
        && DateTime.TryParseExact(v.GetValue<string>(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _);

    private void Capture(CollectorStream stream, string body)
    {
        lock (_lock)
        {
            if (!_captured.TryGetValue(stream.Name, out var q))
                _captured[stream.Name] = q = new Queue<string>();
            q.Enqueue(body);
            while (q.Count > CapturedPerStream)
                q.Dequeue();
        }
    }

    /// <summary>The raw body within the collector's own cap, or null with 413 set.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        if (context.Request.ContentLength > MaxBodyBytes)
        {
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBodyBytes;
        using var buffer = new MemoryStream();
        try
        {
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException)
        {
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }

        return buffer.ToArray();
    }
}
