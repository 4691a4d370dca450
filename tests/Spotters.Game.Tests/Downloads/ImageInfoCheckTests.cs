/*
 * Exercises TryCheck on the binary record that describes one picture's points. Record builds a
 * valid one with BinaryWriter, whose strings carry a 7-bit encoded length prefix, and the bad
 * cases either replace a slot's texts or cut and patch the bytes. A refusal has to name its
 * reason, and no input may throw.
 */
using System.Text;
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Downloads;

public sealed class ImageInfoCheckTests
{
    private const int Id = 10140;

    /// <summary>A record as the content server writes it: id, difficulty, type, ten slots of four strings, layout.</summary>
    internal static byte[] Record(int id = Id, int points = 3, Func<int, string[]>? slot = null, int slots = AssetServerImageInfoCheck.Slots)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(id);
            w.Write(2);
            w.Write(1);
            for (var i = 0; i < slots; i++)
            {
                var texts = slot?.Invoke(i) ?? (i < points ? [(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "-12.5|40", "3", "15|1.2|0.8|1|5|0|-4"] : ["", "", "", ""]);
                foreach (var t in texts)
                    w.Write(t);
            }

            w.Write(1);
        }

        return stream.ToArray();
    }

    [Fact]
    public void AWellFormedRecordGivesItsPointIdsInSlotOrder()
    {
        // An empty slot between two filled ones is skipped, and the ids come back in slot order, 4
        // before 2, not sorted.
        var record = Record(slot: i => i switch
        {
            0 => ["4", "0|0", "1", "0|1|1|0|0|0|0"],
            1 => ["", "", "", ""],
            2 => ["2", "1.5|-3", "5", "90|2|2|1|3|5|5"],
            _ => ["", "", "", ""],
        });
        Assert.True(AssetServerImageInfoCheck.TryCheck(record, Id, out var ids, out var error), error);
        Assert.Equal([4, 2], ids);
    }

    /// <summary>
    /// With nine slots the reader takes the layout number for the tenth: its bytes 1, 0, 0, 0 yield
    /// three strings and then run out. The last two rows keep the 12 header bytes and break the
    /// first string, once with a length prefix longer than the five bytes allowed, once with 0xC3
    /// lacking its continuation byte.
    /// </summary>
    public static TheoryData<string, byte[], string> BadRecords => new()
    {
        { "another picture's", Record(id: Id + 1), "not of 10140" },
        { "empty", [], "truncated" },
        { "nine slots", Record(slots: 9), "truncated" },
        { "no layout", Record()[..^4], "truncated" },
        { "a point id that is not a number", Record(slot: i => i == 0 ? ["x", "0|0", "1", "0|1|1|0|0|0|0"] : ["", "", "", ""]), "slot 1" },
        { "a coordinate of one number", Record(slot: i => i == 0 ? ["1", "5", "1", "0|1|1|0|0|0|0"] : ["", "", "", ""]), "slot 1" },
        { "a point text of six values", Record(slot: i => i == 0 ? ["1", "0|0", "1", "0|1|1|0|0|0"] : ["", "", "", ""]), "slot 1" },
        { "an angle that is not whole", Record(slot: i => i == 0 ? ["1", "0|0", "1", "0.5|1|1|0|0|0|0"] : ["", "", "", ""]), "slot 1" },
        { "a string over the cap", Record(slot: i => i == 0 ? ["1", new string('1', 300), "1", "0|1|1|0|0|0|0"] : ["", "", "", ""]), "longer than" },
        { "a length of six groups", [.. Record()[..12], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], "malformed" },
        { "a string that is not UTF-8", [.. Record()[..12], 2, 0xC3, 0x28], "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void ABadRecordIsRefusedWithAReason(string what, byte[] record, string reason)
    {
        Assert.False(AssetServerImageInfoCheck.TryCheck(record, Id, out _, out var error), what);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryTruncationIsRefusedAndNoBitFlipThrows()
    {
        // All ten slots are filled, so that cuts and flips reach real text in each of them.
        var record = Record(points: 10);
        for (var length = 0; length < record.Length; length++)
            Assert.False(AssetServerImageInfoCheck.TryCheck(record[..length], Id, out _, out _));
        for (var bit = 0; bit < record.Length * 8; bit++)
        {
            var flipped = (byte[])record.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // The result is ignored because a flip can leave a valid record, for instance by
            // changing one digit into another; an exception is what would fail the test.
            _ = AssetServerImageInfoCheck.TryCheck(flipped, Id, out _, out _);
        }
    }
}
