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

namespace Spotters.Game.Services;

/// <summary>The coin shop's logic: which packs are offered, and buying one through the store.</summary>
public sealed class ShopService : Singleton<ShopService>
{
    public const string PurchaseReason = "iap";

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
    /// decides the "check_buy_iap" event; <paramref name="purchaseResult"/> is called once in every case.
    /// </summary>
    public void PurchaseCoins(string from, CoinIAP coinIap, Action<bool>? purchaseResult)
    {
        ArgumentNullException.ThrowIfNull(coinIap);
        VrelIAPController.Instance.PurchaseWithProductId(coinIap.product_id, (result, product) =>
        {
            if (result.Result)
            {
                GameService.Instance.UserData?.AddCurrency(UserData.Currency.Coins, coinIap.reward_coins, PurchaseReason);
                PurchaseEvent("success_buy_iap", from, coinIap).Send();
                TrackService.Instance.SuccessBuyCoins(coinIap.product_id ?? string.Empty);
                if (product is not null)
                    TrackService.Instance.LogIapPurchase(product, coinIap.price, () => PurchaseEvent("check_buy_iap", from, coinIap).Send());
            }

            purchaseResult?.Invoke(result.Result);
        });
    }

    /// <summary>A new run parses the cache afresh.</summary>
    public void Reset()
    {
        _coinIaps = null;
        _cacheRead = false;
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
