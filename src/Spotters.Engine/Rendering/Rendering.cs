using System.Numerics;
using System.Runtime.InteropServices;

namespace Spotters.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);
}

/// <summary>An axis-aligned rectangle; y grows downwards in screen space.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>A texture living on the graphics device; created and released on the main thread only.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }

    int Height { get; }
}

/// <summary>A texture whose pixels are replaced in place: a flip-book's frames shown through one texture instead of
/// one texture each.</summary>
public interface IStreamedTexture : ITexture
{
    /// <summary>Replaces every pixel with <paramref name="rgba"/> (the texture's size, row-major from the top-left).</summary>
    void Update(ReadOnlySpan<byte> rgba);

    /// <summary>Replaces the <paramref name="rows"/> whole rows from <paramref name="top"/> down with <paramref name="rgba"/>
    /// (those rows only, row-major), leaving the others as they were: a frame put in a band at a time.</summary>
    void UpdateRows(int top, int rows, ReadOnlySpan<byte> rgba);
}

/// <summary>A TTF font loaded at a base pixel size.</summary>
public interface IFont : IDisposable
{
    int BaseSize { get; }

    Vector2 Measure(string text, float size, float spacing = 0f);
}

/// <summary>
/// An image file decoded to RGBA pixels (row-major from the top-left), not yet on the device. A device's decode keeps
/// the pixels in native memory that <see cref="Dispose"/> gives back at once: a decoded picture is garbage once it is
/// uploaded, and on the GC heap it stayed until the next full collection, which steady play never causes.
/// </summary>
public sealed unsafe class DecodedImage : IDisposable
{
    private readonly byte[]? _managed;
    private readonly NativePixels? _native;

    /// <summary>Pixels on the managed heap (art made in code, tests).</summary>
    public DecodedImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        Check(width, height, rgba.Length);
        Width = width;
        Height = height;
        _managed = rgba;
    }

    private DecodedImage(int width, int height, NativePixels pixels)
    {
        Width = width;
        Height = height;
        _native = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsDisposed => _native is { IsClosed: true };

    /// <summary>The pixels; gone once disposed.</summary>
    public Span<byte> Rgba
    {
        get
        {
            if (_managed is not null)
                return _managed;
            ObjectDisposedException.ThrowIf(_native!.IsClosed, this);
            return new Span<byte>((void*)_native.DangerousGetHandle(), Width * Height * 4);
        }
    }

    /// <summary>
    /// Takes <paramref name="pixels"/>, native memory of <paramref name="width"/> x <paramref name="height"/> RGBA
    /// pixels, and gives it to <paramref name="free"/> at <see cref="Dispose"/> (or when collected undisposed).
    /// </summary>
    public static DecodedImage TakeNative(int width, int height, byte* pixels, delegate*<byte*, void> free)
    {
        if (pixels is null || free is null)
            throw new ArgumentNullException(pixels is null ? nameof(pixels) : nameof(free));
        Check(width, height, (long)width * height * 4);
        return new DecodedImage(width, height, new NativePixels(pixels, free));
    }

    /// <summary>An image of undefined pixels in native memory, to be written whole.</summary>
    public static DecodedImage Allocate(int width, int height)
    {
        Check(width, height, (long)width * height * 4);
        var pixels = (byte*)NativeMemory.Alloc((nuint)((long)width * height * 4));
        return new DecodedImage(width, height, new NativePixels(pixels, &FreeNative));
    }

    /// <summary>A copy in native memory, to draw over without touching this one.</summary>
    public DecodedImage Copy()
    {
        var source = Rgba;
        var copy = (byte*)NativeMemory.Alloc((nuint)source.Length);
        source.CopyTo(new Span<byte>(copy, source.Length));
        return new DecodedImage(Width, Height, new NativePixels(copy, &FreeNative));
    }

    public void Dispose() => _native?.Dispose();

    private static void FreeNative(byte* pixels) => NativeMemory.Free(pixels);

    private static void Check(int width, int height, long length)
    {
        if (width <= 0 || height <= 0 || length < (long)width * height * 4)
            throw new ArgumentException($"{length} bytes do not make a {width}x{height} RGBA image");
    }

    /// <summary>The native block, freed once: at dispose, or by the runtime if the image is dropped undisposed.</summary>
    private sealed class NativePixels : SafeHandle
    {
        private readonly delegate*<byte*, void> _free;

        public NativePixels(byte* pixels, delegate*<byte*, void> free)
            : base(IntPtr.Zero, ownsHandle: true)
        {
            _free = free;
            SetHandle((IntPtr)pixels);
        }

        public override bool IsInvalid => handle == IntPtr.Zero;

        protected override bool ReleaseHandle()
        {
            _free((byte*)handle);
            return true;
        }
    }
}

