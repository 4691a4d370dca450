namespace Spotters.Game.Play.Competition;

/// <summary>How long one picture took to download, time in the background excluded (UTC milliseconds).</summary>
public sealed class ImageDownloadInfo
{
    public int ImageId;
    public long DownLoadBeginTime;
    public long DownLoadEndTime;

    /// <summary>The accumulated time.</summary>
    public long DownLoadTime;
}
