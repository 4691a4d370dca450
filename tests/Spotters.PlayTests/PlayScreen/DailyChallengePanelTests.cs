using Spotters.Game.Data.Content;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.Startup;

namespace Spotters.PlayTests.PlayScreen;

[Collection(PlayCollection.Name)]
public sealed class DailyChallengePanelTests
{
    [Fact]
    public void ThePanelFoldsOutTodayATapOutsideFoldsItAwayAndReachesThePictureAndPropsFoundMeanwhileJoinTheRunningPopUp()
    {
        // Day 1 asks for three of prop 1; every piece lies on the first picture.
        using var play = new PlayTest(remoteConfig: c => c["misc_config"]!["daily_challenge_distribute_image_num"] = 1) { Step = 0.05f };
        var script = DailyChallengeTests.PlayerPastLevelFive(play, 1);
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        script.Enter(knockout.LevelID, RobotType.BalanceStupid);
        script.RunUntilDismissing(() => LevelScript.PlayScreen is { IsImageShown: true } && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false }
            && play.Game.CurImageDiffPointPropDistribute.Count > 0, "the first picture with its pieces");
        play.Run(1);
        var screen = LevelScript.PlayScreen!;
        var panel = screen.DailyChallengePanel!;
        foreach (var robot in script.Competition.CurLevelRobots)
            script.Freeze(robot);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(("0", "/3", false), (panel.LeftText, panel.RightText, panel.CatchesTaps));

        play.Tap(DailyChallengePanel.ButtonName);
        Assert.True(panel.IsContentOpen && panel.CatchesTaps);
        Assert.Equal(["0/3"], panel.Items.Where(r => r.gameObject.activeSelf).Select(r => r.ProgressText));
        Assert.Equal("inner", play.Sent("click_dailytask_button")[^1].from);
        Assert.Equal("inner", play.Sent("show_dailytask")[^1].from);

        // A tap on a plain difference folds the content away and finds the difference.
        var pieces = play.Game.CurImageDiffPointPropDistribute.Keys.ToList();
        var plain = play.Game.PlayerCurImageComplementaryList!.ListA.First(id => !pieces.Contains(id));
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, plain);
        Assert.False(panel.IsContentOpen || panel.CatchesTaps);
        Assert.DoesNotContain(plain, play.Game.PlayerCurImageComplementaryList!.ListA);

        // A piece: it flies to the button and a pop-up counts it in; a second one found during the count joins it.
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, pieces[0]);
        play.RunUntil(() => panel.IsCountingProp, "the pop-up's count", 10);
        Assert.Equal(("1/3", "1"), (panel.GetPropItem!.ProgressText, panel.LeftText));

        // The next piece lands (found on this picture or the next, as the plan dealt them).
        play.User.DailyChallengeData.GetDailyChallengeToDayData()!.AddProp(1, 1);
        panel.PlayGetPropAnim(1);
        Assert.True(panel.IsGetPropShown && panel.IsGetPropRoutineRunning);
        Assert.Equal("2/3", panel.GetPropItem!.ProgressText);
        Assert.Equal(2f / 3, panel.BarProgress, 3);
        play.RunUntil(() => !panel.IsGetPropRoutineRunning, "the pop-up to go", 10);
        Assert.False(panel.IsGetPropShown);
        Assert.Equal(2, play.User.DailyChallengeData.GetDailyChallengeToDayData()!.OwnPropNum);
    }
}
