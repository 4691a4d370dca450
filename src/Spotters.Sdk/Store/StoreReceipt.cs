using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Spotters.Sdk.Store;

/// <summary>
/// The desktop store's receipts: <c>{"Store", "TransactionID", "Payload"}</c> whose payload is <c>{"json", "signature"}</c>;
/// the purchase JSON names the order, and both its token and the signature are keyed with the store secret, so the
/// local server can recompute the token from the package, product and order.
/// </summary>
public static class StoreReceipt
{
    public const string StoreName = "SimStore";

    /// <summary>Purchased, as the purchase JSON states it.</summary>
    public const string PurchasedState = "0";

    /// <summary>base64url (no padding) of HMAC-SHA256(secret, "package|product|order").</summary>
    public static string PurchaseToken(string storeSecret, string packageName, string productId, string orderId)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(storeSecret), Encoding.UTF8.GetBytes($"{packageName}|{productId}|{orderId}"));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>base64 of HMAC-SHA256(secret, the purchase JSON text).</summary>
    public static string Signature(string storeSecret, string jsonText) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(storeSecret), Encoding.UTF8.GetBytes(jsonText)));

    /// <summary>The receipt text of one order.</summary>
    public static string Build(string storeSecret, string packageName, string productId, string orderId, long purchaseTimeMs)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["orderId"] = orderId,
            ["packageName"] = packageName,
            ["productId"] = productId,
            ["purchaseTime"] = purchaseTimeMs.ToString(CultureInfo.InvariantCulture),
            ["purchaseState"] = PurchasedState,
            ["developerPayload"] = string.Empty,
            ["purchaseToken"] = PurchaseToken(storeSecret, packageName, productId, orderId),
            ["autoRenewing"] = "false",
        });
        var payload = JsonSerializer.Serialize(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["json"] = json,
            ["signature"] = Signature(storeSecret, json),
        });
        return JsonSerializer.Serialize(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Store"] = StoreName,
            ["TransactionID"] = orderId,
            ["Payload"] = payload,
        });
    }
}
