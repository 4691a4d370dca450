using System.Buffers;
using System.Numerics;
using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Spotters.Engine.Raylib;

/// <summary>
/// Pages that small textures (UI art, glyphs) are packed into as they load, so a UI frame's quads share a few
/// textures and the GL driver gets a few draw calls instead of one per texture switch. Each sprite sits in a gutter of
/// its own edge pixels, so bilinear filtering at its edge reads what a clamped texture would, never a neighbour.
/// Only the page holds the pixels: the caller's copy can go. Main thread only.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    /// <summary>The first page's side: the art and glyphs a screen loads first.</summary>
    public const int PageSize = 2048;

    /// <summary>The side of the pages after the first, which hold the few sprites that did not fit it: a whole
    /// second 2048 page was 16 MB of texture for a few percent of use. The biggest box (512 and its gutters) fits.</summary>
    public const int LaterPageSize = 1024;

    /// <summary>The largest side packed; bigger textures (pictures, backgrounds) stay textures of their own.</summary>
    public const int MaxSide = 512;

    private const int WhiteSide = 4;

    private readonly List<Page> _pages = [];

    // Pages before this one take no new boxes (the atlas check's way to reach a later page).
    private int _searchFrom;

    /// <summary>Pixels of edge repeated round each sprite. 0 only to show the bleed it prevents (the atlas check).</summary>
    public static int Gutter { get; set; } = 1;

    public int PageCount => _pages.Count;

    /// <summary>The oldest page (which holds the glyphs and the art loaded first), if any.</summary>
    public Page? FirstPage => _pages.Count > 0 ? _pages[0] : null;

    /// <summary>How full each page is (0..1 of its pixels in boxes), oldest first.</summary>
    public IEnumerable<double> PageFill => _pages.Select(p => p.Packer.UsedPixels / (double)p.Size / p.Size);

    public IEnumerable<int> PageSizes => _pages.Select(p => p.Size);

    public static bool Fits(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>Packs a <paramref name="width"/> x <paramref name="height"/> RGBA image; null when it is too big.</summary>
    public AtlasTexture? Add(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        if (!Fits(width, height))
            return null;
        var gutter = Gutter;
        var boxW = width + (2 * gutter);
        var boxH = height + (2 * gutter);
        Page? page = null;
        PixelRect box = default;
        for (var i = _searchFrom; i < _pages.Count; i++)
        {
            if (_pages[i].Packer.TryPlace(boxW, boxH, out box))
            {
                page = _pages[i];
                break;
            }
        }

        if (page is null)
        {
            page = new Page(this, _pages.Count == 0 ? PageSize : LaterPageSize);
            _pages.Add(page);
            if (!page.Packer.TryPlace(boxW, boxH, out box))
                throw new InvalidOperationException($"'{name}' ({width}x{height}) does not fit an empty page");
        }

        var bytes = boxW * boxH * 4;
        var scratch = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            ImagePixels.CopyWithGutter(rgba, width, height, gutter, scratch.AsSpan(0, bytes));
            fixed (byte* p = scratch)
                RL.UpdateTextureRec(page.Handle, new Raylib_cs.Rectangle(box.X, box.Y, boxW, boxH), p);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }

        page.Live++;
        return new AtlasTexture(page, new PixelRect(box.X + gutter, box.Y + gutter, width, height), box, name);
    }

    /// <summary>The boxes packed from now on go to a new page: the atlas check draws from a later page this way.</summary>
    internal void StartNewPage() => _searchFrom = _pages.Count;

    public void Dispose()
    {
        foreach (var p in _pages)
            p.Unload();
        _pages.Clear();
    }

    private void Release(Page page, PixelRect box)
    {
        page.Packer.Free(box);
        if (--page.Live > 0)
            return;
        page.Unload();
        // A texture let go after the atlas itself finds its page gone already.
        var at = _pages.IndexOf(page);
        if (at < 0)
            return;
        _pages.RemoveAt(at);
        if (at < _searchFrom)
            _searchFrom--;
    }

    internal sealed class Page
    {
        private readonly TextureAtlas _owner;
        private bool _unloaded;

        public Page(TextureAtlas owner, int size)
        {
            _owner = owner;
            Size = size;
            Packer = new AtlasPacker(size);

            // No pixels at first: only packed boxes (and half a texel of their gutters) are ever sampled.
            var id = Rlgl.LoadTexture(null, size, size, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            Handle = new Raylib_cs.Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            RaylibRenderer.Sample(Handle);
            RaylibRenderer.CountPage(this, Handle, 1);

            // A white block for plain boxes, so they need no switch to the default white texture.
            Packer.TryPlace(WhiteSide, WhiteSide, out var white);
            Span<byte> pixels = stackalloc byte[WhiteSide * WhiteSide * 4];
            pixels.Fill(255);
            fixed (byte* p = pixels)
                RL.UpdateTextureRec(Handle, new Raylib_cs.Rectangle(white.X, white.Y, WhiteSide, WhiteSide), p);
            WhiteUv = new Vector2(white.X + (WhiteSide / 2f), white.Y + (WhiteSide / 2f)) / size;
        }

        /// <summary>The page's side in pixels.</summary>
        public int Size { get; }

        public Raylib_cs.Texture2D Handle { get; }

        public AtlasPacker Packer { get; }

        /// <summary>The texture coordinate of the middle of the page's white block.</summary>
        public Vector2 WhiteUv { get; }

        public int Live { get; set; }

        public void Release(PixelRect box) => _owner.Release(this, box);

        public void Unload()
        {
            if (_unloaded)
                return;
            _unloaded = true;
            RaylibRenderer.CountPage(this, Handle, -1);
            if (!RaylibRenderer.DeviceClosed)
                RL.UnloadTexture(Handle);
        }
    }
}

/// <summary>A texture packed into an atlas page: to the game a texture of its own size; drawn from its box in the page.</summary>
internal sealed class AtlasTexture : ITexture
{
    private readonly TextureAtlas.Page _page;
    private readonly PixelRect _box;

    public AtlasTexture(TextureAtlas.Page page, PixelRect rect, PixelRect box, string name)
    {
        _page = page;
        _box = box;
        Rect = rect;
        Name = name;
        var size = (float)page.Size;
        UvOffset = new Vector2(rect.X, rect.Y) / size;
        UvScale = new Vector2(rect.Width, rect.Height) / size;
    }

    public string Name { get; }

    /// <summary>The sprite's pixels in the page (its gutter round it).</summary>
    public PixelRect Rect { get; }

    public uint PageId => _page.Handle.Id;

    public Raylib_cs.Texture2D Page => _page.Handle;

    /// <summary>The side of the page it is packed in.</summary>
    public int PageSize => _page.Size;

    public Vector2 WhiteUv => _page.WhiteUv;

    /// <summary>The sprite's (0..1) texture coordinates to the page's: offset + uv * scale.</summary>
    public Vector2 UvOffset { get; }

    public Vector2 UvScale { get; }

    public bool IsDisposed { get; private set; }

    public int Width => Rect.Width;

    public int Height => Rect.Height;

    public Vector2 ToPage(Vector2 uv) => UvOffset + (uv * UvScale);

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        _page.Release(_box);
    }

    public override string ToString() => Name;
}
