/*
 * Keeps the level's tracking context in step with play and times picture downloads inside that
 * same context. StartGameLevel creates the context, then calls CompetitionInfoEnterLevel and
 * CompetitionInfoEnterRound; picture, click and tip events adjust its counters until
 * DisposeCompetitionInfo drops it. With no context the public methods change nothing. A download
 * goes through Begin, optional Pause and Continue pairs, then End, and GetDownloadTime reads the
 * sum.
 */
using Spotters.Game.Data.Content;

namespace Spotters.Game.Play.Competition;

/// <summary>The tracking context and the picture download clock.</summary>
public sealed partial class CompetitionService
{
    public void CompetitionInfoEnterImage(LevelRoundInfo levelRoundInfo, LevelRoundImageInfo levelRoundImageInfo)
    {
        ArgumentNullException.ThrowIfNull(levelRoundInfo);
        ArgumentNullException.ThrowIfNull(levelRoundImageInfo);
        if (_competitionInfo is not { } info)
            return;
        info.image_id = levelRoundImageInfo.ImageId;
        info.retry_times = 0;
        // Matched by ConfiguredImageId, although image_id above stores ImageId. The stored index
        // counts from 1: the third picture gives 2 + 1 = 3, and a picture not found in the round
        // gives 1.
        var index = levelRoundInfo.LevelRoundImageInfos.FindIndex(s => s.ConfiguredImageId == levelRoundImageInfo.ConfiguredImageId);
        info.image_index = index < 0 ? 1 : index + 1;
        info.picture_use_tips = 0;
        info.warning_notice = 0;
        info.image_begin_time = NowMs;
        info.picture_wrong_times = 0;
        info.RefreshTexts(TimedChallengeTodayId);
    }

    public void CompetitionInfoExitImage()
    {
        if (_competitionInfo is not { } info)
            return;
        // The picture's wrong clicks stay readable after the exit; entering the next picture,
        // round or level clears them.
        info.image_id = 0;
        info.retry_times = 0;
        info.image_index = 1;
        info.picture_use_tips = 0;
        info.warning_notice = 0;
        info.image_begin_time = 0;
    }

    public void CompetitionInfoWrongClick()
    {
        if (_competitionInfo is not { } info)
            return;
        // wrong_click adds up over the whole level, while picture_wrong_times starts again with
        // each picture.
        info.wrong_click++;
        info.picture_wrong_times++;
    }

    public void CompetitionInfoWarningNotice()
    {
        if (_competitionInfo is { } info)
            info.warning_notice++;
    }

    public void CompetitionInfoPrelongTimes()
    {
        if (_competitionInfo is { } info)
            info.timed_challenge_prelong_timed++;
    }

    public void CompetitionInfoPictureUseTips()
    {
        if (_competitionInfo is not { } info)
            return;
        // Entering or leaving a picture clears the first counter; only entering a level clears the
        // second.
        info.picture_use_tips++;
        info.level_use_tips++;
    }

    public void ShowRetryDialog()
    {
        if (_competitionInfo is { } info)
            info.retry_times++;
    }

    /// <summary>Starts (or restarts from 0) a picture's download clock.</summary>
    public void BeginDownloadImage(int imageId)
    {
        if (_competitionInfo is not { } info)
            return;
        // A picture downloaded again reuses its entry, so the restart below discards the time
        // banked earlier.
        if (!info.ImageDownloadInfos.TryGetValue(imageId, out var d))
            info.ImageDownloadInfos[imageId] = d = new ImageDownloadInfo { ImageId = imageId };
        d.DownLoadBeginTime = NowMs;
        d.DownLoadTime = 0;
    }

    /// <summary>The app goes to the background: the time so far is banked.</summary>
    public void PauseDownloadImage(int imageId)
    {
        // Banks the span since the last start but leaves that start in place, so Continue has to
        // run before End or the span counts twice. Begin at 1000, pause at 4000, continue at 9000
        // and end at 10000 gives 3000 + 1000 = 4000.
        if (DownloadInfo(imageId) is { } d)
            d.DownLoadTime += NowMs - d.DownLoadBeginTime;
    }

    public void ContinueDownloadImage(int imageId)
    {
        // Only the start moves, which keeps the time since the pause out of the sum.
        if (DownloadInfo(imageId) is { } d)
            d.DownLoadBeginTime = NowMs;
    }

    public void EndDownloadImage(int imageId)
    {
        if (DownloadInfo(imageId) is not { } d)
            return;
        d.DownLoadEndTime = NowMs;
        d.DownLoadTime += d.DownLoadEndTime - d.DownLoadBeginTime;
    }

    /// <summary>Accumulated milliseconds; 0 for a picture without a clock.</summary>
    public long GetDownloadTime(int imageId) => DownloadInfo(imageId)?.DownLoadTime ?? 0;

    private ImageDownloadInfo? DownloadInfo(int imageId) =>
        _competitionInfo is { } info && info.ImageDownloadInfos.TryGetValue(imageId, out var d) ? d : null;

    private void CompetitionInfoEnterLevel(LevelInfo levelInfo)
    {
        // StartGameLevel assigns the context just before this call, so it can't be null here.
        var info = _competitionInfo!;
        var first = levelInfo.GetLevelRoundImageInfo(0, 0);
        info.level_id = levelInfo.LevelID;
        info.CurLevelType = levelInfo.LevelType;
        info.level_type = CompetitionInfo.LevelTypeName(levelInfo.LevelType);
        info.pictures = levelInfo.LevelImageAmount;
        info.round = levelInfo.LevelRoundCount;
        info.robot = levelInfo.RobotGroupID;
        // The first picture of the first round supplies the difficulty and point count for the
        // whole level.
        info.coefficient = (int)first.DifficultLevel;
        info.diffs = first.DifferencePointNum;
        info.level_begin_time = NowMs;
        info.picture_use_tips = 0;
        info.wrong_click = 0;
        info.warning_notice = 0;
        info.timed_challenge_prelong_timed = 0;
        info.level_use_tips = 0;
        info.picture_wrong_times = 0;
        info.RefreshTexts(TimedChallengeTodayId);
    }

    private void CompetitionInfoEnterRound(int roundIndex)
    {
        if (_competitionInfo is not { } info)
            return;
        // Rounds are tracked from 1, so round index 0 is stored as 1.
        info.curr_round_index = roundIndex + 1;
        info.image_index = 1;
        info.retry_times = 0;
        info.picture_wrong_times = 0;
        info.RefreshTexts(TimedChallengeTodayId);
    }
}
