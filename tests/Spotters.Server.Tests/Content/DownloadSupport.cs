using System.Net.Sockets;
using System.Text;
using Spotters.Content.Formats;
using Spotters.Content.Tables;
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Game.Services;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests.Content;

/// <summary>
/// A small content tree (a few pictures) built once and kept between runs, beside the test build: in the shared temp
/// folder another checkout's generator could replace it while this one's server reads it.
/// </summary>
internal static class SharedContent
{
    public const int Pictures = 4;
    public const int FirstPicture = ContentPlan.FirstPoolImageId;

    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "test-content", "content-" + Pictures);

    private static readonly Lazy<ServerContent> s_built = new(() => ContentBuilder.BuildServerContent(Root, Keys, pictureLimit: Pictures));

    public static ContentKeys Keys => new(TestSettings.Server.PictureKey, TestSettings.Server.NameKey);

    /// <summary>The tree's "android" folder, where tests add files of their own under names no other test uses.</summary>
    public static string Android => Path.Combine(Ensure().Root, ContentBuilder.ProductionRoot);

    public static ServerContent Ensure() => s_built.Value;

    public static Task<LocalServer> StartServer(string dataDir, int port = 0)
    {
        Ensure();
        return LocalServer.StartAsync(new LocalServerOptions { Port = port, DataDir = dataDir, Settings = TestSettings.Server, ContentDir = Root, ContentPictureLimit = Pictures });
    }

    public static int Requests(this LocalServer server, string route) => server.Hooks.RequestLog.Count(r => string.Equals(r.Route, route, StringComparison.Ordinal));

    public static IEnumerable<RequestLogEntry> Log(this LocalServer server, string route) => server.Hooks.RequestLog.Where(r => string.Equals(r.Route, route, StringComparison.Ordinal));

    /// <summary>Sends the request line exactly as given, past any client-side normalisation, and returns the status code.</summary>
    public static async Task<int> RawGetStatus(LocalServer server, string rawPath)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.BaseUrl.Host, server.BaseUrl.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var status = await reader.ReadLineAsync() ?? string.Empty;
        return int.Parse(status.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// One run of the game on one device: a headless world with its own data folder and real HTTP, and the download
/// service pointed at a server.
/// </summary>
internal sealed class DeviceRun : IDisposable
{
    // HTTP is real, so frames are run until the answer is in; the bound only matters for a hang.
    private const int MaxFrames = 3_000_000;

    public DeviceRun(string deviceDir, LocalServer server, string? pictureKey = null)
    {
        Host = new HeadlessHost(dataDir: deviceDir) { RenderFrames = false };
        Host.World.Http = new HttpService(Host.World.Dispatcher);
        Assets = AssetServer.Instance;
        Assets.ServerRoot = server.BaseAddress + "/";
        Assets.DQJ_OIU_ZXE_MTUKWEJGF = pictureKey ?? TestSettings.Server.PictureKey;
    }

    public HeadlessHost Host { get; }

    public AssetServer Assets { get; }

    public string Stored(string name) => Path.Combine(Host.World.DataFolder!.Root, AssetServer.StoredFolder, name);

    public bool RunUntil(Func<bool> condition, int maxFrames = MaxFrames)
    {
        Host.World.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;

            // Work handed to a worker (a bundle unpacked) costs no frames: its completion is waited for.
            var dispatcher = Host.World.Dispatcher;
            var patience = System.Diagnostics.Stopwatch.StartNew();
            while (dispatcher.AwaitedCount > 0 && dispatcher.PendingCount == 0 && patience.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Yield();
            Host.RunFrame();
            Thread.Yield();
        }

        return condition();
    }

    public void Dispose()
    {
        Host.World.Http?.Dispose();
        Host.Dispose();
    }
}

/// <summary>Tests that drive the download service share its scene singleton, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadCollection
{
    public const string Name = "downloads";
}
