using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using Spotters.Engine.Platform;

namespace Spotters.Game.Services;

/// <summary>
/// Limits for what a download may unpack to, and the check of a picture bundle: texture "0" and the texture of
/// every point the picture's record names, each a PNG of sane size.
/// </summary>
public static class AssetServerBundleCheck
{
    public const int MaxBundleBytes = 64 * 1024 * 1024;
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 64;
    public const int MaxTextureSide = 8192;
    public const string BaseTexture = "0";

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads a bundle from downloaded bytes; null with a reason when they are too big, not an archive, or would unpack too far.</summary>
    public static AssetBundle? Load(byte[] bytes, string name, out string error)
    {
        if (bytes.Length > MaxBundleBytes)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"{bytes.Length} bytes is more than a bundle may have");
            return null;
        }

        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            long unpacked = 0;
            foreach (var entry in zip.Entries)
                unpacked += entry.Length;
            if (zip.Entries.Count > MaxEntries || unpacked > MaxUnpackedBytes)
            {
                error = string.Create(CultureInfo.InvariantCulture, $"{zip.Entries.Count} entries of {unpacked} bytes is more than a bundle may hold");
                return null;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            error = "not a bundle: " + e.Message;
            return null;
        }

        var bundle = AssetBundle.LoadFromMemory(bytes, name);
        error = bundle is null ? "not a bundle" : string.Empty;
        return bundle;
    }

    /// <summary>True when the picture bundle holds texture "0" and one texture per point id, all PNGs within <see cref="MaxTextureSide"/>.</summary>
    public static bool CheckPicture(AssetBundle bundle, IEnumerable<int> pointIds, out string error)
    {
        foreach (var name in pointIds.Select(id => id.ToString(CultureInfo.InvariantCulture)).Prepend(BaseTexture))
        {
            var bytes = bundle.LoadBytes(name);
            if (bytes is null)
            {
                error = $"the picture bundle has no texture \"{name}\"";
                return false;
            }

            if (!IsSanePng(bytes))
            {
                error = $"texture \"{name}\" is not a PNG of at most {MaxTextureSide} pixels a side";
                return false;
            }
        }

        error = string.Empty;
        return true;
    }

    // The signature, then the IHDR chunk: width and height as big-endian 32-bit numbers.
    private static bool IsSanePng(byte[] bytes)
    {
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature))
            return false;
        var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        return width is > 0 and <= MaxTextureSide && height is > 0 and <= MaxTextureSide;
    }
}
