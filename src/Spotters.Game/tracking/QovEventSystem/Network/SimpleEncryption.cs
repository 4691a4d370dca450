using System.Security.Cryptography;
using System.Text;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// The collector's cipher: AES-128, ECB, PKCS7, keyed by the ASCII bytes of the 16-character event-system key, Base64
/// outside. The key comes from the settings and is shared with the collector.
/// </summary>
public static class SimpleEncryption
{
    private static readonly Lock s_lock = new();
    private static string? s_key;
    private static Aes? s_provider;
    private static byte[] s_plain = [];
    private static byte[] s_cipher = [];

    public static string key
    {
        get => s_key ?? throw new InvalidOperationException("QovEventSystem: the event key must be configured");
        set
        {
            if (value is null || value.Length != 16 || !value.All(char.IsAsciiLetterOrDigit))
                throw new ArgumentException("the event key must be 16 ASCII letters or digits", nameof(value));
            lock (s_lock)
            {
                s_key = value;
                s_provider?.Dispose();
                s_provider = null;
            }
        }
    }

    public static bool IsConfigured => s_key is not null;

    /// <summary>The text's UTF-8 bytes enciphered, in Base64. The bytes and the cipher go through buffers kept for the
    /// next call: a batch of events made both, each as long as the batch, at every send.</summary>
    public static string EncryptString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (s_lock)
        {
            var length = Encoding.UTF8.GetByteCount(text);
            var plain = Room(ref s_plain, length);
            Encoding.UTF8.GetBytes(text, plain);
            var base64 = EncryptLocked(plain[..length]);
            CryptographicOperations.ZeroMemory(plain[..length]);
            return base64;
        }
    }

    /// <summary>As <see cref="EncryptString"/> for a text already in UTF-8.</summary>
    public static string EncryptUtf8(ReadOnlySpan<byte> text)
    {
        lock (s_lock)
            return EncryptLocked(text);
    }

    private static string EncryptLocked(ReadOnlySpan<byte> plain)
    {
        var aes = Provider();
        var cipher = Room(ref s_cipher, aes.GetCiphertextLengthEcb(plain.Length, PaddingMode.PKCS7));
        var written = aes.EncryptEcb(plain, cipher, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher[..written]);
    }

    private static Span<byte> Room(ref byte[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        return buffer;
    }

    /// <summary>Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on text this key did not make.</summary>
    public static string DecryptString(string base64) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(base64)));

    public static string EncryptBytes(byte[] plain) => Convert.ToBase64String(Encrypt(plain));

    /// <summary>Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on text this key did not make.</summary>
    public static byte[] DecryptBytes(string base64) => Decrypt(Convert.FromBase64String(base64));

    public static string EncryptInt(int value) => EncryptString(Convert.ToBase64String(BitConverter.GetBytes(value)));

    public static int DecryptInt(string text) => BitConverter.ToInt32(Convert.FromBase64String(DecryptString(text)));

    public static string EncryptFloat(float value) => EncryptString(Convert.ToBase64String(BitConverter.GetBytes(value)));

    public static float DecryptFloat(string text) => BitConverter.ToSingle(Convert.FromBase64String(DecryptString(text)));

    private static byte[] Encrypt(byte[] plain)
    {
        lock (s_lock)
            return Provider().EncryptEcb(plain, PaddingMode.PKCS7);
    }

    private static byte[] Decrypt(byte[] cipher)
    {
        lock (s_lock)
            return Provider().DecryptEcb(cipher, PaddingMode.PKCS7);
    }

    private static Aes Provider()
    {
        if (s_provider is not null)
            return s_provider;
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return s_provider = aes;
    }
}
