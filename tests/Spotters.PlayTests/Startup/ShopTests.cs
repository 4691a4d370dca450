/*
 * Checks which coin packs the shop offers, depending on the remote switch for a cached list. With
 * the switch off, the remote packs are used and sign-in empties the cache; with it on, the first
 * list cached wins over later remote ones until its text can't be read. The tests write the cache
 * between Launch and StartUp, so that the rest of start-up finds it.
 */
using System.Text.Json.Nodes;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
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
        // Text that does not parse must not leave the shop empty; the remote list, by now
        // "second", takes its place.
        CommonDataHelper.ShopIAPCache = "{not a list";
        play.StartUp();
        Assert.Equal(["second"], ProductIds());
    }

    /// <summary>
    /// Returns an edit for the remote config rather than a config: it turns the cache on and
    /// replaces the whole buy_coins array, leaving the other settings as they were.
    /// </summary>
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

    /// <summary>
    /// Keeps the shop's order, so the comparisons check order as well as content.
    /// </summary>
    private static List<string?> ProductIds() => [.. ShopService.Instance.CoinIaps!.Select(p => p.product_id)];
}
