/*
 * Plays an elimination level in which the opponents are frozen and just one of them is let loose,
 * so the slight guide appears because of that one robot. PlayTest runs the clock and collects the
 * tracked events, LevelScript steers the robots and rounds, and the test reads the guide's and the
 * arrow's state straight from the screen. The steps build on each other: freeze, pass the target
 * card, wait for the picture, race, and only then end the guide by a paid hint or by winning the
 * round.
 */
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Tracker;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>The slight guide on the real play screen: an opponent a picture ahead points the player at the hint button.</summary>
[Collection(PlayCollection.Name)]
public sealed class SlightGuideTests
{
    /// <summary>
    /// The string both picks the way the guide is ended and is the remove_reason expected in the
    /// event.
    /// </summary>
    [Theory]
    [InlineData("use_coin_tips")]
    [InlineData("round_victory")]
    public void AnOpponentAPictureAheadShowsTheSlightGuideOnceARoundUntilAHintOrTheNextRound(string ending)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        // The first round needs a second picture for the robot to run ahead into, with more than 4
        // differences: with 4 it could never have found the 5 that bring up the guide. A second
        // round is needed for the round_victory ending.
        var knockout = DataManager.Instance.LevelInfos.Values.First(l => l.LevelID > 1 && l.LevelType == LevelType.FinalElimination && l.LevelRoundCount >= 2
            && l.LevelRoundInfos[0].LevelRoundImageInfos.Count >= 2 && l.LevelRoundInfos[0].LevelRoundImageInfos[1].DifferencePointNum > 4
            && l.LevelImageAmount <= SharedContent.Pictures);
        level.Enter(knockout.LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        var robots = level.Competition.CurLevelRobots.ToList();
        foreach (var robot in robots)
            level.Freeze(robot);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show", 60);
        var guide = screen.GuidePanel!;
        var marker = screen.PlayerLevelDifferencePanel!._promptGuideTrans!;

        // One opponent races into the second picture; the guide shows once it has found more than 4 there.
        void StopAll(QovBehaviorEventModel e)
        {
            if (string.Equals(e.event_name, QovEventNameConstant.ShowSlightGuide, StringComparison.Ordinal))
            {
                // Freezing inside the event handler stops the racer at the moment the guide is
                // reported, so the picture and finds checked below still match what the event
                // says.
                foreach (var robot in robots)
                    level.Freeze(robot);
            }
        }

        // Subscribed before the race starts so the event cannot slip by, and removed in the
        // finally block because the tracker is a shared instance.
        TrackService.Instance.BehaviorEventTracked += StopAll;
        try
        {
            level.Race(robots[0]);
            play.RunUntil(() => guide.IsPromptGuideShowing, "the slight guide", 30);
        }
        finally
        {
            TrackService.Instance.BehaviorEventTracked -= StopAll;
        }

        Assert.True(robots[0].CurLevelRoundImageInfo.ImageIndex > 0 && robots[0].HasFindDifferencePointNum > 4);
        Assert.Equal(GuidePanel.GuideState.Prompt, guide.CurGuideState);
        Assert.True(marker.gameObject.activeInHierarchy);
        var shown = Assert.Single(play.Sent(QovEventNameConstant.ShowSlightGuide));
        Assert.Equal(robots[0].CurLevelRoundImageInfo.ImageId, shown.robot_image_id);
        Assert.Equal(play.Game.PlayerCurImageComplementaryList!.ListACount, shown.diff_unfound_num);

        // The arrow stands above the hint button, inside the window, and bobs up and back.
        UIRoot.For(play.World).ForceRebuildLayout();
        var camera = UIRoot.For(play.World).Camera;
        var arrow = camera.RendererBounds(guide._promptGuideArrow!.rectTransform);
        var button = camera.RendererBounds(screen.PromptPanel!._promptButton!.rectTransform);
        // Y grows downwards, so the arrow's bottom may reach at most 1 below the button's top. Its
        // centre must lie within the button's width: for a button at X 100 and 80 wide, between
        // 100 and 180.
        Assert.True(arrow.Bottom <= button.Y + 1 && Math.Abs((arrow.X + (arrow.Width / 2)) - (button.X + (button.Width / 2))) < button.Width / 2, $"arrow {arrow} not above the button {button}");
        Assert.True(arrow.Y >= 0 && arrow.Bottom <= play.World.Screen.Height);
        play.Run(GuidePanel.ARROW_MOVE_TWEEN_TIME);
        Assert.True(camera.RendererBounds(guide._promptGuideArrow.rectTransform).Y < arrow.Y - 10);
        // Adds to the time the guide has been up, so that lasting_time can reach the 3 seconds
        // checked below.
        play.Run(2.5);

        if (string.Equals(ending, "use_coin_tips", StringComparison.Ordinal))
        {
            // Gives the player coins for the hint, since the guide must end by a paid one.
            play.User.Coins += 100;
            play.Tap(screen.PromptPanel._promptButton.rectTransform);
            Assert.NotNull(screen.PromptPanel.CurPrompt);
        }
        else
        {
            level.ClearRound();
            play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is null && play.Game.LevelRoundIndex == 1, "the next round", 30);
            // The removal event gets a wait of its own, so it need not arrive in the same step as
            // the new round index.
            play.RunUntil(() => play.Sent(QovEventNameConstant.RemoveSlightGuide).Count > 0, "the guide to end", 10);
        }

        var removed = Assert.Single(play.Sent(QovEventNameConstant.RemoveSlightGuide));
        Assert.Equal(ending, removed.remove_reason);
        Assert.True(removed.lasting_time >= 3, $"shown {removed.lasting_time} s");
        Assert.False(guide.IsPromptGuideShowing);
        Assert.False(guide._promptGuideArrow.gameObject.activeSelf);
        Assert.All(screen.LevelDifferencePanels, p => Assert.False(p._promptGuideTrans!.gameObject.activeInHierarchy));
        Assert.NotEqual(GuidePanel.GuideState.Prompt, guide.CurGuideState);

        // Not twice in one round.
        if (string.Equals(ending, "use_coin_tips", StringComparison.Ordinal))
        {
            // Asks for the guide directly while the round is still the same. The other ending has
            // moved on to a new round, where this check would not apply.
            guide.TryShowPromptGuide();
            Assert.False(guide.IsPromptGuideShowing);
            Assert.Single(play.Sent(QovEventNameConstant.ShowSlightGuide));
        }
    }
}
