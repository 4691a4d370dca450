/*
 * Follows coin packs from the shop's buy button or a direct controller call, through the store's
 * sheet, to the paid coins, the analytics events and the local server's receipt check. The usual
 * path is to open a sheet, tap one of its buttons, and run the game until the store's answer shows
 * up in the coins, a callback list or the pending flag. Several tests then kill or quit the app
 * and start it again, to show that coins already paid are kept and that an order left unfinished
 * is delivered once. Amounts are compared with the coins read at the start of each test, and
 * server results come from the request log through PurchaseChecks.
 */
using System.Text.Json.Nodes;
using Spotters.Game.Ads;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.Shop;
using Spotters.Game.Services;
using Spotters.Game.Services.Debug;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Sdk.Store;
using Spotters.Server.Collector;

namespace Spotters.PlayTests.Shop;

/// <summary>Coin packs bought on the desktop store's sheet, checked by the local server, and what a purchase does
/// when it ends badly or the app dies in the middle of it.</summary>
[Collection(PlayCollection.Name)]
public sealed class PurchaseTests
{
    private static VrelIAPController Controller => VrelIAPController.Instance;

    /// <summary>
    /// Read afresh at each use, since the tests restart the app. Asking for it before the store has
    /// started throws instead of returning null.
    /// </summary>
    private static SimStore Store => ((DesktopStore)Controller.Store).Sim ?? throw new InvalidOperationException("the store has not started");

    [Fact]
    public void A_pack_bought_on_the_sheet_pays_is_checked_by_the_server_and_stays_paid_after_a_kill()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        // Later checks are relative to this amount: 300 more after the first pack, and 400 more
        // after the second.
        var coins = play.User.Coins;
        var counted = play.Counted("success_buy_coins").Count;
        var results = new List<bool>();

        TapPack(play, "spotters.coins.300");
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet");
        Assert.Equal("Buy 300 Coins for $2.99?", Store.Sheet!.Question);
        play.Tap(PurchaseSheet.BuyButtonName);
        Assert.Null(Store.Sheet);
        // Tapping Buy closes the sheet but pays nothing yet. The coins follow only with the
        // store's answer, which needs the game to run on.
        Assert.Equal(coins, play.User.Coins);
        play.RunUntil(() => play.User.Coins != coins, "the store's answer", 5);

        Assert.Equal(coins + 300, play.User.Coins);
        var bought = Assert.Single(play.Sent("success_buy_iap"));
        Assert.Equal(("icon", "spotters.coins.300", 2.99), (bought.from, bought.product_id, bought.price));
        Assert.Equal(counted + 1, play.Counted("success_buy_coins").Count);
        // The receipt check runs after the coins are paid, so it has to be waited for separately.
        // Status 200 in the server's log is the accepted receipt.
        play.RunUntil(() => play.Sent("check_buy_iap").Count == 1, "the server's receipt check");
        Assert.Equal([200], PurchaseChecks(play));
        Assert.Empty(Store.Unfinished);

        // The delivered product keeps its receipt, which reads back in three steps; a consumable is never "owned".
        var product = Controller.GetProductWithSKU("spotters.coins.300")!;
        // The order id inside the receipt must equal the product's transaction id, which ties the
        // receipt to this very purchase.
        var receipt = new VrelIAPController.GooglePurchaseData(product.receipt);
        Assert.Equal(("spotters.coins.300", product.transactionID, "false"), (receipt.json.productId, receipt.json.orderId, receipt.json.autoRenewing));
        Assert.False(Controller.IsNonConsumableProductOwned("spotters.coins.300"));
        Assert.False(Controller.IsSubscriptionActive(string.Empty));
        // Nullable, so that a callback that is never called leaves null and fails the check below,
        // just as a false answer would.
        bool? restored = null;
        Controller.RestorePurchases((ok, _) => restored = ok);
        Assert.True(restored);

        // A store that replays the last order's receipt: the game pays as the store says, the server refuses it.
        Store.Settings.Payment = SimStorePayment.Replay;
        TapPack(play, "spotters.coins.100");
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet").Tap(PurchaseSheet.BuyButtonName);
        // Waits for the server's second answer rather than for the coins, because the refusal is
        // what this part is about.
        play.RunUntil(() => PurchaseChecks(play).Count == 2, "the second receipt check");
        Assert.Equal([200, 409], PurchaseChecks(play));
        Assert.Equal(2, play.Sent("success_buy_iap").Count);
        // The refused receipt leaves the count of check_buy_iap at one, although success_buy_iap
        // was sent for both packs.
        Assert.Single(play.Sent("check_buy_iap"));

