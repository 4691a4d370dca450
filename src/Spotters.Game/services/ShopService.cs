using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Ads;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Tracker;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Store;

namespace Spotters.Game.Services;

/// <summary>The coin shop's logic: which packs are offered, and buying one through the store.</summary>
public sealed class ShopService : Singleton<ShopService>
{
    public const string PurchaseReason = "iap";

    /// <summary>The origin the purchase events name for a purchase paid at a later start.</summary>
    public const string UnfinishedFrom = "unfinished";

    private readonly List<IPurchasedProduct> _held = [];
    private List<CoinIAP>? _coinIaps;
    private bool _cacheRead;

    /// <summary>
    /// The cached list, parsed once per run, while the remote configuration asks for the cache and one is stored;
    /// otherwise the remote list (read anew each time; absent with the built-in defaults). A cached text that is
    /// not a pack list is ignored rather than failing the shop.
    /// </summary>
    public List<CoinIAP>? CoinIaps
    {
        get
        {
            var bonus = VrelConfigCache.Instance.RemoteConfig.bonus_config;
            var cache = CommonDataHelper.ShopIAPCache;
            if (bonus.use_cache_iap && !string.IsNullOrEmpty(cache))
            {
                if (!_cacheRead)
                {
                    _coinIaps = Parse(cache);
                    _cacheRead = true;
                }

                if (_coinIaps is not null)
                    return _coinIaps;
            }

            return bonus.buy_coins;
        }
    }

    /// <summary>Nothing to set up.</summary>
    public void InitShopService()
    {
    }

    /// <summary>
    /// Buys one pack: on the store's success the coins are credited before the backend's receipt check, which only
    /// decides the "check_buy_iap" event; <paramref name="purchaseResult"/> is called once in every case. The coins
    /// do not depend on the caller still being on screen.
    /// </summary>
    public void PurchaseCoins(string from, CoinIAP coinIap, Action<bool>? purchaseResult)
    {
        ArgumentNullException.ThrowIfNull(coinIap);
        VrelIAPController.Instance.PurchaseWithProductId(coinIap.product_id, (result, product) =>
        {
            if (result.Result && GameService.Instance.UserData is null && product is not null)
                _held.Add(product.ForTracking());
            else if (result.Result)
                Grant(from, coinIap, product);
            purchaseResult?.Invoke(result.Result);
        });
    }

    /// <summary>
    /// The purchase controller's default handler: a paid purchase no caller is waiting for (one an earlier run left
    /// unfinished) is credited like a bought pack, once the player record is loaded.
    /// </summary>
    public void PayUnclaimedPurchase(VrelIAPPurchaseResult result, Product? product)
    {
        if (!result.Result || product is null)
            return;
        if (GameService.Instance.UserData is null)
        {
            _held.Add(product.ForTracking());
            return;
        }

        PayUnclaimed(product.definition.id, product.ForTracking());
    }

    /// <summary>Credits what was delivered before the player record was loaded.</summary>
    public void PayHeldPurchases()
    {
        if (GameService.Instance.UserData is null || _held.Count == 0)
            return;
        var held = _held.ToList();
        _held.Clear();
        foreach (var purchase in held)
            PayUnclaimed(purchase.StoreProductId, purchase);
    }

    /// <summary>A new run parses the cache afresh.</summary>
    public void Reset()
    {
        _coinIaps = null;
        _cacheRead = false;
        _held.Clear();
    }

    private void PayUnclaimed(string productId, IPurchasedProduct purchase)
    {
        var pack = CoinIaps?.FirstOrDefault(p => string.Equals(p.product_id, productId, StringComparison.Ordinal));
        if (pack is null)
        {
            Log.Error($"[ShopService] a paid purchase of {productId} ({purchase.TransactionId}) matches no coin pack; nothing credited");
            return;
        }

        Grant(UnfinishedFrom, pack, purchase);
    }

    private static void Grant(string from, CoinIAP coinIap, Product? product) => Grant(from, coinIap, product?.ForTracking());

    private static void Grant(string from, CoinIAP coinIap, IPurchasedProduct? purchase)
    {
        var game = GameService.Instance;
        game.UserData?.AddCurrency(UserData.Currency.Coins, coinIap.reward_coins, PurchaseReason);

        // The store has been told the purchase is complete: the coins are written now, not at the next periodic save.
        game.SaveUserData();
        PurchaseEvent("success_buy_iap", from, coinIap).Send();
        TrackService.Instance.SuccessBuyCoins(coinIap.product_id ?? string.Empty);
        if (purchase is not null)
            TrackService.Instance.LogIapPurchase(purchase, coinIap.price, () => PurchaseEvent("check_buy_iap", from, coinIap).Send());
    }

    private static QovBehaviorEventModel PurchaseEvent(string name, string from, CoinIAP coinIap)
    {
        var game = GameService.Instance;
        var picture = game.PlayerCurImageComplementaryList;
        return QovEventTrackHelper.Get(name)
            .SuccessBuyIap(CompetitionService.Instance.CompetitionInfo, from, game.UserData?.CDMinutes ?? 0, coinIap.product_id, coinIap.price)
            .WithDiffUnfoundId(picture?.ListA)
            .WithDiffFoundId(picture?.ListB)
            .WithDiffUnfoundNum(picture?.ListACount ?? 0)
            .WithRobotDiffsNotfound(game.RobotDiffsNotFound());
    }

    private static List<CoinIAP>? Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<List<CoinIAP>>(text, VrelJson.Options);
        }
        catch (JsonException e)
        {
            Log.Warning($"[ShopService] the cached coin packs are unreadable ({e.Message}); offering the remote list");
            return null;
        }
    }
}
