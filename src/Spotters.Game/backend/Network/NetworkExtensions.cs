using System.Security.Cryptography;
using System.Text;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>Request signing: MD5 over the body text followed by the shared signing suffix.</summary>
public static class NetworkExtensions
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static string? s_sandHash;

    /// <summary>The signing suffix shared with the backend (32 lowercase hex digits), from the settings file.</summary>
    public static string SAND_HASH
    {
        get => s_sandHash ?? throw new InvalidOperationException("VrelNewwork: the signing suffix must be configured");
        set => s_sandHash = value;
    }

    public static bool IsSandHashConfigured => s_sandHash is not null;

    public static UriBuilder Encrpt(this UriBuilder builder, string body)
    {
        builder.Query = "accesskey=" + MD5EncrptWithSand(body);
        return builder;
    }

    public static string MD5EncrptWithSand(string text) => VrelCalculateMD5Hash(text + SAND_HASH);

    public static string VrelCalculateMD5Hash(string text) => Convert.ToHexStringLower(MD5.HashData(GetUtfBytes(text)));

    public static byte[] GetUtfBytes(string text) => s_utf8.GetBytes(text);
}
