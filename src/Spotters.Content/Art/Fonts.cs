using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The game's typeface (Comfortaa Bold, OFL), embedded so that the art draws the same on every machine.</summary>
internal static class Fonts
{
    private static readonly Lazy<SKTypeface> _bold = new(Load);

    public static SKTypeface Bold => _bold.Value;

    private static SKTypeface Load()
    {
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream("Fonts.Comfortaa-Bold.ttf")
            ?? throw new InvalidOperationException("The embedded font Fonts.Comfortaa-Bold.ttf is missing from the build.");
        using var data = SKData.Create(stream);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("The embedded font could not be read.");
    }
}
