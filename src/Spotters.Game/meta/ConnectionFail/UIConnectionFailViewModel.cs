namespace Spotters.Game.Meta.ConnectionFail;

/// <summary>What the connection-failure dialog shows and offers.</summary>
public sealed class UIConnectionFailViewModel
{
    public bool ShowRetryButton;

    /// <summary>The tap-anywhere close area.</summary>
    public bool ShowMaskButton;

    public string Content = string.Empty;
    public ConnectionFailType ConnectionFailType;

    /// <summary>Reported with the retry events.</summary>
    public string? RetryReason;
}
