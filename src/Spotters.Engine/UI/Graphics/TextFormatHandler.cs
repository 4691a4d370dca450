using System.Globalization;
using System.Runtime.CompilerServices;

namespace Spotters.Engine.UI;

/// <summary>
/// Formats an interpolated text straight into a <see cref="Text"/>'s own buffer, in the invariant culture, so a
/// label showing a changing number or time makes no string: <c>label.SetText($"{minutes}:{seconds:D2}")</c>.
/// </summary>
[InterpolatedStringHandler]
public ref struct TextFormatHandler
{
    private readonly Text _owner;
    private char[] _buffer;
    private int _length;

    public TextFormatHandler(int literalLength, int formattedCount, Text owner)
    {
        _owner = owner;
        _buffer = owner.Scratch(literalLength + (formattedCount * 11));
        _length = 0;
    }

    internal readonly int Length => _length;

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        while (!value.TryCopyTo(_buffer.AsSpan(_length)))
            Grow();
        _length += value.Length;
    }

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    // The common numbers formatted without the generic path, which boxes them where the code is not optimised.
    public void AppendFormatted(int value) => AppendSpanFormattable(value, format: null);

    public void AppendFormatted(int value, string? format) => AppendSpanFormattable(value, format);

    public void AppendFormatted(long value) => AppendSpanFormattable(value, format: null);

    public void AppendFormatted(long value, string? format) => AppendSpanFormattable(value, format);

    public void AppendFormatted(float value) => AppendSpanFormattable(value, format: null);

    public void AppendFormatted(float value, string? format) => AppendSpanFormattable(value, format);

    public void AppendFormatted(double value) => AppendSpanFormattable(value, format: null);

    public void AppendFormatted(double value, string? format) => AppendSpanFormattable(value, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, format: null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // The interface test and call on a T compile to a direct call for value types: no box.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
                Grow();
            _length += written;
            return;
        }

        AppendFormatted(value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    private void AppendSpanFormattable<T>(T value, string? format)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
            Grow();
        _length += written;
    }

    private void Grow() => _buffer = _owner.Scratch(_buffer.Length * 2);
}
