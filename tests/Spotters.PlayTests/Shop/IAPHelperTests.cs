/*
 * Drives IAPHelper against the simulated desktop store, from its start through a refused, a bought
 * and a cancelled purchase. The callbacks only append to lists, and the tests run the game until a
 * list has grown and then compare its content and order. The helper is reached through a static
 * Instance, so a test that starts it calls Reset first and initializes it before buying. The last
 * test needs no game and checks the price text alone.
 */
using Spotters.Game.Ads;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Store;

namespace Spotters.PlayTests.Shop;

/// <summary>The older store listener on the desktop store: one purchase at a time, each answered once.</summary>
[Collection(PlayCollection.Name)]
public sealed class IAPHelperTests
{
    private static readonly List<IapItem> s_items = [new("spotters.coins.300", ProductType.Consumable), new("spotters.coins.700", ProductType.Consumable)];

    /// <summary>
    /// Looked up again at each use. Sim is null until there is a simulated store to talk to, so
    /// this is meant for use after the helper has started.
    /// </summary>
    private static SimStore Store => ((DesktopStore)IAPHelper.Instance.Store).Sim!;

    [Fact]
    public void It_starts_buys_on_the_sheet_refuses_a_second_purchase_meanwhile_and_hears_a_cancel()
    {
        using var play = new PlayTest();
        play.StartUp();
        var helper = IAPHelper.Instance;
        helper.Reset();
        var started = new List<bool>();

        // Neither an empty product list nor a purchase without a started store gets anywhere. Both
        // callbacks write to the same list, so the single false is all that the two calls answer
        // together.
        helper.InitializeIap([], started.Add);
        helper.Purchase("spotters.coins.300", (ok, p) => started.Add(ok));
        Assert.Equal([false], started);
        started.Clear();

        helper.InitializeIap(s_items, started.Add);
        play.RunUntil(() => started.Count > 0, "the store to start", 5);
        Assert.Equal([true], started);
        Assert.True(helper.IsInitialized);
        Assert.False(helper.IsGooglePlayStoreSelected);

        var answers = new List<(bool Ok, string? Id)>();
        void Record(bool ok, Product? p) => answers.Add((ok, p?.definition.id));
        helper.Purchase("spotters.coins.unknown", Record);
        // An unknown product id is refused within the call itself, without a sheet and without a
        // product.
        Assert.Equal([(false, (string?)null)], answers);

        helper.Purchase("spotters.coins.300", Record);
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet");
        // Asked while the first sheet is still open. The refusal is answered at once as the second
        // entry, so the first purchase's own answer must arrive as the third, at index 2.
        helper.Purchase("spotters.coins.700", Record);
        Assert.Equal((false, null), answers[^1]);
        Assert.True(helper.IsPurchaseInProgress);
        play.Tap(PurchaseSheet.BuyButtonName);
        play.RunUntil(() => answers.Count == 3, "the store's answer", 5);
        Assert.Equal((true, "spotters.coins.300"), answers[2]);
        Assert.False(helper.IsPurchaseInProgress);

        helper.Purchase("spotters.coins.700", Record);
        play.RunUntil(() => Store.Sheet is not null, "the purchase sheet");
        play.Tap(PurchaseSheet.CancelButtonName);
        play.RunUntil(() => answers.Count == 4, "the cancel", 5);
        // A cancel still names the product it belongs to, whereas a refusal above came back with
        // none.
        Assert.Equal((false, "spotters.coins.700"), answers[3]);
        Assert.Equal(4, answers.Count);
    }

    [Fact]
    public void A_store_that_does_not_know_the_app_fails_the_start_and_says_why()
    {
        // The failure is set up before the game starts, because the store must already refuse the
        // app when InitializeIap reaches it.
        using var play = new PlayTest { StoreSettings = s => s.InitFailure = InitializationFailureReason.AppNotKnown };
        play.StartUp();
        var helper = IAPHelper.Instance;
        helper.Reset();
        var started = new List<bool>();
        helper.InitializeIap(s_items, started.Add);
        play.RunUntil(() => started.Count > 0, "the store's answer", 5);
        Assert.Equal([false], started);
        Assert.False(helper.IsInitialized);
        Assert.Contains(play.LogLines, l => l.Contains("Is your App correctly uploaded on the relevant publisher console?", StringComparison.Ordinal));
    }

    [Fact]
    public void A_price_in_a_currency_no_region_uses_is_the_stores_own_text()
    {
        // XTS is the currency code reserved for testing, so no symbol can be found for it. The
        // price text then falls back to the store's own localized string.
        var product = new Product(new ProductDefinition("spotters.coins.300", ProductType.Consumable), new ProductMetadata("2,99 XTS", "300 Coins", "", "XTS", 2.99m));
        Assert.Null(product.GetCurrencySymbol());
        Assert.Equal("2,99 XTS", product.GetCurrencyPrice());
    }
}
