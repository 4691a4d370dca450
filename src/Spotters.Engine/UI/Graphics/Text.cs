using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;

namespace Spotters.Engine.UI;

/// <summary>A text label: plain or rich, sized, aligned and wrapped in its rectangle. It reports its preferred size
/// to layout, and lays out again only when something it depends on changes. A text that changes often (a clock, a
/// score) is set with <see cref="SetText(ReadOnlySpan{char})"/> or formatted straight into the label
/// (<c>label.SetText($"{m}:{s:D2}")</c>): its characters go into a buffer the label keeps, so a new value makes no
/// string; <see cref="text"/> makes one only when read.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    private TextLayout _layout = new();
    private string _text = string.Empty;

    // While set from characters, they are the text and _text is stale until read. The next formatted value is written
    // into _scratch and the two buffers swap, so a changing text settles on two buffers.
    private char[]? _chars;
    private char[]? _scratch;
    private int _charCount;
    private bool _fromChars;
    private Font? _font;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private TextSpriteTable? _sprites;

    private bool _dirty = true;
    private Rect _builtFor;
    private Font? _builtFont;

    public string text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars.AsSpan(0, _charCount));
                _fromChars = false;
            }

            return _text;
        }

        set
        {
            value ??= string.Empty;
            if (Shown.SequenceEqual(value))
            {
                _text = value;
                _fromChars = false;
                return;
            }

            _text = value;
            _fromChars = false;
            _dirty = true;
        }
    }

    /// <summary>The characters shown, however they were set.</summary>
    public ReadOnlySpan<char> Shown => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Shows a copy of <paramref name="value"/>; no string is made, and an unchanged text is not laid out again.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Shown.SequenceEqual(value))
            return;
        var buffer = Scratch(value.Length);
        value.CopyTo(buffer);
        Commit(value.Length);
    }

    /// <summary>Formats an interpolated text (invariant culture) into the label's own buffer.</summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref TextFormatHandler value) => CommitFormatted(value.Length);

    /// <summary>Formats <paramref name="format"/> (invariant culture) into the label's own buffer.</summary>
    public void SetText<T0>(CompositeFormat format, T0 arg0)
    {
        var buffer = Scratch(format.MinimumArgumentCount * 8);
        int n;
        while (!MemoryExtensions.TryWrite(buffer, CultureInfo.InvariantCulture, format, out n, arg0))
            buffer = Scratch(buffer.Length * 2);
        CommitFormatted(n);
    }

    /// <inheritdoc cref="SetText{T0}(CompositeFormat, T0)"/>
    public void SetText<T0, T1>(CompositeFormat format, T0 arg0, T1 arg1)
    {
        var buffer = Scratch(format.MinimumArgumentCount * 8);
        int n;
        while (!MemoryExtensions.TryWrite(buffer, CultureInfo.InvariantCulture, format, out n, arg0, arg1))
            buffer = Scratch(buffer.Length * 2);
        CommitFormatted(n);
    }

    /// <inheritdoc cref="SetText{T0}(CompositeFormat, T0)"/>
    public void SetText<T0, T1, T2>(CompositeFormat format, T0 arg0, T1 arg1, T2 arg2)
    {
        var buffer = Scratch(format.MinimumArgumentCount * 8);
        int n;
        while (!MemoryExtensions.TryWrite(buffer, CultureInfo.InvariantCulture, format, out n, arg0, arg1, arg2))
            buffer = Scratch(buffer.Length * 2);
        CommitFormatted(n);
    }

    /// <summary>Room for values of up to <paramref name="length"/> characters in both of the label's buffers, so that even its first changes make no garbage.</summary>
    public void Reserve(int length)
    {
        Scratch(length);
        if (_chars is null || _chars.Length < length)
        {
            var grown = new char[Math.Max(length, 16)];
            if (_fromChars)
                _chars.AsSpan(0, _charCount).CopyTo(grown);
            _chars = grown;
        }
    }

    /// <summary>The buffer the next value is written into, at least <paramref name="length"/> long; its content is kept when it grows.</summary>
    internal char[] Scratch(int length)
    {
        if (_scratch is null || _scratch.Length < length)
        {
            var grown = new char[Math.Max(Math.Max(length, 16), (_scratch?.Length ?? 0) * 2)];
            _scratch?.CopyTo(grown, 0);
            _scratch = grown;
        }

        return _scratch;
    }

    private void CommitFormatted(int length)
    {
        if (_scratch is null || Shown.SequenceEqual(_scratch.AsSpan(0, length)))
            return;
        Commit(length);
    }

    private void Commit(int length)
    {
        (_chars, _scratch) = (_scratch, _chars);
        _charCount = length;
        _fromChars = true;
        _dirty = true;
    }

    /// <summary>Falls back to <see cref="Font.Default"/>.</summary>
    public Font? font
    {
        get => _font ?? Font.Default;
        set
        {
            _font = value;
            _dirty = true;
        }
    }

    public float fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAlignment alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Wrap at the rectangle's width; otherwise lines run on past it.</summary>
    public bool wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public bool richText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Sprites for &lt;sprite=N&gt; tags.</summary>
    public TextSpriteTable? spriteTable
    {
        get => _sprites;
        set
        {
            _sprites = value;
            _dirty = true;
        }
    }

    /// <summary>The current layout (built on demand).</summary>
    public TextLayout layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    public float preferredWidth
    {
        get
        {
            EnsureLayout();
            return _layout.PreferredSize.X;
        }
    }

    public float preferredHeight
    {
        get
        {
            EnsureLayout();
            return _layout.PreferredSize.Y;
        }
    }

    public float minWidth => 0f;

    public float minHeight => 0f;

    public float flexibleWidth => -1f;

    public float flexibleHeight => -1f;

    public override void SetNativeSize()
    {
        var saved = _wrap;
        _wrap = false;
        _dirty = true;
        EnsureLayout();
        rectTransform.sizeDelta = new Vector2(MathF.Ceiling(_layout.PreferredSize.X), MathF.Ceiling(_layout.PreferredSize.Y));
        _wrap = saved;
        _dirty = true;
    }

    protected internal override void Populate(UIDrawBuilder builder)
    {
        EnsureLayout();
        if (_layout.GlyphCount == 0)
            return;
        var c = color * rendererTint;
        builder.AddText(_layout, c, material);
        if (_layout.SpriteCount == 0 || _sprites is null)
            return;
        foreach (ref readonly var g in _layout.Glyphs)
        {
            if (g.Codepoint >= 0 || !g.Visible || _sprites[g.SpriteIndex] is not { } s)
                continue;

            // Inline sprites keep their own colours; only the label's alpha (and an effect's tint) applies.
            var (uv0, uv1) = s.UvOf(0, 0, s.Rect.Width, s.Rect.Height);
            var tint = Color.White with { A = c.A * rendererTint.A } * g.Tint;
            builder.AddQuad(s.Texture, g.TopLeft, g.TopRight, g.BottomRight, g.BottomLeft, uv0, uv1, tint);
        }
    }

    /// <summary>Lays the text out if needed and puts every character back on its laid-out quad, for an effect
    /// that rebuilds its geometry before moving it.</summary>
    public TextLayout ForceMeshUpdate()
    {
        EnsureLayout();
        _layout.ResetGeometry();
        return _layout;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // A copy lays out its own text; sharing the layout would show the last label's text in every copy. Nor may
        // it write into the source's buffers.
        _layout = new TextLayout();
        if (_fromChars)
            _text = new string(_chars.AsSpan(0, _charCount));
        _fromChars = false;
        _chars = null;
        _scratch = null;
        _charCount = 0;
        _dirty = true;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    private void EnsureLayout()
    {
        var f = font;
        if (f is null)
            return;
        var r = rectTransform.rect;
        if (!_dirty && r == _builtFor && ReferenceEquals(f, _builtFont))
            return;
        _layout.Build(Shown, f, _fontSize, r, _alignment, _wrap, _richText, _lineSpacing, _sprites);
        _builtFor = r;
        _builtFont = f;
        _dirty = false;
    }
}
