using System.Numerics;
using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

/// <summary>Draws in the window and owns the device textures and fonts. Main thread only.</summary>
public sealed class RaylibRenderer : IRenderer, IGraphicsDevice, IDisposable
{
    private readonly TextureAtlas _atlas = new();
    private readonly UI.DrawListPainter _painter;
    private readonly ModelPainter _models = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Every texture made here clamps at its edges. Raylib's default repeats them, so under bilinear filtering a
    /// texture's edge row blends with its opposite edge: a line along every patch and picture border. Off only to show
    /// that line (the seam check).
    /// </summary>
    public static bool ClampsEdges { get; set; } = true;

    /// <summary>
    /// Small textures (UI art) go into shared atlas pages, so a frame's quads share a few textures. Off only to compare
    /// (the atlas check, the benchmarks).
    /// </summary>
    public static bool PacksTextures { get; set; } = true;

    public RaylibRenderer() => _painter = new UI.DrawListPainter(_atlas);

    /// <summary>Atlas pages alive now (each one of <see cref="LiveTextures"/>).</summary>
    public static int AtlasPages => Volatile.Read(ref s_livePages);

    /// <summary>How full each of this renderer's atlas pages is (0..1), oldest first.</summary>
    public IEnumerable<double> AtlasFill => _atlas.PageFill;

    /// <summary>Each atlas page's side, oldest first.</summary>
    public IEnumerable<int> AtlasPageSizes => _atlas.PageSizes;

    internal void StartNewAtlasPage() => _atlas.StartNewPage();

    private static long s_liveTextureBytes;
    private static int s_liveTextures;
    private static int s_livePages;

    /// <summary>Textures, render targets and font atlases alive now, and their pixels' bytes (the memory figures).</summary>
    public static int LiveTextures => Volatile.Read(ref s_liveTextures);

    public static long LiveTextureBytes => Interlocked.Read(ref s_liveTextureBytes);

    private static readonly HashSet<object> s_live = [];

    /// <summary>The live textures, render targets and font atlases by name and size, largest first (the memory figures' detail).</summary>
    public static IReadOnlyList<(string Name, int Width, int Height)> LiveTextureList()
    {
        lock (s_live)
        {
            return [.. s_live.Select(o => o switch
            {
                RaylibTexture t => (t.Name, t.Width, t.Height),
                RaylibRenderTarget r => ("render target", r.Width, r.Height),
                RaylibFont f => ("font atlas", f.Handle.Texture.Width, f.Handle.Texture.Height),
                TextureAtlas.Page p => ($"atlas page ({p.Packer.UsedPixels * 100 / ((long)p.Size * p.Size)}% full)", p.Size, p.Size),
                _ => ("?", 0, 0),
            }).OrderByDescending(t => (long)t.Item2 * t.Item3)];
        }
    }

    /// <summary>Set once the window is gone: releasing a device resource then would crash inside raylib.</summary>
    internal static bool DeviceClosed { get; set; }

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public void Clear(Color color) => RL.ClearBackground(ToRaylib(color));

    public void DrawRect(RectF rect, Color color) =>
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        Raylib_cs.Texture2D handle;
        if (texture is AtlasTexture { IsDisposed: false } packed)
        {
            handle = packed.Page;
            source = source with { X = source.X + packed.Rect.X, Y = source.Y + packed.Rect.Y };
        }
        else if (texture is RaylibTexture { IsDisposed: false } t)
        {
            handle = t.Handle;
        }
        else
        {
            return;
        }