/// <summary>Creates device resources. Main thread only, except <see cref="DecodeImage(byte[], string)"/>.</summary>
public interface IGraphicsDevice
{
    ITexture? LoadTexture(byte[] imageFileBytes, string name);

    IFont? LoadFont(byte[] ttfBytes, int baseSize, string name);

    /// <summary>Measures text in <paramref name="font"/>, or the built-in font when it is null.</summary>
    System.Numerics.Vector2 MeasureText(IFont? font, string text, float size);

    /// <summary>A texture from raw RGBA bytes (row-major from the top-left), for art made in code.</summary>
    ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => null;

    /// <summary>
    /// Decodes an image file on the calling thread, any thread, touching no device state, so the pixel work of a
    /// texture can leave the main thread; null when this device does not or the bytes are no image.
    /// </summary>
    DecodedImage? DecodeImage(byte[] imageFileBytes, string name) => null;

    /// <summary>
    /// <see cref="DecodeImage(byte[], string)"/>, shrunk by <paramref name="scale"/> (below 1) where the device can
    /// resize: for an image drawn smaller than its pixels, whose texture then holds only what shows.
    /// </summary>
    DecodedImage? DecodeImage(byte[] imageFileBytes, string name, float scale) => DecodeImage(imageFileBytes, name);

    /// <summary>Whether <see cref="DecodeImage(byte[], string)"/> decodes at all, so a caller can leave the main thread for it.</summary>
    bool DecodesImages => false;

    /// <summary>A texture of <paramref name="rgba"/> whose pixels can be replaced later; never shares a page with other
    /// art. Null where the device cannot replace a texture's pixels.</summary>
    IStreamedTexture? CreateStreamedTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => null;

    /// <summary>The device target of a render texture; null on a device without render targets.</summary>
    IRenderTarget? CreateRenderTarget(RenderTexture texture) => null;
}

/// <summary>Draws one frame in screen pixels.</summary>
public interface IRenderer
{
    int Width { get; }

    int Height { get; }

    void Clear(Color color);

    void DrawRect(RectF rect, Color color);

    /// <summary>Draws <paramref name="source"/> of a texture into <paramref name="dest"/>, rotated about <paramref name="origin"/> (relative to dest).</summary>
    void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    /// <summary>Draws text with <paramref name="font"/>, or the device's built-in font when it is null.</summary>
    void DrawText(IFont? font, string text, Vector2 position, float size, Color color);

    /// <summary>Clears <paramref name="target"/> to the view's background and draws the models into it as the camera
    /// sees them. A renderer without 3D draws nothing.</summary>
    void RenderModels(RenderTexture target, in CameraView view, IReadOnlyList<ModelDraw> models)
    {
    }

    /// <summary>Draws a frame's UI command list in order. The fallback draws quads as axis-aligned boxes without
    /// clipping, materials or text; real renderers override it.</summary>
    void Submit(DrawList list)
    {
        foreach (ref readonly var item in list.Items)
        {
            if (item.Op != DrawOp.Quad)
                continue;
            var b = item.Bounds;
            if (item.Texture is { } texture)
            {
                var src = new RectF(item.Uv0.X * texture.Width, item.Uv0.Y * texture.Height,
                    (item.Uv1.X - item.Uv0.X) * texture.Width, (item.Uv1.Y - item.Uv0.Y) * texture.Height);
                DrawTexture(texture, src, b, Vector2.Zero, 0, item.Color);
            }
            else
            {
                DrawRect(b, item.Color);
            }
        }
    }
}

/// <summary>Something drawn directly by the renderer each frame (used until a canvas takes over a screen).</summary>
public interface IRenderable
{
    /// <summary>Lower layers draw first.</summary>
    int RenderLayer { get; }

    void Render(IRenderer renderer);
}
