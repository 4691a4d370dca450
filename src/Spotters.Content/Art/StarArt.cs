/*
 * Paints five-pointed stars in three forms: a glossy full one, a sunken empty one and a flat slot.
 * They use the same star proportions, and their details scale with the radius, so one method
 * serves sprites from 48 to 208 px. Full and Empty are registered with equal centres and radii,
 * which lets a screen swap one sprite for the other without a shift.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Stars: icons, level-button stars with their backgrounds, and the big result stars.</summary>
internal static class StarArt
{
    private const string Folder = "Art/Stars";

    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add("icon_star_full", Folder, 128, 128, c => Full(c, 64, 66, 56));
        catalog.Add("icon_star_empty", Folder, 128, 128, c => Empty(c, 64, 66, 56));
        catalog.Add("level_star", Folder, 48, 48, c => Full(c, 24, 25, 20));
        // The slot shares its centre with level_star but has radius 21 instead of 20, so it is
        // slightly larger than the star that can be laid over it.
        catalog.Add("LevelItemStarBg1", Folder, 48, 48, c => Slot(c, 24, 25, 21, lit: true));
        catalog.Add("LevelItemStarBg2", Folder, 48, 48, c => Slot(c, 24, 25, 21, lit: false));
        catalog.Add("star_big", Folder, 208, 208, c => Full(c, 104, 108, 92));
        catalog.Add("star_big_empty", Folder, 208, 208, c => Empty(c, 104, 108, 92));
    }

    public static void Full(SKCanvas c, float cx, float cy, float r, bool shadow = true)
    {
        var hue = Palette.Yellow;
        using var star = Painter.Star(cx, cy, r, 0.52f, 5, r * 0.14f);
        if (shadow)
        {
            Painter.DropShadow(c, star, r * 0.08f, r * 0.08f);
        }

        // The minimum of 2 keeps the outline visible on small stars: a radius of 20 would give
        // only 1.7, while 56 gives about 4.8.
        Painter.Outline(c, star, Palette.Gold.Outline, Math.Max(2f, r * 0.085f));
        Painter.Gradient(c, star, Palette.Yellow.Light, Palette.Gold.Dark, hue.Base);
        // A lighter inner star gives the bevel.
        using var inner = Painter.Star(cx, cy + (r * 0.04f), r * 0.62f, 0.52f, 5, r * 0.08f);
        Painter.Gradient(c, inner, Hue.Alpha(Palette.White, 0.5f), Hue.Alpha(Palette.Yellow.Light, 0.1f));
        // The sheen and the glint come last because they must lie over both the star and its inner
        // bevel.
        Painter.Sheen(c, star, 0.45f, 0.45f, 0.2f);
        ButtonArt.Glint(c, cx - (r * 0.3f), cy - (r * 0.42f), Math.Max(1.5f, r * 0.09f));
    }

    public static void Empty(SKCanvas c, float cx, float cy, float r)
    {
        using var star = Painter.Star(cx, cy, r, 0.52f, 5, r * 0.14f);
        Painter.Outline(c, star, Hue.Alpha(Palette.Ink, 0.8f), Math.Max(2f, r * 0.085f));
        using var fill = Painter.Solid(new SKColor(0x5A, 0x4F, 0x86));
        c.DrawPath(star, fill);
        // The inner shadow is painted over the flat fill, which makes the star look like a recess;
        // before the fill it would be hidden.
        Painter.InnerShadow(c, star, Hue.Alpha(SKColors.Black, 0.45f), r * 0.2f, r * 0.08f, r * 0.08f);
    }

    private static void Slot(SKCanvas c, float cx, float cy, float r, bool lit)
    {
        using var star = Painter.Star(cx, cy, r, 0.52f, 5, r * 0.14f);
        var fill = lit ? Hue.Mix(Palette.Gold.Dark, Palette.Gold.Outline, 0.5f) : new SKColor(0x6E, 0x68, 0x8E);
        Painter.Outline(c, star, Hue.Alpha(Palette.White, 0.9f), 2);
        using var paint = Painter.Solid(fill);
        c.DrawPath(star, paint);
    }
}
