using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>
/// Keeps a label's text on one line inside its rectangle: the font shrinks down to a smallest size, and a text still
/// too long is cut with an ellipsis.
/// </summary>
public static class TextFit
{
    private const int EllipsisCodepoint = 0x2026;

    /// <summary>Sets <paramref name="value"/> at <paramref name="fontSize"/>, or smaller (not below
    /// <paramref name="minSize"/>) when it does not fit; cuts what still does not fit. Returns whether it was cut.</summary>
    public static bool FitOneLine(this Text label, string value, float fontSize, float minSize)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.wrap = false;
        label.fontSize = fontSize;
        label.text = value;
        var width = label.rectTransform.rect.width;
        if (width <= 0 || label.preferredWidth <= width)
            return false;
        label.fontSize = MathF.Max(minSize, MathF.Floor(fontSize * width / label.preferredWidth));
        while (label.fontSize > minSize && label.preferredWidth > width)
            label.fontSize = MathF.Max(minSize, label.fontSize - 1);
        if (label.preferredWidth <= width)
            return false;

        var ellipsis = label.font?.Face.HasGlyph(EllipsisCodepoint) == true ? "\u2026" : "...";
        for (var n = value.Length - 1; n > 0; n--)
        {
            label.text = string.Concat(value.AsSpan(0, n).TrimEnd(), ellipsis);
            if (label.preferredWidth <= width)
                return true;
        }

        label.text = ellipsis;
        return true;
    }

    /// <summary>Whether the label's text, as laid out now, stays inside its rectangle's width and height.</summary>
    public static bool FitsItsBox(this Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var rect = label.rectTransform.rect;
        return label.preferredWidth <= rect.width + 0.5f && label.preferredHeight <= rect.height + 0.5f;
    }
}
