/*
 * Drives the daily challenge through the running game, from the entry on the main screen through
 * rows, claim and chest to the change of day. PlayerPastLevelFive puts the player on a chosen day
 * of the cycle by storing it and restarting. A test then fills the day, by adding props to its
 * data or by playing a level, and compares the user's record, the open dialog and the events sent.
 * OpenByTheButton needs the main screen on top, and Close waits until it is there again, so the
 * two can alternate. Coins are credited at the press, while the counters on screen catch up later.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.DailyChallenge;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Startup;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because these read
/// process-wide singletons such as UIManager.Instance and PropOffsetService.Instance.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class DailyChallengeTests
{
    /// <summary>
    /// Built from the button's own constant, so a new name there carries over to the taps here.
    /// </summary>
    private const string EntryButton = DailyChallengeEnterButton.ButtonName + "Button";

    // Day 5 of the shipped cycle asks for two each of props 1, 2 and 3, and pays 160 coins; the chest pays 500.
    private const int RichDay = 5;
    /// <summary>
    /// A seventh claim made on day 1 pays this and the chest together: 80 + 500 = 580.
    /// </summary>
    private const int DayOneCoins = 80;
    private const int ChestCoins = 500;

    [Fact]
    public void TheScreenFollowsTheDayFromCollectingToReadyToClaimedAndItsRowsFillAsPropsComeIn()
    {
        using var play = new PlayTest { Step = 0.1f };
        var script = PlayerPastLevelFive(play, RichDay);
        // The same day object is kept for the whole test: props added to it show up the next time
        // the screen is opened.
        var today = play.User.DailyChallengeData.GetDailyChallengeToDayData()!;
        Assert.Equal(RichDay, today.DailyDayId);

        // An unclaimed day shows the entry's red point, a mark in it; the caption reads on a plate of its own over the map.
        var entry = MainScreen(play)._dailyChallengeEnterButton!;
        Assert.True(UIDailyChallengeDialog.Shown(entry._redPointTrans));
        Assert.Equal("!", entry._redPointTrans!.Find("Mark")!.gameObject.GetComponent<Spotters.Engine.UI.Text>()!.text);
        var caption = entry._button!.transform.Find("Caption")!;
        var plate = entry._button.transform.Find(DailyChallengeEnterButton.CaptionPlateName)!;
        // The plate needs the lower sibling index to be drawn behind the caption rather than over
        // it.
        Assert.True(plate.GetSiblingIndex() < caption.GetSiblingIndex());

        // Collecting: the first entry open, the others grey with their descriptions until started or their predecessor is met.
        today.AddProp(3, 1);
        var dialog = OpenByTheButton(play);
        Assert.Equal((true, false, false, true), Layout(dialog));
        Assert.Equal(new Vector2(UIDailyChallengeDialog.RowsX, UIDailyChallengeDialog.RowsY), dialog.RowsPosition);
        Assert.Equal(3, dialog.ShownRows);
        // Row 2 is closed because row 1 stands at 0/2 and none of its own props are in. Row 3 is
        // open despite row 2 being unmet, because one of its props has already been found.
        Assert.Equal([true, false, true], dialog.Items.Take(3).Select(r => r.Enabled));
        Assert.Equal(["0/2", "0/2", "1/2"], dialog.Items.Take(3).Select(r => r.ProgressText));
        Assert.True(dialog.Items[1].DescriptionShown);
        Assert.Equal("Find 2 mushrooms", dialog.Items[1].DescriptionText);
        // One of two found gives a fill of 0.5, and the boundary line sits at that same share of
        // the icon's height.
        Assert.Equal((0.5f, 0.5f * UIDailyChallengeItem.IconSize), (dialog.Items[2].ColourFill, dialog.Items[2].BoundaryLineY));
        // Two hours are accepted because the reading depends on the game time spent getting here.
        Assert.Matches(@"^1[34] h \d{1,2} m$", dialog.ShownCountDown);
        // Only the latest event is read, as earlier showings may have sent their own. Its progress
        // lists found_needed for each row, so 1_2 is one of two of prop 3.
        var shown = play.Sent("show_dailytask")[^1];
        Assert.Equal(("outer", "0/7", "0_2/0_2/1_2"), (shown.from, shown.finish_days, shown.dailytask_progress));
        Close(play, dialog);

        // Over-collected: n/n, the whole background, no line; the next entry opens.
        today.AddProp(1, 3);
        dialog = OpenByTheButton(play);
        // Three found against two needed: text and fill stop at 2/2 and 1 instead of reaching 3/2
        // and 1.5.
        Assert.Equal(("2/2", 1f, false, true, false), (dialog.Items[0].ProgressText, dialog.Items[0].LightFill, dialog.Items[0].BoundaryLineShown,
            dialog.Items[0].CompleteShown, dialog.Items[0].DescriptionShown));
        Assert.True(dialog.Items[1].Enabled);
        Close(play, dialog);

        // Complete: Claim, the ready mark, the rows moved up, no countdown.
        today.AddProp(2, 2);
        // Together with the one added at the start this makes two of prop 3, the last requirement
        // of the day.
        today.AddProp(3, 1);
        dialog = OpenByTheButton(play);
        Assert.Equal((false, true, false, false), Layout(dialog));
        Assert.True(UIDailyChallengeDialog.Shown(dialog._rewardWaitClaim));
        Assert.Equal(new Vector2(UIDailyChallengeDialog.RowsX, UIDailyChallengeDialog.RowsReadyY), dialog.RowsPosition);
        // The screen has been opened twice before with the day incomplete, so a single event shows
        // that only the ready state sends it.
        var offered = Assert.Single(play.Sent("show_dailytask_reward"));
        Assert.Equal((1, 160), (offered.show_times, offered.coins_nums));

        // The claim pays at once, moves the chest on and closes the screen by itself; a second press does nothing.
        var coins = play.User.Coins;
        play.Tap(UIDailyChallengeDialog.ClaimButtonName);
        // The second press lands while the claim is still playing; coins, chest progress and
        // success count below must each have moved once only.
        play.Tap(UIDailyChallengeDialog.SuccButtonName);
        Assert.Equal(coins + 160, play.User.Coins);
        Assert.Equal((1, 1, true), (play.User.DailyChallengeData.DailyChallengeChestProgressNum, play.User.DailyChallengeData.DailyChallengeSuccNum, today.RewardReceived));
        play.RunUntil(() => dialog.isClosed, "the screen to close after its claim", 5);
        // The counter is read only after the close, since it lags behind the coins credited at the
        // press. The closed dialog object can still be read.
        Assert.Equal((Text(coins + 160), "1"), (dialog.CoinNumText, dialog.ChestProgressText));
        Assert.Single(play.Sent("claim_dailytask_reward"));
        // The chest stands at 1 of 7, so this claim must not open it.
        Assert.Empty(play.Sent("open_dailytask_box"));

        // Claimed: the success button with the countdown; the red point is gone.
        dialog = OpenByTheButton(play);
        Assert.Equal((false, false, true, true), Layout(dialog));
        Assert.True(UIDailyChallengeDialog.Shown(dialog._rewardSuccTag));
        Assert.False(UIDailyChallengeDialog.Shown(MainScreen(play)._dailyChallengeEnterButton!._redPointTrans));
        Close(play, dialog);

        // The next day's challenge brings the red point back on the main screen that stayed open.
        play.Background(TimeSpan.FromHours(16));
        // With 13 to 14 hours left on the countdown, 16 hours away crosses one change of day and
        // stays well short of a second, hence RichDay + 1.
        play.RunUntil(() => play.User.DailyChallengeData.TodayId == RichDay + 1, "the next challenge day", 300);
        // The wait stops as soon as the day's number moves, so the entry gets two more frames to
        // refresh its red point. It is the same object fetched at the start, not a newly opened
        // screen's.
        play.RunFrames(2);
        Assert.True(UIDailyChallengeDialog.Shown(entry._redPointTrans));
        Assert.NotNull(script);
    }

    /// <summary>
    /// Covers the whole route without touching the props by hand: pieces found in a level, the
    /// claim offered at its end, then the chest's reward box.
    /// </summary>
    [Fact]
    public void ADayPlayedByFindingItsPiecesIsClaimedAtTheLevelsEndAndTheSeventhClaimPaysTheChestAfterTheScreenCloses()
    {
        // Under this setting the test relies on one level holding all of the day's pieces, which
        // is asserted after the level so that a shortfall is not mistaken for a failed claim.
        using var play = new PlayTest(remoteConfig: c => c["misc_config"]!["daily_challenge_distribute_image_num"] = 1) { Step = 0.1f };
        var script = PlayerPastLevelFive(play, 1);
        var challenge = play.User.DailyChallengeData;
        var today = challenge.GetDailyChallengeToDayData()!;
        // One short of the seven the chest needs, so the coming claim fills it.
        challenge.DailyChallengeChestProgressNum = 6;

        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        script.Enter(knockout.LevelID, RobotType.BalanceStupid).PlayLevelOnScreen();
        Assert.True(today.CheckDailyChallenge(), "the day's pieces were not all found in the level");
        script.TapResults(tapContinue: false);
        script.RunUntilDismissing(() => play.TopDialog == DialogID.DialogID_UIDailyChallengeDialog, "the daily challenge at the level's end");
        var dialog = (UIDailyChallengeDialog)UIManager.Instance.GetTopDialog()!;
        // Gives the dialog's opening time to settle before its button is tapped.
        play.Run(0.5);

        var coins = play.User.Coins;
        play.Tap(UIDailyChallengeDialog.ClaimButtonName);
        Assert.Equal(coins + DayOneCoins + ChestCoins, play.User.Coins);
        // The chest's coins are already the user's, and the negative offset keeps them out of the
        // displayed total. From 100 coins the record holds 680 while the counters show 680 - 500 =
        // 180.
        Assert.Equal(-ChestCoins, PropOffsetService.Instance.GetPropOffset(Prop.Coins));
        // Compares order as well as content: the chest's event goes out first, then the finished
        // day, then the claim, each once.
        Assert.Equal(["open_dailytask_box", "finish_dailytask", "claim_dailytask_reward"],
            play.Events.Select(e => e.event_name).Where(n => n is "open_dailytask_box" or "finish_dailytask" or "claim_dailytask_reward"));
        var finish = Assert.Single(play.Sent("finish_dailytask"));
        Assert.Equal((string.Create(CultureInfo.InvariantCulture, $"{today.DailytaskBeginLevel}_{today.DailytaskEndLevel}"), knockout.LevelID, 1),
            (finish.level_range, finish.level_id, finish.finish_times));

        // The screen's counter counts only the day's coins; the chest's wait in the reward box.
        play.RunUntil(() => dialog.isClosed, "the screen to close before the chest", 5);
        Assert.Equal(Text(coins + DayOneCoins), dialog.CoinNumText);
        Assert.Equal("7", dialog.ChestProgressText);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIVrelBoxDialog, "the chest's reward box", 5);
        var box = (UIVrelBoxDialog)UIManager.Instance.GetTopDialog()!;
        Assert.Equal(Text(coins + DayOneCoins), box.CoinNumText);
        play.Dismiss(DialogID.DialogID_UIVrelBoxDialog);
        // Closing the box releases the held-back 500, so displayed and real totals agree again.
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Coins));
        // The level's end was held up by these dialogs; running until the play screen is gone
        // shows that it still completes.
        script.RunUntilDismissing(() => LevelScript.PlayScreen is null, "the level's end to finish");
    }

    [Fact]
    public void TheChestStillOpensAndReleasesItsCoinsWhenTheMainScreenIsGoneBeforeItsBoxCloses()
    {
        using var play = new PlayTest { Step = 0.1f };
        PlayerPastLevelFive(play, 1);
        var challenge = play.User.DailyChallengeData;
        // Three of prop 1 meet all of day 1, so no level has to be played.
        challenge.GetDailyChallengeToDayData()!.AddProp(1, 3);
        challenge.DailyChallengeChestProgressNum = 6;
        var dialog = OpenByTheButton(play);
        play.Tap(UIDailyChallengeDialog.ClaimButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIVrelBoxDialog, "the chest's reward box", 5);

        // The box is still open here, so whatever its closing does must cope with having no main
        // screen beneath it.
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIMainDialog);
        play.Dismiss(DialogID.DialogID_UIVrelBoxDialog);
        play.Run(1);
        Assert.True(dialog.isClosed);
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Coins));
        // An error that was only logged would slip past the asserts above, so the log is searched
        // too.
        Assert.DoesNotContain(play.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void RowsAreMadeForALongerDayAndAChestCountPastSevenShowsAFullChest()
    {
        using var play = new PlayTest { Step = 0.1f };
        PlayerPastLevelFive(play, 1);
        var challenge = play.User.DailyChallengeData;
        var today = challenge.GetDailyChallengeToDayData()!;
        // Extends the loaded day in place, before the screen is opened, from one requirement to
        // four.
        today.DailyChallengeConfig!.ChallengeDatas!.AddRange([new ChallengeData { PropId = 4, PropNum = 1 }, new ChallengeData { PropId = 5, PropNum = 1 },
            new ChallengeData { PropId = 6, PropNum = 1 }]);
        challenge.DailyChallengeChestProgressNum = 9;

        var dialog = OpenByTheButton(play);
        Assert.Equal(4, dialog.ShownRows);
        // Rows left over from the screen's layout may be present but inactive, so they are
        // filtered out before the props are compared.
        Assert.Equal([1, 4, 5, 6], dialog.Items.Where(r => r.gameObject.activeSelf).Select(r => r.ChallengeData.PropId));
        // The stored count of 9 is kept to the chest's range for display: 7 as text and 1 as fill.
        Assert.Equal(("7", 1f), (dialog.ChestProgressText, dialog.ChestProgress));
        Close(play, dialog);
    }

    [Fact]
    public void ARestartTwoDaysLaterMovesTheDayOnByTwoAndReportsTheUnfinishedDayOnce()
    {
        using var play = new PlayTest { Step = 0.1f };
        PlayerPastLevelFive(play, 3);
        var today = play.User.DailyChallengeData.GetDailyChallengeToDayData()!;
        today.AddProp(2, 1);
        today.DailytaskBeginLevel = 6;
        today.DailytaskEndLevel = 7;
        today.DailytaskUseTime = 65_400;
        // The progress set above has to be in the save, because the next launch reads the day back
        // from there.
        play.Game.SaveUserData();
        play.Quit().Later(TimeSpan.FromDays(2));

        play.Launch();
        play.RunUntil(() => play.Game.SetupStep > 5, "the records to be set up");
        // Day 3 plus two days is day 5, yet only one failure is counted: day 4, skipped entirely,
        // adds none.
        Assert.Equal((5, 1), (play.User.DailyChallengeData.TodayId, play.User.DailyChallengeData.DailyChallengeFailNum));
        var failed = Assert.Single(play.Sent("fail_dailytask"));
        // The stored 65,400 is reported as 65, and 1_3/0_2 is the progress of day 3 as it was
        // left, not that of the new day.
        Assert.Equal(("6_7", 65L, 1, "1_3/0_2"), (failed.level_range, failed.use_time, failed.fail_times, failed.dailytask_progress));
    }

    [Fact]
    public void AMidnightDuringALevelWaitsForTheLevelsEndToMoveTheDay()
    {
        // 23:57 on the device's local clock.
        using var play = new PlayTest(startUtc: new DateTime(2026, 3, 9, 22, 57, 0, DateTimeKind.Utc)) { Step = 0.1f };
        var script = PlayerPastLevelFive(play, 2);
        var challenge = play.User.DailyChallengeData;
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        script.Enter(knockout.LevelID, RobotType.BalanceStupid);
        // Midnight only raises the flag while the level is running; the day's number must still be
        // 2 when it does.
        script.RunUntilDismissing(() => play.Game.DelayStrideDay, "midnight in the level", 600);
        Assert.Equal(2, challenge.TodayId);

        script.PlayLevelOnScreen();
        script.FinishLevelEnd(tapContinue: false);
        Assert.Equal((3, false), (challenge.TodayId, play.Game.DelayStrideDay));
    }

    /// <summary>A returning player past level 5, on day <paramref name="day"/> of the cycle, on the map with start-up done.</summary>
    internal static LevelScript PlayerPastLevelFive(PlayTest play, int day)
    {
        play.Launch();
        var script = new LevelScript(play).OnTheMap();
        script.ReachLevel(6);
        // Set before the quit, so that the second launch starts up on this day of the cycle.
        play.User.DailyChallengeData.LastDailyChallengeDayId = day;
        play.User.FirstImageReady = false;
        play.Game.ChangeGameMode(GameMode.MAP_VIEW_MODE);
        play.Quit().Launch();
        // The earlier script belonged to the run that has just been quit.
        script = new LevelScript(play);
        script.RunUntilDismissing(() => play.Game.IsSetupFinished, "start-up with its daily dialogs");
        play.User.Coins = Math.Max(play.User.Coins, 100);
        return script;
    }

    private static Spotters.Game.Meta.MainScreen.UIMainDialog MainScreen(PlayTest play) =>
        UIManager.Instance.GetDialog<Spotters.Game.Meta.MainScreen.UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    private static UIDailyChallengeDialog OpenByTheButton(PlayTest play)
    {
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen on top", 10);
        play.Tap(EntryButton);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIDailyChallengeDialog, "the daily challenge screen", 5);
        play.Run(0.5);
        return (UIDailyChallengeDialog)UIManager.Instance.GetTopDialog()!;
    }

    private static void Close(PlayTest play, UIDailyChallengeDialog dialog)
    {
        play.Tap(UIDailyChallengeDialog.CloseButtonName);
        // Waits for the main screen as well as the close, because the next OpenByTheButton taps a
        // button on it.
        play.RunUntil(() => dialog.isClosed && play.TopDialog == DialogID.DialogID_UIMainDialog, "the screen to close", 5);
    }

    /// <summary>Play, Claim, the success button, the countdown.</summary>
    private static (bool Play, bool Claim, bool Succ, bool CountDown) Layout(UIDailyChallengeDialog d) =>
        (UIDailyChallengeDialog.Shown(d._playButton), UIDailyChallengeDialog.Shown(d._claimButton), UIDailyChallengeDialog.Shown(d._challengeSuccButton),
            UIDailyChallengeDialog.Shown(d._countDownTrans));

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
