/*
 * Plays the timed challenge end to end: accepted and won for its pot, or run out of time and then
 * continued, refused or given up. Tests reach a play screen from the map or by
 * StartTodaysTimedLevel. From there WinTimedLevel clears the pictures, or WaitTimeEnd lets the
 * clock run down to the time-end dialog, where coins or WatchVideo may buy more time. Results are
 * read from three places that must agree: the user's data, the open dialogs and the events sent.
 * Balances are read before the tap or level that changes them, since the checks compare
 * differences.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.TimedChallenge;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.PlayTests.PlayScreen;

namespace Spotters.PlayTests.TimedChallenge;

[Collection(PlayCollection.Name)]
public sealed class TimedChallengePlayTests
{
    /// <summary>
    /// Asks the current UIManager on each call, so it stays valid after a relaunch. The tests take
    /// null to mean that the dialog is not there.
    /// </summary>
    private static DialogBase? Get(DialogID id) => UIManager.Instance.GetDialog(id);

    /// <summary>
    /// A dialog can be on top while the cut scene is still present, so waits that lead to a tap or
    /// a check on the map test this too.
    /// </summary>
    private static bool CutSceneGone => Get(DialogID.DialogID_UICutSceneDialog) is null;

    [Fact]
    public void APlayerPastTheUnlockAcceptsTheInvitationPassesEveryLevelFromTheMapAndClaimsThePot()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap().ReachLevel(16);
        play.Quit().Launch();
        // The relaunch starts a new run, so the level script is made again instead of reusing the
        // one from before the quit.
        level = new LevelScript(play);
        level.RunUntilDismissing(() => play.TopDialog == DialogID.DialogID_UINewTimedChallengeDialog, "the invitation", 120);
        var invitation = (UINewTimedChallengeDialog)Get(DialogID.DialogID_UINewTimedChallengeDialog)!;
        Assert.Equal(UINewTimedChallengeDialog.FirstLabel, invitation.ButtonLabel);
        play.Tap(UINewTimedChallengeDialog.GoButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UITimedChallengeMapDialog && CutSceneGone, "the map", 5);
        var map = (UITimedChallengeMapDialog)Get(DialogID.DialogID_UITimedChallengeMapDialog)!;
        Assert.Equal(UINewTimedChallengeDialog.FromFirst, Assert.Single(play.Sent("enter_timed_challenge_map")).from);
        Assert.True(invitation.GotoTimedChallenge);

        var user = play.User;
        var timed = user.TimedChallengeData;
        var levels = timed.TimedChallengeInfo!.LevelInfos!;
        Assert.True(map.IsPlayShown && !map.IsClaimShown && map.IsMarkerShown);
        Assert.Equal(TimedChallengePiggyItem.PiggyState.Default, map.PiggyItem!.State);
        // Levels must be played in list order: the current level id has to match this entry before
        // Play is tapped.
        for (var i = 0; i < levels.Count; i++)
        {
            var id = levels[i].LevelID;
            Assert.Equal(id, timed.TimedChallengeProgressData.CurLevelId);
            // Coins and pot are taken anew for each level, because earlier levels have already
            // raised both.
            var coins = user.Coins;
            var pot = timed.TimedChallengeProgressData.PiggyRankCoinNum;
            play.Tap(UITimedChallengeMapDialog.PlayButtonName);
            var screen = PlayScreenTests.OpenPlayScreen(play);
            WinTimedLevel(play, level, screen);

            // The level's coins are paid at once; the pot grows by its storage coins.
            play.RunUntil(() => Get(DialogID.DialogID_UILimitChallengeExcellentDialog) is not null, "the success dialog", 10);
            var excellent = (UILimitChallengeExcellentDialog)Get(DialogID.DialogID_UILimitChallengeExcellentDialog)!;
            // With 100 coins, a pot of 20 and rewards of 5 and 10, the balance must read 105 and
            // the pot 30. Mixing up the two rewards would fail both checks.
            Assert.Equal(coins + excellent.viewModel!.OrdinaryRewardCoinNum, user.Coins);
            Assert.Equal(pot + excellent.viewModel.StorageRewardCoinNum, timed.TimedChallengeProgressData.PiggyRankCoinNum);
            Assert.True(excellent.viewModel.StorageRewardCoinNum > 0);

            // The coin and its amount sit centred as a pair, however wide the amount reads.
            var amount = excellent._rewardCoin!;
            Assert.Equal(amount.preferredWidth, amount.rectTransform.rect.width, 2);
            var icon = excellent._adaptCoinPosition!._coinIcon!;
            // Left edge of the icon and right edge of the amount, each taken from its centre. An
            // icon 20 wide at -30 starts at -40, and an amount 60 wide at 10 ends at 40; the sum
            // of 0 means the pair is centred.
            var left = icon.anchoredPosition.X - (icon.rect.width / 2);
            var right = amount.rectTransform.anchoredPosition.X + (amount.rectTransform.rect.width / 2);
            Assert.Equal(0f, left + right, 1);
            Assert.Equal((coins + excellent.viewModel.OrdinaryRewardCoinNum).ToString(System.Globalization.CultureInfo.InvariantCulture), WaitText(play, excellent));

            // Back on the map, which looks again 1.8 s after it shows and moves the marker on.
            play.RunUntil(() => excellent.isClosed && screen.isClosed && play.TopDialog == DialogID.DialogID_UITimedChallengeMapDialog && CutSceneGone, "the map again", 15);
            // The start of the hop is awaited first, because "not hopping" is already true before
            // it begins and the next wait would return at once.
            play.RunUntil(() => map.IsHopping, "the marker's hop", 3);
            play.RunUntil(() => !map.IsHopping, "the hop to end", 3);
            Assert.True(map.LevelPanel!.GetLevelItem(id).ShowsPassed);
            // Skipped for the last level, after which marker and Play are gone. With three levels,
            // the checks run for i = 0 and 1.
            if (i < levels.Count - 1)
            {
                Assert.True(map.IsMarkerShown && map.IsPlayShown);
                Assert.Equal(TimedChallengePiggyItem.PiggyState.Ongoing, map.PiggyItem.State);
            }
        }

        // The last hop lands on the piggy bank and the marker goes; Claim replaces Play.
        Assert.Equal(TimedChallengeState.Successful, timed.TimedChallengeState);
        Assert.False(map.IsMarkerShown);
        Assert.True(map.IsClaimShown && !map.IsPlayShown);
        Assert.Equal(TimedChallengePiggyItem.PiggyState.Success, map.PiggyItem.State);
        // Pot and balance are read before the tap, since claiming pays the coins straight away.
        var potCoins = timed.TimedChallengeProgressData.PiggyRankCoinNum;
        var before = user.Coins;
        play.Tap(UITimedChallengeMapDialog.ClaimButtonName);
        Assert.Equal(before + potCoins, user.Coins);
        Assert.Equal(TimedChallengeState.Claimed, timed.TimedChallengeState);
        Assert.Equal(potCoins, Assert.Single(play.Sent("claim_timed_chanllenge_reward")).coins_nums);
        var box = (UILimitChallengeCoinBoxDialog)Get(DialogID.DialogID_UILimitChallengeCoinBoxDialog)!;
        // The balance is already paid while the box still shows the old one. With 50 coins and a
        // pot of 30, the user has 80 and the box reads 50 until it has counted up.
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), box.CoinNumText);
        // Once the close button is bound the counter has reached its final value, so this wait
        // comes before the second reading of the text.
        play.RunUntil(() => box.CloseBound, "the box's close button", 5);
        Assert.Equal((before + potCoins).ToString(System.Globalization.CultureInfo.InvariantCulture), box.CoinNumText);
        Assert.False(map.IsClaimShown);
        Assert.Equal(TimedChallengePiggyItem.ClaimedText, map.PiggyItem.Label);
        play.Tap(UILimitChallengeCoinBoxDialog.CloseButtonName);
        // Closing the box takes the map with it; no separate tap on the map's exit is made.
        play.RunUntil(() => Get(DialogID.DialogID_UITimedChallengeMapDialog) is null && CutSceneGone, "the box and the map to close", 5);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        Assert.Equal(UITimedChallengeMapDialog.FromClaimed, play.Sent("quit_timed_challenge_map")[^1].from);
    }

    [Fact]
    public void ADayThatRunsOutOfTimeContinuesForCoinsOnceThenIsGivenUpAndTheNextDayBringsANewChallenge()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var user = play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        var timed = user.TimedChallengeData;
        // Kept as a number for the comparison after the restart, when the next day's id must be
        // one higher.
        var todayId = timed.TodayId;
        var main = (Spotters.Game.Meta.MainScreen.UIMainDialog)Get(DialogID.DialogID_UIMainDialog)!;
        // The feature was unlocked by writing to the user data, so the enter button is refreshed
        // by hand before it is tapped.
        main._timedChallengeEnterButton!.RefreshCountDownState();
        play.Tap(TimedChallengeEnterButton.ButtonName + "Button");
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UITimedChallengeMapDialog && CutSceneGone, "the map", 5);
        var map = (UITimedChallengeMapDialog)Get(DialogID.DialogID_UITimedChallengeMapDialog)!;
        Assert.Equal(TimedChallengeEnterButton.MapFrom, map.From);

        // A double tap on Play starts one level.
        play.Tap(UITimedChallengeMapDialog.PlayButtonName).Tap(UITimedChallengeMapDialog.PlayButtonName);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        Assert.Single(play.Sent("start_timed_level"));
        var end = WaitTimeEnd(play, screen);
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"<size=130%><sprite=4></size> {timed.TimedChallengeProgressData.PiggyRankCoinNum}"), end.PotText);

        // Coins: 5 for 45 + 30 s; a second press while it closes spends nothing more.
        var coins = user.Coins;
        // Both taps are sent with no wait between them, so the second meets a dialog that is
        // already closing. From 30 coins the result must be 25, not 20.
        play.Tap(UILimitChallengeTimeEndDialog.CostCoinButtonName).Tap(UILimitChallengeTimeEndDialog.CostCoinButtonName);
        Assert.Equal(coins - 5, user.Coins);
        play.RunUntil(() => end.isClosed, "the time-end dialog to close", 2);
        // Read as soon as the dialog has closed; running on first would let the countdown eat into
        // the 75 seconds.
        Assert.Equal(75, screen.TimeChallengeCountDownTime);
        Assert.True(screen.CheckTimeChallengeCountDown);
        var prelong = Assert.Single(play.Sent("prelong_timed_level"));
        Assert.Equal(UILimitChallengeTimeEndDialog.PrelongCoin, prelong.prelong_type);

        // Out of time again: a video watched to the end buys 45 s, with no extra time.
        end = WaitTimeEnd(play, screen);
        WatchVideo(play, UILimitChallengeTimeEndDialog.VideoButtonName, toTheEnd: true);
        play.RunUntil(() => end.isClosed, "the time-end dialog to close", 2);
        Assert.Equal(45, screen.TimeChallengeCountDownTime);
        // The coin continue has already sent one of these events, so the video's is the last in
        // the list.
        Assert.Equal(UILimitChallengeTimeEndDialog.PrelongVideo, play.Sent("prelong_timed_level")[^1].prelong_type);
        // The 45 seconds must run out as well, because giving up is done from an open time-end
        // dialog.
        end = WaitTimeEnd(play, screen);

        // Giving up takes two presses: a warning first, then the day is lost.
        play.Tap(UILimitChallengeTimeEndDialog.CloseButtonName);
        Assert.True(end.ProgressNoticeActive);
        Assert.Equal(TimedChallengeState.Ongoing, timed.TimedChallengeState);
        play.Tap(UILimitChallengeTimeEndDialog.CloseButtonName);
        Assert.Equal(TimedChallengeState.Fail, timed.TimedChallengeState);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UILimitChallengeLostDialog, "the lost dialog", 2);
        // Two presses were needed, yet the day and the level must each report their failure a
        // single time.
        Assert.Single(play.Sent("fail_timed_chanllenge"));
        Assert.Single(play.Sent("fail_timed_level"));
        play.Tap(UILimitChallengeLostDialog.OkButtonName);
        play.RunUntil(() => Get(DialogID.DialogID_UILimitChallengeLostDialog) is null && screen.isClosed, "the lost dialog and the level to go", 3);
        play.RunFrames(2);
        // After a lost day the player lands on the main screen, and the map does not come back.
        Assert.Null(Get(DialogID.DialogID_UITimedChallengeMapDialog));
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        Assert.True(main._timedChallengeEnterButton._timedChallengeEnd);

        // The next day after a restart: the next challenge, ongoing again.
        play.Quit().Later(TimeSpan.FromDays(1)).Launch();
        // The unlocks must have run before the challenge is read. The checks go through play.User
        // again, as the locals above belong to the run before the restart.
        play.RunUntil(() => play.Game.SetupStep >= 5, "the unlocks");
        Assert.Equal(todayId + 1, play.User.TimedChallengeData.TodayId);
        Assert.Equal(TimedChallengeState.Ongoing, play.User.TimedChallengeData.TimedChallengeState);
        Assert.Equal(0, play.User.TimedChallengeData.TimedChallengeProgressData.PiggyRankCoinNum);
    }

    [Fact]
    public void AVideoClosedEarlyAddsNoTimeAndSaysSo()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.StartTodaysTimedLevel();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        var end = WaitTimeEnd(play, screen);
        var tips = new List<object?>();
        // Subscribed before the video starts and kept in a list, so a tip that opens and closes
        // between two polls is still counted.
        UIManager.Instance.OnDialogOpened += d =>
        {
            if (d.DialogId == DialogID.DialogID_UICommonTipsDialog)
                tips.Add(d);
        };
        WatchVideo(play, UILimitChallengeTimeEndDialog.VideoButtonName, toTheEnd: false);
        play.RunUntil(() => tips.Count > 0, "the no-video tip", 3);
        Assert.False(end.isClosed);
        // The clock stays at the zero that opened the dialog, which remains open for another
        // choice.
        Assert.Equal(0, screen.TimeChallengeCountDownTime);
        Assert.Empty(play.Sent("prelong_timed_level"));
        Assert.False(Spotters.Game.Ads.VideoAdsService.Instance.IsInAd);
    }

    /// <summary>Presses a video button once a video is ready, then closes the ad at its end or at once.</summary>
    internal static void WatchVideo(PlayTest play, string button, bool toTheEnd)
    {
        // Readiness is asked for the timed_challenge place whatever button is passed, so the
        // button should be one that plays a video from there.
        play.RunUntil(() => Spotters.Game.Ads.VideoAdsService.Instance.IsVideoExtremeReady(Spotters.Game.Ads.AdPlaceName.timed_challenge, false), "a video to load", 60);
        play.Tap(button);
        var platform = Spotters.Sdk.Ads.SimAdPlatform.For(play.World);
        play.RunUntil(() => platform.CoversApp, "the ad to show", 5);
        // Without this wait the ad is closed as soon as it covers the app, before its reward is
        // due.
        if (toTheEnd)
            play.RunUntil(() => platform.Showing!.Rewarded, "the ad's countdown to end", 60);
        Ads.VideoTestAds.TapClose(play);
        play.RunUntil(() => !platform.CoversApp, "the ad to close", 5);
        // Gives the game a few frames to act on the ad's result before the caller checks it.
        play.RunFrames(3);
    }

    [Fact]
    public void ACoinContinueWithoutTheCoinsOpensTheShopAndKeepsTheDialog()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.StartTodaysTimedLevel();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        var end = WaitTimeEnd(play, screen);
        // One coin short of the price of 5, the nearest balance that must be refused. It is set
        // after the wait, just before the press.
        play.User.Coins = 4;
        play.Tap(UILimitChallengeTimeEndDialog.CostCoinButtonName);
        Assert.Equal(4, play.User.Coins);
        Assert.False(end.isClosed);
        // Either dialog is accepted, as the press may lead to the shop or to the notice of a
        // failed connection.
        Assert.NotNull(Get(DialogID.DialogID_UIShopDialog) ?? Get(DialogID.DialogID_UIConnectionFailDialog));
        Assert.Empty(play.Sent("prelong_timed_level"));
    }

    /// <summary>
    /// Waits for a time-end dialog that is open and on top. The isClosed test matters when a level
    /// runs out repeatedly: a dialog from the previous round that is still registered must not be
    /// returned as the new one. The limit is the level's own time plus 120 seconds of slack.
    /// </summary>
    private static UILimitChallengeTimeEndDialog WaitTimeEnd(PlayTest play, UIPlayScreenDialog screen)
    {
        play.RunUntil(() => Get(DialogID.DialogID_UILimitChallengeTimeEndDialog) is UILimitChallengeTimeEndDialog { isClosed: false } && play.TopDialog == DialogID.DialogID_UILimitChallengeTimeEndDialog,
            "time to run out", play.Game.CurTimedChallengeLevelTime + 120);
        return (UILimitChallengeTimeEndDialog)Get(DialogID.DialogID_UILimitChallengeTimeEndDialog)!;
    }

    /// <summary>Taps every difference of each picture as it shows until the timed level ends.</summary>
    private static void WinTimedLevel(PlayTest play, LevelScript level, UIPlayScreenDialog screen)
    {
        // The script's list of ends grows across levels, so the count is remembered and the loop
        // looks for a new entry. From 2, it stops at 3.
        var ends = level.TimedEnds.Count;
        while (level.TimedEnds.Count == ends)
        {
            // A picture is ready when it is shown, the cut scene panel is hidden and differences
            // remain. The level may also end during the wait, which has to release it too.
            level.RunUntilDismissing(() => level.TimedEnds.Count > ends
                || (screen.IsImageShown && screen.CutScenePanel!.IsShown == false && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false }), "a picture to play", 60);
            // Takes the first remaining difference each time and counts on the tap removing it
            // from ListA; a tap that did not would repeat without end. The list is fetched again
            // on each pass, since it can become null or change with the picture.
            while (level.TimedEnds.Count == ends && play.Game.PlayerCurImageComplementaryList is { IsEmptyListA: false } list)
                PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, list.ListA[0]);
        }

        // The loop stops at any new end, so the recorded result must still be checked to be a
        // pass.
        Assert.True(level.TimedEnds[^1]);
    }

    /// <summary>The success dialog's counter once its coins have been counted in.</summary>
    private static string WaitText(PlayTest play, UILimitChallengeExcellentDialog excellent)
    {
        // Must be called before the counter starts to move: the wait ends when the text differs
        // from this first reading, or when the dialog closes. Ten more frames then let the
        // counting finish.
        var shown = excellent.CoinNumText;
        play.RunUntil(() => excellent.isClosed || !string.Equals(excellent.CoinNumText, shown, StringComparison.Ordinal), "the coins to be counted in", 6);
        play.RunFrames(10);
        return excellent.CoinNumText;
    }
}
