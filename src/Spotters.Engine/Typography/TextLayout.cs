using System.Globalization;
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Typography;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One placed glyph or inline sprite, in the element's local space (y up).</summary>
public struct LayoutGlyph
{
    /// <summary>The code point, or -1 for an inline sprite.</summary>
    public int Codepoint;
    public int SpriteIndex;

    /// <summary>Left edge of the pen position.</summary>
    public float X;
    public float Baseline;
    public float Size;
    public float Advance;

    /// <summary>The colour tag's colour, when <see cref="HasColor"/>; it replaces the label's colour (the label's
    /// alpha still applies).</summary>
    public Color Color;
    public bool HasColor;

    /// <summary>For sprites: the box, bottom-left at (X, SpriteBottom).</summary>
    public float SpriteWidth;
    public float SpriteHeight;
    public float SpriteBottom;

    /// <summary>The character's place in the source text (tags included).</summary>
    public int SourceIndex;

    /// <summary>The character's quad as laid out: its advance across, from the font's descent to its ascent (a
    /// sprite's own box for sprites).</summary>
    public Rect Box;

    /// <summary>The quad as drawn, which a text effect may move; it starts as <see cref="Box"/>.</summary>
    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Multiplies the character's colour (an effect's fade or tint); white by default.</summary>
    public Color Tint;

    /// <summary>False hides the character (an effect that types text in).</summary>
    public bool Visible;

    /// <summary>True while the drawn quad differs from the laid-out box.</summary>
    public readonly bool IsMoved =>
        BottomLeft != new Vector2(Box.xMin, Box.yMin) || TopLeft != new Vector2(Box.xMin, Box.yMax)
        || TopRight != new Vector2(Box.xMax, Box.yMax) || BottomRight != new Vector2(Box.xMax, Box.yMin);

    /// <summary>Where a point of the laid-out box lands on the drawn quad.</summary>
    public readonly Vector2 MapFromBox(Vector2 point)
    {
        var u = Box.width != 0 ? (point.X - Box.xMin) / Box.width : 0f;
        var v = Box.height != 0 ? (point.Y - Box.yMin) / Box.height : 0f;
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, u);
        var top = Vector2.Lerp(TopLeft, TopRight, u);
        return Vector2.Lerp(bottom, top, v);
    }

    /// <summary>Moves all four corners.</summary>
    public void Offset(Vector2 delta)
    {
        BottomLeft += delta;
        TopLeft += delta;
        TopRight += delta;
        BottomRight += delta;
    }

    /// <summary>Back to the laid-out quad, untinted and shown.</summary>
    public void ResetGeometry()
    {
        BottomLeft = new Vector2(Box.xMin, Box.yMin);
        TopLeft = new Vector2(Box.xMin, Box.yMax);
        TopRight = new Vector2(Box.xMax, Box.yMax);
        BottomRight = new Vector2(Box.xMax, Box.yMin);
        Tint = Color.White;
        Visible = true;
    }
}

/// <summary>Inline sprites for <c>&lt;sprite=N&gt;</c> tags, by index.</summary>
public sealed class TextSpriteTable
{
    private readonly List<Sprite?> _sprites = [];

    public TextSpriteTable(params Sprite?[] sprites) => _sprites.AddRange(sprites);

    public int Count => _sprites.Count;

    public Sprite? this[int index] => (uint)index < (uint)_sprites.Count ? _sprites[index] : null;

    public void Set(int index, Sprite sprite)
    {
        while (_sprites.Count <= index)
            _sprites.Add(null);
        _sprites[index] = sprite;
    }
}

