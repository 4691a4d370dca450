using System.Buffers.Binary;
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

    /// <summary>The side of every profile picture, in pixels.</summary>
    public const int PictureSide = 256;

    private const long Base = 100_000_000_000L;
    private const long Stride = 7919L;

    private static readonly byte[] s_pngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = CrcTable();

    /// <summary>The account id of leaderboard user <paramref name="userId"/> (digits only).</summary>
    public static string UserAccountId(int userId) => (Base + (userId * Stride)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="accountId"/> is the account of one of the table's users.</summary>
    public static bool IsUserAccount(string accountId) => UserOf(accountId) is not null;

    /// <summary>The table user whose account <paramref name="accountId"/> is; null for any other id.</summary>
    public static int? UserOf(string accountId)
    {
        if (accountId.Length != 12 || !accountId.All(char.IsAsciiDigit) || !long.TryParse(accountId, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            return null;
        var offset = value - Base;
        return offset % Stride == 0 && offset / Stride is >= FirstUser and <= LastUser ? (int)(offset / Stride) : null;
    }

    /// <summary>The PNG profile picture of an account.</summary>
    public static byte[] Picture(string accountId) => AvatarArt.SocialFace(accountId);

    /// <summary>
    /// Whether <paramref name="png"/> is a whole profile picture as <see cref="Picture"/> makes them: the PNG signature,
    /// a header of <see cref="PictureSide"/> pixels a side, every chunk's checksum right and the end chunk last.
    /// Reads only the bytes, so a stored picture is checked without the drawing library.
    /// </summary>
    public static bool IsWholePicture(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith(s_pngSignature))
            return false;
        var at = s_pngSignature.Length;
        var first = true;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > (uint)(png.Length - at - 12))
                return false;
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            if (Crc(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]))
                return false;
            var type = typeAndData[..4];
            if (first && (!type.SequenceEqual("IHDR"u8) || length != 13
                || BinaryPrimitives.ReadUInt32BigEndian(typeAndData[4..]) != PictureSide || BinaryPrimitives.ReadUInt32BigEndian(typeAndData[8..]) != PictureSide))
                return false;
            first = false;
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8))
                return at == png.Length;
        }

        return false;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] CrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
