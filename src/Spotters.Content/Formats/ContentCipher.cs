using System.Security.Cryptography;
using System.Text;

namespace Spotters.Content.Formats;

/// <summary>
/// The content cipher: AES, ECB, PKCS7, no IV; the key is the UTF-8 bytes of a key text (16, 24 or 32 bytes).
/// Picture records and picture bundles use the picture key; download names use the built-in name key.
/// </summary>
public static class ContentCipher
{
    public static byte[] Encrypt(ReadOnlySpan<byte> data, string keyText)
    {
        using var aes = Create(keyText);
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(ReadOnlySpan<byte> data, string keyText)
    {
        using var aes = Create(keyText);
        return aes.DecryptEcb(data, PaddingMode.PKCS7);
    }

    private static Aes Create(string keyText)
    {
        var key = Encoding.UTF8.GetBytes(keyText);
        if (key.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException($"a content key must be 16, 24 or 32 bytes, not {key.Length}", nameof(keyText));
        }

        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}

/// <summary>Key texts the content is built with. Both are settings of the game and server; these are their defaults.</summary>
public static class ContentKeys
{
    /// <summary>The built-in 32-digit key of the download names (and the save files).</summary>
    public const string DefaultNameKey = "58203147965031842750193864205718";

    /// <summary>The picture key our local backend hands out in the remote configuration (misc_config.DQJ_OIU_ZXE_MTUKWEJGF).</summary>
    public const string DefaultPictureKey = "spotters.pictures.key.2026.local";
}
