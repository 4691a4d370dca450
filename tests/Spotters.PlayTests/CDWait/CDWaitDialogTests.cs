/*
 * Covers the three ways out of the cool-down dialog: paying coins, watching a video, and letting
 * the time run out. Each test puts the player into a cool-down through the user record, opens the
 * dialog with the main screen's play button and checks what the dialog offers. Paying or watching
 * must end the cool-down and start a level; running out must only close the dialog. The video case
 * uses the simulated ad platform and closes the ad through VideoTestAds.
 */
using Spotters.Game.Ads;
using Spotters.Game.Meta.CDWait;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Ads;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.CDWait;

[Collection(PlayCollection.Name)]
public sealed class CDWaitDialogTests
{
    /// <summary>
    /// Needs the player in a cool-down on the map, since that is when the play button leads to this
    /// dialog instead of a level.
    /// </summary>
    private static UICDWaitDialog OpenByPlay(PlayTest play)
    {
        play.Tap(UIMainDialog.PlayButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UICDWaitDialog, "the cool-down dialog", 3);
        return (UICDWaitDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UICDWaitDialog)!;
    }

    /// <summary>
    /// A level can start as a final elimination, a championship or straight on the play screen, so
    /// any of the three dialogs counts.
    /// </summary>
    private static bool LevelOpened => UIManager.Instance.GetDialog(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog) is not null
        || UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelLoadingDialog) is not null
        || UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null;

    [Fact]
    public void WithTheDaysVideoSkipsUsedUpThirtyCoinsSkipTheCoolDownOnceAndStartTheLevel()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        user.EnterCD("fail_level");
        // Five skips use up the day's allowance, which turns the offer from a video to coins.
        user.VideoAdsSkipCdData.SkipCDTimesToday = 5;
        // One coin short of the price of 30, to test the edge from below.
        user.Coins = 29;
        var dialog = OpenByPlay(play);
        Assert.Equal((false, true, UICDWaitDialog.TypeCoins), (dialog.IsVideoShown, dialog.IsPayShown, dialog.CdType));
        // Accepts 11:00 to 12:59, which leaves room for the time that passes while the dialog
        // opens.
        Assert.Matches("^1[12]:[0-5][0-9]$", dialog.CountdownText);
        Assert.Equal("coins", Assert.Single(play.Sent("show_cd_time")).cd_type);

        // 29 coins: the shop, and the dialog stays.
        play.Tap(UICDWaitDialog.PayNowButtonName);
        Assert.Equal(29, user.Coins);
        Assert.True(user.InCD);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog) is not null, "the shop", 2);
        var shop = Assert.IsType<Spotters.Game.Meta.Shop.UIShopDialog>(UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog));
        Assert.Equal(UICDWaitDialog.ShopFrom, shop.ViewModel!.From);
        Assert.Equal("29", shop.CoinText);
        play.Dismiss(DialogID.DialogID_UIShopDialog);
        Assert.False(dialog.isClosed);

        // Exactly 30: a second press while it closes spends nothing more, and one level starts.
        user.Coins = 30;
        // The price takes 30 coins down to 0. The second tap arrives while the dialog is closing,
        // and the single success_skip_cd event below shows that it did not count.
        play.Tap(UICDWaitDialog.PayNowButtonName).Tap(UICDWaitDialog.PayNowButtonName);
        Assert.Equal(0, user.Coins);
        Assert.False(user.InCD);
        play.RunUntil(() => LevelOpened, "the level to start", 10);
        Assert.Single(play.Sent("success_skip_cd"));
        Assert.True(dialog.isClosed);
    }

    [Fact]
    public void AVideoWatchedToTheEndSkipsTheCoolDownCountsTheSkipAndEntersTheCurrentLevel()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        user.EnterCD("quit_game");
        var dialog = OpenByPlay(play);
        // No skips are used yet today, so the video is offered and the coin button stays hidden.
        Assert.Equal((true, false, UICDWaitDialog.TypeVideo), (dialog.IsVideoShown, dialog.IsPayShown, dialog.CdType));
        Assert.Single(play.Sent("show_video_page"));
        // The video must be ready before the button is tapped, because the ad is given only 5 s to
        // appear.
        play.RunUntil(() => VideoAdsService.Instance.IsVideoExtremeReady(AdPlaceName.cd, false), "a video to load", 60);
        play.Tap(UICDWaitDialog.VideoButtonName);
        var platform = Spotters.Sdk.Ads.SimAdPlatform.For(play.World);
        play.RunUntil(() => platform.CoversApp, "the ad", 5);
        play.RunUntil(() => platform.Showing!.Rewarded, "the ad's end", 60);
        VideoTestAds.TapClose(play);
        play.RunUntil(() => LevelOpened, "the current level to start", 10);
        Assert.False(user.InCD);
        // The count goes from 0 to 1, which is what uses up the day's allowance over time.
        Assert.Equal(1, user.VideoAdsSkipCdData.SkipCDTimesToday);
        Assert.True(dialog.isClosed);
    }

    [Fact]
    public void TheDialogClosesByItselfWhenTheCoolDownRunsOutAndEntersNothing()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        // The length is in minutes, so 2.0 / 60 gives a cool-down of two seconds, and the
        // countdown reads 00:02 or 00:01 once the dialog is open.
        user.EnterCD(2.0 / 60, "fail_level");
        var dialog = OpenByPlay(play);
        Assert.Matches("^00:0[12]$", dialog.CountdownText);
        play.RunUntil(() => dialog.isClosed, "the dialog to close itself", 5);
        // One more second gives a level that was wrongly started the time to show up before the
        // checks.
        play.Run(1);
        Assert.False(LevelOpened);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
    }
}