        // The coins were written with the purchase, not at the next save: a kill a moment later keeps them.
        play.RunFrames(2).Kill();
        play.StartUp();
        // 300 from the first pack and 100 from the second, whose receipt the server refused. The
        // refusal takes no coins back.
        Assert.Equal(coins + 400, play.User.Coins);
        // No purchase event after the restart means the amount above came from the saved data and
        // not from a second delivery.
        Assert.Empty(play.Sent("success_buy_iap"));
    }

    [Fact]
    public void Cancelled_declined_and_refused_purchases_pay_nothing_and_answer_with_the_store_reason()
    {
        using var play = new PlayTest();
        play.StartUp();
        var coins = play.User.Coins;
        var codes = new List<VrelIAPPurchaseErrorCode>();
        // Sets how the store will treat the payment, buys the same pack, and presses the given
        // button on the sheet. Each call adds one error code, so the list keeps the order of the
        // calls.
        void Buy(string payment, string button)
        {
            // The debug console's store knob.
            Assert.Equal($"store: sheet ask, payment {payment}, delay 1 s", GMMoudle.Call("store payment " + payment));
            Controller.PurchaseWithProductId("spotters.coins.100", (r, _) => codes.Add(r.ErrorCode));
            play.RunUntil(() => Store.Sheet is not null, "the purchase sheet").Tap(button);
            // The purchase must be over before the next Buy, or that one would be refused because
            // another is still pending.
            play.RunUntil(() => !Controller.IsPurchasePending, "the store's answer", 5);
        }

        // The payment is set to "ok" here, so the cancel button alone is what makes this purchase
        // fail.
        Buy("ok", PurchaseSheet.CancelButtonName);
        Buy("declined", PurchaseSheet.BuyButtonName);
        Buy("duplicate", PurchaseSheet.BuyButtonName);
        // A payment word that the console does not know is answered with the usage text.
        Assert.Equal(GMMoudle.StoreUsage, GMMoudle.Call("store payment free"));

        Assert.Equal([VrelIAPPurchaseErrorCode.UserCancelled, VrelIAPPurchaseErrorCode.PaymentDeclined, VrelIAPPurchaseErrorCode.DuplicateTransaction], codes);
        Assert.Equal(coins, play.User.Coins);
        Assert.Empty(play.Sent("success_buy_iap"));
        Assert.Empty(PurchaseChecks(play));
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void Refusals_answer_at_once_with_their_codes_and_a_second_purchase_does_not_take_the_first_ones_answer()
    {
        // Adds a pack to the game's configuration that the store does not sell, which makes it
        // possible to tell "not listed" from "listed but unavailable" further down.
        using var play = new PlayTest(remoteConfig: c => c["iap_config"]!["iap_product_list"]!.AsArray().Add(new JsonObject
        {
            ["ProductID"] = "spotters.coins.unsold",
            ["SKU"] = "unsold",
            ["IAPType"] = 0,
        }));
        var codes = new List<VrelIAPPurchaseErrorCode>();
        void Buy(string? id) => Controller.PurchaseWithProductId(id, (r, p) => codes.Add(r.ErrorCode));
        // Launch alone leaves purchases not yet initialized, which the first refusal needs.
        // StartUp afterwards brings the game to where purchases work.
        play.Launch();
        Buy("spotters.coins.100");
        Assert.Equal([VrelIAPPurchaseErrorCode.IAPNotInitialize], codes);

        play.StartUp();
        var coins = play.User.Coins;
        // A missing id, an unknown id and an empty SKU are each turned down with a code of their
        // own during the call, so no frames are run before the check. The first entry in the list
        // is still the one from before StartUp.
        Buy(null);
        Buy("no.such.pack");
        Controller.PurchaseWithSKU(string.Empty, (r, _) => codes.Add(r.ErrorCode));
        Assert.Equal([VrelIAPPurchaseErrorCode.IAPNotInitialize, VrelIAPPurchaseErrorCode.ProductIDIsEmpty, VrelIAPPurchaseErrorCode.ProductIDNotExist, VrelIAPPurchaseErrorCode.SKUIsEmpty], codes);
        codes.Clear();

        // Listed in the configuration, not sold by the store.
        Buy("spotters.coins.unsold");
        play.RunUntil(() => codes.Count == 1, "the store's refusal");
        Assert.Equal(VrelIAPPurchaseErrorCode.ProductUnavailable, codes[0]);

        // The second caller is refused at once and the first one hears its own answer.
        var first = new List<bool>();
        // The first purchase goes through the shop and reports to its own list, the second goes
        // straight to the controller and reports to codes. Keeping the lists apart shows which
        // caller heard what.
        ShopService.Instance.PurchaseCoins("icon", Pack("spotters.coins.700"), first.Add);
        Buy("spotters.coins.100");
        Assert.Equal(VrelIAPPurchaseErrorCode.ExistingPurchasePending, codes[^1]);
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet");
        Assert.Equal("Buy 700 Coins for $4.99?", Store.Sheet!.Question);
        play.Tap(PurchaseSheet.BuyButtonName).RunUntil(() => first.Count == 1, "the first purchase's answer", 5);
        Assert.Equal([true], first);
        // Still two codes, ProductUnavailable and ExistingPurchasePending: the first purchase's
        // success did not reach the second caller.
        Assert.Equal(2, codes.Count);
        Assert.Equal(coins + 700, play.User.Coins);
    }

    [Fact]
    public void An_empty_product_list_and_a_store_that_fails_to_start_leave_purchases_refused()
    {
        using var play = new PlayTest();
        play.StartUp();
        var heard = new List<(VrelIAPInitializeStatu, string?)>();
        // A null list is answered twice within the call, first for the empty configuration and
        // then for having no product to sell. The order is part of the check.
        Controller.StartInitialization(null, (s, m) => heard.Add((s, m)));
        Assert.Equal([(VrelIAPInitializeStatu.InitializeFail, VrelIAPController.ConfigEmptyMessage), (VrelIAPInitializeStatu.InitializeFail, VrelIAPController.NoProductMessage)], heard);

        heard.Clear();
        Store.Settings.InitFailure = InitializationFailureReason.AppNotKnown;
        Controller.StartInitialization([new VrelUnityIAPConfigModel { ProductID = "spotters.coins.100" }], (s, m) => heard.Add((s, m)));
        // Unlike the empty list, this start has a product and goes to the store, so the state
        // stays at initializing until a few frames have run and the failure comes back.
        Assert.Equal(VrelIAPInitializeStatu.IsInitializing, Controller.InitializeStatu);
        play.RunFrames(2);
        Assert.Equal([(VrelIAPInitializeStatu.InitializeFail, "AppNotKnown")], heard);

        VrelIAPPurchaseResult? answer = null;
        Controller.PurchaseWithProductId("spotters.coins.100", (r, _) => answer = r);
        // A failed start has its own code, IAPInitializeFail, which differs from the
        // IAPNotInitialize given before initialization has been completed.
        Assert.Equal(new VrelIAPPurchaseResult(false, VrelIAPPurchaseErrorCode.IAPInitializeFail, VrelIAPController.NotInitializedMessage), answer);
    }

    /// <summary>
    /// Two ways to leave an order open: true kills the app right after Buy, while the payment is
    /// still being processed; false lets the store hold the order back undelivered and quits the
    /// app normally three seconds later.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_paid_but_not_delivered_before_the_app_died_is_paid_once_at_the_next_start(bool killedWhilePaying)
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();

        // The map's coins are saved first, so the kill below loses nothing but what the test is about.
        play.Run(GameService.SaveIntervalSeconds + 0.5);
        var coins = play.User.Coins;
        // Set before the sheet opens, so that this order is paid but not delivered. The killed
        // case needs no special payment, as the app is gone before the answer.
        if (!killedWhilePaying)
            Store.Settings.Payment = SimStorePayment.Unfinished;
        TapPack(play, "spotters.coins.1500");
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet").Tap(PurchaseSheet.BuyButtonName);
        // The order is on the unfinished list as soon as Buy is tapped, in both cases. That entry
        // is what the next start delivers from.
        Assert.Single(Store.Unfinished);
        if (killedWhilePaying)
            play.Kill();
        else
            play.Run(3).Quit();

        // The next start delivers it with no one waiting: the shop's own handler pays, and the coins are written at once.
        play.StartUp();
        Assert.Equal(coins + 1500, play.User.Coins);
        var paid = Assert.Single(play.Sent("success_buy_iap"));
        // The event carries UnfinishedFrom instead of "icon", which marks a purchase paid without
        // the shop page that had asked for it.
        Assert.Equal((ShopService.UnfinishedFrom, "spotters.coins.1500"), (paid.from, paid.product_id));
        play.RunUntil(() => play.Sent("check_buy_iap").Count == 1, "the server's receipt check");
        Assert.Equal([200], PurchaseChecks(play));
        Assert.Empty(Store.Unfinished);

        // The collector is read on the server's side, so the record has to be sent first. It is
        // looked for after half a minute in the background.
        play.Background(TimeSpan.FromSeconds(30));
        var collector = play.Server.Collector.Store;
        play.RunUntil(() => collector.Events(CollectorStream.Monetization).Any(e => string.Equals(e.EventName, "iap", StringComparison.Ordinal)), "the purchase's monetization record");
        // Single also proves that the purchase was recorded once, as a second "iap" event would
        // make it throw.
        var record = collector.Events(CollectorStream.Monetization).Single(e => string.Equals(e.EventName, "iap", StringComparison.Ordinal)).Event;
        Assert.Equal(("spotters.coins.1500", 9.99, "USD"), (record["product_id"]!.GetValue<string>(), record["price"]!.GetValue<double>(), record["currency_code"]!.GetValue<string>()));

        // A second kill and start shows that the delivered order is closed: the coins stay the
        // same and no new purchase event is sent.
        play.RunFrames(2).Kill();
        play.StartUp();
        Assert.Equal(coins + 1500, play.User.Coins);
        Assert.Empty(play.Sent("success_buy_iap"));
    }

    [Fact]
    public void A_result_that_reaches_a_closed_shop_loses_no_coins_and_is_not_delivered_again()
    {
        using var play = new PlayTest();
        play.StartUp();
        var coins = play.User.Coins;

        // The shop that asked is gone when the answer comes: its callback fails.
        ShopService.Instance.PurchaseCoins("icon", Pack("spotters.coins.100"), _ => throw new InvalidOperationException("the shop is closed"));
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet").Tap(PurchaseSheet.BuyButtonName);
        // The coins arrive even though the callback throws. The order must also be finished and
        // the pending flag cleared, or the pack would be delivered again or block the next
        // purchase.
        play.RunUntil(() => play.User.Coins != coins, "the coins", 5);
        Assert.Empty(Store.Unfinished);
        Assert.False(Controller.IsPurchasePending);

        play.RunFrames(2).Kill();
        play.StartUp();
        // The restart proves both halves: the coins had been saved, and the order did not come
        // back to pay another 100.
        Assert.Equal(coins + 100, play.User.Coins);
    }

    [Fact]
    public void A_purchase_the_store_delivers_while_purchases_are_not_started_still_pays_through_the_shop()
    {
        using var play = new PlayTest();
        play.StartUp();
        var coins = play.User.Coins;
        // The product is taken from the running store before initialization begins again, so the
        // delivery below can be made by hand at a moment of the test's choosing.
        var product = Store.products.WithID("spotters.coins.100")!;

        // Starting over: until the store answers, a delivery finds purchases not initialised.
        Controller.StartInitialization([new VrelUnityIAPConfigModel { ProductID = "spotters.coins.100" }], null);
        // Called directly, in the place of the store. Complete tells the store that the order is
        // settled, so it is returned although no caller is waiting and initialization is not done.
        Assert.Equal(PurchaseProcessingResult.Complete, Controller.ProcessPurchase(new PurchaseEventArgs(product)));

        Assert.Equal(coins + 100, play.User.Coins);
        Assert.Equal((ShopService.UnfinishedFrom, "spotters.coins.100"), (play.Sent("success_buy_iap")[0].from, play.Sent("success_buy_iap")[0].product_id));
    }

    /// <summary>Opens the shop from the coin counter's "+" and taps the buy button of the pack's row.</summary>
    private static void TapPack(PlayTest play, string productId)
    {
        // An open shop is reused, as for the second pack in one test. Tapping the counter is
        // needed only when there is no shop dialog.
        if (UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog) is not UIShopDialog)
            play.Tap(CoinPanel.AddCoinButtonName);
        // The dialog exists before it is ready. CloseBound is the sign used here that opening has
        // finished, so the row is tapped only after that.
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog) is UIShopDialog { CloseBound: true }, "the shop to open", 3);
        var shop = (UIShopDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIShopDialog)!;
        // Rows without a pack have a null _coinIap and are passed over. Single throws if no row,
        // or more than one, sells the product.
        var row = shop.Items.Single(i => string.Equals(i._coinIap?.product_id, productId, StringComparison.Ordinal));
        play.Tap(row.transform.Find(ShopItem.ItemName + "/" + ShopItem.BuyButtonName)!.GetComponent<Spotters.Engine.UI.RectTransform>()!);
    }

    private static CoinIAP Pack(string productId) => ShopService.Instance.CoinIaps!.Single(p => string.Equals(p.product_id, productId, StringComparison.Ordinal));

    /// <summary>
    /// The HTTP statuses of the server's purchase route, in the order of its log, so [200, 409]
    /// means a first receipt accepted and a second one refused.
    /// </summary>
    private static List<int> PurchaseChecks(PlayTest play) =>
        [.. play.Server.Hooks.RequestLog.Where(r => string.Equals(r.Route, "purchase", StringComparison.Ordinal)).Select(r => r.Status)];
}
