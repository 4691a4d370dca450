using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Spotters.Content.Formats;
using Spotters.Server.Backend;
using Spotters.Server.Collector;
using Spotters.Server.Content;
using Spotters.Server.Hooks;
using Spotters.Server.Social;

namespace Spotters.Server;

/// <summary>
/// The project's own server on loopback: the backend, the content server and the event collector. Start it with
/// <see cref="StartAsync"/>; port 0 picks a free one and <see cref="BaseAddress"/> tells which.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private readonly LastSeenWriter _lastSeen;

    private LocalServer(WebApplication app, Uri baseUrl, TestHooks hooks, UserStore users, ServerSettings settings, ContentTree content, CollectorService collector, LastSeenWriter lastSeen)
    {
        _app = app;
        _lastSeen = lastSeen;
        Collector = collector;
        Content = content;
        BaseUrl = baseUrl;
        Hooks = hooks;
        Users = users;
        Settings = settings;
    }

    public Uri BaseUrl { get; }

    /// <summary>The base address as the game wants it: scheme, host and port, no trailing slash.</summary>
    public string BaseAddress => BaseUrl.GetLeftPart(UriPartial.Authority);

    /// <summary>The served remote configuration; its video waterfall can be switched to other networks.</summary>
    public RemoteConfigSource RemoteConfig { get; private init; } = null!;

    /// <summary>The same hooks the /_test routes drive, for callers in this process.</summary>
    public TestHooks Hooks { get; }

    public UserStore Users { get; }

    public ServerSettings Settings { get; }

    /// <summary>The event collector and its stored events.</summary>
    public CollectorService Collector { get; }

    /// <summary>The content tree the content routes serve.</summary>
    public ContentTree Content { get; }

    public static async Task<LocalServer> StartAsync(LocalServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = options.Settings ?? ServerSettings.Load(options.SettingsPath ?? ServerSettings.FindFile()
            ?? throw new InvalidOperationException("settings/spotters.json not found; pass its path"));
        if (!IPAddress.TryParse(options.Host, out var address))
            throw new ArgumentException($"not an IP address: {options.Host}", nameof(options));

        var dataDir = Path.GetFullPath(options.DataDir);
        var hooks = new TestHooks();
        var users = new UserStore(dataDir);
        var remoteConfig = RemoteConfigSource.Load(RemoteConfigSource.ResolvePath(options.RemoteConfigPath, dataDir), settings.PictureKey);
        var clock = new BackendClock(options.Clock ?? TimeProvider.System, hooks);
        var lastSeen = new LastSeenWriter(users, TimeSpan.FromSeconds(1));
        var backend = new BackendService(settings, users, remoteConfig, clock, lastSeen, hooks);
        var sideOperations = new SideOperations(backend, users, new SideStore(users.Path), clock);
        var collector = new CollectorService(settings.EventKey, new CollectorStore(dataDir), clock);
        var content = new ContentTree(options.ContentDir ?? Path.Combine(dataDir, "content"), new ContentKeys(settings.PictureKey, settings.NameKey), pictureLimit: options.ContentPictureLimit);
        if (options.BuildContentAtStart)
            content.Start();

        // Always production: the development environment would answer a failure with an exception page.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        // Embedded, the requests still open at a stop are the quitting game's own: they get half a second, not two.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(options.HandleSignals ? 2 : 0.5));
        if (!options.HandleSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(address, options.Port);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = BackendService.MaxBodyBytes;
        });
        builder.Services.AddSingleton(hooks);
        builder.Services.AddSingleton(clock);

        var app = builder.Build();

        // A failure nobody foresaw is a bare 500: no exception text ever reaches a client.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context =>
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return Task.CompletedTask;
            },
        });
        app.UseMiddleware<FaultMiddleware>();
        if (options.EnableTestHooks)
        {
            app.MapTestHooks(hooks);
            app.MapCollectorHooks(collector);
        }

        app.MapBackend(backend);
        app.MapDemoConfig(settings, () => remoteConfig.Json);
        SideOperations.Map(app, sideOperations);
        app.MapContent(content);
        app.MapGraph(users, content.Faces);
        app.MapCollector(collector);

        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalServer(app, new Uri(bound), hooks, users, settings, content, collector, lastSeen) { RemoteConfig = remoteConfig };
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        try
        {
            _lastSeen.Flush();
        }
        catch (SqliteException)
        {
            // A disk that refuses the write now would refuse it at the next start too; last-seen times are bookkeeping.
        }

        // Let go of the database file, so the data folder can be moved or deleted.
        SqliteConnection.ClearAllPools();
    }

    public async ValueTask DisposeAsync()
    {
        Content.StopDrawing();
        await StopAsync().ConfigureAwait(false);
        await _lastSeen.DisposeAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Collector.Dispose();
    }
}

/// <summary>A host lifetime that takes no signals: the program around the server decides when it stops.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
