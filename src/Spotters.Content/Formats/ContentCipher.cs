using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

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

/// <summary>
/// The two key texts the content is built with, read from the shared settings file: the picture key is the one the
/// backend hands out (backend.picture_key), the name key is the save-file key (saveFile.cipherKey).
/// </summary>
public sealed record ContentKeys(string PictureKey, string NameKey)
{
    public static ContentKeys Parse(string settingsJson)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        var keys = new ContentKeys(Required(doc.RootElement, "backend", "picture_key"), Required(doc.RootElement, "saveFile", "cipherKey"));
        ContentCipher.Encrypt([0], keys.PictureKey);
        ContentCipher.Encrypt([0], keys.NameKey);
        return keys;
    }

    public static ContentKeys Load(string settingsPath) => Parse(File.ReadAllText(settingsPath));

    // Keys are never part of the text form.
    public override string ToString() => "ContentKeys";

    private static string Required(JsonElement root, string section, string name) =>
        root.TryGetProperty(section, out var s) && s.ValueKind == JsonValueKind.Object
        && s.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidOperationException($"settings: {section}.{name} is missing");
}
