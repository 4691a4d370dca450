using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>One colour family of the palette: a face colour with the lighter top, darker bottom and outline drawn around it.</summary>
internal sealed record Hue(string Name, SKColor Light, SKColor Base, SKColor Dark, SKColor Outline)
{
    public static Hue From(string name, uint hex)
    {
        var baseColor = new SKColor(hex | 0xFF000000);
        return new Hue(name, Mix(baseColor, SKColors.White, 0.38f), baseColor, Mix(baseColor, SKColors.Black, 0.22f), Mix(baseColor, new SKColor(0x1E, 0x12, 0x3C), 0.62f));
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        byte Lerp(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + ((y - x) * t)), 0, 255);
        return new SKColor(Lerp(a.Red, b.Red), Lerp(a.Green, b.Green), Lerp(a.Blue, b.Blue), Lerp(a.Alpha, b.Alpha));
    }

    public static SKColor Alpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
}
