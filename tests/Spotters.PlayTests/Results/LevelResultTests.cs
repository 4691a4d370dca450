/*
 * Checks the level scoreboard apart from the ending that normally shows it. A knockout is won by
 * clearing its only round, or lost by letting the robots race, and the board is then opened by
 * hand with the recorded result. Its figures are compared with the player's scores, first as set
 * and then as shown once the counting is over.
 */
using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Results;

[Collection(PlayCollection.Name)]
public sealed class LevelResultTests
{
    /// <summary>
    /// One case wins a single-round level, the other loses a three-round one.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void TheLevelScoreboardShowsTheRoundsBonusAndTotalAndOffersContinueOrRetry(int rounds, bool win)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, rounds);
        level.Enter(knockout.LevelID, RobotType.Balance).WaitPicture();
        if (win)
            level.ClearRound();
        else
        {
            // The player clears nothing while every robot races, so the round goes to the robots.
            foreach (var robot in level.Competition.CurLevelRobots)
                level.Race(robot);
        }

        level.RunUntilLevelEnd();
        var data = Assert.Single(level.Results);
        Assert.Equal(win, data.Result!.SelfPlayerWin);
        var board = UIManager.Instance.ShowDialogSync<UILevelScoreboardDialog>(DialogID.DialogID_UILevelScoreboardDialog, knockout.LevelID)!;
        board.InitDialog(knockout.LevelID, data.Result);

        Assert.Equal(win ? "Continue" : "Retry", board._continueText!.text);
        Assert.Equal(win ? 3 : 0, board._stars.Count(s => s.gameObject.activeSelf));
        // Entries 0 to 2 are the rounds, 3 is the bonus and 4 the total. Rounds not played stay
        // hidden: one round shows one entry, three show three.
        var items = board._scoreItems;
        Assert.Equal(Math.Min(rounds, 3), items.Take(3).Count(i => i.gameObject.activeSelf));
        if (rounds == 1)
            Assert.Equal(new System.Numerics.Vector2(15.7f, -121f), ((Spotters.Engine.UI.RectTransform)items[0].transform).anchoredPosition);
        Assert.Equal(win ? 250 : 0, items[3].Score);
        Assert.Equal(level.Player.GetLevelTotalScore(knockout.LevelID), items[4].Score);
        Assert.Equal(level.Player.GetLevelRoundTotalScore(knockout.LevelID, 0), items[0].Score);
        // The buttons sleep until the board has finished, so a tap this early could not continue
        // the level.
        Assert.False(board.ButtonsEnabled);
        Assert.Single(play.Sent("show_level_settlement"));

        play.RunUntil(() => board.ButtonsEnabled, "the buttons to wake", 6);
        // Once the buttons wake, each visible text must have reached its final score.
        Assert.All(items.Where(i => i.gameObject.activeSelf), i => Assert.Equal(i.Score.ToString(CultureInfo.InvariantCulture), i._scoreText!.text));
        play.Tap(board._continueButton!.rectTransform);
        Assert.True(board.ContinueLevel);
        // A win leads to the following level, a loss back to the same one.
        Assert.Equal(win ? knockout.LevelID + 1 : knockout.LevelID, board.NextLevelId);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) is null, "the level scoreboard to close", 2);
    }
}
