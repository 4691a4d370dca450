/*
 * Pins the byte format of NetStream from both sides: exact bytes for single writes, and values
 * read back after a seek. Each test builds its own stream, so no state passes between them. Reads
 * and writes share one position, which is why the round trip must seek to 0 before reading.
 */
using Spotters.Game.Helper;

namespace Spotters.Game.Tests.Tracking;

public sealed class NetStreamTests
{
    /// <summary>
    /// Each row pairs one write with its exact bytes: 258 is 0x0102, so the low byte 02 comes
    /// first.
    /// </summary>
    public static TheoryData<string, Action<NetStream>, byte[]> Writes => new()
    {
        { "int32 258", s => s.WriteInt32(258), [0x02, 0x01, 0x00, 0x00] },
        { "int16 -2", s => s.WriteInt16(-2), [0xFE, 0xFF] },
        { "string8 abc", s => s.WriteString8("abc"), [0x03, 0x61, 0x62, 0x63] },
        { "string16 abc", s => s.WriteString16("abc"), [0x03, 0x00, 0x61, 0x62, 0x63] },
        { "string8 counts bytes", s => s.WriteString8("é"), [0x02, 0xC3, 0xA9] },
        { "float 1", s => s.WriteFloat(1f), [0x00, 0x00, 0x80, 0x3F] },
        { "uint64 1", s => s.WriteUInt64(1), [1, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_little_endian_with_byte_length_prefixes(string name, Action<NetStream> write, byte[] expected)
    {
        using var stream = new NetStream();
        write(stream);
        // The row's name is the failure message, since a bare sequence comparison would not say
        // which write broke.
        Assert.True(expected.SequenceEqual(stream.GetBuffer()), name);
        Assert.Equal(expected.Length, stream.GetLength());
    }

    [Fact]
    public void Reads_back_what_was_written_after_seeking_to_the_start()
    {
        using var stream = new NetStream();
        stream.WriteInt32(-7);
        stream.WriteInt64(long.MinValue);
        stream.WriteString16("héllo");
        stream.WriteByte(9);
        Assert.Equal(0, stream.Seek(0));
        // Tuple elements are evaluated left to right, so the reads run in the order of the writes.
        Assert.Equal((-7, long.MinValue, "héllo", (byte)9), (stream.ReadInt32(), stream.ReadInt64(), stream.ReadString16(), stream.ReadByte()));
        Assert.Throws<EndOfStreamException>(() => stream.ReadByte());
    }

    [Fact]
    public void A_text_longer_than_its_prefix_is_refused_instead_of_cut()
    {
        using var stream = new NetStream();
        Assert.Throws<ArgumentException>(() => stream.WriteString8(new string('a', 256)));
        // 32,768 is one above the largest signed 16-bit value.
        Assert.Throws<ArgumentException>(() => stream.WriteString16(new string('a', 32_768)));
        // A refused write must leave nothing behind, not even its prefix.
        Assert.Equal(0, stream.GetLength());
        stream.WriteString8(new string('a', 255));
        Assert.Equal(256, stream.GetLength());
    }

    [Fact]
    public void A_given_buffer_is_read_from_the_start_and_a_short_text_fails_at_the_end()
    {
        using var stream = new NetStream([0x05, 0x61, 0x62]);
        Assert.Throws<EndOfStreamException>(() => stream.ReadString8());

        // A negative length is damaged data too, not a bad argument.
        using var negative = new NetStream([0xFF, 0xFF, 0x61]);
        // FF FF read as a signed 16-bit prefix is -1.
        Assert.Throws<EndOfStreamException>(() => negative.ReadString16());
    }
}
