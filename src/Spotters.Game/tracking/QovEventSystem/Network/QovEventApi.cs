using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Spotters.Game.QovEventSystem;

/// <summary>One collector route: the address is the collector's base, "/v2", then the route.</summary>
public abstract class QovEventApiOperation(string route, string method)
{
    public const string ApiVersionPath = "/v2";

    public string route { get; set; } = route;

    public string method { get; set; } = method;

    public string host => QovEventSettings.CollectorAddress;

    public Uri Uri => new(host + ApiVersionPath + route);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}]:{1}", method, Uri);
}

public sealed class QovMonetizationEventOperation() : QovEventApiOperation("/in-app-liquidate", QovEventNetworkConst.POST);

public sealed class QovBehaviorEventOperation() : QovEventApiOperation("/in-app-behavior", QovEventNetworkConst.POST);

public sealed class QovAdSDKInternalEventOperation() : QovEventApiOperation("/in-app-ad", QovEventNetworkConst.POST);

public class QovEventApiInput
{
}

/// <summary>The body of every stream: {"data": Base64 of the enciphered batch}.</summary>
public class QovEventDataInput : QovEventApiInput
{
    public string data = string.Empty;

    public override string ToString() => data;
}

public sealed class QovMonetizationEventInput : QovEventDataInput;

public sealed class QovBehaviorEventInput : QovEventDataInput;

public sealed class QovAdSDKInternalEventInput : QovEventDataInput;

/// <summary>The collector's answer. Only <see cref="refused"/> is read: the records of a stored batch it could not take.</summary>
public class QovEventStatusOutput
{
    public int status;
    public string msg = string.Empty;

    /// <summary>Absent when every record was taken.</summary>
    public List<QovEventRefusedRecord>? refused;

    public IReadOnlyCollection<long> RefusedIds() => refused is { Count: > 0 } list ? [.. list.Select(r => r.id)] : [];
}

/// <summary>One record the collector refused: its local id and why.</summary>
public sealed class QovEventRefusedRecord
{
    public long id;
    public string reason = string.Empty;
}

public sealed class QovMonetizationEventOutput : QovEventStatusOutput;

public sealed class QovBehaviorEventOutput : QovEventStatusOutput;

public sealed class QovAdSDKInternalEventOutput : QovEventStatusOutput;

public sealed class QovEventApi<TOperation, TInput, TOutput>
    where TOperation : QovEventApiOperation, new()
    where TInput : QovEventApiInput, new()
    where TOutput : new()
{
    public TOperation operation { get; } = new();

    public TInput input { get; } = new();

    public TOutput output { get; } = new();
}

/// <summary>
/// One post to the collector. A success status counts as sent whatever the answer says: a 2xx whose text is not the
/// output record still reports success, with an empty output, because nothing reads the reply.
/// </summary>
public sealed class QovEventRequest<TOperation, TInput, TOutput>
    where TOperation : QovEventApiOperation, new()
    where TInput : QovEventApiInput, new()
    where TOutput : new()
{
    public QovEventApi<TOperation, TInput, TOutput> API { get; } = new();

    public string Request(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail) =>
        string.Equals(API.operation.method, QovEventNetworkConst.POST, StringComparison.Ordinal)
            ? PostRequst(onSuccess, onFail)
            : GetRequst(onSuccess, onFail);

    /// <summary>32 lowercase hex digits of MD5 over the UTF-8 bytes.</summary>
    public static string Md5Sum(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private string PostRequst(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail)
    {
        // Written as UTF-8 at once: the same bytes as the text's, without the text (a batch's Base64 twice over).
        var body = JsonSerializer.SerializeToUtf8Bytes(API.input, QovEventJson.Full);
        return QovEventNetworkManager.Instance.Post(API.operation.Uri, body, text => onSuccess?.Invoke(Read(text)), e => onFail?.Invoke(e));
    }

    private string GetRequst(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail) =>
        QovEventNetworkManager.Instance.Get(API.operation.Uri, text => onSuccess?.Invoke(Read(text)), e => onFail?.Invoke(e));

    private static TOutput Read(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<TOutput>(text, QovEventJson.Full) ?? new TOutput();
        }
        catch (JsonException)
        {
            return new TOutput();
        }
    }
}
