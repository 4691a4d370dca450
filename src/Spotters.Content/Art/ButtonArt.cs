/*
 * Registers the glossy button sprites and holds the drawing code behind them. Register gives the
 * catalog a draw callback per sprite, and each callback ends in Wide or Round, which pick the lip
 * depth and hue for the state, let Painter.Lipped paint the body and finish with Glint. Only wide
 * buttons are registered with the slice border. Glint is shared with the coin art.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Glossy buttons in their states. A wide button is a 9-slice (label drawn by the game); a round button carries an icon.</summary>
internal static class ButtonArt
{
    private const string Folder = "Art/Buttons";
    private const int Width = 208;
    private const int Height = 120;

    /// <summary>The slice keeps the rounded corners, the lip and the sheen's ends whole.</summary>
    public static readonly SliceBorder Border = new(48, 40, 48, 52);

    public static readonly (string Name, Hue Hue)[] Colours =
    [
        ("green", Palette.Green), ("blue", Palette.Blue), ("orange", Palette.Orange),
        ("red", Palette.Red), ("purple", Palette.Purple), ("yellow", Palette.Yellow),
    ];

    public static void Register(SpriteCatalog catalog)
    {
        foreach (var (name, hue) in Colours)
        {
            catalog.Add($"button_{name}_normal", Folder, Width, Height, c => Wide(c, hue, pressed: false), Border);
            catalog.Add($"button_{name}_pressed", Folder, Width, Height, c => Wide(c, hue, pressed: true), Border);
        }

        catalog.Add("button_disabled", Folder, Width, Height, c => Wide(c, Palette.Grey, pressed: false, sheen: 0.25f), Border);
        // The slice takes the first four entries of Colours, so purple and yellow get no round
        // version; reordering that table changes which round sprites exist.
        foreach (var (name, hue) in Colours[..4])
        {
            catalog.Add($"button_round_{name}_normal", Folder, 128, 136, c => Round(c, hue, pressed: false));
            catalog.Add($"button_round_{name}_pressed", Folder, 128, 136, c => Round(c, hue, pressed: true));
        }

        catalog.Add("button_round_disabled", Folder, 128, 136, c => Round(c, Palette.Grey, pressed: false));
    }

    /// <summary>
    /// Light and Base move towards Dark, and Dark towards Outline; the outline itself carries over
    /// unchanged.
    /// </summary>
    public static Hue PressedHue(Hue hue) => hue with
    {
        Light = Hue.Mix(hue.Light, hue.Dark, 0.25f),
        Base = Hue.Mix(hue.Base, hue.Dark, 0.3f),
        Dark = Hue.Mix(hue.Dark, hue.Outline, 0.15f),
    };

    public static void Wide(SKCanvas c, Hue hue, bool pressed, float sheen = 0.55f)
    {
        var lip = pressed ? Style.ButtonLipPressed : Style.ButtonLip;
        // The body drops by as much as the lip shrinks, so top + lip stays at 10 + Style.ButtonLip
        // in both states and the button seems to sink onto a fixed base.
        var top = 10 + (Style.ButtonLip - lip);
        using var body = Painter.RoundRect(new SKRect(10, top, Width - 10, top + 92), Style.ButtonRadius);
        Painter.Lipped(c, body, pressed ? PressedHue(hue) : hue, lip, Style.Outline, !pressed, pressed ? sheen * 0.6f : sheen);
        Glint(c, 26, top + 16);
    }

    public static void Round(SKCanvas c, Hue hue, bool pressed, float cx = 64, float r = 54, float lipFull = Style.ButtonLip)
    {
        var lip = pressed ? Style.ButtonLipPressed : lipFull;
        // Same rule as in Wide, measured from lipFull: cy + lip is constant. With the default
        // radius an unpressed disc spans y 8 to 116.
        var cy = 8 + r + (lipFull - lip);
        using var body = Painter.Circle(cx, cy, r);
        Painter.Lipped(c, body, pressed ? PressedHue(hue) : hue, lip, Style.Outline, !pressed, pressed ? 0.3f : 0.55f);
        Glint(c, cx - (r * 0.55f), cy - (r * 0.55f));
    }

    /// <summary>The little white spark at the top-left of glossy shapes.</summary>
    public static void Glint(SKCanvas c, float x, float y, float size = 7f)
    {
        using var dot = Painter.Solid(Hue.Alpha(Palette.White, 0.9f));
        c.DrawOval(new SKRect(x - size, y - (size * 0.7f), x + size, y + (size * 0.7f)), dot);
    }
}
