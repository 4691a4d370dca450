/*
 * Plays the panels around the main screen's map in a running game and checks what they show
 * against the player's recorded data. Each test starts its own PlayTest, launches it and uses
 * LevelScript to reach the map; only then does the main dialog exist for Main to find. Tests
 * change the player through play.User or the services, or tap buttons by name, then run frames or
 * seconds so that eased bars, flights and dialogs can catch up. Where no time is run between a
 * change and its check, the check demands a result in the same frame. Game services are reached
 * through static Instance properties.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.Setting;
using Spotters.Game.Meta.Shop;
using Spotters.Game.Play.Robot;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.Game.VrelClient;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>
/// Test classes in the same xUnit collection run one after another, which matters here because the
/// game is reached through static instances.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class MainPanelsPlayTests
{
    /// <summary>
    /// Looked up again on each access, so it follows the dialog that is open now; while none is
    /// open it yields null despite the "!".
    /// </summary>
    private static UIMainDialog Main => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;

    [Fact]
    public void AWonLevelMovesTheLevelTextAtOnceAndTheBarOnlyWhenTheFlyingExperienceIsCleared()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        level.ReachLevel(knockout.LevelID);
        var user = play.User;
        // Leaves the player one point short of the next level, so that the win below must cross
        // the boundary. With a need of 100 and 30 points held, it adds 69 and the bar stands at
        // 99/100, which is the 1 - 1/100 checked below.
        user.AddExp(NeedOf(user.PlayerLevel) - 1 - user.PlayerExp, out _, out _);
        var before = user.PlayerLevel;
        var panel = Main.PlayerLevelContent!;
        Assert.Equal(1f - (1f / NeedOf(before)), panel._expProgress!.progress, 0.001f);

        level.Enter(knockout.LevelID, RobotType.BalanceStupid);
        level.PlayLevelOnScreen();
        Assert.True(level.Results.Single().Result!.SelfPlayerWin);
        Assert.Equal(before + 1, user.PlayerLevel);
        // Read again because the level has just risen and the new level's row has its own need.
        var need = NeedOf(user.PlayerLevel);
        Assert.Equal((user.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{user.PlayerExp}/{need}"),
            (panel._levelText!.text, panel._expProgressText!.text));

        // The level's experience is still to fly: the bar holds what it showed before, clamped at the new level's start.
        Assert.True(PropOffsetService.Instance.GetPropOffset(Prop.Exp) < 0);
        // The pending offset is negative, so recorded experience plus offset falls below the new
        // level's start. Had the win paid 30, the player would hold 29 with an offset of -30, and
        // the resulting -1 is clamped to exactly 0, hence no tolerance.
        Assert.Equal(0f, panel._expProgress.progress);

        // The level's end clears the offset as the experience lands: the bar eases to the recorded value.
        level.FinishLevelEnd(tapContinue: false);
        // The cast forces a fractional division: 30 of 120 must give 0.25, where whole numbers
        // would give 0.
        var target = user.PlayerExp / (float)need;
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Exp));
        Assert.Equal(target, panel._expProgress.progress, 0.001f);
        // progress takes the target at once, while DisplayProgress is the eased value on screen;
        // it needs this time to arrive and gets a wider tolerance.
        play.Run(1.5);
        Assert.Equal(target, panel._expProgress.DisplayProgress, 0.01f);
    }

    [Fact]
    public void TheCoinCounterCountsARewardInTheSameFrameAndItsPlusOpensTheShopFromTheIcon()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.RunFrames(2);
        var coins = Main.CoinPanel!;
        var before = play.User.Coins;

        // A pending offset (a reward dialog still to close) is not the counter's business.
        PropOffsetService.Instance.AddPropOffset(Prop.Coins, -40);
        // The offset added above cancels this reward exactly, so a counter that applied offsets
        // would still read the old amount. No frame runs before the check, so the text has to
        // change within this call.
        play.User.AddCurrency(UserData.Currency.Coins, 40, "upgrade");
        Assert.Equal((before + 40).ToString(System.Globalization.CultureInfo.InvariantCulture), coins._coinNumText!.text);
        Main.PlayAddCoinAnim(40, coins.CoinIcon!.position);
        Assert.False(Main._FlyCoinEnd);

        // The icon pulses as the coins land, then rests.
        play.Run(1.5);
        Assert.True(Main._FlyCoinEnd);
        // Caught while the pulse is still on: 1.5 seconds in, the icon is more than 5% enlarged,
        // and a second later it is back to exactly one. Changing the flight's or the pulse's
        // duration moves this window.
        Assert.True(coins.CoinIcon.localScale.X > 1.05f);
        play.Run(1);
        Assert.Equal(System.Numerics.Vector3.One, coins.CoinIcon.localScale);

        UIShopViewModel? opened = null;
        // The handler runs for whichever dialog opens, so for others it hands back the value
        // already held instead of wiping the shop's view model with null.
        UIManager.Instance.OnDialogOpened += d => opened = d.DialogId == DialogID.DialogID_UIShopDialog ? ((UIShopDialog)d).ViewModel : opened;
        play.Tap(CoinPanel.AddCoinButtonName).RunFrames(2);
        Assert.Equal(DialogID.DialogID_UIShopDialog, play.TopDialog);
        Assert.Equal(CoinPanel.ShopFrom, opened?.From);
    }

    [Fact]
    public void TheLevelPanelTogglesItsPopupWhichATapElsewhereHides()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        // Relies on a new player at level 1 with no experience and on a first level that needs
        // more than 120; otherwise this would raise the level and the texts below would differ.
        play.User.AddExp(120, out _, out _);
        play.RunFrames(2);
        var popup = Main._playerInfoItem!;
        Assert.False(popup.activeSelf);

        play.Tap(UIMainDialog.PlayerInfoButtonName).RunFrames(1);
        Assert.True(popup.activeSelf);
        // The popup names the level to come and what is missing. With a need of 200 it would read
        // 2, 80 and "( Scored 120 of 200 )".
        Assert.Equal(("2", $"{NeedOf(1) - 120}", $"( Scored 120 of {NeedOf(1)} )"),
            (popup._nextLevelTMP!.text, popup._scoreToNextLevelTMP!.text, popup._scoreDetailTMP!.text));
        // The coins come from the row of the level being left, 1, and not from that of level 2,
        // which the popup names.
        Assert.Equal(RewardUtils.FromRewardId(DataManager.Instance.GetUserLevelInfo(1)!.RewardId)!.CoinAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            popup._rewardCoinNum!.text);
        // The event also carries the coming level. It is counted here, before the popup is opened
        // a second time below.
        Assert.Equal(2, play.Sent("show_character_info").Single().character_level);

        // A tap inside keeps it; the hit area toggles it off; a tap anywhere else hides it.
        play.Tap(PlayerInfoItem.PopupName).RunFrames(1);
        Assert.True(popup.activeSelf);
        play.Tap(UIMainDialog.PlayerInfoButtonName).RunFrames(1);
        Assert.False(popup.activeSelf);
        play.Tap(UIMainDialog.PlayerInfoButtonName).RunFrames(1);
        Assert.True(popup.activeSelf);
        // This point has to lie outside both the popup and its button; a layout change that moves
        // either one there would turn the tap into another case.
        play.TapScreen(new System.Numerics.Vector2(1000, 400)).RunFrames(1);
        Assert.False(popup.activeSelf);
    }

    [Fact]
    public void TheEntryButtonsShowWithTheirUnlocksAndOpenTheirFeatures()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.RunFrames(2);
        var main = Main;
        Assert.Equal((false, false, false), (main._dailyChallengeEnterButton!.IsShown, main._videoRewardButton!.IsShown, main._timedChallengeEnterButton!.IsShown));

        // Levels 3 and 5 open the free coins and the daily challenge as the game checks after a won level.
        var unlocks = UnlockService.Instance;
        // Passing the level is followed by CheckUnlock, which brings the buttons up to date. After
        // level 3 the free coins show and the daily challenge stays hidden until level 5.
        play.User.PassLevel(3);
        unlocks.CheckUnlock();
        Assert.Equal((false, true), (main._dailyChallengeEnterButton.IsShown, main._videoRewardButton.IsShown));
        Assert.Single(play.Sent(VideoAdsRewardEnterButton.ShowEvent));
        play.User.PassLevel(5);
        unlocks.CheckUnlock();
        Assert.True(main._dailyChallengeEnterButton.IsShown);
        unlocks.UnlockTimedChallenge(15);
        Assert.True(main._timedChallengeEnterButton.IsShown);
        Assert.Single(play.Sent("show_timed_challenge_icon"));
        Assert.Matches(@"^\d+ h \d+ m$", main._timedChallengeEnterButton._countDownTimeTMP!.text);

        // A claimed video cools the free coins down: the button hides, and comes back by itself when the wait is over.
        var video = play.User.VideoAdsRewardCoinData;
        video.EnterCD(VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward.cd_time);
        play.Run(1.1);
        Assert.False(main._videoRewardButton.IsShown);
        // cd_time counts minutes, so the time spent in the background equals the cooldown started
        // above, and the short run afterwards lets the button return.
        play.Background(TimeSpan.FromMinutes(VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward.cd_time)).Run(1.1);
        Assert.True(main._videoRewardButton.IsShown);
        // One event from the unlock and one from the return after the cooldown.
        Assert.Equal(2, play.Sent(VideoAdsRewardEnterButton.ShowEvent).Count);

        (string Button, DialogID Opens)[] entries =
        [
            (DailyChallengeEnterButton.ButtonName + "Button", DialogID.DialogID_UIDailyChallengeDialog),
            (VideoAdsRewardEnterButton.ButtonName + "Button", DialogID.DialogID_UIShopDialog),
            (TimedChallengeEnterButton.ButtonName + "Button", DialogID.DialogID_UITimedChallengeMapDialog),
            (UIMainDialog.SettingButtonName, DialogID.DialogID_UISettingDialog),
        ];
        foreach (var (button, opens) in entries)
        {
            play.Tap(button);
            // Waiting for the cut scene to go as well matters, since the next tap must reach the
            // opened dialog and not the transition; the wait is limited to 3 seconds.
            play.RunUntil(() => play.TopDialog == opens && UIManager.Instance.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, $"{button} to open {opens}", 3);
            if (opens == DialogID.DialogID_UITimedChallengeMapDialog)
            {
                Assert.IsType<Spotters.Game.Meta.TimedChallenge.UITimedChallengeMapDialog>(UIManager.Instance.GetDialog(opens));
                play.Tap(Spotters.Game.Meta.TimedChallenge.UITimedChallengeMapDialog.ExitButtonName);
                // The timed challenge map leaves through its own exit button and another cut
                // scene. Both must be gone before the loop taps the next entry on the main screen.
                play.RunUntil(() => UIManager.Instance.GetDialog(opens) is null && UIManager.Instance.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, "the map to close", 3);
                continue;
            }

            if (opens == DialogID.DialogID_UISettingDialog)
                Assert.Equal(UIMainDialog.SettingFrom, Assert.IsType<UISettingDialog>(UIManager.Instance.GetDialog(opens)).From);
            else
                Assert.True(UIManager.Instance.GetDialog(opens) is UIShopDialog or Spotters.Game.Meta.DailyChallenge.UIDailyChallengeDialog, $"{opens} did not open");
            play.Dismiss(opens);
        }

        Assert.Single(play.Sent("click_dailytask_button"));
        Assert.Single(play.Sent(VideoAdsRewardEnterButton.ClickEvent));
        Assert.Single(play.Sent("click_timed_challenge_icon"));
    }

    [Fact]
    public void PastTheLastLevelRowTheBarShowsFullAndThePopupPaysNothingWithoutAnError()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        // Finds the last row by asking for levels 1 to 1000 and skipping the nulls returned for
        // missing ones: with rows 1 to 50 it picks 50.
        var top = Enumerable.Range(1, 1000).Select(DataManager.Instance.GetUserLevelInfo).Last(r => r is not null)!;
        play.User.PlayerLevel = top.UserLevel;
        // The row is edited in place on the object DataManager hands out, so its values are kept
        // and put back in the finally block even when an assertion fails.
        var saved = (top.LevelUpExp, top.RewardId);
        try
        {
            // A row that asks nothing to leave and pays nothing, as a content's last level may.
            (top.LevelUpExp, top.RewardId) = (0, 0);
            play.User.AddExp(50, out _, out _);
            var panel = Main.PlayerLevelContent!;
            // With a need of 0 the share would be a division by zero; the bar must read full
            // instead.
            Assert.Equal(1f, panel._expProgress!.progress);
            Assert.Equal($"{play.User.PlayerExp}/0", panel._expProgressText!.text);

            play.Tap(UIMainDialog.PlayerInfoButtonName).RunFrames(1);
            var popup = Main._playerInfoItem!;
            // The experience still missing stops at 0 and does not go negative, although the
            // player holds more than the row asks.
            Assert.Equal(("0", "0"), (popup._rewardCoinNum!.text, popup._scoreToNextLevelTMP!.text));
            Assert.DoesNotContain(play.LogLines, l => l.Contains("[RewardUtils]", StringComparison.Ordinal));
        }
        finally
        {
            (top.LevelUpExp, top.RewardId) = saved;
        }
    }

    [Fact]
    public void ThePassAllDialogTakesATapOnlyAfterItsPauseAndLeavesTheMapAsItWas()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var opened = play.GameSeconds;
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIPassAllLevelDialog, null);
        play.Dismiss(DialogID.DialogID_UIPassAllLevelDialog);
        // The lower bound is the pause before a tap counts plus the closing time: delays of 1 and
        // 0.5 seconds would allow 1.5 to 3. A tap accepted early would finish below it.
        Assert.InRange(play.GameSeconds - opened, Spotters.Game.Meta.PassAllLevel.UIPassAllLevelDialog.TapDelay + Spotters.Game.Meta.PassAllLevel.UIPassAllLevelDialog.CloseDelay, 3);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        // Shows that the dismissing tap did not fall through to the map and start a level.
        Assert.Null(play.Game.CurLevelInfo);
    }

    /// <summary>
    /// Experience needed to leave the given level. A level without a row fails here with a null
    /// reference, so callers must stay within the table.
    /// </summary>
    private static int NeedOf(int playerLevel) => DataManager.Instance.GetUserLevelInfo(playerLevel)!.LevelUpExp;
}
