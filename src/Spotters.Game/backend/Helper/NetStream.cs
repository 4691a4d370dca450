using System.Text;

namespace Spotters.Game.Helper;

/// <summary>
/// Little-endian reads and writes over one in-memory buffer; reads and writes share one position. Texts carry a
/// byte-length prefix (8 or 16 bits) and no terminator; a text too long for its prefix is refused rather than cut.
/// </summary>
public sealed class NetStream : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly MemoryStream stream;
    private readonly BinaryReader reader;
    private readonly BinaryWriter writer;

    /// <summary>Over <paramref name="buffer"/> (fixed size, its content readable), or an empty growable buffer when null.</summary>
    public NetStream(byte[]? buffer = null)
    {
        stream = buffer is null ? new MemoryStream() : new MemoryStream(buffer, writable: true);
        reader = new BinaryReader(stream, s_utf8, leaveOpen: true);
        writer = new BinaryWriter(stream, s_utf8, leaveOpen: true);
    }

    public void Close()
    {
        reader.Dispose();
        writer.Dispose();
        stream.Dispose();
    }

    public void Dispose() => Close();

    public long Seek(long offset) => stream.Seek(offset, SeekOrigin.Begin);

    /// <summary>A copy of everything written, whatever the position.</summary>
    public byte[] GetBuffer() => stream.ToArray();

    public int GetLength() => (int)stream.Length;

    public void WriteByte(byte value) => writer.Write(value);

    public byte ReadByte() => reader.ReadByte();

    public void WriteInt16(short value) => writer.Write(value);

    public void WriteUInt16(ushort value) => writer.Write(value);

    public short ReadInt16() => reader.ReadInt16();

    public void WriteInt32(int value) => writer.Write(value);

    public void WriteUInt32(uint value) => writer.Write(value);

    public int ReadInt32() => reader.ReadInt32();

    public void WriteInt64(long value) => writer.Write(value);

    public void WriteUInt64(ulong value) => writer.Write(value);

    public long ReadInt64() => reader.ReadInt64();

    public void WriteFloat(float value) => writer.Write(value);

    public float ReadFloat() => reader.ReadSingle();

    /// <summary>At most 255 UTF-8 bytes; longer texts throw <see cref="ArgumentException"/>.</summary>
    public void WriteString8(string value)
    {
        var bytes = s_utf8.GetBytes(value);
        if (bytes.Length > byte.MaxValue)
            throw new ArgumentException($"{bytes.Length} bytes do not fit an 8-bit length", nameof(value));
        writer.Write((byte)bytes.Length);
        writer.Write(bytes);
    }

    public string ReadString8() => ReadText(reader.ReadByte());

    /// <summary>At most 32,767 UTF-8 bytes; longer texts throw <see cref="ArgumentException"/>.</summary>
    public void WriteString16(string value)
    {
        var bytes = s_utf8.GetBytes(value);
        if (bytes.Length > short.MaxValue)
            throw new ArgumentException($"{bytes.Length} bytes do not fit a 16-bit length", nameof(value));
        writer.Write((short)bytes.Length);
        writer.Write(bytes);
    }

    public string ReadString16() => ReadText(reader.ReadInt16());

    private string ReadText(int length)
    {
        // A negative length is damaged data, like a length past the end.
        if (length < 0)
            throw new EndOfStreamException("the text has a negative length");
        var bytes = reader.ReadBytes(length);
        if (bytes.Length < length)
            throw new EndOfStreamException("the text runs past the end of the data");
        return s_utf8.GetString(bytes);
    }
}
