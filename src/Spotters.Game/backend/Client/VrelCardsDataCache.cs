using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.VrelClient;

/// <summary>The redeem cards and the wallet of the last card load; only the three wallet operations fill it.</summary>
public sealed class VrelCardsDataCache : Singleton<VrelCardsDataCache>
{
    public List<VrelCurrencyInfo> available_currency_list { get; private set; } = [];

    public List<VrelCardTypeInfo> available_card_type_list { get; private set; } = [];

    public List<VrelRedeemCardItem> redeemCards { get; private set; } = [];

    public VrelWallet? wallet { get; private set; }

    /// <summary>Whole seconds since 1970 (UTC) of the last card load.</summary>
    public int dataTimestamp { get; private set; }

    public void LoadConfig(List<VrelCurrencyInfo>? currencies, List<VrelCardTypeInfo>? cardTypes)
    {
        available_currency_list = currencies ?? [];
        available_card_type_list = cardTypes ?? [];
        updateRedeemCardsCurrency();
    }

    public void LoadCardsInfo(List<VrelRedeemCardItem>? cards, VrelWallet? wallet)
    {
        redeemCards = cards ?? [];
        this.wallet = wallet;
        dataTimestamp = (int)(World.Current.Time.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        updateRedeemCardsCurrency();
    }

    /// <summary>Replaces the wallet card with the same timestamp; nothing happens when none matches.</summary>
    public void UpdateWalletCardCode(VrelWalletCardItem card)
    {
        var list = wallet?.redeemed_card_list;
        var index = list?.FindIndex(c => c.card_timestamp == card.card_timestamp) ?? -1;
        if (index >= 0)
            list![index] = card;
    }

    private void updateRedeemCardsCurrency()
    {
        if (available_currency_list.Count == 0 || available_currency_list[0] is not { } first)
            return;
        foreach (var card in redeemCards)
            card.currency = first.currency;
    }
}
