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
    /// <summary>Bodies past this (or of unknown length) are read <see cref="LargeBodiesAtOnce"/> at a time.</summary>
    public const int LargeBodyBytes = 1 << 20;

    public const int LargeBodiesAtOnce = 1;

    /// <summary>Bodies kept for the test hook are the small ones; a large one would be held for nothing.</summary>
    public const int CapturedBodyBytes = 256 * 1024;

    public const string TimeFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";

    private static readonly JsonDocumentOptions s_strict = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private static readonly byte[] s_ok = Encoding.UTF8.GetBytes("{\"status\":0,\"msg\":\"ok\"}");

    private readonly byte[] _key;
    private readonly CollectorStore _store;
    private readonly BackendClock _clock;
    private readonly Lock _lock = new();
    private readonly SemaphoreSlim _largeBodies = new(LargeBodiesAtOnce);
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

        byte[]? rented = null;
        try
        {
            var read = await ReadBodyAsync(context).ConfigureAwait(false);
            if (read is not { } got)
                return;
            rented = got.Buffer;
            var body = got.Buffer.AsMemory(0, got.Length);

            // Kept for the test hook before the body is deciphered where it lies.
            var captured = body.Length <= CapturedBodyBytes ? Encoding.UTF8.GetString(body.Span) : null;
            var problem = Accept(stream, body, out var common, out var events, out var refused);
            ArrayPool<byte>.Shared.Return(rented);
            rented = null;
            if (problem is not null)
            {
                await Reply.Status(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
                return;
            }

            // Captured before it is stored, so a reader who sees the events also finds the body.
            if (captured is not null)
                Capture(stream, captured);
            if (events!.Count > 0)
                _store.Store(stream, common!, events, _clock.UtcMs);
            await WriteAnswer(context, refused).ConfigureAwait(false);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
            if (large)
                _largeBodies.Release();
        }
    }

    /// <summary>
    /// Why the whole body is refused (a short reason), or null with the batch's common data, the records it can store
    /// and the ones it cannot (each by its local id, with a reason).
    /// </summary>
    /// <remarks>The body is deciphered where it lies: its bytes are not the sender's afterwards.</remarks>
    public string? Accept(CollectorStream stream, Memory<byte> body, out JsonObject? common, out List<CollectorRecord>? events, out List<(long Id, string Reason)> refused)
    {
        common = null;
        events = null;
        refused = [];
        Memory<byte> plain;
        try
        {
            var problem = Decipher(body.Span, out var at, out var length);
            if (problem is not null)
                return problem;
            plain = body.Slice(at, length);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return "Bad Body";
        }

        // Bytes that are not UTF-8 cannot be told apart from a damaged batch.
        if (!Utf8.IsValid(plain.Span))
            return "Bad Batch Encoding";

        // A document, not a tree of nodes: a large batch is held about once, with its records read where they lie.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(plain, s_strict);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "Bad Batch";
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "Bad Batch";
            try
            {
                return CheckBatch(stream, document.RootElement, out common, out events, refused);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
            {
                // Whatever the checks missed is still the sender's fault, never the collector's.
                return "Bad Batch Values";
            }
        }
    }

    /// <summary>
    /// The body {"data": Base64} deciphered in place: the batch's bytes are body[at..at+length]. The reason when the
    /// body is not such an envelope.
    /// </summary>
    private string? Decipher(Span<byte> body, out int at, out int length)
    {
        at = 0;
        length = 0;
        if (!Utf8.IsValid(body))
            return "Bad Body Encoding";
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 4 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return "Bad Body";
        var found = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (found || !reader.ValueTextEquals("data"u8) || !reader.Read() || reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped)
                return found ? "Bad Body" : reader.TokenType == JsonTokenType.String && reader.ValueIsEscaped ? "Bad Base64" : "Bad Body";
            found = true;
            at = (int)reader.TokenStartIndex + 1;
            length = reader.ValueSpan.Length;
        }

        if (!found || reader.TokenType != JsonTokenType.EndObject || reader.Read())
            return "Bad Body";

        // Base64 and the cipher both shrink what they read, so each can write over its own input.
        var data = body.Slice(at, length);
        if (Base64.DecodeFromUtf8InPlace(data, out var written) != OperationStatus.Done)
            return "Bad Base64";
        if (written % 16 != 0 || written == 0)
            return "Bad Cipher";
        try
        {
            using var aes = Aes.Create();
            aes.Key = _key;
            length = aes.DecryptEcb(data[..written], data, PaddingMode.PKCS7);
            return null;
        }
        catch (CryptographicException)
        {
            return "Bad Cipher";
        }
    }

    private static string? CheckBatch(CollectorStream stream, JsonElement batch, out JsonObject? common, out List<CollectorRecord>? events, List<(long Id, string Reason)> refused)
    {
        common = null;
        events = null;
        var expected = CollectorFields.Common.Select(f => f.Name).Append("events").ToArray();
        if (!batch.EnumerateObject().Select(p => p.Name).SequenceEqual(expected, StringComparer.Ordinal))
            return "Bad Batch Members";
        foreach (var (name, kind) in CollectorFields.Common)
        {
            if (!HasKind(batch.GetProperty(name), kind))
                return "Bad Common " + name;
        }

        if (!IsTime(batch.GetProperty("time")) || !IsTime(batch.GetProperty("init_time")))
            return "Bad Batch Time";
        var list = batch.GetProperty("events");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            return "Bad Events";
        var own = stream == CollectorStream.Behavior ? CollectorFields.Behavior
            : stream == CollectorStream.Monetization ? CollectorFields.Monetization
            : CollectorFields.AdInternal;
        var fields = CollectorFields.Base.Concat(own).ToList();

        // One bad record costs only itself: the rest is stored, and the answer names it.
        var good = new List<CollectorRecord>();
        foreach (var record in list.EnumerateArray())
        {
            var id = record.ValueKind == JsonValueKind.Object && record.TryGetProperty("custom_local_event_id", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : 0;
            var problem = CheckRecord(stream, record, fields);
            if (problem is null)
                good.Add(new CollectorRecord(id, record.GetProperty("time").GetString()!, record.GetProperty("event_name").GetString()!, record.GetRawText()));
            else
                refused.Add((id, problem));
        }

        common = new JsonObject();
        foreach (var (name, _) in CollectorFields.Common)
            common[name] = JsonNode.Parse(batch.GetProperty(name).GetRawText());
        events = good;
        return null;
    }

    private static string? CheckRecord(CollectorStream stream, JsonElement record, List<(string Name, FieldKind Kind)> fields)
    {
        try
        {
            return CheckRecordFields(stream, record, fields);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // A text that is not whole (a lone surrogate) or a value of no kind.
            return "Bad Record Values";
        }
    }

    private static string? CheckRecordFields(CollectorStream stream, JsonElement record, List<(string Name, FieldKind Kind)> fields)
    {
        if (record.ValueKind != JsonValueKind.Object)
            return "Bad Event";
        var problem = stream == CollectorStream.Behavior ? CheckTrimmed(record, fields) : CheckFull(record, fields);
        if (problem is not null)
            return problem;
        if (!record.TryGetProperty("event_name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0
            || !record.TryGetProperty("time", out var time) || !IsTime(time))
            return "Bad Event Name Or Time";
        if (!record.TryGetProperty("custom_local_event_id", out var id) || !id.TryGetInt64(out var l) || l <= 0)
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
    private static string? CheckFull(JsonElement record, List<(string Name, FieldKind Kind)> fields)
    {
        var i = 0;
        foreach (var property in record.EnumerateObject())
        {
            if (i == fields.Count || !string.Equals(property.Name, fields[i].Name, StringComparison.Ordinal))
                return "Bad Event Fields";
            if (!HasKind(property.Value, fields[i].Kind))
                return "Bad Field " + property.Name;
            i++;
        }

        return i == fields.Count ? null : "Bad Event Fields";
    }

    /// <summary>Known fields only, in order, of their kind, and none holding a zero value (the stream trims them).</summary>
    private static string? CheckTrimmed(JsonElement record, List<(string Name, FieldKind Kind)> fields)
    {
        var next = 0;
        foreach (var property in record.EnumerateObject())
        {
            var name = property.Name;
            while (next < fields.Count && !string.Equals(fields[next].Name, name, StringComparison.Ordinal))
                next++;
            if (next == fields.Count)
                return "Unknown Or Misplaced Field " + name;
            if (!HasKind(property.Value, fields[next].Kind))
                return "Bad Field " + name;
            if (IsZero(property.Value))
                return "Untrimmed Field " + name;
        }

        return null;
    }

    private static bool HasKind(JsonElement value, FieldKind kind) => kind switch
    {
        FieldKind.Text => value.ValueKind == JsonValueKind.String && IsWholeText(value.GetString()!),
        FieldKind.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        FieldKind.Int => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        FieldKind.Number => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out _),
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

    private static bool IsZero(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!.Length == 0,
        JsonValueKind.False => true,
        JsonValueKind.Number => value.GetDouble() == 0,
        _ => false,
    };

    private static bool IsTime(JsonElement value) =>
        value.ValueKind == JsonValueKind.String
        && DateTime.TryParseExact(value.GetString(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _);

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

    /// <summary>The raw body within the collector's own cap in a pooled buffer, or null with the answer set.</summary>
    private static async Task<(byte[] Buffer, int Length)?> ReadBodyAsync(HttpContext context)
    {
        if (context.Request.ContentLength > MaxBodyBytes)
        {
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBodyBytes;
        byte[]? buffer = null;
        try
        {
            // A known length is read into one pooled buffer: the body is held once, and large ones are reused.
            if (context.Request.ContentLength is { } known)
            {
                buffer = ArrayPool<byte>.Shared.Rent((int)known);
                await context.Request.Body.ReadExactlyAsync(buffer.AsMemory(0, (int)known), context.RequestAborted).ConfigureAwait(false);
                return (buffer, (int)known);
            }

            using var stream = new MemoryStream();
            await context.Request.Body.CopyToAsync(stream, context.RequestAborted).ConfigureAwait(false);
            buffer = ArrayPool<byte>.Shared.Rent((int)stream.Length);
            stream.GetBuffer().AsSpan(0, (int)stream.Length).CopyTo(buffer);
            return (buffer, (int)stream.Length);
        }
        catch (BadHttpRequestException)
        {
            Return(buffer);
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or OperationCanceledException)
        {
            // The sender went away mid-body.
            Return(buffer);
            return null;
        }
    }

    private static void Return(byte[]? buffer)
    {
        if (buffer is not null)
            ArrayPool<byte>.Shared.Return(buffer);
    }
}
