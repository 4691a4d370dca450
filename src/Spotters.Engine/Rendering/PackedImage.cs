using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Spotters.Engine.Rendering;

/// <summary>
/// Decoded pixels kept deflated in native memory, to be unpacked when they are shown: a flip-book's frames held
/// whole were several screens of memory for one frame seen at a time. Immutable once packed, so any thread may
/// unpack it.
/// </summary>
public sealed unsafe class PackedImage : IDisposable
{
    private readonly Block _block;

    private PackedImage(int width, int height, Block block, bool deflated)
    {
        Width = width;
        Height = height;
        _block = block;
        Deflated = deflated;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes held.</summary>
    public long Length => _block.Length;

    /// <summary>False when deflating did not make it smaller and the pixels are kept as they were.</summary>
    public bool Deflated { get; }

    /// <summary>Packs <paramref name="image"/>'s pixels; the image is left as it was.</summary>
    public static PackedImage Pack(DecodedImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var pixels = image.Rgba;
        var room = pixels.Length;
        var block = (byte*)NativeMemory.Alloc((nuint)room);
        long used;
        var deflated = true;
        try
        {
            using var target = new UnmanagedMemoryStream(block, 0, room, FileAccess.Write);
            using (var deflate = new DeflateStream(target, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(pixels);
            used = target.Position;
        }
        catch (NotSupportedException)
        {
            // It would not fit in the pixels' own size: kept plain.
            pixels.CopyTo(new Span<byte>(block, room));
            used = room;
            deflated = false;
        }

        // Only what the deflated bytes took is kept.
        var kept = used < room ? (byte*)NativeMemory.Realloc(block, (nuint)Math.Max(1, used)) : block;
        return new PackedImage(image.Width, image.Height, new Block(kept, used), deflated);
    }

    /// <summary>Writes the pixels into <paramref name="rgba"/>, which holds exactly the image's size.</summary>
    public void UnpackInto(Span<byte> rgba)
    {
        var size = (long)Width * Height * 4;
        if (rgba.Length != size)
            throw new ArgumentException($"{rgba.Length} bytes are not a {Width}x{Height} RGBA image", nameof(rgba));

        // One band of every row.
        using var rows = ReadRows();
        rows.Read(rgba);
    }

    /// <summary>
    /// A reader of the pixels from the top row down, a band of rows at a time into the caller's buffer, so a frame
    /// goes out without a whole image's room. The packed bytes stay alive while it is open, even if this is disposed.
    /// </summary>
    public RowReader ReadRows() => new(this);

    public void Dispose() => _block.Dispose();

    /// <summary>One pass over the pixels, top to bottom; not to be shared between threads.</summary>
    public sealed class RowReader : IDisposable
    {
        private readonly PackedImage _image;
        private readonly UnmanagedMemoryStream _input;
        private readonly DeflateStream? _inflate;
        private bool _held;

        internal RowReader(PackedImage image)
        {
            _image = image;
            image._block.DangerousAddRef(ref _held);
            var source = (byte*)image._block.DangerousGetHandle();
            _input = new UnmanagedMemoryStream(source, image._block.Length);
            _inflate = image.Deflated ? new DeflateStream(_input, CompressionMode.Decompress) : null;
        }

        /// <summary>The row the next band starts at.</summary>
        public int Top { get; private set; }

        /// <summary>
        /// Writes the next rows into <paramref name="band"/>, as many whole rows as it holds (fewer at the bottom),
        /// and returns how many; 0 once every row is out.
        /// </summary>
        public int Read(Span<byte> band)
        {
            ObjectDisposedException.ThrowIf(!_held, this);
            var stride = _image.Width * 4;
            var rows = Math.Min(band.Length / stride, _image.Height - Top);
            if (rows <= 0)
            {
                if (band.Length < stride && Top < _image.Height)
                    throw new ArgumentException($"{band.Length} bytes do not hold one row of {_image.Width} pixels", nameof(band));
                return 0;
            }

            Stream from = _inflate is null ? _input : _inflate;
            from.ReadExactly(band[..(rows * stride)]);
            Top += rows;
            return rows;
        }

        public void Dispose()
        {
            if (!_held)
                return;
            _inflate?.Dispose();
            _input.Dispose();
            _held = false;
            _image._block.DangerousRelease();
        }
    }

    /// <summary>The native bytes, freed once: at dispose, or by the runtime if dropped undisposed.</summary>
    private sealed class Block : SafeHandle
    {
        public Block(byte* bytes, long length)
            : base(IntPtr.Zero, ownsHandle: true)
        {
            Length = length;
            SetHandle((IntPtr)bytes);
        }

        public long Length { get; }

        public override bool IsInvalid => handle == IntPtr.Zero;

        protected override bool ReleaseHandle()
        {
            NativeMemory.Free((void*)handle);
            return true;
        }
    }
}
