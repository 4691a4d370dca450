using System.Text.Json.Nodes;
using Spotters.Game.Ads;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.VrelClient;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class ShopTests
{
    [Fact]
    public void WithoutTheCacheTheShopOffersTheRemotePacksAndTheSignInClearsTheCache()
    {
        using var play = new PlayTest();
        play.Launch();
        CommonDataHelper.ShopIAPCache = "[]";
        play.StartUp();

        Assert.Equal(string.Empty, CommonDataHelper.ShopIAPCache);
        var pack = ShopService.Instance.CoinIaps![0];
        Assert.Equal(("spotters.coins.100", 100), (pack.product_id, pack.reward_coins));
    }

    [Fact]
    public void WithTheCacheTheFirstListEverCachedKeepsBeingOfferedAndBadCachedTextFallsBackToTheRemoteList()
    {
        using var play = new PlayTest(remoteConfig: UseCacheWithPacks(("first", 100)));
        play.StartUp();
        Assert.Contains("\"first\"", CommonDataHelper.ShopIAPCache, StringComparison.Ordinal);
        Assert.Equal(["first"], ProductIds());

        // The remote list changes; the device keeps offering what it cached.
        play.Quit();
        play.EditRemoteConfig(UseCacheWithPacks(("second", 200)));
        play.StartUp();
        Assert.Equal(["first"], ProductIds());

        play.Quit();
        play.Launch();
        CommonDataHelper.ShopIAPCache = "{not a list";
        play.StartUp();
        Assert.Equal(["second"], ProductIds());
    }

    [Fact]
    public void APurchaseAnswersOnceWithTheControllersCodesAndOnlyAStoreSuccessPays()
    {
        using var play = new PlayTest();
        play.StartUp();
        var coins = play.User.Coins;
        var controller = VrelIAPController.Instance;
        var answers = new List<VrelIAPPurchaseErrorCode>();
        void Buy(string? id) => controller.PurchaseWithProductId(id, (result, _) => answers.Add(result.ErrorCode));

        Buy(null);
        Buy("no.such.pack");
        Buy("spotters.coins.100");
        play.RunFrames(2);
        Assert.Equal([VrelIAPPurchaseErrorCode.ProductIDIsEmpty, VrelIAPPurchaseErrorCode.ProductIDNotExist, VrelIAPPurchaseErrorCode.Unknown], answers);

        var results = new List<bool>();
        var pack = ShopService.Instance.CoinIaps![0];
        ShopService.Instance.PurchaseCoins("shop", pack, results.Add);
        play.RunFrames(2);
        Assert.Equal([false], results);
        Assert.Equal(coins, play.User.Coins);
        Assert.Empty(play.Sent("success_buy_iap"));

        controller.Reset();
        controller.Store = new PayingStore();
        Buy("spotters.coins.100");
        play.RunFrames(1);
        Assert.Equal(VrelIAPPurchaseErrorCode.IAPNotInitialize, answers[^1]);

        controller.StartInitialization([new VrelUnityIAPConfigModel { ProductID = pack.product_id }], null);
        play.RunFrames(2);
        ShopService.Instance.PurchaseCoins("shop", pack, results.Add);
        play.RunFrames(2);
        Assert.Equal([false, true], results);
        Assert.Equal(coins + 100, play.User.Coins);
        var bought = Assert.Single(play.Sent("success_buy_iap"));
        Assert.Equal(("shop", "spotters.coins.100"), (bought.from, bought.product_id));
        Assert.Single(play.Counted("success_buy_coins"));
    }

    private static Action<JsonObject> UseCacheWithPacks(params (string Id, int Coins)[] packs) => config =>
    {
        var bonus = config["bonus_config"]!.AsObject();
        bonus["use_cache_iap"] = true;
        bonus["buy_coins"] = new JsonArray([.. packs.Select(p => (JsonNode)new JsonObject
        {
            ["type"] = 1,
            ["product_id"] = p.Id,
            ["reward_coins"] = p.Coins,
            ["price"] = 0.99,
            ["extra_percent"] = string.Empty,
        })]);
    };

    private static List<string?> ProductIds() => [.. ShopService.Instance.CoinIaps!.Select(p => p.product_id)];

    /// <summary>A store that sells every listed product at once.</summary>
    private sealed class PayingStore : IAppStore
    {
        private readonly HashSet<string> _products = new(StringComparer.Ordinal);

        public void Initialize(IReadOnlyList<VrelUnityIAPConfigModel> products, Action<bool> done)
        {
            foreach (var p in products)
                _products.Add(p.ProductID!);
            done(true);
        }

        public bool HasProduct(string productId) => _products.Contains(productId);

        public void Purchase(string productId, PurchaseResultHandler done) => done(VrelIAPPurchaseResult.Success, new Product(productId));

        private sealed record Product(string StoreProductId) : IPurchasedProduct
        {
            public string TransactionId => "t-1";

            public string LocalizedPriceString => "$0.99";

            public string Receipt => string.Empty;
        }
    }
}
