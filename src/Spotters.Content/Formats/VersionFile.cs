using System.Security.Cryptography;

namespace Spotters.Content.Formats;

/// <summary>The version file: a bundle with the text asset "version", lines "name:hash" (hex MD5 of the file), no final line end.</summary>
public static class VersionFile
{
    public const string AssetName = "version";

    public static string Text(IEnumerable<KeyValuePair<string, byte[]>> files) =>
        string.Join('\n', files.Select(f => f.Key + ":" + Hash(f.Value)));

    public static string Hash(byte[] file) => Convert.ToHexStringLower(MD5.HashData(file));

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> files) => Bundle.WriteText(AssetName, Text(files));
}
