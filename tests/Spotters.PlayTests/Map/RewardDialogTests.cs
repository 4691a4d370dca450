/*
 * Opens the reward dialog and the reward box over the map of a launched game and checks their
 * texts, tap timing, claims and sent events. Each test puts a coin balance on record, holds part
 * of it back through PropOffsetService, opens the dialog through UIManager and then moves the game
 * on with Run between taps. The amounts passed to Run decide which taps come too early and which
 * are taken. Balance and offset have to be in place before a dialog opens, because its coin text
 * is read straight afterwards.
 */
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>The reward dialog and the reward box over the map: what they show, when they take taps, and one claim each.</summary>
[Collection(PlayCollection.Name)]
public sealed class RewardDialogTests
{
    [Fact]
    public void TheRewardDialogShowsTheOldBalanceTakesOneClaimAfterAMomentAndReleasesTheCoins()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        var before = user.Coins;

        // A level-up: the coins are on record, held back on the counters by the opener's offset.
        user.Coins += 100;
        // The 100 coins added above and the -100 here cancel out, so the counter still reads the
        // old balance. The returned offset travels in the view data, which gives the dialog the
        // means to release it on the claim.
        var offset = PropOffsetService.Instance.AddPropOffset(Prop.Coins, -100);
        var dialog = UIManager.Instance.ShowDialogSync<UIRewardDialog>(DialogID.DialogID_UIRewardDialog, new RewardViewData(4, 100, offset))!;
        Assert.Equal("<size=115%><sprite=4></size> 100", dialog.RewardText);
        Assert.NotNull(dialog._rewardText!.spriteTable?[4]);
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.CoinNumText);
        Assert.False(dialog._leaderBoardGroup!.gameObject.activeSelf);
        Assert.Equal("4", dialog._levelText!.text);

        // The first tap comes at about 0.1 s and must not start the close; the same tap at about
        // 0.3 s must. The dialog's opening wait has to end between the two.
        play.Run(0.1).Tap(UIRewardDialog.ClaimButtonName);
        Assert.False(dialog.LevelUpCloseAnimBegin);
        play.Run(0.2).Tap(UIRewardDialog.ClaimButtonName);
        Assert.True(dialog.LevelUpCloseAnimBegin);
        // The held-back coins are released as soon as the claim is taken, while the dialog is
        // still playing its close.
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Coins));
        Assert.False(dialog.isClosed);
        play.Run(0.3);
        Assert.True(dialog.isClosed);

        // A season's reward: the rank and score shown and reported, the claim counted once however often it is pressed.
        var self = LeaderBoardService.Instance.LeaderBoardData!.SelfLeaderBoardPlayerData!;
        // Score and reward are written before the rank is asked for and before the view data is
        // built, so the expected values and the dialog draw on the same player data.
        self.PlayerScore = 5000;
        self.RewardCoinNum = 500;
        var rank = LeaderBoardService.Instance.RankOf(self);
        var season = UIManager.Instance.ShowDialogSync<UIRewardDialog>(DialogID.DialogID_UIRewardDialog, new RewardViewData(self, PropOffsetService.Instance.AddPropOffset(Prop.Coins, -500)))!;
        Assert.True(season._leaderBoardGroup!.gameObject.activeSelf);
        Assert.False(season._levelUpGroup!.gameObject.activeSelf);
        Assert.Equal(("5000", rank.ToString(System.Globalization.CultureInfo.InvariantCulture)), (season._scoreText!.text, season._rankText!.text));
        var shown = Assert.Single(play.Sent("show_rank_reward"));
        Assert.Equal((rank, 5000, 500), (shown.final_rank, shown.final_score, shown.coins_nums));
        play.Run(0.3);
        // Calling the handler twice with no frame between leaves only its own state to turn the
        // second press away. The 0.3 s before it gets past the opening wait.
        season.OnClaimButtonClicked();
        season.OnClaimButtonClicked();
        Assert.True(season.LeaderBoardCloseAnimBegin);
        Assert.Single(play.Sent("get_rank_reward"));
        Assert.Equal(1, user.UmengEventData.ClickReceiveReward);
        play.Run(0.4);
        Assert.True(season.isClosed);
    }

    [Fact]
    public void TheRewardBoxOpensOnATapAfterASecondAndASecondClaimCountsNothing()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        user.Coins = 300;
        // 300 on record with 50 held back gives the 250 expected on the counter below.
        PropOffsetService.Instance.AddPropOffset(Prop.Coins, -50);

        // The counters' log outlives a run; only what this dialog adds counts.
        var opened = play.Counted("open_box").Count;
        var rewarded = play.Counted("get_box_reward").Count;
        var box = UIManager.Instance.ShowDialogSync<UIVrelBoxDialog>(DialogID.DialogID_UIVrelBoxDialog)!;
        // The arguments are the box id and the coins; the one key in the text and in the event is
        // not passed in but added by the dialog.
        box.Init(7, 50);
        Assert.Equal("<size=115%><sprite=4></size> 50   <size=120%><sprite=5></size> x1", box.RewardText);
        Assert.Equal("250", box.CoinNumText);
        var shown = Assert.Single(play.Sent("show_open_box"));
        Assert.Equal((7, "{coin:50, key:1}"), (shown.box_id, shown.reward_content));
        Assert.True(box._vrelBox!.gameObject.activeSelf);
        Assert.False(box._dailyTaskBox!.gameObject.activeSelf);

        // Within the first second a tap opens nothing.
        play.Run(0.5).Tap(UIVrelBoxDialog.TapToOpenButtonName).RunFrames(2);
        Assert.False(box._claimButton!.gameObject.activeInHierarchy);
        // About 1.1 s have now passed since the opening, so this tap counts. The further 0.5 s
        // lets the box open far enough for the claim button to become active.
        play.Run(0.6).Tap(UIVrelBoxDialog.TapToOpenButtonName).Run(0.5);
        Assert.True(box._claimButton.gameObject.activeInHierarchy);

        play.Tap(UIVrelBoxDialog.ClaimButtonName);
        Assert.True(box.CloseAnimBegin);
        // The close has already begun, so this second claim has to leave both counters one above
        // their starting values.
        box.OnClaimButtonClicked();
        Assert.Equal((opened + 1, rewarded + 1), (play.Counted("open_box").Count, play.Counted("get_box_reward").Count));
        Assert.False(box.isClosed);
        play.Run(0.4);
        Assert.True(box.isClosed);

        // The daily-challenge chest: coins only, no event, its own picture.
        var daily = UIManager.Instance.ShowDialogSync<UIVrelBoxDialog>(DialogID.DialogID_UIVrelBoxDialog)!;
        daily.InitChallengeChest(123, 80);
        Assert.Equal("<size=115%><sprite=4></size> 80", daily.RewardText);
        Assert.True(daily._dailyTaskBox!.gameObject.activeSelf);
        Assert.False(daily._vrelBox!.gameObject.activeSelf);
        // Sent events add up over the run, so a single one here is still the first box's and the
        // chest has sent none.
        Assert.Single(play.Sent("show_open_box"));
        play.Dismiss(DialogID.DialogID_UIVrelBoxDialog);
        Assert.Equal(opened + 1, play.Counted("open_box").Count);
    }
}
