using System.IO.Compression;
using System.Text;

namespace Spotters.Content.Formats;

/// <summary>
/// Our asset bundles: zip archives of named assets, read from memory. Entry naming:
/// a texture "name" is the entry "name.png" (PNG bytes), a text asset "name" is the entry "name.txt" (UTF-8, no BOM).
/// The asset name is the entry name without its extension. Entries carry a fixed time stamp so equal content gives equal bytes.
/// </summary>
public static class Bundle
{
    public const string TextureExtension = ".png";
    public const string TextExtension = ".txt";

    private static readonly DateTimeOffset Stamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<BundleAsset> assets)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var asset in assets)
            {
                var isText = asset.Kind == BundleAssetKind.Text;
                var entry = zip.CreateEntry(asset.Name + (isText ? TextExtension : TextureExtension), isText ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                entry.LastWriteTime = Stamp;
                using var s = entry.Open();
                s.Write(asset.Bytes);
            }
        }

        return stream.ToArray();
    }

    /// <summary>A bundle holding one text asset.</summary>
    public static byte[] WriteText(string name, string text) =>
        Write([new BundleAsset(name, BundleAssetKind.Text, new UTF8Encoding(false).GetBytes(text))]);

    /// <summary>Reads every asset of a bundle, by asset name.</summary>
    public static Dictionary<string, BundleAsset> Read(byte[] bytes)
    {
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        var assets = new Dictionary<string, BundleAsset>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            var ext = Path.GetExtension(entry.Name);
            var kind = string.Equals(ext, TextExtension, StringComparison.Ordinal) ? BundleAssetKind.Text : BundleAssetKind.Texture;
            using var s = entry.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            var name = Path.GetFileNameWithoutExtension(entry.Name);
            assets[name] = new BundleAsset(name, kind, copy.ToArray());
        }

        return assets;
    }
}

public enum BundleAssetKind
{
    Texture,
    Text,
}

public sealed record BundleAsset(string Name, BundleAssetKind Kind, byte[] Bytes);