/// <summary>
/// Lays out plain or rich text in a rectangle: wrapping at spaces (anywhere inside a word too long for a line),
/// alignment, line spacing and the tags &lt;sprite=N&gt;, &lt;size=N%&gt; (or N pixels), &lt;voffset=Xem&gt; (or X pixels),
/// &lt;color=#RRGGBB[AA]&gt; with their closing tags; &lt;b&gt;, &lt;i&gt; and &lt;u&gt; are accepted and ignored. Other
/// tags stay literal. Storage is reused, so re-laying out a label allocates nothing once warm.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Atom> _atoms = [];
    private readonly List<Line> _lines = [];
    private readonly List<LayoutGlyph> _glyphs = [];
    private readonly List<float> _sizeStack = [];
    private readonly List<float> _offsetStack = [];
    private readonly List<Color> _colorStack = [];

    public int LineCount => _lines.Count;

    public int GlyphCount => _glyphs.Count;

    public LayoutGlyph GetGlyph(int index) => _glyphs[index];

    /// <summary>One character's geometry for a text effect to move, tint or hide; valid until the next
    /// <see cref="Build"/> (which lays the text out afresh) or <see cref="ResetGeometry"/>.</summary>
    public ref LayoutGlyph GlyphAt(int index) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs)[index];

    /// <summary>Every character's geometry back to the laid-out quads, without laying the text out again.</summary>
    public void ResetGeometry()
    {
        foreach (ref var g in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs))
            g.ResetGeometry();
    }

    /// <summary>The laid-out glyphs; valid until the next <see cref="Build"/>.</summary>
    public ReadOnlySpan<LayoutGlyph> Glyphs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);

    /// <summary>The block's box in local space.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>Width of the longest line without wrapping, and the height of the wrapped block.</summary>
    public Vector2 PreferredSize { get; private set; }

    public Font? Font { get; private set; }

    public int SpriteCount { get; private set; }

    public void Build(ReadOnlySpan<char> text, Font font, float size, Rect rect, TextAlignment alignment, bool wrap, bool rich,
        float lineSpacing = 1f, TextSpriteTable? sprites = null)
    {
        Font = font;
        Parse(text, font, size, rich, sprites);
        BreakLines(wrap ? rect.width : float.PositiveInfinity);
        Place(font, size, rect, alignment, lineSpacing);
    }

    private void Parse(ReadOnlySpan<char> text, Font font, float baseSize, bool rich, TextSpriteTable? sprites)
    {
        _atoms.Clear();
        _sizeStack.Clear();
        _offsetStack.Clear();
        _colorStack.Clear();
        var size = baseSize;
        var offset = 0f;
        var color = Color.White;
        var widest = 0f;
        var lineWidth = 0f;
        SpriteCount = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var after = text[(i + 1)..].IndexOf('>');
                var close = after < 0 ? -1 : i + 1 + after;
                if (close > i && TryTag(text.Slice(i + 1, close - i - 1), baseSize, ref size, ref offset, ref color, sprites, out var sprite))
                {
                    if (sprite is not null)
                    {
                        var h = size;
                        var w = sprite.Rect.Height > 0 ? h * sprite.Rect.Width / sprite.Rect.Height : h;
                        _atoms.Add(new Atom(-1, size, offset, color, w, SpriteIndexOf(text.Slice(i + 1, close - i - 1))) { HasColor = _colorStack.Count > 0, SourceIndex = i });
                        lineWidth += w;
                        SpriteCount++;
                    }

                    i = close;
                    continue;
                }
            }

            int cp = c;
            var sourceIndex = i;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            if (cp == '\r')
                continue;
            var advance = cp == '\n' ? 0 : font.Advance(cp, size);
            _atoms.Add(new Atom(cp, size, offset, color, advance, -1) { HasColor = _colorStack.Count > 0, SourceIndex = sourceIndex });
            if (cp == '\n')
            {
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0;
            }
            else
            {
                lineWidth += advance;
            }
        }

        _unwrappedWidth = MathF.Max(widest, lineWidth);
    }

    private float _unwrappedWidth;

    private static int SpriteIndexOf(ReadOnlySpan<char> tag)
    {
        var eq = tag.IndexOf('=');
        return int.Parse(tag[(eq + 1)..].Trim().Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    private bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref float size, ref float offset, ref Color color,
        TextSpriteTable? sprites, out Sprite? sprite)
    {
        sprite = null;
        tag = tag.Trim();
        if (tag is "b" or "/b" or "i" or "/i" or "u" or "/u")
            return true;
        if (tag.SequenceEqual("/size"))
        {
            size = Pop(_sizeStack, baseSize);
            return true;
        }

        if (tag.SequenceEqual("/voffset"))
        {
            offset = Pop(_offsetStack, 0f);
            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            color = _colorStack.Count > 0 ? _colorStack[^1] : Color.White;
            if (_colorStack.Count > 0)
                _colorStack.RemoveAt(_colorStack.Count - 1);
            return true;
        }

        var eq = tag.IndexOf('=');
        if (eq <= 0)
            return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (name.SequenceEqual("sprite"))
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                return false;
            sprite = sprites?[index];

            // An unknown index draws nothing rather than the raw tag.
            return true;
        }

        if (name.SequenceEqual("size"))
        {
            if (!TryNumber(value, out var n, out var unit))
                return false;
            _sizeStack.Add(size);
            size = unit switch
            {
                '%' => baseSize * n / 100f,
                'e' => size * n,
                _ => n,
            };
            return true;
        }

        if (name.SequenceEqual("voffset"))
        {
            if (!TryNumber(value, out var n, out var unit))
                return false;
            _offsetStack.Add(offset);
            offset = unit == 'e' ? n * size : n;
            return true;
        }

        if (name.SequenceEqual("color"))
        {
            if (!ColorUtility.TryParseHtmlString(value, out var parsed))
                return false;
            _colorStack.Add(color);
            color = parsed;
            return true;
        }

        return false;
    }

    private static bool TryNumber(ReadOnlySpan<char> value, out float number, out char unit)
    {
        unit = ' ';
        if (value.EndsWith("%"))
        {
            unit = '%';
            value = value[..^1];
        }
        else if (value.EndsWith("em"))
        {
            unit = 'e';
            value = value[..^2];
        }
        else if (value.EndsWith("px"))
        {
            value = value[..^2];
        }

        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
    }

    private static float Pop(List<float> stack, float fallback)
    {
        if (stack.Count == 0)
            return fallback;
        var v = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return v;
    }

    private void BreakLines(float maxWidth)
    {
        _lines.Clear();
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < _atoms.Count; i++)
        {
            var a = _atoms[i];
            if (a.Codepoint == '\n')
            {
                _lines.Add(new Line(start, i));
                start = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }

            var isSpace = a.Codepoint == ' ';
            if (!isSpace && i > start && x + a.Advance > maxWidth + 0.01f)
            {
                if (lastSpace >= start)
                {
                    _lines.Add(new Line(start, lastSpace));
                    start = lastSpace + 1;
                }
                else
                {
                    _lines.Add(new Line(start, i));
                    start = i;
                }

                x = 0;
                for (var k = start; k < i; k++)
                    x += _atoms[k].Advance;
                lastSpace = -1;
            }

            if (isSpace)
                lastSpace = i;
            x += a.Advance;
        }

        _lines.Add(new Line(start, _atoms.Count));
    }

    private void Place(Font font, float baseSize, Rect rect, TextAlignment alignment, float lineSpacing)
    {
        _glyphs.Clear();
        var total = 0f;
        var widest = 0f;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var maxSize = 0f;
            var width = 0f;
            var trailing = 0f;
            for (var i = line.Start; i < line.End; i++)
            {
                var a = _atoms[i];
                maxSize = MathF.Max(maxSize, a.Size);
                width += a.Advance;
                trailing = a.Codepoint == ' ' ? trailing + a.Advance : 0;
            }

            if (maxSize <= 0)
                maxSize = baseSize;
            line.Width = width - trailing;
            line.Ascent = font.Ascent(maxSize);
            line.Height = font.LineHeight(maxSize) * (li == _lines.Count - 1 ? 1f : lineSpacing);
            _lines[li] = line;
            total += line.Height;
            widest = MathF.Max(widest, line.Width);
        }

        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + (total / 2),
            _ => rect.yMin + total,
        };
        var blockTop = top;
        var blockLeft = float.MaxValue;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var x = column switch
            {
                0 => rect.xMin,
                1 => rect.center.X - (line.Width / 2),
                _ => rect.xMax - line.Width,
            };
            blockLeft = MathF.Min(blockLeft, x);
            var baseline = top - line.Ascent;
            for (var i = line.Start; i < line.End; i++)
            {
                var a = _atoms[i];
                if (a.Codepoint != ' ' && a.Codepoint != '\t')
                {
                    var g = new LayoutGlyph
                    {
                        Codepoint = a.Codepoint,
                        SpriteIndex = a.Sprite,
                        X = x,
                        Baseline = baseline + a.Offset,
                        Size = a.Size,
                        Advance = a.Advance,
                        Color = a.Color,
                        HasColor = a.HasColor,
                        SourceIndex = a.SourceIndex,
                    };
                    if (a.Codepoint < 0)
                    {
                        g.SpriteWidth = a.Advance;
                        g.SpriteHeight = a.Size;
                        g.SpriteBottom = baseline + a.Offset + font.Descent(a.Size);
                        g.Box = new Rect(x, g.SpriteBottom, g.SpriteWidth, g.SpriteHeight);
                    }
                    else
                    {
                        var bottom = g.Baseline + font.Descent(a.Size);
                        g.Box = new Rect(x, bottom, a.Advance, g.Baseline + font.Ascent(a.Size) - bottom);
                    }

                    g.ResetGeometry();

                    _glyphs.Add(g);
                }

                x += a.Advance;
            }

            top -= line.Height;
        }

        if (blockLeft == float.MaxValue)
            blockLeft = rect.xMin;
        Bounds = new Rect(blockLeft, blockTop - total, widest, total);
        PreferredSize = new Vector2(_unwrappedWidth, total);
    }

    private readonly record struct Atom(int Codepoint, float Size, float Offset, Color Color, float Advance, int Sprite)
    {
        public bool HasColor { get; init; }

        public int SourceIndex { get; init; }
    }

    private record struct Line(int Start, int End)
    {
        public float Width;
        public float Ascent;
        public float Height;
    }
}
