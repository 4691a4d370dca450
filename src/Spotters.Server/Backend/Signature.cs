using System.Security.Cryptography;
using System.Text;

namespace Spotters.Server.Backend;

/// <summary>The request signature: lowercase hex MD5 of the raw body bytes followed by the shared suffix.</summary>
public static class Signature
{
    public static string Compute(ReadOnlySpan<byte> body, string sandHash)
    {
        var suffix = Encoding.UTF8.GetBytes(sandHash);
        var all = new byte[body.Length + suffix.Length];
        body.CopyTo(all);
        suffix.CopyTo(all.AsSpan(body.Length));
        return Convert.ToHexStringLower(MD5.HashData(all));
    }

    /// <summary>True when <paramref name="accessKey"/> signs exactly these bytes; compared in constant time.</summary>
    public static bool Verify(ReadOnlySpan<byte> body, string? accessKey, string sandHash)
    {
        if (accessKey is null || accessKey.Length != 32)
            return false;
        return FixedTimeEquals(Compute(body, sandHash), accessKey);
    }

    /// <summary>Lowercase hex MD5 of the UTF-8 text.</summary>
    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static bool FixedTimeEquals(string expected, string? actual) =>
        actual is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(actual));
}
