/*
 * Plays knockout levels through the running game and interferes at awkward moments: during a
 * picture change, while a download is held back, between a cancelled entry and the next one. The
 * tests launch a PlayTest, bring a LevelScript onto the map and enter a level, then compare totals
 * and sent events with values read beforehand. Where a HeldPlayScreen is opened before entering,
 * clearing a picture leaves its transition pending in Held until Release lets it go on, and the
 * interference happens in that gap.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Level;

/// <summary>
/// xUnit does not run tests of one collection in parallel; these go through static instances such
/// as UIManager.Instance and AssetServer.Instance, which parallel tests would change under each
/// other.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class LevelMendTests
{
    /// <summary>A knockout whose first round has two pictures or more.</summary>
    internal static LevelInfo TwoPictureKnockout() =>
        DataManager.Instance.LevelInfos.Values.First(l => l.LevelType == LevelType.FinalElimination
            && l.LevelRoundInfos[0].LevelRoundImageInfos.Count >= 2 && l.LevelImageAmount <= SharedContent.Pictures);

    /// <summary>
    /// The player quits while the transition is held, and only then is it released. The late
    /// release must not bring the level back, count another picture or replace the cool-down that
    /// quitting began.
    /// </summary>
    [Fact]
    public void QuittingDuringThePictureChangeLeavesNothingToRunLater()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = HeldPlayScreen.Open();
        level.Enter(TwoPictureKnockout().LevelID, RobotType.BalanceStupid).WaitPicture().ClearPicture();
        Assert.NotNull(screen.Held);
        // Read after the first picture was set up and counted, so a rise after the release would
        // mean the next picture was set up too.
        var pictures = play.User.TotalPictureNum;

        play.Game.PlayerQuitGame();
        screen.Release();
        // Gives delayed work time to happen; without it the checks could pass just because nothing
        // had run yet.
        play.Run(5);

        Assert.Null(play.Game.CurLevelInfo);
        Assert.Equal(pictures, play.User.TotalPictureNum);
        Assert.Equal(Spotters.Game.Data.Content.GameMode.CD_TIME_MODE, play.User.GameMode);
        Assert.Equal(GameConstant.CD_REASON_QUIT_GAME, play.User.CDReason);
    }

    /// <summary>
    /// Checks that the level's end is decided once, by the player's clear, even though the result
    /// appears only after the transition.
    /// </summary>
    [Fact]
    public void AnOpponentCannotClearTheRoundAgainWhileThePlayersLastPictureTransitions()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = HeldPlayScreen.Open();
        var knockout = DataManager.Instance.LevelInfos.Values.First(l => l.LevelType == LevelType.FinalElimination
            && l.LevelRoundCount == 1 && l.LevelRoundInfos[0].LevelRoundImageInfos.Count == 1);
        level.Enter(knockout.LevelID, RobotType.Balance).WaitPicture().ClearPicture();
        Assert.NotNull(screen.Held);

        // The opponents race through the picture during the transition; the round is the player's already.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Race(robot);
        play.Run(3);
        // Two things must hold before the release: no result yet, and opponents still at 0
        // although they have been racing.
        Assert.Empty(level.Results);
        Assert.All(level.Competition.CurLevelRobots, r => Assert.Equal(0, level.Scoreboard.GetPlayerScoreboardInfo(r.CharacterData.CharacterId)!.Score));

        screen.Release();
        // No frames run between the release and this check, so the release itself has to produce
        // the result.
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        Assert.Equal(1, play.User.GetLevelPassNum(knockout.LevelID));
        Assert.Single(play.Sent("unlock_level"));
        // Tries both ways into the level's end again, a second release and a direct call; the
        // result count has to stay at one.
        screen.Release();
        play.Game.EndFightGameLevelRound();
        Assert.Single(level.Results);
    }

    [Fact]
    public void ARoundAnOpponentSettlesDuringThePictureChangeSetsUpNoNextPicture()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = HeldPlayScreen.Open();
        var knockout = TwoPictureKnockout();
        level.Enter(knockout.LevelID, RobotType.Balance).WaitPicture().ClearPicture();
        Assert.NotNull(screen.Held);
        // Read during the transition, when the game has already moved on to the round's second
        // picture.
        var next = play.Game.CurLevelRoundImageInfo!.ImageId;
        var pictures = play.User.TotalPictureNum;
        var starts = play.Sent("start_play_picture").Count;

        // While the player's first picture closes, the opponents race through the round and settle it.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Race(robot);
        // The knockout found may end here or go on to another round, so a level result and the
        // round scoreboard both count as settled.
        play.RunUntil(() => level.Results.Count > 0 || UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is not null, "an opponent to settle the round", 30);
        play.Run(3);
        screen.Release();
        play.Run(3);

        // Setting up a picture would show in the total, the start event, FirstImageReady or the
        // screen's calls, so each is checked.
        Assert.Equal(pictures, play.User.TotalPictureNum);
        Assert.DoesNotContain(next, play.User.FinishImageIdList);
        Assert.Equal(starts, play.Sent("start_play_picture").Count);
        Assert.False(play.User.FirstImageReady);
        Assert.DoesNotContain("next picture", screen.Calls);
    }

    /// <summary>
    /// The racers start round 1 before its picture is there, and the picture arrives in the middle
    /// of their work. Opponents that began again at that point would score the same points a second
    /// time.
    /// </summary>
    [Fact]
    public void OpponentsWorkingOnASlowRoundPictureNeverFindAPointTwice()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 2);
        level.Enter(knockout.LevelID, RobotType.Balance).WaitPicture();

        // The round's last picture arrives; the next round's bundles do not, for now.
        var assets = AssetServer.Instance;
        var round1 = knockout.GetLevelRoundImageInfo(1, 0);
        // Round 0 must be fully loaded before downloads stop, or the player could not clear it.
        play.RunUntil(() => assets.IsImageAssetBundleReady(knockout.GetLevelRoundImageInfo(0, knockout.LevelRoundInfos[0].LevelRoundImageInfos.Count - 1).ImageId), "round 0's pictures");
        assets.StopDownloadImageArrayAssetBundle();
        level.ClearRound().NextRound();
        // Guards the setup: with round 1's picture already loaded, the test would not reach the
        // slow case.
        Assert.False(assets.IsImageAssetBundleReady(round1.ImageId));

        // The change of round has marked eliminated opponents Obsolete. ToList fixes the selection
        // now, because a lazy query would be evaluated again after the round's end may have
        // changed that flag.
        var racers = level.Competition.CurLevelRobots.Where(r => !r.Obsolete).ToList();
        foreach (var robot in racers)
            level.Race(robot);
        play.RunFrames(3);
        assets.DownloadImageArrayAssetBundle(knockout.AllImageIdList);
        level.WaitPicture();
        play.RunFrames(60);

        // The racers took the round (the player never tapped); each of their points was found once.
        Assert.Single(level.Results);
        foreach (var robot in racers)
        {
            // A find is picture and point together: (7, 1), (7, 2), (7, 1) would give a count of 3
            // but only 2 distinct. Rows without a picture id are left out.
            var finds = level.Scoreboard.GetPlayerScoreboardInfo(robot.CharacterData.CharacterId)!.ScoreboardInfos
                .Where(r => r.ScoreType == ScoreType.SINGLE_DIFFERENCE_POINT_SCORE && r.LevelRoundIndex == 1 && r.LevelImageId != 0)
                .Select(r => (r.LevelImageId, r.DifferencePointId)).ToList();
            // An empty list would pass the duplicate check below without proving anything.
            Assert.NotEmpty(finds);
            Assert.Equal(finds.Count, finds.Distinct().Count());
        }
    }

    [Fact]
    public void ReEnteringALevelAfterACancelSetsItsPictureUpOnce()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        var pictures = play.User.TotalPictureNum;
        var cancels = play.Sent("quit_level_load").Count;
        play.Game.DelayStrideDay = true;
        level.Enter(knockout.LevelID, RobotType.BalanceStupid);

        // A tap before the picture is set up finds nothing and breaks nothing.
        play.Game.PlayerFindDifference(play.Game.CurLevelRoundImageInfo!.ImageId, 1, true);
        play.Game.CancelEnterGame(GameConstant.FROM_LEVEL_BUTTON);

        // The day switch held back during the level is paid on the way out.
        Assert.False(play.Game.DelayStrideDay);
        Assert.Equal(Spotters.Game.Data.Content.GameMode.MAP_VIEW_MODE, play.User.GameMode);
        // Cancelling the entry brings no cool-down, unlike quitting a level in play.
        Assert.False(play.User.InCD);
        Assert.Equal(cancels + 1, play.Sent("quit_level_load").Count);

        level.Enter(knockout.LevelID, RobotType.BalanceStupid).WaitPicture();
        play.Run(2);

        // The baseline was taken before both entries, so one more means the cancelled entry
        // counted nothing and the second counted once.
        Assert.Equal(pictures + 1, play.User.TotalPictureNum);
        Assert.Equal(knockout.LevelID, level.Scoreboard.CurLevelId);
        // The player and one opponent; characters left from the cancelled entry would make the
        // group larger.
        Assert.Equal(2, level.Competition.CurLevelCompetitionGroups[0].Characters.Count);
    }

    [Fact]
    public void TheRetryWaitShowsTheDownloadFailureOnlyWhileTheNextPictureLoads()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var screen = HeldPlayScreen.Open();
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 1).LevelID, RobotType.BalanceStupid);

        // With nothing loading, the wait ends at its first step and yields nothing.
        Assert.False(play.Game.WaitRetry().MoveNext());
        screen.IsLoading = true;
        // The first enumerator has finished, so the loading case needs a new one. Stepping it by
        // hand lets the test evaluate the yielded predicate directly, before and after the notice
        // closes.
        var wait = play.Game.WaitRetry();
        Assert.True(wait.MoveNext());
        var notice = UIManager.Instance.GetDialog(DialogID.DialogID_UIConnectionFailDialog);
        Assert.NotNull(notice);
        var until = Assert.IsType<Spotters.Engine.WaitUntil>(wait.Current);
        Assert.False(until.Predicate());
        notice.Close();
        Assert.True(until.Predicate());
        Assert.False(wait.MoveNext());
    }
}
