using Spotters.Engine.Hosting;
using Spotters.Game.Backend;
using Spotters.Game.MonetizationAppsFlyer;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Server.Tests;

internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spotters-tests", Guid.NewGuid().ToString("N"));

    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class TestSettings
{
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "settings", "spotters.json");

    public static ServerSettings Server => ServerSettings.Load(FilePath);

    public static BackendSettings Client => BackendSettings.Load(FilePath);

    /// <summary>A plain client that sends the three headers the backend asks of every request, as the game's transport does.</summary>
    public static HttpClient BackendHttp() => new(new BackendHeaders(new SocketsHttpHandler()));

    /// <summary>A JSON object text with the game's envelope (client name, version, timestamp) put first; other text as it is.</summary>
    public static string Enveloped(string body) =>
        body.StartsWith('{') && body.Length > 1 && (body[1] == '"' || body[1] == '}')
            ? "{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":1767000000000" + (body[1] == '}' ? string.Empty : ",") + body[1..]
            : body;

    public static Task<LocalServer> StartServer(string dataDir) =>
        LocalServer.StartAsync(new LocalServerOptions { Port = 0, DataDir = dataDir, Settings = Server });
}

internal sealed class BackendHeaders(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        request.Headers.TryAddWithoutValidation("Client-Name", "Android_Vantrelosquimber");
        request.Headers.TryAddWithoutValidation("Client-Version", "1.0.0");
        request.Content ??= new ByteArrayContent([]);
        request.Content.Headers.ContentType ??= new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        return base.SendAsync(request, cancellationToken);
    }
}

/// <summary>
/// The game's backend client in a headless world, as one run of the game on one device: a data folder of its own,
/// the transport pointed at a server, and the caches read from that folder's preferences.
/// </summary>
internal sealed class GameRun : IDisposable
{
    // HTTP is real, so frames are run until the answer is in; the bound is generous and only hit by a hang.
    private const int MaxFrames = 5_000_000;

    public GameRun(string deviceDir, string address)
    {
        Host = new HeadlessHost(dataDir: deviceDir) { RenderFrames = false };
        TestSettings.Client.Apply(address);
        VrelDeviceCommonInfoFetcher.commonInfo = new DeviceCommonInfoDesktop();
        VrelUserInfoCache.Instance.Reattach();
        VrelConfigCache.Instance.Reattach();
        MonetizationAppsFlyerManager.Instance.Reattach();
        NetworkManager.Instance.RequestTimeout = NetworkConst.RequestTimeout;
    }

    public HeadlessHost Host { get; }

    public bool RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            if (condition())
                return true;
            Host.RunFrame();
            Thread.Yield();
        }

        return condition();
    }

    /// <summary>Signs in and runs frames until one callback came; then a few more frames to catch a second one.</summary>
    public Outcome<LoginAPOutput> SignIn(string group = "group_1") => Call<LoginAPOutput>((ok, fail) => Client.Login(group, ok, fail));

    public Outcome<T> Call<T>(Action<RequestSuccess<T>, RequestFail> send)
    {
        // The world set up in an async fixture does not flow back to the test, so claim it here.
        Host.World.MakeCurrent();
        var outcome = new Outcome<T>();
        send(o => outcome.Successes.Add(o), e => outcome.Failures.Add(e));
        Assert.True(RunUntil(() => outcome.Calls > 0), "no callback arrived");
        Host.RunFrames(10);
        return outcome;
    }

    public void Dispose() => Host.Dispose();
}

internal sealed class Outcome<T>
{
    public List<T> Successes { get; } = [];

    public List<NetworkError> Failures { get; } = [];

    public int Calls => Successes.Count + Failures.Count;

    public T Success
    {
        get
        {
            Assert.Empty(Failures);
            return Assert.Single(Successes);
        }
    }

    public NetworkError Failure
    {
        get
        {
            Assert.Empty(Successes);
            return Assert.Single(Failures);
        }
    }
}

/// <summary>Tests that drive the game's client share its process-wide singletons, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientCollection
{
    public const string Name = "game client";
}
