using System.Buffers.Binary;
using System.IO.Compression;

namespace Spotters.Engine.Rendering;

/// <summary>
/// Decodes a PNG a row at a time straight into an image of the size it is drawn at. A whole-file decoder holds the
/// inflated rows, the full-size pixels and then the shrunk copy: for a screen-sized flip-book frame that was three
/// pictures' worth at once, the top of a level's start in memory. This holds two rows and the result. Plain 8-bit RGB
/// and RGBA without interlacing only (what the game's art is); other files are left to the device's decoder.
/// Any thread.
/// </summary>
public static class PngRows
{
    private const int ColourRgb = 2;
    private const int ColourRgba = 6;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether <paramref name="png"/>'s header is one <see cref="Decode"/> reads.</summary>
    public static bool CanDecode(ReadOnlySpan<byte> png) => TryReadHeader(png, out _, out _, out _);

    /// <summary>Whether <paramref name="png"/>'s header is one <see cref="Decode"/> reads, and the size it gives.</summary>
    public static bool CanDecode(ReadOnlySpan<byte> png, out int width, out int height) => TryReadHeader(png, out width, out height, out _);

    /// <summary>
    /// Decodes <paramref name="png"/> into <paramref name="width"/> x <paramref name="height"/> RGBA pixels (at most the
    /// file's own size; smaller is an area average, alpha-weighted so clear pixels lend no colour). Null when the file
    /// is not one this reads or its data is damaged.
    /// </summary>
    public static DecodedImage? Decode(byte[] png, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (!TryReadHeader(png, out var sourceWidth, out var sourceHeight, out var channels))
            return null;
        if (width <= 0 || height <= 0 || width > sourceWidth || height > sourceHeight)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not within the file's {sourceWidth}x{sourceHeight}");

        var image = DecodedImage.Allocate(width, height);
        try
        {
            using var data = new ZLibStream(new ImageData(png), CompressionMode.Decompress);
            var rows = new RowReader(data, sourceWidth, channels);
            if (width == sourceWidth && height == sourceHeight)
                CopyRows(rows, image);
            else
                new AreaShrink(sourceWidth, sourceHeight, width, height).Run(rows, image);
            return image;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            image.Dispose();
            return null;
        }
    }

