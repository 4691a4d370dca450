/*
 * Joins an operation's route to the configured server address, sends it through the shared
 * NetworkManager and turns the reply text into a typed record. The constructor registers the
 * headers, the caller fills the input, and Request picks POST or GET and keeps the returned handle
 * for Abort. Reply text comes back through ReadReply, which ends in either the success or the
 * failure handler.
 */
using System.Text.Json;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>
/// One backend call: fill <see cref="API"/>.input, then <see cref="Request(RequestSuccess{TOutput}, RequestFail)"/>.
/// Exactly one callback runs, later, on the main thread: success with a new reply record or failure with a
/// <see cref="NetworkError"/>. Nothing is retried.
/// </summary>
public sealed class VrelClientRequest<TOperation, TInput, TOutput>
    where TOperation : VrelAPIOperation, new()
    where TInput : new()
    where TOutput : class, new()
{
    public VrelClientRequest()
    {
        API = new VrelAPI<TOperation, TInput, TOutput>();
        // The header values are read here, at construction, while the body members of a
        // VrelAPIInput are read when Request serializes them.
        NetworkManager.Instance.ConfigHTTPHeader(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Content-Type"] = "application/json",
            ["Client-Name"] = VrelAPIBaseHelper.vrel_client_name ?? string.Empty,
            ["Client-Version"] = VrelAPIBaseHelper.ApplicationVersion,
        });
    }

    public VrelAPI<TOperation, TInput, TOutput>? API { get; set; }

    public RequestSuccess<TOutput>? OnSuccessHandler { get; set; }

    public RequestFail? OnFailHandler { get; set; }

    /// <summary>
    /// Holds only the latest send: a second Request replaces it, and Abort no longer reaches the
    /// earlier one.
    /// </summary>
    private NetworkRequest? m_InternalRequest;

    public void Request() => Request(null, null);

    /// <summary>Sends the call; null arguments keep the handlers set earlier.</summary>
    public void Request(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail)
    {
        if (API is null)
            throw new InvalidOperationException("VrelNewwork: VrelAPI is a must before sending request");
        if (VrelAPIBaseHelper.vrel_client_name is null)
            throw new InvalidOperationException("VrelNewwork: Client Name must be configured");
        if (onSuccess is not null)
            OnSuccessHandler = onSuccess;
        if (onFail is not null)
            OnFailHandler = onFail;

        var path = VrelAPIBaseHelper.Domain + API.operation.route;
        // Without a success handler no reader is passed, so the reply is never parsed here.
        Action<string>? reader = OnSuccessHandler is null ? null : text => ReadReply(path, text);
        if (string.Equals(API.operation.method, VrelAPIOperation.POST, StringComparison.Ordinal))
        {
            // Serialized once, so Encrpt and Post get identical text; a second pass would read the
            // clock again and could change the timestamp.
            var body = VrelJson.Serialize(API.input);
            var url = new UriBuilder(path).Encrpt(body).Uri;
            m_InternalRequest = NetworkManager.Instance.Post(url, body, reader, OnFailHandler);
        }
        else
        {
            m_InternalRequest = NetworkManager.Instance.Get(new Uri(path), reader, OnFailHandler);
        }
    }

    /// <summary>Aborts the last send, if any; its failure callback then reports <see cref="ErrorState.Aborted"/>.</summary>
    public void Abort() => m_InternalRequest?.Abort();

    private void ReadReply(string path, string text)
    {
        TOutput? output = null;
        string? problem = null;
        try
        {
            output = VrelJson.Deserialize<TOutput>(text);
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (NotSupportedException e)
        {
            problem = e.Message;
        }

        // Blank text or JSON null also lands here, with no exception and so an empty problem text.
        if (output is null)
        {
            var message = $"[VrelClientRe]Parse Response Json Data Error : {LogRedaction.Url(path)}\n {LogRedaction.Body(text)}\n {problem ?? string.Empty}";
            Engine.Log.Error(message);
            OnFailHandler?.Invoke(new NetworkError(ErrorState.Error, 0, message));
            return;
        }

        // Called outside the try, so a JsonException thrown by the handler itself is not reported
        // as a bad reply.
        OnSuccessHandler?.Invoke(output);
    }
}
