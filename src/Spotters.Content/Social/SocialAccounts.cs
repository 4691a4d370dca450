using System.Globalization;
using Spotters.Content.Art;

namespace Spotters.Content.Social;

/// <summary>
/// The social accounts the content knows: each leaderboard user of the shipped table carries one, and every account
/// has a generated profile picture.
/// </summary>
public static class SocialAccounts
{
    public const int FirstUser = 1;
    public const int LastUser = 1999;
    private const long Base = 100_000_000_000L;
    private const long Stride = 7919L;

    /// <summary>The account id of leaderboard user <paramref name="userId"/> (digits only).</summary>
    public static string UserAccountId(int userId) => (Base + (userId * Stride)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="accountId"/> is the account of one of the table's users.</summary>
    public static bool IsUserAccount(string accountId)
    {
        if (accountId.Length != 12 || !accountId.All(char.IsAsciiDigit) || !long.TryParse(accountId, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            return false;
        var offset = value - Base;
        return offset % Stride == 0 && offset / Stride is >= FirstUser and <= LastUser;
    }

    /// <summary>The PNG profile picture of an account.</summary>
    public static byte[] Picture(string accountId) => AvatarArt.SocialFace(accountId);
}
