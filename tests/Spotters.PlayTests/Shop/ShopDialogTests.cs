/*
 * Plays the coin shop by taps: opening and closing it, the layout of its rows, the free-coin video
 * with its claim and cool-down, and purchases that are answered while the shop is closing or gone.
 * The Shop and Main properties look the dialogs up anew at each use, so a closed shop shows as
 * null, and the helpers wait on that. The player starts with 100 coins, and the expected totals
 * are built on that amount. Config reshapes the remote configuration before the game launches, and
 * WatchFreeCoinVideo runs an ad on the simulated platform up to the moment when a claim can
 * follow.
 */
using System.Text.Json.Nodes;
using Spotters.Game.Ads;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.Shop;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;
using Spotters.PlayTests.Ads;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Sdk.Ads;
using Spotters.Sdk.Store;

namespace Spotters.PlayTests.Shop;

/// <summary>The coin shop and its free-coin video, played by taps on the real game.</summary>
[Collection(PlayCollection.Name)]
public sealed class ShopDialogTests
{
    /// <summary>
    /// Null both when no dialog has this id and when the dialog is of another type, so one check
    /// covers "closed".
    /// </summary>
    private static UIShopDialog? Shop => UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog) as UIShopDialog;

    private static UIMainDialog Main => (UIMainDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIMainDialog)!;

    /// <summary>
    /// Returns only once the close button is bound. A test that wants the moments before that taps
    /// the counter itself.
    /// </summary>
    private static UIShopDialog OpenFromTheCounter(PlayTest play)
    {
        play.Tap(CoinPanel.AddCoinButtonName);
        play.RunUntil(() => Shop is { CloseBound: true }, "the shop to open", 3);
        return Shop!;
    }

    private static void TapClose(PlayTest play, UIShopDialog shop)
    {
        play.Tap(UIShopDialog.CloseButtonName);
        // Closing takes some time, so the shop is gone only after further frames and not straight
        // after the tap.
        play.RunUntil(() => Shop is null, "the shop to close", 2);
    }

    /// <summary>
    /// Counts the coins now in flight by searching the world for their component, so zero means
    /// nothing is being drawn.
    /// </summary>
    private static int FlyingCoins(PlayTest play)
    {
        var coins = new List<FlyCoinItem>();
        play.World.FindObjectsOfType(coins);
        return coins.Count;
    }

    /// <summary>
    /// The free-coin offer takes a row of its own: 5 packs with video on make 6 rows, 3 packs with
    /// video off make 3. Up to three rows stay on one line, and beyond that the upper line holds
    /// three.
    /// </summary>
    public static TheoryData<int, bool, int, int> Layouts => new()
    {
        // packs, free coins on, rows, rows in the upper (or only) line
        { 5, true, 6, 3 },
        { 2, true, 3, 3 },
        { 4, true, 5, 3 },
        { 3, false, 3, 3 },
        { 6, false, 6, 3 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheCounterPlusOpensTheShopWithItsRowsInOneOrTwoLinesAndTheCloseInertAtFirst(int packs, bool video, int rows, int upper)
    {
        using var play = new PlayTest(remoteConfig: Config(packs, video));
        play.Launch();
        new LevelScript(play).OnTheMap();
        // Only two frames are run, without waiting for the close to be bound, because the end of
        // the test needs a tap that comes too early.
        play.Tap(CoinPanel.AddCoinButtonName).RunFrames(2);
        var shop = Shop!;
        Assert.Equal(CoinPanel.ShopFrom, shop.ViewModel!.From);
        Assert.Equal("100", shop.CoinText);
        Assert.Equal((rows, upper), (shop.Items.Count, shop.UpperLineCount));
        // A single line uses the first parent, two lines use the second and third. With 5 rows and
        // 3 in the upper line, rows 0 to 2 sit in ShopItemParent2 and rows 3 and 4 in
        // ShopItemParent3.
        var twoLines = rows > 3;
        for (var i = 0; i < rows; i++)
        {
            var parent = shop.Items[i].transform.parent!.name;
            Assert.Equal(!twoLines ? "ShopItemParent1" : i < upper ? "ShopItemParent2" : "ShopItemParent3", parent);
        }

        Assert.Equal(video, shop.Items[0] is ShopVideoCoinItem);
        var page = Assert.Single(play.Sent("show_shop_page"));
        // "unfill" is accepted as "fill", so the check does not depend on whether a video has
        // loaded by now. What counts is that the offer is not reported as switched off.
        Assert.Equal((CoinPanel.ShopFrom, video ? "fill" : "freecoin_off"), (page.from, page.freecoin_status is "unfill" ? "fill" : page.freecoin_status));
        Assert.Equal(video ? 1 : 0, play.Sent("show_video_page").Count);
        Assert.Equal(1, play.User.UmengEventData.OpenShopTimes);
        // With the video on, row 0 is the free-coin offer and the packs start at row 1. The third
        // pack is therefore row 3 instead of row 2.
        var firstPack = shop.Items[video ? 1 : 0];
        Assert.Equal(("<size=125%><sprite=4></size> 100", "$  0.99", false), (firstPack.CoinText, firstPack.CostText, firstPack.IsBadgeShown));
        // The badge belongs to the third pack, so the layout with two packs has nothing to check
        // here.
        if (packs >= 3)
            Assert.Equal((true, "+40%"), (shop.Items[video ? 3 : 2].IsBadgeShown, shop.Items[video ? 3 : 2].BadgeText));

        // Within half a second the close does nothing; then it closes the rows and the shop.
        play.Run(0.2).Tap(UIShopDialog.CloseButtonName).Run(0.6);
        // The tap came about 0.2 seconds after opening, and 0.6 seconds later the shop is still
        // open, so the tap was dropped and not merely delayed.
        Assert.False(shop.isClosed);
        TapClose(play, shop);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen again", 2);
    }

    [Fact]
    public void AFreeCoinVideoWatchedToTheEndPaysOnTheClaimOnceAndThenCoolsDown()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        var shop = OpenFromTheCounter(play);
        var row = shop.VideoItem!;
        Assert.Equal((true, false, false), (row.IsAdsShown, row.IsClaimShown, row.IsCDShown));
        Assert.Equal("<size=125%><sprite=4></size> 3", row.CoinText);

        WatchFreeCoinVideo(play, toTheEnd: true);
        // Watching to the end pays nothing by itself. It only leads to the claim button, and the
        // coins come with that press.
        Assert.Equal(100, user.Coins);
        play.RunUntil(() => row.IsClaimShown, "the claim button", 2);
        Assert.Equal((false, true), (row.IsAdsShown, row.IsClaimEffectShown));
        Assert.Equal("unclaim", shop.GetFreeCoinStatus());

        // Two presses pay once; the coins fly to the counter a moment later and the cool-down of 5 minutes shows.
        play.Tap(ShopVideoCoinItem.ClaimButtonName).Tap(ShopVideoCoinItem.ClaimButtonName);
        // 100 plus the 3 offered, although the button was pressed twice. The single event and the
        // claim count of 1 below confirm that the second press did nothing.
        Assert.Equal(103, user.Coins);
        Assert.Equal("103", shop.CoinText);
        Assert.Single(play.Sent("claim_freecoin"));
        Assert.Equal(1, user.VideoAdsRewardCoinData.ClaimTimesToday);
        // The coins are added at once but their flight starts later: none is in the air yet, and
        // some are 0.45 seconds on.
        Assert.Equal(0, FlyingCoins(play));
        play.Run(0.45);
        Assert.True(FlyingCoins(play) > 0);
        play.RunUntil(() => row.IsCDShown, "the waiting button", 2);
        play.Run(1.1);
        // The cool-down is 5 minutes and a little over a second has passed, so the text normally
        // reads 00:04 and some seconds. The pattern also allows 00:05, for the very beginning.
        Assert.Matches("^00:0[45]:[0-5][0-9]$", row.CDText);
        Assert.Equal(VideoAdsRewardCoinStatus.CD, user.VideoAdsRewardCoinData.GetStatus());

        // Time spent in the background counts towards the cool-down. The five minutes away, on top
        // of the seconds already played, take it past its end, and the offer then returns with the
        // end time set back to 0.
        play.Background(TimeSpan.FromMinutes(5)).Run(1.2);
        Assert.Equal((true, false), (row.IsAdsShown, row.IsCDShown));
        Assert.Equal(0, user.VideoAdsRewardCoinData.CDEndTime);
    }

    [Fact]
    public void AFreeCoinVideoClosedEarlyPaysNothingAndSaysSoWhileTheStartedVideoStaysClaimable()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        var shop = OpenFromTheCounter(play);
        // CountTips gives back a function that is called again on every poll. It is taken before
        // the video, so a tip shown because of the early close is noticed.
        var tips = VideoTestAds.CountTips();
        WatchFreeCoinVideo(play, toTheEnd: false);
        play.RunUntil(() => tips() > 0, "the no-video tip", 3);
        Assert.Equal(100, user.Coins);
        Assert.Empty(play.Sent("claim_freecoin"));
        Assert.False(VideoAdsService.Instance.IsInAd);

        // The offer became claimable when the video started; only the claim press pays.
        play.RunUntil(() => shop.VideoItem!.IsClaimShown, "the claim button", 2);
        // Closing the ad early leaves the right to claim in place. Nothing has been paid so far,
        // as the unchanged 100 coins above show.
        Assert.True(user.VideoAdsRewardCoinData.CanClaimReward);
    }

    // 23:55 on the device's local clock, an hour ahead of UTC.
    private static readonly DateTime FiveMinutesToMidnight = new(2026, 3, 9, 22, 55, 0, DateTimeKind.Utc);

    [Fact]
    public void TheDaysLastClaimWaitsUntilLocalMidnightAndTheOfferComesBackThere()
    {
        // A cool-down of 0 takes the ordinary wait out of the way, so only the day's number of
        // claims can hold the offer back.
        using var play = new PlayTest(startUtc: FiveMinutesToMidnight, remoteConfig: c => c["bonus_config"]!["shop_video_reward"]!["cd_time"] = 0);
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        // The level is passed before the unlocks are checked, so that the check sees the new
        // progress and the video button can appear on the main screen.
        user.PassLevel(3);
        UnlockService.Instance.CheckUnlock();
        var record = user.VideoAdsRewardCoinData;
        // Seven claims made and one more ready to take. The press below makes it eight, and the
        // status then turns to NoTimes.
        record.ClaimTimesToday = 7;
        record.CanClaimReward = true;
        var button = Main._videoRewardButton!;
        play.Run(1.1);
        Assert.True(button.IsShown);

        play.Tap(VideoAdsRewardEnterButton.ButtonName + "Button");
        play.RunUntil(() => Shop is { CloseBound: true }, "the shop to open", 3);
        var shop = Shop!;
        Assert.Equal(VideoAdsRewardEnterButton.ShopFrom, shop.ViewModel!.From);
        var row = shop.VideoItem!;
        Assert.True(row.IsClaimShown);
        play.Tap(ShopVideoCoinItem.ClaimButtonName);
        Assert.Equal((8, 103), (record.ClaimTimesToday, user.Coins));
        Assert.Equal(VideoAdsRewardCoinStatus.NoTimes, record.GetStatus());
        play.RunUntil(() => row.IsCDShown, "the waiting button", 2);
        play.Run(1.1);
        var left = TimeSpan.ParseExact(row.CDText, @"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
        // The game began at 23:55 local time, so the countdown to midnight can show five minutes
        // at most, and less by the time spent getting here.
        Assert.InRange(left, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(5));
        Assert.Equal(string.Empty, shop.GetFreeCoinStatus());
        TapClose(play, shop);
        play.Run(1.1);
        Assert.False(button.IsShown);

        // Local midnight resets the day's claims: the offer and the button are back.
        for (var waited = 0; record.ClaimTimesToday != 0; waited++)
        {
            // Each turn below runs 20 frames of half a second, which is 10 seconds. With 290
            // seconds left that makes 29 turns, and 30 more are allowed before the test gives up.
            Assert.True(waited < (left.TotalSeconds / 10) + 30, "local midnight never reset the claims");
            play.RunFrames(20, 0.5f);
        }

        play.Run(1.1);
        Assert.True(button.IsShown);
        // Opening the shop anew shows the offer itself back in its row, and not just the button on
        // the main screen.
        shop = OpenFromTheCounter(play);
        Assert.True(shop.VideoItem!.IsAdsShown);
    }

    [Fact]
    public void APurchaseOrACoinFlightArrivingAfterTheShopClosedChangesNothingOnScreenAndLosesNoCoins()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        // The cast and the null checks let this poll run while the store does not exist yet. The
        // purchases below need it initialized.
        play.RunUntil(() => (VrelIAPController.Instance.Store as DesktopStore)?.Sim is { IsInitialized: true }, "the store to start", 10);
        var store = ((DesktopStore)VrelIAPController.Instance.Store).Sim!;
        void BuyOnTheSheet(UIShopDialog shop, int row)
        {
            // Row 0 is the video offer, so rows 1, 2 and 3 are the packs of 100, 300 and 700
            // coins. They take the player from 100 to 200, then 500, then 1200.
            play.Tap(BuyButton(shop, row));
            play.RunUntil(() => store.Sheet is not null, "the purchase sheet", 3).Tap(PurchaseSheet.BuyButtonName);
        }

        // Bought while the shop is open: the coins, the counter and the flight.
        var shop = OpenFromTheCounter(play);
        BuyOnTheSheet(shop, 1);
        play.RunUntil(() => user.Coins == 200, "the store's answer", 5);
        Assert.Equal("200", shop.CoinText);
        Assert.Single(play.Sent("success_buy_iap"));
        play.Run(0.2);
        Assert.True(FlyingCoins(play) > 0);
        // Long enough for the flight to end, so that coins seen in the later parts could not be
        // left over from this purchase.
        play.Run(1.5);
        Assert.Equal(0, FlyingCoins(play));

        // Answered while the shop closes: paid, nothing drawn.
        var faults = play.LogLines.Count(l => l.Contains("Exception", StringComparison.Ordinal));
        // A short processing time lets the answer arrive while the shop is still closing. The
        // check that Shop is not null, made once the coins are in, proves that this moment was
        // hit.
        store.Settings.ProcessingSeconds = 0.2;
        BuyOnTheSheet(shop, 2);
        play.Tap(UIShopDialog.CloseButtonName);
        play.RunUntil(() => user.Coins == 500, "the store's answer", 5);
        Assert.NotNull(Shop);
        play.Run(0.2);
        Assert.Equal(0, FlyingCoins(play));
        play.RunUntil(() => Shop is null, "the shop to close", 2);

        // Answered once the shop is gone: paid, nothing drawn.
        store.Settings.ProcessingSeconds = 1;
        shop = OpenFromTheCounter(play);
        BuyOnTheSheet(shop, 3);
        // With one second of processing, the close is tapped right after buying, so that the
        // answer finds no shop on screen.
        TapClose(play, shop);
        play.RunUntil(() => user.Coins == 1200, "the store's answer", 5);
        play.Run(0.2);
        Assert.Equal(0, FlyingCoins(play));
        // Compared with the number counted before the two late answers, so log lines from earlier
        // in the run do not matter. An equal count means that neither late answer logged an
        // exception.
        Assert.Equal(faults, play.LogLines.Count(l => l.Contains("Exception", StringComparison.Ordinal)));

        // A claim whose coins were due to fly while the shop closes: paid, no flight.
        user.VideoAdsRewardCoinData.CanClaimReward = true;
        shop = OpenFromTheCounter(play);
        // Claim and close are tapped in one chain. The flight starts a moment after a claim, so
        // the shop is already closing when it is due.
        play.Tap(ShopVideoCoinItem.ClaimButtonName).Tap(UIShopDialog.CloseButtonName);
        Assert.Equal(1203, user.Coins);
        // The coins of a claim are in the air 0.45 seconds after the press when the shop stays
        // open. Here about the same time passes and nothing flies.
        play.Run(0.41);
        Assert.Equal(0, FlyingCoins(play));
        play.RunUntil(() => Shop is null, "the shop to close", 2);
        Assert.Equal(1203, user.Coins);
    }

    private static Spotters.Engine.UI.RectTransform BuyButton(UIShopDialog shop, int row) =>
        shop.Items[row].transform.Find(ShopItem.ItemName + "/" + ShopItem.BuyButtonName)!.GetComponent<Spotters.Engine.UI.RectTransform>()!;

    /// <summary>Presses the free-coin button once a video is ready, then closes the ad at its end or at once.</summary>
    private static void WatchFreeCoinVideo(PlayTest play, bool toTheEnd)
    {
        // The button is pressed only when a video is ready, since without one there would be no ad
        // to wait for.
        play.RunUntil(() => VideoAdsService.Instance.IsVideoExtremeReady(AdPlaceName.freecoin, false), "a video to load", 60);
        play.Tap(ShopVideoCoinItem.AdsButtonName);
        var platform = SimAdPlatform.For(play.World);
        play.RunUntil(() => platform.CoversApp, "the ad to show", 5);
        // Rewarded turns true when the countdown has run out. Without this wait the ad is closed
        // as soon as it covers the app, which is the early close.
        if (toTheEnd)
            play.RunUntil(() => platform.Showing!.Rewarded, "the ad's countdown to end", 60);
        VideoTestAds.TapClose(play);
        play.RunUntil(() => !platform.CoversApp, "the ad to close", 5);
        // A few more frames run after the ad has gone, so the game can take in the result before
        // the caller checks it.
        play.RunFrames(3);
    }

    /// <summary>
    /// Returns a change to be applied to the configuration before launch. It switches the video
    /// offer and brings the pack list to the wanted length by trimming or filling up.
    /// </summary>
    private static Action<JsonObject> Config(int packs, bool video) => config =>
    {
        var bonus = config["bonus_config"]!.AsObject();
        bonus["shop_video_reward"]!["enable"] = video;
        var list = bonus["buy_coins"]!.AsArray();
        // Packs are taken off the end, so the first ones keep their places and the checks on the
        // first and third pack hold for the shorter lists as well.
        while (list.Count > packs)
            list.RemoveAt(list.Count - 1);
        while (list.Count < packs)
        {
            // The id uses the list's length before the entry is added, so added packs get
            // different ids. With five packs present the new one ends in 5.
            list.Add(new JsonObject
            {
                ["type"] = 6,
                ["product_id"] = "spotters.coins." + list.Count,
                ["reward_coins"] = 10000,
                ["price"] = 49.99,
                ["extra_percent"] = "150%",
            });
        }
    };
}
