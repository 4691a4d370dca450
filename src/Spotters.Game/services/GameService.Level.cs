/*
 * Passes picture download progress to the competition and records failed downloads. Begin and end
 * count only in playing mode, while a pause or resume is forwarded in any mode. Failure counts and
 * the last reported failure live in the player record's event data, which the repeat check reads.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;

namespace Spotters.Game.Services;

/// <summary>The content server's download callbacks for the level in play.</summary>
public sealed partial class GameService
{
    public const long SamePictureFailureWindowMs = 5000;
    public const string NotFoundFailure = "not_found";
    public const string NetworkFailure = "network_fault";

    /// <summary>The opponents' not-found differences of the picture in play; 0 outside a level.</summary>
    public int RobotDiffsNotFound() => CompetitionService.Instance.GetRobotDiffsNotfound();

    private static void OnPlayingPauseChanged(bool pause)
    {
        var picture = AssetServer.Instance.CurrentDownloadImageId;
        if (pause)
            CompetitionService.Instance.PauseDownloadImage(picture);
        else
            CompetitionService.Instance.ContinueDownloadImage(picture);
    }

    /// <summary>
    /// Null bytes leave DataManager's stored picture info untouched.
    /// </summary>
    private void OnImageInfoLoaded(int imageId, byte[]? bytes)
    {
        if (bytes is not null)
            DataManager.Instance.AddImageInfoConfig(bytes, imageId);
    }

    private void OnImageBeginDownload(int imageId)
    {
        if (IsPlaying)
            CompetitionService.Instance.BeginDownloadImage(imageId);
    }

    private void OnImageEndDownload(int imageId)
    {
        if (IsPlaying)
            CompetitionService.Instance.EndDownloadImage(imageId);
    }

    /// <summary>
    /// False while no player record is loaded.
    /// </summary>
    private bool IsPlaying => string.Equals(_userData?.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal);

    private void OnAllImageInfoLoaded() => _isCurAllImageInfoReady = true;

    /// <summary>A picture bundle failed: counted, and reported unless it repeats the last failure within 5 s.</summary>
    private void OnImageAssetBundleLoadFail(int imageId, long downloadStartUtcMs, string? error)
    {
        if (_userData is not { } user)
            return;
        var record = user.QovEventData;
        // Counted before the repeat check, so failures that go unreported still raise the number
        // the next report carries.
        record.ImageFailInstall(imageId);
        var failures = record.GetImageFailInstall(imageId);
        // A null error, or one without the exact-case text "Not Found", counts as a network
        // failure.
        var reason = error?.Contains("Not Found", StringComparison.Ordinal) == true ? NotFoundFailure : NetworkFailure;
        var now = TimeUtils.GetTimestamp();
        // Suppressed repeats leave LastFailTime alone, so the window runs from the last report:
        // failures at 0, 3 and 6 s are reported at 0 and 6 s. Another picture or reason is
        // reported at once.
        if (record.LastFailImageId == imageId && string.Equals(record.LastFailReason, reason, StringComparison.Ordinal)
            && now - record.LastFailTime < SamePictureFailureWindowMs)
        {
            return;
        }

        QovEventTrackHelper.Get("fail_install_picture").FailInstallPicture(CompetitionService.Instance.CompetitionInfo, imageId, failures, reason, now - downloadStartUtcMs).Send();
        record.LastFailImageId = imageId;
        record.LastFailTime = now;
        record.LastFailReason = reason;
    }
}
