using System.Security.Cryptography;
using System.Text;

namespace Spotters.Game.Data.Store;

/// <summary>
/// AES with a 16-byte block in ECB mode with PKCS7 padding and no IV, keyed by the UTF-8 bytes of a key text.
/// The text forms use the save-file key of <see cref="StoreSettings"/> and standard Base64.
/// </summary>
public static class CryptographyExtension
{
    public static string EncryptWithAES(string toEncrypt)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        return Convert.ToBase64String(EncryptWithAES(Encoding.UTF8.GetBytes(toEncrypt), StoreSettings.Current.CipherKey));
    }

    /// <summary>Throws <see cref="FormatException"/> for bad Base64 and <see cref="CryptographicException"/> for a wrong key or bad padding.</summary>
    public static string DecryptWithAES(string toDecrypt)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        var plain = DecryptWithAES(Convert.FromBase64String(toDecrypt), StoreSettings.Current.CipherKey);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(plain);
    }

    /// <summary>A key whose UTF-8 form is not 16, 24 or 32 bytes throws <see cref="CryptographicException"/>.</summary>
    public static byte[] EncryptWithAES(byte[] toEncrypt, string key)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        using var aes = Create(key);
        return aes.EncryptEcb(toEncrypt, PaddingMode.PKCS7);
    }

    public static byte[] DecryptWithAES(byte[] toDecrypt, string key)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        using var aes = Create(key);
        return aes.DecryptEcb(toDecrypt, PaddingMode.PKCS7);
    }

    private static Aes Create(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length is not (16 or 24 or 32))
            throw new CryptographicException($"an AES key must be 16, 24 or 32 bytes, not {keyBytes.Length}");
        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }
}
