using System.Security.Cryptography;
using System.Text;

namespace Spotters.Server.Social;

/// <summary>
/// Reads the desktop social SDK's token, "sim1.{account id}.{name, base64url}.{signature}", where the signature is
/// HMAC-SHA256 of the rest under the shared secret. Only a token whose signature holds names an account.
/// </summary>
public static class SocialTokenCheck
{
    public const string Prefix = "sim1.";
    public const int MaxNameLength = 64;

    public static bool IsSdkToken(string token) => token.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The account the token names, or null when it is malformed or not signed with <paramref name="secret"/>.</summary>
    public static (string AccountId, string Name)? Read(string token, string secret)
    {
        if (string.IsNullOrEmpty(secret) || !IsSdkToken(token))
            return null;
        var parts = token.Split('.');
        if (parts.Length != 4)
            return null;
        var body = string.Join('.', parts[0], parts[1], parts[2]);
        var expected = Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(body)));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(parts[3])))
            return null;
        if (!GraphRoutes.IsAccountId(parts[1]))
            return null;
        string name;
        try
        {
            name = new UTF8Encoding(false, true).GetString(FromBase64Url(parts[2]));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return null;
        }

        return name.Length is > 0 and <= MaxNameLength ? (parts[1], name) : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - (padded.Length % 4)) % 4);
        return Convert.FromBase64String(padded);
    }
}
