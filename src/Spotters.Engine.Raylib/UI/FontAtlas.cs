using Spotters.Engine.Typography;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib.UI;

/// <summary>
/// The glyphs of one of our fonts, rasterised by raylib at <see cref="BaseSize"/> and packed one by one into the
/// renderer's atlas pages beside the UI art, so text and sprites share a texture. It starts with Latin text; a code
/// point a text needs later is rasterised and packed alone.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;

    /// <summary>
    /// Clear pixels round each glyph's bitmap, inside the quad drawn for it: one is all bilinear filtering reads past the
    /// bitmap's edge (raylib's own font atlas keeps four, which only made the quads bigger).
    /// </summary>
    public const int Padding = 1;

    private readonly Font _font;
    private readonly TextureAtlas _pages;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly HashSet<int> _missing = [];

    public FontAtlas(Font font, TextureAtlas pages)
    {
        _font = font;
        _pages = pages;
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
        for (var c = 160; c < 256; c++)
            codepoints.Add(c);
        foreach (var c in "…—–•×÷←→↑↓€™“”‘’")
            codepoints.Add(c);
        Add([.. codepoints]);
    }

    /// <summary>Font units to atlas pixels (raylib scales the ascender-to-descender height to the base size).</summary>
    public float AtlasScale => BaseSize / (float)(_font.Face.Ascender - _font.Face.Descender);

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph!))
            return true;
        if (_font.Face.HasGlyph(codepoint) && _missing.Add(codepoint))
        {
            Add([codepoint]);
            return _glyphs.TryGetValue(codepoint, out glyph!);
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var g in _glyphs.Values)
            g.Box.Dispose();
        _glyphs.Clear();
    }

    private void Add(int[] codepoints)
    {
        Raylib_cs.GlyphInfo* infos;
        fixed (byte* data = _font.Face.Data)
        fixed (int* cps = codepoints)
            infos = RL.LoadFontData(data, _font.Face.Data.Length, BaseSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
        if (infos is null)
            return;
        try
        {
            byte[] rgba = [];
            for (var i = 0; i < codepoints.Length; i++)
            {
                if (infos[i].Image.Data is not null && infos[i].Image.Format != Raylib_cs.PixelFormat.UncompressedGrayscale)
                    RL.ImageFormat(&infos[i].Image, Raylib_cs.PixelFormat.UncompressedGrayscale);
                var info = infos[i];
                var w = info.Image.Width + (2 * Padding);
                var h = info.Image.Height + (2 * Padding);
                if (rgba.Length < w * h * 4)
                    rgba = new byte[w * h * 4];

                // White, the bitmap's coverage as alpha, clear round it: what raylib's font atlas holds.
                var pixels = rgba.AsSpan(0, w * h * 4);
                for (var p = 0; p < pixels.Length; p += 4)
                {
                    pixels[p] = pixels[p + 1] = pixels[p + 2] = 255;
                    pixels[p + 3] = 0;
                }

                var bitmap = (byte*)info.Image.Data;
                for (var y = 0; bitmap is not null && y < info.Image.Height; y++)
                {
                    for (var x = 0; x < info.Image.Width; x++)
                        pixels[((((y + Padding) * w) + x + Padding) * 4) + 3] = bitmap[(y * info.Image.Width) + x];
                }

                if (_pages.Add(w, h, pixels, $"{_font.Name} U+{info.Value:X4}") is not { } box)
                    continue;
                if (_glyphs.Remove(info.Value, out var old))
                    old.Box.Dispose();
                _glyphs[info.Value] = new Glyph(box, info.OffsetX, info.OffsetY);
            }
        }
        finally
        {
            RL.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>A packed glyph: its box (bitmap and padding) and raylib's offsets of the bitmap from the pen.</summary>
    internal sealed record Glyph(AtlasTexture Box, int OffsetX, int OffsetY);
}
