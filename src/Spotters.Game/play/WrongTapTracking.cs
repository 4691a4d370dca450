using Spotters.Game.Data.Store;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;

namespace Spotters.Game.Play;

/// <summary>What the wrong-tap events tell about the picture in play, and the warning-page count.</summary>
public static class WrongTapTracking
{
    /// <summary>The unfound and found points of the player's picture, the opponents' unfound points and the level's passes.</summary>
    public static QovBehaviorEventModel WithPictureState(this QovBehaviorEventModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var game = GameService.Instance;
        var list = game.PlayerCurImageComplementaryList;
        return model.WithDiffUnfoundId(list?.ListA)
            .WithDiffFoundId(list?.ListB)
            .WithDiffUnfoundNum(list?.ListACount ?? 0)
            .WithRobotDiffsNotfound(CompetitionService.Instance.GetRobotDiffsNotfound())
            .WithFinishTimes(UserDataAccess.Current?.GetLevelPassNum(game.CurLevelId) ?? 0);
    }

    /// <summary>A warning or the error is shown: counted in the tracking context, sent, and added to the player's count.</summary>
    public static void ShowWarningNotice()
    {
        var competition = CompetitionService.Instance;
        competition.CompetitionInfoWarningNotice();
        QovEventTrackHelper.Get(QovEventNameConstant.ShowWarningNotice).ShowWarningNotice(competition.CompetitionInfo).WithPictureState().Send();
        if (UserDataAccess.Current is not { } user)
            return;
        user.UmengEventData.ShowWarningPageTimes++;
        TrackService.Instance.ShowWarningPage(user.UmengEventData.ShowWarningPageTimes);
    }
}