        RL.DrawTexturePro(
            handle,
            new Raylib_cs.Rectangle(source.X, source.Y, source.Width, source.Height),
            new Raylib_cs.Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height),
            origin,
            rotationDegrees,
            ToRaylib(tint));
    }

    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
        if (font is RaylibFont rf && !rf.IsDisposed)
            RL.DrawTextEx(rf.Handle, text, position, size, 0f, ToRaylib(color));
        else
            RL.DrawTextEx(RL.GetFontDefault(), text, position, size, size / 10f, ToRaylib(color));
    }

    /// <summary>Draws a UI command list (see <see cref="DrawList"/>).</summary>
    public void Submit(DrawList list) => _painter.Draw(list, Height);

    /// <summary>Of the last submit, the Stopwatch ticks spent in the GL driver's draws (a benchmark figure).</summary>
    public long LastSubmitFlushTicks => _painter.LastFlushTicks;

    /// <summary>Of the last submit, the draw calls it made (a benchmark figure).</summary>
    public int LastSubmitDrawCalls => _painter.LastDrawCalls;

    public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        RequireMainThread(name);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"'{name}': {rgba.Length} bytes do not make a {width}x{height} RGBA image", nameof(rgba));
        if (PacksTextures && _atlas.Add(width, height, rgba, name) is { } packed)
            return packed;
        return Upload(width, height, rgba, name);
    }

    /// <summary>Its own texture, never a page's: its pixels are replaced whole.</summary>
    public IStreamedTexture? CreateStreamedTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        RequireMainThread(name);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"'{name}': {rgba.Length} bytes do not make a {width}x{height} RGBA image", nameof(rgba));
        return Upload(width, height, rgba, name);
    }

    private static unsafe RaylibTexture Upload(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        Raylib_cs.Texture2D texture;
        fixed (byte* p = rgba)
        {
            // One upload straight from the caller's pixels.
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }

        Sample(texture);
        return new RaylibTexture(texture) { Name = name };
    }

    public IRenderTarget? CreateRenderTarget(RenderTexture texture)
    {
        RequireMainThread(texture.name);

        // Raylib's targets are single-sampled with a 24-bit depth buffer, whatever the texture asks for.
        var target = RL.LoadRenderTexture(texture.Width, texture.Height);
        if (target.Id == 0)
        {
            Log.Error($"[RenderTexture] '{texture.name}' could not be created");
            return null;
        }

        Sample(target.Texture);
        return new RaylibRenderTarget(target);
    }

    public void RenderModels(RenderTexture target, in CameraView view, IReadOnlyList<ModelDraw> models)
    {
        if (target.Target is RaylibRenderTarget t && !t.IsDisposed)
            _models.Render(t, view, models);
    }

    public void Dispose()
    {
        _painter.Dispose();
        _models.Dispose();
        _atlas.Dispose();
    }

    public unsafe ITexture? LoadTexture(byte[] imageFileBytes, string name)
    {
        RequireMainThread(name);
        var image = RL.LoadImageFromMemory(ImageType(imageFileBytes), imageFileBytes);
        if (image.Width == 0)
        {
            Log.Error($"[Texture] '{name}' could not be decoded");
            return null;
        }

        if (PacksTextures && TextureAtlas.Fits(image.Width, image.Height))
        {
            try
            {
                if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
                    RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                return _atlas.Add(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), name);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }

        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        Sample(texture);
        return new RaylibTexture(texture) { Name = name };
    }

    public bool DecodesImages => true;

    public DecodedImage? DecodeImage(byte[] imageFileBytes, string name) => DecodeImage(imageFileBytes, name, 1f);

    public unsafe DecodedImage? DecodeImage(byte[] imageFileBytes, string name, float scale)
    {
        // Pictures, backgrounds and flip-book frames: a row at a time, never held whole at their file's size as well.
        if (PngRows.CanDecode(imageFileBytes, out var fileWidth, out var fileHeight) && (long)fileWidth * fileHeight > (long)TextureAtlas.MaxSide * TextureAtlas.MaxSide)
        {
            var (width, height) = Scaled(fileWidth, fileHeight, scale);
            return PngRows.Decode(imageFileBytes, width, height);
        }

        var image = RL.LoadImageFromMemory(ImageType(imageFileBytes), imageFileBytes);
        if (image.Width == 0)
            return null;
        if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
            RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (scale is > 0f and < 1f)
        {
            // Raylib's filtered resize on the CPU: no device state, so any thread.
            var (width, height) = Scaled(image.Width, image.Height, scale);
            RL.ImageResize(&image, width, height);
        }

        if (image.Data is null || image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
        {
            RL.UnloadImage(image);
            return null;
        }

        // The decoder's own buffer, handed over: no copy, and it goes back to the system once uploaded.
        return DecodedImage.TakeNative(image.Width, image.Height, (byte*)image.Data, &FreeDecoded);
    }

    private static unsafe void FreeDecoded(byte* pixels) => RL.MemFree(pixels);

    /// <summary>An image's size shrunk by <paramref name="scale"/> (below 1; otherwise its own).</summary>
    internal static (int Width, int Height) Scaled(int width, int height, float scale) =>
        scale is > 0f and < 1f ? (Math.Max(1, (int)MathF.Ceiling(width * scale)), Math.Max(1, (int)MathF.Ceiling(height * scale))) : (width, height);

    public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name)
    {
        var font = RL.LoadFontFromMemory(".ttf", ttfBytes, baseSize, null!, 0);
        if (font.GlyphCount == 0)
        {
            Log.Error($"[Font] '{name}' could not be loaded");
            return null;
        }

        Sample(font.Texture);
        return new RaylibFont(font, baseSize);
    }

    public Vector2 MeasureText(IFont? font, string text, float size) =>
        font is RaylibFont rf && !rf.IsDisposed ? rf.Measure(text, size) : RL.MeasureTextEx(RL.GetFontDefault(), text, size, size / 10f);

    /// <summary>Reads the back buffer; call after drawing and before the frame is presented.</summary>
    public static bool SaveScreenshot(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    internal static void CountPage(object page, Raylib_cs.Texture2D texture, int sign)
    {
        Interlocked.Add(ref s_livePages, sign);
        Count(page, texture, sign);
    }

    private static void Count(object owner, Raylib_cs.Texture2D texture, int sign)
    {

        Interlocked.Add(ref s_liveTextures, sign);
        Interlocked.Add(ref s_liveTextureBytes, sign * 4L * texture.Width * texture.Height);
        lock (s_live)
        {
            if (sign > 0)
                s_live.Add(owner);
            else
                s_live.Remove(owner);
        }
    }

    /// <summary>Bilinear filtering, clamped at the edges (see <see cref="ClampsEdges"/>).</summary>
    internal static void Sample(Raylib_cs.Texture2D texture)
    {
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, ClampsEdges ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    // GL contexts belong to the thread that made them; an upload from a worker would fail or crash later.
    private void RequireMainThread(string name)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            throw new InvalidOperationException($"Texture '{name}' must be uploaded on the main thread; post it to the dispatcher");
    }

    private static string ImageType(byte[] bytes) =>
        bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";

    internal sealed class RaylibTexture : IStreamedTexture
    {
        public RaylibTexture(Raylib_cs.Texture2D handle)
        {
            Handle = handle;
            Count(this, handle, 1);
        }

        public Raylib_cs.Texture2D Handle { get; }

        public string Name { get; init; } = string.Empty;

        public bool IsDisposed { get; private set; }

        public int Width => Handle.Width;

        public int Height => Handle.Height;

        public unsafe void Update(ReadOnlySpan<byte> rgba)
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            if (rgba.Length < Width * Height * 4)
                throw new ArgumentException($"'{Name}': {rgba.Length} bytes do not fill {Width}x{Height}", nameof(rgba));
            fixed (byte* p = rgba)
                RL.UpdateTexture(Handle, p);
        }

        public unsafe void UpdateRows(int top, int rows, ReadOnlySpan<byte> rgba)
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            if (top < 0 || rows <= 0 || top + rows > Height)
                throw new ArgumentOutOfRangeException(nameof(rows), $"'{Name}': rows {top}..{top + rows} are not within {Height}");
            if (rgba.Length < Width * rows * 4)
                throw new ArgumentException($"'{Name}': {rgba.Length} bytes do not fill {rows} rows of {Width}", nameof(rgba));
            fixed (byte* p = rgba)
                RL.UpdateTextureRec(Handle, new Raylib_cs.Rectangle(0, top, Width, rows), p);
        }

        public void Dispose()
        {
            if (IsDisposed)
                return;
            IsDisposed = true;
            Count(this, Handle, -1);
            if (!DeviceClosed)
                RL.UnloadTexture(Handle);
        }
    }

    internal sealed class RaylibRenderTarget : IRenderTarget
    {
        public RaylibRenderTarget(Raylib_cs.RenderTexture2D handle)
        {
            Handle = handle;
            Count(this, handle.Texture, 1);
        }

        public Raylib_cs.RenderTexture2D Handle { get; }

        public bool IsDisposed { get; private set; }

        public int Width => Handle.Texture.Width;

        public int Height => Handle.Texture.Height;

        public void Dispose()
        {
            if (IsDisposed)
                return;
            IsDisposed = true;
            Count(this, Handle.Texture, -1);
            if (!DeviceClosed)
                RL.UnloadRenderTexture(Handle);
        }
    }

    private sealed class RaylibFont : IFont
    {
        private readonly int _baseSize;

        public RaylibFont(Raylib_cs.Font handle, int baseSize)
        {
            Handle = handle;
            _baseSize = baseSize;
            Count(this, handle.Texture, 1);
        }

        public Raylib_cs.Font Handle { get; }

        public bool IsDisposed { get; private set; }

        public int BaseSize => _baseSize;

        public Vector2 Measure(string text, float size, float spacing = 0f) => RL.MeasureTextEx(Handle, text, size, spacing);

        public void Dispose()
        {
            if (IsDisposed)
                return;
            IsDisposed = true;
            Count(this, Handle.Texture, -1);
            if (!DeviceClosed)
                RL.UnloadFont(Handle);
        }
    }
}
