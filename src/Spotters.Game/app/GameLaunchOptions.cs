namespace Spotters.Game.App;

/// <summary>How the host starts the game.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>No backend and no content server: the game runs on what the device holds.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Seconds start-up waits for the configuration files before it goes on with the stored and shipped copies.
    /// </summary>
    public float ConfigWaitSeconds { get; init; } = DefaultConfigWaitSeconds;

    public const float DefaultConfigWaitSeconds = 8f;

    /// <summary>The content server's root address; the download service's default when null.</summary>
    public string? ContentServerRoot { get; init; }

    /// <summary>The application's version text.</summary>
    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>Starts the crash reporter (the host's); run once at the first frame unless debugging.</summary>
    public Action? CrashReporter { get; init; }

    public static GameLaunchOptions Default { get; } = new();
}
