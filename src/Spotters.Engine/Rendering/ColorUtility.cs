/*
 * Converts between colours and the text form rich text uses. Parsing tries the name table first,
 * then hex digits, and both routes end in one packed number, red in the top byte and alpha in the
 * lowest, that is cut into four bytes.
 */
using System.Globalization;

namespace Spotters.Engine.Rendering;

public static class ColorUtility
{
    // The colour names rich text may use instead of a hex value (any letter case).
    private static readonly Dictionary<string, uint> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF,
        ["cyan"] = 0x00FFFFFF,
        ["blue"] = 0x0000FFFF,
        ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF,
        ["purple"] = 0x800080FF,
        ["yellow"] = 0xFFFF00FF,
        ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF,
        ["white"] = 0xFFFFFFFF,
        ["silver"] = 0xC0C0C0FF,
        ["grey"] = 0x808080FF,
        ["black"] = 0x000000FF,
        ["orange"] = 0xFFA500FF,
        ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF,
        ["green"] = 0x008000FF,
        ["olive"] = 0x808000FF,
        ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF,
        ["aqua"] = 0x00FFFFFF,
        ["magenta"] = 0xFF00FFFF,
    };

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the hash optional), or a colour name such as "Blue"; false for anything else.</summary>
    public static bool TryParseHtmlString(ReadOnlySpan<char> text, out Color color)
    {
        // Set before any check, so a caller that gets false still holds white.
        color = Color.White;
        // The span lookup finds a name without allocating a string; text starting with a hash
        // skips the names, so "#red" fails on its length.
        if (text.Length > 0 && text[0] != '#' && s_named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var named))
        {
            color = Color.FromBytes((byte)(named >> 24), (byte)(named >> 16), (byte)(named >> 8), (byte)named);
            return true;
        }

        if (text.Length > 0 && text[0] == '#')
            text = text[1..];
        if (text.Length != 6 && text.Length != 8)
            return false;
        // This style takes hex digits only, with no sign, spaces or 0x, and eight digits just fill
        // a uint.
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits carry no alpha, so opaque is appended: FF8000 becomes FF8000FF.
        if (text.Length == 6)
            v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static string ToHtmlStringRGBA(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(c.R):X2}{ToByte(c.G):X2}{ToByte(c.B):X2}{ToByte(c.A):X2}");

    /// <summary>
    /// Clamping keeps each channel to two hex digits; 0.5 gives 127.5, rounded to 128, or 80.
    /// </summary>
    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
