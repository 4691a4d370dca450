using Spotters.Game.Backend;
using Spotters.Game.Models;
using Spotters.Server;

namespace Spotters.Desktop;

/// <summary>Points the game at its backend: the embedded local server by default, another one, or none.</summary>
internal sealed class BackendConnection : IAsyncDisposable
{
    private readonly LocalServer? _embedded;

    private BackendConnection(LocalServer? embedded, string? address)
    {
        _embedded = embedded;
        Address = address;
    }

    /// <summary>The backend's base address; null when offline.</summary>
    public string? Address { get; }

    /// <summary>The embedded server draws its pictures at its first run on a data folder, which takes a while.</summary>
    public bool FirstContentBuild { get; private init; }

    public static async Task<BackendConnection> OpenAsync(DesktopOptions options, string dataDir, AppSettings appSettings)
    {
        if (options.Offline)
        {
            // Events still queue (enciphered when saved) for a later run that is online; nothing is sent.
            appSettings.ApplyOfflineTracking();
            return new BackendConnection(null, null);
        }

        var settings = appSettings.Backend;
        if (options.Server is not null)
        {
            var address = options.Server.GetLeftPart(UriPartial.Authority);
            Use(settings, address);
            appSettings.Social.Apply(address);
            appSettings.ApplyTracking(address);
            return new BackendConnection(null, address);
        }

        var firstBuild = !Directory.Exists(Path.Combine(dataDir, "server", "content"));
        var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            DataDir = Path.Combine(dataDir, "server"),
            Settings = appSettings.Server,
            EnableTestHooks = false,

            // A player's run starts drawing the server's pictures at once; scripted runs leave them for the first request.
            BuildContentAtStart = !options.Headless && options.Frames == 0,
        }).ConfigureAwait(false);
        Use(settings, server.BaseAddress);
        Spotters.Game.Services.Debug.AdNetworkSwitch.Default = server.RemoteConfig.UseVideoNetworks;
        appSettings.Social.Apply(server.BaseAddress);
        appSettings.ApplyTracking(server.BaseAddress);
        return new BackendConnection(server, server.BaseAddress) { FirstContentBuild = firstBuild };
    }

    private static void Use(BackendSettings settings, string address)
    {
        settings.Apply(address);

        // The game service gives the client its address again at creation, from these.
        AppConfig.ProductionDomain = AppConfig.DevDomain = address + "/";
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null)
            await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
