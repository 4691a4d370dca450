/*
 * Follows a three-round knockout through the scoreboard shown after each round. The first two
 * boards are checked in a loop: rows in order of total, the loser's row, columns counting up one
 * by one, and a count-down that starts the next round. The last round's board belongs to the
 * level's end, so it is checked apart and has no count-down. The rounds build on each other,
 * because each one leaves one character fewer for the next.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Results;

[Collection(PlayCollection.Name)]
public sealed class RoundResultTests
{
    private static UILevelRoundScoreboardDialog? RoundScoreboard =>
        UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) as UILevelRoundScoreboardDialog;

    [Fact]
    public void AKnockoutWonOverThreeRoundsCountsEachRoundUpSlidesTheLoserOffAndCountsIntoTheNext()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 3);
        level.Enter(knockout.LevelID, RobotType.Balance);
        // Collects the count-down values of both rounds in the order they were seen.
        var ticks = new List<int>();

        for (var round = 0; round < 2; round++)
        {
            level.ClearRound();
            var board = RoundScoreboard!;
            Assert.NotNull(board);
            Assert.Equal($"Results {round + 1}", board._roundText!.text);
            // Four characters start and one leaves per round, so the rows number 4, then 3.
            Assert.Equal(4 - round, board.RowCount);
            var result = level.Competition.GetSelfCompetitionResult(round)!;
            Assert.NotNull(board.EliminatedRow);
            Assert.Same(result.EliminatedCharacter, board.EliminatedRow!.Character);
            // Column 4 holds the total; the rows must already be sorted by it, highest first,
            // before any number has counted up.
            var totals = board.Rows.Select(r => r.Values[4]).ToList();
            Assert.Equal(totals.OrderByDescending(t => t), totals);
            Assert.True(board.Rows[0].Character!.CharacterData.IsSelfPlayer);
            Assert.Equal(level.Player.GetLevelRoundTotalScore(knockout.LevelID, round), board.Rows[0].Values[4]);

            // Columns count up one after another; nothing of the total shows before its turn.
            play.Run(0.25 + 0.6);
            var self = board.Rows[0];
            Assert.Equal(self.Values[0].ToString(System.Globalization.CultureInfo.InvariantCulture), self._valueTexts[0]!.text);
            Assert.False(self._valueTexts[4]!.gameObject.activeSelf);
            play.RunUntil(() => board.ScoreAnimEnd, "the score animation", 5);
            Assert.All(board.Rows, r => Assert.Equal(r.Values[4].ToString(System.Globalization.CultureInfo.InvariantCulture), r._valueTexts[4]!.text));
            Assert.True(board._roundLabel!.gameObject.activeSelf);

            // The count-down stands in its own ring, apart from the round's number, and only while it counts.
            play.RunUntil(() => board.CountDownShowing == 3, "the count-down's 3", 2);
            // Added by hand, because the wait above has already used up the frame in which the 3
            // appeared.
            ticks.Add(3);
            Assert.True(board._countDownRing!.gameObject.activeSelf);
            // The bounds below are read from the layout, so it is brought up to date first.
            Spotters.Engine.UI.UIRoot.For(play.World).ForceRebuildLayout();
            var camera = Spotters.Engine.UI.UIRoot.For(play.World).Camera;
            var digit = camera.RendererBounds(board._countDownImage!.rectTransform);
            var ring = camera.RendererBounds(board._countDownRing);
            var roundNumber = camera.RendererBounds(board._roundImage!.rectTransform);
            Assert.True(digit.X >= ring.X && digit.Right <= ring.Right, $"the digit {digit} leaves its ring {ring}");
            // The gap is given in canvas units and scaled to the screen: at a scale factor of 2 it
            // must be at least 200 pixels.
            Assert.True(ring.X - roundNumber.Right >= 100 * camera.ScaleFactor, $"the count-down {ring} crowds the round's number {roundNumber}");

            // The condition also records the value at each check, which is how the later numbers
            // get into the list; it stops once the next round has begun or the board is gone.
            play.RunUntil(() => { ticks.Add(board.CountDownShowing); return RoundScoreboard is null || play.Game.LevelRoundIndex == round + 1; }, "the count-down into the next round", 5);
            Assert.Equal(round + 1, play.Game.LevelRoundIndex);
            play.RunUntil(() => RoundScoreboard is null, "the round scoreboard to close", 1);
            // Three remain after the first round and two after the second.
            Assert.Equal(3 - round, level.Competition.PlayerCompetitionGroup!.Characters.Count(c => !c.Obsolete));
        }

        // Distinct drops repeated frames and the second round's repeats, leaving the order in
        // which the values first appeared.
        Assert.Equal([3, 2, 1, 0], ticks.Distinct().ToList());
        level.ClearRound();
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        // The last round's results are the level end's to show: the two left, the loser sliding off, no count-down.
        Assert.Equal(3, play.Sent("show_round_settlement").Count);
        var last = RoundScoreboard!;
        Assert.Equal(2, last.RowCount);
        Assert.Same(data.Result.EliminatedCharacter, last.EliminatedRow!.Character);
        play.RunUntil(() => last.ScoreAnimEnd, "the last round's columns", 5);
        play.Run(0.15);
        Assert.False(last._roundLabel!.gameObject.activeSelf);
        // The round index stays on the last round, as there is no further one to count into.
        Assert.Equal((0, 2), (last.CountDownShowing, play.Game.LevelRoundIndex));
        level.FinishLevelEnd();
        Assert.True(play.User.HasPassed(knockout.LevelID));
    }
}
