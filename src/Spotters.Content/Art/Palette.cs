using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The game's colours. Every sprite takes its colours from here so that the screens match.</summary>
internal static class Palette
{
    public static readonly Hue Sky = Hue.From("sky", 0x38B6FF);
    public static readonly Hue Blue = Hue.From("blue", 0x2F7BF5);
    public static readonly Hue Green = Hue.From("green", 0x5BCB2E);
    public static readonly Hue Yellow = Hue.From("yellow", 0xFFCC1F);
    public static readonly Hue Gold = Hue.From("gold", 0xFFAE00);
    public static readonly Hue Orange = Hue.From("orange", 0xFF7A1A);
    public static readonly Hue Red = Hue.From("red", 0xF5404F);
    public static readonly Hue Pink = Hue.From("pink", 0xFF6FB1);
    public static readonly Hue Purple = Hue.From("purple", 0x8F5BF5);
    public static readonly Hue Teal = Hue.From("teal", 0x1FC9B0);
    public static readonly Hue Silver = Hue.From("silver", 0xB8C6DB);
    public static readonly Hue Bronze = Hue.From("bronze", 0xD9823B);
    public static readonly Hue Wood = Hue.From("wood", 0xB86B32);
    public static readonly Hue Grey = Hue.From("grey", 0xA3A9B8);

    /// <summary>Paper of dialog panels.</summary>
    public static readonly SKColor Paper = new(0xFF, 0xF8, 0xEA);

    /// <summary>Inset areas inside panels.</summary>
    public static readonly SKColor PaperShade = new(0xF6, 0xE6, 0xC8);

    /// <summary>Rim of dialog panels.</summary>
    public static readonly SKColor PaperRim = new(0xE3, 0xB8, 0x72);

    /// <summary>Dark ink of text and outlines on light ground.</summary>
    public static readonly SKColor Ink = new(0x3A, 0x2A, 0x5C);

    /// <summary>Soft shadow under raised shapes.</summary>
    public static readonly SKColor Shadow = new(0x24, 0x14, 0x46, 0x5A);

    public static readonly SKColor White = SKColors.White;

    public static IReadOnlyList<Hue> All { get; } = [Sky, Blue, Green, Yellow, Gold, Orange, Red, Pink, Purple, Teal, Silver, Bronze, Wood, Grey];
}
