/*
 * Fills the catalog with tintable particle sprites and holds the code that paints them. Register
 * only stores each drawing delegate with its size, so nothing is painted until a renderer invokes
 * the delegate with a canvas of that size. Coordinates are literal pixels of that canvas, so a
 * change of size in Register needs matching changes in the drawing method.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Small white-ish particle textures that the emitters tint: sparkle, star, glow, ring, burst rays, confetti.</summary>
internal static class ParticleArt
{
    private const string Folder = "Art/Particles";

    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add("particle_sparkle", Folder, 64, 64, c => CoinArt.Sparkle(c, 32, 32, 30));
        catalog.Add("particle_star", Folder, 64, 64, Star);
        catalog.Add("particle_glow", Folder, 64, 64, Glow);
        catalog.Add("particle_dot", Folder, 24, 24, c => { using var p = Painter.Solid(Palette.White); c.DrawCircle(12, 12, 10, p); });
        catalog.Add("particle_ring", Folder, 128, 128, Ring);
        catalog.Add("particle_burst", Folder, 256, 256, Burst);
        catalog.Add("particle_confetti", Folder, 24, 40, c => { using var p = Painter.Solid(Palette.White); c.DrawRoundRect(new SKRect(3, 3, 21, 37), 4, 4, p); });
        catalog.Add("particle_streak", Folder, 128, 32, Streak);
    }

    private static void Star(SKCanvas c)
    {
        using var glow = Painter.Circle(32, 32, 30);
        // The glow reaches zero alpha exactly at the circle's radius of 30, so it has no visible
        // rim behind the star.
        Painter.Radial(c, glow, new SKPoint(32, 32), 30, Hue.Alpha(Palette.Yellow.Light, 0.6f), Hue.Alpha(Palette.Yellow.Light, 0f));
        using var star = Painter.Star(32, 33, 22, 0.48f, 5, 3);
        Painter.Gradient(c, star, Palette.White, Palette.Yellow.Light);
    }

    private static void Glow(SKCanvas c)
    {
        using var disc = Painter.Circle(32, 32, 32);
        Painter.Radial(c, disc, new SKPoint(32, 32), 32, Palette.White, Hue.Alpha(Palette.White, 0f));
    }

    private static void Ring(SKCanvas c)
    {
        // The 8 px stroke on radius 52 covers radii 48 to 56, which leaves 8 px before the canvas
        // edge for the blur to fade out.
        using var ring = Painter.Stroke(Hue.Alpha(Palette.White, 0.9f), 8);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        ring.MaskFilter = blur;
        c.DrawCircle(64, 64, 52, ring);
    }

    private static void Burst(SKCanvas c)
    {
        const int Count = 12;
        using var rays = new SKPath();
        for (var i = 0; i < Count; i++)
        {
            var a = i * MathF.PI * 2 / Count;
            // Rays sit 30 degrees apart and w is 15 * 0.45 = 6.75 degrees, so each base spans 13.5
            // degrees and leaves a 16.5 degree gap to the next.
            var w = MathF.PI / Count * 0.45f;
            rays.MoveTo(128 + (20 * MathF.Cos(a - w)), 128 + (20 * MathF.Sin(a - w)));
            rays.LineTo(128 + (124 * MathF.Cos(a)), 128 + (124 * MathF.Sin(a)));
            rays.LineTo(128 + (20 * MathF.Cos(a + w)), 128 + (20 * MathF.Sin(a + w)));
            rays.Close();
        }

        // The gradient ends at the same radius 124 as the ray tips, so they fade out instead of
        // stopping at a point.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 124, [Palette.White, Hue.Alpha(Palette.White, 0f)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(rays, paint);
    }

    private static void Streak(SKCanvas c)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(128, 16), [Hue.Alpha(Palette.White, 0f), Palette.White], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRoundRect(new SKRect(2, 8, 126, 24), 8, 8, paint);
    }
}
