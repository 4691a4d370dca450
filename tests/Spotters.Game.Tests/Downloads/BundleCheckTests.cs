/*
 * Checks the two stages that a downloaded picture bundle passes: Load unpacks the bytes within an
 * entry limit, and CheckPicture then looks for a base texture "0" and one texture per point id,
 * each a PNG of acceptable size. The bundles are built in memory, with Png supplying images that
 * consist of little more than a header.
 */
using System.Buffers.Binary;
using Spotters.Engine.Platform;
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Downloads;

public sealed class BundleCheckTests
{
    private static byte[] Png(int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk: length, type, 13 data bytes and
        // checksum. Width and height are big-endian at offsets 16 and 20, and the rest stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    public static TheoryData<string, string[], int[], string> Pictures => new()
    {
        { "complete", ["0.png", "1.png", "2.png"], [1, 2], string.Empty },
        { "no base", ["1.png", "2.png"], [1, 2], "no texture \"0\"" },
        { "a patch missing", ["0.png", "1.png"], [1, 2], "no texture \"2\"" },
        { "not a PNG", ["0.png", "1.txt"], [1], "not a PNG" },
        { "too big", ["0.png", "1.png"], [1], "not a PNG of at most" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureBundleNeedsItsBaseAndEveryPatchAsSanePngs(string what, string[] entries, int[] points, string error)
    {
        var bytes = AssetBundle.Build(entries.Select(e => new KeyValuePair<string, byte[]>(e, e switch
        {
            "1.txt" => "text"u8.ToArray(),
            "1.png" when string.Equals(what, "too big", StringComparison.Ordinal) => Png(100_000, 10),
            _ => Png(640, 480),
        })));
        var bundle = AssetServerBundleCheck.Load(bytes, what, out var loadError);
        Assert.NotNull(bundle);
        // A row without a reason expects acceptance. The bundle itself must load in all the rows,
        // so a refusal comes from the picture check.
        Assert.Equal(error.Length == 0, AssetServerBundleCheck.CheckPicture(bundle, points, out var checkError));
        Assert.Contains(error, checkError + loadError, StringComparison.Ordinal);
    }

    [Fact]
    public void BytesThatAreNotABundleOrUnpackTooFarAreRefused()
    {
        Assert.Null(AssetServerBundleCheck.Load([1, 2, 3], "junk", out var junk));
        Assert.StartsWith("not a bundle", junk, StringComparison.Ordinal);

        // One entry above the limit, with a single byte in each, so the count is what gets it
        // refused.
        var many = AssetBundle.Build(Enumerable.Range(0, AssetServerBundleCheck.MaxEntries + 1).Select(i => new KeyValuePair<string, byte[]>(i + ".png", [1])));
        Assert.Null(AssetServerBundleCheck.Load(many, "many", out var tooMany));
        Assert.Contains("more than a bundle may hold", tooMany, StringComparison.Ordinal);
    }
}
