using System.Globalization;
using System.Text;

namespace Spotters.Game.Meta.Social;

/// <summary>What a player name may be: trimmed, on one line, at most <see cref="MaxLength"/> characters, never empty.</summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    /// <summary>The name as it may be kept; null when nothing printable is left.</summary>
    public static string? Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var kept = new StringBuilder(name.Length);
        var count = 0;
        var elements = StringInfo.GetTextElementEnumerator(name.Trim());
        while (elements.MoveNext() && count < MaxLength)
        {
            var element = (string)elements.Current;
            if (element.Any(char.IsControl))
                continue;
            kept.Append(element);
            count++;
        }

        var text = kept.ToString().Trim();
        return text.Length == 0 ? null : text;
    }
}
