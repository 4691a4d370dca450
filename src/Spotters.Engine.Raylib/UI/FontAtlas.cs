using Spotters.Engine.Typography;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib.UI;

/// <summary>A raylib glyph atlas of one of our fonts. It starts with Latin text and grows (rebuilt on the main
/// thread) when a text needs a code point it lacks.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;

    private readonly Font _font;
    private readonly HashSet<int> _codepoints = [];
    private readonly Dictionary<int, int> _index = [];
    private readonly HashSet<int> _missing = [];
    private Raylib_cs.Font _handle;
    private bool _loaded;

    public FontAtlas(Font font)
    {
        _font = font;
        for (var c = 32; c < 127; c++)
            _codepoints.Add(c);
        for (var c = 160; c < 256; c++)
            _codepoints.Add(c);
        foreach (var c in "…—–•×÷←→↑↓€™“”‘’")
            _codepoints.Add(c);
        Load();
    }

    public Raylib_cs.Font Handle => _handle;

    /// <summary>Font units to raylib atlas pixels (raylib scales the ascender-to-descender height to the base size).</summary>
    public float AtlasScale => BaseSize / (float)(_font.Face.Ascender - _font.Face.Descender);

    public bool TryGet(int codepoint, out int index)
    {
        if (_index.TryGetValue(codepoint, out index))
            return true;
        if (_font.Face.HasGlyph(codepoint) && _missing.Add(codepoint) && _codepoints.Add(codepoint))
        {
            Load();
            return _index.TryGetValue(codepoint, out index);
        }

        return false;
    }

    public void Dispose()
    {
        if (_loaded)
            RL.UnloadFont(_handle);
        _loaded = false;
    }

    private void Load()
    {
        if (_loaded)
            RL.UnloadFont(_handle);
        var cps = _codepoints.ToArray();
        _handle = RL.LoadFontFromMemory(".ttf", _font.Face.Data, BaseSize, cps, cps.Length);
        _loaded = _handle.GlyphCount > 0;
        RaylibRenderer.Sample(_handle.Texture);
        _index.Clear();
        for (var i = 0; i < _handle.GlyphCount; i++)
            _index[_handle.Glyphs[i].Value] = i;
    }
}
