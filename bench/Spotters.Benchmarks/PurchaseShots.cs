/*
 * Buys one coin pack through the desktop store's simulated sheet and takes a picture before and
 * after the payment. The script waits for the store to start, opens the purchase, answers the
 * sheet itself and then waits for the callback.
 */
using Spotters.Game.Ads;
using Spotters.Game.Services;

namespace Spotters.Benchmarks;

/// <summary>
/// `purchase-shots &lt;folder&gt;`: a coin pack bought on the desktop store's sheet over the main screen: the sheet
/// asking, then the map once the store delivered and the coins were paid.
/// </summary>
internal static class PurchaseShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.MapOnTop())
            yield return y;
        var game = GameService.Instance;
        foreach (var y in d.Wait(() => VrelIAPController.Instance.IsInitializeSuccess, "the store to start", 30))
            yield return y;
        // Read before the purchase so that the closing line can print the balance on both sides of
        // it.
        var coins = game.UserData!.Coins;
        var pack = ShopService.Instance.CoinIaps!.First(p => string.Equals(p.product_id, "spotters.coins.700", StringComparison.Ordinal));
        // Null means no answer yet. The wait below ends on true or false alike, so a refused
        // purchase still gets its second picture and is told apart by the printed value.
        bool? paid = null;
        ShopService.Instance.PurchaseCoins("icon", pack, ok => paid = ok);
        var store = ((DesktopStore)VrelIAPController.Instance.Store).Sim!;
        foreach (var y in d.Wait(() => store.Sheet is not null, "the purchase sheet", 10))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("purchase-01-sheet.png"))
            yield return y;
        store.Sheet!.Choose(true);
        foreach (var y in d.Wait(() => paid is not null, "the store's answer", 10))
            yield return y;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("purchase-02-paid.png"))
            yield return y;
        Console.WriteLine($"[purchase-shots] paid {paid}; coins {coins} -> {game.UserData.Coins}; {store.Unfinished.Count} unfinished");
    }
}
