/*
 * Plays levels through the real play screen and checks what follows the last picture: round
 * results, level results, the experience and coin flights, reward dialogs, the uncovered map and
 * the next level's start. A test launches a PlayTest, drives it through a LevelScript to a
 * finished level, then either lets FinishLevelEnd run the ending out or steps in by closing or
 * replacing a dialog. Dialogs and game data come from singletons, so each test launches before it
 * touches the helpers. The timed level takes a path of its own, in which the success dialog
 * removes the play screen.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.Results;

/// <summary>The level's end, played by the real play screen over the real main screen.</summary>
[Collection(PlayCollection.Name)]
public sealed class LevelEndTests
{
    /// <summary>
    /// Looked up again on each use, so nothing goes stale between launches; a missing main dialog
    /// shows up as a null reference in the test that asked for it.
    /// </summary>
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    private static bool Covered => Main.IsCovered;

    /// <summary>
    /// Either loading dialog counts, so a test need not know which kind of level comes next.
    /// </summary>
    private static bool LevelLoadingOpen =>
        UIManager.Instance.GetDialog(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog) is not null
        || UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelLoadingDialog) is not null;

    /// <summary>A one-round knockout made the player's current level.</summary>
    private static LevelInfo ReachOneRoundKnockout(LevelScript level)
    {
        // The second argument is the number of rounds; with one round, a single win ends the
        // level.
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        level.ReachLevel(knockout.LevelID);
        return knockout;
    }

    /// <summary>
    /// Puts the experience one point short of the current level's threshold, so a gain of one is
    /// enough: with a threshold of 100 the player stands at 99. Call it before the level is played,
    /// as the win has to add to this value.
    /// </summary>
    private static void LevelUpOnTheNextWin(Spotters.Game.Data.Store.UserData user) =>
        user.PlayerExp = DataManager.Instance.GetUserLevelInfo(user.PlayerLevel)!.LevelUpExp - 1;

    /// <summary>
    /// Begins with StartUp instead of OnTheMap, so level 1 comes up by itself and is played with
    /// real taps, one difference at a time.
    /// </summary>
    [Fact]
    public void TheGuidedLevelOneIsTappedFromStartUpToItsResultsAndItsRewardsLandOnTheMapBeforeLevelTwoStarts()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play);
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        Assert.False(Main.LeaderBoardPanel!.gameObject.activeSelf);
        // Each pass waits for a playable picture, taps one remaining difference and looks again;
        // the number of pictures and differences is not assumed. The loop ends when the level has
        // recorded a result.
        while (level.Results.Count == 0)
        {
            // A shown picture is not enough: the cut-scene panel must be down and ListA must still
            // hold a point. A recorded result also ends the wait, otherwise the last tap would
            // leave it waiting for a picture that does not come.
            level.RunUntilDismissing(() => level.Results.Count > 0 || (screen.IsImageShown && screen.CutScenePanel!.IsShown == false
                && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false }), "a picture to play");
            // The wait may have ended on the result instead of on a picture, so both conditions
            // are checked again before tapping.
            if (play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false } left && level.Results.Count == 0)
                PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, left.ListA[0]);
        }

        // Assert.Single also proves that the level's end was reported once, not once per picture.
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        Assert.Equal([0, 1, 2], data.StarIndexArray!);

        // The round's and the level's results come up over the play screen; the map below takes no input, and the
        // weekly leaderboard hidden from the new player shows now that level 1 is won.
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is not null, "the round results", 1);
        Assert.True(Covered);
        Assert.True(Main.LeaderBoardPanel!.gameObject.activeSelf);
        Assert.Equal(GameMode.PLAYING_MODE, play.User.GameMode);
        var board = level.TapResults(tapContinue: true);
        Assert.Equal("Continue", board._continueText!.text);
        Assert.Equal(2, board.NextLevelId);

        // Off the play screen: the map shows, the experience flies and the bar takes it a second later.
        play.RunUntil(() => screen.LevelAccountState >= 4, "the level results to close", 2);
        // The waits here use >= so that a state passed between two checks still ends them.
        Assert.Equal(5000f, screen.CachedRectTransform.localPosition.X);
        Assert.Equal(GameMode.MAP_VIEW_MODE, play.User.GameMode);
        // A negative offset holds experience back from the map's display although the user already
        // has it; it returns to 0 when the flight lands.
        Assert.True(PropOffsetService.Instance.GetPropOffset(Prop.Exp) < 0);
        play.RunUntil(() => screen.LevelAccountState >= 5, "the experience flight", 1.2);
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Exp));

        // The results were tapped through above, so the script is told not to wait for that tap
        // again.
        var run = level.FinishLevelEnd(alreadyTapped: true);

        // The level took the player up a level: its reward came between the experience and the pass.
        Assert.True(data.LevelUp);
        // Comparing the whole list also rules out any further dialog dismissed on the way.
        Assert.Equal([DialogID.DialogID_UIRewardDialog], run.Dismissed);
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Coins));
        var map = Main.MainLevelPanel!;
        var one = map.GetLevelItem(1)!;
        var two = map.GetLevelItem(2)!;
        Assert.Equal(3, one.ShownStars);
        Assert.Equal("PassLevelSprite", one._levelBg!.sprite!.Name);
        Assert.Equal("CurLevelSprite", two._levelBg!.sprite!.Name);
        // Positions are floats, so the player's marker only has to lie within 0.01 of level 2's
        // spot.
        Assert.True(System.Numerics.Vector2.Distance(two.GetLevelPlayerInfoItemAnchoredPos(), Main.LevelPlayerInfoItem!.RectTransform.anchoredPosition) < 0.01f);
        // The first set is the required part: these states must have been passed, and others may
        // be among them.
        Assert.Superset(new SortedSet<int> { 11, 13, 14, 22 }, run.States);
        Assert.False(Covered);

        // Continue: level 2 is entered at once, from the level's end.
        Assert.True(LevelLoadingOpen);
        Assert.Equal((2, GameConstant.FROM_CONTINUE), (play.Game.CurLevelId, play.Game.GameFrom));
        Assert.Equal(GameMode.PLAYING_MODE, play.User.GameMode);
    }

    /// <summary>
    /// What stands in the way of the next level in one run of the test below; None is the plain
    /// case in which Continue goes through.
    /// </summary>
    public enum Cancel
    {
        None,
        NoNextLevel,
        DailyChallengeAtLevelFive,
        TimedChallenge,
        SeasonEnd,
    }

    [Theory]
    [InlineData(Cancel.None)]
    [InlineData(Cancel.NoNextLevel)]
    [InlineData(Cancel.DailyChallengeAtLevelFive)]
    [InlineData(Cancel.TimedChallenge)]
    [InlineData(Cancel.SeasonEnd)]
    public void ContinueStartsTheNextLevelUnlessTheLastLevelTheDailyChallengeTheTimedChallengeOrASeasonEndComesFirst(Cancel cancel)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        // The daily challenge case needs its one fixed level; the others play a one-round
        // knockout.
        var id = cancel == Cancel.DailyChallengeAtLevelFive ? UIPlayScreenDialog.DailyChallengeLevelId : ReachOneRoundKnockout(level).LevelID;
        // Repeats the helper's call for a knockout; the daily challenge level is reached only
        // here.
        level.ReachLevel(id);
        // Stays null for None and SeasonEnd: the first expects no dialog, the second is checked by
        // its own assertions at the end.
        DialogID? expected = null;
        switch (cancel)
        {
            case Cancel.NoNextLevel:
                // The level that ends stands for the game's last one.
                var last = DataManager.Instance.LevelInfos.Keys.Max();
                // Rewrites only the result data handed to the handlers, so the game's own current
                // level remains the one played, which the last assertion relies on.
                play.Game.onLevelLastRoundFinished += (data, _) => data.CurLevelId = last;
                expected = DialogID.DialogID_UIPassAllLevelDialog;
                break;
            case Cancel.DailyChallengeAtLevelFive:
                user.FeatureSwitcher.IsDailyChallengeUnlocked = true;
                expected = DialogID.DialogID_UIDailyChallengeDialog;
                break;
            case Cancel.TimedChallenge:
                user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
                user.TimedChallengeData.InitToday();
                // Set after InitToday, so that whatever InitToday leaves in this field does not
                // stand.
                user.TimedChallengeData.LastShowTimedChallengeOpenedNoticeTime = 0;
                TestDialogs.Use<GoTimedChallengeNotice>(DialogID.DialogID_UINewTimedChallengeDialog);
                expected = DialogID.DialogID_UINewTimedChallengeDialog;
                break;
            case Cancel.SeasonEnd:
                // Any moment this far back puts the season's end in the past before the level is
                // played.
                LeaderBoardService.Instance.LeaderBoardData!.EndTime = DateTime.MinValue.AddSeconds(1);
                break;
        }

        level.Enter(id, RobotType.BalanceStupid);
        level.PlayLevelOnScreen();
        var run = level.FinishLevelEnd(tapContinue: true);

        Assert.False(Covered);
        // Only the plain case may open a loading dialog; in the others, Continue was tapped as
        // well but must not get through.
        Assert.Equal(cancel == Cancel.None, LevelLoadingOpen);
        if (expected is { } dialog)
            Assert.Contains(dialog, run.Dismissed);
        if (cancel == Cancel.SeasonEnd)
        {
            // The end time was in the past before the level, so a false here means the ending
            // itself moved the leaderboard on to a season still running.
            Assert.False(LeaderBoardService.Instance.IsLeaderBoardEnd());
            Assert.NotNull(UIManager.Instance.GetDialog(DialogID.DialogID_UINewLeadboardDialog));
        }

        // With a level 12 played, the plain case ends on 13 and each of the others still on 12.
        Assert.Equal(cancel == Cancel.None ? id + 1 : id, play.Game.CurLevelId);
    }

    /// <summary>
    /// Closes dialogs through the UIManager instead of through their buttons, so the ending has to
    /// go on without the signals they would normally leave.
    /// </summary>
    [Fact]
    public void DialogsClosedWithoutTheirFlagsHoldNothingUpAndTheHeldBackCoinsStillShow()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        var knockout = ReachOneRoundKnockout(level);

        // The win levels the player up and its three stars open the chapter's first chest.
        LevelUpOnTheNextWin(user);
        var chest = user.ChapterData.GetChapterChestData(knockout.Chapter);
        // Three stars short of the first chest, so a full win just reaches it: for a chest at 10
        // stars the chapter starts at 7. It must be set before the level is played.
        chest.ChapterStar = DataManager.Instance.GetChapterBoxs(knockout.Chapter)!.ChapterBoxInfos[0].BoxNeedStar - 3;
        level.Enter(knockout.LevelID, RobotType.BalanceStupid).PlayLevelOnScreen();
        var data = Assert.Single(level.Results);
        // Makes sure that both rewards are really due; otherwise the waits below would run out
        // with a less telling message.
        Assert.True(data.LevelUp && data.ChapterBoxId != 0 && data.GetChapterKeyIndex == 1);

        // The round results go before their columns have counted; the ending goes on to the level results.
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is not null, "the round results", 1);
        UIManager.Instance.CloseDialog(DialogID.DialogID_UILevelRoundScoreboardDialog);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) is not null, "the level results", 2);

        // The reward and the reward box close without their claims.
        level.TapResults(tapContinue: true);
        // The order matters: the level-up reward is awaited and closed first, and the chest's box
        // after it.
        foreach (var id in new[] { DialogID.DialogID_UIRewardDialog, DialogID.DialogID_UIVrelBoxDialog })
        {
            play.RunUntil(() => UIManager.Instance.GetDialog(id) is not null, $"dialog {id}", 10);
            UIManager.Instance.CloseDialog(id);
        }

        level.FinishLevelEnd(alreadyTapped: true);
        // No claim was made, yet no coins may stay held back from the map's display.
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Coins));
        Assert.True(Main._FlyCoinEnd);
        Assert.False(Covered);
        Assert.True(LevelLoadingOpen);
    }

    /// <summary>
    /// Stops the ending in two ways, by closing the play screen from outside or by a reward dialog
    /// that breaks, and expects the same state on the map after both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEndingCutShortOrBrokenStillUncoversTheMapAndLeavesTheLevel(bool broken)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        var knockout = ReachOneRoundKnockout(level);
        if (broken)
        {
            // The level-up makes the reward dialog due, which is where the replacement below comes
            // into play.
            LevelUpOnTheNextWin(user);
            TestDialogs.Use<BrokenDialog>(DialogID.DialogID_UIRewardDialog);
        }

        level.Enter(knockout.LevelID, RobotType.BalanceStupid).PlayLevelOnScreen();
        var screen = LevelScript.PlayScreen!;
        if (broken)
        {
            level.TapResults(tapContinue: true);
            // Nothing here closes the play screen; the ending has to do so itself after the
            // failure.
            play.RunUntil(() => screen.isClosed, "the broken ending to give up", 10);
        }
        else
        {
            // The play screen goes while the level results are up.
            play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) is not null, "the level results", 5);
            // Checked first, so that the later uncovered map is a change and not the state it had
            // all along.
            Assert.True(Covered);
            UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
            play.RunFrames(2);
        }

        Assert.True(screen.isClosed);
        Assert.False(screen.IsLevelAccountRunning);
        Assert.False(Covered);
        Assert.Equal(GameMode.MAP_VIEW_MODE, user.GameMode);
        // Also holds for the broken run, where Continue had been tapped: a failed ending does not
        // start the next level.
        Assert.False(LevelLoadingOpen);
    }

    [Fact]
    public void AClearedTimedLevelPaysItsCoinsFadesThePlayScreenAndLeavesItBehindTheTransition()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        var timed = level.StartTodaysTimedLevel();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        level.RunUntilDismissing(() => screen.IsImageShown, "the first picture");
        // Read before any picture is cleared, so the difference taken later is what the level
        // paid.
        var coins = user.Coins;
        // Clearing the pictures of the first round is enough to bring up the success dialog. Each
        // one is awaited first, as there is nothing to clear until it is up.
        for (var i = 0; i < timed.LevelRoundInfos[0].LevelRoundImageInfos.Count; i++)
            level.WaitPicture().ClearPicture();
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UILimitChallengeExcellentDialog) is not null, "the success dialog", 30);

        // The user's balance, the sent event and the dialog's figure must agree on the same
        // amount.
        var claim = Assert.Single(play.Sent("claim_timed_level_reward"));
        var paid = user.Coins - coins;
        Assert.True(paid > 0);
        Assert.Equal(paid, claim.coins_nums);
        var excellent = Assert.IsType<Spotters.Game.Meta.TimedChallenge.UILimitChallengeExcellentDialog>(UIManager.Instance.GetDialog(DialogID.DialogID_UILimitChallengeExcellentDialog));
        Assert.Equal(paid, excellent.viewModel!.OrdinaryRewardCoinNum);
        Assert.False(screen.CheckTimeChallengeCountDown);

        // The success dialog's own frames fade the screen out and take it away behind the transition.
        play.RunUntil(() => excellent.IsPlayScreenAlphaExitFrameTrigger, "the fade frame", 10);
        // The extra 0.05 s carries the run past the fade's last frame, so alpha can be compared
        // with exactly 0.
        play.Run(UIPlayScreenDialog.AlphaExitDuration + 0.05);
        Assert.Equal(0f, screen._mainContentCanvasGroup!.alpha);
        play.RunUntil(() => screen.isClosed, "the transition to take the play screen away", 5);
        Assert.Equal(UIPlayScreenDialog.TimedLevelSuccessFrom, Assert.Single(play.Sent("enter_timed_challenge_map")).from);
        // The play screen goes first and the success dialog after it, which leaves the main dialog
        // in place.
        play.RunUntil(() => excellent.isClosed, "the success dialog to close itself", 5);
        Assert.NotNull(UIManager.Instance.GetDialog(DialogID.DialogID_UIMainDialog));
    }
}
