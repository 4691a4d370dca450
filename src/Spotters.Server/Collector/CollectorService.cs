using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Features;
using Spotters.Server.Backend;

namespace Spotters.Server.Collector;

/// <summary>
/// The event collector: a POST per stream whose body is {"data": Base64 of the AES-128-ECB batch}. A batch that
/// deciphers and has the shape the game writes is stored (once per record) and answered 200 {"status":0,"msg":"ok"};
/// anything else gets 400 with a short reason, so a fault in the client shows instead of passing unseen.
/// </summary>
public sealed class CollectorService : IDisposable
{
    public const int MaxBodyBytes = 8 * 1024 * 1024;
    public const int CapturedPerStream = 20;
    /// <summary>Bodies past this (or of unknown length) are read two at a time.</summary>
    public const int LargeBodyBytes = 1 << 20;

    /// <summary>Bodies kept for the test hook are the small ones; a large one would be held for nothing.</summary>
    public const int CapturedBodyBytes = 256 * 1024;

    public const string TimeFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";

    private static readonly JsonDocumentOptions s_strict = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private static readonly byte[] s_ok = Encoding.UTF8.GetBytes("{\"status\":0,\"msg\":\"ok\"}");

    private readonly byte[] _key;
    private readonly CollectorStore _store;
    private readonly BackendClock _clock;
    private readonly Lock _lock = new();
    private readonly SemaphoreSlim _largeBodies = new(2);
    private readonly Dictionary<string, Queue<string>> _captured = new(StringComparer.Ordinal);

    public CollectorService(string eventKey, CollectorStore store, BackendClock clock)
    {
        _key = Encoding.ASCII.GetBytes(eventKey);
        _store = store;
        _clock = clock;
    }

    public CollectorStore Store => _store;

    public void Dispose() => _largeBodies.Dispose();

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

