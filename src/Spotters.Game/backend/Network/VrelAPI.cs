using System.Text.Json.Serialization;
using Spotters.Engine;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>Base of every operation record: the route (appended to the server address) and the method.</summary>
public abstract class VrelAPIOperation
{
    public const string POST = "POST";
    public const string GET = "GET";

    protected VrelAPIOperation(string route, string method)
    {
        this.route = route;
        this.method = method;
    }

    /// <summary>Path of the operation, starting with "/"; a GET route may carry its own query.</summary>
    public string route { get; set; }

    /// <summary>"POST" or anything else, which is sent as GET.</summary>
    public string method { get; set; }
}

/// <summary>Base of every request body: the three envelope members, written before the operation's own.</summary>
public abstract class VrelAPIInput
{
    public static readonly DateTime UTC_FROM = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [JsonPropertyOrder(-3)]
    public string? client_name => VrelAPIBaseHelper.vrel_client_name;

    [JsonPropertyOrder(-2)]
    public string client_version => VrelAPIBaseHelper.ApplicationVersion;

    /// <summary>The device's UTC clock in milliseconds since 1970, read when the body is written.</summary>
    [JsonPropertyOrder(-1)]
    public long timestamp => (long)Math.Round((World.Current.Time.UtcNow - UTC_FROM).TotalMilliseconds, MidpointRounding.AwayFromZero);
}

/// <summary>Empty base of reply records.</summary>
public class VrelAPIOutput
{
}

/// <summary>The three records of one call, each created empty.</summary>
public sealed class VrelAPI<TOperation, TInput, TOutput>
    where TOperation : VrelAPIOperation, new()
    where TInput : new()
    where TOutput : class, new()
{
    public TOperation operation { get; } = new();

    public TInput input { get; } = new();

    /// <summary>Never filled by the transport; the parsed reply is a new record handed to the success callback.</summary>
    public TOutput output { get; } = new();
}
