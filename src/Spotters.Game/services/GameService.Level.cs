using System.Collections;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;

namespace Spotters.Game.Services;

/// <summary>The level in play as start-up and the main loop see it, and the content server's download callbacks.</summary>
public sealed partial class GameService
{
    public const long SamePictureFailureWindowMs = 5000;
    public const string NotFoundFailure = "not_found";
    public const string NetworkFailure = "network_fault";

    /// <summary>The level in play; 0 outside a level.</summary>
    public int CurLevelId { get; private set; }

    /// <summary>Set when the pictures of the level in play have all their difference records.</summary>
    public bool IsAllImageInfoReady { get; private set; }

    /// <summary>The unfound (A) and found (B) difference ids of the picture in play; null outside a level.</summary>
    public ComplementaryList<int>? PlayerCurImageComplementaryList { get; private set; }

    /// <summary>A timed-challenge level is in play.</summary>
    public bool IsTimedChallengeLevel { get; private set; }

    /// <summary>
    /// Enters a level: nothing when it cannot be entered yet; the cool-down wait while the player is in the
    /// cool-down; otherwise the level starts in "playing" mode.
    /// </summary>
    public void StartGame(int levelId, string challengeWay, string from, bool checkCanEnter)
    {
        if (_userData is not { } user || (checkCanEnter && !user.CanEnterLevel(levelId)))
            return;
        if (user.InCD)
        {
            OpenDialog((int)UI.Dialogs.DialogID.DialogID_UICDWaitDialog, (levelId, from));
            return;
        }

        CurLevelId = levelId;
        IsAllImageInfoReady = false;
        ChangeGameMode(GameMode.PLAYING_MODE);
        Log.Info($"[GameService] level {levelId} entered ({challengeWay}, {from})");
    }

    /// <summary>The opponents' not-found differences of the picture in play; 0 outside a level.</summary>
    public int RobotDiffsNotFound() => CompetitionService.Instance.GetRobotDiffsNotfound();

    /// <summary>The wait before a failed picture download is tried again.</summary>
    public IEnumerator WaitRetry()
    {
        yield break;
    }

    private static void OnPlayingPauseChanged(bool pause)
    {
        var picture = AssetServer.Instance.CurrentDownloadImageId;
        if (pause)
            CompetitionService.Instance.PauseDownloadImage(picture);
        else
            CompetitionService.Instance.ContinueDownloadImage(picture);
    }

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

    private bool IsPlaying => string.Equals(_userData?.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal);

    private void OnAllImageInfoLoaded() => IsAllImageInfoReady = true;

    /// <summary>A picture bundle failed: counted, and reported unless it repeats the last failure within 5 s.</summary>
    private void OnImageAssetBundleLoadFail(int imageId, long downloadStartUtcMs, string? error)
    {
        if (_userData is not { } user)
            return;
        var record = user.QovEventData;
        record.ImageFailInstall(imageId);
        var failures = record.GetImageFailInstall(imageId);
        var reason = error?.Contains("Not Found", StringComparison.Ordinal) == true ? NotFoundFailure : NetworkFailure;
        var now = TimeUtils.GetTimestamp();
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