        // Large bodies take turns: each holds several copies of itself while it is read, and nothing else bounds how
        // many arrive at once.
        var large = context.Request.ContentLength is not { } length || length > LargeBodyBytes;
        if (large)
        {
            try
            {
                await _largeBodies.WaitAsync(context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        try
        {
            var body = await ReadBodyAsync(context).ConfigureAwait(false);
            if (body is null)
                return;
            var problem = Accept(stream, body, out var common, out var events, out var refused);
            if (problem is not null)
            {
                await Reply.Status(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
                return;
            }

            // Captured before it is stored, so a reader who sees the events also finds the body.
            if (body.Length <= CapturedBodyBytes)
                Capture(stream, Encoding.UTF8.GetString(body));
            body = null;
            if (events!.Count > 0)
                _store.Store(stream, common!, events, _clock.UtcMs);
            await WriteAnswer(context, refused).ConfigureAwait(false);
        }
        finally
        {
            if (large)
                _largeBodies.Release();
        }
    }

    /// <summary>
    /// Why the whole body is refused (a short reason), or null with the batch's common data, the records it can store
    /// and the ones it cannot (each by its local id, with a reason).
    /// </summary>
    public string? Accept(CollectorStream stream, byte[] body, out JsonObject? common, out JsonArray? events, out List<(long Id, string Reason)> refused)
    {
        common = null;
        events = null;
        refused = [];
        byte[] plain;
        try
        {
            var problem = Decipher(body, out plain);
            if (problem is not null)
                return problem;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return "Bad Body";
        }

        // Bytes that are not UTF-8 cannot be told apart from a damaged batch.
        if (!Utf8.IsValid(plain))
            return "Bad Batch Encoding";
        JsonObject batch;
        try
        {
            if (JsonNode.Parse(plain, documentOptions: s_strict) is not JsonObject parsed)
                return "Bad Batch";
            batch = parsed;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "Bad Batch";
        }

        try
        {
            return CheckBatch(stream, batch, out common, out events, refused);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // Whatever the checks missed is still the sender's fault, never the collector's.
            return "Bad Batch Values";
        }
    }

    /// <summary>The body {"data": Base64} to the deciphered batch bytes; the reason when it is not one.</summary>
    private string? Decipher(byte[] body, out byte[] plain)
    {
        plain = [];
        if (!Utf8.IsValid(body))
            return "Bad Body Encoding";
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 4 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return "Bad Body";
        byte[]? cipher = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (cipher is not null || !reader.ValueTextEquals("data"u8) || !reader.Read() || reader.TokenType != JsonTokenType.String)
                return "Bad Body";

            // The Base64 text decoded straight from the body's bytes: no text copy of a large body.
            var text = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
            if (reader.ValueIsEscaped || Base64.DecodeFromUtf8(text, cipher = new byte[Base64.GetMaxDecodedFromUtf8Length(text.Length)], out _, out var written) != OperationStatus.Done)
                return "Bad Base64";
            if (written % 16 != 0 || written == 0)
                return "Bad Cipher";
            cipher = cipher.AsSpan(0, written).ToArray();
        }

        if (cipher is null || reader.TokenType != JsonTokenType.EndObject || reader.Read())
            return "Bad Body";
        try
        {
            using var aes = Aes.Create();
            aes.Key = _key;
            plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
            return null;
        }
        catch (CryptographicException)
        {
            return "Bad Cipher";
        }
    }

    private static string? CheckBatch(CollectorStream stream, JsonObject batch, out JsonObject? common, out JsonArray? events, List<(long Id, string Reason)> refused)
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

        // One bad record costs only itself: the rest is stored, and the answer names it.
        var good = new JsonArray();
        foreach (var node in list.ToList())
        {
            var id = node is JsonObject o && o["custom_local_event_id"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var l) ? l : 0;
            var problem = CheckRecord(stream, node, fields);
            if (problem is null)
            {
                list.Remove(node);
                good.Add(node);
            }
            else
            {
                refused.Add((id, problem));
            }
        }

        common = new JsonObject();
        foreach (var (name, _) in CollectorFields.Common)
            common[name] = batch[name]!.DeepClone();
        events = good;
        return null;
    }

    private static string? CheckRecord(CollectorStream stream, JsonNode? node, List<(string Name, FieldKind Kind)> fields)
    {
        try
        {
            return CheckRecordFields(stream, node, fields);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // A text that is not whole (a lone surrogate) or a value of no kind.
            return "Bad Record Values";
        }
    }

    private static string? CheckRecordFields(CollectorStream stream, JsonNode? node, List<(string Name, FieldKind Kind)> fields)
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
        return null;
    }

    private static async Task WriteAnswer(HttpContext context, List<(long Id, string Reason)> refused)
    {
        if (refused.Count == 0)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = s_ok.Length;
            await context.Response.Body.WriteAsync(s_ok, context.RequestAborted).ConfigureAwait(false);
            return;
        }

        await Reply.Object(context, w =>
        {
            w.WriteNumber("status", 1);
            w.WriteString("msg", $"{refused.Count} record(s) refused");
            w.WriteStartArray("refused");
            foreach (var (id, reason) in refused)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                w.WriteString("reason", reason);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }).ConfigureAwait(false);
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
        FieldKind.Text => v.GetValueKind() == JsonValueKind.String && IsWholeText(v.GetValue<string>()),
        FieldKind.Bool => v.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        FieldKind.Int => v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out _),
        FieldKind.Number => v.GetValueKind() == JsonValueKind.Number,
        _ => false,
    };

    /// <summary>No lone surrogate: such a text cannot be stored or written out again.</summary>
    private static bool IsWholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            i++;
        }

        return true;
    }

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
        try
        {
            // A known length is read into one buffer of that size: the body is held once.
            if (context.Request.ContentLength is { } length)
            {
                var bytes = new byte[length];
                await context.Request.Body.ReadExactlyAsync(bytes, context.RequestAborted).ConfigureAwait(false);
                return bytes;
            }

            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
            return buffer.ToArray();
        }
        catch (BadHttpRequestException)
        {
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or OperationCanceledException)
        {
            // The sender went away mid-body.
            return null;
        }
    }
}
