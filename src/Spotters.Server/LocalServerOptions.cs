namespace Spotters.Server;

/// <summary>How to start the local server.</summary>
public sealed class LocalServerOptions
{
    /// <summary>The address to bind; loopback unless the caller asks otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>Where the users' database lives (created when missing).</summary>
    public required string DataDir { get; set; }

    /// <summary>The settings; when null they are read from <see cref="SettingsPath"/> or the file found beside the program.</summary>
    public ServerSettings? Settings { get; set; }

    public string? SettingsPath { get; set; }

    /// <summary>The remote configuration file; when null, remote_config.json in the data folder, else the shipped one.</summary>
    public string? RemoteConfigPath { get; set; }

    /// <summary>Fault injection, clock offset and request log under /_test, answered for loopback callers only.</summary>
    public bool EnableTestHooks { get; set; } = true;

    /// <summary>The server's clock before the test offset; the system clock by default.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>The content server's generated tree; null puts it in "content" under <see cref="DataDir"/>.</summary>
    public string? ContentDir { get; set; }

    /// <summary>Above 0, only that many pictures are generated (small trees for tests); 0 builds them all.</summary>
    public int ContentPictureLimit { get; set; }

    /// <summary>Starts generating the content at start-up instead of at the first content request.</summary>
    public bool BuildContentAtStart { get; set; }

    /// <summary>
    /// SIGTERM and SIGINT stop the server (a server run on its own). Embedded in the game they are the game's: its
    /// quit saves first and then stops the server.
    /// </summary>
    public bool HandleSignals { get; set; }

    /// <summary>Writes the ASP.NET Core log lines of warnings and errors to the console.</summary>
    public bool ConsoleLogging { get; set; }
}
