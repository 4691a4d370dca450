using System.Text;

namespace Spotters.Content.Formats;

/// <summary>
/// Encoded names on the content server. The game asks for <see cref="UrlToken"/> (the Base64 of the enciphered name,
/// URL-escaped and then with every "%" escaped again); a server that percent-decodes the path once sees
/// <see cref="FileToken"/>, which is how the files are named on disk.
/// </summary>
public static class DownloadNames
{
    /// <summary>Base64 of AES-256-ECB-PKCS7 of the UTF-8 name, keyed with the name key.</summary>
    public static string Enciphered(string name, string nameKey) =>
        Convert.ToBase64String(ContentCipher.Encrypt(Encoding.UTF8.GetBytes(name), nameKey));

    /// <summary>The name as it stands in a download address ("=" as "%253d").</summary>
    public static string UrlToken(string name, string nameKey) =>
        FileToken(name, nameKey).Replace("%", "%25", StringComparison.Ordinal);

    /// <summary>The name once percent-decoded ("=" as "%3d"): the file name on the server's disk.</summary>
    public static string FileToken(string name, string nameKey) =>
        Enciphered(name, nameKey).Replace("+", "%2b", StringComparison.Ordinal).Replace("/", "%2f", StringComparison.Ordinal).Replace("=", "%3d", StringComparison.Ordinal);
}