    private static bool TryReadHeader(ReadOnlySpan<byte> png, out int width, out int height, out int channels)
    {
        width = height = channels = 0;

        // The signature, then IHDR first: its 13 bytes are width, height, depth, colour type, compression, filter, interlace.
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature) || BinaryPrimitives.ReadInt32BigEndian(png[8..]) != 13 || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        channels = png[25] switch
        {
            ColourRgb => 3,
            ColourRgba => 4,
            _ => 0,
        };
        return width > 0 && height > 0 && (long)width * height <= int.MaxValue / 4 && png[24] == 8 && channels > 0 && png[26] == 0 && png[27] == 0 && png[28] == 0;
    }

    private static void CopyRows(RowReader rows, DecodedImage image)
    {
        var stride = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
            rows.Next().ToRgba(rows.Channels, image.Rgba.Slice(y * stride, stride));
    }

    private static void ToRgba(this ReadOnlySpan<byte> row, int channels, Span<byte> rgba)
    {
        if (channels == 4)
        {
            row.CopyTo(rgba);
            return;
        }

        for (int x = 0, i = 0; i < row.Length; x += 4, i += 3)
        {
            rgba[x] = row[i];
            rgba[x + 1] = row[i + 1];
            rgba[x + 2] = row[i + 2];
            rgba[x + 3] = 255;
        }
    }

    /// <summary>The image's rows in order, each unfiltered against the one before.</summary>
    private sealed class RowReader
    {
        private readonly Stream _data;
        private byte[] _row;
        private byte[] _previous;

        public RowReader(Stream data, int width, int channels)
        {
            _data = data;
            Channels = channels;
            var stride = width * channels;

            // The filter byte leads each row.
            _row = new byte[stride + 1];
            _previous = new byte[stride + 1];
        }

        public int Channels { get; }

        public ReadOnlySpan<byte> Next()
        {
            (_row, _previous) = (_previous, _row);
            _data.ReadExactly(_row);
            Unfilter(_row[0], _row.AsSpan(1), _previous.AsSpan(1), Channels);
            return _row.AsSpan(1);
        }

        private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
        {
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (var i = bpp; i < row.Length; i++)
                        row[i] += row[i - bpp];
                    break;
                case 2:
                    for (var i = 0; i < row.Length; i++)
                        row[i] += above[i];
                    break;
                case 3:
                    for (var i = 0; i < bpp; i++)
                        row[i] += (byte)(above[i] >> 1);
                    for (var i = bpp; i < row.Length; i++)
                        row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                    break;
                case 4:
                    for (var i = 0; i < bpp; i++)
                        row[i] += above[i];
                    for (var i = bpp; i < row.Length; i++)
                        row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                    break;
                default:
                    throw new InvalidDataException($"row filter {filter}");
            }
        }

        private static byte Paeth(byte left, byte up, byte upLeft)
        {
            var p = left + up - upLeft;
            var pa = Math.Abs(p - left);
            var pb = Math.Abs(p - up);
            var pc = Math.Abs(p - upLeft);
            return pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft;
        }
    }

    /// <summary>
    /// Each target pixel the average of the source area it covers: source rows are shrunk across as they come and
    /// added into the one or two target rows they fall in; a target row is written once its last source row is in.
    /// </summary>
    private sealed class AreaShrink
    {
        private readonly int _sourceHeight;
        private readonly int _width;
        private readonly int _height;
        private readonly double _rowsPerRow;

        // Per target column: its first source column and the weights of the source columns it covers.
        private readonly int[] _firstColumn;
        private readonly int[] _columnCount;
        private readonly float[] _columnWeights;
        private readonly int _weightsPerColumn;
        private readonly float[] _across;
        private float[] _current;
        private float[] _next;

        public AreaShrink(int sourceWidth, int sourceHeight, int width, int height)
        {
            _sourceHeight = sourceHeight;
            _width = width;
            _height = height;
            _rowsPerRow = sourceHeight / (double)height;
            var columnsPerColumn = sourceWidth / (double)width;
            _weightsPerColumn = (int)Math.Ceiling(columnsPerColumn) + 1;
            _firstColumn = new int[width];
            _columnCount = new int[width];
            _columnWeights = new float[width * _weightsPerColumn];
            for (var x = 0; x < width; x++)
            {
                var from = x * columnsPerColumn;
                var to = Math.Min(sourceWidth, (x + 1) * columnsPerColumn);
                var first = (int)Math.Floor(from);
                var count = 0;
                for (var s = first; s < to && count < _weightsPerColumn; s++)
                    _columnWeights[(x * _weightsPerColumn) + count++] = (float)((Math.Min(s + 1, to) - Math.Max(s, from)) / columnsPerColumn);
                _firstColumn[x] = first;
                _columnCount[x] = count;
            }

            _across = new float[width * 4];
            _current = new float[width * 4];
            _next = new float[width * 4];
        }

        public void Run(RowReader rows, DecodedImage image)
        {
            var stride = _width * 4;
            var target = 0;
            for (var y = 0; y < _sourceHeight; y++)
            {
                Across(rows.Next(), rows.Channels);

                // The part of this source row inside the current target row, and the rest in the next one.
                var end = (target + 1) * _rowsPerRow;
                var inCurrent = Math.Min(1.0, end - y);
                Add(_current, (float)(inCurrent / _rowsPerRow));
                if (inCurrent < 1.0 && target + 1 < _height)
                    Add(_next, (float)((1.0 - inCurrent) / _rowsPerRow));
                if (y + 1 >= end - 1e-9 || y + 1 == _sourceHeight)
                {
                    Write(_current, image.Rgba.Slice(target * stride, stride));
                    (_current, _next) = (_next, _current);
                    Array.Clear(_next);
                    if (++target == _height)
                        return;
                }
            }
        }

        /// <summary>Shrinks a source row across into <see cref="_across"/>, its colours weighted by their alpha.</summary>
        private void Across(ReadOnlySpan<byte> row, int channels)
        {
            for (var x = 0; x < _width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                var source = _firstColumn[x] * channels;
                var weights = _columnWeights.AsSpan(x * _weightsPerColumn, _columnCount[x]);
                foreach (var w in weights)
                {
                    var alpha = channels == 4 ? row[source + 3] * w : 255f * w;
                    r += row[source] * alpha;
                    g += row[source + 1] * alpha;
                    b += row[source + 2] * alpha;
                    a += alpha;
                    source += channels;
                }

                var at = x * 4;
                _across[at] = r;
                _across[at + 1] = g;
                _across[at + 2] = b;
                _across[at + 3] = a;
            }
        }

        private void Add(float[] into, float weight)
        {
            for (var i = 0; i < into.Length; i++)
                into[i] += _across[i] * weight;
        }

        private static void Write(float[] sums, Span<byte> rgba)
        {
            for (var i = 0; i < sums.Length; i += 4)
            {
                var a = sums[i + 3];
                if (a <= 0f)
                {
                    rgba.Slice(i, 4).Clear();
                    continue;
                }

                rgba[i] = ToByte(sums[i] / a);
                rgba[i + 1] = ToByte(sums[i + 1] / a);
                rgba[i + 2] = ToByte(sums[i + 2] / a);
                rgba[i + 3] = ToByte(a);
            }
        }

        private static byte ToByte(float value) => (byte)Math.Clamp((int)(value + 0.5f), 0, 255);
    }

    /// <summary>The IDAT chunks' bytes read in order as one stream, without copying them together.</summary>
    private sealed class ImageData : Stream
    {
        private readonly byte[] _png;
        private int _chunk = 8;
        private int _at;
        private int _left;

        public ImageData(byte[] png) => _png = png;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (!NextChunk())
                    return 0;
            }

            var n = Math.Min(_left, buffer.Length);
            _png.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            _left -= n;
            return n;
        }

        /// <summary>Moves to the next IDAT chunk; false at the image's end.</summary>
        private bool NextChunk()
        {
            while (_chunk + 8 <= _png.Length)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(_png.AsSpan(_chunk));
                var type = _png.AsSpan(_chunk + 4, 4);
                var data = _chunk + 8;
                if (length < 0 || data + (long)length + 4 > _png.Length)
                    throw new InvalidDataException("a chunk runs past the file's end");
                _chunk = data + length + 4;
                if (type.SequenceEqual("IEND"u8))
                {
                    _chunk = _png.Length;
                    return false;
                }

                if (type.SequenceEqual("IDAT"u8))
                {
                    _at = data;
                    _left = length;
                    return true;
                }
            }

            return false;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
