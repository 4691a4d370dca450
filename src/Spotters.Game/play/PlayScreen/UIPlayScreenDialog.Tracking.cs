using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The play screen's own tracking: the level loaded, and its first picture started.</summary>
public sealed partial class UIPlayScreenDialog
{
    private void TrackOpen()
    {
        var game = GameService.Instance;
        QovEventTrackHelper.Get(QovEventNameConstant.SuccessLoadLevel).SuccessLoadLevel(_viewModel?.From, CompetitionService.Instance.CompetitionInfo)
            .WithChallengeWay(game.ChallengeWay).WithNotFinishImage().Send();
        TrackService.Instance.ChallengeLevel(game.CurLevelId);
    }

    /// <summary>The first picture starts; <paramref name="loadingMs"/> is how long the screen waited for its bundle.</summary>
    private void TrackFirstPicture(int imageId, long loadingMs)
    {
        var game = GameService.Instance;
        game.StartPlayPictureEventTrack(imageId, loadingMs, CompetitionService.Instance.GetDownloadTime(imageId));
        if (game.CurLevelId == 1 && _curLevelType != LevelType.TimedChallenge)
            game.QovNewerLooseFunnel(GuideEventValueConstant.Complete1Loading);
    }
}
