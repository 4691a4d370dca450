/*
 * Packs 16-bit samples into a byte array behind a fixed 44-byte header, and unpacks such an array
 * again. Write and Read share no state, only the header offsets, so a change to the layout in one
 * must be matched in the other.
 */
using System.Buffers.Binary;

namespace Spotters.Content.Sound;

/// <summary>16-bit PCM mono WAV files.</summary>
public static class Wav
{
    public static byte[] Write(ReadOnlySpan<short> samples, int sampleRate)
    {
        // Two bytes per sample: 3 samples give 6 data bytes and a 50-byte file.
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes of the tag and of this field itself, hence 36
        // rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, the rate times the 2-byte frame: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], samples[i]);
        }

        return bytes;
    }

    /// <summary>Reads a file written by <see cref="Write"/>: the sample rate and the samples.</summary>
    public static (int SampleRate, short[] Samples) Read(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first so that the slices after it stay in range. The data tag must
        // sit at offset 36, so a file with another chunk before it is refused.
        if (bytes.Length < 44 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16 || !bytes[36..40].SequenceEqual("data"u8))
        {
            throw new FormatException("Not a 16-bit PCM mono WAV file.");
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        if (length < 0 || 44 + length > bytes.Length)
        {
            throw new FormatException("The WAV data chunk runs past the end of the file.");
        }

        // An odd length drops its last byte, as half a sample cannot be read.
        var samples = new short[length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + (i * 2))..]);
        }

        return (rate, samples);
    }
}
