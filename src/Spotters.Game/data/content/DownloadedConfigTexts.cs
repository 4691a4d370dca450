namespace Spotters.Game.Data.Content;

/// <summary>
/// The five downloaded configuration texts as the download service hands them over; null for a file that did not
/// arrive this run. <see cref="StoredLevelInfo"/> is the level table an earlier run kept on the device.
/// </summary>
public sealed class DownloadedConfigTexts
{
    public string? LevelInfo { get; init; }

    public string? StoredLevelInfo { get; init; }

    public string? ImageIdList { get; init; }

    public string? ImageDetails { get; init; }

    public string? LimitChallenge { get; init; }

    public string? RewardInfo { get; init; }

    public static DownloadedConfigTexts None { get; } = new();
}
