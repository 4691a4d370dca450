using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>What the play screen's behaviour events say about the picture in play.</summary>
internal static class PlayScreenTracking
{
    /// <summary>The picture's unfound and found points and their count.</summary>
    public static QovBehaviorEventModel WithPicturePoints(this QovBehaviorEventModel model)
    {
        var list = GameService.Instance.PlayerCurImageComplementaryList;
        return model.WithDiffUnfoundId(list?.ListA).WithDiffFoundId(list?.ListB).WithDiffUnfoundNum(list?.ListACount ?? 0);
    }

    /// <summary>The points, the leading opponent's unfound count and how often the level was passed.</summary>
    public static QovBehaviorEventModel WithRace(this QovBehaviorEventModel model)
    {
        var game = GameService.Instance;
        return model.WithPicturePoints()
            .WithRobotDiffsNotfound(CompetitionService.Instance.GetRobotDiffsNotfound())
            .WithFinishTimes(game.UserData?.GetLevelPassNum(game.CurLevelId) ?? 0);
    }
}
