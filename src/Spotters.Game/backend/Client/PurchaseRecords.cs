/*
 * Carries a store purchase to the backend and brings back the user and the purchased items.
 * VrelIAPProductInfo describes the purchase on the game's side, while VrelShopPurchaseAPIInput is
 * the form sent, with the receipt part nested in purchase_data. The operation starts on the full
 * purchase route, so CheckReceiptOnly has to be called before sending if only a check is wanted.
 */
using System.Globalization;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

public sealed class VrelShopPurchaseAPIOperation() : VrelAPIOperation(PurchasePrefix + Client.CurrentUid, POST)
{
    public const string PurchasePrefix = "/shop/purchase/";
    public const string CheckOnlyPrefix = "/shop/purchase/iap_check_only/";

    /// <summary>Switches the route to the check-only form.</summary>
    public void CheckReceiptOnly()
    {
        // Turns "/shop/purchase/42" into "/shop/purchase/iap_check_only/42". The second test is
        // needed because the check-only prefix itself begins with the purchase prefix: without it,
        // another call would insert "iap_check_only/" again. With it, repeated calls change
        // nothing.
        if (route.StartsWith(PurchasePrefix, StringComparison.Ordinal) && !route.StartsWith(CheckOnlyPrefix, StringComparison.Ordinal))
            route = CheckOnlyPrefix + route[PurchasePrefix.Length..];
    }
}

/// <summary>What the purchase check is told about one store purchase.</summary>
public sealed class VrelIAPProductInfo
{
    public string? sku;
    public string? productId;
    public string? transactionId;
    public string? price;
    public string? base64Receipt;
    public string? packageName;
    public string? purchaseToken;

    // The receipt is a signature; it stays out of any text that may reach a log.
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "sku:{0},productId:{1},transactionId:{2},price:{3},receipt:{4}", sku, productId, transactionId, price, base64Receipt is null ? null : "***");
}

public sealed class VrelShopReceiptInfo
{
    public string? data;

    /// <summary>The product id, despite the name.</summary>
    public string? udid;
    public string? is_sandbox;
    public string? sec;
}

public sealed class VrelShopPurchaseAPIInput : VrelAPIInput
{
    /// <summary>
    /// Created with the input, so its fields can be set directly.
    /// </summary>
    public VrelShopReceiptInfo purchase_data = new();
    public string? sku;
    public string purchase_method = "cash";
    public string? product_id;
    public string? transaction_id;
    public string? language;
    public string? price;
    public string? package_name;
    public string? purchase_token;
}

public sealed class VrelShopPurchasedItem
{
    public string? property_id;
    public string? apply_type;
    public string? desc;
    public long remain_time;
    public long expired_timestamp;
}

public sealed class VrelShopPurchaseAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
    public List<VrelShopPurchasedItem>? user_package;
}
