/*
 * Answers a request through its HttpContext: Status sets a code and reason phrase without a body,
 * Text sends a finished string, and Object sends the members a callback writes; User belongs
 * inside such a callback, where the JSON object is already open.
 */
using System.Text;
using System.Text.Json;

namespace Spotters.Server.Backend;

/// <summary>Writes the backend's answers: JSON objects on success, a bare status with its reason phrase otherwise.</summary>
internal static class Reply
{
    /// <summary>
    /// System.Text.Json skips public fields by default; without this option they would be missing
    /// from a serialized user.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static Task Status(HttpContext context, int status, string? reason = null)
    {
        context.Response.StatusCode = status;
        if (reason is not null)
            context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpResponseFeature>()!.ReasonPhrase = reason;
        return Task.CompletedTask;
    }

    public static async Task Object(HttpContext context, Action<Utf8JsonWriter> write)
    {
        // Building in memory first means a callback that throws leaves the response unstarted.
        using var buffer = new MemoryStream();
        // The writer must be disposed, and so flushed, before the buffer's length is read.
        await using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }

        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.Length;
        // GetBuffer can be longer than what was written, hence the slice.
        await context.Response.Body.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), context.RequestAborted).ConfigureAwait(false);
    }

    public static void User(Utf8JsonWriter writer, WireUser user)
    {
        writer.WritePropertyName("user");
        JsonSerializer.Serialize(writer, user, Json);
    }

    public static Task Text(HttpContext context, string contentType, string body)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = contentType;
        return context.Response.WriteAsync(body, Encoding.UTF8, context.RequestAborted);
    }
}
