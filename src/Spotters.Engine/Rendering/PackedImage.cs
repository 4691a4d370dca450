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
        var added = false;
        _block.DangerousAddRef(ref added);
        try
        {
            var source = (byte*)_block.DangerousGetHandle();
            if (!Deflated)
            {
                new ReadOnlySpan<byte>(source, rgba.Length).CopyTo(rgba);
                return;
            }

            using var input = new UnmanagedMemoryStream(source, _block.Length);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            inflate.ReadExactly(rgba);
        }
        finally
        {
            if (added)
                _block.DangerousRelease();
        }
    }

    public void Dispose() => _block.Dispose();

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
