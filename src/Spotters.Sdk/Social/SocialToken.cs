using System.Security.Cryptography;
using System.Text;

namespace Spotters.Sdk.Social;

/// <summary>
/// The desktop SDK's access token: "sim1.{account id}.{name, base64url}.{HMAC-SHA256 of the rest, base64url}" under the
/// secret the SDK and the local server share. The server reads the account from it only when the signature holds.
/// </summary>
public static class SocialToken
{
    public const string Prefix = "sim1.";

    public static string Make(string accountId, string name, string secret)
    {
        var body = Prefix + accountId + "." + Base64Url(Encoding.UTF8.GetBytes(name));
        return body + "." + Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(body)));
    }

    internal static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
