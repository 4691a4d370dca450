/*
 * Checks the card that states a level's target before play. A knockout and a timed challenge reach
 * it by different routes, and each must show its own content and hide the other's. The card has no
 * button, so the test measures game time to show that it closes itself and that the first picture
 * waits for it.
 */
using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.ChampionshipTarget;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Results;

[Collection(PlayCollection.Name)]
public sealed class TargetCardTests
{
    private static UIChampionshipLevelTargetDialog? Card =>
        UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) as UIChampionshipLevelTargetDialog;

    [Theory]
    [InlineData(LevelType.FinalElimination)]
    [InlineData(LevelType.TimedChallenge)]
    public void TheTargetCardStatesTheLevelsTargetAndClosesItselfBeforeTheFirstPicture(LevelType type)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        // InitToday has to come first, as it sets up the day's levels from which the first is
        // started; the knockout is entered like any other level.
        if (type == LevelType.TimedChallenge)
        {
            play.User.FeatureSwitcher.IsTimedChallengeUnlocked = true;
            play.User.TimedChallengeData.InitToday();
            play.Game.StartTimedChallenge(play.User.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0].LevelID);
        }
        else
        {
            level.Enter(LevelScript.FindLevel(type, 1).LevelID, RobotType.BalanceStupid);
        }

        play.RunUntil(() => Card is not null, "the target card", 10);
        var card = Card!;
        // Taken as soon as the card is found, as the start for the time check at the end.
        var opened = play.GameSeconds;
        var screen = (UIPlayScreenDialog)UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog)!;
        var timed = type == LevelType.TimedChallenge;
        // Exactly one of the two contents may be active.
        Assert.Equal((!timed, timed), (card._fightLevelContent!.gameObject.activeSelf, card._timedChallengeLevelContent!.gameObject.activeSelf));
        if (timed)
        {
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}s", play.Game.CurTimedChallengeLevelTime), card._timedChallengeTimeTMP!.text);
        }
        else
        {
            // The figures are read from the first round's own pictures, so the test holds
            // whichever level was found.
            var round = play.Game.CurLevelInfo!.GetLevelRoundInfo(0).LevelRoundImageInfos;
            Assert.Equal($"Pictures:{round.Count}", card.m_TMP_LevelRoundImageNum!.text);
            Assert.Equal($"Difference:{round[0].DifferencePointNum}", card.m_TMP_DifferenceInPicNum!.text);
        }

        // No button: it stays its 3.23 s, and the first picture waits for it.
        play.Run(UIChampionshipLevelTargetDialog.ShowTime - 0.1);
        Assert.False(card.isClosed);
        Assert.False(screen.IsImageShown);
        // Both runs together go 0.05 s past the show time, so the card closes between the two
        // checks.
        play.Run(0.15);
        Assert.True(card.isClosed);
        play.RunUntil(() => Card is null, "the card to finish closing", 1);
        play.RunUntil(() => screen.IsImageShown, "the first picture", 20);
        // The lower bound is the point: a picture shown sooner would not have waited for the card.
        Assert.InRange(play.GameSeconds - opened, UIChampionshipLevelTargetDialog.ShowTime, 30);
    }
}
