namespace Spotters.Content.Art;

/// <summary>Shape constants of the look: radii, outline widths and shadow of raised shapes, in design pixels (1920x1080 canvas).</summary>
internal static class Style
{
    public const float PanelRadius = 40f;
    public const float ButtonRadius = 30f;
    public const float ChipRadius = 18f;
    public const float Outline = 4f;
    public const float IconOutline = 5f;

    /// <summary>The darker lip under a button, which is what makes it look pressable.</summary>
    public const float ButtonLip = 8f;
    public const float ButtonLipPressed = 3f;

    public const float ShadowOffset = 6f;
    public const float ShadowBlur = 6f;

    /// <summary>Icons are drawn on a 128 grid with 8 px of air for the outline and shadow.</summary>
    public const int IconSize = 128;
    public const int IconPadding = 8;
}
