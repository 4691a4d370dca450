using System.Globalization;
using System.Text;

namespace Spotters.Game.Data.Store;

/// <summary>
/// Compact JSON text in the save files' exact form: no whitespace; strings escape quote and backslash, write
/// \n \r \t \f \b, keep U+0020..U+007E as they are (the slash too) and write every other unit as \u with four
/// upper-case hex digits; numbers in plain invariant decimal.
/// </summary>
public sealed class GsonWriter
{
    public const string DateTimeFormat = "MM/dd/yyyy HH:mm:ss";

    private const string HexDigits = "0123456789ABCDEF";

    private readonly StringBuilder _text;

    public GsonWriter(int capacity = 256)
    {
        _text = new StringBuilder(capacity);
    }

    public int Length => _text.Length;

    public void Raw(char c) => _text.Append(c);

    public void Null() => _text.Append("null");

    public void Bool(bool value) => _text.Append(value ? "true" : "false");

    // Numbers and dates are formatted into the text through a stack buffer: a save made once a minute in steady play
    // leaves no garbage on the main thread.
    public void Int(long value)
    {
        Span<char> text = stackalloc char[20];
        value.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        _text.Append(text[..n]);
    }

    /// <summary>An integer as a JSON string (a dictionary's key).</summary>
    public void QuotedInt(long value)
    {
        _text.Append('"');
        Int(value);
        _text.Append('"');
    }

    public void Double(double value)
    {
        // A non-finite value has no JSON form; writing 0 keeps every later save of the record possible.
        if (!double.IsFinite(value))
            value = 0;
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var n, "R", CultureInfo.InvariantCulture);
        Decimal(text[..n]);
    }

    public void Float(float value)
    {
        if (!float.IsFinite(value))
            value = 0;
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var n, "R", CultureInfo.InvariantCulture);
        Decimal(text[..n]);
    }

    public void DateTime(DateTime value)
    {
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var n, DateTimeFormat, CultureInfo.InvariantCulture);
        String(text[..n]);
    }

    public void String(string? value)
    {
        if (value is null)
        {
            Null();
            return;
        }

        String(value.AsSpan());
    }

    /// <summary>Empties the text, keeping its room, for the next record.</summary>
    public void Clear() => _text.Clear();

    /// <summary>Copies the text into <paramref name="destination"/>, which holds at least <see cref="Length"/> characters.</summary>
    public void CopyTo(Span<char> destination) => _text.CopyTo(0, destination, _text.Length);

    private void Decimal(ReadOnlySpan<char> text)
    {
        _text.Append(text);
        if (text.IndexOfAny('.', 'E') < 0)
            _text.Append(".0");
    }

    private void String(ReadOnlySpan<char> value)
    {
        _text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"':
                    _text.Append("\\\"");
                    break;
                case '\\':
                    _text.Append("\\\\");
                    break;
                case '\n':
                    _text.Append("\\n");
                    break;
                case '\r':
                    _text.Append("\\r");
                    break;
                case '\t':
                    _text.Append("\\t");
                    break;
                case '\f':
                    _text.Append("\\f");
                    break;
                case '\b':
                    _text.Append("\\b");
                    break;
                default:
                    if (c >= ' ' && c <= '~')
                    {
                        _text.Append(c);
                    }
                    else
                    {
                        // A lone surrogate would make the file unreadable, and with it the whole record.
                        if (char.IsSurrogate(c) && !IsPairAt(value, i))
                            c = '\uFFFD';
                        else if (char.IsHighSurrogate(c))
                        {
                            Escape(c);
                            c = value[++i];
                        }

                        Escape(c);
                    }

                    break;
            }
        }

        _text.Append('"');
    }

    public override string ToString() => _text.ToString();

    private static bool IsPairAt(ReadOnlySpan<char> s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);

    private void Escape(char c)
    {
        _text.Append('\\').Append('u')
            .Append(HexDigits[(c >> 12) & 0xF])
            .Append(HexDigits[(c >> 8) & 0xF])
            .Append(HexDigits[(c >> 4) & 0xF])
            .Append(HexDigits[c & 0xF]);
    }
}
